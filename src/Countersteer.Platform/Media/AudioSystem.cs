namespace Countersteer.Platform.Media;

/// <summary>The groups of sound a player sets the volume of apart.</summary>
public enum AudioGroup
{
    /// <summary>The world's sounds: engines, tyres and everything else not named below.</summary>
    Effects,
    Music,
    Interface,
}

/// <summary>World-wide audio state: the global pause of all game audio, the master volume and each group's volume.</summary>
public sealed class AudioSystem
{
    private readonly float[] _groups = { 1f, 1f, 1f };

    public bool Paused { get; set; }

    /// <summary>The music's share of its volume while the game is paused: it carries on, quieter, under the pause screen.</summary>
    public const float PausedMusic = 0.35f;
    public float MasterVolume { get; set; } = 1f;

    /// <summary>A group's volume, 0 to 1 (1 unless set).</summary>
    public float GroupVolume(AudioGroup group) => _groups[(int)group];

    /// <summary>Sets a group's volume, brought into 0 to 1; a value that is not a number leaves it as it was.</summary>
    public void SetGroupVolume(AudioGroup group, float volume)
    {
        if (float.IsNaN(volume)) return;
        _groups[(int)group] = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>What a source's own volume is multiplied by: the master volume times its group's, and the music
    /// ducked while paused.</summary>
    public float GainOf(AudioSource source) =>
        Math.Clamp(MasterVolume, 0f, 1f) * GroupVolume(source.Group) * (Paused && source.Group == AudioGroup.Music ? PausedMusic : 1f);
}
