using BenchmarkDotNet.Attributes;
using Countersteer.Content;
using Countersteer.Content.Showcase;
using Countersteer.Platform.Core;

namespace Countersteer.Bench;

/// <summary>
/// A headless frame of the renderer's showcase (scene 99) with all content installed, as "--headless --scene 99" runs
/// it: the update alone, no drawing (target under 2 ms, the frames line's updateMedianMs of such a run).
/// </summary>
[MemoryDiagnoser]
public class ShowcaseFrameBench
{
    private GameWorld _world = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "cs-bench-showcase-" + Guid.NewGuid().ToString("N"));
        _world = new GameWorld(_folder);
        GameContent.Install(_world, new LaunchOptions { Scene = ShowcaseScene.Index });
        _world.LoadScene(ShowcaseScene.Index);
        _world.RunFor(1.0);
        if (_world.SceneIndex != ShowcaseScene.Index || _world.Roots.Count == 0) throw new InvalidOperationException("the showcase never loaded");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public void HeadlessShowcaseFrame() => _world.Frame(1f / 60f);
}
