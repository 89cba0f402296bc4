/*
 * Checks the path from the F12 key to a picture file and the message about it. A key press leaves
 * a request in World.Capture; the tests take it, play the part of the writer by calling Report,
 * and read the outcome from the toast and the log. No real picture is made, so what counts is the
 * path asked for and the text shown.
 */
using Countersteer.Game.Screenshots;
using Countersteer.Game.UiUtil;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public class ScreenshotKeyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the world and its folder
    /// are not shared between tests.
    /// </summary>
    private readonly ShellFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The single-digit second shows the zero padding: 7 becomes 07 in the name.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 12, 25, 23, 59, 7);

    [Theory]
    [InlineData(1, "2026-12-25_23-59-07.png")]
    [InlineData(2, "2026-12-25_23-59-07_2.png")]
    public void A_screenshot_is_named_by_the_local_date_and_time(int n, string name) =>
        Assert.Equal(name, ScreenshotKey.FileNameFor(Moment, n));

    /// <summary>
    /// Sets the clock to Moment so that file names can be predicted, and builds the toast before
    /// the key component.
    /// </summary>
    private (ScreenshotKey Key, Toast Toast) Setup()
    {
        _f.World.Clock = new ManualClock(Moment.Ticks);
        var toast = _f.Add<Toast>("Toast", author: t =>
        {
            t.strip = _f.World.CreateObject("Strip", t.SceneObject);
            t.text = t.strip.AddComponent<TextLabel>();
        });
        return (_f.Add<ScreenshotKey>("ScreenshotKey"), toast);
    }

    [Fact]
    public void F12_asks_for_a_picture_in_the_screenshots_folder_and_the_toast_names_it_once_written()
    {
        var (_, toast) = Setup();
        var folder = Path.Combine(_f.World.Data.Path, ScreenshotKey.FolderName);
        Directory.CreateDirectory(folder);
        // Occupies the plain name, which pushes the request to the one ending in _2.
        File.WriteAllText(Path.Combine(folder, ScreenshotKey.FileNameFor(Moment)), "taken");
        _f.World.Input.Tap("f12");
        _f.Frames(1);

        var path = _f.World.Capture.TakeRequest();
        Assert.Equal(Path.Combine(folder, ScreenshotKey.FileNameFor(Moment, 2)), path);
        // Asking is not saving: the toast stays empty until the writer reports, with null meaning
        // success.
        Assert.Null(toast.Showing);
        _f.World.Capture.Report(path!, null);
        Assert.Equal("Screenshot saved: screenshots/" + ScreenshotKey.FileNameFor(Moment, 2), toast.Showing);
        // Frames last a sixtieth of a second; the two extra ones cover rounding at the end of the
        // toast's time.
        _f.Frames((int)(toast.seconds * 60) + 2);
        Assert.Null(toast.Showing);
    }

    [Fact]
    public void A_picture_that_could_not_be_written_is_said_so_and_logged()
    {
        var (_, toast) = Setup();
        _f.World.Input.Tap("f12");
        _f.Frames(1);
        var path = _f.World.Capture.TakeRequest()!;
        _f.World.Capture.Report(path, "there is no window");
        Assert.Equal("Screenshot not saved: there is no window", toast.Showing);
        Assert.Contains("Screenshot not saved: there is no window", _f.World.Log.Lines);
    }

    [Fact]
    public void A_link_in_place_of_the_screenshots_folder_is_refused_and_nothing_is_written_where_it_points()
    {
        var (_, toast) = Setup();
        var elsewhere = Path.Combine(Path.GetTempPath(), "cs-elsewhere-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(elsewhere);
        try
        {
            Directory.CreateDirectory(_f.World.Data.Path);
            Directory.CreateSymbolicLink(Path.Combine(_f.World.Data.Path, ScreenshotKey.FolderName), elsewhere);
            _f.World.Input.Tap("f12");
            _f.Frames(1);
            // The refusal comes before any request is made. The toast gives the short reason,
            // while the log also names the link's target.
            Assert.Null(_f.World.Capture.TakeRequest());
            Assert.Equal("Screenshot not saved: the screenshots folder is a link", toast.Showing);
            var line = Assert.Single(_f.World.Log.Lines, l => l.StartsWith("Screenshot not saved", StringComparison.Ordinal));
            Assert.Contains($"it links to {elsewhere}", line);
            Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        }
        finally
        {
            // This folder lies outside the world's own, so the fixture's clean-up does not reach
            // it.
            Directory.Delete(elsewhere, true);
        }
    }

    [Fact]
    public void A_link_at_a_pictures_name_counts_as_taken_even_when_it_points_nowhere()
    {
        var (key, _) = Setup();
        var folder = Path.Combine(_f.World.Data.Path, ScreenshotKey.FolderName);
        Directory.CreateDirectory(folder);
        // The target does not exist, so the name must be judged by the link itself and not by what
        // it leads to.
        File.CreateSymbolicLink(Path.Combine(folder, ScreenshotKey.FileNameFor(Moment)), "/nowhere/at/all.png");
        Assert.Equal(Path.Combine(folder, ScreenshotKey.FileNameFor(Moment, 2)), key.NextPath(folder, Moment));
    }
}
