using System.Runtime.CompilerServices;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

public static partial class Art
{
    public const int GroundSize = 256;

    private const int FieldRes = 64;

    /// <summary>Tileable asphalt: blue-grey with a fine grain, darker patches and light stone flecks (256 x 256).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Picture Asphalt()
    {
        const uint seed = 101;
        var pic = new Picture("ground.asphalt", GroundSize, GroundSize);
        var patches = Noise.Field(GroundSize, FieldRes, 4, 3, seed);
        for (int y = 0; y < GroundSize; y++)
            for (int x = 0; x < GroundSize; x++)
            {
                float patch = Noise.Sample(patches, FieldRes, GroundSize, x, y) - 0.5f;
                float grain = Noise.Hash01(x, y, seed + 7) - 0.5f;
                float fleck = Noise.Hash01(x, y, seed + 11);
                float v = 0.25f + patch * 0.09f + grain * 0.07f;
                if (fleck > 0.985f) v += 0.13f;
                else if (fleck < 0.012f) v -= 0.07f;
                SetOpaque(pic, x, y, v * 0.96f, v * 0.98f, v * 1.04f);
            }
        return pic;
    }

    /// <summary>Tileable sand with wind ripples (256 x 256).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Picture Sand()
    {
        const uint seed = 202;
        var pic = new Picture("ground.sand", GroundSize, GroundSize);
        var patches = Noise.Field(GroundSize, FieldRes, 4, 3, seed);
        var warps = Noise.Field(GroundSize, 32, 2, 2, seed + 5);
        for (int y = 0; y < GroundSize; y++)
            for (int x = 0; x < GroundSize; x++)
            {
                float patch = Noise.Sample(patches, FieldRes, GroundSize, x, y) - 0.5f;
                float warp = Noise.Sample(warps, 32, GroundSize, x, y);
                float ripple = Synth.Sin(x * 6f / GroundSize + y * 2f / GroundSize + warp * 1.5f);
                float grain = Noise.Hash01(x, y, seed + 9) - 0.5f;
                float k = 1f + patch * 0.14f + ripple * 0.035f + grain * 0.08f;
                SetOpaque(pic, x, y, 0.84f * k, 0.72f * k, 0.52f * k);
            }
        return pic;
    }

    /// <summary>Tileable grass: patches of lighter and darker green with blade streaks (256 x 256).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Picture Grass()
    {
        const uint seed = 303;
        var pic = new Picture("ground.grass", GroundSize, GroundSize);
        var patches = Noise.Field(GroundSize, FieldRes, 4, 3, seed);
        for (int y = 0; y < GroundSize; y++)
            for (int x = 0; x < GroundSize; x++)
            {
                float patch = Noise.Sample(patches, FieldRes, GroundSize, x, y) - 0.5f;
                float blades = Noise.Value(x * 64f / GroundSize, y * 16f / GroundSize, 64, 16, seed + 3) - 0.5f;
                float grain = Noise.Hash01(x, y, seed + 13) - 0.5f;
                float k = 1f + patch * 0.22f + blades * 0.16f + grain * 0.1f;
                SetOpaque(pic, x, y, 0.28f * k * (1 + patch * 0.3f), 0.5f * k, 0.19f * k);
            }
        return pic;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetOpaque(Picture pic, int x, int y, float r, float g, float b)
    {
        int i = (y * pic.Width + x) * 4;
        var px = pic.Pixels;
        px[i] = Raster.ToByte(r);
        px[i + 1] = Raster.ToByte(g);
        px[i + 2] = Raster.ToByte(b);
        px[i + 3] = 255;
    }

    /// <summary>Kerb stripes, one red and one white block along u, with worn edges; repeats along the kerb (128 x 32).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Picture Kerb()
    {
        const int w = 128, h = 32;
        var pic = new Picture("ground.kerb", w, h);
        var px = pic.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool red = x < w / 2;
                float grain = Noise.Hash01(x, y, 404) - 0.5f;
                float wear = Noise.Tiled(x, y * 4, w, 8, 2, 405);
                float edge = 1f - 0.25f * MathF.Max(0, 1 - y / 4f) - 0.3f * MathF.Max(0, (y - (h - 5)) / 5f);
                float r = red ? 0.84f : 0.93f, g = red ? 0.14f : 0.93f, b = red ? 0.16f : 0.92f;
                float k = edge * (1 + grain * 0.08f) * (wear > 0.78f ? 0.85f : 1f);
                int i = (y * w + x) * 4;
                px[i] = Raster.ToByte(r * k);
                px[i + 1] = Raster.ToByte(g * k);
                px[i + 2] = Raster.ToByte(b * k);
                px[i + 3] = 255;
            }
        return pic;
    }

    /// <summary>A tyre wall seen from the track: two stacks of four tyres with a red and a white belt; repeats along u (128 x 64).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Picture TyreWall()
    {
        const int w = 128, h = 64;
        var pic = new Picture("ground.tyrewall", w, h);
        var px = pic.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int stack = x / 64;
                float u = (x % 64 + 0.5f) / 64f;
                float across = MathF.Sin(u * MathF.PI);
                float v = (y % 16 + 0.5f) / 16f;
                float round = MathF.Sin(v * MathF.PI);
                float k = 0.07f + 0.24f * across * (0.35f + 0.65f * round);
                if (y % 16 == 8 || y % 16 == 7) k *= 0.7f;
                k *= 1 + (Noise.Hash01(x, y, 505) - 0.5f) * 0.25f;
                float r = k, g = k, b = k * 1.05f;
                // The belt strapped around the middle of each stack.
                if (y >= 24 && y < 40)
                {
                    float shade = 0.55f + 0.45f * across * (0.6f + 0.4f * MathF.Sin((y - 24 + 0.5f) / 16f * MathF.PI));
                    (r, g, b) = stack == 0 ? (0.85f * shade, 0.12f * shade, 0.14f * shade) : (0.92f * shade, 0.92f * shade, 0.9f * shade);
                }
                int i = (y * w + x) * 4;
                px[i] = Raster.ToByte(r);
                px[i + 1] = Raster.ToByte(g);
                px[i + 2] = Raster.ToByte(b);
                px[i + 3] = 255;
            }
        return pic;
    }

    /// <summary>The sky from the zenith (top row) to a warm hazy horizon (bottom row), for the backdrop and the fog colour (8 x 256).</summary>
    public static Picture Sky()
    {
        var pic = new Picture("sky", 8, 256) { Repeat = false };
        using var r = new Raster(pic);
        r.Clear(Paint.Vertical(0, 256, Color.From255(52, 102, 182), Color.From255(128, 178, 224), 0.62f, Color.From255(236, 230, 218)));
        return pic;
    }

    /// <summary>The colour of the sky at the horizon: distance fog fades into it.</summary>
    public static Color HorizonColor => Color.From255(236, 230, 218);

    /// <summary>White fading from opaque at the top to clear at the bottom, for tinted overlays (8 x 256).</summary>
    public static Picture VerticalGradient()
    {
        var pic = new Picture("gradient.vertical", 8, 256) { Repeat = false };
        using var r = new Raster(pic);
        r.Clear(Paint.Vertical(0, 256, Color.White, Color.White with { A = 0 }));
        return pic;
    }

    /// <summary>A white rounded rectangle for tinted panels: keep <see cref="PanelBorder"/> pixels at each edge when stretching (64 x 64).</summary>
    public static Picture Panel()
    {
        var pic = new Picture("panel.rounded", 64, 64) { Repeat = false };
        using var r = new Raster(pic);
        r.Fill(Figure.RoundRect(0, 0, 64, 64, 20), Color.White);
        r.BleedEdges();
        return pic;
    }

    public const int PanelBorder = 24;

    /// <summary>A soft round shadow, darkest in the middle (128 x 128).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Picture SoftShadow()
    {
        var pic = new Picture("shadow.round", 128, 128) { Repeat = false };
        var px = pic.Pixels;
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float dx = (x + 0.5f - 64) / 64, dy = (y + 0.5f - 64) / 64;
                float d2 = dx * dx + dy * dy;
                float a = d2 >= 1 ? 0 : (1 - d2) * (1 - d2) * 0.75f;
                px[(y * 128 + x) * 4 + 3] = Raster.ToByte(a);
            }
        return pic;
    }

    /// <summary>A soft white puff of smoke for particles, billowy inside and fading to nothing at its edge (128 x 128).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Picture SmokePuff()
    {
        var pic = new Picture("smoke.puff", 128, 128) { Repeat = false };
        var px = pic.Pixels;
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float dx = (x + 0.5f - 64) / 62, dy = (y + 0.5f - 64) / 62;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float billow = Noise.Tiled(x, y, 128, 4, 3, 606);
                float edge = d + (billow - 0.5f) * 0.35f;
                float a = edge >= 1 ? 0 : MathF.Pow(1 - edge * edge, 1.6f) * (0.75f + 0.25f * billow);
                if (d >= 1) a = 0;
                float shade = 0.9f + 0.1f * billow;
                int i = (y * 128 + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = Raster.ToByte(shade);
                px[i + 3] = Raster.ToByte(a);
            }
        return pic;
    }
}
