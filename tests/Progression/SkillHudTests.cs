/*
 * Runs real campaign missions and checks that the skill controls on the HUD follow the hero's
 * skills. Input goes in as pointer positions, held buttons and key presses on the host; the
 * results are read from the attack component, the HUD's icons and the world's time scale. The
 * hero's UiMasterC links the two sides, since it holds the shortcut icons and reports whether the
 * skill book is open. One test reloads a level under the same hero, where these links have to move
 * to a new HUD.
 */
using System.Numerics;
using Engine;
using Tests.Campaign;

namespace Tests.Progression;

/// <summary>The skill parts of a mission's HUD: the shortcut bar, S1 and S2, and the skill book on "k".</summary>
public class SkillHudTests
{
    /// <summary>
    /// The host is handed over undisposed, so each caller takes it into a using variable of its
    /// own.
    /// </summary>
    static (HeadlessHost host, SceneObject hero, HUD_PopupManager hud) Mission()
    {
        var host = CampaignPlayer.NewHost();
        var lm = CampaignPlayer.Enter(host, 1);
        return (host, lm.Player!, lm.hudPopupManager!);
    }

    /// <summary>
    /// Climbs from the parent to the root, so a transform does not count as lying under itself.
    /// </summary>
    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The layout is worked out for the host's current screen size, which puts the point in the
    /// same coordinates as the pointer.
    /// </summary>
    static Vector2 CentreOf(SceneObject o, HeadlessHost host)
    {
        var r = UiLayout.ScreenRect(o, host.Input.ScreenSize);
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    [Fact]
    public void The_bar_shows_each_shortcut_s_icon_and_its_cooldown_and_a_press_casts_it_once()
    {
        var (host, hero, hud) = Mission();
        using var _ = host;
        var ui = hero.GetComponent<UiMasterC>()!;
        var attack = hero.GetComponent<AttackTriggerC>()!;
        Assert.Equal(8, ui.skillShortcuts.Length);
        Assert.Same(attack.skill[0].iconSprite, ui.skillShortcuts[0].skillIcon!.texture);
        // Shortcut 1 has no skill at the start, so its icon must be hidden, while shortcut 0 shows
        // the same picture on the bar and on the mobile button.
        Assert.False(ui.skillShortcuts[1].skillIcon!.SceneObject.ActiveSelf);
        Assert.Same(attack.skill[0].iconSprite, ui.mobileSkillIcon[0].skillIcon!.texture);

        host.Next.MousePosition = CentreOf(hud.SAttack1!.SceneObject, host);
        host.Next.MouseHeld[0] = true;
        host.Step(20);                   // held a third of a second
        host.Next.MouseHeld[0] = false;
        host.RunFor(1f);
        Assert.True(attack.skillCoolDown[0] >= 1);
        Assert.True(ui.skillShortcuts[0].coolDownBackground!.ActiveSelf);
        // A fill above zero shows that the cooldown is still running a second after the release.
        // The number beside it has to match the attack component on both the bar and the mobile
        // button.
        Assert.InRange(ui.skillShortcuts[0].coolDownBackground!.GetComponent<Image>()!.fillAmount, 0.01f, 1f);
        Assert.Equal(attack.skillCoolDown[0].ToString(), ui.skillShortcuts[0].coolDownText!.text);
        Assert.Equal(attack.skillCoolDown[0].ToString(), ui.mobileSkillIcon[0].coolDownText!.text);
    }

    [Fact]
    public void Holding_S2_on_a_ground_aimed_skill_keeps_its_circle_on_and_a_click_on_the_ground_casts_it()
    {
        var (host, hero, hud) = Mission();
        using var _ = host;
        var book = hero.GetComponent<SkillWindowC>()!;
        var attack = hero.GetComponent<AttackTriggerC>()!;
        book.AddSkill(4);
        book.AssignSkillByID(1, 4);
        // The rest of the test depends on this: only a skill that appears at the pointer needs a
        // second click to choose its place.
        Assert.Equal(BSpawnType.AtMouse, attack.skill[1].skillSpawn);
        host.Next.MousePosition = CentreOf(hud.SAttack2!.SceneObject, host);
        host.Next.MouseHeld[0] = true;
        for (int i = 0; i < 20; i++)
        {
            host.Frame();
            // The aim is checked in each frame of the hold, because a button that fired again
            // while held could switch it on and off and still end up on.
            Assert.True(attack.skillAim, $"frame {i} of the hold");
        }
        host.Next.MouseHeld[0] = false;
        host.Frame();
        Assert.Equal(1, attack.skSelect);
        // The pointer leaves the button and a frame passes before the click, so the click lands on
        // the ground and not on S2.
        host.Next.MousePosition = new Vector2(640, 470);   // the path just ahead of the fox
        host.Frame();
        host.Click(new Vector2(640, 470));
        Assert.False(attack.skillAim);
        host.RunFor(1.5f);
        Assert.True(attack.skillCoolDown[1] >= 1);
        Assert.NotNull(host.World.FindObjectOfType<AreaDamageSkillC>());
    }

    [Fact]
    public void A_hero_kept_from_scene_to_scene_puts_its_bar_on_each_new_hud_and_keeps_one_book()
    {
        using var host = GameHosts.Game();
        host.Load(SceneNames.Level1);
        host.Step(3);
        var hero = host.World.FindWithTag(Tags.Player)!;
        var ui = hero.GetComponent<UiMasterC>()!;
        // Each pass loads the level anew and so brings a new HUD, while the hero must remain the
        // same object. An icon left on the old HUD would be dead or hang under the wrong controls.
        for (int i = 0; i < 2; i++)
        {
            host.Load(SceneNames.Level1);
            host.Step(3);
            Assert.Same(hero, host.World.FindWithTag(Tags.Player));
            var hud = LevelContext.Of(host.World).Hud!;
            var icon = ui.skillShortcuts[0].skillIcon!;
            Assert.True(icon.IsAlive);
            Assert.True(IsUnder(icon.Transform, hud.PlayerControls!.Transform), "the bar sits on this level's on-foot controls");
            // Inactive objects are counted too, because a closed skill book would otherwise be
            // missed and a duplicate could go unnoticed.
            Assert.Single(host.World.FindObjectsOfType<SkillTreeCanvasC>(includeInactive: true));
        }
    }

    [Fact]
    public void K_opens_the_skill_book_over_a_running_level_only()
    {
        var (host, hero, hud) = Mission();
        using var _ = host;
        var ui = hero.GetComponent<UiMasterC>()!;
        host.Press(Key.K);
        Assert.True(ui.TreeOpen);
        Assert.Equal(0f, host.World.Time.TimeScale);
        host.Frame();
        host.Press(Key.K);
        Assert.False(ui.TreeOpen);
        Assert.Equal(1f, host.World.Time.TimeScale);

        host.World.Time.TimeScale = GameManager.FailTimeScale;   // the failure panel holds the time
        host.Frame();
        host.Press(Key.K);
        Assert.False(ui.TreeOpen);
        // Time runs normally again before the HUD is hidden, so in this last part only the hidden
        // HUD can keep the book closed.
        host.World.Time.TimeScale = 1f;
        hud.onHideHUD();                                         // an introduction or a drive
        host.Frame();
        host.Press(Key.K);
        Assert.False(ui.TreeOpen);
    }
}
