using System.Globalization;
using System.Reflection;
using System.Security;
using System.Text;
using System.Text.Json;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Profile;

/// <summary>
/// The game's own files beside the profile (the settings, the ghosts, the practice bests): plain JSON in the data
/// folder, written through the folder's atomic write. Reading one never stops the game: a missing file is simply not
/// there, and one that is not a regular file, too large, not UTF-8 or not the JSON expected is ignored with one line
/// in the log, so the game goes on with what it would have without it. A JSON null where the record has no room for
/// one is not the JSON expected, and a record that can tell what in it cannot be (<see cref="ISideRecord"/>) is asked.
/// </summary>
public static class SideFiles
{
    /// <summary>The largest of these files is a ghost of a few minutes, some hundred kilobytes.</summary>
    public const int MaxBytes = 4 << 20;

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = false,
        RespectNullableAnnotations = true,
    };

    /// <summary>The file's record, or null when there is none or it cannot be used (then with a line in the log
    /// naming the file and saying it is ignored).</summary>
    public static T? Read<T>(GameWorld world, string fileName) where T : class
    {
        var data = world.Data;
        string? why;
        try
        {
            if (!data.HasEntry(fileName)) return null;
            if (data.IsSpecialFile(fileName) || !data.Exists(fileName)) why = "it is not a regular file";
            else
            {
                var text = data.ReadAllTextUpTo(fileName, MaxBytes);
                if (text == null) why = $"it is more than {MaxBytes} bytes long";
                else
                {
                    var value = JsonSerializer.Deserialize<T>(text, Options);
                    if (value == null) why = "it holds null";
                    else if (value is ISideRecord record && record.Fault() is string fault) why = fault;
                    else return value;
                }
            }
        }
        catch (JsonException e) { why = "it is not valid: " + Brief(e); }
        catch (DecoderFallbackException) { why = "it is not UTF-8 text"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException)
        {
            why = e.Message;
        }
        Ignored(world, fileName, why);
        return null;
    }

    // The reader's first sentence and where it stopped; the rest of its message is advice for its own callers.
    private static string Brief(JsonException e)
    {
        var first = e.Message.Split(". ", 2)[0].TrimEnd('.');
        // The reader names its own types there, which say nothing to a player.
        if (first.Contains("could not be converted to", StringComparison.Ordinal)) first = "a value is of the wrong kind";
        return e.Path is { Length: > 0 } path ? $"{first} (at {path})" : first;
    }

    /// <summary>
    /// The file's record read member by member, for a file the player may edit by hand: a member whose value cannot
    /// be used, or the members after the place where the JSON breaks off, keep their standard values, and every
    /// member read well is taken. Each thing not taken goes into <paramref name="faults"/> in the player's words.
    /// Null when there is no file or nothing in it could be read (then the file cannot be used, and the faults say why).
    /// A file that cannot be opened is one line in the log unless <paramref name="quiet"/>.
    /// </summary>
    public static T? ReadEach<T>(GameWorld world, string fileName, List<string> faults, bool quiet = false) where T : class, new()
    {
        var data = world.Data;
        byte[] bytes;
        try
        {
            if (!data.HasEntry(fileName)) return null;
            if (data.IsSpecialFile(fileName) || !data.Exists(fileName)) { if (!quiet) Ignored(world, fileName, "it is not a regular file"); return null; }
            var text = data.ReadAllTextUpTo(fileName, MaxBytes);
            if (text == null) { faults.Add($"it is more than {MaxBytes} bytes long"); return null; }
            bytes = Encoding.UTF8.GetBytes(text);
        }
        catch (DecoderFallbackException) { faults.Add("it is not UTF-8 text"); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException)
        {
            if (!quiet) Ignored(world, fileName, e.Message);
            return null;
        }

        var record = new T();
        int taken = 0;
        var reader = new Utf8JsonReader(bytes);
        try
        {
            if (!reader.Read()) { faults.Add("it is empty"); return null; }
            if (reader.TokenType == JsonTokenType.Null) { faults.Add("it holds null"); return null; }
            if (reader.TokenType != JsonTokenType.StartObject) { faults.Add("it is not valid: it holds " + Kind(reader.TokenType) + ", not a table of settings"); return null; }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                using var value = JsonDocument.ParseValue(ref reader);
                if (Member(typeof(T), name) is not { } member) continue;
                if (Take(record, member, value.RootElement) is string wrong) faults.Add($"{name} {Shown(value.RootElement)} is not valid, it wants {wrong}");
                else taken++;
            }
        }
        catch (JsonException e)
        {
            faults.Add($"it is not valid JSON from line {(e.LineNumber ?? 0) + 1} on");
            if (taken == 0) return null;
        }
        return record;
    }

    /// <summary>Sets the member from the value; null when done, else what the member wants, in words.</summary>
    private static string? Take(object record, PropertyInfo member, JsonElement value)
    {
        try
        {
            var v = value.Deserialize(member.PropertyType, Options);
            if (v == null && new NullabilityInfoContext().Create(member).WriteState != NullabilityState.Nullable) return Wanted(member.PropertyType);
            member.SetValue(record, v);
            return null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return Wanted(member.PropertyType);
        }
    }

    private static PropertyInfo? Member(Type type, string jsonName) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(p => p.CanWrite && string.Equals(Options.PropertyNamingPolicy!.ConvertName(p.Name), jsonName, StringComparison.Ordinal));

    /// <summary>What a member's type asks of its value, as the player would say it.</summary>
    private static string Wanted(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(int) || type == typeof(long)) return "a whole number";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "a word in quotes";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return "a table of names in quotes";
        return "another kind of value";
    }

    private static string Kind(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a word",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        _ => "something else",
    };

    /// <summary>The value as the file has it, cut short when long.</summary>
    private static string Shown(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 24 ? raw : raw[..21] + "...";
    }

    /// <summary>
    /// Renames a file that cannot be used (wholly) to "&lt;name&gt;.&lt;word&gt;-" and the local date and time, with a
    /// number added when that name is taken by anything at all; returns the new name. Throws when the rename fails or
    /// every name is taken, and then the file is where it was.
    /// </summary>
    public static string SetAside(GameWorld world, string fileName, string word)
    {
        var stamp = new DateTime(world.Clock.NowTicks).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = $"{fileName}.{word}-{stamp}";
        for (int n = 2; world.Data.HasEntry(name); n++)
        {
            if (n > StorageSystem.MaxAsideNames) throw new IOException($"the {StorageSystem.MaxAsideNames} names for setting it aside are all taken");
            name = $"{fileName}.{word}-{stamp}-{n}";
        }
        world.Data.Move(fileName, name);
        return name;
    }

    /// <summary>One line in the log for a file that is ignored.</summary>
    public static void Ignored(GameWorld world, string fileName, string why) =>
        world.Log.Write($"{fileName}: ignored, {why.TrimEnd().TrimEnd('.')}");

    /// <summary>Writes the record atomically; a failure is one line in the log and false, and the game goes on.</summary>
    public static bool Write<T>(GameWorld world, string fileName, T value)
    {
        try
        {
            world.Data.WriteAllTextAtomic(fileName, JsonSerializer.Serialize(value, Options));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException)
        {
            world.Log.Write($"{fileName}: could not be written, the previous file is kept ({e.Message})");
            return false;
        }
    }
}

/// <summary>A side file's record that knows what its form cannot say: a null inside a list or a table, a figure that
/// cannot be. Reading the file asks it, and a fault makes the file ignored like one that is not JSON.</summary>
public interface ISideRecord
{
    /// <summary>What in the record cannot be used, as the end of "ignored, ..."; null when it is sound.</summary>
    string? Fault();
}
