namespace Game.Player;

/// <summary>What the hero's attack controller and the scripted events ask of the inventory on the hero.</summary>
public interface IHeroInventory
{
    /// <summary>Swaps the main and the sub weapon.</summary>
    void SwapWeapon();

    /// <summary>Takes <paramref name="amount"/> of the item; false, with nothing taken, when fewer are held.</summary>
    bool RemoveItem(int itemId, int amount);

    /// <summary>Gives <paramref name="quantity"/> of the item; false when it was not taken (no room, unknown item).</summary>
    bool AddItem(int id, int quantity) => false;

    /// <summary>Gives one piece of equipment; false when it was not taken.</summary>
    bool AddEquipment(int id) => false;

    /// <summary>Adds <paramref name="amount"/> to the cash; false when this inventory keeps no cash.</summary>
    bool AddCash(int amount) => false;

    /// <summary>The cash held; 0 when this inventory keeps none.</summary>
    int Cash => 0;
}
