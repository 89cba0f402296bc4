using Countersteer.Content.Procedural;
using Raylib_cs;

namespace Countersteer.Window;

/// <summary>The game's icon as raylib images: on the window's title bar and task bar, and as a PNG for the desktop.</summary>
public static class WindowIcon
{
    /// <summary>An image of the icon at a size; the caller unloads it.</summary>
    public static unsafe Image Make(int size)
    {
        var pic = Art.AppIcon(size);
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        fixed (byte* src = pic.Pixels) Buffer.MemoryCopy(src, image.Data, pic.Pixels.Length, pic.Pixels.Length);
        return image;
    }

    /// <summary>Puts the icon on the open window; the image is kept until the window closes.</summary>
    public static Image Set()
    {
        var image = Make(64);
        Raylib.SetWindowIcon(image);
        return image;
    }

    /// <summary>Writes the icon as a PNG (no window needed); false when the file could not be written.</summary>
    public static bool Write(string path, int size = 256)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Make(size);
        try { return Raylib.ExportImage(image, path) && File.Exists(path); }
        finally { Raylib.UnloadImage(image); }
    }
}
