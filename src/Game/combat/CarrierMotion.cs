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
