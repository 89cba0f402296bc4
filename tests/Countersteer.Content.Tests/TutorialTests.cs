/*
 * Runs the game in simulated time through ShellGame and checks the tutorial from the loading
 * screen to the main menu, with smaller tests for the reset from the wall, the dialog pages, the
 * trigger and the practice ground's file. A test steps the world to a moment or until a condition
 * holds, then reads the result from scene objects, menu states, the event trace and static members
 * such as those of GameInit, CameraHolder and TutorDialog. Waiting is measured in unscaled time,
 * because an open dialog stops game time, while the dialogs' own spacing is checked in game time.
 * The game folder carries the profile from one start to the next.
 */
using System.Numerics;
using System.Text.Json;
using Countersteer.Content.Cars;
using Countersteer.Content.Interface.Screens;
using Countersteer.Content.Tracks;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;
using Countersteer.Platform.Ui;
using Countersteer.TestSupport;

namespace Countersteer.Content.Tests;

/// <summary>A new player's first minutes: the practice ground, the car that drives itself under the camera's pan, the
/// hand-over, the three dialogs that stop the game, the skip to the main menu, and the start after that.</summary>
public sealed class TutorialTests
{
    /// <summary>
    /// One frame in seconds. Two of them are added after a deadline so that the frame crossing it
    /// has surely run: the check for 6.2 s is made at about 6.233 s.
    /// </summary>
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no time. The limit
    /// counts unscaled time from the call, which goes on under a dialog's time scale of 0, so a
    /// wait that can't end fails with its name instead of looping for ever.
    /// </summary>
    private static void RunUntil(ShellGame g, Func<bool> done, double limit, string what)
    {
        double until = g.World.Time.UnscaledTime + limit;
        while (!done())
        {
            Assert.True(g.World.Time.UnscaledTime < until, $"{what} did not happen within {limit} s");
            g.World.Frame(ShellGame.Frame);
        }
    }

    private static int Count(ShellGame g, string kind, string menu) =>
        g.MenuEvents().Count(e => e.Kind == kind && e.Menu == menu);

    /// <summary>
    /// All the steps share one run, and each starts from the state the one before it left. Moving a
    /// step or adding time between two of them shifts what follows, since the later dialogs are
    /// timed from the closing of the one before.
    /// </summary>
    [Fact]
    public void A_first_start_plays_the_tutorial_from_the_loading_screen_through_three_dialogs_to_the_main_menu()
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder);
        var w = g.World;
        g.RunUntil(6.0);
        Assert.True(GameInit.isInTutorial);
        Assert.False(GameInit.inputsGivenToPlayer);
        Assert.False(g.IsOpen(Menu.TOP_MENU));
        Assert.NotEqual(1, w.SceneIndex);

        // 6.2 s: the practice ground, its ten configurations switched off, the tutorial car at the spawn point.
        g.RunUntil(6.2 + 2 * Frame);
        Assert.Equal(1, w.SceneIndex);
        var configs = w.Find("CONFIGS")!.Transform.Children.Select(t => t.SceneObject).ToList();
        // Both sides are sorted as text, so the order of the children does not matter, and
        // Config_10 coming straight after Config_1 does no harm.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => "Config_" + n).Order(), configs.Select(c => c.Name).Order());
        Assert.All(configs, c => Assert.False(c.ActiveSelf));
        var car = w.FindComponent<Car>()!;
        Assert.Equal(TutorCarTemplate.TemplateName + "(Clone)", car.SceneObject.Name);
        Assert.Same(GameInit.Instance!.TutorCar, GameInit.Instance.m_playerCar);
        Assert.Same(car.SceneObject.FindChild(GameInit.CameraAnchorName), CameraHolder.playerCarTransform);
        // The distance includes height, so the half metre also has to cover any settling of the
        // car onto the ground.
        Assert.True(Vector3.Distance(w.Find("spawnPointPlayer")!.Transform.Position, car.Transform.Position) < 0.5f);
        Assert.True(g.IsOpen(Menu.LOADING_SCREEN_MENU));

        // 8.2 s: the loading screen goes and the player watches.
        g.RunUntil(8.2 + 2 * Frame);
        Assert.False(g.IsOpen(Menu.LOADING_SCREEN_MENU));
        Assert.False(g.IsOpen(Menu.HUD_MENU));
        // Kept in a local so that the same object can be asked after the pan whether it has been
        // destroyed.
        var guide = GameInit.Instance.tutorPlane!;
        Assert.False(guide.IsDestroyed);

        // The pan: until the car reaches the trigger it drives itself and the camera comes down 0.03 a tick.
        var holder = w.Find("RaceCamera")!.Transform;
        // Height and step count are read together, before the wait, because the expected height
        // after the pan is worked out from both.
        float y0 = holder.Position.Y;
        long ticks0 = w.Physics.StepCount;
        RunUntil(g, () => CameraHolder.tutorCameraRelease, 8, "the car reaching the trigger");
        double released = w.Time.Time;
        Assert.True(released < 16.2, "the hand-over should start before the first dialog");
        Assert.True(guide.IsDestroyed, "the aerial guide should have faded away as the camera came down past it");
        Assert.Same(TutorialSelfDrive.Instance, car.ActiveInputSource);
        Assert.True(Car.carVelocity > 8f && Car.carAngle > 20f, $"the car should be drifting on its own: {Car.carVelocity} m/s at {Car.carAngle} degrees");
        // The trigger's numbers are read as x, z and radius. Height is left out of the distance,
        // so only the place on the ground counts.
        var t = TutorialTrack.Layout!.Tutorial!.Trigger;
        Assert.True(Vector2.Distance(new Vector2(car.Transform.Position.X, car.Transform.Position.Z), new Vector2(t[0], t[1])) < t[2]);
        // The last tick before the release still panned (the release came in the tick's contact notices).
        Assert.Equal(y0 - 0.03f * (w.Physics.StepCount - ticks0), holder.Position.Y, 1e-2f);

        // 2 s after the release the player drives, with the race interface but no pause button.
        RunUntil(g, () => GameInit.inputsGivenToPlayer, 3, "the hand-over");
        // The lower bound gives way by a millisecond for rounding, the upper by two frames, so the
        // hand-over must fall between 1.999 s and about 2.033 s after the release.
        Assert.InRange(w.Time.Time - released, 2.0 - 1e-3, 2.0 + 2 * Frame);
        Assert.True(g.IsOpen(Menu.HUD_MENU));
        Assert.False(GameInit.Instance.PauseButton!.ActiveSelf);
        Assert.Same(PlayerDevices.Instance, car.ActiveInputSource);
        // The car coming round to the trigger again hands nothing over a second time.
        car.Transform.Position = new Vector3(t[0], car.Transform.Position.Y, t[1]) + new Vector3(0, 0, 20);
        // Physics has to see the car 20 units away before it is put back, or the return would not
        // be a new arrival at the trigger. That nothing was handed over again shows in the count
        // of HUD openings after dialog 3.
        w.RunFor(0.1);
        car.Transform.Position = new Vector3(t[0], car.Transform.Position.Y, t[1]);
        w.RunFor(0.5);

        // 16.2 s: dialog 1 stops the game until it is closed.
        RunUntil(g, () => g.IsOpen(Menu.DIALOG_MENU), 4, "dialog 1");
        // The tolerance of 0.02 s is a little more than one frame of 0.0167 s, so the dialog may
        // come one frame late but not two.
        Assert.Equal(16.2, w.Time.Time, 0.02);
        var dialog = TutorDialog.Instance!;
        // The closing time comes back in game time, and the next dialog's delay is counted from
        // it, not from the opening.
        double closedAt = ExpectStoppedPage(g, dialog, 1, car);

        // Dialog 2 after 20 s of game time from the closing, with the drift points from 0.
        RunUntil(g, () => g.IsOpen(Menu.DIALOG_MENU), 40, "dialog 2");
        // The wait above allows 40 s of unscaled time, but this line holds the dialog to 20 s of
        // game time after the closing.
        Assert.Equal(closedAt + 20, w.Time.Time, 0.02);
        Assert.Equal(0, PointsCounter.dpInt);
        Assert.True(dialog.DriftPoints!.ActiveSelf && dialog.Events!.ActiveSelf);
        closedAt = ExpectStoppedPage(g, dialog, 2, car);

        // Dialog 3 after 40 s more; closing it brings the skip button in with its animation.
        RunUntil(g, () => g.IsOpen(Menu.DIALOG_MENU), 60, "dialog 3");
        Assert.Equal(closedAt + 40, w.Time.Time, 0.02);
        ExpectStoppedPage(g, dialog, 3, car);
        Assert.True(dialog.SkipButton!.ActiveSelf);
        Assert.Equal(TutorDialog.SkipButtonAnimation, dialog.HudAnimator!.CurrentState());
        // The one opening is the hand-over's. A second would mean that the car's return to the
        // trigger or the closing of a dialog had opened the interface again.
        Assert.Equal(1, Count(g, "menu.open", "HUD_MENU"));

        // The skip button: the main menu with its music, by way of the menu scene.
        Assert.True(w.Ui.Click("Canvas/HUD/" + TutorDialogScreen.SkipButton));
        // Read straight after the click with no frame between, so the click itself has to end the
        // tutorial. The scene change gets the 3.5 s that follow.
        Assert.False(GameInit.isInTutorial);
        g.RunUntil(w.Time.UnscaledTime + 3.5);
        Assert.Equal(2, w.SceneIndex);
        Assert.Null(w.FindComponent<Car>());
        Assert.True(g.IsOpen(Menu.MAIN_MENU) && g.IsOpen(Menu.TOP_MENU));
        Assert.False(g.IsOpen(Menu.HUD_MENU) || g.IsOpen(Menu.LOADING_SCREEN_MENU) || g.IsOpen(Menu.DIALOG_MENU));
        Assert.False(dialog.SkipButton.ActiveSelf);
        // The pause button was off when the player took over the car and must be back once the
        // tutorial is left.
        Assert.True(GameInit.Instance.PauseButton.ActiveSelf);
        Assert.Equal(1, MusicManager.Instance!.nowPlayingId);
        Assert.Equal(1f, w.Time.TimeScale);
        // An exception that only reached the log would pass the checks above, so the log is
        // searched as well.
        Assert.DoesNotContain(w.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two cases differ in what brings the car back: a tap of R, or the throttle held until the
    /// game itself finds the car stuck. Both must end in the same place and on the same terms.
    /// </summary>
    [Theory]
    [InlineData("key")]
    [InlineData("stuck")]
    public void A_car_driven_into_the_tyre_wall_is_put_back_on_the_open_asphalt_at_no_cost(string reason)
    {
        using var folder = GameFolder.Empty();
        using var g = new ShellGame(folder);
        var w = g.World;
        RunUntil(g, () => g.IsOpen(Menu.DIALOG_MENU), 20, "dialog 1");
        // The dialog holds game time still, so it has to be closed before the car can be driven or
        // reset.
        Assert.True(w.Ui.Click($"Canvas/{TutorDialogScreen.Name}/Dialog_1/Card/{TutorDialogScreen.ButtonClose}"));
        RunUntil(g, () => GameInit.inputsGivenToPlayer, 4, "the hand-over");
        var car = w.FindComponent<Car>()!;
        var loop = w.FindComponents<RouteLine>(includeInactive: true).First();
        var points = loop.points;

        // Out on the run-off of the bottom straight, nose to the wall beyond it.
        var centre = points.Aggregate(Vector3.Zero, (a, b) => a + b) / points.Length;
        // The route point nearest to x -21, z -112 picks the stretch of the loop. Outward is the
        // direction from the average of the route's points through that one, with height dropped
        // so that the car is moved and turned level.
        var on = points.MinBy(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(-21f, -112f)));
        var outward = Vector3.Normalize((on - centre) with { Y = 0 });
        // Half the road's width reaches its edge and 5 more lie beyond it: on a road 12 wide the
        // car stands 11 from the centre line. The 0.3 of height keeps it from starting inside the
        // ground.
        car.Transform.Position = on + outward * (loop.roadWidth / 2 + 5f) + Vector3.UnitY * 0.3f;
        // A car faces +Z at no rotation, so its yaw is Atan2 of x over z: an outward direction of
        // (1, 0, 0) gives 90 degrees, which turns +Z to +X.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(outward.X, outward.Z));
        // Placing the transform does not stop the body, which would otherwise carry its old speed
        // into the new place.
        car.carRB.Velocity = Vector3.Zero;
        var back = car.GetComponent<BackOnTrack>()!;
        // The wait looks for a rise above this count, so a reset earlier in the run can't be taken
        // for the one under test.
        int resets = back.Resets;
        if (reason == "key") w.Input.Tap("r");
        else w.Input.SetKey("w", true);
        RunUntil(g, () => back.Resets > resets, 12, "the reset");
        // Let go before the checks, so that the throttle doesn't drive the car off its new place.
        // In the key case it was not down and this changes nothing.
        w.Input.SetKey("w", false);
        Assert.Equal(reason, back.LastReason);

        var at = car.Transform.Position;
        // Measures to the nearest route point, not to the line between points, and ignores height.
        // Halfway between two points 4 apart it gives 2 even on the centre line, so a result under
        // 0.5 means that the car stands close to a point.
        float Off(Vector3 q) => points.Min(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)));
        Assert.True(Off(at) < 0.5f, $"{at} is off the practice ground's centre line");
        var forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation) with { Y = 0 });
        // Eight spots from 5 to 40 ahead along the car's heading must each lie at least 5 inside
        // the road's edge, so a car put back facing the wall fails too.
        for (float d = 5; d <= 40; d += 5)
            Assert.True(Off(at + forward * d) < loop.roadWidth / 2 - 5f, $"{d} m ahead of {at} is not open asphalt");
        Assert.True(car.carRB.Velocity.Length() < 0.1f, $"still moving at {car.carRB.Velocity} m/s");

        // No clock and no score: nothing is charged and nothing pops up.
        w.RunFor(0.5);
        var events = w.Trace.Recorded!.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The kind is tested first because GetProperty throws when a property is missing, and
        // other kinds of event need not have a cost. Finding this event also shows that the reset
        // was traced, so the absence checked next means something.
        Assert.Contains(events, e => e.GetProperty("kind").GetString() == "car.reset" && e.GetProperty("cost").GetString() == "none");
        Assert.DoesNotContain(events, e => e.GetProperty("kind").GetString() == "race.event" && e.GetProperty("event").GetString() == "reset");
        var feed = RaceEvents.Instance!.m_eventsLayout!.SceneObject.GetComponentsInChildren<TextLabel>().Select(l => l.Text);
        Assert.DoesNotContain(feed, t => t.StartsWith('+') || t.StartsWith('-'));
    }

    /// <summary>The page is the one shown and the game stands still under it; its button closes it. Returns the game time
    /// at the closing.</summary>
    private static double ExpectStoppedPage(ShellGame g, TutorDialog dialog, int page, Car car)
    {
        var w = g.World;
        // Compares all three pages at once, so a page left open under the new one fails: page 2
        // expects false, true, false.
        Assert.Equal(new[] { page == 1, page == 2, page == 3 }, new[] { dialog.Dialog_1!.ActiveSelf, dialog.Dialog_2!.ActiveSelf, dialog.Dialog_3!.ActiveSelf });
        Assert.Equal(0f, w.Time.TimeScale);
        double time = w.Time.Time;
        var at = car.Transform.Position;
        // Two seconds of frames pass with the time scale at 0. Time and position are then compared
        // exactly, as a stopped game must not move by even a rounding error.
        w.RunFor(2.0);
        Assert.Equal(time, w.Time.Time);
        Assert.Equal(at, car.Transform.Position);
        // Still off on page 3 as well: it is the closing that brings the button, as the check
        // after the click shows.
        Assert.False(dialog.SkipButton!.ActiveSelf);
        Assert.True(w.Ui.Click($"Canvas/{TutorDialogScreen.Name}/Dialog_{page}/Card/{TutorDialogScreen.ButtonClose}"));
        Assert.False(g.IsOpen(Menu.DIALOG_MENU));
        Assert.Equal(1f, w.Time.TimeScale);
        Assert.Equal(page == 3, dialog.SkipButton.ActiveSelf);
        return w.Time.Time;
    }

    /// <summary>
    /// The first run ends either at 3 s, before the practice ground loads at 6.2 s, or at 12 s,
    /// after that but before dialog 1 at 16.2 s. Both must count as a first start already made.
    /// </summary>
    [Theory]
    [InlineData(3.0)]
    [InlineData(12.0)]
    public void A_start_after_the_first_goes_to_the_main_menu_also_when_the_tutorial_was_abandoned(double firstRunFor)
    {
        using var folder = GameFolder.Empty();
        // The first game is disposed at the end of this statement, before the second opens the
        // same folder, so only what the folder holds passes between them.
        using (var first = new ShellGame(folder)) first.RunUntil(firstRunFor);
        using var g = new ShellGame(folder);
        g.RunUntil(5.2 + 2 * Frame);
        Assert.False(GameInit.isInTutorial);
        Assert.True(GameInit.inputsGivenToPlayer);
        Assert.True(g.IsOpen(Menu.MAIN_MENU) && g.IsOpen(Menu.TOP_MENU));
        Assert.True(GameInit.Instance!.tutorPlane!.IsDestroyed);
        Assert.False(GameInit.Instance.SkipButton!.ActiveSelf);
        // The text match comes first because only scene.loaded lines are sure to have an index to
        // read. Index 1 is the practice ground, which must not be loaded even for a moment.
        Assert.DoesNotContain(g.World.Trace.Recorded!, l => l.Contains("\"kind\":\"scene.loaded\"", StringComparison.Ordinal)
            && JsonDocument.Parse(l).RootElement.GetProperty("index").GetInt32() == 1);
        Assert.Equal(1, MusicManager.Instance!.nowPlayingId);
    }

    /// <summary>
    /// Pages 0 and 4 are the nearest numbers outside the range, there to show that an unknown page
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(4)]
    public void A_dialog_page_shows_alone_and_only_closing_the_last_brings_the_skip_button(int page)
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder);
        g.RunUntil(0.5);
        var dialog = TutorDialog.Instance!;
        // Switched off first, so that finding them on afterwards can only be the work of showing
        // page 2.
        dialog.DriftPoints!.SetActive(false);
        dialog.Events!.SetActive(false);
        dialog.ShowDialog(page);
        bool known = page is >= 1 and <= 3;
        // An unknown page leaves the pages as they were: the first shown as authored.
        Assert.Equal(known ? new[] { page == 1, page == 2, page == 3 } : new[] { true, false, false },
            new[] { dialog.Dialog_1!.ActiveSelf, dialog.Dialog_2!.ActiveSelf, dialog.Dialog_3!.ActiveSelf });
        Assert.Equal(page == 2, dialog.DriftPoints.ActiveSelf);
        Assert.Equal(page == 2, dialog.Events.ActiveSelf);

        // ShowDialog was called directly, so the open menu and the stopped time are set up here by
        // hand. They are the two things that CloseDialog has to undo.
        MenuManager.OpenMenu(Menu.DIALOG_MENU, dialog.SceneObject, true, false);
        g.World.Time.TimeScale = 0f;
        dialog.CloseDialog();
        Assert.False(g.IsOpen(Menu.DIALOG_MENU));
        Assert.Equal(1f, g.World.Time.TimeScale);
        Assert.Equal(page == 3, dialog.SkipButton!.ActiveSelf);
    }

    /// <summary>
    /// The first case uses the tags that the trigger and the guide look for, the second two
    /// plausible others. The scene is the same in both, so the tag alone decides.
    /// </summary>
    [Theory]
    [InlineData(TutorTrigger.PlayerCarTriggerTag, TutorPlaneAerial.CameraTutorTriggerTag)]
    [InlineData("Player", "MainCamera")]
    public void The_trigger_and_the_guide_answer_only_to_their_own_colliders(string carTag, string cameraTag)
    {
        using var world = new GameWorld();
        // The flag is static and outlives the world, so it is cleared before the test and again at
        // the end, to keep this result out of other tests.
        CameraHolder.tutorCameraRelease = false;
        var trigger = world.CreateObject("Trigger");
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6, 4, 6) });
        trigger.AddComponent<TutorTrigger>();
        var guide = world.CreateObject("Guide", null, new Vector3(50, 20, 0));
        guide.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6, 6, 6) });
        var anim = guide.AddComponent<Animator>();
        // The fade lasts 0.2 s and its end destroys the guide. The component is looked up only
        // when that happens, so it may be added after the animator.
        anim.AddState(new AnimationState(TutorPlaneAerial.FadeOutState, 0.2f) { OnEnd = () => guide.GetComponent<TutorPlaneAerial>()!.DestroyAerialPlane() });
        guide.AddComponent<TutorPlaneAerial>();
        world.Frame(1f / 60f);

        Mover(world, carTag, Vector3.Zero);
        Mover(world, cameraTag, new Vector3(50, 20, 0));
        // After 0.1 s the contact has been noticed but the 0.2 s fade is still running, so its
        // state can be read. The 0.3 s run after that takes it past its end.
        world.RunFor(0.1);
        bool ours = carTag == TutorTrigger.PlayerCarTriggerTag;
        Assert.Equal(ours, CameraHolder.tutorCameraRelease);
        Assert.Equal(ours ? TutorPlaneAerial.FadeOutState : null, anim.CurrentState());
        world.RunFor(0.3);
        Assert.Equal(ours, guide.IsDestroyed);
        CameraHolder.tutorCameraRelease = false;
    }

    /// <summary>
    /// Puts a tagged trigger sphere at a place. The tag and the collider sit on a child of the
    /// physics body, so the code under test must look at the collider's own object. Being kinematic
    /// and without gravity, the body stays where it is put.
    /// </summary>
    private static void Mover(GameWorld world, string tag, Vector3 at)
    {
        var o = world.CreateObject(tag + "Body", null, at);
        o.AddComponent(new PhysicsBody { IsKinematic = true, UseGravity = false });
        var probe = world.CreateObject(tag, o);
        probe.Tag = tag;
        probe.AddComponent(new SphereCollider { IsTrigger = true });
    }

    /// <summary>
    /// Each edit breaks one rule of the file and is paired with words from its message: RemoveAt(9)
    /// takes away the tenth configuration, and the spawn gets 2 numbers where 3 are needed.
    /// </summary>
    [Theory]
    [InlineData("c['scene'] = 3", "is not the practice ground's")]
    [InlineData("c['configs'].RemoveAt(9)", "configurations 1 to 10")]
    [InlineData("c['tutorial'] = null", "needs its tutorial section")]
    [InlineData("c['tutorial']['spawn'] = [1, 2]", "spawn must be 3 numbers")]
    [InlineData("c['tutorial']['camera'] = [0, 30, 0, 0, 95]", "camera pitch")]
    [InlineData("c['tutorial']['marks'][0]['r'] = 0", "marks")]
    public void A_broken_practice_ground_is_refused_with_one_line_naming_the_rule(string edit, string expected)
    {
        var text = ContentFiles.BuiltIn.Read(TutorialTrack.File);
        // The unedited file must parse first, otherwise a fault already in it could pass for the
        // one the edit makes.
        Assert.NotNull(TrackLayout.Parse(text, TutorialTrack.File, tutorial: true).Tutorial);
        var e = Assert.Throws<ContentException>(() => TrackLayout.Parse(JsonEdit.Apply(text, edit), TutorialTrack.File, tutorial: true));
        Assert.Contains(TutorialTrack.File, e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_race_track_takes_neither_the_practice_grounds_scene_nor_its_tutorial_section()
    {
        const string file = "Tracks/harbour.json";
        var text = ContentFiles.BuiltIn.Read(file);
        // The section comes from the practice ground's own file, so it is refused for being there
        // and not for its content. Comments are skipped on reading, and double quotes become
        // single ones to suit the edit's notation.
        var section = JsonSerializer.Serialize(JsonDocument.Parse(ContentFiles.BuiltIn.Read(TutorialTrack.File),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }).RootElement.GetProperty("tutorial")).Replace('"', '\'');
        // Parsed without the tutorial argument, which is what makes the race track's rules apply.
        var withSection = Assert.Throws<ContentException>(() => TrackLayout.Parse(JsonEdit.Apply(text, "c['tutorial'] = " + section), file));
        Assert.Contains("only the practice ground", withSection.Message);
        var onScene1 = Assert.Throws<ContentException>(() => TrackLayout.Parse(JsonEdit.Apply(text, "c['scene'] = 1"), file));
        Assert.Contains("is not a track's scene number", onScene1.Message);
    }

    [Fact]
    public void The_first_pages_key_chips_hold_their_words_with_room_either_side()
    {
        var folder = ShellGame.NewFolder();
        try
        {
            // Declared inside the try so that the game is disposed before the finally block
            // deletes its folder.
            using var g = new ShellGame(folder);
            g.RunUntil(0.5);
            var page = TutorDialog.Instance!.Dialog_1!;
            // Inactive objects are included because the page is measured long before it is due to
            // open.
            var chips = page.GetComponentsInChildren<UiImage>(true).Where(i => i.SceneObject.Name == "Key").ToList();
            // Fixes the number of chips, since the loop below would pass on an empty list.
            Assert.Equal(16, chips.Count);
            foreach (var chip in chips)
            {
                var label = chip.SceneObject.FindChild("Label")!.GetComponent<TextLabel>()!;
                float width = chip.SceneObject.GetComponent<UiRect>()!.Size.X;
                // Asks for 12 on either side of the words: a label 40 wide needs a chip of at
                // least 64.
                Assert.True(label.MeasuredWidth + 2 * 12 <= width, $"'{label.Text}' is {label.MeasuredWidth:F0} wide on a {width:F0} chip");
            }
        }
        finally
        {
            ShellGame.DeleteFolder(folder);
        }
    }
}
