namespace Game.Player;

/// <summary>What the hero's attack controller asks of the inventory on the hero.</summary>
public interface IHeroInventory
{
    /// <summary>Swaps the main and the sub weapon.</summary>
    void SwapWeapon();

    /// <summary>Takes <paramref name="amount"/> of the item; false, with nothing taken, when fewer are held.</summary>
    bool RemoveItem(int itemId, int amount);
}

/// <summary>What the hero's status asks of the skill book on the hero.</summary>
public interface IHeroSkillBook
{
    /// <summary>Learns every skill whose level threshold <paramref name="level"/> has reached.</summary>
    void LearnSkillByLevel(int level);
}

/// <summary>What the level asks of the save records: keep the hero's progress in its slot.</summary>
public interface IHeroSaveRecords
{
    /// <summary>Writes the hero's whole slot.</summary>
    void SaveData();
}
