using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.AudioFx;

/// <summary>The interface sounds 1 to 8, played once each over one audio source; several may overlap. A button or
/// toggle whose handler plays none of them still clicks (a button the common click, a toggle the light tick), and the
/// pointer coming onto a control ticks softly.</summary>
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

    /// <summary>The soft tick of the pointer coming onto a control.</summary>
    public AudioClip? hoverTick;

    /// <summary>How loud the hover tick is beside the clicks.</summary>
    public const float HoverVolume = 0.8f;

    private long _playedFrame = -1;

    protected override void OnCreate()
    {
        if (!KeepSingleInstance(ref Instance)) return;
        World.Ui.Activated += OnActivated;
        World.Ui.Entered += OnEntered;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        World.Ui.Activated -= OnActivated;
        World.Ui.Entered -= OnEntered;
    }

    private void OnActivated(Selectable control)
    {
        // The control's own handler chose a sound this frame: that one is its sound.
        if (_playedFrame == World.Time.FrameCount) return;
        PlayButtonSound(control is Toggle ? 1 : 2);
    }

    private void OnEntered(Selectable control)
    {
        if (hoverTick == null || World.Display.PointerHidden) return;
        m_audioSource ??= GetComponent<AudioSource>();
        m_audioSource?.PlayOneShot(hoverTick, HoverVolume);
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
        _playedFrame = World.Time.FrameCount;
        // A sound asked for before the first frame tick still finds its source.
        m_audioSource ??= GetComponent<AudioSource>();
        m_audioSource?.PlayOneShot(clip, 1f);
    }
}
