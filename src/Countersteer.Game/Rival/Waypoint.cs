using System.Globalization;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Rival;

/// <summary>
/// One point of a recorded line: where the car was, how it was turned and how fast it went there. A trigger volume
/// tagged "wp" (or "wpLast" at the end of the line) that the rival reads; a baked one only hides its markers on load.
/// </summary>
public sealed class Waypoint : Component
{
    public const string OrdinaryTag = "wp";
    public const string LastTag = "wpLast";
    public const string PassedTag = "wpEmpty";
    public const string ValueName = "Value";
    public const string ArrowName = "Arrow";

    /// <summary>The recording car's speed here, m/s: the rival's target speed (times its skill).</summary>
    public float speedAtPoint;

    /// <summary>Part of a finished line: on load it only hides its markers.</summary>
    public bool wpBaked;

    /// <summary>Number along the line from 0; equals the object's name.</summary>
    public int wpOrder;

    /// <summary>Passing this one means the rival has reached the finish.</summary>
    public bool finishWP;

    protected override void OnStart()
    {
        if (wpBaked) HideMarkers();
        else BakeWP();
    }

    /// <summary>Takes the player car's speed now and the number of the waypoint laid down last.</summary>
    public void BakeWP()
    {
        speedAtPoint = Car.carVelocity;
        var label = SceneObject.FindChild(ValueName)?.GetComponent<WorldText>();
        if (label != null) label.Text = speedAtPoint.ToString(CultureInfo.InvariantCulture);
        wpOrder = WaypointsCreator.wpOrderNumber;
    }

    private void HideMarkers()
    {
        Hide(SceneObject);
        if (SceneObject.FindChild(ValueName) is { } value) Hide(value);
        if (SceneObject.FindChild(ArrowName) is { } arrow) Hide(arrow);
    }

    private static void Hide(SceneObject o)
    {
        if (o.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
        if (o.GetComponent<WorldText>() is { } t) t.Enabled = false;
    }
}
