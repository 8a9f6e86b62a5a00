/*
 * Checks the menu entry that DesktopEntry makes for the launcher. The quoting rules are tried on
 * Quote alone; a full Install then runs inside a temporary directory, with its own content folder
 * and its own share folder, so the user's real menus are not touched.
 */
using Zorbalex.Game.Launch;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Launch;

public class DesktopEntryTests
{
    /// <summary>
    /// A plain path stays bare, while a space, a dollar sign, a quote or a percent sign brings
    /// double quotes. Inside them $ and " get a backslash and % is doubled, so /games/100%/z is
    /// written "/games/100%%/z".
    /// </summary>
    [Theory]
    [InlineData("/opt/zorbalex/zorbalex", "/opt/zorbalex/zorbalex")]
    [InlineData("/home/a b/zorbalex", "\"/home/a b/zorbalex\"")]
    [InlineData("/home/$USER/\"x\"/z", "\"/home/\\$USER/\\\"x\\\"/z\"")]
    [InlineData("/games/100%/z", "\"/games/100%%/z\"")]
    [InlineData("", "\"\"")]
    public void An_exec_argument_is_quoted_as_the_desktop_entry_format_wants(string argument, string written) =>
        Assert.Equal(written, DesktopEntry.Quote(argument));

    [Fact]
    public void Installing_writes_an_entry_that_starts_the_program_and_puts_the_icon_where_menus_look()
    {
        using var dir = new TempDir();
        var content = Path.Combine(dir.Path, "content");
        // WriteAllBytes creates no folders, so the icon's folder has to exist first.
        Directory.CreateDirectory(Path.Combine(content, "shared", "UI"));
        File.WriteAllBytes(Path.Combine(content, DesktopEntry.IconInContent), new byte[] { 137, 80, 78, 71 });
        var home = Path.Combine(dir.Path, "share");

        var (entry, icon) = DesktopEntry.Install(new[] { "/opt/my games/zorbalex" }, content, home);

        Assert.Equal(Path.Combine(home, "applications", "zorbalex.desktop"), entry);
        Assert.Equal(Path.Combine(home, "icons", "hicolor", "256x256", "apps", "zorbalex.png"), icon);
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, File.ReadAllBytes(icon));
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Exec=\"/opt/my games/zorbalex\"", lines);
        Assert.Contains("Icon=zorbalex", lines);
        Assert.Contains("Type=Application", lines);

        // no icon in the content: nothing is written
        Assert.Throws<FileNotFoundException>(() => DesktopEntry.Install(new[] { "z" }, dir.Path, Path.Combine(dir.Path, "other")));
        // The share folder is not even created, so the missing icon must be noticed before Install
        // makes any directory.
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "other")));
    }
}
