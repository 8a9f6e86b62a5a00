using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;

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
        _host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), Seed = 7 });
        _host.Build(scene =>
        {
            _game = GameplaySetup.Build(scene, new GameplaySetupOptions { LoadContentAtStart = false });
            var gc = _game.Controller;
            var levels = Enumerable.Range(0, gc.NumOfLevels).Select(gc.GetLevel).ToArray();
            var (level, segment) = BusiestSegment.Find(levels, BusiestSegment.HasBooster);
            gc.SetLevel(level, BusiestSegment.Only(levels[level]!, segment));
            _game.StartLevel(level);
        });
        var c = _game.Controller;
        if (!_host.StepUntil(() => _game.StartButton.IsActive, 5)) throw new InvalidOperationException("the segment did not start");
        _host.Click(_game.StartButton.GameObject);
        if (!_host.StepUntil(() => c.State == GameplayController.GameState.SegmentIdle, 5)) throw new InvalidOperationException("play did not start");
        c.SegmentTime = 1e9f;
        _host.StepSeconds(4);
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
