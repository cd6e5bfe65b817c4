/*
 * Plays layered animation state machines by turning a name-based definition into tables addressed
 * by index and stepping those. The animator's public methods reach the tables through Ready, which
 * builds them on first use or after another controller is set. Advance moves the layers' clocks,
 * collects clip events, finishes a running blend or looks for a transition to take, then poses the
 * model and sends the events. Parameter values are shared by the layers, so a trigger used up by
 * one layer is already clear for those stepped after it. Calls made between steps only change
 * clocks and values; the pose follows at the next Advance.
 */
namespace Engine;

/// <summary>What a layer of a state machine is playing: as returned by <see cref="StateMachineAnimator.GetCurrentStateInfo"/>.</summary>
public readonly struct StateMachineStateInfo
{
    /// <summary>
    /// Null in the default value, which the animator returns when there is no such layer or state.
    /// </summary>
    public readonly string name;
    /// <summary>Loops played so far plus the fraction of the current one.</summary>
    public readonly float normalizedTime;
    /// <summary>Seconds of one loop at normal speed.</summary>
    public readonly float length;
    /// <summary>
    /// The state's own speed times its speed parameter; the animator's overall speed is not
    /// included.
    /// </summary>
    public readonly float speed;
    public readonly bool loop;

    public StateMachineStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name; this.normalizedTime = normalizedTime; this.length = length; this.speed = speed; this.loop = loop;
    }

    /// <summary>
    /// The null test keeps a default value from matching a null argument.
    /// </summary>
    public bool IsName(string stateName) => name != null && name == stateName;
    public override string ToString() => $"{name} ({normalizedTime:0.###})";
}

/// <summary>
/// Runs a <see cref="StateMachineDefinition"/> on the model below this object: keeps parameter values,
/// follows transitions whose conditions hold, blends states during transitions and poses the model
/// once per frame after the frame steps. Unknown parameter and state names are logged, never thrown.
/// </summary>
public class StateMachineAnimator : Component, IAnimatedComponent
{
    /// <summary>
    /// Compared by reference, so setting another definition rebuilds at the next use and puts
    /// parameters and states back to their defaults. States must not be added, removed or reordered
    /// in a definition in use: indices looked up in it are applied to arrays copied at build time.
    /// </summary>
    public StateMachineDefinition? controller;
    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    sealed class Transition
    {
        public TransitionDefinition Def = null!;
        public int To;
        /// <summary>
        /// Param is an index into _values, resolved once so that testing a condition needs no name
        /// lookup.
        /// </summary>
        public (int Param, ConditionMode Mode, float Threshold)[] Conditions = [];
        public bool Valid;
    }

    sealed class Layer
    {
        public LayerDefinition Def = null!;
        public float Weight;
        public StateDefinition[] States = [];
        /// <summary>
        /// Transitions without a source state, in definition order, which is also their priority.
        /// </summary>
        public Transition[] Any = [];
        /// <summary>
        /// Indexed by source state; each inner array keeps definition order.
        /// </summary>
        public Transition[][] From = [];
        /// <summary>
        /// Per state, the index of the parameter that scales its speed, or -1 for none.
        /// </summary>
        public int[] SpeedParams = [];
        /// <summary>
        /// Indices into States. Current is -1 only on a layer without states; Next is -1 whenever
        /// no blend is running.
        /// </summary>
        public int Current = -1, Next = -1;
        /// <summary>
        /// All in seconds. The two state times are not wrapped at the clip's end, so they also tell
        /// how many loops have passed.
        /// </summary>
        public float CurTime, NextTime, Elapsed, Duration;
        public List<(Transform, bool)> MaskParts = new();
        /// <summary>
        /// Keyed by clip identity, so states that share a clip share its mask. A stored null is a
        /// valid result and differs from a missing entry.
        /// </summary>
        public Dictionary<AnimationClip, bool[]?> Masks = new(ReferenceEqualityComparer.Instance);
    }

    StateMachineDefinition? _built;
    Layer[] _layers = [];
    /// <summary>
    /// Every parameter type is held as a float: bools and triggers as 0 or 1, ints as whole
    /// numbers, exact up to 16,777,216.
    /// </summary>
    float[] _values = [];
    ParameterType[] _types = [];
    readonly Dictionary<string, int> _params = new(StringComparer.Ordinal);
    /// <summary>
    /// Texts already logged. A bad name used every frame is therefore reported once and not every
    /// frame.
    /// </summary>
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    readonly List<ClipEvent> _pendingEvents = new();
    PoseMixer? _mixer;

    protected internal override void OnCreate() => AnimationSystem.Of(World).Add(this);
    protected internal override void OnRemoved() => SceneObject.World?.GetSystem<AnimationSystem>()?.Remove(this);

    void Warn(string text)
    {
        if (_warned.Add(text)) (SceneObject?.World?.Log ?? World.Current?.Log)?.Warning(text);
    }

    // ---------------- building ----------------

    bool Ready()
    {
        if (controller == null)
        {
            // Forgetting the built definition means that setting the same controller again later
            // starts from its defaults.
            if (_built != null) { _built = null; _layers = []; _params.Clear(); }
            return false;
        }
        if (_built != controller) Build(controller);
        return true;
    }

    /// <summary>
    /// The order matters: parameters come first because speed parameters and transitions look them
    /// up by name, clips are resolved before they are bound, and a layer's mask parts are gathered
    /// before BindClips makes masks from them.
    /// </summary>
    void Build(StateMachineDefinition def)
    {
        _built = def;
        _params.Clear();
        _values = new float[def.Parameters.Count];
        _types = new ParameterType[def.Parameters.Count];
        for (int i = 0; i < def.Parameters.Count; i++)
        {
            var p = def.Parameters[i];
            // When a name occurs twice, the later parameter gets the name.
            _params[p.Name] = i;
            _types[i] = p.Type;
            // A trigger with a non-zero default starts set. Int defaults round halves to the even
            // number: 2.5 gives 2 and 3.5 gives 4.
            _values[i] = p.Type switch
            {
                ParameterType.Bool or ParameterType.Trigger => p.Default != 0f ? 1f : 0f,
                ParameterType.Int => MathF.Round(p.Default),
                _ => p.Default,
            };
        }
        // The clips found are stored in the definition itself, so another animator that uses it
        // finds them already there.
        foreach (var problem in def.ResolveClips()) Warn(problem);
        _mixer = new PoseMixer(Transform, SceneObject.World?.Log);
        _layers = new Layer[def.Layers.Count];
        for (int li = 0; li < def.Layers.Count; li++)
        {
            var ld = def.Layers[li];
            var layer = new Layer { Def = ld, Weight = li == 0 ? 1f : Math.Clamp(ld.Weight, 0f, 1f), States = ld.States.ToArray() };
            layer.SpeedParams = new int[layer.States.Length];
            for (int s = 0; s < layer.States.Length; s++)
            {
                var sp = layer.States[s].SpeedParameter;
                layer.SpeedParams[s] = -1;
                if (string.IsNullOrEmpty(sp)) continue;
                // Only a float parameter may scale speed. Otherwise the index stays -1 and the
                // state plays at its own speed.
                if (_params.TryGetValue(sp, out int pi) && _types[pi] == ParameterType.Float) layer.SpeedParams[s] = pi;
                else Warn($"State machine '{def.Name}': state '{layer.States[s].Name}' has no float speed parameter '{sp}'");
            }
            var any = new List<Transition>();
            var from = new List<Transition>[layer.States.Length];
            for (int s = 0; s < from.Length; s++) from[s] = new List<Transition>();
            foreach (var td in ld.Transitions)
            {
                var t = MakeTransition(def, ld, td);
                // Dropping invalid transitions here is what allows the source lookup below to be
                // used as an index without a check.
                if (!t.Valid) continue;
                if (td.From == null) any.Add(t);
                else from[ld.IndexOf(td.From)].Add(t);
            }
            layer.Any = any.ToArray();
            layer.From = Array.ConvertAll(from, l => l.ToArray());
            foreach (var path in ld.Mask)
            {
                // An empty path stands for this object's own transform.
                var t = path.Length == 0 ? Transform : Transform.Find(path);
                if (t == null) Warn($"State machine '{def.Name}', layer '{ld.Name}': no transform '{path}' for its mask");
                else layer.MaskParts.Add((t, true));
            }
            _layers[li] = layer;
            BindClips(layer);
            int start = ld.DefaultState != null ? ld.IndexOf(ld.DefaultState) : 0;
            // An unknown default state falls back to the first state; a layer without states gets
            // -1 and is skipped by Advance and Pose.
            if (start < 0 || start >= layer.States.Length) start = layer.States.Length > 0 ? 0 : -1;
            Enter(layer, start, 0f);
        }
    }

    /// <summary>
    /// Binds every state's clip to the model (and makes its mask on a masked layer) as the machine is
    /// built, so that the first play of a clip in the middle of a fight makes nothing.
    /// </summary>
    void BindClips(Layer layer)
    {
        var mixer = _mixer!;
        foreach (var state in layer.States)
        {
            if (state.Clip is not { } clip) continue;
            mixer.MapOf(clip);
            // Several states can use one clip, so a mask that exists already is kept.
            if (layer.MaskParts.Count > 0 && !layer.Masks.ContainsKey(clip)) layer.Masks[clip] = mixer.MaskOf(clip, layer.MaskParts);
        }
    }

    /// <summary>
    /// Goes on after the first problem so that all of them are logged in one build; the caller
    /// discards the result when Valid is false.
    /// </summary>
    Transition MakeTransition(StateMachineDefinition def, LayerDefinition ld, TransitionDefinition td)
    {
        var t = new Transition { Def = td, To = ld.IndexOf(td.To), Valid = true };
        string label = $"State machine '{def.Name}', layer '{ld.Name}': transition {td.From ?? "any state"} -> {td.To}";
        if (t.To < 0) { Warn($"{label}: no such target state"); t.Valid = false; }
        if (td.From != null && ld.IndexOf(td.From) < 0) { Warn($"{label}: no such source state"); t.Valid = false; }
        t.Conditions = new (int, ConditionMode, float)[td.Conditions.Count];
        for (int i = 0; i < td.Conditions.Count; i++)
        {
            var c = td.Conditions[i];
            // The skipped slot keeps its default, which points at parameter 0, so the transition
            // must not be evaluated.
            if (!_params.TryGetValue(c.Parameter, out int pi)) { Warn($"{label}: no parameter '{c.Parameter}'"); t.Valid = false; continue; }
            t.Conditions[i] = (pi, c.Mode, c.Threshold);
        }
        return t;
    }

    /// <summary>
    /// Makes a state the only one playing and ends any blend. A normalized time of 0.25 in a 2
    /// second clip starts it at 0.5 seconds.
    /// </summary>
    static void Enter(Layer layer, int state, float normalizedTime)
    {
        layer.Current = state;
        layer.CurTime = state >= 0 ? normalizedTime * LengthOf(layer.States[state]) : 0f;
        layer.Next = -1;
        layer.Elapsed = layer.Duration = 0f;
    }

    /// <summary>
    /// A missing or zero-length clip counts as one second, so the result is always positive and can
    /// be divided by.
    /// </summary>
    static float LengthOf(StateDefinition s) => s.Clip is { Length: > 0f } c ? c.Length : 1f;
    /// <summary>
    /// The state's own setting wins over the clip's wrap mode; with neither a setting nor a clip
    /// the state does not loop.
    /// </summary>
    static bool Loops(StateDefinition s) => s.Loop ?? (s.Clip?.WrapMode is WrapMode.Loop or WrapMode.PingPong);

    // ---------------- parameters ----------------

    int Param(string name, ParameterType type, string verb)
    {
        // Ready has to run before the lookup because it may be what fills the name table. On -1
        // the setters do nothing and the getters return zero or false.
        if (!Ready()) { Warn($"{verb} '{name}' on '{Name}': the state machine has no controller"); return -1; }
        if (name == null || !_params.TryGetValue(name, out int i)) { Warn($"Parameter '{name}' does not exist on the state machine of '{Name}'"); return -1; }
        // Bool calls also accept triggers, so GetBool tells whether a trigger is still waiting.
        // The reverse is refused: SetTrigger on a bool only warns.
        bool fits = _types[i] == type || (type == ParameterType.Bool && _types[i] == ParameterType.Trigger);
        if (!fits) { Warn($"Parameter '{name}' of the state machine of '{Name}' is a {_types[i]}, not a {type}"); return -1; }
        return i;
    }

    /// <summary>
    /// Does not warn about an unknown name, so it can be used to probe for optional parameters.
    /// </summary>
    public bool HasParameter(string name) => Ready() && name != null && _params.ContainsKey(name);

    public void SetFloat(string name, float value) { int i = Param(name, ParameterType.Float, "SetFloat"); if (i >= 0) _values[i] = value; }
    public float GetFloat(string name) { int i = Param(name, ParameterType.Float, "GetFloat"); return i >= 0 ? _values[i] : 0f; }
    public void SetInteger(string name, int value) { int i = Param(name, ParameterType.Int, "SetInteger"); if (i >= 0) _values[i] = value; }
    public int GetInteger(string name) { int i = Param(name, ParameterType.Int, "GetInteger"); return i >= 0 ? (int)_values[i] : 0; }
    public void SetBool(string name, bool value) { int i = Param(name, ParameterType.Bool, "SetBool"); if (i >= 0) _values[i] = value ? 1f : 0f; }
    public bool GetBool(string name) { int i = Param(name, ParameterType.Bool, "GetBool"); return i >= 0 && _values[i] != 0f; }
    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) { int i = Param(name, ParameterType.Trigger, "SetTrigger"); if (i >= 0) _values[i] = 1f; }
    public void ResetTrigger(string name) { int i = Param(name, ParameterType.Trigger, "ResetTrigger"); if (i >= 0) _values[i] = 0f; }

    // ---------------- layers and states ----------------

    public int layerCount => Ready() ? _layers.Length : 0;

    Layer? LayerAt(int index, string verb)
    {
        if (!Ready()) { Warn($"{verb} on '{Name}': the state machine has no controller"); return null; }
        if (index < 0 || index >= _layers.Length) { Warn($"{verb} on '{Name}': no layer {index}"); return null; }
        return _layers[index];
    }

    public float GetLayerWeight(int layer) => LayerAt(layer, "GetLayerWeight")?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        var l = LayerAt(layer, "SetLayerWeight");
        // Layer 0 is the base of the pose and keeps weight 1; a call for it is ignored.
        if (l != null && layer > 0) l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    public string GetLayerName(int layer) => LayerAt(layer, "GetLayerName")?.Def.Name ?? "";

    public int GetLayerIndex(string layerName)
    {
        if (Ready()) for (int i = 0; i < _layers.Length; i++) if (_layers[i].Def.Name == layerName) return i;
        return -1;
    }

    public bool HasState(int layer, string stateName)
        => Ready() && layer >= 0 && layer < _layers.Length && _layers[layer].Def.IndexOf(stateName) >= 0;

    /// <summary>
    /// The out values may be used only when this returns true. Any negative layer searches all
    /// layers from the first, and the first match wins.
    /// </summary>
    bool FindState(string stateName, int layer, string verb, out Layer l, out int state)
    {
        l = null!; state = -1;
        if (!Ready()) { Warn($"{verb} '{stateName}' on '{Name}': the state machine has no controller"); return false; }
        if (layer < 0)
        {
            for (int i = 0; i < _layers.Length; i++)
            {
                int s = _layers[i].Def.IndexOf(stateName);
                if (s >= 0) { l = _layers[i]; state = s; return true; }
            }
        }
        else if (layer < _layers.Length)
        {
            state = _layers[layer].Def.IndexOf(stateName);
            l = _layers[layer];
            if (state >= 0) return true;
        }
        Warn($"{verb}: the state machine of '{Name}' has no state '{stateName}'{(layer >= 0 ? $" on layer {layer}" : "")}");
        return false;
    }

    /// <summary>
    /// Switches to a state at once. The first layer with that state is used when layer is -1;
    /// a normalized time of negative infinity keeps the time when the state already plays.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!FindState(stateName, layer, "Play", out var l, out int s)) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // Only a layer outside a blend keeps its time; during a blend the state restarts from
            // 0, even when it is the one being left.
            if (l.Current == s && l.Next < 0) return;
            normalizedTime = 0f;
        }
        Enter(l, s, normalizedTime);
    }

    /// <summary>Blends to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(stateName, layer, "CrossFade", out var l, out int s)) return;
        // Measured before StartTransition can replace the current state, so during a blend the
        // length is that of the state being left. A duration of 0.25 with a 2 second state blends
        // for 0.5 seconds.
        float len = l.Current >= 0 ? LengthOf(l.States[l.Current]) : 1f;
        StartTransition(l, s, normalizedDuration * len, normalizedTimeOffset);
    }

    /// <summary>Blends to a state over seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!FindState(stateName, layer, "CrossFadeInFixedTime", out var l, out int s)) return;
        StartTransition(l, s, seconds, normalizedTimeOffset);
    }

    static void StartTransition(Layer l, int to, float seconds, float offset)
    {
        // A layer can mix just two states, so a blend still running is cut short: its target
        // becomes the state to blend from, at its present time.
        if (l.Next >= 0) { l.Current = l.Next; l.CurTime = l.NextTime; l.Next = -1; }
        // Without a duration or a state to blend from there is nothing to mix, so the switch is
        // immediate.
        if (seconds <= 0f || l.Current < 0) { Enter(l, to, offset); return; }
        l.Next = to;
        l.NextTime = offset * LengthOf(l.States[to]);
        l.Elapsed = 0f;
        l.Duration = seconds;
    }

    public StateMachineStateInfo GetCurrentStateInfo(int layer)
    {
        var l = LayerAt(layer, "GetCurrentStateInfo");
        return l == null || l.Current < 0 ? default : Info(l, l.Current, l.CurTime);
    }

    /// <summary>The state a transition leads to; empty when the layer is not in a transition.</summary>
    public StateMachineStateInfo GetNextStateInfo(int layer)
    {
        var l = LayerAt(layer, "GetNextStateInfo");
        return l == null || l.Next < 0 ? default : Info(l, l.Next, l.NextTime);
    }

    public bool IsInTransition(int layer) => LayerAt(layer, "IsInTransition") is { Next: >= 0 };

    /// <summary>
    /// Time is unwrapped, so 3 seconds into a 2 second loop gives a normalized time of 1.5.
    /// </summary>
    StateMachineStateInfo Info(Layer l, int state, float time)
    {
        var s = l.States[state];
        float len = LengthOf(s);
        return new StateMachineStateInfo(s.Name, time / len, len, StateSpeed(l, state), Loops(s));
    }

    /// <summary>
    /// A parameter value of 0 holds the state still and a negative one runs its time backwards,
    /// given a positive base speed.
    /// </summary>
    float StateSpeed(Layer l, int state)
    {
        float v = l.States[state].Speed;
        int p = l.SpeedParams[state];
        return p >= 0 ? v * _values[p] : v;
    }

    // ---------------- the frame ----------------

    void IAnimatedComponent.Advance(float dt)
    {
        if (!Ready()) return;
        // Scaling dt itself makes blends follow the overall speed too: at speed 2 a 0.2 second
        // blend takes 0.1 seconds. State speeds do not affect blends.
        dt *= speed;
        _pendingEvents.Clear();
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (l.Current < 0) continue;
            var cur = l.States[l.Current];
            float len = LengthOf(cur);
            float before = l.CurTime;
            l.CurTime += dt * StateSpeed(l, l.Current);
            // A layer with no weight keeps its clock running but raises no events.
            Collect(cur, before, l.CurTime, li == 0 || l.Weight > 0f);
            if (l.Next >= 0)
            {
                var next = l.States[l.Next];
                float nb = l.NextTime;
                l.NextTime += dt * StateSpeed(l, l.Next);
                Collect(next, nb, l.NextTime, li == 0 || l.Weight > 0f);
                l.Elapsed += dt;
                // The tolerance absorbs rounding in the summed steps, which could otherwise leave
                // Elapsed just under Duration and cost an extra frame. The target keeps the time
                // it reached during the blend, so its motion goes on without a jump.
                if (l.Elapsed >= l.Duration - 1e-5f) { l.Current = l.Next; l.CurTime = l.NextTime; l.Next = -1; }
                // Transitions are not tested during a blend; only Play and the CrossFade methods
                // can interrupt one.
                continue;
            }
            // Both ends of the step are passed on because a looping state's exit time counts only
            // in the step that crosses it.
            TryTransitions(l, before / len, l.CurTime / len);
        }
        Pose();
        // Sent once all layers have moved and been posed, so a handler that calls Play or sets a
        // parameter takes effect in the next step and cannot disturb the loop above.
        for (int i = 0; i < _pendingEvents.Count; i++)
        {
            var e = _pendingEvents[i];
            SceneObject.SendMessage(e.Message, e.Argument, MessageOptions.DontRequireReceiver);
        }
        _pendingEvents.Clear();
    }

    /// <summary>
    /// Ping-pong states are treated as plain loops when events are gathered, though AddState poses
    /// them as ping-pong.
    /// </summary>
    void Collect(StateDefinition s, float from, float to, bool audible)
    {
        if (audible && s.Clip is { Events.Count: > 0 } clip)
            PoseMixer.CollectEvents(clip, Loops(s) ? WrapMode.Loop : WrapMode.ClampForever, from, to, _pendingEvents);
    }

    /// <summary>
    /// Takes at most one transition, the first that passes. Those from any state are tried before
    /// those of the current state.
    /// </summary>
    void TryTransitions(Layer l, float prevN, float nowN)
    {
        var any = l.Any;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            // Without this test a condition that stays true would restart its own target state
            // again and again.
            if (t.To == l.Current && !t.Def.CanTransitionToSelf) continue;
            if (Passes(l, t, prevN, nowN)) { Take(l, t); return; }
        }
        var from = l.From[l.Current];
        for (int i = 0; i < from.Length; i++)
        {
            if (Passes(l, from[i], prevN, nowN)) { Take(l, from[i]); return; }
        }
    }

    /// <summary>
    /// All conditions must hold. With an exit time and no conditions, time alone decides.
    /// </summary>
    bool Passes(Layer l, Transition t, float prevN, float nowN)
    {
        var d = t.Def;
        if (d.HasExitTime && !ExitReached(prevN, nowN, d.ExitTime, Loops(l.States[l.Current]))) return false;
        if (!d.HasExitTime && t.Conditions.Length == 0) return false; // would fire every frame
        foreach (var (p, mode, threshold) in t.Conditions)
        {
            float v = _values[p];
            // If and IfNot ignore the threshold. Equals and NotEqual compare exactly, which suits
            // ints better than computed floats.
            bool ok = mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > threshold,
                ConditionMode.Less => v < threshold,
                ConditionMode.Equals => v == threshold,
                ConditionMode.NotEqual => v != threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// A looping state passes an exit time below 1 once per loop; otherwise the exit time is passed once
    /// reached (a finished state that waits for its conditions leaves as soon as they hold).
    /// </summary>
    static bool ExitReached(float prevN, float nowN, float exit, bool loops)
    {
        if (loops && exit < 1f)
        {
            // k is the latest loop whose exit point has been reached. With exit 0.75, a step from
            // 1.7 to 1.8 gives k = 1 and 1.75 lies after 1.7, so it passes; the next step, from
            // 1.8 to 1.9, does not. Before the first exit point k is -1. Conditions that fail in
            // the crossing step wait for the next loop.
            float k = MathF.Floor(nowN - exit);
            return k >= 0f && k + exit > prevN;
        }
        return nowN >= exit;
    }

    void Take(Layer l, Transition t)
    {
        // Clears every trigger the transition tests, whatever the mode, so one SetTrigger call
        // does not fire a second transition later.
        foreach (var (p, _, _) in t.Conditions)
            if (_types[p] == ParameterType.Trigger) _values[p] = 0f;
        var d = t.Def;
        float seconds = d.FixedDuration ? d.Duration : d.Duration * LengthOf(l.States[l.Current]);
        StartTransition(l, t.To, seconds, d.Offset);
    }

    /// <summary>
    /// The two states of a blend share the layer's weight. At weight 0.8, 0.05 seconds into a 0.2
    /// second blend, f is 0.25, so the old state gets 0.6 and the new one 0.2. Needs the mixer made
    /// by Build, which Advance ensures through Ready.
    /// </summary>
    void Pose()
    {
        var mixer = _mixer!;
        mixer.Begin();
        for (int li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (l.Current < 0) continue;
            float w = li == 0 ? 1f : l.Weight;
            if (w <= 0f) continue;
            float f = l.Next >= 0 && l.Duration > 0f ? Math.Clamp(l.Elapsed / l.Duration, 0f, 1f) : 0f;
            AddState(mixer, l, li, l.Current, l.CurTime, w * (1f - f));
            if (l.Next >= 0) AddState(mixer, l, li, l.Next, l.NextTime, w * f);
        }
        mixer.Apply();
    }

    static void AddState(PoseMixer mixer, Layer l, int layerIndex, int state, float time, float weight)
    {
        var s = l.States[state];
        var clip = s.Clip;
        if (clip == null || weight <= 0f) return;
        bool[]? mask = null;
        // Covers a clip given to a state after the build, for which BindClips made no mask.
        if (l.MaskParts.Count > 0 && !l.Masks.TryGetValue(clip, out mask))
            l.Masks[clip] = mask = mixer.MaskOf(clip, l.MaskParts);
        // Brings the unwrapped time into the clip. A state set to loop repeats even when its clip
        // does not, and one set not to loop holds the end of a looping clip.
        float t = AnimationClip.WrapTime(time, clip.Length, Loops(s) ? (clip.WrapMode == WrapMode.PingPong ? WrapMode.PingPong : WrapMode.Loop) : WrapMode.ClampForever);
        mixer.Add(clip, t, weight, layerIndex, mask);
    }
}
