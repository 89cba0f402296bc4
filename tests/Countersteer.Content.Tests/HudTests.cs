/*
 * Builds HUD screens in a bare GameWorld, without the rest of the game, and checks what they show
 * and what they let the pointer reach. ScreenFixture supplies a canvas and a panel, a builder
 * fills the panel, the test sets the race state or sends input, and the result is read from the
 * scene after some frames. The race state lives in static fields of RaceManager and PointsCounter
 * that outlast a world, so each test sets the ones its check depends on. Nothing on the screen
 * follows a change until a frame has run.
 */
using Countersteer.Game.Race;
using Countersteer.Game.Settings;
using Countersteer.Content.Race;
using Countersteer.Game.AudioFx;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Tests;

/// <summary>A full-screen panel of the given name on a canvas of its own, for one screen's builder.</summary>
internal static class ScreenFixture
{
    /// <summary>
    /// The panel is made a child of the canvas and stretched over it. Only the panel is returned;
    /// tests that need the canvas, for example to turn canvas points into screen points, reach it
    /// as the panel's parent.
    /// </summary>
    public static SceneObject Panel(GameWorld world, string name)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UiRect>();
        canvas.AddComponent<Canvas>();
        var panel = world.CreateObject(name, canvas);
        panel.AddComponent<UiRect>().Stretch();
        return panel;
    }
}

public sealed class HudTests
{
    [Fact]
    public void The_c_key_fades_the_scenery_tint_to_its_next_colour_without_blocking_the_controls()
    {
        using var world = new GameWorld();
        var hud = ScreenFixture.Panel(world, "HUD");
        var canvas = hud.Transform.Parent!.SceneObject;
        HudControls.Build(hud);

        var tint = hud.FindChild("SceneryTint")!;
        var image = tint.GetComponent<UiImage>()!;
        // The tint lies over the controls, so it must not be a pointer target or it would swallow
        // presses meant for the pedals.
        Assert.False(image.RaycastTarget);
        Assert.Equal(Color.Clear, image.Color);
        var fade = tint.GetComponent<ColorChange>()!;
        // The last colour in the cycle is clear, so stepping through the colours ends with no tint
        // at all.
        Assert.Equal(Color.Clear, fade.fadeColors[^1]);

        world.Frame(1f / 60f);
        world.Input.Tap("c");
        // Gives the fade time to finish, because the image is then compared with the exact target
        // colour and not one on the way to it.
        world.RunFor(1.2);
        Assert.Equal(1, fade.colorID);
        Assert.Equal(fade.fadeColors[1], image.Color);
        // Contains on a list of lines looks for a whole line equal to 0, not for a line with a 0
        // somewhere in it.
        Assert.Contains("0", world.Log.Lines);
        // The gas pedal still takes the pointer through the veil.
        var gas = hud.FindChild("ButtonsMode/ButtonAcceleration")!;
        var centre = gas.GetComponent<UiRect>()!.CanvasRect.Center;
        // HitTest works in screen coordinates while CanvasRect is in canvas ones, so the centre
        // has to be converted first.
        var hit = world.Ui.HitTest(canvas.GetComponent<Canvas>()!.CanvasToScreen(centre));
        Assert.NotNull(hit);
        Assert.True(hit!.SceneObject.Transform.IsChildOf(gas.Transform));
    }
}

public sealed class HudTandemMeterTests
{
    /// <summary>
    /// The percentage is points over the gold target, capped: 90 of 200 gives 45, while 250 of 200
    /// would be 125 and shows as 100. In the Drift case the same points must leave the meter
    /// hidden, and its text is not looked at.
    /// </summary>
    [Theory]
    [InlineData(PreCombatMode.Tandem, 90, 200, true, "45 %")]
    [InlineData(PreCombatMode.Tandem, 250, 200, true, "100 %")]
    [InlineData(PreCombatMode.Drift, 90, 200, false, null)]
    public void The_tandem_meter_shows_the_graded_percentage_in_a_tandem_only(PreCombatMode mode, int points, int gold, bool shown, string? text)
    {
        using var world = new GameWorld();
        var hud = ScreenFixture.Panel(world, "HUD");
        Countersteer.Content.Interface.Screens.HudScreen.Build(hud);
        RaceManager.raceMode = mode;
        RaceManager.raceGoldPoints = gold;
        PointsCounter.tandemPoints = points;
        world.Frame(1f / 60f);
        world.Frame(1f / 60f);
        var meter = hud.FindChild("DriftPoints/Tandem")!;
        Assert.Equal(shown, meter.ActiveSelf);
        if (text != null) Assert.Equal(text, meter.FindChild("Value")!.GetComponent<TextLabel>()!.Text);
    }
}

public sealed class HudGoldTargetTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(900, true)]
    public void The_drift_points_card_shows_its_gold_line_only_when_the_race_has_a_target(int gold, bool shown)
    {
        using var world = new GameWorld();
        var hud = ScreenFixture.Panel(world, "HUD");
        Countersteer.Content.Interface.Screens.HudScreen.Build(hud);
        var card = hud.FindChild("DriftPoints/Points")!;
        // Measured before any frame has run, while the card still has its built height. Taken
        // later, it could already be the shrunken one.
        float fullHeight = card.GetComponent<UiRect>()!.Height;
        RaceManager.raceMode = PreCombatMode.Drift;
        RaceManager.raceGoldPoints = gold;
        world.Frame(1f / 60f);
        world.Frame(1f / 60f);
        var line = card.FindChild("Target")!;
        Assert.Equal(shown, line.ActiveSelf);
        var caption = card.FindChild("Caption")!.GetComponent<UiRect>()!;
        var figure = card.FindChild("Value")!.GetComponent<UiRect>()!;
        float height = card.GetComponent<UiRect>()!.Height;
        // A gold target of zero means there is none: the line goes and the card gets shorter,
        // where any target keeps the built height.
        if (shown) Assert.Equal(fullHeight, height);
        else Assert.True(height < fullHeight);
        // The caption and the figure keep their place inside the card either way.
        Assert.True(figure.CanvasRect.Y >= card.GetComponent<UiRect>()!.CanvasRect.Y - 0.5f);
        Assert.True(caption.CanvasRect.YMax <= card.GetComponent<UiRect>()!.CanvasRect.YMax + 0.5f);
        Assert.True(figure.CanvasRect.YMax <= card.GetComponent<UiRect>()!.CanvasRect.YMax + 0.5f);
    }
}

/// <summary>
/// xUnit creates a new instance for each test case, so each gets its own world, and Dispose
/// releases it afterwards.
/// </summary>
public sealed class OnScreenControlsTests : IDisposable
{
    private readonly GameWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Always and Never override the device; only Automatic follows it, showing the controls when
    /// the pointer is driving.
    /// </summary>
    [Theory]
    [InlineData(TouchControlsMode.Automatic, false, false)]
    [InlineData(TouchControlsMode.Automatic, true, true)]
    [InlineData(TouchControlsMode.Always, false, true)]
    [InlineData(TouchControlsMode.Never, true, false)]
    public void The_setting_and_the_device_decide_whether_the_controls_show(TouchControlsMode mode, bool pointerDriving, bool shown)
    {
        Assert.Equal(shown, OnScreenControls.Shown(mode, pointerDriving));
    }

    [Fact]
    public void Keys_hide_the_pads_and_a_press_on_a_hidden_pad_shows_them_and_drives()
    {
        // This flag is static and may still be set from an earlier test, so it is cleared before
        // the controls are built.
        OnScreenControls.pointerDriving = false;
        var hud = ScreenFixture.Panel(_world, "HUD");
        var canvas = hud.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;
        HudControls.Build(hud);
        var layout = hud.FindChild(HudControls.ButtonsModeName)!.GetComponent<UiRect>()!;
        _world.Frame(1f / 60f);
        // The pads are hidden by their alpha alone and stay in place as pointer targets, which the
        // hit test below relies on.
        Assert.Equal(0f, layout.Alpha);

        var gas = hud.FindChild("ButtonsMode/ButtonAcceleration")!;
        var at = canvas.CanvasToScreen(gas.GetComponent<UiRect>()!.CanvasRect.Center);
        Assert.True(_world.Ui.HitTest(at)!.SceneObject.Transform.IsChildOf(gas.Transform), "hit " + _world.Ui.HitTest(at)?.SceneObject.Name + " at " + at);
        // One tap does two things: the first frame already registers the pedal as pressed, so the
        // press is not lost to waking the controls, and after the second the pads are visible.
        _world.Input.TapPointer(at);
        _world.Frame(1f / 60f);
        Assert.True(gas.GetComponent<Countersteer.Game.Vehicle.ButtonPressed>()!.buttonPressed);
        _world.Frame(1f / 60f);
        Assert.Equal(1f, layout.Alpha);
        Assert.Equal(Countersteer.Platform.Input.InputDevice.Pointer, _world.Input.LastDevice);

        // Going back to the keyboard hides the pads again, so the switch works in both directions
        // and not just once.
        _world.Input.Tap("w");
        _world.Frame(1f / 60f);
        _world.Frame(1f / 60f);
        Assert.Equal(0f, layout.Alpha);
        Assert.Equal(Countersteer.Platform.Input.InputDevice.Keyboard, _world.Input.LastDevice);
    }
}

public sealed class HudFeedTests
{
    /// <summary>
    /// The shared area of two rectangles. Those that only touch along an edge give zero, so rows
    /// may stand directly against each other.
    /// </summary>
    private static float Overlap(RectF a, RectF b) { var i = a.Intersect(b); return i.Width * i.Height; }

    /// <summary>
    /// Two wide 16:9 screens and one 4:3 screen, because the room between the cards and the feed
    /// depends on the screen's shape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void A_busy_feed_stands_a_row_each_clear_of_the_cards_above_it(int width, int height)
    {
        using var world = new GameWorld();
        // The size is set before the screen is built, so the layout is made for it from the start.
        world.Input.ScreenWidth = width;
        world.Input.ScreenHeight = height;
        var hud = ScreenFixture.Panel(world, "HUD");
        Countersteer.Content.Interface.Screens.HudScreen.Build(hud);
        RaceManager.raceMode = PreCombatMode.Drift;
        world.Frame(1f / 60f);
        var feed = hud.GetComponent<RaceEvents>()!;
        // Two in one frame, then a burst: more than the feed has rows for.
        feed.BaloonEvent(50);
        feed.BaloonEvent(50);
        // Six more events a tenth of a second apart, eight in all, arriving while earlier rows may
        // still be moving.
        for (int i = 0; i < 6; i++)
        {
            world.RunFor(0.1);
            feed.Clipping2Event(10 * i);
        }
        // Lets the feed come to rest, as the rectangles are compared where they settle.
        world.RunFor(1.5);
        var rows = hud.FindChild("Events/Layout")!.Transform.Children.Select(c => c.SceneObject.GetComponent<UiRect>()!.CanvasRect).ToList();
        // Surplus events must not add rows beyond FeedRows. The next check asks for at least
        // three, so that the pairwise comparison has something to compare.
        Assert.Equal(Countersteer.Content.Interface.Screens.HudScreen.FeedRows, rows.Count);
        Assert.True(rows.Count >= 3);
        for (int i = 0; i < rows.Count; i++)
            for (int j = i + 1; j < rows.Count; j++)
                Assert.Equal(0f, Overlap(rows[i], rows[j]));
        foreach (var card in new[] { "DriftPoints/Points", "DriftPoints/Tandem", "Standing", "Timer/Clock" })
        {
            var r = hud.FindChild(card)!.GetComponent<UiRect>()!.CanvasRect;
            Assert.All(rows, row => Assert.Equal(0f, Overlap(row, r)));
        }
    }
}
