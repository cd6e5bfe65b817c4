using Engine;

namespace Game.Combat;

/// <summary>A child carrier that takes its damage and side from its parent carrier.</summary>
public class BulletChildGetDamageC : Component
{
    public SceneObject? master;

    protected internal override void OnStart()
    {
        var from = master?.GetComponent<BulletStatusC>();
        var own = GetComponent<BulletStatusC>();
        if (from == null || own == null) return;
        own.totalDamage = from.totalDamage;
        own.shooterTag = from.shooterTag;
    }
}
