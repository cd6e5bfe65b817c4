using System.Numerics;

namespace Engine;

/// <summary>
/// Blends the samples of several clips onto the transforms of one model. Each frame the player adds
/// one entry per playing clip (time, weight, layer, optional body-part mask) and applies them. Higher
/// layers take their weight first; a lower layer gets what is left. Within a layer weights summing
/// past 1 are scaled down to 1. A transform that no clip moves is left alone; one moved with less
/// than full weight is blended with the pose it had when it was first bound.
/// </summary>
internal sealed class PoseMixer
{
    sealed class Binding
    {
        public string Path = "";
        public Transform? Target;
        public Vector3 RestPosition, RestScale;
        public Quaternion RestRotation;
        // this frame
        public Vector3 PosSum, ScaleSum;
        public Vector4 RotSum;
        public float PosW, RotW, ScaleW;
        public float PosLeft, RotLeft, ScaleLeft;
        public float PosLayer, RotLayer, ScaleLayer;
    }

    struct Entry
    {
        public AnimationClip Clip;
        public int[] Map;
        public bool[]? Mask;
        public float Time, Weight;
        public int Layer;
    }

    readonly Transform _root;
    readonly Log? _log;
    readonly List<Binding> _bindings = new();
    readonly Dictionary<string, int> _byPath = new(StringComparer.Ordinal);
    readonly Dictionary<AnimationClip, int[]> _maps = new(ReferenceEqualityComparer.Instance);
    readonly List<Entry> _entries = new();

    public PoseMixer(Transform root, Log? log) { _root = root; _log = log; }

    public Transform Root => _root;

    /// <summary>Binding index of every curve of the clip (made once per clip).</summary>
    public int[] MapOf(AnimationClip clip)
    {
        if (_maps.TryGetValue(clip, out var map) && map.Length == clip.Curves.Count) return map;
        map = new int[clip.Curves.Count];
        for (int i = 0; i < map.Length; i++) map[i] = BindingOf(clip.Curves[i].Path, clip.Name);
        _maps[clip] = map;
        return map;
    }

    int BindingOf(string path, string clipName)
    {
        if (_byPath.TryGetValue(path, out int index)) return index;
        var target = path.Length == 0 ? _root : _root.Find(path);
        if (target == null) _log?.Warning($"Animation clip '{clipName}': no transform '{path}' below '{_root.SceneObject.Name}'");
        var b = new Binding { Path = path, Target = target };
        if (target != null)
        {
            b.RestPosition = target.LocalPosition;
            b.RestRotation = target.LocalRotation;
            b.RestScale = target.LocalScale;
        }
        index = _bindings.Count;
        _bindings.Add(b);
        _byPath[path] = index;
        return index;
    }

    /// <summary>Forgets found transforms (after the model's hierarchy changed); they are found again on use.</summary>
    public void Rebind()
    {
        _bindings.Clear();
        _byPath.Clear();
        _maps.Clear();
    }

    /// <summary>
    /// Which curves of the clip a body-part restriction lets through: a curve passes when its transform is
    /// one of the listed ones or (when recursive) below one. Null when nothing is restricted.
    /// </summary>
    public bool[]? MaskOf(AnimationClip clip, IReadOnlyList<(Transform Transform, bool Recursive)> parts)
    {
        if (parts.Count == 0) return null;
        var map = MapOf(clip);
        var mask = new bool[map.Length];
        for (int i = 0; i < map.Length; i++)
        {
            var t = _bindings[map[i]].Target;
            if (t == null) continue;
            foreach (var (part, recursive) in parts)
            {
                if (t == part || (recursive && IsBelow(t, part))) { mask[i] = true; break; }
            }
        }
        return mask;
    }

    static bool IsBelow(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    public void Begin() => _entries.Clear();

    /// <summary>Adds a clip sampled at a time within it (already wrapped).</summary>
    public void Add(AnimationClip clip, float clipTime, float weight, int layer, bool[]? mask)
    {
        if (weight <= 0f || clip.Curves.Count == 0) return;
        _entries.Add(new Entry { Clip = clip, Map = MapOf(clip), Mask = mask, Time = clipTime, Weight = weight, Layer = layer });
    }

    public void Apply()
    {
        int n = _entries.Count;
        if (n == 0) return;
        // highest layer first; insertion sort keeps the order of equal layers and does not allocate
        for (int i = 1; i < n; i++)
        {
            var e = _entries[i];
            int j = i - 1;
            while (j >= 0 && _entries[j].Layer < e.Layer) { _entries[j + 1] = _entries[j]; j--; }
            _entries[j + 1] = e;
        }
        foreach (var b in _bindings)
        {
            b.PosSum = b.ScaleSum = Vector3.Zero; b.RotSum = Vector4.Zero;
            b.PosW = b.RotW = b.ScaleW = 0f;
            b.PosLeft = b.RotLeft = b.ScaleLeft = 1f;
        }
        int start = 0;
        while (start < n)
        {
            int layer = _entries[start].Layer, end = start;
            while (end < n && _entries[end].Layer == layer) end++;
            foreach (var b in _bindings) b.PosLayer = b.RotLayer = b.ScaleLayer = 0f;
            for (int k = start; k < end; k++) SumLayer(_entries[k]);
            for (int k = start; k < end; k++) Accumulate(_entries[k]);
            foreach (var b in _bindings)
            {
                b.PosLeft *= 1f - MathF.Min(b.PosLayer, 1f);
                b.RotLeft *= 1f - MathF.Min(b.RotLayer, 1f);
                b.ScaleLeft *= 1f - MathF.Min(b.ScaleLayer, 1f);
            }
            start = end;
        }
        foreach (var b in _bindings) Write(b);
    }

    void SumLayer(in Entry e)
    {
        var curves = e.Clip.Curves;
        for (int i = 0; i < e.Map.Length; i++)
        {
            if (e.Mask != null && !e.Mask[i]) continue;
            var b = _bindings[e.Map[i]];
            var c = curves[i];
            if (c.HasPosition) b.PosLayer += e.Weight;
            if (c.HasRotation) b.RotLayer += e.Weight;
            if (c.HasScale) b.ScaleLayer += e.Weight;
        }
    }

    void Accumulate(in Entry e)
    {
        var curves = e.Clip.Curves;
        for (int i = 0; i < e.Map.Length; i++)
        {
            if (e.Mask != null && !e.Mask[i]) continue;
            var b = _bindings[e.Map[i]];
            if (b.Target == null) continue;
            var c = curves[i];
            if (c.HasPosition && b.PosLeft > 0f)
            {
                float w = e.Weight / MathF.Max(b.PosLayer, 1f) * b.PosLeft;
                b.PosSum += c.SamplePosition(e.Time) * w; b.PosW += w;
            }
            if (c.HasRotation && b.RotLeft > 0f)
            {
                float w = e.Weight / MathF.Max(b.RotLayer, 1f) * b.RotLeft;
                var q = c.SampleRotation(e.Time);
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                if (b.RotW > 0f && Vector4.Dot(v, b.RotSum) < 0f) v = -v; // same hemisphere
                b.RotSum += v * w; b.RotW += w;
            }
            if (c.HasScale && b.ScaleLeft > 0f)
            {
                float w = e.Weight / MathF.Max(b.ScaleLayer, 1f) * b.ScaleLeft;
                b.ScaleSum += c.SampleScale(e.Time) * w; b.ScaleW += w;
            }
        }
    }

    static void Write(Binding b)
    {
        var t = b.Target;
        if (t == null || !t.SceneObject.IsAlive) return;
        const float Full = 0.9999f;
        if (b.PosW > 0f)
        {
            var p = b.PosW >= Full ? b.PosSum / b.PosW : b.PosSum + b.RestPosition * (1f - b.PosW);
            if (t.LocalPosition != p) t.LocalPosition = p;
        }
        if (b.RotW > 0f)
        {
            var sum = b.RotSum;
            if (b.RotW < Full)
            {
                var rest = new Vector4(b.RestRotation.X, b.RestRotation.Y, b.RestRotation.Z, b.RestRotation.W);
                if (Vector4.Dot(rest, sum) < 0f) rest = -rest;
                sum += rest * (1f - b.RotW);
            }
            if (sum.LengthSquared() > 1e-12f)
            {
                var q = Quaternion.Normalize(new Quaternion(sum.X, sum.Y, sum.Z, sum.W));
                if (t.LocalRotation != q) t.LocalRotation = q;
            }
        }
        if (b.ScaleW > 0f)
        {
            var s = b.ScaleW >= Full ? b.ScaleSum / b.ScaleW : b.ScaleSum + b.RestScale * (1f - b.ScaleW);
            if (t.LocalScale != s) t.LocalScale = s;
        }
    }

    // ---------------- events ----------------

    /// <summary>
    /// Adds to <paramref name="into"/> the events of a clip passed while playback time went from
    /// <paramref name="from"/> to <paramref name="to"/> (seconds since the clip started, unwrapped).
    /// </summary>
    public static void CollectEvents(AnimationClip clip, WrapMode mode, float from, float to, List<ClipEvent> into)
    {
        var events = clip.Events;
        if (events.Count == 0 || from == to) return;
        float len = clip.Length;
        if (to < from) (from, to) = (to, from);
        if (len <= 0f || mode is WrapMode.Once or WrapMode.ClampForever or WrapMode.Default)
        {
            foreach (var e in events)
                if (e.Time > from && e.Time <= to || (from == 0f && e.Time == 0f)) into.Add(e);
            return;
        }
        float period = mode == WrapMode.PingPong ? 2f * len : len;
        int firstCycle = (int)MathF.Floor(from / period), lastCycle = (int)MathF.Floor(to / period);
        for (int cycle = firstCycle; cycle <= lastCycle && cycle - firstCycle < 64; cycle++)
        {
            float baseTime = cycle * period;
            foreach (var e in events)
            {
                float t = baseTime + e.Time;
                if (t > from && t <= to || (from == 0f && t == 0f)) into.Add(e);
                if (mode == WrapMode.PingPong && e.Time < len)
                {
                    float back = baseTime + 2f * len - e.Time;
                    if (back > from && back <= to) into.Add(e);
                }
            }
        }
    }
}
