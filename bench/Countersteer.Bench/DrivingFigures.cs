/*
 * Measures the handling by simulated drives and writes the results as two markdown tables. Each
 * drive builds its own world, puts one car in it with figures from the catalogue, then repeats a
 * cycle of setting keys, running a frame and reading the car's speed and angle. Those readings are
 * static on Car, so drives run one after another and a world is disposed before the next is made.
 * The car table comes from two flat-ground drives per car, the corner table from one drive per
 * track and key pattern. Environment variables can override the tuning, and then change both
 * tables.
 */
using System.Globalization;
using System.Numerics;
using Countersteer.Content;
using Countersteer.Content.Cars;
using Countersteer.Content.Catalogue;
using Countersteer.Content.Tracks;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Physics;

namespace Countersteer.Bench;

/// <summary>
/// The driving figures a tuning change must keep, printed as markdown tables: 0 to 100 km/h, top speed and drift
/// holding for every catalogue car on flat ground, and keyboard drivers of several patterns through a corner of each
/// track. Run with: dotnet run -c Release --project bench/Countersteer.Bench -- --driving-figures
/// </summary>
public static class DrivingFigures
{
    /// <summary>
    /// Seconds per simulated frame. Loop limits written as 60 * n count frames of this length, so
    /// the two must change together.
    /// </summary>
    private const float Frame = 1f / 60f;

    public static void Run(TextWriter o)
    {
        CarTable(o);
        o.WriteLine();
        CornerTable(o);
    }

    // ---------- every car on flat ground ----------

    private static void CarTable(TextWriter o)
    {
        o.WriteLine("| car | 0-100 km/h (s) | top speed (km/h, 60 s) | flick + taps: % of 6 s at 30-50 deg | longest 25-55 deg (s) | speed after (m/s) |");
        o.WriteLine("|---|---|---|---|---|---|");
        foreach (var def in CatalogueLoader.LoadEmbedded().Cars) o.WriteLine(CarRow(def));
    }

    /// <summary>One row of the car table for a car with these figures.</summary>
    internal static string CarRow(CarDefinition def)
    {
        float to100, top;
        // The world is disposed at the end of this block, before FlickAndTaps builds its own,
        // because both drives read the same static figures of Car.
        using (var w = Flat(def, out _))
        {
            // NaN marks that 100 km/h has not been reached yet. A car that never gets there keeps
            // it, and the row shows NaN.
            to100 = float.NaN;
            w.Input.SetKey("w", true);
            for (int i = 0; i < 60 * 60; i++)
            {
                w.Frame(Frame);
                // Only the first frame at 27.8 m/s or more counts. The frame has already run,
                // hence i + 1: reached at i = 299, the time is 300 / 60 = 5.0 s.
                if (float.IsNaN(to100) && Car.carVelocity >= 100f / 3.6f) to100 = (i + 1) * Frame;
            }
            // The speed after the full 60 s, not the highest seen on the way.
            top = Car.carVelocity * 3.6f;
        }
        var (inBand, longest, after) = FlickAndTaps(def);
        return Inv($"| {def.CarName} | {to100:F1} | {top:F0} | {inBand:F0} | {longest:F1} | {after:F1} |");
    }

    /// <summary>The flat-ground drift check: up to 20 m/s, a handbrake throw, then steering taps into the slide by a
    /// driver who reacts within 5 frames (in under 35 degrees, off over 45).</summary>
    private static (float InBand, float Longest, float After) FlickAndTaps(CarDefinition def)
    {
        using var w = Flat(def, out _);
        Keys(w, throttle: true);
        // Ends at 20 m/s or after 15 s, whichever comes first, so a slow car starts the throw
        // below 20 m/s.
        for (int i = 0; i < 60 * 15 && Car.carVelocity < 20f; i++) w.Frame(Frame);
        Keys(w, throttle: true, right: true, handbrake: true);
        w.RunFor(0.3);
        // Angles waiting for the driver to react to them, oldest first.
        var seen = new Queue<float>();
        bool steer = true;
        int inBand = 0, run = 0, longest = 0, frames = 6 * 60;
        for (int i = 0; i < frames; i++)
        {
            seen.Enqueue(Car.carSignedAngle);
            // From the sixth frame on this takes out the reading of five frames ago; until then it
            // repeats the first one. At i = 7 the driver acts on the angle read at i = 2.
            float a = seen.Count > 5 ? seen.Dequeue() : seen.Peek();
            if (a < 35f) steer = true;
            // Between 35 and 45 degrees neither test fires and the key stays as it was, which is
            // what makes separate taps instead of a flutter around one angle.
            if (a > 45f) steer = false;
            Keys(w, throttle: true, right: steer);
            w.Frame(Frame);
            if (Car.carAngle is >= 30f and <= 50f) inBand++;
            // One frame outside 25 to 55 degrees starts the run again from zero, so only an
            // unbroken hold counts.
            run = Car.carAngle is >= 25f and <= 55f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return (inBand * 100f / frames, longest * Frame, Car.carVelocity);
    }

    /// <summary>
    /// Builds a flat world with the car standing in it, settled and ready for keys. The caller owns
    /// the world and must dispose it.
    /// </summary>
    private static GameWorld Flat(CarDefinition def, out Car car)
    {
        var w = new GameWorld();
        CarTemplates.Install(w);
        var box = w.CreateObject("Ground").AddComponent<BoxCollider>();
        box.Size = new Vector3(6000f, 1f, 6000f);
        // Half the box's 1 m height below zero, which puts its top face at y = 0, just under the
        // car's starting height.
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Friction = CarTemplates.GroundFriction;
        var root = w.Instantiate(def.CarPrefab, Placement.At(new Vector3(0f, 0.02f, 0f)));
        car = root.GetComponent<Car>()!;
        SetFigures(car, def);
        w.RunFor(0.5);
        return w;
    }

    /// <summary>
    /// Must run before the drive it is meant to affect. Mass is halved and then held to 450 to 550:
    /// 1000 gives 500, 1200 gives 550. The environment's values are applied last and so win over
    /// the catalogue's.
    /// </summary>
    private static void SetFigures(Car car, CarDefinition def)
    {
        // The figures as the profile hands them over for the car as bought.
        car.tuning = car.tuning with { Mass = Math.Clamp(def.Mass * 0.5f, 450f, 550f) };
        car.power = def.Power / 150f;
        car.brakingPower = def.BrakingPower;
        car.handling = def.Handling;
        car.rearWheelGrip = Math.Clamp(def.Grip, 100f, 1200f);
        // Trial set-ups from the environment, for tuning without a rebuild.
        if (Env("CS_YAW") is float yaw) car.tuning = car.tuning with { YawDamping = yaw };
        if (Env("CS_RISE") is float rise) car.tuning = car.tuning with { YawDampingRise = rise };
        if (Env("CS_RISEFROM") is float from) car.tuning = car.tuning with { YawDampingRiseFrom = from };
        if (Env("CS_FOLLOW") is float follow) car.tuning = car.tuning with { YawDampingFollowsPath = follow };
        if (Env("CS_FFROM") is float followFrom) car.tuning = car.tuning with { YawDampingFollowsFrom = followFrom };
        if (Env("CS_FFULL") is float followFull) car.tuning = car.tuning with { YawDampingFollowsFull = followFull };
        if (Env("CS_INERTIA") is float inertia) car.GetComponent<PhysicsBody>()!.InertiaScale = new Vector3(1f, inertia, 1f);
        // The keyboard filter's KB_* variables therefore act on these tables too.
        KeyboardFigures.TrialFilter(PlayerDevices.Instance.FilterOf(car));
    }

    /// <summary>
    /// Null when the variable is unset or not a number, which leaves the caller's figure alone. A
    /// decimal point is expected whatever the machine's culture.
    /// </summary>
    private static float? Env(string name) =>
        float.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;

    // ---------- keyboard patterns through a corner of each track ----------

    private delegate void Pattern(GameWorld w, float t, int into);

    /// <summary>
    /// Here t is seconds since the drive began and into is 1 for a right-hand bend, -1 for a left.
    /// The remainder of t makes the rhythm: in the 0.5 s taps, t = 0.6 leaves 0.1 and the key is
    /// down, t = 0.7 leaves 0.2 and it is up. In the counter-steer taps 0.3 to 0.4 s is hands off,
    /// and the first opposite tap starts at 0.4 s.
    /// </summary>
    private static readonly (string Name, Pattern Drive)[] Patterns =
    {
        ("hands off after a flick", (w, t, into) => Keys(w, throttle: true, steer: t < 0.4f ? into : 0)),
        ("taps into the slide (0.15 s every 0.5 s)", (w, t, into) => Keys(w, throttle: true, steer: t < 0.4f || (t % 0.5f) < 0.15f ? into : 0)),
        ("held key, throttle feathered (0.3 on / 0.2 off)", (w, t, into) => Keys(w, throttle: t < 0.4f || (t % 0.5f) < 0.3f, steer: into)),
        ("handbrake flick, then counter-steer taps", (w, t, into) => Keys(w, throttle: t >= 0.3f, handbrake: t < 0.3f,
            steer: t < 0.3f ? into : (t % 0.4f) < 0.1f ? -into : 0)),
        ("handbrake flick, then held key, throttle on", (w, t, into) => Keys(w, throttle: t >= 0.3f, handbrake: t < 0.3f, steer: into)),
    };

    private static void CornerTable(TextWriter o)
    {
        var def = CatalogueLoader.LoadEmbedded().Cars[2];
        o.WriteLine($"Corner entry at 20 m/s 30 m before the sharpest bend's middle, {def.CarName}, the pattern until 45 m past the middle (6 s at most); held = longest run at 15 to 60 degrees; off the road = more than 1 m past the asphalt's edge.");
        o.WriteLine();
        o.WriteLine("| track | pattern | held (s) | mean angle held (deg) | peak (deg) | spun | off the road (widest past the edge) |");
        o.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var scene in new[] { 3, 4, 5 })
            foreach (var (name, drive) in Patterns)
            {
                var r = Corner(scene, def, drive);
                o.WriteLine(Inv($"| {scene} {TrackScenes.Model(scene).Layout.Name} | {name} | {r.Held:F1} | {r.Mean:F0} | {r.Peak:F0} | {(r.Spun ? "yes" : "no")} | {(r.Off ? "yes" : "no")} ({r.Widest:F1} m) |"));
            }
    }

    private static (float Held, float Mean, float Peak, bool Spun, bool Off, float Widest) Corner(int scene, CarDefinition def, Pattern drive)
    {
        var (w, route) = RouteBends.Track(scene);
        using var _ = w;
        var pts = route.points;

        // The sharpest bend of the route (most turn over 40 m), entered 30 m before its middle.
        var (apex, start, span, most, turn) = RouteBends.Sharpest(route);
        float sign = MathF.Sign(turn);
        var along = Vector3.Normalize(pts[start + 1] - pts[start]);
        var root = w.Instantiate(def.CarPrefab, new Placement(pts[start] + Vector3.UnitY * 0.05f,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading(along))));
        var car = root.GetComponent<Car>()!;
        SetFigures(car, def);
        w.Frame(0.001f);
        var body = root.GetComponent<PhysicsBody>()!;
        // The car is given its entry speed outright, level and along the road, so every pattern
        // starts alike whatever the car's acceleration.
        body.Velocity = new Vector3(along.X, 0f, along.Z) * (Env("CS_ENTRY") ?? 20f);

        int into = sign > 0 ? 1 : -1;
        int run = 0, longest = 0;
        float sum = 0f, bestSum = 0f, peak = 0f;
        bool spun = false, off = false;
        float widest = float.MinValue;
        // Metres turned into route points, stopping at the route's last one. With points 2 m
        // apart, 45 m is 22 points past the middle.
        int exit = Math.Min(pts.Length - 1, apex + (int)(45f / route.spacing));
        for (int i = 0; i < 6 * 60; i++)
        {
            // Measured through the corner: from the entry until the car is level with a point 45 m past its middle.
            if (NearestIndex(pts, root.Transform.Position) >= exit) break;
            drive(w, i * Frame, into);
            w.Frame(Frame);
            float a = Car.carAngle;
            peak = MathF.Max(peak, a);
            if (a > 100f) spun = true;
            if (a is >= 15f and <= 60f) { run++; sum += a; }
            else { run = 0; sum = 0f; }
            // The sum is kept together with the run it belongs to, so the mean covers the longest
            // hold alone. Of two equal runs the earlier stays.
            if (run > longest) { longest = run; bestSum = sum; }
            // Distance from the centre line less half the road: 5.5 m out on an 8 m road is 1.5 m
            // past the edge, and negative means still on the asphalt.
            float wide = Nearest(pts, root.Transform.Position) - route.roadWidth / 2f;
            widest = MathF.Max(widest, wide);
            if (wide > 1f) off = true;
        }
        return (longest * Frame, longest > 0 ? bestSum / longest : 0f, peak, spun, off, widest);
    }

    /// <summary>
    /// Searches the whole route and ignores height. Squared distances are enough to compare, and a
    /// tie goes to the earlier point.
    /// </summary>
    private static int NearestIndex(Vector3[] pts, Vector3 p)
    {
        int best = 0;
        float d = float.MaxValue;
        for (int i = 0; i < pts.Length; i++)
        {
            float e = Vector2.DistanceSquared(new Vector2(pts[i].X, pts[i].Z), new Vector2(p.X, p.Z));
            if (e < d) { d = e; best = i; }
        }
        return best;
    }

    private static float Nearest(Vector3[] pts, Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var q in pts) best = MathF.Min(best, Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(p.X, p.Z)));
        return best;
    }

    /// <summary>
    /// Sets all four keys on every call, so a key left out is released. A pattern must name
    /// everything it wants held in each frame.
    /// </summary>
    private static void Keys(GameWorld w, bool throttle = false, bool handbrake = false, bool right = false, int steer = 0)
    {
        w.Input.SetKey("w", throttle);
        w.Input.SetKey("space", handbrake);
        w.Input.SetKey("d", right || steer > 0);
        w.Input.SetKey("a", steer < 0);
    }

    private static float Heading(Vector3 v) => RouteBends.Heading(v);

    /// <summary>
    /// Keeps the decimal point in the tables on any machine. The interpolated string has to be
    /// passed straight in, since a finished string would already carry the local culture.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
