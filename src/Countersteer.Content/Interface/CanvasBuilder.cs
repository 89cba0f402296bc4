using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Interface;

/// <summary>
/// Builds the interface canvas "Canvas" with its fourteen screen panels as direct children. The order of the children
/// is the drawing order: the race interface at the back, the menu screens, the top bar over them, the dialogs, and the
/// loading screen in front of everything.
/// </summary>
public static partial class CanvasBuilder
{
    public const string CanvasName = "Canvas";

    /// <summary>Back to front.</summary>
    public static readonly Menu[] DrawOrder =
    {
        Menu.HUD_MENU, Menu.MAIN_MENU, Menu.GARAGE_MENU, Menu.MAP_MENU, Menu.RACES_MENU, Menu.STORE_MENU,
        Menu.POSTCOMBAT_MENU, Menu.TOP_MENU, Menu.SETTINGS_MENU, Menu.PAUSE_MENU, Menu.DIALOG_MENU,
        Menu.EXTRA_INFO_MENU, Menu.POPUP_MENU, Menu.LOADING_SCREEN_MENU,
    };

    /// <summary>
    /// Panels authored in view: the loading screen, and those the start-up moves aside under it.
    /// Every other screen is authored closed.
    /// </summary>
    private static readonly Menu[] AuthoredInView =
    {
        Menu.LOADING_SCREEN_MENU, Menu.GARAGE_MENU, Menu.HUD_MENU, Menu.RACES_MENU, Menu.MAP_MENU, Menu.PAUSE_MENU,
    };

    /// <summary>The canvas as a root object kept across scene loads (scripts reach controls as "Canvas/MainMenu/ButtonMap").</summary>
    public static SceneObject Build(GameWorld world, IReadOnlyList<string> news, IReadOnlyList<string> tips)
    {
        var canvas = world.CreateObject(CanvasName);
        canvas.AddComponent<UiRect>();
        canvas.AddComponent<Canvas>().ReferenceSize = Style.ReferenceSize;
        canvas.KeepAcrossSceneLoads();

        var panels = new Dictionary<Menu, SceneObject>();
        foreach (var m in DrawOrder) panels[m] = MakeScreen(canvas, MenuManager.PanelName(m));

        BuildHud(panels[Menu.HUD_MENU]);
        BuildMainMenu(panels[Menu.MAIN_MENU], news);
        BuildGarage(panels[Menu.GARAGE_MENU]);
        BuildMap(panels[Menu.MAP_MENU]);
        BuildRaces(panels[Menu.RACES_MENU]);
        BuildStore(panels[Menu.STORE_MENU]);
        BuildPostCombat(panels[Menu.POSTCOMBAT_MENU]);
        BuildTopBar(panels[Menu.TOP_MENU]);
        BuildSettings(panels[Menu.SETTINGS_MENU]);
        BuildPause(panels[Menu.PAUSE_MENU]);
        BuildTutorDialog(panels[Menu.DIALOG_MENU]);
        BuildExtraInfo(panels[Menu.EXTRA_INFO_MENU]);
        BuildPopUp(panels[Menu.POPUP_MENU]);
        BuildLoadingScreen(panels[Menu.LOADING_SCREEN_MENU], tips);

        foreach (var (m, panel) in panels)
            panel.Rect().AnchoredPosition = AuthoredInView.Contains(m) ? MenuManager.inVector : MenuManager.outVector;
        return canvas;
    }

    // ---------- shared pieces ----------

    /// <summary>A full-screen shade that dims what lies behind a dialog and keeps the pointer from it.</summary>
    private static UiImage Dim(SceneObject panel)
    {
        var dim = Image(panel, "Dim", Style.Dim, 0, takesPointer: true);
        dim.SceneObject.Fill();
        return dim;
    }

    /// <summary>A dialog card centred on the screen, with a thin accent strip along its top edge.</summary>
    private static UiImage Card(SceneObject panel, float w, float h, Color? accent = null)
    {
        var card = MakePanel(panel, "Card", Style.PanelSolid.WithAlpha(0.96f), 14);
        card.SceneObject.At(Center, 0, 0, w, h);
        card.BottomColor = Color.From255(10, 16, 27, 245);
        Image(card.SceneObject, "Strip", accent ?? Style.Accent, 2).SceneObject
            .Place(TopCenter, TopCenter, new Vector2(0, -1), new Vector2(w - 28, 4));
        return card;
    }

    /// <summary>A screen title with its caption above it, at the top left under the top bar.</summary>
    private static void ScreenHeader(SceneObject panel, string caption, string title)
    {
        MakeCaption(panel, "HeaderCaption", caption, TextAlign.MiddleLeft, Style.Accent).SceneObject.At(TopLeft, Style.Margin, -96, 600, 20);
        MakeLabel(panel, "HeaderTitle", title, Style.Title, bold: true).SceneObject.At(TopLeft, Style.Margin, -116, 600, 44);
    }

    /// <summary>The back control of a screen: the escape key and the top bar's back button press it.</summary>
    private static Button BackButton(SceneObject parent, Action onClick, string text = "BACK")
    {
        var b = MakeButton(parent, "ButtonBack", text, ButtonKind.Secondary, onClick);
        b.SceneObject.AddComponent<BackControl>();
        return b;
    }

    /// <summary>Puts an icon in front of a button's label, in a small rounded badge, and moves the label beside it.</summary>
    private static void ButtonLabelIcon(Button button, string picture, string glyph, Color color)
    {
        var body = button.SceneObject.FindChild("Body")!;
        var badge = Image(body, "Badge", color.WithAlpha(0.2f), 8);
        badge.SceneObject.At(MiddleLeft, 12, 0, 36, 36);
        MakeIcon(badge.SceneObject, "Icon", picture, color, glyph, 24).At(Center, 0, 0, 24, 24);
        var label = body.FindChild("Label")!.GetComponent<TextLabel>()!;
        label.Alignment = TextAlign.MiddleLeft;
        label.SceneObject.Span(Vector2.Zero, Vector2.One, 64, 0, 16, 0);
    }
}
