/*
 * Times saving a player profile to a temporary folder, and the JSON step alone for comparison.
 * Setup builds a SaveLoadManager in a world on that folder, fills it from the catalogue and adds
 * 17 top scores, so the benchmarks work on a filled profile.
 */
using BenchmarkDotNet.Attributes;
using Countersteer.Content.Catalogue;
using Countersteer.Game.Profile;
using Countersteer.Platform.Core;

namespace Countersteer.Bench;

/// <summary>One save of a new profile of the built-in catalogue: serialise, encode, write, flush to disk and rename.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveBench
{
    private string _folder = "";
    private GameWorld _world = null!;
    private SaveLoadManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A new name for each run keeps parallel or earlier runs out of this folder.
        _folder = Path.Combine(Path.GetTempPath(), "cs-savebench-" + Guid.NewGuid().ToString("N"));
        _world = new GameWorld(_folder);
        _world.Build(() =>
        {
            _manager = _world.CreateObject("SaveLoadManager").AddComponent<SaveLoadManager>();
            CatalogueLoader.LoadEmbedded().ApplyTo(_manager);
        });
        _world.RunFor(3.0);
        var d = SaveData.GetSaveData();
        for (int i = 0; i < 17; i++) d.savedTopDict[i] = new TopSaveData { topPoints = 100 * i };
    }

    [Benchmark]
    public void SaveProfile()
    {
        // Changes the profile's money before each save, so successive calls do not start from
        // identical state.
        _manager.currentPlayerMoney++;
        _manager.SavePlayerSpecs();
    }

    [Benchmark]
    public string SerialiseOnly() => SaveData.GetSaveData().SaveToJson();

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
