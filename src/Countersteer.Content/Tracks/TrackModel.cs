using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Tracks;

/// <summary>A box in world space: centre, full sizes and rotation (colliders and trigger volumes).</summary>
public readonly record struct BoxPlacement(Vector3 Centre, Vector3 Size, Quaternion Rotation);

/// <summary>A position and rotation in world space.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
}

/// <summary>A drawn part of the track: its mesh and how it looks.</summary>
public sealed record VisualPart(string Name, Mesh Mesh, string? Texture, Color Tint, bool Unlit = false, bool Transparent = false, Vector2? TextureScale = null);

/// <summary>One race configuration worked out along the centre line.</summary>
public sealed class ConfigModel
{
    public required ConfigLayout Layout { get; init; }
    public required Vector3[] Route { get; init; }
    public required float RouteSpacing { get; init; }
    public required int FinishIndex { get; init; }
    public required List<Pose> Checkpoints { get; init; }
    public required Pose StartLine { get; init; }
    public required Pose FinishLine { get; init; }
    public required Pose SpawnPlayer { get; init; }
    public required Pose SpawnRival { get; init; }

    /// <summary>Length of the raced route from the start line to the finish, metres.</summary>
    public required float Distance { get; init; }

    /// <summary>The clipping zones and red zones of the route, and where its target balloons float.</summary>
    public List<ScoringZone> Zones { get; init; } = new();
    public List<Vector3> Balloons { get; init; } = new();

    /// <summary>The zones' paint on the ground; drawn only while the configuration is active.</summary>
    public Mesh? ZoneMarks { get; init; }
}

/// <summary>
/// Everything a track scene is built from, worked out once from its layout: the centre line, the drawn meshes, the
/// collider shapes, the light, and the configurations. Building the scene from it only creates objects, so loading
/// a track again (a retry) costs little and shares the meshes already uploaded for drawing.
/// </summary>
public sealed class TrackModel
{
    public required TrackLayout Layout { get; init; }
    public required CentreLine Line { get; init; }
    /// <summary>The drivable ribbon for a road that climbs and falls; null where the level ground itself is driven on.</summary>
    public required Mesh? SurfaceCollider { get; init; }
    public required List<VisualPart> Visuals { get; init; }
    public required List<BoxPlacement> BarrierBoxes { get; init; }
    public required List<BoxPlacement> SandBoxes { get; init; }
    public required BoxPlacement Ground { get; init; }
    public required List<ConfigModel> Configs { get; init; }
    public required Func<float, float, float> Height { get; init; }

    /// <summary>Meshes shared by every configuration: the checkpoint gate, the finish gantry and banner, the start line.</summary>
    public required Dictionary<string, Mesh> Parts { get; init; }

    /// <summary>Half the asphalt width plus the run-off: where the barrier faces stand.</summary>
    public float BarrierOffset => Layout.Width / 2 + Layout.Runoff;
}

internal static class Hex
{
    /// <summary>A layout's colour; the layout check has made sure it is "#RRGGBB" or "#RRGGBBAA" where it is given.</summary>
    public static Color Parse(string text, Color fallback) => Color.FromHex(text) ?? fallback;

    public static Color Rgb(int r, int g, int b, int a = 255) => Color.From255(r, g, b, a);
}
