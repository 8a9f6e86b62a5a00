using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Progress;
using Zorbalex.Game.MiniGames.Tracing;
using Zorbalex.Game.Monsters;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;

namespace Zorbalex.Game.MiniGames.Scenarios;

/// <summary>
/// Records the letter tracing game as an input script for the launcher: an angry Fire monster; each stone's letter
/// traced stroke by stroke along its centre line (the first stroke of the first letter once let go halfway and
/// begun again), the end panel and back to the map.
/// </summary>
public static class LetterTracingRecorder
{
    public const int DefaultSeed = 5;
    public const string DefaultShotsFolder = "out/letter-tracing";
    public const MonsterType Monster = MonsterType.Fire;
    /// <summary>Canvas units a second of the recorded finger.</summary>
    public const float Speed = 300f;

    public static class ShotFiles
    {
        public const string Numbers = "tracing-1-numbers.png";
        public const string HalfTraced = "tracing-2-half-traced.png";
        public const string WinDialog = "tracing-3-win-dialog.png";
        public const string End = "tracing-4-end.png";
    }

    public static MiniGameScript Script(int seed = DefaultSeed, string shotsFolder = DefaultShotsFolder) =>
        new(Monster, "The letter tracing game for the launcher: the map's mood popup, the mini-game panel, the Fire monster's\n"
                     + "letters traced stroke by stroke, its end panel and back to the map", seed, shotsFolder,
            // the Fire monster is a starting monster, which is ready once its gages are full
            new (string, object)[] { (KeyNames.Build(Keys.MonsterGage, 0, ((int)Monster).ToString(CultureInfo.InvariantCulture)), 3) });

    public static MiniGameScript.Recording Record(int seed = DefaultSeed, string? contentRoot = null, string shotsFolder = DefaultShotsFolder) =>
        Script(seed, shotsFolder).Record(Play, nameof(LetterTracingRecorder), "LetterTracingScriptTests", contentRoot);

    private static void Play(MiniGameScript.Run run, GameObject panel)
    {
        var game = (LetterTracingGame)panel.GetComponent<MiniGameController>()!.LetterTracing!;
        var engine = game.GameManager!;
        var recorder = run.Recorder;
        for (var k = 0; k < game.Stones.Count; k++)
        {
            run.WaitFor("letter " + (k + 1) + " on the slate", () => engine.Shape != null && !engine.Shape.Completed, 8f);
            var shape = engine.Shape!;
            // the hint hand on its way along the first stroke
            recorder.StepSeconds(0.6f);
            if (k == 0) run.Shot(ShotFiles.Numbers);
            recorder.StepSeconds(0.6f);
            List<Vector2[]> presses;
            using (run.Host.Scene.Enter()) presses = TracingFinger.Correct(shape);
            for (var i = 0; i < presses.Count; i++)
            {
                var press = presses[i];
                if (k == 0 && i == 0)
                {
                    // half the first stroke, let go: it drains away, and is begun again
                    Trace(recorder, shape, press[..(press.Length / 2)], () => { });
                    recorder.StepSeconds(0.6f);
                }
                Trace(recorder, shape, press, k == 0 && i == presses.Count - 1 ? () => run.Shot(ShotFiles.HalfTraced) : null);
            }
            if (k == 0)
            {
                recorder.StepSeconds(0.35f);
                run.Shot(ShotFiles.WinDialog);
            }
            run.WaitFor("letter " + (k + 1) + " to go back to its stone", () => engine.Shape == null, 5f);
        }
        run.WaitFor("the end panel", () => run.Panel.PanelEndGame!.ActiveInHierarchy, 8f);
        recorder.StepSeconds(2.5f);
        run.Shot(ShotFiles.End);
        run.BackToMap();
    }

    /// <summary>One press along the points; <paramref name="midway"/>, if given, is called with the finger down halfway.</summary>
    private static void Trace(ScriptRecorder recorder, TRShape shape, Vector2[] press, Action? midway)
    {
        Vector2 Point(Vector2 world) => ScriptRecorder.Round(InputScriptPlayer.ToScreen(TracingFinger.ScreenOf(shape.GameObject, world)));
        recorder.Move(Point(press[0]));
        recorder.Down(Point(press[0]));
        var at = press[0];
        var legStart = at;
        for (var i = 1; i < press.Length; i++)
        {
            // legs of about 24 units, so that a round stroke stays round
            if (Vector2.Distance(legStart, press[i]) < 24f && i < press.Length - 1) continue;
            var frames = Math.Max(1, (int)MathF.Round(Vector2.Distance(legStart, press[i]) / (Speed / 60f)));
            recorder.Drag(Point(press[i]), frames);
            legStart = press[i];
            if (midway != null && i >= press.Length / 2)
            {
                midway();
                midway = null;
            }
        }
        recorder.Up();
        recorder.StepSeconds(0.2f);
    }
}
