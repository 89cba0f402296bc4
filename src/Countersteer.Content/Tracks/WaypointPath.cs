using Countersteer.Game.Rival;

namespace Countersteer.Content.Tracks;

/// <summary>What a recorded line must be for the rival to drive it to the end.</summary>
public static class WaypointPath
{
    /// <summary>What is wrong with a configuration's recorded line, in one phrase, or null when nothing is (an empty
    /// list is no line at all, which a configuration without a rival may have).</summary>
    public static string? Problem(IReadOnlyList<WaypointLayout> waypoints)
    {
        if (waypoints.Count == 0) return null;
        if (waypoints.Count > RivalCar.MaxWaypoints)
            return $"the recorded line has {waypoints.Count} waypoints; the rival looks up at most {RivalCar.MaxWaypoints}";
        var seen = new bool[waypoints.Count];
        foreach (var w in waypoints)
        {
            if (w.N < 0 || w.N >= waypoints.Count)
                return $"waypoint {w.N} is out of the numbers 0 to {waypoints.Count - 1}: a recorded line is numbered from 0 without gaps";
            if (seen[w.N]) return $"waypoint {w.N} is given twice";
            seen[w.N] = true;
            if (w.Pos.Length != 3 || w.Rot.Length != 4 || !w.Pos.All(float.IsFinite) || !w.Rot.All(float.IsFinite) || !float.IsFinite(w.Speed))
                return $"waypoint {w.N} needs a position of 3 numbers, a rotation of 4 and a speed";
            if (!w.Baked) return $"waypoint {w.N} is not baked: it would take the player's speed when the track loads";
        }
        int last = waypoints.Count - 1;
        foreach (var w in waypoints)
        {
            string want = w.N == last ? Waypoint.LastTag : Waypoint.OrdinaryTag;
            if (w.Tag != want)
                return w.N == last
                    ? $"the last waypoint ({last}) is tagged \"{w.Tag}\": the line must end with \"{Waypoint.LastTag}\""
                    : $"waypoint {w.N} is tagged \"{w.Tag}\": only the last one ({last}) is \"{Waypoint.LastTag}\", the others \"{Waypoint.OrdinaryTag}\"";
        }
        int finishes = waypoints.Count(w => w.Finish);
        if (finishes != 1) return $"the recorded line has {finishes} finish waypoints; it needs exactly one";
        if (waypoints.First(w => w.Finish).N == last) return $"the finish waypoint is the last one ({last}): it never counts, as the rival stops catching waypoints at the end";
        return null;
    }
}
