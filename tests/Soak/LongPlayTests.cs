using Benchmarks;
using Engine;
using Game;

namespace Tests.Soak;

/// <summary>A player retrying one mission for a long time: whatever a load leaves behind piles up here.</summary>
[Collection(RunAlone.Name)]
public class LongPlayTests
{
    [Fact]
    public void Reloading_a_mission_hundreds_of_times_keeps_memory_flat()
    {
        using var host = GameHosts.Game();
        var w = host.World;
        w.Settings.SetInt(SettingsKeys.OpenLevel, 99);
        ReloadBenchmark.Reload(host, 1, 25); // warm: caches, pools and the JIT settle first
        var before = ReloadBenchmark.Memory.Now();
        int roots = w.Roots.Count;

        ReloadBenchmark.Reload(host, 1, 175);

        var after = ReloadBenchmark.Memory.Now();
        Assert.True(w.ExceptionCount == 0, $"{w.FirstException}");
        Assert.Equal(roots, w.Roots.Count); // nothing kept across loads piles up
        Assert.Single(w.FindAllWithTag(Tags.MainCamera));
        // A kept camera per load cost about 0.3 MB; 175 loads may not add more than noise.
        Assert.True(after.HeapBytes - before.HeapBytes < 3_000_000, $"before: {before}; after: {after}");
    }
}
