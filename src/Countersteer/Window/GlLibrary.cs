using System.Runtime.InteropServices;
using Raylib_cs;

namespace Countersteer.Window;

/// <summary>Entry points of the system's OpenGL library that raylib does not wrap.</summary>
internal static class GlLibrary
{
    /// <summary>The address of an exported OpenGL function, or zero where the library or the function cannot be found.</summary>
    public static nint Find(string function)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var f))
                return f;
        return 0;
    }
}

/// <summary>
/// Hands what has been drawn so far to the graphics driver. A software rasteriser only starts filling pixels on a
/// flush, so flushing after big pieces of the frame lets its threads fill while the next pieces are still being sent,
/// instead of all of it waiting for the end of the frame. Where OpenGL cannot be found this does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlLibrary.Find("glFlush");

    /// <summary>Sends raylib's pending batch, then flushes.</summary>
    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (Flush != null) Flush();
    }
}

/// <summary>
/// Draws several ranges of the bound buffer's indices in one call. A software driver checks its whole state on every
/// draw call; given the ranges at once it checks it once. Where the library does not export the call, each range is
/// drawn on its own.
/// </summary>
internal static unsafe class GlMultiDraw
{
    private const int Triangles = 0x0004, UnsignedShort = 0x1403;

    private static readonly delegate* unmanaged<int, int*, int, nint*, int, void> MultiDrawElements =
        (delegate* unmanaged<int, int*, int, nint*, int, void>)GlLibrary.Find("glMultiDrawElements");

    private static int[] _counts = new int[64];
    private static nint[] _offsets = new nint[64];

    /// <summary>Draws the ranges <paramref name="start"/> up to <paramref name="end"/> of <paramref name="draws"/>, all in
    /// the buffer bound now, as triangles.</summary>
    public static void Ranges(List<DrawRange> draws, int start, int end)
    {
        int n = end - start;
        if (n == 1 || MultiDrawElements == null)
        {
            for (int k = start; k < end; k++) Rlgl.DrawVertexArrayElements(draws[k].First, draws[k].Count, null);
            return;
        }
        if (_counts.Length < n)
        {
            _counts = new int[Math.Max(n, _counts.Length * 2)];
            _offsets = new nint[_counts.Length];
        }
        for (int k = 0; k < n; k++)
        {
            var d = draws[start + k];
            _counts[k] = d.Count;
            // Raylib's indices are 16-bit: a range starts that many bytes into the index buffer.
            _offsets[k] = d.First * sizeof(ushort);
        }
        fixed (int* counts = _counts)
        fixed (nint* offsets = _offsets)
            MultiDrawElements(Triangles, counts, UnsignedShort, offsets, n);
    }
}
