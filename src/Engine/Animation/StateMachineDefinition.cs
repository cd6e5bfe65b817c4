namespace Engine;

public enum ParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition compares its parameter: If/IfNot for bools and triggers, the rest against a threshold.</summary>
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class ParameterDefinition
{
    public string Name { get; set; } = "";
    public ParameterType Type { get; set; }
    /// <summary>Default value: the number for floats and ints, non-zero for true bools.</summary>
    public float Default { get; set; }
}

public sealed class ConditionDefinition
{
    public string Parameter { get; set; } = "";
    public ConditionMode Mode { get; set; }
    public float Threshold { get; set; }
}

public sealed class TransitionDefinition
{
    /// <summary>The source state; null for a transition from any state.</summary>
    public string? From { get; set; }
    public string To { get; set; } = "";
    public List<ConditionDefinition> Conditions { get; } = new();
    public bool HasExitTime { get; set; }
    /// <summary>Normalized time of the source state at which the transition may leave.</summary>
    public float ExitTime { get; set; } = 1f;
    /// <summary>Length of the blend: seconds, or a fraction of the source state's length when not <see cref="FixedDuration"/>.</summary>
    public float Duration { get; set; } = 0.1f;
    public bool FixedDuration { get; set; } = true;
    /// <summary>Normalized time at which the target state starts.</summary>
    public float Offset { get; set; }
    /// <summary>For transitions from any state: may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    public TransitionDefinition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new ConditionDefinition { Parameter = parameter, Mode = mode, Threshold = threshold });
        return this;
    }
}

public sealed class StateDefinition
{
    public string Name { get; set; } = "";
    public AnimationClip? Clip { get; set; }
    /// <summary>The clip's asset name, when the clip is found by name on first use.</summary>
    public string? ClipName { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Whether the state repeats; null follows the clip's own wrap mode.</summary>
    public bool? Loop { get; set; }
    /// <summary>A float parameter that multiplies the speed, or null.</summary>
    public string? SpeedParameter { get; set; }
}

public sealed class LayerDefinition
{
    public string Name { get; set; } = "Base Layer";
    /// <summary>The weight the layer starts with; the first layer always has full weight.</summary>
    public float Weight { get; set; } = 1f;
    public string? DefaultState { get; set; }
    public List<StateDefinition> States { get; } = new();
    public List<TransitionDefinition> Transitions { get; } = new();
    /// <summary>Transform paths (each with everything below it) the layer animates; empty for the whole model.</summary>
    public List<string> Mask { get; } = new();

    public StateDefinition AddState(string name, AnimationClip? clip, float speed = 1f, bool? loop = null, string? speedParameter = null)
    {
        var s = new StateDefinition { Name = name, Clip = clip, ClipName = clip?.Name, Speed = speed, Loop = loop, SpeedParameter = speedParameter };
        States.Add(s);
        DefaultState ??= name;
        return s;
    }

    public TransitionDefinition AddTransition(string? from, string to, float duration = 0.1f, bool hasExitTime = false, float exitTime = 1f)
    {
        var t = new TransitionDefinition { From = from, To = to, Duration = duration, HasExitTime = hasExitTime, ExitTime = exitTime };
        Transitions.Add(t);
        return t;
    }

    /// <summary>A transition from any state.</summary>
    public TransitionDefinition AddAnyStateTransition(string to, float duration = 0.1f) => AddTransition(null, to, duration);

    public int IndexOf(string stateName)
    {
        for (int i = 0; i < States.Count; i++) if (States[i].Name == stateName) return i;
        return -1;
    }
}

/// <summary>
/// The data of an animation state machine: parameters and layers of states joined by transitions.
/// Shared by every <see cref="StateMachineAnimator"/> that uses it; each keeps its own parameter values.
/// </summary>
public sealed class StateMachineDefinition : ISharedAsset
{
    public string Name { get; set; }
    public List<ParameterDefinition> Parameters { get; } = new();
    public List<LayerDefinition> Layers { get; } = new();

    public StateMachineDefinition(string name = "StateMachine") => Name = name;

    public StateMachineDefinition AddParameter(string name, ParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new ParameterDefinition { Name = name, Type = type, Default = defaultValue });
        return this;
    }

    public LayerDefinition AddLayer(string name = "Base Layer", float weight = 1f)
    {
        var l = new LayerDefinition { Name = name, Weight = weight };
        Layers.Add(l);
        return l;
    }

    /// <summary>Finds clips given by name in the asset registry; returns the problems (empty when all is well).</summary>
    public List<string> ResolveClips()
    {
        var problems = new List<string>();
        foreach (var layer in Layers)
        {
            foreach (var s in layer.States)
            {
                if (s.Clip != null || string.IsNullOrEmpty(s.ClipName)) continue;
                s.Clip = Assets.Get<AnimationClip>(s.ClipName);
                if (s.Clip == null) problems.Add($"state machine '{Name}', state '{s.Name}': no clip '{s.ClipName}'");
            }
        }
        return problems;
    }

    /// <summary>Names that do not fit together (missing states, parameters, defaults); empty when all is well.</summary>
    public List<string> Check()
    {
        var problems = new List<string>();
        var parameters = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Parameters)
            if (!parameters.Add(p.Name)) problems.Add($"state machine '{Name}': parameter '{p.Name}' twice");
        foreach (var layer in Layers)
        {
            string where = $"state machine '{Name}', layer '{layer.Name}'";
            if (layer.States.Count == 0) problems.Add($"{where}: no states");
            if (layer.DefaultState != null && layer.IndexOf(layer.DefaultState) < 0) problems.Add($"{where}: no default state '{layer.DefaultState}'");
            foreach (var s in layer.States)
            {
                if (s.SpeedParameter != null && !parameters.Contains(s.SpeedParameter))
                    problems.Add($"{where}, state '{s.Name}': no speed parameter '{s.SpeedParameter}'");
            }
            foreach (var t in layer.Transitions)
            {
                if (t.From != null && layer.IndexOf(t.From) < 0) problems.Add($"{where}: transition from unknown state '{t.From}'");
                if (layer.IndexOf(t.To) < 0) problems.Add($"{where}: transition to unknown state '{t.To}'");
                foreach (var c in t.Conditions)
                    if (!parameters.Contains(c.Parameter)) problems.Add($"{where}: transition {t.From ?? "any state"} -> {t.To} uses unknown parameter '{c.Parameter}'");
            }
        }
        return problems;
    }
}
