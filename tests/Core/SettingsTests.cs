using Engine;

namespace Tests.Core;

public class SettingsTests
{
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
            Assert.Equal(1, s.GetInt("openlevel", 1));
            s.SetInt("openlevel", 3);
            s.SetFloat("volume", 0.25f);
            s.SetString("name", "Fox \"quoted\" ü");
        }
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
    public void A_damaged_file_is_kept_aside_and_the_game_goes_on_with_defaults(string content)
    {
        var dir = NewDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), content);
        using var host = new HeadlessHost(null, dir);
        var s = host.World.Settings;
        Assert.Equal(0, s.GetInt("openlevel"));
        Assert.True(host.World.Log.Contains("damaged"));
        var aside = Directory.GetFiles(dir, "settings.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        s.SetInt("openlevel", 2); // and the store works again
        using var again = new HeadlessHost(null, dir);
        Assert.Equal(2, again.World.Settings.GetInt("openlevel"));
    }
}
