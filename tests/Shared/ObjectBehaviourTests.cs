/*
 * Runs small scene-object behaviours in a headless host and checks their motion, timing and
 * lifetime, then checks the gate that carries the hero to another scene. Frame times are chosen so
 * that a number of steps adds up to a known time, which makes positions and deadlines predictable.
 * The gate tests load the level select scene, walk a character into a trigger at the origin and
 * read the active scene afterwards.
 */
using System.Numerics;
using Engine;
using Game;
using Tests.Content;

namespace Tests.Shared;

/// <summary>The small behaviours designers put on scene objects.</summary>
public class ObjectBehaviourTests
{
    /// <summary>
    /// Puts one component on a fresh object. configure runs before the first frame, so its settings
    /// are in place when the component starts. The caller must dispose the returned host.
    /// </summary>
    static (HeadlessHost host, SceneObject obj) One<T>(Action<T>? configure = null, float frameTime = 0.1f) where T : Component, new()
    {
        var host = new HeadlessHost { FrameTime = frameTime };
        var obj = new SceneObject("Thing", host.World);
        var c = obj.AddComponent<T>();
        configure?.Invoke(c);
        return (host, obj);
    }

    [Fact]
    public void Bobbing_moves_up_for_the_duration_then_down_reversing_on_the_frame_the_clock_reaches_it()
    {
        var (host, obj) = One<UpDownObjectC>(frameTime: 0.25f);
        using var _ = host;
        var bob = obj.GetComponent<UpDownObjectC>()!;
        // Each frame moves 5 * 0.25 = 1.25 units, so four frames reach 5. The fifth still rises to
        // 6.25, then flips moveY to -5 and resets the clock, and five frames down return to 0.
        host.Step(4); // four frames of 0.25 s up; the clock reaches 1 s
        Assert.Equal(5f, obj.Transform.Position.Y, 3);
        host.Step(1); // the reversing frame still moves up
        Assert.Equal(6.25f, obj.Transform.Position.Y, 3);
        Assert.Equal(-5f, bob.moveY);
        Assert.Equal(0f, bob.wait);
        host.Step(5);
        Assert.Equal(0f, obj.Transform.Position.Y, 3);
    }

    [Fact]
    public void Spinning_turns_about_the_objects_own_axes()
    {
        // 90 degrees a second over ten frames of 0.1 seconds is a quarter turn, which brings
        // forward from +z to +x.
        var (host, obj) = One<RotateObjectC>(r => { r.rotateY = 90f; });
        using var _ = host;
        host.Step(10); // one second
        Assert.True(Vector3.Distance(obj.Transform.Forward, Vector3.UnitX) < 0.01f, $"{obj.Transform.Forward}");
    }

    [Fact]
    public void A_push_needs_a_body_and_the_self_remover_goes_after_its_duration()
    {
        // The object has no Rigidbody, so target stays null, and the component has to cope with
        // that without throwing.
        var (host, obj) = One<AutoAddForce>();
        using var _ = host;
        host.Step(2);
        Assert.Null(obj.GetComponent<AutoAddForce>()!.target);
        Assert.Equal(0, host.World.ExceptionCount);

        var gone = new SceneObject("Spark", host.World);
        gone.AddComponent<DestroyObjectC>().duration = 1f;
        // The checks at 0.9 and 1.2 seconds lie on either side of the one-second lifetime.
        host.RunFor(0.9f);
        Assert.True(gone.IsAlive);
        host.RunFor(0.3f);
        Assert.False(gone.IsAlive);
    }

    [Fact]
    public void A_pushed_body_moves_along_its_own_backward_direction()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        var crate = new SceneObject("Barrel", host.World);
        crate.Transform.Position = new Vector3(0, 5, 0);
        crate.Transform.Forward = -Vector3.UnitX; // backward is +x
        crate.AddComponent<BoxCollider>();
        // Without gravity the body does not fall, so its movement comes from the push.
        crate.AddComponent<Rigidbody>().useGravity = false;
        crate.AddComponent<AutoAddForce>().force = 500f;
        host.RunFor(0.5f);
        Assert.True(crate.Transform.Position.X > 0.5f, $"{crate.Transform.Position}");
    }

    [Fact]
    public void Facing_the_camera_and_a_set_rotation()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var cam = new SceneObject("Cam", w) { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(10, 0, 0);
        var sign = new SceneObject("Sign", w);
        sign.AddComponent<LookAtCamera>();
        var post = new SceneObject("Post", w);
        post.Transform.Rotation = Rotation.Euler(new Vector3(0, 45, 0));
        // The start angle of 45 shows that the rotation is set, not added: 45 + 90 would face away
        // from +x.
        post.AddComponent<AutoSetRotation>().rotationSet = new Vector3(0, 90, 0);
        host.Step(1);
        Assert.True(Vector3.Distance(sign.Transform.Forward, Vector3.UnitX) < 0.01f);
        // Moving the camera after the first check shows that the sign keeps turning to it and does
        // not only face it once at the start.
        cam.Transform.Position = new Vector3(0, 0, -10);
        host.Step(1);
        Assert.True(Vector3.Distance(sign.Transform.Forward, -Vector3.UnitZ) < 0.01f);
        Assert.True(Vector3.Distance(post.Transform.Forward, Vector3.UnitX) < 0.01f);
    }

    [Fact]
    public void Going_along_with_the_hero_detaches_and_ends_with_the_hero()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var hero = new SceneObject("Hero", w) { Tag = Tags.Player };
        var holder = new SceneObject("Holder", w);
        // The offset of the holder shows whether detaching keeps the world position: the lantern
        // must stay at x = 3 and not fall back to its local 0.
        holder.Transform.Position = new Vector3(3, 0, 0);
        var pet = new SceneObject("Lantern", w, holder.Transform);
        pet.AddComponent<Unparent>();
        host.Step(1);
        Assert.Null(pet.Transform.Parent);
        Assert.Equal(3f, pet.Transform.Position.X, 3);
        Assert.True(pet.SurvivesSceneLoad);
        // The lantern outlives scene loads, so it must notice by itself that the hero is gone and
        // remove itself.
        w.Remove(hero);
        host.Step(2);
        Assert.False(pet.IsAlive);
    }

    [Fact]
    public void The_hero_walks_through_an_object_a_moment_after_it_starts()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var w = host.World;
        var hero = new SceneObject("Hero", w) { Tag = Tags.Player };
        var heroBox = hero.AddComponent<BoxCollider>();
        SharedGameState.Of(w).mainPlayer = hero;
        var prop = new SceneObject("Prop", w);
        var propBox = prop.AddComponent<BoxCollider>();
        prop.AddComponent<IgnorePlayerCollisionC>();
        // The collision still counts after 0.1 seconds and is ignored by 0.3, so the change comes
        // with a delay and not at the start.
        host.RunFor(0.1f);
        Assert.False(w.Physics.GetIgnoreCollision(heroBox, propBox));
        host.RunFor(0.2f);
        Assert.True(w.Physics.GetIgnoreCollision(heroBox, propBox));
    }

    [Fact]
    public void H_shows_and_hides_the_tips()
    {
        var (host, obj) = One<ShowTip>(t => t.show = false);
        using var _ = host;
        var tip = obj.GetComponent<ShowTip>()!;
        // A frame runs before each press so that the two presses of H are taken as separate ones;
        // each flips show.
        host.Step(1);
        host.Press(Key.H);
        Assert.True(tip.show);
        host.Step(1);
        host.Press(Key.H);
        Assert.False(tip.show);
    }

    [Fact]
    public void A_kept_object_stays_one_however_often_its_scene_is_loaded()
    {
        using var content = new TempContent()
            .Scene("Town", """{ "objects": [ { "name": "Music", "components": [ { "type": "DontDestroyOnloadC" }, { "type": "ContentLink", "hits": 1 } ] }, { "name": "Square" } ] }""")
            .Scene("Other", """{ "objects": [ { "name": "Field" } ] }""");
        using var host = content.Load("Town");
        host.Step(1);
        var first = host.World.Find("Music")!;
        // The scene file gives a fresh copy 1 hit, so the value 5 marks this instance and tells
        // later whether it was the one that survived.
        first.GetComponent<ContentLink>()!.hits = 5;
        // Every third load goes to the other scene, so Town is loaded both straight after itself
        // and after an absence.
        for (int i = 0; i < 10; i++) { host.Load(i % 3 == 2 ? "Other" : "Town"); host.Step(2); }
        // Ends in Town, where a newly loaded Music object would be present if the duplicate were
        // not removed.
        host.Load("Town"); host.Step(2);
        int music = 0;
        foreach (var r in host.World.Roots) if (r.Name == "Music") music++;
        Assert.Equal(1, music);
        Assert.Same(first, host.World.Find("Music"));
        Assert.Equal(5, first.GetComponent<ContentLink>()!.hits);
    }
}

public class TeleporterTests
{
    /// <summary>
    /// Loads the level select scene and places a trigger gate at the origin. One frame is run so
    /// the gate has started before anyone walks in; the caller disposes the host.
    /// </summary>
    static (HeadlessHost host, TeleporterC gate) Gate(string map)
    {
        var host = GameHosts.Game();
        host.Load(SceneNames.LevelSelect);
        var o = new SceneObject("Gate", host.World);
        o.AddComponent<BoxCollider>().isTrigger = true;
        var gate = o.AddComponent<TeleporterC>();
        gate.teleportToMap = map;
        gate.spawnPointName = "PlayerSpawn2";
        host.Step(1);
        return (host, gate);
    }

    static SceneObject Walker(World w, string tag)
    {
        var o = new SceneObject("Walker", w) { Tag = tag };
        // The walker starts 5 units in front of the gate, clear of the trigger, so a move of -5
        // along z brings it in.
        o.Transform.Position = new Vector3(0, 0, 5);
        var m = o.AddComponent<CharacterMover>();
        m.center = new Vector3(0, 1, 0);
        o.AddComponent<StatusC>();
        return o;
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("Ally")]
    [InlineData("Mount")]
    public void Only_the_hero_is_carried(string tag)
    {
        var (host, _) = Gate(SceneNames.Level1);
        using var h = host;
        var walker = Walker(host.World, tag);
        host.Step(1);
        // The walker makes the same move a hero would, with the same components, so the tag is
        // what keeps the gate from carrying it.
        walker.GetComponent<CharacterMover>()!.Move(new Vector3(0, 0, -5));
        host.Step(2);
        Assert.Equal(SceneNames.LevelSelect, host.World.Scenes.ActiveSceneName);
        Assert.Equal("", walker.GetComponent<StatusC>()!.spawnPointName);
    }

    [Fact]
    public void A_gate_to_a_scene_that_is_not_there_leaves_the_hero_as_it_was()
    {
        var (host, _) = Gate("NoSuchValley");
        using var h = host;
        var hero = Walker(host.World, Tags.Player);
        // A value other than the gate's PlayerSpawn2 shows whether the gate writes the spawn
        // point. A refused trip must not leave the hero with a spawn name meant for the missing
        // scene.
        hero.GetComponent<StatusC>()!.spawnPointName = "Home";
        host.Step(1);
        hero.GetComponent<CharacterMover>()!.Move(new Vector3(0, 0, -5));
        host.Step(2);
        Assert.Equal(SceneNames.LevelSelect, host.World.Scenes.ActiveSceneName);
        Assert.Equal("Home", hero.GetComponent<StatusC>()!.spawnPointName);
        Assert.Contains(host.World.Log.Lines, l => l.Text.Contains("NoSuchValley"));
    }
}

public class TeleporterMountTests
{
    [Fact]
    public void A_gate_closed_to_riders_ignores_a_hero_on_a_mount()
    {
        using var host = GameHosts.Game();
        host.Load(SceneNames.LevelSelect);
        var w = host.World;
        var o = new SceneObject("Gate", w);
        o.AddComponent<BoxCollider>().isTrigger = true;
        var gate = o.AddComponent<TeleporterC>();
        gate.allowMountEnter = false;
        var hero = new SceneObject("Hero", w) { Tag = Tags.Player };
        hero.Transform.Position = new Vector3(0, 0, 5);
        hero.AddComponent<CharacterMover>().center = new Vector3(0, 1, 0);
        host.Step(1);
        // For the gate, a frozen player counts as one who is riding, so no real mount is needed
        // here.
        SharedGameState.Of(w).freezePlayer = true;
        hero.GetComponent<CharacterMover>()!.Move(new Vector3(0, 0, -5));
        host.Step(2);
        Assert.Equal(SceneNames.LevelSelect, w.Scenes.ActiveSceneName);

        // On foot the same gate carries the hero.
        SharedGameState.Of(w).freezePlayer = false;
        // The hero already stands in the trigger, so it walks out and comes back to enter anew.
        // This gate sets no map of its own, and the trip ends in Level1.
        hero.GetComponent<CharacterMover>()!.Move(new Vector3(0, 0, 5));
        host.Step(2);
        hero.GetComponent<CharacterMover>()!.Move(new Vector3(0, 0, -5));
        host.Step(2);
        Assert.Equal(SceneNames.Level1, w.Scenes.ActiveSceneName);
    }
}
