/*
 * Runs ray, sphere and overlap queries against a row of boxes and checks which collider is found
 * and how far away. The query tests share the Lane scene, whose unit boxes have their near face
 * half a unit before the centre, so a wall at 4 is hit at 3.5. Each of them builds its own host,
 * so a box moved or switched off in one test does not affect another. The last test checks only
 * layer names and masks.
 */
using System.Numerics;
using Engine;

namespace Tests.Physics;

public class QueryTests
{
    /// <summary>Along +Z from the origin: a trigger at 2, a wall on layer "Wall" at 4, an "Ignore Raycast" box at 6, an enemy at 8.</summary>
    static HeadlessHost Lane()
    {
        var host = new HeadlessHost();
        var w = host.World;
        Kit.Box(w, "Zone", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        Kit.Box(w, "Wall", new Vector3(0, 0, 4), Vector3.One, layer: Layers.Wall);
        Kit.Box(w, "Hidden", new Vector3(0, 0, 6), Vector3.One, layer: Layers.IgnoreRaycast);
        Kit.Box(w, "Enemy", new Vector3(0, 0, 8), Vector3.One, layer: Layers.Enemy);
        return host;
    }

    /// <summary>
    /// Clearing the Wall bit from the default mask leads past Hidden to Enemy, while clearing it
    /// from all bits lets Hidden at 6 be hit first. A null name means a miss.
    /// </summary>
    [Theory]
    [InlineData(Layers.DefaultRaycastLayers, false, "Wall", 3.5f)]
    [InlineData(Layers.DefaultRaycastLayers, true, "Zone", 1.5f)]
    [InlineData(~(1 << Layers.Wall) & Layers.DefaultRaycastLayers, false, "Enemy", 7.5f)]
    [InlineData(~(1 << Layers.Wall), false, "Hidden", 5.5f)]
    [InlineData(1 << Layers.Enemy, true, "Enemy", 7.5f)]
    [InlineData(1 << Layers.Player, true, null, 0f)]
    public void Raycast_respects_masks_and_triggers(int mask, bool triggers, string? expected, float distance)
    {
        using var host = Lane();
        bool hit = host.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.distance, 3);
        Assert.Equal(-Vector3.UnitZ, h.normal);
        Assert.Equal(new Vector3(0, 0, distance), h.point);
    }

    [Fact]
    public void RaycastAll_is_sorted_and_max_distance_cuts()
    {
        using var host = Lane();
        var hits = new List<RaycastHit>();
        // The ray runs backwards from Z 20, so the order by distance is the reverse of the order
        // in which Lane made the boxes.
        host.World.Physics.RaycastAll(new Vector3(0, 0, 20), -Vector3.UnitZ, hits, 100f, Layers.AllLayers, true);
        Assert.Equal(new[] { "Enemy", "Hidden", "Wall", "Zone" }, hits.Select(h => h.SceneObject.Name));
        // The wall's face at 3.5 is just beyond 3.4, and the trigger face at 1.5 does not count by
        // default.
        Assert.False(host.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.4f));
        Assert.True(host.World.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 5)));
    }

    [Fact]
    public void Rays_starting_inside_a_collider_pass_out_of_it()
    {
        using var host = Lane();
        // The ray starts at the wall's centre, so the wall must not be reported; the default mask
        // leaves out Hidden at 6.
        Assert.True(host.World.Physics.Raycast(new Vector3(0, 0, 4), Vector3.UnitZ, out var h, 100f));
        Assert.Equal("Enemy", h.SceneObject.Name);
    }

    [Fact]
    public void Overlaps_and_sphere_cast_find_the_right_colliders()
    {
        using var host = Lane();
        var p = host.World.Physics;
        var found = new List<Collider>();
        // The sphere covers Z 1.8 to 4.2, so it meets Zone, which ends at 2.5, and Wall, which
        // begins at 3.5. Triggers are found here without asking.
        p.OverlapSphere(new Vector3(0, 0, 3), 1.2f, found);
        Assert.Equal(new[] { "Wall", "Zone" }, found.Select(c => c.Name).OrderBy(n => n));
        found.Clear();
        // The box reaches Hidden as well, so it is the mask that keeps it out.
        p.OverlapBox(new Vector3(0, 0, 7), new Vector3(0.2f, 0.2f, 1.2f), found, layerMask: 1 << Layers.Enemy);
        Assert.Equal(new[] { "Enemy" }, found.Select(c => c.Name));
        Assert.True(p.SphereCast(new Vector3(0, 0.2f, 0), 0.5f, Vector3.UnitZ, out var h, 100f));
        Assert.Equal("Wall", h.SceneObject.Name);
        // The distance is how far the centre travels, which ends one radius short of the face.
        Assert.Equal(3.5f - 0.5f, h.distance, 2);
    }

    [Fact]
    public void Moved_static_colliders_are_found_where_they_are_now()
    {
        using var host = Lane();
        var wall = host.World.Find("Wall")!;
        wall.Transform.Position = new Vector3(0, 0, 1);
        host.Frame();
        Assert.True(host.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f));
        Assert.Equal(0.5f, h.distance, 3);
        // No frame runs after this: switching the wall off must take it out of queries at once.
        wall.SetActive(false);
        Assert.True(host.World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f));
        Assert.Equal("Enemy", h.SceneObject.Name);
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(8, Layers.NameToLayer("Player"));
        Assert.Equal("Ignore Raycast", Layers.LayerToName(2));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        Assert.Equal((1 << 9) | (1 << 15), Layers.GetMask("Enemy", "Ally"));
    }
}
