using BenchmarkDotNet.Attributes;
using Countersteer.Content.Procedural;

namespace Countersteer.Bench;

/// <summary>Making every generated picture and sound, as at start-up: side by side on the cores, and on one core.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class AssetsBench
{
    [Benchmark]
    public ProceduralAssets CreateParallel() => ProceduralAssets.Create(parallel: true);

    [Benchmark]
    public ProceduralAssets CreateOneCore() => ProceduralAssets.Create(parallel: false);
}
