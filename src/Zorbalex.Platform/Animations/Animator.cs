using Zorbalex.Platform.Core;

namespace Zorbalex.Platform.Animations;

/// <summary>What a layer of an animator plays now.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string Name;
    /// <summary>Passes played so far: 0 at the start, 1 at the end of the first pass, above 1 in later passes or while a clip holds its end.</summary>
    public readonly float NormalizedTime;
    public readonly float Length;
    public readonly bool Loop;

    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
    }

    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: the state machine picks clips from the parameters
/// (triggers, ints, floats, bools), the clips move, scale, rotate, colour, fade and switch objects below this one,
/// and clip events call methods by name on this object's components, once per pass of the clip.
/// Parameters are kept across deactivation; the playing states restart at the layers' default states whenever the
/// animator becomes active again, unless <see cref="KeepStateOnDisable"/> is set.
/// </summary>
public sealed class Animator : Component, IAnimationStep, IClipEventHost
{
    private struct LayerRun
    {
        public AnimatorState? State;
        /// <summary>Seconds played in the state (not wrapped by loops).</summary>
        public double Time;
        /// <summary>Events at the very start time are still to fire.</summary>
        public bool AtStart;
    }

    private AnimatorController? _controller;
    private AnimatorController.Compiled? _compiled;
    private float[] _params = Array.Empty<float>();
    private Dictionary<string, float>? _looseParams;
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    private bool _layersReady;
    private bool _everEnabled;

    private AnimatorController.Compiled? _boundFor;
    private GameObject?[]? _targets;
    private float[] _defaults = Array.Empty<float>();
    private float[] _values = Array.Empty<float>();
    private bool[] _written = Array.Empty<bool>();

    private int _serial;
    private int _stepSerial;
    private HashSet<string>? _reported;
    private int _runnerSlot = -1;

    /// <summary>Multiplies the speed of every layer; 0 freezes the animator.</summary>
    public float Speed = 1;
    public bool KeepStateOnDisable;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _compiled = null;
            _boundFor = null;
            _targets = null;
            _layersReady = false;
            _serial++;
        }
    }

    int IAnimationStep.RunnerSlot { get => _runnerSlot; set => _runnerSlot = value; }
    GameObject IClipEventHost.EventReceiver => GameObject;
    bool IClipEventHost.StillValid => _serial == _stepSerial && IsActiveAndEnabled;

    void IClipEventHost.ReportNoReceiver(string methodName)
    {
        _reported ??= new HashSet<string>();
        if (_reported.Add(methodName))
            Log.Write($"AnimationEvent '{methodName}' on '{GameObject.Path}' has no receiver.");
    }

    protected override void OnCopied()
    {
        // the copy binds to its own objects (the cloner points the target array at the copies) and keeps the
        // defaults its original captured, so a copy made mid-animation still returns to the true rest pose
        _params = (float[])_params.Clone();
        _looseParams = _looseParams == null ? null : new Dictionary<string, float>(_looseParams);
        _layers = (LayerRun[])_layers.Clone();
        _defaults = (float[])_defaults.Clone();
        _values = new float[_values.Length];
        _written = new bool[_written.Length];
        _everEnabled = false;
        _reported = null;
        _runnerSlot = -1;
        _serial = 0;
        _stepSerial = 0;
    }

    protected internal override void OnEnable()
    {
        if (!KeepStateOnDisable || !_everEnabled) ResetStates();
        _everEnabled = true;
        Scene.Animators.Add(this);
    }

    protected internal override void OnDisable() => GameObject.Scene?.Animators.Remove(this);

    // ---------- parameters ----------

    public void SetTrigger(string name) => SetValue(name, 1, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => SetValue(name, 0, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => SetValue(name, value ? 1 : 0, AnimatorParameterType.Bool);
    public bool GetBool(string name) => GetValue(name) != 0;
    public void SetInteger(string name, int value) => SetValue(name, value, AnimatorParameterType.Int);
    public int GetInteger(string name) => (int)GetValue(name);
    public void SetFloat(string name, float value) => SetValue(name, value, AnimatorParameterType.Float);
    public float GetFloat(string name) => GetValue(name);

    /// <summary>Whether the controller declares the parameter (or one of its conditions names it).</summary>
    public bool HasParameter(string name) => EnsureCompiled()?.ParameterIndex.ContainsKey(name) ?? false;

    private void SetValue(string name, float value, AnimatorParameterType asType)
    {
        var c = EnsureCompiled();
        if (c != null && c.ParameterIndex.TryGetValue(name, out var i))
        {
            _params[i] = value;
            return;
        }
        // a name the controller does not know is kept, so that reading it back gives what was set
        _looseParams ??= new Dictionary<string, float>();
        _looseParams[name] = value;
    }

    private float GetValue(string name)
    {
        var c = EnsureCompiled();
        if (c != null && c.ParameterIndex.TryGetValue(name, out var i)) return _params[i];
        return _looseParams != null && _looseParams.TryGetValue(name, out var v) ? v : 0;
    }

    // ---------- playing ----------

    /// <summary>Jumps a layer (or, with -1, the first layer that has the state) to the state at a normalized time.</summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = 0)
    {
        if (EnsureCompiled() == null || _controller == null) return false;
        EnsureLayers();
        var layers = _controller.Layers;
        for (var i = 0; i < layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = layers[i].FindState(stateName);
            if (s == null) continue;
            _layers[i] = new LayerRun { State = s, Time = Math.Max(0, normalizedTime) * s.Length, AtStart = true };
            _serial++;
            return true;
        }
        Log.Write($"Animator on '{GameObject.Path}' has no state '{stateName}'.");
        return false;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        EnsureCompiled();
        EnsureLayers();
        if (layer < 0 || layer >= _layers.Length || _layers[layer].State == null) return new AnimatorStateInfo("", 0, 0, false);
        ref var l = ref _layers[layer];
        var len = l.State!.Length;
        var n = len > 0 ? (float)(l.Time / len) : 1f;
        return new AnimatorStateInfo(l.State.Name, n, len, l.State.Loop);
    }

    /// <summary>The name of the state the layer plays, or empty.</summary>
    public string GetCurrentStateName(int layer = 0) => GetCurrentStateInfo(layer).Name;

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateInfo(layer).Name == stateName;

    /// <summary>Whether the layer is in that state and its clip is still running (a looping clip always is).</summary>
    public bool IsPlaying(string stateName, int layer = 0)
    {
        var info = GetCurrentStateInfo(layer);
        return info.Name == stateName && (info.Loop || info.NormalizedTime < 1);
    }

    /// <summary>Finds the animated objects again and takes their present values as the rest pose.</summary>
    public void Rebind()
    {
        _boundFor = null;
        _targets = null;
    }

    /// <summary>Advances the animator by some seconds now (the scene does this every frame while it is active).</summary>
    public void Evaluate(float deltaTime) => ((IAnimationStep)this).Advance(deltaTime);

    void IAnimationStep.Advance(float deltaTime)
    {
        var c = EnsureCompiled();
        if (c == null) return;
        EnsureLayers();
        EnsureTargets(c);
        var dt = Math.Max(0, deltaTime * Speed);
        for (var i = 0; i < _layers.Length; i++)
        {
            AdvanceLayer(i, dt);
            if (!IsActiveAndEnabled || IsDestroyed || _compiled != c) return;
        }
        ApplyPose(c);
    }

    private void AdvanceLayer(int index, float dt)
    {
        const int maxTransitionsPerStep = 8;
        for (var guard = 0; guard <= maxTransitionsPerStep; guard++)
        {
            ref var l = ref _layers[index];
            var state = l.State;
            if (state == null) return;
            var layer = state.Layer;

            var now = FindTransitionNow(layer, ref l);
            if (now != null)
            {
                if (guard == maxTransitionsPerStep) return;
                Take(ref l, now);
                continue;
            }

            var speed = Math.Max(0, state.Speed);
            var t0 = l.Time;
            var t1 = t0 + dt * speed;
            var exit = FindExitCrossing(state, t0, t1, l.AtStart, out var at);
            var end = exit != null ? at : t1;

            _stepSerial = _serial;
            var includeStart = l.AtStart;
            l.AtStart = false;
            if (!ClipPlayback.FireEvents(state.Clip, t0, end, includeStart, this)) return;
            // the event may have grown the layer table; take the element again
            ref var after = ref _layers[index];
            after.Time = end;
            if (exit == null || guard == maxTransitionsPerStep) return;
            dt = speed > 0 ? (float)Math.Max(0, dt - (end - t0) / speed) : 0;
            Take(ref after, exit);
        }
    }

    private AnimatorTransition? FindTransitionNow(AnimatorLayer layer, ref LayerRun l)
    {
        var any = layer.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == l.State && !t.CanTransitionToSelf) continue;
            if (ConditionsHold(t) && (!t.HasExitTime || ExitReached(l.State!, t, l.Time, l.AtStart))) return t;
        }
        var own = l.State!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (ConditionsHold(t) && (!t.HasExitTime || ExitReached(l.State, t, l.Time, l.AtStart))) return t;
        }
        return null;
    }

    /// <summary>Whether an exit time is met at the present time (for exit times met once and from then on).</summary>
    private static bool ExitReached(AnimatorState s, AnimatorTransition t, double time, bool atStart)
    {
        var len = s.Length;
        if (len <= 0) return true;
        if (s.Loop && t.ExitTime < 1) return atStart && t.ExitTime == 0 && time == 0;
        return time >= t.ExitTime * len - 1e-6;
    }

    /// <summary>The first exit-time transition (in list order among equals) met within (t0, t1], and when.</summary>
    private AnimatorTransition? FindExitCrossing(AnimatorState s, double t0, double t1, bool atStart, out double at)
    {
        at = 0;
        var len = s.Length;
        if (len <= 0) return null;
        AnimatorTransition? best = null;
        var bestAt = double.MaxValue;
        var own = s.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!t.HasExitTime || !ConditionsHold(t)) continue;
            double p;
            if (s.Loop && t.ExitTime < 1)
            {
                // met at (k + exit) passes for every k
                var e = t.ExitTime * len;
                var k = Math.Ceiling((t0 - e) / len);
                if (k < 0) k = 0;
                p = k * len + e;
                if (p < t0 || (p == t0 && !atStart)) p += len;
            }
            else
            {
                p = t.ExitTime * len;
                if (p <= t0) continue; // already met: taken by the check at the start of the step
            }
            if (p <= t1 && p < bestAt)
            {
                best = t;
                bestAt = p;
            }
        }
        if (best != null) at = bestAt;
        return best;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conds = t.Conditions;
        var map = t.ConditionParams;
        if (map.Length != conds.Count) return false;
        for (var i = 0; i < conds.Count; i++)
        {
            var v = _params[map[i]];
            var c = conds[i];
            var ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => (int)v == (int)c.Threshold,
                ConditionMode.NotEqual => (int)v != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(ref LayerRun l, AnimatorTransition t)
    {
        var ps = _compiled!.Parameters;
        var map = t.ConditionParams;
        for (var i = 0; i < map.Length; i++)
            if (ps[map[i]].Type == AnimatorParameterType.Trigger) _params[map[i]] = 0;
        l.State = t.Destination;
        l.Time = 0;
        l.AtStart = true;
    }

    private void ApplyPose(AnimatorController.Compiled c)
    {
        var bindings = c.Bindings;
        if (bindings.Length == 0 || _targets == null) return;
        Array.Clear(_written);
        var writeDefaults = true;
        for (var i = 0; i < _layers.Length; i++)
        {
            var s = _layers[i].State;
            if (s == null) continue;
            if (!s.WriteDefaults) writeDefaults = false;
            var clip = s.Clip;
            if (clip == null) continue;
            var time = ClipPlayback.SampleTime(clip, _layers[i].Time);
            var curves = clip.Curves;
            var map = s.CurveBindings;
            if (map.Length != curves.Count) continue;
            for (var k = 0; k < curves.Count; k++)
            {
                var b = map[k];
                _values[b] = curves[k].Curve.Evaluate(time);
                _written[b] = true;
            }
        }
        for (var b = 0; b < bindings.Length; b++)
        {
            var target = _targets[b];
            if (target == null) continue;
            if (target.IsDestroyed)
            {
                _targets[b] = null;
                continue;
            }
            if (_written[b]) AnimatedProperties.Write(target, bindings[b].Property, _values[b]);
            else if (writeDefaults) AnimatedProperties.Write(target, bindings[b].Property, _defaults[b]);
        }
    }

    // ---------- set-up ----------

    private AnimatorController.Compiled? EnsureCompiled()
    {
        if (_controller == null) return null;
        var c = _controller.Compile();
        if (ReferenceEquals(c, _compiled)) return c;
        var old = _compiled;
        var values = new float[c.Parameters.Length];
        for (var i = 0; i < values.Length; i++)
        {
            var p = c.Parameters[i];
            if (old != null && old.ParameterIndex.TryGetValue(p.Name, out var j) && j < _params.Length) values[i] = _params[j];
            else if (_looseParams != null && _looseParams.Remove(p.Name, out var loose)) values[i] = loose;
            else values[i] = p.DefaultValue;
        }
        _params = values;
        if (old == null || old.Bindings.Length != c.Bindings.Length) _targets = null;
        _compiled = c;
        if (_layers.Length != _controller.Layers.Count) _layersReady = false;
        return c;
    }

    private void EnsureLayers()
    {
        if (_layersReady || _controller == null) return;
        var layers = _controller.Layers;
        var keep = _layers;
        _layers = new LayerRun[layers.Count];
        for (var i = 0; i < layers.Count; i++)
        {
            if (i < keep.Length && keep[i].State != null && keep[i].State!.Layer == layers[i]) _layers[i] = keep[i];
            else _layers[i] = new LayerRun { State = layers[i].DefaultState, AtStart = true };
        }
        _layersReady = true;
    }

    private void ResetStates()
    {
        if (_controller == null) return;
        EnsureCompiled();
        _layersReady = false;
        _layers = Array.Empty<LayerRun>();
        EnsureLayers();
        _serial++;
    }

    private void EnsureTargets(AnimatorController.Compiled c)
    {
        // a copy arrives bound: the cloner pointed its targets at the copied objects and it kept the rest pose
        if (_targets != null && ReferenceEquals(_boundFor, c)) return;
        var bindings = c.Bindings;
        _targets = new GameObject?[bindings.Length];
        _defaults = new float[bindings.Length];
        _values = new float[bindings.Length];
        _written = new bool[bindings.Length];
        for (var i = 0; i < bindings.Length; i++)
        {
            var target = GameObject.Find(bindings[i].Path);
            _targets[i] = target;
            if (target == null)
            {
                _reported ??= new HashSet<string>();
                if (_reported.Add("path:" + bindings[i].Path))
                    Log.Write($"Animator on '{GameObject.Path}': no object '{bindings[i].Path}' to animate.");
                continue;
            }
            _defaults[i] = AnimatedProperties.Read(target, bindings[i].Property);
        }
        _boundFor = c;
    }
}
