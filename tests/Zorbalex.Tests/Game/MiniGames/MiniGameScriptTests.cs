/*
 * Runs the counting and petting scripts through one shared test body. Of turns a script's name
 * into its start settings, its recorder and the screenshots it should take, and the test then
 * replays the file on a fresh host with the seed written in it. While the run is stepped, the end
 * panel is watched and screenshot names are gathered; the map and the stored mood are checked once
 * it stops.
 */
using Zorbalex.Game;
using Zorbalex.Game.MiniGames;
using Zorbalex.Game.MiniGames.Scenarios;
using Zorbalex.Game.Monsters;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.MiniGames;

/// <summary>
/// The launcher's counting and petting scripts (tests/scenarios/count-to-ten.input, petting.input), replayed headless
/// as the launcher replays them: each must reach its end panel, take its screenshots, end on the map and leave the
/// monster happy. With ZORBALEX_RECORD=1 they are recorded afresh first.
/// </summary>
public class MiniGameScriptTests
{
    /// <summary>
    /// A name added here also needs a case in Of, which throws on an unknown one, and an input file
    /// of the same name.
    /// </summary>
    public static TheoryData<string> Scripts => new() { "count-to-ten", "petting" };

    /// <summary>
    /// Record is a delegate, so that the costly recording runs only when it is asked for and not on
    /// each lookup.
    /// </summary>
    private static (MiniGameScript Script, Func<MiniGameScript.Recording> Record, string[] Shots) Of(string name) => name switch
    {
        "count-to-ten" => (CountToTenRecorder.Script(), () => CountToTenRecorder.Record(),
            new[] { CountToTenRecorder.ShotFiles.Held, CountToTenRecorder.ShotFiles.MidGame, CountToTenRecorder.ShotFiles.End }),
        "petting" => (PettingRecorder.Script(), () => PettingRecorder.Record(),
            new[] { PettingRecorder.ShotFiles.Taught, PettingRecorder.ShotFiles.Reaction, PettingRecorder.ShotFiles.End }),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_script_plays_its_game_to_the_end_panel_and_leaves_the_monster_happy(string name)
    {
        var content = ContentLoader.FindContentRoot() ?? throw new Xunit.Sdk.XunitException("no content folder");
        var file = Path.Combine(Path.GetDirectoryName(content)!, "tests", "scenarios", name + ".input");
        var (script, record, expectedShots) = Of(name);
        // Recording comes before the read, so the replay below already uses the new text and its
        // seed.
        if (Environment.GetEnvironmentVariable("ZORBALEX_RECORD") == "1") File.WriteAllText(file, record().Text);
        var text = File.ReadAllText(file);
        var input = InputScript.Parse(text);
        var seed = int.Parse(text.Split('\n').First(l => l.StartsWith("# seed: ", StringComparison.Ordinal))["# seed: ".Length..].Trim(),
            System.Globalization.CultureInfo.InvariantCulture);
        using var dir = new TempDir();
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content, DataDirectory = dir.Path, Seed = seed });
        // The prefs go in before Build, so that the world is set up from the state the script was
        // recorded on.
        script.WriteStartPrefs(host.Prefs);
        GameWorld world = null!;
        host.Build(scene => world = GameSetup.Build(scene));
        var endShown = false;
        var shots = new List<string>();
        var run = new ScriptedRun(host, input) { OnScreenshot = (_, f) => shots.Add(Path.GetFileName(f)) };
        var end = world.Frame!.MiniGamePopup!.GetComponent<UIMiniGame>()!.PanelEndGame!;
        while (!run.Quit && run.Frame < input.LastFrame + 60)
        {
            run.Step();
            // One active frame is enough; the panel is expected to be gone again when the run ends
            // on the map.
            endShown |= end.ActiveInHierarchy;
        }
        Assert.True(endShown, "the end panel never showed");
        // Both the names and their order must match, so a missing, repeated or early screenshot
        // fails.
        Assert.Equal(expectedShots, shots);
        Assert.Same(world.Frame.MapPanel, world.Frame.CurrentPanel);
        Assert.Equal((int)MonsterEmotionTypes.Happy, host.Prefs.GetInt(script.MoodKey, -1));
    }
}
