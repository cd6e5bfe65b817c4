/*
 * Drives the command line in process: Run hands the arguments and two string writers to
 * Program.Run and returns the exit code with what landed in each stream. A good request must give
 * code 0 and an empty error stream, a bad option code 2 and an empty output stream. The remaining
 * tests call GameOptions.Parse directly and compare the parsed values. Expected help lines are
 * built from GameOptions and GameHelp, so the checks follow the option list.
 */
using Engine;
using Game;

namespace Tests.Host;

/// <summary>What the executable answers on its command line before any window or scene: help, version, bad options.</summary>
public class CommandLineTests
{
    static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Version_prints_the_title_and_a_plain_version_number()
    {
        var (code, output, errors) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        // Line ends are brought to \n first, so the comparison holds on platforms that write \r\n;
        // this one line must be the whole output.
        Assert.Equal($"Wildpaw: Missions {Program.Version}\n", output.Replace("\r\n", "\n"));
        // The build must not tack a source revision onto it: the archive names and the CI check read it as it is.
        Assert.Matches(@"^\d+\.\d+\.\d+$", Program.Version);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--scene", "1", "--help")]
    public void Help_lists_every_option_on_one_line_the_data_folder_and_the_controls(params string[] args)
    {
        var (code, output, errors) = Run(args);
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        var lines = output.Split('\n');
        foreach (var option in GameOptions.All)
        {
            // The space after the synopsis keeps a longer one that begins the same way from
            // counting as a second line.
            Assert.Single(lines, l => l.StartsWith("  " + option.Synopsis + " ", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains(option.Synopsis, StringComparison.Ordinal) && l.EndsWith(option.Description, StringComparison.Ordinal));
        }
        // Resolved from the same arguments the run got, so the expected path fits whatever machine
        // the test runs on.
        var dataDir = GameOptions.Parse(args).ResolveDataDir(Program.DataFolderName);
        Assert.Single(lines, l => l.StartsWith($"Data folder: {dataDir} ", StringComparison.Ordinal));
        Assert.Contains(GameHelp.ControlsPage, lines);
    }

    [Fact]
    public void Help_names_the_data_folder_this_run_would_use()
    {
        var dir = Path.Combine(Path.GetTempPath(), "help-data");
        var (_, output, _) = Run("--data-dir", dir, "--help");
        Assert.Contains($"Data folder: {Path.GetFullPath(dir)} ", output);
    }

    /// <summary>
    /// The third row shows that --help does not hide a bad option behind it: the run still ends
    /// with 2 and prints no help.
    /// </summary>
    [Theory]
    [InlineData("'--bogus'", "--bogus")]
    [InlineData("'level1'", "level1")]
    [InlineData("'--bogus'", "--help", "--bogus")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--width needs a positive whole number, not 'wide'", "--width", "wide")]
    public void A_bad_option_is_named_points_at_help_and_exits_with_code_2(string named, params string[] args)
    {
        var (code, output, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(named, errors);
        Assert.Contains("see --help", errors);
    }

    [Fact]
    public void Options_set_what_they_say()
    {
        var o = GameOptions.Parse(new[]
        {
            "--scene", "1", "--width", "800", "--height", "600", "--fullscreen", "--frames", "5", "--screenshot", "s.png",
            "--data-dir", "d", "--headless", "--check-content",
        });
        Assert.Equal(("1", 800, 600, true, 5, "s.png", "d", true, true), (o.Scene, o.Width, o.Height, o.Fullscreen, o.Frames, o.Screenshot, o.DataDir, o.Headless, o.CheckContent));
        Assert.False(o.Help || o.Version || o.Bench);
    }

    /// <summary>
    /// A word that starts with a dash ends the optional part: "--bench window -h" leaves the
    /// argument null, while "--bench window 9 --frames 5" takes 9 and stops there.
    /// </summary>
    [Theory]
    [InlineData(null, null, "--bench")]
    [InlineData("physics", null, "--bench", "physics")]
    [InlineData("window", "9", "--bench", "window", "9")]
    [InlineData("window", "9", "--bench", "window", "9", "--frames", "5")]
    [InlineData(null, null, "--bench", "--headless")]
    [InlineData("window", null, "--bench", "window", "-h")]
    public void The_benchmark_case_and_its_argument_are_optional_and_never_swallow_the_next_option(string? benchCase, string? argument, params string[] args)
    {
        var o = GameOptions.Parse(args);
        Assert.True(o.Bench);
        Assert.Equal((benchCase, argument), (o.BenchCase, o.BenchArgument));
    }
}
