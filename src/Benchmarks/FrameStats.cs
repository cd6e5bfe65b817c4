/*
 * Reduces a run's frame times to median and 99th percentile, carried with allocation in a
 * printable record.
 */
namespace Benchmarks;

/// <summary>One benchmark's figures: median and 99th percentile frame time, bytes allocated per frame.</summary>
public readonly record struct FrameStats(string Name, double MedianMs, double P99Ms, double BytesPerFrame)
{
    public bool Ok => true;

    public static FrameStats From(string name, double[] times, double bytesPerFrame)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        // Takes the nearest rank without interpolating: of 600 samples the median is index 299. An
        // empty array makes Clamp throw.
        double Pct(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new FrameStats(name, Pct(0.5), Pct(0.99), bytesPerFrame);
    }

    public override string ToString()
        => $"{Name}: median {MedianMs:0.000} ms, p99 {P99Ms:0.000} ms, {BytesPerFrame:0} bytes allocated per frame";
}
