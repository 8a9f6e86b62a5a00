using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Benchmarks;

/// <summary>
/// The busiest segment of the English pack (of those <c>where</c> picks) in play: started, its countdown put off
/// so that it cannot end during a measurement, every stone shown up and landed, the bubble's pulse over.
/// </summary>
internal static class SegmentInPlay
{
    public static (HeadlessHost Host, GameplayScene Game) Start(Func<Segment, bool>? where = null)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), Seed = 7 });
        GameplayScene game = null!;
        host.Build(scene =>
        {
            game = GameplaySetup.Build(scene, new GameplaySetupOptions { LoadContentAtStart = false });
            var gc = game.Controller;
            var levels = Enumerable.Range(0, gc.NumOfLevels).Select(gc.GetLevel).ToArray();
            var (level, segment) = BusiestSegment.Find(levels, where);
            gc.SetLevel(level, BusiestSegment.Only(levels[level]!, segment));
            game.StartLevel(level);
        });
        var c = game.Controller;
        if (!host.StepUntil(() => game.StartButton.IsActive, 5)) throw new InvalidOperationException("the segment did not start");
        host.Click(game.StartButton.GameObject);
        if (!host.StepUntil(() => c.State == GameplayController.GameState.SegmentIdle, 5)) throw new InvalidOperationException("play did not start");
        c.SegmentTime = 1e9f;
        host.StepSeconds(4);
        return (host, game);
    }
}
