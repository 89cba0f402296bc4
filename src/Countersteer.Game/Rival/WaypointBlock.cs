using System.Globalization;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Rival;

/// <summary>A plain speed marker: on its first frame it shows and keeps the player car's speed.</summary>
public sealed class WaypointBlock : Component
{
    public float speedAtPoint;

    protected override void OnStart()
    {
        var label = SceneObject.FindChild(Waypoint.ValueName)?.GetComponent<WorldText>();
        if (label != null) label.Text = Car.carVelocity.ToString(CultureInfo.InvariantCulture);
        speedAtPoint = Car.carVelocity;
    }
}
