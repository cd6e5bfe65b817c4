/*
 * Checks that one LevelContext, kept across a removal and a scene load, hands out the mission,
 * manager and HUD of the current level and gives null for one that is gone.
 */
using Engine;
using Game;

namespace Tests.Flow;

public class LevelContextTests
{
    [Fact]
    public void The_level_controllers_are_found_by_their_tags_and_forgotten_when_they_or_the_level_go()
    {
        using var rig = new LevelRig();
        rig.Frame();
        var level = LevelContext.Of(rig.World);
        Assert.Same(rig.Lm, level.Mission);
        Assert.Same(rig.Gm, level.Manager);
        Assert.Same(rig.Hud, level.Hud);

        // A removed controller is not handed out again.
        rig.World.Remove(rig.Lm.SceneObject);
        rig.Frame();
        Assert.Null(level.Mission);

        // A new level brings its own controllers.
        rig.Scenes.Builder = (_, w) =>
        {
            var o = new SceneObject("GameManager", w) { Tag = "GameManager" };
            o.AddComponent<GameManager>();
        };
        rig.World.Scenes.Load("1");
        rig.Frame();
        Assert.NotNull(level.Manager);
        Assert.NotSame(rig.Gm, level.Manager);
        // The new scene has no HUD, so null shows that the old one is not kept.
        Assert.Null(level.Hud);
    }
}
