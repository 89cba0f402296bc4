using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Game.UiUtil;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Interface.Screens;

/// <summary>
/// The profile's notices: a canvas of its own in front of the interface canvas, so a message shows over every screen
/// (the loading screen and a race included), holding the short message strip and the component that fills it and
/// opens the pop-up when the saved profile could not be read.
/// </summary>
public static class NoticesScreen
{
    public const string Name = "Notices";
    public const string Toast = "Toast";
    public const string ToastText = "ToastText";
    public const string InfoToast = "InfoToast";
    public const string InfoToastText = "InfoToastText";

    /// <summary>In front of the interface canvas (sort order 0).</summary>
    public const int SortOrder = 10;

    public static SceneObject Build(GameWorld world)
    {
        var root = ScreenParts.OverlayCanvas(world, Name, SortOrder);

        // Bottom centre, clear of the news ticker and the race controls; it never takes the pointer.
        var toast = Image(root, Toast, Style.PanelSolid.WithAlpha(0.96f), 12);
        toast.OutlineWidth = 1;
        toast.OutlineColor = Style.Warning.WithAlpha(0.7f);
        toast.SceneObject.Place(BottomCenter, BottomCenter, new Vector2(0, 84), new Vector2(760, 56));
        var mark = Image(toast.SceneObject, "Mark", Style.Warning, 14);
        mark.SceneObject.At(MiddleLeft, 14, 0, 28, 28);
        MakeLabel(mark.SceneObject, "Glyph", "!", Style.Body, Style.Text, bold: true, TextAlign.MiddleCenter).SceneObject.Fill();
        var text = MakeLabel(toast.SceneObject, ToastText, "", Style.Body, Style.Text, bold: true);
        text.Wrap = true;
        text.SceneObject.Span(Vector2.Zero, Vector2.One, 56, 4, 16, 4);

        // A second, quieter strip at the top for what the player just did (a screenshot taken): in the top bar's empty
        // middle, between the logo and the place, where no screen puts a title; without the bar, under the HUD's badge.
        var info = Image(root, InfoToast, Style.PanelSolid.WithAlpha(0.96f), 12);
        info.OutlineWidth = 1;
        info.OutlineColor = Style.Teal.WithAlpha(0.8f);
        info.SceneObject.Place(TopCenter, TopCenter, new Vector2(0, -92), new Vector2(620, 44));
        var infoText = MakeLabel(info.SceneObject, InfoToastText, "", Style.Caption, Style.Text, bold: true, TextAlign.MiddleCenter);
        infoText.Wrap = true;
        infoText.SceneObject.Span(Vector2.Zero, Vector2.One, 12, 2, 12, 2);
        var toastComponent = root.AddComponent<Toast>();
        toastComponent.strip = info.SceneObject;
        toastComponent.text = infoText;
        (toastComponent.barPosition, toastComponent.barSize) = (new Vector2(-160, -8), new Vector2(380, 56));
        (toastComponent.freePosition, toastComponent.freeSize) = (new Vector2(0, -98), new Vector2(620, 40));

        var notices = root.AddComponent<ProfileNotices>();
        notices.toast = toast.SceneObject;
        notices.toastText = text;
        return root;
    }
}
