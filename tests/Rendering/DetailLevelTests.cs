/*
 * Checks how round primitive meshes are built at several levels of detail and how a level is
 * picked from the radius on screen, and then that the showcase scene loads whole. DetailLevels
 * holds segment counts from coarse to fine; DetailLevelFor returns an index into it, and Build
 * takes the count itself. The tests tie the two together by working out the outline error
 * independently. The showcase tests load the scene through a game host and look for the objects it
 * must contain.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Rendering;

public sealed class DetailLevelTests
{
    [Fact]
    public void Levels_grow_finer_and_end_at_the_full_mesh()
    {
        // The ascending order matters because a level's index stands for its fineness: 0 is the
        // coarsest and the last entry gives the same vertex count as Build without a detail.
        var levels = PrimitiveMeshes.DetailLevels;
        for (int i = 1; i < levels.Length; i++) Assert.True(levels[i] > levels[i - 1]);
        Assert.Equal(PrimitiveMeshes.Build(PrimitiveShape.Sphere).VertexCount,
            PrimitiveMeshes.Build(PrimitiveShape.Sphere, levels[^1]).VertexCount);
    }

    /// <summary>
    /// Zero, negative and NaN radii fall to the coarsest level. An infinite radius can meet no
    /// tolerance, so it gets the finest one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(5f, 0)]
    [InlineData(10f, 1)]
    [InlineData(20f, 2)]
    [InlineData(40f, 3)]
    [InlineData(200f, 4)]
    [InlineData(float.PositiveInfinity, 4)]
    public void Level_is_the_coarsest_whose_outline_stays_within_the_tolerance(float radiusPixels, int expected)
        => Assert.Equal(expected, PrimitiveMeshes.DetailLevelFor(radiusPixels));

    [Fact]
    public void Chosen_level_keeps_the_flat_segments_within_the_tolerance_and_the_next_coarser_would_not()
    {
        // The radius grows by 13 percent a step, so about 55 values cover 0.5 to 400 pixels with
        // as much attention to small radii as to large ones.
        for (float r = 0.5f; r < 400f; r *= 1.13f)
        {
            int level = PrimitiveMeshes.DetailLevelFor(r);
            // The largest gap between a flat segment and the arc it replaces, in pixels. With 12
            // segments at radius 100 it is 100 x (1 - cos 15°), about 3.4.
            float Sagitta(int i) => r * (1f - MathF.Cos(MathF.PI / PrimitiveMeshes.DetailLevels[i]));
            // The finest level is exempt: a large enough radius exceeds the tolerance even there,
            // and no finer level is left to choose.
            if (level < PrimitiveMeshes.DetailLevels.Length - 1)
                Assert.True(Sagitta(level) <= PrimitiveMeshes.OutlineTolerancePixels, $"radius {r}");
            // This half proves that the choice is not needlessly fine; level 0 has no coarser
            // neighbour to compare with.
            if (level > 0) Assert.True(Sagitta(level - 1) > PrimitiveMeshes.OutlineTolerancePixels, $"radius {r}");
        }
    }

    /// <summary>
    /// Pairs each round shape with each segment count. Shapes come from the enum, so a new round
    /// one is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> RoundShapesAtEveryLevel()
    {
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
            if (PrimitiveMeshes.IsRound(shape))
                foreach (var d in PrimitiveMeshes.DetailLevels) yield return new object[] { shape, d };
    }

    [Theory]
    [MemberData(nameof(RoundShapesAtEveryLevel))]
    public void Every_level_has_the_unit_size_and_outward_faces(PrimitiveShape shape, int detail)
    {
        var m = PrimitiveMeshes.Build(shape, detail);
        var full = PrimitiveMeshes.Build(shape);
        float Extent(MeshData d, Func<Vector3, float> axis) => d.Positions.Max(axis) - d.Positions.Min(axis);
        // Coarse rings may sit slightly inside the round outline, never outside it.
        Assert.InRange(Extent(m, p => p.Y), Extent(full, p => p.Y) * 0.85f, Extent(full, p => p.Y) + 1e-3f);
        // The lower bounds leave room for a coarse ring that has no vertex at the outermost point
        // of the curve.
        Assert.InRange(Extent(m, p => p.X), Extent(full, p => p.X) * 0.9f, Extent(full, p => p.X) + 1e-3f);
        Assert.True(m.VertexCount < full.VertexCount || detail == PrimitiveMeshes.DetailLevels[^1]);
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // The cross product follows the winding of the corners and must agree with their
            // summed normals. Demanding more than zero also rejects triangles without area.
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0f, $"triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Box_and_plane_have_one_level()
    {
        Assert.False(PrimitiveMeshes.IsRound(PrimitiveShape.Box));
        Assert.False(PrimitiveMeshes.IsRound(PrimitiveShape.Plane));
        Assert.True(PrimitiveMeshes.IsRound(PrimitiveShape.Torus));
    }
}

/// <summary>The showcase village is scene data; the code builder keeps only the axes check.</summary>
public sealed class ShowcaseSceneTests
{
    [Fact]
    public void Showcase_loads_from_the_content_with_its_cameras_light_look_hero_effects_and_panel()
    {
        using var host = GameHosts.Game(GameContent.AllScenes());
        host.Load("Showcase");
        host.Frame();
        var w = host.World;
        Assert.Equal(2, w.FindObjectsOfType<Camera>().Count);
        Assert.NotNull(w.FindWithTag("MainCamera"));
        var map = w.FindWithTag("Minimap")!.GetComponent<Camera>()!;
        Assert.True(map.orthographic);
        Assert.NotNull(w.FindObjectOfType<Light>());
        Assert.NotNull(w.FindObjectOfType<SceneLook>());
        Assert.NotNull(w.FindWithTag("Player"));
        // A lower bound rather than an exact count, so small edits to the village do not break the
        // test.
        Assert.True(w.FindObjectsOfType<MeshRenderer>().Count > 100);
        Assert.Equal(3, w.FindObjectsOfType<ParticleEmitter>().Count);
        Assert.NotNull(w.FindObjectOfType<LineGizmo>());
        Assert.NotNull(w.FindObjectOfType<ArrowGizmo>());
        Assert.NotNull(w.FindObjectOfType<RotateObjectC>());
        var ui = w.FindObjectOfType<ShowcaseUi>()!;
        Assert.NotNull(ui.startButton);
        // Read after the load and a frame, so a scene that has all its objects but raised an error
        // still fails.
        Assert.Equal(0, w.ExceptionCount);
    }

    [Fact]
    public void Code_builder_has_the_axes_check_only()
    {
        var code = new ShowcaseScene();
        Assert.True(code.Exists(ShowcaseScene.AxesCheckName));
        Assert.False(code.Exists("Showcase"));
    }
}
