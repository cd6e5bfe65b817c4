using System.Numerics;

namespace Engine;

/// <summary>The unit shapes a <see cref="MeshRenderer"/> draws; the transform's scale sizes them.</summary>
public enum PrimitiveShape
{
    /// <summary>1 × 1 × 1, centred.</summary>
    Box,
    /// <summary>Diameter 1, centred.</summary>
    Sphere,
    /// <summary>1 wide, 2 tall along Y, centred.</summary>
    Capsule,
    /// <summary>1 wide, 1 tall along Y, centred.</summary>
    Cylinder,
    /// <summary>Base 1 wide at y = -0.5, tip at y = +0.5.</summary>
    Cone,
    /// <summary>1 × 1 on XZ, facing up, like the other unit shapes: the scale gives its size.</summary>
    Plane,
    /// <summary>A ring around Y, 1 across the outside, 0.3 thick.</summary>
    Torus,
}

/// <summary>
/// Draws one lit primitive with a colour and an optional generated texture. A composed model is a
/// tree of objects each carrying one of these. Colour alpha below 1 draws it as transparent
/// (after the opaque ones, back to front).
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape shape = PrimitiveShape.Box;
    public Color color = Color.White;
    public Texture? texture;
    /// <summary>A look shared with other renderers; its texture, when it has one, is drawn instead of <see cref="texture"/>.</summary>
    public Material? sharedMaterial;
    /// <summary>How many times the texture repeats across the shape.</summary>
    public Vector2 textureTiling = Vector2.One;
    /// <summary>0 = fully lit, 1 = glows at its own colour regardless of light.</summary>
    public float emissive;
    /// <summary>Ignores the scene's fog (markers, effects).</summary>
    public bool noFog;
    /// <summary>Draws both faces (flat planes seen from below).</summary>
    public bool doubleSided;

    public bool IsTransparent => color.a < 0.999f;

    /// <summary>The texture drawn: the shared material's, else the renderer's own.</summary>
    public Texture? MainTexture => sharedMaterial?.mainTexture ?? texture;

    /// <summary>Radius of the unit shape's bounding sphere, before scale.</summary>
    public static float UnitRadius(PrimitiveShape s) => s switch
    {
        PrimitiveShape.Box => 0.8661f,
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Capsule => 1f,
        PrimitiveShape.Cylinder or PrimitiveShape.Cone => 0.7072f,
        PrimitiveShape.Plane => 0.7072f,
        PrimitiveShape.Torus => 0.5f,
        _ => 1f,
    };

    /// <summary>World-space bounding sphere (for culling and transparency sorting).</summary>
    public void GetBounds(out Vector3 center, out float radius)
    {
        var t = Transform;
        center = t.Position;
        var s = t.LossyScale;
        radius = UnitRadius(shape) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }
}
