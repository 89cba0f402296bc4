using System.Globalization;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Career;

/// <summary>One level of the levels list: pictures, number, mode, name, the three money rewards and its state; a click starts the race.</summary>
public sealed class LevelItemUI : Component
{
    public UiImage? levelSprite;
    public UiImage? configSprite;
    public TextLabel? levelId;
    public TextLabel? levelMode;
    public TextLabel? levelName;
    public TextLabel? reward1;
    public TextLabel? reward2;
    public TextLabel? reward3;
    public SceneObject? passedPanel;
    public SceneObject? rewardsPanel;
    public SceneObject? lockPanel;
    public Level? m_level;

    /// <summary>On the passed panel: the best cup won, its name, and the line under it.</summary>
    public UiImage? bestCup;
    public TextLabel? bestCupText;
    public TextLabel? bestCupLine;
    public Picture? metalGold;
    public Picture? metalSilver;
    public Picture? metalBronze;

    public const string PassedText = "PASSED";
    public const string AgainLine = "Race again for a better cup";
    public const string TopLine = "The best cup is yours";
    public UISounds? uiSounds;

    protected override void OnStart() => uiSounds = UISounds.Instance;

    public void SetData(int id, Level? level)
    {
        m_level = level;
        if (level == null) return;
        if (levelSprite != null) levelSprite.Picture = level.sprite;
        if (configSprite != null) configSprite.Picture = level.configSprite;
        SetText(levelId, id + 1);
        if (levelMode != null) levelMode.Text = RaceModes.Of(level.preCombatMode).Name;
        if (levelName != null) levelName.Text = level.bossName;
        SetText(reward1, level.rewardMoney_1);
        SetText(reward2, level.rewardMoney_2);
        SetText(reward3, level.rewardMoney_3);
        passedPanel?.SetActive(!level.locked && level.passed);
        rewardsPanel?.SetActive(!level.passed && !level.locked);
        lockPanel?.SetActive(level.locked);
        ShowBestCup(BestCups.BestOf(World, level.raceId));
    }

    /// <summary>A passed level shows the best cup won in it; one passed before the cups were kept says only PASSED.</summary>
    private void ShowBestCup(string? metal)
    {
        var picture = metal switch
        {
            RaceGrading.Gold => metalGold,
            RaceGrading.Silver => metalSilver,
            RaceGrading.Bronze => metalBronze,
            _ => null,
        };
        if (bestCup != null)
        {
            bestCup.Picture = picture;
            bestCup.SceneObject.SetActive(picture != null);
        }
        if (bestCupText != null) bestCupText.Text = metal == null ? PassedText : metal.ToUpperInvariant();
        if (bestCupLine != null) bestCupLine.Text = metal == RaceGrading.Gold ? TopLine : AgainLine;
    }

    private static void SetText(TextLabel? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick()
    {
        // Falls back to the shared instance when the field is still null, as it is before OnStart.
        // Both sounds play even if the level is locked.
        var sounds = uiSounds ?? UISounds.Instance;
        sounds?.PlayButtonSound(4);
        sounds?.PlayButtonSound(2);
        // Reads the record's flag at click time, not the panel shown by SetData, so a level
        // unlocked since then can be started.
        if (m_level == null || m_level.locked) return;
        MenuManager.OpenMenu(Menu.LOADING_SCREEN_MENU, SceneObject, true, false);
        // The race manager's one way of starting a catalogue level: its values, then its scene and configuration.
        RaceManager.Instance?.StartLevel(m_level);
    }
}
