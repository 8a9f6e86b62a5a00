using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Content.Checker;

/// <summary>
/// Finds a way for a finger over the play field that keeps clear of given rectangles and corridors: a search over a
/// fine grid of the canvas, straightened into a few points.
/// </summary>
public sealed class FieldPlanner
{
    public const float Cell = 5f;
    private const float HalfWidth = Canvas.ReferenceWidth / 2f - 10f;
    private const float HalfHeight = Canvas.ReferenceHeight / 2f - 10f;

    private readonly int _cols = (int)(2 * HalfWidth / Cell) + 1;
    private readonly int _rows = (int)(2 * HalfHeight / Cell) + 1;
    private readonly bool[] _blocked;
    private readonly float[] _cost;
    private readonly int[] _from;
    private readonly PriorityQueue<int, float> _open = new();

    public FieldPlanner()
    {
        _blocked = new bool[_cols * _rows];
        _cost = new float[_cols * _rows];
        _from = new int[_cols * _rows];
    }

    public void Clear() => Array.Clear(_blocked);

    /// <summary>Blocks an axis-aligned rectangle given by its corners in canvas units.</summary>
    public void BlockRect(Vector2 min, Vector2 max)
    {
        var (c0, r0) = CellOf(min);
        var (c1, r1) = CellOf(max);
        for (var r = Math.Max(0, r0); r <= Math.Min(_rows - 1, r1); r++)
            for (var c = Math.Max(0, c0); c <= Math.Min(_cols - 1, c1); c++)
                if (Inside(PointOf(c, r), min, max)) _blocked[r * _cols + c] = true;
    }

    /// <summary>Blocks every point nearer than <paramref name="radius"/> to the line from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void BlockCorridor(Vector2 a, Vector2 b, float radius)
    {
        var min = Vector2.Min(a, b) - new Vector2(radius);
        var max = Vector2.Max(a, b) + new Vector2(radius);
        var (c0, r0) = CellOf(min);
        var (c1, r1) = CellOf(max);
        for (var r = Math.Max(0, r0); r <= Math.Min(_rows - 1, r1); r++)
            for (var c = Math.Max(0, c0); c <= Math.Min(_cols - 1, c1); c++)
                if (DistanceToSegment(PointOf(c, r), a, b) < radius) _blocked[r * _cols + c] = true;
    }

    public bool IsBlocked(Vector2 p)
    {
        var (c, r) = CellOf(p);
        return c < 0 || r < 0 || c >= _cols || r >= _rows || _blocked[r * _cols + c];
    }

    /// <summary>
    /// A way from <paramref name="from"/> to <paramref name="to"/> as a list of points (the start left out, the end
    /// included), or null when every way is blocked. Discs of <paramref name="startRadius"/> and <paramref name="endRadius"/>
    /// around the ends are opened first (a finger that starts inside the stone it holds, a way that ends in the mouth);
    /// the end cells themselves are always open.
    /// </summary>
    public List<Vector2>? Plan(Vector2 from, Vector2 to, float startRadius = 0, float endRadius = 0)
    {
        var start = Index(from);
        var goal = Index(to);
        if (start < 0 || goal < 0) return null;
        Open(from, startRadius);
        Open(to, endRadius);
        _blocked[start] = _blocked[goal] = false;
        Array.Fill(_cost, float.PositiveInfinity);
        _open.Clear();
        _cost[start] = 0;
        _from[start] = -1;
        _open.Enqueue(start, 0);
        var goalPoint = PointOf(goal % _cols, goal / _cols);
        var found = false;
        while (_open.TryDequeue(out var i, out _))
        {
            if (i == goal)
            {
                found = true;
                break;
            }
            int c = i % _cols, r = i / _cols;
            for (var dr = -1; dr <= 1; dr++)
                for (var dc = -1; dc <= 1; dc++)
                {
                    if (dc == 0 && dr == 0) continue;
                    int nc = c + dc, nr = r + dr;
                    if (nc < 0 || nr < 0 || nc >= _cols || nr >= _rows) continue;
                    var j = nr * _cols + nc;
                    if (_blocked[j]) continue;
                    var cost = _cost[i] + (dc != 0 && dr != 0 ? 1.4142135f : 1f);
                    if (cost >= _cost[j]) continue;
                    _cost[j] = cost;
                    _from[j] = i;
                    _open.Enqueue(j, cost + Vector2.Distance(PointOf(nc, nr), goalPoint) / Cell);
                }
        }
        if (!found) return null;

        var cells = new List<Vector2>();
        for (var i = goal; i >= 0; i = _from[i]) cells.Add(PointOf(i % _cols, i / _cols));
        cells.Reverse();
        cells[0] = from;
        cells[^1] = to;
        return Straighten(cells);
    }

    private void Open(Vector2 centre, float radius)
    {
        if (radius <= 0) return;
        var (c0, r0) = CellOf(centre - new Vector2(radius));
        var (c1, r1) = CellOf(centre + new Vector2(radius));
        for (var r = Math.Max(0, r0); r <= Math.Min(_rows - 1, r1); r++)
            for (var c = Math.Max(0, c0); c <= Math.Min(_cols - 1, c1); c++)
                if (Vector2.Distance(PointOf(c, r), centre) <= radius) _blocked[r * _cols + c] = false;
    }

    /// <summary>Keeps only the points where the way must turn: each kept point sees the next one over open cells.</summary>
    private List<Vector2> Straighten(List<Vector2> cells)
    {
        var result = new List<Vector2>();
        var anchor = 0;
        while (anchor < cells.Count - 1)
        {
            var next = anchor + 1;
            for (var k = cells.Count - 1; k > anchor + 1; k--)
                if (Clear(cells[anchor], cells[k]))
                {
                    next = k;
                    break;
                }
            result.Add(cells[next]);
            anchor = next;
        }
        return result;
    }

    /// <summary>True when the straight line between two points crosses no blocked cell.</summary>
    public bool Clear(Vector2 a, Vector2 b)
    {
        var steps = Math.Max(1, (int)(Vector2.Distance(a, b) / (Cell * 0.5f)));
        for (var k = 1; k < steps; k++)
            if (IsBlocked(Vector2.Lerp(a, b, k / (float)steps))) return false;
        return true;
    }

    private (int Col, int Row) CellOf(Vector2 p) =>
        ((int)MathF.Round((p.X + HalfWidth) / Cell), (int)MathF.Round((p.Y + HalfHeight) / Cell));

    private int Index(Vector2 p)
    {
        var (c, r) = CellOf(p);
        return c < 0 || r < 0 || c >= _cols || r >= _rows ? -1 : r * _cols + c;
    }

    private static Vector2 PointOf(int col, int row) => new(col * Cell - HalfWidth, row * Cell - HalfHeight);

    private static bool Inside(Vector2 p, Vector2 min, Vector2 max) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }
}
