using System.Globalization;
using Countersteer.Content;
using Countersteer.Content.Catalogue;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;

// Drives every level of the catalogue (or the ones named) with our own driver, headless, and prints what it did:
// the race time, the drift and tandem points, who finished first and the grade against the catalogue's targets, and
// the targets the level would need for that drive to earn silver.
//   dotnet run -c Release --project tools/Countersteer.Measure -- [--pace F] [level ...]
var culture = CultureInfo.InvariantCulture;
float pace = 1f;
var levels = new List<int>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--pace" && i + 1 < args.Length) pace = float.Parse(args[++i], culture);
    else levels.Add(int.Parse(args[i], culture));
}
var catalogue = CatalogueLoader.LoadEmbedded();
if (levels.Count == 0) levels.AddRange(Enumerable.Range(0, catalogue.Levels.Count));

Console.WriteLine("level\tmode\ttrack\tconfig\ttime\tpoints\ttandem\trivalFirst\tmetal\tlevelTime\tmaxPoints\tsilverTime\tsilverPoints");
foreach (int level in levels)
{
    var l = catalogue.Levels[level];
    var result = Measure.Run(level, pace);
    // Silver for this drive: the par time a twentieth under it, the gold points a twentieth over the points earned.
    float silverTime = MathF.Round(result.Time / 1.05f, 1);
    int points = RaceModes.Of(l.PreCombatMode).Scoring.Tandem ? result.Tandem : result.Points;
    int silverPoints = (int)MathF.Round(points / 0.95f / 10f) * 10;
    Console.WriteLine(string.Join('\t', level, l.PreCombatMode, l.SceneId, l.ConfigId, result.Time.ToString("F2", culture), result.Points,
        result.Tandem, result.RivalFirst, result.Metal, l.LevelTime.ToString("F1", culture), l.MaxPoints,
        silverTime.ToString("F1", culture), silverPoints));
}

internal static class Measure
{
    public sealed record Result(float Time, int Points, int Tandem, bool RivalFirst, string Metal);

    public static Result Run(int level, float pace)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cs-measure-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new GameWorld(folder);
            world.Trace.Recorded = new List<string>();
            GameContent.Install(world, new LaunchOptions { Race = level, Autopilot = true, AutopilotPace = pace });
            world.LoadScene(0);
            string? end = null;
            // A race of the catalogue lasts at most a few minutes; give up after ten of game time.
            while (end == null && world.Time.UnscaledTime < 600)
            {
                world.Frame(1f / 60f);
                end = world.Trace.Recorded.LastOrDefault(x => x.Contains("\"race.result\"", StringComparison.Ordinal)
                    || x.Contains("\"race.timeout\"", StringComparison.Ordinal));
            }
            if (end == null || end.Contains("\"race.timeout\"", StringComparison.Ordinal))
                return new Result(float.PositiveInfinity, PointsCounter.dpInt, PointsCounter.tandemPoints, RaceManager.rivalReachedFinish, "timeout");
            // The figures as graded, from the result's own trace line.
            var e = System.Text.Json.JsonDocument.Parse(end).RootElement;
            return new Result(e.GetProperty("time").GetSingle(), e.GetProperty("points").GetInt32(), e.GetProperty("tandem").GetInt32(),
                RaceManager.rivalReachedFinish, e.GetProperty("metal").GetString()!);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
