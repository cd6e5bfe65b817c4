using Engine;

namespace Game.Platform;

/// <summary>
/// The player's display choices in the stored settings: fullscreen, the window's size, anti-aliasing and
/// render scale. Read at start (a damaged or out-of-range value falls back to its default with a log line)
/// and, when changed, stored and handed to the window through the world's <see cref="DisplayRequest"/>.
/// </summary>
public static class DisplayPreferences
{
    /// <summary>F11 in any scene, paused or not: the same request and stored setting as the settings screen's Fullscreen row.</summary>
    sealed class FullscreenKey : IWorldSystem
    {
        public void EarlyFrame(World world)
        {
            if (!world.Input.GetKeyDown(Key.F11)) return;
            world.Input.TakeKeyDown(Key.F11);
            ToggleFullscreen(world);
        }
    }

    /// <summary>Lets F11 switch fullscreen in this world.</summary>
    public static void InstallFullscreenKey(World world)
    {
        if (world.GetSystem<FullscreenKey>() == null) world.AddSystem(new FullscreenKey());
    }

    /// <summary>The window sizes the settings screen offers.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (1024, 600), (1280, 720), (1600, 900), (1920, 1080) };
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    const int MinSide = 320, MaxSide = 16384;

    /// <summary>The stored choices; anti-aliasing and render scale left unset suit <paramref name="renderer"/>.</summary>
    public static DisplayMode Read(World world, string renderer = "")
    {
        var st = world.Settings;
        var log = world.Log;
        bool fullscreen = false;
        if (st.HasKey(SettingsKeys.Fullscreen))
        {
            int v = st.GetInt(SettingsKeys.Fullscreen, -1);
            if (v is 0 or 1) fullscreen = v == 1;
            else log.Warning($"Stored setting '{SettingsKeys.Fullscreen}' should be 0 or 1; a window is used");
        }
        int w = DefaultWidth, h = DefaultHeight;
        if (st.HasKey(SettingsKeys.WindowWidth) || st.HasKey(SettingsKeys.WindowHeight))
        {
            int sw = st.GetInt(SettingsKeys.WindowWidth, -1), sh = st.GetInt(SettingsKeys.WindowHeight, -1);
            if (sw is >= MinSide and <= MaxSide && sh is >= MinSide and <= MaxSide) (w, h) = (sw, sh);
            else log.Warning($"Stored window size '{SettingsKeys.WindowWidth}' x '{SettingsKeys.WindowHeight}' should be two whole numbers from {MinSide} to {MaxSide}; {DefaultWidth}x{DefaultHeight} is used");
        }
        return new DisplayMode(fullscreen, w, h, GraphicsSettings.Read(st, renderer, log));
    }

    /// <summary>What the window shows now, else what the stored settings say.</summary>
    public static DisplayMode Current(World world)
    {
        var r = world.GetSystem<DisplayRequest>();
        return r?.Wanted ?? r?.Shown ?? Read(world);
    }

    /// <summary>
    /// Fullscreen on or off, stored and asked of the window like a change on the settings screen. Back in a
    /// window, the stored window size is used (the fullscreen's own size is the monitor's).
    /// </summary>
    public static void ToggleFullscreen(World world)
    {
        var now = Current(world);
        var window = now.Fullscreen ? Read(world) : now;
        Apply(world, now with { Fullscreen = !now.Fullscreen, Width = window.Width, Height = window.Height });
    }

    /// <summary>Stores a display mode and asks the window for it.</summary>
    public static void Apply(World world, DisplayMode mode)
    {
        var st = world.Settings;
        var batch = new SettingsBatch()
            .SetInt(SettingsKeys.Fullscreen, mode.Fullscreen ? 1 : 0)
            .SetInt(SettingsKeys.WindowWidth, mode.Width)
            .SetInt(SettingsKeys.WindowHeight, mode.Height);
        // The renderer's own choice stays unstored until the player makes one (another driver may suit another).
        var before = Current(world).Graphics;
        if (mode.Graphics.Antialias != before.Antialias || st.HasKey(SettingsKeys.Antialias))
            batch.SetInt(SettingsKeys.Antialias, mode.Graphics.Antialias ? 1 : 0);
        if (mode.Graphics.RenderScale != before.RenderScale || st.HasKey(SettingsKeys.RenderScale))
            batch.SetFloat(SettingsKeys.RenderScale, mode.Graphics.RenderScale);
        st.Apply(batch);
        DisplayRequest.Of(world).Request(mode);
    }
}
