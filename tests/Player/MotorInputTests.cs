/*
 * Checks how the player input controller and its motor answer keys, virtual axes, the mouse and
 * fingers: dodge rolls, the air jump, fall damage, sprinting and the on-screen stick. A test
 * builds its own MotorRig, lets it settle, changes the input, steps frames and then reads the
 * public state of the controls, motor or status. Input takes effect only when a frame is stepped,
 * so the order of Hold, Tap and Frames matters. A frame lasts 0.02 s, so frame counts stand for
 * times: 50 frames are one second.
 */
using System.Numerics;
using Engine;
using Game;
using Xunit;

namespace Tests.Player;

public class MotorDodgeTests
{
    static MotorRig DodgeRig(float stamina = 100f)
    {
        var rig = new MotorRig(configure: c => c.dodgeRollSetting.canDodgeRoll = true).Settle(20);
        // Set after settling, so that no settling frame can change the amount a test starts from.
        rig.Controls.stamina = stamina;
        return rig;
    }

    /// <summary>Two taps of the keys with the given gap between their presses; returns the roll direction or null.</summary>
    static Vector3? DoubleTap(MotorRig rig, Key first, float gap, Key second, Key? held = null)
    {
        if (held != null) rig.Hold(held.Value);
        // With a held key, these frames make sure it is already acting when the first tap comes.
        rig.Frames(15);
        rig.Tap(first);
        // The first tap itself steps one frame, so one is taken off to make the gap run from press
        // to press: 0.2 s / 0.02 s = 10 frames, less 1, is a wait of 9. Rounding keeps a quotient
        // just under a whole number from losing a frame in the cast.
        int wait = (int)MathF.Round(gap / rig.Host.FrameTime) - 1;
        rig.Frames(wait);
        rig.Tap(second);
        // Read straight after the frame that saw the second press. The direction is taken only
        // while a roll runs, so null means that the press started none.
        var result = rig.Controls.dodging ? rig.Controls.dir : (Vector3?)null;
        if (held != null) rig.Hold(held.Value, false);
        return result;
    }

    /// <summary>
    /// The cases bracket two different windows: forward rolls at 0.2 and 0.38 s but not at 0.06 or
    /// 0.5 s, while sideways rolls at 0.2 s but not at 0.12 or 0.34 s. The last case taps W and
    /// then D and rolls right, so the second key decides the direction.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0.06f, Key.W, null)]
    [InlineData(Key.W, 0.2f, Key.W, "forward")]
    [InlineData(Key.W, 0.38f, Key.W, "forward")]
    [InlineData(Key.W, 0.5f, Key.W, null)]
    [InlineData(Key.S, 0.2f, Key.S, "back")]
    [InlineData(Key.A, 0.2f, Key.A, "left")]
    [InlineData(Key.D, 0.2f, Key.D, "right")]
    [InlineData(Key.D, 0.12f, Key.D, null)]
    [InlineData(Key.D, 0.34f, Key.D, null)]
    [InlineData(Key.W, 0.2f, Key.D, "right")]
    public void Double_taps_roll_within_their_windows(Key first, float gap, Key second, string? expected)
    {
        using var rig = DodgeRig();
        var dir = DoubleTap(rig, first, gap, second);
        Vector3? want = expected switch
        {
            "forward" => Vector3.UnitZ, "back" => -Vector3.UnitZ, "left" => -Vector3.UnitX, "right" => Vector3.UnitX, _ => null,
        };
        Assert.Equal(want, dir);
    }

    /// <summary>
    /// D, D at 0.2 s does roll when nothing else is pressed, so the null here comes from the held W
    /// alone.
    /// </summary>
    [Fact]
    public void Holding_forward_while_double_tapping_sideways_does_not_roll()
    {
        using var rig = DodgeRig();
        Assert.Null(DoubleTap(rig, Key.D, 0.2f, Key.D, held: Key.W));
    }

    [Fact]
    public void A_roll_moves_the_hero_along_its_direction_without_control_and_evades_for_half_a_second()
    {
        using var rig = DodgeRig();
        var start = rig.Position;
        DoubleTap(rig, Key.D, 0.2f, Key.D);
        Assert.True(rig.Controls.dodging);
        Assert.True(rig.Status.dodge);
        Assert.False(rig.Motor.canControl);
        // The second tap has already stepped the roll's first frame, so the distance below covers
        // the rest of the roll.
        var rollStart = rig.Position;
        // 26 frames are 0.52 s, just past the half second, by which the roll, the evasion and the
        // loss of control must all have ended.
        rig.Frames(26);
        Assert.False(rig.Controls.dodging);
        Assert.False(rig.Status.dodge);
        Assert.True(rig.Motor.canControl);
        Assert.InRange(rig.Position.X - rollStart.X, 3.6f, 4.4f);
        Assert.True(rig.Position.X > start.X);
    }

    /// <summary>
    /// A roll costs 25: 30 leaves 5, exactly 25 is still enough and leaves 0, and 20 refuses the
    /// roll and takes nothing. The amounts can be compared exactly because they are read before a
    /// later frame could refill them.
    /// </summary>
    [Theory]
    [InlineData(30f, true, 5f)]
    [InlineData(25f, true, 0f)]
    [InlineData(20f, false, 20f)]
    public void A_roll_needs_25_stamina_and_costs_its_stamina_use(float stamina, bool rolls, float left)
    {
        using var rig = DodgeRig(stamina);
        DoubleTap(rig, Key.W, 0.2f, Key.W);
        Assert.Equal(rolls, rig.Controls.dodging);
        Assert.Equal(left, rig.Controls.stamina);
    }

    [Fact]
    public void Stamina_taken_by_rolls_comes_back_after_the_recovery_wait()
    {
        using var rig = DodgeRig(60f);
        DoubleTap(rig, Key.W, 0.2f, Key.W);
        Assert.Equal(35f, rig.Controls.stamina);
        // 86 frames are 1.72 s, of which about 0.5 s is the roll, leaving about 1.2 s of waiting.
        // An unchanged 35 therefore also shows that the wait does not run from the start of the
        // roll.
        rig.Frames(26 + 60); // the roll, then just under the 1.4 s wait
        Assert.Equal(35f, rig.Controls.stamina);
        rig.Frames(200);
        Assert.True(rig.Controls.stamina > 50f, $"stamina {rig.Controls.stamina}");
        rig.Frames(400);
        // Exact equality after far more time than needed shows that the refill stops at the
        // maximum.
        Assert.Equal(rig.Controls.maxStamina, rig.Controls.stamina);
    }
}

public class MotorAirJumpTests
{
    [Fact]
    public void The_air_jump_lifts_once_per_flight_and_touching_ground_rearms_it()
    {
        using var rig = new MotorRig(configure: c => c.doubleJump = true).Settle(20);
        rig.Tap(Key.Space, 3);
        // Space is up during these frames, so the next tap counts as a new press made in the air.
        rig.Frames(10);
        Assert.False(rig.Motor.IsGrounded());
        float before = rig.Position.Y;
        rig.Tap(Key.Space);
        Assert.True(rig.Controls.airMove);
        Assert.True(rig.Motor.freezeGravity);
        // 13 frames are 0.26 s, enough for the lift of about 2 units to finish and hand the hero
        // back to gravity.
        rig.Frames(13);
        Assert.InRange(rig.Position.Y - before, 1.8f, 2.3f);
        Assert.False(rig.Controls.airJump);
        Assert.False(rig.Motor.freezeGravity);

        // The lift is spent for this flight. Another one would climb about 2 units in 13 frames,
        // so gaining less than 0.2 in 3 frames rules it out.
        float second = rig.Position.Y;
        rig.Tap(Key.Space);
        Assert.False(rig.Controls.airJump);
        rig.Frames(3);
        Assert.True(rig.Position.Y < second + 0.2f);

        rig.Host.RunUntil(() => rig.Motor.IsGrounded(), 4, "landing");
        // The controller gets two frames on the ground to clear airMove before the whole sequence
        // is repeated.
        rig.Frames(2);
        Assert.False(rig.Controls.airMove);
        rig.Tap(Key.Space, 3);
        rig.Frames(10);
        rig.Tap(Key.Space);
        Assert.True(rig.Controls.airJump);
    }

    /// <summary>
    /// Uses the same key sequence as the test above but leaves doubleJump unset, so only the
    /// setting makes the difference.
    /// </summary>
    [Fact]
    public void Without_the_air_jump_a_second_press_in_the_air_does_nothing()
    {
        using var rig = new MotorRig().Settle(20);
        rig.Tap(Key.Space, 3);
        rig.Frames(10);
        rig.Tap(Key.Space);
        Assert.False(rig.Controls.airMove);
    }
}

public class MotorFallDamageTests
{
    /// <summary>The hero walks off a ledge of that height; returns the health it lost.</summary>
    static int WalkOffLedge(float height, bool enable = true)
    {
        using var rig = new MotorRig(heroAt: new Vector3(0, height, 0), configure: c => c.fallingDamage.enable = enable);
        // The box is 1 high and centred half a unit below the given height, so its top is level
        // with the hero's feet and the drop to the ground at 0 is the full height.
        rig.Box("Ledge", new Vector3(0, height - 0.5f, 0), new Vector3(3, 1, 3));
        rig.Settle(20);
        int start = rig.Status.health;
        rig.Hold(Key.W);
        // Leaving the ledge has to be awaited first: the hero is still grounded on top of it, and
        // the wait for the landing would otherwise end at once.
        rig.Host.RunUntil(() => !rig.Motor.IsGrounded(), 3, "leaving the ledge");
        rig.Hold(Key.W, false);
        rig.Host.RunUntil(() => rig.Motor.IsGrounded(), 5, "landing");
        rig.Frames(5);
        return start - rig.Status.health;
    }

    /// <summary>
    /// Damage is (flight seconds - half the survivable flight) x 30 percent of the maximum health. The
    /// capsule rolls over the ledge's edge before it flies free, so flights are a little shorter than a
    /// free fall of the whole height (whose figure is the upper bound here).
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0, 0)]   // under 0.35 s of flight: survivable
    [InlineData(2f, 5, 12)]    // free fall 0.63 s: 12
    [InlineData(5f, 17, 23)]   // free fall 1.0 s: 23
    [InlineData(10f, 29, 35)]  // free fall 1.41 s: 35
    public void Falls_hurt_by_their_flight_time(float height, int min, int max)
        => Assert.InRange(WalkOffLedge(height), min, max);

    /// <summary>
    /// The same drop costs 29 to 35 health when fall damage is on.
    /// </summary>
    [Fact]
    public void Without_fall_damage_a_long_fall_does_not_hurt()
        => Assert.Equal(0, WalkOffLedge(10f, enable: false));

    [Fact]
    public void A_held_jump_that_lands_where_it_started_does_not_hurt()
    {
        using var rig = new MotorRig(configure: c => c.fallingDamage.enable = true).Settle(20);
        rig.Hold(Key.Space);
        // 60 frames are 1.2 s of holding, for a high jump rather than a short hop. Health must
        // stay whole although the flight is long, and airTime must be back at zero after the
        // landing.
        rig.Frames(60);
        rig.Hold(Key.Space, false);
        rig.Host.RunUntil(() => rig.Motor.IsGrounded(), 4, "landing");
        rig.Frames(3);
        Assert.Equal(100, rig.Status.health);
        Assert.Equal(0f, rig.Controls.airTime);
    }
}

public class MotorSprintTests
{
    [Fact]
    public void Sprint_raises_the_forward_limit_while_moving_forward_and_drops_in_the_air_or_when_frozen()
    {
        using var rig = new MotorRig().Settle(20);
        // The call works as a toggle: this one turns sprinting on, and the same call with the same
        // argument further down turns it off.
        rig.Controls.OnSprint(true);
        Assert.True(rig.Controls.sprint);
        rig.Hold(Key.W);
        rig.Frames(60);
        Assert.InRange(rig.Motor.movement.velocity.Z, 11.5f, 12.01f);
        Assert.Equal(100f, rig.Controls.stamina); // sprinting itself costs nothing

        rig.Controls.OnSprint(true);
        Assert.False(rig.Controls.sprint);
        // The flag changes at once, but the motor's forward limit is checked only after the
        // controller has had frames to write it back.
        rig.Frames(2);
        Assert.Equal(rig.Controls.walkSpeed, rig.Motor.movement.maxForwardSpeed);

        rig.Tap(Key.Space, 3);
        rig.Frames(5);
        rig.Controls.OnSprint(true); // airborne: refused
        Assert.False(rig.Controls.sprint);

        rig.Host.RunUntil(() => rig.Motor.IsGrounded(), 4, "landing");
        rig.Frames(2);
        rig.Controls.OnSprint(true);
        Assert.True(rig.Controls.sprint);
        // W is still held from above, so the zero direction shows that the freeze overrides a
        // pressed key as well as ending the sprint.
        GlobalConditionC.freezePlayer = true;
        rig.Frames(1);
        Assert.False(rig.Controls.sprint);
        Assert.Equal(Vector3.Zero, rig.Motor.inputMoveDirection);
        Assert.Equal(rig.Controls.walkSpeed, rig.Motor.movement.maxForwardSpeed);
    }

    [Fact]
    public void The_move_direction_follows_the_hero_heading_and_squares_small_inputs()
    {
        using var rig = new MotorRig().Settle(5);
        // A yaw of 90 degrees turns the hero's forward from +z to +x, so forward input must appear
        // on X. The virtual axis supplies a half-strength input, which is squared: 0.5 x 0.5 =
        // 0.25.
        rig.Hero.Transform.Rotation = Rotation.Euler(0, 90, 0);
        VirtualInput.Of(rig.World).SetAxis("Vertical", 0.5f);
        rig.Frames(1);
        var d = rig.Motor.inputMoveDirection;
        Assert.InRange(d.X, 0.249f, 0.251f);
        Assert.InRange(MathF.Abs(d.Z), 0f, 1e-4f);
    }
}

public class MotorStickTests
{
    [Fact]
    public void Dragging_the_on_screen_stick_walks_the_hero_and_releasing_stops_it()
    {
        using var rig = new MotorRig().Settle(20);
        var stickObj = new SceneObject("JoyStick", rig.World);
        var stick = stickObj.AddComponent<DragStick>();
        var center = stick.Center(rig.World.Input.ScreenSize);
        // Mouse values set on Next stay in force over the following frames until changed, so the
        // press below lasts through the whole drag.
        var next = rig.Host.Next;
        next.MousePosition = center;
        next.MouseHeld[0] = true;
        rig.Frames(1);
        Assert.True(stick.IsFingerDown());
        // Screen y grows downwards, so a negative offset drags up. Twice the radius must still
        // read as 1, which shows the clamping.
        next.MousePosition = center + new Vector2(0, -stick.radius * 2); // dragged past the ring: full forward
        rig.Frames(60);
        Assert.Equal(1f, stick.position.Y, 3);
        Assert.Equal(new Vector3(0, 0, 1), stick.MoveInput);
        Assert.InRange(rig.Motor.movement.velocity.Z, 5.8f, 6.01f);
        Assert.False(rig.Host.Input.GetButton("Fire1")); // the drag is not a click of the game

        next.MouseHeld[0] = false;
        rig.Frames(30);
        Assert.False(stick.IsFingerDown());
        Assert.InRange(rig.Motor.movement.velocity.Length(), 0f, 0.01f);
    }

    [Fact]
    public void A_press_away_from_the_stick_is_not_taken()
    {
        using var rig = new MotorRig().Settle(5);
        var stick = new SceneObject("JoyStick", rig.World).AddComponent<DragStick>();
        // The point lies outside the stick, so even a press held for three frames must leave it
        // untaken and centred.
        rig.Host.Next.MousePosition = new Vector2(900, 300);
        rig.Host.Next.MouseHeld[0] = true;
        rig.Frames(3);
        Assert.False(stick.IsFingerDown());
        Assert.Equal(Vector2.Zero, stick.position);
    }

    [Fact]
    public void On_a_touch_screen_the_stick_follows_its_own_finger_while_another_presses_elsewhere()
    {
        using var rig = new MotorRig().Settle(5);
        var stick = new SceneObject("JoyStick", rig.World).AddComponent<DragStick>();
        var center = stick.Center(rig.World.Input.ScreenSize);
        var next = rig.Host.Next;
        next.AddFinger(7, new Vector2(1000, 300)); // lands first, away from the stick
        rig.Frames(1);
        // Unlike the mouse, fingers have to be added again for every frame they stay down; one
        // left out counts as lifted.
        next.AddFinger(7, new Vector2(1000, 300));
        next.AddFinger(8, center);
        rig.Frames(1);
        Assert.Equal(8, stick.lastFingerId);
        for (int i = 0; i < 5; i++)
        {
            next.AddFinger(7, new Vector2(1010, 300));
            next.AddFinger(8, center + new Vector2(stick.radius, 0));
            rig.Frames(1);
        }
        Assert.Equal(1f, stick.position.X, 3);
        next.AddFinger(8, center + new Vector2(stick.radius, 0));
        rig.Frames(1);  // the other finger lifted: the stick keeps its own
        Assert.Equal(8, stick.lastFingerId);
        // No finger was added for this frame, so the stick's own finger has lifted and the stick
        // lets go.
        rig.Frames(1);
        Assert.False(stick.IsFingerDown());
    }
}
