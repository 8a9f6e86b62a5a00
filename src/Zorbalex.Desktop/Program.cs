using System.Diagnostics;
using Zorbalex.Desktop;
using Zorbalex.Platform;
using Zorbalex.Platform.Hosting;

var sinceStart = Stopwatch.StartNew();

if (Subcommands.TryRun(args, out var toolExit)) return toolExit;

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (Exception e) when (e is LaunchOptionsException)
{
    Console.Error.WriteLine("zorbalex: " + e.Message + " (try --help)");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

if (!Launcher.HasDisplay(out var why))
{
    Console.Error.WriteLine("zorbalex: " + why);
    return 3;
}

return Launcher.Run(options, Launcher.ChooseScene(options), sinceStart);
