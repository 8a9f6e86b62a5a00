using System.Globalization;
using System.Numerics;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Hosting;

public enum ScriptAction
{
    Move,
    Down,
    Up,
    Click,
    Drag,
    Key,
    Screenshot,
    Quit,
}

/// <summary>One line of an input script. Points are in the 1280×720 reference with the origin at the top left.</summary>
public readonly record struct ScriptEvent(int Frame, ScriptAction Action, Vector2? Point = null, int Frames = 0, string? Text = null, int Line = 0);

/// <summary>A wrong input script: the message names the line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string message) : base(message) { }
}

/// <summary>
/// Scripted pointer and key input, one event per line: a frame number, a command and its arguments.
/// <code>
/// # comment
/// 60  move 640 360          the pointer goes to x 640, y 360 (origin top left, y down, 1280×720)
/// 61  down                  press at the pointer (or "down X Y")
/// 62  drag 900 300 20       move the pressed pointer to 900 300, arriving 20 frames later
/// 90  up                    let go
/// 100 click 200 100         press there, let go on the next frame
/// 120 key escape            the Back key
/// 125 key tab               a focus key: tab, shift-tab, left, right, up, down, enter, space
/// 130 screenshot shot.png   a PNG of this frame
/// 200 quit                  end the run
/// </code>
/// Frames count from 1, the first frame the scene steps.
/// </summary>
public sealed class InputScript
{
    public IReadOnlyList<ScriptEvent> Events { get; }

    private InputScript(List<ScriptEvent> events) => Events = events;

    public static InputScript Load(string file) => Parse(File.ReadAllText(file));

    /// <summary>An empty script that events are added to while it plays (a recorder's).</summary>
    public static InputScript Empty() => new(new List<ScriptEvent>());

    /// <summary>
    /// Adds an event after the ones there. Its frame may not be earlier than the last event's, so that a player
    /// already past a frame never meets it late.
    /// </summary>
    public void Add(ScriptEvent e)
    {
        var events = (List<ScriptEvent>)Events;
        if (e.Frame < 1 || (events.Count > 0 && e.Frame < events[^1].Frame))
            throw new ArgumentException($"an event of frame {e.Frame} cannot follow one of frame {(events.Count > 0 ? events[^1].Frame : 0)}", nameof(e));
        events.Add(e);
    }

    /// <summary>One event as a script line that <see cref="Parse"/> reads back as the same event.</summary>
    public static string Format(ScriptEvent e)
    {
        var inv = CultureInfo.InvariantCulture;
        string P(Vector2? p) => p!.Value.X.ToString("R", inv) + " " + p.Value.Y.ToString("R", inv);
        var frame = e.Frame.ToString(inv).PadRight(5);
        return e.Action switch
        {
            ScriptAction.Move => $"{frame} move {P(e.Point)}",
            ScriptAction.Down => e.Point == null ? $"{frame} down" : $"{frame} down {P(e.Point)}",
            ScriptAction.Up => $"{frame} up",
            ScriptAction.Click => $"{frame} click {P(e.Point)}",
            ScriptAction.Drag => $"{frame} drag {P(e.Point)} {e.Frames.ToString(inv)}",
            ScriptAction.Key => $"{frame} key {e.Text}",
            ScriptAction.Screenshot => string.IsNullOrEmpty(e.Text) || e.Text.Any(char.IsWhiteSpace) || e.Text.Contains('#')
                ? throw new ArgumentException($"a screenshot file name cannot hold spaces or '#': '{e.Text}'", nameof(e))
                : $"{frame} screenshot {e.Text}",
            ScriptAction.Quit => $"{frame} quit",
            _ => throw new ArgumentOutOfRangeException(nameof(e)),
        };
    }

    public static InputScript Parse(string text)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var lineNo = n + 1;
            if (parts.Length < 2) throw Error(lineNo, "needs a frame number and a command");
            var frame = Int(parts[0], lineNo, "frame number", 1);
            var cmd = parts[1].ToLowerInvariant();
            var args = parts.AsSpan(2);
            ScriptEvent e = cmd switch
            {
                "move" => new(frame, ScriptAction.Move, Point(args, lineNo, cmd), Line: lineNo),
                "down" => args.Length == 0 ? new(frame, ScriptAction.Down, Line: lineNo) : new(frame, ScriptAction.Down, Point(args, lineNo, cmd), Line: lineNo),
                "up" => args.Length == 0 ? new(frame, ScriptAction.Up, Line: lineNo) : throw Error(lineNo, "up takes nothing after it"),
                "click" => new(frame, ScriptAction.Click, Point(args, lineNo, cmd), Line: lineNo),
                "drag" => args.Length == 3
                    ? new(frame, ScriptAction.Drag, Point(args[..2], lineNo, cmd), Int(args[2], lineNo, "number of frames", 1), Line: lineNo)
                    : throw Error(lineNo, "drag needs X Y FRAMES"),
                "key" => args.Length == 1 ? new(frame, ScriptAction.Key, Text: Key(args[0], lineNo), Line: lineNo) : throw Error(lineNo, "key needs one key name"),
                "screenshot" => args.Length == 1 ? new(frame, ScriptAction.Screenshot, Text: args[0], Line: lineNo) : throw Error(lineNo, "screenshot needs one file name (without spaces)"),
                "quit" => args.Length == 0 ? new(frame, ScriptAction.Quit, Line: lineNo) : throw Error(lineNo, "quit takes nothing after it"),
                _ => throw Error(lineNo, $"unknown command '{parts[1]}'"),
            };
            events.Add(e);
        }
        // stable: events of one frame keep the order of their lines
        return new InputScript(events.OrderBy(e => e.Frame).ToList());
    }

    /// <summary>The last frame any event needs (a drag's arrival included).</summary>
    public int LastFrame => Events.Count == 0 ? 0 : Events.Max(e => e.Action switch
    {
        ScriptAction.Drag => e.Frame + e.Frames,
        ScriptAction.Click => e.Frame + 1,
        _ => e.Frame,
    });

    private static InputScriptException Error(int line, string message) => new($"input script line {line}: {message}");

    private static int Int(string s, int line, string what, int min)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
            throw Error(line, $"{what} must be a whole number of at least {min}, not '{s}'");
        return v;
    }

    private static Vector2 Point(ReadOnlySpan<string> args, int line, string cmd)
    {
        if (args.Length != 2) throw Error(line, $"{cmd} needs X Y");
        if (!float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) ||
            !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) ||
            !float.IsFinite(x) || !float.IsFinite(y))
            throw Error(line, $"{cmd} needs X Y as numbers, not '{args[0]} {args[1]}'");
        return new Vector2(x, y);
    }

    private static string Key(string name, int line) => name.ToLowerInvariant() switch
    {
        "escape" or "esc" or "back" => "escape",
        "tab" or "shift-tab" or "left" or "right" or "up" or "down" or "enter" or "space" => name.ToLowerInvariant(),
        _ => throw Error(line, $"unknown key '{name}' (known: escape, tab, shift-tab, left, right, up, down, enter, space)"),
    };
}

/// <summary>
/// Plays an input script frame by frame into a scene's input: the pointer position, its button and the Back key.
/// Screenshots and quitting are handed to the host.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript _script;
    private int _next;
    private Vector2 _position = new(-10000, -10000);
    private bool _down;
    private bool _upNextFrame;
    private Vector2 _dragFrom, _dragTo;
    private int _dragStart, _dragFrames;

    public InputScriptPlayer(InputScript script) => _script = script;

    /// <summary>The pointer position in the script's own coordinates (origin top left, y down).</summary>
    public Vector2 Position => _position;
    public bool IsDown => _down;
    public bool Finished => _next >= _script.Events.Count && _dragFrames == 0 && !_upNextFrame;

    /// <summary>
    /// Sets the input for frame <paramref name="frame"/> (before the scene steps it). Returns the screenshot files
    /// the frame asks for and whether the script ends the run.
    /// </summary>
    public (List<string> Screenshots, bool Quit) Apply(int frame, InputState input)
    {
        var shots = new List<string>();
        var quit = false;
        input.BackPressed = false;
        input.NavPressed = NavKeys.None;
        if (_upNextFrame)
        {
            _down = false;
            _upNextFrame = false;
        }
        if (_dragFrames > 0)
        {
            var k = frame - _dragStart;
            _position = Vector2.Lerp(_dragFrom, _dragTo, Math.Clamp(k / (float)_dragFrames, 0f, 1f));
            if (k >= _dragFrames) _dragFrames = 0;
        }
        while (_next < _script.Events.Count && _script.Events[_next].Frame <= frame)
        {
            var e = _script.Events[_next++];
            switch (e.Action)
            {
                case ScriptAction.Move:
                    _dragFrames = 0;
                    _position = e.Point!.Value;
                    break;
                case ScriptAction.Down:
                    if (e.Point != null) _position = e.Point.Value;
                    _down = true;
                    break;
                case ScriptAction.Up:
                    _down = false;
                    break;
                case ScriptAction.Click:
                    _dragFrames = 0;
                    _position = e.Point!.Value;
                    _down = true;
                    _upNextFrame = true;
                    break;
                case ScriptAction.Drag:
                    _dragFrom = _position;
                    _dragTo = e.Point!.Value;
                    _dragStart = e.Frame;
                    _dragFrames = e.Frames;
                    break;
                case ScriptAction.Key when e.Text == "escape":
                    input.BackPressed = true;
                    break;
                case ScriptAction.Key:
                    input.NavPressed |= NavKeyOf(e.Text!);
                    break;
                case ScriptAction.Screenshot:
                    shots.Add(e.Text!);
                    break;
                case ScriptAction.Quit:
                    quit = true;
                    break;
            }
        }
        input.PointerPosition = ToScreen(_position);
        input.PointerDown = _down;
        return (shots, quit);
    }

    /// <summary>The focus key a script names.</summary>
    public static NavKeys NavKeyOf(string name) => name switch
    {
        "tab" => NavKeys.Next,
        "shift-tab" => NavKeys.Previous,
        "left" => NavKeys.Left,
        "right" => NavKeys.Right,
        "up" => NavKeys.Up,
        "down" => NavKeys.Down,
        "enter" or "space" => NavKeys.Activate,
        _ => NavKeys.None,
    };

    /// <summary>A script point (origin top left, y down) as a reference screen point (origin lower left, y up).</summary>
    public static Vector2 ToScreen(Vector2 scriptPoint) => new(scriptPoint.X, Canvas.ReferenceHeight - scriptPoint.Y);

    /// <summary>A canvas point (units from the centre, y up) in script coordinates.</summary>
    public static Vector2 FromCanvas(Vector2 canvas) => new(canvas.X + Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2 - canvas.Y);
}
