using Engine;

namespace Game;

/// <summary>Where the game's content lives and what a world needs before its first scene.</summary>
public static class GameContent
{

    /// <summary>The content folder copied beside the executable (or the repository's, when run from source).</summary>
    public static string Root
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "content");
            if (Directory.Exists(beside)) return beside;
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (Directory.Exists(Path.Combine(d.FullName, "content", "scenes"))) return Path.Combine(d.FullName, "content");
            return beside;
        }
    }

    /// <summary>The game's icon (window, desktop entry); drawn by tools/make-icon.py.</summary>
    public static string IconPath => Path.Combine(Root, "icon.png");

    public static ContentSceneSource Scenes() => new(Root);

    /// <summary>Every scene the game can load: the ones built in code (the showcase), then the content folder's.</summary>
    public static ISceneSource AllScenes() => new SceneSources(new ShowcaseScene(), Scenes());

    // The sounds and clips are the same for every world: registered once, on first need, by one thread.
    static readonly Lazy<IReadOnlyList<string>> registeredAssets = new(() =>
    {
        SoundSynth.RegisterAll();
        VillageLooks.Register();
        return AnimationLibrary.LoadFolder(Root);
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Registers the generated sounds and the animation clips by name, once per process; returns the problems of the animation data (logged when a log is given).</summary>
    public static IReadOnlyList<string> RegisterAssets(Log? log = null)
    {
        var problems = registeredAssets.Value;
        if (log != null) foreach (var p in problems) log.Warning($"Animation data: {p}");
        return problems;
    }

    /// <summary>Game-wide services of a new world (sound clips, stand-ins of the platform services).</summary>
    public static void Install(World world)
    {
        RegisterAssets(world.Log);
        SharedGameState.Of(world);
        LevelContext.Of(world);
        KeyBindings.Of(world);
        DisplayPreferences.InstallFullscreenKey(world);
    }
}
