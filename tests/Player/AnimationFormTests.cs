/*
 * Tests the hero's two animation back ends, clip player and state machine, and the components that
 * set up clip mixing and clip speed. ClipHero and StatixHero build a rig with a settable joystick
 * and ground state; the tests set the input, run frames and read the playing clip or the machine's
 * state and parameters. The animation component that starts last decides the attack component's
 * useStatix flag and its Animation, so each builder adds just one form. Run times matter, as fades
 * and transitions must end before the checks.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Player;

public class AnimationFormTests
{
    static readonly string[] Moves = { "idle", "run", "right", "left", "back", "jump" };

    static HeroRig ClipHero(out PlayerAnimationC anim, out FixedStick stick, out GroundPress ground)
    {
        // The parts are made inside the build callback, and a lambda cannot capture out
        // parameters, so locals carry them out and are copied once Build has returned.
        PlayerAnimationC? made = null;
        FixedStick? madeStick = null;
        GroundPress? press = null;
        var rig = new HeroRig().Build(a => a.attackCombo = HeroRig.Combo(0.4f), extras: h =>
        {
            press = h.AddComponent<GroundPress>();
            var stickObject = new SceneObject("Stick", h.World);
            madeStick = stickObject.AddComponent<FixedStick>();
            var p = new PlayerAnimationC { joyStick = stickObject, hurt = HeroRig.Clip("hurt", 0.3f, "Body") };
            p.idle = HeroRig.Clip("idle", 1f, "Body", WrapMode.Loop, 0);
            p.run = HeroRig.Clip("run", 0.5f, "Body", WrapMode.Loop, 10);
            p.right = HeroRig.Clip("right", 0.5f, "Body", WrapMode.Loop, 20);
            p.left = HeroRig.Clip("left", 0.5f, "Body", WrapMode.Loop, 30);
            p.back = HeroRig.Clip("back", 0.5f, "Body", WrapMode.Loop, 40);
            // ClampForever holds the last pose, so the clip does not end while the hero stays in
            // the air longer than 0.5 s.
            p.jump = HeroRig.Clip("jump", 0.5f, "Body", WrapMode.ClampForever, 50);
            made = (PlayerAnimationC)h.AddComponent(p);
        });
        anim = made!; stick = madeStick!; ground = press!;
        return rig;
    }

    /// <summary>
    /// Sideways input counts only beyond the threshold as well: 0.05 with -0.5 forward gives
    /// "back", not "right".
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, "right")]   // sideways input wins over forward input
    [InlineData(-0.5f, 0.9f, "left")]
    [InlineData(0f, 0.1f, "idle")]      // exactly 0.1 is not yet a move
    [InlineData(0f, 0.5f, "run")]
    [InlineData(0.05f, -0.5f, "back")]
    [InlineData(0f, 0f, "idle")]
    public void The_clip_player_form_fades_to_the_clip_of_the_joystick_input(float h, float v, string expected)
    {
        using var rig = ClipHero(out var anim, out var stick, out _);
        stick.position = new Vector2(h, v);
        // Half a second lets the fade finish, so the expected clip must stand at full weight and
        // every other movement clip must have stopped, not merely be fading.
        rig.RunFor(0.5f);
        Assert.Equal(expected, anim.Current?.Name);
        var clips = rig.Model.GetComponent<ClipPlayer>()!;
        Assert.True(clips.IsPlaying(expected));
        Assert.Equal(1f, clips[expected].weight, 3);
        foreach (var other in Moves.Where(m => m != expected)) Assert.False(clips.IsPlaying(other), other);
    }

    [Fact]
    public void The_clip_player_form_plays_the_jump_clip_off_the_ground_and_a_held_key_beats_the_joystick()
    {
        using var rig = ClipHero(out var anim, out var stick, out var ground);
        Assert.False(rig.Attack.useStatix);
        Assert.Equal(5, rig.Model.GetComponent<ClipPlayer>()!["hurt"].layer);
        // The stick stays pushed forward for the rest of the test, so each result below shows
        // something overriding it: first the air, then the held key, then the freeze.
        stick.position = new Vector2(0, 0.8f);
        ground.grounded = false;
        rig.RunFor(0.2f);
        Assert.Equal("jump", anim.Current?.Name);
        ground.grounded = true;
        rig.Host.Hold(Key.D);
        rig.RunFor(0.5f);
        Assert.Equal("right", anim.Current?.Name);
        rig.Host.Hold(Key.D, false);
        // A static flag, not part of the rig; while it is set the forward stick must give "idle".
        GlobalConditionC.freezeAll = true;
        rig.RunFor(0.2f);
        Assert.Equal("idle", anim.Current?.Name);
    }

    /// <summary>
    /// Called as an argument of Build, so it runs after the HeroRig constructor, because C#
    /// evaluates the receiver before the arguments.
    /// </summary>
    static StateMachineDefinition HeroMachine() => Assets.Get<StateMachineDefinition>("Hero")!;

    static HeroRig StatixHero(out PlayerStatixAnimationC anim, out FixedStick stick, out GroundPress ground, float? motorSpeed = null)
    {
        PlayerStatixAnimationC? made = null;
        FixedStick? madeStick = null;
        GroundPress? press = null;
        var rig = new HeroRig().Build(a => a.attackCombo = new[] { Assets.Get<AnimationClip>("fox_swing1"), Assets.Get<AnimationClip>("fox_swing2") },
            machine: HeroMachine(), extras: h =>
            {
                press = h.AddComponent<GroundPress>();
                // With a null speed no motor is added here, which tests the scale the animation
                // falls back to.
                if (motorSpeed is { } speed) h.AddComponent<CharacterMotorC>().movement.maxForwardSpeed = speed;
                var stickObject = new SceneObject("Stick", h.World);
                madeStick = stickObject.AddComponent<FixedStick>();
                made = (PlayerStatixAnimationC)h.AddComponent(new PlayerStatixAnimationC { joyStick = stickObject });
            });
        anim = made!; stick = madeStick!; ground = press!;
        return rig;
    }

    /// <summary>
    /// The parameter is the stick times the motor's speed over 6: 12 / 6 = 2 and 6 / 6 = 1. Without
    /// a given speed the scale must be 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(6f, 1f)]
    [InlineData(12f, 2f)]   // sprinting at twice the walking speed
    public void The_state_machine_form_scales_the_forward_stick_by_the_motors_speed(float? motorSpeed, float vertical)
    {
        using var rig = StatixHero(out var anim, out var stick, out _, motorSpeed);
        var sm = anim.animator!;
        stick.position = new Vector2(0, 1);
        rig.Frame();
        // Set again so that the frame whose result is checked starts from the given speed, even if
        // the first frame changed it.
        if (motorSpeed is { } s) rig.Hero.GetComponent<CharacterMotorC>()!.movement.maxForwardSpeed = s;
        rig.Frame();
        Assert.Equal(vertical, sm.GetFloat("vertical"), 3);
        rig.RunFor(0.3f);
        Assert.Equal("run", sm.GetCurrentStateInfo(0).name);
    }

    [Theory]
    [InlineData(0.5f, 0f, "right")]
    [InlineData(-0.5f, 0.5f, "left")]
    [InlineData(0f, -0.6f, "back")]
    [InlineData(0f, 0.1f, "idle")]
    public void The_state_machine_form_reaches_the_locomotion_state_of_the_input(float h, float v, string state)
    {
        using var rig = StatixHero(out var anim, out var stick, out _);
        stick.position = new Vector2(h, v);
        rig.RunFor(0.4f);
        Assert.Equal(state, anim.animator!.GetCurrentStateInfo(0).name);
        // The sideways parameter carries the stick value as it is.
        Assert.Equal(h, anim.animator.GetFloat("horizontal"), 3);
    }

    [Theory]
    [InlineData(3f, 1)]    // a "Mouse X" of 0.3 rounds up to 1
    [InlineData(-7f, 0)]   // -0.7 rounds up to 0
    [InlineData(0f, 0)]
    public void The_turn_is_rounded_up_into_the_integer_parameter(float mouseDelta, int expected)
    {
        using var rig = StatixHero(out var anim, out _, out _);
        rig.Host.Input.CursorLocked = true;
        // The delta is scaled by 0.1 before rounding up. Rounding to the nearest would turn 0.3
        // into 0 and -0.7 into -1, so these rows tell the two apart.
        rig.Host.Next.MouseDelta = new Vector2(mouseDelta, 0);
        rig.Frame();
        Assert.Equal(expected, anim.animator!.GetInteger("Mouse X"));
    }

    [Fact]
    public void The_state_machine_form_raises_the_jump_in_the_air_and_drops_it_on_landing()
    {
        using var rig = StatixHero(out var anim, out _, out var ground);
        var sm = anim.animator!;
        // No stick or key is used: leaving the ground is enough to set the flag, the parameter and
        // the state, and landing must clear all three.
        ground.grounded = false;
        rig.RunFor(0.3f);
        Assert.True(anim.jumping);
        Assert.True(sm.GetBool("jump"));
        Assert.Equal("jump", sm.GetCurrentStateInfo(0).name);
        ground.grounded = true;
        rig.RunFor(0.3f);
        Assert.False(anim.jumping);
        Assert.False(sm.GetBool("jump"));
        Assert.Equal("idle", sm.GetCurrentStateInfo(0).name);
    }

    [Fact]
    public void An_attack_plays_its_state_and_holds_the_parameters_until_it_ends()
    {
        using var rig = StatixHero(out var anim, out var stick, out _);
        var sm = anim.animator!;
        Assert.True(rig.Attack.useStatix);
        rig.Attack.TriggerAttack();
        // The stick is pushed in the same frame as the attack, so a "vertical" of 0 below shows
        // the parameter being held. It is never released, so the value must reach 1 once the swing
        // is over.
        stick.position = new Vector2(0, 1);
        rig.Frame();
        Assert.True(anim.attacking);
        Assert.Equal("fox_swing1", sm.GetCurrentStateInfo(0).name);
        Assert.Equal(0f, sm.GetFloat("vertical"));
        rig.RunFor(1f);
        Assert.False(anim.attacking);
        Assert.Equal(1f, sm.GetFloat("vertical"), 3);
    }

    [Fact]
    public void The_last_hit_on_the_state_machine_locks_out_for_the_swing_less_its_tail()
    {
        using var rig = StatixHero(out _, out _, out _);
        rig.Attack.TriggerAttack();
        rig.RunFor(0.3f);
        // The second trigger plays the last of the two combo clips, the hit that brings the
        // lockout.
        rig.Attack.TriggerAttack();
        rig.RunFor(0.12f);
        Assert.True(rig.Attack.atkDelay);
        float swing = Assets.Get<AnimationClip>("fox_swing2")!.Length;
        // Together with the 0.12 s already run, this is the swing less 0.18 s since the second
        // trigger. The lockout must therefore last beyond 0.12 s but end before the clip's full
        // length.
        rig.RunFor(swing - 0.3f);
        Assert.False(rig.Attack.atkDelay);
    }

    [Fact]
    public void A_hit_reaction_fires_the_hurt_trigger_on_the_state_machine()
    {
        using var rig = StatixHero(out var anim, out _, out _);
        rig.Attack.Flinch(Vector3.UnitZ);
        // A short run is enough, since the trigger must lead to the hurt state within 0.1 s.
        rig.RunFor(0.1f);
        Assert.Equal("fox_hurt", anim.animator!.GetCurrentStateInfo(0).name);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_both_forms_the_one_that_starts_last_decides(bool statixFirst, bool useStatix)
    {
        using var rig = new HeroRig().Build(a => a.attackCombo = HeroRig.Combo(0.4f), after: h =>
        {
            // The order of adding sets the order of starting, so with statixFirst the clip player
            // form comes last and useStatix must be false.
            if (statixFirst) { h.AddComponent<PlayerStatixAnimationC>(); h.AddComponent<PlayerAnimationC>(); }
            else { h.AddComponent<PlayerAnimationC>(); h.AddComponent<PlayerStatixAnimationC>(); }
        });
        Assert.Equal(useStatix, rig.Attack.useStatix);
        Assert.Equal(useStatix, rig.Attack.Animation is StateMachineAnimation);
        Assert.Same(rig.Attack.Animation, rig.Status.Animation); // the status plays through the same back end
    }

    [Fact]
    public void A_copy_of_a_live_hero_animates_its_own_model()
    {
        using var rig = new HeroRig().Build(a => a.attackCombo = HeroRig.Combo(0.4f));
        var copy = rig.World.Spawn(rig.Hero, new System.Numerics.Vector3(5, 0.05f, 0), System.Numerics.Quaternion.Identity);
        rig.Frame();
        var attack = copy.GetComponent<AttackTriggerC>()!;
        // A reference carried over from the source would still name the first hero as owner, and
        // the copy would then animate the wrong model. Both attack and status are checked, and the
        // source must keep its own.
        Assert.Same(copy, attack.Animation.Owner);
        Assert.Same(copy, copy.GetComponent<StatusC>()!.Animation!.Owner);
        Assert.Same(rig.Hero, rig.Attack.Animation.Owner);
    }

    [Theory]
    [InlineData(true, 30f)]
    [InlineData(false, -60f)]
    public void Upper_body_mixing_leaves_the_legs_to_the_movement_clip(bool mixed, float legAngle)
    {
        GameContent.RegisterAssets();
        using var host = new HeadlessHost();
        var world = host.World;
        world.BeginBatch();
        var model = new SceneObject("Model", world);
        var hips = new SceneObject("Hips", world, model.Transform);
        var leg = new SceneObject("Leg", world, hips.Transform);
        var spine = new SceneObject("Spine", world, model.Transform);
        var arm = new SceneObject("Arm", world, spine.Transform);
        var player = model.AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        var run = new AnimationClip("run", 1f, WrapMode.Loop);
        // Both keys of each curve hold the same angle, so the pose does not depend on the time at
        // which it is read: run always gives 30 and swing -60.
        run.Curve("Hips/Leg").Rotation = new[] { RotationKey.FromEuler(0, new(30, 0, 0)), RotationKey.FromEuler(1, new(30, 0, 0)) };
        run.Curve("Spine/Arm").Rotation = new[] { RotationKey.FromEuler(0, new(30, 0, 0)), RotationKey.FromEuler(1, new(30, 0, 0)) };
        var swing = new AnimationClip("swing", 2f, WrapMode.Once);
        swing.Curve("Hips/Leg").Rotation = new[] { RotationKey.FromEuler(0, new(-60, 0, 0)), RotationKey.FromEuler(2, new(-60, 0, 0)) };
        swing.Curve("Spine/Arm").Rotation = new[] { RotationKey.FromEuler(0, new(-60, 0, 0)), RotationKey.FromEuler(2, new(-60, 0, 0)) };
        // Limits the swing to the spine and what hangs below it. The list also holds a null entry,
        // which the component has to get past.
        if (mixed) model.AddComponent(new UpperBodyAnimationMixC { mainModel = model, upperBody = spine.Transform, animationFile = new AnimationClip?[] { swing, null } });
        world.EndBatch();
        host.Frame();
        ClipTools.CrossFade(player, run, 0f);
        // The swing plays on a layer above the run. Unmixed it takes over the leg as well, giving
        // -60; mixed it reaches only the arm, and the leg keeps the run's 30.
        ClipTools.PlayOnLayer(player, swing, 15);
        host.Step(3);
        Assert.Equal(legAngle, Pitch(leg.Transform), 1);
        Assert.Equal(-60f, Pitch(arm.Transform), 1);
    }

    static float Pitch(Transform t)
    {
        // Brings angles above 180 into the signed range so they compare with the expected values:
        // 300 becomes -60, while 30 stays as it is.
        float x = Rotation.ToEuler(t.LocalRotation).X;
        return x > 180f ? x - 360f : x;
    }

    [Fact]
    public void Clip_speeds_are_set_on_the_model_and_a_missing_model_is_reported()
    {
        GameContent.RegisterAssets();
        using var host = new HeadlessHost();
        var model = new SceneObject("Model", host.World);
        var player = model.AddComponent<ClipPlayer>();
        var clip = HeroRig.Clip("trot", 1f, "");
        var holder = new SceneObject("Holder", host.World);
        holder.AddComponent(new SetAnimationSpeedC { model = model, animations = new AnimationClip?[] { clip }, speed = 1.5f });
        // This second component has no model and must log the message, while the one before it
        // still sets its clip's speed.
        holder.AddComponent(new SetAnimationSpeedC());
        host.Frame();
        Assert.Equal(1.5f, player["trot"].speed);
        Assert.Contains(host.World.Log.Lines, l => l.Text == "Please assign the model");
    }
}
