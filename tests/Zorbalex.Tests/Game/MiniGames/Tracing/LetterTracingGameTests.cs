/*
 * Plays the letter tracing game on the angry Fire monster and checks which letters the stones
 * carry, a full win and a tap that must trace nothing. StartTracing prepares the profile, opens
 * the panel and waits for the game, and the other helpers read the game and its letters from the
 * fixture. TracingFinger supplies the pointer positions, so strokes go through the host's input
 * like a player's. Each stone has to come to the slate, be completed and go back before the next
 * is traced.
 */
using Zorbalex.Game.MiniGames.Tracing;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;

namespace Zorbalex.Tests.Game.MiniGames.Tracing;

public class LetterTracingGameTests
{
    /// <summary>The panel on the angry Fire monster (its game is letter tracing, and full gages make it ready), picked, its game started.</summary>
    internal static MiniGameFixture StartTracing(int letterGroup = 1, string language = "en")
    {
        var f = new MiniGameFixture(language);
        using (f.G.Host.Scene.Enter())
        {
            // Gage and letter group are stored before the panel opens, so they are in place when
            // the game chooses its letters.
            f.Collected(MonsterType.Fire).Gage = 3;
            UserInfo.Instance.SetLastLetterGroup(letterGroup);
        }
        f.MakeAngry(MonsterType.Fire);
        f.OpenOn(MonsterType.Fire);
        f.G.Click(f.Controller.StatusBubble!);
        Assert.True(f.G.Host.StepUntil(() => f.Games.CurrentGame is LetterTracingGame, 3), "the tracing game did not start");
        return f;
    }

    internal static LetterTracingGame Game(MiniGameFixture f) => (LetterTracingGame)f.Games.LetterTracing!;

    private static string[] Letters(MiniGameFixture f) => Game(f).Stones.Select(s => s.Shape!.GetTitle()).ToArray();

    /// <summary>
    /// The allowed text lists the letters that may appear, and its length limits how many different
    /// ones are expected: three letters over four stones give Min(4, 3) = 3. With no letters
    /// listed, 99 takes its place and the number of stones decides.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "satp")]
    [InlineData("en", 3, "satpindmgock")]
    [InlineData("en", 9, "")]
    // the Arabic first group teaches three letters: one of them comes again on the fourth stone
    [InlineData("ar", 1, "\u0628\u0627\u0645")]
    [InlineData("ar", 2, "\u0628\u0627\u0645\u062a\u0646\u062f")]
    [InlineData("ar", 9, "")]
    public void The_stones_carry_letters_of_the_groups_reached_each_a_different_one(string language, int group, string allowed)
    {
        using var f = StartTracing(group, language);
        var letters = Letters(f);
        // every stone has a letter, each its own while the groups hold enough
        Assert.Equal(Math.Min(Game(f).Stones.Count, allowed.Length > 0 ? allowed.Length : 99), letters.Distinct().Count());
        // Each character of a title is checked, so a title of several characters passes only if
        // all belong to the groups. Without a list, the total over all letter groups is checked
        // instead: 35 for Arabic and 27 otherwise.
        if (allowed.Length > 0) Assert.All(letters, l => Assert.True(l.All(c => allowed.Contains(c)), l + " is not of groups 1 to " + group));
        else Assert.Equal(language == "ar" ? 35 : 27, Game(f).LettersGroups.Sum(g => g.Count));
    }

    [Fact]
    public void Each_stone_is_traced_in_turn_and_the_game_is_won_after_the_last_which_cheers_the_monster_up()
    {
        using var f = StartTracing();
        var game = Game(f);
        var host = f.G.Host;
        // The titles are taken before play, while the letters are still in their stones, to prove
        // below that stone k brings its own letter to the slate.
        var firstLetters = Letters(f);
        for (var k = 0; k < game.Stones.Count; k++)
        {
            // A shape on the engine is the sign that the stone has arrived; reading it earlier
            // would give null.
            Assert.True(host.StepUntil(() => game.GameManager!.Shape != null, 6), "stone " + (k + 1) + " never came to the slate");
            host.StepSeconds(0.8f);
            var shape = game.GameManager!.Shape!;
            Assert.Equal(firstLetters[k], shape.GetTitle());
            Assert.True(game.Stones[k].IsInGame);
            List<System.Numerics.Vector2[]> presses;
            using (host.Scene.Enter()) presses = TracingFinger.Correct(shape);
            TracingFinger.Play(host, shape.GameObject, presses);
            Assert.True(shape.Completed, shape.GetTitle() + " was not completed");
            // The last stone is left out because the win may be set as soon as its letter is
            // complete.
            if (k < game.Stones.Count - 1) Assert.False(game.GameOver, "won after stone " + (k + 1));
            // The slate empties first and the stone returns after that, so the two are awaited in
            // this order. After the first stone (k = 0) CurrentStone must be 1.
            Assert.True(host.StepUntil(() => game.GameManager.Shape == null, 3), "the win dialog never closed");
            Assert.True(host.StepUntil(() => !game.Stones[k].IsInGame && game.CurrentStone == k + 1, 3), "stone " + (k + 1) + " did not go back");
            // the letter is back in its stone
            Assert.Same(game.Stones[k].GameObject, shape.GameObject.Parent);
        }
        Assert.True(host.StepUntil(() => f.EndPanel.ActiveSelf, 4), "no end panel");
        Assert.True(game.GameOver);
        Assert.Equal(MonsterEmotionTypes.Happy, f.StoredMood(MonsterType.Fire));
    }

    [Fact]
    public void A_mouse_tap_on_the_lit_stroke_traces_nothing_by_itself()
    {
        using var f = StartTracing();
        var engine = Game(f).GameManager!;
        var host = f.G.Host;
        Assert.True(host.StepUntil(() => engine.Shape != null, 6), "no letter came to the slate");
        host.StepSeconds(0.8f);
        var shape = engine.Shape!;
        var first = shape.Paths[0];
        // The pointer is moved to the start of the stroke and given a frame there before the
        // press, so that the press lands on the stroke without any drag.
        host.Scene.Input.PointerPosition = TracingFinger.ScreenOf(first.GameObject, TracingFinger.WorldPoints(first)[0]);
        host.Step();
        host.Scene.Input.PointerDown = true;
        host.Step();
        // Proves that the tap did hit the stroke; a tap that missed would also leave everything
        // untraced and pass the checks below.
        Assert.Same(first, engine.Path);
        host.Scene.Input.PointerDown = false;
        // Three seconds after the lift are enough for a stroke that went on filling by itself to
        // show up in the checks.
        host.StepSeconds(3);
        Assert.False(engine.Touch!.GameObject.GetComponent<TRKeyFinger>()!.Busy);
        Assert.All(shape.Paths, p => Assert.False(p.Completed));
        Assert.Equal(0f, first.FillAmount);
    }
}
