using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;

namespace Zorbalex.Platform.UI;

/// <summary>
/// A line of even width with round ends along a centre line in the object's local space, drawn from its first point
/// up to <see cref="Amount"/> of its progress. Drawn as geometry, so its edges stay sharp at any window size.
/// </summary>
public sealed class StrokeGraphic : Component, IDrawContributor
{
    /// <summary>The centre line; one point draws a round dot.</summary>
    public Vector2[] Points = Array.Empty<Vector2>();
    /// <summary>How far along the stroke each point lies, from 0 at the first to 1 at the last, never falling.</summary>
    public float[] Progress = Array.Empty<float>();
    public float Width = 18f;
    /// <summary>The share of the progress drawn: 0 draws nothing, 1 the whole line.</summary>
    public float Amount = 1f;
    public Color Color = Color.White;

    public void Collect(DrawList list, Matrix3x2 objectToCanvas, float alpha)
    {
        if (Amount <= 0f || Points.Length == 0 || Color.A * alpha <= 0.001f) return;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Stroke,
            Transform = objectToCanvas,
            Texture = Texture.WhitePixel,
            Color = Color.WithAlpha(Color.A * alpha),
            Stroke = this,
        });
    }

    /// <summary>Progress by length along <paramref name="points"/>: 0 at the first, 1 at the last.</summary>
    public static float[] ProgressByLength(IReadOnlyList<Vector2> points)
    {
        var p = new float[points.Count];
        var total = 0f;
        for (var i = 1; i < points.Count; i++) total += Vector2.Distance(points[i - 1], points[i]);
        var run = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            run += Vector2.Distance(points[i - 1], points[i]);
            p[i] = total > 0 ? run / total : 1f;
        }
        return p;
    }

    /// <summary>
    /// How much of the line <see cref="Amount"/> shows: the number of whole points from the first, and the end point
    /// of the drawn part (on the segment after the last whole point, or that point itself).
    /// </summary>
    public int VisiblePoints(out Vector2 end)
    {
        end = Points.Length > 0 ? Points[^1] : Vector2.Zero;
        if (Points.Length <= 1 || Progress.Length != Points.Length || Amount >= 1f) return Points.Length;
        for (var i = 1; i < Points.Length; i++)
        {
            if (Progress[i] <= Amount) continue;
            var span = Progress[i] - Progress[i - 1];
            var t = span > 1e-6f ? (Amount - Progress[i - 1]) / span : 0f;
            end = Vector2.Lerp(Points[i - 1], Points[i], Math.Clamp(t, 0f, 1f));
            return i;
        }
        return Points.Length;
    }
}
