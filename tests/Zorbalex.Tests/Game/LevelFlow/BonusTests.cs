/*
 * Plays the bonus round between two segments of a level: a puzzle of flying stones, then a
 * treasure chest that waits for a tap. The tests drive a headless PlayHarness on a level of three
 * letter segments, stepping simulated time until a state is reached. ToPuzzle brings play to the
 * moment the puzzle appears, and most tests start there. The controller's BonusPuzzlePopup holds
 * first the puzzle and later the chest, and IsPause stays set until both are done.
 */
using Zorbalex.Game.Content;
using Zorbalex.Game.LevelFlow.Bonus;
using Zorbalex.Tests.Game.Gameplay;
using State = Zorbalex.Game.Gameplay.GameplayController.GameState;

namespace Zorbalex.Tests.Game.LevelFlow;

public class BonusTests
{
    /// <summary>
    /// Level indexes count from 0, so index 1 is the second level. The seed feeds the random draws,
    /// which lets a test try several outcomes.
    /// </summary>
    private static PlayHarness AtLevel(int index, int seed = 7) =>
        PlayHarness.ForDocument(LetterLevelTests.LetterLevel(segments: 3), levelIndex: index, seed: seed);

    [Fact]
    public void The_second_level_always_has_a_bonus_puzzle_after_its_first_segment_and_the_first_level_never()
    {
        foreach (var seed in new[] { 1, 2, 3, 4, 5 })
        {
            using (var first = AtLevel(0, seed)) Assert.Equal(-1, first.Gc.ShowTreasureChestInSegment);
            // -1 means that no segment has a bonus puzzle.
            using var second = AtLevel(1, seed);
            // The value is the index of the segment the puzzle comes before. With segments 0 to 2,
            // the range 1 to 2 leaves out the start of the level.
            Assert.InRange(second.Gc.ShowTreasureChestInSegment, 1, 2);
        }
    }

    [Fact]
    public void Later_levels_draw_the_bonus_puzzle_seldom()
    {
        var shown = 0;
        for (var seed = 1; seed <= 40; seed++)
        {
            using var play = AtLevel(5, seed);
            if (play.Gc.ShowTreasureChestInSegment >= 0) shown++;
        }
        // A chance of 0.15 a level: 6 in 40 on average.
        Assert.InRange(shown, 1, 14);
    }

    /// <summary>Plays segment 0 of the second level and waits for the bonus puzzle before segment 1.</summary>
    private static (PlayHarness, BonusPuzzle) ToPuzzle()
    {
        var play = AtLevel(1);
        // Overrides the random draw, which could also have been 2, so that finishing segment 0 is
        // enough to reach the puzzle.
        play.Gc.ShowTreasureChestInSegment = 1;
        play.BeginSegment();
        play.FeedAll("a");
        Assert.True(play.Host.StepUntil(() => play.Gc.BonusPuzzlePopup != null, 10), $"no bonus puzzle (state {play.State})");
        // The caller owns the returned harness and has to dispose it.
        return (play, play.Gc.BonusPuzzlePopup!.GetComponent<BonusPuzzle>()!);
    }

    [Fact]
    public void Play_waits_while_the_puzzle_and_the_chest_run_and_the_segment_starts_when_they_are_done()
    {
        var (play, puzzle) = ToPuzzle();
        using var _ = play;
        Assert.True(play.Gc.IsPause);
        // The controller has already moved on to segment 1, but its stones are not made until the
        // bonus round is over.
        Assert.Equal(1, play.Gc.CurrentSegmentIndex);
        Assert.Empty(play.Stones);
        Assert.True(play.Host.StepUntil(() => puzzle.IsStart, 2.5f), "the box never opened");
        Assert.True(play.Host.StepUntil(() => puzzle.Count >= 5, 5), "no stones flew");
        Assert.False(play.StartButtonRunning);
        // The same property now holds another object, so the wait looks for the chest component
        // and not just for a popup that is not null.
        Assert.True(play.Host.StepUntil(() => play.Gc.BonusPuzzlePopup?.GetComponent<TreasureChest>() != null, 40), "the puzzle never ended");
        Assert.True(puzzle.IsDone && puzzle.Count == puzzle.MaxStones);
        var chest = play.Gc.BonusPuzzlePopup!.GetComponent<TreasureChest>()!;
        Assert.True(chest.AwaitsTap);
        // Three idle seconds show that the chest has no timeout and play stays paused until the
        // tap.
        play.Host.StepSeconds(3);
        Assert.True(play.Gc.IsPause && chest.AwaitsTap, "the chest did not wait for its tap");
        var before = play.Gc.CurrentLevelScore;
        play.Host.Click(chest.BoxClose!);
        Assert.False(chest.AwaitsTap);
        Assert.True(chest.Score is >= 500 and <= 1500 && chest.Score % 10 == 0, $"score {chest.Score}");
        // The level gains the chest's score times the level factor, cut to a whole number;
        // chest.Score itself stays without the factor.
        Assert.Equal((int)play.WithFactor(chest.Score), play.Gc.CurrentLevelScore - before);
        Assert.False(chest.BoxClose!.ActiveSelf);
        // Tapping the open chest does nothing.
        play.Host.Click(chest.GameObject);
        Assert.Equal((int)play.WithFactor(chest.Score), play.Gc.CurrentLevelScore - before);
        Assert.True(play.WaitForStartButton(6), $"the segment never started (state {play.State})");
        Assert.False(play.Gc.IsPause);
        Assert.True(chest.IsDestroyed || chest.GameObject.IsDestroyed);
        Assert.Equal(2, play.Stones.Count);
    }

    [Fact]
    public void Each_stone_tapped_scores_once_with_the_level_factor()
    {
        var (play, puzzle) = ToPuzzle();
        using var _ = play;
        // Looks the stones up afresh at each call and leaves out the removed ones. It works only
        // while the popup is still the puzzle.
        BonusPuzzleStone[] Flying() => play.Gc.BonusPuzzlePopup!.GetComponentsInChildren<BonusPuzzleStone>().Where(s => !s.IsRemoved).ToArray();
        Assert.True(play.Host.StepUntil(() => Flying().Length >= 2, 6));
        // The two stones are kept in an array because a fresh lookup would drop them once they are
        // removed.
        var stones = Flying().Take(2).ToArray();
        var before = play.Gc.CurrentLevelScore;
        play.Host.Click(stones[0].GameObject);
        // A second press on the same stone counts nothing more.
        play.Host.Click(stones[0].GameObject);
        play.Host.Click(stones[1].GameObject);
        // A stone is worth 50 points before the factor. The cut to a whole number is made per
        // stone, so two stones give twice the cut value.
        var each = (int)play.WithFactor(50);
        Assert.Equal(2 * each, play.Gc.CurrentLevelScore - before);
        Assert.Equal((2, 2 * each), (puzzle.Tapped, puzzle.Scored));
        // The tap scores at once, but the stone needs a moment before it is removed and its
        // picture is switched off.
        play.Host.StepSeconds(0.4f);
        Assert.All(stones, s => Assert.True(s.IsRemoved && !s.Image!.Enabled));
    }

    /// <summary>
    /// The rows sit on both sides of each limit: the 40th stone still has the old chance and the
    /// 41st the higher one, and likewise at 80 and 81.
    /// </summary>
    [Theory]
    [InlineData(40, 0.1f)]
    [InlineData(41, 0.15f)]
    [InlineData(80, 0.15f)]
    [InlineData(81, 0.2f)]
    public void The_launch_rate_rises_after_forty_and_again_after_eighty_stones(int launched, float chance)
    {
        var (play, puzzle) = ToPuzzle();
        using var _ = play;
        // LaunchChance follows from Count alone, so setting the count is enough and no stones need
        // to fly.
        puzzle.Count = launched;
        Assert.Equal(chance, puzzle.LaunchChance, 4);
    }

    [Fact]
    public void The_chest_score_is_a_multiple_of_ten_from_500_to_1500()
    {
        var (play, _) = ToPuzzle();
        using var __ = play;
        // Objects are instantiated with the scene entered, as the other direct calls into the game
        // here do.
        using (play.Scene.Enter())
        {
            var chest = play.Scene.Instantiate(play.Gc.TreasureChestPrefab!, play.Gc.BonusGameHolder).GetComponent<TreasureChest>()!;
            var scores = Enumerable.Range(0, 400).Select(_ => chest.DrawScore()).ToList();
            Assert.All(scores, s => Assert.True(s % 10 == 0 && s is >= GameplaySettings.TreasureChestScoreMin and <= GameplaySettings.TreasureChestScoreMax, $"{s}"));
            // Steps of ten from 500 to 1500 allow 101 different scores, so more than 40 among 400
            // draws shows a real spread and not a few fixed values.
            Assert.True(scores.Distinct().Count() > 40);
        }
    }

    [Fact]
    public void Leaving_the_level_during_the_bonus_puzzle_lets_the_next_level_start()
    {
        var (play, _) = ToPuzzle();
        using var __ = play;
        // The box opens within 2.5 seconds, so after 3 the level is left with the puzzle under
        // way.
        play.Host.StepSeconds(3);
        using (play.Scene.Enter()) play.Gc.LoadLevel(1);
        Assert.Null(play.Gc.BonusPuzzlePopup);
        // Checked before any further step: LoadLevel itself must lift the pause, or the new level
        // would wait for a puzzle that is gone.
        Assert.False(play.Gc.IsPause);
        Assert.True(play.WaitForStartButton(), $"the level never started again (state {play.State})");
        Assert.Equal(0, play.Gc.CurrentSegmentIndex);
    }

    [Fact]
    public void A_frame_of_the_bonus_puzzle_allocates_nothing_while_its_stones_fly()
    {
        var (play, puzzle) = ToPuzzle();
        using var _ = play;
        // Lets ten stones fly first, so that one-time allocations at the start fall outside the
        // measurement.
        Assert.True(play.Host.StepUntil(() => puzzle.Count >= 10, 6));
        var windows = new List<long>();
        var cleanInARow = 0;
        // Three windows of 60 frames in a row must allocate nothing, within at most eight.
        // Readings of 0, 128, 0, 0, 0 pass at the fifth, since the 128 sets the run back to zero.
        // The loop also stops once all stones are launched.
        while (cleanInARow < 3 && windows.Count < 8 && puzzle.Count < puzzle.MaxStones)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            play.Host.Step(60);
            // The difference is worked out before Add runs, so growth of the list itself is not
            // measured.
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
            cleanInARow = windows[^1] == 0 ? cleanInARow + 1 : 0;
        }
        Assert.True(cleanInARow == 3, "bytes per 60 frames: " + string.Join(", ", windows));
        // Guards against a pass in which hardly any stones were in the air.
        Assert.True(puzzle.Count > 20, $"only {puzzle.Count} stones flew");
    }
}
