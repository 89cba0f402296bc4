/*
 * Runs the live scoring of a race in a small simulated world and checks points, pop-ups and
 * checkpoints tick by tick. ScoringFixture builds the race manager, the event feed, an optional
 * rival and a car with a PointsCounter; tests set the car's motion through Drive, move it into
 * volumes with Visit and let time pass with Ticks. Motion, points and race state are static, so
 * they outlive a single object and the fixture sets the motion to zero itself. Except where a test
 * checks behaviour before the start, StartRace comes before the scoring action.
 */
using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

/// <summary>
/// A world with the race manager, the events feed (pop-ups with a "Root/TextPoints" label under a container) and a
/// scoring body: a car box without gravity that tests move into trigger volumes and solid colliders.
/// </summary>
public sealed class ScoringFixture : IDisposable
{
    /// <summary>
    /// The manager and feed come first, then the level parameters, then the rival, and the counter
    /// last, so that what it works with is already there. The limit of 1000 s keeps a time-out from
    /// ending a test race.
    /// </summary>
    public ScoringFixture(PreCombatMode mode = PreCombatMode.Drift, bool withRival = false)
    {
        World = new GameWorld();
        World.Build(() =>
        {
            Manager = World.CreateObject("RaceManager").AddComponent<RaceManager>();
            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            Layout = World.CreateObject("Events", canvas);
            Layout.AddComponent<UiRect>();
            Feed = World.CreateObject("RaceEvents").AddComponent<RaceEvents>();
            Feed.m_eventsLayout = Layout.Transform;
            Feed.m_baloonEvent = Popup("Baloon");
            Feed.m_clipping2Event = Popup("Clipping");
            Feed.m_angleEvent = Popup("Angle");
            Feed.m_overtakeEvent = Popup("Overtake");
            Feed.m_collisionEvent = Popup("Collision");
            Feed.m_gapEvent = Popup("Gap");
        });
        Manager.SetRaceParameters(TestLevels.Make(mode, raceId: 0, countdown: 1000));
        if (withRival)
        {
            World.Build(() =>
            {
                var rival = World.CreateObject("RivalCar(Clone)");
                RivalBody = World.CreateObject("RivalCarBody", rival);
                // 500 m away, the rival is too far to earn tandem points until a test moves it
                // closer.
                RivalBody.Transform.Position = new Vector3(0f, 0f, 500f);
            });
        }
        World.Build(() =>
        {
            Car = World.CreateObject("Car");
            var body = Car.AddComponent<PhysicsBody>();
            // There is no ground here; without this the car would fall away from the origin while
            // ticks run.
            body.UseGravity = false;
            Car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
            Counter = Car.AddComponent<PointsCounter>();
        });
        // Clears motion left in the static fields by an earlier test, before the first frame can
        // score it.
        Drive(0f, 0f);
        // One frame of 1 ms lets the new objects start while using far less than a 0.02 s physics
        // tick.
        World.Frame(0.001f);
    }

    public GameWorld World { get; }
    public RaceManager Manager { get; private set; } = null!;
    public RaceEvents Feed { get; private set; } = null!;
    public SceneObject Layout { get; private set; } = null!;
    public SceneObject Car { get; private set; } = null!;
    /// <summary>
    /// Null unless the fixture was made with a rival.
    /// </summary>
    public SceneObject? RivalBody { get; private set; }
    public PointsCounter Counter { get; private set; } = null!;

    /// <summary>
    /// Builds the least a pop-up needs: the behaviour on top, an animator with an "Out" state of 2
    /// s under "Root", and the label that Texts reads back.
    /// </summary>
    private static Template Popup(string name) => new(name, root =>
    {
        root.AddComponent<UiRect>();
        root.AddComponent<EventBehaviour>();
        var r = root.World.CreateObject("Root", root);
        r.AddComponent<UiRect>();
        var animator = r.AddComponent<Animator>();
        animator.AddState(new AnimationState("Out", 2f));
        var text = root.World.CreateObject("TextPoints", r);
        text.AddComponent<UiRect>();
        text.AddComponent<TextLabel>();
    });

    public static void Drive(float intensity, float speed, float angle = 0f)
    {
        Vehicle.Car.driftIntensity = intensity;
        Vehicle.Car.carVelocity = speed;
        Vehicle.Car.carAngle = angle;
    }

    /// <summary>Runs whole physics ticks (one per 0.02 s frame).</summary>
    public void Ticks(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(0.02f);
    }

    /// <summary>A volume far from the car, tagged, with optional children for a balloon.</summary>
    public SceneObject Volume(string tag, Vector3 at, bool solid = false)
    {
        SceneObject v = null!;
        World.Build(() =>
        {
            v = World.CreateObject(tag, null, at);
            v.Tag = tag;
            var box = v.AddComponent<BoxCollider>();
            // A trigger reports that the car has entered and lets it pass; a solid box causes a
            // real collision, which the rival hit needs.
            box.IsTrigger = !solid;
            box.Size = new Vector3(4f, 4f, 4f);
            // Gives the checkpoint test a renderer to look at, since a passed checkpoint is
            // hidden.
            v.AddComponent<MeshRenderer>();
        });
        return v;
    }

    /// <summary>
    /// Numbers start at 0, the value expectedCheckpoint has at the start of a race.
    /// </summary>
    public SceneObject CheckpointAt(int number, bool finish, Vector3 at)
    {
        var v = Volume("Checkpoint", at);
        var c = v.AddComponent<Checkpoint>();
        c.checkpointNumber = number;
        c.isFinishCheckpoint = finish;
        return v;
    }

    /// <summary>Moves the car into a volume and runs a few ticks there, then back out to the origin.</summary>
    public void Visit(SceneObject volume)
    {
        // The car jumps, so nothing between the origin and the volume is touched. A visit costs
        // four ticks, two inside and two back at the origin, and tests that count frames must
        // include them. Leaving matters too: a second visit then is a new contact.
        Car.Transform.Position = volume.Transform.Position;
        Ticks(2);
        Car.Transform.Position = Vector3.Zero;
        Ticks(2);
    }

    public string[] Texts() => Layout.Transform.Children
        .Select(c => c.SceneObject.FindChild(RaceEvents.TextPath)!.GetComponent<TextLabel>()!.Text).ToArray();

    public void Dispose() => World.Dispose();
}

public sealed class RaceScoringTests
{
    /// <summary>
    /// The strength per tick is intensity times speed divided by 100, and a point needs 100. At 301
    /// and 20 it is 60.2, so the second tick reaches 120.4, pays one point and drops the 20.4 left
    /// over: 25 points in 50 ticks.
    /// </summary>
    [Theory]
    [InlineData(400f, 25f, 50, 50)]   // drift strength 100: a point every tick
    [InlineData(300f, 25f, 50, 0)]    // exactly 300 is not a drift
    [InlineData(301f, 20f, 50, 25)]   // 60.2 a tick: a point every second tick, the excess over 100 dropped
    [InlineData(1000f, 50f, 50, 50)]  // 500 a tick still earns only one point per tick
    public void Drift_points_accrue_one_per_hundred_and_at_most_one_a_tick(float intensity, float speed, int ticks, int expected)
    {
        using var f = new ScoringFixture();
        f.Manager.StartRace();
        ScoringFixture.Drive(intensity, speed);
        f.Ticks(ticks);
        // The streak bonus needs an angle: none here, so only the accumulator counts.
        Assert.Equal(expected, PointsCounter.dpInt);
    }

    [Fact]
    public void Nothing_is_scored_before_the_start_signal()
    {
        using var f = new ScoringFixture();
        var balloon = f.Volume("TargetSphere", new Vector3(50f, 0f, 0f));
        var checkpoint = f.CheckpointAt(0, false, new Vector3(-50f, 0f, 0f));
        var zone = f.Volume("ClippingZone2", new Vector3(0f, 0f, 50f));
        // This drift would earn a point every tick in a running race, so a score of 0 proves that
        // the start signal is awaited.
        ScoringFixture.Drive(400f, 25f);
        f.Ticks(20);
        f.Visit(balloon);
        f.Visit(checkpoint);
        f.Visit(zone);
        // 60 ticks outlast the 50-frame clipping window, so a window opened by mistake would have
        // paid by now.
        f.Ticks(60);
        Assert.Equal(0, PointsCounter.dpInt);
        Assert.Equal(0, f.Counter.expectedCheckpoint);
        Assert.False(f.Counter.clipingTimerOn);
        Assert.Empty(f.Layout.Transform.Children);
    }

    /// <summary>
    /// The first kind pays a third of the aggression and the second a half: 600 gives 200 + 300,
    /// and 900 gives 300 + 450 = 750, cut to 500.
    /// </summary>
    [Theory]
    [InlineData(600f, 600f, 500)] // 200 + 300
    [InlineData(900f, 900f, 500)] // 300 + 450, capped
    [InlineData(0f, 0f, 0)]       // before any drift: pays 0 and still shows it
    [InlineData(300f, 0f, 100)]   // one kind only
    public void A_clipping_collection_pays_both_kinds_up_to_500_after_50_frames(float agression1, float agression2, int expected)
    {
        using var f = new ScoringFixture();
        var zone1 = f.Volume("ClippingZone1", new Vector3(50f, 0f, 0f));
        var zone2 = f.Volume("ClippingZone2", new Vector3(-50f, 0f, 0f));
        f.Manager.StartRace();
        // Aggression is set by hand just before the zone is entered, as the car is not driven in
        // this test.
        f.Counter.driveAgression = agression1;
        f.Visit(zone1);
        // With 0 here the second zone is left out altogether, so those rows cover a window with a
        // single kind in it.
        if (agression2 > 0f)
        {
            f.Counter.driveAgression = agression2;
            f.Visit(zone2);
        }
        Assert.True(f.Counter.clipingTimerOn);
        Assert.Equal(0, PointsCounter.dpInt);
        // The window counts frames from the first zone entered (four or eight frames have passed already).
        f.Ticks(50 - f.Counter.clipingTimer - 1);
        Assert.Equal(0, PointsCounter.dpInt);
        // This is the frame that brings the count to 50. With the timer at 8, for example, 41
        // ticks ran before it and ended at 49, where nothing may be paid yet.
        f.Ticks(1);
        Assert.Equal(expected, PointsCounter.dpInt);
        Assert.Equal(new[] { "+" + expected }, f.Texts());
        // Paying empties both amounts and stops the timer, so the next zone opens a fresh window.
        Assert.Equal((0, 0, false), (f.Counter.pointsForClipping1, f.Counter.pointsForClipping2, f.Counter.clipingTimerOn));
    }

    [Fact]
    public void Checkpoints_count_only_in_order_and_a_finish_out_of_order_does_not_finish()
    {
        using var f = new ScoringFixture();
        var first = f.CheckpointAt(0, false, new Vector3(50f, 0f, 0f));
        var second = f.CheckpointAt(1, false, new Vector3(-50f, 0f, 0f));
        var finish = f.CheckpointAt(2, true, new Vector3(0f, 0f, 50f));
        f.Manager.StartRace();

        // Checkpoint 0 is expected, so numbers 1 and 2 must be ignored and keep their colliders;
        // otherwise they could not be passed later in the right order.
        f.Visit(second);
        f.Visit(finish);
        Assert.Equal((0, 0), (f.Counter.expectedCheckpoint, f.Counter.passedCheckpoints));
        Assert.True(second.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(RaceManager.raceIsOn);

        f.Visit(first);
        f.Visit(second);
        Assert.Equal((2, 2), (f.Counter.expectedCheckpoint, f.Counter.passedCheckpoints));
        // A passed checkpoint loses both its collider and its renderer, so it is neither seen nor
        // counted again.
        Assert.False(first.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(second.GetComponent<MeshRenderer>()!.Enabled);
        f.Visit(finish);
        Assert.False(RaceManager.raceIsOn);
        Assert.Equal("Drift", RaceManager.currentRaceMode);
    }

    [Fact]
    public void A_balloon_bursts_once_and_pays_50()
    {
        using var f = new ScoringFixture();
        var balloon = f.Volume("TargetSphere", new Vector3(50f, 0f, 0f));
        SceneObject look = null!, burst = null!;
        f.World.Build(() =>
        {
            look = f.World.CreateObject("Object", balloon);
            burst = f.World.CreateObject("Particles", balloon);
        });
        // The particles start hidden, so finding them active later shows that the burst switched
        // them on.
        burst.SetActive(false);
        f.Manager.StartRace();
        f.Visit(balloon);
        // The second visit must add nothing: 50 points and one pop-up, not 100 and two.
        f.Visit(balloon);
        Assert.Equal(50, PointsCounter.dpInt);
        Assert.False(look.ActiveSelf);
        Assert.True(burst.ActiveSelf);
        Assert.Equal(new[] { "+50" }, f.Texts());
    }

    [Fact]
    public void An_angle_held_for_two_seconds_pays_a_streak_bonus_whether_or_not_the_race_is_on()
    {
        using var f = new ScoringFixture();
        Assert.False(RaceManager.raceIsOn);
        // Intensity 250 is below the drift limit and speed is 0, so nothing but the held angle can
        // score.
        ScoringFixture.Drive(250f, 0f, 55f);
        f.Ticks(1);
        Assert.True(f.Counter.flag);
        // 98 ticks are 1.96 s, still short of two seconds; the four that follow bring it to 2.04 s
        // and the bonus is paid.
        f.Ticks(97);
        Assert.Equal(0, PointsCounter.dpInt);
        f.Ticks(4);
        Assert.Equal(100, PointsCounter.dpInt);
        Assert.Equal(new[] { "+100" }, f.Texts());

        // The next check begins at once; letting the angle fall under 35 before it ends pays nothing.
        ScoringFixture.Drive(250f, 0f, 30f);
        // 105 ticks are 2.1 s, long enough for the check that is under way to end without pay.
        f.Ticks(105);
        Assert.Equal(100, PointsCounter.dpInt);
        Assert.False(f.Counter.flag);
    }

    [Fact]
    public void Hitting_the_rival_costs_10_once_per_contact_burst()
    {
        // The real rival stays 500 m off and the car does not drift, so the tandem points change
        // through collisions alone.
        using var f = new ScoringFixture(PreCombatMode.Tandem, withRival: true);
        var rival = f.Volume("RivalCarCollider", new Vector3(50f, 0f, 0f), solid: true);
        f.Manager.StartRace();
        f.Ticks(60);
        f.Visit(rival);
        Assert.Equal(-10, PointsCounter.tandemPoints);
        // Another hit 20 ticks later is inside the guard.
        f.Ticks(16);
        f.Visit(rival);
        Assert.Equal(-10, PointsCounter.tandemPoints);
        // 60 ticks are 1.2 s, enough for the guard to run out, so the third hit counts again. The
        // guarded hit leaves no pop-up either, hence two texts for three hits.
        f.Ticks(60);
        f.Visit(rival);
        Assert.Equal(-20, PointsCounter.tandemPoints);
        Assert.Equal(new[] { "-10", "-10" }, f.Texts());
    }

    [Fact]
    public void Tandem_points_come_every_third_tick_at_ten_metres_and_ten_degrees_and_drain_into_a_debt_beyond()
    {
        using var f = new ScoringFixture(PreCombatMode.Tandem, withRival: true);
        // The distance and the angle are both taken off 60: 60 - 10 - 10 leaves 40 a tick.
        f.RivalBody!.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), MathUtil.FromEuler(0f, 10f, 0f));
        f.Manager.StartRace();
        ScoringFixture.Drive(150f, 20f);
        f.Ticks(30);
        // At a point every third tick, 30 ticks give 10; 9 is accepted too, in case the first tick
        // does not count.
        Assert.InRange(PointsCounter.tandemPoints, 9, 10);
        int before = PointsCounter.tandemPoints;

        // 40 m and 40 degrees off: 60 - 80 a tick, a debt that must be made up before the next point.
        f.RivalBody.Transform.SetPositionAndRotation(new Vector3(40f, 0f, 0f), MathUtil.FromEuler(0f, 40f, 0f));
        // Each tick now takes off 20, so five take off 100, enough to use up whatever was left
        // towards the next point and push t2 below zero. Points already earned stay.
        f.Ticks(5);
        Assert.True(f.Counter.t2 < 0f);
        Assert.Equal(before, PointsCounter.tandemPoints);
        // The gap between two rotations is in degrees, compared here to three decimals.
        Assert.Equal(10f, PointsCounter.RotationGap(Quaternion.Identity, MathUtil.FromEuler(0f, 10f, 0f)), 3);
    }

    [Fact]
    public void A_tandem_without_a_rival_scores_nothing_logs_once_and_still_finishes()
    {
        using var f = new ScoringFixture(PreCombatMode.Tandem);
        var finish = f.CheckpointAt(0, true, new Vector3(50f, 0f, 0f));
        f.Manager.StartRace();
        ScoringFixture.Drive(400f, 25f);
        // 40 ticks of strong drift give the missing rival 40 chances to be reported, yet one log
        // line is allowed.
        f.Ticks(40);
        Assert.Equal(0, PointsCounter.tandemPoints);
        Assert.Single(f.World.Log.Lines, l => l.Contains("without a rival", StringComparison.Ordinal));
        f.Visit(finish);
        Assert.False(RaceManager.raceIsOn);
        // Without points the tandem stands at 0 % and fails, so the finish pays the 10 of a failed
        // race.
        Assert.Equal(("Tandem", "None", 10), (RaceManager.currentRaceMode, RaceManager.currentRaceMetal, RaceManager.currentRaceMoney));
    }
}
