/*
 * Attaches the object to its carrier's shooter in OnStart, so that it follows the shooter until
 * duration runs out. With no live shooter it stays unattached but is still removed on time.
 * Touching a wall ends it early, with the hit effect, unless penetrate is set here.
 */
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>An attack that stays with its attacker (a breath, a beam): parented to the shooter for its lifetime.</summary>
public class BulletSetParentC : Component
{
    public float duration = 1f;
    public bool penetrate;
    public SceneObject? hitEffect;
    public bool setRotation;
    public Vector3 rotationSetTo;

    protected internal override void OnStart()
    {
        var carrier = GetComponent<BulletStatusC>();
        if (carrier != null) hitEffect = carrier.hitEffect;
        if (setRotation) Transform.EulerAngles = rotationSetTo;
        var shooter = carrier?.shooter;
        if (SceneObject.Alive(shooter))
        {
            Transform.SetParent(shooter!.Transform);
            var p = Transform.Position;
            // Only Z is taken from the shooter; X and Y keep the values they had.
            Transform.Position = new Vector3(p.X, p.Y, shooter.Transform.Position.Z);
        }
        World.Remove(SceneObject, duration);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (penetrate || !other.SceneObject.CompareTag(Tags.Wall)) return;
        if (hitEffect != null) World.Spawn(hitEffect, Transform.Position, Transform.Rotation);
        World.Remove(SceneObject);
    }
}
