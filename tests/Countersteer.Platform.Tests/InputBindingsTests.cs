/*
 * Checks how keys and gamepad buttons become actions, how bindings are changed, refused, reset and
 * loaded, and two neighbours of input: group volumes and the loss of keyboard focus. Tests of live
 * input set a key on the world's Input and run a frame before asking for the action. Tests of the
 * binding rules alone use a fresh InputBindings without a world. Refusals come back as values,
 * with null meaning success, so a test can compare the bindings before and after.
 */
using Countersteer.Platform.Core;
using Countersteer.Platform.Input;
using Countersteer.Platform.Media;
using B = Countersteer.Platform.Input.InputBindings;

namespace Countersteer.Platform.Tests;

public class InputBindingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so bindings, volumes and held
    /// keys never carry over from one to the next.
    /// </summary>
    private readonly GameWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Sets the key and runs one frame, so that a following GetActionDown speaks of the frame in
    /// which the key went down. Gamepad buttons go through the same call under their "pad-" names.
    /// </summary>
    private void Hold(string key, bool held)
    {
        _world.Input.SetKey(key, held);
        _world.Frame(1f / 60f);
    }

    [Fact]
    public void A_rebound_action_follows_its_new_key_and_button_and_the_old_ones_do_nothing()
    {
        var input = _world.Input;
        // The key and the button of an action are separate bindings: the second call replaces the
        // button and leaves "up" in place.
        Assert.Null(input.Bindings.Bind(B.Throttle, "up"));
        Assert.Null(input.Bindings.Bind(B.Throttle, "pad-x"));

        Hold("w", true);
        Assert.False(input.GetAction(B.Throttle));
        Hold("w", false);
        Hold("up", true);
        Assert.True(input.GetAction(B.Throttle) && input.GetActionDown(B.Throttle));
        Hold("up", false);
        Hold("pad-x", true);
        Assert.True(input.GetAction(B.Throttle));
        Assert.False(input.GetAction(B.Brake));
        Hold("pad-x", false);
        // The right trigger was the throttle's button until "pad-x" took its place.
        Hold("pad-rt", true);
        Assert.False(input.GetAction(B.Throttle));
    }

    /// <summary>
    /// A taken name is refused with the action that holds it, the other kinds with no holder. "W"
    /// is not a key because names are matched in lower case.
    /// </summary>
    [Theory]
    [InlineData(B.Throttle, "s", BindRefusalKind.Taken, B.Brake)]
    [InlineData(B.Left, "pad-a", BindRefusalKind.Taken, B.Handbrake)]
    [InlineData(B.Throttle, "escape", BindRefusalKind.Reserved, null)]
    [InlineData(B.Pause, "f12", BindRefusalKind.Reserved, null)]
    [InlineData(B.Brake, "", BindRefusalKind.NotAKey, null)]
    [InlineData(B.Brake, "W", BindRefusalKind.NotAKey, null)]
    [InlineData(B.Brake, "bogus", BindRefusalKind.NotAKey, null)]
    public void A_clash_or_a_reserved_key_is_refused_and_changes_nothing(string action, string name, BindRefusalKind kind, string? heldBy)
    {
        var b = new B();
        // Copies, so that a change to the live bindings could not alter what they are compared
        // with.
        var before = (b.Keys.ToDictionary(e => e.Key, e => e.Value), b.Pad.ToDictionary(e => e.Key, e => e.Value));
        var refusal = b.Bind(action, name);
        Assert.Equal(new BindRefusal(kind, name, heldBy), refusal);
        Assert.Equal(before.Item1, b.Keys);
        Assert.Equal(before.Item2, b.Pad);
    }

    [Fact]
    public void Escape_always_pauses_and_a_reset_brings_every_default_back()
    {
        var input = _world.Input;
        // Pause moves to "p", yet escape below still pauses: it works beside the bound key.
        Assert.Null(input.Bindings.Bind(B.Pause, "p"));
        Assert.Null(input.Bindings.Bind(B.Handbrake, "left shift"));
        Hold("escape", true);
        Assert.True(input.GetActionDown(B.Pause));
        Hold("escape", false);
        Hold("p", true);
        Assert.True(input.GetActionDown(B.Pause));

        input.Bindings.Reset();
        Assert.Equal(B.DefaultKeys, input.Bindings.Keys);
        Assert.Equal(B.DefaultPad, input.Bindings.Pad);
        // Back to its default key, the action may take escape again.
        Assert.Null(input.Bindings.Bind(B.Pause, "escape"));
    }

    [Fact]
    public void While_actions_are_suspended_no_key_does_one_but_the_pressed_keys_are_still_reported()
    {
        var input = _world.Input;
        input.ActionsSuspended = true;
        Hold("w", true);
        Assert.False(input.GetAction(B.Throttle) || input.GetActionDown(B.Throttle));
        // The raw key list stays filled during suspension, so code that waits for a key to bind
        // can still read it.
        Assert.Contains("w", input.KeysPressed);
        input.ActionsSuspended = false;
        // No frame runs in between: the key counts as held throughout, and the action is back as
        // soon as the suspension ends.
        Assert.True(input.GetAction(B.Throttle));
    }

    /// <summary>
    /// An action left out of the set has its default, which is why throttle on "s" alone clashes
    /// with the brake. An unknown action such as "jump" is passed over without spoiling the rest,
    /// while one bad name makes the whole set fail and leaves the throttle on "w".
    /// </summary>
    [Theory]
    [InlineData("{\"throttle\":\"up\",\"brake\":\"down\"}", null, null, "up")]
    [InlineData("{\"throttle\":\"s\"}", null, "'s' is bound to both", "w")]
    [InlineData("{\"throttle\":\"pad-a\"}", null, "gamepad button", "w")]
    [InlineData(null, "{\"throttle\":\"q\"}", "keyboard key", "w")]
    [InlineData("{\"throttle\":\"escape\"}", null, "not a key that can be bound", "w")]
    [InlineData("{\"jump\":\"j\",\"throttle\":\"up\"}", null, null, "up")]
    [InlineData("{\"throttle\":\"bogus\"}", null, "not a key or button the game knows", "w")]
    [InlineData(null, "{\"brake\":\"pad-z\"}", "not a key or button the game knows", "w")]
    public void A_loaded_set_is_taken_whole_or_not_at_all(string? keysJson, string? padJson, string? fault, string throttleAfter)
    {
        var b = new B();
        Dictionary<string, string>? Read(string? json) => json == null ? null : System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(json);
        var wrong = b.TryLoad(Read(keysJson), Read(padJson));
        if (fault == null) Assert.Null(wrong);
        else Assert.Contains(fault, wrong);
        Assert.Equal(throttleAfter, b.Key(B.Throttle));
        // The first row alone moves the brake; in the others it must still be on its default "s".
        Assert.Equal(fault == null && keysJson!.Contains("down") ? "down" : "s", b.Key(B.Brake));
    }

    [Fact]
    public void Group_volumes_multiply_the_master_volume_are_kept_in_range_and_ignore_what_is_not_a_number()
    {
        var audio = _world.Audio;
        var source = _world.CreateObject("s").AddComponent<AudioSource>();
        source.Group = AudioGroup.Music;
        audio.MasterVolume = 0.5f;
        audio.SetGroupVolume(AudioGroup.Music, 0.4f);
        // Master 0.5 times group 0.4 gives 0.2.
        Assert.Equal(0.2f, audio.GainOf(source), 5);
        // NaN would pass through an ordinary clamp and spoil the gain, so it has to leave the old
        // 0.4 standing.
        audio.SetGroupVolume(AudioGroup.Music, float.NaN);
        Assert.Equal(0.4f, audio.GroupVolume(AudioGroup.Music));
        audio.SetGroupVolume(AudioGroup.Music, 3f);
        audio.SetGroupVolume(AudioGroup.Interface, -1f);
        // 3 is cut to 1 and -1 to 0, while the untouched effects group stays at 1.
        Assert.Equal((1f, 0f, 1f), (audio.GroupVolume(AudioGroup.Music), audio.GroupVolume(AudioGroup.Interface), audio.GroupVolume(AudioGroup.Effects)));
    }

    [Theory]
    // One letter a frame: F the window has the keyboard, - it has not. The loss is told in the frame it happens, once,
    // and only by a window that had the keyboard before.
    [InlineData("FF-", "  L")]
    [InlineData("F--F-", " L  L")]
    [InlineData("---", "   ")]
    [InlineData("-F-", "  L")]
    public void The_window_losing_the_keyboard_is_told_once_when_it_happens(string focus, string lost)
    {
        var told = "";
        foreach (var f in focus)
        {
            // Set before the frame, because the frame is what compares the focus with that of the
            // frame before.
            _world.Input.Focused = f == 'F';
            _world.Frame(1f / 60f);
            told += _world.Input.FocusLost ? "L" : " ";
        }
        // Trailing spaces are dropped, but leading ones count and fix the frame of the loss:
        // "F--F-" gives a loss in frames 2 and 5.
        Assert.Equal(lost.TrimEnd(), told.TrimEnd());
    }
}
