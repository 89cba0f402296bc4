using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.UiUtil;

/// <summary>A short message strip over every screen that goes by itself after a few real seconds ("Screenshot saved").</summary>
public sealed class Toast : Component
{
    public static Toast? Instance;

    public SceneObject? strip;
    public TextLabel? text;

    /// <summary>Real seconds a message stays (a paused game does not hold it).</summary>
    public float seconds = 3f;

    private float _left;

    protected override void OnCreate()
    {
        if (!KeepSingleInstance(ref Instance)) return;
    }

    protected override void OnStart()
    {
        if (_left <= 0) strip?.SetActive(false);
    }

    public void Show(string message)
    {
        if (text != null) text.Text = message;
        strip?.SetActive(true);
        _left = seconds;
    }

    public string? Showing => strip?.ActiveSelf == true ? text?.Text : null;

    protected override void OnFrame()
    {
        if (_left <= 0) return;
        _left -= World.Time.UnscaledDeltaTime;
        if (_left <= 0) strip?.SetActive(false);
    }
}
