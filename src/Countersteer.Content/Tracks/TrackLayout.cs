using System.Text.Json;
using System.Text.Json.Serialization;

namespace Countersteer.Content.Tracks;

/// <summary>
/// A track as authored in Data/Tracks/*.json: a closed centre line with a road width, run-off and barriers, the look
/// of the place (light, sky, ground, props), and the race configurations laid along the line.
/// Distances along the line are given as fractions of one lap (0 to 1, from the first control point).
/// </summary>
public sealed record TrackLayout
{
    public string Name { get; init; } = "";
    public int Scene { get; init; }

    /// <summary>Control points of the closed centre line: [x, z] or [x, z, y] in metres.</summary>
    public float[][] Centre { get; init; } = [];

    /// <summary>Asphalt width, metres.</summary>
    public float Width { get; init; } = 13f;

    /// <summary>Drivable run-off beyond the asphalt on each side, up to the barrier, metres.</summary>
    public float Runoff { get; init; } = 6f;

    /// <summary>Distance between the samples of the centre line, metres.</summary>
    public float Spacing { get; init; } = 2.5f;

    /// <summary>Curvature (1 / radius) above which a corner gets painted kerbs.</summary>
    public float KerbCurvature { get; init; } = 0.012f;

    /// <summary>"concrete", "sand" or "grass": the run-off and the ground around the track.</summary>
    public string Surface { get; init; } = "concrete";

    /// <summary>"harbour", "canyon" or "pass": the mood of the race music on this track.</summary>
    public string Music { get; init; } = "harbour";

    /// <summary>Centre dashes on the asphalt, as on a public road.</summary>
    public bool CentreLine { get; init; }

    public BarrierLayout Barriers { get; init; } = new();
    public EnvironmentLayout Environment { get; init; } = new();
    public GroundLayout Ground { get; init; } = new();
    public PropLayout[] Props { get; init; } = [];

    /// <summary>Sand blown across the asphalt: drawn on the road and tagged "GroundDesert" like the sand run-off.</summary>
    public SandLayout[] Sand { get; init; } = [];

    public ConfigLayout[] Configs { get; init; } = [];

    /// <summary>Only on the tutorial's practice ground: its start, trigger, camera, aerial guide and drift marks.</summary>
    public TutorialLayout? Tutorial { get; init; }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a layout and checks every rule it keeps; a fault is a <see cref="ContentException"/> naming the file.
    /// <paramref name="tutorial"/> reads the tutorial's practice ground, which has a scene and a section of its own.</summary>
    public static TrackLayout Parse(string json, string fileName, bool tutorial = false)
    {
        var rules = new ContentRules(fileName);
        var layout = rules.Parse<TrackLayout>(json, Options, "a track layout's form");
        TrackRules.Check(rules, layout, tutorial);
        TutorialTrack.Check(rules, layout, tutorial);
        return layout;
    }
}

public sealed record BarrierLayout
{
    /// <summary>"concrete", "tyres" or "rail".</summary>
    public string Kind { get; init; } = "concrete";
    public float Height { get; init; } = 1.1f;
    public BarrierSection[] Sections { get; init; } = [];
}

/// <summary>A stretch of barrier of another kind: "left", "right", "both" or "outside" (the outside of the corner).</summary>
public sealed record BarrierSection
{
    public float From { get; init; }
    public float To { get; init; }
    public string Side { get; init; } = "both";
    public string Kind { get; init; } = "tyres";
}

public sealed record EnvironmentLayout
{
    /// <summary>Direction the sunlight travels, [x, y, z].</summary>
    public float[] Sun { get; init; } = [-0.4f, -1f, 0.3f];
    public string SunColor { get; init; } = "#fff2d9";
    public string Ambient { get; init; } = "#59667f";
    public string SkyTop { get; init; } = "#4073cc";
    public string SkyHorizon { get; init; } = "#bfd1e6";
    public string Fog { get; init; } = "#bfd1e6";
    public float FogStart { get; init; } = 120f;
    public float FogEnd { get; init; } = 700f;
}

public sealed record GroundLayout
{
    /// <summary>"flat" (one level ground), "quay" (a quay in water) or "terrain" (hills rising away from the road).</summary>
    public string Kind { get; init; } = "flat";

    /// <summary>Half the side of the ground square, metres.</summary>
    public float Extent { get; init; } = 700f;

    /// <summary>The quay's edges [x0, z0, x1, z1]; water lies outside.</summary>
    public float[] Quay { get; init; } = [];
    public float WaterLevel { get; init; } = -1.8f;
    public string WaterColor { get; init; } = "#1d4a5c";

    /// <summary>Hill height of the terrain far from the road, metres.</summary>
    public float Relief { get; init; } = 40f;
    public int Seed { get; init; } = 1;
    public string Color { get; init; } = "";
}

/// <summary>
/// Scenery: one kind of thing at a place, along the line, or scattered. Fields a kind does not use are ignored.
/// </summary>
public sealed record PropLayout
{
    public string Kind { get; init; } = "";
    public float X { get; init; }
    public float Z { get; init; }
    public float Y { get; init; }
    public float Rot { get; init; }
    public float W { get; init; }
    public float D { get; init; }
    public float H { get; init; }
    public float R { get; init; }
    public int Count { get; init; }
    public int Seed { get; init; } = 1;
    public string Color { get; init; } = "";

    /// <summary>Along the line: from and to (lap fractions), spacing and side offset beyond the barrier.</summary>
    public float From { get; init; }
    public float To { get; init; }
    public float Every { get; init; }
    public float Offset { get; init; }
    public string Side { get; init; } = "both";

    /// <summary>Scatter: the item and the band of distances from the centre line.</summary>
    public string Item { get; init; } = "";
    public float Near { get; init; }
    public float Far { get; init; }

    /// <summary>A region [x0, z0, x1, z1] to keep a scatter in.</summary>
    public float[] Area { get; init; } = [];
}

/// <summary>A patch of sand over the road: centred at a lap fraction, so long, from one lateral edge to another (-1 to 1).</summary>
public sealed record SandLayout
{
    public float At { get; init; }
    public float Length { get; init; } = 25f;
    public float Left { get; init; } = -1f;
    public float Right { get; init; } = 1f;
}

/// <summary>
/// One race configuration: where its start line is, which way it runs and how far (in laps), how many checkpoints
/// mark the route (the last is the finish), and the figures of its ConfigParameters.
/// </summary>
public sealed record ConfigLayout
{
    public int Id { get; init; }
    public string Title { get; init; } = "";
    public float Start { get; init; }
    public float Laps { get; init; } = 1f;
    public bool Reverse { get; init; }
    public int Checkpoints { get; init; } = 8;
    public float Time { get; init; } = 60f;
    public float MinSpeed { get; init; } = 10f;
    public int TopPoints { get; init; } = 1000;

    /// <summary>The rival's recorded line (written by the line recorder): waypoints numbered from 0.</summary>
    public WaypointLayout[] Waypoints { get; init; } = [];
}

/// <summary>
/// One recorded waypoint: its number, "wp" or "wpLast" (the end of the line), the car's position [x, y, z] and
/// rotation [x, y, z, w] there, its speed in m/s, baked, and whether passing it is reaching the finish.
/// </summary>
public sealed record WaypointLayout
{
    public int N { get; init; }
    public string Tag { get; init; } = "wp";
    public float[] Pos { get; init; } = [];
    public float[] Rot { get; init; } = [];
    public float Speed { get; init; }
    public bool Baked { get; init; }
    public bool Finish { get; init; }
}

/// <summary>
/// What the tutorial's practice ground has beyond a track: where the car starts and the rival's place, the trigger
/// volume on the car's path that ends the camera's opening pan, the camera's starting pose, the aerial guide in the
/// air on the camera's way down, and the drift marks painted on the asphalt.
/// </summary>
public sealed record TutorialLayout
{
    /// <summary>The tutorial car's start: [x, z, heading], the heading in degrees clockwise from +z seen from above.</summary>
    public float[] Spawn { get; init; } = [];

    /// <summary>The rival's place, [x, z, heading] (the practice ground races nobody, the spawn point is still there).</summary>
    public float[] SpawnRival { get; init; } = [];

    /// <summary>The trigger volume: [x, z, side], a square of that side on the car's path, metres.</summary>
    public float[] Trigger { get; init; } = [];

    /// <summary>The camera holder's starting pose: [x, y, z, heading, pitch down], degrees.</summary>
    public float[] Camera { get; init; } = [];

    /// <summary>The aerial guide: [x, y, z] of the sign, and the side of the cube around it that the camera reaches.</summary>
    public float[] Guide { get; init; } = [];
    public float GuideReach { get; init; } = 12f;

    public MarkLayout[] Marks { get; init; } = [];
}

/// <summary>A drift mark: an arc of tyre rubber round a centre [x, z] of radius r, from one heading to another
/// (degrees clockwise from +z), a pair of tracks this wide apart.</summary>
public sealed record MarkLayout
{
    public float X { get; init; }
    public float Z { get; init; }
    public float R { get; init; }
    public float From { get; init; }
    public float To { get; init; }
    public float Track { get; init; } = 1.5f;
}
