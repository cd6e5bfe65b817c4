/*
 * Checks what the player sees of combat: damage popups, the bar of the last enemy hit, the status
 * panels, skill cooldowns and head bars. Immediate drawing is checked through the commands
 * recorded in World.Gui, while canvas panels are checked through the fields of their Image and
 * Text components. State is changed first and a frame or more is run after it, because the
 * displays pick up new values as frames pass. The last tests tie the displays to one health share
 * and check the hit result whose text a popup shows.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Combat;


public class DisplayTests
{
    /// <summary>
    /// Popups and head bars need a camera with this tag. Left at the origin unturned, it looks
    /// along +Z, so a point at z 5 is in view and one at z -5 is behind it.
    /// </summary>
    static void MainCamera(World w)
    {
        var cam = new SceneObject("Cam", w) { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
    }

    static DamagePopupC Popup(CombatRig rig, Vector3 at, string text, bool critical = false)
    {
        var p = rig.World.Spawn(CombatRig.PopupTemplate(), at, Quaternion.Identity).GetComponent<DamagePopupC>()!;
        // Set after the spawn but before the next frame, so the first drawing already has the
        // text.
        p.damage = text; p.critical = critical;
        return p;
    }

    /// <summary>
    /// Matches the whole text, not a part of it. Callers add Single, which also fails when the text
    /// is drawn twice.
    /// </summary>
    static List<GuiCommand> Texts(World w, string text) => w.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Text && c.Text == text).ToList();

    [Fact]
    public void A_popup_rises_and_is_removed_after_half_a_second_and_shows_nothing_behind_the_camera()
    {
        using var rig = new CombatRig();
        MainCamera(rig.World);
        var front = Popup(rig, new Vector3(0, 0, 5), "35");
        var behind = Popup(rig, new Vector3(0, 0, -5), "12");
        rig.Frame();
        var first = Texts(rig.World, "35").Single().Rect;
        Assert.Empty(Texts(rig.World, "12"));
        // The first frame has already moved the glide one step of 2, from 50 to 52.
        Assert.Equal(52, front.glide);
        // the centre of the screen, 6 pixels left and the glide above it
        Assert.Equal(640 - 6, first.x, 2);
        Assert.Equal(360 - 52, first.y, 2);
        rig.RunFor(0.3f);
        // Screen y grows downwards, so rising means a smaller y.
        Assert.True(Texts(rig.World, "35").Single().Rect.y < first.y);
        rig.RunFor(0.25f);
        Assert.False(front.SceneObject.IsAlive);
        Assert.False(behind.SceneObject.IsAlive);
        // The glide can still be read after removal: 50 + 17 * 2 = 84, with one step of slack
        // either way.
        Assert.InRange(front.glide, 82, 86); // 17 steps of 2 over 0.5 s
    }

    [Fact]
    public void A_critical_without_an_image_shows_its_label_30_pixels_above_the_number()
    {
        using var rig = new CombatRig();
        MainCamera(rig.World);
        Popup(rig, new Vector3(0, 0, 5), "70", critical: true);
        rig.Frame();
        var number = Texts(rig.World, "70").Single().Rect;
        var label = Texts(rig.World, "Critical!!").Single().Rect;
        Assert.Equal((number.x, number.y - 30), (label.x, label.y));
    }

    [Fact]
    public void The_enemy_bar_shows_the_last_enemy_hit_and_times_out()
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Hero", "Player", new Vector3(0, 0, -10));
        var show = hero.SceneObject.AddComponent<ShowEnemyHealthC>();
        // configure runs after Character has filled health up to the maximum, so 160 of 300
        // stands. The hit of 10 then leaves 150.
        var ogre = rig.Character("Ogre", "Enemy", health: 300, configure: s => s.health = 160);
        rig.Frame();
        rig.Shoot(CombatRig.CarrierTemplate(), Vector3.Zero, 0, "Player", hero.SceneObject, fixedDamage: 10);
        rig.Frame();
        Assert.True(show.show);
        Assert.Equal(("Ogre", 300, 150), (show.enemyName, show.maxHp, show.hp));
        // Half of the health gives 90, so a full bar is 180 wide. Its left edge at 640 - 90
        // centres the full bar, not the part that is filled.
        Assert.Equal(90f, show.BarWidth, 3);
        Assert.Contains(rig.World.Gui.Commands, c => c.Kind == GuiCommandKind.Bar && MathF.Abs(c.Rect.width - 90f) < 0.01f && c.Rect.x == 640 - 90);
        // With the enemy gone the width falls to 0 within two steps; the display itself goes off
        // by its own timer, checked 7.1 s later.
        rig.World.Remove(ogre.SceneObject);
        rig.Step(2);
        Assert.Equal(0f, show.BarWidth);
        rig.RunFor(7.1f);
        Assert.False(show.show);
    }

    [Fact]
    public void The_gui_panel_draws_bars_from_live_values_unclamped()
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Hero", "Player", configure: s => { s.exp = 50; s.mana = 25; });
        var panel = new SceneObject("Panel", rig.World).AddComponent<HealthBarC>();
        rig.Frame();
        hero.health = 150; // above the maximum: a longer bar
        rig.Frame();
        // With a multiplier of 1.6 the widths are 150 * 1.6 = 240, 25 * 1.6 = 40 and 50 * 1.6 =
        // 80. Clamping health to its maximum would give 160 for the first.
        var (hp, mp, xp) = HealthBarC.Widths(hero, panel.barMultiply);
        Assert.Equal((240f, 40f, 80f), (hp, mp, xp));
        Assert.Equal(new Rect(152, 48, 160, 19), Texts(rig.World, "150/100").Single().Rect);
        Assert.Equal(new Rect(152, 71, 160, 19), Texts(rig.World, "25/100").Single().Rect);
        Assert.Equal(new Rect(24, 86, 50, 50), Texts(rig.World, "1").Single().Rect);
    }

    [Fact]
    public void The_canvas_bar_slides_in_real_time_also_while_paused()
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Hero", "Player");
        var canvas = new SceneObject("StatusCanvas", rig.World);
        var panel = canvas.AddComponent<HealthBarCanvasC>();
        var bar = new SceneObject("Hp", rig.World, canvas.Transform).AddComponent<Image>();
        var text = new SceneObject("HpText", rig.World, canvas.Transform).AddComponent<Text>();
        panel.hpBar = bar; panel.hpText = text;
        rig.Frame();
        hero.health = 25;
        // Game time all but stops, so a slide driven by scaled time would hardly move.
        rig.World.Time.TimeScale = 0.00001f;
        rig.RunFor(0.5f);
        // The fill moves by 1 a second: from 1 to 0.5 after half a second, and to its goal of 0.25
        // after 0.75 s, just inside the 0.76 s run in all.
        Assert.Equal(0.5f, bar.fillAmount, 2);
        rig.RunFor(0.26f);
        Assert.Equal(0.25f, bar.fillAmount, 4);
        Assert.Equal("25/100", text.text);
        // The canvas does not outlive the character it shows; it is gone within two steps.
        rig.World.Remove(hero.SceneObject);
        rig.Step(2);
        Assert.False(canvas.IsAlive);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void A_shortcut_shows_its_cooldown_seconds_and_background(int coolDown, bool shown)
    {
        using var rig = new CombatRig();
        var hero = rig.Character("Hero", "Player");
        var source = hero.SceneObject.AddComponent<AttackTriggerC>();
        // The test writes to index 2, so the array must already have at least three places. The
        // shortcut with the same index shows that cooldown.
        Assert.True(source.skillCoolDown.Length > 2);
        source.skillCoolDown[2] = coolDown;
        var canvas = new SceneObject("StatusCanvas", rig.World);
        var panel = canvas.AddComponent<HealthBarCanvasC>();
        var back = new SceneObject("Back", rig.World, canvas.Transform);
        var label = new SceneObject("Secs", rig.World, canvas.Transform).AddComponent<Text>();
        panel.skillShortcuts[2].coolDownBackground = back;
        panel.skillShortcuts[2].coolDownText = label;
        rig.Step(2);
        Assert.Equal(shown, back.ActiveSelf);
        Assert.Equal(shown, label.SceneObject.ActiveSelf);
        if (shown) Assert.Equal("3", label.text);
    }
}

public class HeadBarSightTests
{
    [Theory]
    [InlineData(false, false)]  // open ground: the bar shows
    [InlineData(true, true)]    // a house wall between the camera and the biter: it does not
    public void A_head_bar_shows_only_while_no_scenery_stands_between_it_and_the_camera(bool wall, bool hidden)
    {
        using var rig = new CombatRig();
        var cam = new SceneObject("Cam", rig.World) { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, 0);
        if (wall)
        {
            var house = new SceneObject("House", rig.World);
            house.Transform.Position = new Vector3(0, 2, 6);
            // The wall covers x -3 to 3 and y 0 to 4 halfway between the camera at z 0 and the
            // biter at z 12.
            house.AddComponent<BoxCollider>().size = new Vector3(6, 4, 1);
        }
        var biter = rig.Character("Biter", "Enemy", at: new Vector3(0, 0, 12));
        var bar = biter.SceneObject.AddComponent<EnemyHeadBarC>();
        // The view is tested only once per sightInterval, so two intervals leave room for a look
        // before the frame that draws.
        rig.RunFor(bar.sightInterval * 2);
        rig.Frame();
        Assert.Equal(hidden, bar.HiddenBehindScenery);
        Assert.Equal(hidden, !rig.World.Gui.Commands.Any(c => c.Kind == GuiCommandKind.Bar));

        // The wall gone, the bar comes back within one look.
        if (wall)
        {
            rig.World.Remove(rig.World.Find("House")!);
            rig.RunFor(bar.sightInterval * 1.5f);
            rig.Frame();
            Assert.False(bar.HiddenBehindScenery);
        }
    }
}

public class HealthShareTests
{
    [Fact]
    public void The_hud_bar_the_panels_and_the_head_bar_show_the_same_share_of_the_total_maximum()
    {
        using var rig = new Tests.Flow.LevelRig();
        var status = rig.Player.AddComponent<StatusC>();
        // The total maximum is 100 + 100 = 200, so the hit below leaves 150 of 200, or 0.75. A
        // display that divided by maxHealth alone would show 1.5.
        status.maxHealth = 100; status.addHP = 100; status.health = 200; // equipment doubles the maximum
        var head = rig.Player.AddComponent<EnemyHeadBarC>();
        var panel = new SceneObject("Panel", rig.World).AddComponent<HealthBarC>();
        rig.Frame();
        Assert.Equal(HitResult.Damage(50), status.OnDamage(50, 0));
        rig.Frame();

        Assert.Equal(0.75f, status.HealthFraction);
        Assert.Equal(status.HealthFraction, rig.Hud.HealthBar!.fillAmount);
        Assert.Equal(status.HealthFraction, head.Fraction);
        // The panel's width follows the share, not the points: 0.75 * 100 = 75 times the
        // multiplier, although 150 points are left.
        Assert.Equal(status.HealthFraction * 100 * panel.barMultiply, HealthBarC.Widths(status, panel.barMultiply).Hp);
    }

    [Theory]
    [InlineData(true, false, false, "Evaded", false)]
    [InlineData(false, true, false, "Invulnerable", false)]
    [InlineData(false, false, true, "Guard", false)]
    [InlineData(false, false, false, "40", true)]
    public void A_hit_result_carries_its_kind_its_amount_and_the_popup_text(bool dodge, bool immortal, bool block, string text, bool landed)
    {
        using var rig = new CombatRig();
        // Each row turns on at most one flag, so the order in which the flags are checked is not
        // covered here.
        var s = rig.Character("Hero", "Player", configure: c => { c.dodge = dodge; c.immortal = immortal; c.block = block; c.def = 0; });
        rig.Frame();
        var hit = s.OnDamage(40, 0);
        Assert.Equal(text, hit.ToString());
        Assert.Equal(landed, hit.Landed);
        Assert.Equal(landed ? 40 : 0, hit.Amount);
    }
}
