using System.Numerics;
using Engine;

namespace Game.Player;

/// <summary>
/// What stops a camera between its subject and itself: solid static scenery on the blocker layers (not
/// triggers, characters or moving bodies, nor the subject and what it rides) and the drawn shapes marked as
/// camera blockers. Shared by the orbit camera and the cutscene and event cameras.
/// </summary>
public static class CameraSight
{
    /// <summary>Layers whose solid colliders stop a camera: static scenery and the ground, not characters or vehicles.</summary>
    public const int BlockerLayers = (1 << Layers.Default) | (1 << Layers.Ground) | (1 << Layers.Wall);

    /// <summary>
    /// How far along the unit direction from the subject the way is clear, up to the length; the hit collider
    /// when a collider stopped it. The hits list is only a reused buffer.
    /// </summary>
    public static float Clear(World world, List<RaycastHit> hits, Vector3 from, Vector3 dir, float length,
        Transform? subject, Transform? mount, out RaycastHit wall)
        => Clear(world, hits, from, dir, length, subject, mount, out wall, out _);

    /// <summary>As above; <paramref name="byWall"/> tells whether what stopped it is tagged "Wall" (a collider, or a drawn part of one).</summary>
    public static float Clear(World world, List<RaycastHit> hits, Vector3 from, Vector3 dir, float length,
        Transform? subject, Transform? mount, out RaycastHit wall, out bool byWall)
    {
        wall = default;
        byWall = false;
        float reach = length;
        hits.Clear();
        world.Physics.RaycastAll(from, dir, hits, length, BlockerLayers);
        for (int i = 0; i < hits.Count; i++)
        {
            if (!Blocks(hits[i].collider, subject, mount)) continue;
            wall = hits[i];
            reach = wall.distance;
            byWall = wall.collider.CompareTag(Tags.Wall);
            break;
        }
        hits.Clear();
        if (CameraBlockers.Of(world).Nearest(from, dir, reach, subject, mount, out float drawn, out var shape))
        {
            reach = drawn;
            byWall = shape!.CompareTag(Tags.Wall);
        }
        return reach;
    }

    /// <summary>The camera position moved toward the look point until it is a margin in front of anything in the way.</summary>
    public static Vector3 InFront(World world, List<RaycastHit> hits, Vector3 look, Vector3 camera, float margin, Transform? subject)
    {
        var d = camera - look;
        float len = d.Length();
        if (len < 1e-4f) return camera;
        var dir = d / len;
        float reach = Clear(world, hits, look, dir, len + margin, subject, null, out _);
        return reach >= len + margin ? camera : look + dir * MathF.Max(0.05f, reach - margin);
    }

    public static bool Blocks(Collider c, Transform? subject, Transform? mount)
    {
        if (c.isTrigger || c is CharacterMover) return false;
        var t = c.Transform;
        if ((subject != null && t.IsChildOf(subject)) || (mount != null && t.IsChildOf(mount))) return false;
        var body = c.attachedRigidbody;
        return body == null || body.isKinematic;
    }
}
