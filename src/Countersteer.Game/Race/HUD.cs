using System.Globalization;
using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Race;

/// <summary>
/// The in-race heads-up display: the race clock, the time limit, the race's targets, the live drift points, the mode
/// label and its background, the pause button, and which control layout (buttons or tilt steering) is on screen.
/// It only reads the race state; the one thing it changes is pausing.
/// </summary>
public sealed class HUD : Component
{
    public static HUD? Instance;

    public SceneObject? pauseBtn;
    public Color colorRed = new(1f, 0f, 0f, 1f);
    public Color colorWhite = new(1f, 1f, 1f, 0.6f);
    public TextLabel? timerText;
    public TextLabel? countdownTimerText;
    public TextLabel? cupTimeText;
    public TextLabel? cupDriftText;
    public SceneObject? EventsPanel;
    public SceneObject? CountdownTimerObject;
    public SceneObject? DriftPointsObject;

    /// <summary>The place against the rival and the gap to it, in a mode that shows them.</summary>
    public SceneObject? StandingObject;

    /// <summary>The mode badge at the top of the race.</summary>
    public SceneObject? RaceInfoObject;
    public SceneObject? TimerObject;
    public SceneObject? ButtonsMode;
    public SceneObject? AccelMode;
    public TextLabel? RaceModeText;
    public TextLabel? driftPoints;
    public UiImage? modeBG;
    public Picture? driftBG;
    public Picture? tandemBG;
    public Picture? timeBG;
    public Picture? raceBG;
    public Vector2 inputsOutVector = new(5000, 0);
    public Vector2 inputsInVector = new(0, 0);

    /// <summary>Time left at or below which the time limit turns red, seconds.</summary>
    public const int RedSeconds = 10;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    protected override void OnStart() => SwitchInputModes(GameSettings.Instance?.accelMode ?? false);

    /// <summary>Puts the layout in use on screen and the other one aside.</summary>
    public void SwitchInputModes(bool _accelOn)
    {
        Place(ButtonsMode, _accelOn ? inputsOutVector : inputsInVector);
        Place(AccelMode, _accelOn ? inputsInVector : inputsOutVector);
    }

    private static void Place(SceneObject? layout, Vector2 position)
    {
        if (layout?.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = position;
    }

    /// <summary>Sets the mode label and the panels of the race about to start, as the rows of its mode and its kind of
    /// run lay them out.</summary>
    public void FillRaceInfo()
    {
        // A mode without a layout of its own (the boss race) takes the previous race's layout again.
        if ((RaceModes.Current.Hud ?? _lastLayout) is not { } layout) return;
        _lastLayout = layout;
        RaceInfoObject?.SetActive(true);
        var kind = RunKinds.Current;
        if (RaceModeText != null) RaceModeText.Text = kind.HudLabel ?? layout.Label;
        if (modeBG != null) modeBG.Picture = Background(layout.Background);
        DriftPointsObject?.SetActive(layout.DriftPoints);
        StandingObject?.SetActive(layout.Standing && kind.HasRival);
        EventsPanel?.SetActive(layout.Events);
        TimerObject?.SetActive(layout.Timer);
        CountdownTimerObject?.SetActive(layout.Countdown && kind.ShowsTimeLimit);
    }

    private HudLayout? _lastLayout;

    /// <summary>The results screen takes the race's place: its badge and the standing against the rival go with it
    /// (the next race's <see cref="FillRaceInfo"/> brings them back).</summary>
    public void HideRaceInfo()
    {
        RaceInfoObject?.SetActive(false);
        StandingObject?.SetActive(false);
    }

    private Picture? Background(ModeBackground background) => background switch
    {
        ModeBackground.Drift => driftBG,
        ModeBackground.Tandem => tandemBG,
        ModeBackground.Time => timeBG,
        _ => raceBG,
    };

    /// <summary>A race (or its count to the start) goes on hold when the player switches to another window, as the pause
    /// button would put it.</summary>
    private void PauseWhenTheWindowIsLeft()
    {
        if (!World.Input.FocusLost || GameInit.isInTutorial || !(RaceManager.raceIsOn || RaceManager.startMode)) return;
        if (!MenuManager.IsOpen(Menu.HUD_MENU) || MenuManager.IsOpen(Menu.PAUSE_MENU) || MenuManager.IsOpen(Menu.POSTCOMBAT_MENU)) return;
        if (World.Time.TimeScale == 0f) return;
        if (World.Trace.Enabled) World.Trace.Write("race.pause", ("reason", "focus lost"));
        OnCLickPause();
    }

    public void OnCLickPause()
    {
        MenuManager.OpenMenu(Menu.PAUSE_MENU, SceneObject, true, false);
        pauseBtn?.SetActive(false);
        World.Time.TimeScale = 0f;
        World.Audio.Paused = true;
    }

    // The figures are set every frame but formatted only when they change.
    private LabelValue<float> _timer, _cupTime;
    private LabelValue<int> _countdown, _cupDrift, _points;

    protected override void OnFrame()
    {
        PauseWhenTheWindowIsLeft();
        var c = CultureInfo.CurrentCulture;
        _timer.Show(timerText, RaceManager.raceTime, "F2", c);
        if (countdownTimerText != null)
        {
            _countdown.Show(countdownTimerText, RaceManager.countdownTime, null, c);
            countdownTimerText.Color = CountdownColor(RaceManager.countdownTime);
        }
        _cupTime.Show(cupTimeText, RaceManager.racePerfectTime, "F2", c);
        _cupDrift.Show(cupDriftText, RaceManager.raceGoldPoints, null, c);
        _points.Show(driftPoints, PointsCounter.dpInt, null, c);
    }

    public Color CountdownColor(int secondsLeft) => secondsLeft > RedSeconds ? colorWhite : colorRed;
}
