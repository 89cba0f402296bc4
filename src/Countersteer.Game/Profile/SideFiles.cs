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
        return e.Path is { Length: > 0 } path ? $"{first} (at {path})" : first;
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
