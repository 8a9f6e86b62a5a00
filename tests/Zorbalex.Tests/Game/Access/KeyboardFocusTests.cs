using Zorbalex.Game;
using Zorbalex.Game.Access;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Scenarios;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.Storage;
using Zorbalex.Tests.Game.Gameplay;
using Zorbalex.Tests.Support;
using State = Zorbalex.Game.Gameplay.GameplayController.GameState;

namespace Zorbalex.Tests.Game.Access;

public class KeyboardFocusTests
{
    /// <summary>A letter level whose stones stand in one row: b at spawn 8, a at 10, c at 14.</summary>
    private static (PlayHarness Play, KeyboardFocus Focus) Start(int scanSeconds = 0)
    {
        var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel(stones: "<string>b</string><string>a</string><string>c</string>"));
        using (play.Scene.Enter()) AccessSetup.Build(play.Game.Canvas, new GameObject("Access"), play.Game.GamePanel);
        play.Scene.GetInstance<AccessSettings>().ScanSeconds = scanSeconds;
        return (play, play.Scene.GetInstance<KeyboardFocus>());
    }

    private static GameObject HolderOf(PlayHarness play, string value) => Assert.Single(play.StonesOf(value)).GameObject.Parent!;

    [Fact]
    public void Arrows_move_the_ring_to_the_next_thing_that_way_and_enter_picks_then_feeds()
    {
        var (play, focus) = Start();
        using var _ = play;
        play.BeginSegment();
        play.Host.StepSeconds(1);
        var a = HolderOf(play, "a");
        play.Host.PressKeys(NavKeys.Next);
        Assert.NotNull(focus.Focused);
        for (var i = 0; i < 10 && focus.Focused != a; i++) play.Host.PressKeys(NavKeys.Next);
        Assert.Same(a, focus.Focused);
        // each arrow goes to a thing that lies that way; in a row, the opposite arrow comes back
        var from = focus.ScreenCentre(a);
        play.Host.PressKeys(NavKeys.Left);
        Assert.True(focus.ScreenCentre(focus.Focused!).X < from.X);
        play.Host.PressKeys(NavKeys.Right);
        Assert.Same(a, focus.Focused);
        play.Host.PressKeys(NavKeys.Down);
        Assert.True(focus.ScreenCentre(focus.Focused!).Y < from.Y);
        play.Host.PressKeys(NavKeys.Up);
        Assert.True(focus.ScreenCentre(focus.Focused!).Y > from.Y - 1);

        for (var i = 0; i < 10 && focus.Focused != a; i++) play.Host.PressKeys(NavKeys.Next);
        Assert.Same(a, focus.Focused);
        play.Host.PressKeys(NavKeys.Activate);
        play.Host.Step(3);
        Assert.Equal(LetterState.Selected, Assert.Single(play.StonesOf("a")).State);
        var hole = play.Game.HoleButton.GameObject;
        for (var i = 0; i < 10 && focus.Focused != hole; i++) play.Host.PressKeys(NavKeys.Next);
        Assert.Same(hole, focus.Focused);
        play.Host.PressKeys(NavKeys.Activate);
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentWinAnimation, 5), $"state {play.State}");
    }

    [Fact]
    public void Without_keys_no_ring_shows_and_the_pointer_takes_it_away()
    {
        var (play, focus) = Start();
        using var _ = play;
        var ring = play.Scene.FindObjectOfType<FocusRing>(includeInactive: true)!;
        play.BeginSegment();
        play.FeedAll("a");
        Assert.True(play.WaitForSegmentEnd());
        Assert.Null(focus.Focused);
        Assert.False(ring.GameObject.ActiveSelf);

        play.BeginSegment();
        play.Host.PressKeys(NavKeys.Next);
        Assert.True(ring.GameObject.ActiveSelf);
        play.Host.PointerDownAt(play.Game.GamePanel);
        play.Host.PointerUp();
        Assert.Null(focus.Focused);
        Assert.False(ring.GameObject.ActiveSelf);
    }

    [Fact]
    public void Switch_scanning_steps_the_ring_on_by_itself_and_the_switch_picks_and_feeds()
    {
        var (play, focus) = Start(scanSeconds: 2);
        using var _ = play;
        play.BeginSegment();
        var seen = new HashSet<GameObject>();
        var a = HolderOf(play, "a");
        var hole = play.Game.HoleButton.GameObject;
        GameObject? last = null;
        var steps = 0;
        // a switch user waits for the ring to come to the stone, presses, waits for it to come to the monster, presses
        foreach (var target in new[] { a, hole })
        {
            Assert.True(play.Host.StepUntil(() =>
            {
                if (focus.Focused != null && focus.Focused != last)
                {
                    steps++;
                    last = focus.Focused;
                    seen.Add(last);
                }
                return focus.Focused == target;
            }, 30), "the scan never reached " + target.Name);
            play.Host.PressKeys(NavKeys.Activate);
            play.Host.Step(3);
        }
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentWinAnimation, 5), $"state {play.State}");
        Assert.True(seen.Count >= 2, "the ring did not move by itself");
    }
}

/// <summary>The launcher's keyboard-only first run (tests/scenarios/keyboard-first-run.input), replayed headless.</summary>
public class KeyboardRunScenarioTests
{
    [Fact]
    public void The_committed_keyboard_script_wins_level_one_by_keys_alone()
    {
        var content = ContentLoader.FindContentRoot()!;
        var text = File.ReadAllText(Path.Combine(Path.GetDirectoryName(content)!, "tests", "scenarios", KeyboardRunRecorder.FileName));
        var script = InputScript.Parse(text);
        Assert.All(script.Events, e => Assert.Contains(e.Action, new[] { ScriptAction.Key, ScriptAction.Screenshot }));
        var seed = FirstRunRecorder.HeaderNumber(text, FirstRunRecorder.SeedKey)!.Value;
        Assert.Equal(script.LastFrame, FirstRunRecorder.HeaderNumber(text, FirstRunRecorder.FramesKey));

        using var dir = new TempDir();
        using (var host = new HeadlessHost(new HostOptions { ContentRoot = content, DataDirectory = dir.Path, Seed = seed }))
        {
            GameWorld world = null!;
            host.Build(scene => world = GameSetup.Build(scene));
            var ringOnPick = false;
            var run = new ScriptedRun(host, script)
            {
                OnScreenshot = (_, file) =>
                {
                    if (Path.GetFileName(file) != KeyboardRunRecorder.ShotFiles.Stone) return;
                    var focused = host.Scene.GetInstance<KeyboardFocus>().Focused;
                    ringOnPick = focused?.GetComponentInChildren<LetterController>() is { State: LetterState.Selected };
                },
            };
            run.PlayTo(script.LastFrame + 60);
            Assert.True(ringOnPick, "at the stone's picture the ring is not on a picked stone");
            Assert.Same(world.Frame!.MapPanel, world.Frame.CurrentPanel);
        }
        var prefs = new PreferenceStore(Path.Combine(dir.Path, GameHost.PreferencesFileName));
        Assert.Equal(3, prefs.GetInt(KeyNames.Build(Keys.LevelStars, 0, "0")));
        Assert.True(prefs.GetInt(KeyNames.Build(Keys.LevelOpenIndex, 0)) >= 1);
    }
}

public class KeyboardMiniGameTests
{
    [Fact]
    public void Counting_to_ten_is_won_with_tab_and_enter()
    {
        using var f = Zorbalex.Tests.Game.MiniGames.CountTo10GameTests.StartCounting();
        var host = f.G.Host;
        var focus = host.Scene.GetInstance<KeyboardFocus>();
        for (var k = 1; k <= Zorbalex.Game.MiniGames.Counting.CountTo10Game.Count; k++)
        {
            var number = Zorbalex.Tests.Game.MiniGames.CountTo10GameTests.Shown(f);
            Assert.True(host.StepUntil(() =>
            {
                if (focus.Focused == number.GameObject) return true;
                host.PressKeys(NavKeys.Next);
                return focus.Focused == number.GameObject;
            }, 5), "the ring never came to " + number.Value);
            host.PressKeys(NavKeys.Activate);
            Assert.True(host.StepUntil(() => !number.GameObject.ActiveSelf, 3), "number " + number.Value + " was not eaten");
        }
        Assert.True(host.StepUntil(() => f.EndPanel.ActiveSelf, 5), "the game was not won");
    }
}

public class KeyboardMemoryGameTests
{
    [Fact]
    public void The_memory_game_is_won_with_tab_and_enter()
    {
        using var f = new Zorbalex.Tests.Game.MiniGames.MiniGameFixture();
        f.MakeAngry(Zorbalex.Game.Monsters.MonsterType.Magnet);
        f.OpenOn(Zorbalex.Game.Monsters.MonsterType.Magnet);
        var host = f.G.Host;
        var focus = host.Scene.GetInstance<KeyboardFocus>();
        void Press(GameObject target)
        {
            Assert.True(host.StepUntil(() =>
            {
                if (focus.Focused == target) return true;
                host.PressKeys(NavKeys.Next);
                return focus.Focused == target;
            }, 10), "the ring never came to " + target.Path);
            host.PressKeys(NavKeys.Activate);
            host.Step(2);
        }
        Press(f.Controller.StatusBubble!);
        Assert.True(host.StepUntil(() => f.Games.CurrentGame != null && !f.Memory.IsPause && f.Memory.ReadyCards == Zorbalex.Game.MiniGames.Memory.MemoryGame.CardCount, 10), "the deal never ended");
        foreach (var pair in f.Memory.Cards.GroupBy(c => c.Couple).ToList())
        {
            foreach (var card in pair) Press(card.GameObject);
            f.WaitSettled();
        }
        Assert.True(host.StepUntil(() => f.EndPanel.ActiveSelf, 10), "the game was not won");
    }
}

public class KeyboardPettingTests
{
    [Fact]
    public void Petting_is_won_with_tab_and_enter_strokes_included()
    {
        using var f = Zorbalex.Tests.Game.MiniGames.MonsterPettingGameTests.StartPetting();
        var host = f.G.Host;
        var focus = host.Scene.GetInstance<KeyboardFocus>();
        var game = f.Petting;
        var head = Zorbalex.Tests.Game.MiniGames.MonsterPettingGameTests.Zone(f, "head");
        Assert.True(head.IsSwipeEnable && !head.IsTapEnable, "the head is no stroke-only zone any more");
        var zones = game.Zones();
        for (var pat = 0; pat < 8 && !f.EndPanel.ActiveSelf; pat++)
        {
            // the head first: it takes only strokes
            var zone = pat == 0 ? head : zones[pat % zones.Count];
            Assert.True(host.StepUntil(() =>
            {
                if (focus.Focused == zone.GameObject) return true;
                host.PressKeys(NavKeys.Next);
                return focus.Focused == zone.GameObject;
            }, 10), "the ring never came to " + zone.Name);
            var before = game.Count;
            host.PressKeys(NavKeys.Activate);
            host.StepSeconds(0.8f);
            Assert.True(game.Count > before || f.EndPanel.ActiveSelf, $"a pat on {zone.Name} did not count");
        }
        Assert.True(host.StepUntil(() => f.EndPanel.ActiveSelf, 5), "the game was not won");
    }
}

public class KeyboardFocusFrameCostTests
{
    [Fact]
    public void A_frame_allocates_nothing_while_the_scan_steps_the_ring_over_buttons()
    {
        using var host = Zorbalex.Tests.Support.TestHosts.New();
        var buttons = new List<GameObject>();
        host.Build(scene =>
        {
            var progress = new GameObject("progress");
            ProgressSetup.Build(progress, Array.Empty<Zorbalex.Game.Monsters.MonsterType>());
            Zorbalex.Game.Audio.AudioSetup.Build(progress);
            scene.GetInstance<AccessSettings>().ScanSeconds = 2;
            var canvas = Zorbalex.Tests.Support.TestHosts.Canvas(scene);
            for (var i = 0; i < 4; i++)
            {
                var b = Zorbalex.Tests.Support.TestHosts.Box(canvas, "Button " + i, new System.Numerics.Vector2(-300 + 200 * i, 0), new System.Numerics.Vector2(120, 80));
                b.AddComponent<Zorbalex.Platform.UI.Image>();
                b.AddComponent<Zorbalex.Platform.UI.Button>();
                buttons.Add(b);
            }
            AccessSetup.Build(canvas, new GameObject("Access"), null);
        });
        var focus = host.Scene.GetInstance<KeyboardFocus>();
        // warm up: the scan goes round once
        host.StepSeconds(10);
        var seen = new HashSet<GameObject>();
        for (var i = 0; i < 600; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"frame {i} allocated {bytes} bytes");
            if (focus.Focused != null) seen.Add(focus.Focused);
        }
        Assert.Equal(buttons.Count, seen.Count);
    }
}
