/*
 * Picks what the window shows and runs the desktop game with it, turning the outcome into an exit
 * code. ChooseScene gives the game for any name that is not a test scene's. Run creates the game,
 * routes interrupt, terminate and hang-up signals to it, and returns the game's own code, or 3
 * when the failure looks like a missing display.
 */
using System.Diagnostics;
using Zorbalex.Desktop.Showcase;
using Zorbalex.Game.Launch;

namespace Zorbalex.Desktop;

internal static class Launcher
{
    /// <summary>The one place that decides what the window shows: the game, or one of the built-in test scenes.</summary>
    public static ISceneSetup ChooseScene(LaunchOptions options) => options.SceneName switch
    {
        "stress" => new StressScene(),
        "showcase" => new ShowcaseScene(),
        "tracing" => new TracingScene(),
        "cues" => new CueScene(),
        "empty" => new EmptyScene(),
        _ => new GameScene(options),
    };

    public static int Run(LaunchPlan plan, ISceneSetup setup, Stopwatch sinceStart)
    {
        DesktopGame? game = null;
        var signals = 0;
        void OnSignal(System.Runtime.InteropServices.PosixSignalContext context)
        {
            // the first Ctrl+C, hang-up or terminate quits through the game's quit path (progress saved);
            // a second one ends the process at once
            if (game == null || Interlocked.Increment(ref signals) > 1) return;
            // Cancels the signal's default action, which would end the process before the game
            // could quit by itself.
            context.Cancel = true;
            game.Interrupt();
        }
        try
        {
            using var g = new DesktopGame(plan, setup, sinceStart);
            // Set before the handlers are registered, so that a signal finds a game to interrupt.
            // The registrations are disposed before the game, in reverse order of their
            // declaration.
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

    /// <summary>
    /// Failures without a telling type are known by words in their message, in any case; an
    /// exception that matches nothing here passes on to Run's caller.
    /// </summary>
    private static bool IsDisplayFailure(Exception e) =>
        e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or DllNotFoundException ||
        e.Message.Contains("SDL", StringComparison.OrdinalIgnoreCase) ||
        e.Message.Contains("video", StringComparison.OrdinalIgnoreCase) ||
        e.Message.Contains("OpenGL", StringComparison.OrdinalIgnoreCase);
}
