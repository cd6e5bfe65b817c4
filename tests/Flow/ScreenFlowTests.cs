/*
 * Plays sessions of the game on a headless host and checks what they leave in the world: active
 * scene, stored settings, panels, cameras and ads. A test gets a host from NewHost, loads a menu
 * scene, steps a frame and, if it needs a level, goes through ToLevel, which passes the loading
 * scene. Mission runs then hand over to FollowTheChain, which plays until the outcome is decided.
 * Progress sits in the stored settings "openlevel" and "key", so a test that starts at a later
 * level writes "openlevel" before the level select loads.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Flow;

/// <summary>The real scenes from the content folder, played through from the level select.</summary>
public class ScreenFlowTests
{
    /// <summary>
    /// Only the test that restarts the game names a directory, because its second host must read
    /// what the first one stored.
    /// </summary>
    static HeadlessHost NewHost(string? dataDir = null)
    {
        return GameHosts.Game(dataDir: dataDir);
    }

    /// <summary>
    /// Throws with the type's name, so a missing object fails at the lookup and not later as a null
    /// reference.
    /// </summary>
    static T Find<T>(World w) where T : class => w.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>
    /// Needs the level select to be active and the level to be unlocked: setupLevel ignores a
    /// locked level, and the "Loading" assertion would then fail. Levels 1, 2 and 3 all end up in
    /// the scene named "1"; what differs is which root under "Levels" is active.
    /// </summary>
    static void ToLevel(HeadlessHost host, int level)
    {
        Find<levelmanager>(host.World).setupLevel(level);
        host.Frame();
        Assert.Equal("Loading", host.World.Scenes.ActiveSceneName);
        // The loading screen reads the level scene in the background; a headless frame takes no real time.
        host.RunUntil(() => { host.World.Scenes.WaitForPendingLoad(); return host.World.Scenes.ActiveSceneName == "1"; }, 10f, "the level scene");
        host.Frame();
    }

    [Fact]
    public void Fresh_install_plays_level_one_wins_it_and_comes_back_with_level_two_unlocked_and_selected()
    {
        // The fresh GUID gives a directory with nothing stored yet, which the first-run assertions
        // below depend on.
        var dir = Path.Combine(Path.GetTempPath(), "flow-" + Guid.NewGuid().ToString("N"));
        using (var host = NewHost(dir))
        {
            var w = host.World;
            host.Load("levelselecion");
            host.Frame();
            Assert.True(w.Log.Contains("doesnt have key"));
            Assert.Equal((1, 1), (w.Settings.GetInt("openlevel"), w.Settings.GetInt("key")));
            // Grid children count from zero, so level 1 is child 0. Within a button, child 0 is
            // active when the level is unlocked, and "Lock" is active when it is not.
            var grid = Find<levelmanager>(w).container!.Transform;
            Assert.True(grid.GetChild(0).GetChild(0).SceneObject.ActiveSelf);
            for (int i = 1; i < grid.ChildCount; i++)
            {
                Assert.False(grid.GetChild(i).GetChild(0).SceneObject.ActiveSelf);
                Assert.True(grid.GetChild(i).Find("Lock")!.SceneObject.ActiveSelf);
            }
            Assert.Contains(AdService.Of(w).Shown, a => a is { Kind: AdKind.Interstitial, Placement: 2 });

            // A locked level does nothing.
            Find<levelmanager>(w).setupLevel(2);
            host.Frame();
            Assert.Equal("levelselecion", w.Scenes.ActiveSceneName);

            ToLevel(host, 1);
            var roots = w.FindByPath("Levels")!.GetComponent<lvl>()!.lvls;
            // Compares whole sequences: the expected one is true at index 0 and false elsewhere,
            // so a second active root fails as surely as a missing one.
            Assert.Equal(roots.Select((_, i) => i == 0), roots.Select(r => r.ActiveSelf));
            Assert.Single(w.FindObjectsOfType<LevelManager>());
            // LevelManager runs a level and is a different type from levelmanager, the level
            // select's own; only the case of the letters tells them apart.
            var lm = Find<LevelManager>(w);
            var hud = lm.hudPopupManager!;
            Assert.Equal(1, lm.LevelNumber);
            Assert.Equal("1", lm.LevelName);
            Assert.Equal(new[] { "Jump over the fallen log", "Knock down the straw dummy", "Raise your guard (hold Q or Guard)", "Take the honey by the honey tree" },
                hud.ObjectiveList!.options);
            Assert.Equal(new Vector3(0, 0, -20), lm.Player!.Transform.Position);

            host.RunUntil(() => hud.LevelDescptionT!.SceneObject.ActiveInHierarchy, 3f, "the description");
            Assert.StartsWith("Mission 1", hud.LevelDescptionT!.text);
            host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 7f, "the OK button");
            Assert.False(lm.LevelSpecifiedItems!.ActiveSelf);
            hud.StartOKButton!.Press();
            Assert.False(lm.UseTimer);   // the first steps take their time
            Assert.True(lm.LevelSpecifiedItems.ActiveSelf);

            // Follow the checkpoint chain to the honey tree, through the owl's lessons.
            FollowTheChain(host, hud, lm, 150f);
            Assert.True(lm.EventCamera!.ActiveInHierarchy);
            Assert.False(lm.PlayerCamera!.ActiveSelf);
            // The success panel is not expected the moment the outcome is decided, when the event
            // camera takes over; 2.1 seconds later it must be up and level 2 stored as open.
            host.RunFor(2.1f);
            Assert.True(hud.LevelUpPopup!.ActiveInHierarchy);
            Assert.Equal(2, w.Settings.GetInt("openlevel"));

            lm.gameManager!.onNextLevel();
            host.Frame();
            Assert.Equal("levelselecion", w.Scenes.ActiveSceneName);
            Assert.Equal(2, w.Settings.GetInt("key"));
            // The frame before switched the scene; this one runs the new level select before its
            // grid is read.
            host.Frame();
            var grid2 = Find<levelmanager>(w).container!.Transform;
            Assert.True(grid2.GetChild(1).GetChild(0).SceneObject.ActiveSelf);
            Assert.True(grid2.GetChild(2).SceneObject.GetComponent<LevelButtonHighlight>()!.Enabled);
            Assert.Equal(0, w.ExceptionCount);
        }

        // The first host is disposed by now, so this one stands for a restart: it can know of
        // level 2 only through the directory they share.
        using (var again = NewHost(dir))
        {
            again.Load("levelselecion");
            again.Frame();
            Assert.False(again.World.Log.Contains("doesnt have key"));
            Assert.Equal((2, 2), (again.World.Settings.GetInt("openlevel"), again.World.Settings.GetInt("key")));
            ToLevel(again, 2);
            var roots = again.World.FindByPath("Levels")!.GetComponent<lvl>()!.lvls;
            Assert.Equal(roots.Select((_, i) => i == 1), roots.Select(r => r.ActiveSelf));
        }
    }

    [Fact]
    public void Level_three_opens_with_its_cutscene_and_the_skip_button()
    {
        using var host = NewHost();
        // Must come before the level select loads, or level 3 would still be locked when ToLevel
        // asks for it.
        host.World.Settings.SetInt("openlevel", 3);
        host.Load("levelselecion");
        host.Frame();
        ToLevel(host, 3);
        var lm = Find<LevelManager>(host.World);
        Assert.True(lm.LevelStartCutsceneCamera!.ActiveSelf);
        Assert.True(lm.hudPopupManager!.CutSceneSkip!.SceneObject.ActiveInHierarchy);
        // Vector3 is a struct, so cam keeps the position of this moment, and the comparison a
        // second later shows that the camera moves.
        var cam = lm.LevelStartCutsceneCamera.Transform.Position;
        host.RunFor(1f);
        Assert.NotEqual(cam, lm.LevelStartCutsceneCamera.Transform.Position);
        // No frame runs between the press and the next assertion, so the skip has to switch the
        // camera off within the press itself.
        lm.hudPopupManager.CutSceneSkip.Press();
        Assert.False(lm.LevelStartCutsceneCamera.ActiveSelf);
        host.RunUntil(() => lm.hudPopupManager.StartOKButton!.SceneObject.ActiveInHierarchy, 8f, "the OK button");
        Assert.Equal(0, host.World.ExceptionCount);
    }

    [Fact]
    public void Failure_by_time_then_retry_reloads_the_level_at_full_speed()
    {
        using var host = NewHost();
        host.Load("levelselecion");
        host.Frame();
        ToLevel(host, 1);
        var lm = Find<LevelManager>(host.World);
        // Turns level 1 into a timed one with a 2 second limit, set before OK is pressed so that
        // the limit is in place when play begins.
        lm.isTimeTrial = true;
        lm.objectiveManager!.setObjective(0, "Log", "Jump over the fallen log", 2f);
        lm.ObjectiveTimer = 2f;
        host.RunUntil(() => lm.hudPopupManager!.StartOKButton!.SceneObject.ActiveInHierarchy, 8f, "the OK button");
        lm.hudPopupManager!.StartOKButton!.Press();
        AdService.Of(host.World).CloseAd();   // the player closes the card; the clock waits for it
        // 4.2 seconds cover the 2 second limit and leave 2.2 for the fail panel to appear.
        host.RunFor(4.2f);
        Assert.True(lm.hudPopupManager.LevelFailPopup!.ActiveInHierarchy);
        Assert.Equal(0.00001f, host.World.Time.TimeScale);
        lm.gameManager!.onReload();
        host.Frame();
        host.Frame();
        Assert.Equal("1", host.World.Scenes.ActiveSceneName);
        Assert.Equal(1f, host.World.Time.TimeScale);
        // The scene is called "1" before and after, so only a different LevelManager instance
        // proves that the level was loaded anew.
        Assert.NotSame(lm, Find<LevelManager>(host.World));
    }

    [Fact]
    public void Main_menu_buttons()
    {
        using var host = NewHost();
        var w = host.World;
        // The same near-zero scale that a failed level leaves behind; the menu must bring it back
        // to 1, or its timed steps would crawl.
        w.Time.TimeScale = 0.00001f;
        host.Load("Menu");
        host.Frame();
        Assert.Equal(1f, w.Time.TimeScale);
        Assert.True(AdService.Of(w).IsShowingBanner);
        var m = Find<menu>(w);

        m.rateus();
        Assert.Equal(new[] { "https://example.com/wildpaw" }, PlatformServices.Of(w).OpenedUrls);
        Find<share>(w).shareus();
        var clip = Assert.IsType<RecordingClipboard>(PlatformServices.Of(w).Clipboard);
        Assert.Equal("Hi Guys Download This Game At https://example.com/wildpaw", clip.Text);
        Assert.NotNull(w.FindObjectOfType<ScreenNote>()!.CurrentText);

        m.exit();
        Assert.True(m.exitpopup!.ActiveSelf);
        Assert.Equal((0, AdKind.Interstitial), (AdService.Of(w).Shown[^1].Placement, AdService.Of(w).Shown[^1].Kind));
        m.exitno();
        // "No" closes the popup after a delay: still up at 0.9 seconds, gone at 1.1.
        host.RunFor(0.9f);
        Assert.True(m.exitpopup.ActiveSelf);
        host.RunFor(0.2f);
        Assert.False(m.exitpopup.ActiveSelf);
        Assert.False(w.QuitRequested);
        m.exit();
        m.exityes();
        Assert.True(w.QuitRequested);

        // QuitRequested is only a flag to the headless host, so the same session can go on to the
        // play button.
        m.play();
        host.Frame();
        Assert.Equal("levelselecion", w.Scenes.ActiveSceneName);
        Assert.False(AdService.Of(w).IsShowingBanner);
        // The exit's sponsor card still shows: Escape closes it first, then leaves the screen.
        Assert.True(AdService.Of(w).IsShowingInterstitial);
        host.Press(Key.Escape);
        host.Frame();
        Assert.False(AdService.Of(w).IsShowingInterstitial);
        Assert.Equal("levelselecion", w.Scenes.ActiveSceneName);
        host.Press(Key.Escape);
        host.Frame();
        Assert.Equal("MainMenu", w.Scenes.ActiveSceneName);
    }


    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_mission_is_won_along_its_checkpoint_chain(int level)
    {
        using var host = NewHost();
        // Opens levels up to the one under test and no further, so the win must raise the value by
        // one, for example from 3 to 4.
        host.World.Settings.SetInt("openlevel", level);
        host.Load("levelselecion");
        host.Frame();
        ToLevel(host, level);
        var lm = Find<LevelManager>(host.World);
        var hud = lm.hudPopupManager!;
        // A cutscene does not open every level, so the skip button is pressed only where it exists
        // and shows.
        if (hud.CutSceneSkip != null && hud.CutSceneSkip.SceneObject.ActiveInHierarchy) hud.CutSceneSkip.Press();
        host.PastBriefing();
        FollowTheChain(host, hud, lm, 150f);
        host.RunFor(2.1f);
        Assert.True(hud.LevelUpPopup!.ActiveInHierarchy, "the success panel");
        Assert.Equal(level + 1, host.World.Settings.GetInt("openlevel"));
        Assert.Equal(0, host.World.ExceptionCount);
    }

    /// <summary>
    /// Plays a level along its checkpoint chain as a player would: goes to the current checkpoint
    /// (tagged "CP"), presses the action button when it shows, waits out dialogues and fades, and takes
    /// the lessons and fights that the objectives ask for (the campaign's scripted player).
    /// </summary>
    internal static void FollowTheChain(HeadlessHost host, HUD_PopupManager hud, LevelManager lm, float maxSeconds)
    {
        // The stop condition is never true, so the assertion after it tells a decided level from
        // one that used up maxSeconds. OutcomeDecided does not say won or lost; callers check the
        // success panel for that.
        Tests.Campaign.CampaignPlayer.PlayUntil(host, lm, () => false, maxSeconds);
        Assert.True(lm.OutcomeDecided, "the level was not decided along its checkpoint chain");
    }
}
