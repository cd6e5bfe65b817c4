using Engine;

namespace Game.Combat;

/// <summary>
/// How combat reaches the hero's companions that live in other rooms of the game (the attack
/// controller, the game camera), and the rules of which side hits which.
/// </summary>
public static class CombatLinks
{
    /// <summary>The remaining cooldown seconds of each skill slot of the hero's attack controller, or null.</summary>
    public static int[]? SkillCoolDown(SceneObject? hero) => hero?.GetComponent<AttackTriggerC>()?.skillCoolDown;

    /// <summary>Shakes the main camera when it carries the game camera; false when it does not.</summary>
    public static bool ShakeMainCamera(World world, float strength, float duration)
    {
        var game = Camera.Main(world)?.SceneObject.GetComponent<ARPGcameraC>();
        if (game == null) return false;
        game.Shake(strength, duration);
        return true;
    }

    /// <summary>True when a collider of that tag is a target of carriers shot by that side.</summary>
    public static bool IsTargetOf(string shooterTag, string targetTag) => shooterTag switch
    {
        Tags.Player => targetTag == Tags.Enemy,
        Tags.Enemy => targetTag is Tags.Player or Tags.Ally,
        _ => false,
    };

    /// <summary>The status of the character a collider belongs to.</summary>
    public static StatusC? StatusOf(SceneObject obj) => obj.GetComponent<StatusC>() ?? obj.GetComponentInParent<StatusC>();
}
