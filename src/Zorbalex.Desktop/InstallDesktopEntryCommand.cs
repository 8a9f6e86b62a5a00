/*
 * Handles the install-desktop-entry subcommand: checks all it was given, finds the content folder,
 * then has DesktopEntry.Install write the entry and icon whose paths it prints. Run's result is
 * the exit code: 0 when done or when help was asked for, 1 when content is missing or writing
 * fails, 2 for a wrong argument.
 */
using Zorbalex.Game.Launch;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Desktop;

/// <summary>"zorbalex install-desktop-entry [--data-home DIR]": puts this program into the Linux desktop's menu.</summary>
internal static class InstallDesktopEntryCommand
{
    public const string Name = "install-desktop-entry";
    public const string Usage = "usage: zorbalex " + Name + " [--data-home DIR]\n" +
                                "  writes DIR/applications/" + DesktopEntry.EntryFileName + ", which starts this program, and its icon under\n" +
                                "  DIR/icons/hicolor (DIR: $XDG_DATA_HOME, else ~/.local/share); run it from the published folder";

    public static int Run(string[] args)
    {
        string? dataHome = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A trailing --data-home with no folder after it fails this guard and falls to the
                // default case, so it ends with code 2. The ++i below also steps over the folder,
                // which would otherwise be read as an argument of its own.
                case "--data-home" when i + 1 < args.Length:
                    dataHome = Path.GetFullPath(args[++i]);
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"zorbalex {Name}: unexpected '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        var content = ContentLoader.FindContentRoot();
        if (content == null)
        {
            Console.Error.WriteLine($"zorbalex {Name}: no content found: {ContentLoader.DescribeContentSearch()}");
            return 1;
        }
        try
        {
            var (entry, icon) = DesktopEntry.Install(Command(), content, dataHome ?? DesktopEntry.DefaultDataHome());
            Console.WriteLine($"{entry}: starts {string.Join(" ", Command())}; icon {icon}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zorbalex {Name}: {e.Message}");
            return 1;
        }
    }

    /// <summary>This program: the native launcher beside the assembly when there is one, else the runtime with the assembly.</summary>
    private static string[] Command()
    {
        var dll = typeof(InstallDesktopEntryCommand).Assembly.Location;
        var native = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "zorbalex.exe" : "zorbalex");
        // One element when the native launcher stands alone, two when a runtime has to be given
        // the assembly; "dotnet" is used only if the path of the running process is not known.
        if (File.Exists(native)) return new[] { native };
        return new[] { Environment.ProcessPath ?? "dotnet", dll };
    }
}
