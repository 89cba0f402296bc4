namespace Countersteer.Platform.Media;

/// <summary>World-wide audio state: the global pause of all game audio, and the master volume.</summary>
public sealed class AudioSystem
{
    public bool Paused { get; set; }
    public float MasterVolume { get; set; } = 1f;
}
