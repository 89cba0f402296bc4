/*
 * Checks BackOnTrack, which puts a car back on the race's route when it is stuck, too far away or
 * reset by hand. The constructor builds a car in a world with a known route and sets RaceManager's
 * static race state, and Dispose puts raceIsOn and startMode back for later tests. PoseBehind is
 * tested alone as a pure calculation, the rest by stepping frames and reading Resets and
 * LastReason.
 */
using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests;

public sealed class RaceBackOnTrackTests : IDisposable
{
    /// <summary>A straight route along +z every 4 m, then a bend to +x.</summary>
    private static readonly Vector3[] Points =
        Enumerable.Range(0, 20).Select(i => new Vector3(0f, 0f, i * 4f))
            .Concat(Enumerable.Range(1, 10).Select(i => new Vector3(i * 4f, 0f, 76f))).ToArray();

    private readonly VehicleFixture _f;
    private readonly BackOnTrack _reset;

    public RaceBackOnTrackTests()
    {
        // The route is handed over as the before step, so that it is in the world ahead of the
        // car.
        _f = new VehicleFixture(before: w => w.CreateObject("Route").AddComponent<RouteLine>().points = Points);
        _reset = _f.CarObject.AddComponent<BackOnTrack>();
        RaceManager.raceIsOn = true;
        RaceManager.startMode = false;
        RaceManager.raceMode = PreCombatMode.Drift;
        RaceManager.raceTime = 0f;
        PointsCounter.dpInt = 0;
        _f.World.Frame(1f / 60f);
    }

    public void Dispose()
    {
        RaceManager.raceIsOn = false;
        RaceManager.startMode = true;
        _f.Dispose();
    }

    [Theory]
    // Beside the straight, level with a point or past it: that point; short of it: the one before.
    [InlineData(3f, 40f, 0f, 40f, 0f)]
    [InlineData(-5f, 41f, 0f, 40f, 0f)]
    [InlineData(2f, 39f, 0f, 36f, 0f)]
    // In the bend's second leg the car faces +x.
    [InlineData(13f, 79f, 12f, 76f, 90f)]
    // Before the first point: the first point.
    [InlineData(0f, -6f, 0f, 0f, 0f)]
    public void TheCarIsPutOnTheNearestPointOfTheLineBehindItFacingAlong(float x, float z, float px, float pz, float yawDegrees)
    {
        // "Behind" is measured along the line: at z = 39 the point at 40 is nearer, but the car
        // goes to 36, so a reset never gains ground.
        var (pos, rot) = BackOnTrack.PoseBehind(Points, new Vector3(x, 0.3f, z));
        Assert.Equal(px, pos.X, 3);
        Assert.Equal(pz, pos.Z, 3);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        // Atan2 of x and z gives 0 degrees along +z and 90 along +x.
        Assert.Equal(yawDegrees, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 1);
    }

    [Fact]
    public void ACarHeldStillWithTheThrottleOnIsPutBackAfterFourSeconds()
    {
        _f.CarObject.Transform.Position = new Vector3(6f, 0.01f, 50f);
        _f.Keys(w: true);
        // 228 frames are 3.8 seconds, just short of the limit. The 30 after them reach 4.3
        // seconds, so the one reset falls in between.
        for (int i = 0; i < 60 * 3.8; i++)
        {
            // Against a wall: the car goes nowhere.
            _f.Body.Velocity = Vector3.Zero;
            _f.World.Frame(1f / 60f);
        }
        Assert.Equal(0, _reset.Resets);
        for (int i = 0; i < 30; i++)
        {
            _f.Body.Velocity = Vector3.Zero;
            _f.World.Frame(1f / 60f);
        }
        Assert.Equal(1, _reset.Resets);
        Assert.Equal("stuck", _reset.LastReason);
        Assert.Equal(0f, _f.CarObject.Transform.Position.X, 1);
    }

    [Fact]
    public void StandingStillOffTheThrottleIsNotStuck()
    {
        for (int i = 0; i < 60 * 6; i++) _f.World.Frame(1f / 60f);
        Assert.Equal(0, _reset.Resets);
    }

    [Fact]
    public void FarOffTheTrackTheCarIsPutBack()
    {
        // The nearest route point is the last one, (40, 76), about 59 m away. 70 frames are a
        // little over a second, too short for the stuck rule.
        _f.CarObject.Transform.Position = new Vector3(60f, 0.01f, 20f);
        for (int i = 0; i < 70; i++) _f.World.Frame(1f / 60f);
        Assert.Equal("off track", _reset.LastReason);
    }

    [Theory]
    [InlineData(PreCombatMode.Drift, 40, 0f)]
    [InlineData(PreCombatMode.Tandem, 40, 0f)]
    [InlineData(PreCombatMode.Time, 160, 3f)]
    [InlineData(PreCombatMode.Race, 160, 0f)]
    public void AResetCostsTheDriftInHandOrThreeSecondsByTheMode(PreCombatMode mode, int pointsAfter, float clockAdded)
    {
        RaceManager.raceMode = mode;
        // Set before the slide begins, because this is the level a lost drift falls back to: 160 -
        // 120 = 40.
        PointsCounter.dpInt = 40;
        // Sliding sideways at 20 m/s on the throttle: a drift, worth 120 points by the time of the reset.
        _f.Keys(w: true);
        for (int i = 0; i < 20; i++)
        {
            _f.Body.Velocity = new Vector3(20f, 0f, 0f);
            _f.World.Frame(1f / 60f);
        }
        // Makes sure that a drift is really under way, as otherwise the reset would have no points
        // in hand to take.
        Assert.True(Car.driftIntensity > 300f, $"drift intensity {Car.driftIntensity}");
        PointsCounter.dpInt = 160;
        // No frame runs between the two readings, so the difference is the penalty alone: 3
        // seconds in Time and 0 in the other modes.
        float clock = RaceManager.raceTime;
        _reset.Reset(_f.World.FindComponent<RouteLine>(), "key");
        Assert.Equal(pointsAfter, PointsCounter.dpInt);
        Assert.Equal(clockAdded, RaceManager.raceTime - clock, 3);
        Assert.Equal(Vector3.Zero, _f.Body.Velocity);
    }

    [Fact]
    public void TheResetKeyDoesNothingBeforeTheStart()
    {
        // raceIsOn stays true from the constructor, so startMode alone must hold the key back.
        RaceManager.startMode = true;
        _f.World.Input.Tap("r");
        _f.World.Frame(1f / 60f);
        _f.World.Frame(1f / 60f);
        Assert.Equal(0, _reset.Resets);
    }
}
