/*
 * Puts ghost, practice and settings files on disk and reads them through the game's own readers,
 * to check which are taken and which are refused with a logged reason. Sound gives a good text for
 * each file, a theory row edits one thing in it, and WriteAndRead writes the result and tells
 * whether it was used. The rest checks a practice start that fails, what a ghost file contains,
 * and how a track's limits are worked out. All tests go through the one fixture field and its data
 * folder.
 */
using System.Numerics;
using System.Text.Json;
using Countersteer.Game.Ghost;
using Countersteer.Game.Practice;
using Countersteer.Game.Profile;
using Countersteer.Game.Race;
using Countersteer.Game.Settings;
using Countersteer.Platform.Input;
using Countersteer.TestSupport;

namespace Countersteer.Game.Tests;

/// <summary>The files beside the profile, broken one way each, through the readers the game uses.</summary>
public sealed class SideFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so
    /// every row gets its own fixture and log.
    /// </summary>
    private readonly ShellFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// ReadGhost is given no file name, so this must be the name it works out for level 0, the
    /// level of Ghost().
    /// </summary>
    private const string GhostFile = "ghost-level-0.json";

    /// <summary>A finished drift of level 0 in a minute, and what its track allows.</summary>
    private static RunRecord Ghost() => new()
    {
        Level = 0, Scene = 3, Config = 1, Mode = PreCombatMode.Drift, Finished = true, Time = 60f, Score = 900,
        Checkpoints = { 20f, 60f },
        Samples = { new RunSample { T = 0 }, new RunSample { T = 30, X = 900, Points = 400 }, new RunSample { T = 60, X = 1800, Points = 900 } },
    };

    /// <summary>
    /// The good ghost's 60 s lies well above the 12 s. With four balloons the most points in 60 s
    /// come to 66200, far above its 900.
    /// </summary>
    private static readonly RunLimits Limits = new(FastestTime: 12f, Balloons: 4);

    /// <summary>
    /// Each text must pass its reader unedited. The practice track is 3 because WriteAndRead asks
    /// for scene 3, and the settings bind throttle to a key that differs from the standard one,
    /// since that difference is how WriteAndRead sees that they were taken.
    /// </summary>
    private static string Sound(string file) => file switch
    {
        GhostFile => JsonSerializer.Serialize(Ghost(), SideFiles.Options),
        PracticeSession.FileName => "{\"version\":1,\"tracks\":{\"3\":{\"points\":10,\"angle\":40,\"length\":30}}}",
        _ => "{\"version\":1,\"musicVolume\":0.5,\"keys\":{\"throttle\":\"up\"}}",
    };

    /// <summary>Writes the file and reads it as the game does; true when what it holds was taken.</summary>
    private bool WriteAndRead(string file, string text)
    {
        // The folder may not exist yet, and WriteAllText does not create it.
        Directory.CreateDirectory(_f.World.Data.Path);
        File.WriteAllText(Path.Combine(_f.World.Data.Path, file), text);
        switch (file)
        {
            // The second argument is the run asked for: a file holding level 5 or Config 2 is
            // refused against it.
            case GhostFile: return GhostRace.ReadGhost(_f.World, Ghost(), Limits) != null;
            case PracticeSession.FileName: return PracticeSession.BestOf(_f.World, 3) != null;
            default:
                // The file must be on disk before the component is added, because adding it is
                // what gets the file read.
                _f.Add<PlayerSettings>("PlayerSettings");
                var bindings = _f.World.Input.Bindings;
                // There is no result to return here, so the bindings are compared with the
                // standard ones, in order. A file that changes neither keys nor pad would count as
                // not taken.
                bool standard = bindings.Keys.SequenceEqual(InputBindings.DefaultKeys) && bindings.Pad.SequenceEqual(InputBindings.DefaultPad);
                return !standard;
        }
    }

    /// <summary>
    /// Each row names a file and an edit to its sound text, where c is the whole document. Setting
    /// version to the 1 it already holds changes nothing, so those rows test the plain file.
    /// </summary>
    public static TheoryData<string, string> SoundFiles() => new()
    {
        { GhostFile, "c['version'] = 1" },
        // Files written before the samples lost their worked-out members still read.
        { GhostFile, "c['samples'][1]['position'] = {'x':900,'y':0,'z':0}" },
        { GhostFile, "c['samples'][1]['rotation'] = {'x':0,'y':0,'z':0,'w':1,'isIdentity':true}" },
        { PracticeSession.FileName, "c['version'] = 1" },
        { PlayerSettings.FileName, "c['version'] = 1" },
        // Members the game does not know yet are passed over.
        { PlayerSettings.FileName, "c['windowMode'] = 'borderless'" },
    };

    [Theory]
    [MemberData(nameof(SoundFiles))]
    public void A_sound_side_file_is_taken_without_a_word(string file, string edit)
    {
        Assert.True(WriteAndRead(file, JsonEdit.Apply(Sound(file), edit)));
        Assert.DoesNotContain(_f.World.Log.Lines, l => l.Contains("ignored", StringComparison.Ordinal));
    }

    /// <summary>
    /// The third value is a part of the expected log line. Each edit has to get past the other
    /// checks to reach its own: a time of 40 s is above the 12 s limit, so it fails only against
    /// the last sample at 60 s. In the points row, 66200 is 60 s at 1100 a second plus 50 for each
    /// of 4 balloons.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        { GhostFile, "c['samples'] = null", "it is not valid" },
        { GhostFile, "c['checkpoints'] = null", "it is not valid" },
        { GhostFile, "c['time'] = 'soon'", "it is not valid: a value is of the wrong kind (at $.time)" },
        { GhostFile, "c['samples'][1] = null", "its sample 1 is null" },
        { GhostFile, "c['samples'] = []", "it has no samples" },
        { GhostFile, "c['time'] = 0.001", "its time 0.001 s is quicker than the level's route can be driven (12.0 s)" },
        { GhostFile, "c['time'] = 40", "its time 40 s is earlier than its last sample (60 s)" },
        { GhostFile, "c['score'] = 2000000000", "its 2000000000 points are more than the scoring pays in 60 s (at most 66200)" },
        { GhostFile, "c['level'] = 5", "it holds a run of level 5, not of level 0" },
        { GhostFile, "c['config'] = 2", "it was driven on scene 3 Config_2" },
        { PracticeSession.FileName, "c['tracks'] = null", "it is not valid" },
        { PracticeSession.FileName, "c['tracks']['3'] = null", "track 3 has null for its best drift" },
        { PracticeSession.FileName, "c['tracks']['3']['length'] = -5", "track 3's best drift is not a drift" },
        { PlayerSettings.FileName, "c['keys']['throttle'] = 'bogus'", "'throttle' is bound to 'bogus', which is not a key or button the game knows" },
        { PlayerSettings.FileName, "c['keys'] = {'handbrake':'space-bar'}", "'handbrake' is bound to 'space-bar', which is not a key or button" },
        { PlayerSettings.FileName, "c['pad'] = {'brake':'pad-z'}", "'brake' is bound to 'pad-z', which is not a key or button" },
        { PlayerSettings.FileName, "c['keys']['throttle'] = null", "'throttle' is bound to '', which is not a key that can be bound" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_side_file_is_ignored_with_its_one_line_and_the_standard_values_stay(string file, string edit, string why)
    {
        Assert.False(WriteAndRead(file, JsonEdit.Apply(Sound(file), edit)));
        // Single demands exactly one such line, so a reader that reports the same file twice fails
        // too.
        var line = Assert.Single(_f.World.Log.Lines, l => l.Contains("ignored", StringComparison.Ordinal));
        // For the settings file, the line names the controls as the part ignored.
        Assert.StartsWith(file + (file == PlayerSettings.FileName ? " controls: ignored, " : ": ignored, "), line);
        Assert.Contains(why, line);
    }

    [Fact]
    public void A_practice_that_cannot_start_is_not_left_on_for_the_next_race()
    {
        var session = _f.Add<PracticeSession>(nameof(PracticeSession));
        _f.Add<RaceManager>(nameof(RaceManager));
        Directory.CreateDirectory(_f.World.Data.Path);
        File.WriteAllText(Path.Combine(_f.World.Data.Path, PracticeSession.FileName), "{\"tracks\":null}");
        // A level whose scene is not there: the start fails part-way.
        Assert.Throws<ArgumentOutOfRangeException>(() => session.StartPractice(new Level { raceId = 0, sceneId = 99, configId = 1 }));
        // Active belongs to the type and not to this session, so a value left on by the failed
        // start would reach the next race.
        Assert.False(PracticeSession.Active);
        Assert.Equal(-1, session.scene);
        Assert.Single(_f.World.Log.Lines, l => l.StartsWith(PracticeSession.FileName + ": ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_ghost_is_written_with_only_what_is_read_back()
    {
        Assert.True(SideFiles.Write(_f.World, GhostFile, Ghost()));
        var text = File.ReadAllText(Path.Combine(_f.World.Data.Path, GhostFile));
        // Position and rotation are worked out from a sample's other members, so storing them
        // would only repeat data. Case is ignored so that neither spelling slips through.
        Assert.DoesNotContain("position", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("rotation", text, StringComparison.OrdinalIgnoreCase);
        var back = GhostRace.ReadGhost(_f.World, Ghost(), Limits)!;
        // Comparing the worked-out members shows that the stored ones are enough to rebuild them.
        Assert.Equal(Ghost().Samples.Select(s => (s.T, s.Position, s.Rotation)), back.Samples.Select(s => (s.T, s.Position, s.Rotation)));
    }

    [Fact]
    public void A_tracks_limits_are_its_route_at_the_fastest_speed_and_its_balloons()
    {
        var w = _f.World;
        w.Build(() =>
        {
            // Out of order on purpose: the route runs by checkpoint number.
            foreach (var (n, z) in new[] { (1, 900f), (0, 300f) })
            {
                var c = w.CreateObject("Checkpoint" + n).AddComponent<Checkpoint>();
                c.checkpointNumber = n;
                c.Transform.Position = new Vector3(0, 0, z);
            }
            // Balloons are counted by their tag; the names play no part.
            for (int i = 0; i < 3; i++) w.CreateObject("Balloon" + i).Tag = PointsCounter.TargetSphereTag;
        });
        var limits = RunLimits.Of(w, Vector3.Zero);
        // From the origin by number the route is 300 + 600 = 900 units. Taken in the order of
        // creation it would be 900 + 600 = 1500, and the time would be too long.
        Assert.Equal(900f / RunLimits.FastestSpeed, limits.FastestTime, 4);
        Assert.Equal(3, limits.Balloons);
        // The points for time are cut to a whole number before the balloons' 3 × 50 = 150 is
        // added.
        Assert.Equal((int)(10 * PointsCounter.MostPointsPerSecond) + 150, limits.MostPoints(10f));
    }
}
