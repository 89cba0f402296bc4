using Countersteer.Platform.Core;

namespace Countersteer.Platform.Media;

/// <summary>A sound played once over a source, with its own playback position.</summary>
public sealed class OneShotVoice(AudioClip clip, float volume)
{
    public AudioClip Clip { get; } = clip;
    public float Volume { get; } = volume;
    public float Position { get; internal set; }
}

/// <summary>
/// A sound emitter. The platform owns its state and advances the playback position by frame time x pitch;
/// the program's mixer only turns that state into samples.
/// </summary>
public sealed class AudioSource : Component, IMediaTick
{
    private readonly List<OneShotVoice> _oneShots = new();
    private float _time;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool IsPlaying { get; private set; }
    public bool PlayOnCreate { get; set; }

    /// <summary>Which of the player's volume controls this source answers to.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>Keeps playing while the world's audio is paused (interface sounds).</summary>
    public bool IgnoresPause { get; set; }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => _time;
        set => _time = Clip == null ? 0 : Math.Clamp(value, 0, Clip.Length);
    }

    public IReadOnlyList<OneShotVoice> OneShots => _oneShots;
    bool IMediaTick.TicksWhileInactive => false;

    protected internal override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    protected internal override void OnDisable()
    {
        IsPlaying = false;
        _oneShots.Clear();
    }

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        _time = 0;
    }

    public void Stop()
    {
        IsPlaying = false;
        _time = 0;
    }

    public void Pause() => IsPlaying = false;

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        _oneShots.Add(new OneShotVoice(clip, volumeScale));
    }

    /// <summary>Whether the mixer should hear this source now.</summary>
    public bool Audible(AudioSystem audio) => IsActiveAndEnabled && !Mute && (IgnoresPause || !audio.Paused);

    void IMediaTick.MediaTick(GameWorld world)
    {
        if (world.Audio.Paused && !IgnoresPause) return;
        float dt = world.Time.UnscaledDeltaTime;
        if (IsPlaying && Clip != null)
        {
            _time += dt * Pitch;
            float len = Clip.Length;
            if (_time >= len)
            {
                if (Loop && len > 0) _time %= len;
                else { _time = 0; IsPlaying = false; }
            }
            else if (_time < 0) _time = 0;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            v.Position += dt;
            if (v.Position >= v.Clip.Length) _oneShots.RemoveAt(i);
        }
    }
}
