using System.Numerics;
using Engine;

namespace Game.Progression;

/// <summary>
/// Drops loot around itself: some cash and, by chance, items or pieces of equipment, each as a pick-up.
/// Placed on a foe's remains it drops when they appear; a chest calls <see cref="Drop"/> when opened.
/// </summary>
public class LootDropC : Component
{
    /// <summary>One possible drop: what, how many, and the chance in percent.</summary>
    public class Chance
    {
        public LootKind kind = LootKind.Item;
        public int id;
        public int amount = 1;
        public int chance = 100;
    }

    public bool dropOnStart = true;
    public int cashMin;
    public int cashMax;
    public List<Chance> drops = new();
    public SceneObject? coinPickup;
    public SceneObject? itemPickup;
    public SceneObject? gearPickup;
    /// <summary>How far from the centre the pick-ups land.</summary>
    public float spread = 1.2f;

    bool _dropped;

    protected internal override void OnStart()
    {
        if (dropOnStart) Drop();
    }

    /// <summary>Drops the loot, once.</summary>
    public void Drop()
    {
        if (_dropped) return;
        _dropped = true;
        int n = 0;
        if (cashMax > 0)
        {
            int cash = World.Random.Range(Math.Max(0, cashMin), cashMax + 1);
            if (cash > 0) Place(coinPickup, LootKind.Cash, 0, cash, n++);
        }
        foreach (var d in drops)
        {
            if (d == null || World.Random.Range(0, 100) >= d.chance) continue;
            Place(d.kind == LootKind.Equipment ? gearPickup : itemPickup, d.kind, d.id, d.amount, n++);
        }
    }

    void Place(SceneObject? template, LootKind kind, int id, int amount, int index)
    {
        if (template == null) { World.Log.Warning($"{SceneObject.Name}: no pick-up template for {kind}"); return; }
        float angle = index * 2.4f;
        var at = Transform.Position + new Vector3(MathF.Cos(angle) * spread, 0f, MathF.Sin(angle) * spread);
        at.Y = Math.Max(at.Y, 0f);
        var copy = World.Spawn(template, at, Quaternion.Identity);
        var pickup = copy.GetComponent<ItemPickupC>();
        if (pickup == null) { World.Log.Warning($"Pick-up template '{template.Name}' has no ItemPickupC"); return; }
        pickup.kind = kind;
        pickup.id = id;
        pickup.amount = amount;
    }
}
