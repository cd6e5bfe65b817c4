namespace Game.Player;

/// <summary>What the level asks of the save records: keep the hero's progress in its slot.</summary>
public interface IHeroSaveRecords
{
    /// <summary>Writes the hero's whole slot.</summary>
    void SaveData();
}
