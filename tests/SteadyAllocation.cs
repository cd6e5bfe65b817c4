using Engine;

namespace Tests;

/// <summary>Bytes a host's frames allocate on this thread once play is steady.</summary>
static class SteadyAllocation
{
    /// <summary>
    /// The least allocated over several windows of <paramref name="framesPerWindow"/> frames: a one-off
    /// (the runtime recompiling a hot method) is not a per-frame cost, and a collection started by another
    /// test's thread counts this thread's unused allocation room as spent, so windows with a collection in
    /// them count only when no window went without one.
    /// </summary>
    public static long Least(HeadlessHost host, int windows = 12, int framesPerWindow = 30)
    {
        long spent = long.MaxValue, spentClean = long.MaxValue;
        for (int window = 0; window < windows && spentClean != 0; window++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(framesPerWindow);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            spent = Math.Min(spent, bytes);
            if (GC.CollectionCount(0) == collections) spentClean = Math.Min(spentClean, bytes);
        }
        return spentClean != long.MaxValue ? spentClean : spent;
    }
}
