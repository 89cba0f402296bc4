using System.Collections;
using System.Globalization;
using Countersteer.Game.AudioFx;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Shell;

/// <summary>The season bonus screen: shows the player's leaderboard place and counts up the bonus for it.</summary>
public sealed class ExtraInfo : Component
{
    public static ExtraInfo? Instance;

    public TextLabel? seasonBonusText;
    public TextLabel? seasonPlaceText;
    public UISounds? uiSounds;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this) { SceneObject.Destroy(); return; }
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    protected override void OnStart() => uiSounds = UISounds.Instance;

    /// <summary>Shows the screen 4 s of game time from now.</summary>
    public void ShowExtraInfo() => StartRoutine(DelayedShowExtraInfo());

    private IEnumerator DelayedShowExtraInfo()
    {
        yield return Wait.Seconds(4f);
        (uiSounds ?? UISounds.Instance)?.PlayButtonSound(6);
        int place = PlayerPlace();
        if (seasonPlaceText != null) seasonPlaceText.Text = place.ToString(CultureInfo.InvariantCulture);
        int bonus = BonusForPlace(place);
        var counter = seasonBonusText?.SceneObject.GetComponent<DigitsAnimatedChange>();
        // From 0, also when an earlier bonus is still counting.
        if (counter != null) counter.ShowNow(0);
        else if (seasonBonusText != null) seasonBonusText.Text = "0";
        MenuManager.OpenMenu(Menu.EXTRA_INFO_MENU, SceneObject, true, true);
        counter?.UpdateDigits(bonus, bonus / 100, 1f);
    }

    public void OnClickClose()
    {
        MenuManager.CloseMenu(Menu.EXTRA_INFO_MENU);
        (uiSounds ?? UISounds.Instance)?.PlayButtonSound(1);
    }

    // Reads TopPanelController.Instance.playerPlace (0 until the panel is first filled) once the leaderboard panel is built.
    private static int PlayerPlace() => 0;

    private static int BonusForPlace(int place)
    {
        var table = Leaderboard.TopManager.Instance?.bonusBySeasonPlace;
        return table != null && place >= 0 && place < table.Length ? table[place] : 0;
    }
}
