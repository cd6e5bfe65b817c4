/*
 * Replays the recorded runs in the Replays folder and checks that each still ends in a won mission
 * with the progress of a win saved. Runs turns the folder into theory rows, one per file. For each
 * row the test takes the mission number from the file name and the starting unlock level from the
 * recording's header, then lets ReplayCheck.Play hand back the outcome and the world, whose
 * settings are compared with both.
 */
using Engine;
using Game;

namespace Tests.Replays;

/// <summary>Every recorded winning run in tests/Replays still wins, and keeps the progress a win keeps.</summary>
public class WinningRunTests
{
    const string NoRuns = "(no recordings)";

    public static TheoryData<string> Runs()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(ReplayCheck.Folder("Replays"), "*" + ReplayCheck.Extension).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        // xUnit fails a theory that has no rows, so an empty folder yields one marker row, on
        // which the test returns at once.
        if (data.Count == 0) data.Add(NoRuns);
        return data;
    }

    /// <summary>The highest unlocked level in a settings file's text (0 when unset).</summary>
    static int OpenLevelIn(string settings)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(settings);
        // A value sits in an object under its type, so an entry {"int": 3} gives 3.
        return doc.RootElement.TryGetProperty(SettingsKeys.OpenLevel, out var v) ? v.GetProperty("int").GetInt32() : 0;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_winning_run_still_wins_and_keeps_its_progress(string file)
    {
        if (file == NoRuns) return;
        int mission = ReplayCheck.MissionOf(file);
        Assert.True(mission > 0, $"{file}: a winning run is named missionNN{ReplayCheck.Extension}");
        var path = Path.Combine(ReplayCheck.Folder("Replays"), file);
        int openAtStart = OpenLevelIn(RecordingFormat.Load(path).Header.Settings);
        ReplayCheck.Play(path, (outcome, world) =>
        {
            Assert.True(outcome.Mission == mission && outcome.Won,
                $"{file}: mission {mission} was not won (the replay ended in scene '{outcome.FinalScene}', mission {outcome.Mission} {StateMark.OutcomeName(outcome.MissionState)}, after frame {outcome.Frames}){ReplayCheck.Diverged(outcome)}");
            var settings = world.Settings;
            int open = settings.GetInt(SettingsKeys.OpenLevel);
            // Winning never lowers the unlock level: mission 3 won from level 3 opens 4, but from
            // level 7 it stays 7.
            Assert.True(open == Math.Max(openAtStart, mission + 1), $"{file}: level {open} is the highest unlocked after the win, from {openAtStart} at the start");
            int slot = settings.GetInt(SaveKeys.SaveSlot);
            var saved = HeroSaveRecord.Read(settings, slot, HeroSaveRecord.Lengths.Standard);
            Assert.True(saved is { } s && s.mission == mission && s.missionState == MissionState.Won,
                $"{file}: save slot {slot} does not hold mission {mission} as won");
        }, exact: false);
    }
}
