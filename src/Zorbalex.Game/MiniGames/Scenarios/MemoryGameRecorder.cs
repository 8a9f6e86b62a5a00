/*
 * Plays one whole memory game in a headless host and turns the input into a script with a header
 * for replaying it. Record writes the starting preferences, builds the game, lets Run.Play go from
 * the splash to the map, and then joins the recorder's events to the header lines. Run holds the
 * recorder and the list of screenshots; its helpers alternate between waiting for a game state and
 * sending a click. A wait that runs out throws StuckException, so no Recording comes from a run
 * that got stuck.
 */
using System.Globalization;
using Zorbalex.Game.MiniGames.Memory;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.Storage;

namespace Zorbalex.Game.MiniGames.Scenarios;

/// <summary>
/// Records the memory game as an input script for the launcher: profile 0 owns an angry Larva (written into the
/// preference file before the run; the script's "pref:" header lines name those entries), the child taps play,
/// takes the map's mood popup to the mini-games, picks the Larva by its bubble, turns one wrong pair and then every
/// pair, and leaves the end panel for the map. Every decision is read from the headless game at that frame, so
/// the script fits the game as it is; after a change to the game it is recorded again.
/// </summary>
public static class MemoryGameRecorder
{
    public const int DefaultSeed = 5;
    public const string DefaultShotsFolder = "out/memory-game";
    public const string PrefKey = "pref:";
    public const MonsterType Monster = MonsterType.Larva;

    public static class ShotFiles
    {
        public const string Panel = "memory-1-panel.png";
        public const string Dealt = "memory-2-dealt.png";
        public const string MidGame = "memory-3-mid-game.png";
        public const string End = "memory-4-end.png";
    }

    /// <summary>The preference entries the run starts from: profile 0, owning a ready Larva that lost two levels (angry).</summary>
    public static IReadOnlyList<(string Key, object Value)> StartPrefs { get; } = new (string, object)[]
    {
        (KeyNames.LastProfileId, 0),
        (KeyNames.Build(Keys.Monster, 0, ((int)Monster).ToString(CultureInfo.InvariantCulture)), Monster.ToString()),
        (KeyNames.Build(Keys.MonsterReady, 0, ((int)Monster).ToString(CultureInfo.InvariantCulture)), 1),
        (KeyNames.Build(Keys.MonsterLevelFailed, 0, ((int)Monster).ToString(CultureInfo.InvariantCulture)), 2),
    };

    /// <summary>
    /// Stores ints as ints and casts everything else to string, so an entry of a third type would
    /// throw here.
    /// </summary>
    public static void WriteStartPrefs(PreferenceStore prefs)
    {
        foreach (var (key, value) in StartPrefs)
        {
            if (value is int i) prefs.SetInt(key, i);
            else prefs.SetString(key, (string)value);
        }
    }

    /// <summary>
    /// Raised when a wait times out or a needed object is missing; the message says what was
    /// awaited.
    /// </summary>
    public sealed class StuckException : Exception
    {
        public StuckException(string message) : base(message) { }
    }

    /// <summary>
    /// LastFrame is the frame of the last recorded event; a replay has to run past it to play
    /// everything.
    /// </summary>
    public sealed record Recording(string Text, int LastFrame, IReadOnlyList<(int Frame, string File)> Screenshots);

    public static Recording Record(int seed = DefaultSeed, string? contentRoot = null, string shotsFolder = DefaultShotsFolder)
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = contentRoot ?? ContentLoader.FindContentRoot(), Seed = seed });
        // Comes before the build, so that the game finds these entries already stored when it
        // starts.
        WriteStartPrefs(host.Prefs);
        // Filled by the build callback on the next line; the null is only there until then.
        GameWorld world = null!;
        host.Build(scene => world = GameSetup.Build(scene));
        var run = new Run(host, world, shotsFolder.TrimEnd('/'));
        run.Play();
        var s = seed.ToString(CultureInfo.InvariantCulture);
        var header = new List<string>
        {
            "The memory game for the launcher: the map's mood popup, the mini-game panel, the Larva's memory game (one",
            $"wrong pair, then every pair), its end panel and back to the map; screenshots go into {shotsFolder}/.",
            "Recorded from a headless run of the game (MemoryGameRecorder; the test MemoryGameScenarioTests rewrites it",
            "when ZORBALEX_RECORD=1). Replay it with the same seed, from a preference file holding the pref: entries below:",
            "zorbalex --seed " + s + " --data-dir DIR --input FILE --frames N (N past the last frame below).",
            "seed: " + s,
            "frames: " + run.Recorder.Events[^1].Frame.ToString(CultureInfo.InvariantCulture),
        };
        // The letter before the value keeps its type: the failed levels end in "i 2", the
        // monster's name in "s Larva".
        foreach (var (key, value) in StartPrefs)
            header.Add(PrefKey + " " + key + " " + (value is int i ? "i " + i.ToString(CultureInfo.InvariantCulture) : "s " + value));
        return new Recording(run.Recorder.Write(header), run.Recorder.Events[^1].Frame, run.Taken);
    }

    private sealed class Run
    {
        private readonly HeadlessHost _host;
        private readonly GameWorld _world;
        private readonly string _shots;
        public readonly ScriptRecorder Recorder;
        public readonly List<(int, string)> Taken = new();

        public Run(HeadlessHost host, GameWorld world, string shots)
        {
            _host = host;
            _world = world;
            _shots = shots;
            Recorder = new ScriptRecorder(host);
        }

        private UIController Ui => _world.Frame ?? throw new StuckException("the game has no frame");

        /// <summary>
        /// Steps the game frame by frame until the condition holds, so the waiting time becomes
        /// part of the script's timing.
        /// </summary>
        private void WaitFor(string what, Func<bool> condition, float seconds = 20f)
        {
            if (!Recorder.StepUntil(condition, seconds)) throw new StuckException($"waited {seconds:0} s at frame {Recorder.Frame} for {what}");
        }

        /// <summary>
        /// A frame without a transition effect counts as done.
        /// </summary>
        private bool TransitionDone => Ui.ScreenTransitionEffect == null || !Ui.ScreenTransitionEffect.ActiveSelf;

        /// <summary>
        /// True once the panel is current, active in the hierarchy and no longer covered by a
        /// transition.
        /// </summary>
        private bool Showing(GameObject? panel) => panel != null && Ui.CurrentPanel == panel && panel.ActiveInHierarchy && TransitionDone;

        private void Shot(string name)
        {
            var file = _shots + "/" + name;
            Recorder.Screenshot(file);
            Taken.Add((Recorder.Frame, file));
        }

        /// <summary>
        /// Clicks only after the object is visible and the transition is over, then gives the tap 5
        /// seconds to have its effect. The done condition should be false before the click, or the
        /// check proves nothing.
        /// </summary>
        private void Tap(GameObject o, string what, Func<bool> done)
        {
            WaitFor(what + " to show", () => o.ActiveInHierarchy && TransitionDone);
            Recorder.StepSeconds(0.4f);
            Recorder.Click(Recorder.PointOf(o));
            WaitFor("the tap on " + what + " to act", done, 5f);
        }

        /// <summary>
        /// Fails at once with the name looked for, instead of passing a null on to a later click.
        /// </summary>
        private static GameObject Child(GameObject? root, string name) =>
            root?.FindDeep(name) ?? throw new StuckException($"no '{name}' under {root?.Path}");

        public void Play()
        {
            var ui = Ui;
            var play = Child(ui.SplashPanel, SplashPanelBuilder.PlayButtonName);
            WaitFor("the splash's play button", () => Showing(ui.SplashPanel) && play.ActiveInHierarchy);
            Recorder.StepSeconds(1f);
            // Accepts the map as next or as current panel, so the tap counts whether the change is
            // under way or already finished.
            Tap(play, "play", () => ui.NextPanel == ui.MapPanel || ui.CurrentPanel == ui.MapPanel);
            WaitFor("the mood popup over the map", () => Showing(ui.MapPanel) && ui.OpenPopup == ui.MonsterStatusPopup);
            Recorder.StepSeconds(1f);
            var panel = ui.MiniGamePopup ?? throw new StuckException("no mini-game panel");
            Tap(Child(ui.MonsterStatusPopup, "Button - Ok"), "the mood popup's OK", () => ui.NextPanel == panel || ui.CurrentPanel == panel);
            WaitFor("the mini-game panel", () => Showing(panel));
            var controller = panel.GetComponent<UIMiniGame>()!;
            var bubble = controller.StatusBubble!;
            // The bubble alone is not enough: the monster shown must also be the Larva, or the tap
            // would start on another one.
            WaitFor("the Larva's mood bubble", () => bubble.ActiveInHierarchy && controller.CurrentMonster?.MonsterType == Monster);
            Recorder.StepSeconds(1f);
            Shot(ShotFiles.Panel);

            var games = panel.GetComponent<MiniGameController>()!;
            var memory = (MemoryGame)games.MemoryGame!;
            Tap(bubble, "the mood bubble", () => controller.Selected);
            WaitFor("the deal", () => memory.Cards.TrueForAll(c => c.GameObject.ActiveInHierarchy), 5f);
            Recorder.StepSeconds(0.5f);
            Shot(ShotFiles.Dealt);
            // Waits until the game is unpaused and all cards are ready, since the clicks that
            // follow are meant to turn cards.
            WaitFor("the cards to turn down", () => !memory.IsPause && memory.ReadyCards == MemoryGame.CardCount, 10f);

            var cards = memory.Cards;
            var first = cards[0];
            // The first card whose Couple differs from that of card 0, which makes a sure mismatch
            // under any deal.
            var wrong = cards.Find(c => c.Couple != first.Couple)!;
            TurnPair(memory, first, wrong);
            var order = new List<MemoryGameCard>();
            // Lists the cards so that partners stand side by side. With couples A B A B the order
            // becomes cards 0, 2, 1, 3; cards 2 and 3 are then skipped because they are already
            // listed. Each card needs a partner, otherwise a null would enter the list.
            foreach (var c in cards)
                if (!order.Contains(c)) { order.Add(c); order.Add(cards.Find(o => o != c && o.Couple == c.Couple)!); }
            // Steps by two, one pair a round, so i = 6 is the fourth pair, cards 6 and 7 of the
            // order.
            for (var i = 0; i < order.Count; i += 2)
            {
                if (i == 6)
                {
                    // mid-game: three pairs found, a card of the fourth turned up
                    Recorder.Click(Recorder.PointOf(order[i].GameObject));
                    WaitFor("the card to turn up", () => order[i].Status == MemoryGameCard.CardStatus.Open, 2f);
                    Recorder.StepSeconds(0.3f);
                    Shot(ShotFiles.MidGame);
                    // Only the partner is clicked here, as the first card is already up; TurnPair
                    // would click that one again.
                    Recorder.Click(Recorder.PointOf(order[i + 1].GameObject));
                    WaitSettled(memory);
                    continue;
                }
                TurnPair(memory, order[i], order[i + 1]);
            }
            // Reached after the last pair has settled; the further 2.5 seconds let the panel play
            // on before the screenshot.
            WaitFor("the end panel", () => controller.PanelEndGame!.ActiveInHierarchy, 6f);
            Recorder.StepSeconds(2.5f);
            Shot(ShotFiles.End);
            var map = Child(controller.PanelEndGame, MiniGamePanelBuilder.MapButtonName);
            Tap(map, "the end panel's map button", () => ui.NextPanel == ui.MapPanel || ui.CurrentPanel == ui.MapPanel);
            WaitFor("the map", () => Showing(ui.MapPanel));
            Recorder.StepSeconds(1f);
            Recorder.Quit();
        }

        /// <summary>
        /// Clicks two cards 0.3 seconds apart and returns once the game has dealt with them, so the
        /// next pair never overlaps this one. It serves matching and wrong pairs alike.
        /// </summary>
        private void TurnPair(MemoryGame memory, MemoryGameCard a, MemoryGameCard b)
        {
            Recorder.StepSeconds(0.3f);
            Recorder.Click(Recorder.PointOf(a.GameObject));
            Recorder.StepSeconds(0.3f);
            Recorder.Click(Recorder.PointOf(b.GameObject));
            WaitSettled(memory);
        }

        /// <summary>
        /// Settled means that no card counts as open in the current try, the game is not paused and
        /// each card rests at Open or Close. A card still in another state, such as one partway
        /// through turning, keeps the wait going for up to 5 seconds.
        /// </summary>
        private void WaitSettled(MemoryGame memory) =>
            WaitFor("the pair to settle", () => memory.NumOpen == 0 && !memory.IsPause && memory.Cards.TrueForAll(c =>
                c.Status is MemoryGameCard.CardStatus.Open or MemoryGameCard.CardStatus.Close), 5f);
    }
}
