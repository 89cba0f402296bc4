/*
 * Applies one textual edit to JSON for tests: a regular expression splits the edit into a path and
 * an action, Step walks the path, and the changed tree is written back as a string. An edit that
 * doesn't fit the pattern fails the calling test with the edit as its message.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Countersteer.TestSupport;

/// <summary>
/// One small edit to a content file's JSON, written like "c[3]['carId'] = 7", "c['configs'] = []" or
/// "c['bonusBySeasonPlace'].RemoveAt(17)"; "text ..." replaces the whole file with the text after it.
/// </summary>
public static class JsonEdit
{
    public static string Apply(string json, string edit)
    {
        if (edit.StartsWith("text ", StringComparison.Ordinal)) return edit[5..];
        // Comments in the input are accepted but dropped, so the returned text lacks them.
        var root = JsonNode.Parse(json, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Group 1 is the whole bracket path, group 2 the value to assign, and group 3 the index to
        // remove; only one of the last two matches.
        var m = Regex.Match(edit, @"^c((?:\[[^\]]+\])+)(?: = (.*)|\.RemoveAt\((\d+)\))$");
        Assert.True(m.Success, edit);
        var steps = Regex.Matches(m.Groups[1].Value, @"\[([^\]]+)\]").Select(s => s.Groups[1].Value).ToList();
        JsonNode node = root;
        // Stops at the parent, since an assignment needs the container: for c[3]['carId'] = 7 the
        // node becomes element 3, and carId is set on it.
        foreach (var step in steps.SkipLast(1)) node = Step(node, step)!;
        var last = steps[^1];
        // Removal acts on the array the full path names, so the last step is walked too.
        if (m.Groups[3].Success) { Step(node, last)!.AsArray().RemoveAt(int.Parse(m.Groups[3].Value)); return root.ToJsonString(); }
        // Edits write strings in single quotes, which JSON refuses, so every one becomes a double
        // quote before parsing.
        var value = JsonNode.Parse(m.Groups[2].Value.Replace('\'', '"'));
        // A quoted step sets a property, adding it if absent; a bare number replaces an element
        // that must already exist.
        if (last.StartsWith('\'')) node.AsObject()[last.Trim('\'')] = value;
        else node.AsArray()[int.Parse(last)] = value;
        return root.ToJsonString();
    }

    /// <summary>
    /// The opening quote alone decides between property name and array index.
    /// </summary>
    private static JsonNode? Step(JsonNode node, string step) =>
        step.StartsWith('\'') ? node[step.Trim('\'')] : node[int.Parse(step)];
}
