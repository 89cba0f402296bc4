/*
 * Checks CarSound, which moves between idle, rev-up, rev-down and limiter according to the
 * accelerator, speed and drift intensity, and shows its state in four flags and in the mute
 * settings of its sources. The constructor wires short clips of known length, Drive sets the
 * static inputs on Car, and running the world moves both the state and the playback positions.
 * Positions advance with the world's frames, so the tests can predict them to within about one
 * frame.
 */
using Countersteer.Game.AudioFx;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Tests;

public sealed class AudioFxCarSoundTests : IDisposable
{
    private readonly GameWorld _world = new();
    private CarSound _sound = null!;

    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    public AudioFxCarSoundTests()
    {
        var o = _world.CreateObject("Car");
        AudioSource Source(AudioClip? clip) => o.AddComponent(new AudioSource { Clip = clip });
        _world.Build(() =>
        {
            _sound = o.AddComponent<CarSound>();
            _sound.audioSourceIdle = Source(Clip("idle", 1f));
            _sound.audioSourceRevUp = Source(Clip("up", 2f));
            _sound.audioSourceRevDown = Source(Clip("down", 2f));
            // Limiter and tyre sources start without a clip because CarSound has to assign its own
            // limiter and tires clips to them, which the first test asserts.
            _sound.audioSourceLimiter = Source(null);
            _sound.audioSourceTires = Source(null);
            _sound.limiter = Clip("limiter", 0.5f);
            _sound.tires = Clip("tires", 1f);
            // Must equal the 2 s of the rev clips: the positions asserted below are shares of this
            // length, 10 % being 0.2 s and 40 % being 0.8 s.
            _sound.rev_upLength = 2f;
            _sound.rev_DownLength = 2f;
            _sound.pitch = 1f;
        });
    }

    public void Dispose() => _world.Dispose();

    private void Drive(bool accelerator, float speed, float intensity)
    {
        Car.acceleratorOn = accelerator;
        Car.carVelocity = speed;
        Car.driftIntensity = intensity;
    }

    [Fact]
    public void StartsAllFiveLoopsWithOnlyTheIdleAudible()
    {
        Drive(false, 0f, 0f);
        _world.Frame(1f / 60f);
        var s = _sound;
        foreach (var source in new[] { s.audioSourceIdle!, s.audioSourceRevUp!, s.audioSourceRevDown!, s.audioSourceLimiter!, s.audioSourceTires! })
        {
            Assert.True(source.IsPlaying);
            Assert.True(source.Loop);
        }
        Assert.False(s.audioSourceIdle!.Mute);
        Assert.True(s.audioSourceRevUp!.Mute);
        Assert.True(s.audioSourceRevDown!.Mute);
        Assert.True(s.audioSourceLimiter!.Mute);
        Assert.Same(s.limiter, s.audioSourceLimiter.Clip);
        Assert.Same(s.tires, s.audioSourceTires!.Clip);
        Assert.True(s.isIdle && !s.isRevUp && !s.isRevDown && !s.isLimiter);
    }

    [Fact]
    public void BelowTwentyEightMetresPerSecondTheRevUpBouncesBetweenTenAndFortyPercent()
    {
        Drive(true, 10f, 0f);
        float max = 0f;
        int bounces = 0;
        float last = 0f;
        for (int i = 0; i < 60 * 4; i++)
        {
            _world.Frame(1f / 60f);
            float pos = _sound.audioSourceRevUp!.Time;
            max = MathF.Max(max, pos);
            // A jump from 0.8 s back to 0.2 s is a drop of 0.6 s, so 0.3 s separates it from
            // ordinary forward play.
            if (pos < last - 0.3f) bounces++;
            last = pos;
        }
        Assert.True(_sound.isRevUp);
        Assert.False(_sound.audioSourceRevUp!.Mute);
        Assert.True(_sound.audioSourceLimiter!.Mute);
        Assert.True(_sound.audioSourceIdle!.Mute);
        // The jump back comes only after 0.8 s has been reached, so the highest position may
        // overshoot by up to one frame.
        Assert.InRange(max, 0.8f, 0.8f + 1f / 60f + 1e-3f);
        // One pass from 0.2 s to 0.8 s takes 0.6 s at normal pitch, about six in 4 s; asking for
        // four leaves slack.
        Assert.True(bounces >= 4, $"bounces {bounces}");
    }

    [Fact]
    public void AStrongDriftUnderPowerHoldsTheLimiterThenResumesAtTenPercent()
    {
        Drive(true, 30f, 900f);
        _world.RunFor(1.0);
        Assert.True(_sound.isLimiter);
        Assert.False(_sound.audioSourceLimiter!.Mute);
        // Straight from idle into the limiter: the idle loop is left audible.
        Assert.False(_sound.audioSourceIdle!.Mute);

        // An intensity of 800 is no longer enough for the limiter. The rev-up resumes at 10 % of 2
        // s and then plays for this one frame, hence 0.2 + 1/60.
        Drive(true, 30f, 800f);
        _world.Frame(1f / 60f);
        Assert.True(_sound.isRevUp);
        Assert.True(_sound.audioSourceLimiter.Mute);
        Assert.Equal(0.2f + 1f / 60f, _sound.audioSourceRevUp!.Time, 3);
    }

    [Fact]
    public void ReleasingTheAcceleratorRevsDownAndSettlesToIdle()
    {
        Drive(true, 30f, 0f);
        _world.RunFor(0.5);
        Assert.True(_sound.isRevUp);

        Drive(false, 30f, 0f);
        _world.Frame(1f / 60f);
        Assert.True(_sound.isRevDown);
        Assert.False(_sound.audioSourceRevDown!.Mute);
        Assert.True(_sound.audioSourceRevUp!.Mute);

        // The rev-down must last between about 1.47 s and 1.57 s from the release, counting the
        // frame above. That is shorter than its 2 s clip, so it does not play from the clip's
        // beginning.
        _world.RunFor(1.45);
        Assert.True(_sound.isRevDown);
        _world.RunFor(0.1);
        Assert.True(_sound.isIdle);
        Assert.False(_sound.audioSourceIdle!.Mute);
        Assert.True(_sound.audioSourceRevDown.Mute);
    }

    /// <summary>
    /// All rows fit intensity / 600 with a ceiling of 0.3: 60 gives 0.1, 180 just reaches the
    /// ceiling, and 2000 stays on it.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.1f)]
    [InlineData(180f, 0.3f)]
    [InlineData(2000f, 0.3f)]
    public void AtTheStartLineOnlyTheTyreVolumeChanges(float intensity, float volume)
    {
        _world.CreateObject("RaceManager").AddComponent<RaceManager>();
        // Guards the precondition: without start mode, the pressed accelerator would take the
        // sound out of idle and the test would check something else.
        Assert.True(RaceManager.startMode);
        Drive(true, 10f, intensity);
        _world.RunFor(2.0);
        Assert.True(_sound.isIdle);
        Assert.True(_sound.audioSourceRevUp!.Mute);
        Assert.Equal(volume, _sound.audioSourceTires!.Volume, 4);
    }
}
