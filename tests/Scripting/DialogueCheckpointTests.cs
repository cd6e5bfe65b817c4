/*
 * Plays mission 9 up to its first checkpoint and checks the owl's dialogue panel there: pause,
 * attack and player controls stay usable while it shows. One test body serves the three inputs,
 * with the branch on the argument making the press and the last assertions choosing the expected
 * duration. After the panel closes, the checkpoint tag must have moved from RidgeFoot to ThornGap.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Scripting;

/// <summary>A dialogue checkpoint of a mission as played: the controls stay while it shows, and the player can read on.</summary>
public class DialogueCheckpointTests
{
    [Theory]
    [InlineData("E")]
    [InlineData("click")]
    [InlineData("wait")]
    public void The_owls_warning_keeps_the_pause_and_combat_buttons_and_closes_early_on_a_press(string how)
    {
        using var host = GameHosts.Mission(9, frameTime: 0.02f);
        var w = host.World;
        var hud = LevelContext.Of(w).Hud!;
        host.PastBriefing();
        var first = w.FindWithTag(Tags.CP)!;
        Assert.Equal("RidgeFoot", first.Name);
        var panel = w.FindByPath("Level9/Goals/Route/Props/OwlWarns")!;
        var hero = LevelContext.Of(w).Mission!.Player!;
        hero.Transform.Position = first.Transform.Position;
        host.RunUntil(() => panel.ActiveSelf, 3f, "the owl's panel");
        host.Step(2);
        Assert.True(hud.PauseButton!.SceneObject.ActiveInHierarchy);
        Assert.True(hud.PlayerControls!.Enabled);
        Assert.True(hud.AttackB!.SceneObject.ActiveInHierarchy);

        float shownAt = w.Time.Time;
        if (how == "E") host.Press(Key.E);
        else if (how == "click") { host.Next.MousePosition = new Vector2(640, 400); host.Next.MouseHeld[0] = true; host.Frame(); host.Next.MouseHeld[0] = false; }
        // A panel that has been removed and one that is only inactive both count as closed. The 6
        // s limit leaves room above the 5.5 s accepted for an untouched panel.
        host.RunUntil(() => !panel.IsAlive || !panel.ActiveSelf, 6f, "the panel to close");
        float open = w.Time.Time - shownAt;
        if (how == "wait") Assert.InRange(open, 4.5f, 5.5f);
        else Assert.True(open < 0.5f, $"the panel stayed {open} s after the {how}");
        host.Frame();
        Assert.Equal("ThornGap", w.FindWithTag(Tags.CP)!.Name);
        Assert.True(hud.PlayerControls!.Enabled);
    }
}
