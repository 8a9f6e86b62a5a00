using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Input;

public abstract class Collider2D : Component
{
    public Vector2 Offset;

    protected internal override void OnEnable() => Scene.Physics.Add(this);
    protected internal override void OnDisable() => Scene.Physics.Remove(this);

    /// <summary>Whether a point in the object's local space is inside.</summary>
    public abstract bool ContainsLocal(Vector2 local);

    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (!Matrix3x2.Invert(GameObject.WorldMatrix, out var inv)) return false;
        return ContainsLocal(Vector2.Transform(worldPoint, inv) - Offset);
    }
}

public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Size in local units; zero means the object's rectangle.</summary>
    public Vector2 Size;

    public override bool ContainsLocal(Vector2 local)
    {
        var size = Size == Vector2.Zero ? GameObject.Size : Size;
        return MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Y) <= size.Y / 2;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 50;

    public override bool ContainsLocal(Vector2 local) => local.LengthSquared() <= Radius * Radius;
}

public readonly struct RaycastHit2D
{
    public readonly Collider2D? Collider;
    public readonly Vector2 Point;

    public RaycastHit2D(Collider2D? collider, Vector2 point)
    {
        Collider = collider;
        Point = point;
    }

    public GameObject? GameObject => Collider?.GameObject;
    public string? Tag => Collider?.GameObject.Tag;
    public bool Hit => Collider != null;
}

/// <summary>Point queries against the scene's active 2D colliders.</summary>
public sealed class Physics2D
{
    private readonly Scene _scene;
    private readonly List<Collider2D> _colliders = new();

    internal Physics2D(Scene scene) => _scene = scene;

    internal void Add(Collider2D c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Remove(Collider2D c) => _colliders.Remove(c);

    /// <summary>
    /// A ray cast at a world point: the first collider that contains it. "First" is the one drawn on top
    /// (the latest in scene order), the same one a touch there would reach.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 worldPoint)
    {
        Collider2D? best = null;
        var bestRank = -1L;
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled || !c.OverlapPoint(worldPoint)) continue;
            var rank = DrawOrder.Rank(c.GameObject);
            if (best == null || rank > bestRank)
            {
                best = c;
                bestRank = rank;
            }
        }
        return new RaycastHit2D(best, worldPoint);
    }

    public RaycastHit2D[] RaycastAll(Vector2 worldPoint) =>
        _colliders.Where(c => c.IsActiveAndEnabled && c.OverlapPoint(worldPoint))
            .OrderByDescending(c => DrawOrder.Rank(c.GameObject))
            .Select(c => new RaycastHit2D(c, worldPoint)).ToArray();
}

/// <summary>An orthographic camera; the play field's world units equal canvas units at the default size.</summary>
public sealed class Camera : Component
{
    public const float DefaultOrthographicSize = Canvas.ReferenceHeight / 2;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize = DefaultOrthographicSize;
    public Color BackgroundColor = new(0.1f, 0.12f, 0.2f, 1);

    private static readonly Vector2 ScreenSize = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    protected internal override void Awake()
    {
        if (Scene.MainCamera == null) Scene.MainCamera = this;
    }

    protected internal override void OnDestroy()
    {
        if (Scene.MainCamera == this) Scene.MainCamera = null;
    }

    private Vector2 ViewSize => new(OrthographicSize * 2 * Canvas.ReferenceWidth / Canvas.ReferenceHeight, OrthographicSize * 2);

    public Vector2 WorldToViewportPoint(Vector2 world) => (world - GameObject.Position) / ViewSize + new Vector2(0.5f, 0.5f);
    public Vector2 ViewportToWorldPoint(Vector2 viewport) => GameObject.Position + (viewport - new Vector2(0.5f, 0.5f)) * ViewSize;
    public Vector2 WorldToScreenPoint(Vector2 world) => WorldToViewportPoint(world) * ScreenSize;
    public Vector2 ScreenToWorldPoint(Vector2 screen) => ViewportToWorldPoint(screen / ScreenSize);
    public Vector2 ScreenToViewportPoint(Vector2 screen) => screen / ScreenSize;
    public Vector2 ViewportToScreenPoint(Vector2 viewport) => viewport * ScreenSize;

    /// <summary>The play-field point of a world point: viewport × canvas size − half the canvas size.</summary>
    public Vector2 WorldToPlayField(Vector2 world) => WorldToViewportPoint(world) * ScreenSize - ScreenSize / 2;

    /// <summary>The matrix that maps world space to canvas (overlay) space.</summary>
    public Matrix3x2 WorldToCanvasMatrix
    {
        get
        {
            var k = DefaultOrthographicSize / OrthographicSize;
            return Matrix3x2.CreateTranslation(-GameObject.Position) * Matrix3x2.CreateScale(k);
        }
    }
}
