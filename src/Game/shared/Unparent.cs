using Engine;

namespace Game.Shared;

/// <summary>
/// Leaves its parent (keeping its place in the world) and goes along with the hero across scene loads,
/// one of it, until the hero is gone.
/// </summary>
public class Unparent : Component
{
    public SceneObject? player;

    protected internal override void OnStart()
    {
        Transform.DetachFromParent();
        player ??= World.FindWithTag(Tags.Player);
        KeptObjects.Of(World).KeepOne(SceneObject);
    }

    protected internal override void OnFrame()
    {
        if (!SceneObject.Alive(player)) World.Remove(SceneObject);
    }
}
