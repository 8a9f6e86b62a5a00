/*
 * Plays levels, a recorded script and mini-games in a headless host by simulated key presses, and
 * checks that the focus ring reaches what it must and that Activate works there. Each test builds
 * a scene, reads KeyboardFocus.Focused, presses NavKeys and steps the host until a condition holds
 * or a limit runs out, so a ring that gets stuck ends in a failed assertion and not in an endless
 * loop. Where ScanSeconds is above zero the ring moves by itself, and the tests wait for it
 * instead of pressing Next. The last class measures what a frame allocates while the ring scans.
 */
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
        // The harness comes first, because the access parts are built onto its canvas and game
        // panel with its scene entered, and KeyboardFocus is fetched only after that. With
        // scanSeconds at 0 the ring waits for a key. The caller owns the harness and must dispose
        // it.
        var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel(stones: "<string>b</string><string>a</string><string>c</string>"));
        using (play.Scene.Enter()) AccessSetup.Build(play.Game.Canvas, new GameObject("Access"), play.Game.GamePanel);
        play.Scene.GetInstance<AccessSettings>().ScanSeconds = scanSeconds;
        return (play, play.Scene.GetInstance<KeyboardFocus>());
    }

    /// <summary>
    /// The ring stands on the parent of a stone's object and not on the stone, so tests compare
    /// Focused with this. Assert.Single makes the lookup fail if the value is on no stone or on
    /// several.
    /// </summary>
    private static GameObject HolderOf(PlayHarness play, string value) => Assert.Single(play.StonesOf(value)).GameObject.Parent!;

    [Fact]
    public void Arrows_move_the_ring_to_the_next_thing_that_way_and_enter_picks_then_feeds()
    {
        var (play, focus) = Start();
        using var _ = play;
        play.BeginSegment();
        play.Host.StepSeconds(1);
        var a = HolderOf(play, "a");
        // The first Next only has to bring the ring up somewhere. The loop then goes on to the
        // stone, so the test doesn't depend on the tab order, only on "a" coming within ten more
        // presses.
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
        // Screen Y grows upwards, so Down must give a smaller Y. Up is checked with one unit of
        // slack: it has to come back at least to the row's height, but not to the same stone.
        play.Host.PressKeys(NavKeys.Down);
        Assert.True(focus.ScreenCentre(focus.Focused!).Y < from.Y);
        play.Host.PressKeys(NavKeys.Up);
        Assert.True(focus.ScreenCentre(focus.Focused!).Y > from.Y - 1);

        // Up may have ended on another thing of the row, so the ring is brought back to "a" before
        // it is picked.
        for (var i = 0; i < 10 && focus.Focused != a; i++) play.Host.PressKeys(NavKeys.Next);
        Assert.Same(a, focus.Focused);
        // Activate means two things by where the ring is: on a stone it selects it, on the hole it
        // feeds the selected stone. The pick must therefore be seen as Selected before the ring
        // moves on to the hole.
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
        // The ring's object is inactive until a key is pressed, and a search without
        // includeInactive would not find it.
        var ring = play.Scene.FindObjectOfType<FocusRing>(includeInactive: true)!;
        play.BeginSegment();
        // This segment is won with no key pressed at all, so a ring or a focus after it would have
        // come by itself.
        play.FeedAll("a");
        Assert.True(play.WaitForSegmentEnd());
        Assert.Null(focus.Focused);
        Assert.False(ring.GameObject.ActiveSelf);

        play.BeginSegment();
        // The ring must first be seen active, or the check after the pointer press would pass even
        // if the ring had never shown.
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
            // The condition runs again as the host steps, and so also keeps the record: a stop is
            // noted only when the focus differs from the last one, and a null focus is passed
            // over. At 2 seconds a stop, 30 seconds leave room for about fifteen stops per target.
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
            // The press comes as soon as the ring is on the target, before the scan can move on.
            // The few frames after it let the pick take effect before the hole is waited for.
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
        // The script is found relative to the content root: tests/scenarios lies beside the
        // content folder, under the same parent.
        var content = ContentLoader.FindContentRoot()!;
        var text = File.ReadAllText(Path.Combine(Path.GetDirectoryName(content)!, "tests", "scenarios", KeyboardRunRecorder.FileName));
        var script = InputScript.Parse(text);
        // Any pointer event in the script would fail here, which is what makes the win below a win
        // by keys alone.
        Assert.All(script.Events, e => Assert.Contains(e.Action, new[] { ScriptAction.Key, ScriptAction.Screenshot }));
        // The replay must run with the seed written in the script's header, since the recorded
        // keys fit only the game that this seed deals. The header's frame count must also agree
        // with the last event, so a script cut short or edited by hand is noticed.
        var seed = FirstRunRecorder.HeaderNumber(text, FirstRunRecorder.SeedKey)!.Value;
        Assert.Equal(script.LastFrame, FirstRunRecorder.HeaderNumber(text, FirstRunRecorder.FramesKey));

        using var dir = new TempDir();
        // The host has its own block so that it is disposed before the preferences are read back
        // below, while the folder lives on until the test ends.
        using (var host = new HeadlessHost(new HostOptions { ContentRoot = content, DataDirectory = dir.Path, Seed = seed }))
        {
            GameWorld world = null!;
            host.Build(scene => world = GameSetup.Build(scene));
            var ringOnPick = false;
            var run = new ScriptedRun(host, script)
            {
                OnScreenshot = (_, file) =>
                {
                    // Only the stone's picture matters; the others are ignored. As ringOnPick
                    // starts out false, a script that never takes this picture fails as well.
                    if (Path.GetFileName(file) != KeyboardRunRecorder.ShotFiles.Stone) return;
                    var focused = host.Scene.GetInstance<KeyboardFocus>().Focused;
                    // The letter is looked for among the children because the ring is on the
                    // stone's holder. With no focus the pattern gets null and the result is false.
                    ringOnPick = focused?.GetComponentInChildren<LetterController>() is { State: LetterState.Selected };
                },
            };
            // Sixty frames more than the script has let the game get back to the map after the
            // last event.
            run.PlayTo(script.LastFrame + 60);
            Assert.True(ringOnPick, "at the stone's picture the ring is not on a picked stone");
            Assert.Same(world.Frame!.MapPanel, world.Frame.CurrentPanel);
        }
        // A new store is opened on the file, so the stars and the opened level count only if they
        // were written to disk, not merely held in memory.
        var prefs = new PreferenceStore(Path.Combine(dir.Path, GameHost.PreferencesFileName));
        Assert.Equal(3, prefs.GetInt(KeyNames.Build(Keys.LevelStars, 0, "0")));
        Assert.True(prefs.GetInt(KeyNames.Build(Keys.LevelOpenIndex, 0)) >= 1);
    }
}

/// <summary>Each mini-game played from its start to its end panel with Tab and Enter alone (or one switch, the ring scanning).</summary>
public class KeyboardMiniGameTests
{
    public static TheoryData<string> Games => new() { "counting", "memory", "petting", "tracing", "tracing by switch" };

    [Theory]
    [MemberData(nameof(Games))]
    public void The_mini_game_is_won_with_tab_and_enter(string game)
    {
        // Memory gets the plain fixture because Remember opens that game itself, through the
        // monster's status bubble; the other games are already started when the fixture is
        // returned.
        using var f = game switch
        {
            "counting" => Zorbalex.Tests.Game.MiniGames.CountTo10GameTests.StartCounting(),
            "petting" => Zorbalex.Tests.Game.MiniGames.MonsterPettingGameTests.StartPetting(),
            "tracing" or "tracing by switch" => Zorbalex.Tests.Game.MiniGames.Tracing.LetterTracingGameTests.StartTracing(),
            _ => new Zorbalex.Tests.Game.MiniGames.MiniGameFixture(),
        };
        // The ending of the case's name is what turns scanning on, so a new switch case needs the
        // same ending, and an arm in both switches.
        var scanning = game.EndsWith("by switch", StringComparison.Ordinal);
        if (scanning) f.G.Host.Scene.GetInstance<AccessSettings>().ScanSeconds = 2;
        var keys = new Keys(f.G.Host, scanning);
        switch (game)
        {
            case "counting": Count(f, keys); break;
            case "memory": Remember(f, keys); break;
            case "petting": Pet(f, keys); break;
            case "tracing" or "tracing by switch": Trace(f, keys); break;
        }
        Assert.True(f.G.Host.StepUntil(() => f.EndPanel.ActiveSelf, 10), "the game was not won");
    }

    /// <summary>Tab until the ring is on a thing (or, scanning, wait for it), and Enter.</summary>
    private sealed class Keys(HeadlessHost host, bool scanning)
    {
        public readonly KeyboardFocus Focus = host.Scene.GetInstance<KeyboardFocus>();
        public readonly bool Scanning = scanning;

        /// <summary>
        /// The focus is looked at before a key is pressed, so a ring already on the target is not
        /// moved off it. Without scanning, each check presses Next once; with it, no key is pressed
        /// and the time limit must cover a full round of the ring.
        /// </summary>
        public void Reach(GameObject target, float seconds = 10)
        {
            Assert.True(host.StepUntil(() =>
            {
                if (Focus.Focused == target) return true;
                if (Scanning) return false;
                host.PressKeys(NavKeys.Next);
                return Focus.Focused == target;
            }, seconds), "the ring never came to " + target.Path);
        }

        /// <summary>
        /// Returns right after the key, without waiting for what it sets off; callers wait for the
        /// effect themselves.
        /// </summary>
        public void Tap(GameObject target, float seconds = 10)
        {
            Reach(target, seconds);
            host.PressKeys(NavKeys.Activate);
        }
    }

    private static void Count(Zorbalex.Tests.Game.MiniGames.MiniGameFixture f, Keys keys)
    {
        var host = f.G.Host;
        for (var k = 1; k <= Zorbalex.Game.MiniGames.Counting.CountTo10Game.Count; k++)
        {
            // The number is looked up anew in each round, since another one shows once the last is
            // eaten. k only counts the rounds.
            var number = Zorbalex.Tests.Game.MiniGames.CountTo10GameTests.Shown(f);
            keys.Tap(number.GameObject, 5);
            Assert.True(host.StepUntil(() => !number.GameObject.ActiveSelf, 3), "number " + number.Value + " was not eaten");
        }
    }

    private static void Remember(Zorbalex.Tests.Game.MiniGames.MiniGameFixture f, Keys keys)
    {
        var host = f.G.Host;
        // The game is reached as a player reaches it: an angry monster, its map panel, then its
        // status bubble by key.
        f.MakeAngry(Zorbalex.Game.Monsters.MonsterType.Magnet);
        f.OpenOn(Zorbalex.Game.Monsters.MonsterType.Magnet);
        keys.Tap(f.Controller.StatusBubble!);
        host.Step(2);
        // The deal has to be over before the first card is tapped: a game must be running,
        // unpaused, with all its cards ready. CurrentGame is tested first, so the memory game is
        // not asked before there is one.
        Assert.True(host.StepUntil(() => f.Games.CurrentGame != null && !f.Memory.IsPause && f.Memory.ReadyCards == Zorbalex.Game.MiniGames.Memory.MemoryGame.CardCount, 10), "the deal never ended");
        // Grouping by Couple reads the answer from the cards, so two matching cards are turned
        // each time and no miss occurs. ToList fixes the groups before the taps start to change
        // the cards.
        foreach (var pair in f.Memory.Cards.GroupBy(c => c.Couple).ToList())
        {
            foreach (var card in pair)
            {
                keys.Tap(card.GameObject);
                host.Step(2);
            }
            // The pair must settle before the next card is tapped.
            f.WaitSettled();
        }
    }

    private static void Pet(Zorbalex.Tests.Game.MiniGames.MiniGameFixture f, Keys keys)
    {
        var host = f.G.Host;
        var game = f.Petting;
        var head = Zorbalex.Tests.Game.MiniGames.MonsterPettingGameTests.Zone(f, "head");
        // The first pat proves something only while the head refuses taps: a key must then count
        // as a stroke there. If the zone's settings change, this says so.
        Assert.True(head.IsSwipeEnable && !head.IsTapEnable, "the head is no stroke-only zone any more");
        var zones = game.Zones();
        // Eight pats are the most it tries, and the end panel stops it sooner. After the head the
        // zones are taken in turn: with three zones, pats 1, 2, 3 and 4 go to zones 1, 2, 0 and 1.
        for (var pat = 0; pat < 8 && !f.EndPanel.ActiveSelf; pat++)
        {
            // the head first: it takes only strokes
            var zone = pat == 0 ? head : zones[pat % zones.Count];
            var before = game.Count;
            keys.Tap(zone.GameObject);
            host.StepSeconds(0.8f);
            // The winning pat may show the end panel without raising the count, so either one will
            // do.
            Assert.True(game.Count > before || f.EndPanel.ActiveSelf, $"a pat on {zone.Name} did not count");
        }
    }

    /// <summary>Every stroke of every stone: the ring on the slate, Enter, and the stroke is traced through the engine.</summary>
    private static void Trace(Zorbalex.Tests.Game.MiniGames.MiniGameFixture f, Keys keys)
    {
        var host = f.G.Host;
        var game = Zorbalex.Tests.Game.MiniGames.Tracing.LetterTracingGameTests.Game(f);
        var engine = game.GameManager!;
        var slate = engine.Touch!.GameObject;
        var finger = slate.GetComponent<Zorbalex.Game.MiniGames.Tracing.TRKeyFinger>()!;
        for (var k = 0; k < game.Stones.Count; k++)
        {
            // The pattern also refuses a null Shape, so this waits both for a stone to arrive and
            // for it to be one not yet traced.
            Assert.True(host.StepUntil(() => engine.Shape is { Completed: false }, 6), "stone " + (k + 1) + " never came to the slate");
            var shape = engine.Shape!;
            for (var i = 0; i < shape.Paths.Count; i++)
            {
                var path = shape.Paths[i];
                keys.Tap(slate);
                // the finger goes at a child's pace, with the hand on it and the stroke filling behind it
                var dot = path.Method == Zorbalex.Game.MiniGames.Tracing.TRPath.FillMethod.Point;
                // A dot has no halfway state to look for, so its completion is enough. Any other
                // stroke must be caught more than 0.3 filled and still unfinished with the hand
                // showing, so a stroke that is filled in one jump fails.
                Assert.True(host.StepUntil(() => dot ? path.Completed : !path.Completed && path.FillAmount > 0.3f && engine.Hand!.ActiveSelf, 5), "stroke " + (i + 1) + " of " + shape.GetTitle() + " was not seen filling");
                Assert.True(host.StepUntil(() => path.Completed, 8), "stroke " + (i + 1) + " of " + shape.GetTitle() + " was not traced");
                // one stroke a key: the next waits
                Assert.True(i == shape.Paths.Count - 1 || !shape.Paths[i + 1].Completed, "a key traced more than one stroke");
                // Completed may come before the finger is up, and the next key is pressed only
                // once it is no longer busy.
                Assert.True(host.StepUntil(() => !finger.Busy, 8), "the finger never lifted");
                // the scan held while the stroke was traced: the ring waits on the slate a full step after the lift
                if (keys.Scanning && i < shape.Paths.Count - 1)
                {
                    // Two seconds is the scan's own step, so a ring whose clock had kept running
                    // during the stroke would have left the slate by now. After the last stroke
                    // there is nothing left to wait for, so it is left out.
                    host.StepSeconds(2f);
                    Assert.Same(slate, keys.Focus.Focused);
                }
            }
            Assert.True(shape.Completed, shape.GetTitle() + " was not completed");
            // Shape must go back to null before the next round, or the wait at its top could look
            // at the old stone.
            Assert.True(host.StepUntil(() => engine.Shape == null, 3), "the win dialog never closed");
            if (keys.Scanning) continue;
            // a press while the stones move does nothing, and the ring stays on the slate for the next letter
            host.PressKeys(NavKeys.Activate);
            host.Step(2);
            Assert.False(finger.Busy);
            Assert.Same(slate, keys.Focus.Focused);
        }
    }
}

/// <summary>
/// Steps a scanning ring over four plain buttons and requires that no measured frame allocates
/// memory on the test's thread, while the ring still visits all the buttons.
/// </summary>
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
            // The scan time is set once ProgressSetup has run and before AccessSetup builds the
            // keyboard parts.
            scene.GetInstance<AccessSettings>().ScanSeconds = 2;
            var canvas = Zorbalex.Tests.Support.TestHosts.Canvas(scene);
            for (var i = 0; i < 4; i++)
            {
                // Centres at -300, -100, 100 and 300 with a width of 120 leave gaps of 80, so the
                // buttons stay apart.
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
        // Ten seconds at 2 seconds a stop are five stops, more than one round of four buttons, so
        // what is allocated only on first use is spent before measuring.
        var seen = new HashSet<GameObject>();
        for (var i = 0; i < 600; i++)
        {
            // The counter is for the current thread only, so other threads don't disturb it. Just
            // the step stands between the two readings: the message text and the set below
            // allocate too, and must stay outside.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"frame {i} allocated {bytes} bytes");
            if (focus.Focused != null) seen.Add(focus.Focused);
        }
        // Without this the test could pass with a ring that stands still and so has nothing to
        // allocate.
        Assert.Equal(buttons.Count, seen.Count);
    }
}
