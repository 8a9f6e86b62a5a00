/*
 * Checks what the game panel draws and plays around a segment rather than the rules of play. Some
 * tests run a short level through PlayHarness, while others build a scene or the whole game on a
 * host of their own. For drawing on a first frame they call SceneRenderer.Collect directly,
 * without another step in between, since a step would let components start and hide the state
 * under test. The three helpers at the top turn objects into boxes and decide whether two visible
 * ones cover each other.
 */
using System.Numerics;
using Zorbalex.Game;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;
using State = Zorbalex.Game.Gameplay.GameplayController.GameState;

namespace Zorbalex.Tests.Game.Gameplay;

/// <summary>What the game panel shows around play: praise, score fly-in, start button, markers, labels, music.</summary>
public class GamePanelTests
{
    /// <summary>
    /// Takes the smallest and largest coordinates of the four world corners, so the box also
    /// encloses an object that is rotated or flipped.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(GameObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.GetWorldCorners(c);
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    /// <summary>
    /// The comparison is strict, so boxes that merely touch do not overlap: 0 to 10 beside 10 to 20
    /// gives false.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Looks at the alpha of the object's own CanvasGroup, and an object without one counts as
    /// opaque. The fading of a parent is not taken into account.
    /// </summary>
    private static bool Shown(GameObject o) => o.ActiveInHierarchy && (o.GetComponent<CanvasGroup>()?.Alpha ?? 1f) > 0.01f;

    [Fact]
    public void The_praise_after_a_win_hides_neither_the_score_fly_in_nor_the_next_start_button()
    {
        using var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel(segments: 2));
        play.BeginSegment();
        play.Feed(Assert.Single(play.StonesOf("a")));
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentWinAnimation, 3), $"state {play.State}");
        var fly = play.Gc.ScoreAnimation!.GameObject;
        var start = play.Game.StartButton.GameObject;
        var praised = false;
        var overlaps = new List<string>();
        // The condition doubles as a probe on each step. It gives false until the praise has
        // appeared, records overlaps while it is there, and gives true once it is gone and the
        // start button runs. Both flags are needed, or the wait could end before any praise was
        // seen.
        var done = play.Host.StepUntil(() =>
        {
            var praise = play.Scene.FindObjectOfType<FeedbackInstance>();
            if (praise == null) return praised && play.StartButtonRunning;
            praised = true;
            var p = Bounds(praise.GameObject);
            if (Shown(fly) && Overlap(p, Bounds(fly))) overlaps.Add($"{play.Scene.Time.Time:0.00}: fly-in");
            if (Shown(start) && Overlap(p, Bounds(start))) overlaps.Add($"{play.Scene.Time.Time:0.00}: start button");
            return false;
        }, 8);
        Assert.True(done && praised, $"praise {praised}, start button running {play.StartButtonRunning}");
        Assert.Empty(overlaps);
    }

    [Fact]
    public void The_first_frame_of_the_game_panel_draws_no_spawn_point_holes()
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot() });
        GameplayScene game = null!;
        host.Build(scene => game = GameplaySetup.Build(scene, new GameplaySetupOptions { LoadContentAtStart = false, PanelStartsInactive = true }));
        // The panel is inactive during this step, so the components on it are still not started
        // when it is switched on below.
        host.Step();
        // The frame shows the panel in the middle of a frame: it is drawn before any of its components has started.
        game.GamePanel.SetActive(true);
        var list = new DrawList();
        SceneRenderer.Collect(host.Scene, list);
        var holes = 0;
        foreach (var c in list.Items)
            if (c.Texture?.Path == "UI/Gameplay/HoleButton") holes++;
        Assert.Equal(0, holes);
        // With no spawn points at all, zero holes would prove nothing.
        Assert.NotEmpty(game.SpawnPoints);
    }

    [Fact]
    public void Stones_not_shown_up_yet_draw_nothing_on_the_frame_they_are_made()
    {
        using var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel());
        var letters = play.Game.LettersPanel;
        Assert.True(play.Host.StepUntil(() => play.Stones.Count > 0, 2), "no stones were made");
        // This frame made them; none of their components has started yet.
        var list = new DrawList();
        SceneRenderer.Collect(play.Scene, list);
        var drawn = new List<string>();
        foreach (var c in list.Items)
        {
            var o = c.Image?.GameObject ?? c.Label?.GameObject;
            // Walks up the parents to find whether the drawn object belongs to the letters panel;
            // the loop ends at the root, whose parent is null.
            for (var p = o; p != null; p = p.Parent)
                if (p == letters)
                {
                    drawn.Add(o!.Path);
                    break;
                }
        }
        Assert.Empty(drawn);
    }

    [Fact]
    public void The_segments_left_label_counts_down_from_the_number_of_segments()
    {
        using var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel(segments: 3));
        var label = play.Gc.PuzzleCountdown;
        Assert.NotNull(label);
        foreach (var left in new[] { "3", "2", "1" })
        {
            // The number includes the segment being played, so with three segments the label reads
            // 3 in the first and 1 in the last.
            play.BeginSegment();
            Assert.Equal(left, label!.Text);
            Assert.True(label.GameObject.ActiveInHierarchy);
            play.FeedAll("a");
            Assert.True(play.WaitForSegmentEnd(), $"state {play.State}");
        }
    }

    [Fact]
    public void A_level_plays_the_play_tune_and_the_menus_the_menu_tune()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), DataDirectory = dir.Path });
        GameWorld world = null!;
        host.Build(scene => world = GameSetup.Build(scene));
        host.Step();
        var ui = world.Frame!;
        var audio = host.Scene.GetInstance<AudioController>()!;
        // The frame and the gameplay controller must share one label object, or one of them would
        // update text that the other does not show.
        Assert.Same(world.Gameplay.Controller.PuzzleCountdown, ui.PuzzleCountdown);
        Assert.NotNull(ui.PuzzleCountdown);

        // The play panel comes twice, so the change of tune is tested in both directions. The
        // right path alone is not enough: the wait also refuses a negative fade direction.
        foreach (var (panel, tune) in new[] { (ui.GamePanel!, AudioSetup.PlayMusic), (ui.MapPanel!, AudioSetup.MenuMusic), (ui.GamePanel!, AudioSetup.PlayMusic) })
        {
            ui.ShowPanelWithoutTransitionEffect(panel);
            Assert.True(host.StepUntil(() => audio.Music?.Path == tune && audio.MusicFadeDirection >= 0, 4), $"{panel.Name}: music {audio.Music?.Path}");
        }
    }
}
