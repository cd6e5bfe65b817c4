namespace Game.Player;

/// <summary>What the level asks of the save records: keep the hero's progress in its slot.</summary>
public interface IHeroSaveRecords
{
    /// <summary>Writes the hero's whole slot.</summary>
    void SaveData();

    /// <summary>Writes the slot when a mission ends, noting its outcome (a later start puts the hero at its mission's start).</summary>
    void SaveAtMissionEnd(bool won);
}
