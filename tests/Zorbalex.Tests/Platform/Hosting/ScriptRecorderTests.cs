/*
 * Checks that input scripts survive being written and read, and that a recorded session can be
 * played again with the same outcome. The recorder drives a live host and notes its actions as
 * events with frame numbers, which are then written out as text. That text is parsed and played
 * into a second scene built the same way, and stone position, tap count and screenshots are
 * compared. This works only if both scenes start alike and take the same number of steps.
 */
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;

namespace Zorbalex.Tests.Platform.Hosting;

public class ScriptRecorderTests
{
    [Fact]
    public void Every_kind_of_event_is_written_as_a_line_that_reads_back_as_the_same_event()
    {
        // Covers the forms a line can take, including a press with and without a point, several
        // events on one frame, and fractions that must come back as the same float.
        var events = new[]
        {
            new ScriptEvent(3, ScriptAction.Move, new Vector2(12.5f, 700.25f)),
            new ScriptEvent(4, ScriptAction.Down),
            new ScriptEvent(4, ScriptAction.Down, new Vector2(1, 2)),
            new ScriptEvent(5, ScriptAction.Drag, new Vector2(0.1f, 1279.9f), 17),
            new ScriptEvent(9, ScriptAction.Up),
            new ScriptEvent(12, ScriptAction.Click, new Vector2(640, 360)),
            new ScriptEvent(12, ScriptAction.Key, Text: "escape"),
            new ScriptEvent(20, ScriptAction.Screenshot, Text: "shots/a-1.png"),
            new ScriptEvent(21, ScriptAction.Quit),
        };
        var text = string.Join("\n", events.Select(InputScript.Format));
        // Parsing fills in the line number while the events built here leave it at 0, so it is
        // reset before comparing; the other values must match exactly.
        Assert.Equal(events, InputScript.Parse(text).Events.Select(e => e with { Line = 0 }));

        // Spaces separate the words of a script line, so a file name containing one could not be
        // read back and is refused when writing.
        Assert.Throws<ArgumentException>(() => InputScript.Format(new ScriptEvent(1, ScriptAction.Screenshot, Text: "a b.png")));
        var live = InputScript.Empty();
        live.Add(new ScriptEvent(10, ScriptAction.Up));
        // Events added one by one must come in frame order: 9 after 10 is refused, whereas Parse
        // sorts its lines.
        Assert.Throws<ArgumentException>(() => live.Add(new ScriptEvent(9, ScriptAction.Up)));
    }

    /// <summary>A box that counts taps and a stone that follows a drag, as a scene to record in and replay into.</summary>
    private static (HeadlessHost Host, GameObject Stone, Tapped Box) Scene()
    {
        var host = new HeadlessHost();
        GameObject stone = null!;
        Tapped box = null!;
        host.Build(_ =>
        {
            var root = new GameObject("Canvas");
            root.AddComponent<Canvas>();
            root.Stretch();
            var b = new GameObject("Box", root).Place(new Vector2(300, 200), new Vector2(100, 100));
            b.AddComponent<Image>();
            box = b.AddComponent<Tapped>();
            stone = new GameObject("Stone", root).Place(new Vector2(-200, -100), new Vector2(80, 80));
            stone.AddComponent<Image>();
            stone.AddComponent<FollowPointer>();
        });
        // The caller owns the host and has to dispose it.
        return (host, stone, box);
    }

    [Fact]
    public void A_recorded_session_replays_into_a_new_scene_frame_for_frame()
    {
        var (host, stone, box) = Scene();
        var recorder = new ScriptRecorder(host);
        // decided live: wait for the box to be shown, tap it, then carry the stone to the box's left
        recorder.StepUntil(() => host.Scene.Time.Time > 0.5f, 2);
        recorder.Click(recorder.PointOf(box.GameObject));
        recorder.Screenshot("tapped.png");
        recorder.Down(recorder.PointOf(stone));
        recorder.Drag(new Vector2(700.4f, 260.6f), 9);
        recorder.Drag(new Vector2(820, 160), 5);
        recorder.Up();
        // Taken before the first host is disposed, to be compared with the replay.
        var recordedStone = stone.Position;
        var recordedFrames = recorder.Frame;
        Assert.Equal(1, box.Taps);
        // held at its centre, the stone ends under the last point (script 820 160 is canvas 180 200)
        Assert.Equal(new Vector2(180, 200), recordedStone);
        // points are rounded to whole units before they are used, as they are written
        Assert.Contains(recorder.Events, e => e.Action == ScriptAction.Drag && e.Point == new Vector2(700, 261));
        var text = recorder.Write(new[] { "test" });
        host.Dispose();

        var (host2, stone2, box2) = Scene();
        using var _ = host2;
        var shots = new List<(int, string)>();
        var run = new ScriptedRun(host2, InputScript.Parse(text)) { OnScreenshot = (f, file) => shots.Add((f, file)) };
        // Plays to the recorder's last frame so that the second scene takes as many steps as the
        // first.
        run.PlayTo(recordedFrames);
        Assert.Equal(recordedStone, stone2.Position);
        Assert.Equal(1, box2.Taps);
        // Single also makes sure that one screenshot was recorded, and the replay must report it
        // on that same frame.
        Assert.Equal(new[] { (recorder.Events.Single(e => e.Action == ScriptAction.Screenshot).Frame, "tapped.png") }, shots);
        Assert.StartsWith("# test\n", text);
    }

    private sealed class Tapped : Component, IPointerClickHandler
    {
        public int Taps;
        public void OnPointerClick(PointerEventData e) => Taps++;
    }

    private sealed class FollowPointer : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Offset from the pressed point to the centre, in canvas units. Pressed at its centre, the
        /// stone has an offset of zero.
        /// </summary>
        private Vector2 _grab;
        /// <summary>
        /// Half the canvas size turns the screen point into a canvas point: the stone's centre is
        /// screen (440, 260), which gives (-200, -100).
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => _grab = GameObject.Position - (e.PressPosition - new Vector2(640, 360));
        public void OnDrag(PointerEventData e) => GameObject.Position = e.CanvasPosition + _grab;
        public void OnEndDrag(PointerEventData e) => GameObject.Position = e.CanvasPosition + _grab;
    }
}
