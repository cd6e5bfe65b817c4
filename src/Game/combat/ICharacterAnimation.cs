using Engine;

namespace Game.Combat;

/// <summary>
/// What the hero's and the enemies' components ask of their animation, whichever back end plays it:
/// the clip player (<see cref="ClipAnimation"/>) or the state machine (<see cref="StateMachineAnimation"/>).
/// Chosen once when the character is set up (<see cref="CharacterAnimation.For"/>).
/// </summary>
public interface ICharacterAnimation
{
    /// <summary>The character it animates (a copy of a character must not keep its original's).</summary>
    SceneObject Owner { get; }

    /// <summary>True when attacks need their clips (the clip player plays nothing without one).</summary>
    bool NeedsClips { get; }

    // ---- status effects and guard ----
    /// <summary>A pose held while a status effect lasts (stun, web): a clip above the others, or a state-machine flag.</summary>
    void StartHeld(AnimationClip clip, string parameter);
    void EndHeld(AnimationClip? clip, string parameter);
    /// <summary>Plays the guard; returns how long the guard holds (<paramref name="fallback"/> when nothing gives a length).</summary>
    float Guard(string anim, float fallback);

    // ---- enemies ----
    /// <summary>Puts the AI's clips on the clip player and starts the idle loop.</summary>
    void SetUpEnemy(IEnumerable<AnimationClip?> clips, AnimationClip? hurt, AnimationClip? idle);
    void AddClip(AnimationClip? clip);
    /// <summary>Each AI step: the flinch state.</summary>
    void Flinching(bool flinch);
    /// <summary>A flinch that interrupts: the hurt clip, then back to the move loop.</summary>
    void EnemyHurt(AnimationClip? hurt, AnimationClip? moving);
    /// <summary>A looping move or idle.</summary>
    void Loop(AnimationClip? clip, bool running);
    /// <summary>An attack or skill from its start.</summary>
    void Once(string? name);

    // ---- the hero ----
    /// <summary>Readies the combo and guard clips.</summary>
    void SetUpHero(AnimationClip?[] combo, AnimationClip? blocking);
    /// <summary>The hero's hurt clip from its animation component, when this back end has one.</summary>
    bool TryHeroHurtClip(out AnimationClip? hurt);
    /// <summary>One combo hit; returns the recovery time after it.</summary>
    float Attack(AnimationClip? clip, float speed, Game.Player.AtkStatix setting);
    void HeroHurt(AnimationClip? hurt);
    void Skill(AnimationClip clip, string trigger);
    void Dodge(AnimationClip? anim);
    /// <summary>The HUD's jump button was held this frame.</summary>
    void MobileJump();
    void DoubleJump();
}
