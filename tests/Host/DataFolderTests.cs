/*
 * Puts the data folder and the log file where writes fail, and checks that the run reports it and
 * carries on. Place makes the unusable path, RunHeadless plays 60 frames on it through
 * GameLauncher and catches the error stream, and the tests also look at the fault from inside a
 * HeadlessHost or a Log. RunHeadless swaps Console.Error, which the whole process shares. The
 * tests that need the read-only folder or /dev/full return early outside Linux.
 */
using Engine;
using Game;

namespace Tests.Host;

/// <summary>Data folders the game cannot use: it says what and where, and plays on with what it can.</summary>
[Collection(RunAlone.Name)]
public class DataFolderTests
{
    static string NewDir() => Path.Combine(Path.GetTempPath(), "data-folder-" + Guid.NewGuid().ToString("N"));

    /// <summary>A folder no file can be made in; root ignores file modes, so it gets one of the kernel's.</summary>
    static string ReadOnlyFolder()
    {
        if (Environment.UserName == "root") return "/sys/kernel";
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        // Read and execute without write let the folder be listed and entered, but no file can be
        // created in it. Windows does not support the call, hence the guard.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return dir;
    }

    static string Place(string kind)
    {
        // For "a file" this is the path itself, for "under a file" its parent, where no directory
        // can be made.
        var file = NewDir() + ".txt";
        File.WriteAllText(file, "not a folder");
        return kind switch
        {
            "a file" => file,
            "under a file" => Path.Combine(file, "wildpaw"),
            "read-only" => ReadOnlyFolder(),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>Runs the executable's headless mode and returns its exit code and what it wrote to the error stream.</summary>
    static (int Code, string Errors) RunHeadless(string dataDir)
    {
        var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        try
        {
            int code = GameLauncher.Run(GameOptions.Parse(new[] { "--headless", "--scene", SceneNames.Campaign, "--frames", "60", "--data-dir", dataDir }));
            return (code, errors.ToString());
        }
        finally { Console.SetError(old); }
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("under a file")]
    [InlineData("read-only")]
    public void An_unusable_data_folder_is_named_and_the_game_plays_on_in_memory(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Place(kind);
        var (code, errors) = RunHeadless(dir);
        Assert.Equal(0, code);
        Assert.Contains($"The data folder '{dir}' cannot be written", errors);

        using var host = new HeadlessHost(null, dir);
        Assert.NotNull(host.World.DataDirProblem);
        // Neither setting can reach the disk. The first must still read back from memory, and the
        // log may carry one line about it, not one for each setting.
        host.World.Settings.SetInt("openlevel", 3);
        host.World.Settings.SetInt("key", 2);
        Assert.Equal(3, host.World.Settings.GetInt("openlevel"));
        Assert.Equal(1, host.World.Log.Lines.Count(l => l.Text.StartsWith("Stored settings could not be written", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_is_dropped_with_a_line_and_the_log_goes_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        var log = new Log { ToConsole = false };
        Assert.True(log.OpenFile("/dev/full")); // every write there fails as on a full disk
        log.Error("first");
        log.Error("second");
        log.Close();
        Assert.Equal(new[] { "first", "second" }, log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        Assert.Single(log.Lines, l => l.Text.Contains("cannot be written any more"));

        // The same fault in a whole run: game.log in the data folder is a link to the full device,
        // so it is there to open but takes no data.
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        File.CreateSymbolicLink(Path.Combine(dir, "game.log"), "/dev/full");
        var (code, errors) = RunHeadless(dir);
        Assert.Equal(0, code);
        Assert.DoesNotContain("Exception", errors);
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("under a file")]
    public void A_log_file_that_cannot_be_opened_is_reported_and_the_log_goes_on(string kind)
    {
        var log = new Log { ToConsole = false };
        // The failure comes back as false, not as an exception, and is reported in the log's own
        // lines.
        Assert.False(log.OpenFile(Path.Combine(Place(kind), "game.log")));
        log.Info("still here");
        Assert.True(log.Contains("still here"));
        Assert.True(log.Contains("cannot be written"));
    }
}
