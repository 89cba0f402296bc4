using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Rival;

/// <summary>
/// The line recorder: rides on the player car in a recording drive and lays a waypoint template down at the car's
/// position and rotation on its first frame and then every time the car has gone <see cref="wpGap"/> metres on.
/// Each new waypoint bakes itself one frame later (speed and number).
/// </summary>
public sealed class WaypointsCreator : Component
{
    /// <summary>The waypoint template to lay down.</summary>
    public Template? wpBlock;

    /// <summary>Distance between two waypoints, metres.</summary>
    public float wpGap = 8f;

    /// <summary>Number of the waypoint laid down last.</summary>
    public static int wpOrderNumber;

    /// <summary>Number for the next waypoint.</summary>
    public int m_wpOrderNumber;

    public Vector3 posPrev;

    /// <summary>The waypoints laid down so far, in order.</summary>
    public readonly List<SceneObject> placed = new();

    protected override void OnStart() => PlaceWP();

    protected override void OnFrame()
    {
        if (Vector3.Distance(posPrev, Transform.Position) >= wpGap) PlaceWP();
    }

    public void PlaceWP()
    {
        posPrev = Transform.Position;
        if (wpBlock == null) return;
        var wp = World.Instantiate(wpBlock, new Placement(Transform.Position, Transform.Rotation));
        wp.Name = m_wpOrderNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        placed.Add(wp);
        wpOrderNumber = m_wpOrderNumber;
        m_wpOrderNumber += 1;
    }
}
