using System.Collections;
using System.Globalization;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Profile;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Shell;

/// <summary>
/// Counts the number on its text label up or down by a change, one step per frame, after a delay.
/// The label may pass the target for one frame before it shows the target (0 by 25 in steps of 10: 10, 20, 30, 25).
/// Changes that overlap add up: a request made while an earlier one is still on its way aims at the earlier target
/// plus its own change, so the label always ends on the sum of every change asked for, however they overlap.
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

    // True from a request until its target is shown: digitsTo is then the target every later change adds to.
    private bool _aiming;

    protected override void OnStart()
    {
        uiSounds = UISounds.Instance;
        digitsTMP ??= GetComponent<TextLabel>();
    }

    public void UpdateDigits(int _digitsDelta, int _digitsStep, float _delay)
    {
        digitsStep = _digitsStep;
        delay = _delay;
        StartRoutine(DelayedDigitsChange(_digitsDelta));
    }

    /// <summary>Shows a value at once, ending any count on its way (the value already holds the changes it was counting).</summary>
    public void ShowNow(int value)
    {
        digitsFrom = digitsCurrent = digitsTo = value;
        digitsDelta = 0;
        _aiming = false;
        updateDone = true;
        Show(value);
    }

    private IEnumerator DelayedDigitsChange(int change)
    {
        if (change > 0) (uiSounds ?? UISounds.Instance)?.PlayButtonSound(5);
        digitsTMP ??= GetComponent<TextLabel>();
        // Counting on from what the label shows now, towards every change asked for so far.
        int shown = _aiming ? digitsCurrent : ShownValue();
        int target = SaveLoadManager.SaturatingSum(_aiming ? digitsTo : shown, change);
        digitsFrom = digitsCurrent = shown;
        digitsTo = target;
        digitsDelta = SaveLoadManager.SaturatingSum(target, -shown);
        if (digitsDelta == 0 && change != 0) digitsDelta = change;
        _aiming = true;
        yield return Wait.Seconds(delay);
        updateDone = false;
    }

    private int ShownValue() =>
        int.TryParse(digitsTMP?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    protected override void OnFrame()
    {
        if (updateDone) return;
        if (digitsDelta > 0)
        {
            if (digitsCurrent < digitsTo) { digitsCurrent = SaveLoadManager.SaturatingSum(digitsCurrent, digitsStep); Show(digitsCurrent); }
            else Arrive();
        }
        else if (digitsDelta < 0)
        {
            if (digitsTo < digitsCurrent) { digitsCurrent = SaveLoadManager.SaturatingSum(digitsCurrent, -digitsStep); Show(digitsCurrent); }
            else Arrive();
        }
    }

    private void Arrive()
    {
        digitsCurrent = digitsTo;
        Show(digitsCurrent);
        updateDone = true;
        _aiming = false;
    }

    private void Show(int value)
    {
        if (digitsTMP != null) digitsTMP.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
