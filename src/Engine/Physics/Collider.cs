namespace Engine;

/// <summary>Base of the colliders: a shape on a scene object, solid or a trigger volume.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}

/// <summary>A contact between two solid colliders, reported to both objects.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public SceneObject SceneObject => collider.SceneObject;
}
