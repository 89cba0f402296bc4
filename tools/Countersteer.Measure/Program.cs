using System.Globalization;
using Countersteer.Content.Catalogue;
using Countersteer.Game.Race;
using Countersteer.Measure;

// Drives every level of the catalogue (or the ones named) headless with our references and a crude driver, and prints
// per level: the fast reference's time (the racing line on the grip), the drift reference's points (drifting through
// the zones, close behind the rival in a tandem), the rival's time in a race, the crude driver's result (throttle
// flat, steering tapped, scraping the walls), the catalogue's targets and the grade each drive earns against them,
// and the targets the references would set (see Targets).
//   dotnet run -c Release --project tools/Countersteer.Measure -- [--pace F] [--surfaces] [level ...]
// --surfaces prints instead, per configuration, the fast reference on the asphalt against the same driver cutting
// over the run-off and the crude driver riding the walls.
var culture = CultureInfo.InvariantCulture;
float pace = 1f;
bool surfaces = false, fastOnly = false;
string? write = null, keysTo = null;
var found = new Dictionary<int, Targets>();
var levels = new List<int>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--pace" && i + 1 < args.Length) pace = float.Parse(args[++i], culture);
    else if (args[i] == "--surfaces") surfaces = true;
    else if (args[i] == "--fastonly") fastOnly = true;
    else if (args[i] == "--keys" && i + 1 < args.Length) keysTo = args[++i];
    else if (args[i] == "--write" && i + 1 < args.Length) write = args[++i];
    else levels.Add(int.Parse(args[i], culture));
}
var catalogue = CatalogueLoader.LoadEmbedded();
if (levels.Count == 0) levels.AddRange(Enumerable.Range(0, catalogue.Levels.Count));
int lastChapter = catalogue.Levels.Max(l => l.ChapterId);
// The other rooms from the asphalt's edge the fast reference's line is tried with in a time race.
float[] edgeRooms = [1.6f, 1.8f];

string F(float v, string f = "F2") => float.IsFinite(v) ? v.ToString(f, culture) : "-";

// --keys PREFIX: what the fast reference, the crude driver and the two held-key drifters (throttle flat, and with
// brakes before the bends) held on the first level named, as scripts for the game's --script (PREFIX.fast.txt,
// PREFIX.crude.txt, PREFIX.held.txt, PREFIX.heldbraked.txt). Played headless (the fast one with the steering help off,
// "steeringAssist": "off" in settings.json; the others with it on, as they drove) they drive the same race to the
// hundredth; in a window the frames come unevenly and the drive parts from the measured one within seconds, as a
// player's would.
if (keysTo != null)
{
    foreach (var (name, driver) in new[] { ("fast", Driver.Fast), ("crude", Driver.Crude), ("held", Driver.Held), ("heldbraked", Driver.HeldBraked) })
    {
        var keys = new List<string>();
        var r = Drive.Run(levels[0], driver, pace, keys: keys);
        // Quit a while after the last key is let go: the results show by then.
        double last = keys.Count > 0 ? keys.Max(k => double.Parse(k.Split(' ')[0], culture) + double.Parse(k.Split(' ')[3], culture)) : 0;
        File.WriteAllLines($"{keysTo}.{name}.txt", keys.Append(string.Create(culture, $"{last + 6:0.0} quit")));
        Console.WriteLine($"{name}: {F(r.Time)} s, {r.Metal}, {keys.Count} key presses");
    }
    return;
}

if (fastOnly)
{
    float sum = 0f;
    foreach (int level in levels)
    {
        var r = Drive.Run(level, Driver.Fast, pace);
        sum += r.Time;
        Console.WriteLine(string.Join('\t', level, catalogue.Levels[level].SceneId, catalogue.Levels[level].ConfigId, F(r.Time), F(r.OffShare), F(r.WallShare), r.Points, r.Tandem));
    }
    Console.WriteLine("sum\t" + F(sum));
    return;
}

if (surfaces)
{
    Console.WriteLine("scene\tconfig\tasphalt\toffShare\tcut\tcutOff\tcutLoss%\twall\twallShare\twallLoss%\twallReached\tcrude\tcrudeWall\tcrudeOff\tcrudeLoss%");
    var seen = new HashSet<(int, int)>();
    foreach (int level in levels)
    {
        var l = catalogue.Levels[level];
        if (RaceModes.Of(l.PreCombatMode).Grading != GradingRule.Time || !seen.Add((l.SceneId, l.ConfigId))) continue;
        var fast = Drive.Run(level, Driver.Fast, pace);
        var cut = Drive.Run(level, Driver.Cut, pace);
        var wall = Drive.Run(level, Driver.Wall, pace);
        var crude = Drive.Run(level, Driver.Crude, pace);
        Console.WriteLine(string.Join('\t', l.SceneId, l.ConfigId, F(fast.Time), F(fast.OffShare), F(cut.Time), F(cut.OffShare),
            F((cut.Time / fast.Time - 1f) * 100f, "F1"), F(wall.Time), F(wall.WallShare), F((wall.Time / fast.Time - 1f) * 100f, "F1"), F(wall.Reached), F(crude.Time), F(crude.WallShare), F(crude.OffShare), F((crude.Time / fast.Time - 1f) * 100f, "F1")));
    }
    return;
}

Console.WriteLine("level\tchapter\tmode\tscene\tconfig\tfast\tdrift\trival\tcrude\tcrudeMetal\tfastMetal\tdriftMetal\tlevelTime\tmaxPoints\trivalFactor\tnewTime\tnewPoints\tnewFactor\tsolo\twonBy%");
foreach (int level in levels)
{
    var l = catalogue.Levels[level];
    var mode = l.PreCombatMode;
    Result? fast = null, drift = null;
    var rules = RaceModes.Of(mode);
    bool race = rules.Grading == GradingRule.Race;
    if (rules.Goal == DriverGoal.Finish) fast = Drive.Run(level, Driver.Fast, pace);
    // Against the clock the reference is the best of our driver's lines: its own and two that keep further off the
    // edges (a slide is chaotic, and one line of the three gets round a few per cent quicker than the others).
    if (rules.Grading == GradingRule.Time)
        foreach (float room in edgeRooms)
        {
            var other = Drive.Run(level, Driver.Fast, pace, edgeRoom: room);
            if (other.Time < fast!.Time) fast = other;
        }
    else drift = Drive.Run(level, Driver.Fast, pace);
    var crude = Drive.Run(level, Driver.Crude, pace);
    var run = new ReferenceRun(fast?.Time ?? float.NaN, fast?.RivalTime ?? float.NaN, drift?.Points ?? 0, drift?.Tandem ?? 0);
    float solo = float.NaN, won = float.NaN;
    if (race)
    {
        // The rival is set against the reference's own time; with the rival on the track the reference may lose time
        // to it, so the factor comes down by a per cent at a time until the reference wins.
        solo = Drive.Run(level, Driver.Fast, pace, solo: true).Time;
        run = run with { FastTime = solo };
    }
    var target = LevelTargets.For(mode, l.ChapterId, l.IsBossRace, lastChapter, run, l.RivalSpeedMultiplier);
    if (race)
    {
        for (int tries = 0; tries < 10; tries++)
        {
            var check = Drive.Run(level, Driver.Fast, pace, rivalFactor: target.RivalFactor);
            won = check.RivalTime / check.Time - 1f;
            if (!check.RivalFirst && won > 0.002f) { fast = check; break; }
            target = target with { RivalFactor = MathF.Floor(target.RivalFactor * 0.99f * 1000f) / 1000f };
        }
    }
    string Score(Result? r) => r == null ? "-" : rules.Grading switch
    {
        GradingRule.Drift => r.Points.ToString(culture),
        GradingRule.Tandem => r.Tandem.ToString(culture),
        _ => F(r.Time),
    };
    found[level] = target;
    Console.WriteLine(string.Join('\t', level, l.ChapterId, mode, l.SceneId, l.ConfigId, Score(fast), Score(drift),
        F(fast?.RivalTime ?? float.NaN), Score(crude), crude.Metal, fast?.Metal ?? "-", drift?.Metal ?? "-",
        F(l.LevelTime, "F1"), l.MaxPoints, F(l.RivalSpeedMultiplier, "F3"),
        F(target.LevelTime, "F1"), target.MaxPoints, F(target.RivalFactor, "F3"), F(solo), F(won * 100f, "F1")));
}

// --write FILE: the targets into the levels catalogue, each level's line edited in place (par times in Time, points in
// Drift and Tandem, the rival's factor in Race).
if (write != null)
{
    var lines = File.ReadAllLines(write);
    for (int i = 0; i < lines.Length; i++)
    {
        var m = System.Text.RegularExpressions.Regex.Match(lines[i], "\"raceId\": (\\d+),");
        if (!m.Success || !found.TryGetValue(int.Parse(m.Groups[1].Value, culture), out var t)) continue;
        var grading = RaceModes.Of(catalogue.Levels[int.Parse(m.Groups[1].Value, culture)].PreCombatMode).Grading;
        string Set(string line, string key, string value) =>
            System.Text.RegularExpressions.Regex.Replace(line, "\"" + key + "\": [0-9.]+", "\"" + key + "\": " + value);
        if (grading == GradingRule.Time) lines[i] = Set(lines[i], "levelTime", t.LevelTime.ToString("0.0", culture));
        else if (grading is GradingRule.Drift or GradingRule.Tandem) lines[i] = Set(lines[i], "maxPoints", t.MaxPoints.ToString(culture));
        else lines[i] = Set(lines[i], "rivalSpeedMultiplier", t.RivalFactor.ToString("0.000", culture));
    }
    File.WriteAllLines(write, lines);
}
