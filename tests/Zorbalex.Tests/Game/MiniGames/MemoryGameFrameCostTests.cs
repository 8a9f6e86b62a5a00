using Zorbalex.Game.MiniGames.Memory;
using Zorbalex.Game.Monsters;
using Zorbalex.Platform.Hosting;
using State = Zorbalex.Game.MiniGames.Memory.MemoryGameCard.CardStatus;

namespace Zorbalex.Tests.Game.MiniGames;

public class MemoryGameFrameCostTests
{
    [Fact]
    public void A_frame_of_the_memory_game_allocates_nothing_while_cards_turn_and_shake()
    {
        using var f = new MiniGameFixture();
        f.MakeAngry(MonsterType.Magnet);
        f.OpenOn(MonsterType.Magnet);
        f.PickAndDeal();
        var host = f.G.Host;
        var a = f.Memory.Cards[0];
        var b = f.Memory.Cards.First(c => c.Couple != a.Couple);
        var costly = new List<string>();
        var measured = 0;
        // the first round warms the runtime up; the second is measured
        for (var round = 0; round < 2; round++)
        {
            f.Tap(a);
            f.Tap(b);
            while (a.Status != State.Close || b.Status != State.Close)
            {
                // a frame in which something starts or ends (a card's state, a sound's life) may allocate;
                // a frame that only turns or shakes must not
                var states = (a.Status, b.Status);
                var roots = host.Scene.Roots.Count;
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (round == 0 || states != (a.Status, b.Status) || roots != host.Scene.Roots.Count) continue;
                measured++;
                if (bytes != 0) costly.Add($"frame {host.Frame} ({a.Status}, {b.Status}): {bytes} bytes");
                Assert.True(measured < 600, "the pair never turned back");
            }
            f.WaitSettled();
        }
        Assert.True(measured > 60, "only " + measured + " frames measured");
        Assert.True(costly.Count == 0, string.Join("; ", costly));
    }
}
