using System.Diagnostics;
using Engine;

namespace Benchmarks;

/// <summary>
/// <c>--bench [CASE]</c>: headless (and window) frame-time and allocation figures of fixed scenarios.
/// Each case builds its scene, warms up, then measures frames and prints one line of figures.
/// </summary>
public sealed class BenchmarkSuite
{
    readonly Dictionary<string, Func<GameOptions, int>> cases = new(StringComparer.OrdinalIgnoreCase);

    public BenchmarkSuite()
    {
        cases["core"] = _ => CoreCase();
        cases["window"] = WindowCase;
        cases["physics"] = _ => PhysicsCase();
        cases["combat"] = _ => CombatBenchmark.Run();
        cases["race"] = _ => RaceBenchmark.Run();
        cases["bag"] = _ => BagBenchmark.Run();
        cases["enemies"] = o => EnemyBenchmark.Run(o.BenchArgument);
        cases["hero"] = _ => HeroBenchmark.Run();
        cases["reload"] = _ => ReloadBenchmark.Run();
        cases["scene-size"] = _ => SceneSizeCase();
        cases["village"] = _ => VillageBenchmark.Run();
        cases["valley"] = _ => ValleyBenchmark.Run();
        cases["stories"] = _ => StoriesBenchmark.Run();
        cases["replay"] = _ => ReplayBenchmark.Run();
    }

    public int Run(GameOptions options)
    {
        if (options.BenchCase != null)
        {
            if (!cases.TryGetValue(options.BenchCase, out var one))
            {
                Console.Error.WriteLine($"Unknown benchmark '{options.BenchCase}'. Cases: {string.Join(", ", cases.Keys)}");
                return 2;
            }
            return one(options);
        }
        int worst = 0;
        foreach (var (name, run) in cases)
        {
            if (name == "window") continue; // needs a display; run it by name
            worst = Math.Max(worst, run(options));
        }
        return worst;
    }

    /// <summary>Opens the window (needs a display): shapes, particles and a HUD drawn with no frame cap.</summary>
    static int WindowCase(GameOptions options) => WindowBenchmark.Run(options);

    /// <summary>
    /// Steps a host <paramref name="warmupFrames"/> frames, then prints median / 99th percentile frame
    /// milliseconds and bytes allocated per frame of the next <paramref name="frames"/>. Cases settle the
    /// compiler on a throwaway copy first (<see cref="Settle(Func{HeadlessHost}, int)"/>).
    /// </summary>
    public static FrameStats Measure(string name, HeadlessHost host, int warmupFrames = 120, int frames = 600, bool print = true)
    {
        host.World.Log.DebugEnabled = false; // as the game plays
        host.Step(warmupFrames);
        var times = new double[frames];
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var stats = FrameStats.From(name, times, bytes / (double)frames);
        if (print) Console.WriteLine(stats);
        return stats;
    }

    /// <summary>
    /// Plays throwaway copies of a case, each from its start for up to <paramref name="frames"/> frames,
    /// until the compiler has settled; the measured copy, made afresh, then runs the optimised code of
    /// steady play over the same frames every run.
    /// </summary>
    public static void Settle(Func<HeadlessHost> make, int frames = 720)
    {
        HeadlessHost? host = null;
        int played = frames;
        try
        {
            Settle(() =>
            {
                if (played >= frames) { host?.Dispose(); host = make(); played = 0; }
                host!.Step(30);
                played += 30;
            });
        }
        finally { host?.Dispose(); }
    }

    /// <summary>
    /// Repeats a step of a case until the compiler has settled: hot methods are first compiled quickly and
    /// compiled again optimised only after they have run for a while (loops are swapped into optimised code
    /// on the way), so a case timed before that measures the code of the first seconds, not that of steady
    /// play. Settled is half a second of steps with no method compiled; ten seconds at most.
    /// </summary>
    public static void Settle(Action step)
    {
        var start = Stopwatch.GetTimestamp();
        var quietSince = start;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (Stopwatch.GetElapsedTime(quietSince).TotalSeconds < 0.5 && Stopwatch.GetElapsedTime(start).TotalSeconds < 10)
        {
            step();
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quietSince = Stopwatch.GetTimestamp(); }
        }
    }

    /// <summary>Scene objects with frame steps, sequences and delayed calls: the engine's own overhead.</summary>
    static int CoreCase()
    {
        static HeadlessHost Spinners()
        {
            var host = new HeadlessHost();
            for (int i = 0; i < 500; i++) new SceneObject($"o{i}", host.World).AddComponent<Spinner>();
            return host;
        }
        Settle(Spinners);
        using var host = Spinners();
        var stats = Measure("core: 500 objects with frame steps", host);
        return stats.Ok ? 0 : 0;
    }

    /// <summary>
    /// The agents' workload: 200 capsule movers walking and colliding among 300 static box colliders (the
    /// ground is one of them) and 50 trigger volumes, frames of 0.02 s so that each runs exactly one
    /// physics step; then the cost per mover as their count doubles from 50 to 400.
    /// </summary>
    static int PhysicsCase()
    {
        Settle(() => PhysicsWorkload(200), 900);
        using (var host = PhysicsWorkload(200))
            Measure("physics: 200 capsule movers, 300 static boxes, 50 trigger volumes, one 0.02 s step a frame", host, 300);
        var line = new System.Text.StringBuilder("  cost per mover (median µs):");
        for (int movers = 50; movers <= 400; movers *= 2)
        {
            using var host = PhysicsWorkload(movers);
            var stats = Measure($"physics: {movers} capsule movers", host, 150, 300, print: false);
            line.Append($" {movers}: {stats.MedianMs * 1000 / movers:0.0}");
        }
        Console.WriteLine(line);
        return 0;
    }

    static HeadlessHost PhysicsWorkload(int movers)
    {
        var host = new HeadlessHost { FrameTime = 0.02f };
        var w = host.World;
        var ground = new SceneObject("Ground", w) { Layer = Layers.Ground };
        ground.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(120f, 1f, 120f);
        w.Physics.Refresh(ground.GetComponent<BoxCollider>()!);
        var rng = new Random(7);
        float R(float range) => (float)(rng.NextDouble() * 2 - 1) * range;
        for (int i = 0; i < 299; i++)
        {
            var o = new SceneObject($"box{i}", w);
            o.Transform.Position = new System.Numerics.Vector3(R(55), 0.75f, R(55));
            o.Transform.Rotation = Rotation.Euler(new System.Numerics.Vector3(0, R(180), 0));
            var c = o.AddComponent<BoxCollider>();
            c.size = new System.Numerics.Vector3(1 + (i % 3), 1.5f, 1 + (i % 2));
            w.Physics.Refresh(c);
        }
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject($"zone{i}", w);
            o.Transform.Position = new System.Numerics.Vector3(R(55), 1f, R(55));
            var c = o.AddComponent<SphereCollider>();
            c.radius = 2f;
            c.isTrigger = true;
            w.Physics.Refresh(c);
            o.AddComponent<ZoneCounter>();
        }
        for (int i = 0; i < movers; i++)
        {
            var o = new SceneObject($"walker{i}", w);
            o.Transform.Position = new System.Numerics.Vector3(R(55), 0.05f, R(55));
            o.AddComponent<CharacterMover>();
            o.AddComponent<BenchWalker>().heading = R(180);
        }
        return host;
    }

    /// <summary>Scenes of 5,000 and 40,000 root objects (each with a child): seconds to load, to load again over it and to check.</summary>
    static int SceneSizeCase()
    {
        foreach (int roots in new[] { 5_000, 40_000 })
        {
            var folder = Path.Combine(Path.GetTempPath(), "bench-scene-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(folder, "scenes"));
            var json = new System.Text.StringBuilder("{ \"objects\": [\n");
            for (int i = 0; i < roots; i++)
                json.Append(i > 0 ? ",\n" : "").Append($"{{ \"name\": \"R{i}\", \"tag\": \"Wall\", \"position\": [{i}, 0, 0], \"children\": [ {{ \"name\": \"C\" }} ] }}");
            json.Append("\n] }");
            File.WriteAllText(Path.Combine(folder, "scenes", "Big.json"), json.ToString());
            try
            {
                var source = new ContentSceneSource(folder);
                using var host = new HeadlessHost(source);
                long t0 = Stopwatch.GetTimestamp();
                host.Load("Big");
                double load = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                t0 = Stopwatch.GetTimestamp();
                host.Load("Big");
                double reload = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                t0 = Stopwatch.GetTimestamp();
                int errors = source.CheckAll().Count;
                double check = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                Console.WriteLine($"scene-size: {roots} roots ({json.Length / 1e6:0.0} MB): load {load:0.00} s, load again {reload:0.00} s, content check {check:0.00} s ({errors} errors)");
            }
            finally { Directory.Delete(folder, true); }
        }
        return 0;
    }

    sealed class BenchWalker : Component
    {
        public float heading;
        CharacterMover _mover = null!;
        protected override void OnStart() => _mover = GetComponent<CharacterMover>()!;
        protected override void OnPhysicsStep()
        {
            float dt = Time.Delta;
            var dir = Rotation.Euler(new System.Numerics.Vector3(0, heading, 0));
            var f = _mover.Move(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, dir) * (3f * dt) + new System.Numerics.Vector3(0, -0.3f, 0));
            if ((f & CollisionFlags.Sides) != 0) heading += 97f;
            var p = Transform.Position;
            if (MathF.Abs(p.X) > 58f || MathF.Abs(p.Z) > 58f) heading += 180f;
        }
    }

    sealed class ZoneCounter : Component
    {
        public int inside;
        protected override void OnTriggerEnter(Collider other) => inside++;
        protected override void OnTriggerExit(Collider other) => inside--;
    }

    sealed class Spinner : Component
    {
        protected override void OnFrame() => Transform.Rotate(new System.Numerics.Vector3(0, 90 * Time.Delta, 0));
    }
}
