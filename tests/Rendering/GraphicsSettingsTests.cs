/*
 * Checks how graphics settings are settled from stored choices and the renderer's name, and what
 * view size follows from them. Each test starts from an empty store made by Fresh, so a read first
 * shows the defaults for that renderer and then the effect of what the test stores. Values out of
 * range are replaced by those defaults and reported to the log when one is passed.
 */
using Engine;

namespace Tests.Rendering;

public class GraphicsSettingsTests
{
    const string Llvmpipe = "llvmpipe (LLVM 15.0.6, 256 bits)";
    const string Card = "NVIDIA GeForce RTX 3060/PCIe/SSE2";

    /// <summary>
    /// The random folder name gives each call its own path, so no test sees values stored by
    /// another.
    /// </summary>
    static StoredSettings Fresh() =>
        new(Path.Combine(Path.GetTempPath(), "gfx-test-" + Guid.NewGuid().ToString("N"), "settings.json"), new Log { ToConsole = false });

    [Theory]
    [InlineData(Llvmpipe, true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData(Card, false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_apart_from_graphics_cards(string renderer, bool software)
        => Assert.Equal(software, GraphicsSettings.IsSoftwareRenderer(renderer));

    /// <summary>
    /// View sizes are the window times 2 with anti-aliasing, then times the scale: 0.75 x 1280 =
    /// 960. For 5120 x 2880 doubling gives 10240 x 5760, and both sides shrink by 0.8 to 8192 x
    /// 4608, which keeps the aspect.
    /// </summary>
    [Fact]
    public void Unset_values_suit_the_renderer_a_software_one_getting_the_cheap_path()
    {
        var s = Fresh();
        var soft = GraphicsSettings.Read(s, Llvmpipe);
        Assert.False(soft.Antialias);
        Assert.True(soft.RenderScale < 1f);
        Assert.Equal(new GraphicsSettings(true, 1f), GraphicsSettings.Read(s, Card));
        // Anti-aliasing draws the view at twice the size; the render scale shrinks it.
        Assert.Equal((2560, 1440), new GraphicsSettings(true, 1f).ViewSize(1280, 720));
        Assert.Equal((960, 540), new GraphicsSettings(false, 0.75f).ViewSize(1280, 720));
        Assert.Equal((1280, 720), new GraphicsSettings(false, 1f).ViewSize(1280, 720));
        // A 5K window's doubled view would pass what drivers take: it is drawn at the largest size they do.
        Assert.Equal((8192, 4608), new GraphicsSettings(true, 1f).ViewSize(5120, 2880));
    }

    [Fact]
    public void Stored_choices_win_and_values_out_of_range_fall_back_with_a_warning()
    {
        var s = Fresh();
        s.SetInt(GraphicsSettings.AntialiasKey, 1);
        s.SetFloat(GraphicsSettings.RenderScaleKey, 0.6f);
        Assert.Equal(new GraphicsSettings(true, 0.6f), GraphicsSettings.Read(s, Llvmpipe));
        s.SetInt(GraphicsSettings.AntialiasKey, 0);
        // The scale is stored as a whole number here and must still be read as 1.
        s.SetInt(GraphicsSettings.RenderScaleKey, 1);
        Assert.Equal(new GraphicsSettings(false, 1f), GraphicsSettings.Read(s, Card));

        var log = new Log { ToConsole = false };
        s.SetInt(GraphicsSettings.AntialiasKey, 7);
        s.SetFloat(GraphicsSettings.RenderScaleKey, 40f);
        // Both values are bad at once, so each must fall back and be reported without hiding the
        // other.
        Assert.Equal(GraphicsSettings.DefaultsFor(Llvmpipe), GraphicsSettings.Read(s, Llvmpipe, log));
        Assert.True(log.Contains("'antialias'"));
        Assert.True(log.Contains("'renderscale'"));
    }
}
