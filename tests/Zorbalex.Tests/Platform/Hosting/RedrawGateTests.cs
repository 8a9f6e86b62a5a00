/*
 * Checks the decision whether a frame needs drawing, by building a small scene and asking after
 * each change. A frame steps the host and then collects what would be drawn into a reused list,
 * and the host's gate compares it with the frame drawn last. The scene's constructor already takes
 * one frame, so tests start from a drawn picture and any later draw must come from their own
 * change.
 */
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Tests.Platform.Hosting;

/// <summary>A frame is drawn when what it shows differs from the frame last drawn, and only then.</summary>
public class RedrawGateTests
{
    public sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly DrawList List = new();
        public GameObject Picture = null!, Text = null!, Clipped = null!;

        /// <summary>
        /// Builds a picture, a text and a picture inside a mask, so that changes to colour, shape,
        /// text and clipping can be tried on one scene.
        /// </summary>
        public Screen()
        {
            Host.Build(_ =>
            {
                var root = new GameObject("Canvas");
                root.AddComponent<Canvas>();
                root.Stretch();
                Picture = new GameObject("Picture", root).Place(Vector2.Zero, new Vector2(100, 100));
                Picture.AddComponent<Image>();
                Text = new GameObject("Text", root).Place(new Vector2(0, -200), new Vector2(300, 60));
                Text.AddComponent<Label>().Text = "a";
                var frame = new GameObject("Frame", root).Place(new Vector2(300, 0), new Vector2(100, 100));
                frame.AddComponent<RectMask>();
                Clipped = new GameObject("Clipped", frame).Place(Vector2.Zero, new Vector2(50, 50));
                Clipped.AddComponent<Image>();
            });
            // Uses up the first frame, which is drawn because nothing came before it. It counts
            // towards FramesDrawn.
            Frame();
        }

        /// <summary>Steps one frame and says whether the launcher would draw it.</summary>
        public bool Frame(bool mustDraw = false)
        {
            Host.Step();
            return Host.CollectFrame(List, mustDraw);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Each action makes one change on a fresh scene. The last two leave the contents alone and ask
    /// for the draw directly. The clipped picture goes from x -25..25 to -15..35 in a mask reaching
    /// from -50 to 50, so it stays wholly visible and its move must show.
    /// </summary>
    public static TheoryData<string, Action<Screen>> Changes => new()
    {
        { "a picture moved", s => s.Picture.LocalPosition += new Vector2(1, 0) },
        { "a picture turned", s => s.Picture.LocalRotation = 5 },
        { "a picture faded", s => s.Picture.GetComponent<Image>()!.Color = Color.White.WithAlpha(0.5f) },
        { "a fill emptied", s => { var i = s.Picture.GetComponent<Image>()!; i.Type = ImageType.Filled; i.FillAmount = 0.4f; } },
        { "another part of a picture drawn", s => s.Picture.GetComponent<Image>()!.UvRect = new Rect(0, 0.5f, 1, 0.5f) },
        { "a picture hidden", s => s.Picture.SetActive(false) },
        { "a text changed", s => s.Text.GetComponent<Label>()!.Text = "b" },
        { "a text grew", s => s.Text.GetComponent<Label>()!.FontSize = 40 },
        { "a clipped picture moved in its frame", s => s.Clipped.LocalPosition += new Vector2(10, 0) },
        { "a redraw asked for", s => s.Host.Scene.RequestRedraw() },
        { "the window resized", s => s.Host.Redraw.Invalidate() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_one_frame_and_the_unchanged_ones_after_it_are_left_out(string change, Action<Screen> make)
    {
        using var s = new Screen();
        // Without this check a gate that draws all frames would pass the assert after the change.
        Assert.False(s.Frame(), "an unchanged frame was drawn");
        make(s);
        Assert.True(s.Frame(), change + " was not drawn");
        Assert.False(s.Frame(), "the frame after " + change + " was drawn again");
    }

    [Fact]
    public void What_cannot_be_seen_draws_nothing_but_a_screenshot_frame_is_always_drawn()
    {
        using var s = new Screen();
        // out of the canvas, and out of its clip frame
        s.Picture.LocalPosition = new Vector2(2000, 0);
        // The mask reaches 50 units up and the picture is 50 high, so at y 300 no part of it is
        // left inside.
        s.Clipped.LocalPosition = new Vector2(0, 300);
        Assert.True(s.Frame(), "the pictures leaving the screen were not drawn");
        s.Picture.LocalPosition = new Vector2(2100, 50);
        s.Clipped.LocalPosition = new Vector2(30, 320);
        Assert.False(s.Frame(), "moves out of sight were drawn");
        // Nothing has changed since the skipped frame, so this draw comes from mustDraw alone.
        Assert.True(s.Frame(mustDraw: true));
        // the first frame, the one the pictures left the screen in and the screenshot's; the moves out of sight
        Assert.Equal((3, 1), (s.Host.Redraw.FramesDrawn, s.Host.Redraw.FramesSkipped));
    }

    [Fact]
    public void Deciding_a_frame_allocates_nothing()
    {
        using var s = new Screen();
        var label = s.Text.GetComponent<Label>()!;
        var texts = new[] { "a", "b" };
        // Frames run before measuring, so that one-time allocations of the first ones are not
        // counted.
        for (var i = 0; i < 10; i++) s.Frame();
        // Counts this thread's allocations only, so tests running beside this one cannot disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // i % 7 and i % 2 both differ from one round to the next, so the whole cost of a
            // changed frame is measured and not a shortcut for equal ones. The strings exist
            // beforehand, and CollectFrame is called without a step, which keeps stepping out of
            // the count.
            s.Picture.LocalPosition = new Vector2(i % 7, 0);
            label.Text = texts[i % 2];
            s.Host.CollectFrame(s.List);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
