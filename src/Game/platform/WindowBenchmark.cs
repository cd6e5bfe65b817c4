/*
 * Measures how long frames take in a real window under a fixed, repeatable load. Run creates a
 * world with a temporary data folder, lets Build fill it, opens the host and draws 120 frames
 * untimed and then 600 timed ones. It prints the statistics and returns 0, or 1 when the window
 * can't open or the world counted exceptions.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Game;

/// <summary>
/// The window benchmark: 300 lit shapes, about 500 live particles and a full HUD panel at 1280 × 720,
/// drawn with no frame cap. Prints the median and 99th percentile frame time.
/// </summary>
public static class WindowBenchmark
{
    public static int Run(GameOptions options)
    {
        // The process id keeps the folders of runs going on side by side apart.
        var dataDir = Path.Combine(Path.GetTempPath(), "wildpaw-bench-" + Environment.ProcessId);
        var world = new World(dataDir, null, new Log { ToConsole = false }) { Headless = false };
        World.Current = world;
        Build(world);
        var o = new GameOptions { Width = 1280, Height = 720 };
        using var host = new DesktopHost(world, o, Program.Title) { Uncapped = true };
        try { host.Open(); }
        catch (Exception e) { Console.Error.WriteLine($"window: cannot open a window ({e.Message})"); return 1; }
        const int warmup = 120, frames = 600;
        var times = new double[frames];
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < warmup + frames; i++)
        {
            // Each frame is given the same 1/60 s step however long it really took, so the content
            // advances alike on fast and slow machines; the stopwatch alone measures real time.
            host.Frame(1f / 60f);
            long now = Stopwatch.GetTimestamp();
            // Frame 120 goes into slot 0. Since last is also updated during the warm-up, the first
            // sample covers one frame and not the whole warm-up.
            if (i >= warmup) times[i - warmup] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        // Read before the host closes, while the renderer's counts from the last frame are at
        // hand.
        int particles = host.Renderer?.DrawnParticles ?? 0, shapes = host.Renderer?.DrawnShapes ?? 0;
        host.Close();
        var stats = FrameStats.From($"window: 300 objects, {particles} particles drawn, {shapes} shapes drawn, HUD, 1280x720", times, 0);
        // The rate is derived from the median, so 4 ms prints as 250 fps.
        Console.WriteLine($"{stats.Name}: median {stats.MedianMs:0.00} ms, p99 {stats.P99Ms:0.00} ms ({1000 / stats.MedianMs:0} fps)");
        world.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return world.ExceptionCount == 0 ? 0 : 1;
    }

    static void Build(World w)
    {
        var cam = new SceneObject("Main Camera", w) { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 14, -22);
        cam.Transform.LookAt(new Vector3(0, 0, 8));
        cam.AddComponent<Camera>();
        var sun = new SceneObject("Sun", w);
        sun.Transform.Rotation = Rotation.Euler(50, -30, 0);
        sun.AddComponent<Light>();
        new SceneObject("Look", w).AddComponent<SceneLook>();
        var ground = new SceneObject("Ground", w);
        ground.Transform.LocalScale = new Vector3(80, 1, 80);
        var g = ground.AddComponent<MeshRenderer>();
        g.shape = PrimitiveShape.Plane;
        g.texture = new Texture { kind = TextureKind.Checker, colorA = new Color(0.47f, 0.66f, 0.28f), colorB = new Color(0.43f, 0.62f, 0.25f), width = 128, height = 128, parameter = 2 };
        g.textureTiling = new Vector2(16, 16);

        var shapes = Enum.GetValues<PrimitiveShape>().Where(s => s != PrimitiveShape.Plane).ToArray();
        // 299 shapes and the ground make the 300 objects named in the report. They stand in rows
        // of 20, 1.8 apart: i = 45 is column 5 of row 2, at x = -8 and z = 1.6.
        for (int i = 0; i < 299; i++)
        {
            var o = new SceneObject($"Shape {i}", w);
            o.Transform.Position = new Vector3(-17f + (i % 20) * 1.8f, 0.6f, -2f + (i / 20) * 1.8f);
            o.Transform.Rotation = Rotation.Euler(0, i * 23, 0);
            o.Transform.LocalScale = new Vector3(0.9f);
            var r = o.AddComponent<MeshRenderer>();
            r.shape = shapes[i % shapes.Length];
            // i % 17 runs from 0 to 16, so dividing by 16 covers the whole blend, both end colours
            // included.
            r.color = Color.Lerp(new Color(0.9f, 0.45f, 0.25f), new Color(0.2f, 0.6f, 0.7f), (i % 17) / 16f);
            o.AddComponent<Spin>();
        }
        for (int i = 0; i < 5; i++)
        {
            var o = new SceneObject($"Fountain {i}", w);
            o.Transform.Position = new Vector3(-12 + i * 6, 1, 10);
            o.Transform.Rotation = Rotation.Euler(-80, 0, 0);
            var e = ParticleEmitter.Dust(o);
            // 100 particles a second living 1 s keep about 100 alive in each of the five
            // fountains, 500 in all and below the cap of 200 each. The warm-up steps through 2 s,
            // so this level is reached before timing starts.
            e.rateOverTime = 100f; e.startLifetime = 1f; e.variation = 0f; e.startSpeed = 4f; e.maxParticles = 200;
        }
        new SceneObject("UI", w).AddComponent<ShowcaseUi>();
    }

    /// <summary>
    /// Turns every shape 45 degrees a second, so their transforms keep changing while frames are
    /// timed.
    /// </summary>
    sealed class Spin : Component
    {
        protected internal override void OnFrame() => Transform.Rotate(new Vector3(0, 45 * Time.Delta, 0));
    }
}
