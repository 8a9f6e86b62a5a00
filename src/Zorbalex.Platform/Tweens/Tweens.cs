/*
 * Changes an object's position, scale, rotation or alpha over time along an easing curve. The
 * static short forms find the runner of the object's scene and queue an entry there; each later
 * Run advances the queued entries by the time it is given, eases the elapsed fraction, writes the
 * blended value to the object and, on the last step, makes the completion calls. While Run walks
 * the list, entries are only marked dead, and they are swept out afterwards, because a completion
 * may add or cancel tweens in the middle of the walk.
 */
using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Tweens;

public enum Ease
{
    /// <summary>
    /// First, so value 0: options that leave Ease unset run linear, whereas the short forms below
    /// default to OutQuad, fades excepted.
    /// </summary>
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
    OutElastic,
    Spring,
}

public static class Easing
{
    /// <summary>
    /// Turns the elapsed fraction into the fraction of the way covered. Back, elastic and spring
    /// curves leave 0..1 in between, so a blend can pass its target: OutBack at 0.5 gives 1 - 0.338
    /// + 0.425, about 1.088.
    /// </summary>
    public static float Apply(Ease ease, float t)
    {
        // Spring relies on this: past 1 it would raise a negative number to the power 2.2 and
        // yield NaN.
        t = Mathf.Clamp01(t);
        // c3 is c1 + 1 so that InBack ends at c3 - c1 = 1 and OutBack starts at 1 - c3 + c1 = 0.
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case Ease.OutBounce: return Bounce(t);
            case Ease.OutElastic:
                // The ends are returned as they are, since the formula at 1 gives about 1.0005.
                return t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.Spring:
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas joined end to end. Operands are evaluated left to right, so the second t in
    /// each product is already the shifted one: 0.5 becomes -0.045, and 7.5625 * 0.0021 + 0.75
    /// gives about 0.766.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) return n1 * (t -= 1.5f / d1) * t + 0.75f;
        if (t < 2.5 / d1) return n1 * (t -= 2.25f / d1) * t + 0.9375f;
        return n1 * (t -= 2.625f / d1) * t + 0.984375f;
    }
}

public enum TweenKind
{
    Move,
    MoveLocal,
    Scale,
    Rotate,
    Fade,
}

/// <summary>Options of a tween: ease, delay and what to call at the end.</summary>
public struct TweenOptions
{
    public Ease Ease;
    public float Delay;
    /// <summary>Method called by name on the components of <see cref="OnCompleteTarget"/> (the tweened object when unset).</summary>
    public string? OnComplete;
    public GameObject? OnCompleteTarget;
    /// <summary>
    /// Runs before the OnComplete message; both may be set. Neither happens when the tween is
    /// cancelled or its target is destroyed first.
    /// </summary>
    public Action? OnCompleteAction;
}

/// <summary>Moves, scales, rotates and fades objects over time. Runs on scene time.</summary>
public sealed class TweenRunner
{
    /// <summary>
    /// A mutable struct held in a list: the indexer and foreach hand out copies, so changes have to
    /// go through a ref into the list's span.
    /// </summary>
    private struct Item
    {
        public GameObject Target;
        public TweenKind Kind;
        public Vector2 From, To;
        public float Duration, Elapsed, Delay;
        public bool Started;
        public Ease Ease;
        public string? OnComplete;
        public GameObject? OnCompleteTarget;
        public Action? OnCompleteAction;
        public bool Dead;
        public int Id;
    }

    private readonly Scene _scene;
    private readonly List<Item> _items = new();
    private int _nextId = 1;
    /// <summary>
    /// True while Run walks the list by index; removing entries then would shift those still to be
    /// visited.
    /// </summary>
    private bool _running;

    internal TweenRunner(Scene scene) => _scene = scene;

    /// <summary>
    /// Leaves out entries already dead but not yet swept, so the number is right inside a
    /// completion too.
    /// </summary>
    public int Count => _items.Count(i => !i.Dead);

    /// <summary>
    /// Earlier tweens of the same object stay: two of one kind both write on each step, and the one
    /// added later wins. Negative durations and delays count as 0.
    /// </summary>
    public int Add(GameObject target, TweenKind kind, Vector2 to, float duration, in TweenOptions options)
    {
        var id = _nextId++;
        _items.Add(new Item
        {
            Target = target,
            Kind = kind,
            To = to,
            Duration = Math.Max(0, duration),
            Delay = Math.Max(0, options.Delay),
            Ease = options.Ease,
            OnComplete = options.OnComplete,
            OnCompleteTarget = options.OnCompleteTarget,
            OnCompleteAction = options.OnCompleteAction,
            Id = id,
        });
        return id;
    }

    /// <summary>Stops every tween of the object (no completion call).</summary>
    public void Cancel(GameObject target)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i < span.Length; i++)
            if (span[i].Target == target) span[i].Dead = true;
        // During Run the mark is enough: the walk skips dead entries, and its removed flag is set
        // when it meets one or finishes one.
        if (!_running) _items.RemoveAll(static t => t.Dead);
    }

    internal void CancelTree(GameObject root)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i < span.Length; i++)
            if (span[i].Target.IsChildOf(root)) span[i].Dead = true;
        if (!_running) _items.RemoveAll(static t => t.Dead);
    }

    /// <summary>
    /// A tween still waiting out its delay counts; one whose completion is being called does not.
    /// </summary>
    public bool IsTweening(GameObject target)
    {
        foreach (var t in _items)
            if (!t.Dead && t.Target == target) return true;
        return false;
    }

    internal void Run(float dt)
    {
        if (_items.Count == 0) return;
        _running = true;
        // Fixed before the walk, so tweens started by a completion take their first step in the
        // next Run.
        var count = _items.Count;
        var removed = false;
        for (var i = 0; i < count; i++)
        {
            // a completion may start tweens and so grow the list: take the element afresh each time, and finish with it before calling out
            ref var t = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items)[i];
            if (t.Dead || t.Target.IsDestroyed) { removed = true; t.Dead = true; continue; }
            var step = dt;
            if (t.Delay > 0)
            {
                t.Delay -= step;
                if (t.Delay > 0) continue;
                // With a delay of 0.04 left and a frame of 0.1, Delay falls to -0.06 and the tween
                // advances 0.06 in this same frame.
                step = -t.Delay; // the part of the frame after the delay ended
                t.Delay = 0;
            }
            if (!t.Started)
            {
                // Read at the first active step, not in Add, so a delayed tween starts from
                // wherever the object has got to by then.
                t.From = Read(t.Target, t.Kind);
                t.Started = true;
            }
            t.Elapsed += step;
            // A zero duration skips the division and finishes on its first active step.
            var k = t.Duration <= 0 ? 1 : Math.Min(1, t.Elapsed / t.Duration);
            // the last step lands on the target itself, not on a rounded blend
            Write(t.Target, t.Kind, k >= 1 ? t.To : t.From + (t.To - t.From) * Easing.Apply(t.Ease, k));
            if (k < 1) continue;
            // Marked before the completion is called, so code run from there no longer finds this
            // tween active.
            t.Dead = true;
            removed = true;
            var done = t; // a copy: the list may move while the completion runs
            Complete(done);
        }
        _running = false;
        if (removed) _items.RemoveAll(static t => t.Dead);
    }

    /// <summary>
    /// An exception from the action is logged and the named message is still sent.
    /// </summary>
    private void Complete(in Item t)
    {
        try
        {
            t.OnCompleteAction?.Invoke();
        }
        catch (Exception e)
        {
            _scene.Log.Write($"Exception in tween completion on '{t.Target.Path}': {e.Message}");
        }
        if (t.OnComplete != null) (t.OnCompleteTarget ?? t.Target).SendMessage(t.OnComplete);
    }

    /// <summary>
    /// Rotation and alpha are single numbers carried in X. Rotation is blended as a plain number,
    /// so 350 to 10 turns back through 180 rather than taking the short way.
    /// </summary>
    private static Vector2 Read(GameObject o, TweenKind kind) => kind switch
    {
        TweenKind.Move => o.Position,
        TweenKind.MoveLocal => o.LocalPosition,
        TweenKind.Scale => o.LocalScale,
        TweenKind.Rotate => new Vector2(o.LocalRotation, 0),
        TweenKind.Fade => new Vector2(ReadAlpha(o), 0),
        _ => Vector2.Zero,
    };

    private static void Write(GameObject o, TweenKind kind, Vector2 v)
    {
        switch (kind)
        {
            case TweenKind.Move: o.Position = v; break;
            case TweenKind.MoveLocal: o.LocalPosition = v; break;
            case TweenKind.Scale: o.LocalScale = v; break;
            case TweenKind.Rotate: o.LocalRotation = v.X; break;
            case TweenKind.Fade: WriteAlpha(o, v.X); break;
        }
    }

    /// <summary>
    /// Looks in the same order as WriteAlpha: the group first, then a graphic. Only the first
    /// graphic found gives the starting alpha, though the write sets them all to one value; with
    /// nothing to fade, it is 1.
    /// </summary>
    private static float ReadAlpha(GameObject o)
    {
        var g = o.GetComponent<CanvasGroup>();
        if (g != null) return g.Alpha;
        var gr = o.GetComponent<Graphic>() ?? o.GetComponentInChildren<Graphic>(true);
        return gr?.Color.A ?? 1;
    }

    private static void WriteAlpha(GameObject o, float a)
    {
        var g = o.GetComponent<CanvasGroup>();
        if (g != null) { g.Alpha = a; return; }
        SetGraphicsAlpha(o, a);
    }

    /// <summary>Sets the alpha of every graphic on the object and below it, inactive ones too, without allocating.</summary>
    private static void SetGraphicsAlpha(GameObject o, float a)
    {
        var comps = o._components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && !gr.IsDestroyed) gr.Alpha = a;
        // Goes down through every child, without stopping at one that has a CanvasGroup of its
        // own.
        for (var i = 0; i < o.ChildCount; i++) SetGraphicsAlpha(o.GetChild(i), a);
    }
}

/// <summary>Short forms for starting tweens on an object.</summary>
public static class Tween
{
    /// <summary>
    /// Starting a tween on an object outside a scene throws, while Cancel does nothing there and
    /// IsTweening answers false.
    /// </summary>
    private static TweenRunner Runner(GameObject o) => (o.Scene ?? throw new InvalidOperationException("Not in a scene")).Tweens;

    public static int MoveTo(GameObject o, Vector2 canvasTarget, float time, Ease ease = Ease.OutQuad, float delay = 0, string? onComplete = null, GameObject? onCompleteTarget = null, Action? then = null) =>
        Runner(o).Add(o, TweenKind.Move, canvasTarget, time, new TweenOptions { Ease = ease, Delay = delay, OnComplete = onComplete, OnCompleteTarget = onCompleteTarget, OnCompleteAction = then });

    public static int MoveLocalTo(GameObject o, Vector2 target, float time, Ease ease = Ease.OutQuad, float delay = 0, string? onComplete = null, GameObject? onCompleteTarget = null, Action? then = null) =>
        Runner(o).Add(o, TweenKind.MoveLocal, target, time, new TweenOptions { Ease = ease, Delay = delay, OnComplete = onComplete, OnCompleteTarget = onCompleteTarget, OnCompleteAction = then });

    public static int ScaleTo(GameObject o, Vector2 scale, float time, Ease ease = Ease.OutQuad, float delay = 0, string? onComplete = null, GameObject? onCompleteTarget = null, Action? then = null) =>
        Runner(o).Add(o, TweenKind.Scale, scale, time, new TweenOptions { Ease = ease, Delay = delay, OnComplete = onComplete, OnCompleteTarget = onCompleteTarget, OnCompleteAction = then });

    public static int RotateTo(GameObject o, float degrees, float time, Ease ease = Ease.OutQuad, float delay = 0, string? onComplete = null, GameObject? onCompleteTarget = null, Action? then = null) =>
        Runner(o).Add(o, TweenKind.Rotate, new Vector2(degrees, 0), time, new TweenOptions { Ease = ease, Delay = delay, OnComplete = onComplete, OnCompleteTarget = onCompleteTarget, OnCompleteAction = then });

    public static int FadeTo(GameObject o, float alpha, float time, Ease ease = Ease.Linear, float delay = 0, string? onComplete = null, GameObject? onCompleteTarget = null, Action? then = null) =>
        Runner(o).Add(o, TweenKind.Fade, new Vector2(alpha, 0), time, new TweenOptions { Ease = ease, Delay = delay, OnComplete = onComplete, OnCompleteTarget = onCompleteTarget, OnCompleteAction = then });

    public static void Cancel(GameObject o) => o.Scene?.Tweens.Cancel(o);
    public static bool IsTweening(GameObject o) => o.Scene?.Tweens.IsTweening(o) ?? false;
}
