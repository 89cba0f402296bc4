/*
 * Builds a working garage in a test world and drives it by frames, so that tests can click, buy
 * and read labels without a real screen. The constructor first builds the panels, sounds, garage
 * and store inside one World.Build, then creates the profile manager, whose cars need the picture
 * template made in that build, and then runs time until loading has settled. Tests act through
 * Click or the exposed components, advance with Frames or Seconds, and read results through Label,
 * Bar, SoundsPlayed and SaveFile. Objects are found again by name and path, so names given while
 * building must match those lookups.
 */
using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Garage;
using Countersteer.Game.Profile;
using Countersteer.Game.Shell;
using Countersteer.Game.Store;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

/// <summary>
/// The profile's three-car catalogue (<see cref="ProfileFixture"/>) with a garage around it: the canvas panels, the main
/// menu and top bar, the garage screen, the five categories with three items each, the store with three offers and the
/// interface sounds. The profile has loaded and car 0's five reports are in when the constructor returns.
/// </summary>
public sealed class GarageFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Owns the world and the save file that this fixture reads; Dispose passes on to it.
    /// </summary>
    private readonly ProfileFixture _profile = new();

    /// <summary>
    /// The author callback lets a test change the catalogue, such as a car's skin or lock, before
    /// the loading time runs.
    /// </summary>
    public GarageFixture(Action<SaveLoadManager>? author = null)
    {
        World.Build(() =>
        {
            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            // Walks the enum by value, so a menu added between the two ends gets a panel too. The
            // panels have to exist before Panel is called below, since a missing one comes back as
            // null behind the null-forgiving operator.
            for (var m = Menu.MAIN_MENU; m <= Menu.EXTRA_INFO_MENU; m++)
                World.CreateObject(MenuManager.PanelName(m), canvas).AddComponent<UiRect>().AnchoredPosition = MenuManager.outVector;
            Panel(Menu.MAIN_MENU).AddComponent<MainMenu>();
            Top = Panel(Menu.TOP_MENU).AddComponent<TopMenu>();
            // The counting component sits on the same object as the money label, because it
            // animates the text of its own object.
            var money = World.CreateObject("Money", Panel(Menu.TOP_MENU));
            Top.money = money.AddComponent<TextLabel>();
            money.AddComponent<DigitsAnimatedChange>();

            var sounds = World.CreateObject("UISounds");
            // The same source is kept in Sounds, so what the interface plays can be read back from
            // its OneShots.
            var source = sounds.AddComponent<AudioSource>();
            var ui = sounds.AddComponent<UISounds>();
            ui.m_audioSource = source;
            ui.sound_1 = Clip(1); ui.sound_2 = Clip(2); ui.sound_3 = Clip(3); ui.sound_4 = Clip(4);
            Sounds = source;

            BuildGarage(Panel(Menu.GARAGE_MENU));
            BuildStore(Panel(Menu.STORE_MENU));
        });
        // This must follow the build: PictureTemplate is set in BuildGarage, and cars given it
        // earlier would get null.
        Profile = _profile.CreateManager(m =>
        {
            // Both pictures of a car use one template. The test's own callback runs afterwards and
            // can therefore override it.
            foreach (var car in m.m_gameCarsList) car.carPrefab2d = car.carPrefab2dTop = PictureTemplate;
            author?.Invoke(m);
        });
        // Runs 3.5 s of frames so that loading and the five category reports are over before a
        // test begins.
        Seconds(3.5f);
    }

    public GameWorld World => _profile.World;
    public SaveLoadManager Profile { get; }
    public GarageManager Garage { get; private set; } = null!;
    public GarageUI Screen { get; private set; } = null!;
    /// <summary>
    /// Indexed by category number, in the order of GarageCategories.TypeTexts; BuildGarage fills
    /// the slots.
    /// </summary>
    public GarageCategory[] Categories { get; } = new GarageCategory[GarageCategories.Count];
    public StorePanelController Store { get; private set; } = null!;
    public TopMenu Top { get; private set; } = null!;
    public AudioSource Sounds { get; private set; } = null!;
    public Button Next { get; private set; } = null!;
    public Button Prev { get; private set; } = null!;
    public Template PictureTemplate { get; private set; } = null!;
    public Template[] Offers { get; private set; } = [];

    /// <summary>
    /// The path repeats the panel and holder names used in BuildGarage. A misspelt name fails here
    /// with a null reference instead of returning null.
    /// </summary>
    public TextLabel Label(string name) => World.Find("Canvas/Garage/Figures/" + name)!.GetComponent<TextLabel>()!;
    public UiImage Bar(string name) => World.Find("Canvas/Garage/Figures/" + name)!.GetComponent<UiImage>()!;

    public SceneObject Panel(Menu m) => World.Find("Canvas/" + MenuManager.PanelName(m))!;
    public SaveData SaveFile() => _profile.ReadSaveFile();

    /// <summary>The picture of skin item i and of rim item i, so tests can tell which part a picture shows.</summary>
    public static readonly Picture[] Skins = [new("skin0", 1, 1), new("skin1", 1, 1), new("skin2", 1, 1)];
    public static readonly Picture[] Rims = [new("rim0", 1, 1), new("rim1", 1, 1), new("rim2", 1, 1)];

    /// <summary>Item i of every category: id i, price 1000 (i + 1), and figures that grow with i.</summary>
    public static CategoryItems Item(int category, int i) => new()
    {
        itemId = i,
        itemType = GarageCategories.TypeTexts[category],
        itemName = GarageCategories.TypeTexts[category] + " " + i,
        itemPrice = 1000 * (i + 1),
        itemRating = 10 * i,
        itemMass = category == GarageCategories.Suspension ? -20 * i : 5 * i,
        itemPower = category == GarageCategories.Engine ? 25 * i : 0,
        itemBrakingPower = category == GarageCategories.Brakes ? 250 * i : 0,
        itemHandling = category == GarageCategories.Suspension ? 5 * i : 0,
        itemGrip = category == GarageCategories.Suspension ? 10 * i : 0,
        itemSkin = Skins[i],
        itemRimFront = Rims[i],
        itemRimRear = Rims[i],
        itemRimTop = Rims[i],
    };

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 0.32 s is 19.2 frames and runs
    /// 20. Checks close to a time limit have to allow for that extra part of a frame.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    /// <summary>Clicks item <paramref name="index"/> of a category the way the pointer does.</summary>
    public void Click(int category, int index)
    {
        // A toggle reports only when it is switched on. Switching it off first makes the click
        // count even if the item was already selected.
        var toggle = ItemControl(category, index).GetComponent<Toggle>()!;
        toggle.IsOn = false;
        toggle.IsOn = true;
    }

    /// <summary>
    /// If two children share the name, as when an old list has not been cleared yet, the later one
    /// is taken. No match throws.
    /// </summary>
    public SceneObject ItemControl(int category, int index) =>
        Categories[category].CategoryContent!.Transform.Children.Select(t => t.SceneObject).Last(o => o.Name == GarageCategory.ItemName(index));

    /// <summary>
    /// Clip names in the order played; Clip names them "ui." and the sound's number, so "ui.4" is
    /// sound_4.
    /// </summary>
    public IEnumerable<string> SoundsPlayed => Sounds.OneShots.Select(s => s.Clip.Name);

    private static AudioClip Clip(int n) => new("ui." + n, new float[10]);

    /// <summary>
    /// Runs inside World.Build and after the panels exist, as it also hangs one object on the main
    /// menu panel.
    /// </summary>
    private void BuildGarage(SceneObject panel)
    {
        // Gives the car picture the child paths that GarageManager names for the skin and the two
        // rims, with an image at the end of each path.
        PictureTemplate = new Template("CarPicture", root =>
        {
            root.AddComponent<UiRect>();
            foreach (var path in new[] { GarageManager.SkinPath, GarageManager.RimFrontPath, GarageManager.RimRearPath })
            {
                var at = root;
                foreach (var part in path.Split('/'))
                {
                    // Paths may share their first parts, so an existing child is reused. Creating
                    // a second one of the same name would split the tree and leave a lookup by
                    // path on the wrong branch.
                    var next = at.FindChild(part) ?? World.CreateObject(part, at);
                    // A shared part is visited more than once and must not get a second UiRect.
                    if (next.GetComponent<UiRect>() == null) next.AddComponent<UiRect>();
                    at = next;
                }
                at.AddComponent<UiImage>();
            }
        });
        // The name comes from GarageCategory's own constant, so the object and the code that names
        // it stay in step.
        var manager = World.CreateObject(GarageCategory.GarageManagerName, panel);
        Garage = manager.AddComponent<GarageManager>();
        var figures = World.CreateObject("Figures", panel);
        // L and B put a control under Figures with the name that Label and Bar later look up.
        TextLabel L(string name) => World.CreateObject(name, figures).AddComponent<TextLabel>();
        UiImage B(string name) => World.CreateObject(name, figures).AddComponent<UiImage>();
        Garage.carNameText = L("CarName");
        Garage.carPrice = L("CarPrice");
        Garage.ratingValueText = L("Rating");
        Garage.powerValueText = L("Power");
        Garage.brakingValueText = L("Braking");
        Garage.handlingValueText = L("Handling");
        Garage.massValueText = L("Mass");
        Garage.ratingDeltaText = L("RatingDelta");
        Garage.powerDeltaText = L("PowerDelta");
        Garage.brakingDeltaText = L("BrakingDelta");
        Garage.handlingDeltaText = L("HandlingDelta");
        Garage.massDeltaText = L("MassDelta");
        Garage.gripValueText = L("Grip");
        Garage.gripDeltaText = L("GripDelta");
        Garage.PowerBar = B("PowerBar");
        Garage.PowerDeltaBar = B("PowerDeltaBar");
        Garage.BrakingPowerBar = B("BrakingBar");
        Garage.BrakingPowerDeltaBar = B("BrakingDeltaBar");
        Garage.HandlingBar = B("HandlingBar");
        Garage.HandlingDeltaBar = B("HandlingDeltaBar");
        Garage.GripSlider = World.CreateObject("Grip", figures).AddComponent<Slider>();
        // Both grip sliders get the same maximum, so equal values also mean equal positions.
        Garage.GripSlider.MaxValue = 500;
        Garage.GripDeltaSlider = World.CreateObject("GripDelta", figures).AddComponent<Slider>();
        Garage.GripDeltaSlider.MaxValue = 500;
        Garage.CanvasCar = World.CreateObject("CanvasCar", panel);
        Garage.CanvasCarMainMenu = World.CreateObject("CanvasCarMainMenu", Panel(Menu.MAIN_MENU));
        Garage.CanvasCarTop = World.CreateObject("CanvasCarTop", panel);

        var animator = panel.AddComponent<Animator>();
        // Registers the four car states and the on and off state of each category, so that tests
        // can tell from CurrentState which one was played.
        foreach (var state in new[] { "NotLocked_NotOwned", "Special", "Locked", "Owned" }.Concat(GarageUI.CategoryOnStates).Concat(GarageUI.CategoryOffStates))
            animator.AddState(new AnimationState(state, 0.5f));
        Screen = panel.AddComponent<GarageUI>();
        var categoriesList = World.CreateObject("CategoriesList", panel);
        Screen.CategoriesListContent = categoriesList;
        Screen.BackButtonRoot = World.CreateObject("BackRoot", panel);
        Screen.BackButtonCategory = World.CreateObject("BackCategory", panel);
        // Starts hidden, so a test can see the moment an opened category shows it.
        Screen.BackButtonCategory.SetActive(false);
        Screen.carPickButtons = World.CreateObject("CarButtons", panel);
        Screen.RepairPanel = World.CreateObject("Repair", panel);
        // Both buttons are children of carPickButtons, so hiding that one object takes them away
        // together.
        Next = World.CreateObject("Next", Screen.carPickButtons).AddComponent<Button>();
        Prev = World.CreateObject("Prev", Screen.carPickButtons).AddComponent<Button>();
        Screen.btnNextCar = Next;
        Screen.btnPrevCar = Prev;

        var itemTemplate = new Template("Item", root =>
        {
            root.AddComponent<UiRect>();
            root.AddComponent<Toggle>();
            // The parts of an item are found by position, not by name. The order and number of
            // children must therefore fit the index constants of GarageCategory.
            for (int c = 0; c < 7; c++)
            {
                var child = World.CreateObject("Child" + c, root);
                child.AddComponent<UiRect>();
                if (c == GarageCategory.IconChild) child.AddComponent<UiImage>();
                if (c is GarageCategory.NameChild or GarageCategory.PriceChild) child.AddComponent<TextLabel>();
                // An item starts as not installed; its category turns the mark on and hides the
                // price when it is.
                if (c == GarageCategory.InstalledMarkChild) child.SetActive(false);
            }
            // Items wait hidden until their category lets them appear.
            root.SetActive(false);
        });
        for (int c = 0; c < GarageCategories.Count; c++)
        {
            World.CreateObject("CategoryButton" + c, categoriesList).AddComponent<Button>();
            var o = World.CreateObject("Category" + c, panel);
            var category = o.AddComponent<GarageCategory>();
            // The same text is the itemType of the items below, which ties a clicked item to its
            // category.
            category.CategoryType = GarageCategories.TypeTexts[c];
            category.ItemTemplate = itemTemplate;
            category.CategoryContent = World.CreateObject("List" + c, o);
            category.CategoryInstallButton = World.CreateObject("Install" + c, o);
            category.ItemPriceText = World.CreateObject("Price" + c, o).AddComponent<TextLabel>();
            int cat = c;
            // Three items with ids 0 to 2. Item 0 adds nothing to the car's figures, so a car on
            // zero parts keeps its catalogue values.
            category.categoryItems = Enumerable.Range(0, 3).Select(i => Item(cat, i)).ToArray();
            Categories[c] = category;
            Screen.InstallButtons[c] = World.CreateObject("InstallPanel" + c, panel);
        }
        // The screen and the categories share the same list objects. The fixed indices follow the
        // category order: engine, brakes, suspension, skin, rims.
        Screen.EngineListContent = Categories[0].CategoryContent;
        Screen.BrakesListContent = Categories[1].CategoryContent;
        Screen.SuspensionListContent = Categories[2].CategoryContent;
        Screen.SkinListContent = Categories[3].CategoryContent;
        Screen.RimsListContent = Categories[4].CategoryContent;
    }

    private void BuildStore(SceneObject panel)
    {
        Store = panel.AddComponent<StorePanelController>();
        Store.m_contentTransform = World.CreateObject("Content", panel);
        Store.m_specialContentTransform = World.CreateObject("Special", panel);
        // The offers differ in width, and their number is what a test expects to find in the
        // store's content once it opens.
        Offers = new[] { 100f, 140f, 180f }.Select((w, i) => new Template("Offer" + i, root =>
        {
            root.AddComponent<UiRect>().SizeDelta = new Vector2(w, 200);
            root.AddComponent<StoreItemUI>();
        })).ToArray();
        Store.storeItem = Offers;
    }

    public void Dispose() => _profile.Dispose();
}
