using System.Numerics;
using Zorbalex.Platform.Core;

namespace Zorbalex.Platform.Rendering;

/// <summary>Whether something drawn can be seen: its rectangle in canvas space against the view it is drawn in.</summary>
public static class Visibility
{
    /// <summary>
    /// Canvas units that a rectangle may lie outside the view and still count as seen: a clip reaches the window
    /// pixels its edges cross (its rectangle is rounded outward to whole pixels), and one of those can take colour from
    /// a picture just past the edge. Two units hold that for every window down to half the reference size.
    /// </summary>
    public const float EdgeMargin = 2f;

    /// <summary>The bounds in canvas space of a rectangle in local space put there by <paramref name="m"/> (turned or scaled too).</summary>
    public static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Whether a rectangle in local space, put into canvas space by <paramref name="m"/>, reaches within <paramref name="margin"/> of the view.</summary>
    public static bool Meets(Rect view, Rect r, Matrix3x2 m, float margin = EdgeMargin)
    {
        var b = Bounds(r, m);
        return b.XMax >= view.X - margin && b.X <= view.XMax + margin && b.YMax >= view.Y - margin && b.Y <= view.YMax + margin;
    }
}
