/*
 * Checks how the hero's attack component reacts to things other than plain attack requests:
 * guarding, flinching, prompts from nearby objects, its own set-up and a skill with mana and
 * cooldown. The tests build a HeroRig, set state or send input, advance the world and then read
 * the status, the position or the carriers. Guarding needs the motor and input components, because
 * the stamina it spends lives on the input controller, so those tests go through WithControls.
 * MessageProbe stands on the objects that the prompts address.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Player;

/// <summary>Records the named messages it receives.</summary>
public sealed class MessageProbe : Component
{
    public readonly List<string> Received = new();
    /// <summary>
    /// The method names must match the strings given to GetActivator, since the message is
    /// delivered by name.
    /// </summary>
    public void Talking() => Received.Add("Talking");
    public void ActivateTrigger() => Received.Add("ActivateTrigger");
}

public class AttackReactionTests
{
    /// <summary>
    /// The caller's settings run after the default combo is set, so they can replace it; null
    /// leaves the defaults.
    /// </summary>
    static HeroRig WithControls(Action<AttackTriggerC>? attack = null)
        => new HeroRig().Build(a => { a.attackCombo = HeroRig.Combo(0.4f); attack?.Invoke(a); },
            extras: h => { h.AddComponent<CharacterMotorC>(); h.AddComponent<PlayerInputControllerC>(); });

    /// <summary>
    /// The guard costs 30 stamina: 31 leaves 1, while exactly 30 is refused and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(31f, false, true, true, 1f)]
    [InlineData(30f, false, true, false, 30f)]   // strictly more stamina than the guard costs is needed
    [InlineData(80f, true, true, false, 80f)]    // not while rolling
    [InlineData(80f, false, false, false, 80f)]  // guarding switched off
    public void Guarding_is_paid_with_stamina(float stamina, bool dodging, bool canBlock, bool guards, float staminaAfter)
    {
        using var rig = WithControls(a => a.canBlock = canBlock);
        var input = rig.Hero.GetComponent<PlayerInputControllerC>()!;
        input.stamina = stamina;
        input.dodging = dodging;
        // Cleared first, so that finding it true later proves the guard set it.
        input.recover = false;
        rig.Attack.Block = true;
        rig.Frame();
        Assert.Equal(guards, rig.Status.block);
        Assert.Equal(staminaAfter, input.stamina, 3);
        // The refused rows end here; the rest holds only for a hero that is guarding.
        if (!guards) return;
        Assert.True(input.recover);
        Assert.Equal(StatusC.Guard, rig.Status.OnDamage(50, 0).ToString());
    }

    [Fact]
    public void A_guard_lasts_its_clip_and_refuses_attacks_meanwhile()
    {
        using var rig = WithControls(a => a.blockingAnimation = HeroRig.Clip("guard", 0.5f, "Body"));
        rig.Hero.GetComponent<PlayerInputControllerC>()!.stamina = 100;
        rig.Attack.Block = true;
        rig.Frame();
        // Released after a single frame: from here the guard stands because of its 0.5 s clip and
        // not because of the button.
        rig.Attack.Block = false;
        Assert.True(rig.Status.block);
        Assert.True(rig.Model.GetComponent<ClipPlayer>()!.IsPlaying("guard"));
        // The key stays down from here on. At about 0.3 s the guard still refuses it; at about 0.7
        // s the guard has ended near 0.5 and the hit has landed 0.1 s later, with no time yet for
        // a second.
        rig.Host.Hold(Key.LeftControl);
        rig.RunFor(0.3f);
        Assert.Empty(rig.Carriers());
        rig.RunFor(0.4f);
        Assert.False(rig.Status.block);
        Assert.Single(rig.Carriers());
    }

    /// <summary>A flinch along +X knocks the hero back 6 units/s for 0.2 s unless an action that took control runs.</summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(whileAtk.WalkFree, true)]
    [InlineData(whileAtk.Immobile, false)]
    [InlineData(whileAtk.MeleeFwd, false)]
    public void A_flinch_knocks_the_hero_back_unless_it_lost_control_to_an_attack(whileAtk? attacking, bool knocked)
    {
        using var rig = new HeroRig().Build(a =>
        {
            a.attackCombo = HeroRig.Combo(0.4f, 0.4f);
            a.hurt = HeroRig.Clip("hurt", 0.3f, "Body");
            // With null no attack is started, so the mode left at its default has no part in that
            // row.
            if (attacking is { } body) a.whileAttack = body;
        });
        if (attacking != null) rig.Attack.TriggerAttack();
        // Comes before any frame has run, so the attack must already have taken control for the
        // flinch to be refused.
        rig.Attack.Flinch(Vector3.UnitX);
        Assert.Equal(knocked, rig.Attack.flinch);
        Assert.Equal(knocked, rig.Model.GetComponent<ClipPlayer>()!.IsPlaying("hurt"));
        // A flinch that takes effect leaves the hero in control; the refused rows are exempt, as
        // there the attack holds it.
        Assert.True(rig.Status.canControl || !knocked);
        // Outlasts the 0.2 s push, which covers 6 × 0.2 = 1.2 units, the middle of the range
        // below.
        rig.RunFor(0.3f);
        Assert.False(rig.Attack.flinch);
        if (knocked) Assert.InRange(rig.Hero.Transform.Position.X, 1.05f, 1.35f);
        else Assert.InRange(rig.Hero.Transform.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void A_frozen_hero_is_not_knocked_back()
    {
        using var rig = new HeroRig().Build(a => a.attackCombo = HeroRig.Combo(0.4f));
        GlobalConditionC.freezePlayer = true;
        rig.Attack.Flinch(Vector3.UnitX);
        Assert.False(rig.Attack.flinch);
        // The direction is not stored either, so no push is left to act later.
        Assert.Equal(Vector3.Zero, rig.Attack.knock);
    }

    [Fact]
    public void An_enemy_blow_that_flinches_pushes_the_hero_away_from_it()
    {
        using var rig = new HeroRig().Build(a => a.attackCombo = HeroRig.Combo(0.4f));
        // Made without a world, so it serves as a template; the copy spawned below is what strikes
        // the hero.
        var blow = new SceneObject("Blow");
        var carrier = blow.AddComponent<BulletStatusC>();
        carrier.flinch = true;
        carrier.Popup = new SceneObject("Popup");
        carrier.Popup.AddComponent<DamagePopupC>();
        var box = blow.AddComponent<BoxCollider>();
        box.isTrigger = true; box.size = new Vector3(0.8f);
        // Trigger and kinematic together let the box overlap the hero without falling or shoving
        // it, so the movement comes from the flinch.
        blow.AddComponent<Rigidbody>().isKinematic = true;
        // The box reaches from x = -1 to -0.2 with its centre on the hero's left, so away from it
        // means towards +X.
        var copy = rig.World.Spawn(blow, new Vector3(-0.6f, 0.75f, 0), Quaternion.Identity);
        copy.GetComponent<BulletStatusC>()!.Setting(10, 10, "Enemy", null);
        rig.RunFor(0.4f);
        Assert.True(rig.Status.health < 100);
        Assert.True(rig.Hero.Transform.Position.X > 0.5f, $"x = {rig.Hero.Transform.Position.X}");
    }

    [Fact]
    public void A_newer_prompt_survives_leaving_an_older_volume_and_e_sends_its_message()
    {
        using var rig = new HeroRig().Build(a => a.attackCombo = HeroRig.Combo(0.4f));
        var npc = new SceneObject("Npc", rig.World);
        var npcProbe = npc.AddComponent<MessageProbe>();
        var quest = new SceneObject("Quest", rig.World);
        var questProbe = quest.AddComponent<MessageProbe>();

        rig.Attack.GetActivator(npc, "Talking", "Talk");
        rig.Attack.GetActivator(quest, "ActivateTrigger", "Accept");
        // The npc no longer owns the prompt, since the quest replaced it, so removing the npc must
        // leave the quest's prompt standing.
        rig.Attack.RemoveActivator(npc);
        Assert.True(rig.Attack.showButton);
        Assert.Equal("Accept", rig.Attack.buttonText);

        rig.Host.Press(Key.E);
        Assert.Equal(new[] { "ActivateTrigger" }, questProbe.Received);
        Assert.Empty(npcProbe.Received);
        Assert.Contains(rig.World.Gui.Commands, c => c.Kind == GuiCommandKind.Text && c.Text == "[E] Accept");

        // A frozen hero sends nothing: the probe still holds the one message from before.
        rig.Status.freeze = true;
        rig.Frame();
        rig.Host.Press(Key.E);
        Assert.Single(questProbe.Received);

        rig.Attack.RemoveActivator(quest);
        Assert.False(rig.Attack.showButton);
        Assert.Null(rig.Attack.actvateObj);
    }

    [Fact]
    public void Set_up_makes_the_object_the_tagged_shared_hero_and_hooks_the_hud_attack_button()
    {
        // Build is put off until the HUD and the level manager exist, because set-up looks for
        // them and hooks the button then.
        using var rig = new HeroRig();
        var hudObject = new SceneObject("GameManager", rig.World) { Tag = "GameManager" };
        var hud = hudObject.AddComponent<HUD_PopupManager>();
        var attackObject = new SceneObject("AttackB", rig.World);
        hud.AttackB = attackObject.AddComponent<Button>();
        var lmObject = new SceneObject("LevelManager", rig.World) { Tag = "LevelManager" };
        var lm = lmObject.AddComponent<LevelManager>();
        lm.hudPopupManager = hud;
        rig.Build(a => a.attackCombo = HeroRig.Combo(0.4f));

        Assert.Equal("Player", rig.Hero.Tag);
        Assert.Same(rig.Hero, GlobalConditionC.mainPlayer);
        Assert.Same(lm, rig.Attack.levelManager);
        Assert.Same(rig.Model, rig.Status.mainModel);
        Assert.NotNull(rig.Hero.GetComponent<AudioSource>());
        hud.AttackB.Press();
        rig.RunFor(0.2f);
        Assert.Single(rig.Carriers());
    }

    [Fact]
    public void A_skill_costs_reduced_mana_fires_after_its_cast_time_and_cools_down()
    {
        using var rig = new HeroRig().Build(a =>
        {
            a.attackCombo = HeroRig.Combo(0.4f);
            a.skill[0] = new SkillSetting
            {
                skillPrefab = HeroRig.Carrier(), skillAnimation = HeroRig.Clip("cast", 0.5f, "Body"),
                manaCost = 10, castTime = 0.5f, skillDelay = 0.3f, coolDown = 2,
            };
        }, status: s => s.hiddenStatus.mpReduce = 25);
        // A quarter off 10 mana gives 7.5; the expected 93 fits a whole cost of 7 out of 100.
        rig.Host.Press(Key.Alpha1);
        Assert.Equal(93, rig.Status.mana);
        Assert.True(rig.Attack.isCasting);
        // The skill fires at 0.5 s: nothing at 0.4, one carrier at 0.6. The delay of 0.3 s then
        // ends the cast at about 0.8, before the check at 0.9.
        rig.RunFor(0.4f);
        Assert.Empty(rig.Carriers());
        rig.RunFor(0.2f);
        Assert.Single(rig.Carriers());
        rig.RunFor(0.3f);
        Assert.False(rig.Attack.isCasting);
        Assert.Equal(2, rig.Attack.skillCoolDown[0]);
        // Pressed during the cooldown, so no mana may be taken.
        rig.Host.Press(Key.Alpha1);
        Assert.Equal(93, rig.Status.mana);
        rig.RunFor(2.2f);
        Assert.Equal(0, rig.Attack.skillCoolDown[0]);
    }
}
