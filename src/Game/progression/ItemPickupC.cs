using System.Numerics;
using Engine;

namespace Game.Progression;

/// <summary>
/// Something lying on the ground for the hero: cash, an item or a piece of equipment. It bobs and turns,
/// takes the item's colour, and goes into the hero's bag when the hero walks into it; a full bag leaves
/// it lying there.
/// </summary>
public class ItemPickupC : Component
{
    public LootKind kind = LootKind.Cash;
    public int id;
    public int amount = 1;
    /// <summary>The item database, for the item's colour.</summary>
    public SceneObject? database;
    /// <summary>The part that bobs and turns (the object itself when empty).</summary>
    public Transform? model;
    public float spinSpeed = 120f;
    public float bobHeight = 0.15f;
    /// <summary>Seconds after appearing before it can be taken (a drop first lands).</summary>
    public float pickupDelay = 0.4f;

    float _age;
    Vector3 _rest;
    bool _taken;
    /// <summary>The hero has been told the bag is full since it came in; told again only after leaving.</summary>
    bool _toldFull;

    protected internal override void OnStart()
    {
        var m = model ?? Transform;
        _rest = m.LocalPosition;
        if (kind == LootKind.Cash) return;
        var tint = Tint();
        if (tint is { } c)
            foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>())
                if (r.SceneObject.Name == "Tinted") r.color = c;
    }

    Color? Tint()
    {
        var db = database?.GetComponent<ItemDataC>() ?? World.FindObjectOfType<InventoryC>()?.Database;
        if (db == null) return null;
        return kind == LootKind.Item ? db.UsableAt(id)?.spriteColor : db.EquipAt(id)?.spriteColor;
    }

    protected internal override void OnFrame()
    {
        _age += Time.Delta;
        var m = model ?? Transform;
        m.LocalPosition = _rest + new Vector3(0, bobHeight * (0.5f + 0.5f * MathF.Sin(_age * 3f)), 0);
        m.LocalRotation = Rotation.Euler(0, _age * spinSpeed, 0);
    }

    protected internal override void OnTriggerEnter(Collider other) => TryGive(other.SceneObject);
    protected internal override void OnTriggerStay(Collider other) => TryGive(other.SceneObject);

    protected internal override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Player)) _toldFull = false;
    }

    void TryGive(SceneObject obj)
    {
        if (_taken || _toldFull || _age < pickupDelay || !obj.CompareTag(Tags.Player)) return;
        var bag = obj.GetComponent<InventoryC>();
        if (bag == null) return;
        string? got = Give(bag, kind, id, amount);
        if (got == null)
        {
            if (!_toldFull) HudMessages.Show(World, "Your bag is full");
            _toldFull = true;
            return;
        }
        _taken = true;
        HudMessages.Show(World, kind == LootKind.Cash ? "+ " + got : kind == LootKind.Equipment ? "Got " + got + " - equip it in the bag (I)" : "Got " + got);
        World.Remove(SceneObject);
    }

    /// <summary>Puts the loot into the bag; what was given ("$ 12", "Berry Tonic x2"), or null when the bag had no room.</summary>
    public static string? Give(InventoryC bag, LootKind kind, int id, int amount)
    {
        switch (kind)
        {
            case LootKind.Cash:
                bag.cash += Math.Max(0, amount);
                return "$ " + amount;
            case LootKind.Item:
                if (bag.AddItem(id, amount)) return null;
                return bag.Database.UsableName(id) + (amount > 1 ? " x" + amount : "");
            default:
                if (bag.AddEquipment(id)) return null;
                return bag.Database.EquipAt(id)?.itemName ?? "?";
        }
    }
}
