/*
 * Times GameWorld.Frame over 1,000 components whose three tick methods are empty, which leaves the
 * loop's own cost of visiting them.
 */
using BenchmarkDotNet.Attributes;
using Countersteer.Platform.Core;

namespace Countersteer.Bench;

/// <summary>The cost of the frame loop itself: 1,000 active components whose ticks do nothing.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private sealed class Empty : Component
    {
        protected internal override void OnFrame() { }
        protected internal override void OnPhysicsTick() { }
        protected internal override void OnLateFrame() { }
    }

    private GameWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameWorld();
        for (int i = 0; i < 1000; i++) _world.CreateObject("o" + i).AddComponent<Empty>();
        // A simulated second runs first, which keeps the components' start out of the measured
        // frames.
        _world.RunFor(1.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void FrameOf1000EmptyComponents() => _world.Frame(1f / 60f);
}
