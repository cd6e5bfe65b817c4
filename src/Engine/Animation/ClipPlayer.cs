namespace Engine;

/// <summary>Which states <see cref="ClipPlayer.Play(string, PlayMode)"/> stops.</summary>
public enum PlayMode { StopSameLayer, StopAll }

/// <summary>
/// The playback of one clip on a <see cref="ClipPlayer"/>: time, speed, weight, layer, and an optional
/// restriction to parts of the body.
/// </summary>
public sealed class ClipState
{
    readonly ClipPlayer? _owner;
    internal readonly List<(Transform Transform, bool Recursive)> mixing = new();
    internal bool[]? mask;
    internal bool maskDirty;
    internal float targetWeight, fadeSpeed;
    internal bool fading, stopAfterFade;
    int _layer;

    internal ClipState(ClipPlayer? owner, string name, AnimationClip clip)
    {
        _owner = owner;
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }
    public AnimationClip clip { get; }
    public float speed = 1f;
    /// <summary>Seconds since the clip started (unwrapped; grows past the length on looping clips).</summary>
    public float time;
    public float weight;
    public bool enabled;
    /// <summary>Default: the clip's own mode, else the player's.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    public int layer
    {
        get => _layer;
        set => _layer = value;
    }

    public float length => clip.Length;

    public float normalizedTime
    {
        get => clip.Length > 0f ? time / clip.Length : 0f;
        set => time = value * clip.Length;
    }

    public float normalizedSpeed
    {
        get => clip.Length > 0f ? speed / clip.Length : 0f;
        set => speed = value * clip.Length;
    }

    /// <summary>Restricts this clip to the transform (and, when recursive, everything below it).</summary>
    public void AddMixingTransform(Transform mix, bool recursive = true)
    {
        if (mix == null) { _owner?.Warn($"AddMixingTransform on '{name}': no transform"); return; }
        for (int i = 0; i < mixing.Count; i++)
            if (mixing[i].Transform == mix) { mixing[i] = (mix, recursive); maskDirty = true; return; }
        mixing.Add((mix, recursive));
        maskDirty = true;
    }

    public void RemoveMixingTransform(Transform mix)
    {
        for (int i = mixing.Count - 1; i >= 0; i--)
            if (mixing[i].Transform == mix) { mixing.RemoveAt(i); maskDirty = true; }
    }

    internal WrapMode EffectiveWrap(WrapMode playerDefault)
    {
        if (wrapMode != WrapMode.Default) return wrapMode;
        if (clip.WrapMode != WrapMode.Default) return clip.WrapMode;
        return playerDefault != WrapMode.Default ? playerDefault : WrapMode.Once;
    }

    internal void Rewind() => time = speed < 0f ? clip.Length : 0f;

    internal void StopNow()
    {
        enabled = false;
        weight = 0f;
        fading = false;
        stopAfterFade = false;
        Rewind();
    }

    internal void FadeTo(float target, float seconds, bool stopWhenOut)
    {
        targetWeight = Math.Clamp(target, 0f, 1f);
        stopAfterFade = stopWhenOut && targetWeight <= 0f;
        if (seconds <= 0f)
        {
            weight = targetWeight;
            fading = false;
            if (stopAfterFade) StopNow();
            return;
        }
        fadeSpeed = MathF.Abs(targetWeight - weight) / seconds;
        fading = weight != targetWeight;
        if (!fading && stopAfterFade) StopNow();
    }

    public override string ToString() => $"ClipState({name}, t={time:0.###}, w={weight:0.###}, layer {layer}{(enabled ? "" : ", stopped")})";
}

/// <summary>
/// Plays named clips on the model below this object: play, cross-fade, blend, layers and body-part
/// restrictions. Poses are applied once per frame after the frame steps.
/// </summary>
public class ClipPlayer : Component, IAnimatedComponent
{
    /// <summary>The clip played by <see cref="Play()"/> and when <see cref="playAutomatically"/> is set.</summary>
    public AnimationClip? clip;
    public List<AnimationClip> clips = new();
    public bool playAutomatically = true;
    /// <summary>The wrap mode of clips that have none of their own.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    readonly List<ClipState> _states = new();
    readonly Dictionary<string, ClipState> _byName = new(StringComparer.Ordinal);
    readonly List<ClipEvent> _pendingEvents = new();
    PoseMixer? _mixer;
    int _clipsSeen = -1;

    internal void Warn(string text) => (SceneObject?.World?.Log ?? World.Current?.Log)?.Warning(text);

    PoseMixer Mixer => _mixer ??= new PoseMixer(Transform, SceneObject.World?.Log);

    /// <summary>Makes states for the default clip and the clip list, also when they are set after creation.</summary>
    void EnsureStates()
    {
        if (clip != null && !_byName.ContainsKey(clip.Name)) AddState(clip, clip.Name);
        if (clips.Count == _clipsSeen) return;
        _clipsSeen = clips.Count;
        for (int i = 0; i < clips.Count; i++)
        {
            var c = clips[i];
            if (c != null && !_byName.ContainsKey(c.Name)) AddState(c, c.Name);
        }
    }

    ClipState AddState(AnimationClip c, string stateName)
    {
        if (_byName.TryGetValue(stateName, out var old))
        {
            if (old.clip == c) return old;
            _states.Remove(old);
        }
        var s = new ClipState(this, stateName, c);
        _states.Add(s);
        _byName[stateName] = s;
        return s;
    }

    protected internal override void OnCreate()
    {
        EnsureStates();
        AnimationSystem.Of(World).Add(this);
    }

    protected internal override void OnStart()
    {
        if (playAutomatically && clip != null && !isPlaying) Play();
    }

    protected internal override void OnRemoved() => SceneObject.World?.GetSystem<AnimationSystem>()?.Remove(this);

    // ---------------- clips ----------------

    public void AddClip(AnimationClip? newClip, string newName)
    {
        if (newClip == null) { Warn($"AddClip '{newName}' on '{Name}': no clip"); return; }
        EnsureStates();
        AddState(newClip, newName);
    }

    public void RemoveClip(string clipName)
    {
        EnsureStates();
        if (_byName.Remove(clipName, out var s)) _states.Remove(s);
    }

    public int GetClipCount() { EnsureStates(); return _states.Count; }

    public bool HasClip(string clipName) { EnsureStates(); return _byName.ContainsKey(clipName); }

    public bool TryGetState(string stateName, out ClipState state)
    {
        EnsureStates();
        return _byName.TryGetValue(stateName, out state!);
    }

    /// <summary>
    /// The state of a clip by name. A missing name is logged and yields a detached state, so settings
    /// made on it change nothing.
    /// </summary>
    public ClipState this[string stateName]
    {
        get
        {
            if (TryGetState(stateName ?? "", out var s)) return s;
            Warn($"The clip '{stateName}' is not on the clip player of '{Name}'");
            return new ClipState(null, stateName ?? "", new AnimationClip(stateName ?? ""));
        }
    }

    public IReadOnlyList<ClipState> States { get { EnsureStates(); return _states; } }

    ClipState? Find(string stateName)
    {
        if (TryGetState(stateName ?? "", out var s)) return s;
        Warn($"The clip '{stateName}' is not on the clip player of '{Name}'");
        return null;
    }

    // ---------------- playback ----------------

    public bool isPlaying
    {
        get { EnsureStates(); foreach (var s in _states) if (s.enabled) return true; return false; }
    }

    public bool IsPlaying(string stateName) => TryGetState(stateName ?? "", out var s) && s.enabled;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (clip == null) return false;
        EnsureStates();
        return Play(clip.Name);
    }

    public bool Play(PlayMode mode) => clip != null && Play(clip.Name, mode);

    public bool Play(string stateName) => Play(stateName, PlayMode.StopSameLayer);

    /// <summary>Plays the clip at full weight at once, stopping the others of its layer (or all).</summary>
    public bool Play(string stateName, PlayMode mode)
    {
        var s = Find(stateName);
        if (s == null) return false;
        foreach (var o in _states)
            if (o != s && (mode == PlayMode.StopAll || o.layer == s.layer)) o.StopNow();
        if (!s.enabled) s.Rewind();
        s.enabled = true;
        s.weight = 1f;
        s.fading = false;
        s.stopAfterFade = false;
        return true;
    }

    /// <summary>Fades the clip in and the others of its layer (or all) out over the given seconds.</summary>
    public void CrossFade(string stateName, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(stateName);
        if (s == null) return;
        foreach (var o in _states)
            if (o != s && o.enabled && (mode == PlayMode.StopAll || o.layer == s.layer)) o.FadeTo(0f, fadeLength, true);
        if (!s.enabled) { s.Rewind(); s.weight = 0f; }
        s.enabled = true;
        s.FadeTo(1f, fadeLength, false);
    }

    /// <summary>Fades the clip's weight towards a target, leaving the other clips alone.</summary>
    public void Blend(string stateName, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var s = Find(stateName);
        if (s == null) return;
        if (!s.enabled) { s.Rewind(); s.weight = 0f; }
        s.enabled = true;
        s.FadeTo(targetWeight, fadeLength, false);
    }

    /// <summary>Stops every clip (and rewinds it).</summary>
    public void Stop()
    {
        EnsureStates();
        foreach (var s in _states) s.StopNow();
    }

    public void Stop(string stateName) => Find(stateName)?.StopNow();

    /// <summary>Rewinds every clip (or one) without stopping it.</summary>
    public void Rewind() { EnsureStates(); foreach (var s in _states) s.Rewind(); }
    public void Rewind(string stateName) => Find(stateName)?.Rewind();

    /// <summary>Poses the model from the clips as they are now, without advancing time.</summary>
    public void Sample()
    {
        EnsureStates();
        Pose();
    }

    /// <summary>Finds the model's transforms again (after parts were added, renamed or replaced).</summary>
    public void Rebind()
    {
        _mixer?.Rebind();
        foreach (var s in _states) s.maskDirty = true;
    }

    // ---------------- the frame ----------------

    void IAnimatedComponent.Advance(float dt)
    {
        EnsureStates();
        _pendingEvents.Clear();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled) continue;
            if (s.fading)
            {
                float step = s.fadeSpeed * dt;
                if (s.weight < s.targetWeight) s.weight = MathF.Min(s.targetWeight, s.weight + step);
                else s.weight = MathF.Max(s.targetWeight, s.weight - step);
                if (s.weight == s.targetWeight)
                {
                    s.fading = false;
                    if (s.stopAfterFade) { s.StopNow(); continue; }
                }
            }
            float before = s.time;
            s.time += dt * s.speed;
            if (s.weight > 0f && s.clip.Events.Count > 0)
                PoseMixer.CollectEvents(s.clip, s.EffectiveWrap(wrapMode), before, s.time, _pendingEvents);
        }
        Pose();
        // Clips played once end after their last pose was shown.
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled || s.EffectiveWrap(wrapMode) != WrapMode.Once) continue;
            if ((s.speed >= 0f && s.time >= s.clip.Length) || (s.speed < 0f && s.time <= 0f)) s.StopNow();
        }
        for (int i = 0; i < _pendingEvents.Count; i++)
        {
            var e = _pendingEvents[i];
            SceneObject.SendMessage(e.Message, e.Argument, MessageOptions.DontRequireReceiver);
        }
        _pendingEvents.Clear();
    }

    void Pose()
    {
        var mixer = Mixer;
        mixer.Begin();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.enabled || s.weight <= 0f) continue;
            if (s.maskDirty) { s.mask = mixer.MaskOf(s.clip, s.mixing); s.maskDirty = false; }
            float t = AnimationClip.WrapTime(s.time, s.clip.Length, s.EffectiveWrap(wrapMode));
            mixer.Add(s.clip, t, s.weight, s.layer, s.mask);
        }
        mixer.Apply();
    }
}
