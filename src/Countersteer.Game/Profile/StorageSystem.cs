using System.Globalization;
using System.Security;
using System.Text;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Profile;

/// <summary>
/// Reads and writes whole files in the persistent data folder: Base64 text of the UTF-8 bytes of a JSON text.
/// It keeps no state; the folder, log and trace are the live world's.
/// </summary>
public sealed class StorageSystem
{
    /// <summary>A profile is a few kilobytes; anything this large is not one and is never read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static StorageSystem? storageSystem;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static StorageSystem GetStorageSystem() => storageSystem ??= new StorageSystem();

    /// <summary>
    /// Replaces the file with the encoded text. The write goes through a temporary file that is flushed and renamed,
    /// so a crash or a full disk leaves the previous file whole; a failed write is logged and the game goes on.
    /// </summary>
    public void Save(string fileName, string saveDataJson, bool forceSave)
    {
        var world = GameWorld.Current;
        var text = Convert.ToBase64String(Encoding.UTF8.GetBytes(saveDataJson));
        try
        {
            world.Data.WriteAllTextAtomic(fileName, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException)
        {
            world.Log.Write($"Saving {fileName} failed, the previous file is kept: {e.Message}");
            return;
        }
        if (world.Trace.Enabled) world.Trace.Write("save", ("bytes", text.Length));
    }

    /// <summary>
    /// The decoded text of the file, or the empty text when there is no file. Returns false, with the empty text,
    /// when the file exists but cannot be read as a profile; <see cref="TryLoad"/> also says why.
    /// </summary>
    public bool Load(string fileName, out string saveDataJson) => TryLoad(fileName, out saveDataJson, out _);

    public bool TryLoad(string fileName, out string saveDataJson, out string? fault)
    {
        saveDataJson = "";
        fault = null;
        var data = GameWorld.Current.Data;
        try
        {
            if (!data.Exists(fileName)) return true;
            long length = data.Length(fileName);
            if (length > MaxFileBytes)
            {
                fault = $"it is {length} bytes long, more than a profile can be";
                return false;
            }
            string text;
            try { text = data.ReadAllText(fileName); }
            catch (DecoderFallbackException) { fault = "it is not text"; return false; }

            var bytes = new byte[text.Length * 3 / 4 + 3];
            if (!Convert.TryFromBase64String(text, bytes, out int count))
            {
                fault = "it is not valid Base64";
                return false;
            }
            try { saveDataJson = StrictUtf8.GetString(bytes, 0, count); }
            catch (DecoderFallbackException) { fault = "its decoded bytes are not UTF-8"; return false; }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException)
        {
            saveDataJson = "";
            fault = "it could not be read: " + e.Message;
            return false;
        }
    }

    /// <summary>Renames a file that cannot be used to "&lt;name&gt;.corrupt-" and the local date and time; returns the new name.</summary>
    public string MoveAside(string fileName)
    {
        var world = GameWorld.Current;
        var stamp = new DateTime(world.Clock.NowTicks).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = $"{fileName}.corrupt-{stamp}";
        for (int n = 2; world.Data.Exists(name); n++) name = $"{fileName}.corrupt-{stamp}-{n}";
        world.Data.Move(fileName, name);
        return name;
    }
}
