using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>Flies the carrier straight on in its own frame and removes it after its lifetime or on a wall.</summary>
public class BulletShotC : Component
{
    public float Speed = 20f;
    public Vector3 relativeDirection = new(0, 0, 1);
    public float duration = 1f;
    public SceneObject? hitEffect;

    protected internal override void OnStart()
    {
        var carrier = GetComponent<BulletStatusC>();
        if (carrier != null) hitEffect = carrier.hitEffect;
        CarrierMotion.MakeKinematic(SceneObject);
        World.Remove(SceneObject, duration);
    }

    protected internal override void OnFrame() => CarrierMotion.Fly(Transform, relativeDirection, Speed, Time.Delta);

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Wall)) CarrierMotion.HitWall(this, hitEffect);
    }
}
