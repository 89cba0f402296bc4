/*
 * Plays a real race in the shell game and reads the outcome from the world's components and from
 * the static race and menu state. xUnit builds a new instance for each case, so the constructor
 * starts a fresh game in its own folder and Dispose takes both away. A test runs the game to a
 * chosen moment, changes the input or the car, then steps a few frames before asserting, since the
 * game answers while frames run.
 */
using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Tests;

/// <summary>A catalogue race driven past the menus: the reset control, the pause screen's restart and the window
/// losing the keyboard.</summary>
public sealed class BackOnTrackTests : IDisposable
{
    private readonly string _folder = ShellGame.NewFolder();
    private readonly ShellGame _g;

    public BackOnTrackTests() => _g = new ShellGame(_folder, new LaunchOptions { Race = 0 });

    public void Dispose()
    {
        // The game was opened on this folder, so it is closed before the folder is deleted.
        _g.Dispose();
        ShellGame.DeleteFolder(_folder);
    }

    private GameWorld World => _g.World;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(ShellGame.Frame);
    }

    private RouteLine Route => World.Find("CONFIGS/Config_1/Route")!.GetComponent<RouteLine>()!;

    [Fact]
    public void TheResetKeyPutsTheCarOnTheCentreLineBehindItStillAndCostsThreeSecondsInATimeRace()
    {
        _g.RunUntil(12);
        Assert.True(RaceManager.raceIsOn);
        var car = World.FindComponent<Car>()!;
        // Off to the side of the road and turned across it, rolling.
        var pts = Route.points;
        car.Transform.Position += new Vector3(4f, 0f, 0f);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        Frames(2);
        // Read after the car has been moved and two frames have run, so the difference below holds
        // the penalty and the three frames after the tap.
        float before = RaceManager.raceTime;
        World.Input.Tap("r");
        Frames(3);

        // The lower bound is the penalty itself; the extra 0.2 s leaves room for the race time of
        // the three frames, and a penalty charged twice would fall outside.
        Assert.InRange(RaceManager.raceTime - before, 3f, 3.2f);
        var p = car.Transform.Position;
        // Distances are taken in the ground plane, so the car's height above the line does not
        // count.
        var nearest = pts.MinBy(q => Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(p.X, p.Z)));
        Assert.True(Vector2.Distance(new Vector2(nearest.X, nearest.Z), new Vector2(p.X, p.Z)) < 0.5f, $"{p} is off the centre line");
        int i = Array.IndexOf(pts, nearest);
        // The road's direction is the chord between the two neighbouring points, clamped at the
        // ends: for i = 0 it runs from point 0 to point 1.
        var along = Vector3.Normalize(pts[Math.Min(i + 1, pts.Length - 1)] - pts[Math.Max(i - 1, 0)]);
        var forward = Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation);
        // A dot product of 0.98 allows about 11 degrees between the car's heading and the road. A
        // car facing backwards gives a negative value and fails.
        Assert.True(Vector3.Dot(Vector3.Normalize(forward with { Y = 0 }), along with { Y = 0 }) > 0.98f, "not facing along the route");
        var v = car.carRB.Velocity;
        Assert.True(new Vector2(v.X, v.Z).Length() < 0.1f, $"still moving at {v} m/s");
        // It comes to rest on the road, not in it nor above it.
        Frames(60);
        Assert.True(car.carRB.Velocity.Length() < 0.1f, $"still moving at {car.carRB.Velocity} m/s, at {car.Transform.Position}, the line at {nearest}");
        var shown = RaceEvents.Instance!.m_eventsLayout!.SceneObject.GetComponentsInChildren<TextLabel>().Select(l => l.Text).ToList();
        Assert.Contains("+3 s", shown);
        // A time race's HUD has no feed: it shows for the reset's pop-up alone, and goes again once that is gone.
        Assert.Single(shown, t => t.StartsWith('+') || t.StartsWith('-'));
        Assert.True(RaceEvents.Instance.m_eventsLayout.SceneObject.ActiveInHierarchy);
        Frames(60 * 6);
        Assert.False(RaceEvents.Instance.m_eventsLayout.SceneObject.ActiveInHierarchy);
        Assert.Equal("key", car.GetComponent<BackOnTrack>()!.LastReason);
    }

    [Fact]
    public void RestartOnThePauseScreenStartsTheRaceAgainFromTheLine()
    {
        _g.RunUntil(12);
        World.Input.Tap("escape");
        Frames(2);
        Assert.True(MenuManager.IsOpen(Menu.PAUSE_MENU));
        float driven = RaceManager.raceTime;
        Assert.True(World.Ui.Click("Canvas/PauseMenu/ButtonRestart"));
        Frames(30);
        Assert.False(MenuManager.IsOpen(Menu.PAUSE_MENU));
        Assert.True(MenuManager.IsOpen(Menu.HUD_MENU));
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(3, World.SceneIndex);
        Assert.True(RaceManager.startMode, "the race waits at the line again");
        // The clock has to fall below the time already driven, which a mere resume from the pause
        // could not do.
        Assert.True(RaceManager.raceTime < driven);
        // A second car here would mean that the abandoned race's car outlived the restart.
        Assert.Single(World.FindComponents<Car>());
    }

    [Theory]
    [InlineData(6.5)]
    [InlineData(12.0)]
    public void TheWindowLosingTheKeyboardPutsTheRaceOnHold(double at)
    {
        _g.RunUntil(at);
        World.Input.Focused = false;
        Frames(2);
        Assert.True(MenuManager.IsOpen(Menu.PAUSE_MENU));
        Assert.Equal(0f, World.Time.TimeScale);
        // Coming back changes nothing: the player continues when ready.
        World.Input.Focused = true;
        Frames(2);
        Assert.True(MenuManager.IsOpen(Menu.PAUSE_MENU));
    }
}
