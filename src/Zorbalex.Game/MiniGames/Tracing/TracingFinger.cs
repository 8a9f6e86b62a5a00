using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>
/// Scripted fingers over a loaded shape, for the content check, the tests and the recorded scripts: each plan is a
/// list of presses, each press a line of world points followed from its first to its last without lifting. The
/// right trace follows every stroke's centre line in order, going on without lifting where a stroke starts where
/// the last one ended; the wrong ones follow a stroke backwards, take the strokes out of order, or scribble.
/// </summary>
public static class TracingFinger
{
    /// <summary>Canvas units a second: an unhurried child.</summary>
    public const float ChildSpeed = 240f;

    public static Vector2[] WorldPoints(TRPath path, bool reversed = false)
    {
        var m = path.GameObject.WorldMatrix;
        var pts = new Vector2[path.Points.Length];
        for (var i = 0; i < pts.Length; i++) pts[i] = Vector2.Transform(path.Points[reversed ? pts.Length - 1 - i : i], m);
        return pts;
    }

    /// <summary>Every stroke in order and direction.</summary>
    public static List<Vector2[]> Correct(TRShape shape) => Join(shape.Paths.Select(p => WorldPoints(p)));

    /// <summary>The strokes before <paramref name="index"/> right, then that one from its end to its start.</summary>
    public static List<Vector2[]> Backwards(TRShape shape, int index)
    {
        var presses = Join(shape.Paths.Take(index).Select(p => WorldPoints(p)));
        presses.Add(WorldPoints(shape.Paths[index], reversed: true));
        // the rest as they should be: only the reversed stroke is wrong
        presses.AddRange(Join(shape.Paths.Skip(index + 1).Select(p => WorldPoints(p))));
        return presses;
    }

    /// <summary>The strokes from the last to the first, each one the right way and a press of its own.</summary>
    public static List<Vector2[]> OutOfOrder(TRShape shape)
    {
        var presses = shape.Paths.Select(p => WorldPoints(p)).ToList();
        presses.Reverse();
        return presses;
    }

    /// <summary>From the first stroke's start, back and forth across the letter's box (at least half as wide as tall), top to bottom.</summary>
    public static List<Vector2[]> Scribble(TRShape shape)
    {
        var start = WorldPoints(shape.Paths[0])[0];
        var box = Bounds(shape);
        if (box.Width < box.Height / 2) box = new Rect(box.Center.X - box.Height / 4, box.Y, box.Height / 2, box.Height);
        var line = new List<Vector2> { start };
        const int passes = 7;
        for (var k = 0; k <= passes; k++)
        {
            var y = box.YMax - box.Height * k / passes;
            line.Add(new Vector2(k % 2 == 0 ? box.XMax : box.X, y));
        }
        return new List<Vector2[]> { line.ToArray() };
    }

    private static Rect Bounds(TRShape shape)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in shape.Paths)
        foreach (var q in WorldPoints(p))
        {
            x0 = MathF.Min(x0, q.X);
            y0 = MathF.Min(y0, q.Y);
            x1 = MathF.Max(x1, q.X);
            y1 = MathF.Max(y1, q.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Lines whose start is where the one before ended become one press.</summary>
    private static List<Vector2[]> Join(IEnumerable<Vector2[]> lines)
    {
        var presses = new List<List<Vector2>>();
        foreach (var line in lines)
        {
            if (presses.Count > 0 && Vector2.Distance(presses[^1][^1], line[0]) < 1f) presses[^1].AddRange(line.Skip(1));
            else presses.Add(new List<Vector2>(line));
        }
        return presses.Select(p => p.ToArray()).ToList();
    }

    /// <summary>The screen point (1280×720, y up) of a world point of <paramref name="inTree"/>'s canvas.</summary>
    public static Vector2 ScreenOf(GameObject inTree, Vector2 world)
    {
        var root = inTree;
        while (root.Parent != null) root = root.Parent;
        var canvas = root.GetComponent<Canvas>();
        var scene = inTree.Scene;
        if (canvas != null && canvas.RenderMode == CanvasRenderMode.Camera && scene?.MainCamera != null) return scene.MainCamera.WorldToScreenPoint(world);
        return HeadlessHost.CanvasToScreen(world);
    }

    /// <summary>
    /// Plays the presses on a headless host at <paramref name="speed"/> canvas units a second: a frame down at each
    /// press's first point, the moves, a frame up at its end, a rest between presses.
    /// </summary>
    public static void Play(HeadlessHost host, GameObject inTree, IReadOnlyList<Vector2[]> presses, float speed = ChildSpeed)
    {
        var input = host.Scene.Input;
        var step = speed * host.FrameTime;
        foreach (var press in presses)
        {
            input.PointerPosition = ScreenOf(inTree, press[0]);
            host.Step();
            input.PointerDown = true;
            host.Step();
            var at = press[0];
            for (var i = 1; i < press.Length; i++)
            {
                var to = press[i];
                while (Vector2.Distance(at, to) > step)
                {
                    at += Vector2.Normalize(to - at) * step;
                    input.PointerPosition = ScreenOf(inTree, at);
                    host.Step();
                }
                at = to;
                input.PointerPosition = ScreenOf(inTree, at);
                host.Step();
            }
            input.PointerDown = false;
            host.Step();
            host.StepSeconds(0.25f);
        }
    }
}
