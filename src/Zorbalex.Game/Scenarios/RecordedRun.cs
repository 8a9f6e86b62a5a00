using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;

namespace Zorbalex.Game.Scenarios;

/// <summary>
/// A run of the game played headless by a recorder: the script being written, the screenshots it takes, what the
/// child ended with, and the waits and looks at the screen every recorder makes.
/// </summary>
internal abstract class RecordedRun
{
    protected const float Patience = 20f;
    protected readonly HeadlessHost Host;
    protected readonly GameWorld World;
    private readonly Action<string>? _trace;
    protected readonly string ShotsFolder;

    public readonly ScriptRecorder Recorder;
    public readonly List<(int, string)> Taken = new();
    public int Stars;
    public int Score;
    public bool BackOnMap;
    /// <summary>Set once the screenshots the script needs are taken: later screens take none.</summary>
    protected bool ShotsDone;

    protected RecordedRun(HeadlessHost host, GameWorld world, Action<string>? trace, string shotsFolder)
    {
        Host = host;
        World = world;
        _trace = trace;
        ShotsFolder = shotsFolder;
        Recorder = new ScriptRecorder(host);
    }

    protected UIController Ui => World.Frame ?? throw new FirstRunRecorder.StuckException("the game has no frame (it was started straight in a level)");
    protected GameplayController Gc => World.Gameplay.Controller;

    protected void Note(string what) =>
        _trace?.Invoke(string.Format(CultureInfo.InvariantCulture, "frame {0,6} ({1,7:0.00} s) {2}", Recorder.Frame, Recorder.Time, what));

    protected T Holds<T>(Func<T> read)
    {
        using var _ = Host.Scene.Enter();
        return read();
    }

    protected void WaitFor(string what, Func<bool> condition, float seconds = Patience)
    {
        if (!Recorder.StepUntil(condition, seconds)) throw new FirstRunRecorder.StuckException($"waited {seconds:0} s at frame {Recorder.Frame} for {what}");
    }

    protected void Shot(string name)
    {
        if (ShotsDone) return;
        var file = ShotsFolder + "/" + name;
        Recorder.Screenshot(file);
        Taken.Add((Recorder.Frame, file));
        Note("screenshot " + file);
    }

    protected bool TransitionDone => Ui.ScreenTransitionEffect == null || !Ui.ScreenTransitionEffect.ActiveSelf;

    protected bool Showing(GameObject? panel) => panel != null && Ui.CurrentPanel == panel && panel.ActiveInHierarchy && TransitionDone;

    protected static GameObject Child(GameObject? root, string name, string where) =>
        root?.FindDeep(name) ?? throw new FirstRunRecorder.StuckException($"no '{name}' under {where}");

    /// <summary>The recording of this run, its script written under <paramref name="header"/>.</summary>
    public FirstRunRecording Recording(int seed, IEnumerable<string> header, IReadOnlyList<(string File, Vector2 Tip)> hands, IReadOnlyList<int> levelEnds) => new()
    {
        Text = Recorder.Write(header),
        Seed = seed,
        LastFrame = Recorder.Events[^1].Frame,
        FramesStepped = Recorder.Frame,
        Screenshots = Taken,
        Stars = Stars,
        Score = Score,
        BackOnMap = BackOnMap,
        Hands = hands,
        LevelEnds = levelEnds,
    };
}
