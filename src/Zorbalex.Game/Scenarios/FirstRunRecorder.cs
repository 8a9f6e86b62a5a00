using System.Globalization;
using System.Numerics;
using Zorbalex.Game;
using Zorbalex.Game.Content;
using Zorbalex.Game.Content.Checker;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.LevelFlow.Map;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.Tutorial;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Scenarios;

/// <summary>What a recording of the first run came to.</summary>
public sealed class FirstRunRecording
{
    public required string Text { get; init; }
    public required int Seed { get; init; }
    /// <summary>The frame of the script's last event.</summary>
    public required int LastFrame { get; init; }
    /// <summary>Frames the recording stepped in all.</summary>
    public required int FramesStepped { get; init; }
    public required IReadOnlyList<(int Frame, string File)> Screenshots { get; init; }
    public required int Stars { get; init; }
    /// <summary>The level score when the level end was taken a picture of.</summary>
    public required int Score { get; init; }
    public required bool BackOnMap { get; init; }
    /// <summary>The screenshots that show the tutorial's hand, with its fingertip in script coordinates.</summary>
    public required IReadOnlyList<(string File, Vector2 Tip)> Hands { get; init; }
    /// <summary>The frame each level's end was first seen at, level 1 first (more than one with a longer run).</summary>
    public required IReadOnlyList<int> LevelEnds { get; init; }
}

/// <summary>
/// Records the first run of the game as an input script for the launcher: a child starts the game with no progress,
/// taps play on the splash, takes the first profile, taps the first pin of the map, plays level 1 (start button at
/// once, each wanted stone dragged to the monster's mouth along a wavy way round the other stones), and goes back
/// to the map from the level end, with a screenshot of each screen. On the way the child waits for the pointing hand
/// (on the first pin, on the selection's play button, over the next button) and watches the feeding demonstration
/// of the first segment carry a stone half way to the mouth; those pictures are noted with where the fingertip is. The game runs headless with the launcher's
/// frame time and seed, and every decision is made from what the scene shows at that frame, so the script fits the
/// game exactly as it is; after a gameplay change it is recorded again.
/// </summary>
public static class FirstRunRecorder
{
    public const int DefaultSeed = 7;
    /// <summary>Where a replay writes the script's screenshots, from the folder it runs in (kept out of version control).</summary>
    public const string DefaultShotsFolder = "out/first-run";
    public const string SeedKey = "seed:";
    public const string FramesKey = "frames:";
    /// <summary>Header lines "hand: FILE X Y": the picture shows the tutorial's hand with its fingertip at X, Y.</summary>
    public const string HandKey = "hand:";
    /// <summary>A header line of a longer run: "# level-end: N FRAME", level N's end first seen at that frame.</summary>
    public const string LevelEndKey = "level-end:";

    /// <summary>The screenshots, by the screen each one shows.</summary>
    public static class ShotFiles
    {
        public const string Splash = "first-run-1-splash.png";
        public const string Profiles = "first-run-2-profiles.png";
        public const string Map = "first-run-3-map.png";
        public const string Selection = "first-run-3b-selection.png";
        public const string Play = "first-run-4-play.png";
        public const string Demo = "first-run-4b-demo.png";
        public const string LevelEnd = "first-run-5-level-end.png";
        public const string Discovery = "first-run-5b-discovery.png";
        public const string MapAfter = "first-run-6-map-after.png";
    }

    /// <summary>A recording could not go on: the game did not get where the child expected.</summary>
    public sealed class StuckException : Exception
    {
        public StuckException(string message) : base(message) { }
    }

    /// <summary>
    /// Plays the first run and writes it down. The script's screenshot lines name files in <paramref name="shotsFolder"/>
    /// (forward slashes, no spaces), which a replay takes from the folder it runs in unless it is absolute.
    /// </summary>
    /// <param name="levels">With more than one, the run goes on from the map through levels 2, 3… in a row (for
    /// measuring a long session); their screens are not taken pictures of.</param>
    public static FirstRunRecording Record(int seed = DefaultSeed, string? contentRoot = null, Action<string>? trace = null,
        string shotsFolder = DefaultShotsFolder, string language = "en", int levels = 1)
    {
        var folder = ShotsFolder(shotsFolder);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = contentRoot ?? ContentLoader.FindContentRoot(), Seed = seed, Language = language });
        GameWorld world = null!;
        host.Build(scene => world = GameSetup.Build(scene));
        var run = new Run(host, world, trace, folder);
        run.Play();
        for (var level = 1; level < levels; level++) run.PlayNext(level);
        var shots = (folder == DefaultShotsFolder ? "" : " --shots " + folder) + (language == "en" ? "" : " --lang " + language);
        var header = new[]
        {
            "The first run of the game for the launcher: splash, profile popup, map, level 1 won, back to the map,",
            $"with a screenshot of each screen (written into {folder}/, under the folder the launcher runs in unless absolute).",
            "Recorded from a headless run of the game by: zorbalex record-first-run FILE --seed " + seed.ToString(CultureInfo.InvariantCulture) + shots,
            "Replay it with the same seed and no progress: zorbalex " + (language == "en" ? "" : "--lang " + language + " ") + "--seed " + seed.ToString(CultureInfo.InvariantCulture) +
            " --data-dir EMPTY_DIR --input FILE --frames N (N past the last frame below).",
            "Record it again whenever gameplay changes: the headless replay test of this file fails on a stale script.",
            SeedKey + " " + seed.ToString(CultureInfo.InvariantCulture),
            FramesKey + " " + run.Recorder.Events[^1].Frame.ToString(CultureInfo.InvariantCulture),
        }.Concat(run.Hands.Select(h => string.Format(CultureInfo.InvariantCulture, "{0} {1} {2:0} {3:0}", HandKey, h.File, h.Tip.X, h.Tip.Y))).ToArray();
        if (levels > 1)
            header = header.Concat(run.LevelEnds.Select((frame, i) =>
                LevelEndKey + " " + (i + 1).ToString(CultureInfo.InvariantCulture) + " " + frame.ToString(CultureInfo.InvariantCulture))).ToArray();
        return run.Recording(seed, header, run.Hands, run.LevelEnds);
    }

    /// <summary>The folder as a script line names it: forward slashes, no trailing one; refused when a script line cannot hold it.</summary>
    public static string ShotsFolder(string folder)
    {
        var f = folder.Replace('\\', '/').TrimEnd('/');
        if (f.Length == 0 || f.Any(char.IsWhiteSpace) || f.Contains('#'))
            throw new ArgumentException($"a screenshot folder cannot be empty or hold spaces or '#': '{folder}'", nameof(folder));
        return f;
    }

    /// <summary>Reads a number line ("# seed: 7") from a recorded script's header; none when it has none.</summary>
    public static int? HeaderNumber(string scriptText, string key)
    {
        foreach (var raw in scriptText.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith('#')) continue;
            line = line[1..].Trim();
            if (line.StartsWith(key, StringComparison.Ordinal) &&
                int.TryParse(line[key.Length..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                return n;
        }
        return null;
    }

    private sealed class Run : RecordedRun
    {
        private readonly Random _hand;

        public readonly List<(string File, Vector2 Tip)> Hands = new();
        public readonly List<int> LevelEnds = new();

        public Run(HeadlessHost host, GameWorld world, Action<string>? trace, string shotsFolder) : base(host, world, trace, shotsFolder)
        {
            // the child's own wobble; fixed, so that a recording is repeatable
            _hand = new Random(host.Options.Seed);
        }

        private TutorialController Tutorial => Host.Scene.GetInstance<TutorialController>();

        /// <summary>The hand is shown at its full size (its pop-in is over).</summary>
        private bool HandSettled() => Tutorial.HandShown && Tutorial.TutorialHandImage!.LocalScale == Vector2.One;

        /// <summary>A picture that shows the hand, noted with where its fingertip is.</summary>
        private void HandShot(string name)
        {
            Shot(name);
            if (!Holds(HandSettled)) throw new StuckException($"the hand is not shown in {name}");
            var tip = Holds(() => Tutorial.HandCanvasPosition);
            Hands.Add((ShotsFolder + "/" + name, ScriptRecorder.Round(new Vector2(tip.X + Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2 - tip.Y))));
        }

        private static bool Pressable(GameObject o)
        {
            if (!o.ActiveInHierarchy) return false;
            var b = o.GetComponent<Button>();
            return b == null || b.IsInteractable();
        }

        /// <summary>A child looks for a moment, then taps; taps again when nothing happened.</summary>
        private void Tap(GameObject button, string what, Func<bool> done, float look = 0.5f)
        {
            for (var attempt = 1; attempt <= 4; attempt++)
            {
                WaitFor(what + " to be pressable", () => Pressable(button) && TransitionDone);
                Recorder.StepSeconds(look);
                if (Holds(done)) return;
                Note($"taps {what} at {Recorder.PointOf(button)}");
                Recorder.Click(Recorder.PointOf(button));
                if (Recorder.StepUntil(done, 3f)) return;
                Note($"tap {attempt} on {what} did nothing");
            }
            throw new StuckException($"tapping {what} four times did nothing");
        }

        /// <summary>Pop-ins and pointing hands come to rest.</summary>
        private void Settle(float seconds = 1.2f) => Recorder.StepSeconds(seconds);

        public void Play()
        {
            var ui = Ui;
            var play = Child(ui.SplashPanel, SplashPanelBuilder.PlayButtonName, "the splash");
            WaitFor("the splash's play button", () => Showing(ui.SplashPanel) && play.ActiveInHierarchy);
            Settle();
            Shot(ShotFiles.Splash);

            Tap(play, "play", () => ui.OpenPopup != null && ui.OpenPopup == ui.SelectProfilePopup);
            Settle();
            Shot(ShotFiles.Profiles);

            Tap(Child(ui.SelectProfilePopup, ProfileSelectionPopupBuilder.ButtonPrefix + "0", "the profile popup"), "profile 0",
                () => ui.CurrentPanel == ui.MapPanel);
            WaitFor("the map", () => Showing(ui.MapPanel));
            Settle(1.5f);
            WaitFor("the hand on the first pin", HandSettled, 5f);
            HandShot(ShotFiles.Map);

            var pin = Child(ui.MapPanel, LevelButtonController.NamePrefix + "0", "the map");
            Tap(pin, "the pin of level 1", () => ui.NextPanel != ui.MapPanel && ui.NextPanel != null &&
                (ui.NextPanel == ui.GamePanel || ui.NextPanel == ui.MonsterSelectionPanel));
            WaitFor("the monster selection or the game", () => Showing(ui.GamePanel) || Showing(ui.MonsterSelectionPanel));
            if (Showing(ui.MonsterSelectionPanel))
            {
                Settle();
                WaitFor("the hand on the play button", HandSettled, 5f);
                HandShot(ShotFiles.Selection);
                // the selection's play button
                Tap(Child(ui.MonsterSelectionPanel, "Button - Ok", "the monster selection"), "the selection's play button",
                    () => ui.NextPanel == ui.GamePanel);
                WaitFor("the game", () => Showing(ui.GamePanel));
            }
            if (Gc.CurrentLevelIndex != 0) throw new StuckException($"the game opened level index {Gc.CurrentLevelIndex}, not 0");

            PlayLevel();
            BackToMap();
        }

        /// <summary>From the map, the level of that index, played and left for the map again.</summary>
        public void PlayNext(int levelIndex)
        {
            ShotsDone = true;
            var ui = Ui;
            var pin = Child(ui.MapPanel, LevelButtonController.NamePrefix + levelIndex.ToString(CultureInfo.InvariantCulture), "the map");
            Settle();
            Tap(pin, $"the pin of level {levelIndex + 1}", () => ui.NextPanel != ui.MapPanel && ui.NextPanel != null &&
                (ui.NextPanel == ui.GamePanel || ui.NextPanel == ui.MonsterSelectionPanel));
            WaitFor("the monster selection or the game", () => Showing(ui.GamePanel) || Showing(ui.MonsterSelectionPanel));
            if (Showing(ui.MonsterSelectionPanel))
            {
                Settle();
                Tap(Child(ui.MonsterSelectionPanel, "Button - Ok", "the monster selection"), "the selection's play button",
                    () => ui.NextPanel == ui.GamePanel);
                WaitFor("the game", () => Showing(ui.GamePanel));
            }
            if (Gc.CurrentLevelIndex != levelIndex) throw new StuckException($"the game opened level index {Gc.CurrentLevelIndex}, not {levelIndex}");
            PlayLevel();
            BackToMap();
        }

        private void BackToMap()
        {
            var ui = Ui;
            LevelEnds.Add(Recorder.Frame);
            // the level end: back to the map through its map button (and the discovery screen when it comes)
            var end = ui.LevelEndPopup;
            if (end == null)
            {
                Recorder.StepSeconds(1.5f);
                Shot(ShotFiles.LevelEnd);
                Score = Holds(() => Gc.CurrentLevelScore);
                Note("the game has no level-end popup: the recording ends with the level won");
                return;
            }
            WaitFor("the level-end popup", () => end.ActiveInHierarchy, 10f);
            Settle(2.5f);
            // the hand stands on the next button after the first level only, which is the one pictured
            if (!ShotsDone)
            {
                WaitFor("the hand over the next button", HandSettled, 5f);
                HandShot(ShotFiles.LevelEnd);
            }
            Score = Holds(() => Gc.CurrentLevelScore);
            var map = Child(end, "Button - Map", "the level-end popup");
            WaitFor("the level end's map button", () => map.ActiveInHierarchy, 15f);
            Tap(map, "the level end's map button", () => ui.NextPanel == ui.MapPanel || ui.NextPanel == ui.DiscoverNewFriendsPanel, 1f);
            WaitFor("the map or the discovery screen", () => Showing(ui.MapPanel) || Showing(ui.DiscoverNewFriendsPanel));
            if (Showing(ui.DiscoverNewFriendsPanel))
            {
                Settle(2f);
                Shot(ShotFiles.Discovery);
                Tap(Child(ui.DiscoverNewFriendsPanel, "Button - Ok", "the discovery screen"), "the discovery screen's next button",
                    () => ui.NextPanel == ui.MapPanel, 1f);
                WaitFor("the map", () => Showing(ui.MapPanel));
            }
            Settle(2f);
            Shot(ShotFiles.MapAfter);
            BackOnMap = true;
        }

        // ---------- level 1 ----------

        private bool LevelOver =>
            Gc.LevelOver || (Ui.LevelEndPopup?.ActiveInHierarchy ?? false);

        private void PlayLevel()
        {
            var start = World.Gameplay.StartButton;
            var shotTaken = false;
            var segments = 0;
            while (!Holds(() => LevelOver))
            {
                // before a segment of the second level (and now and then of a later one) a bonus puzzle throws up
                // stones and a treasure chest waits for its tap: the child taps it open
                WaitFor("a segment's start button", () =>
                {
                    if (Gc.BonusPuzzlePopup?.GetComponent<LevelFlow.Bonus.TreasureChest>() is { AwaitsTap: true } chest && chest.BoxClose != null)
                    {
                        Note("taps the treasure chest");
                        Recorder.Click(Recorder.PointOf(chest.BoxClose));
                    }
                    return LevelOver || start.IsActive;
                }, 60f);
                if (Holds(() => LevelOver)) break;
                var segment = Gc.CurrentSegmentIndex;
                segments++;
                Note($"segment {segment + 1}: taps start");
                Recorder.Click(Recorder.PointOf(start.GameObject));
                if (!Recorder.StepUntil(() => !start.IsActive, 2f)) throw new StuckException("the start button did not take the tap");
                var segmentEnd = Recorder.Time + Math.Max(Gc.SegmentTime, 1f) + 20f;
                while (Holds(() => !SegmentOver(segment)))
                {
                    if (Recorder.Time > segmentEnd) throw new StuckException($"segment {segment + 1} never ended");
                    var stone = Holds(() => Ready() ? NextWanted() : null);
                    if (stone == null)
                    {
                        Recorder.Step();
                        continue;
                    }
                    // the first level is pictured, with its feeding demonstration; the levels after it are only played
                    if (!shotTaken && !ShotsDone)
                    {
                        Shot(ShotFiles.Play);
                        shotTaken = true;
                        // the child watches the hand show how it is done
                        WaitFor("the feeding demonstration half way", () => Tutorial.CurrentTutorial is { FeedProgress: >= 0.5f }, 15f);
                        HandShot(ShotFiles.Demo);
                        continue;
                    }
                    Feed(stone);
                    // a child takes a breath before the next stone
                    Recorder.StepSeconds(0.4f + 0.3f * (float)_hand.NextDouble());
                }
                var won = Holds(() => Gc.GameplayPosition.SuccessSegments is { } r && segment < r.Length && r[segment]);
                Note($"segment {segment + 1} over, {(won ? "won" : "lost")}");
            }
            Stars = Holds(() => Gc.CurrentLevelStars);
            Note($"level over after {segments} segments: {Stars} stars, score {Holds(() => Gc.CurrentLevelScore)}");
            if (Stars < 1) throw new StuckException($"level {Gc.CurrentLevelIndex + 1} was not won");
        }

        private bool SegmentOver(int segment) => LevelOver || Gc.CurrentSegmentIndex != segment ||
            Gc.State is GameplayController.GameState.SegmentWinAnimation or GameplayController.GameState.SegmentLoseAnimation or GameplayController.GameState.EndSegment;

        /// <summary>Play is on and every stone has shown up and landed.</summary>
        private bool Ready() =>
            Gc.State == GameplayController.GameState.SegmentIdle && !Gc.IsPause && !Gc.IsPausePopup && FieldWatch.Landed(Gc);

        private static bool Grabbable(LetterController l) => FieldWatch.Grabbable(l);

        private int _fedInSegment;
        private int _fedSegment = -1;

        /// <summary>The stone the monster wants next: a stone of its letter, or the next letter of its word.</summary>
        private LetterController? NextWanted()
        {
            var segment = Gc.CurrentSegment;
            if (segment == null) return null;
            if (_fedSegment != Gc.CurrentSegmentIndex)
            {
                _fedSegment = Gc.CurrentSegmentIndex;
                _fedInSegment = 0;
            }
            var required = segment.MonsterRequiredLetters;
            if (required.Length == 0) return null;
            var want = Gc.IsWordKind ? (_fedInSegment < required.Length ? required[_fedInSegment] : null) : required[0];
            if (want == null) return null;
            var mouth = MouthScreen();
            return Gc.LiveLetters.Where(l => Grabbable(l) && l.Stone!.Value == want)
                .OrderBy(l => Vector2.Distance(Host.ScreenPointOf(l.GameObject), mouth))
                .FirstOrDefault();
        }

        private Vector2 MouthScreen()
        {
            var mouth = GameplayController.FindMonsterChild("Mouth");
            return mouth != null ? Host.ScreenPointOf(mouth) : HeadlessHost.CanvasToScreen(GameplaySetup.MonsterPlace);
        }

        /// <summary>Press on the stone, carry it along a few wavy legs round the other stones, let go over the mouth.</summary>
        private void Feed(LetterController stone)
        {
            var from = Recorder.PointOf(stone.GameObject);
            var to = ScriptRecorder.Round(Holds(() => InputScriptPlayer.ToScreen(MouthScreen())));
            var way = Holds(() => ChooseWay(stone, from, to));
            if (way == null)
            {
                Note($"no clear way for '{stone.Stone?.Value}' from {from}: waits");
                Recorder.StepSeconds(0.5f);
                return;
            }
            Note($"feeds '{stone.Stone?.Value}' from {from} by {string.Join(" ", way)}");
            Recorder.Down(from);
            if (Holds(() => stone.State != LetterState.Selected))
            {
                Note($"the stone did not take the press (state {stone.State})");
                Recorder.Up();
                return;
            }
            // a child's hand: a slow start, then legs of about a fifth of a second
            Recorder.Step(4);
            foreach (var p in way) Recorder.Drag(p, 10 + _hand.Next(6));
            Recorder.Step(3);
            Recorder.Up();
            var fed = Holds(() => stone.IsDestroyed || stone.State is LetterState.WaitingForMonster or LetterState.GoingToMonster or LetterState.Eaten);
            if (fed)
            {
                _fedInSegment++;
                return;
            }
            Note($"let go of '{stone.Stone?.Value}' without feeding it (state {stone.State})");
        }

        /// <summary>
        /// Waypoints from the stone to the mouth, ending at the mouth: two bends off the straight line, the first
        /// choice of bend that keeps the pointer off every other stone (with a margin), as the game tests a meeting.
        /// </summary>
        private List<Vector2>? ChooseWay(LetterController stone, Vector2 from, Vector2 to)
        {
            var d = to - from;
            var length = d.Length();
            if (length < 1) return new List<Vector2> { to };
            var side = new Vector2(-d.Y, d.X) / length;
            var wobble = (float)(_hand.NextDouble() * 16 - 8);
            foreach (var bend in new[] { 35f, -35f, 80f, -80f, 0f, 140f, -140f, 210f, -210f })
            {
                var a = from + d * 0.3f + side * (bend + wobble);
                var b = from + d * 0.7f + side * (bend * 0.6f - wobble);
                var way = new List<Vector2> { ScriptRecorder.Round(a), ScriptRecorder.Round(b), to };
                if (Clear(stone, from, way)) return way;
            }
            return null;
        }

        private bool Clear(LetterController stone, Vector2 from, List<Vector2> way)
        {
            var others = Gc.LiveLetters.Where(l => l != stone && l.Stone != null && !l.IsDestroyed && l.GameObject.ActiveInHierarchy).ToList();
            var at = from;
            foreach (var p in way)
            {
                if (p.X < 10 || p.X > Canvas.ReferenceWidth - 10 || p.Y < 10 || p.Y > Canvas.ReferenceHeight - 10) return false;
                var steps = Math.Max(1, (int)(Vector2.Distance(at, p) / 4));
                for (var i = 0; i <= steps; i++)
                {
                    var q = Vector2.Lerp(at, p, i / (float)steps);
                    foreach (var o in others)
                        if (Near(o, q)) return false;
                }
                at = p;
            }
            return true;
        }

        private static readonly Vector2[] Ring = { Vector2.Zero, new(12, 0), new(-12, 0), new(0, 12), new(0, -12), new(9, 9), new(-9, 9), new(9, -9), new(-9, -9) };

        private static bool Near(LetterController other, Vector2 scriptPoint)
        {
            foreach (var r in Ring)
            {
                var screen = InputScriptPlayer.ToScreen(scriptPoint + r);
                if (other.GameObject.ContainsCanvasPoint(PlayField.FromScreen(other.GameObject, screen))) return true;
            }
            return false;
        }
    }
}
