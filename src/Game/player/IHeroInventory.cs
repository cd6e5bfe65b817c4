namespace Game.Player;

/// <summary>What the hero's attack controller asks of the inventory on the hero.</summary>
public interface IHeroInventory
{
    /// <summary>Swaps the main and the sub weapon.</summary>
    void SwapWeapon();

    /// <summary>Takes <paramref name="amount"/> of the item; false, with nothing taken, when fewer are held.</summary>
    bool RemoveItem(int itemId, int amount);
}
