using Countersteer.Platform.Media;

namespace Countersteer.Content.Procedural;

/// <summary>The colours of the game's look, written once: every screen (through <see cref="Interface.Style"/>), every drawn
/// picture and the dressing of the scenes take them from here.</summary>
public static class Palette
{
    public static Color Panel => Color.From255(14, 22, 36);
    /// <summary>Over the 3D scene: just enough of it shows through to feel the room, never enough to cross the text.</summary>
    public static Color PanelTranslucent => Color.From255(14, 22, 36, 242);
    public static Color PanelRaised => Color.From255(24, 36, 56, 235);
    public static Color PanelDeep => Color.From255(8, 13, 22);
    /// <summary>Hairlines and outlines: white at a ninth.</summary>
    public static Color Line => Color.From255(255, 255, 255, 28);
    public static Color Accent => Color.From255(255, 122, 26);
    public static Color AccentDark => Color.From255(214, 92, 8);
    public static Color Teal => Color.From255(31, 200, 180);
    public static Color Text => Color.From255(242, 245, 248);
    public static Color MutedText => Color.From255(154, 167, 184);
    public static Color Warning => Color.From255(255, 59, 78);
    public static Color Positive => Color.From255(110, 180, 15);
    public static Color Gold => Color.From255(245, 197, 66);
    public static Color Silver => Color.From255(201, 209, 217);
    public static Color Bronze => Color.From255(205, 127, 50);
    /// <summary>The shade behind a dialog.</summary>
    public static Color Dim => Color.From255(4, 8, 14, 170);
    /// <summary>The body of a secondary button.</summary>
    public static Color Secondary => Color.From255(36, 52, 78, 240);

    /// <summary>Body paints for the car pictures made at start-up (more are drawn on demand).</summary>
    public static IReadOnlyList<(string Name, Color Color)> CarPaints { get; } = new[]
    {
        ("orange", Accent),
        ("teal", Teal),
        ("red", Color.From255(222, 38, 52)),
        ("blue", Color.From255(38, 96, 214)),
        ("yellow", Color.From255(250, 204, 40)),
        ("white", Color.From255(232, 236, 240)),
        ("black", Color.From255(36, 40, 48)),
        ("green", Positive),
    };

    internal static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    internal static Color Lighten(Color c, float t) => Color.Lerp(c, Color.White with { A = c.A }, t);

    internal static Color Darken(Color c, float t) => Color.Lerp(c, Color.Black with { A = c.A }, t);

    internal static Color Alpha(Color c, float a) => c with { A = a };
}
