using System.Globalization;
using System.Numerics;
using Countersteer.Content.Catalogue;
using Countersteer.Game.Shell;
using Countersteer.Game.Store;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>
/// The store's offers, over whatever screen opened it, on a backdrop of its own: a row of cards, one per entry of
/// store.json, each granting its money pack or buying its car through the garage.
/// </summary>
public static class StoreScreen
{
    public const string Name = ScreenNames.StoreMenu;
    public const string OffersView = "OffersView";
    /// <summary>The row the offers are laid out in; it arranges them itself.</summary>
    public const string Offers = "Offers";
    public const string SpecialOffers = "SpecialOffers";
    public const string ButtonGet = "ButtonGet";
    /// <summary>A money offer's line saying when its daily gift comes back.</summary>
    public const string WaitText = "WaitText";

    /// <summary>The name of offer n's card in the row.</summary>
    public static string OfferName(int n) => "Offer" + n.ToString(CultureInfo.InvariantCulture);

    private const float CardWidth = 232;
    private const float CardHeight = 400;

    public static void Build(SceneObject panel)
    {
        var catalogue = CatalogueLoader.LoadEmbedded();
        // An opaque backdrop: the store is a screen of its own, not a veil over the one that opened it.
        var back = Image(panel, "Backdrop", Style.PanelDeep, 0, takesPointer: true);
        back.BottomColor = Style.PanelSolid;
        back.SceneObject.Fill();
        ScreenHeader(panel, "Money packs and special cars", "STORE");

        var store = panel.AddComponent<StorePanelController>();
        panel.AddComponent<DailyGifts>();
        var view = MakePanel(panel, OffersView).SceneObject;
        view.Span(Vector2.Zero, Vector2.One, Style.Margin, 104, Style.Margin, 168);
        var row = Node(view, Offers);
        row.Fill(24);
        var grid = row.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(CardWidth, CardHeight);
        grid.Spacing = new Vector2(6 + StorePanelController.Gap, 0);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        store.m_contentTransform = row;
        store.m_specialContentTransform = Node(view, SpecialOffers);
        store.storeItem = catalogue.StoreItems.Select((s, i) => OfferTemplate(s, i, catalogue)).ToArray();
        panel.AddComponent<StoreRefill>();

        CornerBackButton(panel, store.OnClickBack);
    }

    private static Template OfferTemplate(StoreDefinition s, int index, GameCatalogue catalogue) => new(OfferName(index), root =>
    {
        var world = root.World;
        root.Name = OfferName(index);
        root.AddComponent<UiRect>().SizeDelta = new Vector2(CardWidth, CardHeight);
        var offer = root.AddComponent<StoreItemUI>();
        var accent = Color.FromHex(s.LabelColor) ?? Style.Accent;
        bool car = s.Money <= 0;

        var card = Image(root, "Card", Color.White, 14, takesPointer: true);
        card.Picture = Picture(world, s.BgSprite);
        if (card.Picture == null) card.Color = Style.PanelRaised;
        card.SceneObject.Fill();
        var shade = Image(root, "Shade", Style.PanelSolid.WithAlpha(0.55f), 14);
        shade.SceneObject.Span(Vector2.Zero, Vector2.One, 0, 0, 0, CardHeight * 0.55f);
        Image(root, "Strip", accent, 2).SceneObject.Place(TopCenter, TopCenter, new Vector2(0, -1), new Vector2(CardWidth - 28, 4));

        if (s.IsSpecialPack)
        {
            var tag = Image(root, "Tag", accent, 6);
            tag.SceneObject.At(TopLeft, 14, -18, 96, 24);
            MakeLabel(tag.SceneObject, "Text", "SPECIAL", Style.Caption, Style.PanelSolid, bold: true, TextAlign.MiddleCenter).SceneObject.Fill();
        }
        bool known = car && (uint)s.CarId < (uint)catalogue.Cars.Count;
        // A car offer shows the car as the garage does, in its own paint; a money offer its picture.
        if (known && world.Templates.TryGetValue(catalogue.Cars[s.CarId].CarPrefab2d, out var carPicture))
        {
            var frame = Node(root, "Picture");
            frame.At(TopCenter, 0, -70, CardWidth - 20, (CardWidth - 20) / Garage.CarPictures.Aspect);
            world.Instantiate(carPicture, null, frame);
        }
        else
        {
            var picture = Image(root, "Picture", Color.White, 0);
            picture.Picture = Picture(world, s.Sprite);
            picture.PreserveAspect = true;
            picture.SceneObject.At(TopCenter, 0, -48, CardWidth - 24, car ? 96 : 150);
        }

        MakeLabel(root, "Name", s.StoreitemName, Style.Heading, Style.Text, bold: true, TextAlign.MiddleCenter).SceneObject.At(BottomCenter, 0, 166, CardWidth - 20, 32);
        if (known)
        {
            var c = catalogue.Cars[s.CarId];
            MakeLabel(root, "Economy", s.Economy, Style.Body, accent, bold: true, TextAlign.MiddleCenter).SceneObject.At(BottomCenter, 0, 136, CardWidth - 20, 26);
            MakeLabel(root, "Power", $"{s.CarPower} HP  -  {c.CarName}", Style.Caption, Style.TextMuted, bold: true, TextAlign.MiddleCenter)
                .SceneObject.At(BottomCenter, 0, 108, CardWidth - 20, 22);
            var get = MakeButton(root, ButtonGet, "BUY " + c.Price.ToString("N0", CultureInfo.InvariantCulture), ButtonKind.Primary, () => offer.GiveCar(s.CarId));
            get.SceneObject.At(BottomCenter, 0, 20 + Style.ButtonHeight / 2, CardWidth - 32, Style.ButtonHeight);
        }
        else
        {
            MakeLabel(root, "Amount", "+" + s.Money.ToString("N0", CultureInfo.InvariantCulture), Style.Title, Style.Gold, bold: true, TextAlign.MiddleCenter)
                .SceneObject.At(BottomCenter, 0, 128, CardWidth - 20, 40);
            // A money offer is a daily gift: the card says whether it is there today or when it comes back.
            var gift = root.AddComponent<DailyGiftCard>();
            gift.offer = index;
            gift.money = s.Money;
            gift.waitText = MakeLabel(root, WaitText, DailyGiftCard.ReadyLine, Style.Caption, Style.TextMuted, bold: true, TextAlign.MiddleCenter);
            gift.waitText.SceneObject.At(BottomCenter, 0, 106, CardWidth - 20, 22);
            var get = MakeButton(root, ButtonGet, DailyGiftCard.Ready, ButtonKind.Primary, gift.OnClickGet);
            get.SceneObject.At(BottomCenter, 0, 20 + Style.ButtonHeight / 2, CardWidth - 32, Style.ButtonHeight);
            gift.button = get;
            gift.buttonLabel = get.SceneObject.FindChild("Body/Label")?.GetComponent<TextLabel>();
        }
    });
}

/// <summary>Refills the store whenever it opens, so its offers are there from the main menu's store control too.</summary>
public sealed class StoreRefill : Component
{
    /// <summary>
    /// Whether the store was open on the previous frame. It starts false, so a store already open
    /// on the first frame is filled too.
    /// </summary>
    private bool _open;

    protected override void OnFrame()
    {
        bool open = MenuManager.IsOpen(Menu.STORE_MENU);
        // Acts only on the change from closed to open; without the test of _open the items would
        // be set again on each frame the store stays open.
        if (open && !_open) GetComponent<StorePanelController>()?.SetStoreItems();
        _open = open;
    }
}
