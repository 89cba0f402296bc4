/*
 * Checks the sound the mixer produces by reading the numbers it writes. A test builds an
 * AudioSource inside a GameWorld, hands it with the world's audio state to AudioMixer.Update, then
 * has Mix fill a buffer at the mixer's output rate. Changes to a source or to the audio state are
 * followed by another Update before the next Mix, while successive Mix calls continue from where
 * the last one ended. World frames move the game's clock separately from the mixed samples, so
 * some tests set the two apart on purpose.
 */
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Tests;

public class AudioMixerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so pause, master volume and group volumes
    /// set on this world do not carry over into another case.
    /// </summary>
    private readonly GameWorld _world = new(CommandLineTests.TempDir());

    public void Dispose() => _world.Dispose();

    /// <summary>A clip whose sample n is n / 1000, so the mixed values show which samples were read.</summary>
    private static AudioClip Ramp(int length, int rate = 1000) =>
        new("ramp", Enumerable.Range(0, length).Select(i => i / 1000f).ToArray(), rate);

    /// <summary>
    /// The setup runs after the clip is assigned and still inside Build, so it can call Play on a
    /// source that already has its clip.
    /// </summary>
    private AudioSource Source(AudioClip clip, Action<AudioSource>? setup = null)
    {
        // Assigned inside the callback, so the return relies on Build having run it by then.
        AudioSource s = null!;
        _world.Build(() =>
        {
            s = _world.CreateObject("Speaker").AddComponent<AudioSource>();
            s.Clip = clip;
            setup?.Invoke(s);
        });
        return s;
    }

    private static float[] Mix(AudioMixer m, int n)
    {
        var buf = new float[n];
        m.Mix(buf);
        return buf;
    }

    [Theory]
    [InlineData(1f, 1000, 1000, 0.001f)]
    [InlineData(2f, 1000, 1000, 0.002f)]
    [InlineData(0.5f, 1000, 1000, 0.0005f)]
    [InlineData(1f, 500, 1000, 0.0005f)]
    [InlineData(1f, 2000, 1000, 0.002f)]
    public void Samples_are_read_at_pitch_times_the_rate_ratio(float pitch, int clipRate, int outRate, float stepPerSample)
    {
        // At pitch 1 with a 500 Hz clip and 1000 Hz output, each output moves half a clip sample,
        // so output 1 must be 0.0005, halfway between samples 0 and 1. The fastest cases reach
        // sample 198 of 400, so the clip's end is not involved.
        var s = Source(Ramp(400, clipRate), x => { x.Pitch = pitch; x.Play(); });
        var m = new AudioMixer(outRate);
        m.Update(new[] { s }, _world.Audio);
        var out1 = Mix(m, 100);
        for (int i = 0; i < 100; i++) Assert.Equal(i * stepPerSample, out1[i], 5);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)]
    public void A_16_bit_clip_mixes_as_its_float_samples_within_a_step(float pitch)
    {
        var wave = Enumerable.Range(0, 400).Select(i => 0.9f * MathF.Sin(i * 0.05f)).ToArray();
        // At pitch 0.7 the reads fall between samples, so the comparison covers interpolation as
        // well as plain 16-bit lookup.
        var floats = Source(new AudioClip("f", wave, 1000), x => { x.Pitch = pitch; x.Play(); });
        var steps = Source(AudioClip.Pcm16("p", wave, 1000), x => { x.Pitch = pitch; x.Play(); });
        var mf = new AudioMixer(1000);
        mf.Update(new[] { floats }, _world.Audio);
        var ms = new AudioMixer(1000);
        ms.Update(new[] { steps }, _world.Audio);
        var a = Mix(mf, 300);
        var b = Mix(ms, 300);
        for (int i = 0; i < a.Length; i++) Assert.InRange(b[i] - a[i], -AudioClip.Step, AudioClip.Step);
        // Two silent buffers would also agree, so this proves that the wave was really mixed.
        Assert.Contains(b, v => v > 0.85f);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_one_time_clip_ends_in_silence()
    {
        var loop = Source(Ramp(10), x => { x.Loop = true; x.Play(); });
        var m = new AudioMixer(1000);
        m.Update(new[] { loop }, _world.Audio);
        // Ten samples spread over 25 outputs make two full passes and a half: output 10 is sample
        // 0 again and output 24 is sample 4.
        var a = Mix(m, 25);
        Assert.Equal(0.009f, a[9], 5);
        Assert.Equal(0.009f, a[19], 5);
        Assert.Equal(0f, a[10], 5);
        Assert.Equal(0.004f, a[24], 5);

        var once = Source(Ramp(10), x => x.Play());
        var m2 = new AudioMixer(1000);
        m2.Update(new[] { once }, _world.Audio);
        var b = Mix(m2, 25);
        Assert.Equal(0.009f, b[9], 5);
        Assert.All(b[10..], v => Assert.Equal(0f, v));
        // The ended voice must stay silent in a later buffer too, without an Update in between.
        Assert.All(Mix(m2, 10), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Mute_silences_but_keeps_the_place_and_the_global_pause_holds_it()
    {
        var s = Source(Ramp(1000), x => x.Play());
        var m = new AudioMixer(1000);
        s.Mute = true;
        m.Update(new[] { s }, _world.Audio);
        Assert.All(Mix(m, 50), v => Assert.Equal(0f, v));
        s.Mute = false;
        m.Update(new[] { s }, _world.Audio);
        // The 50 muted outputs still used up samples 0 to 49, so the next one heard is 50.
        Assert.Equal(0.050f, Mix(m, 1)[0], 5);

        _world.Audio.Paused = true;
        m.Update(new[] { s }, _world.Audio);
        Assert.All(Mix(m, 20), v => Assert.Equal(0f, v));
        _world.Audio.Paused = false;
        m.Update(new[] { s }, _world.Audio);
        // The 20 paused outputs used up nothing: sample 50 was the last one read, so this is 51
        // and not 71.
        Assert.Equal(0.051f, Mix(m, 1)[0], 5);
    }

    [Fact]
    public void Interface_sounds_play_through_the_pause()
    {
        var s = Source(Ramp(100), x => { x.IgnoresPause = true; x.Play(); });
        _world.Audio.Paused = true;
        var m = new AudioMixer(1000);
        m.Update(new[] { s }, _world.Audio);
        Assert.Equal(0.003f, Mix(m, 4)[3], 5);
    }

    [Fact]
    public void Volume_master_volume_and_one_shots_add_up_and_the_sum_is_clamped()
    {
        // A constant clip of 1 makes each output equal to the total gain applied.
        var loud = new AudioClip("one", Enumerable.Repeat(1f, 100).ToArray(), 1000);
        var s = Source(loud, x => { x.Volume = 0.5f; x.Play(); });
        _world.Audio.MasterVolume = 0.5f;
        var m = new AudioMixer(1000);
        m.Update(new[] { s }, _world.Audio);
        Assert.Equal(0.25f, Mix(m, 1)[0], 5);

        s.PlayOneShot(loud, 0.5f);
        m.Update(new[] { s }, _world.Audio);
        // The clip gives 0.5 × 0.5 = 0.25; the one-shot's own 0.5 is multiplied by both the source
        // and master volume, adding 0.125.
        Assert.Equal(0.25f + 0.125f, Mix(m, 1)[0], 5);

        _world.Audio.MasterVolume = 1f;
        s.Volume = 1f;
        s.PlayOneShot(loud, 1f);
        m.Update(new[] { s }, _world.Audio);
        // The clip alone now reaches 1 and the new one-shot adds another 1, so only clamping keeps
        // the result at 1.
        Assert.Equal(1f, Mix(m, 1)[0], 5);
    }

    [Theory]
    // A tick shorter than a frame, let go by the game before the sound device asked for it: still heard, whole.
    [InlineData(30, false, 30)]
    // A long one-shot whose source is switched off half way ends there.
    [InlineData(1000, true, 0)]
    public void A_one_shot_the_game_let_go_at_its_end_is_played_out(int samples, bool stop, int heard)
    {
        var tick = new AudioClip("tick", Enumerable.Repeat(0.5f, samples).ToArray(), 1000);
        var s = Source(tick, x => x.Play());
        // With the source's own clip gone, the one-shot is the only thing left to be counted.
        s.Clip = null;
        var m = new AudioMixer(1000);
        s.PlayOneShot(tick, 1f);
        // The mixer must meet the one-shot here, because in the short case the source no longer
        // lists it at the next Update.
        m.Update(new[] { s }, _world.Audio);
        if (stop)
        {
            _world.Frame(0.5f);
            m.Update(new[] { s }, _world.Audio);
            Mix(m, 10);
            s.SceneObject.SetActive(false);
        }
        else
        {
            // 50 ms outlasts the 30 ms tick, so the game drops it before a single sample has been
            // mixed.
            _world.Frame(0.05f);
            Assert.Empty(s.OneShots);
        }
        m.Update(new[] { s }, _world.Audio);
        // The buffer is longer than either clip, so the count takes in everything still to be
        // heard.
        Assert.Equal(heard, Mix(m, 2000).Count(v => v > 0.25f));
    }

    [Fact]
    public void Playing_again_starts_from_the_platforms_position()
    {
        var s = Source(Ramp(1000), x => x.Play());
        var m = new AudioMixer(1000);
        m.Update(new[] { s }, _world.Audio);
        Mix(m, 100);
        // 0.1 s equals the 100 samples mixed, so game and mixer agree on the position until Play
        // sends it back to 0.
        _world.Frame(0.1f);
        m.Update(new[] { s }, _world.Audio);
        s.Play();
        m.Update(new[] { s }, _world.Audio);
        Assert.Equal(0f, Mix(m, 1)[0], 5);

        // A stop silences it; a source that went away is dropped.
        s.Stop();
        m.Update(new[] { s }, _world.Audio);
        Assert.All(Mix(m, 10), v => Assert.Equal(0f, v));
        // The source is playing again, so only its absence from the list can remove its voice.
        s.Play();
        m.Update(Array.Empty<AudioSource>(), _world.Audio);
        Assert.Equal(0, m.ActiveVoices);
    }

    [Fact]
    public void The_mixer_follows_the_platform_when_it_drifts_away()
    {
        var s = Source(Ramp(2000), x => x.Play());
        var m = new AudioMixer(1000);
        m.Update(new[] { s }, _world.Audio);
        // The mixer is still at sample 0; half a second at 1000 Hz is sample 500, whose value is
        // 0.5.
        s.Time = 0.5f;
        m.Update(new[] { s }, _world.Audio);
        Assert.Equal(0.5f, Mix(m, 1)[0], 4);
    }

    [Theory]
    [InlineData(AudioGroup.Effects)]
    [InlineData(AudioGroup.Music)]
    [InlineData(AudioGroup.Interface)]
    public void A_group_volume_scales_its_own_sources_and_one_shots_and_leaves_the_others_alone(AudioGroup group)
    {
        var clip = new AudioClip("dc", Enumerable.Repeat(0.5f, 100).ToArray(), 1000);
        var all = Enum.GetValues<AudioGroup>().Select(g => Source(clip, x => { x.Group = g; x.Loop = true; x.Play(); })).ToArray();
        var shot = all.Single(x => x.Group == group);
        shot.PlayOneShot(clip, 1f);
        // Set after the clips and the one-shot were started, so the group volume has to reach
        // sounds already playing.
        _world.Audio.SetGroupVolume(group, 0.25f);

        foreach (var s in all)
        {
            // A mixer for each source keeps its output apart from the other groups.
            var m = new AudioMixer(1000);
            m.Update(new[] { s }, _world.Audio);
            // In the changed group the clip and the one-shot each give 0.5 × 0.25, together 0.25;
            // the other groups keep their plain 0.5.
            float expected = s.Group == group ? 0.5f * 0.25f * 2 : 0.5f;
            Assert.Equal(expected, Mix(m, 10)[5], 5);
        }
    }

    [Theory]
    [InlineData(AudioGroup.Music, true, 0.5f * AudioSystem.PausedMusic)]
    [InlineData(AudioGroup.Interface, true, 0.5f)]
    [InlineData(AudioGroup.Music, false, 0.5f)]
    public void Under_the_pause_screen_the_music_plays_on_ducked(AudioGroup group, bool paused, float heard)
    {
        var clip = new AudioClip("dc", Enumerable.Repeat(0.5f, 100).ToArray(), 1000);
        // IgnoresPause is set in each case, so a lower level can come only from the ducking and
        // not from the pause silencing the source.
        var s = Source(clip, x => { x.Group = group; x.IgnoresPause = true; x.Loop = true; x.Play(); });
        _world.Audio.Paused = paused;
        var m = new AudioMixer(1000);
        m.Update(new[] { s }, _world.Audio);
        Assert.Equal(heard, Mix(m, 10)[5], 5);
    }
}
