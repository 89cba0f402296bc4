using System.Numerics;
using Countersteer.Content;
using Countersteer.Game.Race;
using Countersteer.Game.Replay;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;

namespace Countersteer.Content.Tests;

/// <summary>Photo mode and the replay through the real game: the free cameras change nothing of the race.</summary>
public sealed class FreeCameraTests
{
    private static (float, int, int, Vector3, Quaternion, float) RaceState(GameWorld w)
    {
        var car = w.FindComponent<Car>()!;
        return (RaceManager.raceTime, RaceManager.raceDriftPoints, RaceManager.countdownTime, car.Transform.Position,
            car.Transform.Rotation, Car.carVelocity);
    }

    [Fact]
    public void Photo_mode_flies_the_camera_near_the_car_and_leaves_the_race_as_it_was()
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder, new LaunchOptions { Race = 0, Autopilot = true });
        {
            g.RunUntil(14);
            g.World.Input.Tap("escape");
            g.RunUntil(14.1);
            Assert.True(g.IsOpen(Menu.PAUSE_MENU));
            var before = RaceState(g.World);
            var camera = g.World.Find("RaceCamera")!.FindChild("Camera")!;
            var home = (camera.Transform.LocalPosition, camera.Transform.LocalRotation);

            Assert.True(g.World.Ui.Click("Canvas/PauseMenu/ButtonPhoto"));
            var photo = PhotoMode.Instance!;
            Assert.True(photo.Active);
            Assert.False(g.IsOpen(Menu.PAUSE_MENU) || g.IsOpen(Menu.HUD_MENU));
            // Far ahead and up with every key at once, then round: the camera stays within reach of the car.
            g.World.Input.SetKey("w", true);
            g.World.Input.SetKey("e", true);
            g.World.Input.SetKey("right", true);
            g.RunUntil(22);
            foreach (var k in new[] { "w", "e", "right" }) g.World.Input.SetKey(k, false);
            var car = g.World.FindComponent<Car>()!;
            Assert.InRange(Vector3.Distance(camera.Transform.Position, car.Transform.Position), PhotoMode.Reach - 1f, PhotoMode.Reach + 0.01f);
            Assert.Equal(before, RaceState(g.World));

            g.World.Input.Tap("escape");
            g.RunUntil(22.2);
            Assert.False(photo.Active);
            Assert.True(g.IsOpen(Menu.PAUSE_MENU) && g.IsOpen(Menu.HUD_MENU));
            Assert.Equal(home, (camera.Transform.LocalPosition, camera.Transform.LocalRotation));
            Assert.Equal(before, RaceState(g.World));

            Assert.True(g.World.Ui.Click("Canvas/PauseMenu/ButtonContinue"));
            g.RunUntil(23);
            Assert.True(RaceManager.raceTime > before.Item1);
            Assert.DoesNotContain(g.World.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_race_with_the_rival_is_watched_again_from_every_camera_and_its_result_stands()
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder, new LaunchOptions { Race = 20, Autopilot = true });
        {
            // Our driver races the rival to the line.
            while (!g.IsOpen(Menu.POSTCOMBAT_MENU) && g.World.Time.UnscaledTime < 400) g.World.Frame(ShellGame.Frame);
            Assert.True(g.IsOpen(Menu.POSTCOMBAT_MENU));
            var result = (RaceManager.currentRaceMetal, RaceManager.currentRaceMoney, RaceManager.timeResult, RaceManager.racePlace);
            var tape = ReplayRecorder.LastTape!;
            Assert.NotNull(tape.Rival);
            // Thirty frames a second of race time, for both cars.
            Assert.InRange(tape.Player.Count / tape.Duration, 29.5f, 30.5f);
            Assert.Equal(tape.Player.Count, tape.Rival!.Count);

            var rival = g.World.FindComponent<Countersteer.Game.Rival.RivalCar>()!.SceneObject;
            // The card has slid in.
            g.RunUntil(g.World.Time.UnscaledTime + 1);
            Assert.True(g.World.Ui.Click("Canvas/PostCombatMenu/Root/ButtonReplay"));
            var viewer = ReplayViewer.Instance!;
            Assert.True(viewer.Watching);
            Assert.False(g.IsOpen(Menu.POSTCOMBAT_MENU));
            foreach (var view in new[] { ReplayView.Trackside, ReplayView.Orbit, ReplayView.Chase })
            {
                Assert.Equal(view, viewer.Cameras!.View);
                g.RunUntil(g.World.Time.UnscaledTime + 3);
                float t = viewer.Clock!.Time;
                Assert.InRange(Vector3.Distance(rival.Transform.Position, tape.Rival.At(t).Position), 0, 0.001f);
                Assert.True(g.World.Ui.Click("Replay/Bar/ButtonView"));
            }
            Assert.True(g.World.Ui.Click("Replay/Bar/ButtonLeave"));
            g.RunUntil(g.World.Time.UnscaledTime + 1);
            Assert.False(viewer.Watching);
            Assert.True(g.IsOpen(Menu.POSTCOMBAT_MENU));
            Assert.Equal(result, (RaceManager.currentRaceMetal, RaceManager.currentRaceMoney, RaceManager.timeResult, RaceManager.racePlace));
            Assert.DoesNotContain(g.World.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        }
    }
}
