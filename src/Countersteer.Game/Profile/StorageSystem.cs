using System.Globalization;
using System.Security;
using System.Text;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Profile;

/// <summary>How reading a file went.</summary>
public enum LoadOutcome
{
    /// <summary>The file was read (or there is none): the text is its decoded content, empty for no profile.</summary>
    Read,

    /// <summary>The file was read and its content is not a profile.</summary>
    Broken,

    /// <summary>The file could not be read (a lock, a permission, an I/O error, not a regular file); its content is unknown.</summary>
    Unreadable,
}

/// <summary>
/// Reads and writes whole files in the persistent data folder: Base64 text of the UTF-8 bytes of a JSON text.
/// Besides the folder, log and trace of the live world it keeps two things for the run: the files it must not write
/// (a profile it could not read stays as it is) and the first write failure, which the interface tells the player once.
/// </summary>
public sealed class StorageSystem
{
    /// <summary>A profile is a few kilobytes; anything this large is not one and is never read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static StorageSystem? storageSystem;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly HashSet<string> _held = new(StringComparer.Ordinal);

    /// <summary>Why the first failed write of this run failed, or null while every write has succeeded.</summary>
    public string? SaveFailure { get; private set; }

    public static StorageSystem GetStorageSystem() => storageSystem ??= new StorageSystem();

    /// <summary>From now on, for the rest of the run, saves of this file write nothing.</summary>
    public void HoldWrites(string fileName) => _held.Add(fileName);

    public bool WritesHeld(string fileName) => _held.Contains(fileName);

    /// <summary>
    /// Replaces the file with the encoded text. The write goes through a temporary file that is flushed and renamed,
    /// so a crash or a full disk leaves the previous file whole; a failed write is logged, the first one is kept in
    /// <see cref="SaveFailure"/>, and the game goes on.
    /// </summary>
    public void Save(string fileName, string saveDataJson, bool forceSave)
    {
        var world = GameWorld.Current;
        if (_held.Contains(fileName)) return;
        var text = Convert.ToBase64String(Encoding.UTF8.GetBytes(saveDataJson));
        try
        {
            world.Data.WriteAllTextAtomic(fileName, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException)
        {
            world.Log.Write($"Saving {fileName} failed, the previous file is kept: {e.Message}");
            SaveFailure ??= e.Message;
            return;
        }
        if (world.Trace.Enabled) world.Trace.Write("save", ("bytes", text.Length));
    }

    /// <summary>
    /// The decoded text of the file, or the empty text when there is no file. Returns false, with the empty text,
    /// when the file exists but cannot be read as a profile; <see cref="TryLoad"/> also says why.
    /// </summary>
    public bool Load(string fileName, out string saveDataJson) => TryLoad(fileName, out saveDataJson, out _) == LoadOutcome.Read;

    /// <summary>
    /// Reads the file, telling a file that was read and found broken from one that could not be read at all.
    /// Only a regular file is read, and never more than <see cref="MaxFileBytes"/> of it.
    /// </summary>
    public LoadOutcome TryLoad(string fileName, out string saveDataJson, out string? fault)
    {
        saveDataJson = "";
        fault = null;
        var data = GameWorld.Current.Data;
        try
        {
            if (!data.HasEntry(fileName)) return LoadOutcome.Read;
            // A FIFO would hold the start-up until someone writes to it, and a device can read forever.
            if (data.IsSpecialFile(fileName))
            {
                fault = "it is not a regular file";
                return LoadOutcome.Unreadable;
            }
            string? text;
            try { text = data.ReadAllTextUpTo(fileName, MaxFileBytes); }
            catch (DecoderFallbackException) { fault = "it is not text"; return LoadOutcome.Broken; }
            if (text == null)
            {
                fault = $"it is more than {MaxFileBytes} bytes long, more than a profile can be";
                return LoadOutcome.Broken;
            }

            var bytes = new byte[text.Length * 3 / 4 + 3];
            if (!Convert.TryFromBase64String(text, bytes, out int count))
            {
                fault = "it is not valid Base64";
                return LoadOutcome.Broken;
            }
            try { saveDataJson = StrictUtf8.GetString(bytes, 0, count); }
            catch (DecoderFallbackException) { fault = "its decoded bytes are not UTF-8"; return LoadOutcome.Broken; }
            return LoadOutcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException)
        {
            saveDataJson = "";
            fault = e.Message;
            return LoadOutcome.Unreadable;
        }
    }

    /// <summary>The most names tried for one file set aside in one second.</summary>
    public const int MaxAsideNames = 100;

    /// <summary>
    /// Renames a file that cannot be used to "&lt;name&gt;.corrupt-" and the local date and time, with a number added
    /// when that name is taken by anything at all; returns the new name. Throws when the rename fails or every name
    /// is taken, and then the file is where it was.
    /// </summary>
    public string MoveAside(string fileName) => SideFiles.SetAside(GameWorld.Current, fileName, "corrupt");
}
