/*
 * Turns parsed scene and template files into live objects and converts their JSON values to the
 * types of the component fields. BuildScene and TemplateObject are the entries: both run
 * BuildNode, which creates objects and queues field values in _pending, then SetFields, which
 * works through that queue with Read. Read picks a conversion by the field's type and recurses for
 * collections and records; references go to FindObject, which needs the objects to exist already.
 * A value naming a template re-enters TemplateObject while the queue is being worked through.
 * Guard decides whether a content error stops the build or is listed.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds read descriptions into scene objects. First every object and component of the tree is made,
/// then all fields are set, so references may point forwards. Placed templates build their own file's
/// tree; their overrides are set after the template's own fields.
/// </summary>
internal sealed class ContentBuilder
{
    /// <summary>How "@" paths are read in one file: "@." is the root of the template being built.</summary>
    sealed class Scope
    {
        /// <summary>
        /// Root is filled by BuildNode when it is called with templateRoot set, so it stays null
        /// for a scene file.
        /// </summary>
        public required ContentFile File;
        public SceneObject? Root;
    }

    /// <summary>
    /// One component's values waiting for the second pass. Scope is that of the file the values
    /// were written in, so an override's "@." means the root of the placing file, not of the placed
    /// template.
    /// </summary>
    readonly record struct Pending(Component Target, List<(FieldInfo Field, JsonElement Value)> Fields, Scope Scope, ContentLocation Where);

    readonly ContentSceneSource _source;
    readonly World _world;
    readonly ContentReader _reader;
    /// <summary>
    /// Null makes the first content error propagate; otherwise messages are collected here and the
    /// build goes on.
    /// </summary>
    readonly List<string>? _errors;
    /// <summary>
    /// Order matters: a later entry for the same field overwrites an earlier one, which is how
    /// overrides win.
    /// </summary>
    readonly List<Pending> _pending = new();
    /// <summary>
    /// Supplied by the caller, so builders given the same dictionary share the templates built so
    /// far.
    /// </summary>
    readonly Dictionary<string, SceneObject> _templateObjects;

    /// <summary>Root objects this build made in the world; "@Name/..." paths look here first.</summary>
    public List<SceneObject> SceneRoots { get; } = new();
    /// <summary>
    /// A placed template's root passes the root test twice, in the inner and in the outer BuildNode
    /// call; this set keeps it from being listed twice.
    /// </summary>
    readonly HashSet<SceneObject> _sceneRootSet = new();
    /// <summary>The scene roots by name, made when the first reference is read (names are final by then).</summary>
    Dictionary<string, List<SceneObject>>? _rootsByName;
    /// <summary>
    /// SceneRoots.Count when the name index was made; a different count makes RootsNamed rebuild
    /// it.
    /// </summary>
    int _rootsIndexed;

    public ContentBuilder(ContentSceneSource source, World world, ContentReader reader, List<string>? errors, Dictionary<string, SceneObject> templateObjects)
    {
        _source = source;
        _world = world;
        _reader = reader;
        _errors = errors;
        _templateObjects = templateObjects;
    }

    /// <summary>
    /// Runs a step under the error policy. Just ContentException is collected, so other exceptions
    /// still end the build. Work a step did before failing is not undone.
    /// </summary>
    void Guard(Action step)
    {
        if (_errors == null) { step(); return; }
        try { step(); }
        catch (ContentException e) { _errors.Add(e.Message); }
    }

    /// <summary>
    /// A root that fails is skipped when errors are collected and the others are still built.
    /// Fields are set after the last root, so the first root may refer to the last.
    /// </summary>
    public void BuildScene(ContentFile file)
    {
        var scope = new Scope { File = file };
        foreach (var node in file.Roots) Guard(() => BuildNode(node, null, scope, _world, templateRoot: false));
        SetFields();
    }

    /// <summary>The free-standing template object of that name, built once per world (Spawn copies it).</summary>
    public SceneObject TemplateObject(string name, ContentLocation where)
    {
        if (_templateObjects.TryGetValue(name, out var built)) return built;
        var file = _reader.Template(name, where, placing: false);
        if (file.Roots.Count == 0) throw where.Error($"template \"{name}\" could not be read");
        // Null parent and null world keep the object out of the scene and out of SceneRoots.
        var root = BuildNode(file.Roots[0], null, new Scope { File = file }, null, templateRoot: true)
            ?? throw where.Error($"template \"{name}\" could not be built");
        // Stored before its fields are set, so a template that names itself, directly or through
        // another template, finds this object instead of building without end.
        _templateObjects[name] = root;
        // Returns at once if a pass is already running; the fields queued here are then set later
        // in that pass.
        SetFields();
        _world.KeepPoolWarm(root);
        return root;
    }

    /// <summary>
    /// Makes one object with its components and children and queues their fields without reading
    /// them. Null means the node places a template whose file is missing or empty.
    /// </summary>
    SceneObject? BuildNode(ContentObject node, Transform? parent, Scope scope, World? world, bool templateRoot)
    {
        var loc = new ContentLocation(scope.File.Display, node.Path, null, null);
        SceneObject obj;
        if (node.Template != null)
        {
            var file = node.TemplateFile;
            if (file == null || file.Roots.Count == 0) return null; // reported when read
            var inner = new Scope { File = file };
            // The placed file gets its own scope, so "@." inside it means its own root. Its fields
            // are queued during this call, ahead of the overrides queued below.
            obj = BuildNode(file.Roots[0], parent, inner, world, templateRoot: true)!;
            if (obj == null) return null;
            if (node.Name != null) obj.Name = node.Name;
        }
        else
        {
            obj = new SceneObject(node.Name ?? "Object", world, parent) { Source = scope.File.Display };
        }
        // If a template's root itself places another template, both scopes end up with the same
        // object as Root.
        if (templateRoot) scope.Root ??= obj;
        if (parent == null && world != null && _sceneRootSet.Add(obj)) SceneRoots.Add(obj);

        // Values missing from the node are left alone, so a placed template keeps its own. Keep,
        // Poolable and PoolWarm can be switched on or changed here, but false or zero does not
        // reset what the template set.
        if (node.Tag != null) obj.Tag = node.Tag;
        if (node.Layer is int layer) obj.Layer = layer;
        var t = obj.Transform;
        if (node.Position is Vector3 p) t.LocalPosition = p;
        if (node.Rotation is Vector3 r) t.LocalRotation = Rotation.Euler(r);
        if (node.Scale is Vector3 s) t.LocalScale = s;
        if (node.Active is bool active) obj.SetActive(active);
        if (node.Keep) obj.KeepOnSceneLoad();
        if (node.Poolable) obj.Poolable = true;
        if (node.PoolWarm > 0) obj.PoolWarm = node.PoolWarm;

        // Runs before this node's own components and children are added, so override paths and
        // component types are matched against the template's content alone.
        foreach (var ov in node.Overrides)
        {
            Guard(() =>
            {
                // For error messages: node path "Room/Door" with override path "Handle" gives
                // "Room/Door/Handle"; an empty override path means the placed object itself.
                var where = loc with { ObjectPath = ov.Path.Length == 0 ? node.Path : node.Path + "/" + ov.Path };
                var target = ov.Path.Length == 0 ? obj : obj.Transform.Find(ov.Path)?.SceneObject
                    ?? throw where.Error($"the template has no object at \"{ov.Path}\"");
                if (ov.Active is bool a) target.SetActive(a);
                if (ov.Type == null) return;
                where = where.WithComponent(ov.Type.Name);
                var comp = target.GetComponent(ov.Type) ?? throw where.Error($"the template's object has no {ov.Type.Name}");
                // Uses the placing file's scope, since that is where the override values were
                // written.
                _pending.Add(new Pending(comp, ov.Fields, scope, where));
            });
        }
        foreach (var c in node.Components)
        {
            Guard(() =>
            {
                var where = loc.WithComponent(c.Type.Name);
                Component comp;
                // Other exceptions become content errors so that Guard can collect them. The inner
                // one is preferred because reflection wraps what a constructor throws.
                try { comp = obj.AddComponent(c.Type); }
                catch (Exception e) when (e is not ContentException) { throw where.Error($"cannot be made: {(e.InnerException ?? e).Message}"); }
                if (!c.Enabled) comp.Enabled = false;
                _pending.Add(new Pending(comp, c.Fields, scope, where));
            });
        }
        // Guarded one by one, so a failing child costs neither its siblings nor this object.
        foreach (var child in node.Children) Guard(() => BuildNode(child, obj.Transform, scope, world, templateRoot: false));
        return obj;
    }

    /// <summary>
    /// True while a pass runs; makes a nested SetFields call return without starting its own.
    /// </summary>
    bool _settingFields;

    /// <summary>Second pass: every pending field, in order (template fields before their overrides).</summary>
    void SetFields()
    {
        // A value that builds a template object adds that template's fields to the running pass; a pass of
        // its own would set later overrides first and the value being read would then undo them.
        if (_settingFields) return;
        _settingFields = true;
        try
        {
            SetPendingFields();
        }
        finally
        {
            // Reset even when a value throws, so the next pass can start and does not meet
            // leftovers of this one.
            _settingFields = false;
            _pending.Clear();
        }
    }

    /// <summary>
    /// Goes by index because appending to the list would make a foreach throw. With 3 entries
    /// queued, if the second names an unbuilt template with 2 components, the loop runs on to index
    /// 4.
    /// </summary>
    void SetPendingFields()
    {
        for (int i = 0; i < _pending.Count; i++) // grows when a value builds a template object
        {
            var p = _pending[i];
            foreach (var (field, value) in p.Fields)
            {
                // Guarded per field: one that cannot be read keeps the value it had, and the
                // remaining fields are still set.
                Guard(() =>
                {
                    var at = p.Where.WithField(field.Name);
                    // The present value is passed along because structs and UI events are updated
                    // from it rather than replaced outright.
                    var v = Read(value, field.FieldType, at, p.Scope, field.GetValue(p.Target));
                    field.SetValue(p.Target, v);
                });
            }
        }
    }

    // ---------------- values ----------------

    object? Read(JsonElement e, Type type, ContentLocation at, Scope scope, object? existing)
    {
        // Null is accepted for reference types and nullable value types; an int field, say, gives
        // an error.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null) return null;
            throw at.Error($"null does not fit a {TypeName(type)}");
        }
        // Nullable types are read as their underlying type; a boxed int can be stored in an int?
        // field as it is.
        var t = Nullable.GetUnderlyingType(type) ?? type;

        if (t == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected(at, "a string", e);
        if (t == typeof(bool)) return JsonKinds.Bool(e, at);
        if (t.IsEnum) return ReadEnum(e, t, at);
        if (IsNumber(t)) return ReadNumber(e, t, at);
        if (t == typeof(Vector2)) { var f = JsonKinds.Floats(e, at, "[x, y]", 2); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) return JsonKinds.Vector3(e, at);
        if (t == typeof(Vector4)) { var f = JsonKinds.Floats(e, at, "[x, y, z, w]", 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion))
        {
            // Three numbers are Euler angles, four a raw quaternion x, y, z, w. The latter is
            // scaled to length 1: [0, 0, 0, 2] becomes (0, 0, 0, 1).
            var f = JsonKinds.Floats(e, at, "Euler degrees [x, y, z]", 3, 4);
            return f.Length == 3 ? Rotation.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (t == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String)
                return Color.TryParseHex(e.GetString()!, out var c) ? c : throw at.Error($"expected \"#rrggbb\" or \"#rrggbbaa\", got {JsonKinds.Describe(e)}");
            var f = JsonKinds.Floats(e, at, "a colour \"#rrggbb\" or [r, g, b(, a)]", 3, 4);
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        if (t == typeof(Rect)) { var f = JsonKinds.Floats(e, at, "[x, y, width, height]", 4); return new Rect(f[0], f[1], f[2], f[3]); }

        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            if (s.StartsWith('@')) return ReadReference(s, t, at, scope);
            if (s.StartsWith(ContentSceneSource.TemplatePrefix, StringComparison.Ordinal))
            {
                if (t != typeof(SceneObject) && t != typeof(object)) throw at.Error($"\"{s}\": a template goes in a SceneObject field, not a {TypeName(t)}");
                // Gives the shared template object itself, not a copy, building it now if this is
                // its first use.
                return TemplateObject(s[ContentSceneSource.TemplatePrefix.Length..], at);
            }
            if (s.StartsWith(ContentSceneSource.AssetPrefix, StringComparison.Ordinal))
            {
                var name = s[ContentSceneSource.AssetPrefix.Length..];
                return Assets.TryGet(t, name, out var asset) && asset != null ? WorldAssets.Of(_world).Resolve(t, name, asset) : throw at.Error($"no asset \"{name}\" of type {TypeName(t)}");
            }
        }
        if (IsUiEvent(t)) return ReadUiEvent(e, t, at, scope, existing);
        // Scene objects and components must come from a reference. Without this stop, a component
        // class with a public parameterless constructor would pass IsRecord and be created outside
        // any object.
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
            throw Expected(at, t == typeof(SceneObject) ? "a reference \"@Path\" or \"template:Name\"" : "a reference \"@Path\" or \"@Path#Type\"", e);

        if (t.IsArray)
        {
            var elem = t.GetElementType()!;
            var arr = JsonKinds.Array(e, at);
            // The size is fixed by the data, so a failing element leaves its slot at the default:
            // with errors collected, [1, "x", 3] as int[] gives 1, 0, 3.
            var result = Array.CreateInstance(elem, arr.GetArrayLength());
            int i = 0;
            foreach (var x in arr.EnumerateArray())
            {
                int index = i++;
                Guard(() => result.SetValue(Read(x, elem, at.Sub($"[{index}]"), scope, null), index));
            }
            return result;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = t.GetGenericArguments()[0];
            var arr = JsonKinds.Array(e, at);
            // The number is the initial capacity; the list itself starts empty.
            var list = (System.Collections.IList)Activator.CreateInstance(t, arr.GetArrayLength())!;
            int i = 0;
            foreach (var x in arr.EnumerateArray())
            {
                int index = i++;
                object? item = null;
                // Tells a failed read from a JSON null, which is a valid item. Failed items are
                // left out, so [1, "x", 3] as a list of int gives 1, 3.
                bool ok = false;
                Guard(() => { item = Read(x, elem, at.Sub($"[{index}]"), scope, null); ok = true; });
                if (ok) list.Add(item);
            }
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.Object) throw Expected(at, "an object of named values", e);
            var elem = t.GetGenericArguments()[1];
            var map = (System.Collections.IDictionary)Activator.CreateInstance(t)!;
            foreach (var p in e.EnumerateObject())
            {
                var prop = p;
                // Assigns through the indexer, so a repeated name takes its last value instead of
                // throwing.
                Guard(() => map[prop.Name] = Read(prop.Value, elem, at.Sub($"[\"{prop.Name}\"]"), scope, null));
            }
            return map;
        }
        if (t == typeof(object)) return Primitive(e, at);
        if (e.ValueKind == JsonValueKind.Object && IsRecord(t)) return ReadRecord(e, t, at, scope, existing);
        if (IsRecord(t)) throw Expected(at, $"an object (a {TypeName(t)})", e);
        throw at.Error($"a {TypeName(t)} cannot be set from data");
    }

    /// <summary>
    /// Types that can be filled field by field: structs, and concrete classes with a public
    /// parameterless constructor. Delegates and Type are ruled out.
    /// </summary>
    static bool IsRecord(Type t)
        => !t.IsAbstract && !t.IsInterface && t != typeof(Type) && !typeof(Delegate).IsAssignableFrom(t)
           && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    /// <summary>
    /// A struct holding min 1, max 5 and given {"max": 9} becomes 1, 9, whereas a class gets its
    /// constructor's min. The struct is changed inside its box, so the caller must store the
    /// returned object. Array and list items pass no existing value and start from the default.
    /// </summary>
    object ReadRecord(JsonElement e, Type t, ContentLocation at, Scope scope, object? existing)
    {
        // Structs start from the value the field holds; classes are made fresh (their own defaults).
        var record = t.IsValueType ? existing ?? Activator.CreateInstance(t)! : Activator.CreateInstance(t)!;
        var fields = ComponentTypes.Fields(t);
        foreach (var p in e.EnumerateObject())
        {
            var prop = p;
            Guard(() =>
            {
                var sub = at.Sub(prop.Name);
                if (!fields.TryGetValue(prop.Name, out var f)) throw sub.Error("no such field");
                // Hands on the record's current value, so structs nested in it are merged in the
                // same way.
                f.SetValue(record, Read(prop.Value, f.FieldType, sub, scope, f.GetValue(record)));
            });
        }
        return record;
    }

    /// <summary>
    /// A whole number is converted without checking that a member has that value. Names ignore
    /// case.
    /// </summary>
    static object ReadEnum(JsonElement e, Type t, ContentLocation at)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetInt64(out var n) ? Enum.ToObject(t, n) : throw at.Error($"expected a whole number or a name of {t.Name}, got {JsonKinds.Describe(e)}");
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Enum.TryParse also accepts numeric text such as "3"; the test of the first character
            // turns that away.
            if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(t, s, ignoreCase: true, out var v)) return v!;
            throw at.Error($"\"{s}\" is not a {t.Name} ({string.Join(", ", Enum.GetNames(t))})");
        }
        throw Expected(at, $"a name of {t.Name}", e);
    }

    static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(byte)
        || t == typeof(short) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    static object ReadNumber(JsonElement e, Type t, ContentLocation at)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(at, "a number", e);
        if (t == typeof(float)) return (float)e.GetDouble();
        if (t == typeof(double)) return e.GetDouble();
        if (t == typeof(decimal)) return e.GetDecimal();
        // Fails for fractions such as 1.5 and for values beyond long. A ulong field gets a second
        // try, since its upper half does not fit a long.
        if (!e.TryGetInt64(out var whole))
        {
            if (t == typeof(ulong) && e.TryGetUInt64(out var big)) return big;
            throw at.Error($"expected a whole number, got {JsonKinds.Describe(e)}");
        }
        // The conversion checks the range: 300 for a byte field overflows and is reported as "300
        // does not fit a Byte".
        try { return Convert.ChangeType(whole, t, System.Globalization.CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw at.Error($"{whole} does not fit a {TypeName(t)}"); }
    }

    /// <summary>
    /// Used where no target type is known. 3 gives an int; 2.5, or a whole number too large for
    /// int, gives a float. Null, arrays and objects are errors.
    /// </summary>
    static object Primitive(JsonElement e, ContentLocation at) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString()!,
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => e.TryGetInt32(out var i) ? i : (float)e.GetDouble(),
        _ => throw Expected(at, "a number, string or boolean", e),
    };

    // ---------------- references ----------------

    object ReadReference(string text, Type t, ContentLocation at, Scope scope)
    {
        var body = text[1..];
        int hash = body.IndexOf('#');
        var path = hash < 0 ? body : body[..hash];
        var typeName = hash < 0 ? null : body[(hash + 1)..];
        var obj = FindObject(path, scope, at, text);
        if (typeName != null)
        {
            // The named component must exist even if the field takes the SceneObject or Transform,
            // so a wrong type name is reported there too.
            var comp = FindComponent(obj, typeName) ?? throw at.Error($"\"{text}\": object \"{obj.Path}\" has no component {typeName}");
            if (t == typeof(SceneObject)) return obj;
            if (t == typeof(Transform)) return obj.Transform;
            if (t == typeof(object) || t.IsInstanceOfType(comp)) return comp;
            throw at.Error($"\"{text}\": a {comp.GetType().Name} does not fit a field of type {TypeName(t)}");
        }
        if (t == typeof(SceneObject) || t == typeof(object)) return obj;
        if (t == typeof(Transform)) return obj.Transform;
        if (typeof(Component).IsAssignableFrom(t))
            return obj.GetComponent(t) ?? throw at.Error($"\"{text}\": object \"{obj.Path}\" has no component of type {TypeName(t)}");
        throw at.Error($"\"{text}\": a reference does not fit a field of type {TypeName(t)}");
    }

    /// <summary>
    /// Resolves a path in three steps: "." and "./..." from the template root, then the roots of
    /// this build, then the whole world. Throws rather than returning null.
    /// </summary>
    SceneObject FindObject(string path, Scope scope, ContentLocation at, string text)
    {
        if (path == "." || path.StartsWith("./", StringComparison.Ordinal))
        {
            if (!scope.File.IsTemplate || scope.Root == null) throw at.Error($"\"{text}\": \"@.\" (the template's root) is only used in template files");
            if (path == ".") return scope.Root;
            return scope.Root.Transform.Find(path[2..])?.SceneObject ?? throw at.Error($"\"{text}\": the template has no object at \"{path[2..]}\"");
        }
        // Outer slashes do not count: "/Room/Door/" is looked up as "Room/Door", with "Room" as
        // the root name.
        var p = path.Trim('/');
        if (p.Length == 0) throw at.Error($"\"{text}\": empty object path");
        int slash = p.IndexOf('/');
        var rootName = slash < 0 ? p : p[..slash];
        if (RootsNamed(rootName) is { } roots)
        {
            // Roots may share a name. One that lacks the rest of the path is passed over for the
            // next, and if none fits the world is searched.
            foreach (var r in roots)
            {
                if (!r.IsAlive) continue;
                var found = slash < 0 ? r.Transform : r.Transform.Find(p[(slash + 1)..]);
                if (found != null) return found.SceneObject;
            }
        }
        return _world.FindByPath(p) ?? throw at.Error($"\"{text}\": no object at path \"{p}\"");
    }

    /// <summary>
    /// Roots of that name in build order, or null. Template objects built during the pass have no
    /// world and so do not add to SceneRoots or force a new index.
    /// </summary>
    List<SceneObject>? RootsNamed(string name)
    {
        if (_rootsByName == null || _rootsIndexed != SceneRoots.Count)
        {
            _rootsIndexed = SceneRoots.Count;
            _rootsByName = new Dictionary<string, List<SceneObject>>(StringComparer.Ordinal);
            foreach (var r in SceneRoots)
            {
                if (!_rootsByName.TryGetValue(r.Name, out var list)) _rootsByName[r.Name] = list = new List<SceneObject>();
                list.Add(r);
            }
        }
        return _rootsByName.GetValueOrDefault(name);
    }

    /// <summary>
    /// Matches base classes as well: with Door deriving from Hinged, "Hinged" finds a Door. The
    /// walk stops before Component, so that name matches nothing. The first match in component
    /// order is returned.
    /// </summary>
    static Component? FindComponent(SceneObject obj, string typeName)
    {
        foreach (var c in obj.Components)
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName || t.FullName?.Replace('+', '.') == typeName) return c;
        return null;
    }

    // ---------------- UI events ----------------

    static bool IsUiEvent(Type t)
    {
        // Walks up the base types, so classes derived from UiEvent or UiEvent<> count too.
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            if (x == typeof(UiEvent) || x.IsGenericType && x.GetGenericTypeDefinition() == typeof(UiEvent<>)) return true;
        return false;
    }

    /// <summary>
    /// Keeps the event object the field already holds, or makes one if it is null, and replaces its
    /// whole binding list with what the data gives. Bindings that fail are left out when errors are
    /// collected.
    /// </summary>
    object ReadUiEvent(JsonElement e, Type t, ContentLocation at, Scope scope, object? existing)
    {
        var ev = existing ?? Activator.CreateInstance(t) ?? throw at.Error($"a {TypeName(t)} cannot be made");
        // Looked up by name because the event type is known at run time alone; renaming that field
        // would still compile but break this line.
        var field = t.GetField("bindings", BindingFlags.Instance | BindingFlags.Public)!;
        var bindings = new List<UiBinding>();
        int i = 0;
        foreach (var b in JsonKinds.Array(e, at).EnumerateArray())
        {
            var bat = at.Sub($"[{i++}]");
            var item = b;
            Guard(() => bindings.Add(ReadBinding(item, bat, scope)));
        }
        field.SetValue(ev, bindings);
        return ev;
    }

    /// <summary>
    /// Checks target and method while the scene is built, so a misspelt name is reported with its
    /// location. Key order is free, since the target is resolved after the loop.
    /// </summary>
    UiBinding ReadBinding(JsonElement e, ContentLocation at, Scope scope)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(at, "a binding { \"target\": \"@Obj#Type\", \"method\": \"Name\" }", e);
        string? target = null, method = null;
        JsonElement? arg = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target": target = JsonKinds.String(p.Value, at.Sub("target")); break;
                case "method": method = JsonKinds.String(p.Value, at.Sub("method")); break;
                case "arg": arg = p.Value; break;
                default: throw at.Error($"unknown binding key \"{p.Name}\"");
            }
        }
        if (target == null || !target.StartsWith('@')) throw at.Error("a binding needs \"target\": \"@Obj#Type\" or \"@Obj\"");
        if (string.IsNullOrEmpty(method)) throw at.Error("a binding needs \"method\"");
        int hash = target.IndexOf('#');
        var obj = FindObject(hash < 0 ? target[1..] : target[1..hash], scope, at, target);
        var binding = new UiBinding { method = method };
        MethodCache.Entry? found = null;
        if (hash >= 0)
        {
            var typeName = target[(hash + 1)..];
            var comp = FindComponent(obj, typeName) ?? throw at.Error($"\"{target}\": object \"{obj.Path}\" has no component {typeName}");
            var entry = MethodCache.Find(comp.GetType(), method);
            // Methods with no argument or with one are accepted; the name is unknown if the cache
            // has neither.
            if (entry.NoArgs == null && entry.OneArg == null) throw at.Error($"{comp.GetType().Name} has no method \"{method}\"");
            binding.target = comp;
            found = entry;
        }
        else
        {
            // Without "#Type" the first component that has the method supplies its signature, but
            // the binding stores the object, not that component.
            foreach (var c in obj.Components)
            {
                var entry = MethodCache.Find(c.GetType(), method);
                if (entry.NoArgs != null || entry.OneArg != null) { found = entry; break; }
            }
            if (found == null) throw at.Error($"no component of \"{obj.Path}\" has a method \"{method}\"");
            binding.targetObject = obj;
        }
        // An argument is read as the method's parameter type, so a Vector3 parameter takes [0, 1,
        // 0]. If the method has no one-argument form, or takes object, the value must be a number,
        // string or boolean.
        if (arg is JsonElement a)
            binding.argument = found.OneArg != null && found.ArgType != typeof(object)
                ? Read(a, found.ArgType!, at.Sub("arg"), scope, null)
                : Primitive(a, at.Sub("arg"));
        return binding;
    }

    /// <summary>
    /// Builds the exception without throwing it; callers write "throw", which lets it stand inside
    /// expressions.
    /// </summary>
    static ContentException Expected(ContentLocation at, string what, JsonElement got) => at.Error($"expected {what}, got {JsonKinds.Describe(got)}");

    /// <summary>
    /// Readable type name for messages: the arity mark is cut off and arguments are named
    /// recursively, giving "List&lt;Int32&gt;" instead of "List`1".
    /// </summary>
    static string TypeName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        int tick = name.IndexOf('`');
        return (tick > 0 ? name[..tick] : name) + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
    }
}
