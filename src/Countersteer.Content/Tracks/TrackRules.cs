/*
 * Validates track layouts by comparing their values with fixed limits and lists of allowed words,
 * reporting a failure through ContentRules. Check takes one layout and works through it section by
 * section, handing the centre line to CentreLine, each prop to Prop and each configuration's
 * recorded line to WaypointPath.Problem. Unique is separate because it needs the whole set of
 * tracks: it compares scene numbers between layouts, which Check can't see. The order inside Check
 * matters, since later steps divide by, index into or use as bounds values that earlier steps have
 * already accepted.
 */
using System.Numerics;

namespace Countersteer.Content.Tracks;

/// <summary>
/// Every rule a track layout keeps, checked when the content is read so a broken layout never reaches the planner:
/// numbers in their ranges, names the builders know, a real centre line, and at least one configuration with a finish.
/// Scoring zones, recorded lines and the like add their rules here, one line each, in the same message form.
/// </summary>
public static class TrackRules
{
    /// <summary>Scenes that are not tracks: the start scene, the tutorial track's place, the menu and the showcase.</summary>
    public static readonly IReadOnlyList<int> ReservedScenes = [0, 1, 2, Showcase.ShowcaseScene.Index];

    public static readonly string[] Surfaces = ["concrete", "sand", "grass"];
    public static readonly string[] BarrierKinds = ["concrete", "tyres", "rail"];
    /// <summary>
    /// Shared by barrier sections and props, so a word added here becomes valid in both places.
    /// </summary>
    public static readonly string[] Sides = ["both", "left", "right", "outside", "inside"];
    public static readonly string[] GroundKinds = ["flat", "quay", "terrain"];
    /// <summary>
    /// Prop compares kinds by these exact strings: "scatter" also has its item checked, and
    /// "containers" has tighter size limits. Renaming either word here alone would switch its
    /// special rule off.
    /// </summary>
    public static readonly string[] PropKinds =
    [
        "container", "containers", "crane", "warehouse", "ship", "lighthouse", "skyline", "lamps", "posts", "cones",
        "tyrestack", "scatter", "mesa", "cliffs", "mountain", "hut", "tower", "billboard", "chevrons", "grandstand",
        "rock", "pine",
    ];
    public static readonly string[] ScatterItems = ["pine", "cactus", "rock", "shrub", "palm", "birch"];

    /// <summary>Coordinates and sizes stay within this many metres of the origin.</summary>
    private const float Far = 5000f;

    /// <summary>The ground is a square of at most twice this side (the terrain is a 10 m grid over it).</summary>
    private const float MaxExtent = 2000f;

    /// <summary>The centre line is resampled at its spacing into at most this many samples.</summary>
    private const int MaxSamples = 8000;

    /// <summary>Checks one layout; <paramref name="r"/> names its file. <paramref name="tutorial"/>: the practice ground.</summary>
    public static void Check(ContentRules r, TrackLayout l, bool tutorial = false)
    {
        // The first argument says where a fault lies: null for the layout itself, otherwise the
        // section or the list entry.
        r.Named(null, "name", l.Name);
        // The tutorial's practice ground has a scene of its own that no race track takes (TutorialTrack checks it).
        r.Require(tutorial || l.Scene >= Catalogue.CatalogueLoader.FirstTrackScene && !ReservedScenes.Contains(l.Scene), null,
            $"scene {l.Scene} is not a track's scene number: tracks take {Catalogue.CatalogueLoader.FirstTrackScene} and up, "
            + $"past the start scene, the tutorial track and the menu (0 to 2), and not the showcase's {Showcase.ShowcaseScene.Index}.");
        r.Above(null, "width", l.Width, 0, 60);
        r.Range(null, "runoff", l.Runoff, 0, 100);
        // Must come before CentreLine, which divides the line's length by the spacing; the lower
        // limit of 0.5 keeps that divisor away from zero.
        r.Range(null, "spacing", l.Spacing, 0.5, 20);
        // Also checked ahead of CentreLine, which uses the extent as the bound for every control
        // point.
        r.Above("ground", "extent", l.Ground.Extent, 0, MaxExtent);
        CentreLine(r, l.Centre, l.Spacing, l.Ground.Extent);
        r.Range(null, "kerbCurvature", l.KerbCurvature, 0, 1);
        r.OneOf(null, "surface", l.Surface, Surfaces);
        // The allowed words are the MusicMood names in lower case, so a new mood is accepted here
        // without another edit.
        r.OneOf(null, "music", l.Music, Enum.GetNames<Procedural.MusicMood>().Select(n => n.ToLowerInvariant()).ToArray());

        r.OneOf(null, "barriers kind", l.Barriers.Kind, BarrierKinds);
        r.Above(null, "barriers height", l.Barriers.Height, 0, 20);
        r.Each(l.Barriers.Sections, "barriers sections", _ => null, (s, e) =>
        {
            r.Range(e, "from", s.From, 0, 1);
            r.Range(e, "to", s.To, 0, 1);
            r.OneOf(e, "side", s.Side, Sides);
            r.OneOf(e, "kind", s.Kind, BarrierKinds);
        });

        var env = l.Environment;
        // The length test comes first because the vector is built by indexing three elements. The
        // 1e-3 threshold also turns away directions too short to give a dependable heading, not
        // just an exact zero.
        r.Require(env.Sun.Length == 3 && env.Sun.All(float.IsFinite) && new Vector3(env.Sun[0], env.Sun[1], env.Sun[2]).Length() > 1e-3f,
            "environment", "sun must be a direction [x, y, z] of three numbers, not all 0.");
        // Each colour travels with its member name so that a fault can point at the exact field.
        foreach (var (member, colour) in new[] { ("sunColor", env.SunColor), ("ambient", env.Ambient), ("skyTop", env.SkyTop), ("skyHorizon", env.SkyHorizon), ("fog", env.Fog) })
            r.Colour("environment", member, colour);
        r.Range("environment", "fogStart", env.FogStart, 0, Far);
        // The lower bound is this layout's own fogStart, not a constant: with fogStart 200, fogEnd
        // has to lie beyond 200 and within 5000.
        r.Above("environment", "fogEnd", env.FogEnd, env.FogStart, Far);

        var g = l.Ground;
        r.OneOf("ground", "kind", g.Kind, GroundKinds);
        r.Require(g.Quay.Length == 0 && g.Kind != "quay" || g.Quay.Length == 4 && g.Quay.All(v => float.IsFinite(v) && MathF.Abs(v) <= Far),
            "ground", "quay must be the quay's edges [x0, z0, x1, z1] (four numbers) for a quay ground, and is given only then.");
        r.Range("ground", "waterLevel", g.WaterLevel, -100, 100);
        r.Range("ground", "relief", g.Relief, 0, 1000);
        r.Colour("ground", "waterColor", g.WaterColor);
        r.Colour("ground", "color", g.Color, optional: true);

        r.Each(l.Props, "props", p => p.Kind, (p, e) => Prop(r, p, e));
        r.Each(l.Sand, "sand", _ => null, (s, e) =>
        {
            r.Range(e, "at", s.At, 0, 1);
            r.Above(e, "length", s.Length, 0, 1000);
            r.Range(e, "left", s.Left, -1, 1);
            r.Range(e, "right", s.Right, -1, 1);
            // Both edges have passed their own range by now; this compares them, so a strip from
            // 0.5 to -0.5, or one of no width, is refused.
            r.Require(s.Left < s.Right, e, $"left {ContentRules.Text(s.Left)} must lie left of right {ContentRules.Text(s.Right)}.");
        });

        r.Require(l.Configs.Length > 0, null, "configs is empty; a track needs at least one configuration to race on.");
        // Filled as the configurations are visited: Add returns false for an id already in the
        // set, so the fault lands on the later of two duplicates.
        var ids = new HashSet<int>();
        r.Each(l.Configs, "configs", c => c.Title, (c, e) =>
        {
            r.Range(e, "id", c.Id, 0, 99);
            r.Require(ids.Add(c.Id), e, $"id {c.Id} is taken by an earlier configuration; each configuration has its own.");
            r.Named(e, "title", c.Title);
            r.Range(e, "start", c.Start, 0, 1);
            r.Above(e, "laps", c.Laps, 0, 20);
            // Comes before the range check so that a count of zero gets the message explaining the
            // finish, not a plain range message.
            r.Require(c.Checkpoints >= 1, e, $"checkpoints is {c.Checkpoints}; a configuration needs at least one, the last is its finish.");
            r.Range(e, "checkpoints", c.Checkpoints, 1, 200);
            r.Above(e, "time", c.Time, 0, 3600);
            r.Range(e, "minSpeed", c.MinSpeed, 0, 100);
            r.Range(e, "topPoints", c.TopPoints, 0, 10_000_000);
            // Problem returns null for a sound line and for an empty one, and null doesn't match
            // the string pattern, so only a real problem throws.
            if (WaypointPath.Problem(c.Waypoints) is string line) throw r.Fault(e, $"Config_{c.Id} waypoints: {line}.");
        });
    }

    /// <summary>Scene numbers are unique: a second track on a scene would hide the first.</summary>
    public static void Unique(IReadOnlyList<(string File, TrackLayout Layout)> tracks)
    {
        // Compares each track with those before it, so the later file is blamed and the earlier
        // one named as holder. With scenes 3, 4, 3 the fault is raised at i = 2, j = 0.
        for (int i = 1; i < tracks.Count; i++)
            for (int j = 0; j < i; j++)
                if (tracks[i].Layout.Scene == tracks[j].Layout.Scene)
                    throw new ContentRules(tracks[i].File).Fault(null, $"scene {tracks[i].Layout.Scene} is taken by {tracks[j].File}; each track has its own scene.");
    }

    private static void CentreLine(ContentRules r, float[]?[] centre, float spacing, float extent)
    {
        r.Require(centre.Length >= 3, null, $"centre has {centre.Length} control points; a closed centre line needs at least 3.");
        r.Require(centre.Length <= 2000, null, $"centre has {centre.Length} control points; at most 2000.");
        for (int i = 0; i < centre.Length; i++)
        {
            var e = ContentRules.Entry(i, null, "centre");
            var p = centre[i];
            // A null point fails the pattern as well, which is what lets the next check index p
            // without a null test.
            r.Require(p is { Length: 2 or 3 } && p.All(float.IsFinite), e, "a control point is [x, z] or [x, z, y]: two or three numbers.");
            // x and z are held to the ground's extent, but the optional height only to Far.
            r.Require(MathF.Abs(p![0]) <= extent && MathF.Abs(p[1]) <= extent && (p.Length < 3 || MathF.Abs(p[2]) <= Far), e,
                $"the control point lies off the ground, which reaches {ContentRules.Text(extent)} m from the middle (ground extent).");
        }
        // A second pass, run once every point is known to be well formed, because each step reads
        // two points.
        double length = 0;
        for (int i = 0; i < centre.Length; i++)
        {
            // The modulus closes the loop: with 4 points, point 3 is measured against point 0, so
            // a last point repeating the first is refused.
            float[] a = centre[i]!, b = centre[(i + 1) % centre.Length]!;
            // A point given without a height counts as height 0.
            float dx = a[0] - b[0], dz = a[1] - b[1], dy = (a.Length > 2 ? a[2] : 0) - (b.Length > 2 ? b[2] : 0);
            // Compares squared distance with 1 squared, so no root is needed. Points [0, 0] and
            // [0.6, 0.6] give 0.72 and are refused.
            r.Require(dx * dx + dz * dz + dy * dy >= 1f, ContentRules.Entry(i, null, "centre"),
                $"the control point lies on the next one ({(i + 1) % centre.Length}); neighbours are at least 1 m apart.");
            length += MathF.Sqrt(dx * dx + dz * dz + dy * dy);
        }
        // The length is the sum of straight steps between control points, hence "about" in the
        // message. At a spacing of 0.5 m the limit is reached at 4000 m, at 1 m at 8000 m.
        r.Require(length / spacing <= MaxSamples, null,
            $"the centre line is about {length:F0} m long, {length / spacing:F0} samples at a spacing of {ContentRules.Text(spacing)} m; at most {MaxSamples}.");
    }

    private static void Prop(ContentRules r, PropLayout p, string e)
    {
        r.OneOf(e, "kind", p.Kind, PropKinds);
        // For other kinds the item isn't checked.
        if (p.Kind == "scatter") r.OneOf(e, "item", p.Item, ScatterItems);
        foreach (var (member, v) in new[] { ("x", p.X), ("z", p.Z), ("y", p.Y), ("rot", p.Rot), ("offset", p.Offset) })
            r.Range(e, member, v, -Far, Far);
        // Zero is allowed for all of these. Only w, d and h of "containers" stop at 50; r, near
        // and far keep the wide limit for that kind too.
        foreach (var (member, v) in new[] { ("w", p.W), ("d", p.D), ("h", p.H), ("r", p.R), ("near", p.Near), ("far", p.Far) })
            r.Range(e, member, v, 0, p.Kind == "containers" && member is "w" or "d" or "h" ? 50 : Far);
        r.Range(e, "count", p.Count, 0, 1000);
        // Zero is a marker and not a distance, so it is let through separately: 0 and 1 pass, 0.5
        // fails.
        r.Require(p.Every == 0 || float.IsFinite(p.Every) && p.Every >= 1 && p.Every <= Far, e,
            $"every is {ContentRules.Text(p.Every)}; it is 0 for the kind's own spacing, or from 1 to {Far} m.");
        r.Range(e, "from", p.From, 0, 1);
        r.Range(e, "to", p.To, 0, 1);
        r.OneOf(e, "side", p.Side, Sides);
        r.Colour(e, "color", p.Color, optional: true);
        // An area left out has length 0 and passes, since All is true for an empty array.
        r.Require(p.Area.Length is 0 or 4 && p.Area.All(v => float.IsFinite(v) && MathF.Abs(v) <= Far), e,
            "area is a region [x0, z0, x1, z1] of four numbers, or left out.");
    }
}
