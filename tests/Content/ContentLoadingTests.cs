/*
 * Checks that JSON scenes and templates become live objects with the right values and references.
 * A test writes its content through TempContent, loads a scene by name with content.Load, which
 * gives a host, and then reads the objects back from host.World by path. References are compared
 * with Assert.Same, because an equal-looking object from another copy of a template would be a
 * wrong result. CrateTemplate is shared by the placement test and the spawning test, so a change
 * to its paths affects both.
 */
using System.Numerics;
using Engine;

namespace Tests.Content;

public class ContentLoadingTests
{
    /// <summary>
    /// Loads one scene whose Hero carries a ContentProbe with a field for each kind of value, then
    /// compares the fields one by one. A new kind of value needs an entry in the JSON here and an
    /// assertion below.
    /// </summary>
    [Fact]
    public void Every_value_kind_is_set_from_data()
    {
        // The texture and the clip must be registered before the load, since the scene names them
        // as "asset:..." and the probe is expected to hold these same instances.
        var checker = new Texture { name = "checker-for-load-test", kind = TextureKind.Checker };
        Assets.Register("checker-for-load-test", checker);
        var clip = new ContentClip { name = "bark" };
        Assets.Register("bark-for-load-test", clip);
        using var content = new TempContent()
            .Template("Pickup", """{ "object": { "name": "Pickup", "components": [ { "type": "ContentLink", "hits": 7 } ] } }""")
            .Scene("Kinds", """
            { "objects": [
              { "name": "Hero", "tag": "Player", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                "components": [ { "type": "ContentProbe",
                  "count": 5, "speed": 2.5, "precise": 0.125, "big": 9000000000, "small": 200, "flag": true, "label": null,
                  "mode": "driving", "modeByNumber": 2,
                  "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "turn": [0, 90, 0],
                  "hex": "#ff000080", "rgba": [0, 1, 0],
                  "area": [10, 20, 30, 40],
                  "stats": { "speed": 4, "lives": 3, "span": { "min": 1, "max": 2 } },
                  "span": { "max": 9 },
                  "numbers": [1, 2, 3], "names": ["a", "b"], "scores": { "gold": 3, "silver": 2 }, "statList": [ { "lives": 1 }, { "lives": 2 } ],
                  "maybe": null,
                  "target": "@Enemy", "targetTransform": "@Enemy/Head", "link": "@Enemy/Head#ContentLink", "linkByType": "@Enemy",
                  "links": ["@Enemy", "@Enemy/Head"],
                  "spawnable": "template:Pickup",
                  "texture": "asset:checker-for-load-test", "clip": "asset:bark-for-load-test",
                  "clicked": [ { "target": "@Enemy#ContentLink", "method": "Hit" } ],
                  "chosen": [ { "target": "@Enemy/Head", "method": "Add", "arg": 10 } ] } ] },
              { "name": "Twin", "components": [ { "type": "Tests.Content.Right.ContentTwin" } ] },
              { "name": "Enemy", "active": true, "components": [ { "type": "ContentLink", "enabled": false } ],
                "children": [ { "name": "Head", "components": [ { "type": "ContentLink" } ] } ] }
            ] }
            """);
        using var host = content.Load("Kinds");
        var w = host.World;
        var hero = w.FindByPath("Hero")!;
        Assert.Equal(("Player", 3), (hero.Tag, hero.Layer));
        Assert.Equal(new Vector3(1, 2, 3), hero.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), hero.Transform.LocalScale);
        // Rotations are compared by the angle between them and not by their components, which
        // allows for rounding in the conversion from degrees.
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), hero.Transform.LocalRotation) < 0.01f);
        Assert.Equal("content/scenes/Kinds.json", hero.Source);

        var p = hero.GetComponent<ContentProbe>()!;
        // The big value, 9000000000, does not fit in 32 bits, so it shows that a long is not read
        // by way of an int.
        Assert.Equal((5, 2.5f, 0.125, 9000000000L, (byte)200, true), (p.count, p.speed, p.precise, p.big, p.small, p.flag));
        Assert.Null(p.label);
        // An enum can be given by name or by number: "driving" in one field, and 2, which is
        // flying, in the other.
        Assert.Equal((ContentMode.driving, ContentMode.flying), (p.mode, p.modeByNumber));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (p.v2, p.v3, p.v4));
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), p.turn) < 0.01f);
        // The last two hex digits are the alpha: 80 in hex is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.hex);
        // Three numbers are enough for a colour; the alpha that is left out becomes 1.
        Assert.Equal(new Color(0, 1, 0, 1), p.rgba);
        Assert.Equal(new Rect(10, 20, 30, 40), p.area);
        Assert.Equal((4f, 3, 2f), (p.stats!.speed, p.stats.lives, p.stats.span.max));
        Assert.Equal(9f, p.span.max);
        Assert.Equal(new[] { 1, 2, 3 }, p.numbers);
        Assert.Equal(new[] { "a", "b" }, p.names);
        Assert.Equal((3, 2), (p.scores["gold"], p.scores["silver"]));
        Assert.Equal(new[] { 1, 2 }, p.statList.Select(s => s.lives));
        Assert.Equal(1f, p.statList[0].speed); // a record left out of the data keeps its own defaults
        Assert.Null(p.maybe);

        Assert.NotNull(w.FindByPath("Twin")!.GetComponent<Right.ContentTwin>()); // a shared short name, written in full

        // Both paths are looked up independently of the probe, so the assertions that follow
        // compare its references with what the world itself finds.
        var enemy = w.FindByPath("Enemy")!;
        var head = w.FindByPath("Enemy/Head")!;
        Assert.Same(enemy, p.target); // a forward reference: Enemy comes after Hero
        Assert.Same(head.Transform, p.targetTransform);
        Assert.Same(head.GetComponent<ContentLink>(), p.link);
        Assert.Same(enemy.GetComponent<ContentLink>(), p.linkByType);
        Assert.Equal(new[] { enemy.GetComponent<ContentLink>(), head.GetComponent<ContentLink>() }, p.links);
        // Enemy's link is loaded disabled, yet references to it still resolve, and its Hit still
        // runs when clicked is invoked further down.
        Assert.False(enemy.GetComponent<ContentLink>()!.Enabled);
        Assert.Same(checker, p.texture);
        Assert.Same(clip, p.clip);

        // A "template:" value gives a template object that is not among the world's roots, but its
        // components already carry their data, such as hits 7.
        Assert.True(p.spawnable!.IsTemplate);
        Assert.DoesNotContain(p.spawnable, w.Roots);
        Assert.Equal(7, p.spawnable.GetComponent<ContentLink>()!.hits);

        // Hit adds one to Enemy's link, which started at 0. Add must then receive the 10 from the
        // data; if the event's own 99 got through, Head's hits would be 99.
        p.clicked.Invoke();
        p.chosen.Invoke(99); // the bound argument wins over the event's value
        Assert.Equal(1, enemy.GetComponent<ContentLink>()!.hits);
        Assert.Equal(10, head.GetComponent<ContentLink>()!.hits);
    }

    /// <summary>
    /// Paths that begin with "@." start at the object holding the component: "@." is the crate
    /// itself and "@./Lid/Hinge" goes down from it. This lets every copy of the crate refer to its
    /// own parts.
    /// </summary>
    const string CrateTemplate = """
    { "object": { "name": "Crate", "tag": "Crate", "position": [0, 1, 0],
        "components": [ { "type": "ContentLink", "note": "crate", "other": "@./Lid/Hinge", "anchor": "@.", "next": "@./Lid#ContentLink" } ],
        "children": [ { "name": "Lid", "components": [ { "type": "ContentLink", "hits": 1, "note": "lid" } ],
                        "children": [ { "name": "Hinge" } ] } ] } }
    """;

    /// <summary>
    /// Places the same crate twice directly and once inside another template, so that a reference
    /// leaking from one copy to another shows up as a different object.
    /// </summary>
    [Fact]
    public void Placed_templates_take_placement_overrides_and_point_into_their_own_copy()
    {
        using var content = new TempContent()
            .Template("Crate", CrateTemplate)
            .Template("Stack", """{ "object": { "name": "Stack", "children": [ { "template": "Crate", "name": "Inner" } ] } }""")
            .Scene("Yard", """
            { "objects": [
              { "template": "Crate", "name": "CrateA", "position": [5, 0, 0], "active": false,
                "overrides": [ { "path": "Lid", "type": "ContentLink", "fields": { "hits": 5, "other": "@CrateB" } },
                               { "path": "", "type": "ContentLink", "fields": { "note": "first" } } ],
                "components": [ { "type": "ContentProbe", "target": "@CrateA/Lid/Hinge" } ],
                "children": [ { "name": "Extra" } ] },
              { "template": "Crate", "name": "CrateB" },
              { "template": "Stack" }
            ] }
            """);
        using var host = content.Load("Yard");
        var w = host.World;
        var a = w.FindByPath("CrateA")!;
        var b = w.FindByPath("CrateB")!;
        Assert.Equal(new Vector3(5, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 1, 0), b.Transform.LocalPosition); // the template's own position when not placed
        // CrateA is inactive, so it and its parts are fetched with FindByPath, which also finds
        // inactive objects.
        Assert.False(a.ActiveSelf);
        Assert.Equal("Crate", a.Tag);

        var rootA = a.GetComponent<ContentLink>()!;
        var lidA = w.FindByPath("CrateA/Lid")!.GetComponent<ContentLink>()!;
        Assert.Equal(("first", 5), (rootA.note, lidA.hits));
        Assert.Same(b, lidA.other); // an override's reference is read from the scene
        Assert.Same(w.FindByPath("CrateA/Lid/Hinge"), rootA.other);
        Assert.Same(a.Transform, rootA.anchor);
        Assert.Same(lidA, rootA.next);
        // The added ContentProbe comes from the scene, so its path is written from the scene's
        // root and reaches into the placed copy.
        Assert.Same(w.FindByPath("CrateA/Lid/Hinge"), a.GetComponent<ContentProbe>()!.target);
        Assert.NotNull(w.FindByPath("CrateA/Extra"));

        // CrateB keeps note "crate" and hits 1, which shows that CrateA's overrides changed only
        // that placement and not the shared template.
        var rootB = b.GetComponent<ContentLink>()!;
        Assert.Equal(("crate", 1), (rootB.note, w.FindByPath("CrateB/Lid")!.GetComponent<ContentLink>()!.hits));
        Assert.Same(w.FindByPath("CrateB/Lid/Hinge"), rootB.other);

        // Here the crate sits one level down, so "@./Lid/Hinge" has to start at Inner. Starting at
        // Stack would find no Lid.
        var inner = w.FindByPath("Stack/Inner")!;
        Assert.Same(w.FindByPath("Stack/Inner/Lid/Hinge"), inner.GetComponent<ContentLink>()!.other);
    }

    /// <summary>
    /// Covers copies made at run time with World.Spawn, where references must be redirected from
    /// the template's parts to the copy's parts.
    /// </summary>
    [Fact]
    public void A_spawned_copy_of_a_template_refers_to_its_own_parts()
    {
        using var content = new TempContent()
            .Template("Crate", CrateTemplate)
            .Scene("Spawner", """{ "objects": [ { "name": "Spawner", "components": [ { "type": "ContentProbe", "spawnable": "template:Crate" } ] } ] }""");
        using var host = content.Load("Spawner");
        var w = host.World;
        var template = w.FindByPath("Spawner")!.GetComponent<ContentProbe>()!.spawnable!;
        Assert.Same(template, content.Source.LoadTemplate("Crate", w)); // one template object per world

        // Two copies are needed: with one alone, a reference shared between copies could not be
        // noticed.
        var one = w.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var two = w.Spawn(template, new Vector3(2, 0, 0), Quaternion.Identity);
        foreach (var copy in new[] { one, two })
        {
            var link = copy.GetComponent<ContentLink>()!;
            Assert.Same(copy.Transform.Find("Lid/Hinge")!.SceneObject, link.other);
            Assert.Same(copy.Transform, link.anchor);
            Assert.Same(copy.Transform.Find("Lid")!.SceneObject.GetComponent<ContentLink>(), link.next);
        }
        // Spawning must leave the template as it was. If its own reference had been moved to a
        // copy, later copies would start from a wrong one.
        Assert.Same(template.Transform.Find("Lid/Hinge")!.SceneObject, template.GetComponent<ContentLink>()!.other);
    }
}

public class TemplateOverrideOrderTests
{
    /// <summary>
    /// Base sets spawnable to Plain and Variant overrides it with Fancy, so the name of the object
    /// that ends up in the field tells which value was written last.
    /// </summary>
    [Fact]
    public void An_override_naming_a_template_wins_over_the_inner_templates_own_template_value()
    {
        // A template that places another and overrides a template-valued field: reading the inner value
        // builds a template object mid-pass, which once ran the later override first and then undid it.
        using var content = new TempContent()
            .Template("Plain", """{ "object": { "name": "Plain" } }""")
            .Template("Fancy", """{ "object": { "name": "Fancy" } }""")
            .Template("Base", """{ "object": { "name": "Base", "components": [ { "type": "ContentProbe", "spawnable": "template:Plain" } ] } }""")
            .Template("Variant", """{ "object": { "template": "Base", "name": "Variant", "overrides": [ { "path": "", "type": "ContentProbe", "fields": { "spawnable": "template:Fancy" } } ] } }""")
            .Scene("Level", """{ "objects": [ { "template": "Variant", "name": "V" } ] }""");
        using var host = content.Load("Level");
        // First the object placed in the scene is checked, which is reached through two levels:
        // Level places Variant, and Variant places Base.
        var probe = host.World.Find("V")!.GetComponent<ContentProbe>()!;
        Assert.Equal("Fancy", probe.spawnable!.Name);
        // The template object for Variant is then checked as well, since a right value in the
        // placed object does not prove a right value there.
        var spawned = content.Source.LoadTemplate("Variant", host.World);
        Assert.Equal("Fancy", spawned.GetComponent<ContentProbe>()!.spawnable!.Name);
    }
}
