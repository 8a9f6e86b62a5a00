/*
 * Checks when a level with ShuffleSegment gets its segment order and that the order depends on the
 * host's seed. Each segment of the fixture wants a different letter, so Order turns a level into a
 * string such as "abcde" that shows its permutation. The tests compare those strings between
 * seeds, and before and after LoadLevel.
 */
using Zorbalex.Game.Content;

namespace Zorbalex.Tests.Game.Gameplay;

public class SegmentOrderTests
{
    /// <summary>A level of five segments that shuffles them; segment k wants the k-th letter of "abcde".</summary>
    private static string ShuffledLevel() =>
        "<XMLLevel monsterInputType=\"Letter\" HideCallout=\"-1\" ShuffleSegment=\"true\" SegmentTime=\"20\"><Segments>" +
        string.Concat("abcde".Select(c =>
            $"<Segment spawnIds=\"8,10\"><Stones><string>{c}</string></Stones><MonsterRequiredLetters><string>{c}</string></MonsterRequiredLetters></Segment>")) +
        "</Segments></XMLLevel>";

    private static string Order(Level level) => string.Concat(level.Segments.Select(s => s.MonsterRequiredLetters[0]));

    [Fact]
    public void A_shuffled_level_plays_one_order_for_one_seed_and_other_orders_for_other_seeds()
    {
        static string PlayedWith(int seed)
        {
            using var play = PlayHarness.ForDocument(ShuffledLevel(), seed: seed);
            Assert.True(play.WaitForStartButton());
            return Order(play.Gc.CurrentLevel!);
        }

        Assert.Equal(PlayedWith(3), PlayedWith(3));
        // A single pair of seeds could give the same order by chance, so six are played and two
        // distinct orders among them are enough.
        var orders = Enumerable.Range(1, 6).Select(PlayedWith).ToHashSet();
        Assert.True(orders.Count > 1, "every seed gave " + string.Join(", ", orders));
    }

    [Fact]
    public void Loading_a_level_shuffles_that_level_and_leaves_the_one_played_before_alone()
    {
        // The first entry is the one started, so level 4 is already shuffled while level 3 is only
        // stored and still reads "abcde".
        using var play = PlayHarness.ForDocuments(new[] { (4, ShuffledLevel()), (3, ShuffledLevel()) }, seed: 3);
        Assert.True(play.WaitForStartButton());
        var before = play.Gc.GetLevel(4)!;
        var next = play.Gc.GetLevel(3)!;
        var played = Order(before);
        Assert.Equal("abcde", Order(next));

        play.Gc.LoadLevel(3);

        Assert.Equal(played, Order(before));
        // Reads the same object fetched before LoadLevel, so the shuffle must rearrange that
        // stored level itself.
        Assert.NotEqual("abcde", Order(next));
        Assert.True(play.Host.StepUntil(() => play.Gc.CurrentSegmentIndex == 0, 2));
        Assert.Equal(Order(next)[0].ToString(), play.Gc.CurrentSegment!.MonsterRequiredLetters[0]);
    }
}
