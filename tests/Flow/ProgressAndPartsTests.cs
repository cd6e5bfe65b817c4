/*
 * Covers the parts around a level: stored progress and level selection, the event and cutscene
 * cameras, the screen fader, store page and rewarded videos, and the HUD's controls and messages.
 * Most tests build just the objects they need in a HeadlessHost, while the HUD tests use a full
 * LevelRig. Level progress travels through two settings: "openlevel" holds the highest open level
 * and "key" the selected one. Those values must be stored before the objects that read them start.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Flow;

public class LevelProgressTests
{
    /// <summary>
    /// Builds a level selection screen with the given stored progress and steps one frame so its
    /// buttons exist. The caller must dispose the returned host. Only four icons are supplied, so a
    /// test that opens more than four levels would need more.
    /// </summary>
    static (HeadlessHost Host, RecordingScenes Scenes, levelmanager Screen) Screen(int? open, int key, int buttons = 6)
    {
        var scenes = new RecordingScenes();
        var host = new HeadlessHost(scenes);
        if (open != null) host.World.Settings.SetInt("openlevel", open.Value);
        host.World.Settings.SetInt("key", key);
        var o = new SceneObject("LevelSelect", host.World);
        // Kept inactive while icons, lock image and button count are filled in, so that the
        // components find them when the object is activated.
        o.SetActive(false);
        var screen = o.AddComponent<levelmanager>();
        o.AddComponent<LevelSelectBuilder>().levelCount = buttons;
        screen.levelIcons = Enumerable.Range(0, 4).Select(i => new Texture { name = "icon" + i }).ToArray();
        screen.lockImage = new Texture { name = "lock" };
        o.SetActive(true);
        host.Frame();
        return (host, scenes, screen);
    }

    [Fact]
    public void Three_open_levels_show_icons_the_rest_locks_and_locked_buttons_do_nothing()
    {
        var (host, scenes, screen) = Screen(open: 3, key: 2);
        using var _ = host;
        var grid = screen.container!.Transform;
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var b = grid.GetChild(i).SceneObject;
            // Three open levels are child indices 0 to 2, which get icon0 to icon2; indices 3 to 5
            // get the lock image and have their first child switched off.
            Assert.Equal(i < 3 ? "icon" + i : "lock", b.GetComponent<Image>()!.texture!.name);
            Assert.Equal(i < 3, b.Transform.GetChild(0).SceneObject.ActiveSelf);
            Assert.Equal(i == 2, b.GetComponent<LevelButtonHighlight>()!.Enabled); // child index = the selected level
        }
        // Level 4 lies above the open 3, so the call must neither change the stored selection of 2
        // nor load a scene, even after a frame.
        screen.setupLevel(4);
        host.Frame();
        Assert.Empty(scenes.Built);
        Assert.Equal(2, levelmanager.GetLevel());
        screen.setupLevel(3);
        host.Frame();
        Assert.Equal(3, levelmanager.GetLevel());
        // Choosing an open level goes through the "Loading" scene; the level itself is passed on
        // by the stored key.
        Assert.Equal(new[] { "Loading" }, scenes.Built);
    }

    /// <summary>
    /// Six buttons have indices 0 to 5, so key 6 points one past the end. No button is highlighted,
    /// and the second button's hidden first child shows that the locks were still applied.
    /// </summary>
    [Fact]
    public void Highlight_past_the_last_button_is_skipped_and_the_locks_still_set()
    {
        var (host, _, screen) = Screen(open: 1, key: 6, buttons: 6);
        using var __ = host;
        Assert.All(screen.container!.Transform.Children, t => Assert.False(t.SceneObject.GetComponent<LevelButtonHighlight>()!.Enabled));
        Assert.False(screen.container.Transform.GetChild(1).GetChild(0).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// 2 is below the stored 5 and changes nothing, while 6 replaces it and is logged. The row with
    /// 0 leaves the setting unwritten, so the first update to 1 counts as a raise.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 5, false)]
    [InlineData(5, 6, 6, true)]
    [InlineData(0, 1, 1, true)]
    public void UpdateLevel_only_raises(int stored, int update, int expected, bool logged)
    {
        using var host = new HeadlessHost();
        if (stored > 0) host.World.Settings.SetInt("openlevel", stored);
        // The call names no world, so it depends on the host created above being the current one.
        levelmanager.UpdateLevel(update);
        Assert.Equal(expected, host.World.Settings.GetInt("openlevel"));
        Assert.Equal(logged, host.World.Log.Lines.Any(l => l.Text == update.ToString()));
    }

    /// <summary>
    /// Level numbers start at 1 and the roots at index 0, so a stored 2 activates index 1. With
    /// UseMyKey the chooser's own key 3 gives index 2 and the stored 1 is ignored.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 0, 1)]
    [InlineData(false, 3, 0, 2)]
    [InlineData(true, 1, 3, 2)]
    public void Level_chooser_activates_only_the_selected_root_before_its_level_starts(bool useMyKey, int stored, int myKey, int activeIndex)
    {
        var scenes = new RecordingScenes();
        using var host = new HeadlessHost(scenes);
        host.World.Settings.SetInt("key", stored);
        var started = new List<string>();
        scenes.Builder = (name, w) =>
        {
            var chooser = new SceneObject("Levels", w);
            var roots = Enumerable.Range(1, 3).Select(i =>
            {
                var r = new SceneObject("Level" + i, w);
                r.AddComponent<StartProbe>().Started = started;
                return r;
            }).ToArray();
            // The fields are filled before the component joins its object, so the chooser has its
            // roots from the moment it wakes.
            var c = new lvl { lvls = roots, UseMyKey = useMyKey, key = myKey };
            chooser.AddComponent(c);
        };
        host.Load("1");
        host.Frame();
        var levels = host.World.FindByPath("Levels")!.GetComponent<lvl>()!.lvls;
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == activeIndex), levels.Select(l => l.ActiveSelf));
        // The probes record their start, so a single name proves that the other roots were
        // switched off before their components could start.
        Assert.Equal(new[] { "Level" + (activeIndex + 1) }, started);
    }

    sealed class StartProbe : Component
    {
        /// <summary>
        /// Must be assigned before the first frame, since OnStart adds to it without a check; the
        /// builder does so right after adding the probe.
        /// </summary>
        public List<string> Started = null!;
        protected internal override void OnStart() => Started.Add(Name);
    }
}

public class CameraTests
{
    [Fact]
    public void Event_camera_turns_its_speed_every_frame_and_stands_still_at_time_scale_zero()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("Target", host.World);
        var cam = new SceneObject("Cam", host.World);
        cam.Transform.Position = new Vector3(0, 0, -10);
        var ec = cam.AddComponent<EventCamera>();
        ec.Target = target.Transform; ec.RotateSpeed = 3f;
        // Ten frames at 3 degrees each give 30. A speed taken per second would give only 1 degree
        // over this third of a second, so the long frame time tells the two apart.
        host.FrameTime = 1f / 30f;
        host.Step(10);
        // Measured from the negative Z axis, where the camera starts, so the starting angle is 0.
        float Angle() => MathF.Atan2(cam.Transform.Position.X, -cam.Transform.Position.Z) * MathX.Rad2Deg;
        Assert.Equal(30f, MathF.Abs(Angle()), 2);
        host.World.Time.TimeScale = 0f;
        var before = cam.Transform.Position;
        host.Step(10);
        Assert.Equal(before, cam.Transform.Position);
        // Orbiting must keep the radius: the camera began 10 units from the target.
        Assert.Equal(10f, Vector3.Distance(cam.Transform.Position, target.Transform.Position), 3);
    }

    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 0f)]
    public void Cutscene_camera_on_the_hero_moves_the_hero_once_with_look_at(bool useLookAt, float moved)
    {
        using var host = new HeadlessHost();
        var hero = new SceneObject("Hero", host.World) { Tag = "Player" };
        var cam = new SceneObject("Cut", host.World);
        cam.SetActive(false);
        var c = cam.AddComponent<LevelStartCutscene>();
        c.UsePlayerTarget = true; c.UseLookAt = useLookAt; c.offset = new Vector3(0, 0, 5);
        cam.SetActive(true);
        host.Frame();
        // Switching the camera off and on would add the offset a second time if it were applied on
        // each activation, giving 10 instead of 5.
        cam.SetActive(false); cam.SetActive(true);
        host.Frame();
        Assert.Equal(new Vector3(0, 0, moved), hero.Transform.Position);
        // The target is found through the hero's "Player" tag in both cases, even when look-at is
        // off and the hero stays put.
        Assert.Same(hero.Transform, c.Target);
    }

    /// <summary>
    /// The stop distance is inclusive: at 3 and at exactly 5 the camera stays, at 8 it moves
    /// closer.
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, false)]
    [InlineData(5f, 5f, false)]
    [InlineData(8f, 5f, true)]
    public void LerpFwd_stops_within_its_stop_distance_but_keeps_facing(float distance, float stop, bool moves)
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("T", host.World);
        target.Transform.Position = new Vector3(3, 0, 0);
        var cam = new SceneObject("Cut", host.World);
        cam.Transform.Position = new Vector3(3, 0, -distance);
        // Starts turned a quarter away from the target, so facing it afterwards must be the
        // camera's own doing, including in the cases where it may not move.
        cam.Transform.Rotation = Rotation.Euler(0, 90, 0);
        var c = cam.AddComponent<LevelStartCutscene>();
        c.cutSceneType = CutSceneType.lerpFwd; c.Target = target.Transform; c.StopDistance = stop;
        host.Step(5);
        Assert.Equal(moves, cam.Transform.Position != new Vector3(3, 0, -distance));
        // A dot product above 0.999 allows about 2.5 degrees of deviation from looking straight at
        // the target.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void RotateAround_turns_ten_degrees_per_second_at_speed_one()
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("T", host.World);
        var cam = new SceneObject("Cut", host.World);
        cam.Transform.Position = new Vector3(0, 0, -10);
        var c = cam.AddComponent<LevelStartCutscene>();
        c.cutSceneType = CutSceneType.rotateAround; c.Target = target.Transform;
        host.Frame();
        // Taken after the first frame, so that any setup done there is not counted as rotation.
        var start = cam.Transform.Position;
        host.RunFor(3f);
        // The target sits at the origin, so the angle between the two positions is the orbit
        // angle: 3 seconds at 10 degrees make 30, compared to the whole degree.
        float a = MathX.Angle(start, cam.Transform.Position);
        Assert.Equal(30f, a, 0);
    }
}

public class PlatformTests
{
    [Fact]
    public void Fader_finishes_in_unscaled_time_while_the_world_almost_stands_still()
    {
        using var host = new HeadlessHost();
        var f = ScreenFader.Create(host.World, FaderStyle.Squared);
        // In scaled time a one-second fade would now take 100,000 seconds, so any progress proves
        // that the fader uses unscaled time.
        host.World.Time.TimeScale = 0.00001f;
        f.FadeIn(1f);
        Assert.False(f.IsCovering);
        host.RunFor(0.5f);
        Assert.InRange(f.Alpha, 0.4f, 0.6f);
        host.RunFor(0.55f);
        Assert.True(f.IsCovering);
        f.FadeOut(0.5f);
        host.RunFor(0.55f);
        Assert.Equal(0f, f.Alpha);
        Assert.False(f.IsFading);
    }

    /// <summary>
    /// The second request waits for the first. At 1.05 seconds the fade out has barely begun (alpha
    /// about 0.975), at 2.05 it is roughly half done (about 0.475), and at 3.15 both are over.
    /// </summary>
    [Fact]
    public void A_fade_out_asked_for_during_a_fade_in_follows_it_so_the_dip_shows()
    {
        using var host = new HeadlessHost();
        var f = ScreenFader.Create(host.World, FaderStyle.Plain);
        f.FadeIn(1f);
        f.FadeOut(2f); // both at once, as getting into the car does
        host.RunFor(1.05f);
        Assert.True(f.Alpha > 0.95f, $"covered after the fade in, alpha {f.Alpha}");
        host.RunFor(1f);
        Assert.InRange(f.Alpha, 0.3f, 0.7f);
        host.RunFor(1.1f);
        Assert.Equal(0f, f.Alpha);
        Assert.False(f.IsFading);
    }

    /// <summary>
    /// Other schemes, a missing scheme and text shaped like a command-line option are all refused:
    /// the call returns false, nothing is recorded as opened, and the refusal is logged.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/x")]
    [InlineData("example.com/no-scheme")]
    [InlineData("-e /bin/sh")]
    public void Only_web_addresses_are_opened(string url)
    {
        using var host = new HeadlessHost();
        host.World.Settings.SetString("store_url", url);
        Assert.False(PlatformServices.Of(host.World).OpenStorePage());
        Assert.Empty(PlatformServices.Of(host.World).OpenedUrls);
        Assert.True(host.World.Log.Contains("Refused to open"));
    }

    [Fact]
    public void Rewarded_video_pays_only_after_its_countdown_and_availability_follows_the_setting()
    {
        using var host = new HeadlessHost();
        var ads = AdService.Of(host.World);
        host.World.Settings.SetString(AdService.UnavailableKey, "1, 3");
        // The setting is a comma-separated list of placement numbers, with spaces allowed, so 1
        // and 3 are off while 0, 2 and 4 stay available.
        Assert.Equal(new[] { true, false, true, false, true }, Enumerable.Range(0, 5).Select(ads.IsRewardedVideoAvailable));
        // A return of 0 means that no video was started; a started one returns a number that its
        // result carries back.
        Assert.Equal(0, ads.ShowRewardedVideo(1));
        var paid = new List<RewardedVideoResult>();
        ads.RewardedVideoCompleted += paid.Add;
        int t = ads.ShowRewardedVideo(2);
        // 4.9 and then 0.2 more seconds bracket the five-second countdown, so the reward comes
        // neither early nor twice.
        host.RunFor(4.9f);
        Assert.Empty(paid);
        host.RunFor(0.2f);
        Assert.Equal(new[] { new RewardedVideoResult(2, t) }, paid);
        Assert.False(ads.IsShowingVideo);
    }
}

public class HudTests
{
    [Fact]
    public void Control_sets_follow_the_player_state()
    {
        using var rig = new LevelRig();
        rig.Frame();
        var hud = rig.Hud;
        // State 1 selects the vehicle controls and state 0 the walking ones. The state is read
        // when the HUD or controls are shown, so each change here is followed by a show call.
        rig.Lm.SetPlayerState(1);
        hud.onHideHUD();
        hud.onShowHUD();
        Assert.True(hud.HUD!.Enabled);
        Assert.True(hud.VehicleCanvas!.Enabled);
        Assert.False(hud.PlayerControls!.Enabled);
        hud.onhideControl();
        hud.onshowcontrol();
        Assert.False(hud.PauseButton!.SceneObject.ActiveSelf);
        Assert.True(hud.VehicleCanvas.Enabled);
        rig.Lm.SetPlayerState(0);
        hud.onshowcontrol();
        Assert.True(hud.PauseButton.SceneObject.ActiveSelf);
        Assert.True(hud.PlayerControls.Enabled);
    }

    [Fact]
    public void Message_line_hides_at_the_first_deadline()
    {
        using var rig = new LevelRig();
        rig.Frame();
        var line = rig.Hud.SpecialMessage!;
        rig.Hud.ShowMessage("you need to be in the vehicle", 2f);
        Assert.True(line.SceneObject.ActiveSelf);
        Assert.Equal("you need to be in the vehicle", line.text);
        rig.RunFor(1f);
        rig.Hud.ShowMessage("second", 5f);
        // At 2.05 seconds the first message's deadline has passed, while the second's own would
        // come at 6. The line hides anyway but keeps the newer text, so a later message does not
        // extend the time.
        rig.RunFor(1.05f);
        Assert.False(line.SceneObject.ActiveSelf);
        Assert.Equal("second", line.text);
    }

    [Fact]
    public void Walk_toggle_tells_the_hero_and_hides_its_graphic()
    {
        using var rig = new LevelRig();
        // Added before the first frame, so the hero already has its listener when the HUD starts.
        var probe = rig.Player.AddComponent<SprintProbe>();
        rig.Frame();
        rig.Hud.WalkModeToggle!.IsOn = true;
        // Setting IsOn notifies at once; no frame is needed between the change and the check.
        Assert.Equal(new[] { true }, probe.Calls);
        Assert.False(rig.Hud.WalkModeToggle.targetGraphic!.Enabled);
        rig.Hud.WalkModeToggle.IsOn = false;
        Assert.Equal(new[] { true, false }, probe.Calls);
        Assert.True(rig.Hud.WalkModeToggle.targetGraphic.Enabled);
        // The label reads the same in both states.
        var label = rig.Hud.WalkModeToggle.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        rig.Hud.WalkModeToggle.IsOn = true;
        Assert.True(label.Enabled && label.SceneObject.ActiveInHierarchy);
        Assert.Equal("Walk", label.text);
    }

    /// <summary>
    /// Records each sprint change in order. It shares no interface with the HUD, so the method's
    /// name and bool parameter must stay as they are for the call to arrive.
    /// </summary>
    sealed class SprintProbe : Component
    {
        public readonly List<bool> Calls = new();
        public void OnSprint(bool on) => Calls.Add(on);
    }
}
