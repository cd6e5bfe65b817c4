using System.Numerics;
using Engine;
using Game;

namespace Tests.Combat;

/// <summary>The training ground of the level scene, played from its data files.</summary>
public class TrainingLevelTests
{
    /// <summary>The level scene with the training grounds (mission 4) selected, its first frames stepped.</summary>
    static HeadlessHost EnterTrainingGrounds() => GameHosts.Mission(4);

    /// <summary>Waits out the introduction and presses OK.</summary>
    static HUD_PopupManager PressOk(HeadlessHost host)
    {
        var hud = host.World.FindObjectOfType<HUD_PopupManager>()!;
        host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15f, "the OK button");
        hud.StartOKButton!.Press();
        host.Frame();
        return hud;
    }

    [Fact]
    public void Defeating_the_boar_completes_the_training_level()
    {
        using var host = EnterTrainingGrounds();
        var w = host.World;
        var lm = w.FindObjectOfType<LevelManager>()!;
        Assert.Equal("Level4", lm.SceneObject.Transform.Parent!.SceneObject.Name);
        var hero = w.FindWithTag("Player")!;
        var status = hero.GetComponent<StatusC>();
        Assert.NotNull(status);
        Assert.NotNull(hero.GetComponent<ShowEnemyHealthC>());

        var fireDummy = w.Find("Straw Dummy (weak to fire)")!.GetComponent<StatusC>()!;
        var poisonDummy = w.Find("Iron Dummy (immune to poison)")!.GetComponent<StatusC>()!;
        Assert.Equal(200, fireDummy.elementEffective[(int)Elementala.Fire].effective);
        Assert.Equal(100, poisonDummy.totalResist.poisonResist);

        var hud = PressOk(host);

        var boar = w.Find("Bristle Boar")!;
        // The hero's own attack controller: Left Ctrl held bites combo after combo.
        Assert.Null(hero.GetComponent<KeyAttacker>());
        hero.Transform.Position = new Vector3(0, 0, 10);
        hero.Transform.Rotation = Quaternion.Identity;
        host.Hold(Key.LeftControl);
        host.RunUntil(() =>
        {
            status!.Heal(status.totalMaxHealth, 0);
            return !boar.IsAlive;
        }, 30f, "the boar's defeat");
        host.Hold(Key.LeftControl, false);
        Assert.True(lm.OutcomeDecided);
        Assert.Equal(1, lm.ObjectiveCompleted);
        Assert.NotNull(w.Find("BoarRemains"));
        Assert.Equal(0, w.ExceptionCount);
    }

    [Fact]
    public void Standing_on_the_spikes_until_death_loses_the_training_level()
    {
        using var host = EnterTrainingGrounds();
        var w = host.World;
        var lm = w.FindObjectOfType<LevelManager>()!;
        var hud = PressOk(host);

        var hero = w.FindWithTag("Player")!;
        var status = hero.GetComponent<StatusC>()!;
        var spikes = w.FindByPath("Level4/Spikes")!;
        hero.Transform.Position = spikes.Transform.Position + new Vector3(0, 0.05f, 0);
        host.RunUntil(() => status.dead, 120f, "the hero's death on the spikes");
        Assert.True(lm.OutcomeDecided);
        Assert.True(lm.ObjectiveCompleted < lm.ObjectiveCount);
        host.RunFor(2.1f);
        Assert.True(hud.LevelFailPopup!.ActiveInHierarchy, "the failure panel");
        Assert.Equal(4, w.Settings.GetInt(levelmanager.OpenLevelKey));
        Assert.Equal(0, w.ExceptionCount);
    }
}
