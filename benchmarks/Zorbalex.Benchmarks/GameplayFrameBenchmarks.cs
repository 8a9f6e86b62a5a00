using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform.Hosting;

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
    public void Setup() => (_host, _game) = SegmentInPlay.Start();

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
