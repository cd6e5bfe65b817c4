/*
 * Verifies the fox hero against the game's real content instead of a hero assembled in code.
 * TemplateRig registers the assets, loads the Hero template, spawns it above a plain floor and
 * lets it settle; tests then hold keys and read the state machine, motor and damage carriers. The
 * parameter test needs only the registered machine definition, so it runs without a world.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Player;

/// <summary>The fox hero as the content builds it: its template, clips, state machine and swing carrier.</summary>
public class HeroTemplateTests
{
    sealed class TemplateRig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly SceneObject Hero;
        public World World => Host.World;
        public AttackTriggerC Attack => Hero.GetComponent<AttackTriggerC>()!;
        public StateMachineAnimator Machine => Hero.GetComponentInChildren<StateMachineAnimator>()!;

        public TemplateRig()
        {
            GameContent.RegisterAssets();
            var scenes = GameContent.Scenes();
            Host = new HeadlessHost(scenes);
            var floor = new SceneObject("Floor", World);
            // The box is 1 high and centred at -0.5, so its top lies at height 0. The hero spawns
            // 0.3 above that and has half a second to land, which the grounded and idle checks
            // rely on.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent(new BoxCollider { size = new Vector3(200, 1, 200) });
            var template = scenes.LoadTemplate("Hero", World);
            Hero = World.Spawn(template, new Vector3(0, 0.3f, 0), Quaternion.Identity);
            Host.RunFor(0.5f);
        }

        public void Dispose() { Host.Dispose(); }
    }

    [Fact]
    public void The_hero_stands_on_the_ground_as_the_shared_player_animated_by_its_state_machine()
    {
        using var rig = new TemplateRig();
        Assert.Equal("Player", rig.Hero.Tag);
        Assert.Same(rig.Hero, GlobalConditionC.mainPlayer);
        Assert.True(rig.Attack.useStatix);
        Assert.True(rig.Hero.GetComponent<StatusC>()!.useStatix);
        Assert.True(rig.Hero.GetComponent<CharacterMotorC>()!.grounded);
        Assert.Equal("idle", rig.Machine.GetCurrentStateInfo(0).name);
        Assert.Equal(0, rig.World.ExceptionCount);
    }

    /// <summary>
    /// Each pair becomes a separate test case, so a failure names the parameter concerned. Names
    /// must match exactly, including the space in "Mouse X".
    /// </summary>
    public static IEnumerable<object[]> Parameters() => new[]
    {
        new object[] { "horizontal", ParameterType.Float }, new object[] { "vertical", ParameterType.Float },
        new object[] { "jump", ParameterType.Bool }, new object[] { "Mouse X", ParameterType.Int },
        new object[] { "weaponType", ParameterType.Int }, new object[] { "changeWeapon", ParameterType.Trigger },
        new object[] { "hurt", ParameterType.Trigger }, new object[] { "attack", ParameterType.Trigger },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void The_state_machine_provides_the_parameters_the_hero_sets(string name, ParameterType type)
    {
        GameContent.RegisterAssets();
        var machine = Assets.Get<StateMachineDefinition>("Hero")!;
        // Name and type are tested on the same parameter: "jump" declared as a Trigger would fail,
        // because Bool is expected.
        Assert.Contains(machine.Parameters, p => p.Name == name && p.Type == type);
    }

    [Fact]
    public void Every_action_clip_of_the_hero_has_a_state_of_its_name()
    {
        using var rig = new TemplateRig();
        var a = rig.Attack;
        var input = rig.Hero.GetComponent<PlayerInputControllerC>()!.dodgeRollSetting;
        // Gathers the combo, guard, first skill and four dodge clips into one list, so a combo
        // that gains a clip is covered without changing the test.
        var clips = a.attackCombo.Append(a.blockingAnimation).Append(a.skill[0].skillAnimation)
            .Append(input.dodgeForward).Append(input.dodgeBack).Append(input.dodgeLeft).Append(input.dodgeRight).ToList();
        // Runs before the loop, which reads clip names and would otherwise stop with a null
        // reference instead of a clear failure.
        Assert.All(clips, c => Assert.NotNull(c));
        foreach (var clip in clips) Assert.True(rig.Machine.HasState(0, clip!.Name), clip.Name);
        // These two states are checked by literal name, as they are not among the clips gathered
        // above.
        Assert.True(rig.Machine.HasState(0, "Pick") && rig.Machine.HasState(0, "Push"));
    }

    [Fact]
    public void Fire_swipes_a_carrier_from_the_attack_point_and_the_hero_lands_again()
    {
        using var rig = new TemplateRig();
        rig.Host.Hold(Key.LeftControl);
        rig.Host.Frame();
        Assert.Equal("fox_swing1", rig.Machine.GetCurrentStateInfo(0).name);
        rig.Host.RunFor(0.15f);
        rig.Host.Hold(Key.LeftControl, false);
        // Exactly one carrier must exist: none means the swipe never launched, two means the held
        // key fired again within this short time.
        var swing = Assert.Single(rig.World.FindObjectsOfType<BulletStatusC>());
        Assert.Equal("Player", swing.shooterTag);
        Assert.Same(rig.Hero, swing.shooter);
        Assert.NotNull(swing.GetComponent<BoxCollider>());
        // Long enough for the carrier to disappear and the swing to finish, so the hero must be
        // grounded and idle again with no key held.
        rig.Host.RunFor(1.5f);
        Assert.Empty(rig.World.FindObjectsOfType<BulletStatusC>());
        Assert.True(rig.Hero.GetComponent<CharacterMotorC>()!.grounded);
        Assert.Equal("idle", rig.Machine.GetCurrentStateInfo(0).name);
    }

    [Fact]
    public void Walking_forward_runs_and_a_jump_leaves_the_locomotion_states()
    {
        using var rig = new TemplateRig();
        rig.Host.Hold(Key.W);
        rig.Host.RunFor(0.6f);
        Assert.Equal("run", rig.Machine.GetCurrentStateInfo(0).name);
        // Forward is +Z and the hero spawned at Z 0, so passing 1 within 0.6 s needs an average
        // speed above roughly 1.67 units per second.
        Assert.True(rig.Hero.Transform.Position.Z > 1f);
        // Forward stays held during the jump, so the machine must leave "run" although the hero
        // still has movement input.
        rig.Host.Hold(Key.Space);
        rig.Host.RunFor(0.3f);
        Assert.Equal("jump", rig.Machine.GetCurrentStateInfo(0).name);
        rig.Host.Hold(Key.Space, false);
        rig.Host.Hold(Key.W, false);
        // Both keys are up by now; two seconds cover the landing and the return to idle.
        rig.Host.RunFor(2f);
        Assert.Equal("idle", rig.Machine.GetCurrentStateInfo(0).name);
    }
}
