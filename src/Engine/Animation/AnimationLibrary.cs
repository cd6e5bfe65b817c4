/*
 * Turns animation JSON into clips and state machine definitions and registers them as assets.
 * LoadFolder parses each file into an AnimationSet, registers it, and resolves and checks the
 * state machines once all files are in. Parse walks the document with ReadClip and ReadMachine,
 * which take values through small typed readers that fall back to a default when a property is
 * missing. A Ctx carries the set being filled, so bad content at any depth ends up in its Problems
 * list while reading goes on.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>The clips and state machines of one animation data file.</summary>
public sealed class AnimationSet
{
    /// <summary>
    /// Label put in front of each problem that parsing records; LoadFolder passes the bare file
    /// name, without its folder.
    /// </summary>
    public string Source { get; init; } = "";
    public List<AnimationClip> Clips { get; } = new();
    public List<StateMachineDefinition> StateMachines { get; } = new();
    /// <summary>What was wrong in the file; the rest of it is still read.</summary>
    public List<string> Problems { get; } = new();
}

/// <summary>
/// Reads animation data files (content/animations/*.json) and registers their clips and state machines
/// as assets by name. A file holds "clips" (name → clip) and "stateMachines" (name → definition):
/// <code>
/// { "clips": { "idle": { "length": 1, "wrapMode": "Loop",
///       "curves": [ { "path": "Body/Head", "interpolation": "Smooth",
///                     "position": [[0, 0,1,0], [1, 0,1.1,0]], "rotation": [[0, 0,0,0], [0.5, 0,30,0]], "scale": [] } ],
///       "events": [ { "time": 0.5, "message": "Footstep", "argument": "left" } ] } },
///   "stateMachines": { "Hero": {
///       "parameters": [ { "name": "vertical", "type": "Float", "default": 0 } ],
///       "layers": [ { "name": "Base Layer", "weight": 1, "defaultState": "idle", "mask": [],
///           "states": [ { "name": "idle", "clip": "idle", "speed": 1, "loop": true, "speedParameter": null } ],
///           "transitions": [ { "from": "idle", "to": "run", "duration": 0.2, "hasExitTime": false, "exitTime": 1,
///               "conditions": [ { "parameter": "vertical", "mode": "Greater", "threshold": 0.1 } ] } ] } ] } } }
/// </code>
/// Keys are [time, x, y, z]; rotations are Euler degrees. A transition without "from" (or with "Any State")
/// leaves from any state.
/// </summary>
public static class AnimationLibrary
{
    /// <summary>
    /// Has to stay a constant, because ReadMachine uses it in a pattern match on "from".
    /// </summary>
    public const string AnyState = "Any State";

    /// <summary>Loads every file of <c>&lt;contentRoot&gt;/animations</c>; returns the problems (empty when all is well).</summary>
    public static List<string> LoadFolder(string contentRoot, Log? log = null)
    {
        var problems = new List<string>();
        var dir = Path.Combine(contentRoot, "animations");
        // A missing folder is no problem: the result is simply empty.
        if (!Directory.Exists(dir)) return problems;
        var files = Directory.GetFiles(dir, "*.json");
        // Ordinal order makes registration and the problem list follow the same sequence for the
        // same file names, whatever order the file system returns them in.
        Array.Sort(files, StringComparer.Ordinal);
        var machines = new List<StateMachineDefinition>();
        foreach (var file in files)
        {
            AnimationSet set;
            // Parse turns JSON errors into problems itself, so the catch here is for reading the
            // file. A file that fails is skipped and the loop goes on with the next.
            try { set = Parse(File.ReadAllText(file), Path.GetFileName(file)); }
            catch (IOException e) { problems.Add($"{Path.GetFileName(file)}: {e.Message}"); continue; }
            problems.AddRange(set.Problems);
            Register(set);
            machines.AddRange(set.StateMachines);
        }
        // Second pass, run only after every parsed file is registered, so that by now the clips of
        // files sorting later are available too. Doing this inside the first loop would make the
        // result depend on file names.
        foreach (var m in machines)
        {
            problems.AddRange(m.ResolveClips());
            problems.AddRange(m.Check());
        }
        if (log != null) foreach (var p in problems) log.Warning($"Animation data: {p}");
        return problems;
    }

    /// <summary>Registers the clips and state machines of a set as assets under their names.</summary>
    public static void Register(AnimationSet set)
    {
        foreach (var c in set.Clips) Assets.Register(c.Name, c);
        foreach (var m in set.StateMachines) Assets.Register(m.Name, m);
    }

    /// <summary>Reads one file's text. Never throws on bad content: problems are listed in the set.</summary>
    public static AnimationSet Parse(string json, string source = "animations")
    {
        var set = new AnimationSet { Source = source };
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { set.Problems.Add($"{source}: not valid JSON: {e.Message}"); return set; }
        // The JSON elements are valid only until the document is disposed, so everything kept in
        // the set must be copied out as strings, numbers or keys inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { set.Problems.Add($"{source}: expected an object"); return set; }
            var ctx = new Ctx(set);
            if (root.TryGetProperty("clips", out var clips))
            {
                // A section of the wrong kind is reported, while an absent one is accepted
                // silently, so a file may hold only clips or only state machines.
                if (clips.ValueKind != JsonValueKind.Object) ctx.Problem("clips", "expected an object of clips by name");
                else foreach (var p in clips.EnumerateObject()) ReadClip(ctx, p.Name, p.Value);
            }
            if (root.TryGetProperty("stateMachines", out var machines))
            {
                if (machines.ValueKind != JsonValueKind.Object) ctx.Problem("stateMachines", "expected an object of state machines by name");
                else foreach (var p in machines.EnumerateObject()) ReadMachine(ctx, p.Name, p.Value);
            }
            // Links states to clips of the same file by exact name, which also serves callers that
            // use Parse without LoadFolder. A name not found here leaves Clip null without a
            // problem, since the clip may come from another file.
            foreach (var m in set.StateMachines)
                foreach (var l in m.Layers)
                    foreach (var s in l.States)
                        if (s.Clip == null && s.ClipName != null) s.Clip = set.Clips.Find(c => c.Name == s.ClipName);
        }
        return set;
    }

    sealed class Ctx(AnimationSet set)
    {
        public AnimationSet Set = set;
        /// <summary>
        /// Builds messages such as "hero.json: clip 'idle', curve 0: expected an object".
        /// </summary>
        public void Problem(string where, string what) => Set.Problems.Add($"{Set.Source}: {where}: {what}");
    }

    /// <summary>
    /// Adds the clip even when some of its curves, keys or events were rejected; only a value that
    /// is not an object yields no clip.
    /// </summary>
    static void ReadClip(Ctx ctx, string name, JsonElement e)
    {
        string where = $"clip '{name}'";
        if (e.ValueKind != JsonValueKind.Object) { ctx.Problem(where, "expected an object"); return; }
        var clip = new AnimationClip(name, Num(ctx, e, "length", 0f, where), Enum(ctx, e, "wrapMode", WrapMode.Default, where));
        if (e.TryGetProperty("curves", out var curves) && curves.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var c in curves.EnumerateArray())
            {
                // The index advances for rejected entries too, so the number in a message is the
                // zero-based position in the file's list.
                string cw = $"{where}, curve {i++}";
                if (c.ValueKind != JsonValueKind.Object) { ctx.Problem(cw, "expected an object"); continue; }
                // A curve without a path gets the empty path, which PoseMixer binds to the model's
                // root transform.
                var path = Str(c, "path") ?? "";
                // The first curve of a path wins. The test must come before clip.Curve is called
                // for that path.
                if (clip.CurveFor(path) != null) { ctx.Problem(cw, $"second curve for path '{path}'"); continue; }
                var curve = clip.Curve(path, Enum(ctx, c, "interpolation", KeyInterpolation.Linear, cw));
                curve.Position = Keys(ctx, c, "position", cw, (t, v) => new VectorKey(t, v));
                // The file's Euler degrees are converted here, once per key, so playback samples
                // quaternions.
                curve.Rotation = Keys(ctx, c, "rotation", cw, (t, v) => RotationKey.FromEuler(t, v));
                curve.Scale = Keys(ctx, c, "scale", cw, (t, v) => new VectorKey(t, v));
            }
        }
        if (e.TryGetProperty("events", out var events) && events.ValueKind == JsonValueKind.Array)
        {
            foreach (var ev in events.EnumerateArray())
            {
                var msg = Str(ev, "message");
                // Also catches entries that are not objects, because Str returns null for them;
                // the property lookup below would throw on those.
                if (string.IsNullOrEmpty(msg)) { ctx.Problem(where, "event without a message"); continue; }
                object? arg = null;
                // Numbers become float, so 3 in the file reaches the message receiver as 3f. Null,
                // lists and objects give a null argument.
                if (ev.TryGetProperty("argument", out var a))
                    arg = a.ValueKind switch
                    {
                        JsonValueKind.String => a.GetString(),
                        JsonValueKind.Number => a.GetSingle(),
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => null,
                    };
                clip.AddEvent(Num(ctx, ev, "time", 0f, where), msg, arg);
            }
        }
        // Comes after all curves and events are added and before the check, so the check sees the
        // fitted length. A clip of length 0 is reported but still added.
        clip.FitLength();
        if (clip.Length <= 0f) ctx.Problem(where, "length is 0");
        ctx.Set.Clips.Add(clip);
    }

    /// <summary>
    /// Reads one key list for positions, rotations or scales; make builds the key type. A missing
    /// or null property gives an empty array without a problem.
    /// </summary>
    static T[] Keys<T>(Ctx ctx, JsonElement curve, string prop, string where, Func<float, Vector3, T> make)
    {
        if (!curve.TryGetProperty(prop, out var arr) || arr.ValueKind == JsonValueKind.Null) return [];
        if (arr.ValueKind != JsonValueKind.Array) { ctx.Problem(where, $"{prop}: expected a list of [time, x, y, z]"); return []; }
        // The time is kept beside each key because the generic key type offers no way to read it
        // back for the check and the sort.
        var keys = new List<(float T, T Key)>();
        foreach (var k in arr.EnumerateArray())
        {
            // One malformed key is reported and dropped; the rest of the list is kept.
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 4 || k.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            { ctx.Problem(where, $"{prop}: a key is not [time, x, y, z]"); continue; }
            float t = k[0].GetSingle();
            keys.Add((t, make(t, new Vector3(k[1].GetSingle(), k[2].GetSingle(), k[3].GetSingle()))));
        }
        // Checks file order before sorting, and reports at most once per list. Times 0, 1, 0.5 are
        // reported at the third key, then sorted to 0, 0.5, 1. Equal times are reported as well,
        // and both keys stay.
        for (int i = 1; i < keys.Count; i++)
            if (keys[i].T <= keys[i - 1].T) { ctx.Problem(where, $"{prop}: key times must increase"); break; }
        keys.Sort((a, b) => a.T.CompareTo(b.T));
        return keys.Select(k => k.Key).ToArray();
    }

    static void ReadMachine(Ctx ctx, string name, JsonElement e)
    {
        string where = $"state machine '{name}'";
        if (e.ValueKind != JsonValueKind.Object) { ctx.Problem(where, "expected an object"); return; }
        var m = new StateMachineDefinition(name);
        if (e.TryGetProperty("parameters", out var ps) && ps.ValueKind == JsonValueKind.Array)
        {
            foreach (var p in ps.EnumerateArray())
            {
                var pn = Str(p, "name");
                if (string.IsNullOrEmpty(pn)) { ctx.Problem(where, "parameter without a name"); continue; }
                float def = 0f;
                // Defaults are stored as float whatever the parameter's type: true becomes 1, and
                // false or any other non-number becomes 0.
                if (p.TryGetProperty("default", out var d))
                    def = d.ValueKind switch { JsonValueKind.True => 1f, JsonValueKind.False => 0f, JsonValueKind.Number => d.GetSingle(), _ => 0f };
                m.AddParameter(pn, Enum(ctx, p, "type", ParameterType.Float, $"{where}, parameter '{pn}'"), def);
            }
        }
        if (e.TryGetProperty("layers", out var layers) && layers.ValueKind == JsonValueKind.Array)
        {
            foreach (var le in layers.EnumerateArray())
            {
                // The fallback name is built before the layer is added, so an unnamed first layer
                // is "Layer 0".
                var layer = m.AddLayer(Str(le, "name") ?? $"Layer {m.Layers.Count}", Num(ctx, le, "weight", 1f, where));
                string lw = $"{where}, layer '{layer.Name}'";
                if (le.TryGetProperty("mask", out var mask) && mask.ValueKind == JsonValueKind.Array)
                    foreach (var path in mask.EnumerateArray()) if (path.ValueKind == JsonValueKind.String) layer.Mask.Add(path.GetString()!);
                if (le.TryGetProperty("states", out var states) && states.ValueKind == JsonValueKind.Array)
                {
                    foreach (var se in states.EnumerateArray())
                    {
                        var sn = Str(se, "name");
                        if (string.IsNullOrEmpty(sn)) { ctx.Problem(lw, "state without a name"); continue; }
                        // State names are unique within a layer, and the first one wins.
                        if (layer.IndexOf(sn) >= 0) { ctx.Problem(lw, $"state '{sn}' twice"); continue; }
                        var s = layer.AddState(sn, null, Num(ctx, se, "speed", 1f, lw), null, Str(se, "speedParameter"));
                        // Only the name is stored here; the clip itself is linked at the end of
                        // Parse or when LoadFolder resolves the machines.
                        s.ClipName = Str(se, "clip");
                        // Assigned only for a real true or false; otherwise the state keeps the
                        // value AddState gave it.
                        if (se.TryGetProperty("loop", out var lp) && lp.ValueKind is JsonValueKind.True or JsonValueKind.False) s.Loop = lp.GetBoolean();
                    }
                }
                var defState = Str(le, "defaultState");
                if (defState != null) layer.DefaultState = defState;
                if (le.TryGetProperty("transitions", out var trs) && trs.ValueKind == JsonValueKind.Array)
                {
                    foreach (var te in trs.EnumerateArray())
                    {
                        var to = Str(te, "to");
                        if (string.IsNullOrEmpty(to)) { ctx.Problem(lw, "transition without 'to'"); continue; }
                        var from = Str(te, "from");
                        // Null stands for any state from here on; "Any State", "*" and an empty
                        // string are folded into it, matched by exact case.
                        if (from is AnyState or "*" or "") from = null;
                        var t = layer.AddTransition(from, to, Num(ctx, te, "duration", 0.1f, lw), Bool(te, "hasExitTime", false), Num(ctx, te, "exitTime", 1f, lw));
                        t.FixedDuration = Bool(te, "fixedDuration", true);
                        t.Offset = Num(ctx, te, "offset", 0f, lw);
                        t.CanTransitionToSelf = Bool(te, "canTransitionToSelf", false);
                        // A condition is added even when incomplete: a missing parameter becomes
                        // an empty name, a missing mode If, and a missing threshold 0.
                        if (te.TryGetProperty("conditions", out var cs) && cs.ValueKind == JsonValueKind.Array)
                            foreach (var ce in cs.EnumerateArray())
                                t.When(Str(ce, "parameter") ?? "", Enum(ctx, ce, "mode", ConditionMode.If, lw), Num(ctx, ce, "threshold", 0f, lw));
                    }
                }
            }
        }
        ctx.Set.StateMachines.Add(m);
    }

    /// <summary>
    /// A value of another kind counts as missing, with no problem recorded. The object test is
    /// needed because TryGetProperty throws on other kinds.
    /// </summary>
    static string? Str(JsonElement e, string prop)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Has no object test of its own, so callers must pass an object; transitions qualify once
    /// their "to" has been read.
    /// </summary>
    static bool Bool(JsonElement e, string prop, bool fallback)
        => e.TryGetProperty(prop, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>
    /// Missing or null falls back silently, anything else unreadable is reported. Numbers in quotes
    /// are accepted in invariant format: "0.5" reads the same under every culture, while "0,5" is a
    /// problem.
    /// </summary>
    static float Num(Ctx ctx, JsonElement e, string prop, float fallback, string where)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(prop, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind == JsonValueKind.Number) return v.GetSingle();
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        ctx.Problem(where, $"'{prop}' is not a number");
        return fallback;
    }

    /// <summary>
    /// Matches names without regard to case, so "loop" works for Loop. The method hides the system
    /// type of the same name inside this class, hence the qualified calls.
    /// </summary>
    static T Enum<T>(Ctx ctx, JsonElement e, string prop, T fallback, string where) where T : struct, System.Enum
    {
        var s = Str(e, prop);
        if (s == null) return fallback;
        if (System.Enum.TryParse<T>(s, true, out var v)) return v;
        ctx.Problem(where, $"'{prop}' has no value '{s}' (one of {string.Join(", ", System.Enum.GetNames<T>())})");
        return fallback;
    }
}
