namespace Engine;

/// <summary>
/// The game with no window: a world stepped with a fixed frame time and scripted input. Tests and the
/// executable's <c>--headless</c> mode use it; the desktop host is the same loop with devices attached.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public World World { get; }
    public float FrameTime { get; set; } = 1f / 60f;
    /// <summary>Records or replaces each frame's input and frame time (recording, replay); none when null.</summary>
    public IFrameInputHook? InputHook { get; set; }

    /// <param name="dataDir">Folder of settings and log; a fresh temporary folder when null.</param>
    public HeadlessHost(ISceneSource? scenes = null, string? dataDir = null, bool logToConsole = false)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "game-test-" + Guid.NewGuid().ToString("N"));
        // tests read the hit detail; a run that writes its log out chooses (the game's --debug-log)
        var log = new Log { ToConsole = logToConsole, DebugEnabled = true };
        World = new World(dataDir, scenes, log) { Headless = true };
        World.Current = World;
    }

    public Input Input => World.Input;
    public InputFrame Next => World.Input.Next;

    /// <summary>Loads a scene at once.</summary>
    public HeadlessHost Load(string scene) { World.Scenes.LoadNow(scene); return this; }

    /// <summary>Steps one frame: the scripted input of <see cref="Next"/> becomes this frame's input.</summary>
    public void Frame()
    {
        World.Current = World;
        float dt = InputHook?.BeforeFrame(World, FrameTime) ?? FrameTime;
        World.Input.BeginFrame(dt);
        World.Step(dt);
        InputHook?.AfterFrame(World);
    }

    public void Step(int frames) { for (int i = 0; i < frames; i++) Frame(); }

    /// <summary>Steps for the given seconds of unscaled frame time.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; throws naming what it waited for after maxSeconds.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new TimeoutException($"Waited {maxSeconds} s for {what}");
    }

    /// <summary>Holds a key for the following frames until released.</summary>
    public void Hold(Key key, bool held = true) => Next.KeysHeld[(int)key] = held;

    /// <summary>Presses a key for one frame and releases it.</summary>
    public void Press(Key key) { Hold(key); Frame(); Hold(key, false); }

    /// <summary>Clicks the left mouse button at a screen point: down for one frame, up the next.</summary>
    public void Click(System.Numerics.Vector2 at)
    {
        Next.MousePosition = at;
        Next.MouseHeld[0] = true; Frame();
        Next.MouseHeld[0] = false; Frame();
    }

    public void Dispose()
    {
        World.Dispose();
        World.Log.Close();
    }
}
