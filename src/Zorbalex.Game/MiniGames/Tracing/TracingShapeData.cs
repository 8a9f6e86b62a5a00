using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>One stroke of a letter shape as the pack describes it: its centre line, width and fill method.</summary>
public sealed class TracingPathData
{
    public TRPath.FillMethod Fill;
    public float Width;
    /// <summary>The centre line in shape units, in the direction it is traced; one point for a dot.</summary>
    public Vector2[] Points = Array.Empty<Vector2>();
    /// <summary>Radial strokes: the centre they turn about, and their turn in degrees (positive anticlockwise).</summary>
    public Vector2 Centre;
    public float Sweep;
    /// <summary>Where the stroke's number stands, in shape units.</summary>
    public Vector2 Number;
}

/// <summary>A letter shape: its title, the letter group that teaches it, its ink box and its strokes in tracing order.</summary>
public sealed class TracingShapeData
{
    public string Name = "";
    public int Group;
    /// <summary>The ink's bounds in shape units (y up, the baseline at 0).</summary>
    public Rect Box;
    public List<TracingPathData> Paths = new();
}

/// <summary>
/// Reads the pack's tracing shapes ("Gameplay/Tracing/Shapes", written by the shape tool): a JSON object whose
/// "shapes" list holds one object per shape: "name", "group", "box" [x0, y0, x1, y1] and "paths", each path with
/// "fill" ("radial", "linear" or "point"), "width", "points" ([x, y] pairs along its centre line, in the direction
/// it is traced), "number" ([x, y] of its stroke number) and, for radial paths, "centre" and "sweep" (degrees,
/// positive anticlockwise). Units are the shape's own, y up. Every problem is named; a shape with one is left out.
/// </summary>
public static class TracingShapes
{
    public const string DocumentPath = "Gameplay/Tracing/Shapes";
    public const int MaxBytes = 256 * 1024;
    public const int MaxShapes = 256;
    public const int MaxPaths = 12;
    public const int MaxPoints = 600;
    public const float MaxCoordinate = 1000f;

    public sealed record Result(List<TracingShapeData> Shapes, List<string> Problems);

    public static Result Load(ContentLoader content)
    {
        var text = content.LoadText(DocumentPath, quiet: true);
        if (text == null) return new Result(new(), new() { "the tracing shapes are missing" });
        return Parse(text);
    }

    public static Result Parse(string text)
    {
        var shapes = new List<TracingShapeData>();
        var problems = new List<string>();
        if (text.Length > MaxBytes)
        {
            problems.Add($"the document is over {MaxBytes / 1024} KB");
            return new Result(shapes, problems);
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            problems.Add("the document does not read: " + e.Message);
            return new Result(shapes, problems);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("shapes", out var list) ||
                list.ValueKind != JsonValueKind.Array)
            {
                problems.Add("the document has no \"shapes\" list");
                return new Result(shapes, problems);
            }
            var names = new HashSet<string>(StringComparer.Ordinal);
            var index = 0;
            foreach (var e in list.EnumerateArray())
            {
                index++;
                if (index > MaxShapes)
                {
                    problems.Add($"more than {MaxShapes} shapes");
                    break;
                }
                var shape = ReadShape(e, index, problems);
                if (shape == null) continue;
                if (!names.Add(shape.Name)) problems.Add($"shape '{shape.Name}' is there twice");
                else shapes.Add(shape);
            }
        }
        return new Result(shapes, problems);
    }

    private static TracingShapeData? ReadShape(JsonElement e, int index, List<string> problems)
    {
        var where = "shape " + index.ToString(CultureInfo.InvariantCulture);
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add(where + " is not an object");
            return null;
        }
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
        // the name is the title before the first "-" of the shape object's name
        if (name.Length == 0 || name.Length > 16 || name.Contains('-') || name.Contains('/'))
        {
            problems.Add(where + " has no usable name");
            return null;
        }
        where = $"shape '{name}'";
        var shape = new TracingShapeData { Name = name };
        var ok = true;
        if (!e.TryGetProperty("group", out var g) || !g.TryGetInt32(out shape.Group) || shape.Group < 0 || shape.Group > 99)
        {
            problems.Add(where + ": \"group\" is not a letter group number");
            ok = false;
        }
        if (e.TryGetProperty("box", out var b) && Numbers(b, 4, out var box) && box[2] > box[0] && box[3] > box[1])
            shape.Box = new Rect(box[0], box[1], box[2] - box[0], box[3] - box[1]);
        else
        {
            problems.Add(where + ": \"box\" is not [x0, y0, x1, y1]");
            ok = false;
        }
        if (!e.TryGetProperty("paths", out var paths) || paths.ValueKind != JsonValueKind.Array || paths.GetArrayLength() == 0 ||
            paths.GetArrayLength() > MaxPaths)
        {
            problems.Add(where + $": \"paths\" is not a list of 1 to {MaxPaths} paths");
            return null;
        }
        var k = 0;
        foreach (var p in paths.EnumerateArray())
        {
            k++;
            var path = ReadPath(p, where + ", path " + k.ToString(CultureInfo.InvariantCulture), problems);
            if (path == null) ok = false;
            else shape.Paths.Add(path);
        }
        return ok ? shape : null;
    }

    private static TracingPathData? ReadPath(JsonElement p, string where, List<string> problems)
    {
        if (p.ValueKind != JsonValueKind.Object)
        {
            problems.Add(where + " is not an object");
            return null;
        }
        var path = new TracingPathData();
        var fill = p.TryGetProperty("fill", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
        switch (fill)
        {
            case "radial": path.Fill = TRPath.FillMethod.Radial; break;
            case "linear": path.Fill = TRPath.FillMethod.Linear; break;
            case "point": path.Fill = TRPath.FillMethod.Point; break;
            default:
                problems.Add(where + $": the fill '{fill}' is not radial, linear or point");
                return null;
        }
        if (!p.TryGetProperty("width", out var w) || w.ValueKind != JsonValueKind.Number || !(w.GetSingle() is >= 2f and <= 80f))
        {
            problems.Add(where + ": \"width\" is not 2 to 80");
            return null;
        }
        path.Width = w.GetSingle();
        if (!p.TryGetProperty("points", out var pts) || pts.ValueKind != JsonValueKind.Array || pts.GetArrayLength() > MaxPoints)
        {
            problems.Add(where + $": \"points\" is not a list of at most {MaxPoints} points");
            return null;
        }
        var points = new List<Vector2>();
        foreach (var q in pts.EnumerateArray())
        {
            if (!Numbers(q, 2, out var xy))
            {
                problems.Add(where + ": a point is not [x, y] within ±1000");
                return null;
            }
            points.Add(new Vector2(xy[0], xy[1]));
        }
        var need = path.Fill == TRPath.FillMethod.Point ? 1 : 2;
        if (points.Count < need || (path.Fill == TRPath.FillMethod.Point && points.Count != 1))
        {
            problems.Add(where + (need == 1 ? ": a point path has one point" : ": a line or a round stroke needs two points or more"));
            return null;
        }
        path.Points = points.ToArray();
        if (p.TryGetProperty("number", out var num) && Numbers(num, 2, out var at)) path.Number = new Vector2(at[0], at[1]);
        else path.Number = path.Points[0] + new Vector2(-24, 0);
        if (path.Fill == TRPath.FillMethod.Radial)
        {
            if (!p.TryGetProperty("centre", out var c) || !Numbers(c, 2, out var cxy) || !p.TryGetProperty("sweep", out var s) ||
                s.ValueKind != JsonValueKind.Number || !(MathF.Abs(s.GetSingle()) is >= 10f and <= 360f))
            {
                problems.Add(where + ": a round stroke needs \"centre\" [x, y] and a \"sweep\" of 10 to 360 degrees either way");
                return null;
            }
            path.Centre = new Vector2(cxy[0], cxy[1]);
            path.Sweep = s.GetSingle();
            if (Vector2.Distance(path.Centre, path.Points[0]) < 1f)
            {
                problems.Add(where + ": a round stroke cannot start at its centre");
                return null;
            }
        }
        return path;
    }

    private static bool Numbers(JsonElement e, int count, out float[] values)
    {
        values = new float[count];
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) return false;
        var i = 0;
        foreach (var v in e.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var x) || !float.IsFinite(x) || MathF.Abs(x) > MaxCoordinate) return false;
            values[i++] = x;
        }
        return true;
    }
}
