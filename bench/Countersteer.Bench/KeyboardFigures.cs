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
/// A keyboard player's drifts on every catalogue car through the sharpest bend of each track, and the handbrake's start
/// against a flick alone, there and on flat ground. Run with:
/// dotnet run -c Release --project bench/Countersteer.Bench -- --keyboard-figures
/// </summary>
public static class KeyboardFigures
{
    private const float Frame = 1f / 60f;

    /// <summary>Past this drift angle, degrees, the car has spun round.</summary>
    private const float Spin = 90f;

    public static void Run(TextWriter o, string? onlyCar = null)
    {
        float entry = Env("CS_ENTRY") ?? 25f;
        float hbEntry = Env("CS_HB_ENTRY") ?? 30f;
        o.WriteLine(Inv($"Entry at {entry:F0} m/s ({entry * 3.6f:F0} km/h) 30 m before the sharpest bend's middle, throttle on, 6 s. held key: the key into the bend held throughout; brake: the same with the brake in place of the throttle for the first {BrakeFirst:F1} s; taps: 0.4 s, then 0.3 s every 0.7 s; counter: the key held 1.5 s, then the other key 1.5 s, then hands off. Time in 25-60 deg is the longest run; spun = past {Spin:F0} deg; on a track the run ends where the car first hits a wall (wall at: a corner at a barrier on the outer or inner side of the bend, or a loss of over 2 m/s in a frame; turned: degrees the direction of travel had turned by then, against the whole bend's turn beside the track's name). Handbrake: {hbEntry:F0} m/s ({hbEntry * 3.6f:F0} km/h), a 0.3 s flick of the key into the bend with and without the handbrake, then throttle on and hands off: the peak angle of the next 2 s."));
        o.WriteLine();
        o.WriteLine("| car | track | held key: s in 25-60 / peak / spun | brake 0.4 s, then held key: the same | taps: s in 25-60 / peak | short taps: s in 15-60 / peak | flick 0.45 s: peak | counter: angle at 1.5 s / least / peak other way | handbrake flick / flick alone: peak (deg) |");
        o.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var def in CatalogueLoader.LoadEmbedded().Cars)
        {
            if (onlyCar != null && !def.CarName.Contains(onlyCar, StringComparison.OrdinalIgnoreCase)) continue;
            foreach (var scene in Scenes)
            {
                if (Tracing)
                {
                    if (scene != (int)(Env("KB_SCENE") ?? 0)) continue;
                    // One drive, frame by frame on stderr, for tuning: the held key, or the key held with the throttle
                    // feathered, or a handbrake flick and then the held key.
                    Pattern traced = Environment.GetEnvironmentVariable("KB_PATTERN") switch
                    {
                        "feather" => (w, t, into) => Keys(w, t < 0.4f || (t % 0.5f) < 0.3f, false, into),
                        "hbheld" => (w, t, into) => Keys(w, t >= 0.3f, t < 0.3f, into),
                        _ => (w, t, into) => Keys(w, true, false, into),
                    };
                    Drive(scene, def, entry, 6f, traced);
                    return;
                }
                var held = Drive(scene, def, entry, 6f, (w, t, into) => Keys(w, true, false, into));
                // What a player come in too fast does: a brake first, then the key held with the throttle on.
                var braked = Drive(scene, def, entry, 6f, (w, t, into) => Brake(w, t < BrakeFirst, into));
                var taps = Drive(scene, def, entry, 6f, (w, t, into) => Keys(w, true, false, t < 0.4f || (t % 0.7f) < 0.3f ? into : 0));
                var shortTaps = Drive(scene, def, entry, 5f, (w, t, into) => Keys(w, true, false, t < 0.4f || (t % 0.5f) < 0.15f ? into : 0));
                var quick = Drive(scene, def, entry, 1f, (w, t, into) => Keys(w, true, false, t < 0.45f ? into : 0));
                var counter = Drive(scene, def, entry, 4f, (w, t, into) => Keys(w, true, false, t < 1.5f ? into : t < 3f ? -into : 0));
                var hb = Drive(scene, def, hbEntry, 2.3f, (w, t, into) => Keys(w, t >= 0.3f, t < 0.3f, t < 0.3f ? into : 0));
                var flick = Drive(scene, def, hbEntry, 2.3f, (w, t, into) => Keys(w, t >= 0.3f, false, t < 0.3f ? into : 0));
                string track = scene == 0 ? "flat ground" : Inv($"{scene} {TrackScenes.Model(scene).Layout.Name} ({held.BendTurn:F0} deg)");
                string heldCell = Inv($"{held.Longest:F1} / {held.Peak:F0} / {(held.Spun ? "SPUN" : "no")}{Wall(held)}");
                string brakedCell = Inv($"{braked.Longest:F1} / {braked.Peak:F0} / {(braked.Spun ? "SPUN" : "no")}{Wall(braked)}");
                string tapsCell = Inv($"{taps.Longest:F1} / {taps.Peak:F0}{(taps.Spun ? " SPUN" : "")}{Wall(taps)}");
                string counterCell = Inv($"{counter.At15:F0} / {counter.LeastAfter:F0} / {counter.OtherWay:F0}{(counter.OtherWay > Spin ? " SPUN" : "")}{Wall(counter)}");
                o.WriteLine(Inv($"| {def.CarName} | {track} | {heldCell} | {brakedCell} | {tapsCell} | {shortTaps.Longest15:F1} / {shortTaps.Peak:F0}{(shortTaps.Spun ? " SPUN" : "")}{Wall(shortTaps)} | {quick.Peak:F0} | {counterCell} | {hb.Peak:F0}{(hb.Spun ? " SPUN" : "")} / {flick.Peak:F0} |"));
            }
        }
    }

    private static readonly bool Tracing = Environment.GetEnvironmentVariable("KB_TRACE") == "1";

    private static readonly int[] Scenes = (Environment.GetEnvironmentVariable("KB_SCENES") ?? "0,3,4,5").Split(',').Select(int.Parse).ToArray();

    private static readonly bool FromRest = Environment.GetEnvironmentVariable("KB_FROMREST") == "1";

    private delegate void Pattern(GameWorld w, float t, int into);

    private readonly record struct Result(float Longest15, float Longest, float Peak, bool Spun, float At15, float LeastAfter, float OtherWay, float WallAt, bool Outer, float Turned, float BendTurn);

    private static string Wall(Result r) => float.IsNaN(r.WallAt) ? "" : Inv($" ({(r.Outer ? "outer" : "inner")} wall at {r.WallAt:F1} s, turned {r.Turned:F0})");

    private static Result Drive(int scene, CarDefinition def, float entry, float seconds, Pattern drive)
    {
        using var w = new GameWorld();
        CarTemplates.Install(w);
        if (Enum.TryParse<SteeringAssist>(Environment.GetEnvironmentVariable("KB_ASSIST"), out var assist))
            Countersteer.Game.Settings.PlayerSettings.Instance = new Countersteer.Game.Settings.PlayerSettings { steeringAssist = assist };
        Vector3 start, along;
        int into;
        float bendTurn = float.NaN;
        if (scene == 0)
        {
            var box = w.CreateObject("Ground").AddComponent<BoxCollider>();
            box.Size = new Vector3(6000f, 1f, 6000f);
            box.Center = new Vector3(0f, -0.5f, 0f);
            box.Friction = CarTemplates.GroundFriction;
            start = Vector3.Zero;
            along = Vector3.UnitZ;
            into = 1;
        }
        else
        {
            TrackScenes.Install(w, new LaunchOptions());
            w.LoadScene(scene);
            w.Frame(Frame);
            foreach (var t in w.Find("CONFIGS")!.Transform.Children)
                if (t.SceneObject.Name != "Config_1") t.SceneObject.SetActive(false);
            var route = w.Find("CONFIGS/Config_1/Route")!.GetComponent<RouteLine>()!;
            var pts = route.points;
            var (_, first, span, most, turn) = RouteBends.Sharpest(route);
            into = turn > 0 ? 1 : -1;
            // The whole bend: the most the road turns into it over the 160 m from the start.
            bendTurn = 0f;
            for (int k = first; k < Math.Min(pts.Length - 1, first + (int)(160f / route.spacing)); k++)
                bendTurn = MathF.Max(bendTurn, Wrap(Heading(pts[k + 1] - pts[k]) - Heading(pts[first + 1] - pts[first])) * into * 180f / MathF.PI);
            if (Tracing) Console.Error.WriteLine(Inv($"bend: {most * 180f / MathF.PI:F0} deg over {span * route.spacing:F0} m (radius {span * route.spacing / most:F0} m), {bendTurn:F0} deg in all"));
            start = pts[first];
            along = Vector3.Normalize(pts[first + 1] - pts[first]);
        }
        var root = w.Instantiate(def.CarPrefab, new Placement(start + Vector3.UnitY * 0.05f,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading(along))));
        var car = root.GetComponent<Car>()!;
        car.tuning = car.tuning with { Mass = Math.Clamp(def.Mass * 0.5f, 450f, 550f) };
        car.power = def.Power / 150f;
        car.brakingPower = def.BrakingPower;
        car.handling = def.Handling;
        car.rearWheelGrip = Math.Clamp(def.Grip, 100f, 1200f);
        var f = PlayerDevices.Instance.FilterOf(car);
        if (Env("KB_HOLD") is float hold) f.HoldAngle = hold;
        if (Env("KB_GAIN") is float gain) f.HoldGain = gain;
        if (Env("KB_WIDE") is float wide) f.WideningGain = wide;
        if (Env("KB_CATCH") is float c) f.CatchShare = c;
        if (Env("KB_RATE") is float r) f.RateShareAtSpeed = r;
        if (Env("KB_FROM") is float from) f.SlideFrom = from;
        if (Env("KB_CMAX") is float cmax) f.HoldCounterMax = cmax;
        if (Env("KB_SHARE") is float share) f.RateShareAtSpeed = share;
        if (Env("KB_KI") is float ki) f.HoldIntegralGain = ki;
        if (Env("HB_SHARE") is float hbShare) car.tuning = car.tuning with { HandbrakeYawDamping = hbShare };
        if (Env("HB_BACK") is float hbBack) car.tuning = car.tuning with { HandbrakeYawRecovery = hbBack };
        w.Frame(0.001f);
        var body = root.GetComponent<PhysicsBody>()!;
        if (scene == 0 && FromRest)
        {
            // Up to the entry speed under the car's own power, in the gear and at the load that gives.
            w.RunFor(0.5);
            Keys(w, true, false, 0);
            for (int i = 0; i < 60 * 15 && Car.carVelocity < entry; i++) w.Frame(Frame);
        }
        else body.Velocity = new Vector3(along.X, 0f, along.Z) * entry;

        var surface = w.FindComponent<TrackSurface>();
        int hint = 0;
        if (Tracing && surface != null) Console.Error.WriteLine(Inv($"half width {surface.halfWidth:F1} m, walls at {surface.wallOffset:F1} m, run-off {surface.runoff}"));
        float Outward()
        {
            if (surface == null) return float.NaN;
            surface.At(root.Transform.Position, ref hint, out float lateral);
            return -lateral * into;
        }
        // How far the direction of travel has turned into the bend, degrees.
        float turned = 0f, lastHeading = Heading(along);
        int run = 0, longest = 0, run15 = 0, longest15 = 0;
        float peak = 0f, at15 = float.NaN, least = float.MaxValue, otherWay = 0f;
        bool spun = false;
        float wallAt = float.NaN, lastSpeed = entry;
        bool outer = false;
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            float t = i * Frame;
            drive(w, t, into);
            w.Frame(Frame);
            if (Tracing && i % 6 == 0)
                Console.Error.WriteLine(Inv($"t {t:F1} v {Car.carVelocity:F1} ang {Car.carSignedAngle * into:F0} wheel {car.wheelsInputAngle * into:F1} yaw {Vector3.Dot(body.AngularVelocity, Vector3.UnitY) * 57.3f * into:F0} gear {Car.carGear} trac {car.rearTraction:F0} ld {Car.carTorque / MathF.Max(1f, car.carTorqueMax):F2} out {Outward():F1}"));
            // A wall: a corner of the car at a barrier's face, or any knock that takes over 2 m/s off in a frame.
            if ((car.ground?.AtWall == true || i > 6 && lastSpeed - Car.carVelocity > 2f) && !Tracing)
            {
                wallAt = t;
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
            if (a > Spin) spun = true;
            run = a is >= 25f and <= 60f ? run + 1 : 0;
            longest = Math.Max(longest, run);
            run15 = a is >= 15f and <= 60f ? run15 + 1 : 0;
            longest15 = Math.Max(longest15, run15);
            if (float.IsNaN(at15) && t >= 1.5f) at15 = a;
            if (t >= 1.5f) { least = MathF.Min(least, a); otherWay = MathF.Max(otherWay, -signed); }
        }
        return new Result(longest15 * Frame, longest * Frame, peak, spun, at15, least == float.MaxValue ? float.NaN : least, otherWay, wallAt, outer, turned, bendTurn);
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
