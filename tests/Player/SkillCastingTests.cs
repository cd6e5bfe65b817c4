/*
 * Exercises skill casting on a hero built by HeroRig: a test presses a key, calls TriggerSkill or
 * queues a finger, steps time with Frame or RunFor, then reads the casting flags, mana, cooldowns
 * and spawned carriers. SkillCastingTests cover skills that start casting on the request itself.
 * GroundAimTests wrap the rig in AimRig, which adds a camera and an aiming circle, because a
 * ground-aimed skill takes two steps: a request switches skillAim on, and a later confirm casts or
 * cancels. Tests that confirm run a frame in between, so the aim has a point to work with.
 */
using System.Numerics;
using Engine;

namespace Tests.Player;

/// <summary>Casting from the hero's skill table: mana, refusals, additional hits, cooldowns and the touch buttons.</summary>
public class SkillCastingTests
{
    /// <summary>
    /// The carrier appears once castTime (0.5 s) has passed and skillDelay (0.3 s) follows it, so a
    /// plain cast takes 0.8 s in all. The run lengths in the tests below are chosen around these
    /// two numbers.
    /// </summary>
    static SkillSetting Skill(int mana = 10, int coolDown = 1, BSpawnType spawn = BSpawnType.FromPlayer, bool animation = true) => new()
    {
        skillPrefab = HeroRig.Carrier(), skillAnimation = animation ? HeroRig.Clip("cast", 0.5f, "Body") : null,
        manaCost = mana, castTime = 0.5f, skillDelay = 0.3f, coolDown = coolDown, skillSpawn = spawn,
    };

    [Theory]
    [InlineData(25, 100, true, 93)]  // 25 % off a cost of 10 leaves 7
    [InlineData(100, 0, true, 0)]    // 100 % off: free even without mana
    [InlineData(0, 10, true, 0)]     // exactly the cost is enough
    [InlineData(0, 9, false, 9)]     // one short: refused, nothing taken
    public void Mana_pays_for_a_cast_after_the_reduction(int mpReduce, int mana, bool casts, int manaAfter)
    {
        // 25 % off 10 is 7.5, of which 7 is charged: the fraction is dropped in the player's
        // favour, so 100 mana becomes 93.
        using var rig = new HeroRig().Build(a => a.skill[0] = Skill(mana: 10), status: s => { s.hiddenStatus.mpReduce = mpReduce; s.mana = mana; });
        rig.Host.Press(Key.Alpha1);
        Assert.Equal(casts, rig.Attack.isCasting);
        // Read before the cast time has run, so this also pins that mana is paid when the cast
        // starts and not when the carrier appears.
        Assert.Equal(manaAfter, rig.Status.mana);
        // 0.6 s is past the 0.5 s cast time, so the one carrier is out; a refused cast must still
        // show none.
        rig.RunFor(0.6f);
        Assert.Equal(casts ? 1 : 0, rig.Carriers().Count);
    }

    [Theory]
    [InlineData(true, false)]   // silenced
    [InlineData(false, true)]   // the slot has no cast animation
    public void A_cast_that_cannot_happen_is_refused_before_the_mana_is_taken(bool silenced, bool noAnimation)
    {
        string? heard = null;
        // The skill is told to send OnSkillPaid and the ear on the hero would pass it to heard, so
        // a null heard afterwards means the refusal came before the message too.
        using var rig = new HeroRig().Build(a => { a.skill[0] = Skill(animation: !noAnimation); a.skill[0].sendMsg = "OnSkillPaid"; },
            extras: h => h.AddComponent<MessageEar>().heard = m => heard = m, status: s => s.silence = silenced);
        rig.Host.Press(Key.Alpha1);
        // One second outlasts the 0.8 s of a full cast, so a carrier or a charge that came late
        // would still be caught.
        rig.RunFor(1f);
        Assert.Equal(100, rig.Status.mana);
        Assert.False(rig.Attack.isCasting);
        Assert.Empty(rig.Carriers());
        Assert.Null(heard);
        // Compares in both directions: the missing clip must be logged, and a silenced hero must
        // be refused without that message.
        Assert.Equal(noAnimation, rig.Logged("Please assign skill animation in Skill Animation"));
    }

    [Fact]
    public void Additional_hits_spawn_in_order_and_the_cooldown_starts_after_the_last()
    {
        using var rig = new HeroRig().Build(a =>
        {
            a.skill[0] = Skill(coolDown: 3);
            a.skill[0].multipleHit = new[]
            {
                new SkillAdditionHit { skillPrefab = HeroRig.Carrier(), castTime = 0.2f, skillDelay = 0.2f },
                new SkillAdditionHit { skillPrefab = HeroRig.Carrier(), castTime = 0.2f, skillDelay = 0.4f },
            };
        });
        rig.Host.Press(Key.Alpha1);
        // The extra 0.15 s leaves room for frame rounding, yet is shorter than one second of
        // cooldown, so the counter still reads its full 3 below.
        rig.RunFor(1.95f); // 0.5 + 0.3, then 0.2 + 0.2 and 0.2 + 0.4 = 1.8 s in all
        Assert.Equal(3, rig.Carriers().Count);
        Assert.Equal(3, rig.Attack.skillCoolDown[0]);
        Assert.False(rig.Attack.isCasting);
        var seen = new List<int>();
        // Notes the counter when it changes, so many equal frames become one entry, and stops at 0
        // without noting it. The cap of 240 frames, about 4 s, outlasts the 3 s cooldown and keeps
        // a stuck counter from looping forever.
        for (int i = 0; i < 240 && rig.Attack.skillCoolDown[0] > 0; i++)
        {
            if (seen.Count == 0 || seen[^1] != rig.Attack.skillCoolDown[0]) seen.Add(rig.Attack.skillCoolDown[0]);
            rig.Frame();
        }
        Assert.Equal(new[] { 3, 2, 1 }, seen);
        // With the counter at 0 the same slot must accept a request again.
        rig.Host.Press(Key.Alpha1);
        Assert.True(rig.Attack.isCasting);
    }

    [Fact]
    public void A_skill_request_during_a_combo_hit_is_refused()
    {
        using var rig = new HeroRig().Build(a => { a.attackCombo = HeroRig.Combo(0.4f, 0.4f); a.skill[0] = Skill(); });
        rig.Attack.TriggerAttack();
        // A combo hit raises isCasting just as a skill does, so the flag cannot tell the two
        // apart; the untouched mana at the end is what shows the skill was refused.
        Assert.True(rig.Attack.isCasting);
        rig.Attack.TriggerSkill(0);
        rig.RunFor(1.2f);
        Assert.Equal(100, rig.Status.mana);
    }

    /// <summary>Records the named messages its object receives.</summary>
    public sealed class MessageEar : Component
    {
        public Action<string>? heard;
        /// <summary>
        /// The method name has to match the sendMsg text set in the test. With a mismatch heard
        /// would stay null whatever happened, and the null check would prove nothing.
        /// </summary>
        public void OnSkillPaid() => heard?.Invoke("OnSkillPaid");
    }
}

/// <summary>Ground-aimed skills: the circle, range, confirm and cancel, and who picks the slot.</summary>
public class GroundAimTests
{
    sealed class AimRig : IDisposable
    {
        public readonly HeroRig Rig;
        public readonly Transform Camera;

        /// <summary>
        /// Both slots get the same ground-aimed skill, so a test that needs to tell them apart
        /// changes one of them first. With raycastAiming on, the tests steer the aim by moving the
        /// camera; with it off, by tapping the screen.
        /// </summary>
        public AimRig(bool raycastAiming = true)
        {
            Rig = new HeroRig().Build(a =>
            {
                a.raycastAiming = raycastAiming;
                a.skillRange = 25f;
                // This object is handed over as skillAimProjector, while the tests look at the
                // circle in use through skillAimProj. The renderer sits on a child, hence the
                // search in children when the colour is read.
                var circle = new SceneObject("Circle");
                new SceneObject("Disc", null, circle.Transform).AddComponent<MeshRenderer>();
                a.skillAimProjector = circle;
                a.skill[0] = new SkillSetting { skillPrefab = HeroRig.Carrier(), skillAnimation = HeroRig.Clip("cast", 0.3f, "Body"), castTime = 0.2f, skillSpawn = BSpawnType.AtMouse };
                a.skill[1] = new SkillSetting { skillPrefab = HeroRig.Carrier(), skillAnimation = HeroRig.Clip("cast", 0.3f, "Body"), castTime = 0.2f, skillSpawn = BSpawnType.AtMouse };
            });
            var cam = new SceneObject("Camera", Rig.World) { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            Camera = cam.Transform;
            LookDownAt(new Vector3(0, 0, 10));
        }

        /// <summary>Puts the camera 30 units above a point, looking straight down on it.</summary>
        public void LookDownAt(Vector3 ground)
        {
            Camera.Position = ground + new Vector3(0, 30, 0);
            Camera.EulerAngles = new Vector3(90, 0, 0);
        }

        /// <summary>
        /// A pitch of -90 turns the view straight up from the same place, so there is no ground in
        /// front of it.
        /// </summary>
        public void LookAtTheSky() => Camera.EulerAngles = new Vector3(-90, 0, 0);

        public AttackTriggerC Attack => Rig.Attack;
        public void Dispose() => Rig.Dispose();
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(30f, false)]   // beyond a range of 25: the confirm cancels the aim
    public void Confirming_casts_at_the_aimed_point_within_range_and_cancels_beyond(float distance, bool casts)
    {
        using var aim = new AimRig();
        aim.LookDownAt(new Vector3(0, 0, distance));
        aim.Rig.Host.Press(Key.Alpha1);
        Assert.True(aim.Attack.skillAim);
        aim.Rig.Frame();
        Assert.Equal(distance, aim.Attack.dist, 1);
        var circle = aim.Attack.skillAimProj!;
        Assert.True(circle.SceneObject.ActiveSelf);
        Assert.Equal(10.5f, circle.Position.Y, 2);
        // The colour tells the player beforehand what a confirm will do: at 10 the circle is
        // green, at 30, past the range of 25, it is red.
        Assert.Equal(casts ? Color.Green : Color.Red, circle.SceneObject.GetComponentInChildren<MeshRenderer>()!.color);
        // Confirming ends the aim and hides the circle in both cases; the carrier count below is
        // what separates a cast from a cancel.
        aim.Rig.Host.Press(Key.LeftControl);
        Assert.False(aim.Attack.skillAim);
        Assert.False(circle.SceneObject.ActiveSelf);
        aim.Rig.RunFor(0.8f);
        var carriers = aim.Rig.Carriers();
        Assert.Equal(casts ? 1 : 0, carriers.Count);
        if (casts) Assert.Equal(distance, carriers[0].Transform.Position.Z, 1);
    }

    [Fact]
    public void A_confirm_without_ground_under_the_circle_keeps_aiming_instead_of_casting_at_an_old_point()
    {
        using var aim = new AimRig();
        aim.Rig.Host.Press(Key.Alpha1);
        // Lets the aim find a valid point first, so that there is an old one the confirm could
        // wrongly reuse after the camera turns away.
        aim.Rig.Frame();
        aim.LookAtTheSky();
        aim.Rig.Host.Press(Key.LeftControl);
        aim.Rig.RunFor(0.8f);
        Assert.True(aim.Attack.skillAim);
        Assert.Empty(aim.Rig.Carriers());
        Assert.Equal(100, aim.Rig.Status.mana);
    }

    [Theory]
    [InlineData("tab")]
    [InlineData("right mouse")]
    [InlineData("pad")]
    [InlineData("same slot")]
    public void Aiming_is_cancelled_by_tab_the_right_mouse_button_the_pad_or_asking_for_the_same_slot(string how)
    {
        using var aim = new AimRig();
        aim.Attack.TriggerSkill(0);
        aim.Rig.Frame();
        switch (how)
        {
            case "tab": aim.Rig.Host.Press(Key.Tab); break;
            case "right mouse":
                // The held flag is set for one frame and then cleared by hand, so the button does
                // not stay down during the run that follows.
                aim.Rig.Host.Next.MouseHeld[1] = true; aim.Rig.Frame(); aim.Rig.Host.Next.MouseHeld[1] = false; break;
            case "pad": aim.Rig.Host.Next.PadAlt = true; aim.Rig.Frame(); aim.Rig.Host.Next.PadAlt = false; break;
            default: aim.Attack.TriggerSkill(0); break;
        }
        Assert.False(aim.Attack.skillAim);
        aim.Rig.RunFor(0.5f);
        Assert.Empty(aim.Rig.Carriers());
    }

    [Fact]
    public void Any_caller_selects_the_slot_it_aims_so_a_touch_button_casts_its_own_skill()
    {
        using var aim = new AimRig();
        // A cost of its own marks slot 1: 100 - 30 = 70 mana afterwards shows which slot was
        // charged.
        aim.Attack.skill[1].manaCost = 30;
        aim.Attack.TriggerSkill(1);   // a HUD or touch button: no number key chose the slot
        Assert.Equal(1, aim.Attack.skSelect);
        aim.Rig.Frame();
        aim.Rig.Host.Press(Key.LeftControl);
        aim.Rig.RunFor(0.8f);
        Assert.Equal(70, aim.Rig.Status.mana);
        Assert.True(aim.Attack.skillCoolDown[1] > 0);
        Assert.Equal(0, aim.Attack.skillCoolDown[0]);
    }

    [Fact]
    public void A_tap_on_the_game_side_confirms_at_the_tapped_ground()
    {
        using var aim = new AimRig(raycastAiming: false);
        aim.LookDownAt(new Vector3(0, 0, 8));
        aim.Attack.TriggerSkill(0);
        aim.Rig.Frame();
        var screen = aim.Rig.Host.Input.ScreenSize;
        // The camera stands over X = 0, so a tap three quarters across the screen must land at a
        // positive X. It is also on the right half, which is the game side.
        aim.Rig.Host.Next.AddFinger(3, new Vector2(screen.X * 0.75f, screen.Y / 2));
        aim.Rig.Frame();
        Assert.False(aim.Attack.skillAim);
        aim.Rig.RunFor(0.8f);
        var carrier = Assert.Single(aim.Rig.Carriers());
        Assert.True(carrier.Transform.Position.X > 1f, "the tap right of the centre aims right of the camera's point");
    }

    [Fact]
    public void A_finger_held_on_a_skill_button_asks_once_so_the_circle_stays_on()
    {
        // Asking for the slot already being aimed cancels the aim, so a button that asked on each
        // frame of a hold would switch the circle on and off. This test pins a single request per
        // touch.
        using var aim = new AimRig();
        var screen = aim.Rig.Host.Input.ScreenSize;
        var button = new SceneObject("SkillButton", aim.Rig.World).AddComponent<SkillButtonC>();
        button.player = aim.Rig.Hero;
        // The button needs a frame to place its rect before the centre can be taken from it.
        aim.Rig.Frame();
        var centre = new Vector2(button.rect.x + button.rect.width / 2, button.rect.y + button.rect.height / 2);
        for (int i = 0; i < 10; i++)
        {
            // Fingers last for one frame, so the hold is made by queuing the same id again.
            aim.Rig.Host.Next.AddFinger(5, centre);
            aim.Rig.Frame();
            Assert.True(aim.Attack.skillAim, $"frame {i} of the hold");
        }
        aim.Rig.Frame(); // the finger lifts
        Assert.True(aim.Attack.skillAim);
        Assert.Equal(screen.X - 120 - 20, button.rect.x);
    }
}
