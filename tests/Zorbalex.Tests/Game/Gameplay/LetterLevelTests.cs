/*
 * Covers the rules of a letter level: winning, losing, time-out, merging, dragging, scoring and
 * stars. LetterLevel writes the level document, which the booster and panel tests use as well, and
 * PlayHarness plays it with the pointer. A test normally begins a segment, feeds or drags stones,
 * and waits for the segment to end before it reads the index, the stars or the marker. Score is
 * compared as a difference from a value taken earlier, since it adds up over the level.
 */
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform.Animations;
using State = Zorbalex.Game.Gameplay.GameplayController.GameState;

namespace Zorbalex.Tests.Game.Gameplay;

public class LetterLevelTests
{
    /// <summary>A letter level of <paramref name="segments"/> segments; each wants "a" and has the given stones.</summary>
    internal static string LetterLevel(int segments = 5, float time = 20, int hideCallout = -1, string stones = "<string>a</string><string>b</string>")
    {
        // The segments are identical copies, so a test can repeat the same moves in each. A stone
        // without a spawnId of its own takes its place from the segment's list, here 8, 10 and 14.
        var body = string.Concat(Enumerable.Repeat(
            $"<Segment spawnIds=\"8,10,14\"><Stones>{stones}</Stones><MonsterRequiredLetters><string>a</string></MonsterRequiredLetters><MonsterAllLetters /></Segment>",
            segments));
        return $"<XMLLevel monsterInputType=\"Letter\" HideCallout=\"{hideCallout}\" ShuffleSegment=\"false\" SegmentTime=\"{time}\" StoneType=\"1\" LettersGroup=\"3\"><Segments>{body}</Segments></XMLLevel>";
    }

    /// <summary>
    /// Starts the current segment, feeds the wanted stones and waits for the end. Callers use it to
    /// get through the rest of a level after one special segment.
    /// </summary>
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
            // Stored per segment for the range check below. With 15 to 19 of the 20 seconds left,
            // a segment gives 350 to 390 points before the factor, or 367 to 409 after it.
            scores.Add(play.Gc.CurrentLevelScore - before);
        }
        Assert.True(play.Host.StepUntil(() => play.State == State.LevelWinAnimation, 3));
        Assert.Equal(5, play.Gc.SuccessSegment);
        Assert.Equal(3, play.Gc.CurrentLevelStars);
        // Each segment: 100 for the stone, 100 for the win and 10 a whole second left, times 1.05 (level number 5).
        Assert.All(scores, s => Assert.InRange(s, (int)play.WithFactor(200 + 10 * 15), (int)play.WithFactor(200 + 10 * 19)));
        Assert.True(play.Host.StepUntil(() => play.Game.ScoreLabel.Text == play.Gc.CurrentLevelScore.ToString(), 3), "score label never settled");
        // The stars are stored under the level's index, so level number 5 is asked for as 4.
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
        // The first segment is already lost, so the loop starts at 1; four wins out of five then
        // give two stars.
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
        // Stops at the first sight of the eating state, so the pause falls between the bite and
        // the loss it leads to.
        Assert.True(play.Host.StepUntil(() => play.State == State.EatingLetter, 1));
        // The pause comes before the queued loss runs; the spitting animation ends meanwhile.
        play.Gc.IsPausePopup = true;
        play.Host.StepSeconds(4);
        // Four seconds outlast the monster's animation, yet the state may not move on while
        // paused. The loss has to survive until the popup flag is cleared.
        Assert.Equal(State.EatingLetter, play.State);
        play.Gc.IsPausePopup = false;
        Assert.True(play.WaitForSegmentEnd(6), $"segment never ended (state {play.State})");
        Assert.Equal(1, play.Gc.CurrentSegmentIndex);
        Assert.Equal(0, play.Gc.SuccessSegment);
    }

    [Fact]
    public void A_wrong_stone_is_spat_out_at_once_and_its_segment_ends_with_the_spit()
    {
        using var play = PlayHarness.ForDocument(LetterLevel());
        play.BeginSegment();
        var monster = play.Gc.CurrentActive!;
        // The body is fetched before feeding, as the monster may be destroyed by the time the
        // segment changes.
        var body = monster.FindBody()!;
        play.Feed(Assert.Single(play.StonesOf("b")));
        Assert.True(play.Host.StepUntil(() => play.State is State.EatingLetter or State.SegmentLoseAnimation, 2), $"state {play.State}");
        var mouth = new List<int>();
        // The spit's end ends the segment well before the wait for a lost animation signal gives up.
        Assert.True(play.Host.StepUntil(() =>
        {
            // Samples the mouth on each step while the monster exists, so the list holds the order
            // of states and not just the last one.
            if (!monster.IsDestroyed) mouth.Add(body.GetInteger("EatState"));
            return play.Gc.CurrentSegmentIndex == 1;
        }, 2.4f), $"segment never ended (state {play.State})");
        // The first sample must already be the spit, and the open mouth may not appear anywhere: a
        // wrong stone is not chewed first.
        Assert.Equal(MonsterAnimStates.EatSpit, mouth[0]);
        Assert.DoesNotContain(MonsterAnimStates.EatOpen, mouth);
        Assert.Contains("Sounds/Effects/Spit", play.Host.NullAudio!.Played);
    }

    [Theory]
    // An equal stone not shown yet waits invisibly at the launcher: it is not merged away.
    [InlineData("<string spawnId=\"8\">a</string><string spawnId=\"20\">a</string>", 3f, false)]
    // Another letter not shown yet does not cancel the drag.
    [InlineData("<string spawnId=\"8\">b</string><string spawnId=\"20\">a</string>", 3f, false)]
    // Nor does one shown and waiting at the launcher before it flies to its station.
    [InlineData("<string spawnId=\"8\" delayIn=\"30\">b</string><string spawnId=\"20\">a</string>", 0.25f, true)]
    public void A_drag_across_the_launcher_meets_no_stone_that_cannot_be_touched_yet(string stones, float showupDelay, bool waitingShown)
    {
        using var play = PlayHarness.ForDocument(LetterLevel(stones: stones));
        // Set before the start button is pressed, because the delay decides how long the stone at
        // point 8 stays hidden after the one at point 20. With 3 seconds it is still hidden when
        // the other can be dragged; with 0.25 it is shown, but its delayIn of 30 keeps it at the
        // launcher.
        play.Gc.ShowupBetweenLetterDelay = showupDelay;
        Assert.True(play.WaitForStartButton());
        play.PressStart();
        var dragged = play.Stones.Single(l => l.SpawnId == 20);
        var waiting = play.Stones.Single(l => l.SpawnId == 8);
        Assert.True(play.Host.StepUntil(() => dragged.IsActive && dragged.State == LetterState.Idle && waiting.IsShownUp() == waitingShown, 6));
        Assert.Equal(play.Gc.LauncherPoint, waiting.CurrentPosition);
        // Shown or not, a stone at the launcher is not active yet, and that is what the drag must
        // respect.
        Assert.False(waiting.IsActive);

        play.Press(dragged);
        var launcher = play.Gc.LauncherPoint;
        // The path passes exactly over the launcher point, where the waiting stone sits, and then
        // leaves it sideways.
        play.DragThrough(new[] { launcher + new System.Numerics.Vector2(0, 60), launcher, launcher + new System.Numerics.Vector2(90, 0) });

        // Still selected and draggable means the drag was not cancelled; no sub letters means that
        // nothing was merged.
        Assert.Equal((LetterState.Selected, true, 0), (dragged.State, dragged.IsDraggable, dragged.NumSubLetters));
        Assert.True(waiting.GameObject.ActiveInHierarchy && !waiting.IsDestroyed);
        play.Release();
    }

    [Theory]
    [InlineData("a", "SegmentMarker_Won")]
    [InlineData("b", "SegmentMarker_Lost")]
    [InlineData(null, "SegmentMarker_Lost")] // time-out
    public void A_lost_segment_shows_why_and_its_marker_looks_lost(string? feed, string marker)
    {
        // Two wrong stones are needed: after one b is fed the other is still on the field, so
        // there is something left to flash.
        using var play = PlayHarness.ForDocument(LetterLevel(time: 4, stones: "<string>a</string><string>b</string><string>b</string>"));
        play.BeginSegment();
        var body = play.Gc.CurrentActive!.FindBody()!;
        // With null nothing is fed, and the 4 seconds of the segment run out.
        if (feed != null) play.Feed(play.StonesOf(feed)[0]);
        Assert.True(play.Host.StepUntil(() => play.State is State.SegmentWinAnimation or State.SegmentLoseAnimation, 6), $"state {play.State}");
        var lost = play.State == State.SegmentLoseAnimation;
        Assert.Equal(marker.EndsWith("Lost", StringComparison.Ordinal), lost);
        if (lost)
        {
            // The stones left flash red as they go, and the monster tells why: it spits, or it is sad at the time-up.
            Assert.NotEmpty(play.Stones);
            Assert.All(play.Stones, l => Assert.True(l.ParticlesMergeReject!.ActiveSelf, l.Stone!.Value + " went without a flash"));
            if (feed != null) Assert.Equal(MonsterAnimStates.EatSpit, body.GetInteger("EatState"));
            else Assert.Equal(MonsterAnimStates.EmotionSad, body.GetInteger("EmotionState"));
        }
        Assert.True(play.WaitForSegmentEnd(), $"state {play.State}");
        // The marker is read after the segment's end, and index 0 belongs to the segment just
        // played.
        Assert.Equal("UI/Gameplay/" + marker, play.Game.SegmentsDisplay.Markers[0].Sprite!.Path);
        if (lost) Assert.Contains(feed != null ? "Sounds/Effects/Spit" : "Sounds/Effects/TimeUp", play.Host.NullAudio!.Played);
    }

    [Fact]
    public void Time_out_after_one_good_stone_wins_the_segment_without_time_points_and_caps_stars_at_two()
    {
        // Two wanted stones, of which one is fed: the segment already counts as complete but goes
        // on, since another a is left, until its 6 seconds are over.
        using var play = PlayHarness.ForDocument(LetterLevel(time: 6, stones: "<string>a</string><string>a</string><string>b</string>"));
        play.BeginSegment();
        var before = play.Gc.CurrentLevelScore;
        play.Feed(play.StonesOf("a")[0]);
        Assert.True(play.Host.StepUntil(() => play.Gc.IsSegmentComplete, 3));
        Assert.True(play.WaitForSegmentEnd(10), $"no time-out (state {play.State}, counter {play.Gc.CountdownCounter})");
        // Time-out after a good stone is a success. The expected gain is 105 for the stone and 105
        // for the win, together 210.
        Assert.Equal(1, play.Gc.SuccessSegment);
        // 100 for the stone and 100 for the win, no second left: times 1.05.
        Assert.Equal((int)(play.WithFactor(100) + play.WithFactor(100)), play.Gc.CurrentLevelScore - before);
        for (var s = 1; s < 5; s++) WinSegment(play);
        Assert.Equal(5, play.Gc.SuccessSegment);
        // All five segments count as won, yet the time-out in the first has cost the third star.
        Assert.Equal(2, play.Gc.CurrentLevelStars);
    }

    [Fact]
    public void Time_out_without_a_good_stone_loses_the_segment()
    {
        using var play = PlayHarness.ForDocument(LetterLevel(time: 4));
        play.BeginSegment();
        // Nothing is fed, so the countdown of 4 seconds is what brings the loss.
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
        // The stone that was held survives the merge and carries the other as one sub letter; the
        // stone it met disappears.
        Assert.Equal(1, first.NumSubLetters);
        Assert.True(second.IsDestroyed || !second.GameObject.ActiveInHierarchy);
        Assert.Single(play.StonesOf("a"));
        // Merging pays at once: 10 points times 1.05, cut to 10.
        Assert.Equal((int)play.WithFactor(10), play.Gc.CurrentLevelScore - start);
        // The finger has not been lifted since the merge. The route leads out from the second
        // stone and reaches the mouth from straight above or below it, at the mouth's own x.
        var path = PlayHarness.PathOut(second.CurrentPosition);
        path.Add(new(play.Mouth.X, -300));
        path.Add(play.Mouth);
        play.DragThrough(path);
        play.Release();
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentWinAnimation, 3), $"state {play.State}");
        // Read in the win state, while the counter still shows the time of the win, and cut to
        // whole seconds. With 17 left the total is 10 for the merge plus 598, from 315 and 283.5
        // cut once after adding: 608.
        var secondsLeft = (int)(play.Gc.SegmentTime - play.Gc.CountdownCounter);
        Assert.True(play.WaitForSegmentEnd());
        // The merged stone scores (1 + 1) × 150 instead of 100; the win adds 100 and 10 a second left.
        Assert.Equal((int)play.WithFactor(10) + (int)(play.WithFactor(300) + play.WithFactor(100 + 10 * secondsLeft)), play.Gc.CurrentLevelScore - start);
    }

    [Fact]
    public void A_spawn_id_that_names_no_spawn_point_makes_no_stone_in_a_stone_or_in_the_segment_list()
    {
        // 0 names no point (the field counts from 1); a piece that is not a number is refused when the document is read
        const string segment = "<Segment spawnIds=\"0\"><Stones><string spawnId=\"8\">a</string><string>b</string><string spawnId=\"0\">b</string>" +
                               "<string spawnId=\"9,0\">a</string></Stones><MonsterRequiredLetters><string>a</string></MonsterRequiredLetters></Segment>";
        // Of the four stones, the b without an id falls back on the segment's list, which holds
        // just 0, and the other b names 0 itself, so neither is made. The a with "9,0" is made,
        // because its first id is a real point.
        using var play = PlayHarness.ForDocument($"<XMLLevel monsterInputType=\"Letter\" HideCallout=\"-1\" SegmentTime=\"20\"><Segments>{segment}</Segments></XMLLevel>");
        Assert.True(play.WaitForStartButton(), $"state {play.State}");
        // The segment is set up; only the stones whose first spawn id is a number are made.
        Assert.Equal(new[] { 8, 9 }, play.Stones.Select(l => l.SpawnId).OrderBy(i => i));
    }

    [Fact]
    public void Dragging_over_another_letter_cancels_the_drag_and_the_stones_go_home()
    {
        const string stones = "<string spawnId=\"8\">a</string><string spawnId=\"9\">b</string>";
        using var play = PlayHarness.ForDocument(LetterLevel(stones: stones));
        play.BeginSegment();
        var a = play.Stones.Single(l => l.SpawnId == 8);
        var b = play.Stones.Single(l => l.SpawnId == 9);
        // Taken before the press, because the drag moves the stone.
        var home = a.CurrentPosition;
        play.Press(a);
        play.DragThrough(new[] { b.CurrentPosition });
        Assert.Equal(LetterState.Idle, a.State);
        Assert.False(a.IsDraggable);
        // Compared without stepping any further, so the stone has to be back at its exact place as
        // soon as the drag is cancelled.
        Assert.Equal(home, a.CurrentPosition);
        Assert.Equal(2, play.Stones.Count);
        play.Release();
        // Lifting the finger after a cancelled drag must have no effect: nothing is fed and the
        // segment goes on.
        Assert.Equal(State.SegmentIdle, play.State);
    }
}
