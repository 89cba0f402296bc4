using System.Collections;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Profile;
using Countersteer.Game.Shell;
using Countersteer.Game.Store;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Garage;

/// <summary>
/// One kind of upgrade part for the current car: builds one control per item, marks the installed part and reports it to
/// the garage, previews a clicked item and sells the selected one. Parts are not owned: every install is paid for.
/// </summary>
public sealed class GarageCategory : Component
{
    /// <summary>The item template's children by position.</summary>
    public const int IconChild = 2;
    public const int InstalledMarkChild = 4;
    public const int NameChild = 5;
    public const int PriceChild = 6;

    /// <summary>The most a car's tune factor adds to a part's price.</summary>
    public const int MaxSurcharge = 50000;

    /// <summary>The scene object the category finds the garage on.</summary>
    public const string GarageManagerName = "GarageManager";

    public GarageManager? garageManager;
    public UISounds? uiSounds;
    public Template? ItemTemplate;
    public SceneObject? CategoryInstallButton;
    public SceneObject? CategoryContent;
    public string CategoryType = "";
    public TextLabel? ItemPriceText;

    /// <summary>The price with its coin and caption: shown once a part is picked, so no lone coin stands there before.</summary>
    public SceneObject? ItemPriceTag;
    public int savedId;
    public int itemSelected;
    public int currentCategory;
    public CategoryItems[] categoryItems = [];
    /// <summary>
    /// Runs parallel to categoryItems. It is empty until CreateCategoryItems fills it, and until
    /// then PriceOf gives the base price alone.
    /// </summary>
    public int[] itemPriceIncrease = [];

    protected override void OnStart()
    {
        uiSounds = UISounds.Instance;
        garageManager = World.Find(GarageManagerName)?.GetComponent<GarageManager>() ?? garageManager;
        ManageCurrentCategory();
    }

    /// <summary>
    /// The fallback serves calls that come before OnStart has set the field, or when no sound
    /// player existed at that time.
    /// </summary>
    private UISounds? Sounds => uiSounds ?? UISounds.Instance;

    /// <summary>
    /// Keeps the first garage it finds: the named scene object's component, else the shared
    /// instance. It may still be null, so callers check.
    /// </summary>
    private GarageManager? Garage => garageManager ??= World.Find(GarageManagerName)?.GetComponent<GarageManager>() ?? GarageManager.Instance;

    private static SaveLoadManager Profile =>
        SaveLoadManager.Instance ?? throw new InvalidOperationException("The garage needs the profile manager.");

    /// <summary>The price of item <paramref name="index"/> on the current car: base price and surcharge.</summary>
    public int PriceOf(int index) =>
        categoryItems[index].itemPrice + (index < itemPriceIncrease.Length ? itemPriceIncrease[index] : 0);

    /// <summary>The surcharge the tune factor adds to a base price: round(k x price), between 0 and 50000.</summary>
    public static int Surcharge(float k, int itemPrice) => Math.Clamp(GarageManager.Tuned(k, itemPrice), 0, MaxSurcharge);

    private void ManageCurrentCategory()
    {
        int index = GarageCategories.IndexOf(CategoryType);
        if (index >= 0 && SaveLoadManager.Instance is { } profile)
        {
            currentCategory = index;
            savedId = index switch
            {
                GarageCategories.Engine => profile.currentCarEngineId,
                GarageCategories.Brakes => profile.currentCarBrakesId,
                GarageCategories.Suspension => profile.currentCarSuspensionId,
                GarageCategories.Skin => profile.currentCarSkinId,
                _ => profile.currentCarRimsId,
            };
        }
        CategoryInstallButton?.SetActive(false);
        ItemPriceTag?.SetActive(false);
    }

    /// <summary>
    /// Needed after a change of car, because the installed id and the tune factor behind the prices
    /// both belong to the profile's current car.
    /// </summary>
    public void RecreateItems()
    {
        if (CategoryContent != null)
            for (int i = 0; i < CategoryContent.Transform.ChildCount; i++) CategoryContent.Transform.Children[i].SceneObject.Destroy();
        ManageCurrentCategory();
        StartRoutine(DelayedItemsCreate());
    }

    private IEnumerator DelayedItemsCreate()
    {
        // InstallAndRefreshItemsState pairs child j with item j, which holds only if the old
        // controls are gone before the new ones are added.
        yield return Wait.Seconds(0.2f);
        CreateCategoryItems();
    }

    private void CreateCategoryItems()
    {
        float k = Profile.currentCarTuneKoeff;
        itemPriceIncrease = new int[categoryItems.Length];
        for (int i = 0; i < categoryItems.Length; i++)
        {
            var item = categoryItems[i];
            // Worked out even when no control can be built, so PriceOf stays right. With k = 0.1 a
            // price of 12000 gains 1200 and becomes 13200; with k = 0.5 a price of 200000 would
            // gain 100000 and is held to 50000.
            itemPriceIncrease[i] = Surcharge(k, item.itemPrice);
            if (ItemTemplate == null || CategoryContent == null) continue;

            var control = World.Instantiate(ItemTemplate, null, SceneObject);
            control.Transform.SetParent(CategoryContent.Transform, false);
            // A name of its own, so a script or a test can point at one item.
            control.Name = ItemName(i);
            if (Child(control, IconChild)?.GetComponent<UiImage>() is { } icon) icon.Picture = item.itemIcon;
            // The installed part is matched by its item id, not by its position in the list; its
            // control shows the mark in place of the price.
            if (item.itemId == savedId)
            {
                Child(control, InstalledMarkChild)?.SetActive(true);
                Child(control, PriceChild)?.SetActive(false);
            }
            if (Child(control, NameChild)?.GetComponent<TextLabel>() is { } name) name.Text = item.itemName;
            if (Child(control, PriceChild)?.GetComponent<TextLabel>() is { } price) price.Text = GarageManager.Int(PriceOf(i));
            // The listener carries the item's index, which ItemClicked uses to look up both the
            // item and its price.
            if (control.GetComponent<Toggle>() is { } toggle) ToggleExtension.AddEventListener(toggle, i, ItemClicked);
        }
        SendInstalledToGarageManager();
    }

    /// <summary>The name of item control <paramref name="index"/> under the category's container.</summary>
    public static string ItemName(int index) => "Item" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static SceneObject? Child(SceneObject o, int index) =>
        index < o.Transform.ChildCount ? o.Transform.Children[index].SceneObject : null;

    /// <summary>
    /// Copies the installed part's figures into this category's slot of the garage, then has the
    /// garage add everything up again. When no item has the saved id the slot keeps its old
    /// content, but the totals are still recomputed and saved.
    /// </summary>
    private void SendInstalledToGarageManager()
    {
        var garage = Garage;
        if (garage == null) return;
        foreach (var item in categoryItems)
        {
            if (item.itemId != savedId) continue;
            garage.installedItems[currentCategory] = new InstalledItems
            {
                id = item.itemId,
                // The price stays what it was: the garage does not use it.
                price = garage.installedItems[currentCategory].price,
                rating = item.itemRating,
                mass = item.itemMass,
                power = item.itemPower,
                brakingPower = item.itemBrakingPower,
                handling = item.itemHandling,
                grip = item.itemGrip,
                skin = item.itemSkin,
                rimFront = item.itemRimFront,
                rimRear = item.itemRimRear,
                rimTop = item.itemRimTop,
            };
        }
        garage.ApplyCarSpecs();
    }

    private void ItemClicked(int itemIndex)
    {
        if ((uint)itemIndex >= (uint)categoryItems.Length) return;
        itemSelected = itemIndex;
        Sounds?.PlayButtonSound(1);
        if (ItemPriceText != null) ItemPriceText.Text = GarageManager.Int(PriceOf(itemIndex));
        ItemPriceTag?.SetActive(true);
        var item = categoryItems[itemIndex];
        Garage?.RecieveClickedItemData(item.itemType, item.itemId, item.itemRating, item.itemMass, item.itemPower,
            item.itemBrakingPower, item.itemHandling, item.itemGrip, item.itemSkin, item.itemRimFront, item.itemRimRear);
        CheckItemAndSetButtonState();
        GarageManager.anItemSelected = true;
    }

    private void CheckItemAndSetButtonState()
    {
        if ((uint)itemSelected >= (uint)categoryItems.Length) return;
        // Hiding the button for the installed part keeps the player from paying again for what is
        // already fitted.
        CategoryInstallButton?.SetActive(categoryItems[itemSelected].itemId != savedId);
    }

    public void InstallAndRefreshItemsState()
    {
        if ((uint)itemSelected >= (uint)categoryItems.Length) return;
        var profile = Profile;
        int price = PriceOf(itemSelected);
        if (profile.currentPlayerMoney < price)
        {
            Sounds?.PlayButtonSound(2);
            StorePanelController.OfferMoneyFor(price - profile.currentPlayerMoney, "to install the " + categoryItems[itemSelected].itemName);
            return;
        }
        Sounds?.PlayButtonSound(3);
        profile.currentPlayerMoney -= price;
        TopMenu.Instance?.UpdateMoney(-price, 100, 0);
        profile.SavePlayerSpecs();

        savedId = categoryItems[itemSelected].itemId;
        if (CategoryContent != null)
        {
            for (int j = 0; j < categoryItems.Length && j < CategoryContent.Transform.ChildCount; j++)
            {
                var control = CategoryContent.Transform.Children[j].SceneObject;
                Child(control, InstalledMarkChild)?.SetActive(j == itemSelected);
                Child(control, PriceChild)?.SetActive(j != itemSelected);
            }
        }
        CheckItemAndSetButtonState();
        SendInstalledToGarageManager();
    }
}
