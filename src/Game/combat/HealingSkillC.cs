/*
 * Heals and buffs the object named as shooter by the carrier beside it, all in one pass from
 * OnStart, then removes its own object whether or not a living caster was found.
 */
using Engine;

namespace Game.Combat;

/// <summary>A skill that heals its caster and may grant a buff, once, and vanishes.</summary>
public class HealingSkillC : Component
{
    /// <summary>
    /// The number is handed to ApplyBuff as it stands, so these values must match the ones used
    /// there.
    /// </summary>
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

    /// <summary>
    /// Overwrites hpRestore with the rolled amount, so a second call would roll from the first
    /// result.
    /// </summary>
    public void ApplyEffect()
    {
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
            variance = Math.Clamp(variance, 1, 100);
            // Range leaves out its upper end: variance 15 rolls 85 to 114, so hpRestore 200 heals
            // 170 to 228.
            hpRestore = World.Random.Range(100 - variance, 100 + variance) * hpRestore / 100;
            status.Heal(hpRestore, 0);
            if (Popup != null)
            {
                var p = World.Spawn(Popup, at, Transform.Rotation).GetComponent<DamagePopupC>();
                if (p != null) p.damage = NumberText.Of(hpRestore);
            }
        }
        if (hitEffect != null) World.Spawn(hitEffect, at, hitEffect.Transform.LocalRotation);
        if (buffs != buff.None) status.ApplyBuff((int)buffs, statusDuration, statusAmount);
        World.Remove(SceneObject);
    }
}
