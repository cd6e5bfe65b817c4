using System.Diagnostics;
using Engine;

namespace Benchmarks;

/// <summary>
/// Benchmark case "reload": mission 1 of the level scene loaded 400 times over, as a player retrying a
/// level would; prints the time of a load, the managed heap after a full collection and the process's
/// resident memory, after the first load and after the last. Whatever a load leaves behind shows here.
/// </summary>
public static class ReloadBenchmark
{
    const int Reloads = 400;
    const int Mission = 1;

    public static int Run()
    {
        GameContent.RegisterAssets();
        using (var throwaway = Host()) BenchmarkSuite.Settle(() => Reload(throwaway, Mission, 1));
        using var host = Host();
        Reload(host, Mission, 1);
        var first = Memory.Now();
        long t0 = Stopwatch.GetTimestamp();
        Reload(host, Mission, Reloads - 1);
        double msPerLoad = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / (Reloads - 1);
        var last = Memory.Now();
        Console.WriteLine($"reload: mission {Mission} of scene 1 loaded {Reloads} times, {msPerLoad:0.0} ms a load; " +
                          $"after the first: {first}; after the last: {last}; {host.World.Roots.Count} root objects, {host.World.ExceptionCount} exceptions");
        return host.World.ExceptionCount == 0 ? 0 : 1;
    }

    static HeadlessHost Host()
    {
        var host = new HeadlessHost(GameContent.AllScenes());
        GameContent.Install(host.World);
        host.World.Settings.SetInt(SettingsKeys.OpenLevel, 99);
        return host;
    }

    /// <summary>Selects the mission and loads the level scene the given number of times, starting each load with one frame.</summary>
    public static void Reload(HeadlessHost host, int mission, int times)
    {
        for (int i = 0; i < times; i++)
        {
            host.World.Settings.SetInt(SettingsKeys.SelectedLevel, mission);
            host.Load(SceneNames.Campaign);
            host.Frame();
        }
    }

    /// <summary>The managed heap after a full collection and the process's resident memory.</summary>
    public readonly record struct Memory(long HeapBytes, long ProcessBytes)
    {
        public static Memory Now()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return new Memory(GC.GetTotalMemory(forceFullCollection: true), Environment.WorkingSet);
        }

        public override string ToString() => $"heap {HeapBytes / 1e6:0.0} MB, process {ProcessBytes / 1e6:0} MB";
    }
}
