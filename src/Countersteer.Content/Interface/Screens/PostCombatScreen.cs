using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Game.Replay;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>
/// The screen after a race: a card with the passed panel (the cup of the grade) or the failed panel, the mode's result
/// (time, points or percentage, or place), the money and XP paid, and three ways on: garage, retry and continue
/// (which Escape presses). The top bar above it counts the rewards up.
/// </summary>
public static class PostCombatScreen
{
    public const string Name = ScreenNames.PostCombatMenu;
    public const string Root = PostCombatMenu.RootName;
    public const string PanelPassed = "Root/Passed";
    public const string PanelFailed = "Root/Failed";
    public const string ResultTime = "Root/" + PostCombatMenu.ResultTimeName;
    public const string ResultDrift = "Root/" + PostCombatMenu.ResultDriftName;
    public const string ResultRace = "Root/" + PostCombatMenu.ResultRaceName;
    public const string ButtonGarage = "Root/ButtonGarage";
    public const string ButtonRetry = "Root/ButtonRetry";
    public const string ButtonContinue = "Root/ButtonContinue";
    public const string ButtonReplay = "Root/ButtonReplay";
    public const string Targets = "Targets";
    public const string FailReason = "FailReason";
    public const string RepeatNote = "RepeatNote";

    /// <summary>The card's height; the chart beside it is as tall.</summary>
    public const float CardHeight = 530;

    private const float CardWidth = 600;

    public static void Build(SceneObject panel)
    {
        Animations.AddSlideIn(panel, new Vector2(0, -Style.InDistance));
        Dim(panel);
        // The card sits a little below the middle: the top bar takes the top of the screen.
        var card = Card(panel, CardWidth, CardHeight);
        card.SceneObject.Rect().AnchoredPosition = new Vector2(0, -30);
        var root = Node(panel, Root).At(Center, 0, -30, CardWidth, CardHeight);
        var menu = panel.AddComponent<PostCombatMenu>();
        var world = panel.World;

        // Passed: the cup and a headline; failed: a red headline with a hint.
        var passed = Node(root, "Passed").Fill();
        passed.Rect().BlocksPointer = false;
        MakeCaption(passed, "Caption", "Race complete", TextAlign.MiddleCenter, Style.Accent).SceneObject.At(TopCenter, 0, -28, 400, 20);
        var cup = Image(passed, "Cup", Color.White);
        cup.PreserveAspect = true;
        cup.Picture = Picture(world, "cup.gold");
        cup.SceneObject.At(TopCenter, 0, -48, 120, 120);
        var grade = MakeLabel(passed, "Grade", "", Style.Title, Style.Gold, bold: true, TextAlign.MiddleCenter);
        grade.SceneObject.At(TopCenter, 0, -170, 400, 44);
        menu.cupImage = cup;
        menu.metalGold = Picture(world, "cup.gold");
        menu.metalSilver = Picture(world, "cup.silver");
        menu.metalBronze = Picture(world, "cup.bronze");

        var failed = Node(root, "Failed").Fill();
        failed.Rect().BlocksPointer = false;
        MakeCaption(failed, "Caption", "No cup this time", TextAlign.MiddleCenter, Style.Warning).SceneObject.At(TopCenter, 0, -28, 400, 20);
        var cross = Image(failed, "Mark", Style.Warning.WithAlpha(0.18f), 60);
        cross.OutlineWidth = 3;
        cross.OutlineColor = Style.Warning;
        cross.SceneObject.At(TopCenter, 0, -52, 92, 92);
        MakeLabel(cross.SceneObject, "Glyph", "\u2715", 50, Style.Warning, bold: true, TextAlign.MiddleCenter).SceneObject.Fill();
        MakeLabel(failed, "Title", "RACE FAILED", Style.Title, Style.Text, bold: true, TextAlign.MiddleCenter).SceneObject.At(TopCenter, 0, -146, 400, 40);
        // Why it was lost: the time ran out, the rival finished first, short of the bronze target.
        menu.failReasonText = MakeLabel(failed, FailReason, "", Style.Body, Style.Warning, bold: true, TextAlign.MiddleCenter);
        menu.failReasonText.SceneObject.At(TopCenter, 0, -188, CardWidth - 48, 24);
        failed.SetActive(false);
        menu.PanelPassed = passed;
        menu.PanelFailed = failed;

        // The mode's result, one panel a mode, in the same place.
        var (timePanel, time) = Result(root, PostCombatMenu.ResultTimeName, "YOUR TIME", "s");
        var (driftPanel, points) = Result(root, PostCombatMenu.ResultDriftName, "DRIFT POINTS", "");
        var (racePanel, place) = Result(root, PostCombatMenu.ResultRaceName, "PLACE", "");
        menu.resultTime = time;
        menu.resultDP = points;
        menu.resultPlace = place;
        driftPanel.SetActive(false);
        racePanel.SetActive(false);

        // The race's three targets under the result, the one reached marked with its frame and a tick.
        var targets = Node(root, Targets).At(TopCenter, 0, -316, CardWidth - 64, 30);
        menu.targetsRow = targets;
        Color[] tones = [Style.Gold, Style.Silver, Style.Bronze];
        string[] names = ["GOLD", "SILVER", "BRONZE"];
        float chip = (CardWidth - 64 - 2 * 8) / 3f;
        for (int i = 0; i < 3; i++)
        {
            var back = Image(targets, names[i], tones[i].WithAlpha(0.1f), 8);
            back.SceneObject.At(MiddleLeft, i * (chip + 8), 0, chip, 30);
            // The mark under the texts: a brighter chip in a frame of the metal's colour.
            var mark = Image(back.SceneObject, "Reached", tones[i].WithAlpha(0.28f), 8);
            mark.OutlineWidth = 2;
            mark.OutlineColor = tones[i];
            mark.SceneObject.Fill();
            mark.SceneObject.SetActive(false);
            menu.targetMarks[i] = mark.SceneObject;
            MakeLabel(back.SceneObject, "Grade", names[i], Style.Caption, tones[i], bold: true).SceneObject.Span(Vector2.Zero, Vector2.One, 10, 0, 10, 0);
            var value = MakeLabel(back.SceneObject, "Value", "", Style.Caption + 1, Style.Text, bold: true, TextAlign.MiddleRight);
            value.Tabular = true;
            value.SceneObject.Span(Vector2.Zero, Vector2.One, 10, 0, 10, 0);
            menu.targetTexts[i] = value;
        }

        // The rewards: money and XP.
        var rewards = Node(root, "Rewards").At(BottomCenter, 0, 92, CardWidth - 64, 56);
        var moneyChip = Image(rewards, "Money", Style.PanelRaised, 22);
        moneyChip.SceneObject.At(MiddleLeft, 0, 0, 258, 52);
        Coin(moneyChip.SceneObject, 30).At(MiddleLeft, 12, 0, 30, 30);
        var money = MakeLabel(moneyChip.SceneObject, "Value", "0", Style.Heading, Style.Gold, bold: true, TextAlign.MiddleRight);
        money.SceneObject.Span(Vector2.Zero, Vector2.One, 52, 0, 16, 0);
        money.Tabular = true;
        MakeCaption(moneyChip.SceneObject, "Caption", "money", TextAlign.MiddleLeft).SceneObject.Span(Vector2.Zero, Vector2.One, 52, 0, 16, 0);
        var xpChip = Image(rewards, "XP", Style.PanelRaised, 22);
        xpChip.SceneObject.At(MiddleRight, 0, 0, 258, 52);
        if (Picture(world, "icon.star.teal") is { } star)
        {
            var img = Image(xpChip.SceneObject, "Star", Color.White);
            img.Picture = star;
            img.SceneObject.At(MiddleLeft, 12, 0, 30, 30);
        }
        var xp = MakeLabel(xpChip.SceneObject, "Value", "0", Style.Heading, Style.Teal, bold: true, TextAlign.MiddleRight);
        xp.SceneObject.Span(Vector2.Zero, Vector2.One, 52, 0, 16, 0);
        xp.Tabular = true;
        MakeCaption(xpChip.SceneObject, "Caption", "xp", TextAlign.MiddleLeft).SceneObject.Span(Vector2.Zero, Vector2.One, 52, 0, 16, 0);
        menu.rewardMoney = money;
        menu.rewardXP = xp;
        // Over the rewards, on a pass of a level passed before: why they are the repeat's and not the first pass's.
        var repeat = MakeCaption(root, RepeatNote, "Repeat reward: this race was passed before", TextAlign.MiddleCenter, Style.Accent);
        repeat.SceneObject.At(BottomCenter, 0, 92 + 56 + 6, CardWidth - 64, 22);
        repeat.SceneObject.SetActive(false);
        menu.repeatNote = repeat.SceneObject;

        // The ways on: garage, retry, and continue to the levels list (Escape presses it).
        const float w = 172, gap = 12;
        var garage = MakeButton(root, "ButtonGarage", "GARAGE", ButtonKind.Secondary, menu.OnClickGarage);
        garage.SceneObject.At(BottomCenter, -(w + gap), 24, w, Style.ButtonHeight);
        var retry = MakeButton(root, "ButtonRetry", "RETRY", ButtonKind.Secondary, () => RaceManager.Instance?.RetryRace());
        retry.SceneObject.At(BottomCenter, 0, 24, w, Style.ButtonHeight);
        var next = MakeButton(root, "ButtonContinue", "CONTINUE", ButtonKind.Primary, menu.OnClickContinue);
        next.SceneObject.At(BottomCenter, w + gap, 24, w, Style.ButtonHeight);
        next.SceneObject.AddComponent<BackControl>();
        // The run just driven, watched again from the trackside; shown only when there is a tape of it.
        var replay = MakeButton(root, "ButtonReplay", "WATCH REPLAY", ButtonKind.Ghost,
            () => ReplayViewer.Instance?.Watch(ReplayRecorder.LastTape), Style.Caption);
        replay.SceneObject.At(TopRight, -14, -14, 150, 36);
        replay.SceneObject.AddComponent<ReplayButton>();

        // The chart of the run beside the card; the card moves aside for it.
        DriftChartCard.Build(panel, card.SceneObject.Rect(), root.Rect());

        var view = panel.AddComponent<PostCombatView>();
        view.menu = menu;
        view.grade = grade;
        view.driftCaption = driftPanel.FindChild("Caption")?.GetComponent<TextLabel>();
        view.timeCaption = timePanel.FindChild("Caption")?.GetComponent<TextLabel>();
        view.driftUnit = driftPanel.FindChild("Unit")?.GetComponent<TextLabel>();
    }

    private static (SceneObject Panel, TextLabel Value) Result(SceneObject root, string name, string caption, string unit)
    {
        var p = Node(root, name).At(TopCenter, 0, -220, CardWidth - 64, 90);
        var back = Image(p, "Back", Style.PanelDeep.WithAlpha(0.7f), 14);
        back.SceneObject.Fill();
        MakeCaption(p, "Caption", caption, TextAlign.MiddleCenter).SceneObject.At(TopCenter, 0, -10, 400, 20);
        var value = MakeLabel(p, "Value", "0", Style.Display, Style.Text, bold: true, TextAlign.MiddleCenter);
        value.SceneObject.At(BottomCenter, 0, 6, 400, 66);
        value.Tabular = true;
        value.Shadow = true;
        var unitLabel = MakeLabel(p, "Unit", unit, Style.Heading, Style.TextMuted, bold: true, TextAlign.MiddleLeft);
        unitLabel.SceneObject.Place(BottomCenter, BottomLeft, new Vector2(150, 14), new Vector2(60, 40));
        var follow = p.AddComponent<UnitBesideFigure>();
        follow.figure = value;
        follow.unit = unitLabel;
        return (p, value);
    }
}

/// <summary>
/// What the post-race card says around the figures: the grade's name in its metal's colour, and whether the points
/// panel holds drift points or the tandem percentage.
/// </summary>
public sealed class PostCombatView : Component
{
    public PostCombatMenu? menu;
    public TextLabel? grade;
    public TextLabel? driftCaption;
    public TextLabel? driftUnit;
    public TextLabel? timeCaption;

    protected override void OnLateFrame()
    {
        if (grade != null)
        {
            string metal = RaceManager.currentRaceMetal;
            grade.Text = metal switch
            {
                RaceGrading.Gold => "GOLD",
                RaceGrading.Silver => "SILVER",
                RaceGrading.Bronze => "BRONZE",
                _ => "",
            };
            grade.Color = metal switch
            {
                RaceGrading.Silver => Style.Silver,
                RaceGrading.Bronze => Style.Bronze,
                _ => Style.Gold,
            };
        }
        // The targets are listed under the result, so its caption only names it.
        bool percent = RaceModes.Current.PointsArePercent;
        if (driftCaption != null) driftCaption.Text = percent ? "TANDEM" : "DRIFT POINTS";
        // A run stopped by the time limit never finished: its time is the time driven, not a finish time.
        if (timeCaption != null) timeCaption.Text = menu is { Shown.TimedOut: true } ? "TIME DRIVEN" : "YOUR TIME";
        if (driftUnit != null) driftUnit.Text = percent ? "%" : "";
    }
}

/// <summary>Keeps a result's unit just after its centred figure, however wide the figure is.</summary>
public sealed class UnitBesideFigure : Component
{
    public TextLabel? figure;
    public TextLabel? unit;

    /// <summary>Room between the figure's last digit and the unit.</summary>
    public const float Gap = 8;

    protected override void OnLateFrame()
    {
        if (figure == null || unit == null) return;
        var rect = unit.SceneObject.Rect();
        rect.AnchoredPosition = new Vector2(figure.MeasuredWidth / 2 + Gap, rect.AnchoredPosition.Y);
    }
}
