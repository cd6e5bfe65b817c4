/*
 * Checks how scenes are requested, switched and refused, and what a large scene costs to load.
 * Load and LoadAsync only file a request; the switch happens in a later host.Frame or Step, so the
 * tests step frames before they look at the world. A background load also reads on a worker, and
 * ReadFinished waits for that read first, which makes the number of frames needed predictable.
 * LargeSceneTests measures time instead and compares two scene sizes.
 */
using Engine;

namespace Tests.Content;

public class SceneLoadingTests
{
    /// <summary>
    /// Scene A holds one ordinary object and one marked "keep", B and C one object each, so the
    /// names found in the world tell which scene is loaded.
    /// </summary>
    static TempContent ThreeScenes() => new TempContent()
        .Scene("A", """
            { "objects": [ { "name": "InA", "components": [ { "type": "ContentLink" } ] },
                           { "name": "Keeper", "keep": true, "components": [ { "type": "ContentLink" } ] } ] }
            """)
        .Scene("B", """{ "objects": [ { "name": "InB" } ] }""")
        .Scene("C", """{ "objects": [ { "name": "InC" } ] }""");

    /// <summary>Lets the worker's read of the scene finish, so frame counts do not depend on the machine.</summary>
    static void ReadFinished(SceneLoadOperation op) => op.task!.GetAwaiter().GetResult();

    /// <summary>
    /// Each name must be turned down by Exists, Load, LoadAsync and Prepare alike, and the running
    /// scene must stay untouched.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("nope")]
    public void Unsafe_or_unknown_scene_names_are_refused(string name)
    {
        using var content = ThreeScenes();
        // These files exist where "../x" and "a/b" would lead from the scenes folder, so the
        // refusal must come from the name itself. Without them the test would pass merely because
        // nothing was found.
        File.WriteAllText(Path.Combine(content.Root, "x.json"), """{ "objects": [ { "name": "Outside" } ] }""");
        Directory.CreateDirectory(Path.Combine(content.Root, "scenes", "a"));
        File.WriteAllText(Path.Combine(content.Root, "scenes", "a", "b.json"), """{ "objects": [ { "name": "Nested" } ] }""");
        using var host = content.Load("B");
        Assert.False(content.Source.Exists(name));
        Assert.False(host.World.Scenes.Load(name));
        // A refused background load gives back an operation that is already done and carries its
        // error, so a caller waiting on IsDone does not wait for good.
        var op = host.World.Scenes.LoadAsync(name);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Throws<ContentException>(() => content.Source.Prepare(name));
        host.Frame();
        Assert.Equal("B", host.World.Scenes.ActiveSceneName);
        Assert.NotNull(host.World.FindByPath("InB"));
        // The name is expected in quotes, so the empty name is looked for as ''.
        Assert.Contains(host.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains($"'{name}'"));
    }

    /// <summary>
    /// Tries three orders in turn: Load after Load, Load after LoadAsync, and LoadAsync after Load.
    /// </summary>
    [Fact]
    public void The_last_scene_request_of_a_frame_wins()
    {
        using var content = ThreeScenes();
        using var host = content.Load("A");
        var scenes = host.World.Scenes;

        Assert.True(scenes.Load("B"));
        Assert.True(scenes.Load("C"));
        host.Frame();
        Assert.Equal("C", scenes.ActiveSceneName);
        Assert.Null(host.World.FindByPath("InB"));

        // The later Load("B") displaces the background load even though its read completes. The
        // operation is then marked Superseded and IsDone stays false, so code that waits on IsDone
        // alone would never see it end.
        var op = scenes.LoadAsync("A");
        scenes.Load("B");
        ReadFinished(op);
        host.Step(3);
        Assert.Equal("B", scenes.ActiveSceneName);
        Assert.True(op.Superseded);
        Assert.False(op.IsDone);
        Assert.Null(host.World.FindByPath("InA"));

        // The other way round, the background load is the later request and wins, and with its
        // read finished one frame is enough.
        scenes.Load("C");
        var last = scenes.LoadAsync("A");
        ReadFinished(last);
        host.Frame();
        Assert.Equal(("A", true), (scenes.ActiveSceneName, last.IsDone));
    }

    /// <summary>
    /// With activation held, progress stops at exactly 0.9 and the old scene stays active for as
    /// many frames as are run. One frame after the release the switch is complete.
    /// </summary>
    [Fact]
    public void A_background_load_reaches_one_and_waits_at_nine_tenths_while_activation_is_held()
    {
        using var content = ThreeScenes();
        using var host = content.Load("B");
        var scenes = host.World.Scenes;

        var op = scenes.LoadAsync("A");
        op.AllowSceneActivation = false;
        ReadFinished(op);
        host.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("B", scenes.ActiveSceneName);

        op.AllowSceneActivation = true;
        host.Frame();
        Assert.Equal((1f, true, "A"), (op.Progress, op.IsDone, scenes.ActiveSceneName));
        Assert.NotNull(host.World.FindByPath("InA"));
        Assert.Null(op.Error);
    }

    [Fact]
    public void A_broken_background_load_ends_with_an_error_and_the_frame_goes_on()
    {
        using var content = ThreeScenes()
            .Scene("Broken", """{ "objects": [ { "name": "X", "components": [ { "type": "ContentLink", "other": "@Nowhere" } ] } ] }""");
        using var host = content.Load("B");
        var op = host.World.Scenes.LoadAsync("Broken");
        // GetResult would rethrow a failure of the task, so the bad reference has to be reported
        // through op.Error and not thrown here.
        ReadFinished(op);
        host.Frame();
        Assert.True(op.IsDone);
        Assert.Contains("no object at path \"Nowhere\"", op.Error);
        // A further frame must run without throwing, which shows that the failed load left the
        // host usable.
        host.Frame();
    }

    [Fact]
    public void Kept_objects_survive_a_load_and_the_others_are_removed()
    {
        using var content = ThreeScenes();
        using var host = content.Load("A");
        host.Frame();
        var keeper = host.World.FindByPath("Keeper")!;
        var other = host.World.FindByPath("InA")!;
        // Removed is a static list, so entries from earlier removals are cleared just before the
        // load under test.
        ContentLink.Removed.Clear();

        host.World.Scenes.Load("B");
        host.Frame();
        Assert.True(keeper.IsAlive);
        Assert.Same(keeper, host.World.FindByPath("Keeper"));
        Assert.False(other.IsAlive);
        Assert.Null(host.World.FindByPath("InA"));
        // The exact list matters: an entry for Keeper would mean that its component was removed
        // although the object survived.
        Assert.Equal(new[] { "InA" }, ContentLink.Removed);
        Assert.NotNull(host.World.FindByPath("InB"));
    }
}

/// <summary>Loading, unloading and checking a scene cost in proportion to its size.</summary>
[Collection(RunAlone.Name)]
public class LargeSceneTests
{
    /// <summary>A scene of tagged roots, each with a child, a placed template and a reference to the root before it.</summary>
    static TempContent ManyRoots(int count)
    {
        var json = new System.Text.StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) json.Append(",\n");
            // In this string {{i}} is filled in, while single braces are plain JSON. R0 has no
            // root before it, so Math.Max makes it point at its own child: R0 and R1 both target
            // R0/L, and R2 targets R1/L.
            json.Append($$"""{ "name": "R{{i}}", "tag": "Big", "position": [{{i}}, 0, 0], "children": [ { "template": "Leaf", "name": "L" } ], """)
                .Append($$"""  "components": [ { "type": "ContentProbe", "target": "@R{{Math.Max(0, i - 1)}}/L" } ] }""");
        }
        json.Append("\n] }");
        return new TempContent().Template("Leaf", """{ "object": { "name": "Leaf", "tag": "Leaf" } }""").Scene("Big", json.ToString());
    }

    /// <summary>Seconds of a load, a reload over it and a content check; the best of two tries.</summary>
    static double Cost(int count)
    {
        // The content is written once, before the clock starts, so building the JSON is not part
        // of the measured time.
        using var content = ManyRoots(count);
        double best = double.MaxValue;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            using (var host = content.Load("Big"))
            {
                // Loading the same scene again makes the cost of unloading count too. If old roots
                // stayed behind, the counts below would be twice as large.
                host.Load("Big");
                var w = host.World;
                Assert.Equal(count, w.Roots.Count);
                Assert.Equal(count, w.FindAllWithTag("Big").Count);
                Assert.Equal(count, w.FindAllWithTag("Leaf").Count);
                Assert.Equal(count, w.FindObjectsOfType<ContentProbe>(includeInactive: true).Count);
                // Compares the last root's reference with the child of the root before it: for
                // 1500 roots, R1499 must point at R1498/L. This needs a count of at least 2.
                Assert.Same(w.FindByPath($"R{count - 2}/L"), w.FindByPath($"R{count - 1}")!.GetComponent<ContentProbe>()!.target);
            }
            // The host is disposed by now, but the clock still runs, so the time covers tearing
            // down the world and this check of the content.
            Assert.Empty(content.Source.CheckAll());
            best = Math.Min(best, clock.Elapsed.TotalSeconds);
        }
        return best;
    }

    [Fact]
    public void Sixteen_times_the_roots_cost_about_sixteen_times_as_much_not_the_square()
    {
        // Without this run, one-time costs such as JIT compilation would fall on the small scene,
        // and the smaller ratio could hide growth that is too steep.
        Cost(500); // warm-up
        double small = Cost(1500), large = Cost(24000);
        // Proportional cost gives a ratio of 16 at most (the small scene carries the fixed costs); the square
        // would give 256 (56 measured, with those fixed costs). The bound leaves room for a busy machine.
        Assert.True(large / small < 32, $"1500 roots {small:F3} s, 24000 roots {large:F3} s: {large / small:F0} times");
    }
}
