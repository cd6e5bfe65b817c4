/*
 * Exercises the orbit camera that follows the hero: its heading and zoom, how it avoids walls,
 * drawn scenery, hills and the hero's body, its shake, the minimap, and how it lives through scene
 * loads. Most tests use CameraRig, which adds a tilted main camera to a MotorRig and lets both
 * settle; they then change the scene or queue input in Host.Next and run frames. The camera comes
 * in at once when its view is blocked but eases back out, so tests of the way back run many
 * frames. The scene-load test builds its own host with a small scene source.
 */
using System.Numerics;
using Engine;
using Game;
using Xunit;

namespace Tests.Player;

/// <summary>The hero rig with the orbit camera following it from behind.</summary>
sealed class CameraRig : IDisposable
{
    public readonly MotorRig Motor;
    public readonly ARPGcameraC Cam;
    public CameraRig()
    {
        Motor = new MotorRig();
        var cam = new SceneObject("PlayerCamera", Motor.World) { Tag = "MainCamera" };
        // The camera takes its starting pitch from this tilt, so the heading tests find y at 20.
        cam.Transform.Rotation = Rotation.Euler(20, 0, 0);
        cam.AddComponent<Camera>();
        Cam = cam.AddComponent<ARPGcameraC>();
        // Lets the hero come to rest and the camera reach its place before a test measures
        // anything.
        Motor.Settle(30);
    }
    public HeadlessHost Host => Motor.Host;
    public Transform Hero => Motor.Hero.Transform;
    /// <summary>
    /// Signed angle, so a turn to the left reads as -45 and not as 315.
    /// </summary>
    public float HeroYaw => MathX.DeltaAngle(0, Hero.EulerAngles.Y);

    /// <summary>Drags the mouse sideways with the right button held for some frames.</summary>
    public void Orbit(float pixelsPerFrame, int frames)
    {
        // The button stays held between frames, while the movement is given anew for each. The
        // release gets a frame of its own, so the drag is over when the method returns.
        Host.Next.MouseHeld[1] = true;
        for (int i = 0; i < frames; i++) { Host.Next.MouseDelta = new Vector2(pixelsPerFrame, 0); Host.Frame(); }
        Host.Next.MouseHeld[1] = false;
        Host.Frame();
    }

    public void Dispose() => Motor.Dispose();
}

public class CameraHeadingTests
{
    [Fact]
    public void Camera_finds_the_hero_and_orbits_behind_it_at_its_distance()
    {
        using var rig = new CameraRig();
        Assert.Same(rig.Hero, rig.Cam.target);
        Assert.Equal(20f, rig.Cam.y, 3);
        var look = rig.Hero.Position + new Vector3(0, rig.Cam.targetHeight, 0);
        var cam = rig.Cam.Transform.Position;
        // At a distance of 4 and a pitch of 20 degrees the camera sits about 4 × cos 20 = 3.76
        // units behind the point it looks at.
        Assert.True(cam.Z < rig.Hero.Position.Z - 3f);
        Assert.InRange(Vector3.Distance(cam, look), 3.9f, 4.1f);
        Assert.True(rig.Cam.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void Idle_hero_keeps_its_heading_while_the_camera_orbits_and_follows_it_when_locked_on()
    {
        using var rig = new CameraRig();
        rig.Orbit(10, 18); // 5 degrees a frame
        Assert.Equal(90f, rig.Cam.x, 2);
        Assert.Equal(0f, rig.HeroYaw, 2);

        // The same 90 degrees that left the idle hero alone must turn it within one frame once
        // locked on.
        rig.Cam.lockOn = true;
        rig.Host.Frame();
        Assert.Equal(90f, rig.HeroYaw, 1);
    }

    [Fact]
    public void Moving_turns_the_hero_to_the_camera_heading_so_forward_goes_where_the_camera_looks()
    {
        using var rig = new CameraRig();
        rig.Orbit(-10, 9); // 45 degrees to the left
        rig.Motor.Hold(Key.W);
        rig.Motor.Frames(50);
        Assert.Equal(-45f, rig.HeroYaw, 1);
        // Heading 45 degrees to the left splits the speed evenly between -X and +Z, so more than 3
        // on both means more than about 4.2 units/s.
        var v = rig.Motor.Motor.movement.velocity;
        Assert.True(v.X < -3f && v.Z > 3f, $"velocity {v}");
    }

    [Fact]
    public void A_frozen_hero_is_not_turned()
    {
        using var rig = new CameraRig();
        // Lock-on would turn the hero at once, so a heading still at 0 shows that the freeze wins.
        rig.Cam.lockOn = true;
        rig.Motor.Status.freeze = true;
        rig.Orbit(10, 9);
        Assert.Equal(0f, rig.HeroYaw, 2);
    }

    /// <summary>
    /// One full turn takes -370 to -10 and 365 to 5; 80 and -20 need no turn and are held at the
    /// limits 70 and -10.
    /// </summary>
    [Theory]
    [InlineData(-370f, -10f)]
    [InlineData(365f, 5f)]
    [InlineData(80f, 70f)]
    [InlineData(-20f, -10f)]
    public void ClampAngle_wraps_once_then_clamps_to_the_pitch_limits(float angle, float expected)
        => Assert.Equal(expected, ARPGcameraC.ClampAngle(angle, -10f, 70f), 3);

    [Fact]
    public void Zoom_is_proportional_to_the_distance_and_held_within_the_limits()
    {
        using var rig = new CameraRig();
        // Returns how far one wheel notch brings the camera in from the given distance.
        float Step(float from)
        {
            rig.Cam.distance = from;
            rig.Host.Next.Scroll = 1;
            rig.Host.Frame();
            return from - rig.Cam.distance;
        }
        // Six is four times 1.5, so a proportional step should be about four times as long; 3.5
        // leaves some slack.
        float near = Step(1.5f), far = Step(6f);
        Assert.True(near > 0f && far > near * 3.5f, $"near {near}, far {far}");
        rig.Cam.distance = 1.05f;
        // Far more scrolling than the remaining way needs, so the distance must stop exactly on
        // the limit.
        for (int i = 0; i < 30; i++) { rig.Host.Next.Scroll = 5; rig.Host.Frame(); }
        Assert.Equal(rig.Cam.minDistance, rig.Cam.distance);
    }
}

public class CameraWallTests
{
    /// <summary>A box across the line between the hero and the camera (which sits about 3.9 units behind).</summary>
    [Theory]
    [InlineData("wall", true)]
    [InlineData("scenery", true)]
    [InlineData("enemy layer", false)]
    [InlineData("trigger", false)]
    [InlineData("moving body", false)]
    public void Solid_scenery_between_camera_and_hero_brings_the_camera_in_front_of_it(string kind, bool pulledIn)
    {
        using var rig = new CameraRig();
        // The box is 0.2 thick around z = -2, so its face towards the hero lies at -1.9, well
        // inside the camera's usual 3.76.
        var fence = rig.Motor.Box("Fence", new Vector3(0, 1.5f, -2f), new Vector3(6, 3, 0.2f), tag: kind == "wall" ? "Wall" : "Untagged");
        if (kind == "enemy layer") fence.Layer = Layers.Enemy;
        if (kind == "trigger") fence.GetComponent<BoxCollider>()!.isTrigger = true;
        if (kind == "moving body") { var b = fence.AddComponent<Rigidbody>(); b.useGravity = false; }
        // The layer, trigger and body were changed after the box was made, so physics is told to
        // read the collider again before the camera casts.
        rig.Host.World.Physics.Refresh(fence.GetComponent<BoxCollider>()!);
        rig.Host.Frame();
        float z = rig.Cam.Transform.Position.Z;
        if (pulledIn)
        {
            Assert.InRange(z, -1.75f, -1.5f); // the margin in front of the face at z = -1.9
            Assert.Equal("Fence", rig.Cam.hit.collider.Name);
        }
        else Assert.True(z < -3.5f, $"camera at {rig.Cam.Transform.Position}");
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Cylinder)]
    public void A_drawn_shape_marked_as_a_camera_blocker_stops_the_camera_without_a_collider(PrimitiveShape shape)
    {
        using var rig = new CameraRig();
        var crown = new SceneObject("Crown", rig.Host.World);
        crown.Transform.Position = new Vector3(0, 2.2f, -3f);
        // One unit deep around z = -3, which puts the near face at -2.5.
        crown.Transform.LocalScale = new Vector3(3f, 2f, 1f);
        var mr = crown.AddComponent<MeshRenderer>();
        mr.shape = shape;
        CameraBlockers.Of(rig.Host.World).Add(mr);
        rig.Host.Frame();
        var cam = rig.Cam.Transform.Position;
        Assert.InRange(cam.Z, -2.5f, -2f); // in front of the face at z = -2.5, less the margin
        rig.Host.World.RemoveImmediately(crown);
        // The way back out is eased, so it takes many frames.
        rig.Host.Step(100);
        Assert.True(rig.Cam.Transform.Position.Z < -3.5f);
        // A renderer removed from the world must also leave the blocker list, or it would go on
        // stopping the camera.
        Assert.Equal(0, CameraBlockers.Of(rig.Host.World).Count);
    }

    /// <summary>A tree whose collider is only its trunk: the crown stops the camera; a beacon's column (under a trigger) does not.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_drawn_parts_of_solid_scenery_stop_the_camera(bool trigger, bool pulledIn)
    {
        // Uses MotorRig directly, because the tree has to stand before the camera starts;
        // CameraRig would create the camera first.
        var motor = new MotorRig();
        var tree = new SceneObject("Tree", motor.World);
        tree.Transform.Position = new Vector3(0, 0, -3.5f);
        var trunk = tree.AddComponent<CapsuleCollider>();
        // The trunk ends at a height of 1. At z = -3.5 the view line has already climbed about
        // 1.27 above the point looked at, so it passes over the trunk and the crown alone can stop
        // it.
        trunk.radius = 0.2f; trunk.height = 1f; trunk.center = new Vector3(0, 0.5f, 0); trunk.isTrigger = trigger;
        var crown = new SceneObject("Crown", motor.World, tree.Transform);
        crown.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        crown.Transform.LocalScale = new Vector3(3f, 2f, 2f);
        crown.AddComponent<MeshRenderer>().shape = PrimitiveShape.Sphere;
        var cam = new SceneObject("PlayerCamera", motor.World) { Tag = "MainCamera" };
        cam.Transform.Rotation = Rotation.Euler(20, 0, 0);
        cam.AddComponent<Camera>();
        var orbit = cam.AddComponent<ARPGcameraC>();
        motor.Settle(30);
        float z = orbit.Transform.Position.Z;
        if (pulledIn) Assert.InRange(z, -2.6f, -1.5f);
        else Assert.True(z < -3.5f, $"camera at {orbit.Transform.Position}");
        motor.Dispose();
    }

    [Fact]
    public void A_camera_pressed_into_the_hero_hides_its_body_and_shows_it_again_once_out()
    {
        using var rig = new CameraRig();
        var body = new SceneObject("Body", rig.Host.World, rig.Hero).AddComponent<MeshRenderer>();
        var tail = new SceneObject("Tail", rig.Host.World, rig.Hero).AddComponent<MeshRenderer>();
        tail.Enabled = false; // hidden by its own owner: stays hidden
        // Its near face at z = -0.8 leaves the camera no room except close against the hero.
        var rock = rig.Motor.Box("Rock", new Vector3(0, 1.5f, -0.9f), new Vector3(6, 3, 0.2f), tag: Tags.Wall);
        rig.Host.World.Physics.Refresh(rock.GetComponent<BoxCollider>()!);
        rig.Host.Frame();
        Assert.False(body.Enabled, $"camera at {rig.Cam.Transform.Position}");
        rig.Host.World.RemoveImmediately(rock);
        rig.Host.Step(60);
        Assert.True(body.Enabled);
        // Showing the body again must restore just what the camera hid, not renderers that were
        // off before.
        Assert.False(tail.Enabled);
    }

    [Fact]
    public void A_low_wall_behind_the_hero_is_looked_over_so_the_wheel_still_zooms_out()
    {
        using var rig = new CameraRig();
        // The wall's top is at a height of 3 and its far face at z = -2.1, the two figures that
        // decide below whether the camera looks over it.
        var wall = rig.Motor.Box("RingWall", new Vector3(0, 1.5f, -2f), new Vector3(6, 3, 0.2f), tag: Tags.Wall);
        rig.Host.World.Physics.Refresh(wall.GetComponent<BoxCollider>()!);
        rig.Host.Frame();
        Assert.True(rig.Cam.Transform.Position.Z > -1.9f, "pulled in at once, before it rises");
        rig.Host.Step(60);
        var cam = rig.Cam.Transform.Position;
        Assert.True(cam.Z < -2.1f && cam.Y > 3f, $"camera at {cam}, not over the wall");
        // Equal distances mean the camera is no longer pulled in: it has gone up and kept its full
        // distance.
        Assert.Equal(rig.Cam.distance, rig.Cam.shownDistance, 2);
        float before = rig.Cam.distance;
        for (int i = 0; i < 20; i++) { rig.Host.Next.Scroll = -3; rig.Host.Frame(); }
        rig.Host.Step(60);
        // Zooming out must work with the wall still there, and the shown distance must follow the
        // wish.
        Assert.True(rig.Cam.distance > before + 0.5f);
        Assert.Equal(rig.Cam.distance, rig.Cam.shownDistance, 2);
        rig.Host.World.RemoveImmediately(wall);
        rig.Host.Step(120);
        // With the wall gone the lift must run back to exactly 0, not merely close to it.
        Assert.Equal(0f, rig.Cam.shownRaise);
    }

    [Fact]
    public void Cleared_view_lets_the_camera_back_out_smoothly()
    {
        using var rig = new CameraRig();
        var fence = rig.Motor.Box("Fence", new Vector3(0, 1.5f, -2f), new Vector3(6, 3, 0.2f));
        rig.Host.Frame();
        float pulled = rig.Cam.shownDistance;
        rig.Host.World.RemoveImmediately(fence);
        rig.Host.Frame();
        float step = rig.Cam.shownDistance - pulled;
        // One frame may move the camera by returnSpeed times the frame time at most, so it neither
        // jumps out nor stays stuck.
        Assert.InRange(step, 0.01f, rig.Cam.returnSpeed * rig.Host.FrameTime + 1e-4f);
        rig.Host.Step(100);
        Assert.Equal(rig.Cam.distance, rig.Cam.shownDistance, 3);
    }

    [Fact]
    public void Camera_stays_above_a_mesh_hill_rising_behind_the_hero()
    {
        using var rig = new CameraRig();
        rig.Cam.y = 0f; // level with the head: without the rule the camera sits inside the hill
        var hill = new SceneObject("Hill", rig.Host.World) { Layer = Layers.Ground };
        var mesh = new MeshCollider().SetPlane(40.3f, 40.3f, 37);
        for (int i = 0; i < mesh.vertices.Count; i++)
        {
            var v = mesh.vertices[i];
            // Flat up to z = -1, then rising 0.6 per unit: at z = -4 the ground is about 3 × 0.6 =
            // 1.8 high, which the check for 1.5 below relies on. The shape is set before the
            // collider is attached.
            mesh.vertices[i] = new Vector3(v.X, MathF.Max(0f, -1f - v.Z) * 0.6f, v.Z);
        }
        hill.AddComponent(mesh);
        rig.Host.Frame();
        float GroundAt(Vector3 p)
        {
            Assert.True(rig.Host.World.Physics.Raycast(new Vector3(p.X, 50, p.Z), -Vector3.UnitY, out var h, 100f, 1 << Layers.Ground, false), "no ground");
            return h.point.Y;
        }
        Assert.True(GroundAt(new Vector3(0, 0, -4f)) > 1.5f, "the hill rises behind the hero");
        // The pitch is put back to level before each frame, so the camera cannot escape the hill
        // by having been tilted.
        for (int i = 0; i < 5; i++) { rig.Cam.y = 0f; rig.Host.Frame(); }
        var cam = rig.Cam.Transform.Position;
        Assert.True(cam.Y >= GroundAt(cam) + rig.Cam.groundMargin - 0.01f, $"camera at {cam}, ground {GroundAt(cam)}");
        // Level and unhindered it would sit about 4 units back; the slope must have brought it in.
        Assert.True(cam.Z > -3.1f, $"camera at {cam}");
    }

    [Fact]
    public void Zooming_in_never_brings_the_camera_into_the_hero()
    {
        using var rig = new CameraRig();
        // Lowers the zoom limit far down, so that nearestDistance is what holds the camera off the
        // head.
        rig.Cam.minDistance = 0.2f;
        for (int i = 0; i < 60; i++) { rig.Host.Next.Scroll = 5; rig.Host.Frame(); }
        var head = rig.Hero.Position + new Vector3(0, rig.Cam.targetHeight, 0);
        Assert.True(Vector3.Distance(rig.Cam.Transform.Position, head) >= rig.Cam.nearestDistance - 0.01f,
            $"camera {rig.Cam.Transform.Position}, head {head}");
    }

    [Fact]
    public void Shake_moves_the_camera_for_its_time_and_a_second_one_is_ignored()
    {
        using var rig = new CameraRig();
        rig.Host.Frame();
        float rest = rig.Cam.Transform.Position.Y;
        rig.Cam.Shake(1f, 0.2f);
        // Stronger and longer than the first; had it been accepted, shakingv would read 5 and the
        // shaking would outlast the test.
        rig.Cam.Shake(5f, 5f);
        Assert.Equal(1f, rig.Cam.shakingv);
        float widest = 0f;
        for (int i = 0; i < 9; i++)
        {
            rig.Host.Frame();
            widest = MathF.Max(widest, MathF.Abs(rig.Cam.Transform.Position.Y - rest));
        }
        Assert.InRange(widest, 0.01f, 0.2f);
        // Nine frames were sampled while it shook; three more carry it past its end, after which
        // the height must be back where it began.
        rig.Motor.Frames(3);
        Assert.False(rig.Cam.onShaking);
        Assert.Equal(rest, rig.Cam.Transform.Position.Y, 4);
    }

    [Fact]
    public void Minimap_switch_and_minimap_camera()
    {
        using var rig = new CameraRig();
        var mapCam = new SceneObject("MinimapCam", rig.Motor.World);
        mapCam.Transform.Position = new Vector3(0, 40, 0);
        var follow = mapCam.AddComponent<MinimapCameraC>();
        var map = new SceneObject("Minimap", rig.Motor.World) { Tag = "Minimap" };
        map.AddComponent<MinimapOnOffC>().minimapCam = mapCam;
        rig.Hero.Position = new Vector3(3, 0, 7);
        rig.Host.Frame();
        // The first frame finds the hero, the second moves the map camera over it; its own height
        // of 40 is kept.
        Assert.Same(rig.Hero, follow.target);
        rig.Host.Frame();
        Assert.Equal(new Vector3(3, 40, 7), mapCam.Transform.Position);
        rig.Motor.Tap(Key.M);
        // The switch sits on another object than the camera it turns off, so it can still hear the
        // key that turns it on again.
        Assert.False(mapCam.ActiveSelf);
        rig.Motor.Frames(1);
        rig.Motor.Tap(Key.M);
        Assert.True(mapCam.ActiveSelf);
    }
}

public class CameraSceneLoadTests
{
    /// <summary>
    /// Scene source without assets: the prepared scene is just its name, and Build decides by it.
    /// "Empty" adds nothing, other names add a main camera, and "WithOrbitCamera" gives that camera
    /// the orbit component as well.
    /// </summary>
    sealed class Scenes : ISceneSource
    {
        public bool Exists(string name) => true;
        public object Prepare(string name) => name;
        public void Build(object prepared, World world)
        {
            if ((string)prepared == "Empty") return;
            var cam = new SceneObject("SceneCamera", world) { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            // A level reloaded brings an orbit camera like the kept one, which keeps itself at once.
            if ((string)prepared == "WithOrbitCamera") cam.AddComponent<ARPGcameraC>();
        }
    }

    [Theory]
    [InlineData("WithCamera")]
    [InlineData("WithOrbitCamera")]
    public void The_camera_survives_a_scene_load_and_gives_way_to_a_main_camera_the_new_scene_brings(string next)
    {
        using var host = new HeadlessHost(new Scenes()) { FrameTime = 0.02f };
        var parent = new SceneObject("Level1", host.World);
        // Starts as a child of the level object, which the first load destroys; the camera
        // survives because adding the component detaches it.
        var cam = new SceneObject("PlayerCamera", host.World, parent.Transform) { Tag = "MainCamera" };
        var orbit = cam.AddComponent<ARPGcameraC>();
        Assert.Null(cam.Transform.Parent); // kept objects are roots

        host.World.Scenes.LoadNow("Empty");
        host.Frame();
        Assert.True(orbit.IsAlive);
        Assert.False(parent.IsAlive);
        Assert.Null(orbit.target); // nothing to follow: it stays put

        host.World.Scenes.LoadNow(next);
        host.Frame();
        // Two main cameras must not remain: the kept one goes and the one the scene brought stays,
        // even when that is an orbit camera too.
        Assert.False(orbit.IsAlive);
        var newCamera = Assert.Single(host.World.FindAllWithTag("MainCamera"));

        // A second empty scene tells the two rows apart: a plain camera goes with its scene, an
        // orbit camera stays.
        host.World.Scenes.LoadNow("Empty");
        host.Frame();
        Assert.Equal(next == "WithOrbitCamera", newCamera.IsAlive); // the new orbit camera is kept in turn
    }
}
