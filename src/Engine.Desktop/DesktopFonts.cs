using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// The UI's TrueType fonts, loaded once at a few pixel sizes (regular and bold) with bilinear filtering,
/// and text drawing with alignment, word wrapping and a soft shadow. Falls back to Raylib's built-in font
/// when the font files are missing. Only valid while the window is open.
/// </summary>
public static class DesktopFonts
{
    public static string RegularPath { get; set; } = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public static string BoldPath { get; set; } = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    static readonly int[] Sizes = { 16, 24, 36, 56 };
    static Font[]? _regular, _bold;
    static bool _loaded, _fallback;
    static readonly Dictionary<(string, int, int, bool), string[]> _wrapCache = new();
    static readonly List<string> _lineBuffer = new();

    /// <summary>True when the TrueType fonts loaded (false: the built-in font is used).</summary>
    public static bool HasTrueType { get { EnsureLoaded(); return !_fallback; } }

    static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var codepoints = new List<int>();
        for (int c = 32; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2196, 0x2197, 0x2198, 0x2199, 0x25B2, 0x25BC, 0x25B6, 0x25C0, 0x2605, 0x2713, 0x2714, 0x2715, 0x2764 });
        var cps = codepoints.ToArray();
        _regular = LoadAll(RegularPath, cps);
        _bold = LoadAll(BoldPath, cps) ?? _regular;
        _fallback = _regular == null;
    }

    static Font[]? LoadAll(string path, int[] cps)
    {
        if (!File.Exists(path)) return null;
        var fonts = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = Raylib.LoadFontEx(path, Sizes[i], cps, cps.Length);
            if (!Raylib.IsFontValid(f)) return null;
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            fonts[i] = f;
        }
        return fonts;
    }

    /// <summary>The loaded font best suited to drawing at a pixel size.</summary>
    public static Font Get(float pixelSize, bool bold)
    {
        EnsureLoaded();
        if (_fallback) return Raylib.GetFontDefault();
        var set = bold ? _bold! : _regular!;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= pixelSize * 0.95f) return set[i];
        return set[^1];
    }

    static float Spacing(float size) => _fallback ? size / 10f : 0f;

    public static Vector2 Measure(string text, float size, bool bold)
        => Raylib.MeasureTextEx(Get(size, bold), text, size, Spacing(size));

    /// <summary>Draws one line at a point, with an optional soft shadow.</summary>
    public static void DrawLine(string text, Vector2 at, float size, bool bold, RColor color, bool shadow)
    {
        var font = Get(size, bold);
        float sp = Spacing(size);
        if (shadow && color.A > 0)
        {
            float o = MathF.Max(1f, size / 18f);
            byte a = (byte)(color.A * 0.45f);
            Raylib.DrawTextEx(font, text, at + new Vector2(o, o * 1.2f), size, sp, new RColor((byte)0, (byte)0, (byte)0, a));
            Raylib.DrawTextEx(font, text, at + new Vector2(0, o * 0.6f), size, sp, new RColor((byte)0, (byte)0, (byte)0, (byte)(a / 2)));
        }
        Raylib.DrawTextEx(font, text, at, size, sp, color);
    }

    /// <summary>Draws text inside a rectangle: aligned, wrapped at word boundaries when asked, clipped to none.</summary>
    public static void DrawIn(Rect rect, string text, float size, bool bold, RColor color, TextAlign align, bool wrap, bool shadow)
    {
        if (string.IsNullOrEmpty(text) || size < 1) return;
        float lineH = size * 1.15f;
        int col = (int)align % 3, row = (int)align / 3;
        // One line (labels, counters, timers; a wrapped text that fits) needs no line list: nothing is
        // cached for texts that change every second.
        float w1 = -1f;
        if (text.IndexOf('\n') < 0 && (!wrap || (w1 = Measure(text, size, bold).X) <= rect.width))
        {
            if (w1 < 0f && col != 0) w1 = Measure(text, size, bold).X;
            float x1 = col switch { 0 => rect.x, 1 => rect.x + (rect.width - w1) / 2, _ => rect.xMax - w1 };
            float y1 = row switch { 0 => rect.y, 1 => rect.y + (rect.height - size) / 2, _ => rect.yMax - size };
            DrawLine(text, new Vector2(MathF.Round(x1), MathF.Round(y1)), size, bold, color, shadow);
            return;
        }
        var lines = Lines(text, rect.width, size, bold, wrap);
        float blockH = lines.Length * lineH - (lineH - size);
        float y = row switch { 0 => rect.y, 1 => rect.y + (rect.height - blockH) / 2, _ => rect.yMax - blockH };
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            float x = rect.x;
            if (col != 0)
            {
                float w = Measure(line, size, bold).X;
                x = col == 1 ? rect.x + (rect.width - w) / 2 : rect.xMax - w;
            }
            DrawLine(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, bold, color, shadow);
            y += lineH;
        }
    }

    /// <summary>The lines of a text at a width; cached, since the same texts are drawn every frame.</summary>
    static string[] Lines(string text, float width, float size, bool bold, bool wrap)
    {
        var key = (text, wrap ? (int)width : -1, (int)(size * 4), bold);
        if (_wrapCache.TryGetValue(key, out var cached)) return cached;
        if (_wrapCache.Count > 1024) _wrapCache.Clear();
        _lineBuffer.Clear();
        foreach (var para in text.Split('\n'))
        {
            if (!wrap || Measure(para, size, bold).X <= width) { _lineBuffer.Add(para); continue; }
            var words = para.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string attempt = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Measure(attempt, size, bold).X > width) { _lineBuffer.Add(current); current = word; }
                else current = attempt;
            }
            _lineBuffer.Add(current);
        }
        var result = _lineBuffer.ToArray();
        _wrapCache[key] = result;
        return result;
    }

    /// <summary>Frees the fonts (at window close).</summary>
    public static void Unload()
    {
        if (_regular != null) foreach (var f in _regular) Raylib.UnloadFont(f);
        if (_bold != null && _bold != _regular) foreach (var f in _bold) Raylib.UnloadFont(f);
        _regular = _bold = null;
        _loaded = false;
        _wrapCache.Clear();
    }
}
