using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window of the asked size can be opened, found out before the window library tries: with no
/// display it crashes the process, and a window far beyond the screen ends it with an X error.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window of that size can be opened; otherwise what stands in the way, in words.</summary>
    public static string? Problem(int width, int height)
        => DisplayProblem(out int screenWidth, out int screenHeight) ?? FitProblem(width, height, screenWidth, screenHeight);

    /// <summary>Null, with the screen's size, when a display can be reached; otherwise why not.</summary>
    public static string? DisplayProblem(out int screenWidth, out int screenHeight)
    {
        screenWidth = screenHeight = int.MaxValue;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null; // the library reports these itself there
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "There is no display to open the window on (DISPLAY is not set); run with --headless, or under a display server such as Xvfb";
        if (ScreenSize(out screenWidth, out screenHeight) is { } unreachable)
            return $"The display '{name}' cannot be opened ({unreachable}); run with --headless, or start its display server first";
        return null;
    }

    /// <summary>How many screens a window may span in each direction: windows a little larger than the screen work.</summary>
    public const int MaxScreens = 4;
    /// <summary>Beyond this many pixels a side, drawing buffers fail on common drivers whatever the screen.</summary>
    public const int MaxSide = 16384;

    /// <summary>Null when a window of that size can be made on a screen of that size; else what to ask for instead.</summary>
    public static string? FitProblem(int width, int height, int screenWidth, int screenHeight)
    {
        long maxWidth = Math.Min((long)screenWidth * MaxScreens, MaxSide), maxHeight = Math.Min((long)screenHeight * MaxScreens, MaxSide);
        return width <= maxWidth && height <= maxHeight ? null
            : $"A window of {width}x{height} is far beyond the screen of {screenWidth}x{screenHeight}; ask for at most {maxWidth}x{maxHeight} with --width and --height";
    }

    /// <summary>The default screen's size in pixels; null, or why the display could not be reached.</summary>
    static string? ScreenSize(out int width, out int height)
    {
        width = height = 0;
        try
        {
            var display = X11.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return "no display server answers there";
            try
            {
                int screen = X11.XDefaultScreen(display);
                width = X11.XDisplayWidth(display, screen);
                height = X11.XDisplayHeight(display, screen);
                return null;
            }
            finally { X11.XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library is missing: {e.Message}";
        }
    }

    static class X11
    {
        const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] public static extern int XDefaultScreen(IntPtr display);
        [DllImport(Lib)] public static extern int XDisplayWidth(IntPtr display, int screen);
        [DllImport(Lib)] public static extern int XDisplayHeight(IntPtr display, int screen);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
    }
}
