/*
 * Plays whole segments by simulated clicks to check feeding by taps: a tap picks a stone, and a
 * tap on the monster then feeds what is picked. Each test builds a harness from level XML through
 * Play, clicks stones or the monster, and reads stone states, score and game state back from the
 * running game. The last test uses a tutorial harness instead and records which voice clips start.
 * Time moves only when a test steps the host, so a win is awaited with StepUntil.
 */
using Zorbalex.Game.Access;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Content.Checker;
using Zorbalex.Game.Gameplay;
using Zorbalex.Tests.Game.Gameplay;
using Zorbalex.Tests.Game.Tutorial;
using State = Zorbalex.Game.Gameplay.GameplayController.GameState;

namespace Zorbalex.Tests.Game.Access;

public class TapToFeedTests
{
    /// <summary>A word level wanting "c", "a", "t" among c, a, t and a distractor d.</summary>
    private const string CatLevel =
        "<XMLLevel monsterInputType=\"Word\" HideCallout=\"-1\" SegmentTime=\"30\" StoneType=\"2\"><Segments>" +
        "<Segment><Stones><string spawnId=\"8\">c</string><string spawnId=\"10\">a</string><string spawnId=\"14\">t</string><string spawnId=\"20\">d</string></Stones>" +
        "<MonsterRequiredLetters><string>c</string><string>a</string><string>t</string></MonsterRequiredLetters></Segment></Segments></XMLLevel>";

    /// <summary>
    /// The setting is written before BeginSegment, so the segment starts with it in place. The
    /// caller owns the returned harness and must dispose it.
    /// </summary>
    private static PlayHarness Play(string xml, bool tapToFeed)
    {
        var play = PlayHarness.ForDocument(xml);
        play.Scene.GetInstance<AccessSettings>().TapToFeed = tapToFeed;
        play.BeginSegment();
        return play;
    }

    private static void Tap(PlayHarness play, LetterController stone) => play.Host.Click(stone.GameObject);

    private static void TapMonster(PlayHarness play) => play.Host.Click(play.Game.HoleButton.GameObject);

    [Fact]
    public void Taps_on_a_word_s_letters_then_on_the_monster_win_the_word()
    {
        using var play = Play(CatLevel, tapToFeed: true);
        foreach (var letter in new[] { "c", "a", "t" })
        {
            var stone = Assert.Single(play.StonesOf(letter));
            Tap(play, stone);
            Assert.Equal(LetterState.Selected, stone.State);
        }
        // Picking all three letters wins nothing by itself; the segment stays idle until the
        // monster is tapped.
        Assert.Equal(State.SegmentIdle, play.State);
        TapMonster(play);
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentWinAnimation, 5), $"state {play.State}");
        Assert.Equal(1, play.Gc.SuccessSegment);
    }

    [Fact]
    public void A_tap_on_an_equal_stone_merges_it_and_another_stone_takes_the_pick()
    {
        using var play = Play(LetterLevelTests.LetterLevel(stones: "<string>a</string><string>a</string><string>b</string>"), tapToFeed: true);
        var (first, second) = (play.StonesOf("a")[0], play.StonesOf("a")[1]);
        var b = Assert.Single(play.StonesOf("b"));
        // Picking b first gives the next tap a different letter to displace.
        Tap(play, b);
        Tap(play, first);
        // the other letter is put back: only the new pick is selected
        Assert.Equal(LetterState.Idle, b.State);
        Assert.Equal(LetterState.Selected, first.State);
        // The score is read after the first pick, so the difference below holds only what the
        // merge adds.
        var before = play.Gc.CurrentLevelScore;
        Tap(play, second);
        // The absorbed stone may be destroyed or just switched off; either counts as gone.
        Assert.True(second.IsDestroyed || !second.GameObject.ActiveSelf);
        Assert.Equal(1, first.NumSubLetters);
        // The expected gain is 10 passed through the harness's factor and cut to a whole number,
        // as the score is an integer.
        Assert.Equal((int)play.WithFactor(10), play.Gc.CurrentLevelScore - before);
        TapMonster(play);
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentWinAnimation, 5), $"state {play.State}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_tap_on_the_pick_or_any_tap_with_the_setting_off_puts_the_stone_back(bool tapToFeed)
    {
        using var play = Play(LetterLevelTests.LetterLevel(), tapToFeed);
        var a = Assert.Single(play.StonesOf("a"));
        // The resting place is kept before any tap, to measure later whether the stone came back
        // to it.
        var home = a.CurrentPosition;
        Tap(play, a);
        Assert.Equal(tapToFeed ? LetterState.Selected : LetterState.Idle, a.State);
        // With the setting off the first tap already leaves the stone idle, so only the other case
        // needs a second tap.
        if (tapToFeed) Tap(play, a);
        Assert.Equal(LetterState.Idle, a.State);
        Assert.True(System.Numerics.Vector2.Distance(home, a.CurrentPosition) < 2, $"the stone is at {a.CurrentPosition}, not back at {home}");
        // With nothing picked, a tap on the monster must feed nothing, so the segment is still
        // idle a second later.
        TapMonster(play);
        play.Host.StepSeconds(1);
        Assert.Equal(State.SegmentIdle, play.State);
    }

    [Fact]
    public void Dragging_still_feeds_with_the_setting_on()
    {
        using var play = Play(LetterLevelTests.LetterLevel(), tapToFeed: true);
        play.FeedAll("a");
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentWinAnimation, 5), $"state {play.State}");
    }

    [Theory]
    [InlineData(false, ContentChecker.TutorialVoice, ContentChecker.TutorialTapVoice)]
    [InlineData(true, ContentChecker.TutorialTapVoice, ContentChecker.TutorialVoice)]
    public void The_feeding_demonstration_says_how_this_child_feeds(bool tapToFeed, string said, string notSaid)
    {
        using var play = new TutorialPlay(LetterLevelTests.LetterLevel(), 0);
        var heard = new List<string>();
        using (play.Host.Scene.Enter())
        {
            play.Host.Scene.GetInstance<AccessSettings>().TapToFeed = tapToFeed;
            // The listener is attached before the start button is clicked, so clips of the
            // demonstration cannot start unheard.
            AudioController.Instance.ClipStarted += clip => heard.Add(clip.Path);
        }
        Assert.True(play.WaitForStart());
        play.Host.Click(play.Game.StartButton.GameObject);
        Assert.True(play.WaitForPlay());
        Assert.True(play.WaitForCopies());
        Assert.Contains(said, heard);
        Assert.DoesNotContain(notSaid, heard);
    }
}
