/*
 * Follows a timed mission's clock from load through the briefing and OK to two seconds of play.
 * Each case reads the full time, waits for the OK button, presses it by key or by click, then
 * measures how far ObjectiveTimer falls. A level with a RaceStarter takes the longer path, which
 * first waits for Raced.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Flow;

/// <summary>
/// A timed mission's clock runs from the moment play starts, however OK was pressed: not during the
/// briefing, and in the race not before GO.
/// </summary>
public class ClockStartTests
{
    [Theory]
    [InlineData(6, true)]
    [InlineData(6, false)]
    [InlineData(5, true)]
    [InlineData(5, false)]
    public void No_clock_counts_before_OK_nor_in_the_race_before_GO_whether_OK_is_pressed_by_Return_or_by_click(int level, bool byReturn)
    {
        using var host = GameHosts.Mission(level);
        var hud = host.World.FindObjectOfType<HUD_PopupManager>()!;
        var mission = LevelContext.Of(host.World).Mission!;
        float full = mission.ObjectiveTimer;
        host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15f, "the OK button");
        Assert.Equal(full, mission.ObjectiveTimer);
        // A few idle seconds on the briefing count nothing either.
        host.RunFor(3f);
        Assert.Equal(full, mission.ObjectiveTimer);

        if (byReturn) host.Press(Key.Enter);
        else
        {
            var r = hud.StartOKButton!.SceneObject.GetComponent<UiRect>()!.GetScreenRect(host.Input.ScreenSize);
            host.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        }
        Assert.True(LevelContext.Of(host.World).Manager!.InPlay, "OK was taken");
        float frame = host.FrameTime;
        float atOk = mission.ObjectiveTimer;
        // The clock may have run for up to two frames by the time the press returns; the 1e-4
        // takes up float rounding.
        Assert.InRange(atOk, full - 2 * frame - 1e-4f, full);

        var starter = host.World.FindObjectOfType<Game.Vehicle.RaceStarter>();
        // With no race to wait for, play starts at OK, so two seconds must come off at once, give
        // or take two frames.
        if (starter == null)
        {
            host.RunFor(2f);
            Assert.InRange(mission.ObjectiveTimer, atOk - 2f - 2 * frame, atOk - 2f + 2 * frame);
            return;
        }
        host.RunUntil(() => starter.Raced, 10f, "GO");
        // Raced may take seconds to come, yet at most one frame may be missing from the clock.
        Assert.InRange(mission.ObjectiveTimer, atOk - frame - 1e-4f, atOk);
        host.RunFor(2f);
        Assert.InRange(mission.ObjectiveTimer, atOk - 2f - 2 * frame, atOk - 2f + 2 * frame);
    }
}
