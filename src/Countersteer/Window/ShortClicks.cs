using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Countersteer.Window;

/// <summary>
/// Presses of the left mouse button counted as they arrive, so a click pressed and let go between two frames (a
/// touchpad tap) still reaches the game: raylib keeps only the button's state at the end of each poll, in which such
/// a click never shows. We stand in front of raylib's own mouse-button callback in the window library and pass every
/// event on to it. On Linux only, where the window handle raylib gives is that library's window, and only when its
/// callbacks are found where they are expected; else the game reads the mouse as before.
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

    /// <summary>Finds the window's callbacks and puts ours in front; false when they are not where expected.</summary>
    public static bool Install()
    {
        if (Installed || !OperatingSystem.IsLinux()) return Installed;
        try
        {
            var window = (IntPtr*)Raylib.GetWindowHandle();
            if (window == null || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                || !NativeLibrary.TryGetExport(lib, "InitWindow", out var anchor)) return false;
            // The library's own functions lie within a few megabytes of one another.
            bool Code(IntPtr p) => p != IntPtr.Zero && Math.Abs((long)p - (long)anchor) < (16L << 20);
            // The callbacks in the window's order: position, size, close, refresh, focus, iconify, maximize,
            // framebuffer size, content scale, mouse button, cursor position, cursor enter, scroll, key, character,
            // character with modifiers, drop; raylib sets size, focus, iconify, maximize, the input ones and drop.
            for (int i = 1; i < 400; i++)
            {
                var c = window + i;
                if (!Code(c[1]) || c[2] != IntPtr.Zero || c[3] != IntPtr.Zero || !Code(c[4]) || !Code(c[5]) || !Code(c[6])) continue;
                bool input = true;
                for (int k = 9; k <= 14; k++) input &= Code(c[k]);
                if (!input || c[15] != IntPtr.Zero || !Code(c[16])) continue;
                _next = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)c[9];
                c[9] = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton;
                Installed = true;
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
        return false;
    }
}
