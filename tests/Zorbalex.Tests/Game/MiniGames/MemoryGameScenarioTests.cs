/*
 * Replays a recorded input script against a headless host and checks what a player would have
 * seen. The random seed is read from the script's own text and the start prefs are written before
 * the world is built, so the deal matches the recorded taps. The run is then stepped frame by
 * frame while the end panel is watched, and screenshot names are collected for comparison with the
 * recorder's list.
 */
using Zorbalex.Game;
using Zorbalex.Game.MiniGames;
using Zorbalex.Game.MiniGames.Scenarios;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.MiniGames;

/// <summary>
/// The launcher's memory-game script (tests/scenarios/memory-game.input), replayed headless as the launcher replays
/// it: it must still reach the end panel and leave the Larva happy. With ZORBALEX_RECORD=1 it is recorded afresh first.
/// </summary>
public class MemoryGameScenarioTests
{
    private static string ScriptFile()
    {
        // The scenarios folder is reached through the parent of the content root, so content and
        // tests must stay side by side.
        var content = ContentLoader.FindContentRoot() ?? throw new Xunit.Sdk.XunitException("no content folder");
        return Path.Combine(Path.GetDirectoryName(content)!, "tests", "scenarios", "memory-game.input");
    }

    [Fact]
    public void The_script_plays_the_memory_game_to_its_end_panel_and_leaves_the_monster_happy()
    {
        var file = ScriptFile();
        if (Environment.GetEnvironmentVariable("ZORBALEX_RECORD") == "1")
            File.WriteAllText(file, MemoryGameRecorder.Record().Text);
        var text = File.ReadAllText(file);
        var script = InputScript.Parse(text);
        // First throws if the script has no seed line. Trim also drops the carriage return that
        // splitting on the line feed leaves behind.
        var seed = int.Parse(text.Split('\n').First(l => l.StartsWith("# seed: ", StringComparison.Ordinal))["# seed: ".Length..].Trim(),
            System.Globalization.CultureInfo.InvariantCulture);
        using var dir = new TempDir();
        using var host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), DataDirectory = dir.Path, Seed = seed });
        MemoryGameRecorder.WriteStartPrefs(host.Prefs);
        GameWorld world = null!;
        host.Build(scene => world = GameSetup.Build(scene));
        var endShown = false;
        var shots = new List<string>();
        var run = new ScriptedRun(host, script) { OnScreenshot = (_, f) => shots.Add(Path.GetFileName(f)) };
        var end = world.Frame!.MiniGamePopup!.GetComponent<UIMiniGame>()!.PanelEndGame!;
        // The limit of 60 frames past the last scripted one ends the loop even if the script never
        // quits.
        while (!run.Quit && run.Frame < script.LastFrame + 60)
        {
            run.Step();
            // The panel is latched because the script goes on to the map, where the run is
            // expected to end.
            endShown |= end.ActiveInHierarchy;
        }
        Assert.True(endShown, "the end panel never showed");
        Assert.Equal(new[] { MemoryGameRecorder.ShotFiles.Panel, MemoryGameRecorder.ShotFiles.Dealt, MemoryGameRecorder.ShotFiles.MidGame,
            MemoryGameRecorder.ShotFiles.End }, shots);
        Assert.Same(world.Frame.MapPanel, world.Frame.CurrentPanel);
        Assert.Equal((int)MonsterEmotionTypes.Happy,
            host.Prefs.GetInt(KeyNames.Build(Keys.MonsterEmotionType, 0, ((int)MemoryGameRecorder.Monster).ToString(System.Globalization.CultureInfo.InvariantCulture)), -1));
    }
}
