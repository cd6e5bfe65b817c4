/*
 * Reads one slot's values from the stored settings into a record, which then builds its own
 * three-line text without going back to the settings.
 */
using Engine;

namespace Game.Progression;

/// <summary>The few values of a slot that the slot screen shows.</summary>
public sealed record SlotSummary(int Level, int Cash, int Mission, MissionState State, int PlaySeconds, string SavedAt)
{
    /// <summary>The summary of a slot, or null when it holds no save.</summary>
    public static SlotSummary? Of(StoredSettings s, int slot)
    {
        if (!HeroSaveRecord.HoldsSave(s, slot)) return null;
        int I(string prefix) => s.GetInt(SaveKeys.Slot(prefix, slot));
        // Stored numbers out of range are pulled in: a state of 7 becomes 2, a play time of -5
        // becomes 0.
        return new SlotSummary(I(SaveKeys.PlayerLevel), I(SaveKeys.Cash), I(SaveKeys.Mission),
            (MissionState)Math.Clamp(I(SaveKeys.MissionState), 0, 2), Math.Max(0, I(SaveKeys.PlayTime)),
            s.GetString(SaveKeys.Slot(SaveKeys.SavedAt, slot)));
    }

    public string Text
    {
        get
        {
            string mission = Mission > 0 ? "Mission " + Mission + State switch
            {
                MissionState.Won => " (won)",
                MissionState.Lost => " (lost)",
                _ => " (in progress)",
            } : "No mission yet";
            var t = TimeSpan.FromSeconds(PlaySeconds);
            // Takes the total hours, since the hours part alone restarts each day: 90061 seconds
            // gives 25:01:01.
            string played = (int)t.TotalHours + ":" + t.Minutes.ToString("00") + ":" + t.Seconds.ToString("00");
            return "Level " + Level + "   $ " + Cash + "\n" + mission + "\nPlayed " + played + (SavedAt.Length > 0 ? "   saved " + SavedAt : "");
        }
    }
}
