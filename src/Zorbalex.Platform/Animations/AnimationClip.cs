using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Animations;

/// <summary>What a curve of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    ScaleX,
    ScaleY,
    /// <summary>Local rotation in degrees.</summary>
    Rotation,
    /// <summary>Channels of the colour of the first picture or label on the object.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,
    /// <summary>The canvas group's alpha when the object has one, else the alpha of its pictures and labels.</summary>
    Alpha,
    /// <summary>The object's own active flag (on at 0.5 and above).</summary>
    Active,
    /// <summary>The fill amount of the object's picture.</summary>
    FillAmount,
}

/// <summary>A curve of a clip bound to an object below the animated one (by a path of names; empty is the object itself).</summary>
public sealed class ClipCurve
{
    public string Path { get; }
    public AnimatedProperty Property { get; }
    public AnimationCurve Curve { get; }

    public ClipCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Path = path ?? "";
        Property = property;
        Curve = curve;
    }
}

/// <summary>
/// A call made by a clip when its time passes <see cref="Time"/>: the method of that name on the components of the
/// animated object, with the argument when one is given (an int, float, string or object) and none otherwise.
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; }
    public string MethodName { get; }
    public object? Argument { get; }
    internal readonly object?[]? Args;

    public AnimationEvent(float time, string methodName, object? argument = null)
    {
        Time = Math.Max(0, time);
        MethodName = methodName;
        Argument = argument;
        Args = argument == null ? null : new[] { argument };
    }
}

/// <summary>
/// A named, keyframed animation of an object tree: curves on child paths and events at points in time.
/// Clips are built in code with the fluent methods and shared read-only by every animator that plays them.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    public string Name { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<ClipCurve> Curves => _curves;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <param name="length">Length in seconds; when 0 or less it is the time of the last key or event.</param>
    public AnimationClip(string name, float length = 0, bool loop = false)
    {
        Name = name;
        _length = length;
        Loop = loop;
    }

    public float Length
    {
        get
        {
            if (_length > 0) return _length;
            var end = 0f;
            foreach (var c in _curves) end = MathF.Max(end, c.Curve.EndTime);
            foreach (var e in _events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => _length = value;
    }

    // ---------- building ----------

    public AnimationClip Curve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        _curves.Add(new ClipCurve(path, property, new AnimationCurve(keys)));
        return this;
    }

    public AnimationClip Curve(string path, AnimatedProperty property, Ease ease, params (float Time, float Value)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].Time, keys[i].Value, ease);
        return Curve(path, property, k);
    }

    public AnimationClip Position(string path, params (float Time, Vector2 Value)[] keys) => Position(path, Ease.Linear, keys);

    public AnimationClip Position(string path, Ease ease, params (float Time, Vector2 Value)[] keys) =>
        Pair(path, AnimatedProperty.PositionX, AnimatedProperty.PositionY, ease, keys);

    /// <summary>A uniform scale.</summary>
    public AnimationClip Scale(string path, params (float Time, float Value)[] keys) => Scale(path, Ease.Linear, keys);

    public AnimationClip Scale(string path, Ease ease, params (float Time, float Value)[] keys)
    {
        Curve(path, AnimatedProperty.ScaleX, ease, keys);
        return Curve(path, AnimatedProperty.ScaleY, ease, keys);
    }

    public AnimationClip Scale(string path, params (float Time, Vector2 Value)[] keys) => Scale(path, Ease.Linear, keys);

    public AnimationClip Scale(string path, Ease ease, params (float Time, Vector2 Value)[] keys) =>
        Pair(path, AnimatedProperty.ScaleX, AnimatedProperty.ScaleY, ease, keys);

    public AnimationClip Rotation(string path, params (float Time, float Degrees)[] keys) => Rotation(path, Ease.Linear, keys);

    public AnimationClip Rotation(string path, Ease ease, params (float Time, float Degrees)[] keys) =>
        Curve(path, AnimatedProperty.Rotation, ease, keys);

    public AnimationClip Alpha(string path, params (float Time, float Value)[] keys) => Alpha(path, Ease.Linear, keys);

    public AnimationClip Alpha(string path, Ease ease, params (float Time, float Value)[] keys) =>
        Curve(path, AnimatedProperty.Alpha, ease, keys);

    public AnimationClip Fill(string path, params (float Time, float Value)[] keys) =>
        Curve(path, AnimatedProperty.FillAmount, Ease.Linear, keys);

    public AnimationClip Color(string path, params (float Time, Color Value)[] keys) => Color(path, Ease.Linear, keys);

    public AnimationClip Color(string path, Ease ease, params (float Time, Color Value)[] keys)
    {
        Curve(path, AnimatedProperty.ColorR, ease, Channel(keys, static c => c.R));
        Curve(path, AnimatedProperty.ColorG, ease, Channel(keys, static c => c.G));
        Curve(path, AnimatedProperty.ColorB, ease, Channel(keys, static c => c.B));
        return Curve(path, AnimatedProperty.ColorA, ease, Channel(keys, static c => c.A));
    }

    /// <summary>Switches the object on and off; each value holds until the next key.</summary>
    public AnimationClip Active(string path, params (float Time, bool Value)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].Time, keys[i].Value ? 1 : 0, Ease.Linear, step: true);
        return Curve(path, AnimatedProperty.Active, k);
    }

    public AnimationClip Event(float time, string methodName, object? argument = null)
    {
        var e = new AnimationEvent(time, methodName, argument);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    private AnimationClip Pair(string path, AnimatedProperty x, AnimatedProperty y, Ease ease, (float Time, Vector2 Value)[] keys)
    {
        var kx = new Keyframe[keys.Length];
        var ky = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            kx[i] = new Keyframe(keys[i].Time, keys[i].Value.X, ease);
            ky[i] = new Keyframe(keys[i].Time, keys[i].Value.Y, ease);
        }
        Curve(path, x, kx);
        return Curve(path, y, ky);
    }

    private static (float, float)[] Channel((float Time, Color Value)[] keys, Func<Color, float> pick)
    {
        var r = new (float, float)[keys.Length];
        for (var i = 0; i < keys.Length; i++) r[i] = (keys[i].Time, pick(keys[i].Value));
        return r;
    }

    public override string ToString() => $"AnimationClip '{Name}' ({Length:0.###} s{(Loop ? ", loop" : "")})";
}

/// <summary>Reads and writes animated properties on objects.</summary>
internal static class AnimatedProperties
{
    public static float Read(GameObject o, AnimatedProperty p)
    {
        switch (p)
        {
            case AnimatedProperty.PositionX: return o.LocalPosition.X;
            case AnimatedProperty.PositionY: return o.LocalPosition.Y;
            case AnimatedProperty.ScaleX: return o.LocalScale.X;
            case AnimatedProperty.ScaleY: return o.LocalScale.Y;
            case AnimatedProperty.Rotation: return o.LocalRotation;
            case AnimatedProperty.ColorR: return FirstGraphic(o)?.Color.R ?? 1;
            case AnimatedProperty.ColorG: return FirstGraphic(o)?.Color.G ?? 1;
            case AnimatedProperty.ColorB: return FirstGraphic(o)?.Color.B ?? 1;
            case AnimatedProperty.ColorA: return FirstGraphic(o)?.Color.A ?? 1;
            case AnimatedProperty.Alpha:
                var g = Group(o);
                if (g != null) return g.Alpha;
                return FirstGraphic(o)?.Color.A ?? 1;
            case AnimatedProperty.Active: return o.ActiveSelf ? 1 : 0;
            case AnimatedProperty.FillAmount: return FirstImage(o)?.FillAmount ?? 1;
            default: return 0;
        }
    }

    public static void Write(GameObject o, AnimatedProperty p, float v)
    {
        switch (p)
        {
            case AnimatedProperty.PositionX: o.LocalPosition.X = v; break;
            case AnimatedProperty.PositionY: o.LocalPosition.Y = v; break;
            case AnimatedProperty.ScaleX: o.LocalScale.X = v; break;
            case AnimatedProperty.ScaleY: o.LocalScale.Y = v; break;
            case AnimatedProperty.Rotation: o.LocalRotation = v; break;
            case AnimatedProperty.ColorR: { var gr = FirstGraphic(o); if (gr != null) gr.Color.R = v; break; }
            case AnimatedProperty.ColorG: { var gr = FirstGraphic(o); if (gr != null) gr.Color.G = v; break; }
            case AnimatedProperty.ColorB: { var gr = FirstGraphic(o); if (gr != null) gr.Color.B = v; break; }
            case AnimatedProperty.ColorA: { var gr = FirstGraphic(o); if (gr != null) gr.Color.A = v; break; }
            case AnimatedProperty.Alpha:
                {
                    var g = Group(o);
                    if (g != null) { g.Alpha = v; break; }
                    var comps = o.Components;
                    for (var i = 0; i < comps.Count; i++)
                        if (comps[i] is Graphic gr) gr.Color.A = v;
                    break;
                }
            case AnimatedProperty.Active:
                o.SetActive(v >= 0.5f);
                break;
            case AnimatedProperty.FillAmount: { var im = FirstImage(o); if (im != null) im.FillAmount = v; break; }
        }
    }

    private static Graphic? FirstGraphic(GameObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && !g.IsDestroyed) return g;
        return null;
    }

    private static Image? FirstImage(GameObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Image g && !g.IsDestroyed) return g;
        return null;
    }

    private static CanvasGroup? Group(GameObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && !g.IsDestroyed) return g;
        return null;
    }
}
