using Engine;

namespace Game.Combat;

/// <summary>Inflicts a status effect on the targets of its side that its carrier touches.</summary>
public class AbnormalStatAttackC : Component
{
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
        if (chance < 1) return;
        int r = World.Random.Range(0, 100);
        if (r > chance) return;
        CombatLinks.StatusOf(target)?.ApplyAbnormalStat((int)inflictStatus, statusDuration);
    }
}
