namespace Zorbalex.Platform.Animations;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A boolean that the transition using it clears when it is taken.</summary>
    Trigger,
}

public enum ConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly struct AnimatorCondition
{
    public readonly ConditionMode Mode;
    public readonly string Parameter;
    public readonly float Threshold;

    public AnimatorCondition(ConditionMode mode, string parameter, float threshold = 0)
    {
        Mode = mode;
        Parameter = parameter;
        Threshold = threshold;
    }
}

public readonly struct AnimatorParameter
{
    public readonly string Name;
    public readonly AnimatorParameterType Type;
    public readonly float DefaultValue;

    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }
}

/// <summary>
/// A move from one state to another, taken at once when its conditions hold (and, with an exit time, once the
/// state's normalized time has reached it). Transitions are instant: the new state starts at its beginning.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private readonly AnimatorController _owner;
    internal int[] ConditionParams = Array.Empty<int>();

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; private set; }
    /// <summary>
    /// Normalized time (1 is the end of one pass). In a looping state an exit time below 1 is met in every pass;
    /// otherwise it is met from that time on.
    /// </summary>
    public float ExitTime { get; private set; } = 1;
    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    internal AnimatorTransition(AnimatorController owner, AnimatorState destination)
    {
        _owner = owner;
        Destination = destination;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime = 1)
    {
        HasExitTime = true;
        ExitTime = Math.Max(0, normalizedTime);
        _owner.Changed();
        return this;
    }

    public AnimatorTransition Condition(ConditionMode mode, string parameter, float threshold = 0)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        _owner.Changed();
        return this;
    }

    /// <summary>The bool is true or the trigger is set.</summary>
    public AnimatorTransition When(string parameter) => Condition(ConditionMode.If, parameter);
    public AnimatorTransition WhenNot(string parameter) => Condition(ConditionMode.IfNot, parameter);
    public AnimatorTransition WhenEquals(string parameter, int value) => Condition(ConditionMode.Equals, parameter, value);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => Condition(ConditionMode.NotEqual, parameter, value);
    public AnimatorTransition WhenGreater(string parameter, float value) => Condition(ConditionMode.Greater, parameter, value);
    public AnimatorTransition WhenLess(string parameter, float value) => Condition(ConditionMode.Less, parameter, value);
}

/// <summary>A state of a layer: the clip it plays, its speed and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly AnimatorController _owner;
    private AnimationClip? _clip;
    /// <summary>For each curve of the clip, the controller binding it writes.</summary>
    internal int[] CurveBindings = Array.Empty<int>();

    public string Name { get; }
    public AnimatorLayer Layer { get; }
    public float Speed { get; set; } = 1;
    /// <summary>While this state plays, properties its clip leaves alone go back to the values they had when the animator bound.</summary>
    public bool WriteDefaults { get; set; } = true;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _owner.Changed();
        }
    }

    internal AnimatorState(AnimatorController owner, AnimatorLayer layer, string name, AnimationClip? clip)
    {
        _owner = owner;
        Layer = layer;
        Name = name;
        _clip = clip;
    }

    public float Length => _clip?.Length ?? 0;
    public bool Loop => _clip?.Loop ?? false;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(_owner, destination);
        _transitions.Add(t);
        _owner.Changed();
        return t;
    }

    public override string ToString() => $"AnimatorState '{Name}'";
}

/// <summary>One state machine of a controller; layers play side by side and later layers win on shared properties.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly AnimatorController _owner;
    private AnimatorState? _default;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    /// <summary>Transitions checked from whatever state plays, before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>Where the layer starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _default ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            _default = value;
            _owner.Changed();
        }
    }

    internal AnimatorLayer(AnimatorController owner, string name)
    {
        _owner = owner;
        Name = name;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState(_owner, this, name, clip);
        _states.Add(s);
        _owner.Changed();
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(_owner, destination);
        _anyState.Add(t);
        _owner.Changed();
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, layers of states with clips, and transitions on
/// triggers, integers, floats and bools. Built in code once and shared read-only by every animator that uses it.
/// Parameters that conditions name without declaring them are added with a type that fits the condition.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> _layers = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly object _lock = new();
    private int _version = 1;
    private volatile Compiled? _compiled;

    public string Name { get; }
    public IReadOnlyList<AnimatorLayer> Layers => _layers;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public AnimatorLayer BaseLayer => _layers[0];

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        _layers.Add(new AnimatorLayer(this, "Base Layer"));
    }

    internal void Changed() => Interlocked.Increment(ref _version);

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(this, name);
        _layers.Add(l);
        Changed();
        return l;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        for (var i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Name == name)
            {
                _parameters[i] = new AnimatorParameter(name, type, defaultValue);
                Changed();
                return this;
            }
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        Changed();
        return this;
    }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddFloat(string name, float defaultValue = 0) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null) => BaseLayer.AddState(name, clip);

    /// <summary>Adds a transition from any state of the destination's layer.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination) => destination.Layer.AddAnyStateTransition(destination);

    /// <summary>The first state of that name in any layer.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var l in _layers)
        {
            var s = l.FindState(name);
            if (s != null) return s;
        }
        return null;
    }

    // ---------- the compiled form animators run ----------

    internal readonly struct Binding
    {
        public readonly string Path;
        public readonly AnimatedProperty Property;

        public Binding(string path, AnimatedProperty property)
        {
            Path = path;
            Property = property;
        }
    }

    internal sealed class Compiled
    {
        public required int Version;
        public required AnimatorParameter[] Parameters;
        public required Dictionary<string, int> ParameterIndex;
        public required Binding[] Bindings;
    }

    /// <summary>The compiled tables, rebuilt after any change to the controller.</summary>
    internal Compiled Compile()
    {
        var c = _compiled;
        if (c != null && c.Version == Volatile.Read(ref _version)) return c;
        lock (_lock)
        {
            c = _compiled;
            var version = Volatile.Read(ref _version);
            if (c != null && c.Version == version) return c;

            var index = new Dictionary<string, int>();
            for (var i = 0; i < _parameters.Count; i++) index[_parameters[i].Name] = i;
            var bindings = new List<Binding>();
            var bindingIndex = new Dictionary<(string, AnimatedProperty), int>();
            foreach (var layer in _layers)
            {
                foreach (var t in layer.AnyStateTransitions) CompileTransition(t, index);
                foreach (var s in layer.States)
                {
                    foreach (var t in s.Transitions) CompileTransition(t, index);
                    var curves = s.Clip?.Curves;
                    var map = new int[curves?.Count ?? 0];
                    for (var i = 0; i < map.Length; i++)
                    {
                        var key = (curves![i].Path, curves[i].Property);
                        if (!bindingIndex.TryGetValue(key, out var b))
                        {
                            b = bindings.Count;
                            bindings.Add(new Binding(key.Path, key.Property));
                            bindingIndex[key] = b;
                        }
                        map[i] = b;
                    }
                    s.CurveBindings = map;
                }
            }
            c = new Compiled
            {
                Version = version,
                Parameters = _parameters.ToArray(),
                ParameterIndex = index,
                Bindings = bindings.ToArray(),
            };
            _compiled = c;
            return c;
        }
    }

    private void CompileTransition(AnimatorTransition t, Dictionary<string, int> index)
    {
        var conds = t.Conditions;
        var map = new int[conds.Count];
        for (var i = 0; i < conds.Count; i++)
        {
            var name = conds[i].Parameter;
            if (!index.TryGetValue(name, out var p))
            {
                var type = conds[i].Mode switch
                {
                    ConditionMode.If or ConditionMode.IfNot => AnimatorParameterType.Bool,
                    ConditionMode.Equals or ConditionMode.NotEqual => AnimatorParameterType.Int,
                    _ => AnimatorParameterType.Float,
                };
                p = _parameters.Count;
                _parameters.Add(new AnimatorParameter(name, type));
                index[name] = p;
            }
            map[i] = p;
        }
        t.ConditionParams = map;
    }
}
