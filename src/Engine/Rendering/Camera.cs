using System.Numerics;

namespace Engine;

public enum CameraClearMode { Sky, SolidColor, DepthOnly }

/// <summary>
/// A view into the world. Enabled cameras draw in order of <see cref="depth"/> (lower first), each in
/// its normalised <see cref="viewport"/> (origin top left), so a small camera of higher depth draws over
/// the main view. The projection math here is the one the desktop renderer uses.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 500f;
    public float depth;
    public Rect viewport = new(0, 0, 1, 1);
    public CameraClearMode clearMode = CameraClearMode.Sky;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public bool orthographic;
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize = 5f;

    [ThreadStatic] static List<Camera>? _scratch;
    [ThreadStatic] static List<SceneObject>? _scratchObjects;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main(World world)
    {
        var objs = _scratchObjects ??= new List<SceneObject>();
        objs.Clear();
        world.FindAllWithTag("MainCamera", objs);
        for (int i = 0; i < objs.Count; i++)
        {
            var cam = objs[i].GetComponent<Camera>();
            if (cam != null && cam.IsActiveAndEnabled) { objs.Clear(); return cam; }
        }
        objs.Clear();
        var list = _scratch ??= new List<Camera>();
        list.Clear();
        world.FindObjectsOfType(list);
        var first = list.Count > 0 ? list[0] : null;
        list.Clear();
        return first;
    }

    /// <summary>Fills <paramref name="results"/> with the enabled cameras in drawing order (by depth, then creation).</summary>
    public static void AllInDrawOrder(World world, List<Camera> results)
    {
        results.Clear();
        world.FindObjectsOfType(results);
        // Insertion sort: stable and allocation-free for the handful of cameras a scene has.
        for (int i = 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].depth > c.depth) { results[j + 1] = results[j]; j--; }
            results[j + 1] = c;
        }
    }

    /// <summary>The viewport in pixels of a screen of that size (origin top left).</summary>
    public Rect PixelRect(Vector2 screenSize)
    {
        float x0 = Math.Clamp(viewport.x, 0f, 1f), y0 = Math.Clamp(viewport.y, 0f, 1f);
        float x1 = Math.Clamp(viewport.x + viewport.width, 0f, 1f), y1 = Math.Clamp(viewport.y + viewport.height, 0f, 1f);
        return new Rect(x0 * screenSize.X, y0 * screenSize.Y, MathF.Max(0, x1 - x0) * screenSize.X, MathF.Max(0, y1 - y0) * screenSize.Y);
    }

    public float Aspect(Vector2 screenSize)
    {
        var r = PixelRect(screenSize);
        return r.height > 0 ? r.width / r.height : 1f;
    }

    /// <summary>World to view: x right, y up, z forward (distance in front of the camera); scale ignored.</summary>
    public Matrix4x4 WorldToView
    {
        get
        {
            var t = Transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(pose, out var inv);
            return inv;
        }
    }

    /// <summary>Half extents of the view at distance 1 (perspective) or in world units (orthographic).</summary>
    public Vector2 HalfExtents(float aspect)
    {
        float h = orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        return new Vector2(h * aspect, h);
    }

    /// <summary>
    /// Screen pixels (origin top left) of a world point; z is the distance in front of the camera
    /// (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var v = Vector3.Transform(world, WorldToView);
        var r = PixelRect(screenSize);
        var half = HalfExtents(r.height > 0 ? r.width / r.height : 1f);
        float nx, ny;
        if (orthographic) { nx = v.X / half.X; ny = v.Y / half.Y; }
        else
        {
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (z * half.X); ny = v.Y / (z * half.Y);
        }
        return new Vector3(r.x + (nx + 1f) * 0.5f * r.width, r.y + (1f - ny) * 0.5f * r.height, v.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin top left), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var r = PixelRect(screenSize);
        var half = HalfExtents(r.height > 0 ? r.width / r.height : 1f);
        float nx = r.width > 0 ? (screenPoint.X - r.x) / r.width * 2f - 1f : 0f;
        float ny = r.height > 0 ? 1f - (screenPoint.Y - r.y) / r.height * 2f : 0f;
        var t = Transform;
        var rot = t.Rotation;
        if (orthographic)
        {
            var local = new Vector3(nx * half.X, ny * half.Y, nearClip);
            return new Ray(t.Position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        var dir = Vector3.Transform(new Vector3(nx * half.X, ny * half.Y, 1f), rot);
        return new Ray(t.Position + dir * nearClip, dir);
    }

    /// <summary>The world point at a screen pixel and a distance in front of the camera (z).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 screenSize)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y), screenSize);
        float along = Vector3.Dot(ray.direction, Transform.Forward);
        float start = Vector3.Dot(ray.origin - Transform.Position, Transform.Forward);
        return ray.GetPoint(along > 1e-6f ? (screen.Z - start) / along : 0f);
    }

    /// <summary>True when a world sphere may be seen by this camera (tested against the view volume's planes).</summary>
    public bool MayBeVisible(Vector3 center, float radius, float aspect) => MayBeVisible(WorldToView, center, radius, aspect);

    /// <summary>As <see cref="MayBeVisible(Vector3, float, float)"/> with the view matrix worked out once for many tests.</summary>
    public bool MayBeVisible(in Matrix4x4 worldToView, Vector3 center, float radius, float aspect)
    {
        var v = Vector3.Transform(center, worldToView);
        if (v.Z + radius < nearClip || v.Z - radius > farClip) return false;
        var half = HalfExtents(aspect);
        if (orthographic)
            return MathF.Abs(v.X) - radius <= half.X && MathF.Abs(v.Y) - radius <= half.Y;
        // Distance to the side planes x = z·hx and y = z·hy (normals normalised).
        float nx = 1f / MathF.Sqrt(1f + half.X * half.X), ny = 1f / MathF.Sqrt(1f + half.Y * half.Y);
        if ((MathF.Abs(v.X) - v.Z * half.X) * nx > radius) return false;
        if ((MathF.Abs(v.Y) - v.Z * half.Y) * ny > radius) return false;
        return true;
    }
}
