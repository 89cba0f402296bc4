/*
 * Checks that one SceneScan, reused across scans, keeps matching the world as renderers are
 * reordered, disabled, deactivated, added and destroyed. Each assertion builds on the scene state
 * left by the one before, so their order matters.
 */
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Tests;

public class SceneScanTests
{
    [Fact]
    public void A_kept_scan_follows_every_change_to_the_scene_in_the_hierarchys_order()
    {
        using var world = new GameWorld();
        var track = world.CreateObject("track");
        var road = world.CreateObject("road", track).AddComponent<MeshRenderer>();
        var lines = world.CreateObject("lines", track).AddComponent<MeshRenderer>();
        world.Frame(1f / 60f);
        var scan = new SceneScan();
        // Runs a frame before scanning, so each expected list describes the scene after a frame
        // has followed the change.
        string[] Names()
        {
            world.Frame(1f / 60f);
            scan.Scan(world);
            return scan.Renderers.Select(r => r.SceneObject.Name).ToArray();
        }

        Assert.Equal(["road", "lines"], Names());
        // Nothing changed since the last scan: the list must neither grow nor empty.
        Assert.Equal(["road", "lines"], Names());
        lines.SceneObject.Transform.SetSiblingIndex(0);
        Assert.Equal(["lines", "road"], Names());
        road.Enabled = false;
        Assert.Equal(["lines"], Names());
        track.SetActive(false);
        Assert.Empty(Names());
        track.SetActive(true);
        // Added under road while road's renderer is off; the final order shows a parent listed
        // before its child.
        world.CreateObject("kerbs", road.SceneObject).AddComponent<MeshRenderer>();
        road.Enabled = true;
        Assert.Equal(["lines", "road", "kerbs"], Names());
        world.Destroy(lines.SceneObject);
        Assert.Equal(["road", "kerbs"], Names());
    }
}
