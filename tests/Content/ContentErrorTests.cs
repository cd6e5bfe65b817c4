/*
 * Checks that faulty scene and template files are refused with messages that name the file, the
 * object and the field. Each test writes JSON into a TempContent folder and reads it in up to two
 * ways: CheckAll on the source, which collects errors and goes on, and Load on a host, which
 * throws a ContentException at an error. The messages are part of what is tested, so changing
 * their wording in the loader means changing the expected texts here.
 */
using Engine;

namespace Tests.Content;

public class ContentErrorTests
{
    /// <summary>
    /// Puts the components on an object Hud under Level, which is why the expected messages speak
    /// of "Level/Hud". The text in more goes in after the Level object as it stands, so it must
    /// begin with its own comma. With two dollar signs only doubled braces are filled in, and
    /// single ones stay plain JSON.
    /// </summary>
    static string Scene(string components, string more = "")
        => $$"""{ "objects": [ { "name": "Level", "children": [ { "name": "Hud", "components": [ {{components}} ] } ] }{{more}} ] }""";

    /// <summary>
    /// Each row holds a label for the failure message, the JSON and the fragments that must all
    /// occur in the one error. Nested values are named by their full path, such as stats.lifes or
    /// clicked[0]. Values are not bent to fit: 1.5 for an int is refused and not rounded, and a
    /// poolWarm of -1 or 5000 is refused and not clamped to the range from 0 to 256.
    /// </summary>
    public static TheoryData<string, string, string[]> BadScenes => new()
    {
        { "unknown component", Scene("""{ "type": "NoSuchThing" }"""), new[] { "object \"Level/Hud\"", "NoSuchThing", "unknown component type" } },
        { "ambiguous component", Scene("""{ "type": "ContentTwin" }"""), new[] { "object \"Level/Hud\"", "ambiguous", "Tests.Content.Left.ContentTwin or Tests.Content.Right.ContentTwin" } },
        { "unknown field", Scene("""{ "type": "ContentLink", "hitz": 2 }"""), new[] { "object \"Level/Hud\"", "component ContentLink", "field \"hitz\"", "no such field" } },
        { "wrong kind", Scene("""{ "type": "ContentLink", "hits": "many" }"""), new[] { "object \"Level/Hud\"", "field \"hits\"", "expected a number" } },
        { "fraction to int", Scene("""{ "type": "ContentLink", "hits": 1.5 }"""), new[] { "field \"hits\"", "whole number" } },
        { "bad enum name", Scene("""{ "type": "ContentProbe", "mode": "swimming" }"""), new[] { "field \"mode\"", "onFoot, driving, flying" } },
        { "nested field", Scene("""{ "type": "ContentProbe", "stats": { "lifes": 2 } }"""), new[] { "field \"stats.lifes\"", "no such field" } },
        { "dangling reference", Scene("""{ "type": "ContentLink", "other": "@Level/Nobody" }"""), new[] { "object \"Level/Hud\"", "field \"other\"", "no object at path \"Level/Nobody\"" } },
        { "missing component on target", Scene("""{ "type": "ContentLink", "next": "@Level" }"""), new[] { "field \"next\"", "no component of type ContentLink" } },
        { "missing template", Scene("""{ "type": "ContentProbe", "spawnable": "template:Ghost" }"""), new[] { "object \"Level/Hud\"", "field \"spawnable\"", "no template \"Ghost\"" } },
        { "missing placed template", """{ "objects": [ { "template": "Ghost", "name": "G" } ] }""", new[] { "object \"G\"", "field \"template\"", "no template \"Ghost\"" } },
        { "missing asset", Scene("""{ "type": "ContentProbe", "texture": "asset:nothing-by-this-name" }"""), new[] { "field \"texture\"", "no asset \"nothing-by-this-name\" of type Texture" } },
        { "unbound method", Scene("""{ "type": "ContentProbe", "clicked": [ { "target": "@Level/Hud#ContentProbe", "method": "Explode" } ] }"""), new[] { "object \"Level/Hud\"", "field \"clicked[0]\"", "no method \"Explode\"" } },
        { "template root outside a template", Scene("""{ "type": "ContentLink", "other": "@." }"""), new[] { "field \"other\"", "only used in template files" } },
        { "bad JSON", """{ "objects": [ { "name": "Level", } """, new[] { "bad JSON", "line 1" } },
        { "misspelt object key", """{ "objects": [ { "name": "Level", "postion": [1, 2, 3] } ] }""", new[] { "object \"Level\"", "unknown key \"postion\"" } },
        { "copies made ahead without a pool", """{ "objects": [ { "name": "Level", "poolWarm": 4 } ] }""", new[] { "object \"Level\"", "field \"poolWarm\"", "\"poolable\": true" } },
        { "negative copies made ahead", """{ "objects": [ { "name": "Level", "poolable": true, "poolWarm": -1 } ] }""", new[] { "object \"Level\"", "field \"poolWarm\"", "from 0 to 256, got -1" } },
        { "thousands of copies made ahead", """{ "objects": [ { "name": "Level", "poolable": true, "poolWarm": 5000 } ] }""", new[] { "field \"poolWarm\"", "from 0 to 256, got 5000" } },
        { "short vector", """{ "objects": [ { "name": "Level", "position": [1, 2] } ] }""", new[] { "object \"Level\"", "field \"position\"", "[x, y, z]" } },
    };

    /// <summary>
    /// Runs each row through both ways of reading, so the check and the loader cannot drift apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_bad_scene_gives_one_error_naming_file_object_and_field(string what, string json, string[] parts)
    {
        using var content = new TempContent().Scene("Bad", json);
        var errors = content.Source.CheckAll();
        // One fault must give one error; a second message caused by the first would fail here.
        var error = Assert.Single(errors);
        Assert.StartsWith("content/scenes/Bad.json: ", error);
        foreach (var part in parts) Assert.True(error.Contains(part, StringComparison.Ordinal), $"{what}: '{part}' not in: {error}");

        // Loading stops at the same error and leaves no part of the scene behind.
        using var host = content.Host();
        // Load has to throw the very text that CheckAll listed, file name included.
        var e = Assert.Throws<ContentException>(() => host.Load("Bad"));
        Assert.Equal(error, e.Message);
        // Level itself is valid in many rows, so an empty world shows that objects built before
        // the error are taken out again.
        Assert.Empty(host.World.Roots);
    }

    [Fact]
    public void Templates_placing_each_other_in_a_cycle_are_refused()
    {
        // The scene enters the loop at A; A places B, and B places A again.
        using var content = new TempContent()
            .Template("A", """{ "object": { "name": "A", "children": [ { "template": "B" } ] } }""")
            .Template("B", """{ "object": { "name": "B", "children": [ { "template": "A" } ] } }""")
            .Scene("Loop", """{ "objects": [ { "template": "A" } ] }""");
        using var host = content.Host();
        var e = Assert.Throws<ContentException>(() => host.Load("Loop"));
        Assert.Contains("cycle: A -> B -> A", e.Message);
        // The error is put on the file that closes the loop, B.json, with a path that starts at
        // that template's root, and not on the scene that was loaded.
        Assert.StartsWith("content/templates/B.json: object \"B/A\"", e.Message);
    }

    /// <summary>
    /// A "template:" value in a field only refers to a template, while a "template" key places a
    /// copy. Only placing can recurse without end, so Shot may name itself.
    /// </summary>
    [Fact]
    public void A_template_that_names_itself_is_no_cycle()
    {
        using var content = new TempContent()
            .Template("Shot", """{ "object": { "name": "Shot", "components": [ { "type": "ContentProbe", "spawnable": "template:Shot" } ] } }""")
            .Scene("Gun", """{ "objects": [ { "name": "Gun", "components": [ { "type": "ContentProbe", "spawnable": "template:Shot" } ] } ] }""");
        using var host = content.Load("Gun");
        var shot = host.World.FindByPath("Gun")!.GetComponent<ContentProbe>()!.spawnable!;
        // The reference inside Shot must lead back to the same object. A fresh object for each
        // reference would never come to an end.
        Assert.Same(shot, shot.GetComponent<ContentProbe>()!.spawnable);
        Assert.Empty(content.Source.CheckAll());
    }

    [Fact]
    public void CheckAll_lists_every_error_of_every_file_and_goes_on_after_each()
    {
        // Good must add nothing to the list. Two has four faults of its own, two of them in one
        // component, and places Broken twice; Syntax ends in the middle of its JSON.
        using var content = new TempContent()
            .Scene("Good", """{ "objects": [ { "name": "Fine", "components": [ { "type": "ContentLink", "hits": 2 } ] } ] }""")
            .Scene("Two", """
            { "objects": [
              { "name": "A", "components": [ { "type": "ContentLink", "hitz": 1, "note": 5 }, { "type": "Nope" } ] },
              { "name": "B", "components": [ { "type": "ContentLink", "other": "@Missing" } ],
                "children": [ { "template": "Broken" }, { "template": "Broken", "name": "Again" } ] }
            ] }
            """)
            .Scene("Syntax", "{ \"objects\": [ ")
            .Template("Broken", """{ "object": { "name": "Broken", "components": [ { "type": "ContentLink", "hits": true } ] } }""");
        var errors = content.Source.CheckAll();
        // One error from Syntax, four from Two and one from Broken make six. The note field is
        // reported although hitz before it failed, and B is still read after the faults in A.
        string[] expected =
        {
            "content/scenes/Syntax.json: line",
            "content/scenes/Two.json: object \"A\", component ContentLink, field \"hitz\": no such field",
            "content/scenes/Two.json: object \"A\", component Nope: unknown component type \"Nope\"",
            "content/scenes/Two.json: object \"A\", component ContentLink, field \"note\": expected a string, got the number 5",
            "content/scenes/Two.json: object \"B\", component ContentLink, field \"other\": \"@Missing\": no object at path \"Missing\"",
            "content/templates/Broken.json: object \"Broken\", component ContentLink, field \"hits\": expected a number, got the boolean true",
        };
        // Order is not compared. Prefixes suffice, as the rest of a message, such as the position
        // in the JSON, is left open; the count below rules out extra errors.
        foreach (var e in expected) Assert.Contains(errors, x => x.StartsWith(e, StringComparison.Ordinal));
        Assert.Equal(expected.Length, errors.Count); // the template's error is listed once though placed twice and checked alone
    }
}
