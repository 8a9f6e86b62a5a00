using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Access;

/// <summary>
/// Play without a pointer: the arrow keys and Tab move a focus ring over whatever a finger could tap on the screen
/// now (buttons, pins, cards, stones, the monster), Enter or Space taps it. With one-switch scanning the ring steps
/// on by itself every few seconds and the switch (Space) taps. A tap made here is a real touch at the middle of the
/// focused thing, so every screen answers it as it answers a finger; in play it picks and feeds as tap-to-feed does.
/// The ring shows from the first focus key (always while scanning) and goes when the pointer is used.
/// </summary>
[Needs(typeof(AccessSettings))]
public sealed class KeyboardFocus : Component
{
    /// <summary>Things bigger than this share of the screen are layers that catch stray touches, not things to tap.</summary>
    public const float LargestShare = 0.6f;
    /// <summary>Rows of the reading order (Tab) are this tall.</summary>
    public const float RowHeight = 60f;

    public FocusRing? Ring;

    private readonly List<GameObject> _targets = new(64);
    private readonly List<GameObject> _ordered = new(64);
    private readonly Stack<GameObject> _walk = new(256);
    private Comparison<GameObject>? _readingOrder;
    private readonly Vector2[] _corners = new Vector2[4];
    private GameObject? _focused;
    private Vector2 _lastAt = new(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);
    private float _scanLeft;
    private bool _shown;

    /// <summary>What the ring is on; none while it is hidden.</summary>
    public GameObject? Focused => _shown ? _focused : null;

    protected override void Awake() => Scene.SetInstance(this);

    protected override void OnDestroy() => Scene.ClearInstance(this);

    public static KeyboardFocus Instance => Scene.CurrentInstance<KeyboardFocus>();

    protected override void Update()
    {
        var input = Scene.Input;
        var keys = input.NavPressed;
        var scan = AccessSettings.Instance.ScanSeconds;
        if (keys == NavKeys.None && scan <= 0)
        {
            // a finger (or the mouse) is back: the ring goes until the next key
            if (_shown && input.PointerDown && !input.IsMadeTap) Hide();
            else if (_shown) Follow();
            return;
        }
        if (scan > 0)
        {
            // a made touch still under way (a traced stroke) holds the scan: the ring waits on what it touches
            if (input.IsMadeTap) _scanLeft = MathF.Max(_scanLeft, scan + 1f);
            _scanLeft -= Time.DeltaTime;
            if (_scanLeft <= 0 && keys == NavKeys.None)
            {
                keys = NavKeys.Next;
                _scanLeft = scan;
            }
        }
        if (keys == NavKeys.None)
        {
            if (_shown) Follow();
            return;
        }
        Collect();
        if (_targets.Count == 0)
        {
            Hide();
            return;
        }
        var current = _focused != null && _targets.Contains(_focused) ? _focused : null;
        if ((keys & NavKeys.Activate) != 0 && current != null && _shown)
        {
            // a made touch still held down (a stroke being traced) is not cut short by another
            if (input.IsMadeTap && input.PointerDown) return;
            input.TapAt(ScreenCentre(current));
            // the scan waits for what the tap opens before it steps on
            _scanLeft = scan + 1f;
            return;
        }
        if (current == null || !_shown)
            Focus(current ?? Nearest(_lastAt));
        else if ((keys & NavKeys.Next) != 0) Focus(Step(current, 1));
        else if ((keys & NavKeys.Previous) != 0) Focus(Step(current, -1));
        else if ((keys & NavKeys.Left) != 0) Focus(Toward(current, new Vector2(-1, 0)));
        else if ((keys & NavKeys.Right) != 0) Focus(Toward(current, new Vector2(1, 0)));
        else if ((keys & NavKeys.Up) != 0) Focus(Toward(current, new Vector2(0, 1)));
        else if ((keys & NavKeys.Down) != 0) Focus(Toward(current, new Vector2(0, -1)));
    }

    protected override void LateUpdate()
    {
        if (_shown) Follow();
    }

    private void Focus(GameObject target)
    {
        _focused = target;
        _shown = true;
        _lastAt = ScreenCentre(target);
        Follow();
    }

    private void Hide()
    {
        _shown = false;
        Ring?.Hide();
    }

    /// <summary>The ring follows its thing (stones move); a thing gone or covered takes the ring away.</summary>
    private void Follow()
    {
        var f = _focused;
        if (f == null || f.IsDestroyed || !f.ActiveInHierarchy || !Bounds(f, _corners))
        {
            Hide();
            return;
        }
        Ring?.Surround(_corners);
    }

    // ---------- what can be tapped ----------

    /// <summary>Everything a tap at its middle would reach: it takes touches there itself, and nothing covers it.</summary>
    public IReadOnlyList<GameObject> Collect()
    {
        _targets.Clear();
        // a walk of the shown objects with a stack kept from the last, so that a key (or a scan step) allocates nothing
        _walk.Clear();
        var roots = Scene.Roots;
        for (var r = roots.Count - 1; r >= 0; r--) _walk.Push(roots[r]);
        while (_walk.Count > 0)
        {
            var o = _walk.Pop();
            if (!o.ActiveInHierarchy) continue;
            for (var c = o.ChildCount - 1; c >= 0; c--) _walk.Push(o.GetChild(c));
            if (!TakesTaps(o)) continue;
            if (AreaOf(o) is { } area)
            {
                if (!area.TryGetFocusArea(_corners)) continue;
            }
            else
            {
                Bounds(o, _corners);
                var size = Vector2.Abs(_corners[2] - _corners[0]);
                if (size.X * size.Y > LargestShare * Canvas.ReferenceWidth * Canvas.ReferenceHeight || size.X < 4 || size.Y < 4) continue;
            }
            if (FirstTappable(Scene.Events.RaycastAt(ScreenCentre(o))) == o && !_targets.Contains(o)) _targets.Add(o);
        }
        return _targets;
    }

    /// <summary>The first object from <paramref name="hit"/> up that answers a press or a click: what a touch there reaches.</summary>
    private static GameObject? FirstTappable(GameObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i].Enabled && comps[i] is IPointerClickHandler or IPointerDownHandler) return o;
        }
        return null;
    }

    private static bool TakesTaps(GameObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is Button b) return b.IsInteractable();
            if (c is IPointerClickHandler or IPointerDownHandler) return true;
        }
        return false;
    }

    private static IFocusArea? AreaOf(GameObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i].Enabled && comps[i] is IFocusArea area) return area;
        return null;
    }

    /// <summary>
    /// Where a thing is: the area it names, its rectangle, or for a holder of no size of its own (a stone's) that of its
    /// first shown child, which is what the child sees and touches. False for an area that has nothing to tap now.
    /// </summary>
    private static bool Bounds(GameObject o, Span<Vector2> corners)
    {
        if (AreaOf(o) is { } area) return area.TryGetFocusArea(corners);
        for (var depth = 0; depth < 4; depth++)
        {
            o.GetWorldCorners(corners);
            var size = Vector2.Abs(corners[2] - corners[0]);
            if (size.X >= 4 && size.Y >= 4) return true;
            GameObject? next = null;
            for (var i = 0; i < o.ChildCount && next == null; i++)
                if (o.GetChild(i).ActiveInHierarchy) next = o.GetChild(i);
            if (next == null) return true;
            o = next;
        }
        return true;
    }

    public Vector2 ScreenCentre(GameObject o)
    {
        Bounds(o, _corners);
        var centre = (_corners[0] + _corners[2]) / 2;
        return HeadlessHost.CanvasToScreen(centre);
    }

    // ---------- moving ----------

    /// <summary>The next or previous thing in reading order: rows from the top, left to right in a row.</summary>
    private GameObject Step(GameObject from, int by)
    {
        _ordered.Clear();
        _ordered.AddRange(_targets);
        _readingOrder ??= (a, b) =>
        {
            var pa = ScreenCentre(a);
            var pb = ScreenCentre(b);
            var ra = (int)MathF.Floor(-pa.Y / RowHeight);
            var rb = (int)MathF.Floor(-pb.Y / RowHeight);
            return ra != rb ? ra.CompareTo(rb) : pa.X.CompareTo(pb.X);
        };
        _ordered.Sort(_readingOrder);
        var i = _ordered.IndexOf(from);
        var n = _ordered.Count;
        return _ordered[((i + by) % n + n) % n];
    }

    /// <summary>The nearest thing in a direction (sideways distance counts double); the same one when there is none.</summary>
    private GameObject Toward(GameObject from, Vector2 direction)
    {
        var at = ScreenCentre(from);
        GameObject? best = null;
        var bestCost = float.MaxValue;
        foreach (var t in _targets)
        {
            if (t == from) continue;
            var d = ScreenCentre(t) - at;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var cost = along + 2f * across;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = t;
            }
        }
        return best ?? from;
    }

    private GameObject Nearest(Vector2 at)
    {
        var best = _targets[0];
        var bestDistance = float.MaxValue;
        foreach (var t in _targets)
        {
            var d = Vector2.DistanceSquared(ScreenCentre(t), at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }
}
