using System.Numerics;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Interface;

/// <summary>The one visual language of every screen: palette, type scale, spacing, shapes and motion.</summary>
public static class Style
{
    // Palette.
    public static readonly Color Panel = Color.From255(14, 22, 36, 217);
    public static readonly Color PanelSolid = Color.From255(14, 22, 36);
    public static readonly Color PanelRaised = Color.From255(24, 36, 56, 235);
    public static readonly Color PanelDeep = Color.From255(8, 13, 22);
    public static readonly Color Line = Color.From255(255, 255, 255, 28);
    public static readonly Color Accent = Color.From255(255, 122, 26);
    public static readonly Color AccentDark = Color.From255(214, 92, 8);
    public static readonly Color Teal = Color.From255(31, 200, 180);
    public static readonly Color Text = Color.From255(242, 245, 248);
    public static readonly Color TextMuted = Color.From255(154, 167, 184);
    public static readonly Color Warning = Color.From255(255, 59, 78);
    public static readonly Color Positive = Color.From255(110, 180, 15);
    public static readonly Color Gold = Color.From255(245, 197, 66);
    public static readonly Color Silver = Color.From255(201, 209, 217);
    public static readonly Color Bronze = Color.From255(205, 127, 50);
    public static readonly Color Dim = Color.From255(4, 8, 14, 170);
    public static readonly Color Secondary = Color.From255(36, 52, 78, 240);

    // Type scale.
    public const float Display = 56;
    public const float Title = 36;
    public const float Heading = 24;
    public const float Body = 18;
    public const float Caption = 14;

    // Spacing and shapes.
    public const float Margin = 24;
    public const float Grid = 8;
    public const float Radius = 10;
    public const float ButtonHeight = 56;
    public const float SmallButtonHeight = 44;
    public const float PressedSink = 2;
    public const float HoverLighten = 0.14f;
    public const float PressedDarken = 0.18f;
    public const float DisabledAlpha = 0.5f;

    // Motion.
    public const float InSeconds = 0.25f;
    public const float InDistance = 60;
    public const float PopFromScale = 0.9f;

    public static readonly Vector2 ReferenceSize = new(1280, 720);

    /// <summary>A colour moved towards white by a fraction, keeping its opacity.</summary>
    public static Color Lighten(Color c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);

    /// <summary>A colour moved towards black by a fraction, keeping its opacity.</summary>
    public static Color Darken(Color c, float k) => new(c.R * (1 - k), c.G * (1 - k), c.B * (1 - k), c.A);
}
