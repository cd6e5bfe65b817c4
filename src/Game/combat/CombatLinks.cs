using Engine;

namespace Game.Combat;

/// <summary>
/// How combat reaches the level's mission controller and the hero's companions that live in other
/// rooms of the game (the attack controller, the game camera). Companions that may be absent are found
/// by their class name, so combat builds and runs without them.
/// </summary>
public static class CombatLinks
{
    /// <summary>A component of that class name (or derived from a class of that name) on the object, or null.</summary>
    public static Component? ComponentNamed(SceneObject? obj, string typeName)
    {
        if (obj == null) return null;
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsAlive) continue;
            for (var t = list[i].GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName) return list[i];
        }
        return null;
    }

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

    /// <summary>Hit texts that mean no damage was dealt.</summary>
    public static bool IsNoDamage(string? text) => text is StatusC.Miss or StatusC.Evaded or StatusC.Guard or StatusC.Invulnerable;
}
