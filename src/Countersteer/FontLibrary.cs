using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Countersteer;

/// <summary>Advance widths of a font's glyphs at its base size, so text is measured the same with or without a window.</summary>
public sealed class GlyphMetrics
{
    private readonly Dictionary<int, float> _advance;
    private readonly float _fallback;

    public GlyphMetrics(int baseSize, Dictionary<int, float> advance, float spacingPerSize = 0)
    {
        BaseSize = baseSize;
        _advance = advance;
        SpacingPerSize = spacingPerSize;
        _fallback = advance.TryGetValue('?', out var q) ? q : baseSize * 0.5f;
        float digit = 0;
        for (int c = '0'; c <= '9'; c++)
            if (advance.TryGetValue(c, out var a)) digit = MathF.Max(digit, a);
        DigitAdvance = digit > 0 ? digit : _fallback;
    }

    public int BaseSize { get; }

    /// <summary>Extra space between letters as a fraction of the size (the built-in bitmap font uses a tenth).</summary>
    public float SpacingPerSize { get; }

    /// <summary>The widest digit, the cell of tabular figures.</summary>
    public float DigitAdvance { get; }

    public float Advance(int codepoint) => _advance.TryGetValue(codepoint, out var a) ? a : _fallback;

    /// <summary>The width of one line of text at a size, in the units of the size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size, bool tabular = false)
    {
        float k = size / BaseSize, w = 0;
        int count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n' || cp == '\r') continue;
            w += (tabular && cp >= '0' && cp <= '9' ? DigitAdvance : Advance(cp)) * k;
            count++;
        }
        if (count > 1) w += (count - 1) * SpacingPerSize * size;
        return w;
    }
}

/// <summary>
/// The game's TrueType fonts: the first of DejaVu Sans, Noto Sans and Liberation Sans (regular and bold) found in the
/// usual font folders, loaded once at 96 px with mipmaps and trilinear filtering so text is sharp from 14 to 96 px.
/// Raylib's built-in bitmap font stands in when none is installed.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const int BaseSize = 96;

    /// <summary>Families in order of preference, with their regular and bold file names.</summary>
    public static readonly (string Family, string Regular, string Bold)[] Families =
    {
        ("DejaVu Sans", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("Noto Sans", "NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("Liberation Sans", "LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
    };

    /// <summary>Latin-1, dashes, quotes, bullets, the euro sign, arrows, stars and ticks.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2212, 0x221E, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2713, 0x2715, 0x2716,
        });
        return list.ToArray();
    }

    private readonly Face _regular;
    private readonly Face _bold;

    private sealed class Face
    {
        public Font Font;
        public bool Loaded;
        public GlyphMetrics Metrics = null!;
        public Dictionary<int, int> Index = new();
        public string? Path;
    }

    private FontLibrary(Face regular, Face bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public string? RegularPath => _regular.Path;
    public string? BoldPath => _bold.Path;
    public bool HasTrueType => _regular.Path != null;

    /// <summary>Folders searched for font files, most personal first.</summary>
    public static IEnumerable<string> SearchFolders()
    {
        var home = System.Environment.GetEnvironmentVariable("HOME") ?? "";
        var dataHome = System.Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) && home.Length > 0) dataHome = System.IO.Path.Combine(home, ".local", "share");
        if (!string.IsNullOrEmpty(dataHome)) yield return System.IO.Path.Combine(dataHome, "fonts");
        if (home.Length > 0) yield return System.IO.Path.Combine(home, ".fonts");
        var dataDirs = System.Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        if (string.IsNullOrEmpty(dataDirs)) dataDirs = "/usr/local/share:/usr/share";
        foreach (var d in dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries)) yield return System.IO.Path.Combine(d, "fonts");
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (OperatingSystem.IsMacOS())
        {
            yield return System.IO.Path.Combine(home, "Library", "Fonts");
            yield return "/Library/Fonts";
            yield return "/System/Library/Fonts";
        }
        if (OperatingSystem.IsWindows())
            yield return System.Environment.GetFolderPath(System.Environment.SpecialFolder.Fonts);
    }

    /// <summary>The regular and bold files of the first family found, or nulls.</summary>
    public static (string? Regular, string? Bold) Find(IEnumerable<string>? folders = null)
    {
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in (folders ?? SearchFolders()).Distinct())
        {
            if (!Directory.Exists(folder)) continue;
            IEnumerable<string> files;
            try
            {
                files = Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true });
                foreach (var f in files) byName.TryAdd(System.IO.Path.GetFileName(f), f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        foreach (var (_, regular, bold) in Families)
        {
            if (!byName.TryGetValue(regular, out var r)) continue;
            return (r, byName.TryGetValue(bold, out var b) ? b : r);
        }
        return (null, null);
    }

    /// <summary>Loads the fonts for drawing; needs the window (the glyph atlas is a texture).</summary>
    public static unsafe FontLibrary LoadForWindow()
    {
        var (regular, bold) = Find();
        var codepoints = Codepoints();
        var r = LoadFace(regular, codepoints);
        var b = bold == regular ? r : LoadFace(bold, codepoints);
        return new FontLibrary(r, b);
    }

    private static unsafe Face LoadFace(string? path, int[] codepoints)
    {
        var face = new Face();
        if (path != null)
        {
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                face.Font = font;
                face.Loaded = true;
                face.Path = path;
            }
        }
        if (!face.Loaded) face.Font = Raylib.GetFontDefault();
        var adv = new Dictionary<int, float>();
        for (int i = 0; i < face.Font.GlyphCount; i++)
        {
            var g = face.Font.Glyphs[i];
            face.Index.TryAdd(g.Value, i);
            adv.TryAdd(g.Value, g.AdvanceX != 0 ? g.AdvanceX : face.Font.Recs[i].Width);
        }
        face.Metrics = new GlyphMetrics(face.Font.BaseSize, adv, face.Loaded ? 0 : 0.1f);
        return face;
    }

    /// <summary>Glyph widths of the installed font without a window, so headless layout matches the window's.
    /// Null when no font is installed or it cannot be read.</summary>
    public static unsafe GlyphMetrics? LoadMetricsOnly(bool bold)
    {
        var (regular, boldPath) = Find();
        var path = bold ? boldPath : regular;
        if (path == null) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var codepoints = Codepoints();
        var adv = new Dictionary<int, float>();
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            for (int i = 0; i < codepoints.Length; i++) adv.TryAdd(glyphs[i].Value, glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return new GlyphMetrics(BaseSize, adv);
    }

    public GlyphMetrics Metrics(bool bold) => (bold ? _bold : _regular).Metrics;

    public float Measure(string text, float size, bool bold, bool tabular = false) => Metrics(bold).Measure(text, size, tabular);

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/> (pixels), <paramref name="size"/> pixels tall.</summary>
    /// <param name="minX">Glyphs wholly left of this are skipped (a long ticker mostly outside its mask).</param>
    /// <param name="maxX">Drawing stops past this.</param>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, bool bold, bool tabular = false,
        float minX = float.NegativeInfinity, float maxX = float.PositiveInfinity)
    {
        var face = bold ? _bold : _regular;
        var m = face.Metrics;
        float k = size / m.BaseSize;
        float spacing = m.SpacingPerSize * size;
        float x = topLeft.X;
        // One run of quads for the whole line: a call per glyph would end and start the batch each time.
        Rlgl.SetTexture(face.Font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            float adv = m.Advance(cp) * k;
            if (x > maxX) break;
            if (x + adv + size < minX)
            {
                x += (tabular && cp >= '0' && cp <= '9' ? m.DigitAdvance * k : adv) + spacing;
                continue;
            }
            if (tabular && cp >= '0' && cp <= '9')
            {
                float cell = m.DigitAdvance * k;
                GlyphQuad(face, cp, x + (cell - adv) / 2, topLeft.Y, k, color);
                x += cell + spacing;
                continue;
            }
            if (cp != ' ' && cp != '\t') GlyphQuad(face, cp, x, topLeft.Y, k, color);
            x += adv + spacing;
        }
        Rlgl.End();
    }

    /// <summary>One glyph's quad from the atlas, placed as raylib places a codepoint (its offset and padding scaled).</summary>
    private static unsafe void GlyphQuad(Face face, int codepoint, float x, float y, float k, Color color)
    {
        if (!face.Index.TryGetValue(codepoint, out var i) && !face.Index.TryGetValue('?', out i)) i = 0;
        var font = face.Font;
        var g = font.Glyphs[i];
        var r = font.Recs[i];
        float pad = font.GlyphPadding;
        float sx = r.X - pad, sy = r.Y - pad, sw = r.Width + 2 * pad, sh = r.Height + 2 * pad;
        float x0 = x + (g.OffsetX - pad) * k, y0 = y + (g.OffsetY - pad) * k, x1 = x0 + sw * k, y1 = y0 + sh * k;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float u0 = sx / tw, v0 = sy / th, u1 = (sx + sw) / tw, v1 = (sy + sh) / th;
        if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>The atlas and glyph rectangle of a character, for text drawn in the world.</summary>
    public unsafe bool Glyph(int codepoint, bool bold, out Texture2D texture, out Rectangle source, out Vector2 offset, out float advance, out int baseSize)
    {
        var face = bold ? _bold : _regular;
        texture = face.Font.Texture;
        baseSize = face.Font.BaseSize;
        if (!face.Index.TryGetValue(codepoint, out var i) && !face.Index.TryGetValue('?', out i))
        {
            source = default; offset = default; advance = 0;
            return false;
        }
        var g = face.Font.Glyphs[i];
        var pad = face.Font.GlyphPadding;
        var r = face.Font.Recs[i];
        source = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        offset = new Vector2(g.OffsetX - pad, g.OffsetY - pad);
        advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
        return true;
    }

    public void Dispose()
    {
        if (_regular.Loaded) Raylib.UnloadFont(_regular.Font);
        if (_bold.Loaded && !ReferenceEquals(_bold, _regular)) Raylib.UnloadFont(_bold.Font);
        _regular.Loaded = _bold.Loaded = false;
    }
}

/// <summary>Breaks text into lines: at explicit line breaks, and at spaces to fit a width when wrapping.</summary>
public static class TextLayout
{
    public static List<string> Lines(string text, float size, bool wrap, float maxWidth, Func<string, float, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measure(raw, size) <= maxWidth)
            {
                lines.Add(raw);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in raw.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate, size) > maxWidth)
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            lines.Add(line.ToString());
        }
        return lines;
    }
}
