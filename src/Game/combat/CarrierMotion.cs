using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>Shared steps of the carriers' motion companions.</summary>
static class CarrierMotion
{
    /// <summary>Makes the carrier's body kinematic; adds one when the template has none, so triggers fire.</summary>
    public static void MakeKinematic(SceneObject obj)
    {
        var body = obj.GetComponent<Rigidbody>() ?? obj.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
    }

    /// <summary>Wall hit of a flying carrier: effect, explosion when armed, removal.</summary>
    public static void HitWall(Component self, SceneObject? hitEffect)
    {
        var w = self.World;
        if (hitEffect != null) w.Spawn(hitEffect, self.Transform.Position, self.Transform.Rotation);
        var carrier = self.GetComponent<BulletStatusC>();
        if (carrier != null && carrier.bombHitSetting != null && carrier.bombHitSetting.enable) carrier.ExplosionDamage();
        w.Remove(self.SceneObject);
    }

    public static void Fly(Transform t, Vector3 relativeDirection, float speed, float dt)
        => t.Position += Vector3.Transform(relativeDirection, t.Rotation) * speed * dt;
}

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

/// <summary>A physical (solid) projectile: removed after its lifetime or at its first collision.</summary>
public class Bullet : Component
{
    public float lifeTime = 3f;

    protected internal override void OnStart() => World.Remove(SceneObject, lifeTime);

    protected internal override void OnCollisionEnter(Collision collision) => World.Remove(SceneObject);
}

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
