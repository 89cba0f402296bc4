using System.Numerics;
using Countersteer.Game.Replay;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Interface.Screens;

/// <summary>
/// The screens of the free cameras, on a canvas of their own above the interface: the replay's bar, one low strip at
/// the bottom of the screen (play or pause, slower, faster, the view, the run's clock, a bar to scrub along and the
/// way out), so the run is watched with nothing else over it; and photo mode's hint, a strip at the top that fades.
/// </summary>
public static class ReplayScreen
{
    public const string Name = "Replay";
    public const string Bar = "Bar";
    public const string ButtonPlay = "Bar/ButtonPlay";
    public const string ButtonSlower = "Bar/ButtonSlower";
    public const string ButtonFaster = "Bar/ButtonFaster";
    public const string ButtonView = "Bar/ButtonView";
    public const string ButtonLeave = "Bar/ButtonLeave";
    public const string Scrub = "Bar/Scrub";
    public const string PhotoHint = "PhotoHint";
    public const string ButtonPhotoBack = "PhotoHint/ButtonBack";

    /// <summary>Above the interface canvas, below the notices.</summary>
    public const int SortOrder = 5;

    public static SceneObject Build(GameWorld world)
    {
        var root = ScreenParts.OverlayCanvas(world, Name, SortOrder);

        var viewer = root.AddComponent<ReplayViewer>();
        var bar = Image(root, Bar, Style.PanelSolid.WithAlpha(0.9f), 14, takesPointer: true);
        bar.SceneObject.Place(BottomCenter, BottomCenter, new Vector2(0, 16), new Vector2(1180, 64));
        float x = 12;
        SceneObject Small(string name, string text, Action click, float w)
        {
            var b = MakeButton(bar.SceneObject, name, text, ButtonKind.Secondary, click, Style.Caption);
            b.SceneObject.At(MiddleLeft, x, 0, w, Style.SmallButtonHeight);
            x += w + 8;
            return b.SceneObject;
        }
        Small("ButtonPlay", "PLAY / PAUSE", viewer.OnClickPlay, 132);
        Small("ButtonSlower", "SLOWER", viewer.OnClickSlower, 86);
        var speed = MakeLabel(bar.SceneObject, "Speed", "1x", Style.Body, Style.Accent, bold: true, TextAlign.MiddleCenter);
        speed.SceneObject.At(MiddleLeft, x, 0, 56, 40);
        speed.Tabular = true;
        x += 64;
        Small("ButtonFaster", "FASTER", viewer.OnClickFaster, 86);
        Small("ButtonView", "CAMERA", viewer.OnClickView, 100);
        var viewName = MakeLabel(bar.SceneObject, "View", "", Style.Caption, Style.Teal, bold: true, TextAlign.MiddleCenter);
        viewName.SceneObject.At(MiddleLeft, x, 0, 100, 40);
        x += 108;
        var time = MakeLabel(bar.SceneObject, "Time", "0:00.0 / 0:00.0", Style.Body, Style.Text, bold: true, TextAlign.MiddleCenter);
        time.SceneObject.At(MiddleLeft, x, 0, 150, 40);
        time.Tabular = true;
        x += 156;
        var scrub = MakeSlider(bar.SceneObject, "Scrub", 0, 1, 0);
        scrub.SceneObject.At(MiddleLeft, x, 0, 1180 - x - 128, 40);
        var leave = MakeButton(bar.SceneObject, "ButtonLeave", "BACK", ButtonKind.Primary, viewer.OnClickLeave, Style.Caption);
        leave.SceneObject.At(MiddleRight, -12, 0, 104, Style.SmallButtonHeight);

        var photo = root.AddComponent<PhotoMode>();
        var hint = Image(root, PhotoHint, Style.PanelSolid.WithAlpha(0.85f), 12);
        hint.SceneObject.Place(TopCenter, TopCenter, new Vector2(0, -16), new Vector2(1000, 48));
        MakeLabel(hint.SceneObject, "Text", "PHOTO MODE     W A S D move   Q / E down, up   drag or arrows turn   F12 picture   Esc back",
            Style.Caption, Style.Text, bold: true, TextAlign.MiddleLeft).SceneObject.Span(Vector2.Zero, Vector2.One, 18, 0, 110, 0);
        MakeButton(hint.SceneObject, "ButtonBack", "BACK", ButtonKind.Primary, photo.Leave, Style.Caption)
            .SceneObject.At(MiddleRight, -8, 0, 90, 36);
        photo.hint = hint.SceneObject;

        viewer.bar = bar.SceneObject;
        viewer.timeText = time;
        viewer.speedText = speed;
        viewer.viewText = viewName;
        viewer.scrub = scrub;
        return root;
    }
}
