/*
 * Steps headless scenes frame by frame and checks where the tutorial hand is, whether it shows and
 * which state the tutorial controller reports. The hand's own movement is tested on Bare, a small
 * canvas with a panel and two targets; the map and monster choice run in the whole game flow, and
 * the chest in a played level. A hint or demonstration is started first, the host is stepped, and
 * then positions are read. Bounds of about 30 units recur because the hand hops up to 30 above the
 * spot it points at.
 */
using System.Numerics;
using Zorbalex.Game.LevelFlow.Map;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.Tutorial;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;
using State = Zorbalex.Game.Tutorial.TutorialController.TutorialState;

namespace Zorbalex.Tests.Game.Tutorial;

public class PointingHintTests
{
    /// <summary>
    /// Given to the host and again to a fresh SceneRandom in the first test, so the two sequences
    /// can be compared.
    /// </summary>
    private const int Seed = 21;

    /// <summary>A canvas with a panel holding one button, and the tutorial.</summary>
    private sealed class Bare : IDisposable
    {
        public readonly HeadlessHost Host = new(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), Seed = Seed });
        public TutorialController Tutorial = null!;
        public GameObject Panel = null!, Button = null!, Other = null!;

        /// <summary>
        /// Button and Other are children of Panel, so moving or hiding Panel moves or hides both
        /// targets. One frame is stepped at the end, so tests start with a scene that has already
        /// run.
        /// </summary>
        public Bare()
        {
            Host.Build(_ =>
            {
                var canvas = new GameObject("Canvas");
                canvas.Stretch();
                canvas.AddComponent<Canvas>();
                Panel = new GameObject("Panel", canvas).Place(new Vector2(100, 50), new Vector2(600, 400));
                Button = new GameObject("Button", Panel).Place(new Vector2(-120, 40), new Vector2(100, 100));
                Other = new GameObject("Other", Panel).Place(new Vector2(200, -100), new Vector2(100, 100));
                Tutorial = TutorialSetup.Build(canvas, new GameObject("Controllers"));
            });
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_hint_rests_on_its_spot_and_taps_it_with_hops_of_the_hand_s_own_dice_following_its_object()
    {
        using var b = new Bare();
        var t = b.Tutorial;
        t.PointAt(b.Button, new Vector2(0, 10));
        Assert.Equal(State.Pointing, t.State);
        Assert.Same(b.Button, t.Subject);
        var spot = b.Button.Position + new Vector2(0, 10);
        var lifts = new List<float>();
        var tapped = false;
        var allocated = 0L;
        // X must match the spot to three decimals on each of the 600 frames, so the hops are
        // purely vertical. Y is collected as the lift above the spot and judged after the loop.
        for (var i = 0; i < 600; i++)
        {
            // Read directly before the step and compared directly after it, so growth of the lifts
            // list is not counted. Frames 61 to 599 add up, and their sum must be exactly zero.
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.Host.Step();
            // the pop-in of the first frames is the toolkit's
            if (i > 60) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            var at = t.HandCanvasPosition;
            Assert.Equal(spot.X, at.X, 3);
            lifts.Add(at.Y - spot.Y);
            tapped |= t.Tapping;
            Assert.Equal(at, t.TutorialHandImage!.Position);
        }
        // it lifts by 10 to 30 units now and then, and rests (its tap ring showing) between
        Assert.InRange(lifts.Min(), -0.01f, 0.01f);
        Assert.InRange(lifts.Max(), 10f, 30f);
        Assert.True(tapped, "the tap ring never showed");
        Assert.Equal(0, allocated);
        // the game's own dice were not touched: a recorded run plays the same with or without a hint
        Assert.Equal(new SceneRandom(Seed).Value, b.Host.Scene.Random.Value);

        // the hand follows its object, and hides while the object is not shown
        b.Panel.LocalPosition += new Vector2(0, -200);
        b.Host.Step();
        Assert.Equal(spot.X, t.TutorialHandImage!.Position.X, 3);
        Assert.InRange(t.TutorialHandImage.Position.Y, spot.Y - 200 - 0.01f, spot.Y - 170);
        b.Panel.SetActive(false);
        b.Host.Step();
        Assert.False(t.HandShown);
        // Hiding the target hides the hand but keeps the hint, so the hand returns with the panel
        // and no second PointAt call is needed.
        Assert.Equal(State.Pointing, t.State);
        b.Panel.SetActive(true);
        b.Host.Step();
        Assert.True(t.HandShown);
    }

    [Fact]
    public void One_tutorial_at_a_time_a_standing_hand_leaves_the_running_one_and_ending_needs_none()
    {
        using var b = new Bare();
        var t = b.Tutorial;
        // Ending with nothing started must leave the state Inactive and not throw.
        t.EndTutorial();
        Assert.Equal(State.Inactive, t.State);

        t.StartTutorial(b.Other);
        b.Host.StepSeconds(0.3f);
        var stroke = t.CurrentTutorial!;
        Assert.Equal(State.InGame, stroke.State);
        Assert.True(t.HandShown);
        // the stroke goes from left to right across most of the zone, at about its height
        var xs = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            b.Host.Step();
            xs.Add(t.HandCanvasPosition.X - b.Other.Position.X);
            Assert.InRange(MathF.Abs(t.HandCanvasPosition.Y - b.Other.Position.Y), 0, 10.01f);
        }
        // The zone is 100 wide, so its edges lie 50 from the centre. The stroke has to come within
        // 40 to 45 of the centre on both sides, and 60 frames must be enough to see both ends.
        Assert.InRange(xs.Min(), -45.01f, -40f);
        Assert.InRange(xs.Max(), 40f, 45.01f);

        // the hand only standing somewhere leaves the stroke running
        t.PointAt(new Vector2(5, 5), b.Panel, false);
        Assert.Same(stroke, t.CurrentTutorial);
        Assert.Equal(State.InGame, t.State);

        // a hint replaces it: its routine stops at once
        t.PointAt(b.Button, Vector2.Zero);
        b.Host.Step();
        Assert.True(stroke.IsDestroyed);
        // The one run left belongs to the hint, as the stroke's has just been found destroyed.
        // After EndTutorial none is left.
        Assert.Single(t.GameObject.GetComponents<TutorialRun>());
        Assert.Equal(State.Pointing, t.State);
        // A stroke still running would carry the hand sideways within this second, so an X still
        // on the button shows that only the hint moves it.
        b.Host.StepSeconds(1f);
        Assert.Equal(b.Button.Position.X, t.HandCanvasPosition.X, 3);

        t.EndTutorial();
        b.Host.Step();
        Assert.Equal(State.Inactive, t.State);
        Assert.False(t.HandShown);
        Assert.Empty(t.GameObject.GetComponents<TutorialRun>());
    }

    [Fact]
    public void The_counting_demonstration_carries_a_copy_of_the_first_number_to_the_mouth_again_and_again()
    {
        using var b = new Bare();
        GameObject number = null!, mouth = null!;
        using (b.Host.Scene.Enter())
        {
            // StartTutorial gets only the game type, with no reference to these objects. The
            // number's prefixed name and the mouth's place under the monster are therefore what
            // the demonstration has to go by, and changing them here can leave it without a start
            // or a goal.
            number = new GameObject(Zorbalex.Game.MiniGames.Counting.CountTo10Builder.NumberPrefix + "1", b.Panel).Place(new Vector2(-200, 0), new Vector2(90, 90));
            number.AddComponent<Image>();
            var monster = new GameObject("monster", b.Panel).Place(new Vector2(250, -50), new Vector2(300, 300));
            mouth = new GameObject("Mouth", monster).Place(new Vector2(0, -40), new Vector2(60, 40));
        }
        b.Tutorial.StartTutorial(GameType.CountTo10);
        var run = b.Tutorial.CurrentTutorial!;
        var rounds = 0;
        var wasAtStart = false;
        var closest = float.MaxValue;
        for (var i = 0; i < 300; i++)
        {
            b.Host.Step();
            var copy = run.CountToTenLetter;
            // made after a short wait, then kept round after round
            if (copy == null)
            {
                // Frames 0 to 4 may pass without a copy. From frame 5 on a missing copy fails,
                // which also proves that it is kept between rounds.
                Assert.True(i < 5, "no copy at frame " + i);
                continue;
            }
            // The copy has to sit under the hand only while it is visible; where it is while fully
            // transparent is not checked.
            if (CanvasGroup.EffectiveAlpha(copy) > 0) Assert.InRange(Vector2.Distance(copy.Position, b.Tutorial.HandCanvasPosition), 0, 0.01f);
            closest = MathF.Min(closest, Vector2.Distance(b.Tutorial.HandCanvasPosition, mouth.Position));
            // each round starts again from the number
            var atStart = Vector2.Distance(b.Tutorial.HandCanvasPosition, number.Position) < 1f;
            // Counts arrivals, not frames: a hand that rests within 1 unit of the number for
            // several frames adds one round, and it must leave before the next can count.
            if (atStart && !wasAtStart) rounds++;
            wasAtStart = atStart;
        }
        Assert.InRange(closest, 0, 12f);
        Assert.InRange(rounds, 5, 8);
        // The number itself stays in place and active, since only the copy is carried.
        Assert.True(number.ActiveSelf);
        b.Tutorial.EndTutorial();
        b.Host.Step();
        Assert.True(run.CountToTenLetter == null);
        // With one child left, the copy has not stayed behind in the tutorial panel.
        Assert.Single(b.Tutorial.PanelTutorial!.Children);
    }

    [Fact]
    public void The_map_points_at_the_first_pin_for_a_profile_that_has_not_played_and_not_for_one_that_has()
    {
        using var dir = new TempDir();
        using var g = new GameFlowTests.Game(dir.Path);
        g.ToMapWithFirstProfile();
        var tutorial = g.Host.Scene.GetInstance<TutorialController>();
        var pin = g.Find(g.UI.MapPanel!, LevelButtonController.NamePrefix + 0);
        // The hint is anchored to the pin's parent and aims 30 units above the pin. A hop adds up
        // to 30 more, hence the allowed distance from that raised point.
        void PointsAtFirstPin()
        {
            Assert.Equal(State.Pointing, tutorial.State);
            Assert.True(tutorial.HandShown);
            Assert.Same(pin.Parent, tutorial.Anchor);
            Assert.InRange(Vector2.Distance(tutorial.HandCanvasPosition, pin.Position + new Vector2(0, 30)), 0, 30.01f);
        }
        PointsAtFirstPin();

        // a popup over the map (the profiles) covers the hint until it closes
        g.UI.ShowPopup(g.UI.SelectProfilePopup);
        g.Host.Step();
        Assert.False(tutorial.HandShown);
        Assert.Equal(State.Pointing, tutorial.State);
        g.UI.ClosePopup(g.UI.SelectProfilePopup);
        g.Host.Step();
        PointsAtFirstPin();

        // level 1 won: the map opens without the hand
        using (g.Host.Scene.Enter()) UserInfo.Instance.SetHighestOpenLevel(1);
        g.UI.ShowPanel(g.UI.MapPanel);
        g.Settle();
        Assert.Equal(State.Inactive, tutorial.State);
        Assert.False(tutorial.HandShown);

        // another child's new profile is shown it again
        using (g.Host.Scene.Enter()) UsersController.Instance.CurrentProfileId = 2;
        g.UI.ShowPanel(g.UI.MapPanel);
        g.Settle();
        PointsAtFirstPin();

        // the first level's monster choice points at its play button, and the choice ends the hint
        using (g.Host.Scene.Enter()) UsersController.Instance.CurrentProfileId = 0;
        // The pin found at the start is clicked here, after the map has been shown several times,
        // so the test relies on that object surviving each showing.
        g.Click(pin);
        g.Settle();
        Assert.Same(g.UI.MonsterSelectionPanel, g.Panel);
        var ok = g.Find(g.UI.MonsterSelectionPanel!, UIMonsterSelection.OkButtonName);
        Assert.Equal(State.Pointing, tutorial.State);
        // Unlike the map's hint, this one has no anchor, so the position is compared with the
        // button's own.
        Assert.Null(tutorial.Anchor);
        Assert.InRange(Vector2.Distance(tutorial.HandCanvasPosition, ok.Position), 0, 30.01f);
        g.Click(ok);
        Assert.Equal(State.Inactive, tutorial.State);
        Assert.False(tutorial.HandShown);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, false)]
    public void The_hand_taps_the_treasure_chest_of_the_second_level_until_the_chest_has_gone(int levelIndex, bool pointed)
    {
        // one-second segments: the first runs out, and the bonus puzzle and its chest come before the second
        using var play = new TutorialPlay(Zorbalex.Tests.Game.Gameplay.LetterLevelTests.LetterLevel(segments: 3, time: 1), levelIndex);
        TutorialSetup.ConnectChest(play.Tutorial, play.Gc);
        play.Gc.ShowTreasureChestInSegment = 1;
        Assert.True(play.WaitForStart());
        play.Host.Click(play.Game.StartButton.GameObject);
        Zorbalex.Game.LevelFlow.Bonus.TreasureChest? chest = null;
        // The popup is null until the bonus begins, hence the null-conditional call. The condition
        // also stores the chest it finds, so the variable is set once this assertion has passed.
        Assert.True(play.Host.StepUntil(() => (chest = play.Gc.BonusPuzzlePopup?.GetComponent<Zorbalex.Game.LevelFlow.Bonus.TreasureChest>()) != null, 60), "no chest");
        // The hand is looked at one frame after the chest is found, which gives the tutorial a
        // frame to react.
        play.Host.Step();
        Assert.Equal(pointed, play.Tutorial.HandShown);
        if (pointed)
        {
            // the fingertip is on the closed box
            Assert.True(Vector2.Distance(play.Tutorial.TutorialHandImage!.Position, chest!.BoxClose!.Position) < 40,
                $"hand at {play.Tutorial.TutorialHandImage.Position}, chest at {chest.BoxClose.Position}");
        }
        play.Host.Click(chest!.BoxClose!);
        Assert.True(play.Host.StepUntil(() => chest.IsDone, 10), "the chest never went");
        // Checked for both levels: at index 1 the hand must have gone with the chest, at index 5
        // it must still be hidden.
        Assert.False(play.Tutorial.HandShown);
    }
}
