using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// The training ground's stand-in for the hero's fighting parts: gives the hero a status, the enemy
/// health display and, for a hero without its own attack controller, a key attacker when it starts. Replaced by the hero's
/// own attack controller once it exists.
/// </summary>
public class TrainingHeroKit : Component
{
    public SceneObject? swing;
    public SceneObject? fireBolt;
    public SceneObject? poisonBolt;
    public int heroAtk = 20;
    public int heroMatk = 15;

    protected internal override void OnStart()
    {
        var hero = World.FindWithTag(Tags.Player);
        if (hero == null) { World.Log.Warning("Training: no hero to equip"); return; }
        var status = hero.GetComponent<StatusC>();
        if (status == null)
        {
            status = hero.AddComponent<StatusC>();
            status.characterName = hero.Name;
            status.atk = heroAtk; status.matk = heroMatk; status.def = 3; status.mdef = 3;
            status.maxHealth = status.health = 200;
            var regen = hero.AddComponent<HpMpRegenC>();
            regen.hpRegen = 2;
        }
        if (hero.GetComponent<ShowEnemyHealthC>() == null) hero.AddComponent<ShowEnemyHealthC>();
        // The hero's own attack controller fights here; the key attacker only stands in for a hero without one.
        if (hero.GetComponent<AttackTriggerC>() != null) return;
        var attacker = hero.GetComponent<KeyAttacker>() ?? hero.AddComponent<KeyAttacker>();
        attacker.swing = swing; attacker.fireBolt = fireBolt; attacker.poisonBolt = poisonBolt;
    }
}

/// <summary>Attacks on keys: F a swing, G a fire bolt, H a poison bolt, each a carrier spawned in front.</summary>
public class KeyAttacker : Component
{
    public SceneObject? swing;
    public SceneObject? fireBolt;
    public SceneObject? poisonBolt;
    public float interval = 0.35f;
    float _ready;

    protected internal override void OnFrame()
    {
        if (SharedGameState.Of(World).freezeAll || Time.Time < _ready) return;
        var status = GetComponent<StatusC>();
        if (status == null || status.freeze) return;
        SceneObject? shot = Input.GetKeyDown(Key.F) ? swing
            : Input.GetKeyDown(Key.G) ? fireBolt
            : Input.GetKeyDown(Key.H) ? poisonBolt : null;
        if (shot == null) return;
        _ready = Time.Time + interval;
        Fire(shot, status);
    }

    public BulletStatusC? Fire(SceneObject template, StatusC status)
    {
        var at = Transform.Position + Vector3.UnitY + Transform.Forward * 1.2f;
        var copy = World.Spawn(template, at, Transform.Rotation);
        var carrier = copy.GetComponent<BulletStatusC>();
        carrier?.Setting(status.addAtk, status.addMatk, Tags.Enemy == Tag ? Tags.Enemy : Tags.Player, SceneObject);
        return carrier;
    }
}

/// <summary>An enemy stand-in: turns to the hero and fires its carrier at it while the hero is in range.</summary>
public class TrainingFoe : Component
{
    public SceneObject? bolt;
    public float range = 12f;
    public float interval = 2f;
    public float wait;

    protected internal override void OnFrame()
    {
        if (SharedGameState.Of(World).freezeAll || bolt == null) return;
        var status = GetComponent<StatusC>();
        if (status == null || status.freeze) return;
        var hero = World.FindWithTag(Tags.Player);
        if (hero == null) return;
        var to = hero.Transform.Position - Transform.Position;
        to.Y = 0;
        if (to.Length() > range) { wait = 0f; return; }
        if (to.LengthSquared() > 1e-4f) Transform.Rotation = Rotation.LookRotation(to);
        wait += Time.Delta;
        if (wait < interval) return;
        wait = 0f;
        var copy = World.Spawn(bolt, Transform.Position + Vector3.UnitY + Transform.Forward * 1.2f, Transform.Rotation);
        copy.GetComponent<BulletStatusC>()?.Setting(status.addAtk, status.addMatk, Tags.Enemy, SceneObject);
    }
}

/// <summary>A shrine that casts its healing skill on the hero who steps onto it, then rests a while.</summary>
public class HealingShrine : Component
{
    public SceneObject? healSkill;
    public float rest = 8f;
    float _ready;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player) || healSkill == null || Time.Time < _ready) return;
        _ready = Time.Time + rest;
        var copy = World.Spawn(healSkill, Transform.Position, Transform.Rotation);
        copy.GetComponent<BulletStatusC>()?.Setting(0, 0, Tags.Player, other.SceneObject);
    }
}
