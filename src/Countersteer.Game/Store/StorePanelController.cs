using System.Collections;
using Countersteer.Game.Profile;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Store;

/// <summary>The store: on a refill it empties its containers and lays out one control per offer, one every 0.02 s, in a row.</summary>
public sealed class StorePanelController : Component
{
    /// <summary>The gap between two offers in the row.</summary>
    public const float Gap = 2f;
    public const float OfferInterval = 0.02f;

    public static StorePanelController? Instance;

    public SceneObject? m_contentTransform;
    public SceneObject? m_specialContentTransform;
    public Template? m_storeItemUI;
    public Template? m_storeSpecialItemUI;
    public Template? m_tempStoreItemUI;
    /// <summary>The offers, in display order.</summary>
    public Template[] storeItem = [];
    public Button[] m_storeItemButtons = [];
    public List<StoreItem> storeItems = new();
    /// <summary>Where the next offer goes; it runs on from one refill to the next.</summary>
    public float xpos;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    // The fill under way: a refill asked for before it has ended stops it, or both would lay out their offers.
    private Routine? _filling;

    public void SetStoreItems()
    {
        ClearContent();
        StopRoutine(_filling);
        _filling = StartRoutine(FillStoreItemsData());
    }

    private void ClearContent()
    {
        DestroyChildren(m_contentTransform);
        DestroyChildren(m_specialContentTransform);
        storeItems.Clear();
    }

    private static void DestroyChildren(SceneObject? parent)
    {
        if (parent == null) return;
        for (int i = 0; i < parent.Transform.ChildCount; i++) parent.Transform.Children[i].SceneObject.Destroy();
    }

    private IEnumerator FillStoreItemsData()
    {
        foreach (var template in storeItem)
        {
            yield return Wait.Seconds(OfferInterval);
            var offer = World.Instantiate(template);
            offer.Transform.LocalPosition = new System.Numerics.Vector3(xpos, 0, 0);
            var rect = offer.GetComponent<UiRect>();
            if (rect != null) rect.AnchoredPosition = new System.Numerics.Vector2(xpos, 0);
            if (m_contentTransform != null) offer.Transform.SetParent(m_contentTransform.Transform, false);
            xpos += (rect?.Width ?? 0f) + Gap;
        }
        yield return null;
    }

    public const string ToStore = "STORE";
    public const string NotNow = "NOT NOW";

    /// <summary>What the garage says when the money is short: how much is missing and for what.</summary>
    public static string ShortText(int missing, string what) =>
        $"You need {missing.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)} more {what}.";

    /// <summary>
    /// The money is short for a car or a part: first the question saying how much is missing, then, on yes, the store
    /// over the screen that asked, refilled, so leaving it goes back there. Without the pop-up the store opens at once.
    /// </summary>
    public static void OfferMoneyFor(int missing, string what)
    {
        void Open()
        {
            MainMenu.Instance?.OnClick_Store();
            Instance?.SetStoreItems();
        }
        if (PopUp.Instance is not { } popUp)
        {
            Open();
            return;
        }
        popUp.Ask(ShortText(missing, what), ToStore, NotNow, Open);
        MenuManager.OpenMenu(Menu.POPUP_MENU, null, true, false);
    }

    public void OnClickBack()
    {
        MenuManager.CloseMenu(Menu.STORE_MENU);
        // A car the store could not sell stays selected only while the garage shows it; anywhere else the player is
        // back in the car they own, so an unpaid car never reaches a race.
        var profile = SaveLoadManager.Instance;
        if (profile == null || profile.currentCarOwned || MenuManager.IsOpen(Menu.GARAGE_MENU)) return;
        if (Garage.GarageManager.Instance is { } garage) garage.PickLastPickedOwnedCar(SaveLoadManager.lastPickedOwnedCar);
        else profile.SetCurrentCarParameters(SaveLoadManager.lastPickedOwnedCar);
    }
}
