using BenchmarkDotNet.Attributes;
using Countersteer.Content.Generated;

namespace Countersteer.Bench;

/// <summary>Making every generated picture and sound, as at start-up: side by side on the cores, and on one core.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class AssetsBench
{
    [Benchmark]
    public GeneratedAssets CreateParallel() => GeneratedAssets.Create(parallel: true);

    [Benchmark]
    public GeneratedAssets CreateOneCore() => GeneratedAssets.Create(parallel: false);
}
