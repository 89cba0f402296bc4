using System.Globalization;
using Countersteer.Content;
using Countersteer.Content.Catalogue;
using Countersteer.Content.Interface.Screens;
using Countersteer.Game.Garage;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Platform.Ui;
using Countersteer.Platform.Core;

// A long career played headless, the way a player would play it for an hour: every level in turn with our own driver,
// retries, the garage (a car bought, parts installed), the main menu between races, and the game quit and started
// again every few races on the same profile. It stops at the first exception and says so; at the end it prints the
// races run, the managed heap and the resident set at the start and the end of each run, and any file left in the
// data folder that is not the game's own.
//   dotnet run -c Release --project tools/Countersteer.Soak -- [--minutes M] [--races-per-run N] [--keep DIR]
var culture = CultureInfo.InvariantCulture;
double minutes = 60;
int racesPerRun = 8;
string? keep = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--minutes" when i + 1 < args.Length: minutes = double.Parse(args[++i], culture); break;
        case "--races-per-run" when i + 1 < args.Length: racesPerRun = int.Parse(args[++i], culture); break;
        case "--keep" when i + 1 < args.Length: keep = args[++i]; break;
        default: Console.Error.WriteLine($"soak: unknown argument '{args[i]}'"); return 2;
    }
}

var folder = keep ?? Path.Combine(Path.GetTempPath(), "cs-soak-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
var catalogue = CatalogueLoader.LoadEmbedded();
var soak = new Soak(folder, catalogue.Levels.Count, racesPerRun);
int code = soak.Run(minutes * 60);
if (keep == null) try { Directory.Delete(folder, true); } catch (IOException) { }
return code;

internal sealed class Soak(string folder, int levelCount, int racesPerRun)
{
    private int _level;
    private int _races;
    private int _retries;
    private int _purchases;
    private int _installs;
    private double _played;

    public int Run(double gameSeconds)
    {
        Console.WriteLine("run\traces\tgame s\tmanaged start MiB\tmanaged end MiB\tresident start MiB\tresident end MiB");
        int run = 0;
        while (_played < gameSeconds)
        {
            run++;
            var (ok, line) = OneRun(run, gameSeconds);
            Console.WriteLine(line);
            if (!ok) return 1;
        }
        var stray = Directory.GetFileSystemEntries(folder).Select(Path.GetFileName)
            .Where(n => n is not ("savedata.dat" or "settings.json") && !n!.StartsWith("ghost", StringComparison.Ordinal)
                && !n.StartsWith("practice", StringComparison.Ordinal) && n != "screenshots").ToList();
        Console.WriteLine($"soak: {_races} races ({_retries} retries), {_purchases} cars bought, {_installs} parts installed, {run} runs, {_played / 60:F1} game minutes");
        Console.WriteLine(stray.Count == 0 ? "soak: the data folder holds only the game's own files" : "soak: left in the data folder: " + string.Join(", ", stray));
        return stray.Count == 0 ? 0 : 1;
    }

    private (bool Ok, string Line) OneRun(int run, double budget)
    {
        using var world = new GameWorld(folder);
        world.Trace.Recorded = new List<string>();
        GameContent.Install(world, new LaunchOptions { Autopilot = true });
        world.LoadScene(0);
        double start = world.Time.UnscaledTime;
        (double Managed, double Resident)? first = null;
        int racesThisRun = 0;
        string? failure = null;

        bool Until(Func<bool> done, double limit)
        {
            double end = world.Time.UnscaledTime + limit;
            while (!done() && world.Time.UnscaledTime < end)
            {
                world.Frame(1f / 60f);
                var thrown = world.Log.Lines.Count > 0 ? world.Log.Lines[^1] : null;
                if (thrown != null && thrown.Contains("Exception in ", StringComparison.Ordinal)) { failure = thrown; return false; }
            }
            return done();
        }
        bool Traced(string fragment, int from) => world.Trace.Recorded!.Skip(from).Any(l => l.Contains(fragment, StringComparison.Ordinal));

        // A new profile starts in the tutorial: skipped the way a player skips it, with the HUD's skip button.
        Until(() => Traced("\"menu\":\"MAIN_MENU\"", 0) || GameInit.isInTutorial && world.SceneIndex == GameInit.TutorialScene && !world.SceneLoadPending, 30);
        if (GameInit.isInTutorial)
        {
            Until(() => false, 3);
            GameInit.Instance?.OnClickSkip();
        }
        if (!Until(() => Traced("\"menu\":\"MAIN_MENU\"", 0), 30)) return (false, $"soak: run {run}: the main menu never opened ({failure})");
        while (racesThisRun < racesPerRun && _played + (world.Time.UnscaledTime - start) < budget)
        {
            // Memory once the first race's scene has been built and left: what a player's session settles at.
            if (racesThisRun == 1 && first == null) first = Sample();
            if (racesThisRun % 3 == 2 && !Garage(world)) return (false, $"soak: run {run}: the garage failed ({failure})");

            int level = _level++ % levelCount;
            int mark = world.Trace.Recorded!.Count;
            RaceManager.Instance!.StartLevel(LevelOf(world, level));
            if (!Until(() => Traced("\"kind\":\"race.result\"", mark) || Traced("\"kind\":\"race.timeout\"", mark), 900))
                return (false, $"soak: run {run}: level {level} did not end ({failure})");
            _races++;
            racesThisRun++;
            // One race in four is retried at once from the post-race screen, as a player chasing a better grade.
            if (_races % 4 == 0)
            {
                mark = world.Trace.Recorded!.Count;
                world.Frame(1f / 60f);
                world.Ui.Click(ScreenNames.Canvas + "/" + PostCombatScreen.Name + "/" + PostCombatScreen.ButtonRetry);
                if (!Until(() => Traced("\"kind\":\"race.result\"", mark) || Traced("\"kind\":\"race.timeout\"", mark), 900))
                    return (false, $"soak: run {run}: the retry of level {level} did not end ({failure})");
                _races++;
                _retries++;
                racesThisRun++;
            }
            // Back to the menus the way a player goes: the post-race screen's continue.
            world.Ui.Click(ScreenNames.Canvas + "/" + PostCombatScreen.Name + "/" + PostCombatScreen.ButtonContinue);
            if (!Until(() => world.SceneIndex == 2 && !world.SceneLoadPending, 30)) return (false, $"soak: run {run}: the menus never came back ({failure})");
            Until(() => false, 2);
            if (failure != null) return (false, $"soak: run {run}: {failure}");
        }
        _played += world.Time.UnscaledTime - start;
        var last = Sample();
        first ??= last;
        return (true, string.Join('\t', run, racesThisRun, (world.Time.UnscaledTime - start).ToString("F0"),
            first.Value.Managed.ToString("F1"), last.Managed.ToString("F1"), first.Value.Resident.ToString("F1"), last.Resident.ToString("F1")));
    }

    private static Level LevelOf(GameWorld world, int level) => SaveLoadManager.Instance!.m_levelsList[level];

    /// <summary>A car bought when the money allows, and the next part of the current car's first category installed.</summary>
    private bool Garage(GameWorld world)
    {
        var profile = SaveLoadManager.Instance!;
        var garage = GarageManager.Instance;
        if (garage == null) return true;
        for (int car = 1; car < profile.m_gameCarsList.Count; car++)
        {
            var c = profile.m_gameCarsList[car];
            if (!c.owned && !c.special && c.price <= profile.currentPlayerMoney)
            {
                garage.PickCarByIdAndBuy(car);
                _purchases++;
                break;
            }
        }
        garage.PickLastPickedOwnedCar(SaveLoadManager.lastPickedOwnedCar);
        world.Frame(1f / 60f);

        // The next part of one category, chosen and installed through the garage screen's own controls.
        var ui = GarageUI.Instance;
        if (ui == null) return true;
        MainMenu.Instance?.OnClick_Garage();
        Run(world, 1.0);
        int category = _purchases % 3;
        ui.CategoryOn(category);
        Run(world, 2.0);
        var cat = world.Roots.SelectMany(r => r.GetComponentsInChildren<GarageCategory>(includeInactive: true))
            .FirstOrDefault(c => c.CategoryContent is { ActiveInHierarchy: true } content && content.Transform.ChildCount > 1);
        if (cat?.CategoryContent is { } items)
        {
            int next = Math.Min(items.Transform.ChildCount - 1, 1 + _races / 10 % (items.Transform.ChildCount - 1));
            world.Ui.Click(items.Transform.Children[next].SceneObject.Path);
            Run(world, 0.2);
            if (cat.CategoryInstallButton is { ActiveInHierarchy: true } install && world.Ui.Click(install.Path)) _installs++;
        }
        ui.CategoryOff();
        Run(world, 1.0);
        ui.OnClick_Back();
        Run(world, 3.0);
        return true;
    }

    private static void Run(GameWorld world, double seconds)
    {
        double end = world.Time.UnscaledTime + seconds;
        while (world.Time.UnscaledTime < end) world.Frame(1f / 60f);
    }

    private static (double Managed, double Resident) Sample()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return (GC.GetTotalMemory(true) / 1048576.0, Environment.WorkingSet / 1048576.0);
    }
}
