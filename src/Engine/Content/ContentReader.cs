/*
 * Turns JSON text into plain description objects by recursive descent: ReadScene or Template
 * parses a file, ReadObject walks an object and its children, and components, overrides and raw
 * field values are read beneath it. A placed template, or a field string carrying the template
 * prefix, leads back into Template, which records files in a shared dictionary so that a later
 * build can find them there. Guard wraps the separate steps, so its position decides how much of
 * the content one error costs when errors are collected. JsonKinds checks the kind of each value
 * and words the refusal with the ContentLocation it is given.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads scene and template files into descriptions: JSON parsed, component types and field names
/// resolved, every template the file places or names read too. Touches no scene object (runs off the
/// main thread). With an error list, errors are collected and reading goes on; without one the first throws.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>The most copies a template may have made ahead for its pool.</summary>
    internal const int MaxPoolWarm = 256;
    static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    { "name", "tag", "layer", "active", "keep", "poolable", "poolWarm", "position", "rotation", "scale", "components", "children", "template", "overrides" };

    readonly ContentSceneSource _source;
    /// <summary>
    /// Null selects throwing mode; otherwise this is the caller's own list, and Guard appends
    /// messages to it.
    /// </summary>
    readonly List<string>? _errors;
    /// <summary>
    /// Names of the template files now being read, innermost on top. Template pushes and pops them,
    /// and the cycle message is built from them.
    /// </summary>
    readonly Stack<string> _placing = new();
    public Dictionary<string, ContentFile> Templates { get; }

    /// <summary>
    /// Passing in the dictionary of an earlier read, as a build does with a prepared scene, makes
    /// Template return those files without touching the disk. The dictionary is shared, not copied,
    /// so newly read templates are added to the caller's one.
    /// </summary>
    public ContentReader(ContentSceneSource source, List<string>? errors, Dictionary<string, ContentFile>? templates = null)
    {
        _source = source;
        _errors = errors;
        Templates = templates ?? new Dictionary<string, ContentFile>(StringComparer.Ordinal);
    }

    /// <summary>Runs a step; when collecting, a content error is noted and the caller goes on.</summary>
    public void Guard(Action step)
    {
        // Without a list the exception passes straight through and ends the whole read. With one,
        // only ContentException is caught here; other exceptions still reach the caller in both
        // modes.
        if (_errors == null) { step(); return; }
        try { step(); }
        catch (ContentException e) { _errors.Add(e.Message); }
    }

    /// <summary>
    /// A refused name, a missing file, bad JSON or a wrong outer shape throws outside Guard even
    /// when collecting, because there is nothing left to go on with. Unknown keys and broken
    /// objects are guarded one by one, so each costs only itself.
    /// </summary>
    public PreparedScene ReadScene(string name)
    {
        var path = _source.SceneFile(name)
            ?? throw new ContentException($"scene name \"{name}\" is refused: scene names are plain names inside the content folder");
        var file = new ContentFile { Display = _source.DisplayName("scenes", name), IsTemplate = false, Name = name };
        if (!File.Exists(path)) throw new ContentException($"{file.Display}: no such scene file");
        var root = Parse(path, file);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{file.Display}: a scene file is {{ \"objects\": [ ... ] }}");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "objects") Guard(() => throw new ContentException($"{file.Display}: unknown key \"{p.Name}\""));
        foreach (var o in objects.EnumerateArray())
            Guard(() => { var obj = ReadObject(o, file, null); if (obj != null) file.Roots.Add(obj); });
        // This is the reader's own dictionary, filled by now as a side effect of reading the
        // objects.
        return new PreparedScene { Name = name, File = file, Templates = Templates };
    }

    /// <summary>The template file of that name, read once. Placing a template that is being read is a cycle.</summary>
    public ContentFile Template(string name, ContentLocation where, bool placing)
    {
        if (Templates.TryGetValue(name, out var known))
        {
            // Stack enumeration starts at the top, so it is reversed to show the outermost first:
            // when A places B and B places A, the message reads "A -> B -> A". A field that merely
            // names a template passes placing as false and may get a file that is still being
            // read, so a template can name itself in a field.
            if (placing && known.Reading)
                throw where.Error($"templates place each other in a cycle: {string.Join(" -> ", _placing.Reverse())} -> {name}");
            return known;
        }
        var path = _source.TemplateFile(name);
        if (path == null || !File.Exists(path)) throw where.Error($"no template \"{name}\"");
        var file = new ContentFile { Display = _source.DisplayName("templates", name), IsTemplate = true, Name = name, Reading = true };
        // Registered before parsing, so that a nested placement of the same name finds the entry
        // with Reading set instead of recursing without end. The entry also stays after a failure,
        // with Roots empty, so later requests for that name return it rather than read the file
        // again.
        Templates[name] = file;
        _placing.Push(name);
        try
        {
            var root = Parse(path, file);
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("object", out var obj) || obj.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{file.Display}: a template file is {{ \"object\": {{ ... }} }}");
            foreach (var p in root.EnumerateObject())
                if (p.Name != "object") Guard(() => throw new ContentException($"{file.Display}: unknown key \"{p.Name}\""));
            var read = ReadObject(obj, file, null);
            if (read != null) file.Roots.Add(read);
        }
        finally
        {
            // Must run on failure too: a Reading flag left set would make a later placement look
            // like a cycle, and a name left on the stack would appear in later cycle messages.
            _placing.Pop();
            file.Reading = false;
        }
        return file;
    }

    JsonElement Parse(string path, ContentFile file)
    {
        string text;
        // An I/O failure becomes a ContentException, so that Guard can collect it like a content
        // error.
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new ContentException($"{file.Display}: cannot read: {e.Message}", e); }
        try
        {
            // The component and override fields keep JsonElement values that read from this
            // document, so it must not be disposed while those descriptions are in use.
            file.Document = JsonDocument.Parse(text, JsonOptions);
            return file.Document.RootElement;
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file.Display}: line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: bad JSON: {FirstSentence(e.Message)}", e);
        }
    }

    static string FirstSentence(string message)
    {
        // The parser's message may end in its own zero-based " LineNumber: 4 | BytePositionInLine:
        // 0.", which would contradict the numbers already printed. Everything from there on is
        // cut; a message without that part is kept whole, and trailing spaces and dots go either
        // way.
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd(' ', '.');
    }

    /// <summary>
    /// Name and template are read ahead of the other keys, because the path in error messages, the
    /// paths of children and the check on overrides depend on them, whatever the key order in the
    /// file. An error in either drops the whole object when collecting; an error in a later key
    /// drops only what that key's guard covers.
    /// </summary>
    ContentObject? ReadObject(JsonElement e, ContentFile file, string? parentPath)
    {
        // Used until the name is known: a child of "Yard" is reported as "Yard/?".
        var here = new ContentLocation(file.Display, parentPath == null ? "(root)" : parentPath + "/?", null, null);
        if (e.ValueKind != JsonValueKind.Object) throw here.Error($"an object is a JSON object, got {JsonKinds.Describe(e)}");
        string? name = null;
        if (e.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String) throw here.WithField("name").Error($"expected a string, got {JsonKinds.Describe(n)}");
            name = n.GetString();
        }
        string? template = null;
        if (e.TryGetProperty("template", out var tn))
        {
            if (tn.ValueKind != JsonValueKind.String) throw here.WithField("template").Error($"expected a template name, got {JsonKinds.Describe(tn)}");
            template = tn.GetString();
        }
        // An unnamed placement of template "Crate" under "Yard" gets the path "Yard/Crate", but
        // its Name stays null to show that none was given. An unnamed plain object is called
        // "Object" in both.
        string shownName = name ?? template ?? "Object";
        var path = parentPath == null ? shownName : parentPath + "/" + shownName;
        var obj = new ContentObject { Name = name ?? (template == null ? "Object" : null), Path = path, Template = template };
        var loc = new ContentLocation(file.Display, path, null, null);

        foreach (var p in e.EnumerateObject())
        {
            var prop = p;
            Guard(() => ReadObjectKey(obj, prop, loc, file));
        }
        // Checked after the loop because "poolWarm" may stand before "poolable" in the file.
        if (obj.PoolWarm > 0 && !obj.Poolable)
            Guard(() => throw loc.WithField("poolWarm").Error("copies are made ahead only for a template marked \"poolable\": true"));
        // If the template cannot be read while collecting, the object is still returned, with
        // Template set and TemplateFile null.
        if (template != null)
            Guard(() => obj.TemplateFile = Template(template, loc.WithField("template"), placing: true));
        return obj;
    }

    /// <summary>
    /// Handles one key inside the caller's guard, so when collecting, a value of the wrong kind
    /// leaves that property at its default and the other keys are still read. List entries get a
    /// guard of their own, so one bad component, child or override does not take its neighbours
    /// with it.
    /// </summary>
    void ReadObjectKey(ContentObject obj, JsonProperty p, ContentLocation loc, ContentFile file)
    {
        var v = p.Value;
        var at = loc.WithField(p.Name);
        switch (p.Name)
        {
            // Already read and checked by ReadObject; listed here so that they do not count as
            // unknown keys.
            case "name": case "template": break;
            case "tag": obj.Tag = JsonKinds.String(v, at); break;
            case "layer": obj.Layer = JsonKinds.Int(v, at); break;
            case "active": obj.Active = JsonKinds.Bool(v, at); break;
            case "keep": obj.Keep = JsonKinds.Bool(v, at); break;
            case "poolable": obj.Poolable = JsonKinds.Bool(v, at); break;
            case "poolWarm":
                obj.PoolWarm = JsonKinds.Int(v, at);
                // copies made ahead are held for the whole session: a few dozen, not thousands
                if (obj.PoolWarm < 0 || obj.PoolWarm > MaxPoolWarm) throw at.Error($"expected a count of copies from 0 to {MaxPoolWarm}, got {obj.PoolWarm}");
                break;
            case "position": obj.Position = JsonKinds.Vector3(v, at); break;
            case "rotation": obj.Rotation = JsonKinds.Vector3(v, at); break;
            case "scale": obj.Scale = JsonKinds.Vector3(v, at); break;
            case "components":
                foreach (var c in JsonKinds.Array(v, at).EnumerateArray())
                    Guard(() => { var comp = ReadComponent(c, loc); if (comp != null) obj.Components.Add(comp); });
                break;
            case "children":
                foreach (var c in JsonKinds.Array(v, at).EnumerateArray())
                    Guard(() => { var child = ReadObject(c, file, obj.Path); if (child != null) obj.Children.Add(child); });
                break;
            case "overrides":
                // Reliable even when "overrides" comes before "template" in the file, since
                // Template was set when the object was created.
                if (obj.Template == null) throw at.Error("only a placed template has overrides");
                foreach (var o in JsonKinds.Array(v, at).EnumerateArray())
                    Guard(() => { var ov = ReadOverride(o, loc); if (ov != null) obj.Overrides.Add(ov); });
                break;
            default:
                throw loc.Error($"unknown key \"{p.Name}\"");
        }
    }

    /// <summary>
    /// Resolves the type and the field names but leaves the field values as unconverted JSON. A
    /// missing or unknown type loses the whole component; a bad field loses only itself.
    /// </summary>
    ContentComponent? ReadComponent(JsonElement e, ContentLocation loc)
    {
        if (e.ValueKind != JsonValueKind.Object) throw loc.Error($"a component is a JSON object, got {JsonKinds.Describe(e)}");
        if (!e.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
            throw loc.Error("a component needs \"type\": \"ClassName\"");
        var typeName = tn.GetString()!;
        var cloc = loc.WithComponent(typeName);
        var type = ComponentTypes.Find(typeName, out var problem) ?? throw cloc.Error(problem!);
        var comp = new ContentComponent { Type = type };
        var fields = ComponentTypes.Fields(type);
        void AddField(JsonProperty prop) => Guard(() =>
        {
            if (!fields.TryGetValue(prop.Name, out var f)) throw cloc.WithField(prop.Name).Error("no such field");
            comp.Fields.Add((f, prop.Value));
            // Comes after the field is added, so when collecting, a missing template is reported
            // but the field stays in the description.
            NoteTemplates(prop.Value, cloc.WithField(prop.Name));
        });
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type") continue;
            if (p.Name == "enabled") { var en = p; Guard(() => comp.Enabled = JsonKinds.Bool(en.Value, cloc.WithField("enabled"))); continue; }
            // "fields": { ... } sets fields whose names the format itself uses ("type", "enabled").
            if (p.Name == "fields" && !fields.ContainsKey("fields"))
            {
                if (p.Value.ValueKind != JsonValueKind.Object) { var fv = p; Guard(() => throw cloc.WithField("fields").Error($"\"fields\" is a JSON object, got {JsonKinds.Describe(fv.Value)}")); continue; }
                // Inner names go straight to AddField and skip the tests for "type" and "enabled",
                // which is how fields of those names can be reached. If the component type has a
                // field called "fields" itself, the key sets that field instead.
                foreach (var inner in p.Value.EnumerateObject()) AddField(inner);
                continue;
            }
            AddField(p);
        }
        return comp;
    }

    /// <summary>
    /// Path and type are read before the loop so that every message names the right object and
    /// "fields" can be resolved wherever it stands. An error in either drops the whole override
    /// when collecting.
    /// </summary>
    ContentOverride? ReadOverride(JsonElement e, ContentLocation loc)
    {
        if (e.ValueKind != JsonValueKind.Object) throw loc.WithField("overrides").Error($"an override is a JSON object, got {JsonKinds.Describe(e)}");
        string path = "";
        if (e.TryGetProperty("path", out var pv)) path = JsonKinds.String(pv, loc.WithField("overrides.path"));
        // An empty or absent path keeps the location of the placed object itself; "Arm/Hand" on
        // "Robot" gives "Robot/Arm/Hand".
        var oloc = loc with { ObjectPath = path.Length == 0 ? loc.ObjectPath : loc.ObjectPath + "/" + path };
        var ov = new ContentOverride { Path = path };
        string? typeName = null;
        if (e.TryGetProperty("type", out var tv)) typeName = JsonKinds.String(tv, oloc.WithField("type"));
        if (typeName != null)
        {
            oloc = oloc.WithComponent(typeName);
            ov.Type = ComponentTypes.Find(typeName, out var problem) ?? throw oloc.Error(problem!);
        }
        foreach (var p in e.EnumerateObject())
        {
            var prop = p;
            Guard(() =>
            {
                switch (prop.Name)
                {
                    case "path": case "type": return;
                    case "active": ov.Active = JsonKinds.Bool(prop.Value, oloc.WithField("active")); return;
                    case "fields":
                        if (ov.Type == null) throw oloc.Error("an override with fields needs \"type\"");
                        if (prop.Value.ValueKind != JsonValueKind.Object) throw oloc.WithField("fields").Error($"expected an object, got {JsonKinds.Describe(prop.Value)}");
                        var table = ComponentTypes.Fields(ov.Type);
                        foreach (var f in prop.Value.EnumerateObject())
                        {
                            var fp = f;
                            // A guard for each field, inside the one for the key, so one unknown
                            // name does not lose the fields after it.
                            Guard(() =>
                            {
                                if (!table.TryGetValue(fp.Name, out var fi)) throw oloc.WithField(fp.Name).Error("no such field");
                                ov.Fields.Add((fi, fp.Value));
                                NoteTemplates(fp.Value, oloc.WithField(fp.Name));
                            });
                        }
                        return;
                    default: throw oloc.Error($"unknown override key \"{prop.Name}\"");
                }
            });
        }
        return ov;
    }

    /// <summary>Reads the templates a value names ("template:Name") so the build needs no file access.</summary>
    void NoteTemplates(JsonElement v, ContentLocation loc)
    {
        // Goes through arrays and objects to any depth, without looking at the field's type: any
        // string with the prefix counts, so "template:Crate" reads the template "Crate". Numbers,
        // booleans and null name nothing and are passed over.
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                var s = v.GetString()!;
                if (s.StartsWith(ContentSceneSource.TemplatePrefix, StringComparison.Ordinal))
                    Template(s[ContentSceneSource.TemplatePrefix.Length..], loc, placing: false);
                break;
            case JsonValueKind.Array:
                foreach (var x in v.EnumerateArray()) NoteTemplates(x, loc);
                break;
            case JsonValueKind.Object:
                foreach (var p in v.EnumerateObject()) NoteTemplates(p.Value, loc);
                break;
        }
    }
}

/// <summary>Small checked readers of JSON values.</summary>
internal static class JsonKinds
{
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Short(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {e.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps quoted values to 40 characters in messages: a string of 41 is cut to 37 plus three
    /// dots.
    /// </summary>
    static string Short(string s) => s.Length <= 40 ? s : s[..37] + "...";

    public static string String(JsonElement v, ContentLocation at)
        => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw at.Error($"expected a string, got {Describe(v)}");

    public static bool Bool(JsonElement v, ContentLocation at) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw at.Error($"expected true or false, got {Describe(v)}"),
    };

    /// <summary>
    /// No rounding or clamping: 1.5 and 2147483648 are both refused, the second because it does not
    /// fit an int.
    /// </summary>
    public static int Int(JsonElement v, ContentLocation at)
        => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw at.Error($"expected a whole number, got {Describe(v)}");

    public static JsonElement Array(JsonElement v, ContentLocation at)
        => v.ValueKind == JsonValueKind.Array ? v : throw at.Error($"expected an array, got {Describe(v)}");

    /// <summary>An array of numbers of one of the allowed lengths.</summary>
    public static float[] Floats(JsonElement v, ContentLocation at, string shape, params int[] lengths)
    {
        if (v.ValueKind != JsonValueKind.Array) throw at.Error($"expected {shape}, got {Describe(v)}");
        int n = v.GetArrayLength();
        // Written as System.Array because the Array method of this class hides the type name here.
        if (System.Array.IndexOf(lengths, n) < 0) throw at.Error($"expected {shape}, got an array of {n} values");
        var result = new float[n];
        int i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) throw at.Error($"expected {shape}, got {Describe(x)} in it");
            result[i++] = (float)x.GetDouble();
        }
        return result;
    }

    public static Vector3 Vector3(JsonElement v, ContentLocation at)
    {
        // Floats refuses any length but 3, so the three indexes below exist.
        var f = Floats(v, at, "[x, y, z]", 3);
        return new Vector3(f[0], f[1], f[2]);
    }
}
