/*
 * Pins down how command line text becomes launch settings. LaunchOptions.Parse turns the arguments
 * into one options object, and ToHostOptions and ToGameOptions then hand its values on to the
 * platform host and to the game. The tests follow values through both steps, check the defaults of
 * an empty command line, and expect a LaunchException with a readable reason and the
 * wrong-command-line exit code for bad input. The usage text is checked against a list of options
 * kept by hand here, so a new option needs adding there too.
 */
using Zorbalex.Game.Launch;
using Zorbalex.Platform.Storage;

namespace Zorbalex.Tests.Game.Launch;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read_into_its_place()
    {
        // Values come both as a separate argument and after an equals sign. "-7" is taken as the
        // seed although it starts with a dash; a value that looks like an option, such as "--log"
        // after "--input", is refused in the test of wrong command lines.
        var o = LaunchOptions.Parse(new[]
        {
            "--data-dir", "d", "--lang=ar", "--seed", "-7", "--fullscreen", "--log", "--debug-clear-prefs", "--debug-open-all-levels",
            "--debug-add-all-monsters", "--debug-online-levels", "https://levels.example/x", "--frames", "300", "--screenshot", "last.png",
            "--screenshot-at", "10:a.png", "--screenshot-at=20:b:c.png", "--input", "s.input", "--report", "r.txt", "--fixed-step", "--window", "1600x900",
            "--level", "12", "--scene", "game",
        });
        Assert.Equal("d", o.DataDirectory);
        Assert.Equal("ar", o.Language);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Fullscreen && o.EchoLog && o.FixedStep);
        Assert.Equal(new DebugSwitches { ClearPrefs = true, OpenAllLevels = true, AddAllMonsters = true, OnlineLevelsUrl = "https://levels.example/x" }, o.Debug);
        Assert.Equal(300, o.Frames);
        Assert.Equal("last.png", o.Screenshot);
        // The option may be repeated and keeps its order. The text is split at the first colon, so
        // "20:b:c.png" is frame 20 and file "b:c.png".
        Assert.Equal(new[] { (10, "a.png"), (20, "b:c.png") }, o.ScreenshotsAt);
        Assert.Equal(("s.input", "r.txt"), (o.InputFile, o.ReportFile));
        Assert.Equal((1600, 900), o.WindowSize);
        Assert.Equal((12, "game"), (o.Level, o.SceneName));

        var host = o.ToHostOptions("content-here");
        Assert.Equal(("content-here", "d", "ar", -7, true), (host.ContentRoot, host.DataDirectory, host.Language, host.Seed, host.EchoLog));
        var game = o.ToGameOptions();
        // The number given with --level reaches the game as StartLevel, still counted from 0.
        Assert.Equal((true, true, true, "https://levels.example/x", 12), (game.ClearPrefs, game.OpenAllLevels, game.AddAllMonsters, game.OnlineLevelsUrl, game.StartLevel));
    }

    [Fact]
    public void Nothing_given_means_english_switches_off_and_the_user_data_directory()
    {
        var o = LaunchOptions.Parse(Array.Empty<string>());
        Assert.Equal("en", o.Language);
        Assert.Equal(new DebugSwitches(), o.Debug);
        Assert.Null(o.Frames);
        // The default directory is filled in by the time the host options are made, so the host
        // gets a real path and not null.
        Assert.Equal(PreferenceStore.DefaultDataDirectory(), o.ToHostOptions().DataDirectory);
    }

    [Fact]
    public void A_level_server_opens_every_level_as_the_game_reads_the_server_only_then()
    {
        var game = LaunchOptions.Parse(new[] { "--debug-online-levels", "http://127.0.0.1:8081" }).ToGameOptions();
        // Only the server address was given, yet OpenAllLevels is on: the address implies it.
        Assert.Equal(("http://127.0.0.1:8081", true), (game.OnlineLevelsUrl, game.OpenAllLevels));
    }

    /// <summary>
    /// Each row gives an option, its value and a piece of the expected message. Some values have
    /// the right form and still fail: 10x10 parses as a size but is not accepted, and "shared"
    /// looks like a folder name but is no language code.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "at least 1")]
    [InlineData("--frames", "many", "whole number")]
    [InlineData("--level", "first", "whole number")]
    [InlineData("--lang", "../en", "language code")]
    [InlineData("--lang", "shared", "language code")]
    [InlineData("--debug-online-levels", "file:///etc/passwd", "http or https")]
    [InlineData("--debug-online-levels", "levels", "http or https")]
    [InlineData("--screenshot-at", "shot.png", "FRAME:FILE")]
    [InlineData("--screenshot-at", "5:", "FRAME:FILE")]
    [InlineData("--input", "--log", "needs a value")]
    [InlineData("--window", "1600", "WIDTHxHEIGHT")]
    [InlineData("--window", "10x10", "WIDTHxHEIGHT")]
    [InlineData("--scene", "menu", "game, showcase, stress, tracing, cues or empty")]
    [InlineData("--fast", null, "unknown option --fast")]
    [InlineData("--log=yes", null, "takes no value")]
    [InlineData("--data-dir", null, "needs a value")]
    [InlineData("stray", null, "unexpected argument stray")]
    public void Wrong_command_lines_are_refused_with_a_reason(string option, string? value, string reason)
    {
        // A null value means the option stands alone as the last argument, which is how a missing
        // value is tested.
        var args = value == null ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<LaunchException>(() => LaunchOptions.Parse(args));
        Assert.Contains(reason, e.Message);
        Assert.Equal(LaunchException.WrongCommandLine, e.ExitCode);
    }

    [Fact]
    public void Help_lists_every_option_and_command()
    {
        // "--screenshot " ends in a space so that the line for --screenshot-at cannot satisfy it.
        foreach (var item in new[]
                 {
                     "--data-dir", "--lang", "--seed", "--fullscreen", "--log", "--debug-clear-prefs", "--debug-open-all-levels",
                     "--debug-add-all-monsters", "--debug-online-levels", "--frames", "--screenshot ", "--screenshot-at", "--input",
                     "--report", "--fixed-step", "--no-vsync", "--window", "--level", "--scene", "--help",
                     "zorbalex check-content", "zorbalex record-first-run", "game (the default)", "opens every", "Exit codes",
                 })
            Assert.Contains(item, LaunchOptions.Usage);
    }
}
