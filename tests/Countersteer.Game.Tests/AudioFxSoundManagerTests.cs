/*
 * Checks which recordings SoundManager plays in each gear and which sources it mutes during a
 * drift. The constructor wires four sources and eight named clips onto one object; the tests then
 * write static fields of Car, run a frame and read clip names, positions, mute flags, pitch and
 * volume back from the sources.
 */
using Countersteer.Game.AudioFx;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Tests;

public sealed class AudioFxSoundManagerTests : IDisposable
{
    private readonly GameWorld _world = new();
    private SoundManager _sound = null!;

    /// <summary>
    /// 2000 samples at 1000 per second make 2 s, long enough that a 0.5 s frame does not reach the
    /// loop point at the pitches used.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[2000], 1000);

    public AudioFxSoundManagerTests()
    {
        var o = _world.CreateObject("Car");
        _world.Build(() =>
        {
            _sound = o.AddComponent<SoundManager>();
            _sound.audioSourceRevUp = o.AddComponent<AudioSource>();
            _sound.audioSourceRevDown = o.AddComponent<AudioSource>();
            _sound.audioSourceLimiter = o.AddComponent<AudioSource>();
            _sound.audioSourceTires = o.AddComponent<AudioSource>();
            _sound.gear_1_up = Clip("1u");
            _sound.gear_2_up = Clip("2u");
            _sound.gear_3_up = Clip("3u");
            _sound.gear_1_down = Clip("1d");
            _sound.gear_2_down = Clip("2d");
            _sound.gear_3_down = Clip("3d");
            _sound.limiter = Clip("lim");
            _sound.tires = Clip("tyres");
        });
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void EachGearChangeRestartsTheRevLoopsWithThatGearsRecordings()
    {
        // Indexed by gear as (up, down). Gear 0 plays the first up recording on both sources, and
        // gears 4 and 5 reuse those of gear 3, yet must still restart them.
        var expected = new[] { ("1u", "1u"), ("1u", "1d"), ("2u", "2d"), ("3u", "3d"), ("3u", "3d"), ("3u", "3d") };
        _world.Frame(1f / 60f);
        for (int gear = 0; gear <= 5; gear++)
        {
            Car.carGear = gear;
            _world.Frame(0.5f);
            Assert.Equal(expected[gear].Item1, _sound.audioSourceRevUp!.Clip!.Name);
            Assert.Equal(expected[gear].Item2, _sound.audioSourceRevDown!.Clip!.Name);
            Assert.True(_sound.audioSourceRevUp.IsPlaying);
            // Restarted in this frame (0.5 s at pitch 1.0), unless the gear is unchanged (gear 0 at the start).
            if (gear > 0) Assert.Equal(0.5f * _sound.audioSourceRevUp.Pitch, _sound.audioSourceRevUp.Time, 3);
        }
    }

    /// <summary>
    /// The limiter needs both the accelerator and an intensity of at least 600, so 599 leaves the
    /// rev-up audible. Without the accelerator the rev-down plays whatever the drift. Tyre volume
    /// ignores the pedal: 100 / 400 = 0.25, while 600 / 400 = 1.5 is capped at 0.8.
    /// </summary>
    [Theory]
    [InlineData(600f, true, true, true, false)]
    [InlineData(600f, false, true, false, true)]
    [InlineData(599f, true, false, true, true)]
    [InlineData(100f, false, true, false, true)]
    public void StrongDriftsSwapTheRevsForTheLimiter(float intensity, bool accelerator, bool upMuted, bool downMuted, bool limiterMuted)
    {
        Car.driftIntensity = intensity;
        Car.acceleratorOn = accelerator;
        Car.carRevs = 800f;
        _world.Frame(1f / 60f);
        Assert.Equal(upMuted, _sound.audioSourceRevUp!.Mute);
        Assert.Equal(downMuted, _sound.audioSourceRevDown!.Mute);
        Assert.Equal(limiterMuted, _sound.audioSourceLimiter!.Mute);
        Assert.Equal(1.1f, _sound.audioSourceRevUp.Pitch, 5);
        Assert.Equal(MathF.Min(intensity / 400f, 0.8f), _sound.audioSourceTires!.Volume, 5);
    }
}
