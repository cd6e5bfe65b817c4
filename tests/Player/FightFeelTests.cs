/*
 * Plays fights in the first mission on a headless host and checks what the player would notice:
 * guard timing, refused casts, bite aim, and clicks that belong to the interface. The guard, cast
 * and aim tests start from FoxAtPlay, which hands over a running mission and its hero; the pointer
 * tests build their own host because they also deal with briefing, pause and sponsor cards. A test
 * sets held keys or the next mouse state, advances frames, then reads component fields. Input only
 * takes effect once frames run, so the order of setting, stepping and asserting matters.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Player;

/// <summary>How a fight reads to the player: a held guard that keeps blocking and shows it, and bites that find a foe at the side.</summary>
public class FightFeelTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a
    /// discard-style using variable. The briefing and the ad are out of the way before the three
    /// seconds run, so the hero is returned in open play.
    /// </summary>
    static (HeadlessHost Host, SceneObject Hero) FoxAtPlay()
    {
        var host = GameHosts.Mission(1);
        var lm = host.World.FindObjectOfType<LevelManager>()!;
        host.PastBriefing();
        AdService.Of(host.World).CloseAd();
        host.RunFor(3f);
        return (host, lm.Player!);
    }

    [Fact]
    public void A_held_guard_keeps_blocking_for_one_payment_and_shows_each_blocked_blow()
    {
        var (host, hero) = FoxAtPlay();
        using var _ = host;
        var status = hero.GetComponent<StatusC>()!;
        var attack = hero.GetComponent<AttackTriggerC>()!;
        var input = hero.GetComponent<PlayerInputControllerC>()!;
        // Read before the key goes down, so the later check measures the whole cost of raising the
        // guard.
        float stamina = input.stamina;
        host.Hold(Key.Q);
        // Three frames give the guard time to rise; from then on no frame may find it down.
        host.Step(3);
        int frames = 0, up = 0;
        for (; frames < 240; frames++)
        {
            host.Frame();
            if (status.block) up++;
            // Checked 64 frames into the hold (three stepped, then loop passes 0 to 60). A guard
            // that paid again on renewing its pose would be lower by a multiple of blockStamina.
            // The last argument compares to one decimal place.
            if (frames == 60) Assert.Equal(stamina - attack.blockStamina, input.stamina, 1); // paid once, not per pose
        }
        // The loop ends with frames at 240, so a single frame without the guard leaves up at 239
        // and fails.
        Assert.Equal(frames, up);

        int health = status.health;
        // The blow is dealt by direct call, so the outcome depends on the guard alone and not on
        // an enemy's aim or timing.
        Assert.Equal(HitResult.Guard, status.OnDamage(40, 0, "a test blow"));
        Assert.Equal(health, status.health);
        Assert.Contains(hero.Transform.Children, c => c.SceneObject.Name.StartsWith("GuardFlash", StringComparison.Ordinal));

        host.Hold(Key.Q, false);
        host.RunFor(1f);
        Assert.False(status.block);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    /// <summary>
    /// The number is the longest allowed delay in seconds between pressing guard and the guard
    /// being up. The "at rest" case has no branch in the switch, so nothing is set up and it serves
    /// as the baseline.
    /// </summary>
    [Theory]
    [InlineData("after the last bite of a combo", 0.55f)]
    [InlineData("after a bite in the middle of a combo", 0.3f)]
    [InlineData("during a hit's knock-back", 0.25f)]
    [InlineData("at rest", 0.05f)]
    public void A_held_guard_rises_once_a_bite_or_a_hit_lets_it_and_shows_while_up(string when, float within)
    {
        var (host, hero) = FoxAtPlay();
        using var _ = host;
        var status = hero.GetComponent<StatusC>()!;
        var attack = hero.GetComponent<AttackTriggerC>()!;
        var shell = hero.Transform.Find("GuardShell")!.SceneObject;
        // Hidden beforehand, so finding the shell active later proves that the guard brought it
        // up.
        Assert.False(shell.ActiveSelf);
        switch (when)
        {
            case "after the last bite of a combo":
                attack.c = attack.attackCombo.Length - 1;
                attack.nextFire = host.World.Time.Time - 0.01f; // right on from the bite before
                attack.TriggerAttack();
                host.RunFor(0.15f);
                // Confirms the recovery is still running when the key goes down; otherwise the
                // case would only measure a guard raised at rest.
                Assert.True(attack.atkDelay, "the after-combo recovery runs");
                break;
            case "after a bite in the middle of a combo":
                attack.TriggerAttack();
                host.RunFor(0.05f);
                Assert.True(attack.isCasting);
                break;
            case "during a hit's knock-back":
                attack.Flinch(Vector3.UnitX);
                host.Frame();
                Assert.True(attack.flinch);
                break;
        }
        host.Hold(Key.Q);
        // Taken after the key is set but before a frame runs, so the frame that first sees the
        // press counts towards the delay.
        float t0 = host.World.Time.Time;
        // The 1 s limit is wider than the largest allowance, 0.55 s, so a guard that rises at 0.7
        // s still reaches the next assertion and is reported with its measured delay.
        host.RunUntil(() => status.block, 1f, "the guard");
        Assert.True(host.World.Time.Time - t0 <= within, $"the guard rose {host.World.Time.Time - t0:F2} s after the press {when}");
        host.Frame();
        Assert.True(shell.ActiveSelf, "the shell shows while the guard is up, before any blow lands on it");
        Assert.Equal(HitResult.Guard, status.OnDamage(40, 0, "a test blow"));

        host.Hold(Key.Q, false);
        host.RunFor(1f);
        Assert.False(status.block);
        Assert.False(shell.ActiveSelf);
        Assert.Equal(0, host.World.ExceptionCount);
    }

    /// <summary>
    /// Together the two checks bracket the pose of a tapped guard: still up 0.6 s after the press,
    /// down by 1.0 s.
    /// </summary>
    [Fact]
    public void A_tapped_guard_lasts_its_pose_and_a_guard_without_stamina_says_so()
    {
        var (host, hero) = FoxAtPlay();
        using var _ = host;
        var status = hero.GetComponent<StatusC>()!;
        var input = hero.GetComponent<PlayerInputControllerC>()!;
        host.Press(Key.Q);
        host.RunFor(0.6f);
        Assert.True(status.block, "a tap guards for the guard pose");
        host.RunFor(0.4f);
        Assert.False(status.block);

        input.stamina = 5f;
        input.recover = false;
        host.Hold(Key.Q);
        host.Step(3);
        Assert.False(status.block);
        var hud = host.World.FindObjectOfType<LevelManager>()!.hudPopupManager!;
        // The wording comes from the controller's own constant, so rephrasing it does not break
        // the test. Text can also be set on a hidden object, hence the separate check that the
        // message is visible.
        Assert.Equal(AttackTriggerC.NoStaminaToGuard, hud.SpecialMessage!.text);
        Assert.True(hud.SpecialMessage.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("cooling down", "Ember Bolt: ready in 3 s")]
    [InlineData("out of mana", "Ember Bolt: not enough MP")]
    [InlineData("biting", "Ember Bolt: not while an attack is under way")]
    public void A_cast_that_cannot_happen_says_why(string state, string told)
    {
        var (host, hero) = FoxAtPlay();
        using var _ = host;
        var attack = hero.GetComponent<AttackTriggerC>()!;
        var status = hero.GetComponent<StatusC>()!;
        var hud = host.World.FindObjectOfType<LevelManager>()!.hudPopupManager!;
        // The expected messages start with this skill's name. If the content puts another skill in
        // slot 0, the test stops here with a clear cause.
        Assert.Equal("Ember Bolt", attack.skill[0].skillName);
        switch (state)
        {
            // The 3 set here is the number the message must repeat: "ready in 3 s".
            case "cooling down": attack.skillCoolDown[0] = 3; attack.wait[0] = 0f; break;
            case "out of mana": status.mana = 0; break;
            case "biting":
                attack.c = attack.attackCombo.Length - 1;
                attack.nextFire = host.World.Time.Time - 0.01f;
                attack.TriggerAttack();
                host.RunFor(0.2f);
                Assert.True(attack.atkDelay);
                break;
        }
        // Magic carriers are counted before and after the key press, so ones already in the level
        // do no harm; equal counts mean the refused cast launched nothing.
        int bolts = host.World.FindObjectsOfType<BulletStatusC>().Count(b => b.AttackType == AtkType.Magic);
        // The key is looked up through the bindings, so the test follows a changed default key.
        host.Press(KeyBindings.Of(host.World).KeyOf(GameAction.Skill1));
        host.Frame();
        Assert.Equal(told, hud.SpecialMessage!.text);
        Assert.True(hud.SpecialMessage.SceneObject.ActiveInHierarchy);
        Assert.Equal(bolts, host.World.FindObjectsOfType<BulletStatusC>().Count(b => b.AttackType == AtkType.Magic));
    }

    [Theory]
    [InlineData(90f, 2.5f, true)]    // at the side, close: the bite turns to it
    [InlineData(-60f, 3f, true)]
    [InlineData(160f, 2f, false)]    // behind: left alone
    [InlineData(90f, 6f, false)]     // beyond a short reach
    public void A_bite_turns_the_fox_to_a_foe_in_front_within_reach(float angle, float distance, bool turns)
    {
        var (host, hero) = FoxAtPlay();
        using var _ = host;
        hero.Transform.Rotation = Rotation.LookRotation(Vector3.UnitZ);
        float rad = angle * MathF.PI / 180f;
        // Angle 0 points along +Z, the way the hero was just turned, and positive angles lean
        // towards +X. So 90 gives (1, 0, 0), -60 gives about (-0.87, 0, 0.5), and 160 gives about
        // (0.34, 0, -0.94), behind the hero.
        var toFoe = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
        var foe = new SceneObject("Biter", host.World) { Tag = Tags.Enemy };
        foe.Transform.Position = hero.Transform.Position + toFoe * distance;
        foe.AddComponent<StatusC>();
        host.Frame();

        hero.GetComponent<AttackTriggerC>()!.TriggerAttack();
        host.Frame();
        var heading = hero.Transform.Forward with { Y = 0 };
        // Height is dropped and the rest normalised, so the dot product is the cosine of the
        // horizontal angle. A foe that should be ignored must leave the hero facing +Z. The 0.98
        // limit allows about 11 degrees; not turning to a foe at 90 degrees would score 0.
        float facing = Vector3.Dot(Vector3.Normalize(heading), turns ? toFoe : Vector3.UnitZ);
        Assert.True(facing > 0.98f, $"heading {heading}");
    }
}

/// <summary>A click that a control takes never reaches the fight.</summary>
public class PointerRoutingTests
{
    /// <summary>
    /// The frame counts put the click right after resuming, shortly after, and well after, so a
    /// click swallowed for only a few frames is caught too.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(20)]
    public void The_first_click_on_the_game_after_resuming_bites(int framesAfterResume)
    {
        using var host = GameHosts.Mission(1);
        var w = host.World;
        var lm = w.FindObjectOfType<LevelManager>()!;
        var hud = lm.hudPopupManager!;
        host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15f, "the OK button");
        hud.StartOKButton!.Press();
        AdService.Of(w).CloseAd();
        host.RunFor(2f);
        var attack = lm.Player!.GetComponent<AttackTriggerC>()!;
        lm.gameManager!.OnPause();
        host.Frame();
        AdService.Of(w).CloseAd();
        var resume = hud.PausePopup!.Transform.Find("Resume")!.SceneObject.GetComponent<Button>()!;
        // Resume is clicked through the pointer at its on-screen centre, not with Press(), because
        // only a real click could also leak through to the attack.
        var r = UiLayout.ScreenRect(resume.SceneObject, host.Input.ScreenSize);
        host.Next.MousePosition = new(r.x + r.width / 2, r.y + r.height / 2);
        host.Next.MouseHeld[0] = true;
        host.Frame();
        host.Next.MouseHeld[0] = false;
        host.Frame();
        AdService.Of(w).CloseAd();
        Assert.False(hud.PausePopup.ActiveInHierarchy, "resumed");
        Assert.False(attack.isCasting, "the click on Resume did not bite");

        // the pointer moves to open ground (the sky above the fox) and clicks once
        host.Next.MousePosition = new(host.Input.ScreenSize.X * 0.5f, host.Input.ScreenSize.Y * 0.3f);
        host.Step(framesAfterResume);
        host.Next.MouseHeld[0] = true;
        bool bit = false;
        // The button stays down for up to six frames, and the loop stops at the first one in which
        // the attack has begun.
        for (int i = 0; i < 6 && !bit; i++) { host.Frame(); bit = attack.isCasting; }
        host.Next.MouseHeld[0] = false;
        Assert.True(bit, $"the first click {framesAfterResume} frames after resuming was lost");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_a_sponsor_card_with_a_click_does_not_bite(bool video)
    {
        using var host = GameHosts.Mission(1);
        var w = host.World;
        var lm = w.FindObjectOfType<LevelManager>()!;
        host.PastBriefing();
        var ads = AdService.Of(w);
        ads.CloseAd();
        host.RunFor(400f / 60f);
        var attack = lm.Player!.GetComponent<AttackTriggerC>()!;
        if (video) ads.ShowRewardedVideo(1); else ads.ShowInterstitial(7);
        Assert.True(ads.IsShowingInterstitial || ads.IsShowingVideo);
        // Filtering on visibility skips a Close button that belongs to a card not on show.
        var close = ads.SceneObject.GetComponentsInChildren<Button>().First(b => b.Name == "Close" && b.SceneObject.ActiveInHierarchy);
        var r = UiLayout.ScreenRect(close.SceneObject, host.Input.ScreenSize);
        host.Next.MousePosition = new(r.x + r.width / 2, r.y + r.height / 2);
        bool bit = false;
        for (int i = 0; i < 40; i++)
        {
            // The pointer rests on the button for frames 0 and 1, is held for frames 2 to 7, then
            // stays released up to frame 39, leaving time for a delayed bite to appear.
            host.Next.MouseHeld[0] = i is >= 2 and < 8;
            host.Frame();
            // Latched frame by frame, because a bite could start and finish before the loop ends.
            // A damage carrier in the world counts as well as the casting flag.
            bit |= attack.isCasting || w.FindObjectsOfType<BulletStatusC>().Count > 0;
        }
        // Without this, a click that missed the button would pass the test for the wrong reason.
        Assert.False(ads.IsShowingInterstitial || ads.IsShowingVideo);
        Assert.False(bit, "the click on the card's close button also bit");
    }
}
