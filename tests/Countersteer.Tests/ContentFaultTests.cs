/*
 * Feeds the program content with one fault in it and checks the refusal. Each table row holds a
 * file name, an edit and the start of the expected message; three theories pass their rows to
 * RefusedEveryWay, which edits the built-in text, lays it over the built-in content and starts the
 * program four ways. Two further tests cover a file that is absent and the content as it stands.
 * The rows name entries by position and by name, so reordering or renaming built-in entries means
 * changing them here too.
 */
using Countersteer.Content;
using Countersteer.TestSupport;

namespace Countersteer.Tests;

/// <summary>
/// Broken content through the program's own entry: each case breaks one file of a copy of the built-in content and
/// must give its one line on stderr and exit 2, before the data folder, the window or a race is touched, whether the
/// program is started with a window or headless, at the menu or straight into a race.
/// </summary>
public class ContentFaultTests
{
    /// <summary>
    /// Faults visible within one file. In an edit, c is the root of the file's JSON, while "text "
    /// is followed by the file's whole new content. A message names the entry in brackets when it
    /// could be read; a null entry, or one that does not fit the form, is known by position alone.
    /// The rewardMoney row adds 2147483000 to the money before it, and the expected sum starting
    /// 2147485 lies past int.MaxValue (2147483647), so the check must add in a wider type than int.
    /// </summary>
    public static TheoryData<string, string, string> BrokenCatalogue() => new()
    {
        { "cars.json", "c[4] = null", "cars.json: entry 4: the entry is null" },
        { "cars.json", "text [{\"carId\": 0,", "cars.json: entry 0: does not fit the catalogue's form" },
        { "cars.json", "c[2]['power'] = 0", "cars.json: entry 2 (Marlin GT): power is 0; it must be above 0" },
        { "cars.json", "c[0]['mass'] = -1", "cars.json: entry 0 (Kestrel Hatch): mass is -1; it must be above 0" },
        { "cars.json", "c[5]['brakingPower'] = 0", "cars.json: entry 5 (Nightjar R): brakingPower is 0; it must be above 0" },
        { "cars.json", "c[1]['grip'] = -150", "cars.json: entry 1 (Vireo Coupe): grip is -150; it must be above 0" },
        { "cars.json", "c[1]['carName'] = null", "cars.json: entry 1: does not fit the catalogue's form" },
        { "levels.json", "c[7] = null", "levels.json: entry 7: the entry is null" },
        { "chapters.json", "c[2]['sprite'] = 'chapter.0'", "chapters.json: entry 2 (Canyon Debut): sprite \"chapter.0\" names no picture" },
        { "chapters.json", "c[2]['sprite'] = 'map.region'", "chapters.json: entry 2 (Canyon Debut): sprite \"map.region\" names no picture" },
        { "levels.json", "c[3]['rewardMoney'] = [2147483000, 10, 5]", "levels.json: entry 3 (Marlo 'Hook' Vance): the start money and the gold money of levels 0 to 3 come to 2147485" },
        { "levels.json", "c[5]['rewardXP'] = [2147483647, 10, 5]", "levels.json: entry 5 (Crane Gap): the start XP and the gold XP of levels 0 to 5 come to" },
        { "leaderboard.json", "c['entries'][3] = null", "leaderboard.json: entry 3: the entry is null" },
        { "paints.json", "text ", "paints.json: does not fit the catalogue's form" },
        { "news.json", "c[2] = ''", "news.json: entry 2: the news text is empty" },
        { "news.json", "c[0] = null", "news.json: entry 0: the news text is empty or null" },
        { "news.json", "text {\"news\": []}", "news.json: does not fit a list of news texts" },
        { "news.json", "text []", "news.json: there are no news texts" },
    };

    /// <summary>
    /// Faults in a track layout or the practice ground. The message names the value that breaks a
    /// rule, which need not be the one edited: a ground extent of 100 is allowed in itself but
    /// leaves centre point 0 off the ground, whereas 1e6 is refused as an extent because it exceeds
    /// 2000. In the c0 row, point 1 becomes a copy of point 0, and the fault is reported at entry
    /// 0, which then lies on its successor. Numbers appear as the program formats them, so 1e30 is
    /// expected as 1E+30.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTracks() => new()
    {
        { "Tracks/harbour.json", "text {\"name\": \"Lantern Harbour\",", "Tracks/harbour.json: does not fit a track layout's form" },
        { "Tracks/harbour.json", "c['colour'] = '#ffffff'", "Tracks/harbour.json: does not fit a track layout's form" },
        { "Tracks/harbour.json", "c['ground'] = null", "Tracks/harbour.json: does not fit a track layout's form" },
        { "Tracks/harbour.json", "c['centre'] = []", "Tracks/harbour.json: centre has 0 control points; a closed centre line needs at least 3" },
        { "Tracks/canyon.json", "c['centre'][3] = null", "Tracks/canyon.json: centre entry 3: a control point is [x, z] or [x, z, y]" },
        { "Tracks/canyon.json", "c['centre'][4] = [1]", "Tracks/canyon.json: centre entry 4: a control point is" },
        { "Tracks/canyon.json", "c['centre'][4] = [1500, 0]", "Tracks/canyon.json: centre entry 4: the control point lies off the ground" },
        { "Tracks/pass.json", "c['centre'][1] = c0", "Tracks/pass.json: centre entry 0: the control point lies on the next one" },
        { "Tracks/harbour.json", "c['spacing'] = 0", "Tracks/harbour.json: spacing is 0; it must be from 0.5 to 20" },
        { "Tracks/harbour.json", "c['width'] = -13", "Tracks/harbour.json: width is -13; it must be above 0" },
        { "Tracks/harbour.json", "c['runoff'] = 1e30", "Tracks/harbour.json: runoff is 1E+30; it must be from 0 to 100" },
        { "Tracks/harbour.json", "c['surface'] = 'ice'", "Tracks/harbour.json: surface \"ice\" is not one of concrete, sand, grass" },
        { "Tracks/harbour.json", "c['scene'] = 2", "Tracks/harbour.json: scene 2 is not a track's scene number" },
        { "Tracks/pass.json", "c['scene'] = 3", "Tracks/pass.json: scene 3 is taken by Tracks/harbour.json" },
        { "Tracks/harbour.json", "c['configs'] = []", "Tracks/harbour.json: configs is empty; a track needs at least one configuration" },
        { "Tracks/harbour.json", "c['configs'][0]['checkpoints'] = 0", "Tracks/harbour.json: configs entry 0 (Quay Loop): checkpoints is 0; a configuration needs at least one" },
        { "Tracks/harbour.json", "c['configs'][2]['id'] = 2", "Tracks/harbour.json: configs entry 2 (Crane Line): id 2 is taken by an earlier configuration" },
        { "Tracks/harbour.json", "c['configs'][1] = null", "Tracks/harbour.json: configs entry 1: the entry is null" },
        { "Tracks/harbour.json", "c['configs'][0]['laps'] = 0", "Tracks/harbour.json: configs entry 0 (Quay Loop): laps is 0; it must be above 0" },
        { "Tracks/canyon.json", "c['props'][0]['kind'] = 'castle'", "Tracks/canyon.json: props entry 0 (castle): kind \"castle\" is not one of" },
        { "Tracks/pass.json", "c['props'][0]['count'] = 100000000", "Tracks/pass.json: props entry 0 (scatter): count is 100000000; it must be from 0 to 1000" },
        { "Tracks/pass.json", "c['ground']['extent'] = 100", "Tracks/pass.json: centre entry 0: the control point lies off the ground, which reaches 100 m" },
        { "Tracks/pass.json", "c['ground']['extent'] = 1e6", "Tracks/pass.json: ground: extent is 1000000; it must be above 0 and at most 2000" },
        { "Tracks/harbour.json", "c['environment']['fogEnd'] = 10", "Tracks/harbour.json: environment: fogEnd is 10; it must be above 140" },
        { "Tracks/harbour.json", "c['barriers']['sections'][0]['side'] = 'top'", "Tracks/harbour.json: barriers sections entry 0: side \"top\" is not one of" },
        { "Tracks/harbour.json", "c['ground']['kind'] = 'lava'", "Tracks/harbour.json: ground: kind \"lava\" is not one of flat, quay, terrain" },
        { "tutorial.json", "c['scene'] = 4", "tutorial.json: scene 4 is not the practice ground's" },
        { "tutorial.json", "c['width'] = 0", "tutorial.json: width is 0; it must be above 0" },
    };

    /// <summary>
    /// Faults that show only when files are compared or values are added up. The file blamed is the
    /// one holding the reference, not always the one edited: giving harbour's first configuration
    /// id 9 makes levels.json wrong, since its entry 0 still asks for configuration 1. The last
    /// rows check a car together with its parts: itemGrip 200 brings the Kestrel Hatch to 350, over
    /// the limit of 300, and tuneKoeff 1.4 brings the Halcyon Ultra to 1370 power, over 1100.
    /// </summary>
    public static TheoryData<string, string, string> BrokenReferences() => new()
    {
        { "levels.json", "c[0]['sceneId'] = 99", "levels.json: entry 0 (Quay Sprint): sceneId 99 is not the scene of any track (3, 4, 5)" },
        { "levels.json", "c[0]['sceneId'] = 2", "levels.json: entry 0 (Quay Sprint): sceneId 2 is not the scene of any track" },
        { "levels.json", "c[0]['configId'] = 7", "levels.json: entry 0 (Quay Sprint): configId 7 is not a configuration of scene 3, Lantern Harbour (1, 2, 3, 4, 5, 6)" },
        { "Tracks/harbour.json", "c['configs'][0]['id'] = 9", "levels.json: entry 0 (Quay Sprint): configId 1 is not a configuration of scene 3" },
        { "Tracks/harbour.json", "c['scene'] = 6", "levels.json: entry 0 (Quay Sprint): sceneId 3 is not the scene of any track (4, 5, 6)" },
        { "levels.json", "c[0]['rivalCar'] = 'Ghost'", "levels.json: entry 0 (Quay Sprint): rivalCar \"Ghost\" is not a rival template" },
        { "cars.json", "c[0]['carPrefab'] = 'Car_Tank'", "cars.json: entry 0 (Kestrel Hatch): carPrefab \"Car_Tank\" is not a car template" },
        { "cars.json", "c[3]['skinId'] = 42", "cars.json: entry 3 (Sable Roadster): skinId 42 is not the matId of any paint in paints.json" },
        { "store.json", "c[3]['carId'] = 12", "store.json: entry 3 (Oni Kaze Pack): carId 12 is not a car position (0 to 9)" },
        { "store.json", "c[3]['carId'] = 9", "store.json: entry 3 (Oni Kaze Pack): carId 9 names Halcyon Prototype, a locked car" },
        { "cars.json", "c[2]['engineId'] = 7", "cars.json: entry 2 (Marlin GT): engineId 7 is not the itemId of any of the engines in parts.json" },
        { "cars.json", "c[1]['rimsId'] = 6", "cars.json: entry 1 (Vireo Coupe): rimsId 6 is not the itemId of any of the rims in parts.json" },
        { "cars.json", "c[0]['carPrefab2d'] = 'Car2D_Tank'", "cars.json: entry 0 (Kestrel Hatch): carPrefab2d \"Car2D_Tank\" is not a car picture template" },
        { "paints.json", "c[9]['matId'] = 30", "parts.json: skins entry 9 (Copper): itemId 9 is not the matId of any paint in paints.json" },
        { "parts.json", "c['engines'][1]['itemPower'] = -2000", "cars.json: entry 0 (Kestrel Hatch): power comes to -200 with Street tune installed" },
        { "cars.json", "c[7]['tuneKoeff'] = 1.4", "cars.json: entry 7 (Halcyon Ultra): power comes to 1370 with Race build installed at tuneKoeff 1.4; above 1100 a car outruns every track" },
        { "parts.json", "c['suspensions'][4]['itemGrip'] = 200", "cars.json: entry 0 (Kestrel Hatch): grip comes to 350 with Competition kit installed; above 300 a car grips too hard to drift" },
    };

    /// <summary>
    /// Each row is a test case of its own, and RefusedEveryWay stops at the first start that does
    /// not refuse it as expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenCatalogue))]
    public void A_broken_catalogue_or_news_file_is_one_line_and_exit_2(string file, string edit, string message) =>
        RefusedEveryWay(file, edit, message);

    /// <summary>
    /// The tutorial.json rows belong here because the practice ground is held to layout rules too,
    /// such as a width above 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTracks))]
    public void A_broken_track_layout_is_one_line_and_exit_2(string file, string edit, string message) =>
        RefusedEveryWay(file, edit, message);

    /// <summary>
    /// The expected lists of valid ids are part of the message, so adding a scene, configuration or
    /// car to the built-in content can change these rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenReferences))]
    public void A_reference_that_does_not_resolve_is_one_line_and_exit_2(string file, string edit, string message) =>
        RefusedEveryWay(file, edit, message);

    [Fact]
    public void A_missing_content_file_is_one_line_and_exit_2()
    {
        // A null text takes the file out of the content, which is a different fault from a file
        // that is present but empty.
        var content = ContentFiles.BuiltIn.With(new Dictionary<string, string?> { ["chapters.json"] = null });
        var (code, stdout, stderr) = Run(content, "--headless", "--quit-after", "1");
        Assert.Equal(2, code);
        // The whole line is compared here, full stop included, where the table rows give only its
        // beginning.
        Assert.Equal("countersteer: chapters.json: the file is missing from the content.", stderr.TrimEnd('\n'));
        Assert.Equal("", stdout);
    }

    /// <summary>
    /// The counterpart of the broken cases: if the untouched content had a fault of its own, their
    /// messages could be about that instead of the edit.
    /// </summary>
    [Fact]
    public void The_built_in_content_passes_the_check()
    {
        var content = ContentCheck.Check(ContentFiles.BuiltIn);
        Assert.Equal(ContentFiles.BuiltIn.TrackFiles.Count, content.Tracks.Count);
        Assert.NotEmpty(content.News);
        // Scene and configuration must match in the same track. Configuration ids are looked up
        // per scene, so finding the id in some other track would prove nothing.
        Assert.All(content.Catalogue.Levels, l => Assert.Contains(content.Tracks, t => t.Scene == l.SceneId && t.Configs.Any(c => c.Id == l.ConfigId)));
    }

    // "c0" in an edit stands for a copy of the file's first centre point.
    private static void RefusedEveryWay(string file, string edit, string message)
    {
        // The edit is applied to the built-in text, so all of the file except the edited part
        // stays valid and the expected message can only come from the edit.
        var text = ContentFiles.BuiltIn.Read(file);
        if (edit.EndsWith("= c0", StringComparison.Ordinal))
        {
            // The parser rejects comments in JSON unless told to skip them. The point is written
            // back as JSON text so that it can stand as a literal in the edit.
            var first = System.Text.Json.Nodes.JsonNode.Parse(text, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!["centre"]![0]!.ToJsonString();
            // Cuts off the two characters "c0" and puts the point there: with a first point [1,2],
            // "c['centre'][1] = c0" becomes "c['centre'][1] = [1,2]".
            edit = edit[..^2] + first;
        }
        var content = ContentFiles.BuiltIn.With(new Dictionary<string, string?> { [file] = JsonEdit.Apply(text, edit) });
        // Headless at the menu, headless into race 3, then the same two with a window. The
        // windowed starts must give the content's message even on a machine without a display, so
        // the check has to come before the window is opened.
        foreach (var way in new[] { new[] { "--headless" }, new[] { "--headless", "--race", "3" }, Array.Empty<string>(), new[] { "--race", "3" } })
        {
            // A new name for each start, so a folder made by an earlier one cannot be mistaken for
            // this one's.
            var data = CommandLineTests.TempDir();
            // If broken content were accepted, --quit-after would end the run after a second and
            // the exit code would show the mistake.
            var (code, stdout, stderr) = Run(content, [.. way, "--quit-after", "1", "--data-dir", data]);
            // Names the start in failure messages, for example "with the window --race 3", since
            // all four run within one test case.
            var how = (way.Contains("--headless") ? "" : "with the window ") + string.Join(' ', way);
            Assert.True(code == 2, $"{how}: exit {code}, stderr {stderr}");
            // Only the start is compared, because many rows stop before the end of the message,
            // some in the middle of a number.
            Assert.StartsWith("countersteer: " + message, stderr);
            Assert.Single(stderr.TrimEnd('\n').Split('\n'));
            Assert.Equal("", stdout);
            // This holds only because TempDir leaves the folder uncreated.
            Assert.False(Directory.Exists(data), $"{how}: the data folder was made before the content was checked");
        }
    }

    /// <summary>
    /// Differs from the Run in CommandLineTests by handing the program its content, in place of
    /// what it would use by default.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(ContentFiles content, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr, content);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
