/*
 * Runs the game frame by frame through ShellGame and checks that looking at a race with a free
 * camera, live in photo mode or from a recorded tape, leaves the race's own results alone. The
 * tests note the state first, open the camera through the buttons and keys a player uses, let time
 * pass with RunUntil, then leave and compare. Much of what they read is static or reached through
 * a static Instance (RaceManager, Car, ReplayRecorder, GhostRace), so it belongs to whichever game
 * is running. Order matters: a button can be clicked only once its menu is up, and a tapped key
 * needs a frame to take effect.
 */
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
    /// <summary>
    /// Packs the figures into a value tuple so that Assert.Equal compares two moments element by
    /// element with no tolerance: even a tiny drift of the car fails. The first item is the race
    /// time, which the photo test reads again as Item1.
    /// </summary>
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
            // RunUntil takes an absolute time on the unscaled clock, not a duration. The later
            // 14.1 therefore means a tenth of a second after the tap, enough for the pause menu to
            // open.
            g.RunUntil(14);
            g.World.Input.Tap("escape");
            g.RunUntil(14.1);
            Assert.True(g.IsOpen(Menu.PAUSE_MENU));
            // Taken only once the pause menu is open, because until then the autopilot is still
            // driving and the figures still change.
            var before = RaceState(g.World);
            var camera = g.World.Find("RaceCamera")!.FindChild("Camera")!;
            // The local pose is kept, relative to RaceCamera, so that leaving photo mode can be
            // checked to put the camera back exactly where it hung.
            var home = (camera.Transform.LocalPosition, camera.Transform.LocalRotation);

            Assert.True(g.World.Ui.Click("Canvas/PauseMenu/ButtonPhoto"));
            var photo = PhotoMode.Instance!;
            Assert.True(photo.Active);
            Assert.False(g.IsOpen(Menu.PAUSE_MENU) || g.IsOpen(Menu.HUD_MENU));
            // The hint shows on entering, and is gone from the very frame a picture is taken in.
            Assert.True(photo.hint!.ActiveSelf);
            g.World.Input.Tap("f12");
            g.World.Frame(ShellGame.Frame);
            Assert.False(photo.hint.ActiveSelf);
            // Far ahead and up with every key at once, then round: the camera stays within reach of the car.
            g.World.Input.SetKey("w", true);
            g.World.Input.SetKey("e", true);
            g.World.Input.SetKey("right", true);
            // Holds the three keys for nearly eight seconds, from 14.1 to 22, long enough to run
            // into the distance limit checked below.
            g.RunUntil(22);
            foreach (var k in new[] { "w", "e", "right" }) g.World.Input.SetKey(k, false);
            var car = g.World.FindComponent<Car>()!;
            // The lower bound matters as much as the upper one: it fails if the keys barely moved
            // the camera. The extra 0.01 above Reach only absorbs rounding.
            Assert.InRange(Vector3.Distance(camera.Transform.Position, car.Transform.Position), PhotoMode.Reach - 1f, PhotoMode.Reach + 0.01f);
            // Compared while photo mode is still on and once more after leaving it, so a change
            // made by either the flight or the exit is caught.
            Assert.Equal(before, RaceState(g.World));

            g.World.Input.Tap("escape");
            g.RunUntil(22.2);
            Assert.False(photo.Active);
            Assert.True(g.IsOpen(Menu.PAUSE_MENU) && g.IsOpen(Menu.HUD_MENU));
            Assert.Equal(home, (camera.Transform.LocalPosition, camera.Transform.LocalRotation));
            Assert.Equal(before, RaceState(g.World));

            Assert.True(g.World.Ui.Click("Canvas/PauseMenu/ButtonContinue"));
            g.RunUntil(23);
            // Shows that the race was held and not stuck: after Continue the clock must pass the
            // time it stood at during the photo.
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
            // The loop above also ends at 400 seconds, so this turns a race that never finished
            // into a failure here.
            Assert.True(g.IsOpen(Menu.POSTCOMBAT_MENU));
            var result = (RaceManager.currentRaceMetal, RaceManager.currentRaceMoney, RaceManager.timeResult, RaceManager.racePlace);
            var tape = ReplayRecorder.LastTape!;
            Assert.NotNull(tape.Rival);
            // Thirty frames a second of race time, for both cars.
            Assert.InRange(tape.Player.Count / tape.Duration, 29.5f, 30.5f);
            // Equal counts mean that each frame of the player's track has a counterpart in the
            // rival's.
            Assert.Equal(tape.Player.Count, tape.Rival!.Count);

            var rival = g.World.FindComponent<Countersteer.Game.Rival.RivalCar>()!.SceneObject;
            // The card has slid in.
            g.RunUntil(g.World.Time.UnscaledTime + 1);
            Assert.True(g.World.Ui.Click("Canvas/PostCombatMenu/Root/ButtonReplay"));
            var viewer = ReplayViewer.Instance!;
            Assert.True(viewer.Watching);
            Assert.False(g.IsOpen(Menu.POSTCOMBAT_MENU));
            // The order is part of the check: the viewer opens on Trackside, and each click on
            // ButtonView at the end of the loop must bring the next view listed here.
            foreach (var view in new[] { ReplayView.Trackside, ReplayView.Orbit, ReplayView.Chase })
            {
                Assert.Equal(view, viewer.Cameras!.View);
                g.RunUntil(g.World.Time.UnscaledTime + 3);
                // The clock is read after the frames have run, so the tape is sampled at the
                // moment the rival was last placed for. Reading it earlier would compare two
                // different times.
                float t = viewer.Clock!.Time;
                Assert.InRange(Vector3.Distance(rival.Transform.Position, tape.Rival.At(t).Position), 0, 0.001f);
                Assert.True(g.World.Ui.Click("Replay/Bar/ButtonView"));
            }
            var chart = Countersteer.Game.Ghost.GhostRace.LastRun;
            Assert.NotNull(chart);
            Assert.True(g.World.Ui.Click("Replay/Bar/ButtonLeave"));
            g.RunUntil(g.World.Time.UnscaledTime + 1);
            Assert.False(viewer.Watching);
            Assert.True(g.IsOpen(Menu.POSTCOMBAT_MENU));
            // The screen comes back as it was: the same run charted, and its replay there to watch again.
            Assert.Same(chart, Countersteer.Game.Ghost.GhostRace.LastRun);
            // Same checks identity, not equal content: the replay must not have recorded a new
            // tape over the one watched.
            Assert.Same(tape, ReplayRecorder.LastTape);
            Assert.True(g.World.Ui.Click("Canvas/PostCombatMenu/Root/ButtonReplay"));
            Assert.True(viewer.Watching);
            // Leaves by key this time, where the first viewing was left by its button; both ways
            // must lead back to the post-race menu.
            g.World.Input.Tap("escape");
            g.RunUntil(g.World.Time.UnscaledTime + 0.5);
            Assert.False(viewer.Watching);
            Assert.True(g.IsOpen(Menu.POSTCOMBAT_MENU));
            Assert.Equal(result, (RaceManager.currentRaceMetal, RaceManager.currentRaceMoney, RaceManager.timeResult, RaceManager.racePlace));
            Assert.DoesNotContain(g.World.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_level_cards_best_run_plays_on_its_track_with_the_race_held_still_and_leaves_for_the_main_menu()
    {
        using var folder = GameFolder.WithProfile();
        // A kept run of the first level: the car rolling 60 m along the start straight in four seconds.
        var spawn = Tracks.TrackScenes.Model(3).Configs.Single(c => c.Layout.Id == 1).SpawnPlayer;
        // Local +Z turned by the spawn rotation gives the direction the car faces, so the tape
        // runs straight ahead from the start.
        var ahead = Vector3.Transform(Vector3.UnitZ, spawn.Rotation);
        var tape = new ReplayTape { Level = 0, Scene = 3, Config = 1 };
        // Both ends are included, giving 121 frames: i = 120 falls at 120 / 30 = 4 s and 120 * 0.5
        // = 60 m. Half a metre per thirtieth of a second is 15 m/s, which matches the 15 stored in
        // each frame.
        for (int i = 0; i <= 120; i++)
            tape.Player.Add(new ReplayFrame(i / 30f, spawn.Position + ahead * (i * 0.5f), spawn.Rotation, 15f, 0, 0, 5000, true));
        File.WriteAllText(Path.Combine(folder, ReplayTape.FileName(0)),
            System.Text.Json.JsonSerializer.Serialize(tape, Countersteer.Game.Profile.SideFiles.Options));

        // Started only after the tape is on disk, so the game finds the kept run in its folder.
        using var g = new ShellGame(folder);
        g.RunUntil(6);
        var profile = Countersteer.Game.Profile.SaveLoadManager.Instance!;
        int money = profile.currentPlayerMoney;
        // Level 1 has no file, which shows that the answer depends on the level asked for.
        Assert.True(ReplayViewer.HasBest(g.World, 0) && !ReplayViewer.HasBest(g.World, 1));
        Assert.True(ReplayViewer.Instance!.WatchBest(profile.levelsList[0]));
        g.RunUntil(10);

        var viewer = ReplayViewer.Instance!;
        Assert.Equal(3, g.World.SceneIndex);
        Assert.True(viewer.Watching);
        Assert.False(RaceManager.raceIsOn);
        // The game's time is stopped here, yet the viewer's clock must pass two seconds below, so
        // the playback cannot depend on scaled time.
        Assert.Equal(0f, g.World.Time.TimeScale);
        Assert.False(g.IsOpen(Menu.HUD_MENU));
        // The car is switched off while the tape moves it.
        var player = g.World.FindComponents<Car>(true).Single().SceneObject;
        Assert.InRange(Vector3.Distance(player.Transform.Position, tape.Player.At(viewer.Clock!.Time).Position), 0, 0.001f);
        Assert.True(viewer.Clock.Time > 2f);

        g.World.Input.Tap("escape");
        g.RunUntil(14);
        Assert.Equal(2, g.World.SceneIndex);
        Assert.True(g.IsOpen(Menu.MAIN_MENU));
        Assert.False(viewer.Watching);
        // The stopped time scale has to be restored on leaving, or the main menu would inherit a
        // frozen game.
        Assert.Equal(1f, g.World.Time.TimeScale);
        // Watching a run must not count as driving it: no money is paid and the next level is not
        // marked as passed.
        Assert.Equal(money, profile.currentPlayerMoney);
        Assert.False(profile.levelsList[1].passed);
        Assert.DoesNotContain(g.World.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
