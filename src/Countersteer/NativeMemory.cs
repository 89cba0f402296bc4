using System.Runtime.InteropServices;

namespace Countersteer;

/// <summary>The C library's heap: the graphics driver and raylib allocate there, and what they free stays with the
/// process until the heap is trimmed.</summary>
internal static partial class NativeMemory
{
    /// <summary>Hands free pages of the C heap back to the system (glibc on Linux; elsewhere nothing to do).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
