using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;

namespace Benchmarks;

/// <summary>
/// The window benchmark, drawn with no frame cap: the missions of the level scene with the hero running,
/// or 300 lit shapes, about 500 live particles and a full HUD panel at 1280 × 720. Prints the median and
/// 99th percentile frame time, then where a frame's time goes.
/// </summary>
public static class WindowBenchmark
{
    public const int Missions = 10;

    /// <summary>
    /// <c>--bench window</c>: every mission of the level scene in turn, a table of them; <c>--bench window N</c>:
    /// mission N alone; <c>--bench window showcase</c> or <c>--scene NAME</c>: the fixed case or that scene.
    /// </summary>
    public static int Run(GameOptions options)
    {
        if (options.Scene != null || string.Equals(options.BenchArgument, "showcase", StringComparison.OrdinalIgnoreCase))
            return RunScene(options, options.Scene);
        if (options.BenchArgument == null) return RunMissions(options, 1, Missions);
        if (int.TryParse(options.BenchArgument, out int one) && one is >= 1 and <= Missions) return RunMissions(options, one, one);
        Console.Error.WriteLine($"window: '{options.BenchArgument}' is neither a mission number 1 to {Missions} nor 'showcase'");
        return 2;
    }

    static int RunScene(GameOptions options, string? scene)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "wildpaw-bench-" + Environment.ProcessId);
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
        var (times, bytes, _) = MeasureFrames(host, 120, 600);
        int particles = host.Renderer?.DrawnParticles ?? 0, shapes = host.Renderer?.DrawnShapes ?? 0, calls = host.Renderer?.ShapeDrawCalls ?? 0, triangles = host.Renderer?.ShapeTriangles ?? 0;
        var what = scene == null ? "300 objects, " : $"scene {scene}, ";
        var stats = FrameStats.From($"window: {what}{particles} particles drawn, {shapes} shapes ({triangles} triangles) drawn in {calls} draws, HUD, 1280x720", times, bytes);
        Console.WriteLine($"{stats.Name}: median {stats.MedianMs:0.00} ms, p99 {stats.P99Ms:0.00} ms ({1000 / stats.MedianMs:0} fps), {stats.BytesPerFrame:0} bytes allocated per frame");
        Console.WriteLine("  phases (median ms, each waiting for the drawing): " + FormatPhases(MeasurePhases(host, 240)));
        host.Close();
        world.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return world.ExceptionCount == 0 ? 0 : 1;
    }

    /// <summary>
    /// Missions <paramref name="first"/> to <paramref name="last"/> of the level scene, one after another in one
    /// window with the stored settings of a fresh player: each is entered as a player enters it (cutscene
    /// skipped, OK pressed, the sponsor card closed), then measured with the hero running, turning and jumping
    /// under the orbit camera and the HUD up. Prints one row per mission.
    /// </summary>
    static int RunMissions(GameOptions options, int first, int last)
    {
        bool single = first == last;
        int frames = single ? 600 : 300, phaseFrames = single ? 240 : 120, failures = 0;
        for (int mission = first; mission <= last; mission++)
        {
            var dataDir = Path.Combine(Path.GetTempPath(), "wildpaw-bench-" + Environment.ProcessId + "-" + mission);
            var world = new World(dataDir, GameContent.AllScenes(), new Log { ToConsole = false }) { Headless = false };
            World.Current = world;
            TextureCache.ContentRoot = GameContent.Root;
            GameContent.Install(world);
            world.Settings.SetInt(SettingsKeys.OpenLevel, Missions);
            world.Settings.SetInt(SettingsKeys.SelectedLevel, mission);
            var o = new GameOptions { Width = options.Width, Height = options.Height };
            using var host = new DesktopHost(world, o, Program.Title) { Uncapped = true };
            try
            {
                world.Scenes.LoadNow("1");
                host.Open();
            }
            catch (Exception e) { Console.Error.WriteLine($"window: cannot open mission {mission} ({e.Message})"); return 1; }
            if (mission == first)
            {
                Console.WriteLine($"window: missions {first} to {last} at {host.ScreenWidth}x{host.ScreenHeight}, renderer {host.RendererName}, {host.Look}");
                Console.WriteLine("  mission         triangles draws  median    p99    fps  bytes/frame  cpu ms  step p99 | sky  shapes present (ms)");
            }
            string name = EnterMission(host);
            int f = 0;
            host.BeforeStep = h => HeroBenchmark.ScriptedPlayer.Press(h.World.Input.Next, f++);
            var steps = new double[frames];
            // Five seconds of play first: past the race's countdown and GO, so the frames measured are steady play.
            var (times, bytes, cpuMs) = MeasureFrames(host, 300, frames, steps);
            var stepStats = FrameStats.From("step", steps, 0);
            var r = host.Renderer!;
            int triangles = r.ShapeTriangles, calls = r.ShapeDrawCalls;
            var stats = FrameStats.From(name, times, bytes);
            var phases = MeasurePhases(host, phaseFrames);
            Console.WriteLine($"  {mission,2} {Trim(name, 12),-12} {triangles,9} {calls,5} {stats.MedianMs,7:0.00} {stats.P99Ms,6:0.00} {1000 / stats.MedianMs,6:0} {stats.BytesPerFrame,12:0} {cpuMs,7:0.0} {stepStats.P99Ms,9:0.00} | {Phase(phases, "sky"),4:0.0} {Phase(phases, "shapes"),7:0.0} {Phase(phases, "present"),7:0.0}");
            if (single) Console.WriteLine("  phases (median ms, each waiting for the drawing): " + FormatPhases(phases));
            // --screenshot DIR: the last frame of each mission, for comparing the picture between builds.
            if (options.Screenshot != null) host.Frame(1f / 60f, Path.Combine(options.Screenshot, $"mission-{mission}.png"));
            host.BeforeStep = null;
            host.Close();
            world.Dispose();
            if (world.ExceptionCount > 0) failures++;
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        return failures == 0 ? 0 : 1;
    }

    static string Trim(string s, int n) => s.Length <= n ? s : s[..n];
    static double Phase(List<(string Name, double Ms)> phases, string name)
    {
        foreach (var p in phases) if (p.Name == name) return p.Ms;
        return 0;
    }

    /// <summary>Steps (undrawn, for speed) until the mission's introduction is through: skips the cutscene, presses OK, closes the ad.</summary>
    static string EnterMission(DesktopHost host)
    {
        var w = host.World;
        const float dt = 1f / 60f;
        void Step() { w.Input.BeginFrame(dt); w.Step(dt); }
        for (int i = 0; i < 3600; i++)
        {
            var hud = w.FindObjectOfType<HUD_PopupManager>();
            if (hud?.CutSceneSkip != null && hud.CutSceneSkip.SceneObject.ActiveInHierarchy && hud.CutSceneSkip.IsActiveAndEnabled) hud.CutSceneSkip.Press();
            var ok = hud?.StartOKButton;
            if (ok != null && ok.IsActiveAndEnabled && ok.SceneObject.ActiveInHierarchy) { ok.Press(); break; }
            Step();
        }
        for (int i = 0; i < 30; i++) { AdService.Of(w).CloseAd(); Step(); }
        var lm = w.FindObjectOfType<LevelManager>();
        return lm == null ? "?" : lm.Transform.Root.SceneObject.Name;
    }

    /// <summary>Frame times (ms) of <paramref name="frames"/> uncapped frames after a warm-up, and the bytes allocated per frame.</summary>
    static (double[] Times, double Bytes, double CpuMs) MeasureFrames(DesktopHost host, int warmup, int frames)
        => MeasureFrames(host, warmup, frames, new double[frames]);

    /// <summary>As above, with the world step's share of each frame in <paramref name="steps"/>.</summary>
    static (double[] Times, double Bytes, double CpuMs) MeasureFrames(DesktopHost host, int warmup, int frames, double[] steps)
    {
        var times = new double[frames];
        long last = Stopwatch.GetTimestamp(), allocated = 0;
        var process = Process.GetCurrentProcess();
        TimeSpan cpu = default;
        for (int i = 0; i < warmup + frames; i++)
        {
            if (i == warmup) { allocated = GC.GetAllocatedBytesForCurrentThread(); process.Refresh(); cpu = process.TotalProcessorTime; }
            host.Frame(1f / 60f);
            long now = Stopwatch.GetTimestamp();
            if (i >= warmup) { times[i - warmup] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds; steps[i - warmup] = host.LastStepMs; }
            last = now;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        process.Refresh();
        // Processor time of every thread (a software renderer draws on several): steadier than the clock on a busy machine.
        double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        return (times, allocated / (double)frames, cpuMs);
    }

    [DllImport("libGL.so.1")] static extern void glFinish();

    /// <summary>
    /// Where a frame's time goes: runs frames that wait for the drawing to finish at the end of each
    /// phase and gives the median of each. The waits cost time of their own, so these frames are slower
    /// than the measured ones; the shares are what counts.
    /// </summary>
    public static List<(string Name, double Ms)> MeasurePhases(DesktopHost host, int frames)
    {
        var result = new List<(string, double)>();
        var renderer = host.Renderer;
        if (renderer == null) return result;
        try { glFinish(); } catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return result; }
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
        foreach (var n in names) result.Add((n, Median(samples[n]) * samples[n].Count / frames));
        return result;
    }

    static string FormatPhases(List<(string Name, double Ms)> phases) => string.Join(", ", phases.Select(p => $"{p.Name} {p.Ms:0.00}"));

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
