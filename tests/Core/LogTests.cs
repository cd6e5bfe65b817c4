/*
 * Checks which lines a Log keeps in memory under a changing limit, and that debug lines appear in
 * memory and in the file only when DebugEnabled is set. Console output is off throughout.
 */
using Engine;

namespace Tests.Core;

public class LogTests
{
    static string[] Texts(Log log) => log.Lines.Select(l => l.Text).ToArray();

    [Fact]
    public void The_kept_lines_are_the_newest_in_order_however_the_limit_changes()
    {
        var log = new Log { ToConsole = false, MaxKeptLines = 3 };
        for (int i = 1; i <= 5; i++) log.Info("line ", i);
        // Five lines against a limit of three leave the newest three, oldest first.
        Assert.Equal(new[] { "line 3", "line 4", "line 5" }, Texts(log));
        Assert.False(log.Contains("line 2"));
        Assert.Equal(1, log.Count("line 4"));

        log.MaxKeptLines = 5; // raised after the oldest lines were written over
        log.Warning("six");
        Assert.Equal(new[] { "line 3", "line 4", "line 5", "six" }, Texts(log));

        log.MaxKeptLines = 2;
        log.Info("seven");
        Assert.Equal(new[] { "six", "seven" }, Texts(log));
        log.Clear();
        log.Info("eight");
        Assert.Equal(new[] { "eight" }, Texts(log));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_lines_are_made_only_with_debug_logging_on(bool debug)
    {
        // The folder does not exist yet, so OpenFile has to create it; the unique name keeps the
        // two cases apart.
        var path = Path.Combine(Path.GetTempPath(), "log-debug-" + Guid.NewGuid().ToString("N"), "game.log");
        var log = new Log { ToConsole = false, DebugEnabled = debug };
        try
        {
            Assert.True(log.OpenFile(path));
            log.Debug("Goblin", 40);
            log.Info("plain");
            // Closed before reading, so that the text is completely written and the file is free.
            log.Close();
            Assert.Equal(debug, log.Lines.Any(l => l.Level == LogLevel.Debug && l.Text == "Goblin40"));
            var written = File.ReadAllText(path);
            Assert.Contains("plain", written);
            Assert.Equal(debug, written.Contains("Goblin40"));
            var kept = new Log { ToConsole = false, DebugEnabled = debug }; // nowhere to write: kept in parts
            kept.Debug("Imp", 7);
            Assert.Equal(debug, kept.Contains("Imp7"));
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, true); }
    }
}
