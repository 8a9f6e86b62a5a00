/*
 * Drives the tracing engine with a simulated finger and checks fills, sounds, hints and completion
 * frame by frame. Small strokes are made from the helpers for lines, arcs and dots, joined to a
 * shape and loaded on the stage, which returns the live paths. Press, Along, MoveTo and Lift then
 * set the pointer and step the host, so each pointer change is seen by the engine in a frame of
 * its own. The last two tests use the shipped shapes instead, for allocations per frame and for
 * fitting on the slate.
 */
using System.Numerics;
using Zorbalex.Game.MiniGames.Tracing;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Tests.Game.MiniGames.Tracing;

/// <summary>The tracing engine on its own stage, with small shapes made here, traced by a finger on a stepped clock.</summary>
public sealed class TracingEngineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so host, stage and list of played
    /// sounds start afresh every time.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { ContentRoot = ContentLoader.FindContentRoot() });
    private readonly TracingStage _stage;

    public TracingEngineTests() => _stage = TracingStage.Build(_host);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Eleven evenly spaced points from start to end: Line(0, 170, 0, 0) has one every 17 units
    /// downwards. The number sits 50 to the left of the first point.
    /// </summary>
    private static TracingPathData Line(float x0, float y0, float x1, float y1)
    {
        var n = 10;
        var pts = Enumerable.Range(0, n + 1).Select(k => new Vector2(x0 + (x1 - x0) * k / n, y0 + (y1 - y0) * k / n)).ToArray();
        return new TracingPathData { Fill = TRPath.FillMethod.Linear, Width = 22, Points = pts, Number = pts[0] + new Vector2(-50, 0) };
    }

    /// <summary>A round stroke about (cx, cy) from <paramref name="start"/> degrees over <paramref name="sweep"/> (positive anticlockwise).</summary>
    private static TracingPathData Arc(float cx, float cy, float r, float start, float sweep)
    {
        var n = 40;
        var pts = Enumerable.Range(0, n + 1).Select(k =>
        {
            // With start 90 and sweep 360 the points begin at the top of the circle, and k = 10 of
            // 40 lies at 180 degrees, on its left side.
            var a = (start + sweep * k / n) * Mathf.Deg2Rad;
            return new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }).ToArray();
        return new TracingPathData { Fill = TRPath.FillMethod.Radial, Width = 22, Points = pts, Centre = new(cx, cy), Sweep = sweep, Number = pts[0] + new Vector2(0, 50) };
    }

    private static TracingPathData Dot(float x, float y) =>
        new() { Fill = TRPath.FillMethod.Point, Width = 22, Points = new[] { new Vector2(x, y) }, Number = new Vector2(x - 50, y) };

    /// <summary>
    /// The box is the same for every shape, so the strokes of different tests are placed against
    /// the same frame.
    /// </summary>
    private static TracingShapeData Shape(params TracingPathData[] paths) =>
        new() { Name = "t" + paths.Length, Group = 1, Box = new Rect(-100, -80, 200, 260), Paths = paths.ToList() };

    /// <summary>A point of the path at <paramref name="t"/> of its centre line (by point index), in world units.</summary>
    private static Vector2 At(TRPath path, float t)
    {
        var pts = TracingFinger.WorldPoints(path);
        // A dot has a single point, which leaves no segment to interpolate on.
        if (pts.Length == 1) return pts[0];
        // a round stroke is followed round its centre, also before its start
        if (path.Method == TRPath.FillMethod.Radial)
        {
            var from = path.Points[0] - path.Centre;
            // The angle comes from the first point and the sweep, not from the point list, so t
            // may be negative: with a sweep of 360, -0.1 lies 36 degrees before the start.
            var a = MathF.Atan2(from.Y, from.X) + path.Sweep * t * Mathf.Deg2Rad;
            return Vector2.Transform(path.Centre + from.Length() * new Vector2(MathF.Cos(a), MathF.Sin(a)), path.GameObject.WorldMatrix);
        }
        var f = t * (pts.Length - 1);
        // The cap keeps i + 1 inside the array. With 11 points, t = 0.86 gives f = 8.6 and a point
        // 0.6 of the way from point 8 to 9, while t = 1 gives i = 9 and a full step to point 10.
        var i = Math.Min((int)f, pts.Length - 2);
        return Vector2.Lerp(pts[i], pts[i + 1], f - i);
    }

    private void Press(Vector2 world)
    {
        // The finger first travels to the point while still up and goes down a frame later, so the
        // press begins exactly there and not as a drag from the last position.
        _host.Scene.Input.PointerPosition = TracingFinger.ScreenOf(_stage.Holder, world);
        _host.Step();
        _host.Scene.Input.PointerDown = true;
        _host.Step();
    }

    /// <summary>Moves the pressed finger along the path from <paramref name="from"/> to <paramref name="to"/> (shares of its centre line).</summary>
    private void Along(TRPath path, float from, float to, int steps = 40)
    {
        // Starts at k = 1 because the finger is expected to be at the first share already. Each
        // step takes one frame, and a second share below the first moves the finger backwards.
        for (var k = 1; k <= steps; k++) MoveTo(At(path, from + (to - from) * k / steps));
    }

    private void MoveTo(Vector2 world)
    {
        _host.Scene.Input.PointerPosition = TracingFinger.ScreenOf(_stage.Holder, world);
        _host.Step();
    }

    private void Lift()
    {
        // The pointer stays where it was; the step lets the engine see the release before the test
        // goes on.
        _host.Scene.Input.PointerDown = false;
        _host.Step();
    }

    private int Played(string clip) => _host.NullAudio!.Played.Count(p => p == clip);

    public static TheoryData<string> Methods => new() { "linear", "radial" };

    [Theory]
    [MemberData(nameof(Methods))]
    public void A_stroke_counts_as_traced_past_the_threshold_and_fills_itself_to_the_end(string method)
    {
        var data = method == "linear" ? Shape(Line(0, 170, 0, 0)) : Shape(Arc(0, 50, 50, 45, 300));
        var shape = _stage.Load(data);
        var path = shape.Paths[0];
        Press(At(path, 0));
        // Two stops bracket the threshold: 0.8 must not be enough and 0.86 must be. The range for
        // the fill leaves room for it to differ a little from the finger's share.
        Along(path, 0, 0.8f);
        Assert.False(path.Completed, "traced at 0.8");
        Assert.InRange(path.FillAmount, 0.75f, 0.82f);
        Along(path, 0.8f, 0.86f, 6);
        Assert.True(path.Completed, "not traced at 0.86");
        Assert.True(shape.Completed);
        // the rest fills by itself while the win dialog shows; a second later the owner is told
        _host.StepSeconds(0.5f);
        Assert.Equal(1f, path.FillAmount);
        Assert.True(_stage.Engine.WinDialog!.Visible);
        // Half a second after the trace the owner has not been told yet; the 0.6 seconds that
        // follow carry the clock past one second, when the call comes and the dialog goes.
        Assert.Equal(0, _stage.Completions);
        _host.StepSeconds(0.6f);
        Assert.Equal(1, _stage.Completions);
        Assert.False(_stage.Engine.WinDialog.Visible);
    }

    [Fact]
    public void A_dot_is_traced_by_touching_it_and_not_by_a_touch_beside_it()
    {
        var shape = _stage.Load(Shape(Dot(0, 50)));
        var dot = shape.Paths[0];
        // The finger goes down 120 units above the dot and is lifted again, so that the next press
        // counts as a new touch.
        Press(At(dot, 0) + new Vector2(0, 120));
        Lift();
        Assert.False(dot.Completed);
        Press(At(dot, 0));
        Assert.True(dot.Completed);
        Assert.True(shape.Completed);
    }

    [Fact]
    public void Leaving_the_stroke_plays_the_wrong_sound_once_and_drains_the_fill()
    {
        var shape = _stage.Load(Shape(Line(0, 170, 0, 0)));
        var path = shape.Paths[0];
        Press(At(path, 0));
        Along(path, 0, 0.5f);
        Assert.InRange(path.FillAmount, 0.45f, 0.55f);
        // Two frames are spent off the stroke, 150 and then 160 units to the side, so a sound
        // repeated for each frame outside would be counted twice.
        MoveTo(At(path, 0.5f) + new Vector2(150, 0));
        MoveTo(At(path, 0.5f) + new Vector2(160, 0));
        Assert.Equal(1, Played("Sounds/Effects/Tick"));
        // The engine has let go of the stroke, which is why moving back onto it below fills
        // nothing until a new press.
        Assert.Null(_stage.Engine.Path);
        // back on the stroke without lifting: nothing is picked again
        Along(path, 0.5f, 0.95f, 10);
        _host.StepSeconds(0.6f);
        Assert.Equal(0f, path.FillAmount);
        Assert.False(path.Completed);
        Assert.Equal(1, Played("Sounds/Effects/Tick"));
    }

    [Fact]
    public void Strokes_taken_out_of_order_do_nothing_until_the_earlier_one_is_traced()
    {
        var shape = _stage.Load(Shape(Line(0, 170, 0, 0), Line(-40, 100, 60, 100)));
        // The second stroke runs from x = -40 to 60 at height 100 and so crosses the first, but
        // the finger goes down at its left end, away from the first.
        var (first, second) = (shape.Paths[0], shape.Paths[1]);
        Press(At(second, 0));
        Along(second, 0, 1);
        Lift();
        Assert.False(second.Completed);
        Assert.Equal(0f, second.FillAmount);
        // Taken in the right order, the same two strokes complete, which shows that the earlier
        // failure came from the order and not from the shapes.
        TracingFinger.Play(_host, _stage.Holder, new[] { TracingFinger.WorldPoints(first), TracingFinger.WorldPoints(second) });
        Assert.True(first.Completed && second.Completed && shape.Completed);
    }

    [Fact]
    public void A_round_stroke_opens_a_quarter_at_a_time_and_shows_nothing_when_traced_backwards_or_jumped()
    {
        var shape = _stage.Load(Shape(Arc(0, 50, 50, 90, 360)));
        var path = shape.Paths[0];
        var engine = _stage.Engine;
        // backwards from the start: the angle is near 350 degrees, past the open quarter
        Press(At(path, 0));
        // Ends at share -0.1, which is 324 degrees when measured along the stroke. Only the
        // quarter up to 90 is open, so nothing fills, yet the stroke stays picked, as the next two
        // checks show.
        Along(path, 0, -0.1f, 10);
        Assert.Equal(0f, path.FillAmount);
        Assert.Same(path, engine.Path);
        // on from the start again: the limit grows 90, 180, 270, 360 as 45, 90 and 135 degrees are passed
        Along(path, -0.1f, 0.1f, 10);
        // Share 0.1 is 36 degrees, still short of 45. The stops that follow, 0.13, 0.26 and 0.38,
        // are about 47, 94 and 137 degrees, each just past the mark that opens the next quarter.
        Assert.Equal(90f, engine.TargetQuarter);
        Along(path, 0.1f, 0.13f, 3);
        Assert.Equal(180f, engine.TargetQuarter);
        Along(path, 0.13f, 0.26f, 8);
        Assert.Equal(270f, engine.TargetQuarter);
        Along(path, 0.26f, 0.38f, 8);
        Assert.Equal(360f, engine.TargetQuarter);
        Lift();
        // Lifting closes the opened quarters again, so a new press has to start with the first
        // one.
        Assert.Equal(90f, engine.TargetQuarter);
        // a jump from the start to half way round is past the open quarter
        _host.StepSeconds(1f);
        Press(At(path, 0));
        // Half way round is 180 degrees while the limit is 90. The second waited before the press
        // lets the earlier fill drain, so the zero below belongs to the jump.
        MoveTo(At(path, 0.5f) + new Vector2(0, 2));
        Assert.Equal(0f, path.FillAmount);
        Assert.False(path.Completed);
    }

    [Fact]
    public void A_finger_resting_on_the_next_start_goes_on_without_lifting()
    {
        // The first stroke ends at (0, 0), where the second begins.
        var shape = _stage.Load(Shape(Line(0, 100, 0, 0), Line(0, 0, 80, 0)));
        TracingFinger.Play(_host, _stage.Holder, TracingFinger.Correct(shape));
        // Confirms that the finger's way really was a single run, without a lift between the
        // strokes; with two runs the test would not show the passing on.
        Assert.Single(TracingFinger.Correct(shape));
        Assert.True(shape.Completed);
    }

    [Fact]
    public void The_stroke_sounds_go_round_first_second_third_then_the_first_twice()
    {
        // Seven dots reach past the end of the round of four sounds and into the next one. They
        // stand 30 apart with a width of 22, so they do not overlap.
        var dots = Enumerable.Range(0, 7).Select(k => Dot(-90 + 30 * k, 50)).ToArray();
        var shape = _stage.Load(Shape(dots));
        foreach (var dot in shape.Paths)
        {
            Press(At(dot, 0));
            Lift();
        }
        Assert.True(shape.Completed);
        // Other clips may be played in between; only the three stroke sounds are kept, in the
        // order they were played.
        var sounds = _host.NullAudio!.Played.Where(p => p is "Sounds/Effects/Star" or "Sounds/Effects/Coin" or "Sounds/Effects/GoodBite").ToArray();
        Assert.Equal(new[]
        {
            "Sounds/Effects/Star", "Sounds/Effects/Coin", "Sounds/Effects/GoodBite", "Sounds/Effects/Star", "Sounds/Effects/Star",
            "Sounds/Effects/Coin", "Sounds/Effects/GoodBite",
        }, sounds);
    }

    [Fact]
    public void Lifting_mid_stroke_drains_it_and_the_hint_comes_back_a_second_later()
    {
        var shape = _stage.Load(Shape(Line(0, 170, 0, 0)));
        var path = shape.Paths[0];
        var hint = _stage.Engine.Hint!;
        Assert.True(hint.Showing);
        Press(At(path, 0));
        Assert.False(hint.Showing);
        Along(path, 0, 0.6f);
        Lift();
        // Checked at 0.8 and again at about 1.1 seconds after the lift, on either side of the
        // second the hint waits; by the first check the fill is already gone.
        _host.StepSeconds(0.8f);
        Assert.False(hint.Showing);
        Assert.Equal(0f, path.FillAmount);
        _host.StepSeconds(0.3f);
        Assert.True(hint.Showing);
    }

    [Theory]
    [InlineData("o")]
    [InlineData("l")]
    public void A_frame_allocates_nothing_while_the_finger_moves_on_a_stroke(string letter)
    {
        var shape = _stage.Load(TracingShapes.Load(_host.Content).Shapes.Single(s => s.Name == letter));
        var path = shape.Paths[0];
        // One list is reused for all frames, so whatever room it needs can be made during the
        // warm-up frames that are not judged.
        var list = new Zorbalex.Platform.Rendering.DrawList();
        Press(At(path, 0));
        var costly = new List<string>();
        var most = 0f;
        for (var i = 0; i < 160; i++)
        {
            // to and fro over the first half of the stroke
            var t = 0.25f - 0.25f * MathF.Cos(i * 0.08f);
            // Worked out before the first reading of the counter, because finding the point builds
            // arrays of its own. The share swings between 0 and 0.5, reaching 0.5 near frame 39,
            // and stays below the threshold, so the stroke is not completed.
            var p = TracingFinger.ScreenOf(_stage.Holder, At(path, t));
            var before = GC.GetAllocatedBytesForCurrentThread();
            _host.Scene.Input.PointerPosition = p;
            _host.Step();
            Zorbalex.Platform.Rendering.SceneRenderer.Collect(_host.Scene, list);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // the first frames warm the runtime up
            if (i >= 20 && bytes != 0) costly.Add($"frame {i}: {bytes} bytes");
            most = MathF.Max(most, path.FillAmount);
        }
        // the fill followed the finger all along
        Assert.Same(path, _stage.Engine.Path);
        // Guards against an empty success: a stroke that was not being followed could also
        // allocate nothing.
        Assert.InRange(most, 0.4f, 0.6f);
        Assert.True(costly.Count == 0, string.Join("; ", costly));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void Every_shipped_shape_lies_on_the_slate_with_its_numbers(string language)
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), Language = language });
        var stage = TracingStage.Build(host);
        // Turns the slate's centre and size into a rectangle given by its lowest x and y, which
        // the edge checks below rely on.
        var slate = new Rect(LetterTracingBuilder.SlateCentre.X - LetterTracingBuilder.SlateSize.X / 2,
            LetterTracingBuilder.SlateCentre.Y - LetterTracingBuilder.SlateSize.Y / 2, LetterTracingBuilder.SlateSize.X, LetterTracingBuilder.SlateSize.Y);
        var outside = new List<string>();
        var shapes = TracingShapes.Load(host.Content).Shapes;
        Assert.NotEmpty(shapes);
        foreach (var data in shapes)
        {
            var shape = stage.Load(data);
            using (host.Scene.Enter())
            {
                var scale = shape.GameObject.LossyScale.X;
                foreach (var path in shape.Paths)
                {
                    // Each centre point is paired with half the stroke's width in world units. The
                    // width is looked up by the path's index, so built paths and data must be in
                    // the same order.
                    var ink = TracingFinger.WorldPoints(path).Select(p => (p, data.Paths[shape.Paths.IndexOf(path)].Width / 2 * scale));
                    // The number's place is local to its path, so it goes through the path's
                    // matrix to be compared in the same space as the ink.
                    var number = Vector2.Transform(path.GetComponentInChildren<Zorbalex.Platform.UI.CanvasGroup>(true)!.GameObject.LocalPosition, path.GameObject.WorldMatrix);
                    // The number is checked like a point of ink with half its size as the margin.
                    // Misses are collected over all the shapes, so one run names several at once.
                    foreach (var (p, r) in ink.Append((number, TracingShapeBuilder.NumberSize / 2 * scale)))
                        if (p.X - r < slate.X || p.X + r > slate.XMax || p.Y - r < slate.Y || p.Y + r > slate.YMax) outside.Add($"{data.Name} {path.Name} at {p}");
                }
            }
            stage.Unload();
        }
        Assert.True(outside.Count == 0, string.Join("; ", outside.Take(10)));
    }
}
