using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform.Hosting;

namespace Zorbalex.Benchmarks;

/// <summary>
/// One game-logic frame of the busiest segment of the English pack that places a booster, in play while a freeze,
/// a slow-down and a shield run (the freeze gauge draining, the frost shown, the effect pictures on a stone).
/// Goal: under 0.5 ms and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class BoosterFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private GameplayScene _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _game) = SegmentInPlay.Start(BusiestSegment.HasBooster);
        var c = _game.Controller;
        using (_host.Scene.Enter())
        {
            var stone = c.LiveLetters.First(l => l is not BoosterController);
            foreach (var name in new[] { "BoosterSlowMovment", "BoosterShield" })
                _host.Scene.Instantiate(_host.Scene.Content.LoadTemplate(BoosterAssets.EffectFolder + name)!, stone.GameObject);
            c.Boosters.DoFreezeBooster();
        }
        _host.StepSeconds(2);
    }

    [Benchmark]
    public void Frame()
    {
        // Topped up so that every measured frame runs with all three effects on (plain field writes).
        var c = _game.Controller;
        c.FreezeGauge!.Value = 1;
        c.Boosters.SlowBoosterDuration = GameplaySettings.BoosterSlowMovementDuration;
        c.Boosters.ShieldBoosterDuration = GameplaySettings.BoosterShieldDuration;
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var c = _game.Controller;
        Console.WriteLine($"// level index {c.CurrentLevelIndex}: {c.LiveLetters.Count} stones on the field, state {c.State}, " +
                          $"frozen {c.Boosters.IsFreezeTimer}, slow {c.SlowBoosterDuration:0.0} s, shield {c.Boosters.ShieldBoosterDuration:0.0} s");
        _host.Dispose();
    }
}
