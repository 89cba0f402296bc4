using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Interface.Screens;

/// <summary>
/// The race interface at the back of the canvas: the mode strip at the top, the race clock or the drift points at the
/// top left, the time limit at the top right, the events feed under the points, and the driving controls, pause
/// button, dashboard and start intro of <see cref="Race.HudControls"/>.
/// </summary>
public static class HudScreen
{
    public const string Name = ScreenNames.HUD;
    public const string RaceInfo = "RaceInfo";
    public const string ButtonsMode = Race.HudControls.ButtonsModeName;
    public const string AccelMode = Race.HudControls.AccelModeName;
    public const string PauseButton = Race.HudControls.PauseButtonName;
    public const string Dashboard = Race.HudControls.DashboardName;
    public const string StartIntro = Race.HudControls.StartIntroName;

    public const string SkipButton = "SkipButton";

    /// <summary>The race manager's timer panel: the clock and the time limit are in it.</summary>
    public const string Timer = "Timer";
    public const string Clock = "Timer/Clock";
    public const string CountdownTimer = "Timer/CountdownTimer";

    /// <summary>The race manager's drift-points panel.</summary>
    public const string DriftPoints = "DriftPoints";
    public const string Standing = "Standing";
    public const string Points = "DriftPoints/Points";

    /// <summary>The events feed's panel and, in it, the container its pop-ups are made under.</summary>
    public const string Events = "Events";
    public const string EventsLayout = "Events/Layout";

    public const string ModeBadge = "RaceInfo/Mode";
    public const string ModeText = "RaceInfo/Mode/Label";

    /// <summary>The feed's container is drawn this much larger than its own units, so each push of 18 clears a pop-up.</summary>
    public const float EventsScale = 2.5f;

    /// <summary>How far below the top of the screen the feed's newest pop-up stands on, and a pop-up's height in
    /// the container's units.</summary>
    private const float FeedFoot = 330, PopupHeight = 15;

    /// <summary>The top corners' read-out cards, with and without a target line.</summary>
    private const float ReadoutHeight = 112, ShortReadoutHeight = 84;

    /// <summary>
    /// The rows of the feed that fit between its foot and the cards at the top left (with a little room to spare):
    /// a pop-up past them takes the oldest away, so the feed never covers the points, the clock or the place.
    /// </summary>
    public static int FeedRows =>
        1 + (int)((FeedFoot - PopupHeight * EventsScale - (Style.Margin + ReadoutHeight + 8)) / (EventBehaviour.Step * EventsScale));

    public static void Build(SceneObject panel)
    {
        var hud = panel.AddComponent<HUD>();
        hud.colorWhite = new Color(1f, 1f, 1f, 0.6f);

        // The mode strip at the top; its opening animation drops it in.
        var info = Node(panel, RaceInfo);
        info.Place(TopCenter, TopCenter, new Vector2(0, -Style.Margin), new Vector2(288, 72));
        Animations.AddShowRaceInfo(panel, RaceInfo, new Vector2(0, -Style.Margin));
        // Unseen until that animation shows it: the tutorial opens the HUD without it, and has no mode to show.
        info.Rect().Alpha = 0f;
        var badge = Image(info, "Mode", Color.White, 0);
        badge.SceneObject.Fill();
        badge.PreserveAspect = false;
        var mode = MakeLabel(badge.SceneObject, "Label", "", Style.Heading, Style.Text, bold: true, TextAlign.MiddleCenter);
        mode.SceneObject.Span(Vector2.Zero, Vector2.One, 72, 0, 12, 0);
        mode.Shadow = true;
        hud.modeBG = badge;
        hud.RaceInfoObject = info;
        hud.RaceModeText = mode;
        var world = panel.World;
        hud.driftBG = Picture(world, "banner.drift");
        hud.tandemBG = Picture(world, "banner.tandem");
        hud.timeBG = Picture(world, "banner.time");
        hud.raceBG = Picture(world, "banner.race");

        // The timer panel: the race clock with the par time at the top left, the time limit at the top right.
        var timer = Node(panel, Timer).Fill();
        timer.Rect().BlocksPointer = false;
        var (clock, clockText, par) = Readout(timer, "Clock", "TIME", "GOLD", TopLeft, Style.Margin, -Style.Margin, 232);
        hud.TimerObject = clock;
        hud.timerText = clockText;
        hud.cupTimeText = par;
        var (countdown, left, _) = Readout(timer, "CountdownTimer", "TIME LEFT", null, TopRight, -Style.Margin - 72, -Style.Margin, 156);
        left.Alignment = TextAlign.MiddleRight;
        hud.CountdownTimerObject = countdown;
        hud.countdownTimerText = left;

        // In a race against the rival the same corner shows the place and the gap to the rival.
        var (standingBox, placeText, gapText) = Readout(panel, Standing, "PLACE", "GAP", TopLeft, Style.Margin, -Style.Margin, 232);
        placeText.Color = Style.Accent;
        var standing = standingBox.AddComponent<RaceStanding>();
        standing.placeText = placeText;
        standing.gapText = gapText;
        placeText.Text = "1ST";
        gapText!.Text = "";
        standingBox.FindChild("Target/Cup")?.SetActive(false);
        hud.StandingObject = standingBox;
        standingBox.SetActive(false);

        // The drift-points panel: the live points with the gold target, at the top left.
        var points = Node(panel, DriftPoints).Fill();
        points.Rect().BlocksPointer = false;
        var (pointsBox, pointsText, gold) = Readout(points, "Points", "DRIFT POINTS", "GOLD", TopLeft, Style.Margin, -Style.Margin, 232);
        pointsText.Color = Style.Accent;
        hud.DriftPointsObject = pointsBox;
        hud.driftPoints = pointsText;
        hud.cupDriftText = gold;
        // The practice ground has no gold target: the card drops its target line there rather than read "GOLD 0".
        pointsBox.AddComponent<GoldTargetSwitch>().line = pointsBox.FindChild("Target");

        // In a tandem the same corner shows the tandem score as the results will grade it, so a driver sees how
        // close is close enough; the other modes hide it.
        var (tandemBox, tandemText, tandemGold) = Readout(points, "Tandem", "TANDEM", "GOLD", TopLeft, Style.Margin, -Style.Margin, 232);
        tandemText.Color = Color.From255(176, 132, 245);
        tandemGold!.Text = "90 %";
        var meter = tandemBox.AddComponent<TandemMeterView>();
        meter.value = tandemText;
        tandemBox.SetActive(false);
        points.AddComponent<TandemMeterSwitch>().meter = tandemBox;

        // The events feed under the points: newer pop-ups at the bottom, older ones pushed up.
        var events = Node(panel, Events).Fill();
        events.Rect().BlocksPointer = false;
        var layout = Node(events, "Layout").Place(TopLeft, BottomLeft, new Vector2(Style.Margin, -FeedFoot), new Vector2(110, 16));
        layout.Transform.LocalScale = new Vector3(EventsScale, EventsScale, 1f);
        hud.EventsPanel = events;
        var feed = panel.AddComponent<RaceEvents>();
        feed.m_eventsLayout = layout.Transform;
        feed.maxRows = FeedRows;
        feed.m_baloonEvent = EventPopup("BaloonEvent", "BALLOON", Style.Teal);
        feed.m_clipping2Event = EventPopup("Clipping2Event", "CLIPPING", Style.Accent);
        feed.m_angleEvent = EventPopup("AngleEvent", "ANGLE STREAK", Style.Gold);
        feed.m_overtakeEvent = EventPopup("OvertakeEvent", "OVERTAKE", Style.Warning);
        feed.m_collisionEvent = EventPopup("CollisionEvent", "COLLISION", Style.Warning);
        feed.m_gapEvent = EventPopup("GapEvent", "GAP", Style.Positive);
        feed.m_resetEvent = EventPopup("ResetEvent", "RESET", Style.Warning);
        feed.m_rivalFinishedEvent = EventPopup("RivalFinishedEvent", "RIVAL FINISHED", Style.Warning);

        // Both on-screen control layouts, the pause button and the dashboard.
        var parts = Race.HudControls.Build(panel);
        hud.ButtonsMode = parts.ButtonsMode;
        hud.AccelMode = parts.AccelMode;
        hud.pauseBtn = parts.PauseButton;

        // The gap to the ghost of the best run, under the mode strip; the free practice's drift readout.
        GhostPracticeHud.Build(panel);
    }

    /// <summary>A read-out card: a caption, a large figure and, when asked, a target line under it.</summary>
    private static (SceneObject Box, TextLabel Figure, TextLabel? Target) Readout(SceneObject parent, string name, string caption,
        string? target, Vector2 anchor, float x, float y, float width)
    {
        float height = target == null ? ShortReadoutHeight : ReadoutHeight;
        var box = Node(parent, name).At(anchor, x, y, width, height);
        var back = MakePanel(box, "Back", Style.Panel, 14);
        back.SceneObject.Fill();
        back.RaycastTarget = false;
        bool right = anchor.X > 0.5f;
        var align = right ? TextAlign.MiddleRight : TextAlign.MiddleLeft;
        MakeCaption(box, "Caption", caption, align).SceneObject.Span(new Vector2(0, 1), Vector2.One, 16, -30, 16, 8);
        var figure = MakeLabel(box, "Value", "0", 44, Style.Text, bold: true, align);
        figure.SceneObject.Span(new Vector2(0, 1), Vector2.One, 16, -82, 16, 28);
        figure.Tabular = true;
        figure.Shadow = true;
        TextLabel? goal = null;
        if (target != null)
        {
            var line = Node(box, "Target").Span(Vector2.Zero, new Vector2(1, 0), 16, 8, 16, -30);
            var cup = Image(line, "Cup", Style.Gold, 5);
            cup.SceneObject.At(MiddleLeft, 0, 0, 10, 10);
            MakeCaption(line, "Caption", target, TextAlign.MiddleLeft, Style.Gold).SceneObject.Span(Vector2.Zero, Vector2.One, 18, 0, 0, 0);
            goal = MakeLabel(line, "Value", "0", Style.Body, Style.Text, bold: true, TextAlign.MiddleRight);
            goal.SceneObject.Fill();
            goal.Tabular = true;
        }
        return (box, figure, goal);
    }

    /// <summary>
    /// A pop-up of the feed: a pill with the event's name and its points ("Root/TextPoints"), which pops in and, in its
    /// "Out" state, slides aside and fades. Sized in the feed container's units (see <see cref="EventsScale"/>).
    /// </summary>
    private static Template EventPopup(string name, string title, Color colour) => new(name, root =>
    {
        root.AddComponent<UiRect>();
        root.Place(BottomLeft, BottomLeft, Vector2.Zero, new Vector2(110, PopupHeight));
        root.Rect().BlocksPointer = false;
        root.AddComponent<EventBehaviour>();
        var body = Node(root, "Root").Fill();
        var pill = Image(body, "Pill", Style.Panel, 12);
        pill.SceneObject.Fill();
        pill.OutlineWidth = 1.5f;
        pill.OutlineColor = colour.WithAlpha(0.8f);
        var stripe = Image(body, "Stripe", colour, 4);
        stripe.SceneObject.Span(Vector2.Zero, new Vector2(0, 1), 1.5f, 2.5f, -3.5f, 2.5f);
        MakeLabel(body, "Title", title, Style.Caption, Style.TextMuted, bold: true, TextAlign.MiddleLeft).SceneObject.Span(Vector2.Zero, Vector2.One, 7, 0, 40, 0);
        var points = MakeLabel(body, "TextPoints", "", Style.Heading, colour, bold: true, TextAlign.MiddleRight);
        points.SceneObject.Span(Vector2.Zero, Vector2.One, 40, 0, 6, 0);
        points.Tabular = true;
        points.Shadow = true;

        var animator = body.AddComponent<Animator>();
        const float pop = 0.22f;
        animator.AddState(new AnimationState("In", pop)
            .With(Platform.Media.Tracks.Float("", (o, v) => o.Rect().Alpha = v).Key(0, 0).Key(pop, 1, Ease.OutCubic))
            .With(Platform.Media.Tracks.Vector2("", (o, v) => o.Rect().AnchoredPosition = v).Key(0, new Vector2(-10, 0)).Key(pop, Vector2.Zero, Ease.OutBack)));
        animator.AddState(new AnimationState("Out", EventBehaviour.OutSeconds)
            .With(Platform.Media.Tracks.Float("", (o, v) => o.Rect().Alpha = v).Key(0, 1).Key(0.6f, 1).Key(EventBehaviour.OutSeconds, 0, Ease.InCubic))
            .With(Platform.Media.Tracks.Vector2("", (o, v) => o.Rect().AnchoredPosition = v).Key(0.6f, Vector2.Zero).Key(EventBehaviour.OutSeconds, new Vector2(-24, 0), Ease.InCubic)));
        animator.DefaultState = "In";
        animator.Play("In");
    });
}

/// <summary>The tandem score as a percentage of the gold target, clamped as the results grade it.</summary>
public sealed class TandemMeterView : Component
{
    public TextLabel? value;

    protected override void OnLateFrame()
    {
        if (value == null) return;
        int percent = RaceGrading.TandemPercentage(PointsCounter.tandemPoints, RaceManager.raceGoldPoints);
        _percent.Show(value, percent, null, System.Globalization.CultureInfo.CurrentCulture, suffix: " %");
    }

    private LabelValue<int> _percent;
}

/// <summary>Shows the drift-points card's gold line only while the race has a target, the card one line shorter without it.</summary>
public sealed class GoldTargetSwitch : Component
{
    public SceneObject? line;

    private const float LineHeight = 28;

    protected override void OnLateFrame()
    {
        bool target = RaceManager.raceGoldPoints > 0;
        if (line == null || line.ActiveSelf == target) return;
        line.SetActive(target);
        var rect = SceneObject.Rect();
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, rect.SizeDelta.Y + (target ? LineHeight : -LineHeight));
    }
}

/// <summary>Shows the tandem meter in a tandem only.</summary>
public sealed class TandemMeterSwitch : Component
{
    public SceneObject? meter;

    protected override void OnLateFrame()
    {
        bool tandem = RaceModes.Current.Scoring.Tandem;
        if (meter != null && meter.ActiveSelf != tandem) meter.SetActive(tandem);
    }
}
