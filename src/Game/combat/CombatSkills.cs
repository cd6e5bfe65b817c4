/*
 * Applies the effects of skills and hazards: damage over an area, status effects, healing with
 * buffs, repeated spawning of carriers, and a volume that hurts the hero. The skill components
 * read side, shooter or strength in OnStart from the BulletStatusC on their own object, so that
 * carrier has to be set up before they start. Area damage and status effects choose targets by tag
 * through CombatLinks.IsTargetOf, and CombatLinks.StatusOf finds the character behind a collider.
 * An area hit that lands also triggers the AbnormalStatAttackC beside it.
 */
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>An area that hurts every target of its side around it, at once and then at intervals.</summary>
public class AreaDamageSkillC : Component
{
    public float radius = 5f;
    public float delayPerHit = 1f;
    public float duration = 3.1f;
    public Elementala element = Elementala.Normal;
    public AtkType attackType = AtkType.Physic;
    public float wait;
    public BulletStatusC? bl;
    public int variance = 15;
    public SceneObject? popup;
    public SceneObject? hitEffect;

    readonly List<Collider> _hits = new();

    protected internal override void OnStart()
    {
        bl = GetComponent<BulletStatusC>();
        if (bl != null)
        {
            // The carrier's values replace those set on this component, so tune effect, popup,
            // type, element and variance on the carrier.
            hitEffect = bl.hitEffect;
            popup = bl.Popup;
            attackType = bl.AttackType;
            element = bl.element;
            variance = bl.variance;
        }
        ApplyDamage();
        // With a duration of 0 or less no removal is booked here, and the pulses go on while the
        // object lives.
        if (duration > 0f) World.Remove(SceneObject, duration);
    }

    protected internal override void OnFrame()
    {
        // The pulse takes a frame of its own and the excess time is dropped. At 60 frames a second
        // pulses come about 1.02 s apart, so the default 3.1 s holds four: near 0, 1.02, 2.03 and
        // 3.05 s.
        if (wait < delayPerHit) wait += Time.Delta;
        else { ApplyDamage(); wait = 0f; }
    }

    /// <summary>One damage pulse over the sphere.</summary>
    public void ApplyDamage()
    {
        // Side, shooter and damage come from the carrier, so without one a pulse does nothing.
        if (bl == null) return;
        _hits.Clear();
        World.Physics.OverlapSphere(Transform.Position, radius, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            var obj = _hits[i].SceneObject;
            // An earlier hit of the same pulse may have removed an object that is still in the
            // list.
            if (!obj.IsAlive || obj == bl.shooter) continue;
            if (CombatLinks.IsTargetOf(bl.shooterTag, obj.Tag)) Damage(obj);
        }
        _hits.Clear();
    }

    /// <summary>The pulse's damage to one target.</summary>
    public void Damage(SceneObject target)
    {
        if (bl == null) return;
        var status = CombatLinks.StatusOf(target);
        if (status == null) return;
        var at = target.Transform.Position;
        if (hitEffect != null) World.Spawn(hitEffect, at, Transform.Rotation);
        // The upper bound is exclusive, so variance 15 rolls 85 to 114 percent: 200 damage becomes
        // 170 to 228. Multiplying before the integer division keeps the percentage from being cut
        // to 0 or 1.
        int d = World.Random.Range(100 - variance, 100 + variance) * bl.totalDamage / 100;
        var hit = attackType == AtkType.Physic ? status.OnDamage(d, (int)element) : status.OnMagicDamage(d, (int)element);
        if (popup != null)
        {
            var p = World.Spawn(popup, at, Transform.Rotation).GetComponent<DamagePopupC>();
            if (p != null) p.damage = hit.ToString();
        }
        // The flinch is sent whether or not the hit landed, with the area's centre as its source;
        // the status effect needs a landed hit.
        if (bl.flinch) BulletStatusC.SendFlinch(target, Transform.Position);
        if (hit.Landed) GetComponent<AbnormalStatAttackC>()?.InflictAbnormalStats(target);
    }
}

/// <summary>Inflicts a status effect on the targets of its side that its carrier touches.</summary>
public class AbnormalStatAttackC : Component
{
    /// <summary>
    /// The number is passed on to ApplyAbnormalStat, so renumbering an entry changes which effect
    /// is inflicted.
    /// </summary>
    public enum AbStat { Poison = 0, Silence = 1, Stun = 2, WebbedUp = 3 }

    public AbStat inflictStatus = AbStat.Poison;
    public int chance = 100;
    public float statusDuration = 5.5f;
    public string shooterTag = Tags.Player;

    protected internal override void OnStart()
    {
        var carrier = GetComponent<BulletStatusC>();
        if (carrier != null) shooterTag = carrier.shooterTag;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (CombatLinks.IsTargetOf(shooterTag, other.SceneObject.Tag)) InflictAbnormalStats(other.SceneObject);
    }

    /// <summary>Rolls the attack's chance; the target's status then rolls its resistance.</summary>
    public void InflictAbnormalStats(SceneObject target)
    {
        // A chance below 1 never inflicts; 100 passes every roll, as r stays under 100.
        if (chance < 1) return;
        int r = World.Random.Range(0, 100);
        if (r > chance) return;
        CombatLinks.StatusOf(target)?.ApplyAbnormalStat((int)inflictStatus, statusDuration);
    }
}

/// <summary>A skill that heals its caster and may grant a buff, once, and vanishes.</summary>
public class HealingSkillC : Component
{
    public enum buff { None = 0, Barrier = 1, MagicBarrier = 2, Brave = 3, Faith = 4 }

    public int hpRestore;
    public int variance = 15;
    public SceneObject? Popup;
    public buff buffs = buff.None;
    public int statusAmount;
    public float statusDuration = 5.5f;
    public SceneObject? hitEffect;
    public SceneObject? target;

    protected internal override void OnStart() => ApplyEffect();

    public void ApplyEffect()
    {
        // The caster is the carrier's shooter; if it is gone or has no status, the skill logs a
        // warning and removes itself.
        target = GetComponent<BulletStatusC>()?.shooter;
        var status = SceneObject.Alive(target) ? CombatLinks.StatusOf(target!) : null;
        if (status == null)
        {
            World.Log.Warning($"{SceneObject.Name}: no caster to heal");
            World.Remove(SceneObject);
            return;
        }
        var at = target!.Transform.Position;
        if (hpRestore >= 1)
        {
            // The clamp keeps the range from being empty and the percentage from going below 0.
            variance = Math.Clamp(variance, 1, 100);
            // The roll overwrites the field, so ApplyEffect is meant to run once: 100 becomes 85
            // to 114 with variance 15, and a second run would scale that result again.
            hpRestore = World.Random.Range(100 - variance, 100 + variance) * hpRestore / 100;
            status.Heal(hpRestore, 0);
            if (Popup != null)
            {
                var p = World.Spawn(Popup, at, Transform.Rotation).GetComponent<DamagePopupC>();
                if (p != null) p.damage = hpRestore.ToString();
            }
        }
        if (hitEffect != null) World.Spawn(hitEffect, at, hitEffect.Transform.LocalRotation);
        // Buffs do not depend on healing: with hpRestore at 0 the skill still grants its buff.
        if (buffs != buff.None) status.ApplyBuff((int)buffs, statusDuration, statusAmount);
        World.Remove(SceneObject);
    }
}

/// <summary>Spawns a row of carriers from random points at an interval, then removes itself.</summary>
public class BulletMultipleSpawnC : Component
{
    public SceneObject? spawnPrefab;
    public SceneObject?[] randomSpawnPoint = new SceneObject?[1];
    public int continuous = 3;
    public float continuousDelay = 0.5f;
    public bool setRotation;
    public string shooterTag = Tags.Player;
    public SceneObject? shooter;
    public int playerAttack = 5;
    public float wait;
    public int sp;

    protected internal override void OnStart()
    {
        // Keeps only the turn about the vertical axis, so a tilted caster still gets a level
        // spawner.
        if (setRotation) Transform.EulerAngles = new Vector3(0, Transform.EulerAngles.Y, 0);
        var carrier = GetComponent<BulletStatusC>();
        if (carrier != null)
        {
            shooterTag = carrier.shooterTag;
            shooter = carrier.shooter;
            playerAttack = carrier.playerAttack;
        }
    }

    protected internal override void OnFrame()
    {
        // The first carrier comes after one delay, not at once: the defaults spawn three, at about
        // 0.5, 1 and 1.5 s.
        if (wait < continuousDelay) wait += Time.Delta;
        else { SpawnBullet(); wait = 0f; }
    }

    public void SpawnBullet()
    {
        if (spawnPrefab != null)
        {
            // an empty spawn point (the default single entry) spawns from the spawner itself
            var points = randomSpawnPoint ?? Array.Empty<SceneObject?>();
            var point = points.Length > 0 ? points[World.Random.Range(0, points.Length)] : null;
            var from = SceneObject.Alive(point) ? point!.Transform : Transform;
            var copy = World.Spawn(spawnPrefab, from.Position, from.Rotation);
            // The one attack value taken from the carrier serves as both the physical and the
            // magic strength.
            copy.GetComponent<BulletStatusC>()?.Setting(playerAttack, playerAttack, shooterTag, shooter);
        }
        // Counts rounds even when there is no prefab, so the spawner still removes itself;
        // continuous at 0 or 1 gives one round.
        sp += 1;
        if (sp >= continuous) World.Remove(SceneObject);
    }
}

/// <summary>A fixed hazard of a level: the hero takes physical damage when it steps into the volume.</summary>
public class DamageAreaC : Component
{
    public int damage = 50;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player)) return;
        // Damage falls once per entry; staying inside adds nothing.
        CombatLinks.StatusOf(other.SceneObject)?.OnDamage(damage, 0);
    }
}
