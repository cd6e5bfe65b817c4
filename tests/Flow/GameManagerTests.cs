/*
 * Calls the GameManager's button handlers and presses its keys, then checks what follows: the ad
 * asked for, the panel, the sound, the scene loaded and the level stored. The tests build a
 * LevelRig, let it start or take it past OK, act, and read what the rig recorded. The second class
 * follows the skip video from the press, through the subscription to the ad service, to the reward
 * at its end. Several checks depend on waits: a result panel is up after 2.1 seconds and a video
 * runs for about five.
 */
using Engine;
using Game;

namespace Tests.Flow;

public class GameManagerTests
{
    /// <summary>
    /// Calls a handler by name so that one theory can cover several. GetMethod with just a name
    /// finds public methods, so a renamed or non-public handler gives null and throws.
    /// </summary>
    static void Call(GameManager gm, string handler) => typeof(GameManager).GetMethod(handler)!.Invoke(gm, null);

    /// <summary>
    /// A row holds the placements without a video, the handler, and the placement and kind of the
    /// ad it must ask for. onFail tries 2, then 3, and ends on a card at 4: with 2 and 4 out it
    /// takes the video at 3, with 2, 3 and 4 out it shows the card. With all of them out even the
    /// skip button falls back to a card, at placement 1.
    /// </summary>
    [Theory]
    [InlineData("", "onFail", 2, AdKind.RewardedVideo)]
    [InlineData("2,3,4", "onFail", 4, AdKind.Interstitial)]
    [InlineData("2,3,4", "onSuccess", 3, AdKind.Interstitial)]
    [InlineData("2,4", "onSuccess", 3, AdKind.RewardedVideo)]
    [InlineData("2,4", "onFail", 3, AdKind.RewardedVideo)]
    [InlineData("2", "OnPause", 3, AdKind.RewardedVideo)]
    [InlineData("all", "StartOK", 0, AdKind.Interstitial)]
    [InlineData("all", "OnPause", 1, AdKind.Interstitial)]
    [InlineData("all", "OnResume", 2, AdKind.Interstitial)]
    [InlineData("all", "onReload", 4, AdKind.Interstitial)]
    [InlineData("all", "onHome", 1, AdKind.Interstitial)]
    [InlineData("", "onVideoSkip", 0, AdKind.RewardedVideo)]
    [InlineData("0", "onVideoSkip", 1, AdKind.RewardedVideo)]
    [InlineData("0,1,2,3", "onVideoSkip", 4, AdKind.RewardedVideo)]
    [InlineData("all", "onVideoSkip", 1, AdKind.Interstitial)]
    public void Each_handler_asks_for_exactly_one_ad_in_the_placement_order(string unavailable, string handler, int placement, AdKind kind)
    {
        using var rig = new LevelRig(videoUnavailable: unavailable);
        rig.Frame();
        // Drops whatever was asked for while the level started, so that Assert.Single counts the
        // handler's own asks.
        rig.Ads.ClearRecord();
        Call(rig.Gm, handler);
        var ad = Assert.Single(rig.Ads.Shown);
        Assert.Equal((placement, kind), (ad.Placement, ad.Kind));
    }

    [Theory]
    [InlineData("onNextLevel")]
    [InlineData("onHomeSuccess")]
    [InlineData("onRateUs")]
    [InlineData("OnRateUsLater")]
    [InlineData("onHideObjective")]
    [InlineData("ggggg")]
    public void Handlers_without_an_ad(string handler)
    {
        using var rig = new LevelRig();
        rig.Frame();
        rig.Ads.ClearRecord();
        Call(rig.Gm, handler);
        Assert.Empty(rig.Ads.Shown);
    }

    [Fact]
    public void Start_sets_time_scale_one_and_loads_videos_in_order()
    {
        using var rig = new LevelRig();
        // The failure panel leaves this scale behind. It is set before the first frame, so the
        // start has to put it right, or the new level would open almost frozen.
        rig.World.Time.TimeScale = 0.00001f;
        rig.Frame();
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, rig.Ads.Loaded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pause_and_resume(bool timed)
    {
        using var rig = new LevelRig(timed: timed);
        rig.PressOkAfterIntro();
        // Taken before the pause so that Played looks from this frame on, and a pop-up sound from
        // the introduction cannot pass for the pause panel's.
        int frame = rig.World.Time.FrameCount;
        rig.Gm.OnPause();
        Assert.True(rig.Hud.PopCanvas!.Enabled);
        Assert.False(rig.Hud.HUD!.Enabled);
        Assert.True(rig.Hud.PausePopup!.ActiveSelf);
        Assert.False(rig.Lm.UseTimer);
        Assert.Equal(0f, rig.World.Time.TimeScale); // the world stops under the panel
        Assert.True(rig.Played("popUpSound", frame));
        float left = rig.Lm.ObjectiveTimer;
        rig.RunFor(1f);
        Assert.Equal(left, rig.Lm.ObjectiveTimer);

        rig.Gm.OnResume();
        Assert.False(rig.Hud.PopCanvas.Enabled);
        Assert.True(rig.Hud.HUD.Enabled);
        Assert.False(rig.Hud.PausePopup.ActiveSelf);
        // Resume brings back the timer of a timed mission but must not start one in an untimed
        // mission.
        Assert.Equal(timed, rig.Lm.UseTimer);
        Assert.Equal(1f, rig.World.Time.TimeScale);

        // Paused during a talk that stopped the world, the resume gives the talk its stop back.
        rig.World.Time.TimeScale = 0f;
        rig.Gm.OnPause();
        rig.Gm.OnResume();
        Assert.Equal(0f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void Escape_pauses_a_level_in_play_and_resumes_it_but_not_during_the_introduction()
    {
        using var rig = new LevelRig(timed: true);
        rig.Host.Press(Key.Escape); // the introduction is on the pop-up layer: nothing to pause
        Assert.False(rig.Hud.PausePopup!.ActiveSelf);
        rig.PressOkAfterIntro();
        rig.Host.Press(Key.Escape);
        Assert.True(rig.Hud.PausePopup.ActiveSelf);
        Assert.False(rig.Lm.UseTimer);
        rig.Frame(); // the key comes up
        rig.Host.Press(Key.Escape);
        Assert.False(rig.Hud.PausePopup.ActiveSelf);
        Assert.True(rig.Lm.UseTimer);
    }

    [Fact]
    public void The_pause_panel_shows_through_a_wipe_and_the_wipe_comes_back_on_resume()
    {
        // A teleport's wipe draws over every panel; a pause panel hidden under it looked like a hang.
        using var rig = new LevelRig(timed: true);
        rig.PressOkAfterIntro();
        var fader = rig.Hud.fader!;
        var cover = fader.Transform.Find("Overlay")!.SceneObject;
        // FadeIn is the direction that covers the screen: after its half second the overlay is
        // active.
        fader.FadeIn(0.5f);
        rig.RunFor(0.6f);
        Assert.True(cover.ActiveSelf);
        rig.Host.Press(Key.Escape);
        Assert.True(rig.Hud.PausePopup!.ActiveSelf);
        Assert.False(cover.ActiveSelf);
        Assert.True(fader.IsCovering); // the wipe itself is not undone
        rig.Frame();
        rig.Host.Press(Key.Escape);
        Assert.False(rig.Hud.PausePopup.ActiveSelf);
        Assert.True(cover.ActiveSelf);
    }

    /// <summary>
    /// onReload goes to the scene named in LevelName, while both home handlers go to the menu. A
    /// frame runs before Built is read, so that the load can take place.
    /// </summary>
    [Theory]
    [InlineData("onReload", "1")]
    [InlineData("onHome", "Menu")]
    [InlineData("onHomeSuccess", "Menu")]
    public void Ways_out_of_the_level(string handler, string scene)
    {
        using var rig = new LevelRig();
        rig.Frame();
        rig.Lm.LevelName = "1"; // as read from the active scene when the level scene starts
        int frame = rig.World.Time.FrameCount;
        Call(rig.Gm, handler);
        Assert.True(rig.Played("Click", frame));
        rig.Frame();
        Assert.Equal(scene, rig.Scenes.Built[^1]);
    }

    /// <summary>
    /// Level 3 is both the selected and the highest open level, so winning it opens 4. The unlock
    /// is stored within onSuccess, before the panel is up, and the selected level is read as 4
    /// after Next.
    /// </summary>
    [Fact]
    public void Next_level_after_a_win_selects_the_unlocked_next_level_and_goes_to_level_select()
    {
        using var rig = new LevelRig(level: 3, openLevel: 3);
        rig.Frame();
        rig.Gm.onSuccess();
        Assert.Equal(4, rig.World.Settings.GetInt("openlevel"));
        rig.RunFor(2.1f);
        Assert.True(rig.Hud.LevelUpPopup!.ActiveSelf);
        rig.Gm.onNextLevel();
        rig.Frame();
        Assert.Equal(4, levelmanager.GetLevel());
        Assert.Equal("levelselecion", rig.Scenes.Built[^1]);
    }

    [Fact]
    public void Keyboard_shortcuts_go_to_the_game_manager_without_the_mission_controller()
    {
        using var rig = new LevelRig();
        rig.Gm.keyShortcuts = true;
        rig.Frame();
        int frame = rig.World.Time.FrameCount;
        // Alpha1 is a win and Alpha0 a loss. Both go straight to the GameManager, so the panel
        // comes without the event camera or the Win clip.
        rig.Host.Press(Key.Alpha1);
        rig.Frame();
        Assert.False(rig.EventCam.ActiveSelf);
        Assert.False(rig.Played("Win", frame));
        rig.RunFor(2.1f);
        Assert.True(rig.Hud.LevelUpPopup!.ActiveSelf);
        // The level is decided: a loss after the win shows nothing more.
        rig.Host.Press(Key.Alpha0);
        rig.Frame();
        rig.RunFor(2.1f);
        Assert.False(rig.Hud.LevelFailPopup!.ActiveSelf);
        Assert.True(rig.Lm.OutcomeDecided);
    }

    [Fact]
    public void Without_the_developer_shortcuts_the_number_keys_decide_nothing()
    {
        using var rig = new LevelRig();
        rig.Frame();
        rig.Host.Press(Key.Alpha1);
        rig.Host.Press(Key.Alpha0);
        // Longer than the 2.1 seconds after which a result panel is up in the other tests, so a
        // late one would be caught.
        rig.RunFor(2.5f);
        Assert.False(rig.Hud.LevelUpPopup!.ActiveSelf);
        Assert.False(rig.Hud.LevelFailPopup!.ActiveSelf);
    }

    [Fact]
    public void Rate_opens_the_store_page()
    {
        using var rig = new LevelRig();
        rig.Frame();
        rig.Gm.onRateUs();
        Assert.Equal(new[] { "https://example.com/wildpaw" }, PlatformServices.Of(rig.World).OpenedUrls);
    }
}

public class SkipByVideoTests
{
    /// <summary>
    /// The reward is the step from level 1 to the open level 2 and the change to level select. At
    /// 4.9 seconds nothing may have happened yet; 0.2 more take the video past its end.
    /// </summary>
    [Fact]
    public void Reward_only_when_the_skip_video_ran_to_its_end()
    {
        using var rig = new LevelRig(level: 1, openLevel: 2);
        rig.Frame();
        rig.Gm.onVideoSkip();
        Assert.True(rig.Ads.IsShowingVideo);
        rig.RunFor(2f);
        // Closed after two seconds of the video, then watched for six more, which is longer than
        // the rest of it, so a reward that was merely delayed would show.
        rig.Ads.CloseAd();
        rig.RunFor(6f);
        Assert.Equal(1, levelmanager.GetLevel());
        Assert.Empty(rig.Scenes.Built);

        rig.Gm.onVideoSkip();
        rig.RunFor(4.9f);
        Assert.Empty(rig.Scenes.Built);
        rig.RunFor(0.2f);
        Assert.False(rig.Ads.IsShowingVideo);
        Assert.Equal(2, levelmanager.GetLevel());
        Assert.Equal("levelselecion", rig.Scenes.Built[^1]);
    }

    [Fact]
    public void Video_runs_out_while_the_failure_panel_has_almost_stopped_time()
    {
        // The one-second objective runs out and the failure panel opens within the 3.2 seconds
        // below. At a time scale of 0.00001 five scaled seconds would take 500,000 real ones, so
        // the video has to count unscaled time.
        using var rig = new LevelRig(openLevel: 2, objectives: ("Goal", "Reach it", 1f));
        rig.PressOkAfterIntro();
        rig.RunFor(3.2f);
        Assert.Equal(0.00001f, rig.World.Time.TimeScale);
        rig.Gm.onVideoSkip();
        rig.RunFor(5.1f);
        Assert.Equal("levelselecion", rig.Scenes.Built[^1]);
    }

    /// <summary>
    /// Three presses may add one subscriber between them; if each added its own, a single finished
    /// video would give the reward three times.
    /// </summary>
    [Fact]
    public void Each_press_subscribes_once_and_other_videos_do_not_skip()
    {
        using var rig = new LevelRig(openLevel: 2, videoUnavailable: "");
        rig.Frame();
        int before = rig.Ads.SubscriberCount;
        rig.Gm.onVideoSkip();
        rig.Gm.onVideoSkip();
        rig.Gm.onVideoSkip();
        Assert.Equal(before + 1, rig.Ads.SubscriberCount);
        rig.Ads.CloseAd();

        // A transition ad's video that runs out is not the skip video.
        rig.Gm.OnPause();
        Assert.True(rig.Ads.IsShowingVideo);
        // This video runs to its end as well, which is what rewards a skip, so the reward has to
        // depend on which video it was.
        rig.RunFor(5.2f);
        Assert.Empty(rig.Scenes.Built);
        Assert.Equal(1, levelmanager.GetLevel());
    }

    /// <summary>
    /// The ad service outlives the scene and the GameManager does not, so a handler left subscribed
    /// would be called on a dead object. The count has to return to its value from before the
    /// press, and 5.5 seconds then take the video past its end without another scene load or an
    /// exception.
    /// </summary>
    [Fact]
    public void No_handler_of_an_unloaded_scene_is_called()
    {
        using var rig = new LevelRig(openLevel: 2);
        rig.Frame();
        int before = rig.Ads.SubscriberCount;
        rig.Gm.onVideoSkip();
        Assert.Equal(before + 1, rig.Ads.SubscriberCount);
        rig.World.Scenes.Load("Menu");
        rig.Frame();
        Assert.False(rig.Gm.IsAlive);
        Assert.True(rig.Ads.IsAlive);
        Assert.Equal(before, rig.Ads.SubscriberCount);
        rig.RunFor(5.5f);
        Assert.Equal(new[] { "Menu" }, rig.Scenes.Built);
        Assert.Equal(0, rig.World.ExceptionCount);
    }
}
