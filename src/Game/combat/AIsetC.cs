using Engine;

namespace Game.Combat;

/// <summary>
/// The basic enemy AI: chases the nearest hero-side character, stops at attack distance and attacks
/// with one clip by spawning its damage carrier, flinches when hit and gives up when the target is too
/// far away. A stunned enemy resumes its chase when the stun ends.
/// </summary>
public class AIsetC : EnemyAiCore
{
    public AnimationClip? attackAnimation;

    protected override AnimationClip? CurrentAttackClip => attackAnimation;

    protected override IEnumerable<AnimationClip?> AllClips()
    {
        foreach (var c in base.AllClips()) yield return c;
        yield return attackAnimation;
    }
}
