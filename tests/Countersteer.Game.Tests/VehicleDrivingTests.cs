/*
 * Drives the fixture's car through keys, tilt, an input source or an autopilot, and checks the
 * motion that comes out. Frame-rate tests repeat one manoeuvre in a fresh world per rate and
 * compare the results. Others feed in extreme states or figures and look for bounds that must
 * hold. The last group checks which input source is active and that a handover takes effect. Car
 * and GameInit keep state in static fields, so tests that change the tutorial flags also restore
 * them.
 */
using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Tests;

/// <summary>What a player notices of the car: frame-rate independence, pedals that never push the wrong way, a car
/// that never goes NaN, and the driver's input coming from one source at a time.</summary>
public sealed class VehicleDrivingTests
{
    /// <summary>
    /// Signed speed along the nose: negative means backing up, which Car.carVelocity, used here as
    /// a plain speed, does not tell.
    /// </summary>
    private static float Along(VehicleFixture f) => Vector3.Dot(f.Body.Velocity, f.CarObject.Transform.Forward);

    private static float ReverseSpeedAfter(float fps, double seconds)
    {
        using var f = new VehicleFixture();
        f.Keys(s: true);
        // The car sees the pedal first, so every rate has the same number of physics ticks with it held.
        f.World.Time.TimeScale = 0f;
        // A frame with time stopped reads the keys without a physics tick. Within a frame the
        // ticks come before the input is read, so without this step a longer first frame would
        // hold more ticks without the pedal.
        f.World.Frame(1f / fps);
        f.World.Time.TimeScale = 1f;
        f.World.RunFor(seconds, 1f / fps);
        return Along(f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void TheReversePushIsTheSameAtAnyFrameRate(float fps)
    {
        float reference = ReverseSpeedAfter(60f, 0.4);
        // A reference near zero would make the comparison pass without any reversing at all.
        Assert.True(reference < -0.5f, $"reversing at {reference} m/s");
        Assert.Equal(reference, ReverseSpeedAfter(fps, 0.4), 1);
    }

    [Fact]
    public void HoldingTheBrakeWhilePausedAddsNothing()
    {
        using var f = new VehicleFixture();
        f.World.Time.TimeScale = 0f;
        f.Keys(s: true);
        // Two seconds of paused frames must not store up pushes, or the first tick afterwards
        // would release them all at once.
        for (int i = 0; i < 120; i++) f.World.Frame(1f / 60f);
        Assert.Equal(Vector3.Zero, f.Body.AccumulatedForce);
        f.World.Time.TimeScale = 1f;
        f.Tick();
        // One tick of the reverse push at most (7500 N on 550 kg for 0.02 s).
        Assert.InRange(Along(f), -7500f / 550f * 0.02f * 1.05f, 0f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void TiltSteeringIsTheSameAtAnyFrameRate(float fps)
    {
        // One paused frame of the given length in a world of its own, so the wheel angle depends
        // on the frame length and nothing else.
        float Lock(float rate)
        {
            using var f = new VehicleFixture(before: w => w.CreateObject("Settings").AddComponent<GameSettings>().accelMode = true);
            f.World.Time.TimeScale = 0f;
            f.World.Input.Acceleration = new Vector3(0.2f, 0f, 0f);
            f.World.Frame(1f / rate);
            return f.Car.wheelsInputAngle;
        }
        float at60 = Lock(60f);
        // 60 fps keeps the feel it had: a fifth of a g gives the gain for grip 150 over one 60th of a second.
        Assert.Equal(0.2f * 5500f / 60f, at60, 2);
        // The angle follows the tilt itself and is not built up frame by frame, so the length of
        // the frame must drop out: 18.3 degrees at any rate.
        Assert.Equal(at60, Lock(fps), 3);
    }

    [Fact]
    public void InTiltSteeringTheKeysStillSteer()
    {
        using var f = new VehicleFixture(before: w => w.CreateObject("Settings").AddComponent<GameSettings>().accelMode = true);
        f.Keys(d: true);
        f.World.Frame(1f / 60f);
        Assert.Equal(Car.SteeringRate / 60f, f.Car.wheelsInputAngle, 3);
        // With the key up and no tilt the wheel is at zero within one frame, because tilt sets the
        // angle directly instead of letting it centre gradually.
        f.Keys();
        f.World.Frame(1f / 60f);
        Assert.Equal(0f, f.Car.wheelsInputAngle);
    }

    [Fact]
    public void TheHandbrakeStopsTheCarAndNeverReversesIt()
    {
        using var f = new VehicleFixture();
        f.Body.Velocity = new Vector3(0f, 0f, 20f);
        f.Keys(space: true);
        // The lowest speed of the whole run is kept, since a short roll backwards would no longer
        // show in the final speed.
        float slowest = float.MaxValue;
        for (int i = 0; i < 16 * 60; i++)
        {
            f.World.Frame(1f / 60f);
            slowest = MathF.Min(slowest, Along(f));
        }
        Assert.True(slowest > -0.05f, $"rolled backwards at {slowest} m/s");
        Assert.True(Car.carVelocity < 0.5f, $"still at {Car.carVelocity} m/s");
    }

    /// <summary>
    /// With the nose turned more than 90 degrees from the travel, a force against the nose would
    /// push the car along its travel. The 30 degree case covers ordinary braking.
    /// </summary>
    [Theory]
    [InlineData(135f)]
    [InlineData(170f)]
    [InlineData(30f)]
    public void TheBrakeNeverAddsSpeedInASpin(float noseOff)
    {
        float SpeedAfter(bool brake)
        {
            using var f = new VehicleFixture();
            f.CarObject.Transform.Rotation = MathUtil.FromEuler(0f, noseOff, 0f);
            f.Body.Velocity = new Vector3(0f, 0f, 20f);
            // One tick without the pedal lets the car work out its speed and angle from the body
            // before the brake depends on them.
            f.Tick();
            f.Keys(s: brake);
            f.World.RunFor(0.2, 0.02f);
            return Car.carVelocity;
        }
        // Coasting loses speed too, so the braked car is compared with a coasting one and has to
        // be slower by a clear margin.
        Assert.True(SpeedAfter(true) < SpeedAfter(false) - 0.05f);
    }

    [Fact]
    public void ReversingIsCappedAtTheReverseTopSpeed()
    {
        using var f = new VehicleFixture();
        f.Keys(s: true);
        float fastest = 0f;
        for (int i = 0; i < 20 * 60; i++)
        {
            f.World.Frame(1f / 60f);
            fastest = MathF.Max(fastest, -Along(f));
        }
        // The lower bound shows that the car actually reaches its top speed in reverse; the upper
        // one leaves a small overshoot for the tick that crosses the limit.
        Assert.InRange(fastest, f.Car.tuning.ReverseTopSpeed - 1f, f.Car.tuning.ReverseTopSpeed + 0.3f);
    }

    /// <summary>
    /// In reverse the angle counts from 180. At 178 degrees only 2 remain, which gives almost
    /// nothing; at 120 degrees 60 remain, and 60 times 8 m/s cut to a fifth off the throttle is 96.
    /// A car that is not reversing counts the full 178: 1424 cut to a fifth is about 285.
    /// </summary>
    [Theory]
    [InlineData(true, 178f, 8f, 0f, 20f)]
    [InlineData(false, 178f, 8f, 270f, 300f)]
    [InlineData(true, 120f, 8f, 90f, 100f)]
    public void AReversingCarIsNotDriftingButASpunOneIs(bool reversing, float angle, float speed, float low, float high)
    {
        using var f = new VehicleFixture();
        f.World.Time.TimeScale = 0f;
        f.Car.reverseOn = reversing;
        Car.carAngle = angle;
        Car.carVelocity = speed;
        f.World.Frame(1f / 60f);
        Assert.InRange(Car.driftIntensity, low, high);
    }

    [Fact]
    public void ReversingInAStraightLineMakesNoDrift()
    {
        using var f = new VehicleFixture();
        f.Keys(s: true);
        f.World.RunFor(3.0);
        Assert.True(Car.carAngle > 170f);
        Assert.True(Car.carVelocity > 5f);
        Assert.True(Car.driftIntensity < 10f, $"intensity {Car.driftIntensity}");
    }

    /// <summary>
    /// Speed, revs and the other readings are static and outlive the destroyed car, so the next car
    /// has to clear them when it starts.
    /// </summary>
    [Fact]
    public void ANewCarStartsFromRest()
    {
        using var f = new VehicleFixture();
        f.Keys(w: true, d: true);
        f.World.RunFor(4.0);
        Assert.True(Car.carVelocity > 10f && Car.carRevs > 1000f);
        // The keys are released first; otherwise the new car would read the held throttle in its
        // first frame.
        f.Keys();
        f.CarObject.Destroy();
        f.World.Frame(1f / 60f);
        f.SpawnCar(new Vector3(50f, 0.01f, 0f));
        Assert.Equal(0f, Car.driftIntensity);
        Assert.Equal(0f, Car.carAcceleration);
        Assert.Equal(0f, Car.carVelocity);
        Assert.Equal(0f, Car.carAngle);
        Assert.False(Car.acceleratorOn);
        Assert.Equal(Vector3.Zero, Car.movementDirection);
        f.Tick();
        // A speed left over from the old car would show up here as a large change of speed within
        // one tick.
        Assert.Equal(0f, Car.carAcceleration, 3);
        Assert.InRange(Car.carRevs, 0f, 800f);
    }

    /// <summary>
    /// The car lies at a heading of 30 degrees, so the expected heading can only come from the
    /// route. The second case also shifts the route one metre to the side of the car.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    public void ARollOverResetLeavesTheCarStillUprightAndAlongTheRoute(float routeHeading, float x, float z)
    {
        using var f = new VehicleFixture(before: w =>
        {
            var dir = new Vector3(MathF.Sin(routeHeading * MathUtil.Deg2Rad), 0f, MathF.Cos(routeHeading * MathUtil.Deg2Rad));
            // Twenty points, 4 m apart, run from 20 m behind the origin to 56 m ahead, so the car
            // has route on both sides.
            w.CreateObject("Route").AddComponent<RouteLine>().points =
                Enumerable.Range(-5, 20).Select(i => new Vector3(x, 0f, z) + dir * (4f * i)).ToArray();
        });
        f.World.Time.TimeScale = 0f;
        f.CarObject.Transform.Rotation = MathUtil.FromEuler(0f, 30f, 90f);
        f.Body.Velocity = new Vector3(10f, 0f, 3f);
        f.Body.AngularVelocity = new Vector3(3f, 1f, 0f);
        f.World.Frame(1f / 60f);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal(Vector3.Zero, f.Body.AngularVelocity);
        Assert.True(Vector3.Dot(f.CarObject.Transform.Up, Vector3.UnitY) > 0.999f);
        Assert.Equal(routeHeading, f.CarObject.Transform.EulerAngles.Y, 1);
    }

    /// <summary>
    /// The rows mix zero, negative, infinite and NaN figures with usable ones. The run then uses
    /// throttle, brake and both steering directions, so a bad figure gets the chance to spread
    /// through each of these.
    /// </summary>
    [Theory]
    [InlineData(550f, 0f, 5000f, 120f, 150f)]
    [InlineData(550f, -3f, 5000f, 120f, 150f)]
    [InlineData(550f, float.NaN, 5000f, 120f, 150f)]
    [InlineData(0f, 2.6f, 5000f, 120f, 150f)]
    [InlineData(-10f, 2.6f, 0f, 0f, 0f)]
    [InlineData(550f, 2.6f, float.PositiveInfinity, float.NaN, 150f)]
    public void NoFiguresTurnTheCarIntoNaN(float mass, float power, float braking, float handling, float grip)
    {
        using var f = new VehicleFixture();
        f.Car.SetCarParameters(mass, power, braking, handling, grip);
        f.Keys(w: true, d: true);
        f.World.RunFor(1.5);
        f.Keys(s: true, a: true);
        f.World.RunFor(1.5);
        var p = f.CarObject.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"position {p}");
        Assert.True(float.IsFinite(Car.carVelocity) && float.IsFinite(Car.carAngle) && float.IsFinite(Car.driftIntensity));
        // Even a mass given as zero or negative must end up positive in the body, since forces are
        // divided by it.
        Assert.True(f.Body.Mass > 0f);
    }

    /// <summary>
    /// The value 3.0E38 is itself finite, but it is so close to the float limit of about 3.4E38
    /// that a modest factor overflows it. The other rows put the bad value in the sensitivity or in
    /// the tilt reading.
    /// </summary>
    [Theory]
    [InlineData(3.0E38f, false, 0f, true)]
    [InlineData(float.NaN, false, 0f, false)]
    [InlineData(1f, true, float.NaN, false)]
    [InlineData(float.PositiveInfinity, true, 0.3f, false)]
    public void ANonFiniteInputIsTakenAsZeroAndLoggedOnce(float sensitivity, bool tilt, float reading, bool bothKeys)
    {
        using var f = new VehicleFixture(before: w =>
        {
            var s = w.CreateObject("Settings").AddComponent<GameSettings>();
            s.accelMode = tilt;
            s.steeringSensitivity = sensitivity;
        });
        f.World.Input.Acceleration = new Vector3(reading, 0f, 0f);
        f.Keys(w: true, d: true, a: bothKeys);
        f.World.RunFor(3.0);
        var p = f.CarObject.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z), $"position {p}");
        Assert.True(float.IsFinite(f.Car.wheelsInputAngle));
        Assert.True(Car.carVelocity > 3f, "the car still drives");
        // The bad value is met in frame after frame for three seconds, yet only one line may be
        // logged.
        Assert.Single(f.World.Log.Lines, l => l.Contains("not a usable number"));
    }

    // ---------- the driver's input ----------

    private sealed class Held(DriverInput input) : IDriverInputSource
    {
        public int reads;
        public DriverInput Read(Car car)
        {
            reads++;
            return input;
        }
    }

    [Fact]
    public void TheCarReadsOneSourceAtATime()
    {
        using var f = new VehicleFixture();
        var source = new Held(new DriverInput { Throttle = true, Steer = 12f });
        f.Car.UseInput(source);
        // The keyboard is not read while another source drives.
        f.Keys(s: true, a: true);
        f.World.RunFor(2.0);
        // Two seconds at 60 frames a second make 120 reads, one per frame, however many physics
        // ticks ran.
        Assert.Equal(120, source.reads);
        Assert.True(Car.acceleratorOn);
        Assert.False(Car.brakeOn);
        // A source's steering is taken as the wheel angle itself, not as a rate or a share of the
        // lock.
        Assert.Equal(12f, f.Car.wheelsInputAngle);
        Assert.True(Along(f) > 3f);

        f.Car.ReleaseInput(source);
        Assert.Same(PlayerDevices.Instance, f.Car.ActiveInputSource);
        f.World.Frame(1f / 60f);
        Assert.True(Car.brakeOn);
        Assert.False(Car.acceleratorOn);
        // The count has not moved, so a released source is no longer asked.
        Assert.Equal(120, source.reads);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheKeyboardsAcceleratorYieldsToTheHandbrakeTheOnScreenPedalDoesNot(bool onScreen, bool stillOn)
    {
        ButtonPressed? gas = null;
        using var f = new VehicleFixture(before: w => gas = w.CreateObject("ButtonAcceleration").AddComponent<ButtonPressed>());
        gas!.buttonPressed = onScreen;
        f.Keys(w: !onScreen, space: true);
        f.World.Frame(1f / 60f);
        f.World.Frame(1f / 60f);
        Assert.True(Car.handbrakeOn);
        Assert.Equal(stillOn, Car.acceleratorOn);
    }

    [Fact]
    public void TheTutorialDrivesItselfUntilItHandsOver()
    {
        // The tutorial flags are static and would leak into later tests if an assertion failed,
        // hence the finally block. The fixture is declared inside the try, so its world is
        // disposed before the flags are restored.
        try
        {
            using var f = new VehicleFixture(before: _ =>
            {
                GameInit.isInTutorial = true;
                GameInit.inputsGivenToPlayer = false;
            });
            // The player's keys are held on purpose: they must have no effect until the inputs are
            // handed over, and then act at once without being pressed again.
            f.Keys(s: true, d: true);
            f.World.Frame(1f / 60f);
            Assert.Same(TutorialSelfDrive.Instance, f.Car.ActiveInputSource);
            Assert.True(Car.acceleratorOn);
            Assert.False(Car.brakeOn);
            Assert.Equal(TutorialSelfDrive.Lock, f.Car.wheelsInputAngle);

            GameInit.inputsGivenToPlayer = true;
            f.World.Frame(1f / 60f);
            Assert.True(Car.brakeOn);
        }
        finally
        {
            GameInit.isInTutorial = false;
            GameInit.inputsGivenToPlayer = true;
        }
    }

    [Fact]
    public void TheAutopilotDrivesThroughTheInputNotTheButtons()
    {
        ButtonPressed? gas = null;
        using var f = new VehicleFixture(before: w =>
        {
            gas = w.CreateObject("ButtonAcceleration").AddComponent<ButtonPressed>();
            w.CreateObject("Route").AddComponent<RouteLine>().points =
                Enumerable.Range(0, 80).Select(i => new Vector3(0f, 0f, 4f * i)).ToArray();
        });
        // Adding the autopilot and giving it a route is enough for it to take over the input from
        // the player's devices.
        var pilot = f.CarObject.AddComponent<Autopilot>();
        pilot.route = f.World.FindComponent<RouteLine>();
        // The held brake key shows that the keyboard is ignored while the autopilot drives, and it
        // takes effect once the pilot is off.
        f.Keys(s: true);
        f.World.RunFor(3.0);
        Assert.Same(pilot, f.Car.ActiveInputSource);
        Assert.False(gas!.buttonPressed);
        Assert.True(Car.acceleratorOn);
        Assert.True(Along(f) > 5f, $"speed {Along(f)}");

        // Disabling the pilot gives the input back immediately, before another frame runs.
        pilot.Enabled = false;
        Assert.Same(PlayerDevices.Instance, f.Car.ActiveInputSource);
        f.World.Frame(1f / 60f);
        Assert.True(Car.brakeOn);
    }
}
