using System.Globalization;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Interface;

/// <summary>
/// The loading screen's progress bar and tip line: while the screen is open the bar fills towards its end
/// (fast at first, then slower) and a new tip shows every few seconds; each opening starts over.
/// </summary>
public sealed class LoadingScreenView : Component
{
    public const float TipSeconds = 4f;

    public UiRect? Fill;
    public TextLabel? Tip;
    public string[] Tips = Array.Empty<string>();

    private bool _wasOpen;
    private float _shown;
    private float _bar;
    private int _tip = -1;
    // The visit's real work: when its scene finished loading, and from where the bar then filled to the known close.
    private double _sceneLoadedAt = double.NaN;
    private double _closeKnownAt = double.NaN;
    private float _barAtClose;

    protected override void OnSceneLoaded(int sceneIndex)
    {
        if (_wasOpen) _sceneLoadedAt = World.Time.Time;
    }

    protected override void OnLateFrame()
    {
        bool open = GetComponent<UiRect>()?.AnchoredPosition == MenuManager.inVector;
        if (open && !_wasOpen)
        {
            _shown = 0;
            _bar = 0;
            _sceneLoadedAt = _closeKnownAt = double.NaN;
            NextTip();
        }
        _wasOpen = open;
        if (!open) return;
        float before = _shown;
        _shown += World.Time.UnscaledDeltaTime;
        double now = World.Time.Time, closes = GameInit.loadingScreenClosesAt;
        bool closeKnown = closes > now - 0.001;
        if (closeKnown && double.IsNaN(_closeKnownAt))
        {
            _closeKnownAt = now;
            _barAtClose = _bar;
        }
        else if (!closeKnown) _closeKnownAt = double.NaN;
        float target = Target(_shown, double.IsNaN(_sceneLoadedAt) ? null : (float)(now - _sceneLoadedAt),
            double.IsNaN(_closeKnownAt) ? null : ((float)(now - _closeKnownAt), (float)(closes - _closeKnownAt)), _barAtClose);
        // The bar only ever moves on, and smoothly.
        _bar = MathF.Max(_bar, _bar + (target - _bar) * (1 - MathF.Exp(-World.Time.UnscaledDeltaTime * 10)));
        if (Fill != null) Fill.AnchorMax = new System.Numerics.Vector2(_bar, 1);
        if ((int)(_shown / TipSeconds) != (int)(before / TipSeconds)) NextTip();
    }

    /// <summary>
    /// Where the bar heads: while the work is still going (the scene being made) it creeps towards two thirds; once
    /// the scene has loaded it moves up past that; and once the screen's close is set, it fills evenly to the end at
    /// that moment. <paramref name="sinceLoaded"/> is the time since the visit's scene loaded, <paramref name="close"/>
    /// the time since the close was set and how long it was away, <paramref name="fromBar"/> the bar then.
    /// </summary>
    public static float Target(float seconds, float? sinceLoaded, (float Since, float Span)? close, float fromBar)
    {
        float t = 0.66f * (1f - MathF.Exp(-seconds / 1.6f));
        if (sinceLoaded is float l) t = MathF.Max(t, 0.7f + 0.2f * (1f - MathF.Exp(-l / 0.8f)));
        if (close is var (since, span)) t = MathF.Max(t, fromBar + (1f - fromBar) * Math.Clamp(span <= 0 ? 1 : since / span, 0, 1));
        return Math.Clamp(t, 0, 1);
    }

    private void NextTip()
    {
        if (Tip == null || Tips.Length == 0) return;
        // The first tip follows the wall clock, so the game's shared random numbers are left to the game; every later
        // visit (and every few seconds of a long one) shows the next.
        _tip = _tip < 0 ? (int)(World.Clock.NowTicks / TimeSpan.TicksPerSecond % Tips.Length) : (_tip + 1) % Tips.Length;
        Tip.Text = Tips[_tip];
    }
}

/// <summary>Shows a slider's value beside it, as a factor with two decimals.</summary>
public sealed class SliderValueText : Component
{
    public Slider? Slider;
    public TextLabel? Label;

    protected override void OnLateFrame()
    {
        if (Slider != null) _shown.Show(Label, Slider.Value, "0.00", CultureInfo.InvariantCulture, suffix: "x");
    }

    private LabelValue<float> _shown;
}

/// <summary>Marks the chosen steering mode on the two mode buttons of the settings screen.</summary>
public sealed class SteeringModeLook : Component
{
    public ButtonLook? Tilt;
    public ButtonLook? Buttons;

    protected override void OnLateFrame()
    {
        bool tilt = GameSettings.Instance?.accelMode ?? false;
        if (Tilt != null) Tilt.BaseColor = tilt ? Style.Accent : Style.Secondary;
        if (Buttons != null) Buttons.BaseColor = tilt ? Style.Secondary : Style.Accent;
    }
}

/// <summary>The settings' screen column shows what holds now: the on-screen controls' setting on its three buttons,
/// fullscreen (F11 switches it too), vertical sync and the 3D resolution.</summary>
public sealed class DisplaySettingsLook : Component
{
    public ButtonLook[] touchButtons = Array.Empty<ButtonLook>();
    public Toggle? fullscreen;
    public Toggle? vsync;
    public Slider? scale;
    public TextLabel? scaleValue;
    private LabelValue<int> _shown;

    protected override void OnLateFrame()
    {
        int mode = (int)Countersteer.Game.Settings.PlayerSettings.TouchControlsSetting;
        for (int i = 0; i < touchButtons.Length; i++) touchButtons[i].BaseColor = i == mode ? Style.Accent : Style.Secondary;
        var display = World.Display;
        if (fullscreen != null && fullscreen.IsOn != display.Fullscreen) fullscreen.SetIsOnWithoutNotify(display.Fullscreen);
        if (vsync != null && vsync.IsOn != display.VSync) vsync.SetIsOnWithoutNotify(display.VSync);
        // The slider is left alone while it is being dragged.
        if (scale != null && MathF.Abs(scale.Value - display.SceneScale) > 0.026f) scale.SetValueWithoutNotify(display.SceneScale);
        int percent = (int)MathF.Round((scale?.Value ?? display.SceneScale) * 20) * 5;
        _shown.Show(scaleValue, percent, "0", System.Globalization.CultureInfo.InvariantCulture, suffix: " %");
    }
}
