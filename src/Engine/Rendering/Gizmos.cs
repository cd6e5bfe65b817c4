using System.Numerics;

namespace Engine;

/// <summary>A polyline drawn unlit over the scene (paths, aiming circles), optionally closed.</summary>
public sealed class LineGizmo : Component
{
    public Vector3[] points = Array.Empty<Vector3>();
    public float width = 0.06f;
    public Color color = Color.White;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;
    /// <summary>Points are world positions; otherwise they are local to the transform.</summary>
    public bool worldSpace;

    /// <summary>Points of a circle on the XZ plane around <paramref name="center"/> (use with <see cref="loop"/>).</summary>
    public static Vector3[] Circle(Vector3 center, float radius, int segments)
    {
        segments = Math.Max(3, segments);
        var pts = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            // Starts at +Z and runs clockwise seen from above (towards +X), as yaw does.
            pts[i] = center + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
        }
        return pts;
    }

    /// <summary>Makes this gizmo a closed circle.</summary>
    public void SetCircle(Vector3 center, float radius, int segments = 48)
    {
        points = Circle(center, radius, segments);
        loop = true;
    }

    /// <summary>The world position of point i.</summary>
    public Vector3 WorldPoint(int i) => worldSpace ? points[i] : Transform.TransformPoint(points[i]);

    /// <summary>Number of straight pieces drawn.</summary>
    public int SegmentCount => points.Length < 2 ? 0 : loop && points.Length > 2 ? points.Length : points.Length - 1;
}

/// <summary>An arrow from one point to another (directions, targets).</summary>
public sealed class ArrowGizmo : Component
{
    public Vector3 from;
    public Vector3 to = Vector3.UnitZ;
    public Color color = Color.Yellow;
    public float width = 0.08f;
    /// <summary>Length of the head as a fraction of the arrow, at most 0.5 of it.</summary>
    public float headFraction = 0.25f;
    public bool worldSpace;

    public Vector3 WorldFrom => worldSpace ? from : Transform.TransformPoint(from);
    public Vector3 WorldTo => worldSpace ? to : Transform.TransformPoint(to);
}
