using System.Collections;
using System.Globalization;
using Countersteer.Game.AudioFx;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Shell;

/// <summary>
/// Counts the number on its text label up or down by a change, one step per frame, after a delay.
/// The label may pass the target for one frame before it shows the target (0 by 25 in steps of 10: 10, 20, 30, 25).
/// </summary>
public sealed class DigitsAnimatedChange : Component
{
    public int digitsStep;
    public int digitsDelta;
    public float delay;
    public int digitsFrom;
    public int digitsCurrent;
    public int digitsTo;

    // Idle from the start, so a request made before the first frame tick is not lost.
    public bool updateDone = true;
    public TextLabel? digitsTMP;
    public UISounds? uiSounds;

    protected override void OnStart()
    {
        uiSounds = UISounds.Instance;
        digitsTMP ??= GetComponent<TextLabel>();
    }

    public void UpdateDigits(int _digitsDelta, int _digitsStep, float _delay)
    {
        digitsDelta = _digitsDelta;
        digitsStep = _digitsStep;
        delay = _delay;
        StartRoutine(DelayedDigitsChange());
    }

    private IEnumerator DelayedDigitsChange()
    {
        if (digitsDelta > 0) (uiSounds ?? UISounds.Instance)?.PlayButtonSound(5);
        digitsTMP ??= GetComponent<TextLabel>();
        digitsFrom = int.TryParse(digitsTMP?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        digitsCurrent = digitsFrom;
        digitsTo = digitsFrom + digitsDelta;
        yield return Wait.Seconds(delay);
        updateDone = false;
    }

    protected override void OnFrame()
    {
        if (updateDone) return;
        if (digitsDelta > 0)
        {
            if (digitsCurrent < digitsTo) { digitsCurrent += digitsStep; Show(digitsCurrent); }
            else { digitsCurrent = digitsTo; Show(digitsCurrent); updateDone = true; }
        }
        else if (digitsDelta < 0)
        {
            if (digitsTo < digitsCurrent) { digitsCurrent -= digitsStep; Show(digitsCurrent); }
            else { digitsCurrent = digitsTo; Show(digitsCurrent); updateDone = true; }
        }
    }

    private void Show(int value)
    {
        if (digitsTMP != null) digitsTMP.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
