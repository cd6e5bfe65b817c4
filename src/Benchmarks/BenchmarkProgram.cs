using Engine;

namespace Benchmarks;

/// <summary>
/// The benchmarks' own program, started by the game's <c>--bench</c> from beside Game.dll with the game's
/// command line (or run directly: <c>dotnet Benchmarks.dll --bench physics</c>).
/// </summary>
public static class BenchmarkProgram
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args);
        options.Bench = true;
        return new BenchmarkSuite().Run(options);
    }
}
