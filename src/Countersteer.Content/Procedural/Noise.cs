using System.Runtime.CompilerServices;

namespace Countersteer.Content.Procedural;

/// <summary>A small seeded generator (xorshift32): the same seed gives the same stream on every machine.</summary>
internal struct Rng
{
    private uint _s;

    public Rng(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed * 2654435761u | 1u;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        uint x = _s;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _s = x;
        return x;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>-1 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Signed() => (NextUInt() >> 8) * (2f / 16777216f) - 1f;

    public float Range(float a, float b) => a + (b - a) * Next();
}

/// <summary>Lattice noise for textures: hashed per pixel, smooth value noise and its fractal sum, all able to tile.</summary>
internal static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Hash(int x, int y, uint seed)
    {
        uint h = seed * 0x27d4eb2du ^ (uint)x * 0x85ebca6bu ^ (uint)y * 0xc2b2ae35u;
        h ^= h >> 15;
        h *= 0x2c1b3c6du;
        h ^= h >> 12;
        h *= 0x297a2d39u;
        h ^= h >> 15;
        return h;
    }

    /// <summary>0 to 1 for a lattice point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash01(int x, int y, uint seed) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    /// <summary>Smooth value noise, 0 to 1, repeating every <paramref name="period"/> lattice cells.</summary>
    public static float Value(float x, float y, int period, uint seed) => Value(x, y, period, period, seed);

    /// <summary>Smooth value noise, 0 to 1, repeating every periodX cells across and periodY cells down.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Value(float x, float y, int periodX, int periodY, uint seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        int x0 = Mod(xi, periodX), y0 = Mod(yi, periodY);
        int x1 = x0 + 1 == periodX ? 0 : x0 + 1, y1 = y0 + 1 == periodY ? 0 : y0 + 1;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Hash01(x0, y0, seed), b = Hash01(x1, y0, seed), c = Hash01(x0, y1, seed), d = Hash01(x1, y1, seed);
        float top = a + (b - a) * sx, bottom = c + (d - c) * sx;
        return top + (bottom - top) * sy;
    }

    /// <summary>Fractal value noise over a square tile of side <paramref name="size"/> pixels: repeats at the tile's edges.</summary>
    public static float Tiled(float px, float py, int size, int cells, int octaves, uint seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        int period = cells;
        float scale = cells / (float)size;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Value(px * scale, py * scale, period, seed + (uint)o * 101u);
            norm += amp;
            amp *= 0.5f;
            period *= 2;
            scale *= 2;
        }
        return sum / norm;
    }

    /// <summary>Fractal tiled noise sampled on a coarse grid over a square tile, for smooth low-frequency variation.</summary>
    public static float[] Field(int size, int res, int cells, int octaves, uint seed)
    {
        var f = new float[res * res];
        float step = size / (float)res;
        for (int y = 0; y < res; y++)
            for (int x = 0; x < res; x++)
                f[y * res + x] = Tiled(x * step, y * step, size, cells, octaves, seed);
        return f;
    }

    /// <summary>A coarse field read back at a pixel of the tile, smoothly and wrapping at the edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sample(float[] field, int res, int size, int px, int py)
    {
        float fx = px * res / (float)size, fy = py * res / (float)size;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        int x1 = x0 + 1 == res ? 0 : x0 + 1, y1 = y0 + 1 == res ? 0 : y0 + 1;
        float a = field[y0 * res + x0], b = field[y0 * res + x1], c = field[y1 * res + x0], d = field[y1 * res + x1];
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Mod(int a, int m)
    {
        int r = a % m;
        return r < 0 ? r + m : r;
    }
}
