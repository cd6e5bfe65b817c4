/*
 * Checks the object model with objects built in code: messages sent by name, spawning from a
 * template, searches by tag, name and type, and switching scenes. Holder is the test component;
 * its fields cover the shapes a copy must handle and its methods count or store what they receive.
 * CodeScenes stands in for content on disk, so the scene tests need no files. Apart from a
 * free-standing template, objects are created directly in the host's world.
 */
using System.Numerics;
using Engine;

namespace Tests.Core;

public class ObjectsTests
{
    /// <summary>
    /// Each field is a separate case for copying: a direct reference, a component, a list, a nested
    /// object, an array, a read-only list and a private field.
    /// </summary>
    sealed class Holder : Component
    {
        public SceneObject? target;
        public Holder? peer;
        public List<SceneObject> many = new();
        public Settings settings = new();
        public SceneObject? outside;
        public int hits;
        public readonly List<string> heard = new();
        public float[] weights = { 1f, 2f };
        public List<Vector3> path = new();
        public SceneObject[] pair = new SceneObject[2];
        Vector3 _secret;
        public Vector3 Secret { get => _secret; set => _secret = value; }
        /// <summary>
        /// The two overloads let SendMessage be tried with and without an argument; the argument
        /// decides which one runs.
        /// </summary>
        public void Hit() => hits++;
        public void Hit(int amount) => hits += amount;
        public void Hear(string what) => heard.Add(what);
    }

    /// <summary>
    /// A plain class and not a component, so a copy needs its own instance, with the reference
    /// inside it redirected as well.
    /// </summary>
    public sealed class Settings { public float speed = 1; public SceneObject? aim; }

    [Fact]
    public void Named_messages_reach_every_component_and_children_and_log_a_missing_receiver()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var root = new SceneObject("root", w);
        var a = root.AddComponent<Holder>();
        var b = root.AddComponent<Holder>();
        var child = new SceneObject("child", w, root.Transform).AddComponent<Holder>();
        var hidden = new SceneObject("hidden", w, root.Transform);
        var h = hidden.AddComponent<Holder>();
        hidden.SetActive(false);

        // Both holders on root get 1 and then 5, which makes 6 each. The child stays at 0, because
        // SendMessage does not go down the tree.
        root.SendMessage("Hit");
        root.SendMessage("Hit", 5);
        Assert.Equal((6, 6, 0), (a.hits, b.hits, child.hits));
        // BroadcastMessage does go down to the children, but passes over the inactive one.
        root.BroadcastMessage("Hear", "x");
        Assert.Equal(new[] { "x" }, child.heard);
        Assert.Empty(h.heard); // inactive children are skipped

        // The silent send has to come first: the log is searched for "Nobody", and the second send
        // puts that word there.
        root.SendMessage("Nobody", null, MessageOptions.DontRequireReceiver);
        Assert.False(w.Log.Contains("Nobody"));
        root.SendMessage("Nobody");
        Assert.True(w.Log.Contains("SendMessage Nobody has no receiver"));
    }

    /// <summary>
    /// Fills a template's component with references into its own tree and one to an object outside
    /// it, spawns a copy, and checks each field for the right target and for separate storage.
    /// </summary>
    [Fact]
    public void Spawned_copies_point_inside_themselves_and_share_what_is_outside()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var outside = new SceneObject("outside", w);
        var template = new SceneObject("Bullet"); // free-standing template
        // The tip has no world either and belongs to the template only through its parent.
        var tip = new SceneObject("Tip", null, template.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0, 2);
        var holder = template.AddComponent<Holder>();
        var tipHolder = tip.AddComponent<Holder>();
        holder.target = tip; holder.peer = tipHolder; holder.many.Add(tip); holder.outside = outside;
        holder.settings.aim = tip; holder.settings.speed = 7;
        // The pair array mixes a part of the tree with an outside object, so the copy must
        // redirect the first element and leave the second.
        holder.heard.Add("kept"); holder.path.Add(new Vector3(1, 2, 3)); holder.pair[0] = tip; holder.pair[1] = outside;
        holder.Secret = new Vector3(4, 5, 6);

        var copy = w.Spawn(template, new Vector3(10, 0, 0), Rotation.Euler(0, 90, 0));
        var ch = copy.GetComponent<Holder>()!;
        // The copy's own tip is fetched through its Transform, as the world also has to be free of
        // any mix-up with the template's tip.
        var copyTip = copy.Transform.GetChild(0).SceneObject;
        Assert.NotSame(tip, copyTip);
        Assert.Same(copyTip, ch.target);
        Assert.Same(copyTip.GetComponent<Holder>(), ch.peer);
        Assert.Same(copyTip, ch.many[0]);
        Assert.Same(copyTip, ch.settings.aim);
        Assert.NotSame(holder.settings, ch.settings);
        Assert.Equal(7, ch.settings.speed);
        Assert.Same(outside, ch.outside);
        // Arrays and lists are the copy's own, values as they were, references into the tree redirected;
        // private and read-only fields are copied too.
        Assert.NotSame(holder.weights, ch.weights);
        Assert.Equal(new[] { 1f, 2f }, ch.weights);
        Assert.NotSame(holder.path, ch.path);
        Assert.Equal(new[] { new Vector3(1, 2, 3) }, ch.path);
        Assert.Equal(new[] { copyTip, outside }, ch.pair);
        Assert.NotSame(holder.heard, ch.heard);
        Assert.Equal(new[] { "kept" }, ch.heard);
        Assert.Equal(new Vector3(4, 5, 6), ch.Secret);
        // The tip lies 2 along Z in the template. Turned 90 degrees about Y, that becomes 2 along
        // X, and with the spawn position of 10 it gives 12.
        AssertNear(new Vector3(12, 0, 0), copyTip.Transform.Position);
        Assert.True(ch.IsActiveAndEnabled);
        Assert.True(template.IsTemplate);
        // Finding a "Tip" is fine, since the copy has one; the assertion fails only if the world
        // returns the template's own tip.
        Assert.Null(w.Find("Tip") is { } t && t == tip ? t : null);
    }

    /// <summary>
    /// Find, FindWithTag and FindObjectOfType pass over inactive objects, whereas FindByPath
    /// returns them, which makes it the way to reach an object that is switched off.
    /// </summary>
    [Fact]
    public void Tags_names_and_types_are_found_only_on_active_objects()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var gm = new SceneObject("GM", w) { Tag = "GameManager" };
        gm.AddComponent<Holder>();
        var off = new SceneObject("Off", w) { Tag = "GameManager" };
        off.SetActive(false);
        Assert.Same(gm, w.FindWithTag("GameManager"));
        Assert.Single(w.FindAllWithTag("GameManager"));
        Assert.Null(w.Find("Off"));
        Assert.Same(off, w.FindByPath("Off"));
        Assert.NotNull(w.FindObjectOfType<Holder>());
        gm.SetActive(false);
        Assert.Null(w.FindObjectOfType<Holder>());
        Assert.Null(w.FindWithTag("GameManager"));
        // The tag is changed while the object is inactive, so the search must see the new tag once
        // the object is active again.
        gm.Tag = "Other";
        gm.SetActive(true);
        Assert.Same(gm, w.FindWithTag("Other"));
        var child = new SceneObject("Time", w, new SceneObject("HUD", w).Transform);
        // Find also accepts a path from a root, with the names separated by slashes.
        Assert.Same(child, w.Find("HUD/Time"));
    }

    [Fact]
    public void Objects_kept_on_scene_load_survive_and_the_rest_goes()
    {
        using var host = new HeadlessHost(new CodeScenes());
        var w = host.World;
        host.Load("A");
        var keep = new SceneObject("Keeper", w);
        // Marked from code here, before the switch to B; A's own root is not marked and must go.
        keep.KeepOnSceneLoad();
        host.Frame();
        host.Load("B");
        Assert.True(keep.IsAlive);
        Assert.Null(w.Find("A-root"));
        Assert.NotNull(w.Find("B-root"));
    }

    /// <summary>
    /// Files B, A in the background and C, then two refused names, all before a single frame. C
    /// must win: refused requests do not displace the last valid one.
    /// </summary>
    [Fact]
    public void Of_several_scene_requests_in_one_frame_the_last_wins_and_bad_names_are_refused()
    {
        using var host = new HeadlessHost(new CodeScenes());
        var w = host.World;
        host.Load("A");
        Assert.True(w.Scenes.Load("B"));
        var op = w.Scenes.LoadAsync("A");
        Assert.True(w.Scenes.Load("C"));
        Assert.False(w.Scenes.Load("../etc/passwd"));
        Assert.False(w.Scenes.Load("Nope"));
        host.Frame();
        Assert.Equal("C", w.Scenes.ActiveSceneName);
        // The background load was overtaken by the later Load("C"), and its operation says so.
        Assert.True(op.Superseded);
        Assert.True(w.Log.Contains("Scene 'Nope' is not in the content"));
        Assert.True(w.Log.Contains("refused"));
    }

    /// <summary>Scenes built in code: each holds one root named after it.</summary>
    sealed class CodeScenes : ISceneSource
    {
        public bool Exists(string name) => name is "A" or "B" or "C";
        public object Prepare(string name) => name;
        public void Build(object prepared, World world) => new SceneObject($"{prepared}-root", world);
    }

    /// <summary>
    /// Rotated positions carry rounding errors, so they are compared by distance and not for
    /// equality.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
