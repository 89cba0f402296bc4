/*
 * Checks animation, sound, particles and key input by running a GameWorld for simulated time and
 * reading the components afterwards. Each test gets its own world, which Dispose releases. Nothing
 * advances between calls to RunFor or Frame, so the expected values follow from the seconds passed
 * in.
 */
using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Platform.Tests;

public class MediaTests : IDisposable
{
    private readonly GameWorld _world = new();
    public void Dispose() => _world.Dispose();

    private Animator SlideAnimator(SceneObject o, List<string> ends)
    {
        var anim = o.AddComponent<Animator>();
        anim.AddState(new AnimationState("In", 0.5f) { OnEnd = () => ends.Add("In") }
            .With(Tracks.LocalPosition().Key(0, new Vector3(0, -60, 0)).Key(0.5f, Vector3.Zero, Ease.OutCubic)));
        anim.AddState(new AnimationState("BrakeOn", 0.1f).With(Tracks.LocalScale().Key(0, Vector3.One).Key(0.1f, new Vector3(2))));
        anim.AddTrigger("BrakeOn", "BrakeOn");
        return anim;
    }

    [Fact]
    public void A_state_plays_from_a_normalised_time_and_reports_its_end_once()
    {
        var o = _world.CreateObject("panel");
        var ends = new List<string>();
        var anim = SlideAnimator(o, ends);
        // Starting half way into the 0.5 s state leaves 0.25 s to play, with the panel still below
        // its end position.
        anim.Play("In", 0, 0.5f);
        Assert.True(o.Transform.LocalPosition.Y < 0);
        // One second far outlasts the remaining 0.25 s, so a repeated end notice would show up in
        // the list.
        _world.RunFor(1.0);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        Assert.Equal(new[] { "In" }, ends);
        Assert.Equal(1f, anim.NormalizedTime());

        // Once ended, the state no longer writes: code may move the object.
        o.Transform.LocalPosition = new Vector3(5000, 0, 0);
        _world.RunFor(0.1);
        Assert.Equal(5000, o.Transform.LocalPosition.X);
    }

    [Fact]
    public void Triggers_move_to_their_state_and_a_kept_state_survives_disabling()
    {
        var o = _world.CreateObject("lights");
        var anim = SlideAnimator(o, new List<string>());
        anim.KeepStateOnDisable = true;
        anim.SetTrigger("BrakeOn");
        Assert.Equal("BrakeOn", anim.CurrentState());
        // The state lasts 0.1 s, so it has finished by now and must still be the current one.
        _world.RunFor(0.2);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal("BrakeOn", anim.CurrentState());
        // A trigger nobody registered is ignored and leaves the state alone.
        anim.SetTrigger("Unknown");
        Assert.Equal("BrakeOn", anim.CurrentState());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.123456f, -0.123456f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, -1f)]
    public void A_16_bit_clip_keeps_each_sample_within_one_step_and_clamps_to_full_scale(float sample, float kept)
    {
        var clip = AudioClip.Pcm16("steps", new[] { sample, sample }, 1000);
        Assert.Null(clip.Floats);
        // Two samples of two bytes each make 4 bytes, and 2 samples at 1000 per second last 0.002
        // s.
        Assert.Equal((2, 4L, 0.002f), (clip.SampleCount, clip.Bytes, clip.Length));
        Assert.InRange(clip[1] - kept, -AudioClip.Step, AudioClip.Step);
        Assert.Equal(clip[1], clip.ToFloats()[1]);
    }

    [Fact]
    public void Audio_position_advances_by_frame_time_and_pitch_wraps_when_looping_and_freezes_when_paused()
    {
        var clip = new AudioClip("tone", new float[44100]);
        var src = _world.CreateObject("src").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = true;
        src.Pitch = 2f;
        src.Play();
        // 0.75 s at pitch 2 plays 1.5 s of a one-second clip, which wraps round to 0.5.
        _world.RunFor(0.75);
        Assert.Equal(0.5f, src.Time, 3);
        Assert.True(src.IsPlaying);

        _world.Audio.Paused = true;
        _world.RunFor(0.5);
        Assert.Equal(0.5f, src.Time, 3);
        Assert.False(src.Audible(_world.Audio));

        _world.Audio.Paused = false;
        src.Loop = false;
        // From 0.5 at pitch 2 only 0.25 s is left, so without looping the source stops within this
        // run.
        _world.RunFor(0.5);
        Assert.False(src.IsPlaying);

        src.PlayOneShot(clip, 0.5f);
        Assert.Single(src.OneShots);
        // A one-shot is dropped from the list once it has played out; 1.1 s outlasts the
        // one-second clip.
        _world.RunFor(1.1);
        Assert.Empty(src.OneShots);
    }

    [Fact]
    public void Particles_are_emitted_at_their_rate_and_die_after_their_life()
    {
        var e = _world.CreateObject("smoke").AddComponent<ParticleEmitter>();
        e.Rate = 30;
        e.Lifetime = 0.5f;
        e.StartColor = new Color(1, 1, 1, 0.5f);
        _world.RunFor(0.2);
        // 30 per second for 0.2 s gives 6, or 5 if the last one is not yet due. None has reached
        // its 0.5 s life.
        Assert.InRange(e.Count, 5, 6);
        Assert.Equal(0.5f, e.Particles[0].Color.A);
        e.Stop();
        // Stop only ends the emission; the living particles go when their life runs out.
        _world.RunFor(1.0);
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void Keys_report_held_pressed_and_released_by_frame()
    {
        var input = _world.Input;
        input.SetKey("w", true);
        // A key change is seen by the frame that follows it, and "down" holds for that one frame
        // only.
        _world.Frame(1f / 60f);
        Assert.True(input.GetKey("w") && input.GetKeyDown("w"));
        _world.Frame(1f / 60f);
        Assert.True(input.GetKey("w") && !input.GetKeyDown("w"));
        input.SetKey("w", false);
        _world.Frame(1f / 60f);
        Assert.True(input.GetKeyUp("w") && !input.GetKey("w"));

        // A tap needs no release call: the key is down for one frame and up again on the next.
        input.Tap("o");
        _world.Frame(1f / 60f);
        Assert.True(input.GetKeyDown("o"));
        _world.Frame(1f / 60f);
        Assert.False(input.GetKey("o"));
    }
}
