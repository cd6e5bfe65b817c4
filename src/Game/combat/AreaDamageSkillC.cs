/*
 * Deals repeated area damage with the power, side and shooter of the BulletStatusC on the same
 * object. OnStart copies that carrier's hit settings over the fields here, pulses once and books
 * the removal; OnFrame then times the later pulses with wait. Each pulse collects the colliders in
 * the sphere, filters them by side and hands them to Damage. Without a carrier the pulses do
 * nothing, yet the timed removal still applies.
 */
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
            hitEffect = bl.hitEffect;
            popup = bl.Popup;
            attackType = bl.AttackType;
            element = bl.element;
            variance = bl.variance;
        }
        ApplyDamage();
        // A duration of zero or less books no removal, so the area keeps pulsing.
        if (duration > 0f) World.Remove(SceneObject, duration);
    }

    protected internal override void OnFrame()
    {
        // The pulse comes on the frame after wait reaches delayPerHit and the excess is dropped,
        // so gaps run slightly over the setting.
        if (wait < delayPerHit) wait += Time.Delta;
        else { ApplyDamage(); wait = 0f; }
    }

    /// <summary>One damage pulse over the sphere.</summary>
    public void ApplyDamage()
    {
        if (bl == null) return;
        _hits.Clear();
        World.Physics.OverlapSphere(Transform.Position, radius, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            var obj = _hits[i].SceneObject;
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
        // Rolled per target, on top of the spread Setting already put into totalDamage: with
        // variance 15, a roll of 85 on 40 damage gives 3400 / 100 = 34.
        int d = World.Random.Range(100 - variance, 100 + variance) * bl.totalDamage / 100;
        string source = SceneObject.Alive(bl.shooter) ? bl.shooter!.Name : Name;
        var hit = attackType == AtkType.Physic ? status.OnDamage(d, (int)element, source) : status.OnMagicDamage(d, (int)element, source);
        if (popup != null)
        {
            var p = World.Spawn(popup, at, Transform.Rotation).GetComponent<DamagePopupC>();
            if (p != null) p.damage = hit.ToString();
        }
        // The flinch direction runs from the area's centre towards the target.
        if (bl.flinch) BulletStatusC.SendFlinch(target, Transform.Position);
        if (hit.Landed) GetComponent<AbnormalStatAttackC>()?.InflictAbnormalStats(target);
    }
}
