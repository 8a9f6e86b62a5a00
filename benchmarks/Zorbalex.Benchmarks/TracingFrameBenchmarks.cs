using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Zorbalex.Game.MiniGames.Tracing;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Benchmarks;

/// <summary>
/// One frame of the tracing engine while the finger moves on a stroke, and the frame's draw list: the finger goes to
/// and fro over the first half of the shipped "o" (a round stroke) or "l" (a line), pressed, so that the fill follows
/// it and never completes. Goal: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class TracingFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly DrawList _list = new();
    private Vector2[] _screen = Array.Empty<Vector2>();
    private int _next;

    [Params("o", "l")]
    public string Letter { get; set; } = "o";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), Seed = 7 });
        var stage = TracingStage.Build(_host);
        var data = TracingShapes.Load(_host.Content).Shapes.Single(s => s.Name == Letter);
        var shape = stage.Load(data);
        var path = shape.Paths[0];
        Vector2[] world;
        using (_host.Scene.Enter()) world = TracingFinger.WorldPoints(path);
        var half = world.Take(world.Length / 2).ToList();
        // there and back again, so that the fill rises and falls
        var line = half.Concat(Enumerable.Reverse(half)).ToArray();
        _screen = line.Select(p => TracingFinger.ScreenOf(stage.Holder, p)).ToArray();
        _host.Scene.Input.PointerPosition = _screen[0];
        _host.Step();
        _host.Scene.Input.PointerDown = true;
        _host.Step();
        if (stage.Engine.Path != path) throw new InvalidOperationException("the press did not pick the stroke");
    }

    [Benchmark]
    public void Frame()
    {
        _host.Scene.Input.PointerPosition = _screen[_next];
        _next = (_next + 1) % _screen.Length;
        _host.Step();
        SceneRenderer.Collect(_host.Scene, _list);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
