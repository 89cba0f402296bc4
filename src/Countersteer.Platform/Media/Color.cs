/*
 * Holds a colour as four floats and converts it to and from hex text, bytes and a vector.
 * Construction and arithmetic do not clamp components, so results may leave 0 to 1; the byte
 * properties bring them back into range.
 */
using System.Numerics;

namespace Countersteer.Platform.Media;

/// <summary>A colour with components 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);

    public static Color From255(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA" (hex digits of either case), or null when the text is neither.</summary>
    public static Color? FromHex(string? text)
    {
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return null;
        // Eight digits of four bits fill the 32 bits exactly, so the shifts below lose nothing.
        uint v = 0;
        for (int i = 1; i < text.Length; i++)
        {
            int d = HexDigit(text[i]);
            if (d < 0) return null;
            v = v << 4 | (uint)d;
        }
        // Six digits carry no alpha, so an opaque one is appended: "#FF8000" becomes 0xFF8000FF
        // and unpacks like the long form.
        if (text.Length == 7) v = v << 8 | 0xFF;
        return From255((int)(v >> 24), (int)(v >> 16 & 0xFF), (int)(v >> 8 & 0xFF), (int)(v & 0xFF));
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps t from overshooting either end colour.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Leaves alpha alone, unlike the product of two colours.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>
    /// Rounds, then clamps before the cast, which could otherwise wrap: 1.2 gives 306, stored as
    /// 255.
    /// </summary>
    public byte R8 => (byte)Math.Clamp((int)MathF.Round(R * 255f), 0, 255);
    public byte G8 => (byte)Math.Clamp((int)MathF.Round(G * 255f), 0, 255);
    public byte B8 => (byte)Math.Clamp((int)MathF.Round(B * 255f), 0, 255);
    public byte A8 => (byte)Math.Clamp((int)MathF.Round(A * 255f), 0, 255);
}
