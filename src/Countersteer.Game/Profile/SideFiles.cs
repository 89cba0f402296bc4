using System.Security;
using System.Text;
using System.Text.Json;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Profile;

/// <summary>
/// The game's own files beside the profile (the settings, the ghosts, the practice bests): plain JSON in the data
/// folder, written through the folder's atomic write. Reading one never stops the game: a missing file is simply not
/// there, and one that is not a regular file, too large, not UTF-8 or not the JSON expected is ignored with one line
/// in the log, so the game goes on with what it would have without it.
/// </summary>
public static class SideFiles
{
    /// <summary>The largest of these files is a ghost of a few minutes, some hundred kilobytes.</summary>
    public const int MaxBytes = 4 << 20;

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = false,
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
                    if (value != null) return value;
                    why = "it holds null";
                }
            }
        }
        catch (JsonException e) { why = "it is not valid: " + e.Message; }
        catch (DecoderFallbackException) { why = "it is not UTF-8 text"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException)
        {
            why = e.Message;
        }
        Ignored(world, fileName, why);
        return null;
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
