/*
 * Checks which engine loop of the rival is heard and how its volume falls with distance. Make
 * builds a world with a RivalSound and its three sources; the tests then set the static race and
 * drift values, run frames and read the result through Heard and the state flags.
 * SoundFalloffTests does the same for one source placed at a set distance from the player's car.
 */
using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Race;
using Countersteer.Game.Rival;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Tests;

public class RivalSoundTests
{
    /// <summary>
    /// The caller has to dispose the returned world.
    /// </summary>
    private static (GameWorld World, RivalSound Sound) Make()
    {
        var w = new GameWorld();
        var clip = new AudioClip("loop", new float[44100]);
        RivalSound sound = null!;
        w.Build(() =>
        {
            var o = w.CreateObject("RivalCarBody");
            AudioSource Source(AudioClip? c) => o.AddComponent(new AudioSource { Clip = c });
            sound = o.AddComponent<RivalSound>();
            sound.audioSourceIdle = Source(clip);
            sound.audioSourceRevUp = Source(clip);
            // This source starts without a clip; the clip is handed to sound.limiter instead, and
            // the tests expect the source to be playing after the first frame.
            sound.audioSourceLimiter = Source(null);
            sound.limiter = clip;
        });
        return (w, sound);
    }

    /// <summary>
    /// Joins the names of the sources that are not muted, so a match with a single name also proves
    /// that the other two are silent.
    /// </summary>
    private static string Heard(RivalSound s) =>
        (s.audioSourceIdle!.Mute ? "" : "idle") + (s.audioSourceRevUp!.Mute ? "" : "revup") + (s.audioSourceLimiter!.Mute ? "" : "limiter");

    // Each row: race on, the rival's drift intensity, the rival finished, then what is heard after a few frames.
    [Theory]
    [InlineData(false, 900f, false, "idle")]
    [InlineData(true, 0f, false, "revup")]
    [InlineData(true, 400f, false, "revup")]
    [InlineData(true, 401f, false, "limiter")]
    [InlineData(true, 900f, true, "idle")]
    public void The_rival_engine_is_heard_by_state(bool raceOn, float intensity, bool finished, string heard)
    {
        var (w, s) = Make();
        using var _ = w;
        // Set beforehand so that the first frame has something to clear. For the same reason the
        // row's own values are set only after that frame.
        RaceManager.rivalReachedFinish = true;
        w.Frame(0.016f);
        Assert.False(RaceManager.rivalReachedFinish); // a new rival has not finished
        Assert.Equal("idle", Heard(s));
        // All three loops run from the start; the state only decides which one is not muted.
        Assert.All(new[] { s.audioSourceIdle!, s.audioSourceRevUp!, s.audioSourceLimiter! }, a => Assert.True(a.IsPlaying && a.Loop && a.Pitch == 1.4f));

        RaceManager.raceIsOn = raceOn;
        RivalCar.rivalDriftIntensity = intensity;
        RaceManager.rivalReachedFinish = finished;
        for (int i = 0; i < 3; i++) w.Frame(0.016f);
        Assert.Equal(heard, Heard(s));
        // Exactly one state flag may be set at a time.
        Assert.Equal(1, (s.isIdle ? 1 : 0) + (s.isRevUp ? 1 : 0) + (s.isLimiter ? 1 : 0));
    }

    [Fact]
    public void After_the_finish_it_stays_on_idle_while_the_race_goes_on_and_the_limiter_drops_back_to_rev_up_at_0_1_s()
    {
        var (w, s) = Make();
        using var _ = w;
        w.Frame(0.016f);
        RaceManager.raceIsOn = true;
        RivalCar.rivalDriftIntensity = 800f;
        w.Frame(0.016f);
        w.Frame(0.016f);
        Assert.True(s.isLimiter);
        RivalCar.rivalDriftIntensity = 100f;
        w.Frame(0.016f);
        Assert.True(s.isRevUp);
        // The loop is entered at 0.1 s and may have played one frame since: 0.016 s at pitch 1.4
        // is 0.0224 s.
        Assert.InRange(s.audioSourceRevUp!.Time, 0.1f, 0.1f + 0.016f * 1.4f + 1e-4f);

        RaceManager.rivalReachedFinish = true;
        // This intensity gave the limiter above, so staying on idle is due to the finish alone.
        RivalCar.rivalDriftIntensity = 800f;
        for (int i = 0; i < 10; i++) w.Frame(0.016f);
        Assert.True(s.isIdle && s.flag4);
        Assert.Equal("idle", Heard(s));
    }
}

public class SoundFalloffTests
{
    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(40f, 0.25f)]
    [InlineData(300f, 0f)]
    public void The_rivals_engine_fades_with_its_distance_from_the_players_car(float distance, float gain)
    {
        using var w = new GameWorld();
        AudioSource source = null!;
        w.Build(() =>
        {
            var rival = w.CreateObject("EngineSound");
            rival.Transform.Position = new Vector3(0, 0, distance);
            source = rival.AddComponent(new AudioSource { Volume = 0.3f });
            rival.AddComponent(new SoundFalloff { sources = [source] });
            CameraHolder.playerCarTransform = w.CreateObject("CarBase");
        });
        w.Frame(0.016f);
        w.Frame(0.016f);
        // The gain scales the source's own volume: at 40 m, 0.3 becomes 0.075. The rows give full
        // volume up to 10 m and silence at 300 m.
        Assert.Equal(0.3f * gain, source.Volume, 4);
    }
}
