using Engine;

namespace Game.Player;

/// <summary>One slot of the hero's skill table.</summary>
public class SkillSetting
{
    public string skillName = "";
    /// <summary>Icon of the immediate-mode skill bar.</summary>
    public Texture? icon;
    /// <summary>Icon of the retained UI.</summary>
    public Texture? iconSprite;
    /// <summary>The skill's damage carrier; a slot without it cannot be cast.</summary>
    public SceneObject? skillPrefab;
    /// <summary>Cast animation; its name is the state's name on a state machine.</summary>
    public AnimationClip? skillAnimation;
    /// <summary>Trigger fired instead of playing the state, when not empty.</summary>
    public string statixTriggerName = "";
    public int manaCost = 10;
    /// <summary>Seconds from the start of the cast to the spawn of the carrier.</summary>
    public float castTime = 0.5f;
    /// <summary>Lockout of attacks after the cast begins, and the wait after the carrier spawns.</summary>
    public float skillDelay = 0.3f;
    /// <summary>Cooldown in whole seconds, started when the cast ends.</summary>
    public int coolDown = 1;
    public string description = "";
    /// <summary>Effect shown on the hero during the cast time.</summary>
    public SceneObject? castEffect;
    /// <summary>Named message sent to the hero when the cast is paid for; empty sends nothing.</summary>
    public string sendMsg = "";
    public whileAtk whileAttack = whileAtk.Immobile;
    public BSpawnType skillSpawn = BSpawnType.FromPlayer;
    /// <summary>Played when the carrier spawns.</summary>
    public AudioClip? soundEffect;
    public bool requireWeapon;
    public int requireWeaponType;
    /// <summary>Additional hits, played in order after the first.</summary>
    public SkillAdditionHit[] multipleHit = Array.Empty<SkillAdditionHit>();
}
