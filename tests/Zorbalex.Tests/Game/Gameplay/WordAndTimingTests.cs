/*
 * Plays word levels and single-letter levels through PlayHarness to pin down letter order,
 * scoring, the start button's bonus and the countdown. A test builds a level from XML, gets past
 * the start button with BeginSegment or by stepping and pressing itself, then steps the host until
 * an expected state appears. Time passes only when the host is stepped, so waits are in game
 * seconds. Scores use the harness's WithFactor, which at the default level index 4 multiplies
 * points by 1.05.
 */
using Zorbalex.Game.Gameplay;
using State = Zorbalex.Game.Gameplay.GameplayController.GameState;

namespace Zorbalex.Tests.Game.Gameplay;

public class WordAndTimingTests
{
    /// <summary>A word level wanting "c", "a", "t" among the stones c (8), a (10), t (14) and a distractor d (20).</summary>
    private static string CatLevel(int segments = 1, string kind = "Word") =>
        $"<XMLLevel monsterInputType=\"{kind}\" HideCallout=\"-1\" SegmentTime=\"30\" StoneType=\"2\">" +
        "<Segments>" + string.Concat(Enumerable.Repeat(
            "<Segment><Stones><string spawnId=\"8\">c</string><string spawnId=\"10\">a</string><string spawnId=\"14\">t</string><string spawnId=\"20\">d</string></Stones>" +
            "<MonsterRequiredLetters><string>c</string><string>a</string><string>t</string></MonsterRequiredLetters></Segment>", segments)) +
        "</Segments></XMLLevel>";

    [Theory]
    [InlineData("Word")]
    [InlineData("SoundWord")]
    public void A_word_fed_letter_by_letter_in_order_wins(string kind)
    {
        using var play = PlayHarness.ForDocument(CatLevel(kind: kind));
        play.BeginSegment();
        var monster = play.Gc.CurrentActive!;
        var start = play.Gc.CurrentLevelScore;
        // The index is the monster's RequiredLetterIndex after that letter has been eaten. The
        // last letter is fed outside the loop because it leads to the win state and not back to
        // idle.
        foreach (var (letter, index) in new[] { ("c", 1), ("a", 2) })
        {
            play.FeedAll(letter);
            // Both conditions are needed: the index shows that the letter was taken, and the idle
            // state shows that the monster is ready for the next one.
            Assert.True(play.Host.StepUntil(() => play.State == State.SegmentIdle && monster.RequiredLetterIndex == index, 3), $"{letter}: state {play.State}");
            // Not won yet, though a segment counts as a success from its first good stone on.
            Assert.Equal(State.SegmentIdle, play.State);
            Assert.Equal(1, play.Gc.SuccessSegment);
        }
        play.FeedAll("t");
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentWinAnimation, 3), $"state {play.State}");
        // Read as soon as the win begins, before the segment is stepped to its end, and cut to
        // whole seconds as the bonus counts them.
        var secondsLeft = (int)(play.Gc.SegmentTime - play.Gc.CountdownCounter);
        Assert.True(play.WaitForSegmentEnd());
        Assert.Equal(1, play.Gc.SuccessSegment);
        var success = kind == "Word" ? 200 : 300;
        // Three good stones and the win bonus, each with the level factor. A Word won with 20
        // seconds left gives 3 × 105 + 1.05 × (200 + 200) = 735. The cast comes after the sum, so
        // fractions are dropped once.
        Assert.Equal((int)(3 * play.WithFactor(100) + play.WithFactor(success + 10 * secondsLeft)), play.Gc.CurrentLevelScore - start);
    }

    [Fact]
    public void The_first_stone_out_of_word_order_is_a_bad_stone()
    {
        using var play = PlayHarness.ForDocument(CatLevel());
        play.BeginSegment();
        // The word starts with "c", so "a" is refused although the word contains it, and the
        // segment is lost without counting as a success.
        play.FeedAll("a");
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentLoseAnimation, 3), $"state {play.State}");
        Assert.True(play.WaitForSegmentEnd());
        Assert.Equal(0, play.Gc.SuccessSegment);
    }

    [Fact]
    public void Letters_of_the_word_gathered_in_one_drag_are_fed_in_selection_order()
    {
        using var play = PlayHarness.ForDocument(CatLevel());
        play.BeginSegment();
        var c = play.StonesOf("c")[0];
        var a = play.StonesOf("a")[0];
        var t = play.StonesOf("t")[0];
        var start = play.Gc.CurrentLevelScore;
        play.Press(c);
        // c (8) over a (10) along row 2, then down to t (14) in the next row, then out under the field.
        play.DragThrough(new[] { a.CurrentPosition, new(a.CurrentPosition.X, t.CurrentPosition.Y + 65), new(t.CurrentPosition.X + 40, t.CurrentPosition.Y + 65), t.CurrentPosition });
        Assert.Equal(LetterState.Selected, a.State);
        Assert.Equal(LetterState.Selected, t.State);
        // The stones passed over join the pressed one: a and t are its two sub letters, and it
        // shows the letter picked up last.
        Assert.Equal(2, c.NumSubLetters);
        Assert.Equal("t", c.ShownText);
        // Each gathered stone is cut to a whole number before adding: 10 × 1.05 = 10.5 becomes 10,
        // so two give 20 and not 21.
        Assert.Equal(2 * (int)play.WithFactor(10), play.Gc.CurrentLevelScore - start);
        // The pointer is over t by now, so the way out starts from there and not from c, where the
        // drag began.
        var path = PlayHarness.PathOut(t.CurrentPosition);
        path.Add(new(play.Mouth.X, -300));
        path.Add(play.Mouth);
        play.DragThrough(path);
        play.Release();
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentWinAnimation, 4), $"state {play.State}");
        Assert.Equal(3, play.Gc.CurrentActive!.RequiredLetterIndex);
    }

    /// <summary>
    /// The wait counts from the moment the bubble state is seen. The last case taps while the
    /// button still runs but its bonus is used up.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 100)]
    [InlineData(1.8f, 75)]
    [InlineData(3.3f, 25)]
    [InlineData(4.8f, 0)]
    public void An_early_tap_on_the_start_button_earns_a_bonus_by_step(float tapAfter, int bonus)
    {
        using var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel(hideCallout: 0));
        Assert.True(play.Host.StepUntil(() => play.State == State.ThoughtBubbleAnimation, 2));
        play.Host.StepSeconds(tapAfter);
        Assert.True(play.StartButtonRunning);
        play.PressStart();
        Assert.False(play.StartButtonRunning);
        // The bonus carries the level factor and is cut to a whole number: 75 gives 78.75 and so
        // 78, 25 gives 26.25 and so 26.
        Assert.Equal((int)play.WithFactor(bonus), play.Gc.CurrentLevelScore);
        Assert.True(play.WaitForPlay(), $"state {play.State}");
    }

    [Fact]
    public void Without_a_tap_the_start_button_runs_out_and_play_starts_without_bonus()
    {
        using var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel(hideCallout: 0));
        Assert.True(play.Host.StepUntil(() => play.State == State.ThoughtBubbleAnimation, 2));
        play.Host.StepSeconds(5.8f);
        // At 5.8 seconds the bubble phase still holds, so play must begin within the 3 seconds
        // that follow.
        Assert.Equal(State.ThoughtBubbleAnimation, play.State);
        Assert.True(play.WaitForPlay(3), $"state {play.State}");
        Assert.Equal(0, play.Gc.CurrentLevelScore);
    }

    [Fact]
    public void A_bubble_that_stays_up_gives_no_tap_bonus()
    {
        // With hideCallout at -1 even an immediate tap earns nothing, and the bubble is still
        // visible once play runs.
        using var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel(hideCallout: -1));
        Assert.True(play.WaitForStartButton());
        play.PressStart();
        Assert.True(play.WaitForPlay());
        Assert.Equal(0, play.Gc.CurrentLevelScore);
        Assert.True(play.Gc.CurrentActive!.BubbleImage!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_popup_pause_stops_the_countdown_and_the_stones_and_time_paused_is_not_made_up()
    {
        using var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel(time: 10));
        play.BeginSegment();
        var begun = play.Gc.CountdownCounter;
        play.Host.StepSeconds(1);
        var counter = play.Gc.CountdownCounter;
        // The range leaves room for one frame more or less around the stepped second.
        Assert.InRange(counter - begun, 0.98f, 1.02f);
        var slider = play.Game.TimerSlider.Value;
        play.Gc.IsPausePopup = true;
        play.Host.StepSeconds(3);
        // Exact equality is meant here: a paused countdown must not creep even by a fraction of a
        // frame.
        Assert.Equal(counter, play.Gc.CountdownCounter);
        Assert.Equal(slider, play.Game.TimerSlider.Value);
        play.Gc.IsPausePopup = false;
        play.Host.Step();
        // One step after the pause may add only one frame's time. If the paused time were caught
        // up, the difference would be about 3 seconds.
        Assert.InRange(play.Gc.CountdownCounter - counter, 0.01f, 0.02f);
        Assert.Equal(State.SegmentIdle, play.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pause_during_the_start_meal_lets_play_start_when_it_ends(bool popup)
    {
        using var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel(time: 10));
        Assert.True(play.WaitForStartButton());
        play.PressStart();
        // A few frames let the meal begin before the pause is set, so that it ends during the two
        // paused seconds.
        play.Host.Step(5);
        // The monster's start-meal animation runs on and ends while play is paused.
        if (popup) play.Gc.IsPausePopup = true;
        else play.Gc.IsPause = true;
        play.Host.StepSeconds(2);
        // The end of the meal must not start play during the pause, yet it must not be lost
        // either, or the wait after resuming would time out.
        Assert.Equal(State.ThoughtBubbleAnimation, play.State);
        if (popup) play.Gc.IsPausePopup = false;
        else play.Gc.IsPause = false;
        Assert.True(play.WaitForPlay(3), $"state {play.State}");
        var counter = play.Gc.CountdownCounter;
        play.Host.StepSeconds(1);
        Assert.InRange(play.Gc.CountdownCounter - counter, 0.98f, 1.02f);
        // Feeding a stone to a win shows that play is fully working after the pause, not merely in
        // the right state. Assert.Single also requires exactly one "a" on the field.
        play.Feed(Assert.Single(play.StonesOf("a")));
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentWinAnimation, 3), $"state {play.State}");
    }

    [Fact]
    public void The_countdown_does_not_run_while_the_thought_bubble_shows()
    {
        using var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel());
        Assert.True(play.WaitForStartButton());
        play.Host.StepSeconds(3);
        Assert.Equal(0f, play.Gc.CountdownCounter);
        // The slider counts down from 100, so a full slider matches the countdown still at zero.
        Assert.Equal(100f, play.Game.TimerSlider.Value);
    }
}
