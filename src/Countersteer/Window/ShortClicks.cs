using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Countersteer.Window;

/// <summary>
/// Presses of the left mouse button counted as they arrive, so a click pressed and let go between two frames (a
/// touchpad tap) still reaches the game: raylib keeps only the button's state at the end of each poll, in which such
/// a click never shows. We stand in front of raylib's own mouse-button callback in the window library and pass every
/// event on to it. On Linux only, where the window handle raylib gives is that library's window, and only when the
/// library's callback setter is found in its symbol table; else the game reads the mouse as before.
/// </summary>
public static unsafe class ShortClicks
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _next;
    private static int _presses;

    /// <summary>Whether the presses are being counted.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Counts a press or a release of the left button (the callback's part, also for tests).</summary>
    public static void Note(int button, int action)
    {
        if (button == 0 && action == 1) _presses++;
    }

    /// <summary>Whether a click came and went since the last call: a press counted while the button is up again.</summary>
    public static bool TakeShortClick(bool downNow, bool pressedSeen)
    {
        bool tap = _presses > 0 && !downNow && !pressedSeen;
        _presses = 0;
        return tap;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        Note(button, action);
        if (_next != null) _next(window, button, action, mods);
    }

    /// <summary>Puts ours in front of the window's mouse-button callback through the window library's own setter,
    /// which hands back the callback it replaces; false when the setter cannot be found.</summary>
    public static bool Install()
    {
        if (Installed || !OperatingSystem.IsLinux()) return Installed;
        try
        {
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                || !NativeLibrary.TryGetExport(lib, Anchor, out var anchor) || LoadedPath("libraylib") is not { } path) return false;
            // raylib carries the window library inside it without exporting it: its setter is found in the symbol
            // table, at the same distance from an exported function as on disk.
            var symbols = ElfSymbols.Find(path, Anchor, Setter);
            if (!symbols.TryGetValue(Anchor, out var a) || !symbols.TryGetValue(Setter, out var set)) return false;
            var setter = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)((long)anchor - a + set);
            _next = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setter(window,
                (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or IOException)
        {
        }
        return false;
    }

    private const string Anchor = "InitWindow";
    private const string Setter = "glfwSetMouseButtonCallback";

    /// <summary>The file a loaded library whose name starts so was mapped from, from the process's own map.</summary>
    private static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
        }
        return null;
    }
}
