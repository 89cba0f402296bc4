using System.Runtime.InteropServices;
using Countersteer.Platform.Media;
using Raylib_cs;

namespace Countersteer;

/// <summary>
/// The sound output: one mono float stream at 44.1 kHz, fed each frame by <see cref="AudioMixer"/>. Without a sound
/// device (no card, CI) it stays silent and every call does nothing.
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    // Two halves of 2048 frames: about 90 ms of sound ahead, enough to ride over a slow frame without a gap.
    private const int Frames = 2048;
    private readonly AudioMixer _mixer = new(44100);
    private readonly float[] _buffer = new float[Frames];
    private AudioStream _stream;
    private bool _ready;

    public bool Ready => _ready;

    public static RaylibAudio Open()
    {
        var a = new RaylibAudio();
        // Without a sound card the system's audio libraries print dozens of lines while they look for one;
        // the program says it in one line instead.
        using (Quiet.Begin()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return a;
        Raylib.SetAudioStreamBufferSizeDefault(Frames);
        a._stream = Raylib.LoadAudioStream(44100, 32, 1);
        if (!Raylib.IsAudioStreamValid(a._stream))
        {
            Raylib.CloseAudioDevice();
            return a;
        }
        Raylib.PlayAudioStream(a._stream);
        a._ready = true;
        return a;
    }

    public unsafe void Update(IReadOnlyList<AudioSource> sources, AudioSystem audio)
    {
        if (!_ready) return;
        _mixer.Update(sources, audio);
        // Both halves of the stream's buffer may be free after a slow frame; never loop for long.
        for (int i = 0; i < 4 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Mix(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, Frames);
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Sends the process's own standard output and error to nowhere for a moment (Linux and macOS).</summary>
internal sealed class Quiet : IDisposable
{
    private readonly int _out = -1, _err = -1;

    private Quiet()
    {
        int nul = open("/dev/null", 1);
        if (nul < 0) return;
        Console.Out.Flush();
        Console.Error.Flush();
        _out = dup(1);
        _err = dup(2);
        dup2(nul, 1);
        dup2(nul, 2);
        close(nul);
    }

    public static IDisposable? Begin()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return null;
        try { return new Quiet(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    public void Dispose()
    {
        if (_out >= 0) { dup2(_out, 1); close(_out); }
        if (_err >= 0) { dup2(_err, 2); close(_err); }
    }

    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags);
    [DllImport("libc")] private static extern int dup(int fd);
    [DllImport("libc")] private static extern int dup2(int from, int to);
    [DllImport("libc")] private static extern int close(int fd);
}
