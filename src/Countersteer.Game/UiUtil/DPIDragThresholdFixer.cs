using Countersteer.Platform.Core;

namespace Countersteer.Game.UiUtil;

/// <summary>Scales the distance a press must travel before it becomes a drag to the screen's pixel density.</summary>
public sealed class DPIDragThresholdFixer : Component
{
    public const float MIN_PIXEL_DRAG_THRESOLD = 2f;
    public const float DEFAULT_PIXEL_DRAG_THRESOLD = 5f;
    public const float DEFAULT_DPI = 90f;

    public float fixerValueMultiplier = 1f;
    public float defaultDeviceDPI = 130f;

    protected override void OnStart()
    {
        float dpi = World.Input.ScreenDpi;
        if (!(dpi > 0)) dpi = defaultDeviceDPI;
        World.Ui.DragThreshold = Threshold(dpi, fixerValueMultiplier);
    }

    /// <summary>The drag threshold in pixels for a density and a multiplier.</summary>
    public static int Threshold(float dpi, float multiplier) =>
        (int)MathF.Ceiling(MathF.Max(MIN_PIXEL_DRAG_THRESOLD, multiplier * (dpi / DEFAULT_DPI * DEFAULT_PIXEL_DRAG_THRESOLD)));
}
