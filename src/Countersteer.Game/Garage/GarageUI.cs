/*
 * Drives the garage screen by playing animator states and switching scene objects on and off, from
 * what the profile in SaveLoadManager says about the current car. ManageCarButtonsState turns the
 * car's flags into one state text, which picks the animation to play. CategoryOn blocks the root
 * controls and starts a routine that reveals the category's items; CategoryOff stops that routine
 * and hides them again. The two share currentCategory, ListContent and the running routine, so
 * CategoryOff acts on whichever category was opened last.
 */
using System.Collections;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Profile;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Garage;

/// <summary>
/// The garage screen: plays the current car's state (for sale, special, locked, owned) and the opening and closing of
/// the five upgrade categories, enables the car buttons at the ends of the catalogue, lets an open category's items
/// appear one by one, and leaves through the loading screen, back on the last owned car.
/// </summary>
public sealed class GarageUI : Component
{
    public const string NotLockedNotOwned = "NotLocked_NotOwned";
    public const string SpecialPack = "SpecialPack";
    public const string Locked = "Locked";
    public const string Owned = "Owned";

    /// <summary>The animation state of each car state text.</summary>
    public static string CarStateAnimation(string state) => state == SpecialPack ? "Special" : state;

    /// <summary>
    /// Indexed by the GarageCategories numbers, so the order must match them: index 3 is Skin and
    /// gives "CategorySkinOn". CategoryOffStates and InstallButtons follow the same order.
    /// </summary>
    public static readonly IReadOnlyList<string> CategoryOnStates =
        ["CategoryEngineOn", "CategoryBrakesOn", "CategorySuspensionOn", "CategorySkinOn", "CategoryRimsOn"];
    public static readonly IReadOnlyList<string> CategoryOffStates =
        ["CategoryEngineOff", "CategoryBrakesOff", "CategorySuspensionOff", "CategorySkinOff", "CategoryRimsOff"];

    /// <summary>
    /// Seconds before the first item appears, then seconds after each one. With four items the
    /// category's back button follows after about 0.3 + 4 × 0.05 = 0.5 s.
    /// </summary>
    public const float ItemsDelay = 0.3f;
    public const float ItemInterval = 0.05f;

    public static GarageUI? Instance;

    public SceneObject? CategoriesListContent;
    public SceneObject?[] InstallButtons = new SceneObject?[GarageCategories.Count];
    public SceneObject? ListContent;
    public SceneObject? EngineListContent;
    public SceneObject? BrakesListContent;
    public SceneObject? SuspensionListContent;
    public SceneObject? SkinListContent;
    public SceneObject? RimsListContent;
    public SceneObject? BackButtonRoot;
    public SceneObject? BackButtonCategory;
    public SceneObject? carPickButtons;
    public SceneObject? RepairPanel;
    public Button? btnNextCar;
    public Button? btnPrevCar;
    public UISounds? uiSounds;
    public Animator? GarageUIAnimator;
    public int currentCategory;
    public string carState = "";

    /// <summary>On the locked car's card: how the car is won.</summary>
    public TextLabel? lockedText;

    // The items of the category being opened; stopped when the category closes before all have appeared.
    private Routine? _showing;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    protected override void OnStart()
    {
        uiSounds = UISounds.Instance;
        GarageUIAnimator = GetComponent<Animator>();
        if (GarageUIAnimator != null) GarageUIAnimator.KeepStateOnDisable = true;
    }

    /// <summary>
    /// Looks the animator up on first use and keeps it, so a state can be played even before
    /// OnStart has run.
    /// </summary>
    private Animator? ScreenAnimator => GarageUIAnimator ??= GetComponent<Animator>();

    private UISounds? Sounds => uiSounds ?? UISounds.Instance;

    public void ManageCarButtonsState()
    {
        var profile = SaveLoadManager.Instance;
        if (profile == null) return;
        // Car ids count from zero: with 10 saved cars, id 9 is the last and turns the next button
        // off, while id 0 turns the previous one off.
        if (btnNextCar != null) btnNextCar.Interactable = profile.savedCarsCount != profile.currentCarId + 1;
        if (btnPrevCar != null) btnPrevCar.Interactable = profile.currentCarId != 0;

        // Not owned and not locked means for sale, split by the special flag. A car flagged both
        // owned and locked matches no branch and leaves carState as it was.
        if (!profile.currentCarOwned && !profile.currentCarLocked)
            carState = profile.currentCarIsSpecial ? SpecialPack : NotLockedNotOwned;
        else if (!profile.currentCarOwned && profile.currentCarLocked)
            carState = Locked;
        else if (profile.currentCarOwned && !profile.currentCarLocked)
            carState = Owned;

        // carState starts empty, and there is nothing to play until a branch above has set it.
        if (carState.Length > 0) ScreenAnimator?.Play(CarStateAnimation(carState), 0, 0f);
        if (carState == Locked && lockedText != null) lockedText.Text = HowToWin(profile);
    }

    /// <summary>What the locked car's card says: the race that wins it, by its boss and season.</summary>
    public static string HowToWin(SaveLoadManager profile)
    {
        int prize = profile.PrizeLevelId();
        // The cast turns a negative id into a huge number, so one comparison rejects both -1 and
        // an id past the end of the list.
        if ((uint)prize >= (uint)profile.levelsList.Count) return "LOCKED - NOT FOR SALE";
        var level = profile.levelsList[prize];
        // Seasons are stored from zero and shown from one; a level whose chapter is not in the
        // list is shown as season 1.
        int season = (uint)level.chapterId < (uint)profile.chaptersList.Count ? profile.chaptersList[level.chapterId].season + 1 : 1;
        return $"Not for sale: beat {level.bossName}, the last boss of season {season}, to win it";
    }

    public void CategoryOn(int _category)
    {
        currentCategory = _category;
        BlockRootUI();
        if (IsCategory(_category))
        {
            ScreenAnimator?.Play(CategoryOnStates[_category], 0, 0f);
            InstallButtons[_category]?.SetActive(true);
        }
        // Opening another category while items are still appearing must end the earlier routine,
        // or both would go on switching items on.
        StopRoutine(_showing);
        _showing = StartRoutine(ShowCategoryItems(_category));
    }

    public void CategoryOff()
    {
        Sounds?.PlayButtonSound(2);
        BackButtonCategory?.SetActive(false);
        // Items still appearing stay hidden: nothing pops up after the category has closed.
        StopRoutine(_showing);
        _showing = null;
        HideCategoryItems(currentCategory);
        if (IsCategory(currentCategory))
        {
            ScreenAnimator?.Play(CategoryOffStates[currentCategory], 0, 0f);
            InstallButtons[currentCategory]?.SetActive(false);
        }
    }

    /// <summary>
    /// With the category buttons not interactable, a second category cannot be picked over the open
    /// one. CategoryOff does not undo this; the root controls return only through UnBlockRootUI.
    /// </summary>
    public void BlockRootUI()
    {
        BackButtonRoot?.SetActive(false);
        carPickButtons?.SetActive(false);
        RepairPanel?.SetActive(false);
        SetCategoryButtons(false);
    }

    public void UnBlockRootUI()
    {
        SetCategoryButtons(true);
        BackButtonRoot?.SetActive(true);
        carPickButtons?.SetActive(true);
        RepairPanel?.SetActive(true);
    }

    private void SetCategoryButtons(bool interactable)
    {
        if (CategoriesListContent == null) return;
        for (int i = 0; i < CategoriesListContent.Transform.ChildCount; i++)
            if (CategoriesListContent.Transform.Children[i].SceneObject.GetComponent<Button>() is { } button)
                button.Interactable = interactable;
    }

    /// <summary>
    /// Guards the five-entry state lists and InstallButtons, where an index of -1 or 5 would throw.
    /// </summary>
    private static bool IsCategory(int category) => category is >= 0 and < GarageCategories.Count;

    /// <summary>
    /// An unknown index falls back to the list used last, which may be null; both callers check for
    /// that.
    /// </summary>
    private SceneObject? ListOf(int category) => category switch
    {
        GarageCategories.Engine => EngineListContent,
        GarageCategories.Brakes => BrakesListContent,
        GarageCategories.Suspension => SuspensionListContent,
        GarageCategories.Skin => SkinListContent,
        GarageCategories.Rims => RimsListContent,
        _ => ListContent,
    };

    private IEnumerator ShowCategoryItems(int _category)
    {
        ListContent = ListOf(_category);
        // The items are gathered before the first wait because ListContent is shared and the
        // children may change meanwhile; an item destroyed during the waits is skipped below.
        var items = new List<SceneObject>();
        if (ListContent != null)
            for (int i = 0; i < ListContent.Transform.ChildCount; i++) items.Add(ListContent.Transform.Children[i].SceneObject);
        yield return Wait.Seconds(ItemsDelay);
        foreach (var item in items)
        {
            if (!item.IsDestroyed) item.SetActive(true);
            yield return Wait.Seconds(ItemInterval);
        }
        // Comes last, so the category's back button shows only once the reveal has run to its end.
        BackButtonCategory?.SetActive(true);
    }

    private void HideCategoryItems(int _category)
    {
        ListContent = ListOf(_category);
        if (ListContent == null) return;
        for (int i = 0; i < ListContent.Transform.ChildCount; i++) ListContent.Transform.Children[i].SceneObject.SetActive(false);
    }

    public void OnClick_Back()
    {
        StartRoutine(ShowLoadingScreen());
        GarageManager.Instance?.PickLastPickedOwnedCar(SaveLoadManager.lastPickedOwnedCar);
    }

    private IEnumerator ShowLoadingScreen()
    {
        // The loading screen opens before the garage closes and the main menu opens, and is closed
        // 1.5 s later, when that change is done.
        MenuManager.OpenMenu(Menu.LOADING_SCREEN_MENU, SceneObject, false, true);
        MenuManager.CloseMenu(Menu.GARAGE_MENU);
        MenuManager.OpenMenu(Menu.MAIN_MENU, SceneObject, false, false);
        yield return Wait.Seconds(1.5f);
        MenuManager.CloseMenu(Menu.LOADING_SCREEN_MENU);
    }
}
