using System.Globalization;

namespace Engine;

/// <summary>
/// How the 3D view is drawn, read from the stored settings when the window opens. Each value may be left
/// unset, and then suits the graphics driver found: a software renderer (Mesa's llvmpipe, softpipe,
/// swrast) draws every pixel on the processor, so it gets the cheap path (no anti-aliasing, the 3D view at
/// a lower resolution, scaled up under a sharp HUD); a graphics card gets anti-aliasing at full resolution.
/// </summary>
public readonly record struct GraphicsSettings(bool Antialias, float RenderScale)
{
    /// <summary>Int: 1 smooths the edges of the 3D view (drawn at twice the resolution and filtered down), 0 does not; unset: by renderer.</summary>
    public const string AntialiasKey = "antialias";
    /// <summary>Float: the 3D view's resolution as a share of the window's, 0.5 to 1; unset: by renderer.</summary>
    public const string RenderScaleKey = "renderscale";

    public const float MinRenderScale = 0.5f;
    /// <summary>The software renderer's share: edges stay clean under the upscale while the pixels to shade fall by about 40 %.</summary>
    public const float SoftwareRenderScale = 0.75f;

    /// <summary>Whether a renderer string names a renderer that runs on the processor.</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The defaults for a renderer.</summary>
    public static GraphicsSettings DefaultsFor(string renderer) =>
        IsSoftwareRenderer(renderer) ? new(false, SoftwareRenderScale) : new(true, 1f);

    /// <summary>The stored choices over the renderer's defaults; a stored value out of range is ignored (and the log says so), never fatal.</summary>
    public static GraphicsSettings Read(StoredSettings settings, string renderer, Log? log = null)
    {
        var d = DefaultsFor(renderer);
        bool antialias = d.Antialias;
        if (settings.HasKey(AntialiasKey))
        {
            int v = settings.GetInt(AntialiasKey, -1);
            if (v is 0 or 1) antialias = v == 1;
            else log?.Warning($"Stored setting '{AntialiasKey}' should be 0 or 1; the renderer's default is used");
        }
        float scale = d.RenderScale;
        if (settings.HasKey(RenderScaleKey))
        {
            float v = settings.GetFloat(RenderScaleKey, float.NaN);
            if (float.IsNaN(v)) v = settings.GetInt(RenderScaleKey, -1);
            if (v >= MinRenderScale && v <= 1f) scale = v;
            else log?.Warning($"Stored setting '{RenderScaleKey}' should be a number from {MinRenderScale.ToString(CultureInfo.InvariantCulture)} to 1; the renderer's default is used");
        }
        return new GraphicsSettings(antialias, scale);
    }

    /// <summary>The size the 3D view is drawn at for a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public (int Width, int Height) ViewSize(int width, int height)
    {
        float f = Antialias ? 2f * RenderScale : RenderScale;
        // Drivers refuse textures beyond a size: a very large window smooths less rather than not at all.
        int longest = Math.Max(width, height);
        if (longest * f > MaxViewSide) f = MathF.Max(RenderScale, MaxViewSide / (float)longest);
        return (Math.Max(1, (int)MathF.Round(width * f)), Math.Max(1, (int)MathF.Round(height * f)));
    }

    /// <summary>The longest side of the view texture (every OpenGL 3.3 driver takes 8192).</summary>
    public const int MaxViewSide = 8192;

    public override string ToString() =>
        $"anti-aliasing {(Antialias ? "on" : "off")}, 3D view at {RenderScale.ToString("0.##", CultureInfo.InvariantCulture)} of the window";
}
