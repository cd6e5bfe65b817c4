/*
 * Steps a StateMachineAnimator in frames of 0.02 s and checks which state each layer is in. Setup
 * loads the content folder, which fills Assets, and only then fetches the definition and hands it
 * to the animator. Parameters set by a test act when the next frame evaluates the transitions,
 * whereas Play and the cross-fade calls change the state at once. Frame counts are picked to land
 * just before or just after a blend or exit time, so changing a duration in the content means
 * recounting them. One test builds its definition in code instead.
 */
using System.Numerics;
using Engine;

namespace Tests.Animation;

/// <summary>The test rig's state machine as loaded from content/animations/test_rig.json.</summary>
public class StateMachineTests
{
    /// <summary>
    /// Counts the "Hit" message sent by the attack clip's event; the method is found by that name.
    /// </summary>
    sealed class HitCounter : Component
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    /// <summary>
    /// A problem anywhere in the content folder fails the tests that use this, before the animator
    /// exists. The caller disposes the host.
    /// </summary>
    static (HeadlessHost host, SceneObject model, StateMachineAnimator anim) Setup()
    {
        var problems = AnimationLibrary.LoadFolder(Rig.ContentRoot());
        Assert.Empty(problems);
        var host = new HeadlessHost { FrameTime = 0.02f };
        var model = Rig.Make(host.World);
        var anim = model.AddComponent<StateMachineAnimator>();
        anim.controller = Assets.Get<StateMachineDefinition>("TestRig");
        Assert.NotNull(anim.controller);
        return (host, model, anim);
    }

    /// <summary>
    /// During a blend this is still the state being left; the one being entered is read with
    /// GetNextStateInfo.
    /// </summary>
    static string Current(StateMachineAnimator a, int layer = 0) => a.GetCurrentStateInfo(layer).name;

    [Fact]
    public void Starts_in_the_default_state_and_follows_a_float_condition_both_ways()
    {
        var (host, model, anim) = Setup();
        using var _ = host;
        host.Step(5);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("idle"));
        anim.SetFloat("vertical", 0.1f); // not greater than 0.1
        host.Step(3);
        Assert.Equal("idle", Current(anim));

        anim.SetFloat("vertical", 0.8f);
        host.Frame();
        Assert.True(anim.IsInTransition(0));
        Assert.Equal("run", anim.GetNextStateInfo(0).name);
        // 11 frames are 0.22 s, just over the blend time.
        host.Step(11); // the 0.2 s blend is over
        Assert.False(anim.IsInTransition(0));
        Assert.Equal("run", Current(anim));
        Assert.Equal(0.95f, Rig.T(model, "Hips").LocalPosition.Y, 3); // the run clip's hip height

        anim.SetFloat("vertical", 0f);
        host.Step(12);
        Assert.Equal("idle", Current(anim));
    }

    [Fact]
    public void Bool_from_any_state_and_back_when_cleared()
    {
        var (host, _, anim) = Setup();
        using var __ = host;
        anim.SetFloat("vertical", 1f);
        host.Step(15);
        anim.SetBool("jump", true);
        host.Step(10);
        Assert.Equal("jump", Current(anim));
        host.Step(10);
        Assert.Equal("jump", Current(anim)); // no restart loop: the any-state transition skips its own target
        // 20 frames of a 0.6 s clip are about two thirds of it. A state that kept restarting would
        // stay near zero.
        Assert.True(anim.GetCurrentStateInfo(0).normalizedTime > 0.5f);
        anim.SetBool("jump", false);
        // 7 frames are enough to finish jump to idle and to begin idle to run, which is why the
        // current state is idle while a transition is under way.
        host.Step(7);
        Assert.Equal("idle", Current(anim)); // jump -> idle, then on to run since vertical still holds
        Assert.True(anim.IsInTransition(0));
        host.Step(12);
        Assert.Equal("run", Current(anim));
    }

    [Fact]
    public void A_trigger_is_consumed_by_one_transition_and_exit_time_returns_to_idle()
    {
        var (host, model, anim) = Setup();
        using var _ = host;
        var hits = model.AddComponent<HitCounter>();
        host.Frame();
        anim.SetTrigger("attack");
        // A trigger reads as a set bool until a transition uses it up; the frame below does so,
        // and the value drops back to false.
        Assert.True(anim.GetBool("attack"));
        host.Frame();
        Assert.Equal("attack", Current(anim));
        Assert.False(anim.GetBool("attack"));

        // 0.9 of a 0.4 s clip: leaves at 0.36 s, with no second attack though the transition may restart itself
        host.Step(17); // 0.34 s
        Assert.Equal("attack", Current(anim));
        Assert.False(anim.IsInTransition(0));
        // 17 + 2 frames are 0.38 s, past the exit at 0.36 s, so the blend to idle has begun.
        host.Step(2);
        Assert.True(anim.IsInTransition(0));
        Assert.Equal("idle", anim.GetNextStateInfo(0).name);
        host.Step(10);
        Assert.Equal("idle", Current(anim));
        Assert.Equal(1, hits.Hits); // the clip's event

        anim.SetTrigger("attack");
        // Set and reset with no frame in between, so no transition gets to see the trigger.
        anim.ResetTrigger("attack");
        host.Step(3);
        Assert.Equal("idle", Current(anim));
    }

    [Fact]
    public void Play_and_cross_fade_by_name()
    {
        var (host, _, anim) = Setup();
        using var __ = host;
        host.Frame();
        anim.Play("run", 0, 0.5f);
        Assert.Equal("run", Current(anim));
        Assert.Equal(0.5f, anim.GetCurrentStateInfo(0).normalizedTime, 4);
        // 0.1 s is 0.2 of the 0.5 s clip, which moves the normalized time from 0.5 to 0.7.
        host.Step(5); // 0.1 s of a 0.5 s loop
        Assert.Equal(0.7f, anim.GetCurrentStateInfo(0).normalizedTime, 3);

        // The duration here is in seconds: 0.1 s is 5 frames, and the sixth leaves room for
        // rounding.
        anim.CrossFadeInFixedTime("jump", 0.1f);
        Assert.True(anim.IsInTransition(0));
        host.Step(6);
        Assert.Equal("jump", Current(anim));

        // The duration here is a fraction of the current state's length: 0.5 × 0.6 s = 0.3 s, or
        // 15 frames. After 14 the blend is still on, after 16 it is over.
        anim.CrossFade("attack", 0.5f); // half of the jump's 0.6 s
        host.Step(14);
        Assert.True(anim.IsInTransition(0));
        host.Step(2);
        Assert.Equal("attack", Current(anim));

        anim.Play("attack"); // restarts
        Assert.Equal(0f, anim.GetCurrentStateInfo(0).normalizedTime);
    }

    [Fact]
    public void Speed_parameter_and_animator_speed_scale_the_state()
    {
        var (host, _, anim) = Setup();
        using var __ = host;
        anim.Play("run");
        anim.SetFloat("runSpeed", 2f);
        anim.speed = 0.5f;
        host.Step(10); // 0.2 s
        var info = anim.GetCurrentStateInfo(0);
        // The state's own speed comes from the parameter alone; the animator's 0.5 slows playback
        // but is not included in this value.
        Assert.Equal(2f, info.speed);
        Assert.Equal(0.4f, info.normalizedTime, 3); // 0.2 s × 2 × 0.5 of a 0.5 s clip
    }

    [Fact]
    public void The_first_play_of_a_clip_on_a_masked_layer_makes_nothing_in_the_frame()
    {
        var (host, _, anim) = Setup();
        using var __ = host;
        host.Step(5); // idle: run and swing not played yet
        anim.SetLayerWeight(1, 1f);
        anim.Play("run", 0, 0f);
        anim.Play("swing", 1, 0f);
        // Counting starts after both Play calls, so what they allocate is left out. The frame that
        // first samples the two clips, one of them through the layer's mask, must allocate
        // nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(("run", "swing"), (Current(anim), Current(anim, 1)));
    }

    [Fact]
    public void Masked_upper_layer_overrides_the_spine_only_at_its_weight()
    {
        var (host, model, anim) = Setup();
        using var _ = host;
        anim.Play("run", 0, 0f);
        anim.Play("swing", 1, 0.5f); // the arm is at -90 at the middle of the swing
        host.Frame();
        // weight 0: the run clip still owns the arm
        var first = Rig.T(model, "Spine/Arm").LocalEulerAngles;
        // Angles are read back in the range 0 to 360, so negative ones appear near the top: -81°
        // reads as 279°, and the bounds 320 to 345 used for the leg mean -40° to -15°.
        Assert.True(first.X is > 20 and < 40, $"arm {first}");
        anim.SetLayerWeight(1, 1f);
        // The earlier frame moved the swing on, so it is put back to its middle before the
        // weighted pose is checked.
        anim.Play("swing", 1, 0.5f);
        host.Frame();
        var arm = Rig.T(model, "Spine/Arm").LocalEulerAngles;
        Assert.True(arm.X is > 275 and < 283, $"arm {arm}"); // -81°: one frame past the middle
        var leg = Rig.T(model, "Hips/LegL").LocalEulerAngles.X;
        Assert.True(leg is > 320 and < 345, $"leg {leg}"); // the run swinging up from -30°, untouched by the mask
        host.Step(20); // the swing ends and its layer goes back to the empty state
        Assert.Equal("empty", Current(anim, 1));
        Assert.Equal(1f, anim.GetLayerWeight(1));
        Assert.Equal(1f, anim.GetLayerWeight(0));
    }

    [Fact]
    public void Unknown_names_are_logged_once_and_never_thrown()
    {
        var (host, _, anim) = Setup();
        using var __ = host;
        // Repeating the same bad calls shows that a name is logged on its first use only.
        for (int i = 0; i < 3; i++)
        {
            anim.SetFloat("Mouse X", 1f);
            anim.SetInteger("vertical", 2); // a float, not an int
            anim.SetTrigger("nope");
            anim.Play("dance");
            anim.CrossFade("dance", 0.2f, 0);
            host.Frame();
        }
        Assert.Equal(0f, anim.GetFloat("missing"));
        Assert.False(anim.HasParameter("Mouse X"));
        Assert.True(anim.HasParameter("weaponType"));
        Assert.False(anim.HasState(0, "dance"));
        Assert.True(anim.HasState(1, "swing"));
        // A layer index out of range gives a default value, not an exception.
        Assert.Equal(default, anim.GetCurrentStateInfo(7));
        Assert.Equal(1, host.World.Log.Lines.Count(l => l.Text.Contains("'Mouse X'")));
        Assert.True(host.World.Log.Contains("'dance'"));
        // Also proves that the mistyped SetInteger left "vertical" alone: a value of 2 would have
        // passed the 0.1 threshold and started the run.
        Assert.Equal("idle", Current(anim));
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void A_definition_built_in_code_works_without_a_clip_file()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var def = new StateMachineDefinition("Coded").AddParameter("hurt", ParameterType.Trigger).AddParameter("weaponType", ParameterType.Int);
        var layer = def.AddLayer();
        layer.AddState("idle", Rig.Hold("c_idle", 0f, "Spine"), loop: true);
        layer.AddState("sword_idle", Rig.Hold("c_sword", 2f, "Spine"), loop: true);
        layer.AddState("hurt", Rig.Hold("c_hurt", 7f, "Spine"), loop: false);
        layer.AddAnyStateTransition("hurt", 0f).When("hurt", ConditionMode.If);
        // Exit time 1 means the full clip, and the clips from Rig.Hold last 1 s.
        layer.AddTransition("hurt", "idle", 0f, hasExitTime: true, exitTime: 1f);
        layer.AddTransition("idle", "sword_idle", 0f).When("weaponType", ConditionMode.Equals, 1);
        // The exact opposite of the condition above, so for any weaponType just one of the two
        // idles is stable.
        layer.AddTransition("sword_idle", "idle", 0f).When("weaponType", ConditionMode.NotEqual, 1);
        Assert.Empty(def.Check());

        var model = Rig.Make(host.World);
        var anim = model.AddComponent<StateMachineAnimator>();
        anim.controller = def;
        anim.SetInteger("weaponType", 1);
        host.Frame();
        Assert.Equal(2f, Rig.X(model, "Spine"));
        anim.SetTrigger("hurt");
        host.Frame();
        Assert.Equal(7f, Rig.X(model, "Spine"));
        // 1.05 s covers the 1 s clip and leaves two frames for the steps hurt to idle and idle to
        // sword_idle.
        host.RunFor(1.05f); // hurt ends, idle, and the weapon takes it on to its own idle
        Assert.Equal("sword_idle", Current(anim));
        anim.SetInteger("weaponType", 0);
        host.Frame();
        Assert.Equal("idle", Current(anim));
    }
}
