/*
 * Plays mission 4 from its data files through a headless host: the layout of the enemy bar, a win
 * and a loss. Each test enters the level, gets past the briefing with PressOk and only then acts,
 * using the returned popup manager where it needs the HUD. The win and the loss are read from
 * LevelManager, whose OutcomeDecided alone does not tell them apart; the objective counts do.
 */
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
    static HUD_PopupManager PressOk(HeadlessHost host) => host.PastBriefing().World.FindObjectOfType<HUD_PopupManager>()!;

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_boars_bar_at_the_top_sits_below_the_compass_and_the_timer(int width, int height)
    {
        using var host = EnterTrainingGrounds();
        var screen = new Vector2(width, height);
        // The size is set before the briefing is played, and the same value goes to UiLayout
        // below, so the drawn label and the computed rectangles share one scale.
        host.Input.ScreenSize = screen;
        var hud = PressOk(host);
        var w = host.World;
        var boar = w.FindObjectOfType<TrainingFoe>()!.SceneObject;
        // Calling GetHP directly brings up the boar's bar without a fight; the frame after it
        // issues the draw commands that are searched next.
        w.FindWithTag("Player")!.GetComponent<ShowEnemyHealthC>()!.GetHP(120, boar, "Bristle Boar");
        host.Frame();
        var label = w.Gui.Commands.Single(c => c.Kind == GuiCommandKind.Text && c.Text == "Bristle Boar").Rect;
        var compass = UiLayout.ScreenRect(hud.Minimap!.GetComponent<NavigationHud>()!.CompassStrip!.SceneObject, screen);
        var timer = UiLayout.ScreenRect(hud.TimeText!.Transform.Parent!.SceneObject, screen);
        // An empty rectangle would make the comparison below pass without proving anything.
        Assert.True(timer.height > 0 && compass.height > 0);
        // Y grows downwards, so the label's top must be at or past the bottom edge of both.
        Assert.True(label.y >= compass.y + compass.height && label.y >= timer.y + timer.height,
            $"bar at {label.y}, compass ends at {compass.y + compass.height}, timer at {timer.y + timer.height}");
        // On a screen 600 high, the label must end above 200.
        Assert.True(label.y + label.height < height / 3f, "still at the top of the screen");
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
        // 200 percent doubles fire damage, and 100 is full poison resistance; both come from the
        // scene data.
        Assert.Equal(200, fireDummy.elementEffective[(int)Elementala.Fire].effective);
        Assert.Equal(100, poisonDummy.totalResist.poisonResist);

        var hud = PressOk(host);

        var boar = w.Find("Bristle Boar")!;
        // The hero's own attack controller: Left Ctrl held bites combo after combo.
        Assert.Null(hero.GetComponent<KeyAttacker>());
        // The hero is placed and turned by hand because the test only holds the attack key and
        // never walks.
        hero.Transform.Position = new Vector3(0, 0, 10);
        hero.Transform.Rotation = Quaternion.Identity;
        host.Hold(Key.LeftControl);
        host.RunUntil(() =>
        {
            // Runs each time the condition is tested, so the hero is topped up and cannot lose the
            // fight before the boar falls.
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
        // Slightly above the origin of the spikes, from where the hero is left to take damage
        // without any input.
        hero.Transform.Position = spikes.Transform.Position + new Vector3(0, 0.05f, 0);
        host.RunUntil(() => status.dead, 120f, "the hero's death on the spikes");
        Assert.True(lm.OutcomeDecided);
        // The outcome is decided with objectives still open, which makes it a loss.
        Assert.True(lm.ObjectiveCompleted < lm.ObjectiveCount);
        // The failure panel is checked only after this wait, as it need not be up at the moment of
        // death.
        host.RunFor(2.1f);
        Assert.True(hud.LevelFailPopup!.ActiveInHierarchy, "the failure panel");
        // After the loss the stored level number is 4, the mission that was entered.
        Assert.Equal(4, w.Settings.GetInt(levelmanager.OpenLevelKey));
        Assert.Equal(0, w.ExceptionCount);
    }
}
