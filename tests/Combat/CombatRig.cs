using System.Numerics;
using Engine;
using Game;

namespace Tests.Combat;

/// <summary>A headless world with helpers to make characters and carrier templates.</summary>
sealed class CombatRig : IDisposable
{
    public readonly HeadlessHost Host;
    public World World => Host.World;

    public CombatRig(int seed = 1)
    {
        Host = new HeadlessHost();
        World.Random.Reseed(seed);
    }

    /// <summary>A character with a status and a solid box collider, started.</summary>
    public StatusC Character(string name, string tag, Vector3 at = default, int health = 100, int def = 0, Action<StatusC>? configure = null)
    {
        var o = new SceneObject(name, World) { Tag = tag };
        o.Transform.Position = at;
        var s = o.AddComponent<StatusC>();
        s.maxHealth = health; s.health = health; s.def = def;
        o.AddComponent<BoxCollider>().size = Vector3.One;
        configure?.Invoke(s);
        return s;
    }

    /// <summary>A carrier template: the carrier, a trigger box and a kinematic body; a popup template attached.</summary>
    public static SceneObject CarrierTemplate(Action<BulletStatusC>? configure = null, float size = 1f)
    {
        var t = new SceneObject("Carrier");
        var b = t.AddComponent<BulletStatusC>();
        b.Popup = PopupTemplate();
        var box = t.AddComponent<BoxCollider>();
        box.isTrigger = true; box.size = new Vector3(size);
        var rb = t.AddComponent<Rigidbody>();
        rb.isKinematic = true; rb.useGravity = false;
        configure?.Invoke(b);
        return t;
    }

    public static SceneObject PopupTemplate()
    {
        var p = new SceneObject("Popup");
        p.AddComponent<DamagePopupC>();
        return p;
    }

    /// <summary>Spawns a carrier and hands it its power, as an attacker does.</summary>
    public BulletStatusC Shoot(SceneObject template, Vector3 at, int str, string side, SceneObject? owner, int? fixedDamage = null)
    {
        var copy = World.Spawn(template, at, Quaternion.Identity);
        var b = copy.GetComponent<BulletStatusC>()!;
        b.Setting(str, str, side, owner);
        if (fixedDamage is int d) b.totalDamage = d;
        return b;
    }

    public List<DamagePopupC> Popups() => World.FindObjectsOfType<DamagePopupC>();

    public void Frame() => Host.Frame();
    public void Step(int n) => Host.Step(n);
    public void RunFor(float s) => Host.RunFor(s);

    public void Dispose() { Host.Dispose(); }
}
