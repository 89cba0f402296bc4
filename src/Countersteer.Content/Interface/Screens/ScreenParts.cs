using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The pieces several screens share: the dimming shade, the dialog card, the header, the back control.</summary>
public static class ScreenParts
{
    /// <summary>The back control's name on every screen that has one.</summary>
    public const string ButtonBack = "ButtonBack";

    /// <summary>A canvas of its own, kept across scene loads, drawn in front of the interface canvas by its sort order.</summary>
    public static SceneObject OverlayCanvas(GameWorld world, string name, int sortOrder)
    {
        var root = world.CreateObject(name);
        root.AddComponent<UiRect>();
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceSize = Style.ReferenceSize;
        canvas.SortOrder = sortOrder;
        root.KeepAcrossSceneLoads();
        return root;
    }

    /// <summary>A full-screen shade that dims what lies behind a dialog and keeps the pointer from it.</summary>
    public static UiImage Dim(SceneObject panel)
    {
        var dim = Image(panel, "Dim", Style.Dim, 0, takesPointer: true);
        dim.SceneObject.Fill();
        return dim;
    }

    /// <summary>A dialog card centred on the screen, with a thin accent strip along its top edge.</summary>
    public static UiImage Card(SceneObject panel, float w, float h, Color? accent = null)
    {
        var card = MakePanel(panel, "Card", Style.PanelSolid.WithAlpha(0.96f), 14);
        card.SceneObject.At(Center, 0, 0, w, h);
        card.BottomColor = Color.From255(10, 16, 27, 245);
        Image(card.SceneObject, "Strip", accent ?? Style.Accent, 2).SceneObject
            .Place(TopCenter, TopCenter, new Vector2(0, -1), new Vector2(w - 28, 4));
        return card;
    }

    /// <summary>A screen title with its caption above it, at the top left under the top bar.</summary>
    public static void ScreenHeader(SceneObject panel, string caption, string title)
    {
        MakeCaption(panel, "HeaderCaption", caption, TextAlign.MiddleLeft, Style.Accent).SceneObject.At(TopLeft, Style.Margin, -96, 600, 20);
        MakeLabel(panel, "HeaderTitle", title, Style.Title, bold: true).SceneObject.At(TopLeft, Style.Margin, -116, 600, 44);
    }

    /// <summary>The back control of a screen: the escape key and the top bar's back button press it.</summary>
    public static Button BackButton(SceneObject parent, Action onClick, string text = "BACK")
    {
        var b = MakeButton(parent, ButtonBack, text, ButtonKind.Secondary, onClick);
        b.SceneObject.AddComponent<BackControl>();
        return b;
    }

    /// <summary>A full screen's back control, in its bottom left corner.</summary>
    public static Button CornerBackButton(SceneObject panel, Action onClick)
    {
        var b = BackButton(panel, onClick);
        b.SceneObject.Place(BottomLeft, BottomLeft, new Vector2(Style.Margin, Style.Margin), new Vector2(200, Style.ButtonHeight));
        return b;
    }

    /// <summary>Puts an icon in front of a button's label, in a small rounded badge, and moves the label beside it.</summary>
    public static void ButtonLabelIcon(Button button, string picture, string glyph, Color color)
    {
        var body = button.SceneObject.FindChild("Body")!;
        var badge = Image(body, "Badge", color.WithAlpha(0.2f), 8);
        badge.SceneObject.At(MiddleLeft, 12, 0, 36, 36);
        MakeIcon(badge.SceneObject, "Icon", picture, color, glyph, 24).At(Center, 0, 0, 24, 24);
        var label = body.FindChild("Label")!.GetComponent<TextLabel>()!;
        label.Alignment = TextAlign.MiddleLeft;
        label.SceneObject.Span(Vector2.Zero, Vector2.One, 64, 0, 16, 0);
    }

    /// <summary>The gold coin of money amounts: the content's picture, or a drawn gold disc with a dollar sign.</summary>
    public static SceneObject Coin(SceneObject parent, float size)
    {
        if (Picture(parent.World, "icon.coin.gold") is { } pic)
        {
            var img = Image(parent, "Coin", Color.White);
            img.Picture = pic;
            img.SceneObject.Rect().SizeDelta = new Vector2(size, size);
            return img.SceneObject;
        }
        var coin = Image(parent, "Coin", Style.Gold, size / 2);
        coin.BottomColor = Style.Bronze;
        coin.SceneObject.Rect().SizeDelta = new Vector2(size, size);
        MakeLabel(coin.SceneObject, "Glyph", "$", size * 0.55f, Style.PanelSolid, true, TextAlign.MiddleCenter).SceneObject.Fill();
        return coin.SceneObject;
    }
}
