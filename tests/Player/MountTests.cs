/*
 * Checks the life of a ride: the prompt, getting on and off, steering, and what happens when mount
 * or rider is removed. MountRig builds the scene and steps it twice, so that the hero's activator
 * has looked for a mount before a test begins. Tests then mostly call Ride, which presses F and
 * asserts that the hero is seated, and go on with input or messages. Riding shows in several
 * places that must change together: the mount's onRiding, the hero's parent and motor, and the
 * freezePlayer flag of the world's shared state.
 */
using System.Numerics;
using Engine;
using Game;

namespace Tests.Player;

/// <summary>A flat world with a camera looking along +x, a mount at the origin and a hero west of it facing it.</summary>
sealed class MountRig : IDisposable
{
    public readonly HeadlessHost Host;
    public World World => Host.World;
    public readonly MountControllerC Mount;
    public readonly SceneObject Hero;
    public readonly MountActivatorC Activator;

    /// <summary>
    /// With the default heroX of -1.7 the gap from the probe to the mount's capsule is 1.7 - 0.2 -
    /// 0.5 = 1.0, well within reach, so F works without further setup.
    /// </summary>
    public MountRig(float heroX = -1.7f, Action<MountControllerC>? configure = null)
    {
        Host = new HeadlessHost { FrameTime = 0.02f };
        GameHosts.Ground(World);
        var cam = new SceneObject("Camera", World) { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(-10, 3, 0);
        cam.Transform.Forward = Vector3.UnitX;

        var m = new SceneObject("Pony", World) { Tag = Tags.Mount };
        var mover = m.AddComponent<CharacterMover>();
        mover.radius = 0.5f; mover.height = 1.8f; mover.center = new Vector3(0, 0.9f, 0);
        m.AddComponent<CharacterMotorC>();
        // The child objects must exist before the lookups by name below. The seat is above the
        // mount's origin and the place to get off is 2 units to its side, along -z.
        new SceneObject("Seat", World, m.Transform).Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        new SceneObject("Side", World, m.Transform).Transform.LocalPosition = new Vector3(0, 0, -2f);
        Mount = m.AddComponent<MountControllerC>();
        Mount.getOnPosition = m.Transform.Find("Seat");
        Mount.getOffPosition = m.Transform.Find("Side");
        // Runs before the first frame, so settings such as the get-on animation are in place when
        // the mount starts working.
        configure?.Invoke(Mount);

        Hero = new SceneObject("Hero", World) { Tag = Tags.Player };
        Hero.Transform.Position = new Vector3(heroX, 0, 0);
        Hero.Transform.Forward = Vector3.UnitX;
        var hm = Hero.AddComponent<CharacterMover>();
        hm.radius = 0.4f; hm.height = 1.5f; hm.center = new Vector3(0, 0.75f, 0);
        Hero.AddComponent<CharacterMotorC>();
        var probe = new SceneObject("Probe", World, Hero.Transform);
        probe.Transform.LocalPosition = new Vector3(0, 0.8f, 0.2f);
        Activator = probe.AddComponent<MountActivatorC>();
        Host.Step(2);
    }

    public SharedGameState Shared => SharedGameState.Of(World);

    /// <summary>
    /// Asserting here makes a failed mounting show up as such and not as a puzzling failure later
    /// in the test.
    /// </summary>
    public void Ride()
    {
        Host.Press(Key.F);
        Host.RunFor(0.1f);
        Assert.True(Mount.onRiding);
    }

    public void Dispose() => Host.Dispose();
}

public class MountTests
{
    [Theory]
    [InlineData(1.4f, 0f, true)]
    [InlineData(1.6f, 0f, false)]
    [InlineData(1.4f, 1.5f, false)]
    public void The_prompt_shows_for_a_mount_straight_ahead_within_reach(float gap, float sideways, bool shown)
    {
        // The probe sits 0.2 ahead of the hero; the mount's capsule has a radius of 0.5.
        using var rig = new MountRig(heroX: -(gap + 0.2f + 0.5f));
        // The constructor has already stepped with the hero lined up, so in the sideways case the
        // prompt also has to go away again after the move.
        rig.Hero.Transform.Position += new Vector3(0, 0, sideways);
        rig.Host.Step(2);
        Assert.Equal(shown, rig.Activator.showUi);
    }

    [Fact]
    public void F_seats_the_hero_and_F_again_lets_it_off_at_the_side()
    {
        using var rig = new MountRig();
        rig.Ride();
        Assert.Same(rig.Mount.Transform, rig.Hero.Transform.Parent);
        Assert.True(rig.Shared.freezePlayer);
        Assert.False(rig.Hero.GetComponent<CharacterMotorC>()!.Enabled);
        Assert.False(rig.Activator.showUi);
        // Collisions between the two are ignored during the ride, as the hero sits inside the
        // mount's space, and must be restored after it.
        Assert.True(rig.World.Physics.GetIgnoreCollision(rig.Mount.GetComponent<Collider>()!, rig.Hero.GetComponent<Collider>()!));

        rig.Host.Press(Key.F);
        rig.Host.RunFor(0.3f);
        Assert.False(rig.Mount.onRiding);
        Assert.Null(rig.Hero.Transform.Parent);
        Assert.False(rig.Shared.freezePlayer);
        Assert.True(rig.Hero.GetComponent<CharacterMotorC>()!.Enabled);
        Assert.False(rig.World.Physics.GetIgnoreCollision(rig.Mount.GetComponent<Collider>()!, rig.Hero.GetComponent<Collider>()!));
        var side = rig.Mount.getOffPosition!.Position;
        Assert.True(Vector3.Distance(Flat(rig.Hero.Transform.Position), Flat(side)) < 1.5f, $"hero at {rig.Hero.Transform.Position}");
    }

    /// <summary>
    /// Drops the height, so that the distance to the side point does not depend on how far the hero
    /// has settled.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void Jump_while_riding_dismounts()
    {
        using var rig = new MountRig();
        rig.Ride();
        rig.Host.Press(Key.Space);
        rig.Host.RunFor(0.3f);
        Assert.False(rig.Mount.onRiding);
        Assert.False(rig.Shared.freezePlayer);
    }

    [Fact]
    public void The_on_screen_stick_steers_relative_to_the_camera_at_the_run_speed()
    {
        using var rig = new MountRig();
        rig.Ride();
        var start = rig.Mount.Transform.Position;
        var vi = VirtualInput.Of(rig.World);
        // The camera looks along +x while the mount starts out facing +z. Moving along +x
        // therefore shows that the camera, not the mount's heading, gives the direction.
        vi.SetAxis("Vertical", 1f);
        rig.Host.RunFor(2f);
        vi.ReleaseAxis("Vertical");
        var moved = rig.Mount.Transform.Position - start;
        Assert.True(moved.X > 8f, $"moved {moved}");
        Assert.True(MathF.Abs(moved.Z) < 0.5f, $"moved {moved}");
        // The most that 2 s at the run speed can cover, plus a small margin for frame steps.
        Assert.True(moved.X <= 2f * rig.Mount.runSpeed + 0.1f, $"moved {moved}");
        Assert.True(Vector3.Dot(rig.Mount.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.Equal(9f, rig.Mount.motor!.movement.maxForwardSpeed);
        Assert.Equal(9f, rig.Mount.motor.movement.maxSidewaysSpeed);
        // The hero rides along.
        Assert.True(rig.Hero.Transform.Position.X > 8f);
    }

    [Fact]
    public void While_getting_on_the_mount_takes_no_input()
    {
        var getOn = new AnimationClip("get_on", 0.5f);
        using var rig = new MountRig(configure: m => m.legacyAnimationSet.getOnAnimation = getOn);
        // The axis is pushed before F, so input is waiting during the whole time of getting on.
        VirtualInput.Of(rig.World).SetAxis("Vertical", 1f);
        rig.Host.Press(Key.F);
        Assert.True(rig.Mount.onRiding);
        Assert.True(rig.Mount.freeze);
        // 0.3 s is still inside the 0.5 s clip, so the freeze must hold the direction at zero.
        rig.Host.RunFor(0.3f);
        Assert.Equal(Vector3.Zero, rig.Mount.motor!.inputMoveDirection);
    }

    [Fact]
    public void Sent_away_before_a_scene_change_a_free_mount_goes_and_a_ridden_one_stays()
    {
        using (var rig = new MountRig())
        {
            rig.Mount.SceneObject.SendMessage("DestroySelf");
            rig.Host.Step(1);
            Assert.False(rig.Mount.IsAlive);
        }
        using (var rig = new MountRig())
        {
            rig.Ride();
            // The same message that removes a free mount must leave a ridden one alive and marked
            // to outlast the scene change, since the hero is attached to it.
            rig.Mount.SceneObject.SendMessage("DestroySelf");
            rig.Host.Step(1);
            Assert.True(rig.Mount.IsAlive);
            Assert.True(rig.Mount.SceneObject.SurvivesSceneLoad);
        }
    }

    [Fact]
    public void Deactivate_ends_the_ride_at_once_and_removes_the_mount()
    {
        using var rig = new MountRig();
        rig.Ride();
        // While riding, the hero's root is the mount, so this reaches the mount. It must let the
        // hero go before it disappears, as the hero has to stay alive, without a parent and
        // unfrozen.
        rig.Hero.Transform.Root.SceneObject.SendMessage("Deactivate");
        rig.Host.Step(1);
        Assert.False(rig.Mount.IsAlive);
        Assert.True(rig.Hero.IsAlive);
        Assert.Null(rig.Hero.Transform.Parent);
        Assert.False(rig.Shared.freezePlayer);
    }

    [Fact]
    public void A_rider_that_is_removed_frees_the_mount_and_the_player_flag()
    {
        using var rig = new MountRig();
        rig.Ride();
        // Detached first, so that the rider vanishes without the mount being told by F or a
        // message. The mount has to notice within two frames, or the player flag would stay frozen
        // with nobody riding.
        rig.Hero.Transform.SetParent(null);
        rig.World.Remove(rig.Hero);
        rig.Host.Step(2);
        Assert.False(rig.Mount.onRiding);
        Assert.False(rig.Shared.freezePlayer);
    }
}
