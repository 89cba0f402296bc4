using System.Reflection;
using Countersteer.Content.Tracks;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;

namespace Countersteer.Content.Tests;

/// <summary>
/// The scene's name contract: components are bound to the objects they need by name, and a name nothing builds leaves
/// a field silently empty. The game is started as the program starts it and stopped at: the main menu, a race on every
/// track, a tandem race (the rival bound), and a first start in the tutorial. At each stop every public reference field
/// of every component (and every class-wide one of the game's types) is looked at, and the empty ones must be exactly
/// the expected gaps below for that stop.
/// </summary>
public class NameContractTests
{
    // ------------------------------------------------------------------------------------------------------------
    // THE EXPECTED GAPS: "Type.field" (class-wide fields as "static Type.field"), the stops where it is empty
    // ("menu", "race" = the first level of every track, "tandem", "tutorial"; "all" = every stop), and why.
    // When you fill one of these, take it out (or narrow its stops) in the same change: the test fails when a listed
    // gap is filled, so the list stays true, and when a reference not listed here is empty (a name nothing builds).
    // ------------------------------------------------------------------------------------------------------------
    private static readonly (string Gap, string EmptyAt, string Why)[] Gaps =
    {
        // Empty by design.
        ("GameSettings.musicVolSlider", "all", "read by nothing: the settings screen has a music switch, no volume slider"),
        ("MainMenu.carRating", "all", "authored and never written: the main menu shows the car's power instead"),
        ("StorePanelController.m_storeItemUI", "all", "read by nothing: every offer is a template of its own in storeItem"),
        ("StorePanelController.m_storeSpecialItemUI", "all", "read by nothing: every offer is a template of its own in storeItem"),
        ("StorePanelController.m_tempStoreItemUI", "all", "read by nothing: every offer is a template of its own in storeItem"),
        ("GarageUI.ListContent", "all", "taken when a category opens"),
        ("GarageManager.previewSkin", "all", "the paint being tried on, only while one is picked in the garage"),
        ("static GhostRace.LastRun", "all", "the run that ended last, for the post-race chart: no stop waits for a race's end"),
        ("static ReplayRecorder.LastTape", "all", "the tape of the race that ended last, for its replay: no stop waits for a race's end"),
        ("GameInit.m_playerCar", "menu race tandem", "set when the tutorial spawns its car"),
        ("RaceManager.rivalCar", "menu race tutorial", "only a level with a rival names one"),
        ("PointsCounter.RivalCarBodyTransform", "race tutorial", "the rival's body, taken in a tandem race only"),
        // Filled when a race loads; the tutorial loads its ground without the race manager.
        ("RaceManager.configParameters", "menu tutorial", "taken from the track's configuration at the race's load"),
        ("RaceManager.m_finishLine", "menu tutorial", "taken from the track's configuration at the race's load"),
        ("RaceManager.spawnPoint", "menu tutorial", "taken from the track at the race's load"),
        ("RaceManager.spawnPoint2", "menu tutorial", "taken from the track at the race's load"),
        ("static CameraHolder.playerCarTransform", "menu", "the chase camera's target, set when a car spawns"),
        // Set once the player picks a chapter on the map (these stops start their races past the map).
        ("ChaptersPanelController.currentSelectedChapter", "all", "the chapter last picked on the map"),
        ("LevelsPanelController.m_currChapter", "all", "the chapter whose levels are listed"),
        ("LevelsPanelController.levelItem", "all", "the template of the level item being placed by a fill"),
    };

    public static TheoryData<string> Stops()
    {
        var data = new TheoryData<string> { "menu" };
        foreach (var layout in TrackScenes.Layouts) data.Add("race " + layout.Scene);
        data.Add("tandem");
        data.Add("tutorial");
        return data;
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public void Every_reference_a_component_needs_resolves_except_the_listed_gaps(string stop)
    {
        using var folder = stop == "tutorial" ? GameFolder.Empty() : GameFolder.WithProfile();
        using var g = new ShellGame(folder);
        if (stop == "tutorial")
        {
            RunUntil(g, 15, () => Game.Shell.GameInit.isInTutorial && g.World.FindComponent<Car>() != null);
            g.World.RunFor(1);
        }
        else
        {
            g.RunUntil(7);
            Assert.True(g.IsOpen(Game.Shell.Menu.MAIN_MENU), "the start-up did not reach the main menu");
            var levels = SaveLoadManager.Instance!.levelsList;
            if (stop == "tandem") StartRace(g, levels.First(l => l!.preCombatMode == PreCombatMode.Tandem && l.RivalCar != null)!);
            else if (stop != "menu")
                StartRace(g, levels.First(l => l!.sceneId == int.Parse(stop["race ".Length..], System.Globalization.CultureInfo.InvariantCulture))!);
        }

        var empty = EmptyReferences(g.World);
        string kind = stop.Split(' ')[0];
        var expected = Gaps.Where(x => x.EmptyAt == "all" || x.EmptyAt.Split(' ').Contains(kind)).Select(x => x.Gap).ToHashSet();
        var opened = empty.Keys.Where(k => !expected.Contains(k)).Select(k => $"{k} (on {empty[k]})").ToList();
        var closed = expected.Where(k => !empty.ContainsKey(k)).ToList();
        Assert.True(opened.Count == 0 && closed.Count == 0,
            $"At the {stop}: empty and not listed as a gap: [{string.Join(", ", opened)}]; " +
            $"listed as a gap but filled (take it off the list): [{string.Join(", ", closed)}]");
    }

    private static void RunUntil(ShellGame g, double seconds, Func<bool> done)
    {
        double until = g.World.Time.UnscaledTime + seconds;
        while (g.World.Time.UnscaledTime < until && !done()) g.World.Frame(ShellGame.Frame);
        Assert.True(done(), $"not there after {seconds} s");
    }

    /// <summary>Starts a level as the levels list does and runs until its player car drives.</summary>
    private static void StartRace(ShellGame g, Level level)
    {
        RaceManager.Instance!.StartLevel(level);
        RunUntil(g, 10, () => g.World.SceneIndex == level.sceneId && g.World.FindComponent<Car>() != null);
        g.World.RunFor(1);
    }

    /// <summary>Each empty reference as "Type.field", with the path of one object that has it empty.</summary>
    private static Dictionary<string, string> EmptyReferences(GameWorld world)
    {
        var empty = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in typeof(Car).Assembly.GetTypes())
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && !f.IsInitOnly && IsReference(f.FieldType) && f.GetValue(null) == null)
                    empty.TryAdd($"static {type.Name}.{f.Name}", "the class");

        var stack = new Stack<SceneObject>(world.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            foreach (var child in o.Transform.Children) stack.Push(child.SceneObject);
            foreach (var c in o.Components)
                foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                    if (IsReference(f.FieldType) && f.GetValue(c) == null)
                        empty.TryAdd($"{c.GetType().Name}.{f.Name}", o.Path);
        }
        return empty;
    }

    /// <summary>A reference to one of the game's own things: an object, a component, a template, a sound, a picture.</summary>
    private static bool IsReference(Type t) =>
        t.IsClass && !t.IsArray && !typeof(Delegate).IsAssignableFrom(t) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t)
        && t.Assembly.GetName().Name!.StartsWith("Countersteer", StringComparison.Ordinal);
}
