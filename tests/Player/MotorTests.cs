/*
 * Checks the character motor's physics: walking, steps and slopes, jumps and bounces, and standing
 * on moving platforms. The tests build small scenes from boxes around a MotorRig, step them at
 * 0.02 s per frame and compare positions, velocities and state flags with ranges, since contacts
 * and frame steps make exact figures unfit. Where the number of jumps or landings matters, a
 * MotorEvents component on the hero counts the motor's messages. It must be added before the
 * movement under test, or early messages would be missed.
 */
using System.Numerics;
using Engine;
using Game;
using Xunit;

namespace Tests.Player;

public class MotorGroundTests
{
    [Fact]
    public void Hero_stands_on_the_ground_and_walks_at_the_walk_speed()
    {
        using var rig = new MotorRig().Settle(20);
        Assert.True(rig.Motor.IsGrounded());
        Assert.InRange(rig.Position.Y, -0.05f, 0.05f);

        rig.Hold(Key.W);
        // 60 frames are 1.2 s, enough to speed up to the walking limit of 6; the upper bound of
        // 6.01 allows only for rounding.
        rig.Frames(60);
        var v = rig.Motor.movement.velocity;
        Assert.InRange(v.Z, 5.8f, 6.01f);
        Assert.True(rig.Motor.IsGrounded());
        Assert.InRange(rig.Position.Y, -0.05f, 0.05f);

        rig.Hold(Key.W, false);
        rig.Frames(30);
        Assert.InRange(rig.Motor.movement.velocity.Length(), 0f, 0.01f);
    }

    /// <summary>
    /// No frame is stepped, as the limit is computed directly from the three speeds. On an ellipse
    /// with half-axes 12 and 6 the diagonal gives about 7.6, so it must fall between the two; a
    /// zero direction gives 0 rather than a division error.
    /// </summary>
    [Fact]
    public void Speeds_form_an_ellipse_of_forward_sideways_and_backward_limits()
    {
        using var rig = new MotorRig();
        var m = rig.Motor.movement;
        m.maxForwardSpeed = 12; m.maxSidewaysSpeed = 6; m.maxBackwardsSpeed = 3;
        Assert.Equal(12f, rig.Motor.MaxSpeedInDirection(Vector3.UnitZ), 3);
        Assert.Equal(6f, rig.Motor.MaxSpeedInDirection(Vector3.UnitX), 3);
        Assert.Equal(3f, rig.Motor.MaxSpeedInDirection(-Vector3.UnitZ), 3);
        Assert.Equal(0f, rig.Motor.MaxSpeedInDirection(Vector3.Zero));
        float diagonal = rig.Motor.MaxSpeedInDirection(new Vector3(1, 0, 1));
        Assert.InRange(diagonal, 6f, 12f);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.8f, false)]
    public void A_low_step_is_climbed_and_a_high_one_stops_the_hero(float stepHeight, bool climbs)
    {
        using var rig = new MotorRig();
        // The box is 20 long and centred at z = 12, so its front face is at z = 2 and its top at
        // stepHeight.
        rig.Box("Step", new Vector3(0, stepHeight / 2, 12), new Vector3(6, stepHeight, 20));
        rig.Settle();
        rig.Hold(Key.W);
        rig.Frames(75);
        if (climbs)
        {
            Assert.True(MathF.Abs(rig.Position.Y - stepHeight) < 0.05f, $"hero at {rig.Position}");
            Assert.True(rig.Position.Z > 2.5f);
        }
        else
        {
            Assert.InRange(rig.Position.Y, -0.05f, 0.05f);
            // The capsule's radius keeps the hero's centre short of the face at z = 2. The
            // velocity must drop too, or the motor would go on believing it walks at full speed.
            Assert.InRange(rig.Position.Z, 1f, 1.55f);
            Assert.InRange(rig.Motor.movement.velocity.Z, -0.01f, 0.5f);
        }
    }

    [Fact]
    public void A_walkable_ramp_is_climbed_without_sliding()
    {
        using var rig = new MotorRig();
        // a 25 degree ramp rising towards +z, its low edge at z = 2
        var ramp = Rotation.Euler(-25, 0, 0);
        // The centre is placed so that the top face crosses ground level near z = 2. About 2.9
        // units of the box's lower end lie below the ground, so the hero meets a slope and not an
        // edge to step over.
        rig.Box("Ramp", new Vector3(0, 2.1f * MathF.Sin(25 * MathX.Deg2Rad) - 0.45f, 2 + 2.1f * MathF.Cos(25 * MathX.Deg2Rad)), new Vector3(6, 1, 10), ramp);
        rig.Settle();
        rig.Hold(Key.W);
        rig.Frames(80);
        Assert.True(rig.Position.Y > 1f, $"hero at {rig.Position}");
        Assert.True(rig.Motor.IsGrounded());
        Assert.False(rig.Motor.IsSliding());
    }

    [Fact]
    public void Ground_steeper_than_the_slope_limit_slides_the_hero_down_at_the_sliding_speed()
    {
        // The slope's surface is at y = 1 above the origin, so the hero first drops about 5 units
        // and then lands on it. The floor lies far below, out of the way of the slide.
        using var rig = new MotorRig(heroAt: new Vector3(0, 6, 0), ground: false);
        rig.Box("Floor", new Vector3(0, -30.5f, 0), new Vector3(200, 1, 200));
        // a 60 degree slope falling towards +z
        rig.Box("Cliff", new Vector3(0, 0, 0), new Vector3(6, 1, 60), Rotation.Euler(60, 0, 0));
        bool slid = false;
        float fastest = 0f;
        for (int i = 0; i < 150; i++)
        {
            rig.Frames(1);
            if (rig.Motor.IsSliding()) slid = true;
            // Speed is sampled only on the ground, because a free fall could be faster than the
            // sliding speed being measured.
            if (rig.Motor.IsGrounded()) fastest = MathF.Max(fastest, rig.Motor.movement.velocity.Length());
        }
        Assert.True(slid);
        Assert.True(rig.Position.Z > 3f, $"hero at {rig.Position}");
        Assert.InRange(fastest, 13f, 15.5f);
    }

    [Fact]
    public void Ground_transitions_send_fall_and_land_once_each()
    {
        using var rig = new MotorRig(heroAt: new Vector3(0, 3, 0));
        var events = rig.Hero.AddComponent<MotorEvents>();
        // A drop of 3 units takes about 0.77 s at a gravity of 10, or 39 frames, so 80 frames
        // include the landing and time for a wrongly repeated message to show.
        rig.Frames(80);
        Assert.Equal((1, 1, 0), (events.falls, events.lands, events.jumps));
        Assert.True(rig.Motor.IsGrounded());
    }
}

public class MotorJumpTests
{
    /// <summary>
    /// The speed is sqrt(2 x height x gravity). The first figure, 4.472 = sqrt(2 x 1 x 10), also
    /// pins the default gravity at 10; the second, sqrt(2 x 2.5 x 20) = 10, shows that a changed
    /// gravity is used at once.
    /// </summary>
    [Fact]
    public void Jump_speed_reaches_the_height_under_gravity()
    {
        using var rig = new MotorRig();
        Assert.Equal(4.472f, rig.Motor.CalculateJumpVerticalSpeed(1f), 3);
        rig.Motor.movement.gravity = 20;
        Assert.Equal(MathF.Sqrt(2 * 2.5f * 20), rig.Motor.CalculateJumpVerticalSpeed(2.5f), 4);
    }

    /// <summary>A tap reaches the base height; holding keeps rising for extraHeight / jump speed seconds.</summary>
    [Theory]
    [InlineData(1, 1.0f, 0.1f)]
    [InlineData(200, 5.1f, 0.2f)]
    public void Measured_apex_matches_the_base_and_held_heights(int holdFrames, float apex, float tolerance)
    {
        using var rig = new MotorRig().Settle(20);
        var events = rig.Hero.AddComponent<MotorEvents>();
        rig.Hold(Key.Space);
        float top = 0f;
        for (int i = 0; i < 200; i++)
        {
            rig.Host.Frame();
            // A hold of 1 releases after the first frame, i = 0. A hold of 200 outlasts the
            // flight, so the loop ends by landing with Space still down.
            if (i == holdFrames - 1) rig.Hold(Key.Space, false);
            top = MathF.Max(top, rig.Position.Y);
            // The first frames are skipped because the hero may still count as grounded just after
            // the press, which would end the loop before the rise.
            if (i > 5 && rig.Motor.IsGrounded()) break;
        }
        rig.Hold(Key.Space, false);
        // These extra frames would expose a second jump: a key held since take-off must not start
        // another one on landing.
        rig.Frames(40);
        Assert.InRange(top, apex - tolerance, apex + tolerance);
        Assert.Equal(1, events.jumps);
        Assert.Equal(1, events.lands);
        Assert.True(rig.Motor.IsGrounded());
        Assert.False(rig.Motor.IsJumping());
    }

    /// <summary>A press up to 0.2 s before touching ground, held until then, jumps on landing.</summary>
    [Theory]
    [InlineData(0.14f, true, true)]
    [InlineData(0.26f, true, false)]
    [InlineData(0.14f, false, false)]
    public void A_press_just_before_landing_jumps_on_landing(float secondsBefore, bool held, bool jumps)
    {
        // first find when a drop from 2 units lands
        float landing;
        // The landing time is measured in a twin world with the same drop and frame time, so it
        // also holds for the rig below and no fall time has to be worked out by hand.
        using (var probe = new MotorRig(heroAt: new Vector3(0, 2, 0)))
        {
            // Steps past the start, where the grounded flag may not yet tell that the hero is in
            // the air.
            probe.Frames(2);
            int n = 0;
            while (!probe.Motor.IsGrounded() && n < 200) { probe.Frames(1); n++; }
            landing = probe.World.Time.Time;
        }
        using var rig = new MotorRig(heroAt: new Vector3(0, 2, 0));
        var events = rig.Hero.AddComponent<MotorEvents>();
        // The small tolerance keeps float rounding of the clock from delaying the press by a
        // frame. At 0.02 s per frame the presses come about 7 or 13 frames before landing, either
        // side of the 0.2 s limit.
        rig.Host.RunUntil(() => rig.World.Time.Time >= landing - secondsBefore - 1e-4f, 5, "the press moment");
        rig.Hold(Key.Space);
        // Released long before landing, so even a press inside the time limit must not jump.
        if (!held) { rig.Frames(2); rig.Hold(Key.Space, false); }
        rig.Host.RunUntil(() => rig.World.Time.Time >= landing + 0.1f, 5, "after landing");
        rig.Hold(Key.Space, false);
        Assert.Equal(jumps ? 1 : 0, events.jumps);
    }

    [Fact]
    public void A_ceiling_ends_the_held_rise()
    {
        using var rig = new MotorRig();
        rig.Box("Ceiling", new Vector3(0, 3.5f, 0), new Vector3(6, 1, 6));
        rig.Settle();
        rig.Hold(Key.Space);
        float top = rig.HighestUntil(() => rig.Motor.IsTouchingCeiling(), 2f);
        Assert.True(rig.Motor.IsTouchingCeiling());
        // Space is still down here, so it is the ceiling that ended the hold; without that the
        // hero would keep pushing upwards against it.
        Assert.False(rig.Motor.jumping.holdingJumpButton);
        Assert.InRange(top, 0.9f, 1.05f); // capsule of height 2 under a ceiling at 3
    }

    [Fact]
    public void Bounce_throws_the_hero_up_and_back_for_its_time()
    {
        using var rig = new MotorRig().Settle();
        rig.Motor.BounceUp(5, 0.3f, 5);
        Assert.True(rig.Motor.bounce);
        rig.Motor.BounceUp(50, 3, 50); // ignored while one runs
        var start = rig.Position;
        // 14 frames are 0.28 s, just inside the 0.3 s bounce; the 5 further down bring it to 0.38
        // s, just past it.
        rig.Frames(14);
        Assert.True(rig.Motor.bounce);
        Assert.True(rig.Position.Y - start.Y > 1f);
        // The hero faces +z, so being thrown back means that its z falls.
        Assert.True(start.Z - rig.Position.Z > 1f);
        rig.Frames(5);
        Assert.False(rig.Motor.bounce);
        // The force is still that of the first call, so the ignored one did not overwrite it
        // either.
        Assert.Equal(5f, rig.Motor.boucingForce);

        // Lets the first bounce play out completely, so that only stability can be what refuses
        // the next one.
        rig.Frames(100);
        rig.Motor.stability = true;
        rig.Motor.BounceUp(5, 0.3f, 5);
        Assert.False(rig.Motor.bounce);
    }
}

public class MotorPlatformTests
{
    /// <summary>
    /// The raft's top is at y = 1, level with the hero's feet, and there is no ground, so the raft
    /// is the only support. The 30 frames let the motor take it as its platform. The caller owns
    /// the returned rig and has to dispose it.
    /// </summary>
    static (MotorRig rig, SceneObject raft) OnRaft(Vector3 raftVelocity)
    {
        var rig = new MotorRig(heroAt: new Vector3(0, 1, 0), ground: false);
        var raft = rig.Box("Raft", new Vector3(0, 0.5f, 0), new Vector3(8, 1, 8));
        raft.AddComponent<Conveyor>().velocity = raftVelocity;
        rig.Frames(30);
        return (rig, raft);
    }

    [Fact]
    public void A_moving_platform_carries_the_hero_standing_on_it()
    {
        var (rig, raft) = OnRaft(new Vector3(2, 0, 0));
        using var _ = rig;
        Assert.True(rig.Motor.IsGrounded());
        Assert.Same(raft.Transform, rig.Motor.movingPlatform.activePlatform);
        // The two offsets are compared with each other and not with zero, so a lag while the hero
        // first settled does not count. In the 100 frames between them the raft travels about 4
        // units.
        float offset0 = rig.Position.X - raft.Transform.Position.X;
        rig.Frames(100);
        float offset1 = rig.Position.X - raft.Transform.Position.X;
        Assert.InRange(offset1 - offset0, -0.1f, 0.1f);
        Assert.InRange(rig.Motor.movingPlatform.platformVelocity.X, 1.95f, 2.05f);
    }

    [Fact]
    public void A_platform_that_turns_turns_the_hero_with_it()
    {
        var (rig, raft) = OnRaft(Vector3.Zero);
        using var _ = rig;
        for (int i = 0; i < 50; i++)
        {
            // 50 turns of 1.8 degrees make 90. The range below reaches further down than up, since
            // the hero may trail the raft by a frame or so.
            raft.Transform.Rotate(new Vector3(0, 1.8f, 0), worldSpace: true);
            rig.Frames(1);
        }
        float yaw = MathX.DeltaAngle(0, rig.Hero.Transform.EulerAngles.Y);
        Assert.InRange(yaw, 85f, 91f);
    }

    /// <summary>
    /// The raft moves at 3 along x and no direction key is pressed, so the sideways speed in the
    /// air comes from the platform alone: kept at 3 with PermaTransfer, 0 with None.
    /// </summary>
    [Theory]
    [InlineData(CharacterMotorC.MovementTransferOnJump.PermaTransfer, 3f)]
    [InlineData(CharacterMotorC.MovementTransferOnJump.None, 0f)]
    public void Jumping_off_a_moving_platform_takes_its_velocity_along_by_the_transfer_mode(CharacterMotorC.MovementTransferOnJump mode, float expectedVx)
    {
        var (rig, _) = OnRaft(new Vector3(3, 0, 0));
        using var __ = rig;
        rig.Motor.movingPlatform.movementTransfer = mode;
        rig.Hold(Key.Space);
        rig.Frames(3);
        rig.Hold(Key.Space, false);
        Assert.False(rig.Motor.IsGrounded());
        rig.Frames(10);
        Assert.InRange(rig.Motor.movement.velocity.X, expectedVx - 0.3f, expectedVx + 0.3f);
    }
}
