using System;
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI.Toolkit;

/// <summary>Makes a grid-laid scroll list come to rest on whole cells.</summary>
public sealed class UIScrollRectSnap : Component
{
    public GridLayoutGroup? gridLayoutGroup;
    public ScrollRect? scrollRect;
    public int index;
    public bool lockByIndex;
    public float minSpeed = 80f;
    public float snapSpeed = 8f;
    public Vector2 target;
    private bool _bound, _selfMove;

    private int CellCount => gridLayoutGroup == null ? 0 : gridLayoutGroup.GameObject.ChildCount;

    /// <summary>One cell's step in normalized scroll units, per axis (0 on an axis that cannot scroll).</summary>
    public Vector2 Step
    {
        get
        {
            if (gridLayoutGroup == null || scrollRect == null) return Vector2.Zero;
            var n = CellCount;
            var cellStep = gridLayoutGroup.CellSize + gridLayoutGroup.Spacing;
            var content = gridLayoutGroup.CellSize * n + gridLayoutGroup.Padding * 2 + gridLayoutGroup.Spacing * Math.Max(0, n - 1);
            var view = (scrollRect.Viewport ?? scrollRect.GameObject).Size;
            var length = content - view;
            return new Vector2(length.X > 0 ? cellStep.X / length.X : 0, length.Y > 0 ? cellStep.Y / length.Y : 0);
        }
    }

    protected override void Start()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        if (scrollRect != null && !_bound)
        {
            _bound = true;
            scrollRect.OnValueChanged += OnValueChanged;
        }
        Index(0);
        if (scrollRect != null) scrollRect.NormalizedPosition = Step * 0;
    }

    public void Index(int i) => index = Math.Clamp(i, 0, CellCount);

    public void LockByIndex(bool value) => lockByIndex = value;

    public void OnValueChanged(Vector2 normalized)
    {
        if (scrollRect == null || _selfMove) return;
        var step = Step;
        var n = CellCount;
        if (n == 0) return;
        if (scrollRect.Horizontal && step.X > 0) Index(Nearest(normalized.X, step.X, n));
        if (scrollRect.Vertical && step.Y > 0) Index(Nearest(normalized.Y, step.Y, n));
        target = step * index;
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
        if (scrollRect == null) return;
        var current = scrollRect.NormalizedPosition;
        Vector2 goal;
        if (lockByIndex) goal = Step * index;
        else if (scrollRect.Velocity.Length() <= minSpeed && !scrollRect.IsDragging) goal = target;
        else return;
        goal = Masked(goal, current);
        if (Vector2.DistanceSquared(current, goal) < 1e-10f) return;
        var next = current + (goal - current) * MathF.Min(1, snapSpeed * Time.DeltaTime);
        // Moving the view reports a new position, which must not pick a new cell mid-move.
        _selfMove = true;
        try
        {
            scrollRect.NormalizedPosition = next;
        }
        finally
        {
            _selfMove = false;
        }
    }

    private Vector2 Masked(Vector2 goal, Vector2 current) =>
        new(scrollRect!.Horizontal ? goal.X : current.X, scrollRect.Vertical ? goal.Y : current.Y);
}
