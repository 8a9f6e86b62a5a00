/*
 * Drives a headless game from the splash to the map and returns the keys it sent as a recording.
 * Record builds the host and the world, lets the nested Run play, then asks it for the recording;
 * Play has to finish first, because it fills the stars, score and map flag that the recording
 * copies. Play walks the screens and hands the level to PlayLevel, and both send their input
 * through Press, which looks at the game, sends a key and steps frames until the effect shows. A
 * wait that runs out throws StuckException, so a run that stalls yields no recording.
 */
using System.Globalization;
using Zorbalex.Game.Access;
using Zorbalex.Game.Content.Checker;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.LevelFlow.Map;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Scenarios;

/// <summary>
/// Records the first run played with the keyboard alone, as an input script with no pointer in it: a child who
/// cannot use a mouse presses Tab until the ring is on what it wants and Enter to tap it, from the splash through the
/// profile popup, the map and the monster selection into level 1, where it picks each wanted stone and then the
/// monster, and back to the map from the level end. Each key is chosen from what the headless game shows at that
/// frame, so the script fits the game as it is; it is recorded again after a change to the screens or the focus.
/// </summary>
public static class KeyboardRunRecorder
{
    public const int DefaultSeed = 7;
    public const string DefaultShotsFolder = "out/keyboard-run";
    public const string FileName = "keyboard-first-run.input";

    /// <summary>
    /// Numbered in the order Play reaches them; Shot joins each name to the run's folder.
    /// </summary>
    public static class ShotFiles
    {
        public const string Splash = "keyboard-1-splash.png";
        public const string Stone = "keyboard-2-ring-on-stone.png";
        public const string LevelEnd = "keyboard-3-level-end.png";
        public const string MapAfter = "keyboard-4-map-after.png";
    }

    public static FirstRunRecording Record(int seed = DefaultSeed, string? contentRoot = null, Action<string>? trace = null,
        string shotsFolder = DefaultShotsFolder)
    {
        // The resolved folder serves both the screenshot paths and the header line, so the two
        // agree.
        var folder = FirstRunRecorder.ShotsFolder(shotsFolder);
        // The host lives until Record returns, so the whole run and the building of the recording
        // must happen inside this method.
        using var host = new HeadlessHost(new HostOptions { ContentRoot = contentRoot ?? ContentLoader.FindContentRoot(), Seed = seed });
        // Assigned by the build callback below; Run needs it set, so the build comes before the
        // constructor.
        GameWorld world = null!;
        host.Build(scene => world = GameSetup.Build(scene));
        var run = new Run(host, world, trace, folder);
        run.Play();
        var inv = CultureInfo.InvariantCulture;
        // The seed here must be the one the host was given, or a replay would start from a
        // different game. The frame count is the frame of the last recorded event, not the number
        // of frames stepped; reading it needs at least one event, which the keys sent by Play
        // provide.
        var header = new[]
        {
            "The first run of the game played with the keyboard alone (Tab moves the focus ring, Enter taps): splash,",
            "profile popup, map, monster selection, level 1 won, back to the map; no pointer event in it.",
            $"Screenshots go into {folder}/, under the folder the launcher runs in.",
            "Recorded from a headless run of the game by: zorbalex record-keyboard-run FILE --seed " + seed.ToString(inv),
            "Replay it with the same seed and no progress: zorbalex --seed " + seed.ToString(inv) + " --data-dir EMPTY_DIR --input FILE --frames N.",
            "Record it again whenever the screens or the focus change: the headless replay test of this file fails on a stale script.",
            FirstRunRecorder.SeedKey + " " + seed.ToString(inv),
            FirstRunRecorder.FramesKey + " " + run.Recorder.Events[^1].Frame.ToString(inv),
        };
        // This run gathers no hand positions and no level ends, so both lists are empty.
        return run.Recording(seed, header, Array.Empty<(string, System.Numerics.Vector2)>(), Array.Empty<int>());
    }

    private sealed class Run : RecordedRun
    {
        public Run(HeadlessHost host, GameWorld world, Action<string>? trace, string shotsFolder) : base(host, world, trace, shotsFolder) { }

        private KeyboardFocus Focus => Host.Scene.GetInstance<KeyboardFocus>();

        /// <summary>Tab until the ring is on <paramref name="target"/> (a child watches the ring), then Enter.</summary>
        private void Press(GameObject target, string what, Func<bool> done)
        {
            // An Enter may have no effect, so the whole sequence is tried up to three times, each
            // giving the effect 3 seconds to show. On a retry the ring is looked at afresh: if it
            // still sits on the target, no Tab is sent and only Enter is repeated.
            for (var attempt = 1; attempt <= 3; attempt++)
            {
                // The target must be among the focusable objects and the screen transition over
                // before any Tab, otherwise the ring could circle without ever meeting it.
                WaitFor(what + " to be reachable", () => Holds(() => TransitionDone && Focus.Collect().Contains(target)));
                Recorder.StepSeconds(0.3f);
                var presses = 0;
                while (Holds(() => Focus.Focused) != target)
                {
                    // Bounds the search: 60 Tabs are sent at most, 5 steps apart, and the throw
                    // comes when the ring is still elsewhere after the last.
                    if (++presses > 60) throw new FirstRunRecorder.StuckException($"Tab never brought the ring to {what}");
                    Recorder.Key("tab");
                    Recorder.Step(5);
                }
                Note($"ring on {what} after {presses} tab(s): enter");
                Recorder.Key("enter");
                if (Recorder.StepUntil(done, 3f)) return;
                Note($"enter {attempt} on {what} did nothing");
            }
            throw new FirstRunRecorder.StuckException($"pressing enter on {what} three times did nothing");
        }

        public void Play()
        {
            var ui = Ui;
            var play = Child(ui.SplashPanel, SplashPanelBuilder.PlayButtonName, "the splash");
            WaitFor("the splash's play button", () => Showing(ui.SplashPanel) && play.ActiveInHierarchy);
            Recorder.StepSeconds(1.2f);
            Shot(ShotFiles.Splash);
            // The null test keeps a missing popup from matching when no popup is open.
            Press(play, "play", () => ui.OpenPopup != null && ui.OpenPopup == ui.SelectProfilePopup);
            Recorder.StepSeconds(1f);
            Press(Child(ui.SelectProfilePopup, ProfileSelectionPopupBuilder.ButtonPrefix + "0", "the profile popup"), "profile 0",
                () => ui.CurrentPanel == ui.MapPanel);
            WaitFor("the map", () => Showing(ui.MapPanel));
            Recorder.StepSeconds(1.5f);
            // NextPanel shows that the tap was taken; the wait after it is for the panel to be
            // current with its transition done. Two panels are accepted because the monster
            // selection may be skipped.
            Press(Child(ui.MapPanel, LevelButtonController.NamePrefix + "0", "the map"), "the pin of level 1",
                () => ui.NextPanel == ui.GamePanel || ui.NextPanel == ui.MonsterSelectionPanel);
            WaitFor("the monster selection or the game", () => Showing(ui.GamePanel) || Showing(ui.MonsterSelectionPanel));
            if (Showing(ui.MonsterSelectionPanel))
            {
                Recorder.StepSeconds(1f);
                Press(Child(ui.MonsterSelectionPanel, "Button - Ok", "the monster selection"), "the selection's play button",
                    () => ui.NextPanel == ui.GamePanel);
                WaitFor("the game", () => Showing(ui.GamePanel));
            }
            PlayLevel();

            var end = ui.LevelEndPopup ?? throw new FirstRunRecorder.StuckException("the game has no level-end popup");
            WaitFor("the level-end popup", () => end.ActiveInHierarchy, 10f);
            Recorder.StepSeconds(2.5f);
            Shot(ShotFiles.LevelEnd);
            // Read while the level end is still up, before the press that leaves for the map.
            Score = Holds(() => Gc.CurrentLevelScore);
            var map = Child(end, "Button - Map", "the level-end popup");
            // Waited for separately, since the popup can be active before its button is.
            WaitFor("the level end's map button", () => map.ActiveInHierarchy, 15f);
            Press(map, "the level end's map button", () => ui.NextPanel == ui.MapPanel || ui.NextPanel == ui.DiscoverNewFriendsPanel);
            WaitFor("the map or the discovery screen", () => Showing(ui.MapPanel) || Showing(ui.DiscoverNewFriendsPanel));
            if (Showing(ui.DiscoverNewFriendsPanel))
            {
                Recorder.StepSeconds(2f);
                Press(Child(ui.DiscoverNewFriendsPanel, "Button - Ok", "the discovery screen"), "the discovery screen's next button",
                    () => ui.NextPanel == ui.MapPanel);
                WaitFor("the map", () => Showing(ui.MapPanel));
            }
            Recorder.StepSeconds(2f);
            Shot(ShotFiles.MapAfter);
            // Reached only when every earlier step succeeded, so a returned recording has it true.
            BackOnMap = true;
        }

        private bool LevelOver =>
            Gc.LevelOver || (Ui.LevelEndPopup?.ActiveInHierarchy ?? false);

        /// <summary>
        /// True as soon as the segment's outcome is playing, and also when the index has already
        /// moved on or the level has ended, so a change between two looks is not missed.
        /// </summary>
        private bool SegmentOver(int segment) => LevelOver || Gc.CurrentSegmentIndex != segment ||
            Gc.State is GameplayController.GameState.SegmentWinAnimation or GameplayController.GameState.SegmentLoseAnimation or GameplayController.GameState.EndSegment;

        private void PlayLevel()
        {
            var start = World.Gameplay.StartButton;
            var hole = World.Gameplay.HoleButton.GameObject;
            var shotTaken = false;
            while (!Holds(() => LevelOver))
            {
                // After the last segment no start button comes, so the level's end also finishes
                // this wait and the next line leaves the loop.
                WaitFor("a segment's start button", () => LevelOver || start.IsActive, 30f);
                if (Holds(() => LevelOver)) break;
                // Taken before the start, as the index SegmentOver compares against.
                var segment = Gc.CurrentSegmentIndex;
                Press(start.GameObject, "the start button", () => !start.IsActive);
                // Counts stones fed in this segment only; in word kinds it is the position of the
                // next letter.
                var fed = 0;
                // The segment's own time, at least 1 second, plus 20 to spare: 60 gives a limit of
                // 80 seconds, 0 gives 21.
                var segmentEnd = Recorder.Time + Math.Max(Gc.SegmentTime, 1f) + 20f;
                while (Holds(() => !SegmentOver(segment)))
                {
                    if (Recorder.Time > segmentEnd) throw new FirstRunRecorder.StuckException($"segment {segment + 1} never ended");
                    // No stone is a normal answer while the segment is busy or the wanted letter
                    // is absent; one step passes and the look is repeated.
                    var stone = Holds(() => Ready() ? NextWanted(fed) : null);
                    if (stone == null)
                    {
                        Recorder.Step();
                        continue;
                    }
                    // The focus ring lands on the stone's parent object, not on the stone itself.
                    var holder = stone.GameObject.Parent!;
                    Press(holder, $"the stone '{stone.Stone?.Value}'", () => stone.State == LetterState.Selected);
                    if (!shotTaken)
                    {
                        Recorder.StepSeconds(0.3f);
                        Shot(ShotFiles.Stone);
                        shotTaken = true;
                    }
                    // A stone on its way to the monster already counts as fed, as does one
                    // destroyed before the look.
                    Press(hole, "the monster", () => stone.IsDestroyed || stone.State is LetterState.WaitingForMonster or LetterState.GoingToMonster or LetterState.Eaten);
                    fed++;
                    Recorder.StepSeconds(0.5f);
                }
            }
            Stars = Holds(() => Gc.CurrentLevelStars);
            Note($"level over: {Stars} stars, score {Holds(() => Gc.CurrentLevelScore)}");
            // A lost level stops the recording here, before the level-end screen is handled.
            if (Stars < 1) throw new FirstRunRecorder.StuckException("level 1 was not won");
        }

        private bool Ready() =>
            Gc.State == GameplayController.GameState.SegmentIdle && !Gc.IsPause && !Gc.IsPausePopup && FieldWatch.Landed(Gc);

        /// <summary>
        /// In word kinds the letters are wanted in order: with three required, fed 1 gives the
        /// second and fed 3 gives null. In other kinds the first required letter is wanted every
        /// time, whatever the count. Returns the first live stone with that letter that can be
        /// grabbed, or null.
        /// </summary>
        private LetterController? NextWanted(int fed)
        {
            var required = Gc.CurrentSegment?.MonsterRequiredLetters;
            if (required == null || required.Length == 0) return null;
            var want = Gc.IsWordKind ? (fed < required.Length ? required[fed] : null) : required[0];
            return want == null ? null : Gc.LiveLetters.FirstOrDefault(l => FieldWatch.Grabbable(l) && l.Stone!.Value == want);
        }
    }
}
