/*
 * Builds the ghost-gap strip and the practice drift card of the race HUD, and the practice and
 * replay buttons of a level card. Build runs at the end of HudScreen.Build; it makes the widgets
 * first, then hands them to GhostGapView and PracticeSession through their fields, and sets no
 * live text itself. AddPracticeButton works the same way: each button gets a component holding the
 * level item, and its click goes to that component.
 */
using System.Numerics;
using Countersteer.Game.Ghost;
using Countersteer.Game.Practice;
using Countersteer.Game.Replay;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The HUD's additions: the gap to the ghost at each checkpoint, and the free practice's drift readout.</summary>
public static class GhostPracticeHud
{
    /// <summary>
    /// These are scene object names: the two panels sit directly under the hud, and the value
    /// labels sit inside their panel.
    /// </summary>
    public const string GhostGap = "GhostGap";
    public const string GhostGapValue = "Value";
    public const string Practice = "Practice";
    public const string PracticeCurrent = "Current";
    public const string PracticeBest = "Best";

    public static void Build(SceneObject hud)
    {
        var strip = Image(hud, GhostGap, Style.PanelSolid.WithAlpha(0.85f), 12);
        strip.OutlineWidth = 1;
        strip.OutlineColor = Style.Line;
        strip.SceneObject.Place(TopCenter, TopCenter, new Vector2(0, -108), new Vector2(240, 48));
        MakeCaption(strip.SceneObject, "Caption", "Ghost", TextAlign.MiddleLeft).SceneObject.Span(Vector2.Zero, Vector2.One, 16, 0, 16, 0);
        // Caption and value both span the whole strip with 16 insets; opposite alignment lets them
        // share one row.
        var value = MakeLabel(strip.SceneObject, GhostGapValue, "", Style.Heading, Style.Text, bold: true, TextAlign.MiddleRight);
        value.Tabular = true;
        value.SceneObject.Span(Vector2.Zero, Vector2.One, 16, 0, 16, 0);
        // The view is added to the hud and not to the strip, so hiding the strip would leave the
        // view's own object active.
        var view = hud.AddComponent<GhostGapView>();
        view.strip = strip.SceneObject;
        view.value = value;
        view.ahead = Style.Positive;
        view.behind = Style.Warning;

        // Practice: the drift being driven and the track's best, in the same place (a practice has no ghost).
        var practice = Image(hud, Practice, Style.PanelSolid.WithAlpha(0.85f), 12);
        practice.OutlineWidth = 1;
        practice.OutlineColor = Style.Teal.WithAlpha(0.6f);
        practice.SceneObject.Place(TopCenter, TopCenter, new Vector2(0, -108), new Vector2(460, 72));
        MakeCaption(practice.SceneObject, "CurrentCaption", "Drift", TextAlign.MiddleLeft, Style.Teal).SceneObject.At(TopLeft, 16, -10, 150, 24);
        var current = MakeLabel(practice.SceneObject, PracticeCurrent, "", Style.Body, Style.Text, bold: true, TextAlign.MiddleRight);
        current.Tabular = true;
        // Two rows of 24 fill the 72-high card: the first runs from 10 to 34 below the top, the
        // second from 38 to 62, leaving 10 at the foot.
        current.SceneObject.At(TopRight, -16, -10, 300, 24);
        MakeCaption(practice.SceneObject, "BestCaption", "Best on this track", TextAlign.MiddleLeft, Style.Gold).SceneObject.At(TopLeft, 16, -38, 200, 24);
        var best = MakeLabel(practice.SceneObject, PracticeBest, "", Style.Body, Style.Gold, bold: true, TextAlign.MiddleRight);
        best.Tabular = true;
        best.SceneObject.At(TopRight, -16, -38, 260, 24);
        // Hidden from the start because it covers the same spot as the ghost strip; the session
        // below receives the panel.
        practice.SceneObject.SetActive(false);

        // The session gets an object of its own, so that it can be kept across scene loads
        // separately from the hud.
        var session = hud.World.CreateObject(nameof(PracticeSession));
        session.KeepAcrossSceneLoads();
        var p = session.AddComponent<PracticeSession>();
        p.panel = practice.SceneObject;
        p.currentText = current;
        p.bestText = best;
    }

    public const string ButtonPracticeOtherWay = "ButtonPracticeOtherWay";

    /// <summary>A level item's practice buttons along its bottom edge, the level's track and route free, and the same
    /// route driven the other way round; above them, the replay of the level's best run when one is kept.</summary>
    public static void AddPracticeButton(SceneObject card, Countersteer.Game.Career.LevelItemUI item)
    {
        // Offsets of 53 either side with widths of 100 leave a gap of 6, and the pair spans 206,
        // the replay button's width.
        PracticeButtonOn(card, item, PracticeButton.ObjectName, "PRACTICE", otherWay: false).At(BottomCenter, -53, 6, 100, 30);
        PracticeButtonOn(card, item, ButtonPracticeOtherWay, "OTHER WAY", otherWay: true).At(BottomCenter, 53, 6, 100, 30);
        var replay = MakeButton(card, LevelReplayButton.ObjectName, "WATCH BEST RUN", ButtonKind.Ghost, null, Style.Caption);
        replay.SceneObject.At(BottomCenter, 0, 40, 206, 28);
        var watch = replay.SceneObject.AddComponent<LevelReplayButton>();
        watch.item = item;
        replay.OnClick.Add(watch.OnClick);
    }

    /// <summary>
    /// Both directions share one click path and differ only in otherWay; the button is returned
    /// unplaced for the caller to position.
    /// </summary>
    private static SceneObject PracticeButtonOn(SceneObject card, Countersteer.Game.Career.LevelItemUI item, string name, string text, bool otherWay)
    {
        var button = MakeButton(card, name, text, ButtonKind.Ghost, null, Style.Caption);
        var practice = button.SceneObject.AddComponent<PracticeButton>();
        practice.item = item;
        practice.otherWay = otherWay;
        button.OnClick.Add(practice.OnClick);
        return button.SceneObject;
    }
}
