using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Vehicle;

/// <summary>Draws a slider's fill from the middle of its track to the handle; the slider's range is centred on 300.</summary>
public sealed class SliderSwitcher : Component
{
    public Slider? _slider;

    protected override void OnCreate() => _slider = GetComponent<Slider>();

    protected override void OnFrame() => UpdateSliderSense();

    public void UpdateSliderSense()
    {
        if (_slider?.FillRect is not { } fill || _slider.HandleRect is not { } handle) return;
        float h = handle.AnchorMin.X;
        if (_slider.Value > 300f)
        {
            fill.AnchorMin = new Vector2(0.5f, 0f);
            fill.AnchorMax = new Vector2(h, 1f);
        }
        else
        {
            fill.AnchorMin = new Vector2(h, 0f);
            fill.AnchorMax = new Vector2(0.5f, 1f);
        }
    }
}
