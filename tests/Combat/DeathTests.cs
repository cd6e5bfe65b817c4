/*
 * Checks what StatusC does when health runs out and how a change of health reaches the level and
 * the HUD. Tests on LevelRig read the objective count, the outcome and the HUD straight after a
 * damage call; those on CombatRig read the world's log, the corpse and the dead object. Each test
 * runs a frame on its own rig and then calls the damage methods directly, without a carrier.
 * Removal of the dead object is checked only after one more frame.
 */
using System.Numerics;
using Engine;
using Game;
using Tests.Flow;

namespace Tests.Combat;

public class DeathTests
{
    static StatusC AddStatus(SceneObject o, int health = 20)
    {
        var s = o.AddComponent<StatusC>();
        s.maxHealth = s.health = health;
        return s;
    }

    [Fact]
    public void An_enemy_death_completes_the_Enemy_objective_and_wins()
    {
        using var rig = new LevelRig(objectives: ("Enemy", "Defeat the boar", 120f));
        rig.Frame();
        var boar = new SceneObject("Boar", rig.World) { Tag = "Enemy" };
        var s = AddStatus(boar);
        rig.Frame();
        // Damage equal to the 20 points left is already fatal. The objective and the outcome are
        // read before another frame runs, so the death has to be reported within this call.
        Assert.Equal("20", s.OnDamage(20, 0).ToString());
        Assert.Equal(1, rig.Lm.ObjectiveCompleted);
        Assert.True(rig.Lm.OutcomeDecided);
        rig.Frame();
        Assert.False(boar.IsAlive);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Ally")]
    public void The_hero_or_an_ally_dying_loses_the_level(string tag)
    {
        using var rig = new LevelRig(objectives: ("Enemy", "Defeat the boar", 120f));
        rig.Frame();
        var who = tag == "Player" ? rig.Player : new SceneObject("Pup", rig.World) { Tag = tag };
        var s = AddStatus(who);
        rig.Frame();
        // 50 against 20 health kills by the magic path, and the level ends with no objective
        // counted.
        s.OnMagicDamage(50, 0);
        Assert.True(rig.Lm.OutcomeDecided);
        Assert.Equal(0, rig.Lm.ObjectiveCompleted);
        Assert.True(rig.Played("Lose"));
    }

    [Fact]
    public void Every_change_of_the_heros_health_shows_on_the_HUD_bar_and_its_numbers_at_once()
    {
        using var rig = new LevelRig(objectives: ("Enemy", "Defeat the boar", 120f));
        var s = AddStatus(rig.Player, 100);
        rig.Frame();
        // Health is written directly and no frame runs before the checks, so each call has to
        // refresh the bar itself: 30 - 10 = 20 of 100 gives 0.2, then 10, 50 and 40 points.
        s.health = 30;
        s.OnDamage(10, 0);
        Assert.Equal(20, s.health);
        Assert.Equal(0.2f, rig.Hud.HealthBar!.fillAmount, 4);
        s.OnMagicDamage(10, 0);
        Assert.Equal(10, s.health);
        Assert.Equal(0.1f, rig.Hud.HealthBar!.fillAmount, 4);
        s.Heal(40, 0);
        Assert.Equal(0.5f, rig.Hud.HealthBar!.fillAmount, 4);
        Assert.Equal("HP 50/100", rig.Hud.HealthText!.text);
        s.FallingDamage(10);
        Assert.Equal(0.4f, rig.Hud.HealthBar!.fillAmount, 4);
        Assert.Equal("HP 40/100", rig.Hud.HealthText!.text);
        // Shown again unchanged, the numbers are the same text: nothing is made per frame.
        var shown = rig.Hud.HealthText.text;
        rig.Frame();
        // Assert.Same compares references, so an equal text built anew would fail.
        s.ShowHealthOnHud();
        Assert.Same(shown, rig.Hud.HealthText.text);
    }

    sealed class DeathListener : Component
    {
        public int calls;
        /// <summary>
        /// Reached by its name through sendMsgWhenDead, so a rename must change that string too.
        /// </summary>
        public void Scream() => calls++;
    }

    [Fact]
    public void Death_messages_itself_and_leaves_its_body_with_the_same_pose()
    {
        using var rig = new CombatRig();
        // Made without a world, so the Corpse found there later is the copy left by the death.
        var body = new SceneObject("Corpse");
        var s = rig.Character("Wolf", "Untagged", new Vector3(3, 0, 4), health: 5, configure: c => { c.deathBody = body; c.sendMsgWhenDead = "Scream"; });
        var listener = s.SceneObject.AddComponent<DeathListener>();
        s.Transform.LocalScale = new Vector3(2, 2, 2);
        s.Transform.Rotation = Rotation.Euler(0, 90, 0);
        rig.Frame();
        s.OnDamage(5, 0);
        Assert.Equal(1, listener.calls);
        var corpse = rig.World.Find("Corpse");
        Assert.NotNull(corpse);
        Assert.Equal(new Vector3(3, 0, 4), corpse!.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), corpse.Transform.LocalScale);
        Assert.True(Quaternion.Dot(s.Transform.Rotation, corpse.Transform.Rotation) > 0.999f);
        Assert.False(rig.World.Log.Contains("This Object didn't assign the Death Body"));
    }

    [Fact]
    public void A_death_without_a_body_says_so_and_an_unreported_tag_does_not_crash()
    {
        using var rig = new CombatRig();
        var s = rig.Character("Crate", "Enemy", health: 5);
        rig.Frame();
        s.OnDamage(50, 0);
        Assert.True(rig.World.Log.Contains("This Object didn't assign the Death Body"));
        Assert.Equal(0, rig.World.ExceptionCount);
        rig.Frame();
        Assert.False(s.SceneObject.IsAlive);
    }
}
