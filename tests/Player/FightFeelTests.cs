using System.Numerics;
using Engine;
using Game;

namespace Tests.Player;

/// <summary>How a fight reads to the player: a held guard that keeps blocking and shows it, and bites that find a foe at the side.</summary>
public class FightFeelTests
{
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
        float stamina = input.stamina;
        host.Hold(Key.Q);
        host.Step(3);
        int frames = 0, up = 0;
        for (; frames < 240; frames++)
        {
            host.Frame();
            if (status.block) up++;
            if (frames == 60) Assert.Equal(stamina - attack.blockStamina, input.stamina, 1); // paid once, not per pose
        }
        Assert.Equal(frames, up);

        int health = status.health;
        Assert.Equal(HitResult.Guard, status.OnDamage(40, 0, "a test blow"));
        Assert.Equal(health, status.health);
        Assert.Contains(hero.Transform.Children, c => c.SceneObject.Name.StartsWith("GuardFlash", StringComparison.Ordinal));

        host.Hold(Key.Q, false);
        host.RunFor(1f);
        Assert.False(status.block);
        Assert.Equal(0, host.World.ExceptionCount);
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
        var toFoe = new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
        var foe = new SceneObject("Biter", host.World) { Tag = Tags.Enemy };
        foe.Transform.Position = hero.Transform.Position + toFoe * distance;
        foe.AddComponent<StatusC>();
        host.Frame();

        hero.GetComponent<AttackTriggerC>()!.TriggerAttack();
        host.Frame();
        var heading = hero.Transform.Forward with { Y = 0 };
        float facing = Vector3.Dot(Vector3.Normalize(heading), turns ? toFoe : Vector3.UnitZ);
        Assert.True(facing > 0.98f, $"heading {heading}");
    }
}

/// <summary>A click that a control takes never reaches the fight.</summary>
public class PointerRoutingTests
{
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
        var close = ads.SceneObject.GetComponentsInChildren<Button>().First(b => b.Name == "Close" && b.SceneObject.ActiveInHierarchy);
        var r = UiLayout.ScreenRect(close.SceneObject, host.Input.ScreenSize);
        host.Next.MousePosition = new(r.x + r.width / 2, r.y + r.height / 2);
        bool bit = false;
        for (int i = 0; i < 40; i++)
        {
            host.Next.MouseHeld[0] = i is >= 2 and < 8;
            host.Frame();
            bit |= attack.isCasting || w.FindObjectsOfType<BulletStatusC>().Count > 0;
        }
        Assert.False(ads.IsShowingInterstitial || ads.IsShowingVideo);
        Assert.False(bit, "the click on the card's close button also bit");
    }
}
