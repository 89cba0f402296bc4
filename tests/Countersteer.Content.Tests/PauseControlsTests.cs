/*
 * Checks the wording of the pause screen's controls without starting a game: each test changes a
 * fresh InputBindings and looks in the rows that PauseControlsView.For builds from it.
 */
using Countersteer.Content.Interface.Screens;
using Countersteer.Platform.Input;

namespace Countersteer.Content.Tests;

public class PauseControlsTests
{
    [Theory]
    [InlineData(false, null, null, "W accelerate", "A / D steer", "Space handbrake", "Esc pause", "RT accelerate", "A handbrake")]
    [InlineData(false, "left shift", "pad-x", "W accelerate", "A / D steer", "Left Shift handbrake", "Esc pause", "RT accelerate", "X handbrake")]
    [InlineData(true, "left shift", "pad-x", "W accelerate", "The tilt steers", "Left Shift handbrake", "Esc pause", "RT accelerate", "X handbrake")]
    public void The_pause_screen_names_the_keys_the_player_bound(bool tilt, string? handbrakeKey, string? handbrakePad, params string[] shown)
    {
        var b = new InputBindings();
        // Bind answers null when it accepts a key. Keyboard and pad bindings stand side by side:
        // with both given, Left Shift and X must both show.
        if (handbrakeKey != null) Assert.Null(b.Bind(InputBindings.Handbrake, handbrakeKey));
        if (handbrakePad != null) Assert.Null(b.Bind(InputBindings.Handbrake, handbrakePad));
        var rows = PauseControlsView.For(tilt, b);
        string all = string.Join(" | ", rows.Select(r => r.Keys));
        Assert.All(shown, s => Assert.Contains(s, all));
        // A newly bound handbrake key takes the place of Space, unlike a pause key, which is named
        // beside Esc.
        if (handbrakeKey != null) Assert.DoesNotContain("Space handbrake", all);
    }

    [Fact]
    public void A_pause_key_bound_besides_escape_is_named_with_it()
    {
        var b = new InputBindings();
        Assert.Null(b.Bind(InputBindings.Pause, "p"));
        Assert.Contains("Esc / P pause", PauseControlsView.For(false, b)[0].Keys);
    }
}
