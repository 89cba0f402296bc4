namespace Countersteer.Content;

/// <summary>
/// The files the game is made of, by name ("cars.json", "news.json", "Tracks/harbour.json"): the built-in ones,
/// embedded from Data/, or a copy of them with some files changed (to try broken content without rebuilding).
/// </summary>
public sealed class ContentFiles
{
    private const string Prefix = "Countersteer.Content.Data.";
    public const string TrackFolder = "Tracks/";

    private readonly IReadOnlyDictionary<string, string?> _changes;

    private ContentFiles(IReadOnlyDictionary<string, string?> changes) => _changes = changes;

    public static ContentFiles BuiltIn { get; } = new(new Dictionary<string, string?>());

    public bool IsBuiltIn => _changes.Count == 0;

    /// <summary>These files with some replaced or added (name to text) or, where the text is null, left out.</summary>
    public ContentFiles With(IReadOnlyDictionary<string, string?> changes)
    {
        var all = new Dictionary<string, string?>(_changes);
        foreach (var (name, text) in changes) all[name] = text;
        return new ContentFiles(all);
    }

    /// <summary>The track layout files, in name order.</summary>
    public IReadOnlyList<string> TrackFiles =>
        BuiltInNames().Concat(_changes.Keys).Distinct()
            .Where(n => n.StartsWith(TrackFolder, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal) && Exists(n))
            .Order(StringComparer.Ordinal).ToList();

    public bool Exists(string name) => _changes.TryGetValue(name, out var text) ? text != null : BuiltInNames().Contains(name);

    public string Read(string name)
    {
        if (_changes.TryGetValue(name, out var changed))
            return changed ?? throw Missing(name);
        using var stream = typeof(ContentFiles).Assembly.GetManifestResourceStream(Prefix + name) ?? throw Missing(name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static ContentException Missing(string name) => new ContentRules(name).Fault(null, "the file is missing from the content.");

    private static IEnumerable<string> BuiltInNames() =>
        typeof(ContentFiles).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal))
            .Select(n => n[Prefix.Length..].Replace('\\', '/'));
}
