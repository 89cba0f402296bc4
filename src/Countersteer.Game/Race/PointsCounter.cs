using System.Collections;
using System.Numerics;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;

namespace Countersteer.Game.Race;

/// <summary>
/// Scores the player's driving during a race: sustained drifting into drift points, angle streaks, clipping zones and
/// target balloons as bonuses, the route's checkpoints in order up to the finish, and in a tandem the close drifting
/// beside the rival, less the penalties for overtaking or hitting it. One per spawned player car, on the car's body.
/// </summary>
public sealed class PointsCounter : Component
{
    // ---------- class-wide totals ----------
    public static int dpInt;
    public static int tandemPoints;

    // ---------- scene-object tags the scoring reacts to ----------
    public const string CheckpointTag = "Checkpoint";
    public const string ClippingZone1Tag = "ClippingZone1";
    public const string ClippingZone2Tag = "ClippingZone2";
    public const string RedZoneTag = "RedZone";
    public const string TargetSphereTag = "TargetSphere";
    public const string RivalOvertakeTag = "RivalOvertakeCollider";
    public const string RivalCarColliderTag = "RivalCarCollider";
    public const string RivalInstanceName = "RivalCar(Clone)";
    public const string RivalBodyName = "RivalCarBody";

    /// <summary>Frame ticks between the first clipping zone entered and the pay-out.</summary>
    public const int ClippingWindow = 50;

    /// <summary>Most a clipping collection pays.</summary>
    public const int ClippingCap = 500;

    /// <summary>An angle held over 50 degrees for this long pays its streak bonus.</summary>
    public const float AngleStreakSeconds = 2f;
    public const int AngleStreakPoints = 100;

    public const int BalloonPoints = 50;

    /// <summary>
    /// More than the scoring can pay in a second of racing: a drift point every physics tick, an angle streak every
    /// streak time and two clipping pay-outs (a pay-out follows a zone entered, and a second is time for two at most).
    /// Balloons pay once each, so they are counted apart.
    /// </summary>
    public const float MostPointsPerSecond = 1f / GameTime.FixedStep + AngleStreakPoints / AngleStreakSeconds + 2 * ClippingCap;

    /// <summary>Physics ticks after a collision penalty before the next one can be taken.</summary>
    public const int CollisionGuard = 50;

    // ---------- instance state ----------
    public int expectedCheckpoint;
    public int passedCheckpoints;
    public float driveAgression;
    public bool flag;
    public float t;
    public float t2;
    public int pointsForClipping1;
    public int pointsForClipping2;
    public int clipingTimer;
    public int pointsForClipping;
    public bool clipingTimerOn;
    public Transform? RivalCarBodyTransform;
    public UISounds? uiSounds;
    public int t3;

    private bool _noRivalLogged;

    protected override void OnStart()
    {
        uiSounds = UISounds.Instance;
        dpInt = 0;
        tandemPoints = 0;
        expectedCheckpoint = 0;
        if (RaceModes.Current.Scoring.Tandem)
            RivalCarBodyTransform = World.Find(RivalInstanceName)?.FindChild(RivalBodyName)?.Transform;
    }

    protected override void OnPhysicsTick()
    {
        t3 += 1;

        if (RaceManager.raceIsOn && Car.driftIntensity > 300f)
        {
            driveAgression = Car.driftIntensity * Car.carVelocity / 100f;
            t += driveAgression;
            if (t >= 100f)
            {
                dpInt += 1;
                t = 0f;
            }
        }

        if (RaceModes.Current.Scoring.Tandem && RaceManager.raceIsOn && Car.driftIntensity > 100f)
            AccrueTandem();
    }

    private void AccrueTandem()
    {
        // Without a rival there is nobody to drift beside: tandem scoring waits, and the race still runs to its end.
        if (RivalCarBodyTransform == null || RivalCarBodyTransform.SceneObject.IsDestroyed)
        {
            if (!_noRivalLogged)
            {
                _noRivalLogged = true;
                World.Log.Write($"Tandem without a rival ({RivalInstanceName} not found): tandem points stay at {tandemPoints}.");
            }
            return;
        }
        float d = Vector3.Distance(Transform.Position, RivalCarBodyTransform.Position);
        float a = RotationGap(Transform.Rotation, RivalCarBodyTransform.Rotation);
        t2 += (30f - d) + (30f - a);
        if (t2 >= 100f)
        {
            tandemPoints += 1;
            t2 = 0f;
        }
    }

    /// <summary>The angle between two rotations, degrees: 0 when they all but agree.</summary>
    public static float RotationGap(Quaternion p, Quaternion q)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(p, q)), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * 57.29578f;
    }

    protected override void OnFrame()
    {
        if (clipingTimerOn)
        {
            clipingTimer += 1;
            if (clipingTimer >= ClippingWindow) CollectClippingZone();
        }
        // The streak check runs whether or not the race is on: a streak begun before the finish still pays.
        if (RaceModes.Current.Scoring.AngleStreaks && Car.carAngle > 50f && !flag)
        {
            StartRoutine(AngleEventTimer());
            flag = true;
        }
    }

    private IEnumerator AngleEventTimer()
    {
        yield return Wait.Seconds(AngleStreakSeconds);
        if (Car.carAngle > 35f && Car.driftIntensity > 200f)
        {
            dpInt += AngleStreakPoints;
            RaceEvents.Instance?.AngleEvent(AngleStreakPoints);
        }
        flag = false;
    }

    private void CollectClippingZone()
    {
        clipingTimerOn = false;
        clipingTimer = 0;
        pointsForClipping = Math.Min(pointsForClipping1 + pointsForClipping2, ClippingCap);
        dpInt += pointsForClipping;
        RaceEvents.Instance?.Clipping2Event(pointsForClipping);
        pointsForClipping = 0;
        pointsForClipping1 = 0;
        pointsForClipping2 = 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!RaceManager.raceIsOn) return;
        var volume = other.SceneObject;
        switch (volume.Tag)
        {
            case CheckpointTag:
                PassCheckpoint(other);
                break;
            case ClippingZone1Tag:
                pointsForClipping1 = MathUtil.RoundToInt(driveAgression / 3f);
                clipingTimerOn = true;
                break;
            case ClippingZone2Tag:
                pointsForClipping2 = MathUtil.RoundToInt(driveAgression * 0.5f);
                clipingTimerOn = true;
                break;
            case RedZoneTag:
                break;
            case TargetSphereTag:
                uiSounds?.PlayButtonSound(8);
                volume.FindChild("Object")?.SetActive(false);
                other.Enabled = false;
                volume.FindChild("Particles")?.SetActive(true);
                dpInt += BalloonPoints;
                RaceEvents.Instance?.BaloonEvent(BalloonPoints);
                break;
            case RivalOvertakeTag when RaceModes.Current.Scoring.Tandem:
                tandemPoints -= 10;
                RaceEvents.Instance?.OvertakeEvent(10);
                break;
        }
    }

    private void PassCheckpoint(Collider volume)
    {
        var checkpoint = volume.GetComponent<Checkpoint>();
        if (checkpoint == null || checkpoint.checkpointNumber != expectedCheckpoint) return;
        expectedCheckpoint = checkpoint.checkpointNumber + 1;
        passedCheckpoints += 1;
        if (checkpoint.isFinishCheckpoint) RaceManager.Instance?.FinishRace();
        volume.Enabled = false;
        var renderer = volume.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!RaceManager.raceIsOn || collision.OtherTag != RivalCarColliderTag || t3 <= CollisionGuard) return;
        t3 = 0;
        tandemPoints -= 10;
        RaceEvents.Instance?.CollisionEvent(10);
    }
}
