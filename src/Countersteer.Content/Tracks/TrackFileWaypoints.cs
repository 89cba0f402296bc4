/*
 * Finds positions in the text with a small hand-written scanner rather than parsing and
 * serialising it again, so the result is the input with one slice swapped or inserted. Write
 * locates the "configs" list, walks its elements to the one with the wanted id, and splices in
 * what Render produces. MemberValue and Elements do the walking. They rest on the Skip methods,
 * which take an index and return the index just past a value, string, comment or gap. No state is
 * held between calls, and malformed input that the scanner detects raises InvalidDataException.
 */
using System.Globalization;
using System.Text;

namespace Countersteer.Content.Tracks;

/// <summary>
/// Writes a recorded line into a track file's text as the "waypoints" member of one configuration, leaving every other
/// character of the file (comments, layout, the other members) as it was: an existing "waypoints" member's value is
/// replaced, otherwise the member is added at the end of the configuration's object.
/// </summary>
public static class TrackFileWaypoints
{
    public static string Write(string text, int configId, IReadOnlyList<WaypointLayout> waypoints)
    {
        var configs = MemberValue(text, 0, text.Length, "configs") ?? throw new InvalidDataException("the track has no \"configs\" list");
        if (text[configs.Start] != '[') throw new InvalidDataException("\"configs\" is not a list");
        foreach (var (start, end) in Elements(text, configs.Start, configs.End))
        {
            var id = MemberValue(text, start, end, "id");
            // The id must be a bare integer: for "id": "2" the slice includes the quotes, fails to
            // parse, and the configuration is passed over like one without an id. The first match
            // wins, since both paths below return.
            if (id == null || !int.TryParse(text.AsSpan(id.Value.Start, id.Value.End - id.Value.Start), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n != configId) continue;
            var value = Render(waypoints);
            var existing = MemberValue(text, start, end, "waypoints");
            if (existing is { } e) return text[..e.Start] + value + text[e.End..];
            int close = end - 1; // the object's closing brace
            // Stepping back over the whitespace puts the comma straight after the last member and
            // keeps the brace's own layout behind the new text: {"id": 2 } becomes {"id": 2, then
            // the waypoints line, then the untouched " }".
            int before = close - 1;
            while (before > start && char.IsWhiteSpace(text[before])) before--;
            string comma = text[before] == '{' ? "" : ",";
            return text[..(before + 1)] + comma + "\n      \"waypoints\": " + value + text[(before + 1)..];
        }
        throw new InvalidDataException($"the track has no configuration with id {configId}");
    }

    /// <summary>One waypoint a line, so that a diff shows which part of a line was recorded again.</summary>
    public static string Render(IReadOnlyList<WaypointLayout> waypoints)
    {
        // The opening bracket has no indent because it follows the key on the same line; the
        // closing one gets six spaces to line up with the key Write inserts. An empty list gives
        // just the two brackets.
        var sb = new StringBuilder("[\n");
        for (int i = 0; i < waypoints.Count; i++)
        {
            var w = waypoints[i];
            sb.Append("        {\"n\": ").Append(w.N.ToString(CultureInfo.InvariantCulture))
                .Append(", \"tag\": \"").Append(w.Tag).Append('"')
                .Append(", \"pos\": [").Append(Numbers(w.Pos, 3)).Append(']')
                .Append(", \"rot\": [").Append(Numbers(w.Rot, 5)).Append(']')
                .Append(", \"speed\": ").Append(Number(w.Speed, 2))
                .Append(", \"baked\": ").Append(w.Baked ? "true" : "false");
            if (w.Finish) sb.Append(", \"finish\": true");
            sb.Append(i == waypoints.Count - 1 ? "}\n" : "},\n");
        }
        return sb.Append("      ]").ToString();
    }

    private static string Numbers(float[] values, int decimals) => string.Join(", ", values.Select(v => Number(v, decimals)));

    /// <summary>
    /// Rounds to at most the given decimals and drops trailing zeros: 2.50 gives 2.5. With three
    /// decimals, -0.0004 rounds to negative zero, which can format as "-0", so it is turned into
    /// "0".
    /// </summary>
    private static string Number(float v, int decimals)
    {
        var s = Math.Round((double)v, decimals).ToString("0." + new string('#', decimals), CultureInfo.InvariantCulture);
        return s == "-0" ? "0" : s;
    }

    /// <summary>
    /// Start is inclusive and End exclusive, both counted from the beginning of the whole text, so
    /// they slice it directly.
    /// </summary>
    private readonly record struct Span(int Start, int End);

    /// <summary>The value of the member <paramref name="key"/> of the object starting at <paramref name="start"/>.</summary>
    private static Span? MemberValue(string text, int start, int end, string key)
    {
        int i = SkipSpace(text, start, end);
        if (i >= end || text[i] != '{') return null;
        i++;
        while (true)
        {
            i = SkipSpace(text, i, end);
            if (i >= end || text[i] == '}') return null;
            // Commas are simply stepped over, so one after the last member does no harm here.
            if (text[i] == ',') { i++; continue; }
            int keyEnd = SkipString(text, i);
            string name = text[(i + 1)..(keyEnd - 1)];
            i = SkipSpace(text, keyEnd, end);
            if (text[i] != ':') throw new InvalidDataException("a member without ':'");
            int valueStart = SkipSpace(text, i + 1, end);
            // Skipping the whole value keeps the search to direct members: an "id" inside a nested
            // object is not seen.
            int valueEnd = SkipValue(text, valueStart, end);
            if (name == key) return new Span(valueStart, valueEnd);
            i = valueEnd;
        }
    }

    /// <summary>
    /// Expects start to be at the opening bracket, which Write has checked.
    /// </summary>
    private static IEnumerable<(int Start, int End)> Elements(string text, int start, int end)
    {
        int i = start + 1;
        var list = new List<(int, int)>();
        while (true)
        {
            i = SkipSpace(text, i, end);
            if (i >= end || text[i] == ']') return list;
            if (text[i] == ',') { i++; continue; }
            int e = SkipValue(text, i, end);
            list.Add((i, e));
            i = e;
        }
    }

    private static int SkipValue(string text, int i, int end)
    {
        if (text[i] == '"') return SkipString(text, i);
        if (text[i] is '{' or '[')
        {
            // Braces and brackets share one counter, and strings and comments are jumped whole so
            // that brackets inside them don't count. In [1, "]"] the quoted bracket is passed over
            // and the last one brings the depth to 0, giving the index after it.
            int depth = 0;
            while (i < end)
            {
                char c = text[i];
                if (c == '"') { i = SkipString(text, i); continue; }
                if (c == '/' && i + 1 < end && text[i + 1] is '/' or '*') { i = SkipComment(text, i); continue; }
                if (c is '{' or '[') depth++;
                else if (c is '}' or ']') { depth--; if (depth == 0) return i + 1; }
                i++;
            }
            throw new InvalidDataException("an unclosed object or list");
        }
        while (i < end && text[i] is not (',' or '}' or ']') && !char.IsWhiteSpace(text[i])) i++;
        return i;
    }

    private static int SkipString(string text, int i)
    {
        for (int j = i + 1; j < text.Length; j++)
        {
            // Steps over the escaped character too, so \" does not end the string.
            if (text[j] == '\\') { j++; continue; }
            if (text[j] == '"') return j + 1;
        }
        throw new InvalidDataException("an unclosed string");
    }

    private static int SkipSpace(string text, int i, int end)
    {
        while (i < end)
        {
            if (char.IsWhiteSpace(text[i])) { i++; continue; }
            if (text[i] == '/' && i + 1 < end && text[i + 1] is '/' or '*') { i = SkipComment(text, i); continue; }
            break;
        }
        return i;
    }

    /// <summary>
    /// An unclosed comment, or a line comment on the last line, runs to the end of the text. That
    /// can lie beyond the caller's end, so the loops test with i &gt;= end rather than equality.
    /// </summary>
    private static int SkipComment(string text, int i)
    {
        if (text[i + 1] == '/')
        {
            int nl = text.IndexOf('\n', i);
            return nl < 0 ? text.Length : nl + 1;
        }
        int close = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
        return close < 0 ? text.Length : close + 2;
    }
}
