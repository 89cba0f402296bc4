namespace Countersteer.Platform.Core;

/// <summary>Frame and physics time. Scaled time stops at a time scale of 0; unscaled time never does.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame; the fixed step while physics ticks run.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InPhysicsTick { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }
}
