/*
 * Builds the garage panel and connects it to the two components that run it: GarageUI on the
 * panel, for categories and buttons, and GarageManager on a child node, for the car, its figures
 * and its pictures. Build creates the figures, the car card, the category buttons and one sliding
 * panel per category, and stores the references in those components as it goes. AddStates then
 * describes, by object path, what is visible in each car state and how the category panels move.
 * At run time CarKeys turns arrow keys into car changes, and ExclusiveToggles keeps the choice in
 * an item row to the latest one.
 */
using System.Numerics;
using Countersteer.Content.Catalogue;
using Countersteer.Content.Garage;
using Countersteer.Game.Garage;
using Countersteer.Game.UiUtil;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using Countersteer.Game.Shell;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;
using AnimTracks = Countersteer.Platform.Media.Tracks;

namespace Countersteer.Content.Interface.Screens;

/// <summary>
/// The garage: the car's figures on the left with their bars and the difference a clicked part would make, the car's
/// card on the right (name, picture, price or state, the car buttons), the 3D car of the menu scene between them, and
/// along the bottom the five upgrade categories, each opening a row of parts with its install control.
/// </summary>
public static class GarageScreen
{
    public const string Name = ScreenNames.Garage;

    public const string Figures = "Figures";
    public const string CarCard = "CarCard";
    public const string CarPicture = "CarPicture";
    public const string CarButtons = "CarButtons";
    public const string ButtonPrevCar = "ButtonPrevCar";
    public const string ButtonNextCar = "ButtonNextCar";
    public const string ButtonBuy = "ButtonBuy";
    public const string ButtonSpecial = "ButtonSpecial";
    public const string LockedBadge = "LockedBadge";
    public const string OwnedBadge = "OwnedBadge";
    public const string Categories = "Categories";
    public const string ButtonBackCategory = "ButtonBackCategory";
    public const string HintPanel = "HintPanel";
    public const string TopPicture = "TopPicture";

    /// <summary>The buttons of the five categories, by category index.</summary>
    public static readonly IReadOnlyList<string> CategoryButtons = ["ButtonEngine", "ButtonBrakes", "ButtonSuspension", "ButtonSkin", "ButtonRims"];
    /// <summary>
    /// Read with the same index as CategoryButtons and GarageCategories.TypeTexts, so the three
    /// lists must keep one order and have an entry for each category. Index 3, for example, is the
    /// button "ButtonSkin" with the title "PAINT".
    /// </summary>
    public static readonly IReadOnlyList<string> CategoryTitles = ["ENGINE", "BRAKES", "SUSPENSION", "PAINT", "RIMS"];

    /// <summary>The panel of each category, its item row and its install control. The panels wait below the screen (a
    /// category must stay active to rebuild its items when a car is chosen) and their animation states slide them up.</summary>
    public static string CategoryPanel(int c) => "Category" + GarageCategories.TypeTexts[c];
    public const string ItemsRow = "Items";
    public const string InstallPanel = "InstallPanel";
    public const string ButtonInstall = "ButtonInstall";
    public const string PriceTag = "PriceTag";

    private const float CategoryHeight = 240;
    private const float ItemWidth = 140;
    private const float ItemGap = 8;
    private const float ItemHeight = 168;
    /// <summary>
    /// The two positions a category panel slides between, measured from the screen's bottom edge to
    /// the panel's own lower edge. Away is -240 - 40 = -280, which puts the top of the panel 40
    /// below the screen.
    /// </summary>
    private static readonly Vector2 CategoryRest = new(0, Style.Margin);
    private static readonly Vector2 CategoryAway = new(0, -CategoryHeight - 40);

    /// <summary>
    /// The panel must already hang under the canvas, and the main menu must have been built before,
    /// because its car picture is looked up through the panel's parent. CanvasBuilder calls the
    /// screens in that order.
    /// </summary>
    public static void Build(SceneObject panel)
    {
        var world = panel.World;
        var catalogue = CatalogueLoader.LoadEmbedded();
        ScreenHeader(panel, "Your cars", "GARAGE");

        var animator = panel.AddComponent<Animator>();
        // The states run on unscaled time, so the panels still slide when the game's time is
        // slowed or stopped.
        animator.UseUnscaledTime = true;
        var ui = panel.AddComponent<GarageUI>();
        var manager = Node(panel, GarageCategory.GarageManagerName).AddComponent<GarageManager>();

        // The main menu shows the car too, so the manager is given that picture's place as well.
        // If the parent or the path is not found, the field is left null without an error here, so
        // renaming the main menu's card would go unnoticed at this point.
        manager.CanvasCarMainMenu = panel.Transform.Parent?.SceneObject.FindChild(MainMenuScreen.Name + "/CarCard/" + MainMenuScreen.CarPicture);
        BuildFigures(panel, manager);
        BuildCarCard(panel, ui, manager);

        // The leaderboard's picture of the car is kept here, out of sight, until the leaderboard panel takes it.
        var top = Node(panel, TopPicture);
        top.Place(BottomRight, BottomRight, new Vector2(-Style.Margin, -400), new Vector2(160, 70));
        manager.CanvasCarTop = top;

        var hint = MakePanel(panel, HintPanel, Style.Panel, 8).SceneObject;
        hint.Place(BottomRight, BottomRight, new Vector2(-Style.Margin, Style.Margin + Style.ButtonHeight + 16), new Vector2(420, 40));
        MakeLabel(hint, "Text", "Parts change how the car drives; every install is paid.", Style.Caption, Style.TextMuted, false, TextAlign.MiddleCenter).SceneObject.Fill(8);
        // What the field RepairPanel holds here is the hint about parts, so code that shows or
        // hides RepairPanel shows or hides this text.
        ui.RepairPanel = hint;

        // The five category buttons along the bottom, right of the back control.
        var list = Node(panel, Categories);
        // Five buttons of 152 at steps of 160 need 5 * 160 - 8 = 792, as no gap follows the last
        // one. The 5 is written out while the loop below runs to GarageCategories.Count, so a new
        // category needs both.
        list.Place(BottomRight, BottomRight, new Vector2(-Style.Margin, Style.Margin), new Vector2(5 * 160 - 8, Style.ButtonHeight));
        ui.CategoriesListContent = list;
        for (int c = 0; c < GarageCategories.Count; c++)
        {
            // Copied for the closure: the loop variable is shared, and without the copy each
            // button would open the category numbered GarageCategories.Count.
            int category = c;
            var b = MakeButton(list, CategoryButtons[c], CategoryTitles[c], ButtonKind.Secondary, () => ui.CategoryOn(category), Style.Caption + 1);
            b.SceneObject.At(MiddleLeft, c * 160, 0, 152, Style.ButtonHeight);
        }

        var back = CornerBackButton(panel, ui.OnClick_Back);
        ui.BackButtonRoot = back.SceneObject;

        // One template serves all the categories; what differs between them is the item list
        // created for each index from the same catalogue.
        var itemTemplate = ItemTemplate(world);
        for (int c = 0; c < GarageCategories.Count; c++)
            BuildCategory(panel, ui, c, itemTemplate, GarageItems.Create(world, catalogue, c));

        // One button closes whichever category is open. It is created after the category panels so
        // that it is drawn over them, and it belongs to the screen, so it does not slide with
        // them. Its height is worked out from the open position: the panel's top is at Margin +
        // 240, and the button's top edge lies 10 below that.
        var categoryBack = BackButton(panel, ui.CategoryOff, "DONE");
        categoryBack.SceneObject.Place(BottomRight, BottomRight, new Vector2(-2 * Style.Margin, Style.Margin + CategoryHeight - 10 - Style.SmallButtonHeight), new Vector2(160, Style.SmallButtonHeight));
        categoryBack.SceneObject.Name = ButtonBackCategory;
        categoryBack.SceneObject.SetActive(false);
        ui.BackButtonCategory = categoryBack.SceneObject;


        AddStates(animator, ui);
    }

    // ---------- the figures ----------

    private static void BuildFigures(SceneObject panel, GarageManager m)
    {
        // The texts and bars made here are stored straight in the manager's fields. They show
        // zeros until the manager writes a car's figures into them.
        var card = MakePanel(panel, Figures).SceneObject;
        card.Place(TopLeft, TopLeft, new Vector2(Style.Margin, -164), new Vector2(380, 290));
        MakeCaption(card, "Caption", "Rating").SceneObject.At(TopLeft, 24, -18, 160, 20);
        m.ratingValueText = Value(card, "RatingValue", 24, -36, Style.Title, Style.Accent);
        m.ratingDeltaText = Delta(card, "RatingDelta", 150, -48);
        // Over its own figure, which leaves the column at its right to the change a part would make.
        MakeCaption(card, "MassCaption", "Mass kg", TextAlign.MiddleRight).SceneObject.At(TopRight, -96, -18, 160, 20);
        m.massValueText = Value(card, "MassValue", -96, -36, Style.Heading, Style.Text, TextAlign.MiddleRight, TopRight);
        m.massDeltaText = Delta(card, "MassDelta", -24, -40, TextAlign.MiddleRight, TopRight);
        // Narrower than the 100 that Delta gives, to fit the right-hand column: the change reaches
        // from 24 to 94 from the card's edge, and the figure beside it ends at 96. The bar rows
        // and the grip do the same.
        m.massDeltaText.SceneObject.Rect().SizeDelta = new Vector2(70, 24);
        Image(card, "Rule", Style.Line, 0).SceneObject.At(TopLeft, 24, -86, 332, 1);

        // Top of the first bar row. Rows follow 48 apart, at -98, -146 and -194, and the grip
        // takes the next step at -242. In a bar row the track begins 28 below the top and is 8
        // high, which leaves 12 before the next row.
        float y = -98;
        (m.powerValueText, m.powerDeltaText, m.PowerBar, m.PowerDeltaBar) = BarRow(card, "Power", "Power hp", y);
        (m.brakingValueText, m.brakingDeltaText, m.BrakingPowerBar, m.BrakingPowerDeltaBar) = BarRow(card, "Braking", "Braking", y - 48);
        (m.handlingValueText, m.handlingDeltaText, m.HandlingBar, m.HandlingDeltaBar) = BarRow(card, "Handling", "Handling", y - 96);

        // Grip: its number like the others, and two sliders, the part under consideration behind the car's own.
        MakeCaption(card, "GripCaption", "Grip").SceneObject.At(TopLeft, 24, y - 144, 160, 20);
        m.gripValueText = MakeLabel(card, "GripValue", "0", Style.Heading, Style.Text, bold: true, TextAlign.MiddleRight);
        m.gripValueText.Tabular = true;
        m.gripValueText.SceneObject.At(TopRight, -96, y - 140, 120, 28);
        m.gripDeltaText = Delta(card, "GripDelta", -24, y - 142, TextAlign.MiddleRight, TopRight);
        m.gripDeltaText.SceneObject.Rect().SizeDelta = new Vector2(70, 24);
        // The two sliders share one place, so the order of these two lines matters: the pale one
        // is drawn first and is seen where it reaches further than the car's own grip.
        m.GripDeltaSlider = GripSlider(card, "GripDeltaSlider", y - 160, Style.Teal.WithAlpha(0.55f));
        m.GripSlider = GripSlider(card, "GripSlider", y - 160, Style.Teal);
    }

    /// <summary>
    /// The anchor is nullable because a Vector2 such as TopLeft cannot be a default argument; null
    /// means top left. The box is 8 higher than the text size.
    /// </summary>
    private static TextLabel Value(SceneObject card, string name, float x, float y, float size, Color colour,
        TextAlign align = TextAlign.MiddleLeft, Vector2? anchor = null)
    {
        var label = MakeLabel(card, name, "0", size, colour, bold: true, align);
        label.Tabular = true;
        label.SceneObject.At(anchor ?? TopLeft, x, y, 140, size + 8);
        return label;
    }

    /// <summary>
    /// Starts in a clear colour, so the "0" cannot be seen until a colour is set along with a real
    /// difference.
    /// </summary>
    private static TextLabel Delta(SceneObject card, string name, float x, float y, TextAlign align = TextAlign.MiddleLeft, Vector2? anchor = null)
    {
        var label = MakeLabel(card, name, "0", Style.Body, Color.Clear, bold: true, align);
        label.Tabular = true;
        label.SceneObject.At(anchor ?? TopLeft, x, y, 100, 24);
        return label;
    }

    /// <summary>
    /// Returns value, change, bar and change bar in that order. Both texts share one type and both
    /// bars another, so a swapped pair at the caller would still compile and show the wrong figure.
    /// </summary>
    private static (TextLabel, TextLabel, UiImage, UiImage) BarRow(SceneObject card, string name, string caption, float y)
    {
        MakeCaption(card, name + "Caption", caption).SceneObject.At(TopLeft, 24, y, 160, 20);
        var value = MakeLabel(card, name + "Value", "0", Style.Heading, Style.Text, bold: true, TextAlign.MiddleRight);
        value.Tabular = true;
        value.SceneObject.At(TopRight, -96, y + 4, 120, 28);
        var delta = Delta(card, name + "Delta", -24, y + 2, TextAlign.MiddleRight, TopRight);
        delta.SceneObject.Rect().SizeDelta = new Vector2(70, 24);
        var track = Image(card, name + "Track", Style.PanelDeep, 5);
        track.SceneObject.At(TopLeft, 24, y - 28, 332, 8);
        // Made before the car's own bar and laid over the same track, so it lies underneath. With
        // the bar filled to 0.5 and this one to 0.6, the lighter strip shows in the tenth between
        // them; with this one at 0.4 it is covered.
        var deltaBar = Image(track.SceneObject, name + "DeltaBar", Style.Lighten(Style.Accent, 0.5f).WithAlpha(0.6f), 5);
        deltaBar.SceneObject.Fill();
        deltaBar.FillMethod = FillMethod.Horizontal;
        var bar = Image(track.SceneObject, name + "Bar", Style.Accent, 5);
        bar.SceneObject.Fill();
        bar.FillMethod = FillMethod.Horizontal;
        bar.BottomColor = Style.AccentDark;
        return (value, delta, bar, deltaBar);
    }

    /// <summary>
    /// Uses a slider purely as a gauge from 0 to GarageRules.GripLimit. It relies on MakeSlider
    /// supplying a fill with an image, a handle and a child named "HitArea"; without one of them
    /// building the screen fails.
    /// </summary>
    private static Slider GripSlider(SceneObject card, string name, float y, Color fill)
    {
        var slider = MakeSlider(card, name, 0, GarageRules.GripLimit, 0);
        slider.SceneObject.At(TopLeft, 10, y - 6, 360, 32);
        slider.Interactable = false;
        slider.FillRect!.SceneObject.GetComponent<UiImage>()!.Color = fill;
        // The bars read left to right without a handle; the track is shared by the two sliders.
        slider.HandleRect!.SceneObject.SetActive(false);
        // Besides not being interactable, the gauge gives up its pointer target, so it does not
        // catch clicks meant for something else.
        slider.SceneObject.FindChild("HitArea")!.GetComponent<UiImage>()!.RaycastTarget = false;
        return slider;
    }

    // ---------- the car card ----------

    private static void BuildCarCard(SceneObject panel, GarageUI ui, GarageManager m)
    {
        // The four controls at the foot of this card are all built in the same place. They are not
        // hidden here: the states added in AddStates switch on one and switch off the others.
        var card = MakePanel(panel, CarCard).SceneObject;
        card.Place(TopRight, TopRight, new Vector2(-Style.Margin, -96), new Vector2(440, 360));
        MakeCaption(card, "Caption", "Car").SceneObject.At(TopLeft, 24, -22, 160, 20);
        m.carNameText = MakeLabel(card, "CarName", "", Style.Title, Style.Text, bold: true);
        m.carNameText.SceneObject.At(TopLeft, 24, -42, 392, 44);

        var picture = Node(card, CarPicture);
        // The width is fixed at 392 and the height follows from the pictures' ratio of width to
        // height, so a picture filling this node keeps its proportions.
        picture.Place(TopCenter, TopCenter, new Vector2(0, -92), new Vector2(392, 392 / CarPictures.Aspect));
        m.CanvasCar = picture;

        // The car buttons either side of the picture.
        var buttons = Node(card, CarButtons);
        buttons.Fill();
        // The holder covers the whole card so that both arrows can be shown or hidden together.
        // Its empty area must let the pointer through, or it would cover what lies behind it.
        buttons.Rect().BlocksPointer = false;
        ui.carPickButtons = buttons;
        // The manager is looked up at the moment of the click and not captured here; when there is
        // none, the click does nothing. The argument is the step through the cars, -1 back and 1
        // forward.
        ui.btnPrevCar = MakeButton(buttons, ButtonPrevCar, "<", ButtonKind.Icon, () => GarageManager.Instance?.PickCar(-1), Style.Heading);
        ui.btnPrevCar.SceneObject.At(TopLeft, 12, -142, 44, 44);
        ui.btnNextCar = MakeButton(buttons, ButtonNextCar, ">", ButtonKind.Icon, () => GarageManager.Instance?.PickCar(1), Style.Heading);
        ui.btnNextCar.SceneObject.At(TopRight, -12, -142, 44, 44);
        // Placed on the holder of the arrows, so that the keys go with the buttons when the holder
        // is switched off.
        buttons.AddComponent<CarKeys>();

        // One of four controls along the card's foot, by the car's state.
        var buy = MakeButton(card, ButtonBuy, "BUY", ButtonKind.Primary, () => GarageManager.Instance?.BuyThisCar(), Style.Heading);
        buy.SceneObject.At(BottomCenter, 0, 20, 392, Style.ButtonHeight);
        var price = Node(buy.SceneObject.FindChild("Body")!, "Price");
        price.At(MiddleRight, -20, 0, 200, 40);
        m.carPrice = MakeLabel(price, "Amount", "0", Style.Heading, Style.Text, bold: true, TextAlign.MiddleRight);
        m.carPrice.Tabular = true;
        // The amount stops 40 before the right edge, which holds the coin of 28 and a gap of 12.
        m.carPrice.SceneObject.Span(Vector2.Zero, Vector2.One, 0, 0, 40, 0);
        Coin(price, 28).Place(MiddleRight, MiddleRight, Vector2.Zero, new Vector2(28, 28));
        // The button's own caption is moved to the left, because the price now takes the right
        // side of the same button.
        var label = buy.SceneObject.FindChild("Body/Label")!.GetComponent<TextLabel>()!;
        label.Alignment = TextAlign.MiddleLeft;
        label.SceneObject.Span(Vector2.Zero, Vector2.One, 24, 0, 24, 0);

        // A special car is not bought here; the button leads to the store through the main menu's
        // own handler.
        var special = MakeButton(card, ButtonSpecial, "SPECIAL CAR - SEE THE STORE", ButtonKind.Secondary, () => MainMenu.Instance?.OnClick_Store());
        special.SceneObject.At(BottomCenter, 0, 20, 392, Style.ButtonHeight);
        ButtonLabelIcon(special, "icon.store", "$", Style.Gold);

        var locked = MakePanel(card, LockedBadge, Style.PanelDeep.WithAlpha(0.9f), 10).SceneObject;
        locked.At(BottomCenter, 0, 20, 392, Style.ButtonHeight);
        MakeIcon(locked, "Icon", "icon.lock", Style.TextMuted, "#", 28).At(MiddleLeft, 28, 0, 28, 28);
        ui.lockedText = MakeLabel(locked, "Text", "LOCKED - NOT FOR SALE", Style.Caption + 1, Style.Text, bold: true);
        ui.lockedText.Wrap = true;
        ui.lockedText.SceneObject.Span(Vector2.Zero, Vector2.One, 60, 4, 12, 4);

        var owned = MakePanel(card, OwnedBadge, Style.Positive.WithAlpha(0.16f), 10).SceneObject;
        owned.At(BottomCenter, 0, 20, 392, Style.ButtonHeight);
        MakeIcon(owned, "Icon", "icon.check", Style.Positive, "v", 28).At(MiddleLeft, 28, 0, 28, 28);
        MakeLabel(owned, "Text", "OWNED - PICK A PART BELOW", Style.Body, Style.Positive, bold: true).SceneObject.Span(Vector2.Zero, Vector2.One, 60, 0, 12, 0);
    }

    // ---------- the categories ----------

    /// <summary>
    /// An item control: 0 its card, 1 the selection frame, 2 the icon, 3 a shine, 4 the installed mark, 5 the name, 6 the
    /// price. It waits hidden until its category lets it appear.
    /// </summary>
    private static Template ItemTemplate(GameWorld world) => new("GarageItem", root =>
    {
        // The order in which the children are added below makes the numbers listed above, so
        // inserting or moving one changes what each number refers to. New decoration belongs after
        // the price or inside an existing child.
        root.AddComponent<UiRect>().SizeDelta = new Vector2(ItemWidth, ItemHeight);
        // The card takes the pointer for the whole item and is the toggle's target graphic.
        var card = Image(root, "Card", Style.PanelRaised, 10, takesPointer: true);
        card.SceneObject.Fill();
        card.OutlineWidth = 1;
        card.OutlineColor = Style.Line;
        // Only the outline is visible, as the image itself is clear. The negative fill makes the
        // frame reach 2 beyond the card on each side.
        var selection = Image(root, "Selection", Color.Clear, 10);
        selection.SceneObject.Fill(-2);
        selection.OutlineWidth = 3;
        selection.OutlineColor = Style.Accent;
        var icon = Image(root, "Icon", Color.White, 0);
        icon.PreserveAspect = true;
        icon.SceneObject.At(TopCenter, 0, -14, 84, 84);
        Image(root, "Shine", Color.From255(255, 255, 255, 10), 10).SceneObject.Span(Vector2.Zero, Vector2.One, 2, ItemHeight / 2, 2, 2);
        var installed = Image(root, "Installed", Style.Positive, 6);
        // The installed mark has the same place and size as the price below. It starts switched
        // off, and code that shows one of the two has to hide the other.
        installed.SceneObject.At(BottomCenter, 0, 10, 120, 26);
        MakeLabel(installed.SceneObject, "Text", "INSTALLED", Style.Caption, Style.PanelSolid, bold: true, TextAlign.MiddleCenter).SceneObject.Fill();
        installed.SceneObject.SetActive(false);
        var name = MakeLabel(root, "Name", "", Style.Caption, Style.Text, bold: true, TextAlign.MiddleCenter);
        name.Wrap = true;
        name.SceneObject.At(TopCenter, 0, -102, ItemWidth - 12, 34);
        var price = MakeLabel(root, "Price", "0", Style.Body, Style.Gold, bold: true, TextAlign.MiddleCenter);
        price.Tabular = true;
        price.SceneObject.At(BottomCenter, 0, 10, 120, 26);

        var toggle = root.AddComponent<Toggle>();
        toggle.TargetGraphic = card;
        // Ties the selection frame to the toggle, so the frame follows whether the item is
        // switched on.
        toggle.Graphic = selection.SceneObject;
        root.AddComponent(new CategoryItem { Selection = selection.SceneObject });
        root.AddComponent<ToggleOff>();
        root.SetActive(false);
    });

    /// <summary>
    /// Builds the panel of category c: a scrolling item row on the left, the price and install
    /// button on the right, and the GarageCategory that runs them. The item controls are not made
    /// here; the category receives the template, the item list and the row to put them in.
    /// </summary>
    private static void BuildCategory(SceneObject panel, GarageUI ui, int c, Template itemTemplate, CategoryItems[] items)
    {
        var box = MakePanel(panel, CategoryPanel(c), Style.PanelSolid.WithAlpha(0.94f), 14).SceneObject;
        box.Span(new Vector2(0, 0), new Vector2(1, 0), Style.Margin, 0, Style.Margin, 0);
        // The anchors stretch the panel over the screen's width, so a width of -2 * Margin means a
        // margin on both sides. The pivot at the lower edge is what makes CategoryRest and
        // CategoryAway count from the panel's bottom; with another pivot, away might no longer be
        // out of sight.
        box.Rect().SizeDelta = new Vector2(-2 * Style.Margin, CategoryHeight);
        box.Rect().Pivot = new Vector2(0.5f, 0);
        box.Rect().AnchoredPosition = CategoryAway;
        MakeLabel(box, "Title", CategoryTitles[c], Style.Heading, Style.Text, bold: true).SceneObject.At(TopLeft, 24, -14, 300, 28);
        MakeCaption(box, "Caption", "Pick a part to see what it changes", TextAlign.MiddleLeft).SceneObject.At(TopLeft, 200, -18, 400, 20);

        // The row scrolls sideways under a window as wide as six items, left of the install control.
        var view = Node(box, "ItemsView");
        view.Place(BottomLeft, BottomLeft, new Vector2(24, 16), new Vector2(6 * (ItemWidth + ItemGap) - ItemGap, ItemHeight));
        view.Rect().ClipsChildren = true;
        // An invisible surface that takes the pointer, so the window also has a target in the gaps
        // between the item cards.
        Image(view, "HitArea", Color.Clear, 0, takesPointer: true).SceneObject.Fill();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Vertical = false;
        var row = Node(view, ItemsRow);
        // The row is never narrower than the window. Four items still give 6 * 148 - 8 = 880, the
        // window's own width, with nothing to scroll; nine give 9 * 148 - 8 = 1324, which leaves
        // 444 to scroll.
        row.Place(MiddleLeft, MiddleLeft, Vector2.Zero, new Vector2(Math.Max(6, items.Length) * (ItemWidth + ItemGap) - ItemGap, ItemHeight));
        scroll.Content = row.Rect();
        var grid = row.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(ItemWidth, ItemHeight);
        grid.Spacing = new Vector2(ItemGap, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        // Belongs on the row itself, because it looks for toggles on its direct children.
        row.AddComponent<ExclusiveToggles>();

        var install = Node(box, InstallPanel);
        install.Place(BottomRight, BottomRight, new Vector2(-24, 20), new Vector2(250, ItemHeight));
        var tag = Node(install, PriceTag);
        tag.Fill();
        tag.Rect().BlocksPointer = false;
        MakeCaption(tag, "Caption", "Price", TextAlign.MiddleRight).SceneObject.At(TopRight, 0, -10, 200, 20);
        var price = MakeLabel(tag, "Price", "", Style.Title, Style.Gold, bold: true, TextAlign.MiddleRight);
        price.Tabular = true;
        price.SceneObject.At(TopRight, -40, -30, 200, 44);
        Coin(tag, 30).Place(TopRight, TopRight, new Vector2(0, -38), new Vector2(30, 30));
        tag.SetActive(false);
        // Created without a handler, since the category it has to call does not exist yet; the
        // handler is added further down.
        var button = MakeButton(install, ButtonInstall, "INSTALL", ButtonKind.Primary, null, Style.Heading);
        button.SceneObject.At(BottomRight, 0, 24, 250, Style.ButtonHeight);
        // Despite the field's name, this is the whole install area with the price tag and the
        // button, not the button alone.
        ui.InstallButtons[c] = install;

        var category = box.AddComponent<GarageCategory>();
        category.CategoryType = GarageCategories.TypeTexts[c];
        category.ItemTemplate = itemTemplate;
        category.CategoryContent = row;
        category.CategoryInstallButton = button.SceneObject;
        category.ItemPriceText = price;
        category.ItemPriceTag = tag;
        category.categoryItems = items;
        button.OnClick.Add(category.InstallAndRefreshItemsState);
        // Hidden until the category shows it, like the price tag, because nothing is chosen at
        // first.
        button.SceneObject.SetActive(false);

        // Gives GarageUI the same row under the category's own field. The default branch takes
        // whatever is not named above it, so a new category without its own case would overwrite
        // the rims' row.
        switch (c)
        {
            case GarageCategories.Engine: ui.EngineListContent = row; break;
            case GarageCategories.Brakes: ui.BrakesListContent = row; break;
            case GarageCategories.Suspension: ui.SuspensionListContent = row; break;
            case GarageCategories.Skin: ui.SkinListContent = row; break;
            default: ui.RimsListContent = row; break;
        }
    }

    // ---------- the screen's states ----------

    private static void AddStates(Animator animator, GarageUI ui)
    {
        // The controls sharing the foot of the car card. A control added there must be listed here
        // too, or the states will not hide it.
        string[] controls = [ButtonBuy, ButtonSpecial, LockedBadge, OwnedBadge];
        // Makes the state for one condition of the car. Each state sets all four controls, on for
        // the one shown and off for the others, so it does not matter which state came before.
        void CarState(string state, string shown, bool categories)
        {
            // The picture fades from 0.4 to full within 0.2 seconds, except for a locked car,
            // which is held at 0.35 from start to end and so stays dim.
            var s = new AnimationState(state, 0.2f)
                .With(AnimTracks.Active(Categories).Key(0, categories))
                .With(AnimTracks.Float(CarCard + "/" + CarPicture, (o, v) => o.Rect().Alpha = v).Key(0, state == GarageUI.Locked ? 0.35f : 0.4f).Key(0.2f, state == GarageUI.Locked ? 0.35f : 1f, Ease.OutCubic));
            foreach (var c in controls) s.With(AnimTracks.Active(CarCard + "/" + c).Key(0, c == shown));
            animator.AddState(s);
        }
        CarState(GarageUI.NotLockedNotOwned, ButtonBuy, false);
        CarState(GarageUI.CarStateAnimation(GarageUI.SpecialPack), ButtonSpecial, false);
        CarState(GarageUI.Locked, LockedBadge, false);
        // The one car state that shows the category buttons: parts can be chosen only for a car
        // the player owns.
        CarState(GarageUI.Owned, OwnedBadge, true);

        for (int c = 0; c < GarageCategories.Count; c++)
        {
            // States find their objects by path below the screen, so the path comes from the same
            // method that named the panel when it was built.
            string path = CategoryPanel(c);
            // Opening hides the category buttons at once and brings the panel up in 0.3 seconds. A
            // state moves its own panel alone; the others stay where they were left.
            animator.AddState(new AnimationState(GarageUI.CategoryOnStates[c], 0.3f)
                .With(AnimTracks.Active(Categories).Key(0, false))
                .With(AnimTracks.Vector2(path, (o, v) => o.Rect().AnchoredPosition = v).Key(0, CategoryAway).Key(0.3f, CategoryRest, Ease.OutCubic)));
            // Closing slides the panel away, then gives the root its controls back.
            var off = new AnimationState(GarageUI.CategoryOffStates[c], 0.25f) { OnEnd = ui.UnBlockRootUI }
                .With(AnimTracks.Vector2(path, (o, v) => o.Rect().AnchoredPosition = v).Key(0, CategoryRest).Key(0.25f, CategoryAway, Ease.InCubic))
                .With(AnimTracks.Active(Categories).Key(0, false).Key(0.25f, true));
            // The buttons are held off until the last key at 0.25 seconds, when the panel is away
            // again, so a second category cannot be opened from them during the slide.
            animator.AddState(off);
        }
    }
}

/// <summary>The left and right arrow keys browse the cars while the car buttons are shown.</summary>
public sealed class CarKeys : Component
{
    /// <summary>
    /// The store and the loading screen are drawn over the garage while it may still count as open,
    /// so they are checked separately; otherwise the arrows would change the car behind them. If
    /// both keys go down in one frame, left wins.
    /// </summary>
    protected override void OnFrame()
    {
        if (!MenuManager.IsOpen(Menu.GARAGE_MENU) || MenuManager.IsOpen(Menu.STORE_MENU) || MenuManager.IsOpen(Menu.LOADING_SCREEN_MENU)) return;
        var input = World.Input;
        if (input.GetKeyDown("left")) GarageManager.Instance?.PickCar(-1);
        else if (input.GetKeyDown("right")) GarageManager.Instance?.PickCar(1);
    }
}

/// <summary>Of the toggles under this object, only the one switched on last stays on.</summary>
public sealed class ExclusiveToggles : Component
{
    /// <summary>
    /// The toggle accepted last. It is kept when the player switches it off, and it can outlive its
    /// object when the row's items are rebuilt.
    /// </summary>
    private Toggle? _on;

    /// <summary>
    /// Looks for a toggle that is on and is not the remembered one. With A remembered and B just
    /// switched on, the loop skips A and finds B, A is switched off and B is remembered. When
    /// nothing new is on, the method leaves everything alone, so a row may also have no choice at
    /// all.
    /// </summary>
    protected override void OnLateFrame()
    {
        Toggle? newest = null;
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.Children[i].SceneObject.GetComponent<Toggle>() is { IsOn: true } t && t != _on) newest = t;
        if (newest == null) return;
        // The remembered toggle may have been destroyed with an earlier set of items, and must
        // then be left alone before the new one takes its place.
        if (_on != null && !_on.SceneObject.IsDestroyed) _on.IsOn = false;
        _on = newest;
    }
}
