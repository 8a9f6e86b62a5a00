using System.Globalization;
using System.Numerics;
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
/// What the mini-game scripts for the launcher share: profile 0 owning one ready, angry monster (written into the
/// preference file before the run; the script's "pref:" header lines name those entries), the way from the splash
/// through the map's mood popup to the mini-game panel and the pick of that monster, and the way back to the map
/// from the end panel. Every decision is read from the headless game at that frame, so a script fits the game as it
/// is; after a change to the game it is recorded again.
/// </summary>
public sealed class MiniGameScript
{
    public const string PrefKey = "pref:";

    /// <param name="extraPrefs">Entries stored besides the usual ones (for a starting monster: its full gages, which make it ready).</param>
    public MiniGameScript(MonsterType monster, string title, int seed, string shotsFolder, IReadOnlyList<(string Key, object Value)>? extraPrefs = null)
    {
        Monster = monster;
        Title = title;
        Seed = seed;
        ShotsFolder = shotsFolder.TrimEnd('/');
        _extraPrefs = extraPrefs ?? Array.Empty<(string, object)>();
    }

    private readonly IReadOnlyList<(string Key, object Value)> _extraPrefs;

    public MonsterType Monster { get; }
    /// <summary>What the script plays, for its header.</summary>
    public string Title { get; }
    public int Seed { get; }
    public string ShotsFolder { get; }

    /// <summary>The preference entries the run starts from: profile 0, owning the ready monster, which lost two levels (angry).</summary>
    public IReadOnlyList<(string Key, object Value)> StartPrefs
    {
        get
        {
            var type = ((int)Monster).ToString(CultureInfo.InvariantCulture);
            return new (string, object)[]
            {
                (KeyNames.LastProfileId, 0),
                (KeyNames.Build(Keys.Monster, 0, type), Monster.ToString()),
                (KeyNames.Build(Keys.MonsterReady, 0, type), 1),
                (KeyNames.Build(Keys.MonsterLevelFailed, 0, type), 2),
            }.Concat(_extraPrefs).ToArray();
        }
    }

    public string MoodKey => KeyNames.Build(Keys.MonsterEmotionType, 0, ((int)Monster).ToString(CultureInfo.InvariantCulture));

    public void WriteStartPrefs(PreferenceStore prefs)
    {
        foreach (var (key, value) in StartPrefs)
        {
            if (value is int i) prefs.SetInt(key, i);
            else prefs.SetString(key, (string)value);
        }
    }

    public sealed class StuckException : Exception
    {
        public StuckException(string message) : base(message) { }
    }

    public sealed record Recording(string Text, int LastFrame, IReadOnlyList<(int Frame, string File)> Screenshots);

    /// <summary>Records a run: <paramref name="play"/> plays the game from the moment it has started on the picked monster.</summary>
    public Recording Record(Action<Run, GameObject> play, string recorderName, string testName, string? contentRoot = null)
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = contentRoot ?? ContentLoader.FindContentRoot(), Seed = Seed });
        WriteStartPrefs(host.Prefs);
        GameWorld world = null!;
        host.Build(scene => world = GameSetup.Build(scene));
        var run = new Run(host, world, ShotsFolder);
        run.Play(Monster, play);
        var s = Seed.ToString(CultureInfo.InvariantCulture);
        var header = new List<string>(Title.Split('\n'))
        {
            "Screenshots go into " + ShotsFolder + "/.",
            $"Recorded from a headless run of the game ({recorderName}; the test {testName} rewrites it",
            "when ZORBALEX_RECORD=1). Replay it with the same seed, from a preference file holding the pref: entries below:",
            "zorbalex --seed " + s + " --data-dir DIR --input FILE --frames N (N past the last frame below).",
            "seed: " + s,
            "frames: " + run.Recorder.Events[^1].Frame.ToString(CultureInfo.InvariantCulture),
        };
        foreach (var (key, value) in StartPrefs)
            header.Add(PrefKey + " " + key + " " + (value is int i ? "i " + i.ToString(CultureInfo.InvariantCulture) : "s " + value));
        return new Recording(run.Recorder.Write(header), run.Recorder.Events[^1].Frame, run.Taken);
    }

    public sealed class Run
    {
        private readonly GameWorld _world;
        private readonly string _shots;
        public readonly ScriptRecorder Recorder;
        public readonly List<(int, string)> Taken = new();

        public Run(HeadlessHost host, GameWorld world, string shots)
        {
            Host = host;
            _world = world;
            _shots = shots;
            Recorder = new ScriptRecorder(host);
        }

        public HeadlessHost Host { get; }

        public UIController Ui => _world.Frame ?? throw new StuckException("the game has no frame");

        public void WaitFor(string what, Func<bool> condition, float seconds = 20f)
        {
            if (!Recorder.StepUntil(condition, seconds)) throw new StuckException($"waited {seconds:0} s at frame {Recorder.Frame} for {what}");
        }

        private bool TransitionDone => Ui.ScreenTransitionEffect == null || !Ui.ScreenTransitionEffect.ActiveSelf;

        private bool Showing(GameObject? panel) => panel != null && Ui.CurrentPanel == panel && panel.ActiveInHierarchy && TransitionDone;

        public void Shot(string name)
        {
            var file = _shots + "/" + name;
            Recorder.Screenshot(file);
            Taken.Add((Recorder.Frame, file));
        }

        public void Tap(GameObject o, string what, Func<bool> done)
        {
            WaitFor(what + " to show", () => o.ActiveInHierarchy && TransitionDone);
            Recorder.StepSeconds(0.4f);
            Recorder.Click(Recorder.PointOf(o));
            WaitFor("the tap on " + what + " to act", done, 5f);
        }

        /// <summary>Presses at <paramref name="o"/>, drags the pointer to the screen points given and lets go at the last.</summary>
        public void DragFrom(GameObject o, int framesPerLeg, params Vector2[] screenPoints)
        {
            Recorder.Down(Recorder.PointOf(o));
            foreach (var p in screenPoints) Recorder.Drag(ScriptRecorder.Round(p), framesPerLeg);
            Recorder.Step();
            Recorder.Up();
        }

        public static GameObject Child(GameObject? root, string name) =>
            root?.FindDeep(name) ?? throw new StuckException($"no '{name}' under {root?.Path}");

        public UIMiniGame Panel => (Ui.MiniGamePopup ?? throw new StuckException("no mini-game panel")).GetComponent<UIMiniGame>()!;

        public void Play(MonsterType monster, Action<Run, GameObject> play)
        {
            var ui = Ui;
            var start = Child(ui.SplashPanel, SplashPanelBuilder.PlayButtonName);
            WaitFor("the splash's play button", () => Showing(ui.SplashPanel) && start.ActiveInHierarchy);
            Recorder.StepSeconds(1f);
            Tap(start, "play", () => ui.NextPanel == ui.MapPanel || ui.CurrentPanel == ui.MapPanel);
            WaitFor("the mood popup over the map", () => Showing(ui.MapPanel) && ui.OpenPopup == ui.MonsterStatusPopup);
            Recorder.StepSeconds(1f);
            var panel = ui.MiniGamePopup ?? throw new StuckException("no mini-game panel");
            Tap(Child(ui.MonsterStatusPopup, "Button - Ok"), "the mood popup's OK", () => ui.NextPanel == panel || ui.CurrentPanel == panel);
            WaitFor("the mini-game panel", () => Showing(panel));
            var controller = Panel;
            var bubble = controller.StatusBubble!;
            WaitFor("the mood bubble of " + monster, () => bubble.ActiveInHierarchy && controller.CurrentMonster?.MonsterType == monster);
            Recorder.StepSeconds(1f);
            var games = panel.GetComponent<MiniGameController>()!;
            Tap(bubble, "the mood bubble", () => controller.Selected);
            WaitFor("the game", () => games.CurrentGame != null, 3f);
            play(this, panel);
        }

        /// <summary>From the end panel, the map button and the map.</summary>
        public void BackToMap()
        {
            var ui = Ui;
            var map = Child(Panel.PanelEndGame, MiniGamePanelBuilder.MapButtonName);
            Tap(map, "the end panel's map button", () => ui.NextPanel == ui.MapPanel || ui.CurrentPanel == ui.MapPanel);
            WaitFor("the map", () => Showing(ui.MapPanel));
            Recorder.StepSeconds(1f);
            Recorder.Quit();
        }
    }
}
