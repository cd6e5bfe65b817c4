using Engine;

namespace Game.Combat;

/// <summary>Picks the back end of a character once.</summary>
public static class CharacterAnimation
{
    /// <param name="owner">The character's object (its components).</param>
    /// <param name="model">The object carrying the clip player or the state machine.</param>
    public static ICharacterAnimation For(SceneObject owner, SceneObject? model, bool stateMachine, StateMachineAnimator? machine = null)
        => stateMachine
            ? new StateMachineAnimation(owner, model, machine)
            : new ClipAnimation(owner, model);
}
