using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Race;

/// <summary>
/// The driven line of a race configuration, from the start grid past the finish: evenly spaced points in world space.
/// Set in the scene on the configuration's child "Route"; our own driver follows it.
/// </summary>
public sealed class RouteLine : Component
{
    public Vector3[] points = [];

    /// <summary>Metres between neighbouring points.</summary>
    public float spacing = 4f;

    /// <summary>Index of the point nearest the finish line.</summary>
    public int finishIndex;

    /// <summary>Width of the asphalt, metres.</summary>
    public float roadWidth = 13f;

    public float Length => points.Length < 2 ? 0 : (points.Length - 1) * spacing;
}
