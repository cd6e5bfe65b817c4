using System.Numerics;
using Engine;
using Game;

namespace Tests.Campaign;

/// <summary>
/// The biter nest, a mission won by defeating its target: the attack button, the swing's carrier on the
/// nest, the nest's death reporting "Enemy" as the current and last objective, the event camera, the
/// success panel two seconds later and Next back to the level select with the next mission open.
/// </summary>
public class TypicalRoadTests
{
    [Fact]
    public void The_nest_falls_to_the_attack_button_and_wins_the_mission_into_the_next_one()
    {
        using var host = CampaignPlayer.NewHost();
        var w = host.World;
        var lm = CampaignPlayer.Enter(host, 8);
        var hud = lm.hudPopupManager!;
        var hero = lm.Player!;

        // The two guards first, along the chain.
        CampaignPlayer.PlayUntil(host, lm, () => lm.ObjectiveCompleted == 2, 180f);
        Assert.False(lm.OutcomeDecided);
        Assert.Equal(2, lm.ObjectiveCompleted);
        Assert.Equal("Enemy", lm.ObjectiveName);
        Assert.Equal(lm.ObjectiveCount, lm.CurrentObjectiveCount);   // the nest is the last objective
        Assert.True(lm.UseTimer);

        var nest = w.Find("Biter Nest")!.GetComponent<StatusC>()!;
        host.RunUntil(() => CampaignPlayer.Fight(hero, nest, host.FrameTime), 20f, "the fox at the nest");
        host.RunFor(1f);   // the last bite of the guards' fight has run its course
        int before = nest.health;

        // 1. The attack button runs the combo and spawns the swing's carrier.
        hud.AttackB!.Press();
        host.RunUntil(() => w.FindObjectsOfType<BulletStatusC>().Any(b => b.shooter == hero), 1f, "the swing's carrier");
        // 2. The carrier meets the nest and hands it the hero's power.
        host.RunUntil(() => nest.health < before, 1f, "the nest hit");

        // 3. Blow after blow until the nest caves in.
        var status = hero.GetComponent<StatusC>()!;
        host.RunUntil(() =>
        {
            status.Heal(status.totalMaxHealth, 0);
            if (w.Time.FrameCount % 12 == 0) hud.AttackB.Press();
            return !nest.IsAlive;
        }, 60f, "the nest's fall");

        // 4. "Enemy" was the current and last objective: the countdown stops, the event camera takes over.
        Assert.True(lm.OutcomeDecided);
        Assert.Equal(3, lm.ObjectiveCompleted);
        Assert.False(lm.UseTimer);
        Assert.True(lm.EventCamera!.ActiveInHierarchy);
        Assert.False(lm.PlayerCamera!.ActiveSelf);
        Assert.NotNull(w.Find("BiterNestRemains"));
        Assert.False(hud.LevelUpPopup!.ActiveInHierarchy);

        // 5. Two seconds later the success panel, and mission 9 is open.
        host.RunFor(1.8f);
        Assert.False(hud.LevelUpPopup.ActiveInHierarchy);
        host.RunFor(0.3f);
        Assert.True(hud.LevelUpPopup.ActiveInHierarchy);
        Assert.Equal(9, w.Settings.GetInt(levelmanager.OpenLevelKey));

        // 6. Next: mission 9 is selected and the level select shows it unlocked.
        lm.gameManager!.onNextLevel();
        host.Frame();
        Assert.Equal("levelselecion", w.Scenes.ActiveSceneName);
        Assert.Equal(9, w.Settings.GetInt(levelmanager.SelectedLevelKey));
        host.Frame();
        var grid = w.FindObjectOfType<levelmanager>()!.container!.Transform;
        Assert.True(grid.GetChild(8).GetChild(0).SceneObject.ActiveSelf);
        Assert.True(w.ExceptionCount == 0, w.FirstException?.ToString());
    }
}
