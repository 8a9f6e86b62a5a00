/*
 * Replays a recorded input script against a complete game on a headless host and checks what a
 * player would have met on the way. The script's header gives the seed and the recorder gives the
 * start preferences; both must be in place before the world is built. The loop then steps one
 * frame at a time and collects what shows only in passing: the end panel, each completed shape and
 * the names of the screenshots. The closing checks compare these with the stones and the expected
 * shots, then read the current panel and the stored mood.
 */
using Zorbalex.Game;
using Zorbalex.Game.MiniGames;
using Zorbalex.Game.MiniGames.Scenarios;
using Zorbalex.Game.Monsters;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.MiniGames.Tracing;

/// <summary>
/// The launcher's tracing script (tests/scenarios/letter-tracing.input), replayed headless as the launcher replays it:
/// every letter is traced, the end panel shows, the screenshots are taken, the run ends on the map and the Fire
/// monster is happy. With ZORBALEX_RECORD=1 it is recorded afresh first.
/// </summary>
public class LetterTracingScriptTests
{
    [Fact]
    public void The_script_traces_every_letter_to_the_end_panel_and_leaves_the_monster_happy()
    {
        var content = ContentLoader.FindContentRoot() ?? throw new Xunit.Sdk.XunitException("no content folder");
        var file = Path.Combine(Path.GetDirectoryName(content)!, "tests", "scenarios", "letter-tracing.input");
        if (Environment.GetEnvironmentVariable("ZORBALEX_RECORD") == "1") File.WriteAllText(file, LetterTracingRecorder.Record().Text);
        var text = File.ReadAllText(file);
        var input = InputScript.Parse(text);
        // A header line "# seed: 42" gives 42; a script without such a line throws here, before a
        // host is made.
        var seed = int.Parse(text.Split('\n').First(l => l.StartsWith("# seed: ", StringComparison.Ordinal))["# seed: ".Length..].Trim(),
            System.Globalization.CultureInfo.InvariantCulture);
        var script = LetterTracingRecorder.Script();
        using var dir = new TempDir();
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content, DataDirectory = dir.Path, Seed = seed });
        script.WriteStartPrefs(host.Prefs);
        GameWorld world = null!;
        host.Build(scene => world = GameSetup.Build(scene));
        var shots = new List<string>();
        var run = new ScriptedRun(host, input) { OnScreenshot = (_, f) => shots.Add(Path.GetFileName(f)) };
        var panel = world.Frame!.MiniGamePopup!;
        var end = panel.GetComponent<UIMiniGame>()!.PanelEndGame!;
        var game = (Zorbalex.Game.MiniGames.Tracing.LetterTracingGame)panel.GetComponent<MiniGameController>()!.LetterTracing!;
        var endShown = false;
        var traced = 0;
        Zorbalex.Game.MiniGames.Tracing.TRShape? last = null;
        // The limit of 60 frames past the last scripted input makes a run that never quits end in
        // a failed check instead of an endless loop.
        while (!run.Quit && run.Frame < input.LastFrame + 60)
        {
            run.Step();
            endShown |= end.ActiveInHierarchy;
            var shape = game.GameManager!.Shape;
            // A shape can stay completed for several frames, so it is counted only when it differs
            // from the one counted last.
            if (shape != null && shape.Completed && shape != last)
            {
                last = shape;
                traced++;
            }
        }
        Assert.True(endShown, "the end panel never showed");
        Assert.Equal(game.Stones.Count, traced);
        Assert.Equal(new[]
        {
            LetterTracingRecorder.ShotFiles.Numbers, LetterTracingRecorder.ShotFiles.HalfTraced, LetterTracingRecorder.ShotFiles.WinDialog,
            LetterTracingRecorder.ShotFiles.End,
        }, shots);
        Assert.Same(world.Frame.MapPanel, world.Frame.CurrentPanel);
        Assert.Equal((int)MonsterEmotionTypes.Happy, host.Prefs.GetInt(script.MoodKey, -1));
    }
}
