/*
 * Checks the points and segment counts of line gizmos and the shape of the unit primitive meshes.
 * Circles are compared with the chord length worked out from the radius and segment count. Meshes
 * are compared with their expected half sizes, and their triangles are walked three indices at a
 * time to prove that winding and normals agree. Closed convex shapes get a second test against the
 * centre, which does not rely on the normals.
 */
using System.Numerics;
using Engine;

namespace Tests.Rendering;

public sealed class GeometryTests
{
    [Theory]
    [InlineData(3, 1f)]
    [InlineData(48, 2.5f)]
    public void Circle_points_lie_evenly_on_the_ring_starting_forward_and_turning_right(int segments, float radius)
    {
        var c = new Vector3(1, 0.5f, -2);
        var pts = LineGizmo.Circle(c, radius, segments);
        Assert.Equal(segments, pts.Length);
        // Equal chords prove even spacing. For 3 segments at radius 1 each is 2 x sin 60°, about
        // 1.732.
        float chord = 2f * radius * MathF.Sin(MathF.PI / segments);
        for (int i = 0; i < pts.Length; i++)
        {
            Assert.Equal(0.5f, pts[i].Y, 5);
            Assert.Equal(radius, Vector3.Distance(pts[i], c), 4);
            // The modulo pairs the last point with the first, so the closing segment is measured
            // as well.
            Assert.Equal(chord, Vector3.Distance(pts[i], pts[(i + 1) % pts.Length]), 4);
        }
        Assert.Equal(c + new Vector3(0, 0, radius), pts[0]);
        Assert.True(pts[1].X > c.X, "the second point is towards +X");
    }

    [Fact]
    public void Closed_circle_has_as_many_segments_as_points_and_open_lines_one_less()
    {
        var o = new SceneObject("Line");
        var g = new LineGizmo();
        o.AddComponent(g);
        g.SetCircle(Vector3.Zero, 1f, 12);
        Assert.Equal(12, g.SegmentCount);
        g.loop = false;
        Assert.Equal(11, g.SegmentCount);
        // The loop is still off here; a single point joins nothing, so the count is 0.
        g.points = new[] { Vector3.Zero };
        Assert.Equal(0, g.SegmentCount);
    }

    /// <summary>
    /// The numbers are half sizes. The capsule is twice as tall as it is wide, the plane has no
    /// height, and the torus is 0.3 thick.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Box, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Capsule, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cone, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Plane, 0.5f, 0f, 0.5f)]
    [InlineData(PrimitiveShape.Torus, 0.5f, 0.15f, 0.5f)]
    public void Unit_meshes_have_their_size_unit_normals_and_outward_faces(PrimitiveShape shape, float hx, float hy, float hz)
    {
        var m = PrimitiveMeshes.Build(shape);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.Equal(new Vector3(-hx, -hy, -hz), min, new Near(0.01f));
        Assert.Equal(new Vector3(hx, hy, hz), max, new Near(0.01f));
        Assert.True(m.Positions.All(p => p.Length() <= MeshRenderer.UnitRadius(shape) + 1e-3f), "the bounding sphere holds the mesh");
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.True(m.TriangleCount >= 2);
        // Keeps each index within 16 bits.
        Assert.True(m.VertexCount <= ushort.MaxValue);
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0f, $"triangle {t / 3} of {shape} faces inwards");
        }
        // A plane has no inside, and the faces around the hole of a torus rightly point towards
        // its centre, so the test below would not hold for them.
        if (shape is PrimitiveShape.Plane or PrimitiveShape.Torus) return;
        // A closed convex shape: every face points away from the centre.
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var centre = (m.Positions[m.Indices[t]] + m.Positions[m.Indices[t + 1]] + m.Positions[m.Indices[t + 2]]) / 3f;
            var face = Vector3.Cross(m.Positions[m.Indices[t + 1]] - m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 2]] - m.Positions[m.Indices[t]]);
            // Catches a mesh whose winding and normals are both reversed, which the test above
            // would let through. The small negative bound allows for rounding.
            Assert.True(Vector3.Dot(face, centre) > -1e-6f, $"triangle {t / 3} of {shape} points at the centre");
        }
    }

    sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance must share a hash code, and a constant is the simple way to
        /// ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
