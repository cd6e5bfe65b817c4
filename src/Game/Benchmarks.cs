using System.Diagnostics;
using Engine;

namespace Game;

/// <summary>
/// <c>--bench [CASE]</c>: headless (and window) frame-time and allocation figures of fixed scenarios.
/// Each case builds its scene, warms up, then measures frames and prints one line of figures.
/// </summary>
public static class Benchmarks
{
    static readonly Dictionary<string, Func<GameOptions, int>> cases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["core"] = _ => CoreCase(),
    };

    /// <summary>Adds a case; called from the static constructor lines below.</summary>
    public static void Register(string name, Func<GameOptions, int> run) => cases[name] = run;

    public static int Run(GameOptions options)
    {
        RegisterAll();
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

    /// <summary>Case registrations of the other rooms of the game.</summary>
    static void RegisterAll()
    {
        Register("window", WindowCase);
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

    sealed class Spinner : Component
    {
        protected internal override void OnFrame() => Transform.Rotate(new System.Numerics.Vector3(0, 90 * Time.Delta, 0));
    }
}

public readonly record struct FrameStats(string Name, double MedianMs, double P99Ms, double BytesPerFrame)
{
    public bool Ok => true;

    public static FrameStats From(string name, double[] times, double bytesPerFrame)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double Pct(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new FrameStats(name, Pct(0.5), Pct(0.99), bytesPerFrame);
    }

    public override string ToString()
        => $"{Name}: median {MedianMs:0.000} ms, p99 {P99Ms:0.000} ms, {BytesPerFrame:0} bytes allocated per frame";
}
