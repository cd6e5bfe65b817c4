using Engine;

namespace Game.Combat;

/// <summary>A physical (solid) projectile: removed after its lifetime or at its first collision.</summary>
public class Bullet : Component
{
    public float lifeTime = 3f;

    protected internal override void OnStart() => World.Remove(SceneObject, lifeTime);

    protected internal override void OnCollisionEnter(Collision collision) => World.Remove(SceneObject);
}
