/*
 * Places children in a grid and scrolls a content object inside a masked viewport. The grid
 * recomputes its layout in every LateUpdate, and can resize its own object to fit. The scroll view
 * has three movers that exclude one another: a drag sets the position directly, a snap eases
 * towards a normalized target, and inertia coasts on the velocity the drag left. Update skips its
 * work during a drag and lets a snap win over inertia. All of them keep the content between 0 and
 * the overhang given by Range.
 */
using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;

namespace Zorbalex.Platform.UI;

/// <summary>Lays children out in a grid of cells, left to right then top to bottom (or in one row or column).</summary>
public sealed class GridLayoutGroup : Component
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    /// <summary>Columns per row; 0 puts every child in one row.</summary>
    public int ColumnCount;
    public Vector2 Padding;
    /// <summary>When set the parent is resized to fit the cells.</summary>
    public bool FitContent = true;

    protected internal override void LateUpdate() => Layout();

    public void Layout()
    {
        var n = 0;
        // Inactive children take no cell, so hiding one closes the gap.
        for (var i = 0; i < GameObject.ChildCount; i++)
            if (GameObject.GetChild(i).ActiveSelf) n++;
        // At least one column, so that the divisions below hold with no active children.
        var cols = ColumnCount <= 0 ? Math.Max(1, n) : ColumnCount;
        // Division rounded up: 5 children in 2 columns give (5 + 1) / 2 = 3 rows.
        var rows = Math.Max(1, (n + cols - 1) / cols);
        if (FitContent)
        {
            // Spacing lies only between cells, hence one less than the count; padding counts on
            // both sides.
            var size = new Vector2(Padding.X * 2 + cols * CellSize.X + (cols - 1) * Spacing.X, Padding.Y * 2 + rows * CellSize.Y + (rows - 1) * Spacing.Y);
            GameObject.Size = size;
        }
        // Read after the resize, since the cells are placed from this rectangle's left and top
        // edges.
        var rect = GameObject.LocalRect;
        var k = 0;
        for (var i = 0; i < GameObject.ChildCount; i++)
        {
            var c = GameObject.GetChild(i);
            if (!c.ActiveSelf) continue;
            // With 3 columns, the fifth active child has k = 4 and lands in column 1, row 1, both
            // counted from 0.
            var col = k % cols;
            var row = k / cols;
            k++;
            c.AnchorMin = c.AnchorMax = new Vector2(0.5f, 0.5f);
            c.Size = CellSize;
            var centre = new Vector2(rect.X + Padding.X + col * (CellSize.X + Spacing.X) + CellSize.X / 2,
                rect.YMax - Padding.Y - row * (CellSize.Y + Spacing.Y) - CellSize.Y / 2);
            // LocalPosition places the pivot, so the cell's centre is shifted by the pivot's
            // distance from the middle: a pivot of (0, 0) in a 100 by 100 cell moves it by (-50,
            // -50).
            c.LocalPosition = centre + (c.Pivot - new Vector2(0.5f, 0.5f)) * CellSize;
        }
    }
}

/// <summary>
/// A scroll view: a content object dragged inside a clipping viewport, with inertia, limits and
/// optional positions to snap to (normalized, 0 to 1 along the scroll axis).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    /// <summary>
    /// Normalized position being eased to; null when no snap is under way.
    /// </summary>
    private float? _snapTarget;

    public GameObject? Content;
    public GameObject? Viewport;
    public bool Horizontal = true;
    public bool Vertical;
    public bool Inertia = true;
    public float DecelerationRate = 0.135f;
    public float[] SnapPositions = Array.Empty<float>();
    public float SnapSpeed = 10f;
    public Action<Vector2>? OnValueChanged;
    public Action<int>? OnSnapped;

    public bool IsDragging => _dragging;
    /// <summary>The content's current scrolling speed, in canvas units per second.</summary>
    public Vector2 Velocity => _velocity;

    protected internal override void Awake()
    {
        Viewport ??= GameObject;
        if (Viewport.GetComponent<RectMask>() == null) Viewport.AddComponent<RectMask>();
    }

    /// <summary>
    /// How far the content, at its scale, overhangs the viewport on each axis; zero when it fits,
    /// which leaves nothing to scroll.
    /// </summary>
    private Vector2 Range
    {
        get
        {
            if (Content == null || Viewport == null) return Vector2.Zero;
            var r = Content.Size * Content.LocalScale - Viewport.Size;
            return Vector2.Max(r, Vector2.Zero);
        }
    }

    /// <summary>Scroll position from 0 (left or top) to 1 (right or bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var range = Range;
            var off = Content.LocalPosition;
            // Scrolling right moves the content left, so x runs from 0 down to -range while y runs
            // from 0 up to range. Content 1000 wide in a viewport of 400 has a range of 600, and x
            // = -150 reads as 0.25. An axis without range reads 0 rather than dividing by zero.
            return new Vector2(range.X > 0 ? -off.X / range.X : 0, range.Y > 0 ? off.Y / range.Y : 0);
        }
        set
        {
            if (Content == null) return;
            var range = Range;
            // An axis that is not enabled keeps its position, whatever the value given.
            Content.LocalPosition = new Vector2(Horizontal ? -Math.Clamp(value.X, 0, 1) * range.X : Content.LocalPosition.X,
                Vertical ? Math.Clamp(value.Y, 0, 1) * range.Y : Content.LocalPosition.Y);
            OnValueChanged?.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Starts a smooth move to snap position <paramref name="index"/>.</summary>
    public void SnapTo(int index)
    {
        // An index out of range is ignored, which covers the -1 NearestSnapIndex gives for an
        // empty list.
        if (index < 0 || index >= SnapPositions.Length) return;
        _snapTarget = SnapPositions[index];
        _velocity = Vector2.Zero;
    }

    public int NearestSnapIndex()
    {
        if (SnapPositions.Length == 0) return -1;
        var p = Horizontal ? NormalizedPosition.X : NormalizedPosition.Y;
        var best = 0;
        // The strict comparison keeps the lower index on a tie. Horizontal decides the axis when
        // both are enabled.
        for (var i = 1; i < SnapPositions.Length; i++)
            if (MathF.Abs(SnapPositions[i] - p) < MathF.Abs(SnapPositions[best] - p)) best = i;
        return best;
    }

    /// <summary>
    /// A touch stops coasting at once; a running snap goes on until a drag begins.
    /// </summary>
    public void OnPointerDown(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        _dragging = true;
        _snapTarget = null;
        _dragStartContent = Content.LocalPosition;
        _dragStartPointer = e.Position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        // Measured from the drag's start, not from the last event, so the content stays under the
        // pointer after being held at a limit.
        var delta = e.Position - _dragStartPointer;
        var target = _dragStartContent + new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        var before = Content.LocalPosition;
        Content.LocalPosition = Clamp(target);
        var dt = Scene.Time.DeltaTime;
        // Taken from the clamped movement, so pushing against a limit leaves no speed. A zero
        // frame time keeps the previous velocity.
        if (dt > 0) _velocity = (Content.LocalPosition - before) / dt;
        OnValueChanged?.Invoke(NormalizedPosition);
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragging = false;
        if (SnapPositions.Length > 0)
        {
            var idx = NearestSnapIndex();
            // a quick flick moves one step in its direction
            var v = Horizontal ? -_velocity.X : _velocity.Y;
            // The step is taken only when the nearest position lies behind the flick. With snaps
            // 0, 0.5 and 1, a fast forward flick at 0.6 has 0.5 nearest and goes on to 1; at 0.3
            // the nearest, 0.5, is already ahead and stays the target.
            if (MathF.Abs(v) > 600)
                idx = Math.Clamp(idx + (v > 0 && SnapPositions[idx] < (Horizontal ? NormalizedPosition.X : NormalizedPosition.Y) ? 1 : v < 0 && SnapPositions[idx] > (Horizontal ? NormalizedPosition.X : NormalizedPosition.Y) ? -1 : 0), 0, SnapPositions.Length - 1);
            SnapTo(idx);
        }
    }

    private Vector2 Clamp(Vector2 p)
    {
        var range = Range;
        return new Vector2(Math.Clamp(p.X, -range.X, 0), Math.Clamp(p.Y, 0, range.Y));
    }

    protected internal override void Update()
    {
        if (Content == null || _dragging) return;
        var dt = Scene.Time.DeltaTime;
        if (_snapTarget is float target)
        {
            var cur = Horizontal ? NormalizedPosition.X : NormalizedPosition.Y;
            // Covers a share of the remaining way: at speed 10 and a frame of 0.02 s, a fifth of
            // it. The cap of 1 keeps a long frame from overshooting.
            var next = cur + (target - cur) * Math.Min(1, SnapSpeed * dt);
            if (MathF.Abs(next - target) < 0.001f)
            {
                next = target;
                // Cleared before the callbacks run, so a SnapTo called from one of them is not
                // wiped out.
                _snapTarget = null;
                NormalizedPosition = Horizontal ? new Vector2(next, NormalizedPosition.Y) : new Vector2(NormalizedPosition.X, next);
                // The target was copied from the array, so exact equality finds it; among equal
                // positions the first index is reported.
                OnSnapped?.Invoke(Array.IndexOf(SnapPositions, target));
                return;
            }
            NormalizedPosition = Horizontal ? new Vector2(next, NormalizedPosition.Y) : new Vector2(NormalizedPosition.X, next);
            return;
        }
        if (!Inertia || _velocity == Vector2.Zero) return;
        // The rate is the share of speed left after one second, here 13.5% by default, and the
        // power makes the decay independent of frame length.
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.Length() < 1) _velocity = Vector2.Zero;
        Content.LocalPosition = Clamp(Content.LocalPosition + _velocity * dt);
        OnValueChanged?.Invoke(NormalizedPosition);
    }
}
