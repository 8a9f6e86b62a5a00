/*
 * Drives the counting mini-game through a headless host, with simulated pointer input and stepped
 * time in place of a player and a real clock. Each test gets a running game from StartCounting,
 * finds the number on show with Shown, and either feeds it to the monster with Feed or moves the
 * pointer itself. The fixture holds the scene, the games and the end panel, so each test owns its
 * fixture and disposes it. Nothing advances unless the host is stepped, which is why the checks
 * come after a wait or a fixed number of seconds.
 */
using System.Numerics;
using Zorbalex.Game.MiniGames.Counting;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;

namespace Zorbalex.Tests.Game.MiniGames;

public class CountTo10GameTests
{
    /// <summary>The panel on an angry Ice monster (its game is counting), picked and started, with the first number out.</summary>
    internal static MiniGameFixture StartCounting()
    {
        var f = new MiniGameFixture();
        // The monster joins the collection first, inside an entered scene, because the mood change
        // and the panel opening below both refer to it.
        using (f.G.Host.Scene.Enter()) UserInfo.Instance.AddFriendToCollection(Monster.Load(f.G.Host.Scene.Content, MonsterType.Ice)!);
        f.MakeAngry(MonsterType.Ice);
        f.OpenOn(MonsterType.Ice);
        f.G.Click(f.Controller.StatusBubble!);
        Assert.True(f.G.Host.StepUntil(() => f.Games.CurrentGame == f.Counting, 3), "the counting game did not start");
        // Half a second lets the first number come out; Shown would throw if none were active yet.
        f.G.Host.StepSeconds(0.5f);
        return f;
    }

    /// <summary>
    /// Reads the position afresh on each call, with the scene entered only for the length of the
    /// read.
    /// </summary>
    internal static Vector2 Mouth(MiniGameFixture f)
    {
        using var _ = f.G.Host.Scene.Enter();
        return f.Counting.MouthPosition;
    }

    /// <summary>
    /// Single makes this a check as well: it throws when no number is active, and also when two are
    /// active at once.
    /// </summary>
    internal static CountTo10Letter Shown(MiniGameFixture f) => f.Counting.Letters.Single(l => l.GameObject.ActiveSelf);

    internal static void Feed(MiniGameFixture f, CountTo10Letter letter)
    {
        f.G.Host.Drag(letter.GameObject, Mouth(f), 12);
        // Being eaten is recognised by the letter going inactive. A refused number stays active,
        // so the wait runs out after 2 seconds and the test fails.
        Assert.True(f.G.Host.StepUntil(() => !letter.GameObject.ActiveSelf, 2), "number " + letter.Value + " was not eaten");
    }

    [Fact]
    public void The_hand_carries_a_number_to_the_mouth_until_the_child_feeds_the_first()
    {
        using var f = StartCounting();
        var tutorial = f.G.Host.Scene.GetInstance<Zorbalex.Game.Tutorial.TutorialController>();
        Assert.True(tutorial.HandShown, "no hand when counting starts");
        Assert.Equal(Zorbalex.Game.Tutorial.TutorialController.TutorialState.InGame, tutorial.State);
        f.G.Host.StepSeconds(2);
        Assert.True(tutorial.HandShown, "the demonstration stopped by itself");
        Feed(f, Shown(f));
        // One more frame runs after the number has vanished before the tutorial's state is read.
        f.G.Host.Step();
        Assert.False(tutorial.HandShown);
        Assert.Equal(Zorbalex.Game.Tutorial.TutorialController.TutorialState.Inactive, tutorial.State);
    }

    [Fact]
    public void A_number_let_go_outside_the_mouth_is_refused_and_glides_back_while_the_mouth_closes()
    {
        using var f = StartCounting();
        var game = f.Counting;
        var one = Shown(f);
        Assert.Equal("1", one.Value);
        var home = one.InitPosition;
        Assert.Contains(home, game.LettersLocations);
        var animator = game.AnimController!;

        var host = f.G.Host;
        host.PointerDownAt(one.GameObject);
        // held above the mouth, the mouth is open; let go far from it, the number is refused
        host.DragAlong(new[] { Mouth(f) + new Vector2(0, 40), new Vector2(-520, 260) }, 10);
        Assert.Equal(1, animator.GetInteger("EatState"));
        host.PointerUp();
        Assert.Equal(0, animator.GetInteger("EatState"));
        Assert.False(one.IsGoToMouth);
        // The comparison is exact, so the glide has to end on the starting place itself and not
        // merely near it.
        Assert.True(host.StepUntil(() => one.GameObject.Position == home, 2), "the number did not go back");
        Assert.True(one.GameObject.ActiveSelf);
        Assert.Equal(1, game.CurrentDigit);
        Assert.False(f.EndPanel.ActiveSelf);
    }

    [Fact]
    public void Ten_numbers_fed_in_order_are_each_spoken_and_win_the_game_a_second_after_the_tenth_and_cheer_the_monster_up()
    {
        using var f = StartCounting();
        var game = f.Counting;
        var places = new List<Vector2>();
        for (var k = 1; k <= CountTo10Game.Count; k++)
        {
            var letter = Shown(f);
            Assert.Equal(k.ToString(System.Globalization.CultureInfo.InvariantCulture), letter.Value);
            // never where the number before stood
            if (places.Count > 0) Assert.NotEqual(places[^1], letter.InitPosition);
            places.Add(letter.InitPosition);
            // Checked before feeding: with k = 3, the first two counted objects are active and the
            // other eight are not.
            Assert.True(game.Counted.Take(k - 1).All(c => c.GameObject.ActiveSelf) && game.Counted.Skip(k - 1).All(c => !c.GameObject.ActiveSelf));
            Feed(f, letter);
            Assert.Contains("Sounds/Voice/Numbers/" + letter.Value, f.G.Host.NullAudio!.Played);
            if (k < CountTo10Game.Count) Assert.False(game.GameOver, "won after " + k);
            f.G.Host.StepSeconds(0.3f);
        }
        // The digit starts at 1 and moves on with each number eaten, so ten feeds leave it one
        // past the last.
        Assert.Equal(11, game.CurrentDigit);
        Assert.Equal(MonsterEmotionTypes.Angry, f.StoredMood(MonsterType.Ice));
        // The clock is read 0.3 seconds after the tenth number was eaten, so a one-second delay
        // shows up here as roughly 0.7, inside the range below.
        var wonAt = f.G.Host.Scene.Time.Time;
        Assert.True(f.G.Host.StepUntil(() => f.EndPanel.ActiveSelf, 3), "no end panel");
        Assert.InRange(f.G.Host.Scene.Time.Time - wonAt, 0.5f, 1.1f);
        Assert.True(game.GameOver);
        Assert.Null(f.Games.CurrentGame);
        Assert.Equal(MonsterEmotionTypes.Happy, f.StoredMood(MonsterType.Ice));
    }

    [Fact]
    public void A_frame_allocates_nothing_while_a_number_is_dragged()
    {
        using var f = StartCounting();
        var host = f.G.Host;
        // once the title has gone and the first number has popped in
        Assert.True(host.StepUntil(() => !f.Counting.TitleImage!.ActiveSelf, 3));
        host.StepSeconds(0.5f);
        var one = Shown(f);
        host.PointerDownAt(one.GameObject);
        var start = one.GameObject.Position;
        host.DragAlong(new[] { start + new Vector2(40, 0) }, 4);
        Assert.True(one.IsDragable, "the drag did not begin");
        var costly = new List<string>();
        for (var i = 0; i < 120; i++)
        {
            // The finger sweeps from 20 left to 140 right of the start and 40 up and down, so the
            // number has to move during the measured frames.
            var p = start + new Vector2(60 + 80 * MathF.Sin(i * 0.1f), 40 * MathF.Cos(i * 0.13f));
            host.Scene.Input.PointerPosition = HeadlessHost.CanvasToScreen(p);
            var roots = host.Scene.Roots.Count;
            // The counter covers this thread only, and the pointer move and root count are done
            // before it is read, so the difference belongs to Step alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // the first frames warm the runtime up; a frame in which a sound's life ends (its source goes) may allocate
            if (i >= 20 && bytes != 0 && roots == host.Scene.Roots.Count) costly.Add($"frame {host.Frame}: {bytes} bytes");
        }
        Assert.True(one.IsDragable);
        // Repeats the path formula for i = 119, the loop's final pass, to get where the finger was
        // last put.
        var last = start + new Vector2(60 + 80 * MathF.Sin(119 * 0.1f), 40 * MathF.Cos(119 * 0.13f));
        Assert.True(Vector2.Distance(last, one.GameObject.Position) < 0.01f, "the number does not follow the finger");
        Assert.True(costly.Count == 0, string.Join("; ", costly));
    }
}
