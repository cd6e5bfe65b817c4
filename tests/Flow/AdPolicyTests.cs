/*
 * Checks when the ad service puts a card, a video or a banner up, and that neither the countdown
 * nor the hero moves while something still holds play back. The ad tests build a level in code
 * through LevelRig, ask for ads through the GameManager's handlers or straight from rig.Ads, and
 * read the IsShowing flags back. They call CloseAd before they look for the next ad. The hero test
 * runs a mission from GameHosts instead.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Flow;

/// <summary>
/// The advertising stand-in as a desktop build configures it: videos only where the player asks for one,
/// a sponsor card now and then and never over a briefing, a setting that turns the cards off, and a clock
/// that waits while anything covers play.
/// </summary>
public class AdPolicyTests
{
    [Fact]
    public void By_default_a_screen_change_shows_a_card_and_only_the_skip_button_plays_a_video()
    {
        using var rig = new LevelRig();
        rig.Frame();
        rig.Gm.OnPause();
        Assert.False(rig.Ads.IsShowingInterstitial, "nothing covers the pause panel");
        rig.Gm.OnResume();
        rig.Gm.onHome();
        Assert.False(rig.Ads.IsShowingVideo);
        Assert.True(rig.Ads.IsShowingInterstitial);
        rig.Ads.CloseAd();
        rig.Gm.onVideoSkip();
        Assert.True(rig.Ads.IsShowingVideo);
    }

    [Fact]
    public void A_sponsor_card_shows_at_most_once_in_its_gap_but_every_ask_is_recorded()
    {
        // The mission is untimed, so no countdown can run out during the wait for the gap.
        using var rig = new LevelRig(timed: false);
        rig.PressOkAfterIntro();
        Assert.False(rig.Ads.IsShowingInterstitial, "no card right over the briefing the player just read");
        // Empties the record so that the count at the end covers just the three direct asks: the
        // first shows, the second falls inside the gap, the third comes after it.
        rig.Ads.ClearRecord();
        rig.Ads.ShowInterstitial(1);
        Assert.True(rig.Ads.IsShowingInterstitial);
        rig.Ads.CloseAd();
        rig.Ads.ShowInterstitial(2);
        Assert.False(rig.Ads.IsShowingInterstitial);

        rig.RunFor(AdService.CardGapSeconds + 1f);
        rig.Ads.ShowInterstitial(3);
        Assert.True(rig.Ads.IsShowingInterstitial);
        Assert.Equal(3, rig.Ads.Shown.Count);
    }

    [Fact]
    public void No_card_goes_over_the_briefing_and_the_setting_turns_cards_and_banner_off()
    {
        using var rig = new LevelRig();
        rig.RunFor(2f);
        Assert.True(rig.Hud.LevelDescptionT!.SceneObject.ActiveInHierarchy);
        rig.Ads.ShowInterstitial(1);
        Assert.False(rig.Ads.IsShowingInterstitial);

        rig.World.Settings.SetInt(AdService.CardsKey, 0);
        // With the briefing hidden, the setting alone is left to hold the card back.
        rig.Hud.LevelDescptionT.SceneObject.SetActive(false);
        rig.Ads.ShowInterstitial(1);
        rig.Ads.ShowBanner(0);
        Assert.False(rig.Ads.IsShowingInterstitial);
        Assert.False(rig.Ads.IsShowingBanner);
    }

    [Fact]
    public void The_countdown_waits_while_a_card_or_a_panel_covers_play()
    {
        using var rig = new LevelRig(objectives: ("Goal", "Reach it", 60f));
        rig.PressOkAfterIntro();
        rig.Ads.CloseAd();
        rig.RunFor(2f);
        float running = rig.Lm.ObjectiveTimer;
        // Two seconds from 60 leave about 58, so a reading under 58.5 proves that the clock runs
        // before the test claims that it stops.
        Assert.True(running < 58.5f);

        rig.Ads.ShowRewardedVideo(0);
        // Three seconds stay inside the video, which takes about five to run out.
        rig.RunFor(3f);
        Assert.Equal(running, rig.Lm.ObjectiveTimer);
        rig.Ads.CloseAd();
        rig.Gm.OnPause();
        // Closes any ad the pause brought, so that the panel alone is what stops the clock.
        rig.Ads.CloseAd();
        rig.RunFor(3f);
        Assert.Equal(running, rig.Lm.ObjectiveTimer);
    }
}

/// <summary>The hero waits for OK.</summary>
public class WaitForOkTests
{
    [Fact]
    public void The_hero_does_not_walk_before_OK_and_does_after()
    {
        using var host = GameHosts.Mission(1, frameTime: 0.02f);
        var lm = host.World.FindObjectOfType<LevelManager>()!;
        var hero = lm.Player!;
        host.RunFor(1f);
        var start = hero.Transform.Position;
        // The key is not pressed again after OK: the same held input has to be ignored before it
        // and obeyed after it.
        host.Hold(Key.W);
        host.RunFor(2f);
        Assert.True(Vector3.Distance(start, hero.Transform.Position) < 0.2f, "still before OK");
        host.PastBriefing();
        AdService.Of(host.World).CloseAd();
        host.RunFor(1.5f);
        Assert.True(Vector3.Distance(start, hero.Transform.Position) > 2f, "walks after OK");
    }
}
