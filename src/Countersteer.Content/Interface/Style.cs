using System.Numerics;
using Countersteer.Content.Procedural;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Interface;

/// <summary>The one visual language of every screen: palette, type scale, spacing, shapes and motion.</summary>
public static class Style
{
    // Palette: the game's colours (Procedural/Palette), under the names the screens use.
    public static readonly Color Panel = Palette.PanelTranslucent;
    public static readonly Color PanelSolid = Palette.Panel;
    public static readonly Color PanelRaised = Palette.PanelRaised;
    public static readonly Color PanelDeep = Palette.PanelDeep;
    public static readonly Color Line = Palette.Line;
    public static readonly Color Accent = Palette.Accent;
    public static readonly Color AccentDark = Palette.AccentDark;
    public static readonly Color Teal = Palette.Teal;
    public static readonly Color Text = Palette.Text;
    public static readonly Color TextMuted = Palette.MutedText;
    public static readonly Color Warning = Palette.Warning;
    public static readonly Color Positive = Palette.Positive;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color Silver = Palette.Silver;
    public static readonly Color Bronze = Palette.Bronze;
    public static readonly Color Dim = Palette.Dim;
    public static readonly Color Secondary = Palette.Secondary;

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
