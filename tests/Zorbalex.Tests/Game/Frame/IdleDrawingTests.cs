/*
 * Measures how many frames of an untouched screen the host asks to have drawn, for the splash, the
 * map and a paused level. Each test drives the game to its screen through the pointer helpers of
 * GameFlowTests.Game, then DrawnWhileIdle lets it settle, steps it and notes each frame that
 * CollectFrame reports as drawn. Snapshot turns a draw list into comparable text, which serves the
 * failure message and not the count.
 */
using Zorbalex.Game.LevelFlow.Map;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Rendering;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Frame;

/// <summary>A screen left alone is drawn only when something on it changes, as the launcher draws it.</summary>
public class IdleDrawingTests
{
    private const int IdleFrames = 600;

    /// <summary>Frames the launcher would draw over ten idle seconds, and what changed in each of them.</summary>
    private static List<string> DrawnWhileIdle(GameFlowTests.Game g)
    {
        // The first collect after settling is the baseline and is not counted. A later frame
        // counts whenever CollectFrame returns true, even if the text difference is empty. The
        // difference lists what is new in a frame, so an item that merely vanished leaves no text.
        var list = new DrawList();
        g.Settle(3);
        g.Host.CollectFrame(list);
        var previous = Snapshot(list);
        var drawn = new List<string>();
        for (var i = 0; i < IdleFrames; i++)
        {
            g.Host.Step();
            if (!g.Host.CollectFrame(list)) continue;
            var now = Snapshot(list);
            drawn.Add($"frame {g.Host.Frame}: " + string.Join(", ", now.Except(previous).Take(8)));
            previous = now;
        }
        return drawn;
    }

    private static HashSet<string> Snapshot(DrawList list)
    {
        // Positions are rounded to a tenth and alpha to two places, so a smaller movement, or a
        // change of tint or sprite, is counted as a drawn frame but shows no text for it.
        var s = new HashSet<string>();
        foreach (var c in list.Items)
            s.Add($"{(c.Image?.GameObject ?? c.Label?.GameObject)?.Path} {c.Transform.M31:0.#},{c.Transform.M32:0.#} {c.Color.A:0.##} {c.Label?.Text}");
        return s;
    }

    [Fact]
    public void The_settled_splash_and_map_draw_at_most_a_few_frames_a_second()
    {
        using var dir = new TempDir();
        using var g = new GameFlowTests.Game(dir.Path);
        Assert.True(g.Host.StepUntil(() => g.Gameplay.AllLevelsLoaded && g.UI.OpenPopup == null, 10));
        var splash = DrawnWhileIdle(g);
        Assert.True(splash.Count <= 30, $"the splash drew {splash.Count} of {IdleFrames} idle frames:\n" + string.Join("\n", splash.Take(20)));

        g.Click(g.Find(g.UI.SplashPanel!, SplashPanelBuilder.PlayButtonName));
        g.Settle();
        g.Click(g.Find(g.UI.SelectProfilePopup!, ProfileSelectionPopupBuilder.ButtonPrefix + 0));
        g.Settle();
        Assert.Same(g.UI.MapPanel, g.Panel);
        // a new profile's map shows the pointing hand, which moves while it teaches; the map under it is still
        var tutorial = g.Host.Scene.GetInstance<Zorbalex.Game.Tutorial.TutorialController>();
        Assert.True(tutorial.HandShown, "no hand on a new profile's map");
        tutorial.EndTutorial();
        var map = DrawnWhileIdle(g);
        // 600 frames stand for ten seconds, so the limit of 30 comes to three drawn frames a
        // second.
        Assert.True(map.Count <= 30, $"the map drew {map.Count} of {IdleFrames} idle frames:\n" + string.Join("\n", map.Take(20)));
    }

    [Fact]
    public void A_paused_level_stands_still_behind_its_popup()
    {
        using var dir = new TempDir();
        using var g = new GameFlowTests.Game(dir.Path);
        g.ToMapWithFirstProfile();
        g.Click(g.Find(g.UI.MapPanel!, LevelButtonController.NamePrefix + 0));
        g.Settle(2f);
        g.Click(g.Find(g.UI.MonsterSelectionPanel!, UIMonsterSelection.OkButtonName));
        g.Settle();
        Assert.True(g.Host.StepUntil(() => g.World.Gameplay.Stones.Count > 0, 10), "no stones came");
        g.Host.StepSeconds(2);
        g.Click(g.Find(g.UI.GamePanel!, UIController.PauseButtonName));
        Assert.Same(g.UI.PausePopup, g.UI.OpenPopup);
        var paused = DrawnWhileIdle(g);
        Assert.True(paused.Count <= 30, $"the paused level drew {paused.Count} of {IdleFrames} idle frames:\n" + string.Join("\n", paused.Take(20)));

        // play goes on when the popup closes: the monster moves again
        g.UI.ClosePopup(g.UI.PausePopup!);
        // The opposite check: a running level must exceed the same limit, which shows that the low
        // count while paused is not just a measurement blind to movement.
        Assert.True(DrawnWhileIdle(g).Count > 30, "the level stood still after the pause popup closed");
    }
}
