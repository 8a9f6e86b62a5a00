using System.Numerics;

namespace Zorbalex.Platform.Input;

/// <summary>A collider around a centre line: every point within <see cref="Radius"/> of it, in local units.</summary>
public sealed class StrokeCollider : Collider2D
{
    public Vector2[] Points = Array.Empty<Vector2>();
    public float Radius = 20f;

    public override bool ContainsLocal(Vector2 local) => DistanceSquared(Points, local) <= Radius * Radius;

    /// <summary>The squared distance from a point to a polyline (to the point itself when it has one).</summary>
    public static float DistanceSquared(ReadOnlySpan<Vector2> line, Vector2 p)
    {
        if (line.Length == 0) return float.MaxValue;
        var best = Vector2.DistanceSquared(line[0], p);
        for (var i = 1; i < line.Length; i++)
        {
            var a = line[i - 1];
            var ab = line[i] - a;
            var len = ab.LengthSquared();
            var t = len > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
            var d = Vector2.DistanceSquared(a + ab * t, p);
            if (d < best) best = d;
        }
        return best;
    }
}
