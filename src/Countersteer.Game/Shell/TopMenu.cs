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

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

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

    /// <summary>Shows the profile's money and XP at once, without counting (a count on its way ends there).</summary>
    public void SetPlayerSpecsValues()
    {
        var profile = SaveLoadManager.Instance;
        if (profile == null) return;
        ShowNow(money, profile.currentPlayerMoney);
        ShowNow(xp, profile.currentPlayerXP);
    }

    private static void ShowNow(TextLabel? label, int value)
    {
        if (label == null) return;
        if (Counter(label) is { } counter) counter.ShowNow(value);
        else label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateMoney(int _money, int _step, float _delay) =>
        Counter(money)?.UpdateDigits(_money, _step > 0 ? _step : 10, _delay);

    public void UpdateXP(int _xp, int _step, float _delay) =>
        Counter(xp)?.UpdateDigits(_xp, _step > 0 ? _step : 10, _delay);

    public void UpdateLevel(int _level, int _step, float _delay) =>
        Counter(level)?.UpdateDigits(_level, _step >= 2 ? _step : 1, _delay);

    /// <summary>The money the development shop button grants a click.</summary>
    public const int ShopGrant = 1005;

    /// <summary>Adds 1005 to the player's money and saves it; the label is refreshed by whoever shows the change.
    /// Only the development option reaches it.</summary>
    public void OnClickShop()
    {
        var profile = SaveLoadManager.Instance;
        if (profile == null) return;
        profile.AddMoney(ShopGrant);
        profile.SavePlayerSpecs();
    }

    /// <summary>
    /// The bar's "+" button: opens the store, where the money offers are, over the screen in view. With the
    /// development option it grants the shop's money at once instead and counts it up on the label.
    /// </summary>
    public void OnClickPlus()
    {
        if (Development.Enabled)
        {
            OnClickShop();
            UpdateMoney(ShopGrant, 35, 0);
            return;
        }
        MenuManager.OpenMenu(Menu.STORE_MENU, SceneObject, true, false);
    }

    protected override void OnFrame()
    {
        if (level != null && LeaderboardPlace() is int place) level.Text = place.ToString(CultureInfo.InvariantCulture);
    }

    private static DigitsAnimatedChange? Counter(TextLabel? label) => label?.SceneObject.GetComponent<DigitsAnimatedChange>();

    // Until the leaderboard panel has been filled the label keeps its text.
    private static int? LeaderboardPlace() =>
        Leaderboard.TopPanelController.Instance is { playerPlace: > 0 } panel ? panel.playerPlace : null;
}
