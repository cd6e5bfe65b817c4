using System.Numerics;
using Engine;

namespace Game.Scripting;

/// <summary>
/// Fades this object's renderer (a beacon's light column, a glowing volume) while the main camera is inside
/// it or within a margin of it, so the view is not one flat colour; its own alpha comes back once the camera
/// is out.
/// </summary>
public class FadeNearCamera : Component
{
    /// <summary>The alpha while the camera is inside; how near (world units, roughly) counts as inside.</summary>
    public float insideAlpha = 0.12f;
    public float margin = 0.5f;
    /// <summary>Alpha change per second.</summary>
    public float fadeSpeed = 6f;

    MeshRenderer? _renderer;
    float _ownAlpha = 1f;

    protected internal override void OnCreate()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer != null) _ownAlpha = _renderer.color.a;
    }

    protected internal override void OnFrame()
    {
        if (_renderer == null) return;
        var cam = Camera.Main(World);
        bool near = cam != null && Inside(cam.Transform.Position);
        float want = near ? MathF.Min(insideAlpha, _ownAlpha) : _ownAlpha;
        var c = _renderer.color;
        c.a = MathX.MoveTowards(c.a, want, fadeSpeed * Time.Delta);
        _renderer.color = c;
    }

    /// <summary>The point within the unit shape grown by the margin: round shapes as their ellipsoid, others as their box.</summary>
    public bool Inside(Vector3 point)
    {
        var t = Transform;
        var s = t.LossyScale;
        var local = Vector3.Transform(point, t.WorldToLocal);
        // The margin in world units, as a share of the shape's size on each axis.
        var grow = new Vector3(margin / MathF.Max(1e-4f, MathF.Abs(s.X)), margin / MathF.Max(1e-4f, MathF.Abs(s.Y)), margin / MathF.Max(1e-4f, MathF.Abs(s.Z)));
        var half = new Vector3(0.5f) + grow;
        if (_renderer != null && _renderer.shape is PrimitiveShape.Cylinder)
        {
            float r = (local.X * local.X) / (half.X * half.X) + (local.Z * local.Z) / (half.Z * half.Z);
            return r <= 1f && MathF.Abs(local.Y) <= half.Y;
        }
        if (_renderer != null && _renderer.shape is PrimitiveShape.Sphere)
        {
            var q = local / half;
            return q.LengthSquared() <= 1f;
        }
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
