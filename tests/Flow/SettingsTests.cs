/*
 * Follows a player's choice from the control that changes it to the places that use it:
 * KeyBindings, the stored settings, the input axes, the window request and the texts on screen.
 * Some tests call KeyBindings directly; others open the SettingsScreen from the menu or the pause
 * panel and drive it with Press, clicks or the pad. Tests of storage run two hosts in turn on one
 * directory from NewDir, disposing the first before the second reads. On the screen each key acts
 * from where the last one left the focus, so the order of keys matters and the assertions on page
 * and focused row pin the position along the way.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Flow;

/// <summary>The player's key bindings and the settings screen: stored, read back, applied, and steered by keys.</summary>
public class SettingsTests
{
    /// <summary>
    /// Only makes up a unique path, so each call starts with nothing stored; pass the same result
    /// to two hosts to test a restart.
    /// </summary>
    static string NewDir() => Path.Combine(Path.GetTempPath(), "settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Returns with the screen already open on its General page, after one frame for the menu and
    /// one for the click. The click lands at (640, 580), 220 below the middle of a 1280 x 720
    /// window, so moving the menu's button breaks the tests that start here.
    /// </summary>
    static HeadlessHost MenuWithSettingsOpen(string? dir = null)
    {
        var host = GameHosts.Game(dataDir: dir);
        host.Load(SceneNames.Menu);
        host.Frame();
        // The menu's Settings button, clicked where the player sees it.
        host.Click(new Vector2(640, 360 + 220));
        host.Frame();
        return host;
    }

    static SettingsScreen Screen(World w) => w.FindObjectOfType<SettingsScreen>() ?? throw new InvalidOperationException("no settings screen");

    /// <summary>Each key pressed and let go in frames of its own, so the same key twice is two presses.</summary>
    static void Press(HeadlessHost host, params Key[] keys) { foreach (var k in keys) { host.Press(k); host.Frame(); } }

    [Fact]
    public void The_defaults_are_the_keys_the_game_always_had_and_a_rebound_key_drives_the_named_axes_and_buttons()
    {
        using var host = GameHosts.Game();
        var b = KeyBindings.Of(host.World);
        // Skill1 and Skill8 stand for the row of number keys; the skills between them are not
        // checked here.
        var expected = new Dictionary<GameAction, Key>
        {
            [GameAction.MoveForward] = Key.W, [GameAction.MoveBack] = Key.S, [GameAction.MoveLeft] = Key.A, [GameAction.MoveRight] = Key.D,
            [GameAction.Jump] = Key.Space, [GameAction.Attack] = Key.LeftControl, [GameAction.Guard] = Key.Q, [GameAction.Interact] = Key.E,
            [GameAction.SwapWeapon] = Key.R, [GameAction.Ride] = Key.F, [GameAction.Skill1] = Key.Alpha1, [GameAction.Skill8] = Key.Alpha8,
            [GameAction.SkillBook] = Key.K, [GameAction.Bag] = Key.I, [GameAction.Minimap] = Key.M, [GameAction.CancelAim] = Key.Tab,
            [GameAction.CarCamera] = Key.C, [GameAction.Tips] = Key.H,
        };
        foreach (var (action, key) in expected) Assert.Equal(key, b.KeyOf(action));
        Assert.Equal("Move: W A S D or the arrow keys", KeyBindings.FillIn(HeroControlsHelp.Sections[0].Lines[0], b));

        // J and Z belong to no action by default, so both bind at once without a clash.
        Assert.Equal(RebindResult.Bound, b.Rebind(GameAction.Jump, Key.J));
        Assert.Equal(RebindResult.Bound, b.Rebind(GameAction.MoveForward, Key.Z));
        host.Hold(Key.Space); host.Frame();
        Assert.False(host.Input.GetButton("Jump"));
        // Hold lasts until it is undone, so Space is let go first; otherwise it would still be
        // down while J is tested.
        host.Hold(Key.Space, false); host.Hold(Key.J); host.Hold(Key.Z); host.Frame();
        Assert.True(host.Input.GetButtonDown("Jump"));
        Assert.Equal(1f, host.Input.GetAxisRaw("Vertical"));
        Assert.True(VirtualInput.Of(host.World).GetButton("Vertical"));
        // The arrows move whatever the bindings.
        host.Hold(Key.Z, false); host.Hold(Key.UpArrow); host.Frame();
        Assert.Equal(1f, host.Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void A_clash_changes_nothing_until_the_swap_is_confirmed_reserved_keys_are_refused_and_reset_restores_every_default()
    {
        var dir = NewDir();
        using (var host = GameHosts.Game(dataDir: dir))
        {
            var b = KeyBindings.Of(host.World);
            // K is the skill book's default key, so this reports the clash and leaves both actions
            // as they were.
            Assert.Equal(RebindResult.Clash, b.Rebind(GameAction.Jump, Key.K));
            Assert.Equal((Key.Space, Key.K), (b.KeyOf(GameAction.Jump), b.KeyOf(GameAction.SkillBook)));
            Assert.Equal(GameAction.SkillBook, b.ActionOn(Key.K, GameAction.Jump));
            foreach (var k in new[] { Key.Escape, Key.Enter, Key.UpArrow, Key.F11, Key.F12, Key.None })
                Assert.Equal(RebindResult.Reserved, b.Rebind(GameAction.Jump, k));
            // An action's own key counts neither as a clash nor as a new binding.
            Assert.Equal(RebindResult.Unchanged, b.Rebind(GameAction.Jump, Key.Space));

            Assert.Equal(RebindResult.Bound, b.Swap(GameAction.Jump, Key.K));
            Assert.Equal((Key.K, Key.Space), (b.KeyOf(GameAction.Jump), b.KeyOf(GameAction.SkillBook)));
            Assert.Equal(RebindResult.Bound, b.Rebind(GameAction.Guard, Key.G));
        }
        using (var again = GameHosts.Game(dataDir: dir))
        {
            var b = KeyBindings.Of(again.World);
            Assert.Equal((Key.K, Key.Space, Key.G), (b.KeyOf(GameAction.Jump), b.KeyOf(GameAction.SkillBook), b.KeyOf(GameAction.Guard)));
            // Input.Keys is checked apart from KeyBindings because the stored key has to reach the
            // input as well, both at start and after the reset below.
            Assert.Equal(Key.K, again.Input.Keys.Jump);
            b.ResetToDefaults();
            // Casting the index to GameAction relies on the actions being numbered from 0 to
            // ActionCount - 1 without gaps.
            for (int i = 0; i < KeyBindings.ActionCount; i++)
            {
                Assert.Equal(KeyBindings.DefaultOf((GameAction)i), b.KeyOf((GameAction)i));
                // A reset removes the stored entries and does not write the defaults in their
                // place.
                Assert.False(again.World.Settings.HasKey(KeyBindings.SettingsKeyOf((GameAction)i)));
            }
            Assert.Equal(Key.Space, again.Input.Keys.Jump);
        }
    }

    /// <summary>
    /// Each row damages one setting. For bind_Jump, "Banana" is no key, "Escape" is a key but
    /// reserved, and "K" is valid but taken by the skill book. "5" and "A, B" are there because
    /// .NET's enum parsing accepts numbers and comma lists, so a plain parse would let them
    /// through.
    /// </summary>
    [Theory]
    [InlineData("bind_Jump", "Banana", "Stored setting 'bind_Jump'")]
    [InlineData("bind_Jump", "Escape", "Stored setting 'bind_Jump'")]
    [InlineData("bind_Jump", "5", "Stored setting 'bind_Jump'")]
    [InlineData("bind_Jump", "A, B", "Stored setting 'bind_Jump'")]
    [InlineData("bind_Jump", "K", "both 'Jump' and 'Skill book'")]
    [InlineData("fullscreen", "7", "Stored setting 'fullscreen'")]
    [InlineData("window_width", "-40", "Stored window size")]
    [InlineData("window_height", "lots", "Stored window size")]
    [InlineData("volume_music", "3", "Stored setting 'volume_music'")]
    [InlineData("antialias", "2", "Stored setting 'antialias'")]
    [InlineData("ads_sponsor_cards", "on", "Stored setting 'ads_sponsor_cards'")]
    public void A_damaged_or_out_of_range_stored_value_falls_back_to_its_default_with_a_log_line(string key, string value, string logged)
    {
        var dir = NewDir();
        using (var host = GameHosts.Game(dataDir: dir))
        {
            // Numbers are stored as integers and the rest as text, so "lots" puts text where a
            // window height is expected, while "-40" is a proper integer out of range.
            if (int.TryParse(value, out var n)) host.World.Settings.SetInt(key, n);
            else host.World.Settings.SetString(key, value);
        }
        using var again = GameHosts.Game(dataDir: dir);
        var w = again.World;
        // The settings are read before the log is checked, so a complaint made only on reading is
        // already in the log.
        var display = DisplayPreferences.Read(w);
        bool cards = AdService.Of(w).CardsEnabled;
        float music = AudioSystem.Of(w).MusicVolume;
        Assert.True(w.Log.Contains(logged), string.Join("\n", w.Log.Lines.Select(l => l.Text)));
        var b = KeyBindings.Of(w);
        // Every row checks all the defaults, so one bad value may not disturb the others. With "K"
        // stored for Jump, Jump goes back to Space and the skill book keeps K.
        Assert.Equal((Key.Space, Key.K), (b.KeyOf(GameAction.Jump), b.KeyOf(GameAction.SkillBook)));
        Assert.Equal((false, 1280, 720, true), (display.Fullscreen, display.Width, display.Height, display.Graphics.Antialias));
        Assert.Equal(AudioSystem.DefaultMusicVolume, music);
        Assert.True(cards);
    }

    [Fact]
    public void The_screen_is_steered_by_keys_and_each_change_is_stored_and_requested_of_the_window_at_once()
    {
        var dir = NewDir();
        using (var host = MenuWithSettingsOpen(dir))
        {
            var w = host.World;
            var screen = Screen(w);
            Assert.Equal(SettingsScreen.Page.General, screen.Shown);
            Assert.False(AdService.Of(w).IsShowingBanner);
            Assert.Equal("Music", screen.FocusedName);

            Press(host, Key.RightArrow);
            // The last argument rounds to 3 decimals, since volumes are floats reached by steps.
            Assert.Equal(0.7f, AudioSystem.Of(w).MusicVolume, 3);
            Press(host, Key.Tab, Key.LeftArrow, Key.LeftArrow);
            // Two steps down give 0.8, where the mouse test's single step gives 0.9: a step is
            // 0.1.
            Assert.Equal(0.8f, AudioSystem.Of(w).EffectsVolume, 3);
            Press(host, Key.DownArrow, Key.Enter);
            Assert.Equal("Fullscreen", screen.FocusedName);
            var request = DisplayRequest.Of(w);
            // The version is 1 after the fullscreen switch, so the volume changes before it asked
            // nothing of the window.
            Assert.Equal(1, request.Version);
            Assert.True(request.Wanted!.Value.Fullscreen);
            Press(host, Key.DownArrow, Key.LeftArrow);
            Assert.Equal((1024, 600), (request.Wanted!.Value.Width, request.Wanted.Value.Height));
            // Walks the last three rows: Enter turns antialiasing off, Left lowers the render
            // scale to 0.75, and Enter turns the sponsor cards off.
            Press(host, Key.DownArrow, Key.Enter, Key.DownArrow, Key.LeftArrow, Key.DownArrow, Key.Enter);
            Assert.Equal((false, 0.75f), (request.Wanted!.Value.Graphics.Antialias, request.Wanted.Value.Graphics.RenderScale));
            Assert.False(AdService.Of(w).CardsEnabled);
            // Shift+Tab from the first row wraps to Back.
            Press(host, Key.UpArrow, Key.UpArrow, Key.UpArrow, Key.UpArrow, Key.UpArrow, Key.UpArrow);
            // The sponsor cards are the seventh row, so six steps up end on Music without
            // wrapping.
            Assert.Equal("Music", screen.FocusedName);
            // Shift is held around the call because Press only presses the keys it is given.
            host.Hold(Key.LeftShift); Press(host, Key.Tab); host.Hold(Key.LeftShift, false);
            Assert.Equal("Back", screen.FocusedName);
            Press(host, Key.Enter);
            Assert.False(screen.IsOpen);
            Assert.False(AdService.Of(w).IsShowingBanner); // the cards were turned off
        }
        using var again = GameHosts.Game(dataDir: dir);
        var mode = DisplayPreferences.Read(again.World);
        Assert.Equal(new DisplayMode(true, 1024, 600, new GraphicsSettings(false, 0.75f)), mode);
        Assert.Equal((0.7f, 0.8f), (AudioSystem.Of(again.World).MusicVolume, AudioSystem.Of(again.World).EffectsVolume));
        // The fallback is 1, so a result of 0 can come only from a stored value.
        Assert.Equal(0, again.World.Settings.GetInt(SettingsKeys.AdsSponsorCards, 1));
    }

    [Fact]
    public void The_mouse_steps_values_with_the_arrows_beside_them_and_a_click_on_a_key_row_waits_for_the_key()
    {
        using var host = MenuWithSettingsOpen();
        var w = host.World;
        var screen = Screen(w);
        // The first page is 640 high in the middle of the 1280 x 720 window; its rows 58 apart from 125.
        host.Click(new Vector2(640 + 350, 40 + 125));
        // The page's top is at (720 - 640) / 2 = 40 and the second row at 125 + 58 = 183, so the
        // click is at y = 223. At 120 right of the middle lies the arrow that lowers the value;
        // the one at 350 raises it.
        host.Click(new Vector2(640 + 120, 40 + 183));
        Assert.Equal((0.7f, 0.9f), (AudioSystem.Of(w).MusicVolume, AudioSystem.Of(w).EffectsVolume));
        Assert.Equal("Effects", screen.FocusedName);
        host.Click(new Vector2(640 - 160, 40 + 580));
        Assert.Equal(SettingsScreen.Page.Controls, screen.Shown);
        // The Controls page starts higher, at y = 10. Its rows are 42 apart from 100, and Jump has
        // index 4, so the click is at y = 10 + 100 + 168 = 278.
        host.Click(new Vector2(640 - 285, 10 + 100 + 4 * 42));
        Assert.Equal(SettingsScreen.Page.Capture, screen.Shown);
        // G is free, so the binding takes effect without the clash page.
        Press(host, Key.G);
        Assert.Equal(Key.G, KeyBindings.Of(w).KeyOf(GameAction.Jump));
    }

    [Fact]
    public void On_the_controls_page_a_row_takes_the_next_key_and_a_clash_asks_before_swapping()
    {
        using var host = GameHosts.Game();
        host.Load(SceneNames.Menu);
        host.Frame();
        var w = host.World;
        // The menu steers by keys too: the first step shows the focus on Play, up from there wraps to Settings.
        Press(host, Key.DownArrow, Key.UpArrow);
        Assert.Equal(4, w.FindObjectOfType<MenuFocus>()!.Focus);
        Press(host, Key.Enter);
        var screen = Screen(w);
        Assert.True(screen.IsOpen);
        var b = KeyBindings.Of(w);
        Press(host, Key.UpArrow, Key.UpArrow, Key.Enter);       // up from Music wraps to Back, then Controls
        Assert.Equal(SettingsScreen.Page.Controls, screen.Shown);
        // Four steps down pass the movement keys and reach Jump, the fifth row.
        Press(host, Key.DownArrow, Key.DownArrow, Key.DownArrow, Key.DownArrow);
        Assert.Equal("Jump", screen.FocusedName);
        // Left and Right change columns on this page, where on the General page they change
        // values.
        Press(host, Key.RightArrow);
        Assert.Equal(nameof(GameAction.Skill7), screen.FocusedName);
        Press(host, Key.LeftArrow, Key.Enter);
        Assert.Equal(SettingsScreen.Page.Capture, screen.Shown);
        // Escape cannot be bound, so while a key is awaited it cancels and leaves Jump on Space.
        Press(host, Key.Escape);
        Assert.Equal((SettingsScreen.Page.Controls, Key.Space), (screen.Shown, b.KeyOf(GameAction.Jump)));

        Press(host, Key.Enter, Key.F12);                          // reserved: still waiting for a key
        Assert.Equal(SettingsScreen.Page.Capture, screen.Shown);
        Press(host, Key.K);
        Assert.Equal(SettingsScreen.Page.Clash, screen.Shown);
        // The focus starts on Cancel, so a hasty Enter changes neither binding.
        Assert.Equal("Cancel", screen.FocusedName);
        Press(host, Key.Enter);
        Assert.Equal((Key.Space, Key.K), (b.KeyOf(GameAction.Jump), b.KeyOf(GameAction.SkillBook)));

        // Cancelling left the focus on Jump, so Enter waits for a key again; K clashes as before,
        // and Left moves from Cancel to Swap.
        Press(host, Key.Enter, Key.K, Key.LeftArrow, Key.Enter);  // this time Swap
        Assert.Equal((SettingsScreen.Page.Controls, Key.K, Key.Space), (screen.Shown, b.KeyOf(GameAction.Jump), b.KeyOf(GameAction.SkillBook)));
        Press(host, Key.Enter, Key.J);
        Assert.Equal(Key.J, b.KeyOf(GameAction.Jump));
        // Escape goes up one page and puts the focus back on the button that led here.
        Press(host, Key.Escape);
        Assert.Equal((SettingsScreen.Page.General, "Controls"), (screen.Shown, screen.FocusedName));

        // The pad: the stick steps once, and again only after a while held; the right face button goes back.
        host.Next.PadLeft = new Vector2(0, -1);
        // Five frames of holding the stick down give one step, from Controls to Back.
        host.Step(5);
        Assert.Equal("Back", screen.FocusedName);
        // Thirty more frames give exactly one repeat, which wraps from Back to Music; a second
        // would have ended on Effects.
        host.Step(30);
        Assert.Equal("Music", screen.FocusedName);
        host.Next.PadLeft = Vector2.Zero;
        // The button is down for one frame and then released, so it counts as a single press.
        host.Next.PadAlt = true; host.Frame(); host.Next.PadAlt = false; host.Frame();
        Assert.False(screen.IsOpen);
        Assert.True(AdService.Of(w).IsShowingBanner);
    }

    [Fact]
    public void From_the_pause_panel_escape_returns_to_it_and_the_controls_page_shows_the_bound_keys()
    {
        using var host = GameHosts.Mission(1);
        var w = host.World;
        var gm = LevelContext.Of(w).Manager!;
        var hud = LevelContext.Of(w).Hud!;
        // The briefing has to be confirmed before the pause, so that the pause falls within play.
        gm.StartOK();
        host.Step(2);
        gm.OnPause();
        host.Frame();
        var pause = hud.PausePopup!;
        pause.Transform.Find("Settings")!.SceneObject.GetComponent<Button>()!.Press();
        host.Frame();
        var screen = Screen(w);
        Assert.True(screen.IsOpen);
        Assert.False(pause.ActiveSelf);
        Assert.True(SharedGameState.Of(w).freezeAll);
        // Rebinds behind the open screen, so that the help page and the Act button below have a
        // changed key to show.
        KeyBindings.Of(w).Rebind(GameAction.Interact, Key.G);
        Press(host, Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.True(pause.ActiveSelf);
        Assert.True(gm.Paused);
        // Closing the settings lifts freezeAll while Paused stays true: the two are separate
        // states, and the pause does not depend on the freeze.
        Assert.False(SharedGameState.Of(w).freezeAll);

        pause.Transform.Find("Controls")!.SceneObject.GetComponent<Button>()!.Press();
        host.Frame();
        var help = hud.PopCanvas!.Transform.Find("ControlsPopup")!.SceneObject;
        var texts = new List<Text>();
        help.GetComponentsInChildren(texts);
        var lines = texts.Select(t => t.text).ToList();
        // Matches the whole line, spacing included: G is the new binding, while Q and R are still
        // the defaults.
        Assert.Contains("Guard: Q      Interact: G      Swap weapon: R", lines);
        // The HUD's Act button follows the binding once it shows.
        hud.ActionButton!.SceneObject.SetActive(true);
        host.Frame();
        Assert.Equal(Key.G, hud.ActionButton.shortcut);
    }
}
