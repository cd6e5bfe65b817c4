/*
 * Builds small physics scenes in a headless host and checks where things end up. Kit supplies
 * boxes, ground and movers; the tests then run the host for a time or call Move on a mover
 * directly. RigidbodyTests covers falling and forces, MoverTests sends a Walker at a set speed
 * against ramps, steps, walls and another mover, and MoverPlacementTests moves and places a mover
 * by hand. Expected stopping points follow from the shapes: the face of the obstacle less the
 * mover's radius of 0.5.
 */
using System.Numerics;
using Engine;

namespace Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_falling_box_lands_on_a_box_and_rests_there()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        // Centred at -0.5 and 1 high, so the top lies at y = 0 and the unit crate must rest with
        // its centre at 0.5.
        Kit.Box(w, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = Kit.Box(w, "Crate", new Vector3(0, 3, 0), Vector3.One);
        var rb = crate.AddComponent<Rigidbody>();
        var log = crate.AddComponent<EventLog>();
        host.RunFor(0.5f);
        Assert.True(crate.Transform.Position.Y < 2.5f, "falls");
        host.RunFor(3f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(rb.velocity.Length() < 0.05f, $"at rest: {rb.velocity}");
        Assert.Contains("hit Floor", log.lines);
        Assert.Equal(0, w.ExceptionCount);
    }

    /// <summary>
    /// VelocityChange leaves the mass out, so 4 gives a speed of 4; Impulse divides by it, so 4 on
    /// a mass of 2 gives 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f, 4f)]
    [InlineData(ForceMode.Impulse, 2f, 2f)]
    public void Impulses_change_velocity_by_mass(ForceMode mode, float mass, float expectedSpeed)
    {
        using var host = new HeadlessHost();
        var o = Kit.Box(host.World, "Puck", Vector3.Zero, Vector3.One);
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = mass;
        host.Frame();
        rb.AddForce(new Vector3(4, 0, 0), mode);
        host.Step(2);
        Assert.Equal(expectedSpeed, rb.velocity.X, 1);
        Assert.True(o.Transform.Position.X > 0f);
    }
}

public class MoverTests
{
    /// <summary>
    /// The caller owns the host and has to dispose it.
    /// </summary>
    static HeadlessHost WithGround()
    {
        var host = new HeadlessHost();
        Kit.Ground(host.World);
        return host;
    }

    static Walker Walk(World w, Vector3 feet, Vector3 speed, int layer = 0)
    {
        var (o, _) = Kit.Mover(w, "Hero", feet, layer);
        var walker = o.AddComponent<Walker>();
        walker.speed = speed;
        return walker;
    }

    /// <summary>A ramp rising along +Z from the ground at z = 2.</summary>
    static void Ramp(World w, float degrees)
    {
        // The negative angle lifts the +Z end: the ramp's long axis turns to (0, sin, cos) of the
        // given degrees.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathX.Deg2Rad);
        var start = new Vector3(0, 0, 2);
        // The point (0, 0.1, -5) is the middle of the near upper edge in the box's own space, half
        // its thickness up and half its length back. Taking the rotated point away from start puts
        // that edge on the ground at z = 2 at any angle.
        var c = start - Vector3.Transform(new Vector3(0, 0.1f, -5f), rot);
        Kit.Box(w, "Ramp", c, new Vector3(4, 0.2f, 10), rot: rot);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void Slopes_up_to_the_limit_are_climbed_steeper_ones_refused(float degrees, bool climbs)
    {
        using var host = WithGround();
        Ramp(host.World, degrees);
        var walker = Walk(host.World, new Vector3(0, 0.05f, 0), new Vector3(0, 0, 3));
        host.RunFor(4f);
        float y = walker.Transform.Position.Y;
        // The bounds leave a gap between 0.6 and 2, so a mover that creeps partway up fails
        // whichever row it belongs to.
        if (climbs) Assert.True(y > 2f, $"climbed only to {y}");
        else Assert.True(y < 0.6f, $"climbed a {degrees}° slope to {y}");
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.4f, false)]
    [InlineData(1.0f, false)]
    public void Steps_up_to_step_offset_are_climbed(float stepHeight, bool climbs)
    {
        using var host = WithGround();
        // Centred at half its height, the step stands on the ground. Its depth of 6 around z = 5
        // gives a near face at 2 and a far edge at 8, so a climber that covers at most 3 × 2.5 =
        // 7.5 is still on top at the end.
        Kit.Box(host.World, "Step", new Vector3(0, stepHeight / 2, 5), new Vector3(4, stepHeight, 6));
        var walker = Walk(host.World, new Vector3(0, 0.05f, 0), new Vector3(0, 0, 3));
        host.RunFor(2.5f);
        var p = walker.Transform.Position;
        if (climbs)
        {
            Assert.Equal(stepHeight, p.Y, 1);
            Assert.True(p.Z > 3f, $"stopped at {p}");
        }
        else
        {
            Assert.Equal(0f, p.Y, 1);
            Assert.InRange(p.Z, 1.3f, 1.5f); // capsule front against the step face at z = 2
            Assert.True((walker.mover.collisionFlags & CollisionFlags.Sides) != 0);
        }
    }

    [Fact]
    public void Landing_reports_ground_contact_and_grounded()
    {
        using var host = WithGround();
        var walker = Walk(host.World, new Vector3(0, 1f, 0), Vector3.Zero);
        walker.push = 5f;
        // Two frames are too few to fall one unit, so the mover must still report that it is in
        // the air.
        host.Step(2);
        Assert.False(walker.mover.isGrounded);
        host.RunFor(1f);
        Assert.True(walker.mover.isGrounded);
        Assert.Equal(CollisionFlags.Below, walker.mover.collisionFlags);
        Assert.Equal(0f, walker.Transform.Position.Y, 1);
        // The last contact is the ground under the landed mover: its normal points up, and the
        // move that met it pointed down.
        var last = walker.contacts[^1];
        Assert.Equal("Ground", last.SceneObject.Name);
        Assert.True(last.normal.Y > 0.99f, $"normal {last.normal}");
        Assert.True(last.moveDirection.Y < 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walls_block_unless_their_layers_are_ignored(bool ignore)
    {
        using var host = WithGround();
        var w = host.World;
        Kit.Box(w, "Wall", new Vector3(0, 1, 3), new Vector3(6, 2, 0.5f), layer: Layers.Wall);
        var zone = Kit.Box(w, "Zone", new Vector3(0, 1, 1), new Vector3(6, 2, 0.5f), trigger: true, layer: Layers.Trigger);
        var log = zone.AddComponent<EventLog>();
        if (ignore)
        {
            w.Physics.IgnoreLayerCollision(Layers.Player, Layers.Wall);
            w.Physics.IgnoreLayerCollision(Layers.Player, Layers.Trigger);
        }
        // Set as Player with Wall and read back as Wall with Player, because the order of the pair
        // must not matter.
        Assert.Equal(ignore, w.Physics.GetIgnoreLayerCollision(Layers.Wall, Layers.Player));
        var walker = Walk(w, new Vector3(0, 0.05f, 0), new Vector3(0, 0, 3), Layers.Player);
        host.RunFor(3f);
        float z = walker.Transform.Position.Z;
        if (ignore) { Assert.True(z > 5f, $"z {z}"); Assert.Empty(log.lines); }
        else
        {
            Assert.InRange(z, 2.1f, 2.3f); // wall face at 2.75, radius 0.5
            // The zone is a trigger, so the hero walks through it on the way to the wall and must
            // be reported once, not in each frame spent inside.
            Assert.Equal(1, log.Count("enter Hero"));
            Assert.Contains(walker.contacts, c => c.SceneObject.Name == "Wall" && MathF.Abs(c.normal.Z + 1f) < 0.01f);
        }
    }

    [Fact]
    public void Pair_ignore_lets_one_mover_through_one_wall()
    {
        using var host = WithGround();
        var w = host.World;
        var wall = Kit.Box(w, "Wall", new Vector3(0, 1, 3), new Vector3(6, 2, 0.5f));
        var walker = Walk(w, new Vector3(0, 0.05f, 0), new Vector3(0, 0, 3));
        // Names just these two colliders and leaves the layer rules alone.
        w.Physics.IgnoreCollision(walker.GetComponent<CharacterMover>()!, wall.GetComponent<BoxCollider>()!);
        host.RunFor(3f);
        Assert.True(walker.Transform.Position.Z > 5f);
    }

    [Fact]
    public void Movers_do_not_pass_through_each_other_and_rays_hit_them()
    {
        using var host = WithGround();
        var w = host.World;
        Walk(w, new Vector3(0, 0.05f, 4), Vector3.Zero);
        var walker = Walk(w, new Vector3(0, 0.05f, 0), new Vector3(0, 0, 3));
        host.RunFor(3f);
        // The standing mover is at z = 4 and both radii are 0.5, so the centres stay about one
        // unit apart and the walker stops near 3.
        Assert.InRange(walker.Transform.Position.Z, 2.8f, 3.05f);
        Assert.True(w.Physics.Raycast(new Vector3(0, 1, 10), -Vector3.UnitZ, out var hit));
        // The ray comes from z = 10 towards -Z and meets the standing mover first, on its far side
        // at 4 + 0.5.
        Assert.Equal(4.5f, hit.point.Z, 1);
    }
}

public class MoverPlacementTests
{
    /// <summary>
    /// A mover pressed on a wall stays exactly where it is, move after move; placed somewhere else by
    /// game code within the same frame, a move of nothing still takes its body there (a ray finds it).
    /// </summary>
    [Fact]
    public void A_blocked_mover_stays_put_and_its_body_follows_where_game_code_placed_it()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        Kit.Box(w, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Kit.Box(w, "Wall", new Vector3(0, 1, 3), new Vector3(6, 2, 0.5f));
        var (o, mover) = Kit.Mover(w, "Walker", Vector3.Zero);
        host.Frame();
        // Asks for 4 units in all, more than the way to the wall. Its near face is at 3 - 0.25 =
        // 2.75, so the centre stops about 0.5 before that, at 2.25.
        for (int i = 0; i < 40; i++) mover.Move(new Vector3(0, 0, 0.1f));
        var pressed = o.Transform.Position;
        Assert.InRange(pressed.Z, 2.2f, 2.3f);
        for (int i = 0; i < 5; i++)
        {
            // The mask picks out Sides, since other flags may be set in the same move.
            Assert.Equal(CollisionFlags.Sides, mover.Move(new Vector3(0, 0, 0.1f)) & CollisionFlags.Sides);
            Assert.Equal(pressed, o.Transform.Position);
        }

        o.Transform.Position = pressed + new Vector3(1.5f, 0, 0);
        mover.Move(Vector3.Zero);
        // Shot along -X at the mover's own z, the ray must hit its side at 1.5 + 0.5 = 2; a body
        // left at the old place would give about 0.5.
        Assert.True(w.Physics.Raycast(new Vector3(10, 0.5f, pressed.Z), -Vector3.UnitX, out var hit));
        Assert.Equal(2f, hit.point.X, 2);
    }


    [Theory]
    [InlineData(0f, false)]   // feet exactly on a mesh ground
    [InlineData(0f, true)]    // feet exactly on a box floor
    [InlineData(0.02f, false)]
    public void A_mover_placed_on_the_ground_walks_sideways(float gap, bool boxFloor)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        if (boxFloor) Kit.Box(w, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        else Kit.Ground(w);
        var (o, mover) = Kit.Mover(w, "Walker", new Vector3(0, gap, 0));
        host.Frame();
        // Each move also presses down by 0.05, as gravity would. Thirty moves of 0.1 make 3 units,
        // and the range below allows a loss of 0.1 at most, so a mover that sticks to the ground
        // it starts on fails.
        for (int i = 0; i < 30; i++) mover.Move(new Vector3(0.1f, -0.05f, 0));
        Assert.InRange(o.Transform.Position.X, 2.9f, 3.01f);
        Assert.InRange(o.Transform.Position.Y, -0.01f, 0.05f);
        Assert.True(mover.isGrounded);
    }
}
