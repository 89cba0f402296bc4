namespace Countersteer.Game.Replay;

/// <summary>Where a replay is in its run: played, paused, faster or slower, or moved by hand along the bar.</summary>
public sealed class ReplayClock
{
    /// <summary>The speeds the bar steps through: a quarter for a drift's detail, double to get on.</summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f];

    private int _speedIndex = 2;

    public ReplayClock(float duration) => Duration = Math.Max(0f, duration);

    public float Duration { get; }
    public float Time { get; private set; }
    public bool Paused { get; set; }
    public float Speed => Speeds[_speedIndex];

    /// <summary>True once the run has played to its end (it then waits there, paused).</summary>
    public bool AtEnd => Time >= Duration;

    /// <summary>Moves on by real seconds <paramref name="dt"/> at the chosen speed; at the end it pauses.</summary>
    public void Advance(float dt)
    {
        if (Paused || !(dt > 0)) return;
        Time = Math.Min(Duration, Time + dt * Speed);
        if (AtEnd) Paused = true;
    }

    /// <summary>To a place along the run, as a share of it from 0 to 1.</summary>
    public void ScrubTo(float share) => Time = Math.Clamp(float.IsFinite(share) ? share : 0f, 0f, 1f) * Duration;

    public void Restart() { Time = 0; Paused = false; }

    public void Faster() => _speedIndex = Math.Min(Speeds.Length - 1, _speedIndex + 1);
    public void Slower() => _speedIndex = Math.Max(0, _speedIndex - 1);

    /// <summary>Play from where it stands; from the start when it had reached the end.</summary>
    public void TogglePlay()
    {
        if (Paused && AtEnd) Time = 0;
        Paused = !Paused;
    }
}
