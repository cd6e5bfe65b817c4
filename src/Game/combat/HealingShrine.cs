using Engine;

namespace Game.Combat;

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
