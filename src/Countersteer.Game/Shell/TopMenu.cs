using System.Globalization;
using Countersteer.Game.Profile;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Shell;

/// <summary>The top bar above the menu screens: money, XP and leaderboard place; changes count up or down.</summary>
public sealed class TopMenu : Component
{
    public static TopMenu? Instance;

    public TextLabel? money;
    public TextLabel? xp;
    public TextLabel? level;
    public SceneObject? plusButton;
    public SceneObject? backButton;

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this) { SceneObject.Destroy(); return; }
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    /// <summary>1 shows the shop and back buttons, 2 hides both, 3 shows only the shop button; other values change nothing.</summary>
    public void SetTopMenuState(int _state)
    {
        switch (_state)
        {
            case 1: plusButton?.SetActive(true); backButton?.SetActive(true); break;
            case 2: plusButton?.SetActive(false); backButton?.SetActive(false); break;
            case 3: plusButton?.SetActive(true); backButton?.SetActive(false); break;
        }
    }

    /// <summary>Shows the profile's money and XP at once, without counting.</summary>
    public void SetPlayerSpecsValues()
    {
        var profile = SaveLoadManager.Instance;
        if (profile == null) return;
        if (money != null) money.Text = profile.currentPlayerMoney.ToString(CultureInfo.InvariantCulture);
        if (xp != null) xp.Text = profile.currentPlayerXP.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateMoney(int _money, int _step, float _delay) =>
        Counter(money)?.UpdateDigits(_money, _step > 0 ? _step : 10, _delay);

    public void UpdateXP(int _xp, int _step, float _delay) =>
        Counter(xp)?.UpdateDigits(_xp, _step > 0 ? _step : 10, _delay);

    public void UpdateLevel(int _level, int _step, float _delay) =>
        Counter(level)?.UpdateDigits(_level, _step >= 2 ? _step : 1, _delay);

    /// <summary>Adds 1005 to the player's money and saves it; the label is refreshed by whoever shows the change.</summary>
    public void OnClickShop()
    {
        var profile = SaveLoadManager.Instance;
        if (profile == null) return;
        profile.currentPlayerMoney += 1005;
        profile.SavePlayerSpecs();
    }

    protected override void OnFrame()
    {
        if (level != null && LeaderboardPlace() is int place) level.Text = place.ToString(CultureInfo.InvariantCulture);
    }

    private static DigitsAnimatedChange? Counter(TextLabel? label) => label?.SceneObject.GetComponent<DigitsAnimatedChange>();

    // Reads TopPanelController.Instance.playerPlace once the leaderboard panel is built; until then the label keeps its text.
    private static int? LeaderboardPlace() => null;
}
