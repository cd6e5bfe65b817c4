/*
 * Builds up a wait only on frames that pass the checks, so a freeze pauses the countdown to the
 * next shot, while the hero leaving range restarts it.
 */
using System.Numerics;
using Engine;

namespace Game.Combat;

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
        // A hero who returns gets a full interval, 2 seconds by default, before the next shot.
        if (to.Length() > range) { wait = 0f; return; }
        // Within 0.01 units horizontally the direction is too short to use, so the old facing
        // stays.
        if (to.LengthSquared() > 1e-4f) Transform.Rotation = Rotation.LookRotation(to);
        wait += Time.Delta;
        if (wait < interval) return;
        wait = 0f;
        var copy = World.Spawn(bolt, Transform.Position + Vector3.UnitY + Transform.Forward * 1.2f, Transform.Rotation);
        copy.GetComponent<BulletStatusC>()?.Setting(status.addAtk, status.addMatk, Tags.Enemy, SceneObject);
    }
}
