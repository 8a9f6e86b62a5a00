using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Input;

/// <summary>
/// Routes the pointer to scene objects the way a UI event system does: the top-most drawn graphic that takes
/// touches is hit; each event goes to the first object, from the hit up through its parents, that handles it;
/// enter and exit follow hover changes; drag events go to the object that took the press.
/// </summary>
public sealed class EventSystem
{
    private readonly Scene _scene;
    private readonly PointerEventData _data = new();
    private readonly List<GameObject> _hoverChain = new();
    private readonly List<GameObject> _newChain = new();
    private bool _wasDown;
    private Vector2 _lastPosition;

    /// <summary>Distance in screen units the pointer must travel while pressed before a drag begins.</summary>
    public float DragThreshold = 10f;

    // A drag sends every frame: its call and the handlers' snapshot are made once, so that a drag allocates nothing.
    private readonly Action<IDragHandler> _sendDrag;
    private readonly List<List<Component>> _sendBuffers = new();
    private int _sendDepth;

    internal EventSystem(Scene scene)
    {
        _scene = scene;
        _sendDrag = h => h.OnDrag(_data);
    }

    public PointerEventData Pointer => _data;

    /// <summary>The object that takes touches at a screen point, or none.</summary>
    public GameObject? RaycastAt(Vector2 screenPoint) => SceneRaycaster.TopMost(_scene, screenPoint);

    internal void Process()
    {
        var input = _scene.Input;
        input.ApplyMadeTap();
        var pos = input.PointerPosition;
        var down = input.PointerDown;
        // for the whole frame "was down" is the state of the frame before, so the per-frame steps see presses and releases
        input.PointerWasDown = _wasDown;
        _data.Delta = pos - _lastPosition;
        _data.Position = pos;
        var moved = _data.Delta != Vector2.Zero;

        var hit = RaycastAt(pos);
        _data.PointerCurrentRaycast = hit;

        UpdateHover(hit);

        if (down && !_wasDown)
        {
            _data.PressPosition = pos;
            _data.RawPointerPress = hit;
            _data.EligibleForClick = true;
            _data.Dragging = false;
            var press = Execute<IPointerDownHandler>(hit, h => h.OnPointerDown(_data));
            var clickHandler = FindHandler<IPointerClickHandler>(hit);
            _data.PointerPress = press ?? clickHandler;
            _data.PointerDrag = FindHandler<IDragHandler>(hit);
        }

        if (down && _wasDown && _data.PointerDrag != null)
        {
            if (!_data.Dragging && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
            {
                _data.Dragging = true;
                Send<IBeginDragHandler>(_data.PointerDrag, h => h.OnBeginDrag(_data));
                if (_data.PointerPress != null && _data.PointerPress != _data.PointerDrag)
                {
                    Send<IPointerUpHandler>(_data.PointerPress, h => h.OnPointerUp(_data));
                    _data.EligibleForClick = false;
                    _data.PointerPress = null;
                }
            }
            if (_data.Dragging && moved && _data.PointerDrag != null) Send(_data.PointerDrag, _sendDrag);
        }

        if (!down && _wasDown)
        {
            if (_data.PointerPress != null) Send<IPointerUpHandler>(_data.PointerPress, h => h.OnPointerUp(_data));
            var clickTarget = FindHandler<IPointerClickHandler>(hit);
            if (_data.PointerPress != null && clickTarget == _data.PointerPress && _data.EligibleForClick)
            {
                _data.ClickCount++;
                Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(_data));
            }
            else if (_data.PointerPress == null && clickTarget != null && clickTarget == FindHandler<IPointerClickHandler>(_data.RawPointerPress) && _data.EligibleForClick)
            {
                Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(_data));
            }
            if (_data.Dragging)
            {
                Execute<IDropHandler>(hit, h => h.OnDrop(_data));
                if (_data.PointerDrag != null) Send<IEndDragHandler>(_data.PointerDrag, h => h.OnEndDrag(_data));
            }
            _data.PointerPress = null;
            _data.PointerDrag = null;
            _data.RawPointerPress = null;
            _data.Dragging = false;
        }

        _wasDown = down;
        _lastPosition = pos;
    }

    private void UpdateHover(GameObject? hit)
    {
        _newChain.Clear();
        for (var o = hit; o != null; o = o.Parent) _newChain.Add(o);
        // exits, deepest first
        for (var i = 0; i < _hoverChain.Count; i++)
        {
            var o = _hoverChain[i];
            if (_newChain.Contains(o)) continue;
            if (!o.IsDestroyed) Send<IPointerExitHandler>(o, h => h.OnPointerExit(_data), onlySelf: true);
        }
        for (var i = _newChain.Count - 1; i >= 0; i--)
        {
            var o = _newChain[i];
            if (_hoverChain.Contains(o)) continue;
            Send<IPointerEnterHandler>(o, h => h.OnPointerEnter(_data), onlySelf: true);
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
        _data.PointerEnter = hit;
    }

    /// <summary>The first object from <paramref name="start"/> up its parents that has an active handler of the kind.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            foreach (var c in o._components) // the list itself: its enumerator is a struct
                if (c is T && c.IsActiveAndEnabled) return o;
        }
        return null;
    }

    private GameObject? Execute<T>(GameObject? start, Action<T> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) Send(target, call);
        return target;
    }

    private void Send<T>(GameObject target, Action<T> call, bool onlySelf = true) where T : class
    {
        // a handler may add or remove components: the calls go to those there when the event came
        if (_sendDepth == _sendBuffers.Count) _sendBuffers.Add(new List<Component>());
        var components = _sendBuffers[_sendDepth++];
        components.AddRange(target._components);
        try
        {
            foreach (var c in components)
            {
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    try
                    {
                        call(handler);
                    }
                    catch (Exception e)
                    {
                        _scene.ReportFault(c, typeof(T).Name, e);
                    }
                }
            }
        }
        finally
        {
            components.Clear();
            _sendDepth--;
        }
    }
}

/// <summary>Finds what is drawn on top at a point: graphics that take touches, in draw order.</summary>
public static class SceneRaycaster
{
    public static GameObject? TopMost(Scene scene, Vector2 screenPoint)
    {
        GameObject? best = null;
        var bestOrder = int.MinValue;
        foreach (var (root, canvas) in DrawOrder.CanvasRoots(scene))
        {
            var point = DrawOrder.ScreenToCanvasSpace(scene, canvas, screenPoint);
            var hit = HitTree(root, Canvas.ReferenceRect, Matrix3x2.Identity, point, true);
            if (hit == null) continue;
            var order = canvas?.SortOrder ?? 0;
            if (best == null || order >= bestOrder)
            {
                best = hit;
                bestOrder = order;
            }
        }
        return best;
    }

    /// <summary>
    /// The last object in draw order under the point whose graphic takes touches. The parent's rectangle and transform
    /// are handed down, so each object's placement is worked out once per walk.
    /// </summary>
    private static GameObject? HitTree(GameObject o, Rect parentRect, Matrix3x2 parentWorld, Vector2 canvasPoint, bool groupBlocks)
    {
        if (!o.ActiveInHierarchy) return null;
        var comps = o._components;
        var wantsHit = false;
        var masked = false;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup group when group.Enabled:
                    if (group.IgnoreParentGroups) groupBlocks = group.BlocksRaycasts;
                    else if (!group.BlocksRaycasts) groupBlocks = false;
                    break;
                case RectMask mask when mask.Enabled:
                    masked = true;
                    break;
                case Graphic g when g.IsActiveAndEnabled && g.RaycastTarget:
                    wantsHit = true;
                    break;
            }
        }
        if (!wantsHit && !masked && o.ChildCount == 0) return null;
        var rect = o.LocalRectIn(parentRect);
        var world = o.LocalMatrixIn(parentRect) * parentWorld;
        var inside = -1; // not yet worked out
        if (masked)
        {
            inside = Contains(rect, world, canvasPoint) ? 1 : 0;
            if (inside == 0) return null; // nothing under a mask is touched outside it
        }
        GameObject? found = null;
        if (groupBlocks && wantsHit && (inside == 1 || (inside == -1 && Contains(rect, world, canvasPoint)))) found = o;
        for (var i = 0; i < o.ChildCount; i++)
        {
            var h = HitTree(o.GetChild(i), rect, world, canvasPoint, groupBlocks);
            if (h != null) found = h;
        }
        return found;
    }

    private static bool Contains(Rect rect, Matrix3x2 world, Vector2 point) =>
        Matrix3x2.Invert(world, out var inv) && rect.Contains(Vector2.Transform(point, inv));
}
