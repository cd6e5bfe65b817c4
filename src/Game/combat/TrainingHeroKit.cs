using Engine;

namespace Game.Combat;

/// <summary>
/// The training ground's stand-in for the hero's fighting parts: gives the hero a status, the enemy
/// health display and, for a hero without its own attack controller, a key attacker when it starts. Replaced by the hero's
/// own attack controller once it exists.
/// </summary>
public class TrainingHeroKit : Component
{
    public SceneObject? swing;
    public SceneObject? fireBolt;
    public SceneObject? poisonBolt;
    public int heroAtk = 20;
    public int heroMatk = 15;

    protected internal override void OnStart()
    {
        var hero = World.FindWithTag(Tags.Player);
        if (hero == null) { World.Log.Warning("Training: no hero to equip"); return; }
        var status = hero.GetComponent<StatusC>();
        if (status == null)
        {
            status = hero.AddComponent<StatusC>();
            status.characterName = hero.Name;
            status.atk = heroAtk; status.matk = heroMatk; status.def = 3; status.mdef = 3;
            status.maxHealth = status.health = 200;
            var regen = hero.AddComponent<HpMpRegenC>();
            regen.hpRegen = 2;
        }
        if (hero.GetComponent<ShowEnemyHealthC>() == null) hero.AddComponent<ShowEnemyHealthC>();
        // The hero's own attack controller fights here; the key attacker only stands in for a hero without one.
        if (hero.GetComponent<AttackTriggerC>() != null) return;
        var attacker = hero.GetComponent<KeyAttacker>() ?? hero.AddComponent<KeyAttacker>();
        attacker.swing = swing; attacker.fireBolt = fireBolt; attacker.poisonBolt = poisonBolt;
    }
}
