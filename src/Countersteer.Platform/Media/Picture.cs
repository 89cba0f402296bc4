namespace Countersteer.Platform.Media;

/// <summary>A picture in memory: RGBA bytes, row by row from the top. The renderer uploads it once per version.</summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture has a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; private set; }

    /// <summary>Whether the pixels were let go (<see cref="ReleasePixels"/>).</summary>
    public bool PixelsReleased { get; private set; }

    /// <summary>Lets go of the pixels once the picture lives on the graphics card for good: the window keeps what it
    /// draws on the card, and a second copy of every generated picture in memory would serve nothing. Reading or
    /// changing the pixels afterwards is a fault in the caller.</summary>
    public void ReleasePixels()
    {
        Pixels = Array.Empty<byte>();
        PixelsReleased = true;
    }

    /// <summary>Bumped when the pixels change, so the renderer uploads them again.</summary>
    public int Version { get; private set; }
    public void MarkChanged()
    {
        ThrowIfReleased();
        Version++;
    }

    private void ThrowIfReleased()
    {
        if (PixelsReleased) throw new InvalidOperationException($"The pixels of picture '{Name}' were let go once it was on the card.");
    }

    /// <summary>Where the picture repeats when a material scales its texture (the default) or clamps at its edges.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Nearest-neighbour sampling instead of smooth filtering.</summary>
    public bool Pixelated { get; set; }

    public Color GetPixel(int x, int y)
    {
        ThrowIfReleased();
        int i = (y * Width + x) * 4;
        return Color.From255(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        ThrowIfReleased();
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}

/// <summary>A part of a picture: the UV rectangle of a sprite on a sheet (0..1, v from the top).</summary>
public readonly record struct PictureRegion(Picture Picture, float U0, float V0, float U1, float V1);
