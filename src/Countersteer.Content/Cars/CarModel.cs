/*
 * Turns the dimensions in a CarDesign into the separate meshes of a car, which CarMeshes requests
 * once and keeps. Coordinates are in the car's own frame: x to the right, y up from the ground, z
 * forward from the middle of its length; a wheel is built around its own centre instead. Each part
 * fills a MeshBuilder of its own and shares no state with the others, so the order of calls does
 * not matter. What holds the parts together is arithmetic: shell, glass, mirrors and wing take
 * their heights from Belt, and small overlaps hide the joins. ShadowQuad writes its mesh by hand
 * because MeshBuilder gives every vertex a zero uv.
 */
using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Cars;

/// <summary>The low-poly meshes of a car design: painted body, glass, dark trim, lamps and wheels.</summary>
internal static class CarModel
{
    /// <summary>
    /// The colours from here to Metal are baked into vertices, so parts of different colours can
    /// share one mesh and one white material.
    /// </summary>
    public static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    public static readonly Color Rubber = new(0.07f, 0.07f, 0.08f);
    public static readonly Color RubberFace = new(0.11f, 0.11f, 0.12f);
    public static readonly Color Rim = new(0.78f, 0.8f, 0.83f);
    public static readonly Color Trim = new(0.09f, 0.1f, 0.11f);
    public static readonly Color Grille = new(0.04f, 0.04f, 0.05f);
    public static readonly Color Metal = new(0.5f, 0.52f, 0.55f);
    /// <summary>
    /// The lamp colours go on the material instead, over white vertices, so that the tail lamps can
    /// change between TailDim and TailLit without a new mesh.
    /// </summary>
    public static readonly Color HeadLamp = new(1f, 0.96f, 0.82f);
    public static readonly Color TailDim = new(0.45f, 0.03f, 0.05f);
    public static readonly Color TailLit = new(1f, 0.12f, 0.1f);

    /// <summary>Ground clearance of the body's underside.</summary>
    private const float Bottom = 0.24f;

    /// <summary>
    /// Height of the belt line at z: a straight line from BeltRear at the rear glass base to
    /// BeltFront at the windscreen base, level beyond either end. For Car_Hatch at z = -0.5 the
    /// fraction is 1.28 / 2.56 = 0.5, which gives 0.90. The windscreen base must lie ahead of the
    /// rear glass base, or the division fails.
    /// </summary>
    private static float Belt(CarDesign d, float z) =>
        d.BeltRear + (d.BeltFront - d.BeltRear) * Math.Clamp((z - d.RearGlassBase) / (d.WindscreenBase - d.RearGlassBase), 0f, 1f);

    /// <summary>An eight-sided body section: flat floor, chamfered lower and upper edges.</summary>
    private static Vector2[] BodyRing(float halfWidth, float bottom, float top)
    {
        // The chamfers shrink on a low section: together they take at most half its height, so the
        // upright side between them cannot turn over. A section 0.34 high gets 0.102 and 0.068
        // rather than 0.14 and 0.1.
        float chamferTop = MathF.Min(0.14f, (top - bottom) * 0.3f);
        float chamferLow = MathF.Min(0.1f, (top - bottom) * 0.2f);
        // Loft joins rings point by point by index, so the count and starting corner must stay the
        // same for every section.
        return
        [
            new(-halfWidth + 0.06f, bottom), new(halfWidth - 0.06f, bottom),
            new(halfWidth, bottom + chamferLow), new(halfWidth, top - chamferTop),
            new(halfWidth - 0.16f, top), new(-halfWidth + 0.16f, top),
            new(-halfWidth, top - chamferTop), new(-halfWidth, bottom + chamferLow),
        ];
    }

    private static Vector2[] Trapezoid(float halfBottom, float halfTop, float bottom, float top) =>
        [new(-halfBottom, bottom), new(halfBottom, bottom), new(halfTop, top), new(-halfTop, top)];

    /// <summary>The painted shell: hull, roof and wing.</summary>
    public static Mesh Body(CarDesign d)
    {
        var b = new MeshBuilder();
        float hl = d.Length / 2, hw = d.Width / 2;
        float tail = -hl, nose = hl;
        // Sections must run from tail to nose in rising z, as Loft skins each neighbouring pair
        // and caps the first and last.
        var hull = new List<(float, Vector2[])>
        {
            (tail, BodyRing(hw - 0.1f, Bottom + 0.1f, d.TailTop - 0.06f)),
            (tail + 0.16f, BodyRing(hw - 0.02f, Bottom, d.TailTop)),
            (d.RearGlassBase, BodyRing(hw, Bottom, Belt(d, d.RearGlassBase))),
            (d.WindscreenBase, BodyRing(hw, Bottom, Belt(d, d.WindscreenBase))),
            (nose - 0.28f, BodyRing(hw - 0.02f, Bottom, d.NoseTop + 0.06f)),
            (nose, BodyRing(hw - 0.12f, Bottom + 0.08f, d.NoseTop)),
        };
        // A rear glass base this close to the tail would crowd the section before it or fall
        // behind it. Car_Touring has its tail section at -2.14 and its glass base at -2.15, which
        // would fold the skin back, so that section is dropped and the shell runs straight on to
        // the windscreen base.
        if (d.RearGlassBase <= tail + 0.2f) hull.RemoveAt(2);
        b.Loft(hull, Color.White);

        // Roof panel over the glass.
        float roofHalf = hw - 0.34f;
        // The underside lies 0.02 below the top of the cabin glass and the panel reaches past it
        // on all sides, so no gap shows between them.
        b.Loft(new List<(float, Vector2[])>
        {
            (d.RoofRear - 0.08f, Trapezoid(roofHalf - 0.02f, roofHalf - 0.1f, d.RoofHeight - 0.05f, d.RoofHeight - 0.02f)),
            (d.RoofRear + 0.1f, Trapezoid(roofHalf, roofHalf - 0.06f, d.RoofHeight - 0.05f, d.RoofHeight + 0.03f)),
            (d.RoofFront - 0.1f, Trapezoid(roofHalf, roofHalf - 0.06f, d.RoofHeight - 0.05f, d.RoofHeight + 0.03f)),
            (d.RoofFront + 0.08f, Trapezoid(roofHalf - 0.02f, roofHalf - 0.1f, d.RoofHeight - 0.05f, d.RoofHeight - 0.02f)),
        }, Color.White);

        if (d.Wing > 0)
        {
            // Wing is the blade's height above the deck, and zero means no wing. The uprights run
            // from 0.025 below the deck to the blade's top: for Car_Gt, with deck 0.86 and Wing
            // 0.16, from 0.835 to 1.045.
            float deck = Belt(d, tail + 0.3f);
            b.Box(new Vector3(0, deck + d.Wing, tail + 0.22f), new Vector3(d.Width - 0.16f, 0.05f, 0.34f), Color.White);
            b.Box(new Vector3(-hw + 0.12f, deck + d.Wing / 2, tail + 0.22f), new Vector3(0.04f, d.Wing + 0.05f, 0.3f), Color.White);
            b.Box(new Vector3(hw - 0.12f, deck + d.Wing / 2, tail + 0.22f), new Vector3(0.04f, d.Wing + 0.05f, 0.3f), Color.White);
        }
        if (d.Scoop)
        {
            float hood = Belt(d, d.WindscreenBase);
            b.Box(new Vector3(0, (hood + d.NoseTop) / 2 + 0.05f, (d.WindscreenBase + nose) / 2 - 0.1f), new Vector3(0.5f, 0.08f, 0.7f), Color.White);
        }
        return b.Build(d.TemplateName + ".body");
    }

    /// <summary>The cabin glass between the body's belt line and the roof.</summary>
    public static Mesh Cabin(CarDesign d)
    {
        var b = new MeshBuilder();
        float hw = d.Width / 2;
        float rearBelt = Belt(d, d.RearGlassBase), frontBelt = Belt(d, d.WindscreenBase);
        // The end sections are only 0.03 high, so the skin rising from them to the roof sections
        // forms the rear window and the windscreen. The lower edge is sunk 0.02 under the belt
        // line to close the join with the shell.
        b.Loft(new List<(float, Vector2[])>
        {
            (d.RearGlassBase, Trapezoid(hw - 0.16f, hw - 0.2f, rearBelt - 0.02f, rearBelt + 0.01f)),
            (d.RoofRear, Trapezoid(hw - 0.12f, hw - 0.36f, Belt(d, d.RoofRear) - 0.02f, d.RoofHeight - 0.03f)),
            (d.RoofFront, Trapezoid(hw - 0.12f, hw - 0.36f, Belt(d, d.RoofFront) - 0.02f, d.RoofHeight - 0.03f)),
            (d.WindscreenBase, Trapezoid(hw - 0.16f, hw - 0.2f, frontBelt - 0.02f, frontBelt + 0.01f)),
        }, Glass);
        return b.Build(d.TemplateName + ".cabin");
    }

    /// <summary>Bumpers, sills, grille, mirrors and exhausts in their own colours (the material stays white).</summary>
    public static Mesh TrimParts(CarDesign d)
    {
        var b = new MeshBuilder();
        float hl = d.Length / 2, hw = d.Width / 2;
        b.Box(new Vector3(0, Bottom + 0.1f, hl - 0.04f), new Vector3(d.Width - 0.22f, 0.16f, 0.14f), Trim);
        // The grille stands 0.02 proud of the nose; flush with it, the two surfaces would flicker.
        b.Box(new Vector3(0, d.NoseTop - 0.2f, hl + 0.005f), new Vector3(d.Width * 0.42f, 0.14f, 0.03f), Grille);
        b.Box(new Vector3(0, Bottom + 0.1f, -hl + 0.04f), new Vector3(d.Width - 0.2f, 0.18f, 0.14f), Trim);
        // The sills fit between the tyres, with 0.075 to spare at each end.
        b.Box(new Vector3(-hw + 0.02f, Bottom + 0.05f, 0), new Vector3(0.08f, 0.1f, d.Wheelbase - 2 * d.WheelRadius - 0.15f), Trim);
        b.Box(new Vector3(hw - 0.02f, Bottom + 0.05f, 0), new Vector3(0.08f, 0.1f, d.Wheelbase - 2 * d.WheelRadius - 0.15f), Trim);
        float mirrorY = Belt(d, d.RoofFront + 0.5f) + 0.08f, mirrorZ = (d.RoofFront + d.WindscreenBase) / 2 + 0.1f;
        b.Box(new Vector3(-hw - 0.05f, mirrorY, mirrorZ), new Vector3(0.14f, 0.1f, 0.14f), Trim);
        b.Box(new Vector3(hw + 0.05f, mirrorY, mirrorZ), new Vector3(0.14f, 0.1f, 0.14f), Trim);
        b.Box(new Vector3(-0.45f, Bottom + 0.06f, -hl - 0.04f), new Vector3(0.1f, 0.1f, 0.14f), Metal);
        b.Box(new Vector3(-0.3f, Bottom + 0.06f, -hl - 0.04f), new Vector3(0.1f, 0.1f, 0.14f), Metal);
        if (d.Wing > 0)
        {
            // Must match the deck height in Body: the strip's underside rests exactly on the
            // blade's top, 0.025 above the blade's centre.
            float deck = Belt(d, -hl + 0.3f);
            b.Box(new Vector3(0, deck + d.Wing + 0.035f, -hl + 0.1f), new Vector3(d.Width - 0.14f, 0.02f, 0.06f), Trim);
        }
        return b.Build(d.TemplateName + ".trim");
    }

    /// <summary>
    /// The lamps are a mesh apart from the trim because their material is unlit.
    /// </summary>
    public static Mesh HeadLamps(CarDesign d)
    {
        var b = new MeshBuilder();
        float hl = d.Length / 2, hw = d.Width / 2;
        float y = d.NoseTop - 0.12f;
        b.Box(new Vector3(-hw + 0.3f, y, hl - 0.02f), new Vector3(0.36f, 0.1f, 0.06f), Color.White);
        b.Box(new Vector3(hw - 0.3f, y, hl - 0.02f), new Vector3(0.36f, 0.1f, 0.06f), Color.White);
        return b.Build(d.TemplateName + ".headlamps");
    }

    /// <summary>
    /// Kept apart from the head lamps because the brake animation recolours this material alone.
    /// </summary>
    public static Mesh TailLamps(CarDesign d)
    {
        var b = new MeshBuilder();
        float hl = d.Length / 2, hw = d.Width / 2;
        float y = d.TailTop - 0.2f;
        b.Box(new Vector3(-hw + 0.28f, y, -hl + 0.005f), new Vector3(0.4f, 0.12f, 0.05f), Color.White);
        b.Box(new Vector3(hw - 0.28f, y, -hl + 0.005f), new Vector3(0.4f, 0.12f, 0.05f), Color.White);
        return b.Build(d.TemplateName + ".taillamps");
    }

    /// <summary>A tyre with a five-spoke rim on its outer face; <paramref name="outer"/> is +1 for the right side, -1 for the left.</summary>
    public static Mesh Wheel(CarDesign d, float outer)
    {
        var b = new MeshBuilder();
        float r = d.WheelRadius, w = 0.25f;
        b.CylinderX(Vector3.Zero, r, w, 14, Rubber, RubberFace);
        // The rim sits 0.004 outside the tyre's face and the hub reaches further out, so neither
        // shares a plane with what it covers. The sign of outer both places them and turns the
        // star to face outwards, so it must be 1 or -1.
        b.StarX(new Vector3(outer * (w / 2 + 0.004f), 0, 0), r * 0.7f, r * 0.3f, 5, outer, Rim);
        b.Box(new Vector3(outer * (w / 2 + 0.012f), 0, 0), new Vector3(0.02f, r * 0.26f, r * 0.26f), Metal);
        return b.Build(d.TemplateName + (outer > 0 ? ".wheelR" : ".wheelL"));
    }

    /// <summary>
    /// A flat square facing up for the ground shadow. The shadow sheet's frame for a heading h, as the shadow component
    /// picks it, draws the car at 270 - h degrees clockwise from the frame's top; so the picture's u runs towards the
    /// world's -z and its v (from the top) towards +x, which puts the drawn nose where the car's nose is.
    /// </summary>
    public static Mesh ShadowQuad(float size)
    {
        float h = size / 2;
        var vertices = new[] { new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h), new Vector3(-h, 0, -h) };
        var normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uvs = new Vector2[4];
        // The corner at -x, +z gets uv (0, 0) and the opposite one (1, 1). Size must not be zero,
        // as it divides here.
        for (int i = 0; i < 4; i++) uvs[i] = new Vector2(0.5f - vertices[i].Z / size, 0.5f + vertices[i].X / size);
        // This corner order makes both triangles face up, in agreement with the normals.
        return new Mesh("car.shadow", vertices, [0, 1, 2, 0, 2, 3], normals, uvs);
    }
}
