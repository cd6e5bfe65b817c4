/*
 * Checks that a pooled copy of a template behaves on reuse just like a newly made one. Scene
 * builds a host, a poolable template and things to hit; OneUse spawns a copy, changes its state
 * and plays it until it is removed. The callbacks of each use go into a Journal shared by the
 * template and its copies, and comparing these lists between uses shows whether anything leaked
 * from one to the next. Other tests cover late removals, copies that changed shape, scene changes,
 * and pools filled ahead of use through PoolWarm. A removed copy needs frames to run before it is
 * back in the pool, hence the host.Step calls before the pool is counted.
 */
using System.Numerics;
using Engine;

namespace Tests.Core;

public class SpawnPoolTests
{
    /// <summary>Shared by every copy (a shared asset is never copied): the callbacks in the order they came.</summary>
    sealed class Journal : ISharedAsset { public readonly List<string> Calls = new(); }

    /// <summary>
    /// A class and not a struct, so a copy that shared the template's instance would write its
    /// changes into the template.
    /// </summary>
    public sealed class Tuning { public float speed = 1; public SceneObject? aim; }

    /// <summary>
    /// Holds one field of each kind that a reset must handle: plain values, a nested object, a
    /// list, an array and a reference to a child object.
    /// </summary>
    sealed class Carrier : Component
    {
        public Journal? journal;
        public int hits;
        public Tuning tuning = new();
        public List<Vector3> path = new();
        public float[] weights = { 1f, 2f };
        /// <summary>
        /// In the template this points at the template's own child. A copy must have it pointing at
        /// the copy's child instead.
        /// </summary>
        public SceneObject? tip;
        public float life = 1f;

        /// <summary>
        /// Does nothing while no journal is set.
        /// </summary>
        void Note(string what) => journal?.Calls.Add(what);
        /// <summary>
        /// The field values are noted at creation time, so a reset that came after OnCreate, or
        /// missed a field, would change this line.
        /// </summary>
        protected internal override void OnCreate() => Note($"create hits={hits} speed={tuning.speed} path={path.Count}");
        protected internal override void OnEnabled() => Note("enable");
        /// <summary>
        /// Each use asks for its own removal after life seconds, one by default. This leaves a
        /// timed request behind when the copy is removed earlier by other means.
        /// </summary>
        protected internal override void OnStart() { Note("start"); World.Remove(SceneObject, life); }
        protected internal override void OnDisabled() => Note("disable");
        protected internal override void OnRemoved() => Note("removed");
        protected internal override void OnTriggerEnter(Collider other) { hits++; Note("enter " + other.Name); }
    }

    /// <summary>A part of a copy even while it waits in the pool (where lookups skip it).</summary>
    static T Part<T>(SceneObject obj) => obj.Components.OfType<T>().Single();

    /// <summary>
    /// The template is built without a world, so it is not in play itself. The wall is centred at x
    /// = 5 and is 1 thick, so its near face is at 4.5 and a copy moving at 8 units a second gets
    /// there in under 0.6 seconds, before its one-second life ends. The caller must dispose the
    /// host.
    /// </summary>
    static (HeadlessHost host, SceneObject template, Journal journal) Scene()
    {
        var host = new HeadlessHost();
        var journal = new Journal();
        var template = new SceneObject("Bolt") { Poolable = true };
        var carrier = template.AddComponent<Carrier>();
        carrier.journal = journal;
        carrier.tuning.speed = 3;
        var tip = new SceneObject("Tip", null, template.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        carrier.tip = tip;
        template.AddComponent<BoxCollider>().isTrigger = true;
        // Kinematic, so the copy goes where OneUse moves its transform and does not fall.
        template.AddComponent<Rigidbody>().isKinematic = true;
        var wall = new SceneObject("Wall", host.World);
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 4, 4);
        wall.Transform.Position = new Vector3(5, 0, 0);
        new SceneObject("Ground", host.World).Transform.Position = new Vector3(0, -5, 0);
        host.World.Find("Ground")!.AddComponent<BoxCollider>();
        return (host, template, journal);
    }

    /// <summary>Spawns at x = 0, plays until removed, meanwhile changing its fields; returns the copy and the calls of this use.</summary>
    static (SceneObject copy, List<string> calls) OneUse(HeadlessHost host, SceneObject template, Journal journal, float speed)
    {
        // Cleared first, so that the returned list holds this use alone.
        journal.Calls.Clear();
        var copy = host.World.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var c = copy.GetComponent<Carrier>()!;
        // From here on the copy's state is spoiled on purpose: nested object, list, array, name,
        // pending force and an ignored collision pair. A later use must see none of it.
        c.tuning.speed = 99;
        c.path.Add(Vector3.One);
        c.weights[0] = 7f;
        copy.Name = "Renamed";
        copy.GetComponent<Rigidbody>()!.AddForce(Vector3.UnitY); // left pending when it goes
        var ground = host.World.Find("Ground")!.GetComponent<BoxCollider>()!;
        Assert.False(host.World.Physics.GetIgnoreCollision(copy.GetComponent<BoxCollider>()!, ground)); // none left from a use before
        host.World.Physics.IgnoreCollision(copy.GetComponent<BoxCollider>()!, ground);
        // 90 frames are 1.5 seconds at 60 frames a second, enough for the one-second life. The
        // bound stops the loop if the removal never comes.
        for (int i = 0; i < 90 && copy.IsAlive; i++)
        {
            copy.Transform.Position += new Vector3(speed * host.FrameTime, 0, 0);
            host.Frame();
        }
        // The list is copied because the next use clears the journal.
        return (copy, new List<string>(journal.Calls));
    }

    [Fact]
    public void A_reused_copy_gets_the_template_state_the_callbacks_and_the_physics_of_a_fresh_one()
    {
        var (host, template, journal) = Scene();
        using var _ = host;
        var w = host.World;
        var (first, firstCalls) = OneUse(host, template, journal, speed: 8);
        Assert.False(first.IsAlive);
        Assert.Contains("enter Wall", firstCalls);
        Assert.Equal(1, w.PooledCount(template));
        // Part is used because the copy is now in the pool. The references are kept to show later
        // that the same component objects come back.
        var body = Part<Rigidbody>(first);
        var box = Part<BoxCollider>(first);
        var tuning = Part<Carrier>(first).tuning;
        // out of play while pooled: not found, not in the physics world, its bodies kept
        Assert.Null(w.Find("Renamed"));
        // Even a search that includes inactive objects must not find a pooled copy.
        Assert.Empty(w.FindObjectsOfType<Carrier>(includeInactive: true));
        Assert.False(box.IsRegistered);
        Assert.NotNull(body.link!.Parked);
        Assert.NotNull(box.link!.Parked);
        // Counted while the copy waits in the pool, and compared below when it waits there again,
        // so a body or collider created by the second use would show.
        int bodies = w.Physics.BodyCount, colliders = w.Physics.ColliderCount;

        var (second, secondCalls) = OneUse(host, template, journal, speed: 8);
        Assert.Same(first, second);
        Assert.Equal(firstCalls, secondCalls); // created, enabled, started, hit, disabled and removed as the first time
        Assert.Equal("create hits=0 speed=3 path=0", secondCalls[0]);
        Assert.Same(body, Part<Rigidbody>(second));
        Assert.Same(tuning, Part<Carrier>(second).tuning); // refilled in place, not the template's own
        Assert.NotSame(template.GetComponent<Carrier>()!.tuning, tuning);
        Assert.Equal(bodies, w.Physics.BodyCount);
        Assert.Equal(colliders, w.Physics.ColliderCount);

        // This third use is inspected straight after the spawn, with no frame run, so the reset
        // must be complete when Spawn returns.
        var third = w.Spawn(template, new Vector3(0, 0, 2), Quaternion.Identity);
        var c = third.GetComponent<Carrier>()!;
        Assert.Same(first, third);
        Assert.Equal(("Bolt", 0, 3f, 0, 1f), (third.Name, c.hits, c.tuning.speed, c.path.Count, c.weights[0]));
        Assert.Same(third.Transform.GetChild(0).SceneObject, c.tip);
        // The spawn position z = 2 plus the tip's local 0.5 gives 2.5, so the child follows the
        // new place and not the one from the last use.
        Assert.Equal(new Vector3(0, 0, 2.5f), c.tip!.Transform.Position);
        Assert.Same(third, w.Find("Bolt"));
        // The force added just before the last removal must not push the next use.
        Assert.Equal(Vector3.Zero, body.link!.PendingForce);
        Assert.Equal(0, w.ExceptionCount);
    }

    [Fact]
    public void A_removal_asked_by_an_earlier_use_does_not_end_the_next()
    {
        var (host, template, journal) = Scene();
        using var _ = host;
        // At y = 10 the copy is clear of the wall, which reaches up to y = 2, so time is the only
        // thing at work here.
        var copy = host.World.Spawn(template, new Vector3(0, 10, 0), Quaternion.Identity);
        host.Step(2);
        host.World.Remove(copy); // before its own removal, due one second after its start
        host.Step(30);
        var again = host.World.Spawn(template, new Vector3(0, 10, 0), Quaternion.Identity);
        Assert.Same(copy, again);
        // The first use's timer would run out about 60 frames after its start, and 2 + 30 + 40 =
        // 72 have passed. The new use has had 40.
        host.Step(40); // past the first use's timed removal, short of this one's
        Assert.True(again.IsAlive);
        // Now 70 frames into the second use, its own timer must have ended it.
        host.Step(30);
        Assert.False(again.IsAlive);
    }

    [Theory]
    [InlineData("component added")]
    [InlineData("component removed")]
    [InlineData("child added")]
    public void A_copy_whose_shape_changed_in_play_is_removed_for_good(string change)
    {
        var (host, template, _) = Scene();
        using var __ = host;
        var w = host.World;
        var copy = w.Spawn(template, new Vector3(0, 10, 0), Quaternion.Identity);
        host.Frame();
        // Each case makes the copy differ from its template in components or children. Refilling
        // field values could not undo that, so such a copy must not return to the pool.
        switch (change)
        {
            case "component added": copy.AddComponent<SphereCollider>(); break;
            case "component removed": w.Remove(copy.GetComponent<BoxCollider>()); break;
            default: new SceneObject("Extra", w, copy.Transform); break;
        }
        host.Frame();
        w.Remove(copy);
        host.Step(2);
        Assert.Equal(0, w.PooledCount(template));
        var fresh = w.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, fresh);
        // The template has one collider and one rigidbody. A reused copy would show 3 after the
        // added sphere, or 1 after the removed box.
        Assert.Equal(2, fresh.Components.Count(c => c is Collider or Rigidbody));
    }

    [Fact]
    public void A_scene_change_lets_the_pooled_copies_and_their_bodies_go()
    {
        var (host, template, _) = Scene();
        using var _ = host;
        var w = host.World;
        var copy = w.Spawn(template, new Vector3(0, 10, 0), Quaternion.Identity);
        host.Frame();
        w.Remove(copy);
        host.Step(2);
        Assert.Equal(1, w.PooledCount(template));
        w.UnloadSceneObjects();
        Assert.Equal(0, w.PooledCount(template));
        // With the pool emptied, the physics bodies held for reuse must be released too, or they
        // would outlive the scene.
        Assert.Null(Part<Rigidbody>(copy).link!.Parked);
        Assert.Null(Part<BoxCollider>(copy).link!.Parked);
        Assert.NotSame(copy, w.Spawn(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Copies_kept_warm_wait_out_of_play_and_their_first_use_is_that_of_a_fresh_copy()
    {
        var (freshHost, freshTemplate, freshJournal) = Scene();
        List<string> freshCalls;
        // The baseline comes from a host with no warm pool. It is disposed before the second host
        // is made.
        using (freshHost) freshCalls = OneUse(freshHost, freshTemplate, freshJournal, speed: 8).calls;

        var (host, template, journal) = Scene();
        using var _ = host;
        var w = host.World;
        template.PoolWarm = 3;
        // Taken before the pool is filled, to show that waiting copies add neither roots nor
        // bodies.
        int roots = w.Roots.Count, bodies = w.Physics.BodyCount;
        w.KeepPoolWarm(template);
        // The second call must not add three more: the count stays at 3, not 6.
        w.KeepPoolWarm(template); // kept once
        Assert.Equal(3, w.PooledCount(template));
        host.Frame();
        Assert.Empty(journal.Calls); // nothing of them runs while they wait
        Assert.Null(w.Find("Bolt"));
        Assert.Null(w.Find("Tip"));
        Assert.Empty(w.FindObjectsOfType<Carrier>(includeInactive: true));
        Assert.Equal(roots, w.Roots.Count);
        Assert.Equal(bodies, w.Physics.BodyCount);

        var (copy, calls) = OneUse(host, template, journal, speed: 8);
        Assert.Equal(freshCalls, calls);
        Assert.Equal(3, w.PooledCount(template)); // back with the others, none made

        // three in play at once are the three that waited
        var inPlay = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 3; i++) inPlay.Add(w.Spawn(template, new Vector3(0, 0, 3 * i), Quaternion.Identity));
        Assert.Contains(copy, inPlay);
        Assert.Equal(3, inPlay.Count);
        Assert.Equal(0, w.PooledCount(template));
        host.Frame();
        Assert.Equal(3, w.FindObjectsOfType<Carrier>().Count);
        // The name filter leaves out anything else that carries the same tag.
        Assert.Equal(3, w.FindAllWithTag(template.Tag).Count(o => o.Name == "Bolt"));
        Assert.Equal(0, w.ExceptionCount);
    }

    [Fact]
    public void A_template_with_pool_warm_in_content_has_its_copies_ready_after_every_scene_load()
    {
        // The scene's spawner refers to the template by name, and that reference is what ties the
        // template to the scene. Both carry a ContentProbe, which the last check relies on.
        using var content = new Tests.Content.TempContent()
            .Template("Pop", """{ "object": { "name": "Pop", "poolable": true, "poolWarm": 4, "components": [ { "type": "ContentProbe" } ] } }""")
            .Scene("Field", """{ "objects": [ { "name": "Spawner", "components": [ { "type": "ContentProbe", "spawnable": "template:Pop" } ] } ] }""");
        using var host = content.Load("Field");
        var w = host.World;
        // The pool is counted per template object, so finding 4 copies here also shows that this
        // call returns the instance the scene load used.
        var template = content.Source.LoadTemplate("Pop", w);
        Assert.Equal(4, template.PoolWarm);
        Assert.Equal(4, w.PooledCount(template));
        Assert.Null(w.Find("Pop"));

        var taken = w.Spawn(template, Vector3.Zero, Quaternion.Identity);
        host.Frame();
        Assert.Equal(3, w.PooledCount(template));
        host.Load("Field"); // the old scene's copies go with it, new ones wait for the new scene
        Assert.False(taken.IsAlive);
        Assert.Equal(4, w.PooledCount(template));
        // The single probe is the spawner's. The four waiting copies have one each and must stay
        // hidden, and the one on the taken copy went with the old scene.
        Assert.Single(w.FindObjectsOfType<Tests.Content.ContentProbe>());
    }
}
