using System.Numerics;
using System.Text;
using Zorbalex.Platform.Core;

namespace Zorbalex.Platform.Hosting;

/// <summary>
/// Plays an input script into a headless scene exactly as the launcher plays one into its window: before the scene
/// steps frame F the script player sets the input of frame F, every frame is one fixed frame time, a screenshot line
/// of frame F shows the scene as frame F left it, and a quit line quits the scene before its frame is stepped.
/// </summary>
public sealed class ScriptedRun
{
    private readonly HeadlessHost _host;
    private readonly InputScriptPlayer _player;

    public ScriptedRun(HeadlessHost host, InputScript script)
    {
        _host = host;
        Script = script;
        _player = new InputScriptPlayer(script);
    }

    public InputScript Script { get; }
    /// <summary>Frames stepped so far; the next one stepped is <see cref="Frame"/> + 1.</summary>
    public int Frame => _host.Frame;
    public bool Quit { get; private set; }
    /// <summary>Told of each screenshot line (its frame and file) once the frame it shows has been stepped.</summary>
    public Action<int, string>? OnScreenshot { get; set; }
    /// <summary>The pointer where the script left it, in script coordinates (origin top left, y down).</summary>
    public Vector2 Pointer => _player.Position;
    public bool PointerDown => _player.IsDown;

    public void Step()
    {
        var frame = _host.Frame + 1;
        var scene = _host.Scene;
        var (shots, quit) = _player.Apply(frame, scene.Input);
        if (quit)
        {
            Quit = true;
            using (scene.Enter()) scene.Quit();
        }
        _host.Step(_host.FrameTime); // the host's frame, which ends with the preference write
        foreach (var file in shots) OnScreenshot?.Invoke(frame, file);
    }

    /// <summary>Steps until frame <paramref name="lastFrame"/> or a quit line; returns the frames stepped in all.</summary>
    public int PlayTo(int lastFrame)
    {
        while (!Quit && _host.Frame < lastFrame) Step();
        return _host.Frame;
    }
}

/// <summary>
/// Writes an input script while it plays: the caller decides each event from what the headless scene shows, the
/// event is stamped with the next frame and played through the same <see cref="ScriptedRun"/> a replay uses, so the
/// written script gives a launcher the very same input frame by frame. Points are in script coordinates (1280×720,
/// origin top left, y down) and are rounded to whole units before they are used, as written.
/// </summary>
public sealed class ScriptRecorder
{
    private readonly HeadlessHost _host;

    public ScriptRecorder(HeadlessHost host)
    {
        _host = host;
        Run = new ScriptedRun(host, InputScript.Empty());
    }

    public ScriptedRun Run { get; }
    public IReadOnlyList<ScriptEvent> Events => Run.Script.Events;
    public int Frame => Run.Frame;
    public float Time => _host.Scene.Time.Time;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Run.Step();
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / _host.FrameTime - 1e-4f)));

    /// <summary>Steps until the condition holds (checked before each frame); false when it did not within the time.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / _host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (Holds(condition)) return true;
            Step();
        }
        return Holds(condition);
    }

    private bool Holds(Func<bool> condition)
    {
        using var _ = _host.Scene.Enter();
        return condition();
    }

    /// <summary>The script point over the centre of an object's rectangle.</summary>
    public Vector2 PointOf(GameObject o)
    {
        using var _ = _host.Scene.Enter();
        return Round(InputScriptPlayer.ToScreen(_host.ScreenPointOf(o)));
    }

    /// <summary>The script point of a canvas point (units from the centre, y up).</summary>
    public static Vector2 PointOfCanvas(Vector2 canvas) => Round(InputScriptPlayer.FromCanvas(canvas));

    public static Vector2 Round(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    /// <summary>The pointer goes there; one frame.</summary>
    public void Move(Vector2 p)
    {
        Add(ScriptAction.Move, Round(p));
        Step();
    }

    /// <summary>Press there; one frame.</summary>
    public void Down(Vector2 p)
    {
        Add(ScriptAction.Down, Round(p));
        Step();
    }

    /// <summary>Let go where the pointer is; one frame.</summary>
    public void Up()
    {
        Add(ScriptAction.Up);
        Step();
    }

    /// <summary>Press there and let go on the next frame; two frames.</summary>
    public void Click(Vector2 p)
    {
        Add(ScriptAction.Click, Round(p));
        Step(2);
    }

    /// <summary>Moves the pointer (pressed or not) to a point, arriving <paramref name="frames"/> frames after this one; steps until it is there.</summary>
    public void Drag(Vector2 to, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Add(ScriptAction.Drag, Round(to), frames);
        Step(frames + 1);
    }

    /// <summary>The Back key; one frame.</summary>
    public void Back()
    {
        Run.Script.Add(new ScriptEvent(Frame + 1, ScriptAction.Key, Text: "escape"));
        Step();
    }

    /// <summary>A focus key (tab, shift-tab, left, right, up, down, enter, space) for one frame.</summary>
    public void Key(string name)
    {
        if (InputScriptPlayer.NavKeyOf(name) == Input.NavKeys.None) throw new ArgumentException($"'{name}' is no focus key", nameof(name));
        Run.Script.Add(new ScriptEvent(Frame + 1, ScriptAction.Key, Text: name));
        Step();
    }

    /// <summary>A picture of the next frame; steps it.</summary>
    public void Screenshot(string file)
    {
        Run.Script.Add(new ScriptEvent(Frame + 1, ScriptAction.Screenshot, Text: file));
        Step();
    }

    /// <summary>Ends the script: the next frame quits.</summary>
    public void Quit()
    {
        Run.Script.Add(new ScriptEvent(Frame + 1, ScriptAction.Quit));
        Step();
    }

    private void Add(ScriptAction action, Vector2? point = null, int frames = 0) =>
        Run.Script.Add(new ScriptEvent(Frame + 1, action, point, frames));

    /// <summary>The script as text: the header lines as comments, then one line per event.</summary>
    public string Write(IEnumerable<string> header)
    {
        var sb = new StringBuilder();
        foreach (var line in header) sb.Append("# ").Append(line).Append('\n');
        sb.Append('\n');
        foreach (var e in Events) sb.Append(InputScript.Format(e)).Append('\n');
        return sb.ToString();
    }
}
