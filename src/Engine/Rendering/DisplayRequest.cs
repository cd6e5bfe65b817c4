namespace Engine;

/// <summary>How the window shows the game: fullscreen or a window of a size, and how the 3D view is drawn.</summary>
public readonly record struct DisplayMode(bool Fullscreen, int Width, int Height, GraphicsSettings Graphics);

/// <summary>
/// The display the game asks for, and the one the window shows. The game sets <see cref="Wanted"/>; the
/// front end applies each new request at the start of a frame and reports what it shows in <see cref="Shown"/>.
/// A world without a window keeps the request unapplied.
/// </summary>
public sealed class DisplayRequest : IWorldSystem
{
    DisplayRequest() { }

    public static DisplayRequest Of(World world)
    {
        var r = world.GetSystem<DisplayRequest>();
        if (r == null) world.AddSystem(r = new DisplayRequest());
        return r;
    }

    /// <summary>The last mode asked for; null until the game asks.</summary>
    public DisplayMode? Wanted { get; private set; }
    /// <summary>Rises with every request: the front end applies a request once.</summary>
    public int Version { get; private set; }
    /// <summary>What the window shows (set by the front end); null without a window.</summary>
    public DisplayMode? Shown { get; set; }

    public void Request(DisplayMode mode)
    {
        Wanted = mode;
        Version++;
    }
}
