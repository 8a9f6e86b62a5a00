using System.Globalization;
using System.Text;
using Zorbalex.Game.Services;
using Zorbalex.Game.Services.Assessments;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Storage;

namespace Zorbalex.Game.Launch;

/// <summary>The four debug switches of the application frame; all off unless the launcher turns them on.</summary>
public sealed record DebugSwitches
{
    public bool ClearPrefs { get; init; }
    public bool OpenAllLevels { get; init; }
    public bool AddAllMonsters { get; init; }
    /// <summary>Base address of a level server to read level documents from; none reads them from content.</summary>
    public string? OnlineLevelsUrl { get; init; }
}

/// <summary>A run refused before any window opens: the message says why, the exit code what kind of fault it is.</summary>
public sealed class LaunchException : Exception
{
    /// <summary>A wrong command line or input script.</summary>
    public const int WrongCommandLine = 2;
    /// <summary>The program itself is incomplete (its content is not where it looks).</summary>
    public const int NotInstalled = 1;

    public LaunchException(string message, int exitCode = WrongCommandLine) : base(message) => ExitCode = exitCode;

    public int ExitCode { get; }
}

/// <summary>The launcher's command line, parsed. Knows nothing of windows, so it can be tested headless.</summary>
public sealed class LaunchOptions
{
    public string? DataDirectory { get; private set; }
    public string Language { get; private set; } = "en";
    public int? Seed { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool EchoLog { get; private set; }
    public DebugSwitches Debug { get; private set; } = new();
    /// <summary>Quit after this many frames; none runs until the window closes.</summary>
    public int? Frames { get; private set; }
    /// <summary>A PNG of the last frame.</summary>
    public string? Screenshot { get; private set; }
    /// <summary>PNGs of given frames (1-based frame numbers).</summary>
    public List<(int Frame, string File)> ScreenshotsAt { get; } = new();
    public string? InputFile { get; private set; }
    /// <summary>A text file the launcher writes at the end of the run (the showcase writes where things ended up).</summary>
    public string? ReportFile { get; private set; }
    /// <summary>Start straight in this level index, without the menus (development); its range is the pack's, checked by <see cref="LaunchPlan"/>.</summary>
    public int? Level { get; private set; }
    /// <summary>Which scene to show: the game (none or "game"), the showcase, the drawing-cost "stress" scene, or the tracing engine alone ("tracing").</summary>
    public string? SceneName { get; private set; }
    /// <summary>Steps every frame by exactly 1/60 s rather than the measured time, so scripted runs repeat exactly.</summary>
    public bool FixedStep { get; private set; }
    public bool NoVSync { get; private set; }
    /// <summary>The window's size at start, in pixels (1280×720 when not given).</summary>
    public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public Zorbalex.Game.Services.ServiceOptions Services { get; } = new();

    public const string Usage = """
        Usage: zorbalex [options]                       play the game (or show a test scene, --scene)
               zorbalex check-content [--lang CODE] ... check a language pack: every level loaded and played
                                                        by a scripted child (zorbalex check-content --help)
               zorbalex record-first-run FILE ...       record the first-run input script of the window test
                                                        (zorbalex record-first-run --help)
               zorbalex install-desktop-entry ...       add this program to the Linux desktop's menu, with its icon
                                                        (zorbalex install-desktop-entry --help)
               zorbalex record-keyboard-run FILE ...    record the keyboard-only first-run script
                                                        (zorbalex record-keyboard-run --help)

        Options:
          --data-dir DIR             where progress (preferences.json) and debug.log are kept
                                     (default: $XDG_DATA_HOME/zorbalex, else ~/.local/share/zorbalex)
          --lang CODE                language pack: the folder content/CODE (default: en)
          --seed N                   seed of the shared random generator
          --fullscreen               start in full screen (F11 switches at any time)
          --log                      also write the debug log to the terminal
          --debug-clear-prefs        delete all preferences at start
          --debug-open-all-levels    open every level of the map
          --debug-add-all-monsters   give the profile every monster
          --debug-online-levels URL  read level documents from a level server (http or https); opens every
                                     level too, as the game reads the server only then; a server that fails
                                     is named in the debug log and the pack's own levels are used
          --install-referrer TEXT    where the game was installed from (else the data folder's install-referrer.txt)
          --identifier-service URL   the identifier service asked for each profile's identifier (default: none)
          --push-topic URL           the push server's topic to take messages from (default: none)
          --collector URL            upload the stored events to this log collector (http or https; else
                                     the data folder's collector.txt; default: nothing is uploaded)
          --assessment-site URL      the assessment site's base address (default: the program's own pages,
                                     served on a loopback port, so nothing leaves the machine)
          --browser FILE             the Chromium program assessments open in (default: /usr/bin/chromium)
          --frames N                 quit after N frames
          --screenshot FILE          write a PNG of the last frame
          --screenshot-at N:FILE     write a PNG of frame N (may be given more than once)
          --input FILE               replay scripted pointer and key events (see README)
          --report FILE              write a short report of the run's end state
          --fixed-step               advance exactly 1/60 s per frame (repeatable scripted runs)
          --no-vsync                 do not wait for the display's refresh
          --window WxH               the window's size at start (default 1280x720)
          --level N                  start straight in level index N, no menus (0 is the first level, the
                                     pack's level count less one the last)
          --scene NAME               game (the default), or a built-in test scene instead: showcase, stress,
                                     tracing, cues or empty
          --version                  print the program's version
          --help                     show this text

        Exit codes: 0 done, 1 something asked for failed (or the program's content is missing),
        2 wrong command line or input script, 3 no window can be opened (no display, no OpenGL),
        4 another copy of the game is using the data folder.
        """;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var debug = new DebugSwitches();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inlineValue = null;
            var eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = a[(eq + 1)..];
                a = a[..eq];
            }

            string Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new LaunchException($"{a} needs a value");
                return args[++i];
            }

            void NoValue()
            {
                if (inlineValue != null) throw new LaunchException($"{a} takes no value");
            }

            switch (a)
            {
                case "--data-dir": o.DataDirectory = NonEmpty(a, Value()); break;
                case "--lang": o.Language = LanguageCode(Value()); break;
                case "--seed": o.Seed = Int(a, Value(), int.MinValue); break;
                case "--fullscreen": NoValue(); o.Fullscreen = true; break;
                case "--log": NoValue(); o.EchoLog = true; break;
                case "--debug-clear-prefs": NoValue(); debug = debug with { ClearPrefs = true }; break;
                case "--debug-open-all-levels": NoValue(); debug = debug with { OpenAllLevels = true }; break;
                case "--debug-add-all-monsters": NoValue(); debug = debug with { AddAllMonsters = true }; break;
                // the game reads the level server only while every level is open
                case "--debug-online-levels": debug = debug with { OnlineLevelsUrl = WebAddress(a, Value()), OpenAllLevels = true }; break;
                case "--install-referrer": o.Services.InstallReferrer = Value(); break;
                case "--identifier-service": o.Services.IdentifierServiceUrl = WebAddress(a, Value()); break;
                case "--push-topic": o.Services.PushTopicUrl = WebAddress(a, Value()); break;
                case "--collector": o.Services.CollectorUrl = WebAddress(a, Value()); break;
                case "--assessment-site": o.Services.AssessmentSiteUrl = WebAddress(a, Value()); break;
                case "--browser": o.Services.BrowserPath = NonEmpty(a, Value()); break;
                case "--frames": o.Frames = Int(a, Value(), 1); break;
                case "--screenshot": o.Screenshot = NonEmpty(a, Value()); break;
                case "--screenshot-at": o.ScreenshotsAt.Add(FrameAndFile(a, Value())); break;
                case "--input": o.InputFile = NonEmpty(a, Value()); break;
                case "--report": o.ReportFile = NonEmpty(a, Value()); break;
                case "--level": o.Level = Int(a, Value(), int.MinValue); break;
                case "--scene":
                    o.SceneName = Value();
                    if (o.SceneName is not ("showcase" or "stress" or "tracing" or "cues" or "empty" or "game"))
                        throw new LaunchException($"--scene needs game, showcase, stress, tracing, cues or empty, not '{o.SceneName}'");
                    break;
                case "--fixed-step": NoValue(); o.FixedStep = true; break;
                case "--no-vsync": NoValue(); o.NoVSync = true; break;
                case "--window": o.WindowSize = Size(a, Value()); break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": NoValue(); o.Version = true; break;
                default:
                    throw new LaunchException(a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument {a}");
            }
        }
        o.Debug = debug;
        return o;
    }

    /// <summary>The host options these launcher options ask for; the data directory falls back to the user's one.</summary>
    public HostOptions ToHostOptions(string? contentRoot = null) => new()
    {
        ContentRoot = contentRoot,
        DataDirectory = DataDirectory ?? PreferenceStore.DefaultDataDirectory(),
        Language = Language,
        Seed = Seed ?? Environment.TickCount,
        EchoLog = EchoLog,
    };

    /// <summary>How the game is to be started: the frame's debug switches and the level to start in.</summary>
    public GameOptions ToGameOptions() => new()
    {
        ClearPrefs = Debug.ClearPrefs,
        OpenAllLevels = Debug.OpenAllLevels,
        AddAllMonsters = Debug.AddAllMonsters,
        OnlineLevelsUrl = Debug.OnlineLevelsUrl,
        StartLevel = Level,
        Services = WithBrowser(Services),
    };

    /// <summary>
    /// The game's assessments open in Chromium; a replayed input script gets none unless --browser names one, as a
    /// window of its own over the game would take the script's clicks.
    /// </summary>
    private ServiceOptions WithBrowser(ServiceOptions services)
    {
        if (services.WebViews == null && (InputFile == null || services.BrowserPath != null))
            services.WebViews = new ChromiumWebViewFactory { BrowserPath = services.BrowserPath, WindowSize = WindowSize };
        return services;
    }

    private static string NonEmpty(string option, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new LaunchException($"{option} needs a value") : v;

    private static int Int(string option, string v, int min)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
            throw new LaunchException(min == 1 ? $"{option} needs a whole number of at least 1, not '{v}'" : $"{option} needs a whole number, not '{v}'");
        return n;
    }

    /// <summary>A language code names a folder under content/, so only letters, digits, '-' and '_' are taken.</summary>
    private static string LanguageCode(string v)
    {
        if (v.Length == 0 || v.Length > 16 || !v.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') || v == "shared")
            throw new LaunchException($"--lang needs a language code such as en, not '{v}'");
        return v;
    }

    private static string WebAddress(string option, string v)
    {
        if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new LaunchException($"{option} needs an http or https address, not '{v}'");
        return v;
    }

    private static (int, int) Size(string option, string v)
    {
        var x = v.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        if (x > 0 && int.TryParse(v[..x], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(v[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 160 and <= 16384 && h is >= 90 and <= 16384)
            return (w, h);
        throw new LaunchException($"{option} needs WIDTHxHEIGHT in pixels, such as 1600x900, not '{v}'");
    }

    private static (int, string) FrameAndFile(string option, string v)
    {
        var colon = v.IndexOf(':');
        if (colon <= 0 || colon == v.Length - 1)
            throw new LaunchException($"{option} needs FRAME:FILE, not '{v}'");
        return (Int(option, v[..colon], 1), v[(colon + 1)..]);
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("lang=").Append(Language);
        if (Seed != null) sb.Append(" seed=").Append(Seed.Value.ToString(CultureInfo.InvariantCulture));
        if (Frames != null) sb.Append(" frames=").Append(Frames.Value.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
