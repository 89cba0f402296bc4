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

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    protected override void OnStart() => uiSounds = UISounds.Instance;

    /// <summary>The season the last bonus was paid for in this run, so one season start pays once.</summary>
    private int? paidSeason;

    /// <summary>
    /// A new season has started: the bonus for the player's leaderboard place is paid into the profile's money and
    /// saved at once, and the screen shows that place and counts the bonus up 4 s of game time from now, with the
    /// top bar counting it in.
    /// </summary>
    public void ShowExtraInfo()
    {
        int place = PlayerPlace();
        int bonus = BonusForPlace(place);
        var profile = Profile.SaveLoadManager.Instance;
        int season = profile?.currentSeason ?? 0;
        // This season's start has been shown and paid already.
        if (paidSeason == season) return;
        paidSeason = season;
        if (profile != null && bonus > 0)
        {
            profile.AddMoney(bonus);
            profile.SavePlayerSpecs();
        }
        StartRoutine(DelayedShowExtraInfo(place, bonus));
    }

    private IEnumerator DelayedShowExtraInfo(int place, int bonus)
    {
        yield return Wait.Seconds(4f);
        (uiSounds ?? UISounds.Instance)?.PlayButtonSound(6);
        if (seasonPlaceText != null) seasonPlaceText.Text = place.ToString(CultureInfo.InvariantCulture);
        var counter = seasonBonusText?.SceneObject.GetComponent<DigitsAnimatedChange>();
        // From 0, also when an earlier bonus is still counting.
        if (counter != null) counter.ShowNow(0);
        else if (seasonBonusText != null) seasonBonusText.Text = "0";
        MenuManager.OpenMenu(Menu.EXTRA_INFO_MENU, SceneObject, true, true);
        counter?.UpdateDigits(bonus, bonus / 100, 1f);
        if (bonus > 0) TopMenu.Instance?.UpdateMoney(bonus, Math.Max(1, bonus / 100), 1f);
    }

    public void OnClickClose()
    {
        MenuManager.CloseMenu(Menu.EXTRA_INFO_MENU);
        (uiSounds ?? UISounds.Instance)?.PlayButtonSound(1);
    }

    /// <summary>The player's place on the leaderboard, from 1; 0 until the panel has been filled.</summary>
    private static int PlayerPlace() => Leaderboard.TopPanelController.Instance?.playerPlace ?? 0;

    private static int BonusForPlace(int place)
    {
        var table = Leaderboard.TopManager.Instance?.bonusBySeasonPlace;
        return table != null && place >= 0 && place < table.Length ? table[place] : 0;
    }
}
