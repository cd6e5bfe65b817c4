using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window of the asked size can be opened, found out before the window library tries: with no
/// display it crashes the process, and a window far beyond the screen ends it with an X error. Keep the
/// check open until the window is: an X server resets when its last client leaves, and a window asked for
/// during that reset finds no display.
/// </summary>
public sealed class DisplayCheck : IDisposable
{
    /// <summary>How many screens a window may span in each direction: windows a little larger than the screen work.</summary>
    public const int MaxScreens = 4;
    /// <summary>Beyond this many pixels a side, drawing buffers fail on common drivers whatever the screen.</summary>
    public const int MaxSide = 16384;

    IntPtr _display;

    /// <summary>Why no display can be reached, or null.</summary>
    public string? DisplayProblem { get; }
    public int ScreenWidth { get; } = int.MaxValue;
    public int ScreenHeight { get; } = int.MaxValue;

    public DisplayCheck()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return; // the library reports these itself there
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            DisplayProblem = "There is no display to open the window on (DISPLAY is not set); run with --headless, or under a display server such as Xvfb";
            return;
        }
        try
        {
            _display = X11.XOpenDisplay(IntPtr.Zero);
            if (_display == IntPtr.Zero)
            {
                DisplayProblem = $"The display '{name}' cannot be opened (no display server answers there); run with --headless, or start its display server first";
                return;
            }
            int screen = X11.XDefaultScreen(_display);
            ScreenWidth = X11.XDisplayWidth(_display, screen);
            ScreenHeight = X11.XDisplayHeight(_display, screen);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            DisplayProblem = $"The display '{name}' cannot be opened (the X11 library is missing: {e.Message})";
        }
    }

    /// <summary>Null when a window of that size can be opened here; otherwise what stands in the way, in words.</summary>
    public string? Problem(int width, int height) => DisplayProblem ?? FitProblem(width, height, ScreenWidth, ScreenHeight);

    /// <summary>Null when a window of that size can be made on a screen of that size; else what to ask for instead.</summary>
    public static string? FitProblem(int width, int height, int screenWidth, int screenHeight)
    {
        long maxWidth = Math.Min((long)screenWidth * MaxScreens, MaxSide), maxHeight = Math.Min((long)screenHeight * MaxScreens, MaxSide);
        return width <= maxWidth && height <= maxHeight ? null
            : $"A window of {width}x{height} is far beyond the screen of {screenWidth}x{screenHeight}; ask for at most {maxWidth}x{maxHeight} with --width and --height";
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) X11.XCloseDisplay(_display);
        _display = IntPtr.Zero;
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
