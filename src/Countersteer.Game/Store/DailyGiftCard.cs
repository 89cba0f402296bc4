using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Store;

/// <summary>On a money offer's card: takes the daily gift on a click, and says whether it is there or when it comes back.</summary>
public sealed class DailyGiftCard : Component
{
    public const string Ready = "GET";
    public const string Taken = "TAKEN TODAY";
    public const string ReadyLine = "Daily gift: once a day";

    public int offer;
    public int money;
    public Button? button;
    public TextLabel? buttonLabel;
    public TextLabel? waitText;

    // The wait last shown, in whole minutes (-1 before the first frame), so the texts change only when it does.
    private long _shownMinutes = -1;

    public void OnClickGet()
    {
        var gifts = DailyGifts.Instance;
        var grant = GetComponent<StoreItemUI>();
        if (gifts == null || grant == null) return;
        gifts.Take(offer, grant, money);
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        long ticks = DailyGifts.Instance?.TicksUntilBack(offer) ?? 0;
        long minutes = ticks <= 0 ? 0 : ticks / TimeSpan.TicksPerMinute + 1;
        if (minutes == _shownMinutes) return;
        _shownMinutes = minutes;
        bool ready = minutes == 0;
        if (button != null) button.Interactable = ready;
        if (buttonLabel != null) buttonLabel.Text = ready ? Ready : Taken;
        if (waitText != null) waitText.Text = ready ? ReadyLine : DailyGifts.BackIn(ticks);
    }
}
