/*
 * Turns a character's animation requests into calls on a state machine, going by names where a
 * clip is passed. Lasting poses such as stun, hurt and run are bool parameters, while single
 * actions are triggers or states played by name. Hero attacks, skills, dodges and jumps can also
 * go to the component that HeroParts.StatixAnimation finds on the owner. The object holds only the
 * references given at construction, and a missing machine or component turns the request into a
 * no-op.
 */
using Engine;
using Game.Player;

namespace Game.Combat;

/// <summary>The state-machine back end: parameters and triggers of the model's state machine, and the hero's state-machine animation component.</summary>
public sealed class StateMachineAnimation : ICharacterAnimation
{
    readonly SceneObject _owner;
    readonly SceneObject? _model;
    /// <summary>
    /// May be null: Machine then searches the model on each access without storing the result.
    /// </summary>
    readonly StateMachineAnimator? _machine;

    public StateMachineAnimation(SceneObject owner, SceneObject? model, StateMachineAnimator? machine)
    {
        _owner = owner; _model = model; _machine = machine;
    }

    /// <summary>The state machine of the model, looked up when none was given at set-up.</summary>
    StateMachineAnimator? Machine => _machine ?? _model?.GetComponent<StateMachineAnimator>();

    /// <summary>
    /// A model whose state machine lacks the parameter is left as it is.
    /// </summary>
    void SetBool(string parameter, bool value)
    {
        var sm = Machine;
        if (sm != null && sm.HasParameter(parameter)) sm.SetBool(parameter, value);
    }

    /// <summary>
    /// StatusC compares this with its own object and builds a new back end when they differ.
    /// </summary>
    public SceneObject Owner => _owner;

    public bool NeedsClips => false;

    /// <summary>
    /// The bool stays true until EndHeld is called with the same parameter name.
    /// </summary>
    public void StartHeld(AnimationClip clip, string parameter) => SetBool(parameter, true);
    public void EndHeld(AnimationClip? clip, string parameter) => SetBool(parameter, false);

    /// <summary>
    /// StatusC.GuardUp waits for the returned seconds before it repeats or drops the guard, so a
    /// missing or zero-length clip gives the fallback.
    /// </summary>
    public float Guard(string anim, float fallback)
    {
        _owner.SendMessage("AttackAnimation", anim, MessageOptions.DontRequireReceiver);
        var clip = Assets.Get<AnimationClip>(anim);
        return clip != null && clip.Length > 0f ? clip.Length : fallback;
    }

    public void SetUpEnemy(IEnumerable<AnimationClip?> clips, AnimationClip? hurt, AnimationClip? idle) { }
    public void AddClip(AnimationClip? clip) { }
    public void Flinching(bool flinch) => SetBool("hurt", flinch);
    public void EnemyHurt(AnimationClip? hurt, AnimationClip? moving) { }
    public void Loop(AnimationClip? clip, bool running) => SetBool("run", running);

    public void Once(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        Machine?.Play(name);
    }

    public void SetUpHero(AnimationClip?[] combo, AnimationClip? blocking) { }

    public bool TryHeroHurtClip(out AnimationClip? hurt) { hurt = null; return false; }

    public float Attack(AnimationClip? clip, float speed, AtkStatix setting)
    {
        // The trigger wins over the clip and returns no lockout.
        var machine = Machine;
        if (machine != null && setting.useSetTriggerAtk) { machine.SetTrigger(setting.triggerName); return 0f; }
        if (HeroParts.StatixAnimation(_owner) is { } statix && clip != null)
        {
            statix.AttackAnimation(clip.Name);
            return Recovery(statix.animator ?? machine);
        }
        return 0f;
    }

    /// <summary>
    /// The after-combo lockout: the attack state's length on the base layer less 0.3 s (the tail of the
    /// swing may be cut short), never below zero.
    /// </summary>
    static float Recovery(StateMachineAnimator? machine)
    {
        if (machine == null || machine.layerCount == 0) return 0f;
        var info = machine.GetCurrentStateInfo(0);
        // Speed's sign is dropped and a near-zero speed counts as 1, which avoids dividing by
        // zero. Length 1.2 at speed 2 gives 0.6 - 0.3 = 0.3 s.
        float speed = MathF.Abs(info.speed) > 1e-4f ? MathF.Abs(info.speed) : 1f;
        return MathF.Max(0f, info.length / speed - 0.3f);
    }

    public void HeroHurt(AnimationClip? hurt)
    {
        var machine = Machine;
        if (machine != null && machine.HasParameter("hurt")) machine.SetTrigger("hurt");
    }

    public void Skill(AnimationClip clip, string trigger)
    {
        var machine = Machine;
        // Without a machine or trigger name, the clip's name goes to the hero's component instead.
        if (machine != null && !string.IsNullOrEmpty(trigger)) machine.SetTrigger(trigger);
        else HeroParts.StatixAnimation(_owner)?.AttackAnimation(clip.Name);
    }

    public void Dodge(AnimationClip? anim) => HeroParts.StatixAnimation(_owner)?.AttackAnimation(anim?.Name ?? "");

    public void MobileJump()
    {
        if (HeroParts.StatixAnimation(_owner) is { } statix) statix.jumping = true;
    }

    public void DoubleJump() { }
}
