/*
 * Checks the way pointer and key input reaches a scene in the launcher. Script text is parsed into
 * events sorted by frame, and a player writes those events into an InputState one frame at a time.
 * Live window events instead wait in a queue, and a letterbox maps their pixels to screen points
 * as they are applied. Three point systems meet here on a 1280 by 720 canvas: script and window
 * points count y down from the top, screen points count y up from the bottom, and canvas points
 * start at the centre. Input has to be applied before the scene steps for that step to see it.
 */
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;

namespace Zorbalex.Tests.Platform.Hosting;

public class InputScriptTests
{
    /// <summary>
    /// Shared by the parsing and the playing test, whose asserts depend on these frame numbers.
    /// Frame 40 carries both a key and a screenshot, so it also covers two events falling on one
    /// frame.
    /// </summary>
    private const string Script = """
        # a comment line
        10 move 100 200
        11 down            # trailing comment
        12 drag 300 600 4
        20 up
        30 click 640 360
        40 key escape
        40 screenshot a.png
        50 quit
        """;

    [Fact]
    public void Lines_become_events_in_frame_order()
    {
        // The lines are out of order on purpose of the check: frame 1 comes first although it is
        // written second, and the two events of frame 5 keep their written order, so the line
        // numbers read 2, 1, 3.
        var s = InputScript.Parse("5 up\n1 move 1 2\n5 key esc\n");
        Assert.Equal(new[] { ScriptAction.Move, ScriptAction.Up, ScriptAction.Key }, s.Events.Select(e => e.Action));
        Assert.Equal(new[] { 2, 1, 3 }, s.Events.Select(e => e.Line));
        Assert.Equal(50, InputScript.Parse(Script).LastFrame);
    }

    /// <summary>
    /// The message is matched as a part of the exception's text, which is why some rows leave out
    /// the line prefix. The row that starts with a line break shows that blank lines still count
    /// towards the line number.
    /// </summary>
    [Theory]
    [InlineData("10", "line 1: needs a frame number and a command")]
    [InlineData("0 up", "line 1: frame number must be a whole number of at least 1")]
    [InlineData("\n5 jump", "line 2: unknown command 'jump'")]
    [InlineData("5 move 10", "line 1: move needs X Y")]
    [InlineData("5 move 10 ten", "line 1: move needs X Y as numbers")]
    [InlineData("5 drag 1 2", "line 1: drag needs X Y FRAMES")]
    [InlineData("5 drag 1 2 0", "number of frames must be a whole number of at least 1")]
    [InlineData("5 key f1", "unknown key 'f1'")]
    [InlineData("5 up now", "up takes nothing")]
    public void Wrong_lines_are_refused_with_their_line_number(string text, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_player_presses_drags_clicks_and_presses_back_on_the_right_frames()
    {
        var player = new InputScriptPlayer(InputScript.Parse(Script));
        var input = new InputState();
        // What the input looked like after each frame, keyed by the frame number, which starts at
        // 1 as in scripts. No scene steps here, so any value that goes back does so through the
        // player alone.
        var seen = new Dictionary<int, (Vector2 Pos, bool Down, bool Back, int Shots, bool Quit)>();
        for (var f = 1; f <= 50; f++)
        {
            var (shots, quit) = player.Apply(f, input);
            seen[f] = (input.PointerPosition, input.PointerDown, input.BackPressed, shots.Count, quit);
        }
        // script points are top-left based; the scene's screen points have y up from the bottom
        Assert.Equal((new Vector2(100, 520), false), (seen[10].Pos, seen[10].Down));
        Assert.True(seen[11].Down);
        // the drag starts where the pointer was and arrives after its 4 frames
        Assert.Equal(new Vector2(100, 520), seen[12].Pos);
        // The drag covers (200, -400) in 4 frames, so one frame moves it by (50, -100): from (100,
        // 520) to (150, 420).
        Assert.Equal(new Vector2(150, 420), seen[13].Pos);
        Assert.Equal(new Vector2(300, 120), seen[16].Pos);
        Assert.Equal(new Vector2(300, 120), seen[19].Pos);
        Assert.True(seen[19].Down);
        Assert.False(seen[20].Down);
        // a click is down for one frame, up on the next
        Assert.Equal((new Vector2(640, 360), true), (seen[30].Pos, seen[30].Down));
        // The script has no line for frame 31; the release comes from the click itself.
        Assert.False(seen[31].Down);
        Assert.Equal((true, 1), (seen[40].Back, seen[40].Shots));
        // Back is a one-frame press, cleared by the next Apply without a key release in the
        // script.
        Assert.False(seen[41].Back);
        Assert.Equal((false, true), (seen[49].Quit, seen[50].Quit));
        Assert.True(player.Finished);
    }

    [Fact]
    public void A_scripted_drag_moves_a_dragged_object_to_the_scripted_point()
    {
        using var host = new HeadlessHost();
        GameObject? stone = null;
        host.Build(_ =>
        {
            var root = new GameObject("Canvas");
            root.AddComponent<Canvas>();
            root.Stretch();
            stone = new GameObject("Stone", root).Place(new Vector2(-200, 100), new Vector2(80, 80));
            stone.AddComponent<Image>();
            stone.AddComponent<FollowPointer>();
        });
        // the stone's centre at canvas (-200, 100) is script point (440, 260)
        var player = new InputScriptPlayer(InputScript.Parse("1 move 440 260\n2 down\n3 drag 900 600 10\n14 up\n"));
        // The drag runs from frame 3 to 13 and the release comes on 14; the remaining steps let
        // the scene finish with it. Apply goes before Step so that the scene handles the frame's
        // input in that same frame.
        for (var f = 1; f <= 16; f++)
        {
            player.Apply(f, host.Scene.Input);
            host.Step();
        }
        Assert.Equal(new Vector2(900, 600), InputScriptPlayer.FromCanvas(stone!.Position));
    }

    private sealed class FollowPointer : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Distance from the pressed point to the object's centre in canvas units, kept for the
        /// whole drag so the object does not jump to the pointer.
        /// </summary>
        private Vector2 _grab;
        /// <summary>
        /// PressPosition is a screen point, so half the canvas size is taken off to get a canvas
        /// point. For a press at screen (440, 460) that gives (-200, 100), the stone's own centre,
        /// and the grab is zero. The press point is used because the pointer may already have moved
        /// on when the drag begins.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => _grab = GameObject.Position - (e.PressPosition - new Vector2(640, 360));
        public void OnDrag(PointerEventData e) => GameObject.Position = e.CanvasPosition + _grab;
        public void OnEndDrag(PointerEventData e) => GameObject.Position = e.CanvasPosition + _grab;
    }
}

public class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the space left over is split
    /// evenly. A 640 by 720 window gives min(0.5, 1) = 0.5, so 640 by 360 is drawn with (720 - 360)
    /// / 2 = 180 above it.
    /// </summary>
    [Theory]
    // window, drawn area (x, y, w, h)
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1600, 720, 160, 0, 1280, 720)] // bars left and right
    [InlineData(1280, 1024, 0, 152, 1280, 720)] // bars above and below
    [InlineData(640, 720, 0, 180, 640, 360)]
    public void The_canvas_is_scaled_uniformly_and_centred(int ww, int wh, int x, int y, int w, int h)
    {
        var box = Letterbox.For(ww, wh);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
    }

    [Fact]
    public void Window_pixels_map_to_screen_points_with_y_up_through_the_bars()
    {
        var box = Letterbox.For(1600, 720);
        // The bars are 160 pixels wide, so window (160, 0) is the top left corner of the drawn
        // area, which is y 720 in screen points.
        Assert.Equal(new Vector2(0, 720), box.WindowToScreen(new Vector2(160, 0)));
        Assert.Equal(new Vector2(1280, 0), box.WindowToScreen(new Vector2(1440, 720)));
        Assert.Equal(new Vector2(640, 360), box.WindowToScreen(new Vector2(800, 360)));
        Assert.False(box.Contains(new Vector2(100, 360)));

        var tall = Letterbox.For(640, 720);
        // A fractional point at half scale has to survive the way there and back, apart from float
        // rounding; rounding to whole pixels would fail this.
        var p = new Vector2(321.5f, 97.25f);
        var back = tall.WindowToScreen(tall.ScreenToWindow(p));
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
        Assert.Equal(new Vector2(320, 360), tall.CanvasToWindow(Vector2.Zero));
    }
}

public class PointerEventQueueTests
{
    /// <summary>
    /// A window of exactly the canvas size has no bars and scale 1, so mapping only flips y: window
    /// (110, 100) becomes (110, 620).
    /// </summary>
    private static readonly Letterbox Box = Letterbox.For(1280, 720);

    [Fact]
    public void A_tap_quicker_than_a_frame_is_down_for_one_frame_and_up_on_the_next()
    {
        var q = new PointerEventQueue();
        var input = new InputState();
        q.Add(PointerEventQueue.Kind.Move, new Vector2(100, 100));
        q.Add(PointerEventQueue.Kind.Down, new Vector2(110, 100));
        q.Add(PointerEventQueue.Kind.Up, new Vector2(110, 100));
        q.Add(PointerEventQueue.Kind.Move, new Vector2(300, 200));

        // The first Apply takes the move and the press, then stops, because taking the release too
        // would hide the tap from a scene that looks once a frame.
        q.Apply(input, Box);
        Assert.Equal((new Vector2(110, 620), true), (input.PointerPosition, input.PointerDown));
        q.Apply(input, Box);
        Assert.Equal((new Vector2(110, 620), false), (input.PointerPosition, input.PointerDown));
        // the move after the release comes on the frame after that
        q.Apply(input, Box);
        Assert.Equal((new Vector2(300, 520), false), (input.PointerPosition, input.PointerDown));
    }

    [Fact]
    public void Moves_of_a_frame_are_taken_together_and_nothing_changes_without_events()
    {
        var q = new PointerEventQueue();
        var input = new InputState { PointerPosition = new Vector2(5, 5) };
        q.Apply(input, Box);
        Assert.Equal(new Vector2(5, 5), input.PointerPosition);
        Assert.False(q.HasEvents);

        q.Add(PointerEventQueue.Kind.Down, new Vector2(10, 10));
        q.Add(PointerEventQueue.Kind.Move, new Vector2(20, 10));
        q.Add(PointerEventQueue.Kind.Move, new Vector2(30, 10));
        // The press ends this frame's share of the queue, so the pointer is seen at the pressed
        // point first. The two moves after it go together in the next Apply, and the last one, x
        // 30, wins.
        q.Apply(input, Box);
        Assert.Equal((new Vector2(10, 710), true), (input.PointerPosition, input.PointerDown));
        q.Apply(input, Box);
        Assert.Equal((new Vector2(30, 710), true), (input.PointerPosition, input.PointerDown));
    }
}
