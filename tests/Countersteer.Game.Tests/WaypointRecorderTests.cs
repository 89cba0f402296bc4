/*
 * Drives the waypoint recorder and the waypoints it lays through a bare GameWorld, with no real
 * car or track. The first test moves an object by hand between frames and reads back the
 * recorder's list of laid objects. The second starts from a waypoint already marked as baked and
 * checks what a frame leaves of it. Both feed the speed in through the static Car.carVelocity, so
 * it has to be set before the frame that is meant to read it.
 */
using System.Numerics;
using Countersteer.Game.Rival;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Tests;

public class WaypointRecorderTests
{
    [Fact]
    public void Driving_12_metres_with_a_5_metre_gap_lays_waypoints_0_1_and_2_each_baked_with_its_number_and_speed()
    {
        using var w = new GameWorld();
        // The template supplies what a laid waypoint is checked for: the Waypoint itself and a
        // child named "Value" whose text shows the speed.
        var template = new Template("WP", root =>
        {
            root.AddComponent<Waypoint>();
            root.World.CreateObject("Value", root).AddComponent<WorldText>();
        });
        WaypointsCreator creator = null!;
        w.Build(() =>
        {
            var car = w.CreateObject("Car");
            creator = car.AddComponent<WaypointsCreator>();
            creator.wpBlock = template;
            creator.wpGap = 5f;
        });
        // 12 m at 18 m/s in frames of 1/60 s: 0.3 m a frame.
        for (int i = 0; i <= 40; i++)
        {
            // The speed rises by 1 each frame, so waypoints laid in different frames carry
            // different speeds.
            Car.carVelocity = 18f + i;
            w.Frame(1f / 60f);
            // The car moves after the frame, so frame i sees it at 0.3 * i: the 5 m gap is first
            // passed at i = 17 (5.1 m), and the last frame sees 12 m.
            creator.Transform.Position = new Vector3(0, 0, 0.3f * (i + 1));
        }
        var laid = creator.placed;
        Assert.Equal(new[] { "0", "1", "2" }, laid.Select(o => o.Name));
        var marks = laid.Select(o => o.Transform.Position.Z).ToArray();
        Assert.Equal(0f, marks[0]);
        // A mark can overshoot the gap by up to one frame's travel, 0.3 m, hence 5 to 5.3.
        for (int i = 1; i < marks.Length; i++) Assert.InRange(marks[i] - marks[i - 1], 5f, 5.3f);
        for (int i = 0; i < laid.Count; i++)
        {
            var wp = laid[i].GetComponent<Waypoint>()!;
            Assert.Equal(i, wp.wpOrder);
            Assert.True(wp.speedAtPoint >= 18f);
            Assert.Equal(wp.speedAtPoint.ToString(System.Globalization.CultureInfo.InvariantCulture), laid[i].FindChild("Value")!.GetComponent<WorldText>()!.Text);
        }
        // The static counter ends on the last number given out, 2, and not on the count of 3.
        Assert.Equal(2, WaypointsCreator.wpOrderNumber);
    }

    [Fact]
    public void A_baked_waypoint_hides_its_markers_and_keeps_its_speed_and_number()
    {
        using var w = new GameWorld();
        Waypoint wp = null!;
        w.Build(() =>
        {
            var o = w.CreateObject("7");
            o.AddComponent<MeshRenderer>();
            w.CreateObject("Value", o).AddComponent<WorldText>();
            w.CreateObject("Arrow", o).AddComponent<MeshRenderer>();
            wp = o.AddComponent<Waypoint>();
            wp.wpBaked = true;
            wp.wpOrder = 7;
            wp.speedAtPoint = 23.5f;
        });
        // A speed other than the stored 23.5, so a waypoint that recorded again would show it.
        Car.carVelocity = 5f;
        w.Frame(0.016f);
        Assert.Equal((7, 23.5f), (wp.wpOrder, wp.speedAtPoint));
        Assert.False(wp.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(wp.SceneObject.FindChild("Value")!.GetComponent<WorldText>()!.Enabled);
        Assert.False(wp.SceneObject.FindChild("Arrow")!.GetComponent<MeshRenderer>()!.Enabled);
    }
}
