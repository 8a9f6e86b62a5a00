using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Benchmarks;

/// <summary>
/// One game-logic frame of the busiest segment of the English pack (the most stones, then the most travelling
/// ones), in play with its stones on the field and moving. Goal: under 0.5 ms and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class GameplayFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private GameplayScene _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), Seed = 7 });
        _host.Build(scene =>
        {
            _game = GameplaySetup.Build(scene, new GameplaySetupOptions { LoadContentAtStart = false });
            var gc = _game.Controller;
            var levels = Enumerable.Range(0, gc.NumOfLevels).Select(gc.GetLevel).ToArray();
            var (level, segment) = BusiestSegment.Find(levels);
            gc.SetLevel(level, BusiestSegment.Only(levels[level]!, segment));
            _game.StartLevel(level);
        });
        var c = _game.Controller;
        if (!_host.StepUntil(() => _game.StartButton.IsActive, 5)) throw new InvalidOperationException("the segment did not start");
        _host.Click(_game.StartButton.GameObject);
        if (!_host.StepUntil(() => c.State == GameplayController.GameState.SegmentIdle, 5)) throw new InvalidOperationException("play did not start");
        // the countdown must not end the segment during the measurement
        c.SegmentTime = 1e9f;
        _host.StepSeconds(4); // every stone shown up and landed, the bubble's pulse over
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        var c = _game.Controller;
        Console.WriteLine($"// level index {c.CurrentLevelIndex}: {c.LiveLetters.Count} stones on the field, state {c.State}");
        _host.Dispose();
    }
}
