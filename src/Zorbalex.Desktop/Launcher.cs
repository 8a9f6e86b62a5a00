using System.Diagnostics;
using Zorbalex.Desktop.Showcase;
using Zorbalex.Platform;
using Zorbalex.Platform.Hosting;

namespace Zorbalex.Desktop;

internal static class Launcher
{
    /// <summary>The one place that decides what the window shows: the game, or one of the built-in test scenes.</summary>
    public static ISceneSetup ChooseScene(LaunchOptions options) => options.SceneName switch
    {
        "stress" => new StressScene(),
        "showcase" => new ShowcaseScene(),
        _ => new GameScene(options),
    };

    /// <summary>Whether a window can be opened at all; the message says why not.</summary>
    public static bool HasDisplay(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return true;
        why = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run it in a desktop session, or under a virtual " +
              "display, for example: xvfb-run -a -s \"-screen 0 1280x720x24\" zorbalex";
        return false;
    }

    public static int Run(LaunchOptions options, ISceneSetup setup, Stopwatch sinceStart)
    {
        DesktopGame? game = null;
        var signals = 0;
        void OnSignal(System.Runtime.InteropServices.PosixSignalContext context)
        {
            // the first Ctrl+C, hang-up or terminate quits through the game's quit path (progress saved);
            // a second one ends the process at once
            if (game == null || Interlocked.Increment(ref signals) > 1) return;
            context.Cancel = true;
            game.Interrupt();
        }
        InputScript? script;
        try
        {
            script = options.InputFile == null ? null : InputScript.Load(options.InputFile);
        }
        catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("zorbalex: --input " + options.InputFile + ": " + e.Message);
            return 2;
        }
        try
        {
            using var g = new DesktopGame(options, setup, script, sinceStart);
            game = g;
            using var sigint = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnSignal);
            using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnSignal);
            using var sighup = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGHUP, OnSignal);
            g.Run();
            return g.ExitCode;
        }
        catch (Exception e) when (IsDisplayFailure(e))
        {
            Console.Error.WriteLine("zorbalex: the window could not be opened (" + e.Message.Trim() + "). Is a display with OpenGL available?");
            return 3;
        }
        finally
        {
            game = null;
        }
    }

    private static bool IsDisplayFailure(Exception e) =>
        e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or DllNotFoundException ||
        e.Message.Contains("SDL", StringComparison.OrdinalIgnoreCase) ||
        e.Message.Contains("video", StringComparison.OrdinalIgnoreCase) ||
        e.Message.Contains("OpenGL", StringComparison.OrdinalIgnoreCase);
}
