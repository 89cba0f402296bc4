using Countersteer.Content;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Window;
using RMesh = Raylib_cs.Mesh;

namespace Countersteer.Tests;

/// <summary>A scene's meshes go to the card in the frame that built it, so its first frame on screen sends none.</summary>
public class SceneUploadTests
{
    [Theory]
    [InlineData(2, 3)]
    [InlineData(37, 5)]
    public void A_race_scene_prepared_at_its_load_draws_its_first_frame_without_uploading(int race, int track)
    {
        var folder = CommandLineTests.TempDir();
        try
        {
            using var world = new GameWorld(folder);
            var launch = new LaunchOptions { Race = race, Autopilot = true };
            GameContent.Install(world, launch);
            world.LoadScene(GameContent.FirstScene(world, launch));
            for (int i = 0; i < 60 * 30 && world.SceneIndex != track; i++) world.Frame(HeadlessFrontEnd.Step);
            Assert.Equal(track, world.SceneIndex);

            // A card that only counts: each buffer sent is a new vertex array.
            uint arrays = 0;
            var gpu = new GpuCache(g => new RMesh { VaoId = ++arrays, TriangleCount = g.Indices.Length / 3 }, _ => { });
            var scan = new SceneScan();
            scan.Scan(world);
            gpu.PrepareScene(scan);
            int prepared = gpu.MeshUploads;

            // The scene's first frame makes what it makes on its start (the cars' smoke, the rival), then is drawn.
            world.Frame(HeadlessFrontEnd.Step);
            scan.Scan(world);
            int drawn = 0;
            foreach (var r in scan.Renderers)
            {
                if (r.Material == null) continue;
                if (r.Mesh != null) drawn += gpu.Parts(r).Length;
                else if (r.Shape != PrimitiveShape.None)
                    for (int level = 0; level < Geometry.DetailLevels; level++) drawn += gpu.Primitive(r.Shape, level).VaoId > 0 ? 1 : 0;
            }

            Assert.True(drawn > 100, $"only {drawn} parts to draw");
            Assert.True(prepared > 10, $"only {prepared} buffers prepared");
            Assert.Equal(prepared, gpu.MeshUploads);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
