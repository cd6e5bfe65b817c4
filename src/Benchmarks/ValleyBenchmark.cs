using System.Diagnostics;
using Engine;

namespace Benchmarks;

/// <summary>
/// Benchmark case "valley": the open map with the badger, the pony and the biters at play, then scene
/// reloads: objects, kept objects and managed memory after each of ten reloads and a trip home.
/// </summary>
public static class ValleyBenchmark
{
    public static int Run()
    {
        GameContent.RegisterAssets();
        // the fight follows the rest on the same map: its throwaway copies play the rest first
        BenchmarkSuite.Settle(AtRest);
        BenchmarkSuite.Settle(() => { var h = AtRest(); h.Step(720); AmongTheBiters(h.World); return h; });
        using var host = AtRest();
        var w = host.World;
        BenchmarkSuite.Measure("valley: the open map at rest, the badger beside the hero in the village", host);
        AmongTheBiters(w);
        BenchmarkSuite.Measure("valley: the open map, badger and hero among the biters", host);

        long first = 0;
        int firstObjects = 0;
        for (int i = 1; i <= 10; i++)
        {
            host.Load(i == 5 ? SceneNames.LevelSelect : SceneNames.Level1);
            host.Step(3);
            if (i == 5) { host.Load(SceneNames.Level1); host.Step(3); }
            long bytes = Memory();
            int objects = Count(w);
            if (i == 1) { first = bytes; firstObjects = objects; }
            Console.WriteLine($"valley reload {i,2}{(i == 5 ? " (via the level select)" : "")}: {objects} objects, heroes {w.FindAllWithTag(Tags.Player).Count}, mounts {w.FindAllWithTag(Tags.Mount).Count}, cameras {w.FindAllWithTag(Tags.MainCamera).Count}, {bytes / 1024.0 / 1024.0:0.00} MB managed");
        }
        Console.WriteLine($"valley reloads: objects {firstObjects} -> {Count(w)}, managed memory {first / 1024.0 / 1024.0:0.00} -> {Memory() / 1024.0 / 1024.0:0.00} MB");
        return 0;
    }

    static HeadlessHost AtRest()
    {
        var host = new HeadlessHost(GameContent.AllScenes());
        GameContent.Install(host.World);
        host.Load(SceneNames.Level1);
        host.Step(3);
        LevelContext.Of(host.World).Manager?.StartOK();
        return host;
    }

    /// <summary>
    /// The hero among the biters: the badger follows it into the fight. The hero does not fall, so that
    /// the frames measured are those of the fight going on, not of the failure panel: it has health
    /// enough for them, read on the HUD as in play.
    /// </summary>
    static void AmongTheBiters(World w)
    {
        var hero = w.FindWithTag(Tags.Player);
        if (hero == null) return;
        hero.Transform.Position = new System.Numerics.Vector3(0, 0, 40);
        var status = hero.GetComponent<StatusC>();
        if (status != null) status.maxHealth = status.health = status.totalMaxHealth = 4000;
    }

    static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    static int Count(World w)
    {
        int n = 0;
        foreach (var r in w.Roots) n += Count(r.Transform);
        return n;
    }

    static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
