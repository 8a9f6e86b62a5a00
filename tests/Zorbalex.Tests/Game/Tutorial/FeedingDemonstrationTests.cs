/*
 * Plays short level documents on a headless host and follows the tutorial hand as it shows a child
 * how to feed the monster. TutorialPlay builds the scene and offers waits in the order a level
 * goes through: start button, stones at rest, copies in the hand. The tests click the start button
 * between the first two waits. They then look at the current run, whose copies mirror the wanted
 * stones, and at FeedProgress, which is negative while no copy is being carried. The tests end the
 * demonstration by feeding a stone, clearing the level or leaving nothing to feed.
 */
using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Tutorial;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Game.Gameplay;
using State = Zorbalex.Game.Tutorial.TutorialController.TutorialState;

namespace Zorbalex.Tests.Game.Tutorial;

/// <summary>The game panel with the tutorial's hand, playing level documents at chosen indices.</summary>
internal sealed class TutorialPlay : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// Game and Tutorial are filled in by the build callback inside the constructor, so they are
    /// set by the time a test holds the object.
    /// </summary>
    public GameplayScene Game = null!;
    public TutorialController Tutorial = null!;
    public GameplayController Gc => Game.Controller;

    /// <summary>
    /// The index counts from zero and the document's number from one. The number of levels is index
    /// + 1, so the chosen one is the last. Loading at start is off, so the level must be set from
    /// the given XML before it is started. The seed is fixed to make runs repeatable.
    /// </summary>
    public TutorialPlay(string xml, int levelIndex)
    {
        Host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), Seed = 5 });
        Host.Build(scene =>
        {
            var controllers = new GameObject("Controllers");
            Game = GameplaySetup.Build(scene, new GameplaySetupOptions { ControllersRoot = controllers, LoadContentAtStart = false, NumOfLevels = levelIndex + 1 });
            Tutorial = TutorialSetup.Build(Game.Canvas, controllers);
            Gc.SetLevel(levelIndex, XmlLevel.SerializeLevelFromXml(levelIndex + 1, "fixture", new StringReader(xml), null, GameplaySetup.DefaultColours()));
            Game.StartLevel(levelIndex);
        });
    }

    public bool WaitForStart() => Host.StepUntil(() => Game.StartButton.IsActive, 5);

    /// <summary>
    /// The check on the letters alone would also hold with no letters on the field, so the game
    /// state is required too. After this the stones rest in their places and can be compared or
    /// dragged.
    /// </summary>
    public bool WaitForPlay() => Host.StepUntil(() => Gc.State == GameplayController.GameState.SegmentIdle &&
                                                       Gc.LiveLetters.All(l => l.IsActive && l.State == LetterState.Idle), 10);

    /// <summary>
    /// A run can hold its copies before they show, so this waits for the first copy to be visible,
    /// not merely present.
    /// </summary>
    public bool WaitForCopies() => Host.StepUntil(() => Tutorial.CurrentTutorial is { Letters.Count: > 0 } run && CanvasGroup.EffectiveAlpha(run.Letters[0]) > 0, 5);

    public void Dispose() => Host.Dispose();
}

public class FeedingDemonstrationTests
{
    /// <summary>
    /// One segment that wants the word, split into one string per letter. The stones are given as
    /// ready-made elements, so a test decides their order on the field.
    /// </summary>
    private static string WordLevel(string stones, string word = "tin") =>
        "<XMLLevel monsterInputType=\"Word\" ShuffleSegment=\"false\" SegmentTime=\"30\" StoneType=\"1\" LettersGroup=\"3\"><Segments>" +
        $"<Segment spawnIds=\"7,8,9,10,11\"><Stones>{stones}</Stones><MonsterRequiredLetters>{string.Concat(word.Select(c => $"<string>{c}</string>"))}</MonsterRequiredLetters><MonsterAllLetters /></Segment>" +
        "</Segments></XMLLevel>";

    [Theory]
    // a word: one stone per letter, in the word's order, a stone never twice
    [InlineData("Word", "tot", "o t x t", "t o t")]
    // a letter: every stone of it, to be merged
    [InlineData("Letter", "a", "a b a", "a a")]
    public void The_demonstration_takes_each_wanted_stone_once(string kind, string word, string stones, string taken)
    {
        // The quotes are part of what is replaced, so only the input type changes and not the
        // element names.
        var xml = WordLevel(string.Concat(stones.Split(' ').Select(v => $"<string>{v}</string>")), word).Replace("\"Word\"", $"\"{kind}\"");
        using var play = new TutorialPlay(xml, 0);
        Assert.True(play.WaitForStart());
        play.Host.Click(play.Game.StartButton.GameObject);
        Assert.True(play.WaitForPlay());
        Assert.True(play.WaitForCopies());
        var run = play.Tutorial.CurrentTutorial!;
        // For "tot" over o t x t, the two t stones serve the first and last letter and x is left
        // out. For the letter "a", both a stones are taken.
        Assert.Equal(taken, string.Join(" ", run.Letters.Select(c => c.GetComponentInChildren<LetterController>(true)!.Stone!.Value)));
        var found = new List<LetterController>();
        using (play.Host.Scene.Enter()) run.FindCorrectLetters(play.Gc, found);
        // Compares the controllers, not their values: two stones that both read "t" are allowed,
        // the same stone twice is not.
        Assert.Equal(found.Count, found.Distinct().Count());

        // leaving the level ends it, and its copies go
        var copies = run.Letters.ToList();
        using (play.Host.Scene.Enter()) play.Gc.ClearGameplay();
        play.Host.Step();
        Assert.Equal(State.Inactive, play.Tutorial.State);
        Assert.False(play.Tutorial.HandShown);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
    }

    [Theory]
    [InlineData(0, true)]   // the letter tutorial level
    [InlineData(9, true)]   // the merging tutorial level
    [InlineData(4, false)]  // any other level
    public void The_demonstration_comes_in_the_first_segment_of_a_tutorial_level_only(int levelIndex, bool shown)
    {
        // Two segments, so that the same level shows both the first segment and the one that must
        // stay without a hand.
        using var play = new TutorialPlay(LetterLevelTests.LetterLevel(segments: 2), levelIndex);
        Assert.True(play.WaitForStart());
        play.Host.StepSeconds(0.7f);
        Assert.Equal(shown ? State.Pointing : State.Inactive, play.Tutorial.State);
        Assert.Equal(shown, play.Tutorial.HandShown);
        if (shown)
        {
            // while the start button waits, the hand taps it
            Assert.Same(play.Game.StartButton.GameObject.Parent, play.Tutorial.Anchor);
            // The hand moves as it taps, so it need not be exactly on the button; up to 31 units
            // away is accepted.
            Assert.InRange(Vector2.Distance(play.Tutorial.HandCanvasPosition, play.Game.StartButton.GameObject.Position), 0, 31);
        }

        // the child plays the first segment; the second shows nothing
        play.Host.Click(play.Game.StartButton.GameObject);
        Assert.True(play.WaitForPlay());
        var harness = play.Gc.LiveLetters.Single(l => l.Stone!.Value == "a");
        Feed(play, harness);
        // Feeding the stone must lead to the next segment, which waits at its own start button
        // like the first.
        Assert.True(play.Host.StepUntil(() => play.Gc.CurrentSegmentIndex == 1 && play.Game.StartButton.IsActive, 10));
        // Well beyond the 0.7 s in which the hand appeared in the first segment, so a late one
        // would be caught.
        play.Host.StepSeconds(2f);
        Assert.Equal(State.Inactive, play.Tutorial.State);
        Assert.False(play.Tutorial.HandShown);
    }

    /// <summary>
    /// Plays the child's part with the real pointer: presses on the stone, drags it out along the
    /// path, passes a point with the mouth's X and releases on the mouth. The stone should be at
    /// rest first, because the path starts from its current position.
    /// </summary>
    private static void Feed(TutorialPlay play, LetterController stone)
    {
        var host = play.Host;
        var mouth = PlayField.Of(GameplayController.FindMonsterChild("Mouth")!);
        host.PointerDownAt(stone.GameObject);
        var path = PlayHarness.PathOut(stone.CurrentPosition);
        path.Add(new Vector2(mouth.X, -300));
        path.Add(mouth);
        host.DragAlong(path, 6);
        host.PointerUp();
    }

    [Fact]
    public void Copies_of_the_wanted_stones_merge_on_the_hand_and_go_to_the_mouth_until_the_child_feeds_one()
    {
        // the stones stand in another order than the word's; the copies follow the word
        using var play = new TutorialPlay(WordLevel("<string>n</string><string>x</string><string>i</string><string>t</string>"), 0);
        Assert.True(play.WaitForStart());
        play.Host.Click(play.Game.StartButton.GameObject);
        Assert.True(play.WaitForPlay());
        // Counted before waiting for the copies, to show later that they did not join the field.
        var field = play.Gc.LiveLetters.Count;
        Assert.True(play.WaitForCopies(), "no copies came");
        var run = play.Tutorial.CurrentTutorial!;
        Assert.Equal(State.InGame, run.State);
        // Listed in the word's order t, i, n, though the field has n, x, i, t. Copy i is compared
        // with entry i. Single works because no value stands twice.
        var wanted = new[] { "t", "i", "n" }.Select(v => play.Gc.LiveLetters.Single(l => l.Stone!.Value == v)).ToList();
        Assert.Equal(3, run.Letters.Count);
        for (var i = 0; i < 3; i++)
        {
            var copy = run.Letters[i];
            Assert.Equal(wanted[i].ShownText, copy.GetComponentInChildren<LetterController>(true)!.ShownText);
            Assert.InRange(Vector2.Distance(copy.Position, wanted[i].TargetPosition), 0, 0.5f);
            // only the one the hand holds shows
            Assert.Equal(i == 0 ? Ghost.Alpha : 0f, CanvasGroup.EffectiveAlpha(copy), 3);
            Assert.False(CanvasGroup.BlocksTouches(copy));
        }
        // the copies are pictures only: the field, the touches and the win check know nothing of them
        Assert.Equal(field, play.Gc.LiveLetters.Count);
        foreach (var w in wanted)
        {
            // Touches the place where stone and copy overlap. Something must be hit, and it must
            // lie outside the tutorial's panel, or the child could not pick up the stone during
            // the demonstration.
            var hit = play.Host.Scene.Events.RaycastAt(play.Host.ScreenPointOf(w.GameObject));
            Assert.True(hit != null && !hit.IsChildOf(play.Tutorial.PanelTutorial!), $"the touch on '{w.Stone!.Value}' went to {hit?.Path}");
        }

        // the hand merges them (the taken stone grows as a merged one does) and carries the last half way to the mouth
        Assert.True(play.Host.StepUntil(() => run.FeedProgress >= 0.5f, 8), "the copy was never carried");
        // The last copy is the one that reaches the mouth; the two merged before it have faded to
        // nothing.
        var carried = run.Letters[^1];
        Assert.Equal(0f, CanvasGroup.EffectiveAlpha(run.Letters[0]));
        Assert.Equal(0f, CanvasGroup.EffectiveAlpha(run.Letters[1]));
        Assert.Equal(Ghost.Alpha, CanvasGroup.EffectiveAlpha(carried), 3);
        // Three stones need two merges, so the growth is applied twice, for steps 0 and 1,
        // starting from the first wanted stone's scale.
        var grown = TutorialRun.Grown(TutorialRun.Grown(wanted[0].TargetScale, 0), 1);
        Assert.Equal(grown.X, carried.LocalScale.X, 3);
        // The hand holds the copy at a fixed offset, so the copy's position plus Grip must be
        // where the hand is.
        Assert.InRange(Vector2.Distance(carried.Position + TutorialRun.Grip, play.Tutorial.HandCanvasPosition), 0, 0.5f);
        Assert.True(play.Tutorial.HandShown);

        // a pause freezes the hand where it is; play on and it goes on
        play.Gc.IsPausePopup = true;
        // A Vector2 is a value, so this keeps the position of this moment while the hand's own may
        // change.
        var frozen = play.Tutorial.HandCanvasPosition;
        play.Host.StepSeconds(1f);
        Assert.Equal(frozen, play.Tutorial.HandCanvasPosition);
        play.Gc.IsPausePopup = false;
        play.Host.StepSeconds(0.2f);
        Assert.NotEqual(frozen, play.Tutorial.HandCanvasPosition);

        // again and again, until the child feeds a good stone
        Assert.True(play.Host.StepUntil(() => run.FeedProgress < 0 && run.Letters.All(l => CanvasGroup.EffectiveAlpha(l) == 0), 5));
        Assert.True(play.Host.StepUntil(() => run.FeedProgress >= 0.5f, 10), "the demonstration did not start again");
        // Lets the carried copy finish its way before the child takes a stone.
        play.Host.StepUntil(() => run.FeedProgress < 0, 5);
        // Taken before the feeding, since that destroys the run and its copies.
        var copies = run.Letters.ToList();
        Feed(play, wanted[0]);
        Assert.True(play.Host.StepUntil(() => play.Tutorial.State == State.Inactive, 5), "feeding did not end the demonstration");
        play.Host.Step();
        Assert.False(play.Tutorial.HandShown);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.True(run.IsDestroyed);
    }

    /// <summary>
    /// Steps 600 frames of a running demonstration and compares the thread's allocated bytes before
    /// and after each step. One allocating frame among those measured fails the test and is named
    /// with its bytes.
    /// </summary>
    [Fact]
    public void A_frame_of_the_demonstration_allocates_nothing()
    {
        using var play = new TutorialPlay(WordLevel("<string>n</string><string>x</string><string>i</string><string>t</string>"), 0);
        Assert.True(play.WaitForStart());
        play.Host.Click(play.Game.StartButton.GameObject);
        Assert.True(play.WaitForPlay());
        Assert.True(play.WaitForCopies());
        var run = play.Tutorial.CurrentTutorial!;
        // the first round made the copies; the rounds after it reuse them. A second round goes by unmeasured as well:
        // code run for the first time in this process (type set-up, other tests running beside this one or not)
        // allocates once, which is no frame's cost
        Assert.True(play.Host.StepUntil(() => run.FeedProgress >= 0.9f, 10));
        Assert.True(play.Host.StepUntil(() => run.FeedProgress < 0, 10), "the first round never ended");
        // Measuring begins late in the second round, so the frames that follow include the change
        // to later rounds.
        Assert.True(play.Host.StepUntil(() => run.FeedProgress >= 0.9f, 10), "no second round");
        var costly = new List<string>();
        var measured = 0;
        for (var i = 0; i < 600; i++)
        {
            // the hand's pop-out and pop-in between rounds are the toolkit's (a step each), not the demonstration's frames
            var shown = play.Tutorial.HandShown;
            var scale = play.Tutorial.TutorialHandImage!.LocalScale;
            // Counts this thread alone, so tests running on other threads do not disturb the
            // figure. The readings enclose nothing but the step: the state is read before them,
            // and the message for a costly frame is built after.
            var before = GC.GetAllocatedBytesForCurrentThread();
            play.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Counts a frame only if the hand was shown before and after the step and had its full
            // size when the step began.
            if (!shown || !play.Tutorial.HandShown || scale != Vector2.One) continue;
            measured++;
            if (bytes != 0) costly.Add($"frame {play.Host.Frame} (feeding {run.FeedProgress:0.00}): {bytes} bytes");
        }
        // Without a minimum the test could pass by skipping frames; more than half of the 600 must
        // have been measured.
        Assert.True(measured > 300, "only " + measured + " frames measured");
        Assert.True(costly.Count == 0, string.Join("; ", costly));
    }

    [Fact]
    public void One_wanted_stone_is_taken_and_fed_without_growing_and_no_wanted_stone_ends_the_demonstration()
    {
        // A single wanted stone has nothing to merge with, so its copy must be carried at the
        // scale it started with.
        using (var play = new TutorialPlay(LetterLevelTests.LetterLevel(segments: 1), 0))
        {
            Assert.True(play.WaitForStart());
            play.Host.Click(play.Game.StartButton.GameObject);
            Assert.True(play.WaitForPlay());
            Assert.True(play.WaitForCopies());
            var run = play.Tutorial.CurrentTutorial!;
            // Fails unless there is exactly one copy, and returns it.
            var copy = Assert.Single(run.Letters);
            var scale = copy.LocalScale;
            Assert.True(play.Host.StepUntil(() => run.FeedProgress >= 0.4f, 8));
            Assert.Equal(scale, copy.LocalScale);
        }
        // The field holds just a "b", which the level does not want, so no copy can be made.
        using (var play = new TutorialPlay(LetterLevelTests.LetterLevel(segments: 1, stones: "<string>b</string>"), 0))
        {
            Assert.True(play.WaitForStart());
            play.Host.Click(play.Game.StartButton.GameObject);
            Assert.True(play.WaitForPlay());
            // The demonstration has to give up by itself, without the child feeding anything, and
            // leave neither a hand nor a current run.
            Assert.True(play.Host.StepUntil(() => play.Tutorial.State == State.Inactive, 3), "a demonstration with nothing to feed went on");
            Assert.False(play.Tutorial.HandShown);
            Assert.Null(play.Tutorial.CurrentTutorial);
        }
    }
}
