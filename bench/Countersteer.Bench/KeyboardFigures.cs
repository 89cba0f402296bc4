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
/// A keyboard player's drifts on every catalogue car on flat ground and through the sharpest bend of each track, taken
/// over from our fast reference where a player would turn in and at the speed it carries there, and the handbrake's
/// start against a flick alone. Run with:
/// dotnet run -c Release --project bench/Countersteer.Bench -- --keyboard-figures
/// </summary>
public static class KeyboardFigures
{
    private const float Frame = 1f / 60f;

    /// <summary>Past this drift angle, degrees, the car has spun round.</summary>
    private const float Spin = 90f;

    public static void Run(TextWriter o, string? onlyCar = null)
    {
        var cars = CatalogueLoader.LoadEmbedded().Cars.Where(d => onlyCar == null || d.CarName.Contains(onlyCar, StringComparison.OrdinalIgnoreCase)).ToList();
        if (Tracing)
        {
            // One drive, frame by frame on stderr, for tuning: the held key, or a handbrake flick and then the held key.
            Pattern traced = Environment.GetEnvironmentVariable("KB_PATTERN") switch
            {
                "hbheld" => (w, t, into) => Keys(w, t >= 0.3f, t < 0.3f, into),
                "taps" => Taps,
                "hb" => HandbrakeFlick,
                "flick" => FlickAlone,
                _ => Held,
            };
            int scene = (int)(Env("KB_SCENE") ?? 0);
            if (scene == 0) Flat(cars[0], Env("CS_ENTRY") ?? FlatEntry, 6f, traced);
            else Bend(scene, cars[0], traced, BendSeconds, Env("KB_LEAD") ?? 0f);
            return;
        }
        FlatTable(o, cars);
        o.WriteLine();
        BendTable(o, cars);
    }

    // ---------- flat ground ----------

    /// <summary>The speed the flat-ground drives start at, m/s, reached under the car's own power.</summary>
    private const float FlatEntry = 25f;

    /// <summary>The speed of the fast flat-ground held key, m/s (130 km/h), where the held slide is at its widest.</summary>
    private const float FastEntry = 130f / 3.6f;

    private static readonly Pattern Held = (w, t, into) => Keys(w, true, false, into);
    private static readonly Pattern Taps = (w, t, into) => Keys(w, true, false, t < 0.4f || (t % 0.7f) < 0.3f ? into : 0);
    private static readonly Pattern Braked = (w, t, into) => Brake(w, t < BrakeFirst, into);
    private static readonly Pattern Counter = (w, t, into) => Keys(w, true, false, t < 1.5f ? into : t < 3f ? -into : 0);
    private static readonly Pattern HandbrakeFlick = (w, t, into) => Keys(w, t >= 0.3f, t < 0.3f, t < 0.3f ? into : 0);
    private static readonly Pattern FlickAlone = (w, t, into) => Keys(w, t >= 0.3f, false, t < 0.3f ? into : 0);

    private static void FlatTable(TextWriter o, List<CarDefinition> cars)
    {
        o.WriteLine(Inv($"Flat ground: up to {FlatEntry:F0} m/s ({FlatEntry * 3.6f:F0} km/h) under the car's own power, then 6 s with the throttle on. held key: the key held throughout (also from {FastEntry * 3.6f:F0} km/h, where the held slide is widest); brake: the same with the brake in place of the throttle for the first {BrakeFirst:F1} s; taps: 0.4 s, then 0.3 s every 0.7 s; counter: the key held 1.5 s, then the other key 1.5 s, then hands off (angle at 1.5 s / least after / peak the other way). Time in 25-60 deg is the longest run; SPUN = past {Spin:F0} deg. Handbrake: at 80 and 130 km/h (reached under power), a 0.3 s flick of the key with and without the handbrake, then throttle on and hands off: the peak angle of the next 2 s."));
        o.WriteLine();
        o.WriteLine("| car | held key: s in 25-60 / peak | the same from 130 km/h | brake 0.4 s, then held key | taps: s in 25-60 / peak | counter: at 1.5 s / least / other way | 80 km/h handbrake flick / flick alone: peak | 130 km/h: the same |");
        o.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var def in cars)
        {
            var held = Flat(def, FlatEntry, 6f, Held);
            var heldFast = Flat(def, FastEntry, 6f, Held);
            var braked = Flat(def, FlatEntry, 6f, Braked);
            var taps = Flat(def, FlatEntry, 6f, Taps);
            var counter = Flat(def, FlatEntry, 4f, Counter);
            string Hb(float kmh)
            {
                var hb = Flat(def, kmh / 3.6f, 2.3f, HandbrakeFlick);
                var flick = Flat(def, kmh / 3.6f, 2.3f, FlickAlone);
                string reached = hb.Entry < kmh / 3.6f - 0.5f ? Inv($" (reached {hb.Entry * 3.6f:F0} km/h)") : "";
                return Inv($"{hb.Peak:F0}{(hb.Spun ? " SPUN" : "")} / {flick.Peak:F0}{reached}");
            }
            o.WriteLine(Inv($"| {def.CarName} | {Cell(held)} | {Cell(heldFast)}{(heldFast.Entry < FastEntry - 0.5f ? Inv($" (reached {heldFast.Entry * 3.6f:F0} km/h)") : "")} | {Cell(braked)} | {Cell(taps)} | {counter.At15:F0} / {counter.LeastAfter:F0} / {counter.OtherWay:F0}{(counter.OtherWay > Spin ? " SPUN" : "")} | {Hb(80f)} | {Hb(130f)} |"));
        }
    }

    private static string Cell(Result r) => Inv($"{r.Longest:F1} / {r.Peak:F0}{(r.Spun ? " SPUN" : "")}");

    // ---------- the sharpest bend of each track ----------

    /// <summary>Metres before the bend's turn-in at which the reference may hand the car over and the keys begin
    /// (negative: past it). A player learns where to turn in: each pattern is reported from its best of these.</summary>
    private static readonly float[] Leads = Environment.GetEnvironmentVariable("KB_LEADS") is { } leads
        ? leads.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray()
        : [-20f, -10f, -5f, 0f, 5f, 10f, 15f, 20f, 30f];

    /// <summary>The drive from the lead that served the pattern best: round the bend first, the slide in the window
    /// throughout next, then the longest time in it.</summary>
    private static Result BestBend(int scene, CarDefinition def, Pattern drive)
    {
        Result best = default;
        bool any = false;
        foreach (float lead in Leads)
        {
            var r = Bend(scene, def, drive, BendSeconds, lead);
            if (!any || (r.Round, r.Whole, r.Longest).CompareTo((best.Round, best.Whole, best.Longest)) > 0) best = r;
            any = true;
        }
        return best;
    }

    /// <summary>The most a bend drive lasts past the handover, seconds.</summary>
    private const float BendSeconds = 9f;

    private static void BendTable(TextWriter o, List<CarDefinition> cars)
    {
        o.WriteLine(Inv($"The sharpest bend of each track (Config_1): the bend runs from its turn-in to its exit, where the road bends tighter than a {RouteBends.BendRadius:F0} m radius. Our fast reference (the racing-line driver) drives each car from 300 m back up to a point before the turn-in and hands over there, at the speed it carries (entry, km/h, given at the turn-in, 0 m); then the keys, each until the car is level with the bend's exit (got round), meets a wall or spins; once the travel is within {LetGoBefore:F0} deg of the road's way out of the bend the key is let go and the other key held until the angle is under {CaughtBelow:F0} deg. in 25-60: the longest run inside 25-60 deg before the exit (s); bend s: the bend's centre-line length at the entry speed, and bend deg/s the rate its turn asks of the travel at that speed; whole: the slide, once at 25 deg, stayed inside 25-60 until the exit. held key: throttle on and the key into the bend held; brake: the brake in place of the throttle for the first {BrakeFirst:F1} s; taps: 0.4 s, then 0.3 s every 0.7 s. Each pattern from its best of {string.Join(", ", Leads)} m before the turn-in (keys from; its own entry speed beside). Handbrake: a 0.3 s flick at the turn-in with and without the handbrake, then throttle on and hands off, peak angle of the next 2 s."));
        o.WriteLine();
        o.WriteLine("| car | track (bend) | entry km/h | bend s | bend deg/s | held key: in 25-60 / peak / round / whole | brake 0.4 s, then held key | taps: in 25-60 / peak / round | handbrake flick / flick alone: peak |");
        o.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var def in cars)
            foreach (var scene in new[] { 3, 4, 5 })
            {
                var held = BestBend(scene, def, Held);
                var braked = BestBend(scene, def, Braked);
                var taps = BestBend(scene, def, Taps);
                var hb = Bend(scene, def, HandbrakeFlick, 2.3f, 0f, untilExit: false);
                var flick = Bend(scene, def, FlickAlone, 2.3f, 0f, untilExit: false);
                var b = held.Bend;
                o.WriteLine(Inv($"| {def.CarName} | {scene} {TrackScenes.Model(scene).Layout.Name} ({b.Turn:F0} deg, {b.Length:F0} m, r {b.Radius:F0} m) | {hb.Entry * 3.6f:F0} | {b.Length / hb.Entry:F1} | {b.Turn / (b.Length / hb.Entry):F0} | {BendCell(held, true)} | {BendCell(braked, true)} | {BendCell(taps, false)} | {hb.Peak:F0}{(hb.Spun ? " SPUN" : "")} / {flick.Peak:F0} |"));
            }
    }

    private static string BendCell(Result r, bool whole) =>
        Inv($"{r.Longest:F1} / {r.Peak:F0} / {Round(r)}{(whole ? r.Whole ? " / yes" : " / no" : "")} (keys from {r.Lead:F0} m, {r.Entry * 3.6f:F0} km/h, travel turned {r.Rate:F0} deg/s)");

    private static string Round(Result r) =>
        r.Round ? "yes" : r.Spun ? Inv($"SPUN at {r.EndAt:F1} s") : !float.IsNaN(r.WallAt) ? Inv($"{(r.Outer ? "outer" : "inner")} wall at {r.WallAt:F1} s, turned {r.Turned:F0}") : "not out";

    private static readonly bool Tracing = Environment.GetEnvironmentVariable("KB_TRACE") == "1";

    private delegate void Pattern(GameWorld w, float t, int into);

    private readonly record struct Result(float Entry, float Longest, float Peak, bool Spun, float At15, float LeastAfter, float OtherWay,
        float WallAt, bool Outer, float Turned, bool Round, bool Whole, float EndAt, RouteBends.Bend Bend, float Lead = 0f)
    {
        /// <summary>How fast the direction of travel turned into the bend over the drive, degrees a second.</summary>
        public float Rate { get; init; }
    }

    /// <summary>A drive on flat ground: up to <paramref name="entry"/> under the car's own power, then the pattern.</summary>
    private static Result Flat(CarDefinition def, float entry, float seconds, Pattern drive)
    {
        using var w = new GameWorld();
        CarTemplates.Install(w);
        var box = w.CreateObject("Ground").AddComponent<BoxCollider>();
        box.Size = new Vector3(6000f, 1f, 6000f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Friction = CarTemplates.GroundFriction;
        var (root, car) = Place(w, def, Vector3.Zero, Vector3.UnitZ);
        w.RunFor(0.5);
        Keys(w, true, false, 0);
        for (int i = 0; i < 60 * 40 && Car.carVelocity < entry; i++) w.Frame(Frame);
        return Measure(w, root, car, 1, seconds, drive, null, null);
    }

    /// <summary>A drive through the sharpest bend of a track, handed over by our reference <see cref="Lead"/> metres
    /// before its turn-in; <paramref name="untilExit"/> ends it level with the bend's exit.</summary>
    private static Result Bend(int scene, CarDefinition def, Pattern drive, float seconds, float lead, bool untilExit = true)
    {
        var (w, route) = RouteBends.Track(scene);
        using var _ = w;
        var pts = route.points;
        var bend = RouteBends.Extent(route);
        int handover = Math.Max(3, bend.TurnIn - (int)MathF.Round(lead / route.spacing));
        int from = Math.Max(2, handover - (int)(300f / route.spacing));
        var (root, car) = Place(w, def, pts[from], pts[from + 1] - pts[from]);
        var pilot = root.AddComponent<Autopilot>();
        pilot.car = car;
        pilot.route = route;
        pilot.maxSpeed = Autopilot.CarsOwnTopSpeed;
        pilot.progress = from;
        pilot.DriveRacingLine(route);
        for (int i = 0; i < 60 * 60 && pilot.progress < handover; i++) w.Frame(Frame);
        pilot.Enabled = false;
        if (Tracing) Console.Error.WriteLine(Inv($"bend {bend.TurnIn}-{bend.Exit}: {bend.Turn:F0} deg over {bend.Length:F0} m (radius {bend.Radius:F0} m); handed over at {Car.carVelocity:F1} m/s, gear {Car.carGear}"));
        return Measure(w, root, car, bend.Into, seconds, drive, route, untilExit ? bend : null) with { Bend = bend, Lead = lead };
    }

    private static (SceneObject Root, Car Car) Place(GameWorld w, CarDefinition def, Vector3 at, Vector3 along)
    {
        if (Enum.TryParse<SteeringAssist>(Environment.GetEnvironmentVariable("KB_ASSIST"), out var assist))
            Countersteer.Game.Settings.PlayerSettings.Instance = new Countersteer.Game.Settings.PlayerSettings { steeringAssist = assist };
        var root = w.Instantiate(def.CarPrefab, new Placement(at + Vector3.UnitY * 0.05f,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading(along))));
        var car = root.GetComponent<Car>()!;
        // The figures as the profile hands them over for the car as bought.
        car.tuning = car.tuning with { Mass = Math.Clamp(def.Mass * 0.5f, 450f, 550f) };
        car.power = def.Power / 150f;
        car.brakingPower = def.BrakingPower;
        car.handling = def.Handling;
        car.rearWheelGrip = Math.Clamp(def.Grip, 100f, 1200f);
        // Trial set-ups from the environment, for tuning without a rebuild.
        TrialFilter(PlayerDevices.Instance.FilterOf(car));
        if (Env("HB_SHARE") is float hbShare) car.tuning = car.tuning with { HandbrakeYawDamping = hbShare };
        if (Env("HB_BACK") is float hbBack) car.tuning = car.tuning with { HandbrakeYawRecovery = hbBack };
        w.Frame(0.001f);
        return (root, car);
    }

    /// <summary>Trial figures of the keyboard filter from the environment (KB_*), for tuning without a rebuild.</summary>
    internal static void TrialFilter(KeyboardSteering f)
    {
        if (Env("KB_HOLD") is float hold) f.HoldAngle = hold;
        if (Env("KB_HOLDFAST") is float holdFast) f.HoldAngleFast = holdFast;
        if (Env("KB_WIDEFROM") is float wideFrom) f.HoldWideFrom = wideFrom;
        if (Env("KB_WIDEFULL") is float wideFull) f.HoldWideFull = wideFull;
        if (Env("KB_GAIN") is float gain) f.HoldGain = gain;
        if (Env("KB_WIDE") is float wide) f.WideningGain = wide;
        if (Env("KB_CATCH") is float c) f.CatchShare = c;
        if (Env("KB_FROM") is float slideFrom) f.SlideFrom = slideFrom;
        if (Env("KB_CMAX") is float cmax) f.HoldCounterMax = cmax;
        if (Env("KB_SHARE") is float share) f.RateShareAtSpeed = share;
        if (Env("KB_KI") is float ki) f.HoldIntegralGain = ki;
        if (Env("KB_PATHR") is float pathR) f.PathRadius = pathR;
        if (Env("KB_PATHTIGHT") is float pathTight) f.TightGain = pathTight;
        if (Env("KB_PATHLEAST") is float pathLeast) f.TightLeast = pathLeast;
        if (Env("KB_TIGHTFROM") is float tightFrom) f.TightFrom = tightFrom;
        if (Env("KB_TIGHTFULL") is float tightFull) f.TightFull = tightFull;
        if (Env("KB_TURNSMOOTH") is float turnSmooth) f.TurnSmoothing = turnSmooth;
    }

    /// <summary>Drives the pattern from here for up to <paramref name="seconds"/>; through a bend, until level with its
    /// exit, a wall or a spin.</summary>
    private static Result Measure(GameWorld w, SceneObject root, Car car, int into, float seconds, Pattern drive, RouteLine? route, RouteBends.Bend? bend)
    {
        var body = root.GetComponent<PhysicsBody>()!;
        float entry = Car.carVelocity;
        var surface = w.FindComponent<TrackSurface>();
        int hint = 0;
        float Outward()
        {
            if (surface == null) return float.NaN;
            surface.At(root.Transform.Position, ref hint, out float lateral);
            return -lateral * into;
        }
        int nearest = bend?.TurnIn ?? 0;
        float exitHeading = bend is { } e && route != null ? Heading(route.points[e.Exit + 1] - route.points[e.Exit]) : 0f;
        // How far the direction of travel has turned into the bend, degrees.
        float turned = 0f, lastHeading = Heading(body.Velocity);
        int run = 0, longest = 0;
        float peak = 0f, at15 = float.NaN, least = float.MaxValue, otherWay = 0f;
        bool spun = false, round = false, reached = false, left = false;
        float wallAt = float.NaN, lastSpeed = entry, endAt = seconds;
        bool outer = false;
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            float t = i * Frame;
            // Level with the bend's way out (the travel within 10 degrees of the road's way out) the hands let go of
            // the key and catch the slide with the other one, as a player's do: a key held on would only steer into the
            // inside wall.
            bool letGo = bend != null && Wrap(exitHeading - lastHeading) * into * 180f / MathF.PI < LetGoBefore;
            drive(w, t, letGo ? 0 : into);
            if (letGo && Car.carSignedAngle * into > CaughtBelow) w.Input.SetKey(into > 0 ? "a" : "d", true);
            w.Frame(Frame);
            if (Tracing && i % 6 == 0)
                Console.Error.WriteLine(Inv($"t {t:F1} v {Car.carVelocity:F1} ang {Car.carSignedAngle * into:F0} wheel {car.wheelsInputAngle * into:F1} yaw {Vector3.Dot(body.AngularVelocity, Vector3.UnitY) * 57.3f * into:F0} gear {Car.carGear} trac {car.rearTraction:F0} ld {Car.carTorque / MathF.Max(1f, car.carTorqueMax):F2} out {Outward():F1} at {nearest}"));
            // A wall: a corner of the car at a barrier's face, or any knock that takes over 2 m/s off in a frame.
            if (car.ground?.AtWall == true || i > 6 && lastSpeed - Car.carVelocity > 2f)
            {
                wallAt = endAt = t;
                outer = Outward() > 0f;
                break;
            }
            lastSpeed = Car.carVelocity;
            // Counted after the wall check: the knock of the frame that meets the wall turns the travel on its own.
            var v = body.Velocity;
            if (new Vector2(v.X, v.Z).Length() > 1f)
            {
                float heading = Heading(v);
                turned += Wrap(heading - lastHeading) * into * 180f / MathF.PI;
                lastHeading = heading;
            }
            float a = Car.carAngle, signed = Car.carSignedAngle * into;
            if (t >= 0.3f || seconds > 3f) peak = MathF.Max(peak, a);
            run = a is >= 25f and <= 60f ? run + 1 : 0;
            longest = Math.Max(longest, run);
            if (a >= 25f) reached = true;
            if (reached && a is < 25f or > 60f) left = true;
            if (float.IsNaN(at15) && t >= 1.5f) at15 = a;
            if (t >= 1.5f) { least = MathF.Min(least, a); otherWay = MathF.Max(otherWay, -signed); }
            if (a > Spin)
            {
                spun = true;
                if (bend != null) { endAt = t; break; }
            }
            if (bend is { } b && route != null)
            {
                nearest = Nearest(route.points, root.Transform.Position, nearest);
                if (nearest >= b.Exit) { round = true; endAt = t; break; }
            }
        }
        return new Result(entry, longest * Frame, peak, spun, at15, least == float.MaxValue ? float.NaN : least, otherWay,
            wallAt, outer, turned, round, round && reached && !left, endAt, default) { Rate = turned / MathF.Max(endAt, Frame) };
    }

    /// <summary>Degrees short of the bend's whole turn at which the drive lets go of the steering, and the drift angle
    /// under which the catch at the exit lets go of the other key.</summary>
    private const float LetGoBefore = 10f, CaughtBelow = 15f;

    /// <summary>The route point nearest the car, searched a little way either side of the last one.</summary>
    private static int Nearest(Vector3[] pts, Vector3 p, int last)
    {
        int best = last;
        float d = float.MaxValue;
        for (int i = Math.Max(0, last - 4); i <= Math.Min(pts.Length - 1, last + 10); i++)
        {
            float e = Vector2.DistanceSquared(new Vector2(pts[i].X, pts[i].Z), new Vector2(p.X, p.Z));
            if (e < d) { d = e; best = i; }
        }
        return best;
    }

    /// <summary>Seconds of brake, the key already held, before the throttle goes on in the braked drive.</summary>
    private const float BrakeFirst = 0.4f;

    private static void Brake(GameWorld w, bool braking, int steer)
    {
        Keys(w, !braking, false, steer);
        w.Input.SetKey("s", braking);
    }

    private static void Keys(GameWorld w, bool throttle, bool handbrake, int steer)
    {
        w.Input.SetKey("w", throttle);
        w.Input.SetKey("space", handbrake);
        w.Input.SetKey("d", steer > 0);
        w.Input.SetKey("a", steer < 0);
    }

    private static float Heading(Vector3 v) => RouteBends.Heading(v);
    private static float Wrap(float a) => RouteBends.Wrap(a);

    private static float? Env(string name) =>
        float.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
