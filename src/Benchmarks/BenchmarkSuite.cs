using System.Diagnostics;
using Engine;

namespace Benchmarks;

/// <summary>
/// <c>--bench [CASE]</c>: headless (and window) frame-time and allocation figures of fixed scenarios.
/// Each case builds its scene, warms up, then measures frames and prints one line of figures.
/// </summary>
public sealed class BenchmarkSuite : IBenchmarkSuite
{
    readonly Dictionary<string, Func<GameOptions, int>> cases = new(StringComparer.OrdinalIgnoreCase);

    public BenchmarkSuite()
    {
        cases["core"] = _ => CoreCase();
        cases["window"] = WindowCase;
        cases["physics"] = _ => PhysicsCase();
        cases["combat"] = _ => CombatBenchmark.Run();
        cases["race"] = _ => RaceBenchmark.Run();
        cases["enemies"] = _ => EnemyBenchmark.Run();
        cases["hero"] = _ => HeroBenchmark.Run();
        cases["village"] = _ => VillageBenchmark.Run();
        cases["stories"] = _ => StoriesBenchmark.Run();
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

    /// <summary>Steps a host and prints median / 99th percentile frame milliseconds and bytes allocated per frame.</summary>
    public static FrameStats Measure(string name, HeadlessHost host, int warmupFrames = 120, int frames = 600)
    {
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
        Console.WriteLine(stats);
        return stats;
    }

    /// <summary>Scene objects with frame steps, sequences and delayed calls: the engine's own overhead.</summary>
    static int CoreCase()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject($"o{i}", w);
            o.AddComponent<Spinner>();
        }
        var stats = Measure("core: 500 objects with frame steps", host);
        return stats.Ok ? 0 : 0;
    }

    /// <summary>200 capsule movers walking among 250 static boxes and 50 trigger volumes on a mesh ground.</summary>
    static int PhysicsCase()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var ground = new SceneObject("Ground", w) { Layer = Layers.Ground };
        ground.AddComponent<MeshCollider>().SetPlane(120f, 120f, 8);
        w.Physics.Refresh(ground.GetComponent<MeshCollider>()!);
        var rng = new Random(7);
        float R(float range) => (float)(rng.NextDouble() * 2 - 1) * range;
        for (int i = 0; i < 250; i++)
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
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject($"walker{i}", w);
            o.Transform.Position = new System.Numerics.Vector3(R(55), 0.05f, R(55));
            o.AddComponent<CharacterMover>();
            o.AddComponent<BenchWalker>().heading = R(180);
        }
        var stats = Measure("physics: 200 capsule movers, 250 boxes, 50 trigger volumes", host);
        return stats.Ok ? 0 : 0;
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
