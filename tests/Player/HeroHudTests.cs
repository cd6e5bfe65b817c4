/*
 * Checks that the HUD's buttons drive the fox and the menus in the first mission. The nested
 * Mission fixture starts the game, keeps the level manager and HUD it finds, and runs past the
 * briefing so that controls respond. Tests then either press a button directly or place the
 * pointer on it, advance frames where needed, and compare component and popup state.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Player;

/// <summary>The fox in the first mission, driven through the HUD's controls.</summary>
public class HeroHudTests
{
    /// <summary>
    /// Owns the host, so each test holds it in a using declaration. Hero and Attack are looked up
    /// again on each read, whereas Lm and Hud are kept from construction.
    /// </summary>
    sealed class Mission : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly LevelManager Lm;
        public readonly HUD_PopupManager Hud;
        public World World => Host.World;
        public SceneObject Hero => Lm.Player!;
        public AttackTriggerC Attack => Hero.GetComponent<AttackTriggerC>()!;

        public Mission()
        {
            Host = GameHosts.Mission(1);
            Lm = World.FindObjectOfType<LevelManager>()!;
            Hud = Lm.hudPopupManager!;
            Host.PastBriefing().RunFor(3f);
        }

        /// <summary>
        /// Gives the control's middle in screen coordinates, for pointer input: a rectangle at x
        /// 100 with width 40 yields 120.
        /// </summary>
        public Vector2 CenterOf(Component control)
        {
            var r = UiLayout.ScreenRect(control.SceneObject, Host.Input.ScreenSize);
            return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        }

        public void Dispose() { Host.Dispose(); }
    }

    [Fact]
    public void The_mission_is_played_with_the_fox_and_the_attack_button_swipes()
    {
        using var m = new Mission();
        Assert.Same(m.Hero, GlobalConditionC.mainPlayer);
        Assert.Same(m.Lm, m.Attack.levelManager);
        Assert.NotNull(m.Hero.GetComponent<CharacterMotorC>());
        m.Hud.AttackB!.Press();
        m.Host.RunFor(0.2f);
        var swing = Assert.Single(m.World.FindObjectsOfType<BulletStatusC>());
        // Cuts the name at the first space or bracket, so "HeroSwing(Clone)" and "HeroSwing 2"
        // both reduce to "HeroSwing".
        Assert.Equal("HeroSwing", swing.SceneObject.Name.Split(' ')[0].Split('(')[0]);
        Assert.Equal(0, m.World.ExceptionCount);
    }

    [Fact]
    public void Holding_the_guard_button_guards_and_letting_go_ends_the_hold()
    {
        using var m = new Mission();
        var guard = m.Hud.PlayerControls!.SceneObject.Transform.Find("GuardB")!.SceneObject.GetComponent<Button>()!;
        AdService.Of(m.World).CloseAd();   // the stand-in ad overlay would take the pointer
        m.Host.Next.MousePosition = m.CenterOf(guard);
        m.Host.Next.MouseHeld[0] = true;
        m.Host.Step(3);
        Assert.True(m.Attack.Block);
        Assert.True(m.Hero.GetComponent<StatusC>()!.block);
        // Expects stamina to start at 100 and the guard to be paid for once within these three
        // frames.
        Assert.Equal(100f - m.Attack.blockStamina, m.Hero.GetComponent<PlayerInputControllerC>()!.stamina, 1);
        m.Host.Next.MouseHeld[0] = false;
        m.Host.Step(2);
        // Only the hold is checked here, not the status flag, since a short guard can outlast its
        // key until the pose ends.
        Assert.False(m.Attack.Block);
    }

    [Fact]
    public void The_pause_panel_opens_the_controls_list_and_back_returns()
    {
        using var m = new Mission();
        m.Lm.gameManager!.OnPause();
        m.Host.Frame();
        var pause = m.Hud.PausePopup!;
        Assert.True(pause.ActiveInHierarchy);
        pause.Transform.Find("Controls")!.SceneObject.GetComponent<Button>()!.Press();
        var help = m.Hud.PopCanvas!.SceneObject.Transform.Find("ControlsPopup")!.SceneObject;
        Assert.True(help.ActiveInHierarchy);
        Assert.False(pause.ActiveSelf);
        var texts = help.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        // Headings come from the same list the help is defined by, so a section added there but
        // not displayed fails.
        foreach (var (heading, _) in HeroControlsHelp.Sections) Assert.Contains(heading, texts);
        help.Transform.Find("Back")!.SceneObject.GetComponent<Button>()!.Press();
        Assert.False(help.ActiveSelf);
        Assert.True(pause.ActiveSelf);
    }
}
