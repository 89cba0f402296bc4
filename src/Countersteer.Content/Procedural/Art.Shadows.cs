using System.Runtime.CompilerServices;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

public static partial class Art
{
    public const int ShadowColumns = 8;
    public const int ShadowFrames = ShadowColumns * ShadowColumns;
    public const int ShadowFrameSize = 64;

    /// <summary>Degrees of heading between two frames of the shadow sheet.</summary>
    public const float ShadowStepDegrees = 360f / ShadowFrames;

    /// <summary>
    /// The car's ground shadow seen from above at 64 headings on an 8 x 8 sheet (512 x 512): frame i shows heading
    /// i x 5.625 degrees, frames run row by row from the top left. In a frame the car's nose at heading 0 points to
    /// the top (world +z) and turns clockwise (to the right) as the heading grows. Black, the shape in alpha only.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Picture CarShadowSheet()
    {
        const int size = ShadowColumns * ShadowFrameSize;
        var pic = new Picture("shadow.car.sheet", size, size);
        var px = pic.Pixels;
        // The footprint: 50 x 24 pixels of a 64-pixel frame, rounded at the corners, blurred over 5 pixels.
        const float halfLength = 24f, halfWidth = 11.5f, corner = 7f, soft = 5f, core = 0.8f;
        for (int frame = 0; frame < ShadowFrames; frame++)
        {
            float heading = frame * ShadowStepDegrees * MathF.PI / 180f;
            float fx = MathF.Sin(heading), fy = -MathF.Cos(heading);
            int ox = frame % ShadowColumns * ShadowFrameSize, oy = frame / ShadowColumns * ShadowFrameSize;
            for (int y = 0; y < ShadowFrameSize; y++)
            {
                float py = y + 0.5f - ShadowFrameSize / 2f;
                for (int x = 0; x < ShadowFrameSize; x++)
                {
                    float pxl = x + 0.5f - ShadowFrameSize / 2f;
                    // Along the car (forward) and across it (right).
                    float along = pxl * fx + py * fy;
                    float across = pxl * -fy + py * fx;
                    // The nose is a little narrower than the tail.
                    float hw = halfWidth - 1.2f * Math.Clamp(along / halfLength, 0, 1);
                    float qx = MathF.Abs(across) - (hw - corner), qy = MathF.Abs(along) - (halfLength - corner);
                    float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                    float d = outside + MathF.Min(MathF.Max(qx, qy), 0) - corner;
                    float t = Math.Clamp(0.5f - d / (2 * soft), 0, 1);
                    float a = t * t * (3 - 2 * t) * core;
                    px[((oy + y) * size + ox + x) * 4 + 3] = Raster.ToByte(a);
                }
            }
        }
        return pic;
    }

    /// <summary>The UV rectangle (v from the top) of frame i of the shadow sheet; i wraps around the 64 frames.</summary>
    public static PictureRegion CarShadowFrame(Picture sheet, int frame)
    {
        int i = Noise.Mod(frame, ShadowFrames);
        float step = 1f / ShadowColumns;
        int col = i % ShadowColumns, row = i / ShadowColumns;
        return new PictureRegion(sheet, col * step, row * step, (col + 1) * step, (row + 1) * step);
    }

    /// <summary>The frame nearest to a heading in degrees (any value; 0 is +z, growing to the right).</summary>
    public static int CarShadowFrameForHeading(float headingDeg)
    {
        float h = headingDeg % 360f;
        if (h < 0) h += 360f;
        return (int)MathF.Floor(h / ShadowStepDegrees + 0.5f) % ShadowFrames;
    }
}
