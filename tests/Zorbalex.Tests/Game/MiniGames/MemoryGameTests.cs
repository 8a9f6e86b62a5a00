/*
 * Plays the memory game through real clicks on a fixture and checks the deal, a wrong pair and a
 * full win. Each test makes Magnet angry and opens the panel on it before picking it, since the
 * mood bubble is what starts the game. Taps count only while the game is not paused, so the tests
 * wait for the cards to settle between pairs. FindAllPairs is shared with the panel tests as a
 * quick way to win.
 */
using Zorbalex.Game.MiniGames.Memory;
using Zorbalex.Game.Monsters;
using State = Zorbalex.Game.MiniGames.Memory.MemoryGameCard.CardStatus;

namespace Zorbalex.Tests.Game.MiniGames;

public class MemoryGameTests
{
    /// <summary>Turns every pair in turn, each pair once its two cards have settled.</summary>
    internal static void FindAllPairs(MiniGameFixture f)
    {
        // The groups are turned into a list first, so the pairs are fixed before any tap changes a
        // card.
        foreach (var pair in f.Memory.Cards.GroupBy(c => c.Couple).ToList())
        {
            var cards = pair.ToList();
            Assert.Equal(2, cards.Count);
            f.Tap(cards[0]);
            f.Tap(cards[1]);
            // Without this wait the next pair's first tap could fall into the pause that follows
            // two open cards, and be ignored.
            f.WaitSettled();
            Assert.All(cards, c => Assert.Equal(State.Open, c.Status));
        }
    }

    [Fact]
    public void The_deal_shows_six_pairs_face_up_and_turns_them_down_in_place_order_before_taps_count()
    {
        using var f = new MiniGameFixture();
        f.MakeAngry(MonsterType.Magnet);
        f.OpenOn(MonsterType.Magnet);
        f.G.Click(f.Controller.StatusBubble!);
        // The bubble is clicked directly instead of through PickAndDeal, which returns only once
        // play is open and the cards are already face down.
        Assert.True(f.G.Host.StepUntil(() => f.Memory.Cards.All(c => c.GameObject.ActiveSelf), 5));
        var game = f.Memory;
        Assert.All(game.Cards, c => Assert.Equal(State.Open, c.Status));
        Assert.Equal(6, game.Cards.Select(c => c.Couple).Distinct().Count());
        Assert.All(game.Cards.GroupBy(c => c.Couple), p => Assert.Equal(new[] { 1, 2 }, p.Select(c => c.Place).OrderBy(x => x)));
        // a tap while dealt does nothing
        f.Tap(game.Cards[5]);
        Assert.Equal(State.Open, game.Cards[5].Status);
        Assert.True(game.IsPause);

        // Holds the frame in which each card was first seen closed; 0 means not yet.
        var closedAt = new int[MemoryGame.CardCount];
        Assert.True(f.G.Host.StepUntil(() =>
        {
            for (var i = 0; i < closedAt.Length; i++)
                if (closedAt[i] == 0 && game.Cards[i].Status == State.Close) closedAt[i] = f.G.Host.Frame;
            return !game.IsPause;
        }, 8));
        // Comparing with the sorted copy demands a non-decreasing order: frames 10, 10, 12 pass,
        // while 10, 12, 11 fail.
        Assert.Equal(closedAt.OrderBy(x => x), closedAt);
        Assert.Equal(MemoryGame.CardCount, game.ReadyCards);
    }

    [Fact]
    public void A_wrong_pair_shakes_and_turns_back_and_a_third_tap_meanwhile_does_nothing()
    {
        using var f = new MiniGameFixture();
        f.MakeAngry(MonsterType.Magnet);
        f.OpenOn(MonsterType.Magnet);
        f.PickAndDeal();
        var game = f.Memory;
        var (a, b) = f.WrongPair();
        var third = game.Cards.First(c => c != a && c != b);
        f.Tap(a);
        f.Tap(b);
        Assert.True(game.IsPause);
        f.Tap(third);
        Assert.Equal(State.Close, third.Status);
        Assert.True(f.G.Host.StepUntil(() => a.Status == State.Wrong && b.Status == State.Wrong, 2));
        // The clock starts once both cards are in the Wrong state, so the turning time before it
        // is not counted; 0.05 s either way allows for whole frames.
        var shakeFrom = f.G.Host.Scene.Time.Time;
        f.Tap(third);
        Assert.Equal(State.Close, third.Status);
        Assert.True(f.G.Host.StepUntil(() => a.Status != State.Wrong, 3));
        Assert.InRange(f.G.Host.Scene.Time.Time - shakeFrom, game.ShakeTime - 0.05f, game.ShakeTime + 0.05f);
        f.WaitSettled();
        Assert.Equal(State.Close, a.Status);
        Assert.Equal(State.Close, b.Status);
        // The comparison is exact, so the shake must put the card back to zero and not merely near
        // it.
        Assert.Equal(0f, a.GameObject.LocalRotation);
        Assert.Equal(0, game.CompletedCards);
        // taps count again
        f.Tap(third);
        Assert.Equal(State.Opening, third.Status);
    }

    [Fact]
    public void A_found_pair_stays_open_and_takes_no_more_taps_and_the_sixth_pair_wins_after_the_cards_pop_away()
    {
        using var f = new MiniGameFixture();
        f.MakeAngry(MonsterType.Magnet);
        f.OpenOn(MonsterType.Magnet);
        f.PickAndDeal();
        var game = f.Memory;
        var pairs = game.Cards.GroupBy(c => c.Couple).Select(p => p.ToList()).ToList();
        for (var i = 0; i < pairs.Count; i++)
        {
            f.Tap(pairs[i][0]);
            f.Tap(pairs[i][1]);
            f.WaitSettled();
            // Cards are counted, not pairs: 2 after the first pair and 12 after the sixth.
            Assert.Equal(2 * (i + 1), game.CompletedCards);
            f.Tap(pairs[i][0]);
            Assert.Equal(State.Open, pairs[i][0].Status);
            if (i < pairs.Count - 1) Assert.False(f.EndPanel.ActiveSelf, "won before the last pair");
        }
        var wonAt = f.G.Host.Scene.Time.Time;
        // The steps add up to 1 + 12 x 0.1 + 0.3 = 2.5 s, which the range of 2.4 to 2.7 s encloses
        // with room for frame steps.
        Assert.True(f.G.Host.StepUntil(() => f.EndPanel.ActiveSelf, 5));
        // one second, twelve cards a tenth apart, then 0.3 s
        Assert.InRange(f.G.Host.Scene.Time.Time - wonAt, 2.4f, 2.7f);
        Assert.True(game.GameOver);
        Assert.Equal(MonsterEmotionTypes.Happy, f.StoredMood(MonsterType.Magnet));
    }
}
