using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Zorbalex.Desktop.Audio;
using Zorbalex.Desktop.Rendering;
using Zorbalex.Game.Launch;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Net;
using Zorbalex.Platform.Rendering;

using XColor = Microsoft.Xna.Framework.Color;

namespace Zorbalex.Desktop;

/// <summary>
/// The window: owns a host and its scene, steps it every frame with the frame's time and the mouse and keys (or a
/// scripted input), draws its draw list letterboxed into the window, and quits through the scene's quit path.
/// </summary>
internal sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    private const float MaxFrameTime = 0.1f;
    /// <summary>
    /// Frames a second while something happens on the screen (the display's usual rate), and while nothing has for
    /// <see cref="LivelySeconds"/>, or the window is unfocused or minimised.
    /// </summary>
    private const double FocusedRate = 60, IdleRate = 10;
    private const double LivelySeconds = 1;
    /// <summary>How long a level server may take to answer one request before the game gives up on it.</summary>
    private static readonly TimeSpan HttpTimeout = TimeSpan.FromSeconds(10);

    private readonly GraphicsDeviceManager _graphics;
    private readonly LaunchPlan _plan;
    private readonly LaunchOptions _options;
    private readonly ISceneSetup _setup;
    private readonly Stopwatch _sinceStart;
    private readonly DrawList _drawList = new();
    private readonly FontLibrary _fonts = new();
    private readonly List<double> _frameMs = new();
    private readonly List<double> _workMs = new();
    private readonly Stopwatch _frameClock = new();
    private readonly Stopwatch _work = new();
    /// <summary>Real time for the frame steps, read after the frame limiter's sleep so that game time keeps to it.</summary>
    private readonly Stopwatch _stepClock = new();
    private double _lastStepSeconds;
    /// <summary>When a frame was last drawn or input last came, in <see cref="_stepClock"/> seconds.</summary>
    private double _lastLively;
    private bool _drawThisFrame;
    private bool _lastFrame;
    /// <summary>Work (step, drawing and presenting) of every frame since the scene was ready, for the longest frames.</summary>
    private readonly List<double> _frameWorkMs = new();
    private int _readyFrame = -1;
    private double _readyMs = -1;
    private readonly List<string> _pendingShots = new();
    private readonly Dictionary<int, List<string>> _shotsAt = new();
    private GameHost? _host;
    private TextureCache? _textures;
    private SceneDrawer? _drawer;
    private OpenAlAudioDevice? _openAl;
    private NetHttpClient? _http;
    private InputScriptPlayer? _script;
    private readonly HashSet<Keys> _keysHeld = new();
    private bool _backPressed, _fullscreenPressed;
    private NavKeys _navPressed;
    private bool _resizing;
    private Point _windowedSize = new(1280, 720);
    private bool _exitAfterDraw;
    private readonly PointerEventQueue _mouseEvents = new();
    private double _firstFrameMs = -1;
    private volatile bool _interrupted;
    private bool _quitHandled;

    public int ExitCode { get; private set; }

    public DesktopGame(LaunchPlan plan, ISceneSetup setup, Stopwatch sinceStart)
    {
        _plan = plan;
        var options = _options = plan.Options;
        _setup = setup;
        _sinceStart = sinceStart;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowSize.Width,
            PreferredBackBufferHeight = options.WindowSize.Height,
            SynchronizeWithVerticalRetrace = !options.NoVSync,
            HardwareModeSwitch = false,
            IsFullScreen = false,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = "Zorbalex";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.ClientSizeChanged += (_, _) => _host?.Redraw.Invalidate();
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        Exiting += HandleExiting;
        // losing focus may be the last the game sees of the child (the window closed from outside, the machine put away)
        // a play session is a stretch of window focus
        Activated += (_, _) => { if (_host != null && _host.Scene.TryGetInstance<Zorbalex.Game.Services.Analytics>(out var a)) a.OnFocusChanged(true); };
        Deactivated += (_, _) => { if (_host != null && _host.Scene.TryGetInstance<Zorbalex.Game.Services.Analytics>(out var a)) a.OnFocusChanged(false); };
        Deactivated += (_, _) => _host?.Prefs.Save();
        Activated += (_, _) => _host?.Redraw.Invalidate();
        foreach (var (frame, file) in options.ScreenshotsAt)
        {
            if (!_shotsAt.TryGetValue(frame, out var l)) _shotsAt[frame] = l = new List<string>();
            l.Add(file);
        }
        if (plan.Script != null) _script = new InputScriptPlayer(plan.Script);
    }

    /// <summary>Asks the game to quit from another thread (Ctrl+C in the terminal).</summary>
    public void Interrupt() => _interrupted = true;

    private bool Scripted => _script != null || _options.FixedStep;

    protected override void LoadContent()
    {
        var bootLog = new DebugLog();
        var audio = OpenAlAudioDevice.Create(bootLog);
        _openAl = audio as OpenAlAudioDevice;
        var hostOptions = _plan.ToHostOptions();
        hostOptions.Audio = audio;
        hostOptions.Http = _http = new NetHttpClient(HttpTimeout);
        hostOptions.TextMeasurer = _fonts;
        hostOptions.WallClock = new SystemWallClock();
        _host = new GameHost(hostOptions);
        foreach (var line in bootLog.Lines) _host.Log.Write(line);
        bootLog.Dispose();
        _fonts.Content = _host.Content;
        _fonts.Log = _host.Log;
        _textures = new TextureCache(GraphicsDevice, _host.Log);
        _fonts.SharedAtlas = _textures.GlyphPage.Packer;
        _drawer = new SceneDrawer(GraphicsDevice, _textures, _fonts) { Log = _host.Log };
        _host.Log.Write("Zorbalex started: " + _options + ", content in " + _plan.ContentRoot + ", data in " + hostOptions.DataDirectory);
        try
        {
            _host.Build(_ => _setup.Build(_host));
        }
        catch (Exception e)
        {
            _host.Log.Write("The scene could not be built: " + e);
            Console.Error.WriteLine("zorbalex: the scene could not be built: " + e.Message);
            ExitCode = 1;
            Exit();
        }
        // from here on, pictures and sounds start decoding on workers as a screen asks for them, before it draws or
        // plays them (the scene's build asks for every screen's, most of them drawn much later if at all)
        var textures = _textures;
        _host.Content.PictureFound = t =>
        {
            var file = t.FileFor(textures.Density);
            if (file != null) textures.Prefetch(file);
        };
        if (_openAl != null) _host.Content.SoundFound = _openAl.Prefetch;
        if (_options.Fullscreen) SetFullscreen(true);
        // the first screen's pictures decode side by side while the first frame steps, rather than one by one as drawn,
        // from the files for the window's density
        if (!UpdateDensity())
            foreach (var root in _host.Scene.Roots)
                if (root.ActiveSelf) _host.Content.Expect(root);
        if (_script == null && !SdlMouseEvents.Start(_mouseEvents, PointsToPixels)) _host.Log.Write("Mouse events are polled once a frame");
        _frameClock.Start();
        _stepClock.Start();
    }

    /// <summary>
    /// Real-time frames are paced here, as vsync may not be honoured (a virtual display, some drivers) and a frame
    /// that draws nothing has no present to wait on: <see cref="FocusedRate"/> frames a second while the screen
    /// changes or input comes; once nothing has for a second, or without the focus, <see cref="IdleRate"/>, sleeping
    /// until the next input or the next idle frame, whichever is first. Game time follows the real time between
    /// frames, so it does not drift. Scripted runs and --no-vsync run unpaced.
    /// </summary>
    private void WaitForNextFrame()
    {
        if (Scripted || _options.NoVSync) return;
        var now = _stepClock.Elapsed.TotalSeconds;
        var lively = IsActive && !SdlMouseEvents.Hidden && now - _lastLively < LivelySeconds;
        var next = _lastStepSeconds + 1 / (lively ? FocusedRate : IdleRate);
        if (next - now <= 0.001) return;
        if (lively || !SdlMouseEvents.Running)
        {
            Thread.Sleep(TimeSpan.FromSeconds(next - now));
            return;
        }
        if (!SdlMouseEvents.WaitForEvent(TimeSpan.FromSeconds(next - now))) return;
        // input woke the game: it answers at once, and keeps the full rate from here
        _lastLively = _stepClock.Elapsed.TotalSeconds;
        var soonest = _lastStepSeconds + 1 / FocusedRate - _lastLively;
        if (soonest > 0.001) Thread.Sleep(TimeSpan.FromSeconds(soonest));
    }

    protected override void Update(GameTime gameTime)
    {
        if (_host == null) return;
        WaitForNextFrame();
        var now = _stepClock.Elapsed.TotalSeconds;
        var elapsed = now - _lastStepSeconds;
        _lastStepSeconds = now;
        _work.Restart();
        var scene = _host.Scene;
        var frame = scene.Time.FrameCount + 1;
        bool back, toggle;
        NavKeys nav;
        lock (_keysHeld)
        {
            (back, toggle) = (_backPressed, _fullscreenPressed);
            (_backPressed, _fullscreenPressed) = (false, false);
            nav = _navPressed;
            _navPressed = NavKeys.None;
        }
        if (toggle) SetFullscreen(!_graphics.IsFullScreen);

        if (_script != null)
        {
            var (shots, quit) = _script.Apply(frame, scene.Input);
            _pendingShots.AddRange(shots);
            if (quit) scene.Quit();
        }
        else
        {
            var box = CurrentLetterbox();
            if (_mouseEvents.HasEvents)
            {
                if (_mouseEvents.HasPending) _lastLively = now;
                _mouseEvents.Apply(scene.Input, box);
            }
            else
            {
                // no SDL events yet (or none to be had): poll
                var mouse = Mouse.GetState();
                var k = PointsToPixels();
                scene.Input.PointerPosition = box.WindowToScreen(new System.Numerics.Vector2(mouse.X * k.X, mouse.Y * k.Y));
                scene.Input.PointerDown = mouse.LeftButton == ButtonState.Pressed;
            }
            scene.Input.BackPressed = back;
            scene.Input.NavPressed = nav;
        }
        if (_interrupted) scene.Quit();

        var dt = Scripted || frame == 1 ? 1f / 60f : (float)Math.Clamp(elapsed, 0, MaxFrameTime);
        _host.Step(dt);
        _openAl?.Update();
        // pictures asked for go to the card before they are drawn: in real time those decoded by now, within a time
        // budget; in a scripted run a few of those asked a while ago, so that it comes out the same every time
        if (Scripted) _textures?.UploadAsked(ScriptedUploadAge, ScriptedUploads);
        else _textures?.UploadReady(UploadBudgetMs);
        // the frame that quits is still drawn, so that a last screenshot shows it
        if (scene.QuitRequested) _exitAfterDraw = true;
        _lastFrame = _exitAfterDraw || (_options.Frames != null && frame >= _options.Frames.Value);
        NoteReady();
        if (SdlMouseEvents.TakeExposed()) _host.Redraw.Invalidate();
        var mustDraw = _lastFrame || _pendingShots.Count > 0 || _shotsAt.ContainsKey(frame);
        // an unchanged picture, or one nobody can see, is neither drawn nor presented
        _drawThisFrame = _host.CollectFrame(_drawList, mustDraw) && (mustDraw || !SdlMouseEvents.Hidden);
        if (_drawThisFrame || back || toggle) _lastLively = now;
        _work.Stop();
        if (!_drawThisFrame)
        {
            if (_readyFrame >= 0)
            {
                _frameWorkMs.Add(_work.Elapsed.TotalMilliseconds);
                if (_work.Elapsed.TotalMilliseconds > LongFrameMs) NoteLongFrame(_work.Elapsed.TotalMilliseconds, 0);
            }
            FrameLoads.Reset();
            if (_tidy.Due(now, _lastLively, GC.GetTotalAllocatedBytes())) Tidy();
            if (_lastFrame) Exit();
            SuppressDraw();
        }
        base.Update(gameTime);
    }

    private readonly IdleTidy _tidy = new();

    /// <summary>
    /// Memory tidied while the screen is still: every generation collected and compacted, the large-object heap too
    /// (where decoded pictures and sounds were), the emptied pages returned, and the C heap's free pages handed back.
    /// </summary>
    private void Tidy()
    {
        var start = Stopwatch.GetTimestamp();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.GiveBack();
        _host?.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Memory tidied at frame {_host.Frame} in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms: managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024):0.0} MB"));
    }

    /// <summary>The mouse is in window points, the letterbox in drawable pixels (they differ on high-density screens).</summary>
    private System.Numerics.Vector2 PointsToPixels()
    {
        var client = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        return new System.Numerics.Vector2(client.Width > 0 ? pp.BackBufferWidth / (float)client.Width : 1f,
            client.Height > 0 ? pp.BackBufferHeight / (float)client.Height : 1f);
    }

    /// <summary>Key presses come as events, so a press shorter than a frame counts; a key held down counts once.</summary>
    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        lock (_keysHeld)
        {
            if (!_keysHeld.Add(e.Key)) return;
            if (e.Key == Keys.Escape) _backPressed = true;
            var alt = _keysHeld.Contains(Keys.LeftAlt) || _keysHeld.Contains(Keys.RightAlt);
            if (e.Key == Keys.F11 || (e.Key == Keys.Enter && alt)) _fullscreenPressed = true;
            var shift = _keysHeld.Contains(Keys.LeftShift) || _keysHeld.Contains(Keys.RightShift);
            _navPressed |= e.Key switch
            {
                Keys.Tab => shift ? NavKeys.Previous : NavKeys.Next,
                Keys.Left => NavKeys.Left,
                Keys.Right => NavKeys.Right,
                Keys.Up => NavKeys.Up,
                Keys.Down => NavKeys.Down,
                Keys.Enter when !alt => NavKeys.Activate,
                Keys.Space => NavKeys.Activate,
                _ => NavKeys.None,
            };
        }
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        lock (_keysHeld) _keysHeld.Remove(e.Key);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_host == null || _drawer == null) return;
        _work.Start();
        UpdateDensity();
        var box = CurrentLetterbox();
        GraphicsDevice.Viewport = new Viewport(0, 0, box.WindowWidth, box.WindowHeight);
        GraphicsDevice.Clear(XColor.Black);
        using (_host.Scene.Enter()) _drawer.Draw(_drawList, box);
        _textures?.EndFrame();
        var frame = _host.Frame;
        if (_shotsAt.TryGetValue(frame, out var files)) _pendingShots.AddRange(files);
        var last = _lastFrame;
        if (last && _options.Screenshot != null) _pendingShots.Add(_options.Screenshot);
        // a screenshot is the run's record, not the game's work: it is left out of the frame's time
        _work.Stop();
        if (_pendingShots.Count > 0)
        {
            foreach (var f in _pendingShots) Screenshot(f);
            _pendingShots.Clear();
        }
        base.Draw(gameTime);
        if (last) Exit();
    }

    protected override void EndDraw()
    {
        var present = Stopwatch.GetTimestamp();
        base.EndDraw();
        if (_host == null) return;
        var presentMs = Stopwatch.GetElapsedTime(present).TotalMilliseconds;
        if (_firstFrameMs < 0) _firstFrameMs = _sinceStart.Elapsed.TotalMilliseconds;
        _frameMs.Add(_frameClock.Elapsed.TotalMilliseconds);
        _workMs.Add(_work.Elapsed.TotalMilliseconds);
        if (_readyFrame >= 0)
        {
            var ms = _work.Elapsed.TotalMilliseconds + presentMs;
            _frameWorkMs.Add(ms);
            if (ms > LongFrameMs) NoteLongFrame(ms, presentMs);
        }
        FrameLoads.Reset();
        _frameClock.Restart();
    }

    /// <summary>What a real-time frame may spend handing pictures decoded ahead of time to the card.</summary>
    private const double UploadBudgetMs = 4;
    /// <summary>
    /// A scripted run uploads two pictures a frame (one alone when it is too large for the atlas) of those asked for 30
    /// drawn frames ago or more.
    /// </summary>
    private const long ScriptedUploadAge = 30;
    private const int ScriptedUploads = 2;

    /// <summary>A frame past this after the splash is a hitch: the log says what content it loaded.</summary>
    private const double LongFrameMs = 25;

    private void NoteLongFrame(double ms, double presentMs)
    {
        if (_host == null) return;
        _host.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Long frame {_host.Frame}: {ms:0.0} ms (present {presentMs:0.0} ms; {FrameLoads.Describe()})"));
    }

    /// <summary>Notes, once, when the scene is first ready for the player (the splash's play button usable).</summary>
    private void NoteReady()
    {
        if (_readyFrame >= 0 || _host == null) return;
        bool ready;
        using (_host.Scene.Enter()) ready = _setup.Ready(_host);
        if (!ready) return;
        _readyFrame = _host.Frame;
        _readyMs = _sinceStart.Elapsed.TotalMilliseconds;
        _host.Log.Write(string.Create(CultureInfo.InvariantCulture, $"Ready for the player at frame {_readyFrame}, {_readyMs:0} ms after start"));
    }

    /// <summary>
    /// Reads the pictures at the density the window asks for (see <see cref="PictureDensities.HighAbove"/>). When it
    /// changes (a resize, full screen), those on the card are dropped and the screen's asked for again at the new one,
    /// to decode side by side for the frame that draws them. True on a change.
    /// </summary>
    private bool UpdateDensity()
    {
        if (_textures == null || _host == null) return false;
        var scale = CurrentLetterbox().Scale;
        if (!_textures.SetDensity(PictureDensities.For(scale))) return false;
        _host.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Pictures at {(_textures.Density == PictureDensity.High ? "high" : "standard")} density ({scale:0.00} window pixels a canvas unit)"));
        foreach (var root in _host.Scene.Roots)
            if (root.ActiveSelf) _host.Content.Expect(root);
        return true;
    }

    private Letterbox CurrentLetterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return Letterbox.For(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void Screenshot(string file)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            var w = pp.BackBufferWidth;
            var h = pp.BackBufferHeight;
            var pixels = new XColor[w * h];
            GraphicsDevice.GetBackBufferData(pixels);
            var bytes = new byte[w * h * 4];
            for (var i = 0; i < pixels.Length; i++)
            {
                bytes[i * 4] = pixels[i].R;
                bytes[i * 4 + 1] = pixels[i].G;
                bytes[i * 4 + 2] = pixels[i].B;
                bytes[i * 4 + 3] = 255;
            }
            PngWriter.Write(file, bytes, w, h);
            _host?.Log.Write($"Screenshot of frame {_host.Frame} - '{file}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _host?.Log.Write($"Screenshot could not be written - '{file}': {e.Message}");
            Console.Error.WriteLine($"zorbalex: screenshot could not be written to {file}: {e.Message}");
            ExitCode = 1;
        }
    }

    // ---------- window size and full screen ----------

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == _graphics.PreferredBackBufferWidth && b.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
        _resizing = false;
    }

    private void SetFullscreen(bool on)
    {
        if (on == _graphics.IsFullScreen) return;
        _resizing = true;
        if (on)
        {
            _windowedSize = new Point(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }
        _graphics.IsFullScreen = on;
        _graphics.ApplyChanges();
        _resizing = false;
    }

    // ---------- the end ----------

    private void HandleExiting(object? sender, ExitingEventArgs e)
    {
        if (_quitHandled || _host == null) return;
        _quitHandled = true;
        // closing the window, Ctrl+C and --frames all leave through the game's own quit path
        if (!_host.Scene.QuitRequested) _host.Scene.Quit();
        var median = Median(_frameMs.Skip(1));
        var work = Median(_workMs.Skip(1));
        _host.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Frames {_host.Frame}, first frame after {_firstFrameMs:0} ms, median frame {median:0.00} ms, median work {work:0.00} ms"));
        if (_options.ReportFile != null) WriteReport(median, work);
        string? failure;
        using (_host.Scene.Enter()) failure = _setup.Failure(_host);
        if (failure == null) return;
        // the player saw it on the screen; the terminal and the exit code tell whoever started the run
        Console.Error.WriteLine("zorbalex: " + failure);
        if (ExitCode == 0) ExitCode = 1;
    }

    private void WriteReport(double median, double work)
    {
        if (_host == null || _options.ReportFile == null) return;
        var lines = new List<string>
        {
            "frames " + _host.Frame.ToString(CultureInfo.InvariantCulture),
            "first_frame_ms " + _firstFrameMs.ToString("0", CultureInfo.InvariantCulture),
            "median_frame_ms " + median.ToString("0.00", CultureInfo.InvariantCulture),
            "median_work_ms " + work.ToString("0.00", CultureInfo.InvariantCulture),
            "frames_drawn " + _host.Redraw.FramesDrawn.ToString(CultureInfo.InvariantCulture),
            "ready_frame " + _readyFrame.ToString(CultureInfo.InvariantCulture),
            "ready_ms " + _readyMs.ToString("0", CultureInfo.InvariantCulture),
            "longest_frames_ms " + string.Join(",", _frameWorkMs.OrderDescending().Take(5).Select(v => v.ToString("0.0", CultureInfo.InvariantCulture))),
            "large_pictures_mb " + ((_textures?.LargeBytes ?? 0) / (1024.0 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) +
            " released " + (_textures?.Released ?? 0).ToString(CultureInfo.InvariantCulture) +
            " reread " + (_textures?.Reread ?? 0).ToString(CultureInfo.InvariantCulture) +
            " atlas_pages " + (_textures?.PageCount ?? 0).ToString(CultureInfo.InvariantCulture) +
            " pictures_mb " + ((_textures?.PictureBytes ?? 0) / (1024.0 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) +
            " glyph_pages " + _fonts.OwnAtlases.ToString(CultureInfo.InvariantCulture),
            "sounds_mb " + ((_openAl?.DecodedBytes ?? 0) / (1024.0 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) +
            " released " + (_openAl?.Released ?? 0).ToString(CultureInfo.InvariantCulture),
            "picture_density " + (_textures?.Density == PictureDensity.High ? "high" : "standard"),
            "managed_heap_mb " + (GC.GetTotalMemory(false) / (1024.0 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) +
            " committed " + (GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) +
            " collections " + string.Join("/", Enumerable.Range(0, 3).Select(g => GC.CollectionCount(g).ToString(CultureInfo.InvariantCulture))),
            "draw_calls " + (_drawer?.DrawCalls ?? 0).ToString(CultureInfo.InvariantCulture),
            "window " + GraphicsDevice.PresentationParameters.BackBufferWidth.ToString(CultureInfo.InvariantCulture) + " " +
            GraphicsDevice.PresentationParameters.BackBufferHeight.ToString(CultureInfo.InvariantCulture),
        };
        try
        {
            using (_host.Scene.Enter()) lines.AddRange(_setup.Report(_host));
            var dir = Path.GetDirectoryName(Path.GetFullPath(_options.ReportFile));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllLines(_options.ReportFile, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zorbalex: report could not be written to {_options.ReportFile}: {e.Message}");
            ExitCode = 1;
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var a = values.Order().ToArray();
        if (a.Length == 0) return 0;
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    protected override void UnloadContent()
    {
        SdlMouseEvents.Stop();
        _drawer?.Dispose();
        _textures?.Dispose();
        _openAl?.Dispose();
        _http?.Dispose();
        _host?.Dispose();
        _host = null;
        base.UnloadContent();
    }
}
