/*
 * Plays missions 11 and 12 headlessly from entry to a decided outcome, then checks the panel shown
 * and the mission number stored under OpenLevelKey. The mission 11 tests start from ToTheStage,
 * while the mission 12 tests enter directly and steer the hero with StepTowards. Input is fed from
 * inside the RunUntil predicates: they press or step first and then report whether the awaited
 * state has come. The outcome is decided before its panel opens, so the tests run another 2.2
 * seconds before they look at the popups.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Campaign;

/// <summary>The village missions played from the content folder: the barn dance won and lost, the fair day's gates.</summary>
public class VillageMissionTests
{
    /// <summary>Mission 11 to its stage: the chain's checkpoint puts the hero there and the minigame begins.</summary>
    static (HeadlessHost Host, LevelManager Lm, Lvl7scr Game) ToTheStage()
    {
        // There is no using here because the host must outlive this method; the caller takes it
        // over and has to dispose it.
        var host = CampaignPlayer.NewHost();
        var lm = CampaignPlayer.Enter(host, 11);
        Lvl7scr? game = null;
        // The predicate is also the lookup: it stores what it finds in the captured variable, so
        // the play stops once the component exists and the reference is kept.
        CampaignPlayer.PlayUntil(host, lm, () => (game = host.World.FindObjectOfType<Lvl7scr>()) != null, 30f);
        Assert.NotNull(game);
        Assert.Equal(1, lm.ObjectiveCompleted);
        return (host, lm, game!);
    }

    [Fact]
    public void The_barn_dance_is_won_by_pressing_each_lit_button()
    {
        var (host, lm, game) = ToTheStage();
        // A real local named _, so the host is disposed when the test ends, even if an assertion
        // throws.
        using var _ = host;
        var hud = lm.hudPopupManager!;
        host.RunUntil(() =>
        {
            // Presses while a prompt is open; currentval is the index of the lit button, so the
            // answer is right each time.
            if (game.canpress) game.buttons[game.currentval].Press();
            return lm.OutcomeDecided;
        }, 60f, "ten points");
        // Full lives and a score of exactly WinningScore show that no press was taken as wrong.
        Assert.Equal(Lvl7scr.StartLives, game.lives);
        Assert.Equal(Lvl7scr.WinningScore, game.score);
        Assert.False(hud.HUD!.SceneObject.ActiveSelf);
        var cam = host.World.FindObjectOfType<CameraFollow>()!;
        // Compares positions on the ground plane: both heights are zeroed and ZOffset is added to
        // the hero's Z, so the distance is how far the camera is from its place behind him.
        Assert.True(Vector3.Distance(new Vector3(lm.Player!.Transform.Position.X, 0, lm.Player.Transform.Position.Z + cam.ZOffset),
            new Vector3(cam.Transform.Position.X, 0, cam.Transform.Position.Z)) < 0.5f, "the dance camera trails the hero");
        Assert.Equal("dan", lm.PlayerAnimator!.GetCurrentStateInfo(1).name);
        host.RunFor(2.2f);
        Assert.True(hud.LevelUpPopup!.ActiveSelf);
        Assert.Equal(12, host.World.Settings.GetInt(levelmanager.OpenLevelKey));
    }

    [Fact]
    public void The_lit_button_is_pressed_by_its_key_too()
    {
        var (host, lm, game) = ToTheStage();
        using var _ = host;
        var keys = game.GetComponent<DancePadBuilder>()!.keys;
        host.RunUntil(() => game.canpress, 10f, "the first prompt");
        Assert.Equal(Lvl7scr.Lit, game.buttons[game.currentval].GetComponent<Image>()!.color);
        // The key array runs parallel to the buttons, so the same index gives the lit button and
        // its key.
        host.Press(keys[game.currentval]);
        Assert.Equal(1, game.score);
        Assert.Equal(Lvl7scr.StartLives, game.lives);
    }

    [Fact]
    public void The_barn_dance_is_lost_by_pressing_the_wrong_buttons()
    {
        var (host, lm, game) = ToTheStage();
        using var _ = host;
        host.RunUntil(() =>
        {
            // Two places further round the four buttons is never the lit one: with currentval 3 it
            // is (3 + 2) % 4 = 1.
            if (game.canpress) game.buttons[(game.currentval + 2) % 4].Press();
            return lm.OutcomeDecided;
        }, 60f, "three lives lost");
        Assert.Equal(0, game.score);
        host.RunFor(2.2f);
        Assert.True(lm.hudPopupManager!.LevelFailPopup!.ActiveSelf);
        Assert.False(lm.hudPopupManager.LevelUpPopup!.ActiveSelf);
        Assert.Equal(11, host.World.Settings.GetInt(levelmanager.OpenLevelKey));
    }

    [Fact]
    public void Fair_day_is_won_at_the_red_gate_after_the_fair_appears_the_quiz_comes_and_the_villagers_walk()
    {
        using var host = CampaignPlayer.NewHost();
        var lm = CampaignPlayer.Enter(host, 12);
        var w = host.World;
        var baker = w.FindByPath("Level12/Villagers/Baker")!;
        // Vector3 is a value, so this stays the starting point while the baker moves.
        var start = baker.Transform.Position;
        var quiz = w.FindByPath("Level12/Quiz")!;
        // The hero is not moved during this wait, so the quiz has to come by time alone.
        host.RunFor(Lvl3scr.QuizDelay + 0.2f);   // the player waits for the riddle
        Assert.True(quiz.ActiveSelf, "the quiz comes");
        // The fair first, then the gate the riddle names: it carries no marker to follow.
        CampaignPlayer.PlayUntil(host, lm, () => lm.ObjectiveCompleted >= 1, 60f);
        var red = w.FindByPath("Level12/Gates/RedGate")!.Transform.Position;
        Assert.Null(w.FindWithTag(Tags.CP));
        var flag = w.FindByPath("Level12/Gates/PrizeFlag")!;
        // The flag ends this walk, not the outcome, because the gate's message has to be read
        // before the win is decided.
        host.RunUntil(() =>
        {
            CampaignPlayer.StepTowards(lm.Player!, red, 0f, host.FrameTime);
            return flag.ActiveSelf;
        }, 40f, "the red gate");
        host.Frame();
        var said = lm.hudPopupManager!.SpecialMessage!;
        Assert.True(said.SceneObject.ActiveInHierarchy && said.text.StartsWith("Right answer"), "the right gate says so at once, before the win comes");
        host.RunUntil(() => lm.OutcomeDecided, 10f, "the win after the flag");
        Assert.True(lm.OutcomeDecided);
        Assert.False(w.FindByPath("Level12/Fairground/Empty")!.ActiveSelf);
        Assert.True(w.FindByPath("Level12/Fairground/Stalls")!.ActiveSelf);
        host.Frame();
        Assert.False(quiz.ActiveSelf, "the quiz goes with the result");
        Assert.True(w.FindByPath("Level12/Gates/PrizeFlag")!.ActiveSelf);
        Assert.True(Vector3.Distance(start, baker.Transform.Position) > 2f, "the baker walks his rounds");
        host.RunFor(2.2f);
        Assert.True(lm.hudPopupManager!.LevelUpPopup!.ActiveSelf);
        Assert.EndsWith(MissionSummary.CampaignComplete, lm.hudPopupManager.SuccessSummaryText!.text);
        // The stored number still moves one past the mission played, although the summary already
        // ends with CampaignComplete.
        Assert.Equal(13, w.Settings.GetInt(levelmanager.OpenLevelKey));
        Assert.True(w.ExceptionCount == 0, w.FirstException?.ToString());
    }

    [Fact]
    public void Fair_day_is_lost_at_the_blue_gate()
    {
        using var host = CampaignPlayer.NewHost();
        var lm = CampaignPlayer.Enter(host, 12);
        var blue = host.World.FindByPath("Level12/Gates/BlueGate")!.Transform.Position;
        var hero = lm.Player!;
        // Heads for the gate straight from entry, without waiting for the quiz; reaching it is
        // enough to decide the mission.
        host.RunUntil(() =>
        {
            CampaignPlayer.StepTowards(hero, blue, 0f, host.FrameTime);
            return lm.OutcomeDecided;
        }, 30f, "the blue gate");
        host.RunFor(2.2f);
        Assert.True(lm.hudPopupManager!.LevelFailPopup!.ActiveSelf);
        // A loss leaves 12 as the open mission, where the win above stores 13.
        Assert.Equal(12, host.World.Settings.GetInt(levelmanager.OpenLevelKey));
    }
}
