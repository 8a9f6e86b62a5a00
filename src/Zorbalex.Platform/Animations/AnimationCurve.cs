using Zorbalex.Platform.Tweens;

namespace Zorbalex.Platform.Animations;

/// <summary>One key of a curve. <see cref="Ease"/> shapes the segment that leaves this key; <see cref="Step"/> holds the value until the next key.</summary>
public readonly struct Keyframe
{
    public readonly float Time;
    public readonly float Value;
    public readonly Ease Ease;
    public readonly bool Step;

    public Keyframe(float time, float value, Ease ease = Ease.Linear, bool step = false)
    {
        Time = time;
        Value = value;
        Ease = ease;
        Step = step;
    }
}

/// <summary>A scalar curve over time: keys sorted by time, the first value before the first key and the last value after the last one.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public ReadOnlySpan<Keyframe> Keys => _keys;
    public float EndTime => _keys.Length == 0 ? 0 : _keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        // the last key at or before the time
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        if (a.Step) return a.Value;
        var span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        var t = (time - a.Time) / span;
        return a.Value + (b.Value - a.Value) * Easing.Apply(a.Ease, t);
    }
}
