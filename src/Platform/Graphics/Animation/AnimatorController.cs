namespace Throttlevale.Graphics;

public enum AnimatorLayerBlending
{
    /// <summary>Replaces the layers below on the bones it sets, by its weight.</summary>
    Override,
    /// <summary>Adds its difference from the bind pose to the layers below, scaled by its weight.</summary>
    Additive,
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equal, NotEqual }

/// <summary>A test on a parameter: bools and triggers by If / IfNot, floats and ints against a threshold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);

/// <summary>Bones a layer may touch: listed paths, and with <see cref="IncludeChildren"/> everything below them.</summary>
public sealed class AvatarMask
{
    private readonly List<string> _paths = [];

    public AvatarMask(bool includeChildren, params string[] paths)
    {
        IncludeChildren = includeChildren;
        _paths.AddRange(paths);
    }

    public bool IncludeChildren { get; }
    public IReadOnlyList<string> Paths => _paths;

    public bool Contains(string bonePath)
    {
        foreach (string p in _paths)
        {
            if (bonePath == p) return true;
            if (IncludeChildren && (p.Length == 0 || (bonePath.Length > p.Length && bonePath[p.Length] == '/' && bonePath.StartsWith(p, StringComparison.Ordinal))))
                return true;
        }
        return false;
    }
}

/// <summary>A change of state when every condition holds (and, with an exit time, once that much of the state has played).</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    private readonly AnimatorLayer _layer;

    internal AnimatorTransition(AnimatorLayer layer, AnimatorState destination, float duration)
    {
        _layer = layer;
        Destination = destination;
        Duration = duration;
    }

    public AnimatorState Destination { get; }

    /// <summary>Seconds of cross-fade from the old state to the new one.</summary>
    public float Duration { get; set; }

    /// <summary>Normalized time of the source state from which the transition may fire; null for none.</summary>
    public float? ExitTime { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        _layer.Controller.ThrowIfFrozen();
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>A bool is true, or a trigger is set (and is then used up).</summary>
    public AnimatorTransition If(string parameter) => When(AnimatorConditionMode.If, parameter);
    public AnimatorTransition IfNot(string parameter) => When(AnimatorConditionMode.IfNot, parameter);
    public AnimatorTransition Greater(string parameter, float threshold) => When(AnimatorConditionMode.Greater, parameter, threshold);
    public AnimatorTransition Less(string parameter, float threshold) => When(AnimatorConditionMode.Less, parameter, threshold);
    public AnimatorTransition Equal(string parameter, int value) => When(AnimatorConditionMode.Equal, parameter, value);
    public AnimatorTransition NotEqual(string parameter, int value) => When(AnimatorConditionMode.NotEqual, parameter, value);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }
}

/// <summary>A state of a layer: a motion played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = [];

    internal AnimatorState(AnimatorLayer layer, string name, Motion motion)
    {
        Layer = layer;
        Name = name;
        Motion = motion;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }
    public Motion Motion { get; }
    public float Speed { get; set; } = 1f;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState destination, float duration = 0.25f)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != Layer) throw new ArgumentException("A transition stays in its layer", nameof(destination));
        Layer.Controller.ThrowIfFrozen();
        var t = new AnimatorTransition(Layer, destination, duration);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>A state machine whose pose is laid over the layers below by a weight.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _anyState = [];
    private AnimatorState? _defaultState;

    internal AnimatorLayer(AnimatorController controller, string name, AnimatorLayerBlending blending, float weight, AvatarMask? mask)
    {
        Controller = controller;
        Name = name;
        Blending = blending;
        DefaultWeight = weight;
        Mask = mask;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public AnimatorLayerBlending Blending { get; }
    public float DefaultWeight { get; }
    public AvatarMask? Mask { get; }
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state the layer starts in: the first added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            Controller.ThrowIfFrozen();
            if (value is not null && value.Layer != this) throw new ArgumentException("The default state is one of the layer's", nameof(value));
            _defaultState = value;
        }
    }

    /// <summary>Transitions taken from whatever state the layer is in (checked first).</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    public AnimatorState AddState(string name, Motion motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        Controller.ThrowIfFrozen();
        if (_states.Any(s => s.Name == name)) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'", nameof(name));
        var state = new AnimatorState(this, name, motion);
        _states.Add(state);
        _defaultState ??= state;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.25f)
    {
        if (destination.Layer != this) throw new ArgumentException("A transition stays in its layer", nameof(destination));
        Controller.ThrowIfFrozen();
        var t = new AnimatorTransition(this, destination, duration);
        _anyState.Add(t);
        return t;
    }
}

/// <summary>
/// The animation asset an animator plays: parameters and layers of states. Built in code and shareable between
/// animators. It is compiled on first use; from then on it and its motions can no longer change shape (state speeds
/// and transition durations stay adjustable).
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorLayer> _layers = [];
    private CompiledController? _compiled;

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        _layers.Add(new AnimatorLayer(this, "Base Layer", AnimatorLayerBlending.Override, 1f, null));
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;
    public AnimatorLayer BaseLayer => _layers[0];

    /// <summary>True once an animator has used it.</summary>
    public bool IsCompiled => _compiled is not null;

    public AnimatorController AddFloat(string name, float value = 0f, float dampTime = 0f) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, value, 0, Math.Max(0f, dampTime)));

    public AnimatorController AddInt(string name, int value = 0) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Int, 0f, value, 0f));

    public AnimatorController AddBool(string name, bool value = false) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, 0f, value ? 1 : 0, 0f));

    public AnimatorController AddTrigger(string name) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger, 0f, 0, 0f));

    public AnimatorLayer AddLayer(string name, AnimatorLayerBlending blending = AnimatorLayerBlending.Override, float weight = 1f, AvatarMask? mask = null)
    {
        ThrowIfFrozen();
        var layer = new AnimatorLayer(this, name, blending, weight, mask);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Every clip the states play, once each (compiles the controller).</summary>
    public IReadOnlyList<AnimationClip> Clips => Compiled().Clips;

    private AnimatorController AddParameter(AnimatorParameter parameter)
    {
        ThrowIfFrozen();
        if (_parameters.Any(p => p.Id == parameter.Id))
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{parameter.Name}' (or one with the same id)");
        _parameters.Add(parameter);
        return this;
    }

    internal void ThrowIfFrozen()
    {
        if (_compiled is not null) throw new InvalidOperationException($"Controller '{Name}' is in use and can no longer change");
    }

    internal CompiledController Compiled() => _compiled ??= new CompiledController(this);
}
