/*
 * Checks the steering, gearbox, engine, drift, braking and roll-over figures of one car from
 * VehicleFixture. Short tests write state straight into the car and its static fields, run a
 * single step and read the result. A frame with TimeScale 0 does the per-frame work without a
 * physics tick, so the written speed and angle are still there when that work reads them, while
 * f.Tick() runs exactly one physics tick. Longer tests hold keys and let the simulation produce
 * the state itself.
 */
using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Tests;

public sealed class VehicleCarTests
{
    /// <summary>
    /// The expected locks fit 70 minus the speed, held between 30 and 65 degrees: 20 m/s gives 50,
    /// while 0 and 55 m/s run into the two ends. The wheel starts at 90, outside any lock, so the
    /// result shows the clamp and not the steering rate.
    /// </summary>
    [Theory]
    [InlineData(0f, 65f)]
    [InlineData(5f, 65f)]
    [InlineData(20f, 50f)]
    [InlineData(40f, 30f)]
    [InlineData(55f, 30f)]
    public void SteeringLockFallsWithSpeed(float speed, float expectedLock)
    {
        using var f = new VehicleFixture();
        f.World.Time.TimeScale = 0f;
        Car.carVelocity = speed;
        f.Car.wheelsInputAngle = 90f;
        f.Keys(d: true);
        f.World.Frame(1f / 60f);
        Assert.Equal(expectedLock, f.Car.wheelsInputAngle, 3);

        // The wheel has to be put outside the lock again on the left, or the clamp would have
        // nothing to do.
        f.Car.wheelsInputAngle = -90f;
        f.Keys(a: true);
        f.World.Frame(1f / 60f);
        Assert.Equal(-expectedLock, f.Car.wheelsInputAngle, 3);
    }

    [Fact]
    public void BothSteeringKeysLeaveTheAngleAlone()
    {
        using var f = new VehicleFixture();
        f.Car.wheelsInputAngle = 12f;
        f.Keys(a: true, d: true);
        f.World.Frame(1f / 60f);
        Assert.Equal(12f, f.Car.wheelsInputAngle, 3);
    }

    /// <summary>
    /// At 91.7 degrees per g, a tilt of 0.0218 asks for 1.998 degrees and is dropped, while 0.024
    /// asks for 2.2 and passes whole, without the dead zone being subtracted. Reversing flips the
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(0.018f, false, 0f)]
    [InlineData(0.0218f, false, 0f)]
    [InlineData(0.024f, false, 2.2f)]
    [InlineData(-0.024f, false, -2.2f)]
    [InlineData(0.024f, true, -2.2f)]
    public void TiltSteeringHasADeadZoneUnderTwoDegrees(float tilt, bool reversing, float expected)
    {
        using var f = new VehicleFixture(before: w => w.CreateObject("Settings").AddComponent<GameSettings>().accelMode = true);
        f.Car.reverseOn = reversing;
        f.World.Input.Acceleration = new Vector3(tilt, 0f, 0f);
        // The gain for grip 150 (5500) over a 60 fps frame: 91.7 degrees per g of tilt, whatever this frame's time.
        f.World.Frame(0.01f);
        Assert.Equal(expected, f.Car.wheelsInputAngle, 3);
    }

    /// <summary>
    /// Off the throttle, a car below velGearDown drops to neutral, and one above it with low revs
    /// goes down one gear. On the throttle, 7100 revs in second shift up to third, and fifth has no
    /// gear above it. A shift moves one gear per tick, so fifth at a standstill gives fourth, not
    /// first.
    /// </summary>
    [Theory]
    [InlineData(3f, 15f, 14f, 5000f, false, 0f)]
    [InlineData(3f, 15f, 16f, 3000f, false, 2f)]
    [InlineData(1f, 5f, 6f, 900f, false, 0f)]
    [InlineData(5f, 30f, 40f, 7990f, true, 5f)]
    [InlineData(2f, 10f, 12f, 7100f, true, 3f)]
    // Held back on the throttle (a wall, a slope, a spin) the gearbox comes down with the speed, and never shifts up
    // into a gear the speed cannot hold.
    [InlineData(5f, 30f, 0f, 8000f, true, 4f)]
    [InlineData(2f, 10f, 1f, 8000f, true, 1f)]
    [InlineData(1f, 5f, 0f, 7500f, true, 1f)]
    [InlineData(4f, 20f, 9f, 7500f, true, 4f)]
    public void GearboxShiftsByTheRevsAndTheGearTable(float gear, float velGearDown, float speed, float revs, bool accelerator, float expectedGear)
    {
        using var f = new VehicleFixture();
        f.Body.Velocity = new Vector3(0f, 0f, speed);
        Car.carVelocity = speed;
        Car.carRevs = revs;
        f.Car.gear = gear;
        f.Car.velGearDown = velGearDown;
        f.Car.idleRpm = 800f;
        // The ratio is set by hand to match the gear because the car itself only updates it on the
        // tick after a shift.
        Car.carGearRatio = new[] { 1e-11f, 5.6f, 2.6f, 1.3f, 0.9f, 0.4f }[(int)gear];
        Car.acceleratorOn = accelerator;
        f.Tick();
        Assert.Equal(expectedGear, f.Car.gear);
        // A downshift off the throttle decays the revs by one percent and adds 2000: 3000 becomes
        // 2970, then 4970.
        if (expectedGear == 2f && !accelerator) Assert.Equal(3000f * (1f - 0.01f) + 2000f, Car.carRevs, 1);
        if (expectedGear == 5f) Assert.InRange(Car.carRevs, revs, 8000f);
        // The upshift takes about 3000 off the 7100 revs, leaving a little room for what the
        // engine gains in the same tick.
        if (expectedGear == 3f) Assert.InRange(Car.carRevs, 4100f, 4200f);
    }

    [Fact]
    public void ACarHeldAtAStandstillOnTheThrottleComesDownToFirst()
    {
        using var f = new VehicleFixture();
        f.Car.gear = 5f;
        Car.carRevs = 8000f;
        f.Keys(w: true);
        // Four downshifts lead from fifth to first, so ten ticks leave room to spare. The velocity
        // is zeroed before each one so that the engine cannot get the car moving.
        for (int i = 0; i < 10; i++)
        {
            f.Body.Velocity = Vector3.Zero;
            f.Tick();
        }
        Assert.Equal(1f, f.Car.gear);
        Assert.Equal(1, Car.carGear);
    }

    [Fact]
    public void AcceleratorInNeutralEngagesFirstAndTheRevsClimbTwoTicksLater()
    {
        using var f = new VehicleFixture();
        for (int i = 0; i < 3; i++) f.Tick();
        Assert.Equal(0f, f.Car.gear);
        // Coasting at idle: clamped up to 800 and decayed within each tick.
        Assert.InRange(Car.carRevs, 780f, 800f);

        // The flag is set anew before each tick, so the tick sees it whatever the previous frame
        // left there. The first tick only engages the gear, the second picks up its ratio and the
        // third lets the revs rise.
        Car.acceleratorOn = true;
        f.Tick();
        Assert.Equal(1f, f.Car.gear);
        Assert.Equal(1e-11f, Car.carGearRatio);
        Assert.Equal(800f, Car.carRevs, 2);

        Car.acceleratorOn = true;
        f.Tick();
        Assert.Equal(5.6f, Car.carGearRatio);
        Assert.Equal(800f, Car.carRevs, 2);

        Car.acceleratorOn = true;
        f.Tick();
        Assert.True(Car.carRevs > 1000f, $"revs {Car.carRevs}");
    }

    [Fact]
    public void HandbrakeKeepsTheGearboxOutOfTheDrivingBranch()
    {
        // The on-screen pedal keeps the accelerator on under the handbrake, where the keyboard's
        // would yield, so both are on at once.
        using var f = new VehicleFixture(before: w => w.CreateObject("ButtonAcceleration").AddComponent<ButtonPressed>().buttonPressed = true);
        f.Keys(space: true);
        f.World.RunFor(1.0);
        Assert.True(Car.acceleratorOn);
        Assert.True(Car.handbrakeOn);
        Assert.Equal(0f, f.Car.gear);
        Assert.True(Car.carVelocity < 0.5f, $"speed {Car.carVelocity}");
        // With the handbrake on, the rear grip is 0.6 of the fixture's 150, and the handling is
        // its 120 times 300.
        Assert.Equal(90f, f.Car.dynRearWheelGrip);
        Assert.Equal(120f * 300f, f.Car.dynHandling);
    }

    /// <summary>
    /// The bound is 55000 plus 1500 for each degree of carAngle, unless the wheel points the same
    /// way as the signed angle: 40 degrees with opposite steering give 115000, and 10 degrees with
    /// a centred wheel give 70000.
    /// </summary>
    [Theory]
    [InlineData(-20f, 40f, 40f, 115000f)]
    [InlineData(20f, 40f, 40f, 55000f)]
    [InlineData(0f, -10f, 10f, 70000f)]
    [InlineData(0f, 0f, 0f, 55000f)]
    public void CounterSteeringRaisesTheTorqueBound(float steering, float signedAngle, float angle, float expected)
    {
        using var f = new VehicleFixture();
        f.Car.wheelsInputAngle = steering;
        Car.carSignedAngle = signedAngle;
        Car.carAngle = angle;
        f.Tick();
        Assert.Equal(expected, f.Car.clampedTorque);
    }

    [Fact]
    public void AtStandstillTheSteeringGivesNoYaw()
    {
        using var f = new VehicleFixture();
        f.Car.wheelsInputAngle = 40f;
        Car.carVelocity = 0f;
        f.Tick();
        Assert.Equal(0f, f.Body.AngularVelocity.Y, 6);
    }

    [Fact]
    public void WorkedFiguresAtSevenThousandRevs()
    {
        using var f = new VehicleFixture();
        f.Car.gear = 5f;
        Car.carRevs = 7000f;
        // The factor 0.7186 is the fourth root of a tenth of the fixture's power, 400 / 150 / 10.
        // Times 7000 revs it gives the 5030 expected below, and times 8000 the maximum torque.
        Car.carTorque = 0.7186f * 7000f;
        Car.acceleratorOn = true;
        f.Tick();
        Assert.Equal(5030f, f.Car.carTorqueInstant, 1f);
        Assert.Equal(8050f, f.Car.forwardForce, 5f);
        Assert.Equal(MathF.Sqrt(MathF.Sqrt(400f / 150f / 10f)) * 8000f, f.Car.carTorqueMax, 2);
    }

    /// <summary>
    /// The intensity is angle times speed, cut to a fifth off the throttle and to a fifth again at
    /// small angles. For 10 degrees at 10 m/s that is 100, then 20, then 4. At 16 degrees only the
    /// throttle cut applies: 160 becomes 32.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, true, 200f)]
    [InlineData(20f, 10f, false, 40f)]
    [InlineData(10f, 10f, true, 20f)]
    [InlineData(10f, 10f, false, 4f)]
    [InlineData(16f, 10f, false, 32f)]
    public void DriftIntensityIsCutOffThrottleAndAtSmallAngles(float angle, float speed, bool accelerator, float expected)
    {
        using var f = new VehicleFixture();
        f.World.Time.TimeScale = 0f;
        Car.carAngle = angle;
        Car.carVelocity = speed;
        Car.acceleratorOn = accelerator;
        f.World.Frame(1f / 60f);
        Assert.Equal(expected, Car.driftIntensity, 3);
    }

    /// <summary>
    /// Both limits are exclusive: 60 and 300 degrees are left alone, 61 and 299 are reset. A roll
    /// of 300 is the same as 60 to the other side.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(60f, false)]
    [InlineData(61f, true)]
    [InlineData(299f, true)]
    [InlineData(300f, false)]
    public void RollOverRecoveryAboveSixtyDegrees(float roll, bool reset)
    {
        using var f = new VehicleFixture();
        f.World.Time.TimeScale = 0f;
        f.CarObject.Transform.Rotation = MathUtil.FromEuler(0f, 90f, roll);
        f.World.Frame(1f / 60f);
        var euler = f.CarObject.Transform.EulerAngles;
        // Without a route in the world the reset drops the heading of 90 degrees as well as the
        // roll.
        if (reset) Assert.Equal(Quaternion.Identity, f.CarObject.Transform.Rotation);
        else Assert.Equal(roll, euler.Z, 2);
    }

    /// <summary>
    /// At this boundary speed the pedal still counts as pressed and lights the lamps, but no force
    /// is applied. With time stopped no tick consumes the accumulated force, so it can be read
    /// directly.
    /// </summary>
    [Fact]
    public void BrakeAtExactlyOneMetrePerSecondNeitherPushesNorBrakes()
    {
        using var f = new VehicleFixture();
        f.World.Time.TimeScale = 0f;
        Car.carVelocity = 1f;
        f.Keys(s: true);
        f.World.Frame(1f / 60f);
        Assert.True(Car.brakeOn);
        Assert.False(f.Car.reverseOn);
        Assert.Equal(Vector3.Zero, f.Body.AccumulatedForce);
        Assert.Equal("Lit", f.TailLights.CurrentState());
    }

    [Fact]
    public void BrakeFromADeadStopReverses()
    {
        using var f = new VehicleFixture();
        // The car settles on the ground before the pedal goes down.
        f.World.RunFor(0.5);
        f.Keys(s: true);
        f.World.RunFor(1.0);
        Assert.True(f.Car.reverseOn);
        float along = Vector3.Dot(f.Body.Velocity, f.CarObject.Transform.Forward);
        Assert.True(along < -3f, $"speed along the nose {along}");
        // The angle is measured between nose and travel, so backing up straight reads close to
        // 180.
        Assert.True(Car.carAngle > 170f);

        f.Keys(w: true);
        f.World.RunFor(0.1);
        Assert.False(f.Car.reverseOn);
        Assert.Equal("Dim", f.TailLights.CurrentState());
    }

    /// <summary>
    /// The grip force has to be limited to what stops the sideways motion; otherwise the car would
    /// swing from side to side and keep showing a drift angle.
    /// </summary>
    [Fact]
    public void AStoppedCarStandsStillWithoutADriftAngle()
    {
        using var f = new VehicleFixture();
        // Coming to rest from a slow sideways slide with the rear fully gripping: the full grip force would
        // overshoot the sideways speed every tick.
        f.Car.dynRearWheelGrip = 150f;
        f.Car.rearTraction = 150f;
        f.Body.Velocity = new Vector3(0.2f, 0f, 0f);
        f.World.RunFor(3.0);
        Assert.Equal(0f, Car.carAngle);
        float sideways = MathF.Abs(Vector3.Dot(f.Body.Velocity, f.CarObject.Transform.Right));
        Assert.True(sideways < 1e-3f, $"sideways {sideways}");
        Assert.InRange(f.Car.visAngle, -0.5f, 0.5f);
    }

    [Fact]
    public void StartLineHoldsTheCarAtFourThousandRevsInNeutral()
    {
        // The race manager has to exist before the car is spawned, which is why it goes into the
        // fixture's callback.
        using var f = new VehicleFixture(before: w => w.CreateObject("RaceManager").AddComponent<RaceManager>());
        Assert.True(RaceManager.startMode);
        var start = f.CarObject.Transform.Position;
        f.Keys(w: true);
        f.World.RunFor(1.0);
        Assert.Equal(0, Car.carGear);
        Assert.Equal(4000f, Car.carRevs, 0);
        Assert.True(Vector3.Distance(start, f.CarObject.Transform.Position) < 0.01f);

        // The throttle key is still held, so the car pulls away as soon as the start mode ends.
        RaceManager.startMode = false;
        f.World.RunFor(2.0);
        Assert.True(Car.carGear >= 1);
        Assert.True(Car.carVelocity > 3f, $"speed {Car.carVelocity}");
    }

    [Fact]
    public void FullThrottleShiftsUpThroughTheGears()
    {
        using var f = new VehicleFixture();
        f.Keys(w: true);
        var seen = new HashSet<int>();
        for (int i = 0; i < 60 * 12; i++)
        {
            f.World.Frame(1f / 60f);
            seen.Add(Car.carGear);
        }
        // The set proves that neutral and the five gears were each in use at some frame; it does
        // not check their order.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, seen.OrderBy(g => g));
        Assert.InRange(Car.carVelocity, 30f, 50f);
        Assert.True(Car.carAngle < 1f);
    }
}
