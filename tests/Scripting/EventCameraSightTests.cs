/*
 * Puts a thin wall between a hero and a camera that circles it, and checks that the camera is
 * pulled in front of the wall and later returns to its full radius. The same scene serves the win
 * orbit and the level-start camera; only the component and its settings differ.
 */
using System.Numerics;
using Engine;
using Game;
using Xunit;

namespace Tests.Scripting;

/// <summary>The win orbit and the level-start camera end in front of a wall between them and their target.</summary>
public class EventCameraSightTests
{
    [Theory]
    [InlineData("win orbit")]
    [InlineData("level start")]
    public void Scenery_between_target_and_camera_brings_the_camera_in_front_and_the_orbit_keeps_its_radius(string kind)
    {
        using var host = new HeadlessHost { FrameTime = 1f / 60f };
        var w = host.World;
        var hero = new SceneObject("Hero", w);
        var wall = new SceneObject("Barn", w);
        wall.Transform.Position = new Vector3(0, 2, -3f);
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 4, 0.2f);
        // The collider is resized after it was added, so the physics world must be refreshed to
        // see the wall at its new size.
        w.Physics.Refresh(box);
        var cam = new SceneObject("Cam", w);
        cam.Transform.Position = new Vector3(0, 1f, -6f);
        if (kind == "win orbit")
        {
            var e = cam.AddComponent<EventCamera>();
            e.Target = hero.Transform; e.Offset = new Vector3(0, 1f, 0); e.RotateSpeed = 0.5f;
        }
        else
        {
            var c = cam.AddComponent<LevelStartCutscene>();
            c.Target = hero.Transform; c.cutSceneType = CutSceneType.rotateAround; c.Speed = 3f;
        }
        host.Step(2);
        var p = cam.Transform.Position;
        Assert.True(p.Z > -2.9f && p.Z < -2f, $"camera at {p}: in front of the wall at z = -2.9");
        host.Step(600); // well round the orbit, away from the wall
        var q = cam.Transform.Position;
        // Height is left out, so this compares the flat distance with the six units the camera
        // started from.
        Assert.InRange(new Vector2(q.X, q.Z).Length(), 5.9f, 6.1f);
    }
}
