/*
 * Drives a headless run of the counting game and returns it as a replayable script. Script
 * describes the monster, title, seed and screenshot folder; Record hands Play to the shared
 * mini-game recorder, which calls it once the game has started on the picked monster. Play then
 * waits on the live game state before each gesture, so a step that does not happen ends the
 * recording with an exception.
 */
using System.Numerics;
using Zorbalex.Game.MiniGames.Counting;
using Zorbalex.Game.Monsters;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.MiniGames.Scenarios;

/// <summary>
/// Records the count-to-ten game as an input script for the launcher: an angry Ice monster, one number let go beside
/// the mouth (it glides back), then the ten numbers fed in order, the end panel and back to the map.
/// </summary>
public static class CountToTenRecorder
{
    public const int DefaultSeed = 7;
    public const string DefaultShotsFolder = "out/count-to-ten";
    public const MonsterType Monster = MonsterType.Ice;

    public static class ShotFiles
    {
        public const string Held = "count-1-held.png";
        public const string MidGame = "count-2-mid-game.png";
        public const string End = "count-3-end.png";
    }

    public static MiniGameScript Script(int seed = DefaultSeed, string shotsFolder = DefaultShotsFolder) =>
        new(Monster, "The count-to-ten game for the launcher: the map's mood popup, the mini-game panel, the Ice monster's\n"
                     + "counting (one number let go beside the mouth, then one to ten), its end panel and back to the map", seed, shotsFolder);

    public static MiniGameScript.Recording Record(int seed = DefaultSeed, string? contentRoot = null, string shotsFolder = DefaultShotsFolder) =>
        Script(seed, shotsFolder).Record(Play, nameof(CountToTenRecorder), "MiniGameScriptTests", contentRoot);

    private static void Play(MiniGameScript.Run run, GameObject panel)
    {
        var game = (CountTo10Game)panel.GetComponent<MiniGameController>()!.CountTo10!;
        var recorder = run.Recorder;
        var mouth = MiniGameScript.Run.Child(run.Host.Scene.Find("monster"), "Mouth");
        // k is the number shown, from 1, while Letters counts from 0: number 6 is Letters[5].
        for (var k = 1; k <= CountTo10Game.Count; k++)
        {
            var number = game.Letters[k - 1];
            // A number still growing in is not pressed; its scale must come within 0.01 of full
            // size first.
            run.WaitFor("number " + k, () => number.GameObject.ActiveInHierarchy && number.GameObject.LocalScale.X >= 0.99f, 5f);
            recorder.StepSeconds(0.3f);
            // The mouth is located again for each number, so the drag aims at where it is at this
            // frame.
            var at = recorder.PointOf(mouth);
            if (k == 1)
            {
                // held over the mouth, then let go beside it: refused
                recorder.Down(recorder.PointOf(number.GameObject));
                recorder.Drag(at - new Vector2(0, 60), 24);
                recorder.StepSeconds(0.2f);
                run.Shot(ShotFiles.Held);
                recorder.Drag(at + new Vector2(-330, -120), 16);
                recorder.Up();
                // Compares positions exactly, so the glide has to end on InitPosition itself, not
                // just near it.
                run.WaitFor("the number to glide back", () => number.GameObject.Position == number.InitPosition, 3f);
                recorder.StepSeconds(0.3f);
            }
            run.DragFrom(number.GameObject, 20, at);
            run.WaitFor("number " + k + " to be eaten", () => !number.GameObject.ActiveInHierarchy, 3f);
            // Taken after the sixth number is eaten, with four still to feed.
            if (k == 6)
            {
                recorder.StepSeconds(0.8f);
                run.Shot(ShotFiles.MidGame);
            }
        }
        run.WaitFor("the end panel", () => run.Panel.PanelEndGame!.ActiveInHierarchy, 4f);
        recorder.StepSeconds(2.5f);
        run.Shot(ShotFiles.End);
        run.BackToMap();
    }

}
