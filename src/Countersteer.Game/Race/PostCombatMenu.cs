using System.Globalization;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Race;

/// <summary>
/// The results screen after a race: the passed or failed panel, the mode's result (time, points or place), the money
/// and XP paid with the top bar counting them up, the cup of the grade, and the ways on: garage, continue, retry.
/// It shows the result record the race flow hands it.
/// </summary>
public sealed class PostCombatMenu : Component
{
    public static PostCombatMenu? Instance;

    public TextLabel? resultTime;
    public TextLabel? resultDP;
    public TextLabel? resultPlace;
    public TextLabel? rewardMoney;
    public TextLabel? rewardXP;
    public SceneObject? PanelPassed;
    public SceneObject? PanelFailed;
    public SceneObject? pauseBtn;
    public UiImage? cupImage;
    public Picture? metalGold;
    public Picture? metalSilver;
    public Picture? metalBronze;
    public SceneObject? PanelTime;
    public SceneObject? PanelDrift;
    public SceneObject? PanelRace;
    public SceneObject? panelDP;
    public SceneObject? panelTimer;
    public SceneObject? panelDashboard;
    public UISounds? uiSounds;

    /// <summary>Beside the rewards: says a pass paid the repeat's lower rewards, the level having been passed before.</summary>
    public SceneObject? repeatNote;

    /// <summary>The result the screen shows now.</summary>
    public RaceResult Shown { get; private set; }

    /// <summary>On the failed panel: why the race was lost.</summary>
    public TextLabel? failReasonText;

    /// <summary>The race's three targets, gold to bronze, the one reached marked; the row hides for a race with none.</summary>
    public SceneObject? targetsRow;
    public TextLabel?[] targetTexts = new TextLabel?[3];
    public SceneObject?[] targetMarks = new SceneObject?[3];

    public const string RootName = "Root";
    public const string ResultTimeName = "ResultTime";
    public const string ResultDriftName = "ResultDrift";
    public const string ResultRaceName = "ResultRace";

    /// <summary>The menu scene both ways out of the results go through.</summary>
    public const int MenuScene = 2;

    private bool _leaving;

    protected override void OnCreate()
    {
        // Registered at creation as well, so results shown before the screen's first frame find it.
        if (Instance == null) Instance = this;
        FindResultPanels();
    }

    protected override void OnStart()
    {
        uiSounds = UISounds.Instance;
        if (!KeepSingleInstance(ref Instance)) return;
        FindResultPanels();
    }

    private void FindResultPanels()
    {
        var root = SceneObject.FindChild(RootName);
        if (root == null) return;
        PanelTime ??= root.FindChild(ResultTimeName);
        PanelDrift ??= root.FindChild(ResultDriftName);
        PanelRace ??= root.FindChild(ResultRaceName);
    }

    /// <summary>Shows the passed results the class-wide race state holds.</summary>
    public void ShowPostCombatPassed() => Show(RaceGrading.FromRaceState(passed: true));

    /// <summary>Shows a passed result.</summary>
    public void ShowPostCombatPassed(in RaceResult result) => Show(result with { Passed = true });

    /// <summary>Shows the failed results the class-wide race state holds.</summary>
    public void ShowPostCombatFailed() => Show(RaceGrading.FromRaceState(passed: false));

    /// <summary>Shows a failed result.</summary>
    public void ShowPostCombatFailed(in RaceResult result) => Show(result with { Passed = false });

    /// <summary>
    /// Fills the screen from a result: the passed or failed panel, the result's own panel and figure, the rewards, on
    /// a pass the cup of the grade (a failure leaves the last one), and the top bar counting the rewards up.
    /// </summary>
    public void Show(in RaceResult result)
    {
        bool passed = result.Passed;
        Shown = result;
        pauseBtn?.SetActive(false);
        TopMenu.Instance?.SetTopMenuState(2);
        if (passed) HideRacePanels();
        MenuManager.OpenMenu(Menu.TOP_MENU, SceneObject, true, passed);
        if (!passed) HideRacePanels();
        PanelPassed?.SetActive(passed);
        PanelFailed?.SetActive(!passed);
        ShowResult(result);
        ShowRewards(result);
        ShowTargets(passed ? RaceGrading.TargetIndex(result.Metal) : -1);
        if (failReasonText != null) failReasonText.Text = result.Reason;
        if (passed)
        {
            var cup = result.Metal switch
            {
                RaceGrading.Gold => metalGold,
                RaceGrading.Silver => metalSilver,
                RaceGrading.Bronze => metalBronze,
                _ => null,
            };
            if (cupImage != null && cup != null) cupImage.Picture = cup;
            TopMenu.Instance?.UpdateMoney(result.Money, 50, 3f);
            TopMenu.Instance?.UpdateXP(result.Xp, 1, 2f);
        }
        else
        {
            TopMenu.Instance?.UpdateMoney(result.Money, 10, 2f);
        }
        Sounds()?.PlayButtonSound(passed ? 6 : 7);
    }

    private UISounds? Sounds() => uiSounds ??= UISounds.Instance;

    private void HideRacePanels()
    {
        panelDP?.SetActive(false);
        panelTimer?.SetActive(false);
        panelDashboard?.SetActive(false);
        HUD.Instance?.HideRaceInfo();
    }

    private void ShowOnly(SceneObject? panel)
    {
        PanelTime?.SetActive(panel == PanelTime);
        PanelDrift?.SetActive(panel == PanelDrift);
        PanelRace?.SetActive(panel == PanelRace);
    }

    private void ShowResult(in RaceResult result)
    {
        switch (result.Panel)
        {
            case ResultPanel.Time:
                ShowOnly(PanelTime);
                if (resultTime != null) resultTime.Text = result.TimeResult.ToString("F2", CultureInfo.CurrentCulture);
                break;
            case ResultPanel.Points:
                ShowOnly(PanelDrift);
                if (resultDP != null) resultDP.Text = result.DriftPoints.ToString(CultureInfo.InvariantCulture);
                break;
            case ResultPanel.Place:
                ShowOnly(PanelRace);
                // A race run out of time decides no place: its panel says so rather than showing an earlier race's place.
                if (resultPlace != null) resultPlace.Text = result.PlaceUndecided ? "-" : result.Place.ToString(CultureInfo.InvariantCulture);
                break;
        }
    }

    /// <summary>The targets of the race just run (its mode's, from the race state), <paramref name="reached"/> marked.</summary>
    private void ShowTargets(int reached)
    {
        var targets = RaceGrading.Targets(RaceModes.Current.Grading, RaceManager.racePerfectTime, RaceManager.raceGoldPoints,
            RaceManager.raceSilverPoints, RaceManager.raceBronzePoints);
        targetsRow?.SetActive(targets.Length > 0);
        for (int i = 0; i < targetTexts.Length; i++)
        {
            if (targetTexts[i] is { } text) text.Text = i < targets.Length ? targets[i] : "";
            targetMarks[i]?.SetActive(i == reached);
        }
    }

    private void ShowRewards(in RaceResult result)
    {
        if (rewardMoney != null) rewardMoney.Text = result.Money.ToString(CultureInfo.InvariantCulture);
        if (rewardXP != null) rewardXP.Text = result.Xp.ToString(CultureInfo.InvariantCulture);
        repeatNote?.SetActive(result.Passed && result.Repeat);
    }

    public void OnClickGarage()
    {
        MenuManager.OpenMenu(Menu.LOADING_SCREEN_MENU, SceneObject, false, false);
        MenuManager.OpenMenu(Menu.GARAGE_MENU, SceneObject, false, false);
        MenuManager.CloseMenu(Menu.HUD_MENU);
        TopMenu.Instance?.SetTopMenuState(1);
        Leave();
    }

    public void OnClickContinue()
    {
        OpenLevelsOfSelectedChapter();
        MenuManager.OpenMenu(Menu.LOADING_SCREEN_MENU, SceneObject, false, false);
        MenuManager.OpenMenu(Menu.RACES_MENU, SceneObject, false, false);
        MenuManager.OpenMenu(Menu.TOP_MENU, SceneObject, false, false);
        MenuManager.CloseMenu(Menu.HUD_MENU);
        TopMenu.Instance?.SetTopMenuState(1);
        Leave();
    }

    /// <summary>
    /// The continue control's hook into the career map: the chapters map reopens the levels list of the chapter the
    /// race was chosen from (its OpenLevelsMenu with its currentSelectedChapter). Until the map provides it, the levels
    /// list opens as it was left.
    /// </summary>
    public static Action? OpenLevelsOfSelectedChapterHook;

    private static void OpenLevelsOfSelectedChapter() => OpenLevelsOfSelectedChapterHook?.Invoke();

    private void Leave()
    {
        _leaving = true;
        World.LoadScene(MenuScene);
    }

    protected override void OnSceneLoaded(int sceneIndex)
    {
        if (sceneIndex != MenuScene) return;
        if (!_leaving) return;
        _leaving = false;
        MenuManager.OpenMenu(Menu.TOP_MENU, SceneObject, false, false);
        MenuManager.CloseMenu(Menu.LOADING_SCREEN_MENU);
    }
}
