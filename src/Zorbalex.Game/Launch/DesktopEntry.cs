using System.Text;

namespace Zorbalex.Game.Launch;

/// <summary>
/// The Linux desktop's menu entry for a published program (a freedesktop .desktop file) and its icon, installed
/// for the user: DATA_HOME/applications/zorbalex.desktop starting this very program, and the icon under
/// DATA_HOME/icons/hicolor, where menus and docks look for it.
/// </summary>
public static class DesktopEntry
{
    public const string EntryFileName = "zorbalex.desktop";
    public const string IconName = "zorbalex";
    /// <summary>The icon in the program's content folder (made by tools/art).</summary>
    public const string IconInContent = "shared/UI/AppIcon.png";
    private const string IconSize = "256x256";

    /// <summary>The entry's text; <paramref name="command"/> is the program and its fixed arguments, each quoted as needed.</summary>
    public static string Text(IReadOnlyList<string> command) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Version=1.0\n" +
        "Name=Zorbalex\n" +
        "GenericName=Reading game\n" +
        "Comment=Feed letters to a hungry monster: a reading game for children of 3 to 7\n" +
        "Exec=" + string.Join(" ", command.Select(Quote)) + "\n" +
        "Icon=" + IconName + "\n" +
        "Terminal=false\n" +
        "Categories=Game;Education;KidsGame;\n" +
        "Keywords=letters;reading;alphabet;children;\n";

    /// <summary>An Exec argument: quoted when it holds anything but plain characters, with the reserved ones escaped.</summary>
    public static string Quote(string argument)
    {
        if (argument.Length > 0 && argument.All(c => char.IsAsciiLetterOrDigit(c) || c is '/' or '.' or '-' or '_')) return argument;
        var sb = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$' or '\\') sb.Append('\\');
            sb.Append(c);
        }
        // a literal percent sign is doubled in an Exec line
        return sb.Append('"').ToString().Replace("%", "%%", StringComparison.Ordinal);
    }

    /// <summary>$XDG_DATA_HOME, else ~/.local/share.</summary>
    public static string DefaultDataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    /// <summary>Writes the entry and copies the icon; returns the two files written.</summary>
    public static (string Entry, string Icon) Install(IReadOnlyList<string> command, string contentRoot, string dataHome)
    {
        var iconSource = Path.Combine(contentRoot, IconInContent);
        if (!File.Exists(iconSource)) throw new FileNotFoundException($"the icon is not in the content folder ({iconSource})", iconSource);
        var icons = Path.Combine(dataHome, "icons", "hicolor", IconSize, "apps");
        var apps = Path.Combine(dataHome, "applications");
        Directory.CreateDirectory(icons);
        Directory.CreateDirectory(apps);
        var icon = Path.Combine(icons, IconName + ".png");
        File.Copy(iconSource, icon, overwrite: true);
        var entry = Path.Combine(apps, EntryFileName);
        var temp = entry + ".tmp";
        File.WriteAllText(temp, Text(command));
        File.Move(temp, entry, overwrite: true);
        return (entry, icon);
    }
}
