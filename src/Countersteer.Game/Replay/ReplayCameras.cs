using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Replay;

/// <summary>The ways a replay can be watched.</summary>
public enum ReplayView
{
    Chase,
    Trackside,
    Orbit,
}

/// <summary>A camera standing by the track: where it stands and the stretch of the route it films.</summary>
public readonly record struct TracksideCamera(Vector3 Position, int FirstPoint, int LastPoint);

/// <summary>
/// The cameras of a replay. Trackside cameras stand off the road's edge along the route, each filming the stretch
/// around it and handing the car on to the next as it leaves, as a broadcast cuts from post to post; the chase camera
/// trails the car as the race camera does; the orbit camera circles it.
/// </summary>
public sealed class ReplayCameras
{
    /// <summary>Metres of route each trackside camera films: long enough to see a bend through, short enough that the
    /// car never shrinks to a speck.</summary>
    public const float Stretch = 70f;

    /// <summary>How far past the road's edge the posts stand, and how high.</summary>
    public const float Setback = 6f;
    public const float PostHeight = 3.5f;

    /// <summary>Real seconds a camera is kept at least, so a spin across a hand-over does not flicker between two.</summary>
    public const float MinHold = 1.2f;

    private readonly Vector3[] _route;
    private int _nearest;
    private float _held;
    private float _orbitAngle;
    private Vector3 _chaseEye;
    private bool _chaseSet;

    public ReplayCameras(Vector3[] route, float spacing, float roadWidth)
    {
        _route = route;
        Cameras = PlaceCameras(route, spacing, roadWidth);
    }

    public IReadOnlyList<TracksideCamera> Cameras { get; }

    public ReplayView View { get; set; } = ReplayView.Trackside;

    /// <summary>The trackside camera filming now.</summary>
    public int Active { get; private set; }

    /// <summary>The posts, one for every <see cref="Stretch"/> metres, on alternate sides of the road, each a little
    /// ahead of the middle of its stretch so the car comes towards it and passes it.</summary>
    public static IReadOnlyList<TracksideCamera> PlaceCameras(Vector3[] route, float spacing, float roadWidth)
    {
        var list = new List<TracksideCamera>();
        if (route.Length < 2 || !(spacing > 0)) return list;
        int per = Math.Max(2, (int)MathF.Round(Stretch / spacing));
        for (int first = 0, side = 1; first < route.Length - 1; first += per, side = -side)
        {
            int last = Math.Min(route.Length - 1, first + per - 1);
            int at = Math.Min(route.Length - 1, first + (int)(per * 0.65f));
            var along = route[Math.Min(route.Length - 1, at + 1)] - route[Math.Max(0, at - 1)];
            along.Y = 0;
            var across = along.LengthSquared() > 1e-6f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) : Vector3.UnitX;
            var post = route[at] + across * (side * (roadWidth * 0.5f + Setback)) + Vector3.UnitY * PostHeight;
            list.Add(new TracksideCamera(post, first, last));
        }
        return list;
    }

    /// <summary>Index of the route point nearest <paramref name="p"/>, looked for near the last one first.</summary>
    public int NearestPoint(Vector3 p)
    {
        if (_route.Length == 0) return 0;
        int best = _nearest;
        float bestD = Vector3.DistanceSquared(_route[Math.Clamp(best, 0, _route.Length - 1)], p);
        int from = Math.Max(0, _nearest - 20), to = Math.Min(_route.Length - 1, _nearest + 20);
        for (int i = from; i <= to; i++) Closer(i, p, ref best, ref bestD);
        // Far from the window (a scrub, a reset): look along the whole route.
        if (bestD > 400f) for (int i = 0; i < _route.Length; i++) Closer(i, p, ref best, ref bestD);
        return _nearest = best;
    }

    private void Closer(int i, Vector3 p, ref int best, ref float bestD)
    {
        float d = Vector3.DistanceSquared(_route[i], p);
        if (d < bestD) { bestD = d; best = i; }
    }

    /// <summary>The trackside camera for a car at route point <paramref name="point"/>, after <paramref name="dt"/>
    /// real seconds: the one whose stretch holds it, once the one before has been held long enough (at once after a jump).</summary>
    public int Follow(int point, float dt, bool jumped = false)
    {
        _held += Math.Max(0, dt);
        int want = Active;
        for (int i = 0; i < Cameras.Count; i++)
            if (point >= Cameras[i].FirstPoint && point <= Cameras[i].LastPoint) { want = i; break; }
        if (want != Active && (jumped || _held >= MinHold))
        {
            Active = want;
            _held = 0;
        }
        return Active;
    }

    /// <summary>Where the eye stands and which way it looks for the car at this pose, after <paramref name="dt"/> real
    /// seconds; <paramref name="jumped"/> puts a trailing eye straight in its place (a scrub, a new view).</summary>
    public (Vector3 Eye, Quaternion Look) Frame(Vector3 carPosition, Quaternion carRotation, float dt, bool jumped)
    {
        var target = carPosition + Vector3.UnitY * 1.0f;
        Vector3 eye;
        switch (View)
        {
            case ReplayView.Trackside when Cameras.Count > 0:
                eye = Cameras[Follow(NearestPoint(carPosition), dt, jumped)].Position;
                break;
            case ReplayView.Orbit:
                _orbitAngle += 0.35f * Math.Max(0, dt);
                eye = carPosition + new Vector3(MathF.Sin(_orbitAngle) * 8.5f, 3f, MathF.Cos(_orbitAngle) * 8.5f);
                break;
            default:
                var forward = Vector3.Transform(Vector3.UnitZ, carRotation);
                forward.Y = 0;
                forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
                var wanted = carPosition - forward * 7f + Vector3.UnitY * 2.8f;
                // Eased like the race camera, so the car swings in the frame through a drift.
                _chaseEye = !_chaseSet || jumped ? wanted : Vector3.Lerp(_chaseEye, wanted, 1f - MathF.Exp(-6f * Math.Max(0, dt)));
                _chaseSet = true;
                eye = _chaseEye;
                break;
        }
        return (eye, MathUtil.LookRotation(target - eye, Vector3.UnitY));
    }

    /// <summary>The next view in the order chase, trackside, orbit.</summary>
    public ReplayView NextView()
    {
        View = View switch { ReplayView.Chase => ReplayView.Trackside, ReplayView.Trackside => ReplayView.Orbit, _ => ReplayView.Chase };
        _chaseSet = false;
        return View;
    }
}
