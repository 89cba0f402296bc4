namespace Countersteer.Platform.Media;

/// <summary>
/// Pictures of the screen the game asks for: the program takes each request when it draws the next frame, writes the
/// frame there as a PNG and reports back whether it could. Without a window a request is answered with a failure.
/// </summary>
public sealed class ScreenCapture
{
    private readonly Queue<string> _requests = new();

    /// <summary>Asks for a picture of the next frame drawn, written to <paramref name="path"/>.</summary>
    public void Request(string path) => _requests.Enqueue(path);

    public int Pending => _requests.Count;

    /// <summary>The program: the next path to write a picture to, or null.</summary>
    public string? TakeRequest() => _requests.TryDequeue(out var p) ? p : null;

    /// <summary>The program: the picture for <paramref name="path"/> was written (<paramref name="failure"/> null) or not, and why.</summary>
    public void Report(string path, string? failure) => Finished?.Invoke(path, failure);

    /// <summary>Raised on the main thread once per request, after the frame was drawn.</summary>
    public event Action<string, string?>? Finished;
}
