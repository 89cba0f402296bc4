/*
 * Checks how MusicManager switches and fades between two tracks, and which clip UISounds plays for
 * a sound number or for a press on a control. The music tests share Player, which builds two muted
 * tracks in a ShellFixture, and then step the world with f.Frames, because the fades advance frame
 * by frame. The sound tests read the OneShots list of the AudioSource that sits beside UISounds,
 * which shows both the clip and how often it was played.
 */
using Countersteer.Game.AudioFx;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public class MusicTests
{
    /// <summary>
    /// The author callback fills the two locals while the component is being added, so they are set
    /// by the time the tuple is returned. Both tracks start muted, so a track found unmuted in a
    /// test was unmuted by the manager. The caller owns the fixture and disposes it.
    /// </summary>
    private static (MusicManager Music, AudioSource Race, AudioSource Menu) Player(ShellFixture f)
    {
        AudioSource race = null!, menu = null!;
        var clip = new AudioClip("loop", new float[44100 * 4]);
        var music = f.Add<MusicManager>("MusicManager", author: m =>
        {
            race = f.World.CreateObject("Track0", m.SceneObject).AddComponent<AudioSource>();
            menu = f.World.CreateObject("Track1", m.SceneObject).AddComponent<AudioSource>();
            foreach (var s in new[] { race, menu })
            {
                s.Clip = clip;
                s.Loop = true;
                s.Mute = true;
            }
            m.Music = new AudioSource?[] { race, menu };
        });
        f.Frames(1);
        return (music, race, menu);
    }

    [Fact]
    public void An_instant_change_mutes_the_old_track_and_starts_both_from_the_beginning()
    {
        using var f = new ShellFixture();
        var (music, race, menu) = Player(f);
        music.InstantMusicChange(0, 1);
        Assert.Equal((true, false, 0.2f, 1), (race.Mute, menu.Mute, menu.Volume, music.nowPlayingId));
        Assert.True(race.IsPlaying && menu.IsPlaying);
        // Both tracks run from 0 and only the mute differs between them.
        Assert.Equal((0f, 0f), (race.Time, menu.Time));
    }

    /// <summary>
    /// The counts fit a volume that covers 3 / 60 = 5 % of the remaining way each frame. Fading in,
    /// 0.95^58 is about 0.051 and 0.95^59 about 0.049, so step 59 is the first to pass 95 % of the
    /// full 0.2.
    /// </summary>
    [Fact]
    public void At_speed_3_and_60_frames_a_second_the_fade_out_takes_28_frames_and_the_fade_in_59()
    {
        using var f = new ShellFixture();
        var (music, race, menu) = Player(f);
        music.InstantMusicChange(1, 0);
        f.Frames(10);
        music.CrossFadeMusic(0, 1, 3);
        Assert.Equal((0f, false, 1), (menu.Volume, menu.Mute, music.nowPlayingId));

        f.Frames(27);
        Assert.True(music.fadingOut);
        f.Frames(1);
        Assert.False(music.fadingOut);
        Assert.True(race.Mute);
        Assert.True(music.fadingIn);
        // The fade-in's first step ran in the same tick as the fade-out's last: 58 more to go.
        f.Frames(57);
        Assert.True(music.fadingIn);
        f.Frames(1);
        Assert.False(music.fadingIn);
        Assert.InRange(menu.Volume, 0.95f * 0.2f, 0.2f);
    }

    [Fact]
    public void A_cross_fade_to_the_same_track_silences_it_at_once_and_fades_it_back_in()
    {
        using var f = new ShellFixture();
        var (music, _, menu) = Player(f);
        music.InstantMusicChange(0, 1);
        f.Frames(5);
        music.CrossFadeMusic(1, 1, 4);
        // Read before a frame has run: the call itself drops the volume to 0, and the frames after
        // it only bring it back.
        Assert.Equal(0f, menu.Volume);
        f.Frames(1);
        Assert.True(music.fadingIn);
        f.Frames(120);
        Assert.False(music.fadingIn || music.fadingOut);
        Assert.False(menu.Mute);
        Assert.True(menu.Volume > 0.19f);
    }

    /// <summary>
    /// 0 and 9 lie just outside the valid numbers, 1 and 8 are the ends. Number n plays sound_n,
    /// which is clips[n - 1] here, so 8 plays clips[7].
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(1, 1)]
    [InlineData(8, 1)]
    public void Interface_sounds_1_to_8_play_once_and_other_numbers_are_silent(int sound, int played)
    {
        using var f = new ShellFixture();
        var clips = Enumerable.Range(1, 8).Select(i => new AudioClip("ui" + i, new float[100])).ToArray();
        var ui = f.Add<UISounds>("UISounds", author: s =>
        {
            s.SceneObject.AddComponent<AudioSource>();
            (s.sound_1, s.sound_2, s.sound_3, s.sound_4) = (clips[0], clips[1], clips[2], clips[3]);
            (s.sound_5, s.sound_6, s.sound_7, s.sound_8) = (clips[4], clips[5], clips[6], clips[7]);
        });
        f.Frames(1);
        ui.PlayButtonSound(sound);
        var shots = ui.GetComponent<AudioSource>()!.OneShots;
        Assert.Equal(played, shots.Count);
        if (played == 1) Assert.Same(clips[sound - 1], shots[0].Clip);
    }
}

public class ControlSoundTests
{
    /// <summary>
    /// An own of 0 means that no click handler is added. The toggle branch does not read it.
    /// </summary>
    [Theory]
    [InlineData("button", 0, "click")]
    [InlineData("button", 4, "confirm")]
    [InlineData("toggle", 0, "select")]
    public void A_control_without_a_sound_of_its_own_clicks_and_one_with_keeps_its_own(string kind, int own, string heard)
    {
        using var f = new ShellFixture();
        var clips = new[] { new AudioClip("select", new float[100]), new AudioClip("click", new float[100]), new AudioClip("confirm", new float[100]) };
        var ui = f.Add<UISounds>("UISounds", author: s =>
        {
            s.SceneObject.AddComponent<AudioSource>();
            (s.sound_1, s.sound_2, s.sound_4) = (clips[0], clips[1], clips[2]);
        });
        f.Frames(1);
        var control = f.World.CreateObject("Control");
        if (kind == "button")
        {
            var button = control.AddComponent<Button>();
            if (own > 0) button.OnClick.Add(() => ui.PlayButtonSound(own));
            button.Press();
        }
        else
        {
            control.AddComponent<Toggle>().OnPointerClick(new PointerEvent());
        }
        // Single also proves that the button's standard click is not played on top of the sound
        // its handler asked for.
        var shot = Assert.Single(ui.GetComponent<AudioSource>()!.OneShots);
        Assert.Equal(heard, shot.Clip.Name);
    }
}
