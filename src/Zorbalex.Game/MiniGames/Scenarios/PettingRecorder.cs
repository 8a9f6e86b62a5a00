using System.Numerics;
using Zorbalex.Game.MiniGames.Petting;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Tutorial;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.MiniGames.Scenarios;

/// <summary>
/// Records the petting game as an input script for the launcher: an angry Hypnosis monster, zoomed in on; each pat
/// goes where the teaching hand points (a stroke on the head, then taps), eight in all, then the end panel and back
/// to the map.
/// </summary>
public static class PettingRecorder
{
    public const int DefaultSeed = 11;
    public const string DefaultShotsFolder = "out/petting";
    public const MonsterType Monster = MonsterType.Hypnosis;

    public static class ShotFiles
    {
        public const string Taught = "petting-1-taught.png";
        public const string Reaction = "petting-2-reaction.png";
        public const string End = "petting-3-end.png";
    }

    public static MiniGameScript Script(int seed = DefaultSeed, string shotsFolder = DefaultShotsFolder) =>
        new(Monster, "The petting game for the launcher: the map's mood popup, the mini-game panel, the Hypnosis monster\n"
                     + "petted eight times where the hand shows, its end panel and back to the map", seed, shotsFolder);

    public static MiniGameScript.Recording Record(int seed = DefaultSeed, string? contentRoot = null, string shotsFolder = DefaultShotsFolder) =>
        Script(seed, shotsFolder).Record(Play, nameof(PettingRecorder), "MiniGameScriptTests", contentRoot);

    private static void Play(MiniGameScript.Run run, GameObject panel)
    {
        var game = (MonsterPettingGame)panel.GetComponent<MiniGameController>()!.MonsterPetting!;
        var recorder = run.Recorder;
        var zones = game.Zones();
        var tutorial = run.Host.Scene.GetInstance<TutorialController>();
        run.WaitFor("the hand", () => tutorial.Subject != null, 5f);
        recorder.StepSeconds(1.2f);
        run.Shot(ShotFiles.Taught);
        // where the hand points while teaching; the zones in turn once all are taught
        for (var pat = 0; pat < game.PatsToClose; pat++)
        {
            var target = tutorial.Subject?.GetComponent<MonsterPettingZone>() ?? zones[pat % zones.Count];
            var before = game.Count;
            var at = recorder.PointOf(target.GameObject);
            if (target.IsSwipeEnable && !target.IsTapEnable)
                run.DragFrom(target.GameObject, 8, at + new Vector2(30, 0), at - new Vector2(30, 0), at + new Vector2(20, 0));
            else recorder.Click(at);
            run.WaitFor("pat " + (pat + 1) + " to count", () => game.Count > before, 2f);
            if (pat == 3)
            {
                recorder.StepSeconds(0.25f);
                run.Shot(ShotFiles.Reaction);
            }
            recorder.StepSeconds(1f);
        }
        run.WaitFor("the end panel", () => run.Panel.PanelEndGame!.ActiveInHierarchy, 4f);
        recorder.StepSeconds(2.5f);
        run.Shot(ShotFiles.End);
        run.BackToMap();
    }
}
