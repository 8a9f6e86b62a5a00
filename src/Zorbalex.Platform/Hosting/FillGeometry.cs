using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Hosting;

/// <summary>
/// The part of an image a fill shows, as triangles in the unit square (0..1 both ways, y up); the backend maps
/// them onto the image's rectangle and picture. Radial fills sweep from their origin by angle, clockwise or not.
/// </summary>
public static class FillGeometry
{
    /// <summary>Adds the filled triangles (three points each) to <paramref name="triangles"/>.</summary>
    public static void Triangles(FillMethod method, int origin, float amount, bool clockwise, List<Vector2> triangles)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                if (origin == FillOrigin.Right) Box(1 - amount, 0, 1, 1, triangles);
                else Box(0, 0, amount, 1, triangles);
                return;
            case FillMethod.Vertical:
                if (origin == FillOrigin.Top) Box(0, 1 - amount, 1, 1, triangles);
                else Box(0, 0, 1, amount, triangles);
                return;
        }
        if (amount >= 1f)
        {
            Box(0, 0, 1, 1, triangles);
            return;
        }
        Vector2 centre;
        float start, sweep;
        switch (method)
        {
            case FillMethod.Radial90:
            {
                // corners: bottom left, top left, top right, bottom right; the sweep covers the quarter facing inwards
                (centre, var inward) = (origin & 3) switch
                {
                    0 => (new Vector2(0, 0), 45f),
                    1 => (new Vector2(0, 1), -45f),
                    2 => (new Vector2(1, 1), -135f),
                    _ => (new Vector2(1, 0), 135f),
                };
                start = clockwise ? inward + 45 : inward - 45;
                sweep = 90 * amount;
                break;
            }
            case FillMethod.Radial180:
            {
                (centre, var inward) = (origin & 3) switch
                {
                    FillOrigin.RadialBottom => (new Vector2(0.5f, 0), 90f),
                    FillOrigin.RadialRight => (new Vector2(1, 0.5f), 180f),
                    FillOrigin.RadialTop => (new Vector2(0.5f, 1), -90f),
                    _ => (new Vector2(0, 0.5f), 0f),
                };
                start = clockwise ? inward + 90 : inward - 90;
                sweep = 180 * amount;
                break;
            }
            default:
            {
                centre = new Vector2(0.5f, 0.5f);
                start = (origin & 3) switch
                {
                    FillOrigin.RadialBottom => -90f,
                    FillOrigin.RadialRight => 0f,
                    FillOrigin.RadialTop => 90f,
                    _ => 180f,
                };
                sweep = 360 * amount;
                break;
            }
        }
        Sector(centre, start, clockwise ? -sweep : sweep, triangles);
    }

    /// <summary>Area of triangles (three points each), for checks.</summary>
    public static float Area(IReadOnlyList<Vector2> triangles)
    {
        var a = 0f;
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            var p = triangles[i];
            var q = triangles[i + 1];
            var r = triangles[i + 2];
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
        }
        return a;
    }

    /// <summary>Whether a point lies inside any of the triangles.</summary>
    public static bool Contains(IReadOnlyList<Vector2> triangles, Vector2 point)
    {
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            var d1 = Cross(triangles[i], triangles[i + 1], point);
            var d2 = Cross(triangles[i + 1], triangles[i + 2], point);
            var d3 = Cross(triangles[i + 2], triangles[i], point);
            var neg = d1 < 0 || d2 < 0 || d3 < 0;
            var pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;

        static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
    }

    private static void Box(float x0, float y0, float x1, float y1, List<Vector2> t)
    {
        t.Add(new Vector2(x0, y0)); t.Add(new Vector2(x0, y1)); t.Add(new Vector2(x1, y1));
        t.Add(new Vector2(x0, y0)); t.Add(new Vector2(x1, y1)); t.Add(new Vector2(x1, y0));
    }

    /// <summary>
    /// The unit square cut to the angles from <paramref name="startDeg"/> over <paramref name="sweepDeg"/> (negative
    /// is clockwise) seen from <paramref name="centre"/>: a fan through the square's corners that fall inside the sweep.
    /// </summary>
    private static void Sector(Vector2 centre, float startDeg, float sweepDeg, List<Vector2> t)
    {
        Span<float> angles = stackalloc float[8];
        var n = 0;
        angles[n++] = 0;
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        var sign = MathF.Sign(sweepDeg);
        var extent = MathF.Abs(sweepDeg);
        foreach (var c in corners)
        {
            var d = c - centre;
            if (d.LengthSquared() < 1e-9f) continue;
            var a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            var rel = (a - startDeg) * sign;
            rel = ((rel % 360) + 360) % 360;
            if (rel > 1e-4f && rel < extent - 1e-4f) angles[n++] = rel;
        }
        angles[n++] = extent;
        var list = angles[..n];
        list.Sort();
        var prev = Edge(centre, startDeg + sign * list[0]);
        for (var i = 1; i < n; i++)
        {
            var next = Edge(centre, startDeg + sign * list[i]);
            t.Add(centre);
            t.Add(prev);
            t.Add(next);
            prev = next;
        }
    }

    /// <summary>Where the ray from a point inside (or on the edge of) the unit square at an angle leaves it.</summary>
    private static Vector2 Edge(Vector2 from, float deg)
    {
        var r = deg * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var best = float.MaxValue;
        if (d.X > 1e-6f) best = MathF.Min(best, (1 - from.X) / d.X);
        if (d.X < -1e-6f) best = MathF.Min(best, -from.X / d.X);
        if (d.Y > 1e-6f) best = MathF.Min(best, (1 - from.Y) / d.Y);
        if (d.Y < -1e-6f) best = MathF.Min(best, -from.Y / d.Y);
        if (best == float.MaxValue || best < 0) best = 0;
        var p = from + d * best;
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }
}
