using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Countersteer.Content;

/// <summary>A content file that breaks a rule the game relies on. The message is one line: file, entry and rule.</summary>
public class ContentException(string message) : Exception(message);

/// <summary>
/// The rules of one content file, all in one message form: "file: entry: rule" (or "file: rule" for the file as a
/// whole). Each rule is one call that throws <see cref="ContentException"/> when it is broken, so a new rule for a new
/// kind of content is a line: <c>r.Above(entry, "radius", zone.Radius, 0, 500)</c>.
/// </summary>
public sealed partial class ContentRules(string file, Func<string, ContentException>? make = null)
{
    public string File => file;

    /// <summary>"entry 3 (Kestrel Hatch)", or with a list name "configs entry 1 (Quay Loop)".</summary>
    public static string Entry(int index, string? label = null, string? list = null) =>
        (list is { Length: > 0 } ? list + " entry " : "entry ") + index.ToString(CultureInfo.InvariantCulture)
        + (string.IsNullOrWhiteSpace(label) ? "" : $" ({label})");

    /// <summary>A member of the file as a whole, or of an entry ("configs entry 1 (Quay Loop)", "ground").</summary>
    public static string Member(string? entry, string member) => entry is null ? member : entry + " " + member;

    public ContentException Fault(string? entry, string rule)
    {
        var message = entry is null ? $"{file}: {rule}" : $"{file}: {entry}: {rule}";
        return make?.Invoke(message) ?? new ContentException(message);
    }

    public void Require(bool ok, string? entry, string rule)
    {
        if (!ok) throw Fault(entry, rule);
    }

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public void Range(string? entry, string member, double value, double min, double max) =>
        Require(double.IsFinite(value) && value >= min && value <= max, entry,
            $"{member} is {Text(value)}; it must be from {Text(min)} to {Text(max)}.");

    /// <summary>A finite number above <paramref name="min"/> and at most <paramref name="max"/>.</summary>
    public void Above(string? entry, string member, double value, double min, double max) =>
        Require(double.IsFinite(value) && value > min && value <= max, entry,
            $"{member} is {Text(value)}; it must be above {Text(min)} and at most {Text(max)}.");

    public void Named(string? entry, string member, string? text) =>
        Require(!string.IsNullOrWhiteSpace(text), entry, $"{member} is empty.");

    public void OneOf(string? entry, string member, string value, IReadOnlyCollection<string> allowed) =>
        Require(allowed.Contains(value), entry, $"{member} \"{value}\" is not one of {string.Join(", ", allowed)}.");

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; with <paramref name="optional"/> an empty text is allowed too.</summary>
    public void Colour(string? entry, string member, string text, bool optional = false) =>
        Require(optional && text.Length == 0 || IsColour(text), entry, $"{member} \"{text}\" is not a colour of the form #RRGGBB or #RRGGBBAA.");

    public static bool IsColour(string text) => Platform.Media.Color.FromHex(text) != null;

    /// <summary>
    /// Checks every entry of a list: a null entry is a fault of its own (JSON allows it, no rule of ours does), the
    /// others go to <paramref name="check"/> with their entry name.
    /// </summary>
    public void Each<T>(IReadOnlyList<T?> list, string? listName, Func<T, string?> label, Action<T, string> check) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item is null) throw Fault(Entry(i, null, listName), "the entry is null; it must be an object with its members.");
            check(item, Entry(i, label(item), listName));
        }
    }

    /// <summary>Reads a file's JSON; a syntax fault, an unknown member or a wrong type is one line naming where.</summary>
    public T Parse<T>(string text, JsonSerializerOptions options, string form) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, options) ?? throw Fault(null, $"the file holds null instead of {form}.");
        }
        catch (JsonException e)
        {
            string? entry = e.Path is { } path && EntryIndex().Match(path) is { Success: true } m
                ? Entry(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), null, m.Groups[1].Value.Length > 0 ? m.Groups[1].Value : null)
                : null;
            throw Fault(entry, $"does not fit {form}: {OneLine(e.Message)}");
        }
    }

    // The first list index on a JSON path such as "$[2].power" or "$.configs[1].id", with the list's name.
    [GeneratedRegex(@"^\$\.?([A-Za-z0-9_]*)\[(\d+)\]")]
    private static partial Regex EntryIndex();

    // The serializer's advice to programmers means nothing to whoever writes the file.
    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Replace(" Consider updating its nullability annotation.", "", StringComparison.Ordinal);

    /// <summary>A number as the file wrote it: a float from the JSON reads back as that float, not its double expansion.</summary>
    public static string Text(double v) =>
        (double)(float)v == v ? ((float)v).ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);
}
