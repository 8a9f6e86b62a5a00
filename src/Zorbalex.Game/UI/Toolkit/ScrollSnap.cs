/*
 * Keeps a scroll view resting on multiples of one cell's step in normalized scroll units. Position
 * changes reported by the scroll rect choose the nearest cell and store its position as the
 * target; the per-frame update then eases the view there once it is slow and not dragged. While
 * locked, the update heads for the stored index instead, whatever the speed or drag.
 */
using System;
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI.Toolkit;

/// <summary>Makes a grid-laid scroll list come to rest on whole cells.</summary>
public sealed class UIScrollRectSnap : Component
{
    public GridLayoutGroup? GridLayoutGroup;
    public ScrollRect? ScrollRect;
    internal int _index;
    private bool _lockByIndex;
    public float MinSpeed = 80f;
    public float SnapSpeed = 8f;
    public Vector2 Target;
    private bool _bound, _selfMove;

    private int CellCount => GridLayoutGroup == null ? 0 : GridLayoutGroup.GameObject.ChildCount;

    /// <summary>One cell's step in normalized scroll units, per axis (0 on an axis that cannot scroll).</summary>
    public Vector2 Step
    {
        get
        {
            if (GridLayoutGroup == null || ScrollRect == null) return Vector2.Zero;
            var n = CellCount;
            var cellStep = GridLayoutGroup.CellSize + GridLayoutGroup.Spacing;
            // Counts all cells along both axes, so it fits a single row or column. With five
            // 100-wide cells, spacing 10, no padding and a 320 view: 540 - 320 = 220 to scroll,
            // and a step of 110 / 220 = 0.5.
            var content = GridLayoutGroup.CellSize * n + GridLayoutGroup.Padding * 2 + GridLayoutGroup.Spacing * Math.Max(0, n - 1);
            var view = (ScrollRect.Viewport ?? ScrollRect.GameObject).Size;
            var length = content - view;
            return new Vector2(length.X > 0 ? cellStep.X / length.X : 0, length.Y > 0 ? cellStep.Y / length.Y : 0);
        }
    }

    protected override void Start()
    {
        ScrollRect ??= GetComponent<ScrollRect>();
        if (ScrollRect != null && !_bound)
        {
            _bound = true;
            ScrollRect.OnValueChanged += OnValueChanged;
        }
        Index(0);
        if (ScrollRect != null) ScrollRect.NormalizedPosition = Step * 0;
    }

    /// <summary>
    /// Moves nothing by itself: the view follows the index only while locked, since otherwise the
    /// update uses Target.
    /// </summary>
    public void Index(int i) => _index = Math.Clamp(i, 0, CellCount);

    public void LockByIndex(bool value) => _lockByIndex = value;

    public void OnValueChanged(Vector2 normalized)
    {
        if (ScrollRect == null || _selfMove) return;
        var step = Step;
        var n = CellCount;
        if (n == 0) return;
        if (ScrollRect.Horizontal && step.X > 0) Index(Nearest(normalized.X, step.X, n));
        // Runs second, so on a list that scrolls both ways the vertical cell wins.
        if (ScrollRect.Vertical && step.Y > 0) Index(Nearest(normalized.Y, step.Y, n));
        Target = step * _index;
    }

    private static int Nearest(float position, float step, int count)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var d = MathF.Abs(step * i - position);
            if (d < bestDistance) // strictly nearer, so a tie keeps the lower index
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    protected override void Update()
    {
        if (ScrollRect == null) return;
        var current = ScrollRect.NormalizedPosition;
        Vector2 goal;
        if (_lockByIndex) goal = Step * _index;
        else if (ScrollRect.Velocity.Length() <= MinSpeed && !ScrollRect.IsDragging) goal = Target;
        else return;
        goal = Masked(goal, current);
        if (Vector2.DistanceSquared(current, goal) < 1e-10f) return;
        // Covers a share of the remaining distance: at speed 8 and a 0.05 s frame, 40%. The cap of
        // 1 keeps a long frame from overshooting.
        var next = current + (goal - current) * MathF.Min(1, SnapSpeed * Time.DeltaTime);
        // Moving the view reports a new position, which must not pick a new cell mid-move.
        _selfMove = true;
        try
        {
            ScrollRect.NormalizedPosition = next;
        }
        finally
        {
            // Reset even if the setter throws, or later scrolling would be ignored.
            _selfMove = false;
        }
    }

    /// <summary>
    /// An axis that does not scroll keeps its current value, so it adds no distance and is not
    /// moved.
    /// </summary>
    private Vector2 Masked(Vector2 goal, Vector2 current) =>
        new(ScrollRect!.Horizontal ? goal.X : current.X, ScrollRect.Vertical ? goal.Y : current.Y);
}
