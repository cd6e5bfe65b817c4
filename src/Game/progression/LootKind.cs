namespace Game.Progression;

/// <summary>What a pick-up, a drop or a stall gives: cash, a usable item or a piece of equipment.</summary>
public enum LootKind { Cash = 0, Item = 1, Equipment = 2 }
