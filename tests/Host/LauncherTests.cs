using Engine;
using Game;

namespace Tests.Host;

/// <summary>The executable's headless mode and its exit codes.</summary>
public class LauncherTests
{
    static GameOptions Headless(string scene, int frames) => GameOptions.Parse(new[]
    {
        "--headless", "--scene", scene, "--frames", frames.ToString(),
        "--data-dir", Path.Combine(Path.GetTempPath(), "launcher-" + Guid.NewGuid().ToString("N")),
    });

    [Theory]
    [InlineData("Menu", 0)]
    [InlineData("1", 0)]
    [InlineData("nope", 2)]
    [InlineData("../content/scenes/Menu", 2)]
    public void Headless_runs_exit_with_a_code_that_says_how_they_went(string scene, int expected)
        => Assert.Equal(expected, GameLauncher.Run(Headless(scene, 30)));

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--width", "-5")]
    [InlineData("--bogus", "")]
    public void Bad_options_are_refused_with_a_message(string option, string value)
    {
        var args = value == "" ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));
        Assert.Contains(option, e.Message);
    }

    [Fact]
    public void The_bench_option_reaches_the_benchmark_library_beside_the_game()
    {
        // An unknown case is refused by the suite itself, so this finds the library and its one entry without running a case.
        Assert.Equal(2, GameLauncher.Run(GameOptions.Parse(new[] { "--bench", "no-such-case" })));
    }
}
