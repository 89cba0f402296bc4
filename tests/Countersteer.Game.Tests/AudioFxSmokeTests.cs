/*
 * Drives SmokeManager through static fields on Car and checks the opacity, colour, angle and speed
 * it gives its particle emitters. The constructor builds a car with eight emitters and runs one
 * tiny frame; each test then sets the slide with Drift, may preset opacities with SetAll, and
 * advances the world before asserting. Frame lengths matter: the top cloud grows with elapsed
 * time, while the trail closes a share of its gap per frame.
 */
using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.Tests;

public sealed class AudioFxSmokeTests : IDisposable
{
    private readonly GameWorld _world = new();
    private SmokeManager _smoke = null!;
    private SceneObject _car = null!;
    private static readonly Color Cloud = new(0.9f, 0.9f, 0.95f);
    private static readonly Color Sand = new(0.8f, 0.7f, 0.5f);

    public AudioFxSmokeTests()
    {
        _world.Build(() =>
        {
            _car = _world.CreateObject("Car");
            var body = _car.AddComponent<PhysicsBody>();
            body.UseGravity = false;
            _car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.2f);
            _smoke = _car.AddComponent<SmokeManager>();
            ParticleEmitter E(string name) => _world.CreateObject(name, _car).AddComponent(new ParticleEmitter { StartColor = Cloud });
            _smoke.SmokeWheelLeft = E("WL");
            _smoke.SmokeWheelRight = E("WR");
            _smoke.SmokeBaseLeft = E("BL");
            _smoke.SmokeBaseRight = E("BR");
            _smoke.SmokeTop = E("Top");
            _smoke.SmokeSide = E("Side");
            _smoke.SmokeLong = E("Long");
            _smoke.SmokeShadow = E("Shadow");
            _smoke.sandColor = Sand;
            _smoke.initBaseColor = _smoke.initTopColor = _smoke.initSideColor = _smoke.initLongColor = Cloud;
        });
        // One millisecond gets the first frame over with while hardly moving any opacity, so the
        // tests start from a running component.
        _world.Frame(0.001f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The inputs are static on Car, not state of _car, so they take effect only when the next
    /// frame reads them. The default speed of 20 is also the StartSpeed expected of the top cloud.
    /// </summary>
    private void Drift(float intensity, float signedAngle, float speed = 20f)
    {
        Car.driftIntensity = intensity;
        Car.carSignedAngle = signedAngle;
        Car.carVelocity = speed;
    }

    /// <summary>
    /// Leaves the trail and shadow opacities alone, since those are derived from the top cloud
    /// rather than preset.
    /// </summary>
    private void SetAll(float alpha)
    {
        _smoke.smokeWheelLeftAlpha = _smoke.smokeWheelRightAlpha = alpha;
        _smoke.smokeBaseLeftAlpha = _smoke.smokeBaseRightAlpha = alpha;
        _smoke.smokeTopAlpha = _smoke.smokeSideAlpha = alpha;
    }

    /// <summary>
    /// The changes are for one 0.1 s frame from 0.3. The wheels need more than 200 and the base,
    /// top and side clouds more than 300, so the rows sit on and just over each limit. At 200 the
    /// wheel would reach 0.3 - 0.5 = -0.2, hence the clamp to 0 in the assertion.
    /// </summary>
    [Theory]
    [InlineData(200f, -0.5f, -0.08f)]
    [InlineData(201f, 0.01f, -0.08f)]
    [InlineData(300f, 0.01f, -0.08f)]
    [InlineData(301f, 0.01f, 0.025f)]
    public void ThresholdsAreStrictlyAbove(float intensity, float wheelChange, float baseChange)
    {
        Drift(intensity, 10f);
        SetAll(0.3f);
        _world.Frame(0.1f);
        Assert.Equal(Math.Max(0f, 0.3f + wheelChange), _smoke.smokeWheelLeftAlpha, 4);
        Assert.Equal(0.3f + baseChange, _smoke.smokeBaseLeftAlpha, 4);
        Assert.Equal(0.3f + (intensity > 300f ? 0.007f : -0.07f), _smoke.smokeTopAlpha, 4);
        Assert.Equal(0.3f + (intensity > 300f ? 0.003f : -0.1f), _smoke.smokeSideAlpha, 4);
        Assert.Equal(_smoke.smokeWheelLeftAlpha, _smoke.SmokeWheelLeft!.StartColor.A, 5);
        Assert.Equal(Cloud with { A = _smoke.smokeBaseLeftAlpha }, _smoke.SmokeBaseLeft!.StartColor);
    }

    [Fact]
    public void TheSlideDirectionPicksTheSideWithTheThickSmoke()
    {
        // Angle 0 counts as the side where the left smoke is thick. Starting at 0.95 puts the left
        // wheel above its ceiling of 0.9 and the right side above 0.4, so one frame must cut them,
        // while the left base still has room to grow.
        Drift(1000f, 0f);
        SetAll(0.95f);
        _world.Frame(1f / 60f);
        Assert.Equal(0.9f, _smoke.smokeWheelLeftAlpha, 5);
        Assert.Equal(0.4f, _smoke.smokeWheelRightAlpha, 5);
        Assert.True(_smoke.smokeBaseLeftAlpha > 0.95f);
        Assert.Equal(0.4f, _smoke.smokeBaseRightAlpha, 5);

        // The slide flips: the left side loses its high ceiling at once.
        Drift(1000f, -12f);
        _world.Frame(1f / 60f);
        Assert.Equal(0.4f, _smoke.smokeWheelLeftAlpha, 5);
        Assert.Equal(0.4f, _smoke.smokeBaseLeftAlpha, 5);
        // The emitters turn against the slide: an angle of -12 gives a yaw of +12, and the top
        // cloud is also pitched by 10 degrees.
        Assert.Equal(new Vector3(0f, 12f, 0f), _smoke.SmokeBaseLeft!.Transform.LocalEulerAngles, new Vec3Near());
        Assert.Equal(new Vector3(10f, 12f, 0f), _smoke.SmokeTop!.Transform.LocalEulerAngles, new Vec3Near());
        Assert.Equal(20f, _smoke.SmokeTop.StartSpeed);
        Assert.Equal(0f, _smoke.SmokeShadow!.StartSpeed);
    }

    [Fact]
    public void TheTrailFollowsTheTopCloudPerFrameAndTheShadowCopiesIt()
    {
        Drift(1000f, 5f);
        _smoke.smokeTopAlpha = 1f;
        _world.Frame(1f / 60f);
        // Each frame closes a fifth of the gap to the top cloud at 1: 0 + 0.2 * 1 = 0.2, then 0.2
        // + 0.2 * 0.8 = 0.36.
        Assert.Equal(0.2f, _smoke.smokeLongAlpha, 4);
        _world.Frame(1f / 60f);
        Assert.Equal(0.36f, _smoke.smokeLongAlpha, 4);
        Assert.Equal(0.4f, _smoke.smokeShadowAlpha, 5);
        Assert.Equal(new Color(0.07f, 0.08f, 0.13f, 0.4f), _smoke.SmokeShadow!.StartColor);
        Assert.Equal(Color.White with { A = _smoke.smokeLongAlpha }, _smoke.SmokeLong!.StartColor);

        // The top cloud needs about 14 seconds of strong drifting to reach full opacity from nothing.
        SetAll(0f);
        _world.RunFor(14.0);
        // At 0.07 per second, 14 s gives 0.98; the range leaves room for rounding over many
        // frames. The trail has stopped at 0.7 by then, well under the cloud it follows.
        Assert.InRange(_smoke.smokeTopAlpha, 0.97f, 0.99f);
        Assert.Equal(0.7f, _smoke.smokeLongAlpha, 4);
    }

    [Fact]
    public void OnSandTheCloudsTakeTheSandColourButTheTrailStaysWhite()
    {
        var dune = _world.CreateObject("Dune");
        dune.Tag = "GroundDesert";
        var volume = dune.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // The trigger reaches 10 m from its centre along X and Z, so the car starts inside it and
        // the later move to x = 100 is clearly outside. Time has to pass after each change for the
        // contact to be noticed.
        volume.Size = new Vector3(20f, 4f, 20f);
        Drift(1000f, 10f);
        _world.RunFor(0.2);
        Assert.Equal(Sand with { A = _smoke.smokeBaseLeftAlpha }, _smoke.SmokeBaseLeft!.StartColor);
        Assert.Equal(Sand with { A = _smoke.smokeTopAlpha }, _smoke.SmokeTop!.StartColor);
        Assert.Equal(Color.White with { A = _smoke.smokeLongAlpha }, _smoke.SmokeLong!.StartColor);
        Assert.Equal(Cloud with { A = _smoke.smokeWheelLeftAlpha }, _smoke.SmokeWheelLeft!.StartColor);

        _car.Transform.Position = new Vector3(100f, 0f, 0f);
        _world.RunFor(0.1);
        Assert.Equal(Cloud with { A = _smoke.smokeBaseLeftAlpha }, _smoke.SmokeBaseLeft.StartColor);
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates, so one
        /// constant keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
