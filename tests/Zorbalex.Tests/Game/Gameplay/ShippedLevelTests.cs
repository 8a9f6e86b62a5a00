/*
 * Runs shipped levels headlessly, once for the result and once for the cost of a frame. The first
 * class lets PlayHarness.PlayThrough feed the right stones until the level is over, then reads the
 * score, stars and log. The second holds play in the busiest segment without feeding anything and
 * measures allocated bytes while the stones move.
 */
using Zorbalex.Game.Gameplay;

namespace Zorbalex.Tests.Game.Gameplay;

public class ShippedLevelTests
{
    [Fact]
    public void The_first_level_of_the_pack_can_be_played_to_the_end_with_three_stars()
    {
        using var play = PlayHarness.ForShippedLevel(0);
        var level = play.Gc.CurrentLevel;
        Assert.NotNull(level);
        Assert.Equal(5, level!.Segments.Length);
        Assert.True(play.PlayThrough(), $"stuck in segment {play.Gc.CurrentSegmentIndex} (state {play.State})");
        Assert.Equal(5, play.Gc.SuccessSegment);
        Assert.Equal(3, play.Gc.CurrentLevelStars);
        Assert.True(play.Gc.CurrentLevelScore > 0);
        // A logged exception fails the test even when the level still ended with three stars.
        Assert.DoesNotContain(play.Host.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }
}

public class GameplayFrameCostTests
{
    [Fact]
    public void A_frame_of_the_busiest_segment_allocates_nothing_while_its_stones_travel()
    {
        using var play = PlayHarness.ForBusiestShippedSegment();
        play.BeginSegment();
        var stones = play.Gc.LiveLetters.Count;
        Assert.True(stones >= 8, $"only {stones} stones");
        // past the bubble's pulse and every show-up; windows of 60 frames, allowing the runtime's first-use work in one
        play.Host.StepSeconds(2);
        // Up to eight windows are measured and three clean ones in a row are needed: 900, 0, 0, 0
        // passes after four.
        var windows = new List<long>();
        var cleanInARow = 0;
        var moved = 0f;
        while (cleanInARow < 3 && windows.Count < 8)
        {
            // This dictionary is built before the byte count is read, so its own memory stays out
            // of the window.
            var at = play.Gc.LiveLetters.ToDictionary(l => l, l => l.CurrentPosition);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            play.Host.Step(60);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
            cleanInARow = windows[^1] == 0 ? cleanInARow + 1 : 0;
            foreach (var l in play.Gc.LiveLetters)
                if (at.TryGetValue(l, out var p)) moved += System.Numerics.Vector2.Distance(p, l.CurrentPosition);
        }
        Assert.True(cleanInARow == 3, "bytes per 60 frames: " + string.Join(", ", windows));
        Assert.Equal(GameplayController.GameState.SegmentIdle, play.State);
        Assert.True(moved > 100, $"the stones hardly moved ({moved})");
    }
}
