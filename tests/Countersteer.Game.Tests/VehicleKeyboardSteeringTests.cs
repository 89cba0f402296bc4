using System.Numerics;
using Countersteer.Game.Settings;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Tests;

public sealed class VehicleKeyboardSteeringTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Where the wheel settles after half a second of frames with the keys and the car's state held, the travel
    /// turning <paramref name="travelTurn"/> degrees a second (to the right; NaN: its heading not known).</summary>
    private static float Settle(float wheel, bool left, bool right, float speed, float signedAngle, bool reversing = false,
        bool handbrake = false, float travelTurn = float.NaN)
    {
        var filter = new KeyboardSteering();
        for (int i = 0; i < 30; i++)
        {
            float heading = float.IsNaN(travelTurn) ? float.NaN : travelTurn * MathF.PI / 180f * Frame * i;
            var car = new SlideState(speed, signedAngle, reversing, handbrake, heading);
            wheel = filter.Next(wheel, left, right, car, Frame, 1f);
        }
        return wheel;
    }

    [Theory]
    // Gripping: a held key brings the wheel to the lock.
    [InlineData(0f, false, true, 20f, 0f, 50f, 50f)]
    [InlineData(0f, true, false, 20f, 0f, -50f, -50f)]
    // Sliding right, the right key held into the slide: short of the hold angle it asks for less than the lock,
    // past it for a touch of counter-steer, never the lock that spins the car.
    [InlineData(0f, false, true, 20f, 35f, 15f, 49f)]
    [InlineData(30f, false, true, 20f, 70f, -25f, -1f)]
    // At 45 degrees the slide is held at 20 m/s; at 35 m/s the hold is wider, so the key asks for more.
    [InlineData(0f, false, true, 20f, 45f, -1f, 1f)]
    [InlineData(0f, false, true, 35f, 45f, 12f, 30f)]
    // The travel turning on a 35 m circle or wider leaves that hold as it is; a slide turning the travel tighter (60
    // degrees a second at 20 m/s, a 19 m circle) is held narrower: the key asks for counter-steer.
    [InlineData(0f, false, true, 20f, 45f, -1f, 1f, false, false, 30f)]
    [InlineData(0f, false, true, 20f, 45f, -25f, -10f, false, false, 60f)]
    // The other key catches the slide, the more the wider it is.
    [InlineData(0f, true, false, 20f, 40f, -24f, -20f)]
    [InlineData(0f, true, false, 20f, 15f, -9f, -8f)]
    // Released, the wheel centres; both keys leave it where it is.
    [InlineData(30f, false, false, 20f, 35f, 0f, 0f)]
    [InlineData(12f, true, true, 20f, 35f, 12f, 12f)]
    // Reversing, or at walking pace, there is no slide to keep: the key steers to the lock.
    [InlineData(0f, false, true, 4f, 35f, 65f, 65f)]
    [InlineData(0f, false, true, 8f, 35f, 62f, 62f, true)]
    // With the handbrake pulled the key into the slide swings the tail: the lock, not the hold's counter-steer.
    [InlineData(0f, false, true, 20f, 35f, 50f, 50f, false, true)]
    // The other key still catches it.
    [InlineData(0f, true, false, 20f, 35f, -22f, -17f, false, true)]
    public void TheKeysAskForTheSteeringThatKeepsOrCatchesTheSlide(float wheel, bool left, bool right, float speed,
        float signedAngle, float low, float high, bool reversing = false, bool handbrake = false, float travelTurn = float.NaN)
    {
        float settled = Settle(wheel, left, right, speed, signedAngle, reversing, handbrake, travelTurn);
        Assert.InRange(settled, low, high);
    }

    [Theory]
    [InlineData(0f, 250f)]
    [InlineData(35f, 175f)]
    public void TheWheelTurnsSlowerAtSpeedWhileTheCarGrips(float speed, float degreesPerSecond)
    {
        var filter = new KeyboardSteering();
        float wheel = filter.Next(0f, false, true, new SlideState(speed, 0f, false), 0.05f, 1f);
        Assert.Equal(degreesPerSecond * 0.05f, wheel, 3);
    }

    [Fact]
    public void AHeldKeyBuildsUpWhatTheSlideLacks()
    {
        // A slide that stays short of the hold angle gets more and more steering from a key held into it.
        var filter = new KeyboardSteering();
        var car = new SlideState(20f, 30f, false);
        float first = filter.Next(0f, false, true, car, 0.5f, 1f);
        float later = first;
        for (int i = 0; i < 60; i++) later = filter.Next(later, false, true, car, Frame, 1f);
        Assert.True(later > first, $"{later} after a second, {first} at first");
    }

    [Theory]
    // A key or the stick held right in a right-hand slide of 40 degrees at 20 m/s: with the help it asks for the
    // little steering that keeps the slide, without it the wheel goes to the lock (50 degrees at this speed).
    [InlineData(SteeringAssist.Keys, false, true)]
    [InlineData(SteeringAssist.Off, false, false)]
    [InlineData(SteeringAssist.Keys, true, false)]
    [InlineData(SteeringAssist.KeysAndStick, true, true)]
    public void TheAssistSettingDecidesWhichControlsGetTheHelp(SteeringAssist assist, bool stick, bool helped)
    {
        using var f = new VehicleFixture(before: w =>
        {
            w.CreateObject("Settings").AddComponent<GameSettings>().accelMode = stick;
            w.CreateObject("PlayerSettings").AddComponent<PlayerSettings>();
        });
        PlayerSettings.Instance!.steeringAssist = assist;
        var nose = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40f * MathF.PI / 180f);
        if (stick) f.World.Input.Acceleration = new Vector3(1f, 0f, 0f);
        else f.Keys(d: true);
        for (int i = 0; i < 20; i++)
        {
            // The car keeps travelling straight along +z while its nose points 40 degrees to the right.
            f.CarObject.Transform.Rotation = nose;
            f.Body.Velocity = new Vector3(0f, 0f, 20f);
            f.Body.AngularVelocity = Vector3.Zero;
            f.World.Frame(1f / 60f);
        }
        Assert.InRange(Car.carSignedAngle, 35f, 45f);
        if (helped) Assert.InRange(f.Car.wheelsInputAngle, 0f, 30f);
        else Assert.Equal(50f, f.Car.wheelsInputAngle, 0);
    }
}
