using Zorbalex.Game.Content.Checker;

namespace Zorbalex.Desktop;

/// <summary>
/// Tools run as "zorbalex NAME ARGS..." instead of the game. Each entry takes the arguments after its name and
/// returns the process exit code; each answers --help with its own usage.
/// </summary>
internal static class Subcommands
{
    public static readonly Dictionary<string, Func<string[], int>> All = new(StringComparer.Ordinal)
    {
        ["check-content"] = a => ContentChecker.Run(a, Console.Out, Console.Error),
        [Scenarios.RecordFirstRunCommand.Name] = Scenarios.RecordFirstRunCommand.Run,
        [InstallDesktopEntryCommand.Name] = InstallDesktopEntryCommand.Run,
        [Scenarios.RecordKeyboardRunCommand.Name] = Scenarios.RecordKeyboardRunCommand.Run,
    };

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0].StartsWith('-')) return false;
        if (!All.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"zorbalex: unknown command '{args[0]}' (try --help)");
            exitCode = 2;
            return true;
        }
        exitCode = run(args[1..]);
        return true;
    }
}
