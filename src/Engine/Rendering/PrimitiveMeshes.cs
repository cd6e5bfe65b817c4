using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles of a unit primitive in the engine's axes. Every triangle (a, b, c) is wound so that
/// (b - a) × (c - a) points out of the shape, along its vertex normals.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    internal int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p); Normals.Add(n); Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it round when its face points against its normals.</summary>
    internal void Triangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        if (face.LengthSquared() < 1e-14f) return; // degenerate (a pole)
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    internal void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }
}

public static class PrimitiveMeshes
{
    /// <summary>Segment counts of the round shapes' levels of detail, coarsest first; the last is the full mesh.</summary>
    public static readonly int[] DetailLevels = { 8, 12, 16, 24, 32 };

    /// <summary>How far (pixels) a level's outline may fall inside the true round outline.</summary>
    public const float OutlineTolerancePixels = 0.6f;

    /// <summary>True for the shapes built with segments around (box and plane have one mesh only).</summary>
    public static bool IsRound(PrimitiveShape shape) => shape is not (PrimitiveShape.Box or PrimitiveShape.Plane);

    /// <summary>
    /// The index into <see cref="DetailLevels"/> for a round shape whose bounding sphere is
    /// <paramref name="radiusPixels"/> across on screen: the coarsest level whose flat segments stay
    /// within the tolerance of the circle they stand for (the sagitta r·(1 − cos π/n)).
    /// </summary>
    public static int DetailLevelFor(float radiusPixels, float tolerancePixels = OutlineTolerancePixels)
    {
        if (!(radiusPixels > 0f)) return 0;
        if (float.IsPositiveInfinity(radiusPixels)) return DetailLevels.Length - 1;
        for (int i = 0; i < DetailLevels.Length - 1; i++)
            if (radiusPixels * (1f - MathF.Cos(MathF.PI / DetailLevels[i])) <= tolerancePixels) return i;
        return DetailLevels.Length - 1;
    }

    /// <summary>Builds the unit mesh of a shape; <paramref name="detail"/> is the segments around round shapes.</summary>
    public static MeshData Build(PrimitiveShape shape, int detail = 32)
    {
        detail = Math.Max(6, detail);
        var m = new MeshData();
        switch (shape)
        {
            case PrimitiveShape.Box: Box(m); break;
            case PrimitiveShape.Sphere: Sphere(m, detail, 0f); break;
            case PrimitiveShape.Capsule: Sphere(m, detail, 0.5f); break;
            case PrimitiveShape.Cylinder: Cylinder(m, detail, 0.5f); break;
            case PrimitiveShape.Cone: Cylinder(m, detail, 0f); break;
            case PrimitiveShape.Plane: Plane(m, 10); break;
            case PrimitiveShape.Torus: Torus(m, detail, detail / 2); break;
        }
        return m;
    }

    static void Box(MeshData m)
    {
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = m.Vertex(c - u * 0.5f - v * 0.5f, n, new(0, 0));
            int b = m.Vertex(c + u * 0.5f - v * 0.5f, n, new(1, 0));
            int d = m.Vertex(c + u * 0.5f + v * 0.5f, n, new(1, 1));
            int e = m.Vertex(c - u * 0.5f + v * 0.5f, n, new(0, 1));
            m.Quad(a, b, d, e);
        }
    }

    /// <summary>A UV sphere of radius 0.5; with a half-length the two halves are pulled apart into a capsule.</summary>
    static void Sphere(MeshData m, int slices, float halfLength)
    {
        int rings = Math.Max(4, slices / 2);
        if (rings % 2 == 1) rings++;
        var ringStart = new List<int>();
        float totalHeight = 1f + 2f * halfLength;
        void Ring(float theta, float offset)
        {
            ringStart.Add(m.VertexCount);
            float y = MathF.Cos(theta), r = MathF.Sin(theta);
            for (int s = 0; s <= slices; s++)
            {
                float phi = s * MathF.PI * 2f / slices;
                var n = new Vector3(MathF.Sin(phi) * r, y, MathF.Cos(phi) * r);
                var p = n * 0.5f + new Vector3(0, offset, 0);
                m.Vertex(p, n, new Vector2(s / (float)slices, 0.5f - p.Y / totalHeight));
            }
        }
        for (int i = 0; i <= rings; i++)
        {
            float theta = i * MathF.PI / rings;
            if (halfLength > 0f && i == rings / 2) { Ring(theta, halfLength); Ring(theta, -halfLength); continue; }
            Ring(theta, halfLength > 0f ? (i < rings / 2 ? halfLength : -halfLength) : 0f);
        }
        for (int k = 0; k + 1 < ringStart.Count; k++)
        {
            int a0 = ringStart[k], b0 = ringStart[k + 1];
            for (int s = 0; s < slices; s++)
                m.Quad(a0 + s, a0 + s + 1, b0 + s + 1, b0 + s);
        }
    }

    /// <summary>A cylinder (top radius 0.5) or cone (top radius 0) from y = -0.5 to 0.5 with capped ends.</summary>
    static void Cylinder(MeshData m, int slices, float topRadius)
    {
        const float bottom = 0.5f;
        float slope = bottom - topRadius; // over a height of 1
        int side = m.VertexCount;
        for (int s = 0; s <= slices; s++)
        {
            float phi = s * MathF.PI * 2f / slices;
            var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            m.Vertex(dir * bottom + new Vector3(0, -0.5f, 0), n, new(s / (float)slices, 1));
            // A cone's tip gets one vertex per slice so that each slice keeps its own normal.
            float phiMid = (s + 0.5f) * MathF.PI * 2f / slices;
            var nTop = topRadius > 0f ? n : Vector3.Normalize(new Vector3(MathF.Sin(phiMid), slope, MathF.Cos(phiMid)));
            m.Vertex(dir * topRadius + new Vector3(0, 0.5f, 0), nTop, new(s / (float)slices, 0));
        }
        for (int s = 0; s < slices; s++)
        {
            int b0 = side + s * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            if (topRadius > 0f) m.Quad(b0, b1, t1, t0);
            else m.Triangle(b0, b1, t0);
        }
        Cap(m, slices, -0.5f, bottom, -Vector3.UnitY);
        if (topRadius > 0f) Cap(m, slices, 0.5f, topRadius, Vector3.UnitY);
    }

    static void Cap(MeshData m, int slices, float y, float r, Vector3 n)
    {
        int c = m.Vertex(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
        int first = m.VertexCount;
        for (int s = 0; s <= slices; s++)
        {
            float phi = s * MathF.PI * 2f / slices;
            float x = MathF.Sin(phi), z = MathF.Cos(phi);
            m.Vertex(new Vector3(x * r, y, z * r), n, new(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int s = 0; s < slices; s++) m.Triangle(c, first + s, first + s + 1);
    }

    static void Plane(MeshData m, int cells)
    {
        int row = cells + 1;
        int start = m.VertexCount;
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float u = i / (float)cells, v = j / (float)cells;
                m.Vertex(new Vector3(u - 0.5f, 0, v - 0.5f), Vector3.UnitY, new(u, 1 - v));
            }
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = start + j * row + i;
                m.Quad(a, a + 1, a + row + 1, a + row);
            }
    }

    static void Torus(MeshData m, int segments, int sides)
    {
        const float major = 0.35f, minor = 0.15f;
        sides = Math.Max(6, sides);
        int start = m.VertexCount, row = sides + 1;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            for (int j = 0; j <= sides; j++)
            {
                float b = j * MathF.PI * 2f / sides;
                var n = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                m.Vertex(dir * major + n * minor, n, new(i / (float)segments, j / (float)sides));
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = start + i * row + j;
                m.Quad(a, a + row, a + row + 1, a + 1);
            }
    }
}
