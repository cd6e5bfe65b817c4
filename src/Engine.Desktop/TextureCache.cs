using Raylib_cs;
using EColor = Engine.Color;

namespace Engine.Desktop;

/// <summary>
/// GPU textures made from <see cref="Texture"/> descriptions, once per distinct description (two
/// descriptions with equal values share one texture). Only valid while the window is open.
/// </summary>
public static class TextureCache
{
    readonly record struct Key(TextureKind Kind, EColor A, EColor B, int W, int H, float P, string? File);

    static readonly Dictionary<Key, Texture2D> cache = new();
    /// <summary>Textures known to have no pixel that lets the background through (shapes drawn with them need no blending).</summary>
    static readonly HashSet<uint> opaque = new();
    static Texture2D? _white, _softDot;

    /// <summary>Folder that <see cref="Texture.file"/> paths are relative to.</summary>
    public static string ContentRoot { get; set; } = "content";

    public static int Count => cache.Count;

    public static Texture2D Get(Texture texture)
    {
        var key = new Key(texture.kind, texture.colorA, texture.colorB, Math.Clamp(texture.width, 1, 4096),
            Math.Clamp(texture.height, 1, 4096), texture.parameter, texture.file);
        if (cache.TryGetValue(key, out var t)) return t;
        t = Make(key, out bool isOpaque);
        cache[key] = t;
        if (isOpaque) opaque.Add(t.Id);
        return t;
    }

    /// <summary>A 1 × 1 white texture (untextured shapes).</summary>
    public static Texture2D White
    {
        get
        {
            if (_white is { } w) return w;
            _white = Upload(new byte[] { 255, 255, 255, 255 }, 1, 1, false);
            opaque.Add(_white.Value.Id);
            return _white.Value;
        }
    }

    /// <summary>Whether every pixel of a texture of this cache is fully opaque (false when unknown).</summary>
    public static bool IsOpaque(uint id) => opaque.Contains(id);

    /// <summary>A white disc that fades to transparent at its rim (particles).</summary>
    public static Texture2D SoftDot
    {
        get
        {
            if (_softDot is { } d) return d;
            const int n = 64;
            var px = new byte[n * n * 4];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    float a = Math.Clamp(1f - r, 0f, 1f);
                    a = a * a * (3 - 2 * a);
                    int i = (y * n + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    px[i + 3] = (byte)(a * 255);
                }
            _softDot = Upload(px, n, n, true);
            return _softDot.Value;
        }
    }

    /// <summary>Frees every texture (at window close).</summary>
    public static void Unload()
    {
        foreach (var t in cache.Values) Raylib.UnloadTexture(t);
        cache.Clear();
        opaque.Clear();
        if (_white is { } w) Raylib.UnloadTexture(w);
        if (_softDot is { } s) Raylib.UnloadTexture(s);
        _white = _softDot = null;
    }

    static Texture2D Make(Key k, out bool isOpaque)
    {
        // Files may hold any alpha: treated as see-through, so they keep their blending.
        isOpaque = false;
        if (k.Kind == TextureKind.File && k.File != null)
        {
            var path = Path.IsPathRooted(k.File) ? k.File : Path.Combine(ContentRoot, k.File);
            if (File.Exists(path))
            {
                var loaded = Raylib.LoadTexture(path);
                Raylib.GenTextureMipmaps(ref loaded);
                Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
                return loaded;
            }
        }
        var px = Pixels(k.Kind, k.A, k.B, k.W, k.H, k.P);
        isOpaque = true;
        for (int i = 3; i < px.Length; i += 4) if (px[i] != 255) { isOpaque = false; break; }
        return Upload(px, k.W, k.H, true);
    }

    /// <summary>RGBA bytes of a generated texture, row by row from the top.</summary>
    internal static byte[] Pixels(TextureKind kind, EColor a, EColor b, int w, int h, float p)
    {
        var px = new byte[w * h * 4];
        float cells = MathF.Max(1f, p);
        float gx = MathF.Cos(p * MathX.Deg2Rad), gy = MathF.Sin(p * MathX.Deg2Rad);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
                float t = kind switch
                {
                    TextureKind.Checker => (((int)(u * cells) + (int)(v * cells * h / w)) & 1) == 0 ? 0f : 1f,
                    TextureKind.Noise => Noise(u * cells, v * cells, (int)cells),
                    TextureKind.Gradient => Math.Clamp(0.5f + ((u - 0.5f) * gx + (v - 0.5f) * gy), 0f, 1f),
                    _ => 0f,
                };
                var c = EColor.Lerp(a, b, t);
                int i = (y * w + x) * 4;
                px[i] = ToByte(c.r); px[i + 1] = ToByte(c.g); px[i + 2] = ToByte(c.b); px[i + 3] = ToByte(c.a);
            }
        return px;
    }

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Tileable value noise of two octaves, 0..1.</summary>
    static float Noise(float x, float y, int period)
    {
        float n = ValueNoise(x, y, period) * 0.65f + ValueNoise(x * 2, y * 2, period * 2) * 0.35f;
        return Math.Clamp(n, 0f, 1f);
    }

    static float ValueNoise(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float H(int i, int j)
        {
            i = ((i % period) + period) % period; j = ((j % period) + period) % period;
            uint s = (uint)(i * 374761393 + j * 668265263);
            s = (s ^ (s >> 13)) * 1274126177u;
            return ((s ^ (s >> 16)) & 0xFFFF) / 65535f;
        }
        float a = H(x0, y0), b = H(x0 + 1, y0), c = H(x0, y0 + 1), d = H(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static unsafe Texture2D Upload(byte[] px, int w, int h, bool mipmaps)
    {
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            if (mipmaps && w > 1)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }
}
