/*
 * Waits out a delay, then moves its carrier in each frame. DelayTime, started by OnStart, sets the
 * moving flag that OnFrame waits for, while wall contacts are handled from the start.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>Holds the carrier still for a while, then flies it like <see cref="BulletShotC"/>.</summary>
public class DelayBulletMove : Component
{
    public float delay = 1f;
    public float speed = 20f;
    public Vector3 relativeDirection = new(0, 0, 1);
    public float duration = 1f;
    public SceneObject? hitEffect;
    public bool moving;

    protected internal override void OnStart()
    {
        var carrier = GetComponent<BulletStatusC>();
        if (carrier != null) hitEffect = carrier.hitEffect;
        CarrierMotion.MakeKinematic(SceneObject);
        StartSequence(DelayTime());
    }

    public IEnumerator DelayTime()
    {
        yield return Wait.Seconds(delay);
        moving = true;
        // Booked only at launch, so duration counts flight time: the defaults give about 2 s of
        // life, 1 waiting and 1 flying.
        World.Remove(SceneObject, duration);
    }

    protected internal override void OnFrame()
    {
        if (moving) CarrierMotion.Fly(Transform, relativeDirection, speed, Time.Delta);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.Wall)) CarrierMotion.HitWall(this, hitEffect);
    }
}
