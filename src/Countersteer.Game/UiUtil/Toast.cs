using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.UiUtil;

/// <summary>A short message strip over every screen that goes by itself after a few real seconds ("Screenshot saved").</summary>
public sealed class Toast : Component
{
    public static Toast? Instance;

    public SceneObject? strip;
    public TextLabel? text;

    /// <summary>Where the strip stands while the top bar is up (in the bar's empty middle, clear of every screen's
    /// title below it) and where it stands without the bar (a race: under the HUD's mode badge).</summary>
    public Vector2 barPosition;
    public Vector2 barSize;
    public Vector2 freePosition;
    public Vector2 freeSize;

    /// <summary>Real seconds a message stays (a paused game does not hold it).</summary>
    public float seconds = 3f;

    private float _left;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    protected override void OnStart()
    {
        if (_left <= 0) strip?.SetActive(false);
    }

    public void Show(string message)
    {
        if (text != null) text.Text = message;
        if (strip?.GetComponent<UiRect>() is { } rect && barSize != Vector2.Zero)
        {
            bool bar = Shell.MenuManager.IsOpen(Shell.Menu.TOP_MENU);
            rect.AnchoredPosition = bar ? barPosition : freePosition;
            rect.SizeDelta = bar ? barSize : freeSize;
        }
        strip?.SetActive(true);
        _left = seconds;
    }

    public string? Showing => strip?.ActiveSelf == true ? text?.Text : null;

    /// <summary>Takes the message away at once (a picture about to be taken of the screen).</summary>
    public void Hide()
    {
        _left = 0;
        strip?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_left <= 0) return;
        _left -= World.Time.UnscaledDeltaTime;
        if (_left <= 0) strip?.SetActive(false);
    }
}
