namespace Countersteer.Platform.Core;

/// <summary>The local wall clock as 100-nanosecond ticks; tests replace it.</summary>
public class WallClock
{
    public virtual long NowTicks => DateTime.Now.Ticks;
}

/// <summary>A wall clock that only moves when told.</summary>
public sealed class ManualClock(long ticks) : WallClock
{
    public long Ticks { get; set; } = ticks;
    public override long NowTicks => Ticks;
}
