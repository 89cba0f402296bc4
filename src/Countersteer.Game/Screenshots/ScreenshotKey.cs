using System.Globalization;
using Countersteer.Game.UiUtil;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Screenshots;

/// <summary>
/// F12 takes a picture of the screen into the "screenshots" folder of the data folder, named by the local date and
/// time, and says so in a short toast (or why it could not).
/// </summary>
public sealed class ScreenshotKey : Component
{
    public const string Key = "f12";
    public const string FolderName = "screenshots";

    /// <summary>The most pictures named after one second.</summary>
    public const int MaxPerSecond = 100;

    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);

    protected override void OnCreate() => World.Capture.Finished += Finished;

    protected override void OnDestroy() => World.Capture.Finished -= Finished;

    /// <summary>"2026-12-25_23-59-07.png": sorts by time, and has no character any file system refuses.</summary>
    public static string FileNameFor(DateTime local, int n = 1) =>
        local.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + (n > 1 ? "_" + n.ToString(CultureInfo.InvariantCulture) : "") + ".png";

    /// <summary>The first name of this second not taken in the folder (nor asked for and not yet written); null when all are.</summary>
    public string? NextPath(string folder, DateTime local)
    {
        for (int n = 1; n <= MaxPerSecond; n++)
        {
            var path = Path.Combine(folder, FileNameFor(local, n));
            // A link at the name, even one to nothing, is taken too: the picture is never written through it.
            if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget == null && !_asked.Contains(path)) return path;
        }
        return null;
    }

    protected override void OnFrame()
    {
        if (World.Input.GetKeyDown(Key)) Take();
    }

    public void Take()
    {
        string? path;
        try
        {
            path = NextPath(World.Data.Folder(FolderName), new DateTime(World.Clock.NowTicks));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The screen gets the gist, the log the whole reason.
            var gist = World.Data.LinkTarget(FolderName) != null ? "is a link" : "cannot be made";
            Tell($"Screenshot not saved: the {FolderName} folder {gist}", e.Message);
            return;
        }
        if (path == null)
        {
            Tell("Screenshot not taken: too many this second");
            return;
        }
        _asked.Add(path);
        World.Capture.Request(path);
    }

    private void Finished(string path, string? failure)
    {
        if (!_asked.Remove(path)) return;
        Tell(failure == null
            ? $"Screenshot saved: {FolderName}/{Path.GetFileName(path)}"
            : $"Screenshot not saved: {failure}");
    }

    private void Tell(string text, string? why = null)
    {
        World.Log.Write(why == null ? text : $"{text} ({why.TrimEnd().TrimEnd('.')})");
        Toast.Instance?.Show(text);
    }
}
