using System.Diagnostics;
using Zorbalex.Desktop;
using Zorbalex.Game.Launch;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Storage;

var sinceStart = Stopwatch.StartNew();
// before any graphics or sound library is loaded, so that all of their large blocks are kept apart
NativeHeap.KeepLargeBlocksApart();

if (Subcommands.TryRun(args, out var toolExit)) return toolExit;

LaunchPlan plan;
try
{
    var options = LaunchOptions.Parse(args);
    if (options.Help)
    {
        Console.WriteLine(LaunchOptions.Usage);
        return 0;
    }
    if (options.Version)
    {
        Console.WriteLine("zorbalex " + ProgramVersion.Text);
        return 0;
    }
    // everything that can be checked without a window is checked before one opens
    plan = LaunchPlan.Prepare(options);
}
catch (LaunchException e)
{
    Console.Error.WriteLine("zorbalex: " + e.Message + (e.ExitCode == LaunchException.WrongCommandLine ? " (try --help)" : ""));
    return e.ExitCode;
}

// before the display: a data folder that cannot be written would lose the child's progress without a word
var dataDirectory = plan.ToHostOptions().DataDirectory!;
if (PreferenceStore.WhyCannotSaveIn(dataDirectory) is { } cannotSave)
{
    Console.Error.WriteLine($"zorbalex: progress cannot be saved in {dataDirectory}: {cannotSave}. Choose another folder with --data-dir.");
    return 1;
}

// before the display too, so that a second copy is refused even where none can open: two copies on one data folder
// would each save over the other's progress. Held until the process ends, however it ends.
using var folderLock = DataFolderLock.TryTake(dataDirectory, out var notLocked, out var inUse);
if (folderLock == null)
{
    Console.Error.WriteLine(inUse
        ? $"zorbalex: {notLocked}; close that copy first, or choose another folder with --data-dir."
        : $"zorbalex: progress cannot be saved in {dataDirectory}: {notLocked}.");
    return inUse ? 4 : 1;
}

if (!DisplayCheck.Available(out var why))
{
    Console.Error.WriteLine("zorbalex: " + why);
    return 3;
}

return Launcher.Run(plan, Launcher.ChooseScene(plan.Options), sinceStart);
