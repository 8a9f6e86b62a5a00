using Zorbalex.Game;
using Zorbalex.Game.LevelFlow.LevelEnd;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Scenarios;
using Zorbalex.Game.Tutorial;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.Storage;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

using Shot = Zorbalex.Game.Scenarios.FirstRunRecorder.ShotFiles;

namespace Zorbalex.Tests.Game.Scenarios;

/// <summary>
/// The launcher's first-run script (tests/scenarios/first-run.input), replayed headless frame by frame as the
/// launcher replays it: it must still reach every screen it takes a picture of and win level 1. A gameplay change
/// that puts the script out of step fails here first.
/// </summary>
public class FirstRunScenarioTests
{
    private const int Margin = 120;

    private static string ScriptFile(string name = "first-run.input")
    {
        var content = ContentLoader.FindContentRoot() ?? throw new Xunit.Sdk.XunitException("no content folder");
        return Path.Combine(Path.GetDirectoryName(content)!, "tests", "scenarios", name);
    }

    private sealed class Replay : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly GameWorld World;
        public readonly ScriptedRun Run;
        public readonly List<(int Frame, string File)> Shots = new();
        public readonly Dictionary<string, string> Wrong = new();
        public int ScoreAtLevelEnd = -1;

        public Replay(string data, InputScript script, int seed, string language = "en")
        {
            Host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), DataDirectory = data, Seed = seed, Language = language });
            GameWorld world = null!;
            Host.Build(scene => world = GameSetup.Build(scene));
            World = world;
            Run = new ScriptedRun(Host, script) { OnScreenshot = Seen };
        }

        private UIController Ui => World.Frame!;

        private bool Showing(GameObject? panel) => panel != null && Ui.CurrentPanel == panel && panel.ActiveInHierarchy;

        /// <summary>Each picture must show the screen its name says.</summary>
        private void Seen(int frame, string file)
        {
            using var _ = Host.Scene.Enter();
            Shots.Add((frame, file));
            var gameplay = World.Gameplay.Controller;
            var tutorial = Host.Scene.GetInstance<TutorialController>();
            var name = Path.GetFileName(file);
            // these pictures show the pointing hand, at its full size
            if (name is Shot.Map or Shot.Selection or Shot.Demo or Shot.LevelEnd &&
                !(tutorial.HandShown && tutorial.TutorialHandImage!.LocalScale == System.Numerics.Vector2.One))
                Wrong[file + " (hand)"] = $"frame {frame}: the hand is not shown";
            var fits = name switch
            {
                Shot.Splash => Showing(Ui.SplashPanel) && Ui.OpenPopup == null && Ui.SplashScreenStartButton!.ActiveInHierarchy,
                Shot.Profiles => Ui.OpenPopup != null && Ui.OpenPopup == Ui.SelectProfilePopup && Ui.OpenPopup.ActiveInHierarchy,
                Shot.Map or Shot.MapAfter => Showing(Ui.MapPanel) && Ui.OpenPopup == null,
                Shot.Selection => Showing(Ui.MonsterSelectionPanel),
                Shot.Play => Showing(Ui.GamePanel) && gameplay.State == Zorbalex.Game.Gameplay.GameplayController.GameState.SegmentIdle &&
                              gameplay.LiveLetters.Count > 0,
                // the first segment's feeding demonstration, its copy half way to the mouth
                Shot.Demo => Showing(Ui.GamePanel) && gameplay.CurrentSegmentIndex == 0 && tutorial.State == TutorialController.TutorialState.InGame &&
                             tutorial.CurrentTutorial!.FeedProgress >= 0.5f,
                Shot.LevelEnd => gameplay.CurrentLevelStars >= 1 && (Ui.LevelEndPopup == null || Ui.LevelEndPopup.ActiveInHierarchy),
                Shot.Discovery => Showing(Ui.DiscoverNewFriendsPanel),
                _ => false,
            };
            if (Path.GetFileName(file) == Shot.LevelEnd) ScoreAtLevelEnd = gameplay.CurrentLevelScore;
            if (!fits) Wrong[file] = $"frame {frame}: panel {Ui.CurrentPanel?.Name ?? "-"}, popup {Ui.OpenPopup?.Name ?? "-"}, state {gameplay.State}";
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_committed_first_run_script_still_wins_level_one_and_stores_the_profile()
    {
        var text = File.ReadAllText(ScriptFile());
        var seed = FirstRunRecorder.HeaderNumber(text, FirstRunRecorder.SeedKey);
        var frames = FirstRunRecorder.HeaderNumber(text, FirstRunRecorder.FramesKey);
        Assert.NotNull(seed);
        var script = InputScript.Parse(text);
        Assert.Equal(script.LastFrame, frames);

        using var dir = new TempDir();
        using (var replay = new Replay(dir.Path, script, seed.Value))
        {
            // the write that stores the win must also store the next level open (a kill may come right after it):
            // the file is read as each write left it
            int? openWhenWon = null;
            var writes = 0;
            while (replay.Run.Frame < script.LastFrame + Margin)
            {
                replay.Run.Step();
                if (openWhenWon != null || replay.Host.Prefs.WriteCount == writes) continue;
                writes = replay.Host.Prefs.WriteCount;
                var disk = new PreferenceStore(replay.Host.Prefs.FilePath!);
                if (disk.GetInt(StarsKey) >= 1) openWhenWon = disk.GetInt(OpenKey);
            }
            Assert.True(openWhenWon >= 1, $"when level 1's stars were stored the highest open level was {openWhenWon?.ToString() ?? "never reached"}");
            Assert.Empty(replay.Wrong);
            // a replay from the checkout writes its pictures where version control ignores them, not among the sources
            Assert.All(replay.Shots, s => Assert.Equal(FirstRunRecorder.DefaultShotsFolder, Path.GetDirectoryName(s.File)));
            var taken = replay.Shots.Select(s => Path.GetFileName(s.File)).ToList();
            Assert.Equal(new[] { Shot.Splash, Shot.Profiles, Shot.Map, Shot.Play, Shot.Demo, Shot.LevelEnd },
                taken.Where(f => f is not (Shot.Selection or Shot.Discovery or Shot.MapAfter)));
            var ui = replay.World.Frame!;
            if (ui.LevelEndPopup != null)
            {
                // with a level end to leave, the script goes back to the map, where the run ends
                Assert.Equal(Shot.MapAfter, taken[^1]);
                Assert.Same(ui.MapPanel, ui.CurrentPanel);
            }
        }

        // what the launcher leaves in its data folder
        var prefs = new PreferenceStore(Path.Combine(dir.Path, GameHost.PreferencesFileName));
        Assert.Equal(0, prefs.GetInt(KeyNames.LastProfileId, -1));
        Assert.InRange(prefs.GetInt(StarsKey), 1, 3);
        Assert.True(prefs.GetInt(OpenKey) >= 1, "level 2 was not opened");
    }

    [Fact]
    public void The_committed_Arabic_first_run_script_still_wins_level_one()
    {
        var text = File.ReadAllText(ScriptFile("first-run-ar.input"));
        var script = InputScript.Parse(text);
        using var dir = new TempDir();
        using (var replay = new Replay(dir.Path, script, FirstRunRecorder.HeaderNumber(text, FirstRunRecorder.SeedKey)!.Value, "ar"))
        {
            replay.Run.PlayTo(script.LastFrame + Margin);
            Assert.Empty(replay.Wrong);
            Assert.Equal(7, replay.Shots.Count);
            Assert.Same(replay.World.Frame!.MapPanel, replay.World.Frame.CurrentPanel);
        }
        Assert.InRange(new PreferenceStore(Path.Combine(dir.Path, GameHost.PreferencesFileName)).GetInt(StarsKey), 1, 3);
    }

    /// <summary>Entries that follow the wall clock (the date, the time played) and the window's focus (sessions), which a replay does not fix.</summary>
    private static readonly string[] ClockKeys = { "_LastPlayed", "_totalPlayTime", "_MonsterLastUsed_", "_numSessions" };

    private static Dictionary<string, string> Entries(string file)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("entries").EnumerateObject()
            .Where(e => !ClockKeys.Any(k => e.Name.Contains(k, StringComparison.Ordinal)))
            .ToDictionary(e => e.Name, e => e.Value.GetRawText());
    }

    [Fact]
    public void The_replay_drawn_only_on_change_leaves_the_preference_file_the_launcher_left_before()
    {
        // tests/scenarios/first-run.preferences.json is what the launcher wrote replaying the script when it drew
        // every frame; drawing only the frames that change must not move game time or anything the game stores
        var text = File.ReadAllText(ScriptFile());
        var script = InputScript.Parse(text);
        using var dir = new TempDir();
        var list = new DrawList();
        using (var replay = new Replay(dir.Path, script, FirstRunRecorder.HeaderNumber(text, FirstRunRecorder.SeedKey)!.Value))
        {
            while (replay.Run.Frame < script.LastFrame + 60)
            {
                replay.Run.Step();
                replay.Host.CollectFrame(list);
            }
            Assert.True(replay.Host.Redraw.FramesSkipped > 0, "every frame of the first run was drawn");
        }
        var before = Entries(Path.Combine(Path.GetDirectoryName(ScriptFile())!, "first-run.preferences.json"));
        Assert.Equal(before.OrderBy(e => e.Key), Entries(Path.Combine(dir.Path, GameHost.PreferencesFileName)).OrderBy(e => e.Key));
    }

    private static readonly string StarsKey = KeyNames.Build(Keys.LevelStars, 0, "0");
    private static readonly string OpenKey = KeyNames.Build(Keys.LevelOpenIndex, 0);

    [Fact]
    public void A_new_recording_replays_to_the_same_pictures_and_score()
    {
        // another seed than the committed script's: the recorder must cope with whatever the game does
        var recording = FirstRunRecorder.Record(seed: 11, shotsFolder: "shots\\first/");
        Assert.InRange(recording.Stars, 1, 3);
        Assert.True(recording.Score > 0);
        // the pictures of the hand are named in the header, the feeding demonstration among them
        Assert.Contains(recording.Hands, h => h.File.EndsWith(Shot.Demo, StringComparison.Ordinal));
        Assert.Equal(recording.Hands.Count, recording.Text.Split('\n').Count(l => l.StartsWith("# " + FirstRunRecorder.HandKey, StringComparison.Ordinal)));

        using var dir = new TempDir();
        var script = InputScript.Parse(recording.Text);
        Assert.Equal(11, FirstRunRecorder.HeaderNumber(recording.Text, FirstRunRecorder.SeedKey));
        Assert.Equal(recording.LastFrame, script.LastFrame);
        Assert.All(script.Events.Where(e => e.Action == ScriptAction.Screenshot), e => Assert.StartsWith("shots/first/first-run-", e.Text));
        using var replay = new Replay(dir.Path, script, recording.Seed);
        replay.Run.PlayTo(recording.FramesStepped);
        Assert.Empty(replay.Wrong);
        Assert.Equal(recording.Screenshots, replay.Shots);
        Assert.Equal(recording.Score, replay.ScoreAtLevelEnd);
        using var _ = replay.Host.Scene.Enter();
        Assert.Equal(recording.Stars, UserInfo.Instance!.GetLevelStars(0));
        Assert.Equal(recording.BackOnMap, replay.World.Frame!.CurrentPanel == replay.World.Frame.MapPanel);
    }

    [Fact]
    public void A_long_recording_waits_out_a_bonus_puzzle_before_a_levels_last_segment()
    {
        // with seed 3 the fifth level's treasure chest comes before its last segment: the segment index names the
        // last segment while the previous one's end still stands, which once read as the level's end
        var recording = FirstRunRecorder.Record(seed: 3, levels: 5);
        Assert.Equal(5, recording.LevelEnds.Count);
        Assert.True(recording.BackOnMap);
        Assert.InRange(recording.Stars, 1, 3);
    }

    [Theory]
    [InlineData(LevelEndPopupBuilder.NextButtonName, 1)]
    [InlineData(LevelEndPopupBuilder.RetryButtonName, 0)]
    public void From_the_won_level_end_next_plays_level_two_and_retry_level_one_again(string button, int levelIndex)
    {
        var text = File.ReadAllText(ScriptFile());
        var script = InputScript.Parse(text);
        using var dir = new TempDir();
        using var replay = new Replay(dir.Path, script, FirstRunRecorder.HeaderNumber(text, FirstRunRecorder.SeedKey)!.Value);
        // up to the picture of the level end, before the script leaves it
        var levelEndFrame = 0;
        replay.Run.OnScreenshot = (frame, file) =>
        {
            if (Path.GetFileName(file) == Shot.LevelEnd) levelEndFrame = frame;
        };
        while (levelEndFrame == 0 && replay.Run.Frame < script.LastFrame) replay.Run.Step();
        Assert.True(levelEndFrame > 0, "the script never reached the level end");

        var host = replay.Host;
        var ui = replay.World.Frame!;
        var popup = ui.LevelEndPopup!;
        var target = popup.FindDeep(button)!;
        Assert.True(host.StepUntil(() => target.ActiveInHierarchy && target.GetComponent<Button>()!.IsInteractable(), 10), button + " never became usable");
        host.StepSeconds(0.5f);
        host.Click(target);
        var gameplay = replay.World.Gameplay;
        // a level that awards no new monster goes straight back into play, without the monster choice
        Assert.True(host.StepUntil(() => ui.CurrentPanel == ui.GamePanel && ui.GamePanel!.ActiveInHierarchy && gameplay.Stones.Count > 0, 10));
        Assert.Equal(levelIndex, gameplay.Controller.CurrentLevelIndex);
        Assert.False(popup.ActiveInHierarchy);
        Assert.Equal(0, gameplay.Controller.CurrentLevelScore);
    }
}
