/*
 * Turns a whole number into one Figure of strokes, centred on a point, for the caller to draw with
 * a pen of StrokeWidth for the same height. Number lays the digits out from left to right, and
 * Digit supplies each shape in units of the digit height, with y growing downwards. Its local
 * functions scale and shift those units before they reach the Figure.
 */
namespace Countersteer.Content.Procedural;

/// <summary>Stroked digits for badges, drawn without a font: each digit fits a box 0.6 wide and 1 tall.</summary>
internal static class Glyphs
{
    public const float DigitWidth = 0.6f;
    /// <summary>
    /// Distance between the left edges of neighbouring digits, in digit heights, which leaves a gap
    /// of 0.12.
    /// </summary>
    public const float Advance = 0.72f;

    /// <summary>The strokes of a number centred on (cx, cy) with a digit height of h.</summary>
    public static Figure Number(int value, float cx, float cy, float h)
    {
        // The sign is dropped, so -7 draws as 7. int.MinValue has no positive counterpart and
        // makes Math.Abs throw.
        string s = Math.Abs(value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The last digit adds only its width, not a full advance: two digits span 0.72 + 0.6 =
        // 1.32 heights, so at h = 100 they start 66 left of cx.
        float total = (s.Length - 1) * Advance + DigitWidth;
        var path = new Figure();
        float x = cx - total * h * 0.5f, y = cy - h * 0.5f;
        foreach (char ch in s)
        {
            path.Add(Digit(ch - '0', x, y, h));
            x += Advance * h;
        }
        return path;
    }

    /// <summary>The stroke width that suits digits of height h.</summary>
    public static float StrokeWidth(float h) => h * 0.15f;

    // Built at the final scale, so arcs are flattened finely enough.
    private static Figure Digit(int d, float ox, float oy, float s)
    {
        var p = new Figure();
        void M(float x, float y) => p.MoveTo(ox + x * s, oy + y * s);
        void L(float x, float y) => p.LineTo(ox + x * s, oy + y * s);
        void A(float cx, float cy, float r, float a0, float a1) => p.Arc(ox + cx * s, oy + cy * s, r * s, a0, a1);
        // Starts a new contour at the arc's first point; a bare A would draw a line to it from the
        // previous stroke, such as between the two bowls of the 3.
        void AM(float cx, float cy, float r, float a0, float a1)
        {
            M(cx + r * Cos(a0), cy + r * Sin(a0));
            A(cx, cy, r, a0, a1);
        }
        void Q(float cx, float cy, float x, float y) => p.QuadTo(ox + cx * s, oy + cy * s, ox + x * s, oy + y * s);
        void E(float cx, float cy, float rx, float ry) => p.AddEllipse(ox + cx * s, oy + cy * s, rx * s, ry * s);
        switch (d)
        {
            case 0:
                p.AddRoundRect(ox + 0.04f * s, oy + 0.03f * s, 0.52f * s, 0.94f * s, 0.26f * s);
                break;
            case 1:
                M(0.14f, 0.2f); L(0.36f, 0.03f); L(0.36f, 0.97f);
                break;
            case 2:
                AM(0.3f, 0.29f, 0.25f, -165, 25); L(0.05f, 0.97f); L(0.58f, 0.97f);
                break;
            case 3:
                AM(0.3f, 0.26f, 0.23f, -155, 90);
                AM(0.3f, 0.72f, 0.25f, -90, 155);
                break;
            case 4:
                M(0.45f, 0.97f); L(0.45f, 0.03f); L(0.03f, 0.68f); L(0.6f, 0.68f);
                break;
            case 5:
                // Here the arc follows without a move on purpose, so a short line joins the stem
                // to the bowl.
                M(0.54f, 0.03f); L(0.12f, 0.03f); L(0.08f, 0.46f); A(0.3f, 0.67f, 0.28f, -135, 150);
                break;
            case 6:
                M(0.5f, 0.04f); Q(0.05f, 0.16f, 0.05f, 0.7f);
                // The bowl's left edge is at 0.31 - 0.26 = 0.05, where the curve above ends, so
                // the strokes meet.
                E(0.31f, 0.7f, 0.26f, 0.26f);
                break;
            case 7:
                M(0.03f, 0.03f); L(0.58f, 0.03f); L(0.22f, 0.97f);
                break;
            case 8:
                E(0.3f, 0.26f, 0.21f, 0.22f);
                E(0.3f, 0.72f, 0.26f, 0.25f);
                break;
            // Number passes only 0 to 9, so this draws the 9. Its tail starts at 0.29 + 0.26 =
            // 0.55, the right edge of the loop.
            default:
                E(0.29f, 0.3f, 0.26f, 0.26f);
                M(0.55f, 0.3f); Q(0.55f, 0.86f, 0.1f, 0.96f);
                break;
        }
        return p;
    }

    private static float Cos(float deg) => MathF.Cos(deg * MathF.PI / 180f);

    private static float Sin(float deg) => MathF.Sin(deg * MathF.PI / 180f);
}
