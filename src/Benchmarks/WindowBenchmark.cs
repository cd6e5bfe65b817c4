using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;

namespace Benchmarks;

/// <summary>
/// The window benchmark: 300 lit shapes, about 500 live particles and a full HUD panel at 1280 × 720,
/// drawn with no frame cap. Prints the median and 99th percentile frame time, then where a frame's time
/// goes. With <c>--scene NAME</c> it measures that scene of the game instead.
/// </summary>
public static class WindowBenchmark
{
    public static int Run(GameOptions options)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "wildpaw-bench-" + Environment.ProcessId);
        var scene = options.Scene;
        var world = new World(dataDir, scene != null ? GameContent.AllScenes() : null, new Log { ToConsole = false }) { Headless = false };
        World.Current = world;
        if (scene == null) Build(world);
        else
        {
            // A scene of the game instead of the fixed case: --bench window --scene 1
            TextureCache.ContentRoot = GameContent.Root;
            GameContent.Install(world);
            try { world.Scenes.LoadNow(scene); }
            catch (Exception e) { Console.Error.WriteLine($"window: cannot load the scene '{scene}' ({e.Message})"); return 1; }
        }
        var o = new GameOptions { Width = 1280, Height = 720 };
        using var host = new DesktopHost(world, o, Program.Title) { Uncapped = true };
        try { host.Open(); }
        catch (Exception e) { Console.Error.WriteLine($"window: cannot open a window ({e.Message})"); return 1; }
        const int warmup = 120, frames = 600;
        var times = new double[frames];
        long last = Stopwatch.GetTimestamp(), allocated = 0;
        for (int i = 0; i < warmup + frames; i++)
        {
            if (i == warmup) allocated = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(1f / 60f);
            long now = Stopwatch.GetTimestamp();
            if (i >= warmup) times[i - warmup] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        int particles = host.Renderer?.DrawnParticles ?? 0, shapes = host.Renderer?.DrawnShapes ?? 0, calls = host.Renderer?.ShapeDrawCalls ?? 0, triangles = host.Renderer?.ShapeTriangles ?? 0;
        var what = scene == null ? "300 objects, " : $"scene {scene}, ";
        var stats = FrameStats.From($"window: {what}{particles} particles drawn, {shapes} shapes ({triangles} triangles) drawn in {calls} draws, HUD, 1280x720", times, allocated / (double)frames);
        Console.WriteLine($"{stats.Name}: median {stats.MedianMs:0.00} ms, p99 {stats.P99Ms:0.00} ms ({1000 / stats.MedianMs:0} fps), {stats.BytesPerFrame:0} bytes allocated per frame");
        PrintPhases(host, 240);
        host.Close();
        world.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return world.ExceptionCount == 0 ? 0 : 1;
    }

    [DllImport("libGL.so.1")] static extern void glFinish();

    /// <summary>
    /// Where a frame's time goes: runs frames that wait for the drawing to finish at the end of each
    /// phase and prints the median of each. The waits cost time of their own, so these frames are slower
    /// than the measured ones; the shares are what counts.
    /// </summary>
    public static void PrintPhases(DesktopHost host, int frames)
    {
        var renderer = host.Renderer;
        if (renderer == null) return;
        try { glFinish(); } catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        var names = new List<string>();
        var samples = new Dictionary<string, List<double>>();
        long mark = 0;
        void Sample(string name)
        {
            glFinish();
            long now = Stopwatch.GetTimestamp();
            if (!samples.TryGetValue(name, out var list)) { samples[name] = list = new List<double>(); names.Add(name); }
            list.Add(Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds);
            mark = Stopwatch.GetTimestamp();
        }
        renderer.PhaseEnded = phase => Sample(phase == "start" ? "input+step" : phase);
        var before = host.AfterDraw;
        host.AfterDraw = h => { before?.Invoke(h); Sample("ui+gui"); };
        for (int i = 0; i < frames; i++)
        {
            mark = Stopwatch.GetTimestamp();
            host.Frame(1f / 60f);
            Sample("present");
        }
        renderer.PhaseEnded = null;
        host.AfterDraw = before;
        static double Median(List<double> v) { var a = v.ToArray(); Array.Sort(a); return a[a.Length / 2]; }
        Console.WriteLine("  phases (median ms, each waiting for the drawing): " +
            string.Join(", ", names.Select(n => $"{n} {Median(samples[n]) * samples[n].Count / frames:0.00}")));
    }

    static void Build(World w)
    {
        var cam = new SceneObject("Main Camera", w) { Tag = Tags.MainCamera };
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
        for (int i = 0; i < 299; i++)
        {
            var o = new SceneObject($"Shape {i}", w);
            o.Transform.Position = new Vector3(-17f + (i % 20) * 1.8f, 0.6f, -2f + (i / 20) * 1.8f);
            o.Transform.Rotation = Rotation.Euler(0, i * 23, 0);
            o.Transform.LocalScale = new Vector3(0.9f);
            var r = o.AddComponent<MeshRenderer>();
            r.shape = shapes[i % shapes.Length];
            r.color = Color.Lerp(new Color(0.9f, 0.45f, 0.25f), new Color(0.2f, 0.6f, 0.7f), (i % 17) / 16f);
            o.AddComponent<Spin>();
        }
        for (int i = 0; i < 5; i++)
        {
            var o = new SceneObject($"Fountain {i}", w);
            o.Transform.Position = new Vector3(-12 + i * 6, 1, 10);
            o.Transform.Rotation = Rotation.Euler(-80, 0, 0);
            var e = ParticleEmitter.Dust(o);
            e.rateOverTime = 100f; e.startLifetime = 1f; e.variation = 0f; e.startSpeed = 4f; e.maxParticles = 200;
        }
        new SceneObject("UI", w).AddComponent<ShowcaseUi>();
    }

    sealed class Spin : Component
    {
        protected override void OnFrame() => Transform.Rotate(new Vector3(0, 45 * Time.Delta, 0));
    }
}
