/*
 * Follows a cached target each frame and, while that is missing or dead, searches again by the
 * player tag.
 */
using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>Keeps the minimap camera above the hero at its own height.</summary>
public class MinimapCameraC : Component
{
    public Transform? target;

    protected internal override void OnFrame()
    {
        if (target != null && target.SceneObject.IsAlive)
        {
            var p = target.Position;
            Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
        }
        else
        {
            // Clear the dead reference first, because FindTarget searches only when target is
            // null.
            target = null;
            FindTarget();
        }
    }

    public void FindTarget()
    {
        if (target == null) target = World.FindWithTag(Tags.Player)?.Transform;
    }
}
