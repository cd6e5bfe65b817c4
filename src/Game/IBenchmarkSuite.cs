using Engine;

namespace Game;

/// <summary>What <c>--bench</c> runs: the benchmark library beside Game.dll holds the one implementation.</summary>
public interface IBenchmarkSuite
{
    /// <summary>Runs the case the options name (all headless cases when none) and returns the exit code.</summary>
    int Run(GameOptions options);
}
