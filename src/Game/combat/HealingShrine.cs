using Engine;

namespace Game.Combat;

/// <summary>A shrine that casts its healing skill on the hero who steps onto it, then rests a while.</summary>
public class HealingShrine : Component
{
    public SceneObject? healSkill;
    public float rest = 8f;
    /// <summary>Shown while the shrine is ready to heal, hidden while it rests (so a visit that heals nothing reads why).</summary>
    public SceneObject? readyLook;
    float _ready;

    /// <summary>The shrine heals the next hero who steps onto it.</summary>
    public bool Ready => Time.Time >= _ready;

    protected internal override void OnLateFrame()
    {
        if (readyLook != null && readyLook.ActiveSelf != Ready) readyLook.SetActive(Ready);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player) || healSkill == null || Time.Time < _ready) return;
        _ready = Time.Time + rest;
        var copy = World.Spawn(healSkill, Transform.Position, Transform.Rotation);
        copy.GetComponent<BulletStatusC>()?.Setting(0, 0, Tags.Player, other.SceneObject);
    }
}
