using Engine;

namespace Game.Combat;

/// <summary>A fixed hazard of a level: the hero takes physical damage when it steps into the volume.</summary>
public class DamageAreaC : Component
{
    public int damage = 50;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player)) return;
        CombatLinks.StatusOf(other.SceneObject)?.OnDamage(damage, 0, Name);
    }
}
