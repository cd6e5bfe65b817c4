/*
 * Checks that a world's settings outlive the game and that bad files, failed writes and unstorable
 * values do no harm to them. A test picks a folder name of its own, starts a HeadlessHost on it
 * and works through host.World.Settings; a second host on the same folder plays the part of the
 * next game start. Setters are expected to reach settings.json before they return, so some tests
 * read the file, or open the second host, while the first is still running. Failures are looked
 * for in the world's log, since the setters are not expected to throw. The batch test at the end
 * covers several changes applied with a single write.
 */
using Engine;

namespace Tests.Core;

public class SettingsTests
{
    /// <summary>
    /// Returns a name and creates nothing. The GUID keeps tests that run side by side apart, and a
    /// test that plants a file must create the folder first.
    /// </summary>
    static string NewDir() => Path.Combine(Path.GetTempPath(), "settings-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_defaults()
    {
        var dir = NewDir();
        using (var host = new HeadlessHost(null, dir))
        {
            var s = host.World.Settings;
            Assert.Equal(0, s.GetInt("openlevel"));
            Assert.Equal(0f, s.GetFloat("x"));
            Assert.Equal("", s.GetString("name"));
            // The caller's default applies to an absent key: the same key gave 0 above without
            // one.
            Assert.Equal(1, s.GetInt("openlevel", 1));
            s.SetInt("openlevel", 3);
            s.SetFloat("volume", 0.25f);
            s.SetString("name", "Fox \"quoted\" ü");
        }
        // The first host is disposed by now, so these values can come from nowhere but the folder.
        // The quotes and the ü show that escaping and encoding survive the round trip.
        using (var host = new HeadlessHost(null, dir))
        {
            var s = host.World.Settings;
            Assert.Equal(3, s.GetInt("openlevel"));
            Assert.Equal(0.25f, s.GetFloat("volume"));
            Assert.Equal("Fox \"quoted\" ü", s.GetString("name"));
            Assert.Equal(0, s.GetInt("volume")); // a float key does not read as an int
        }
        Assert.Empty(Directory.GetFiles(dir, "*.tmp-*"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"openlevel\": 5}")]
    [InlineData("{\"openlevel\": {\"int\": \"five\"}}")]
    [InlineData("")]
    // Values JSON allows but the store cannot hold: nothing of such a file is taken, not even its good keys.
    [InlineData("{\"openlevel\": null}")]
    [InlineData("{\"openlevel\": {\"int\": null}}")]
    [InlineData("{\"openlevel\": {\"int\": 5}, \"volume\": {\"float\": 1e309}}")]
    [InlineData("{\"openlevel\": {\"int\": 5}, \"volume\": {\"float\": -1e39}}")]
    [InlineData("{\"openlevel\": {\"int\": 4294967301}}")]
    [InlineData("{\"openlevel\": {\"int\": 2.5}}")]
    [InlineData("{\"openlevel\": {\"int\": 5}, \"name\": {\"string\": 7}}")]
    [InlineData("{\"name\": {\"string\": \"\\ud800\"}}")]
    [InlineData("{\"openlevel\": {\"int\": 5}, \"openlevel\": {\"int\": 6}}")]
    public void A_damaged_file_is_kept_aside_and_the_game_goes_on_with_defaults(string content)
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), content);
        using var host = new HeadlessHost(null, dir);
        var s = host.World.Settings;
        // Zero is expected even in the rows where openlevel holds a good 5, because one bad entry
        // rejects the whole file.
        Assert.Equal(0, s.GetInt("openlevel"));
        Assert.True(host.World.Log.Contains("damaged"));
        var aside = Directory.GetFiles(dir, "settings.json.damaged-*");
        Assert.Single(aside);
        // The copy set aside must hold the exact text, so that a player's damaged file can still
        // be looked at or repaired.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        s.SetInt("openlevel", 2); // and the store works again
        // The first host is still open here, so the value must have been written by SetInt itself
        // and not on shutdown.
        using var again = new HeadlessHost(null, dir);
        Assert.Equal(2, again.World.Settings.GetInt("openlevel"));
    }

    [Fact]
    public void A_write_that_fails_is_logged_keeps_the_old_file_and_the_values_in_memory()
    {
        var dir = NewDir();
        using var host = new HeadlessHost(null, dir);
        var s = host.World.Settings;
        s.SetInt("openlevel", 3);
        // Taken straight after the setter, this is the complete file with openlevel at 3, to
        // compare with after the failed write.
        var before = File.ReadAllText(Path.Combine(dir, "settings.json"));
        // A folder where the temporary file would go makes the next write fail.
        Directory.CreateDirectory(Path.Combine(dir, "settings.json.tmp-" + Environment.ProcessId));
        // The folder made above has the name the temporary file would get, which includes the
        // process id. Memory moves on to 4 while the file stays at 3.
        s.SetInt("openlevel", 4);
        Assert.Equal(4, s.GetInt("openlevel"));
        Assert.True(host.World.Log.Contains("could not be written"));
        Assert.Equal(before, File.ReadAllText(Path.Combine(dir, "settings.json")));
        Directory.Delete(Path.Combine(dir, "settings.json.tmp-" + Environment.ProcessId));
        // Setting another key must also bring the 4 that failed to be written, so a write has to
        // store the full set of values and not just the latest change.
        s.SetInt("key", 2); // the next write carries everything
        using var again = new HeadlessHost(null, dir);
        Assert.Equal((4, 2), (again.World.Settings.GetInt("openlevel"), again.World.Settings.GetInt("key")));
    }

    [Fact]
    public void A_number_the_file_cannot_hold_is_refused_and_every_later_write_still_lands()
    {
        var dir = NewDir();
        using (var host = new HeadlessHost(null, dir))
        {
            var s = host.World.Settings;
            s.SetFloat("volume", 0.5f);
            // A refused value leaves the key as it was: volume stays at 0.5, and pitch, which had
            // no earlier value, does not come to exist. Were either kept in memory, it would be
            // part of the later write for openlevel.
            s.SetFloat("volume", float.PositiveInfinity);
            s.SetFloat("pitch", float.NaN);
            s.SetInt("openlevel", 4);
            Assert.Equal(0.5f, s.GetFloat("volume"));
            Assert.False(s.HasKey("pitch"));
            Assert.True(host.World.Log.Contains("not a finite number"));
        }
        using var again = new HeadlessHost(null, dir);
        Assert.Equal((4, 0.5f), (again.World.Settings.GetInt("openlevel"), again.World.Settings.GetFloat("volume")));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_reported_and_never_written_over()
    {
        // The unreadable file is made from /proc/self/mem, which is found on Linux alone.
        if (!OperatingSystem.IsLinux()) return;
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "settings.json");
        // Reading this fails for every user, root too (no file mode keeps root out).
        File.CreateSymbolicLink(path, "/proc/self/mem");
        using var host = new HeadlessHost(null, dir);
        var s = host.World.Settings;
        Assert.True(host.World.Log.Contains("could not be read"));
        Assert.False(s.CanWrite);
        s.SetInt("openlevel", 1);
        s.SetInt("key", 1);
        Assert.Equal(1, s.GetInt("openlevel")); // the session goes on in memory
        // The link must still be there: a rename over the path would have replaced it with an
        // ordinary file.
        Assert.Equal("/proc/self/mem", new FileInfo(path).LinkTarget);
        // One entry in the folder means that there is no damaged copy and no temporary file beside
        // the link. An unreadable file is not treated as a damaged one.
        Assert.Single(Directory.GetFileSystemEntries(dir));
        // Two values were set above, yet the notice is logged once and not per change.
        Assert.Equal(1, host.World.Log.Count($"Stored settings are not written: '{path}' is left as it is; changes are kept until the game closes"));
    }

    [Fact]
    public void Damaged_files_kept_aside_within_one_second_each_keep_a_copy()
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "settings.json");
        // Each pass is a full start and stop of a host on a newly damaged file. The passes follow
        // so quickly that names built from the time in seconds alone could collide and lose a
        // copy.
        foreach (var content in new[] { "{ first", "{ second", "{ third" })
        {
            File.WriteAllText(path, content);
            using var host = new HeadlessHost(null, dir);
        }
        // Sorted by content, since the order in which a folder lists its files is not fixed.
        var kept = Directory.GetFiles(dir, "settings.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "{ first", "{ second", "{ third" }, kept);
    }

    [Fact]
    public void A_write_that_fails_at_the_rename_leaves_no_temporary_file()
    {
        var dir = NewDir();
        // A folder in the way of the file: the temporary file is written, the rename over it fails.
        Directory.CreateDirectory(Path.Combine(dir, "settings.json", "inside"));
        using var host = new HeadlessHost(null, dir);
        host.World.Settings.SetInt("openlevel", 2);
        Assert.True(host.World.Log.Contains("could not be written"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp-*"));
        // The same failure through AtomicFile directly: it throws to its caller, while the
        // settings store above turned it into a log line. Both ways must clean up the temporary
        // file.
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(Path.Combine(dir, "settings.json"), "{}"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp-*"));
    }

    [Fact]
    public void A_folder_is_flushed_after_a_rename_and_a_missing_one_says_so()
    {
        var dir = NewDir();
        // The folder does not exist yet, so this call also relies on WriteAllText creating it.
        AtomicFile.WriteAllText(Path.Combine(dir, "a.json"), "{}");
        AtomicFile.FlushFolder(dir);
        if (OperatingSystem.IsWindows()) return; // nothing to flush there
        Assert.Throws<IOException>(() => AtomicFile.FlushFolder(Path.Combine(dir, "missing")));
    }
}

public class SettingsBatchTests
{
    [Fact]
    public void A_batch_sets_its_values_in_order_with_one_write_and_nothing_before_it_is_applied()
    {
        var dir = Path.Combine(Path.GetTempPath(), "settings-batch-" + Guid.NewGuid().ToString("N"));
        using (var host = new HeadlessHost(null, dir))
        {
            var s = host.World.Settings;
            s.SetInt("gone", 1);
            // Read after "gone" was stored, so that its write is not counted with the batch's.
            int writes = s.WriteCount;
            // The batch just records these steps. "a" is set twice and the later 3 wins, while
            // "gone" was stored before and is to be deleted.
            var b = new SettingsBatch().SetInt("a", 1).SetFloat("b", 2.5f).SetString("c", "x").SetInt("a", 3).DeleteKey("gone");
            Assert.False(s.HasKey("a"));
            s.Apply(b);
            Assert.Equal(writes + 1, s.WriteCount);
            Assert.True(s.AutoSave);
            // Keys lists the recorded steps in order, so "a" appears twice and the deleted key is
            // included.
            Assert.Equal(new[] { "a", "b", "c", "a", "gone" }, b.Keys);
        }
        using (var host = new HeadlessHost(null, dir))
        {
            var s = host.World.Settings;
            Assert.Equal((3, 2.5f, "x"), (s.GetInt("a"), s.GetFloat("b"), s.GetString("c")));
            Assert.False(s.HasKey("gone"));
        }
    }
}
