using System.Reflection;
using Countersteer.Content.Tracks;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;

namespace Countersteer.Content.Tests;

/// <summary>
/// The scene's name contract: components are bound to the objects they need by name, and a name nothing builds leaves
/// a field silently empty. The game is started as the program starts it, taken to the main menu, and then into a race on
/// every track; at each stop every public reference field of every component (and every class-wide one of the game's
/// types) is looked at, and the empty ones must be exactly the expected gaps below.
/// </summary>
public class NameContractTests
{
    // ------------------------------------------------------------------------------------------------------------
    // THE EXPECTED GAPS: "Type.field" (class-wide fields as "static Type.field"), with why it is empty today.
    // When you build one of these, take its line out in the same change: the test fails when a listed gap is filled
    // (so the list stays true) and when a reference not listed here is empty (a name that nothing builds).
    // ------------------------------------------------------------------------------------------------------------

    /// <summary>Empty at every stop.</summary>
    private static readonly Dictionary<string, string> Always = new()
    {
        // Set when the tutorial spawns its car, which a start with a saved profile never does.
        ["GameInit.m_playerCar"] = "the tutorial's player car template",
        // Empty by design.
        ["GameSettings.musicVolSlider"] = "read by nothing: the settings screen has a music switch, no volume slider",
        ["MainMenu.carRating"] = "authored and never written: the main menu shows the car's power instead",
        ["RaceManager.rivalCar"] = "the first level of every track is raced without a rival",
        ["StorePanelController.m_storeItemUI"] = "read by nothing: every offer is a template of its own in storeItem",
        ["StorePanelController.m_storeSpecialItemUI"] = "read by nothing: every offer is a template of its own in storeItem",
        ["StorePanelController.m_tempStoreItemUI"] = "read by nothing: every offer is a template of its own in storeItem",
        ["GarageUI.ListContent"] = "taken when a category opens",
        // Set once the player picks a chapter on the map (these stops start their races past the map).
        ["ChaptersPanelController.currentSelectedChapter"] = "the chapter last picked on the map",
        ["LevelsPanelController.m_currChapter"] = "the chapter whose levels are listed",
        ["LevelsPanelController.levelItem"] = "the template of the level item being placed by a fill",
    };

    /// <summary>Empty at the main menu only: filled when a race loads.</summary>
    private static readonly Dictionary<string, string> AtTheMenu = new()
    {
        ["RaceManager.configParameters"] = "taken from the track's configuration at the race's load",
        ["RaceManager.m_finishLine"] = "taken from the track's configuration at the race's load",
        ["RaceManager.spawnPoint"] = "taken from the track at the race's load",
        ["RaceManager.spawnPoint2"] = "taken from the track at the race's load",
        ["static CameraHolder.playerCarTransform"] = "the chase camera's target, set when the player car spawns",
    };

    /// <summary>Empty in a race only.</summary>
    private static readonly Dictionary<string, string> InARace = new()
    {
        ["PointsCounter.RivalCarBodyTransform"] = "no rival in the first level of every track",
    };

    public static TheoryData<string> Stops()
    {
        var data = new TheoryData<string> { "menu" };
        foreach (var layout in TrackScenes.Layouts) data.Add("race " + layout.Scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public void Every_reference_a_component_needs_resolves_except_the_listed_gaps(string stop)
    {
        var folder = ShellGame.FolderWithProfile();
        try
        {
            using var g = new ShellGame(folder);
            g.RunUntil(7);
            Assert.True(g.IsOpen(Game.Shell.Menu.MAIN_MENU), "the start-up did not reach the main menu");
            if (stop != "menu") StartRace(g, int.Parse(stop["race ".Length..], System.Globalization.CultureInfo.InvariantCulture));

            var empty = EmptyReferences(g.World);
            var expected = Always.Keys.Concat(stop == "menu" ? AtTheMenu.Keys : InARace.Keys).ToHashSet();
            var opened = empty.Keys.Where(k => !expected.Contains(k)).Select(k => $"{k} (on {empty[k]})").ToList();
            var closed = expected.Where(k => !empty.ContainsKey(k)).ToList();
            Assert.True(opened.Count == 0 && closed.Count == 0,
                $"At the {stop}: empty and not listed as a gap: [{string.Join(", ", opened)}]; " +
                $"listed as a gap but filled (take it off the list): [{string.Join(", ", closed)}]");
        }
        finally
        {
            ShellGame.DeleteFolder(folder);
        }
    }

    /// <summary>Starts the first level on a track as the levels list does and runs until its player car drives.</summary>
    private static void StartRace(ShellGame g, int scene)
    {
        var level = SaveLoadManager.Instance!.levelsList.First(l => l!.sceneId == scene)!;
        RaceManager.Instance!.StartLevel(level);
        double until = g.World.Time.UnscaledTime + 10;
        while (g.World.Time.UnscaledTime < until && (g.World.SceneIndex != scene || g.World.FindComponent<Car>() == null))
            g.World.Frame(ShellGame.Frame);
        Assert.Equal(scene, g.World.SceneIndex);
        Assert.NotNull(g.World.FindComponent<Car>());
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
