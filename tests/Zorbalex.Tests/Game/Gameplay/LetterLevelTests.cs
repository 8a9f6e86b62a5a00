using Zorbalex.Game.Gameplay;
using State = Zorbalex.Game.Gameplay.GameplayController.GameState;

namespace Zorbalex.Tests.Game.Gameplay;

public class LetterLevelTests
{
    /// <summary>A letter level of <paramref name="segments"/> segments; each wants "a" and has the given stones.</summary>
    internal static string LetterLevel(int segments = 5, float time = 20, int hideCallout = -1, string stones = "<string>a</string><string>b</string>")
    {
        var body = string.Concat(Enumerable.Repeat(
            $"<Segment spawnIds=\"8,10,14\"><Stones>{stones}</Stones><MonsterRequiredLetters><string>a</string></MonsterRequiredLetters><MonsterAllLetters /></Segment>",
            segments));
        return $"<XMLLevel monsterInputType=\"Letter\" HideCallout=\"{hideCallout}\" ShuffleSegment=\"false\" SegmentTime=\"{time}\" StoneType=\"1\" LettersGroup=\"3\"><Segments>{body}</Segments></XMLLevel>";
    }

    private static void WinSegment(PlayHarness play)
    {
        play.BeginSegment();
        play.FeedAll("a");
        Assert.True(play.WaitForSegmentEnd(), $"segment {play.Gc.CurrentSegmentIndex} did not end (state {play.State})");
    }

    [Fact]
    public void Feeding_every_wanted_stone_wins_all_five_segments_with_three_stars()
    {
        using var play = PlayHarness.ForDocument(LetterLevel());
        var scores = new List<int>();
        for (var s = 0; s < 5; s++)
        {
            play.BeginSegment();
            Assert.Equal(s, play.Gc.CurrentSegmentIndex);
            var before = play.Gc.CurrentLevelScore;
            play.Feed(Assert.Single(play.StonesOf("a")));
            Assert.True(play.WaitForSegmentEnd(), $"segment {s} did not end (state {play.State})");
            scores.Add(play.Gc.CurrentLevelScore - before);
        }
        Assert.True(play.Host.StepUntil(() => play.State == State.LevelWinAnimation, 3));
        Assert.Equal(5, play.Gc.SuccessSegment);
        Assert.Equal(3, play.Gc.CurrentLevelStars);
        // Each segment: 100 for the stone, 100 for the win and 10 a whole second left, times 1.05 (level number 5).
        Assert.All(scores, s => Assert.InRange(s, (int)play.WithFactor(200 + 10 * 15), (int)play.WithFactor(200 + 10 * 19)));
        Assert.True(play.Host.StepUntil(() => play.Game.ScoreLabel.Text == play.Gc.CurrentLevelScore.ToString(), 3), "score label never settled");
        Assert.Equal(3, play.Host.Scene.GetInstance<Zorbalex.Game.Progress.UserInfo>()!.GetLevelStars(4));
    }

    [Fact]
    public void A_wrong_stone_loses_the_segment_and_the_top_star()
    {
        using var play = PlayHarness.ForDocument(LetterLevel());
        play.BeginSegment();
        play.Feed(Assert.Single(play.StonesOf("b")));
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentLoseAnimation, 2), $"state {play.State}");
        Assert.True(play.WaitForSegmentEnd());
        Assert.Equal(0, play.Gc.SuccessSegment);
        Assert.Equal(1, play.Gc.CurrentSegmentIndex);
        for (var s = 1; s < 5; s++) WinSegment(play);
        Assert.Equal(4, play.Gc.SuccessSegment);
        Assert.Equal(2, play.Gc.CurrentLevelStars);
    }

    [Fact]
    public void A_wrong_stone_fed_just_before_a_pause_still_ends_its_segment_after_the_pause()
    {
        using var play = PlayHarness.ForDocument(LetterLevel());
        play.BeginSegment();
        play.Feed(Assert.Single(play.StonesOf("b")));
        Assert.True(play.Host.StepUntil(() => play.State == State.EatingLetter, 1));
        // The pause comes before the queued loss runs; the spitting animation ends meanwhile.
        play.Gc.IsPausePopup = true;
        play.Host.StepSeconds(4);
        Assert.Equal(State.EatingLetter, play.State);
        play.Gc.IsPausePopup = false;
        Assert.True(play.WaitForSegmentEnd(6), $"segment never ended (state {play.State})");
        Assert.Equal(1, play.Gc.CurrentSegmentIndex);
        Assert.Equal(0, play.Gc.SuccessSegment);
    }

    [Fact]
    public void Time_out_after_one_good_stone_wins_the_segment_without_time_points_and_caps_stars_at_two()
    {
        using var play = PlayHarness.ForDocument(LetterLevel(time: 6, stones: "<string>a</string><string>a</string><string>b</string>"));
        play.BeginSegment();
        var before = play.Gc.CurrentLevelScore;
        play.Feed(play.StonesOf("a")[0]);
        Assert.True(play.Host.StepUntil(() => play.Gc.IsSegmentComplete, 3));
        Assert.True(play.WaitForSegmentEnd(10), $"no time-out (state {play.State}, counter {play.Gc.CountdownCounter})");
        Assert.Equal(1, play.Gc.SuccessSegment);
        // 100 for the stone and 100 for the win, no second left: times 1.05.
        Assert.Equal((int)(play.WithFactor(100) + play.WithFactor(100)), play.Gc.CurrentLevelScore - before);
        for (var s = 1; s < 5; s++) WinSegment(play);
        Assert.Equal(5, play.Gc.SuccessSegment);
        Assert.Equal(2, play.Gc.CurrentLevelStars);
    }

    [Fact]
    public void Time_out_without_a_good_stone_loses_the_segment()
    {
        using var play = PlayHarness.ForDocument(LetterLevel(time: 4));
        play.BeginSegment();
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentLoseAnimation, 6), $"state {play.State}");
        Assert.True(play.WaitForSegmentEnd());
        Assert.Equal(0, play.Gc.SuccessSegment);
    }

    [Fact]
    public void Two_equal_stones_merge_on_the_way_and_feed_as_one_combo()
    {
        const string stones = "<string spawnId=\"8\">a</string><string spawnId=\"9\">a</string><string spawnId=\"20\">b</string>";
        using var play = PlayHarness.ForDocument(LetterLevel(stones: stones));
        play.BeginSegment();
        var first = play.Stones.Single(l => l.SpawnId == 8);
        var second = play.Stones.Single(l => l.SpawnId == 9);
        var start = play.Gc.CurrentLevelScore;
        play.Press(first);
        play.DragThrough(new[] { second.CurrentPosition });
        Assert.Equal(1, first.NumSubLetters);
        Assert.True(second.IsDestroyed || !second.GameObject.ActiveInHierarchy);
        Assert.Single(play.StonesOf("a"));
        Assert.Equal((int)play.WithFactor(10), play.Gc.CurrentLevelScore - start);
        var path = PlayHarness.PathOut(second.CurrentPosition);
        path.Add(new(play.Mouth.X, -300));
        path.Add(play.Mouth);
        play.DragThrough(path);
        play.Release();
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentWinAnimation, 3), $"state {play.State}");
        var secondsLeft = (int)(play.Gc.SegmentTime - play.Gc.CountdownCounter);
        Assert.True(play.WaitForSegmentEnd());
        // The merged stone scores (1 + 1) × 150 instead of 100; the win adds 100 and 10 a second left.
        Assert.Equal((int)play.WithFactor(10) + (int)(play.WithFactor(300) + play.WithFactor(100 + 10 * secondsLeft)), play.Gc.CurrentLevelScore - start);
    }

    [Fact]
    public void Dragging_over_another_letter_cancels_the_drag_and_the_stones_go_home()
    {
        const string stones = "<string spawnId=\"8\">a</string><string spawnId=\"9\">b</string>";
        using var play = PlayHarness.ForDocument(LetterLevel(stones: stones));
        play.BeginSegment();
        var a = play.Stones.Single(l => l.SpawnId == 8);
        var b = play.Stones.Single(l => l.SpawnId == 9);
        var home = a.CurrentPosition;
        play.Press(a);
        play.DragThrough(new[] { b.CurrentPosition });
        Assert.Equal(LetterState.Idle, a.State);
        Assert.False(a.IsDraggable);
        Assert.Equal(home, a.CurrentPosition);
        Assert.Equal(2, play.Stones.Count);
        play.Release();
        Assert.Equal(State.SegmentIdle, play.State);
    }
}
