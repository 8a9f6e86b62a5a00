using System.Numerics;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Net;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.Storage;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Hosting;

/// <summary>What a host is built with.</summary>
public sealed class HostOptions
{
    /// <summary>The content folder (with "shared" and one folder per language); found from the program's folder when unset.</summary>
    public string? ContentRoot { get; set; }
    public string Language { get; set; } = "en";
    /// <summary>The data directory (preferences and log); none keeps preferences in memory and writes no log file.</summary>
    public string? DataDirectory { get; set; }
    public int Seed { get; set; } = 12345;
    public DateTime StartDate { get; set; } = new(2026, 1, 5, 9, 0, 0, DateTimeKind.Local);
    public float FrameTime { get; set; } = 1f / 60f;
    public bool EchoLog { get; set; }
    public IAudioDevice? Audio { get; set; }
    public IHttpClient? Http { get; set; }
    public IWallClock? WallClock { get; set; }
    public ITextMeasurer? TextMeasurer { get; set; }
}

/// <summary>
/// Owns a scene and its services and steps it frame by frame. The desktop launcher drives one with real time and
/// input; tests drive the headless one with a fixed frame time and a simulated pointer.
/// </summary>
public class GameHost : IDisposable
{
    public const string PreferencesFileName = "preferences.json";
    public const string LogFileName = "debug.log";

    public Scene Scene { get; }
    public DebugLog Log { get; }
    public ContentLoader Content { get; }
    public PreferenceStore Prefs { get; }
    public IAudioDevice Audio { get; }
    public IWallClock WallClock { get; }
    public HostOptions Options { get; }
    public int Frame => Scene.Time.FrameCount;
    /// <summary>Decides which frames are drawn: those whose picture changed.</summary>
    public RedrawGate Redraw { get; } = new();

    public GameHost(HostOptions options)
    {
        Options = options;
        var logPath = options.DataDirectory == null ? null : System.IO.Path.Combine(options.DataDirectory, LogFileName);
        Log = new DebugLog(logPath, options.EchoLog);
        var root = options.ContentRoot ?? ContentLoader.FindContentRoot() ?? System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        Content = new ContentLoader(root, options.Language, Log);
        Prefs = new PreferenceStore(options.DataDirectory == null ? null : System.IO.Path.Combine(options.DataDirectory, PreferencesFileName), Log);
        Audio = options.Audio ?? new NullAudioDevice();
        WallClock = options.WallClock ?? new ManualWallClock(options.StartDate);
        Scene = new Scene(new SceneServices
        {
            Log = Log,
            Content = Content,
            Prefs = Prefs,
            Audio = Audio,
            WallClock = WallClock,
            Http = options.Http ?? new NullHttpClient(),
            TextMeasurer = options.TextMeasurer ?? new ApproximateTextMeasurer(),
            Seed = options.Seed,
        });
    }

    /// <summary>
    /// Builds the scene's content with this host's scene current, then checks that every instance its components
    /// declare (<see cref="NeedsAttribute"/>) is registered, so a missing one fails here, naming both.
    /// </summary>
    public void Build(Action<Scene> setup)
    {
        using var _ = Scene.Enter();
        setup(Scene);
        Scene.VerifyNeeds();
    }

    /// <summary>One frame: the scene's step, then the frame's preference changes in one write.</summary>
    public void Step(float deltaTime)
    {
        Scene.Step(deltaTime);
        Prefs.EndFrame();
    }

    /// <summary>
    /// Fills <paramref name="list"/> with the scene's draw commands for the frame just stepped; false when it shows
    /// the same picture as the last frame drawn, which then need not be drawn or presented.
    /// </summary>
    public bool CollectFrame(DrawList list, bool mustDraw = false)
    {
        using (Scene.Enter()) SceneRenderer.Collect(Scene, list);
        return Redraw.ShouldDraw(Scene, list, mustDraw);
    }

    public virtual void Dispose()
    {
        Prefs.Save();
        Log.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A host with no window and no sound: fixed frame time, manual wall clock and a simulated pointer.</summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(HostOptions? options = null) : base(options ?? new HostOptions()) { }

    public ManualWallClock Clock => WallClock as ManualWallClock ?? throw new InvalidOperationException("The host was given another clock.");
    public NullAudioDevice? NullAudio => Audio as NullAudioDevice;
    public float FrameTime => Options.FrameTime;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            base.Step(Options.FrameTime);
            Scene.Input.BackPressed = false;
            Scene.Input.NavPressed = NavKeys.None;
        }
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / Options.FrameTime - 1e-4f)));

    /// <summary>Steps until the condition holds; false when it did not within the time.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var frames = (int)(maxSeconds / Options.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---------- the simulated pointer ----------

    /// <summary>The screen point (1280×720 reference, y up) at the centre of an object's rectangle.</summary>
    public Vector2 ScreenPointOf(GameObject o)
    {
        var centre = Vector2.Transform(o.LocalRect.Center, o.WorldMatrix);
        var root = o;
        while (root.Parent != null) root = root.Parent;
        var canvas = root.GetComponent<Canvas>();
        if (canvas != null && canvas.RenderMode == CanvasRenderMode.Camera && Scene.MainCamera != null)
            return Scene.MainCamera.WorldToScreenPoint(centre);
        return CanvasToScreen(centre);
    }

    public static Vector2 CanvasToScreen(Vector2 canvas) => canvas + new Vector2(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);

    public void PointerMoveScreen(Vector2 screen, int frames = 1)
    {
        Scene.Input.PointerPosition = screen;
        Step(frames);
    }

    public void PointerMove(Vector2 canvasPoint, int frames = 1) => PointerMoveScreen(CanvasToScreen(canvasPoint), frames);

    public void PointerDown(Vector2 canvasPoint)
    {
        Scene.Input.PointerPosition = CanvasToScreen(canvasPoint);
        Scene.Input.PointerDown = true;
        Step();
    }

    public void PointerDownAt(GameObject o)
    {
        Scene.Input.PointerPosition = ScreenPointOf(o);
        Scene.Input.PointerDown = true;
        Step();
    }

    public void PointerUp()
    {
        Scene.Input.PointerDown = false;
        Step();
    }

    public void Click(GameObject o)
    {
        PointerDownAt(o);
        PointerUp();
    }

    public void ClickAt(Vector2 canvasPoint)
    {
        PointerDown(canvasPoint);
        PointerUp();
    }

    /// <summary>Moves the pressed pointer along canvas points, over <paramref name="framesPerLeg"/> frames between each two.</summary>
    public void DragAlong(IReadOnlyList<Vector2> canvasPoints, int framesPerLeg = 6)
    {
        if (canvasPoints.Count == 0) return;
        var from = Scene.Input.PointerPosition;
        foreach (var p in canvasPoints)
        {
            var to = CanvasToScreen(p);
            for (var f = 1; f <= framesPerLeg; f++)
            {
                Scene.Input.PointerPosition = Vector2.Lerp(from, to, f / (float)framesPerLeg);
                Step();
            }
            from = to;
        }
    }

    /// <summary>Presses at an object, drags to a canvas point and lets go there.</summary>
    public void Drag(GameObject from, Vector2 toCanvas, int frames = 12)
    {
        PointerDownAt(from);
        DragAlong(new[] { toCanvas }, frames);
        PointerUp();
    }

    /// <summary>Presses focus keys for one frame.</summary>
    public void PressKeys(NavKeys keys)
    {
        Scene.Input.NavPressed = keys;
        Step();
    }

    public void PressBack()
    {
        Scene.Input.BackPressed = true;
        Step();
    }

    public void AdvanceDays(double days) => Clock.AdvanceDays(days);
}
