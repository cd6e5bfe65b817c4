/*
 * Turns a key press into a spawned attack: OnFrame checks the freezes and the interval and picks a
 * template, then Fire places it and hands the carrier its attack values, side and owner.
 */
using System.Numerics;
using Engine;

namespace Game.Combat;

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
        // With several keys down in one frame F wins over G, and G over H. An unset template gives
        // null, which starts no interval.
        SceneObject? shot = Input.GetKeyDown(Key.F) ? swing
            : Input.GetKeyDown(Key.G) ? fireBolt
            : Input.GetKeyDown(Key.H) ? poisonBolt : null;
        if (shot == null) return;
        _ready = Time.Time + interval;
        Fire(shot, status);
    }

    /// <summary>
    /// Does not check the interval itself; returns null when the spawned copy has no carrier.
    /// </summary>
    public BulletStatusC? Fire(SceneObject template, StatusC status)
    {
        var at = Transform.Position + Vector3.UnitY + Transform.Forward * 1.2f;
        var copy = World.Spawn(template, at, Transform.Rotation);
        var carrier = copy.GetComponent<BulletStatusC>();
        carrier?.Setting(status.addAtk, status.addMatk, Tags.Enemy == Tag ? Tags.Enemy : Tags.Player, SceneObject);
        return carrier;
    }
}
