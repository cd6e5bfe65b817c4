/*
 * Steers the menus, the briefing and the result panels by keyboard and pad, and checks where the
 * focus lands and what a press does there. Do turns a NavCommand into a key or a pad state and
 * runs the frames, Keys presses plain keys, and FocusedName reads the top focus layer. Layers
 * stack, so a card or panel on top takes the input until it closes, and the tests close ads they
 * do not want in the way. The later tests cover the fullscreen key, the settings pages, the
 * banner, and the dim and focus ring.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Flow;

/// <summary>Every screen on the way to the settings and back steered by the keyboard and by the pad, and the display keys.</summary>
public class MenuFocusTests
{
    /// <summary>One menu step by the keys or the pad, then a frame with nothing held.</summary>
    static void Do(HeadlessHost host, NavCommand c, bool pad)
    {
        // The directions and Back have keys of their own; Press falls through to Enter.
        if (!pad)
            host.Press(c switch
            {
                NavCommand.Up => Key.UpArrow, NavCommand.Down => Key.DownArrow, NavCommand.Left => Key.LeftArrow,
                NavCommand.Right => Key.RightArrow, NavCommand.Back => Key.Escape, _ => Key.Enter,
            });
        else
        {
            // The pad has no call like Press here: its state is set on host.Next and one frame
            // reads it.
            var n = host.Next;
            switch (c)
            {
                case NavCommand.Press: n.PadJump = true; break;
                case NavCommand.Back: n.PadAlt = true; break;
                // The stick's y axis points up. Press and Back are taken above, so the inner
                // default can only be Right.
                default: n.PadLeft = c switch { NavCommand.Up => new(0, 1), NavCommand.Down => new(0, -1), NavCommand.Left => new(-1, 0), _ => new(1, 0) }; break;
            }
            host.Frame();
            // Let go before the frame below, so that the next step counts as a new push. Steps
            // such as Right, Right depend on it, as a stick still held over would not be a second
            // push.
            n.PadJump = n.PadAlt = false; n.PadLeft = Vector2.Zero;
        }
        host.Frame();
    }

    static void Do(HeadlessHost host, bool pad, params NavCommand[] steps) { foreach (var c in steps) Do(host, c, pad); }

    /// <summary>
    /// Gives an empty text when there is no layer or no focus, so a lost focus fails as a wrong
    /// name and not as a null error.
    /// </summary>
    static string FocusedName(World w) => MenuFocusLayers.Of(w).Top?.Focused?.SceneObject.Name ?? "";

    const NavCommand Up = NavCommand.Up, Down = NavCommand.Down, Left = NavCommand.Left, Right = NavCommand.Right, Press = NavCommand.Press, Back = NavCommand.Back;

    /// <summary>The settings screen under the menu or the level's HUD, open or not.</summary>
    static SettingsScreen Settings(World w)
    {
        // The screen hangs under the menu where there is one, otherwise under the level's HUD; a
        // world with neither makes this throw.
        var owner = (Component?)w.FindObjectOfType<menu>() ?? LevelContext.Of(w).Hud!;
        return owner.Transform.Find("SettingsCanvas")!.SceneObject.GetComponent<SettingsScreen>()!;
    }

    /// <summary>
    /// The frame after the load lets the menu start before a test looks for its parts. The caller
    /// disposes of the host.
    /// </summary>
    static HeadlessHost Menu()
    {
        var host = GameHosts.Game();
        host.Load(SceneNames.Menu);
        host.Frame();
        return host;
    }

    /// <summary>
    /// The name picks a case in the switch, and an unknown one throws at its end, so a mistyped row
    /// fails instead of passing without a check.
    /// </summary>
    [Theory]
    [InlineData("save slots", false)] [InlineData("save slots", true)]
    [InlineData("level select", false)] [InlineData("level select", true)]
    [InlineData("briefing", false)] [InlineData("briefing", true)]
    [InlineData("pause", false)] [InlineData("pause", true)]
    [InlineData("success", false)] [InlineData("success", true)]
    [InlineData("failure", false)] [InlineData("failure", true)]
    [InlineData("exit question", false)] [InlineData("exit question", true)]
    public void A_screen_is_steered_to_its_main_action_by_keys_and_by_pad(string screen, bool pad)
    {
        switch (screen)
        {
            case "save slots":
            {
                using var host = Menu();
                var w = host.World;
                // The first step shows the focus on Play; the slots start on the first slot, down is the slot below.
                Do(host, pad, Down, Press, Down);
                Assert.True(w.FindObjectOfType<SaveSlotScreen>()!.IsOpen);
                Assert.Equal("Fresh", FocusedName(w));
                Do(host, pad, Down, Press);
                Assert.Equal(4, w.Settings.GetInt(SaveKeys.SaveSlot));
                Assert.Equal(SceneNames.LevelSelect, w.Scenes.ActiveSceneName);
                break;
            }
            case "level select":
            {
                using var host = GameHosts.Game();
                var w = host.World;
                w.Settings.SetInt(SettingsKeys.OpenLevel, 3);
                w.Settings.SetInt(SettingsKeys.SelectedLevel, 2);
                host.Load(SceneNames.LevelSelect);
                host.Frame();
                // The screen's sponsor card is on top: the keys close it first.
                Assert.True(AdService.Of(w).IsShowingInterstitial);
                Do(host, pad, Press);
                Assert.False(AdService.Of(w).IsShowingInterstitial);
                // The first step just brings the focus into view on the selected level, so Right
                // gives Level2 and not Level3.
                Do(host, pad, Right);
                Assert.Equal("Level2", FocusedName(w));
                // Past the last open level the locked ones are passed over.
                Do(host, pad, Right, Right);
                Assert.DoesNotContain(FocusedName(w), new[] { "Level4", "Level5", "Level6" });
                Do(host, pad, Left, Left, Left);
                Assert.Equal("Level1", FocusedName(w));
                // Two steps from Level1 reach Level3, the last open level, and the press takes it
                // on to the loading scene.
                Do(host, pad, Right, Right, Press);
                Assert.Equal((3, SceneNames.Loading), (levelmanager.GetLevel(), w.Scenes.ActiveSceneName));
                break;
            }
            case "briefing":
            {
                using var host = GameHosts.Mission(1);
                var gm = LevelContext.Of(host.World).Manager!;
                var ok = LevelContext.Of(host.World).Hud!.StartOKButton!.SceneObject;
                host.RunUntil(() => ok.ActiveInHierarchy, 10f, "the briefing's OK");
                Assert.False(gm.InPlay);
                Do(host, pad, Press);
                Assert.True(gm.InPlay);
                break;
            }
            case "pause":
            {
                using var host = GameHosts.Mission(1);
                var w = host.World;
                var gm = LevelContext.Of(w).Manager!;
                // Calling the handler passes over the briefing. Any card it brings is closed
                // below, or it would take the keys meant for the pause panel.
                gm.StartOK();
                host.Step(2);
                AdService.Of(w).CloseAd();
                gm.OnPause();
                host.Frame();
                Assert.Equal("Resume", FocusedName(w));
                host.Press(Key.Space); // the jump and drift key, pressed again by habit, does not resume
                host.Frame();
                Assert.True(gm.Paused);
                // Two down and one up end one below Resume, on Restart; the Up after that returns
                // to Resume for the press.
                Do(host, pad, Down, Down, Up);
                Assert.Equal("Restart", FocusedName(w));
                Do(host, pad, Up, Press);
                Assert.False(gm.Paused);
                gm.OnPause();
                host.Frame();
                Do(host, pad, Back);
                Assert.False(gm.Paused);
                break;
            }
            case "success":
            case "failure":
            {
                using var host = GameHosts.Mission(1);
                var w = host.World;
                var gm = LevelContext.Of(w).Manager!;
                var hud = LevelContext.Of(w).Hud!;
                gm.StartOK();
                host.Step(2);
                var panel = screen == "success" ? hud.LevelUpPopup! : hud.LevelFailPopup!;
                if (screen == "success") gm.onSuccess(); else gm.onFail();
                host.RunUntil(() => panel.ActiveInHierarchy, 10f, screen + " panel");
                AdService.Of(w).CloseAd();
                Assert.Equal(screen == "success" ? "Next" : "Retry", FocusedName(w));
                // A press as the panel comes up (Space held to drift) is no choice.
                Do(host, pad, Press);
                Assert.True(panel.ActiveInHierarchy);
                // Past this time the panel accepts a choice. One step down from Next or Retry is
                // the way to the menu on both panels.
                host.RunFor(LevelHudBuilder.ResultPanelArmSeconds);
                Do(host, pad, Down, Press);
                Assert.Equal(SceneNames.Menu, w.Scenes.ActiveSceneName);
                break;
            }
            case "exit question":
            {
                using var host = Menu();
                var w = host.World;
                var m = w.FindObjectOfType<menu>()!;
                m.exit();
                // Closes any ad that exit brought up, as it would hold the focus in place of the
                // question.
                AdService.Of(w).CloseAd();
                host.Frame();
                // No is the safe answer the focus starts on; going back is No too.
                Assert.Equal("No", FocusedName(w));
                Do(host, pad, Press);
                // Gives the popup time to go, since ActiveSelf is what the check reads.
                host.RunFor(1.1f);
                Assert.False(m.exitpopup!.ActiveSelf);
                m.exit();
                host.Frame();
                Do(host, pad, Back);
                host.RunFor(1.1f);
                Assert.False(m.exitpopup.ActiveSelf);
                Assert.False(w.QuitRequested);
                m.exit();
                host.Frame();
                // The answer to the left of No is the one that quits.
                Do(host, pad, Left, Press);
                Assert.True(w.QuitRequested);
                break;
            }
            default: throw new ArgumentException(screen);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sponsor_card_over_the_menu_takes_the_keys_and_closes_on_escape_or_its_button(bool escape)
    {
        using var host = Menu();
        var w = host.World;
        var ads = AdService.Of(w);
        ads.ShowInterstitial(5);
        host.Frame();
        Assert.Equal("Close", FocusedName(w));
        Assert.Equal(UiKit.Ink, ((Image)MenuFocusLayers.Of(w).Top!.Focused!.targetGraphic!).borderColor); // the card is sun-coloured
        // The banner lies under the card's dim backdrop, not above it.
        var adCanvas = ads.Transform.GetChild(0);
        Assert.True(UiLayout.TreeOrder(adCanvas.Find("Banner")!, adCanvas.Find("Interstitial")!) < 0);
        host.Press(escape ? Key.Escape : Key.Enter);
        Assert.False(ads.IsShowingInterstitial);
        Assert.False(w.FindObjectOfType<SaveSlotScreen>()!.IsOpen); // the menu below saw nothing
        // The menu steers again.
        host.Press(Key.DownArrow);
        Assert.Equal("Play", FocusedName(w));
    }

    [Fact]
    public void F11_switches_fullscreen_through_the_stored_setting_the_settings_screen_shows()
    {
        using var host = Menu();
        var w = host.World;
        // Stored before the first F11, so that the second has a known window size to go back to.
        w.Settings.SetInt(SettingsKeys.WindowWidth, 1024);
        w.Settings.SetInt(SettingsKeys.WindowHeight, 600);
        host.Press(Key.F11);
        // The request, the stored setting and the preferences all have to agree after one key
        // press, or the settings screen would show a state the window is not in.
        var request = DisplayRequest.Of(w);
        Assert.True(request.Wanted!.Value.Fullscreen);
        Assert.Equal(1, w.Settings.GetInt(SettingsKeys.Fullscreen));
        Assert.True(DisplayPreferences.Read(w).Fullscreen);
        // The settings screen's row says so.
        Settings(w).Open(null);
        host.Frame();
        var row = Settings(w).Transform.Find("GeneralPage/Fullscreen/Value");
        Assert.Equal("On", row!.SceneObject.GetComponent<Text>()!.text);
        // Again, even with the screen up: back to the stored window.
        host.Press(Key.F11);
        // Graphics is copied from the request itself, so the comparison tests the window mode and
        // size alone.
        Assert.Equal(new DisplayMode(false, 1024, 600, request.Wanted!.Value.Graphics), request.Wanted.Value);
        Assert.Equal(0, w.Settings.GetInt(SettingsKeys.Fullscreen));
    }

    [Fact]
    public void On_the_controls_page_up_and_down_keep_to_a_column_and_reach_the_button_under_it()
    {
        using var host = Menu();
        var w = host.World;
        var screen = Settings(w);
        screen.Open(null);
        host.Frame();
        Keys(host, Key.UpArrow, Key.UpArrow, Key.Enter); // Controls
        Assert.Equal(SettingsScreen.Page.Controls, screen.Shown);
        // The actions fill the left column first, and an odd count puts the extra one there: 13
        // actions would give (13 + 1) / 2 = 7 on the left and 6 on the right.
        int perColumn = (KeyBindings.ActionCount + 1) / 2;
        var lastLeft = ((GameAction)(perColumn - 1)).ToString();
        var lastRight = ((GameAction)(KeyBindings.ActionCount - 1)).ToString();
        // The focus starts on the first action, so one step fewer than the column's length reaches
        // its last row.
        for (int i = 0; i < perColumn - 1; i++) Keys(host, Key.DownArrow);
        Assert.Equal(lastLeft, screen.FocusedName);
        Keys(host, Key.DownArrow);
        Assert.Equal("Reset", screen.FocusedName);
        Keys(host, Key.RightArrow);
        Assert.Equal("Back", screen.FocusedName);
        // Back lies under the right column, so Up from it goes to the foot of that column and not
        // to the left one.
        Keys(host, Key.UpArrow);
        Assert.Equal(lastRight, screen.FocusedName);
        Keys(host, Key.LeftArrow);
        // Left keeps to the row. With 13 actions the last has index 12 and sits in row 12 % 7 = 5,
        // so the focus lands on action 5, not on 6 at the foot of the left column.
        Assert.Equal(((GameAction)((KeyBindings.ActionCount - 1) % perColumn)).ToString(), screen.FocusedName);
        // Up from the top of the right column goes round to Back.
        Keys(host, Key.RightArrow);
        // From row 5 it takes five steps to reach the top and a sixth to go round, hence the + 1.
        for (int i = 0; i < (KeyBindings.ActionCount - 1) % perColumn + 1; i++) Keys(host, Key.UpArrow);
        Assert.Equal("Back", screen.FocusedName);
    }

    /// <summary>
    /// The frame after each press lets the key come up, so the same key twice in a row counts as
    /// two presses.
    /// </summary>
    static void Keys(HeadlessHost host, params Key[] keys) { foreach (var k in keys) { host.Press(k); host.Frame(); } }

    [Fact]
    public void The_rebind_prompt_cancels_with_the_mouse()
    {
        using var host = Menu();
        var w = host.World;
        var screen = Settings(w);
        screen.Open(null);
        host.Frame();
        // The first Enter opens the Controls page, the second the prompt for the action that has
        // the focus there.
        Keys(host, Key.UpArrow, Key.UpArrow, Key.Enter, Key.Enter);
        Assert.Equal(SettingsScreen.Page.Capture, screen.Shown);
        var cancel = screen.Transform.Find("CapturePopup/Cancel")!.SceneObject;
        var r = UiLayout.ScreenRect(cancel, host.Input.ScreenSize);
        host.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        Assert.Equal(SettingsScreen.Page.Controls, screen.Shown);
        // The click has to cancel and not be taken as the new binding, so the default key must
        // still be in place.
        Assert.Equal(KeyBindings.DefaultOf(GameAction.MoveForward), KeyBindings.Of(w).KeyOf(GameAction.MoveForward));
    }

    [Fact]
    public void The_menu_banner_steps_aside_for_the_exit_question_and_returns_when_cards_are_turned_back_on()
    {
        using var host = Menu();
        var w = host.World;
        var ads = AdService.Of(w);
        var m = w.FindObjectOfType<menu>()!;
        Assert.True(ads.IsShowingBanner);
        m.exit();
        Assert.False(ads.IsShowingBanner);
        m.exitno();
        // The banner is looked for once the question has had time to close.
        host.RunFor(1.1f);
        Assert.True(ads.IsShowingBanner);

        // Written straight to the settings, so the screen is opened and closed once, with nothing
        // changed in it, to make the banner follow the stored value.
        w.Settings.SetInt(SettingsKeys.AdsSponsorCards, 0);
        var screen = Settings(w);
        screen.Open(null);
        screen.Close();
        Assert.False(ads.IsShowingBanner);
        screen.Open(null);
        host.Frame();
        // The count depends on the order of the rows: one added above SponsorCards would move the
        // focus to another row.
        for (int i = 0; i < 6; i++) Keys(host, Key.DownArrow);
        Assert.Equal("SponsorCards", screen.FocusedName);
        // Enter turns the cards back on and Escape closes the screen, after which the banner has
        // to be back without a new load of the menu.
        Keys(host, Key.Enter, Key.Escape);
        Assert.True(ads.CardsEnabled);
        Assert.True(ads.IsShowingBanner);
    }

    /// <summary>
    /// 1024 by 600 is about 1.71 to 1 and the other two are 1.78 to 1, so a dim fitted to one shape
    /// would leave a strip open in the other.
    /// </summary>
    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_dim_behind_the_settings_and_pause_panels_covers_the_whole_window(int width, int height)
    {
        using var host = GameHosts.Mission(1);
        var w = host.World;
        // Set after the level is built, so the dims have to follow the window and not keep the
        // size they began with.
        host.Input.ScreenSize = new Vector2(width, height);
        var hud = LevelContext.Of(w).Hud!;
        var dims = new[] { hud.PopCanvas!.Transform.Find("Dim")!.SceneObject, Settings(w).Transform.Find("Dim")!.SceneObject };
        foreach (var dim in dims)
        {
            var r = UiLayout.ScreenRect(dim, host.Input.ScreenSize);
            // Reaching beyond an edge is allowed, falling short of one is not; the message gives
            // the rectangle that failed.
            Assert.True(r.x <= 0 && r.y <= 0 && r.x + r.width >= width && r.y + r.height >= height, $"{dim.Name}: {r.x},{r.y} {r.width}x{r.height}");
        }
    }

    [Fact]
    public void The_focus_ring_shows_on_a_sun_coloured_button_too()
    {
        using var host = Menu();
        var w = host.World;
        Keys(host, Key.DownArrow, Key.DownArrow, Key.LeftArrow);
        var rate = MenuFocusLayers.Of(w).Top!.Focused!;
        Assert.Equal("Rate", rate.SceneObject.Name);
        var ring = (Image)rate.targetGraphic!;
        Assert.True(ring.borderWidth > 0);
        // A ring in the usual sun colour would not show against a button of that colour, so this
        // one has to be ink.
        Assert.Equal(UiKit.Ink, ring.borderColor);
        Keys(host, Key.RightArrow);
        var share = (Image)MenuFocusLayers.Of(w).Top!.Focused!.targetGraphic!;
        // Once the focus has moved on, Rate's ring is back to width 0 and the next button has the
        // usual sun-coloured one.
        Assert.Equal((0f, UiKit.Sun), (ring.borderWidth, share.borderColor));
    }
}
