namespace Engine;

/// <summary>The world's physics (colliders, triggers, bodies, queries, the capsule mover).</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly World _world;
    internal PhysicsWorld(World world) => _world = world;
    public World World => _world;
    internal void Step(float dt) { }
    public void Dispose() { }
}
