using Zorbalex.Platform.Core;

namespace Zorbalex.Platform.Animations;

/// <summary>
/// Plays named clips on its object, one at a time, without a state machine: <c>Play("ShowupAnimation")</c>.
/// A clip that does not loop stops at its end and leaves the object in its last pose; its events fire once per pass
/// on this object's components, so an event at the end signals that the clip is over.
/// </summary>
public sealed class Animation : Component, IAnimationStep, IClipEventHost
{
    private List<AnimationClip> _clips = new();
    private Dictionary<AnimationClip, GameObject?[]> _targets = new();
    private AnimationClip? _playing;
    private double _time;
    private bool _atStart;
    private int _serial;
    private int _stepSerial;
    private HashSet<string>? _reported;
    private int _runnerSlot = -1;

    /// <summary>The clip <see cref="Play()"/> plays, and that plays by itself when the object becomes active.</summary>
    public AnimationClip? Clip;
    public bool PlayAutomatically = true;
    public float Speed = 1;

    public IReadOnlyList<AnimationClip> Clips => _clips;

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
        _clips = new List<AnimationClip>(_clips);
        _targets = new Dictionary<AnimationClip, GameObject?[]>();
        _playing = null;
        _time = 0;
        _reported = null;
        _runnerSlot = -1;
        _serial = 0;
        _stepSerial = 0;
    }

    /// <summary>Adds a clip (the first one added becomes <see cref="Clip"/> unless that is set). Clips are found by name.</summary>
    public Animation AddClip(AnimationClip clip)
    {
        _clips.RemoveAll(c => c.Name == clip.Name);
        _clips.Add(clip);
        Clip ??= clip;
        return this;
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in _clips)
            if (c.Name == name) return c;
        return Clip != null && Clip.Name == name ? Clip : null;
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Clip != null && Begin(Clip);

    /// <summary>Plays the clip of that name from its start, stopping the one playing; false (and a log line) when there is none.</summary>
    public bool Play(string clipName)
    {
        var clip = GetClip(clipName);
        if (clip == null)
        {
            GameObject.Scene?.Log.Write($"The animation '{clipName}' is missing on '{GameObject.Path}'.");
            return false;
        }
        return Begin(clip);
    }

    private bool Begin(AnimationClip clip)
    {
        _playing = clip;
        _time = 0;
        _atStart = true;
        _serial++;
        if (IsActiveAndEnabled) Scene.Animators.Add(this);
        return true;
    }

    /// <summary>Stops whatever plays; the object keeps its present pose.</summary>
    public void Stop()
    {
        _playing = null;
        _serial++;
    }

    public void Stop(string clipName)
    {
        if (_playing != null && _playing.Name == clipName) Stop();
    }

    public bool IsPlaying => _playing != null;
    public bool IsClipPlaying(string clipName) => _playing != null && _playing.Name == clipName;
    public string? PlayingClipName => _playing?.Name;

    /// <summary>Seconds into the playing clip.</summary>
    public float ClipTime => _playing == null ? 0 : ClipPlayback.SampleTime(_playing, _time);

    protected internal override void OnEnable()
    {
        // a clip asked for while the object was inactive goes on; otherwise the default clip starts over
        if (_playing != null) Scene.Animators.Add(this);
        else if (PlayAutomatically && Clip != null) Begin(Clip);
    }

    /// <summary>An object built in code gets its clips after it became active: the default clip starts here then.</summary>
    protected internal override void Start()
    {
        if (PlayAutomatically && _playing == null && Clip != null) Begin(Clip);
    }

    protected internal override void OnDisable() => GameObject.Scene?.Animators.Remove(this);

    void IAnimationStep.Advance(float deltaTime)
    {
        var clip = _playing;
        if (clip == null)
        {
            Scene.Animators.Remove(this);
            return;
        }
        var t0 = _time;
        var t1 = t0 + Math.Max(0, deltaTime * Speed);
        var len = clip.Length;
        var finished = !clip.Loop && t1 >= len;
        if (finished) t1 = Math.Max(t0, len);
        _stepSerial = _serial;
        var includeStart = _atStart;
        _atStart = false;
        if (!ClipPlayback.FireEvents(clip, t0, t1, includeStart, this)) return;
        _time = t1;
        Sample(clip, ClipPlayback.SampleTime(clip, t1));
        if (finished)
        {
            _playing = null;
            Scene.Animators.Remove(this);
        }
    }

    private void Sample(AnimationClip clip, float time)
    {
        if (!_targets.TryGetValue(clip, out var targets))
        {
            var curves = clip.Curves;
            targets = new GameObject?[curves.Count];
            for (var i = 0; i < curves.Count; i++)
            {
                targets[i] = GameObject.Find(curves[i].Path);
                if (targets[i] == null)
                    GameObject.Scene?.Log.Write($"Animation '{clip.Name}' on '{GameObject.Path}': no object '{curves[i].Path}' to animate.");
            }
            _targets[clip] = targets;
        }
        var list = clip.Curves;
        for (var i = 0; i < list.Count && i < targets.Length; i++)
        {
            var target = targets[i];
            if (target == null || target.IsDestroyed) continue;
            AnimatedProperties.Write(target, list[i].Property, list[i].Curve.Evaluate(time));
        }
    }
}
