using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.AudioFx;

/// <summary>The interface sounds 1 to 8, played once each over one audio source; several may overlap.</summary>
public sealed class UISounds : Component
{
    public static UISounds? Instance;

    public AudioClip? sound_1;
    public AudioClip? sound_2;
    public AudioClip? sound_3;
    public AudioClip? sound_4;
    public AudioClip? sound_5;
    public AudioClip? sound_6;
    public AudioClip? sound_7;
    public AudioClip? sound_8;
    public AudioSource? m_audioSource;

    protected override void OnCreate()
    {
        if (!KeepSingleInstance(ref Instance)) return;
    }

    protected override void OnStart() => m_audioSource ??= GetComponent<AudioSource>();

    public void PlayButtonSound(int sound)
    {
        var clip = sound switch
        {
            1 => sound_1,
            2 => sound_2,
            3 => sound_3,
            4 => sound_4,
            5 => sound_5,
            6 => sound_6,
            7 => sound_7,
            8 => sound_8,
            _ => null,
        };
        if (clip == null) return;
        // A sound asked for before the first frame tick still finds its source.
        m_audioSource ??= GetComponent<AudioSource>();
        m_audioSource?.PlayOneShot(clip, 1f);
    }
}
