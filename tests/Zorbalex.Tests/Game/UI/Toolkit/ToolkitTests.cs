/*
 * Measures the toolkit's animated UI components on a headless host: popup bounces, camera zoom,
 * the double-click guard, colour fades and scroll snapping. The helpers Popup and ScrollList build
 * a scene, step it and hand back the host with the objects under test; the caller owns that host
 * and disposes it. Tests then start an effect and either sample it frame by frame or use
 * SecondsUntil to time it on the scene clock. Expected durations carry a tolerance because a
 * change can only be seen at a frame boundary.
 */
using System.Numerics;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.UI.Toolkit;

public class ToolkitTests
{
    /// <summary>Steps until the condition holds and returns the seconds it took (or -1).</summary>
    private static float SecondsUntil(HeadlessHost host, Func<bool> condition, float max = 5f)
    {
        // Scene time is used, not real time, so the result does not depend on how fast the machine
        // runs; the -1 for a timeout fails the duration checks of the callers.
        var start = host.Scene.Time.Time;
        return host.StepUntil(condition, max) ? host.Scene.Time.Time - start : -1f;
    }

    /// <summary>
    /// Follows one object's horizontal scale and remembers whether it went above its size and then
    /// below it, in that order.
    /// </summary>
    private sealed class ScaleTrace
    {
        public float Max = float.MinValue, Min = float.MaxValue;
        public bool SawOvershoot, SawDipAfterOvershoot;

        /// <summary>
        /// The thresholds allow 0.1 % of slack, so 1.0989 counts as the overshoot to 1.1 and 0.9009
        /// as the dip to 0.9. The dip counts only once the overshoot was seen; otherwise the small
        /// scales at the start of the growth would pass for it.
        /// </summary>
        public void Sample(GameObject o)
        {
            var s = o.LocalScale.X;
            Max = MathF.Max(Max, s);
            if (s >= 1.1f * 0.999f) SawOvershoot = true;
            if (SawOvershoot && s <= 0.9f * 1.001f) SawDipAfterOvershoot = true;
            Min = MathF.Min(Min, s);
        }
    }

    /// <summary>
    /// Builds an inactive popup whose first child is the backdrop, followed by the window and the
    /// extra items. The returned list leaves the backdrop out, so index 0 is the window and item k
    /// is at k + 1.
    /// </summary>
    private static (HeadlessHost host, GameObject popup, List<GameObject> children) Popup(int extraChildren)
    {
        var host = TestHosts.New();
        GameObject popup = null!;
        var children = new List<GameObject>();
        host.Build(scene =>
        {
            var canvas = TestHosts.Canvas(scene);
            popup = new GameObject("popup", canvas);
            // Inactive before the panel is added, so the bounce starts when a test activates the
            // popup and not during the build.
            popup.SetActive(false);
            _ = new GameObject("backdrop", popup);
            children.Add(new GameObject("window", popup));
            for (var i = 0; i < extraChildren; i++) children.Add(new GameObject("item" + i, popup));
            popup.AddComponent<UIPopupPanel>();
        });
        host.Step();
        return (host, popup, children);
    }

    [Fact]
    public void Popup_window_and_children_bounce_in_with_staggered_delays()
    {
        var (host, popup, children) = Popup(4);
        using var _ = host;
        popup.SetActive(true);
        // ToList is needed: a lazy query would make new traces on each enumeration and lose the
        // samples.
        var traces = children.Select(_ => new ScaleTrace()).ToList();
        var settled = new float[children.Count];
        var start = host.Scene.Time.Time;
        // 90 frames are 1.5 s, longer than the last item needs: 3 / 13 + 0.8, about 1.03 s.
        for (var frame = 0; frame < 90; frame++)
        {
            host.Step();
            for (var i = 0; i < children.Count; i++)
            {
                traces[i].Sample(children[i]);
                // Zero means not settled yet, so only the first frame at exactly 1 is recorded. An
                // item resting at scale 1 during its delay would be recorded too early and fail
                // the timing below.
                if (settled[i] == 0 && children[i].LocalScale.X == 1f) settled[i] = host.Scene.Time.Time - start;
            }
        }
        Assert.All(traces, t => Assert.True(t.SawOvershoot && t.SawDipAfterOvershoot));
        Assert.All(children, c => Assert.Equal(1f, c.LocalScale.X));
        Assert.Equal(0.4f, settled[0], 0.05f);
        // children: delay k/(10+k), then four keys at speed 5
        for (var k = 0; k < 4; k++) Assert.Equal(k / (10f + k) + 0.8f, settled[k + 1], 0.05f);
        Assert.Equal(Vector2.One, popup.GetChild(0).LocalScale); // the backdrop is never animated
    }

    [Fact]
    public void Popup_pop_out_closes_the_popup_when_the_last_child_is_done()
    {
        var (host, popup, _) = Popup(4);
        using var disposeHost = host;
        popup.SetActive(true);
        // Lets the bounce-in finish first, so the measured time belongs to the pop-out alone.
        host.StepSeconds(2);
        popup.GetComponent<UIPopupPanel>()!.PopOut();
        var took = SecondsUntil(host, () => !popup.ActiveSelf);
        Assert.Equal(0.6f, took, 0.05f);
    }

    [Fact]
    public void Pop_in_out_keeps_the_elements_own_scale()
    {
        using var host = TestHosts.New();
        GameObject o = null!;
        host.Build(scene =>
        {
            var canvas = TestHosts.Canvas(scene);
            o = new GameObject("element", canvas);
            o.SetActive(false);
            // The scale is set before the component is added and the object activated, so 2 is the
            // size the bounce has to work from: 2 * 1.1 = 2.2 at the top and 2 * 0.9 = 1.8 at the
            // dip.
            o.LocalScale = new Vector2(2, 2);
            o.AddComponent<UIPopInOut>();
        });
        host.Step();
        o.SetActive(true);
        float max = 0, minAfterMax = 10;
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            var s = o.LocalScale.X;
            // The minimum is taken only from frames after the scale has passed 2.1 that set no new
            // maximum, which keeps the growth from zero out of it.
            if (s > max) max = s;
            else if (max > 2.1f) minAfterMax = MathF.Min(minAfterMax, s);
        }
        Assert.Equal(2.2f, max, 0.001f);
        Assert.Equal(1.8f, minAfterMax, 0.001f);
        Assert.Equal(2f, o.LocalScale.X);

        o.GetComponent<UIPopInOut>()!.PopOut();
        host.StepSeconds(1);
        Assert.False(o.ActiveSelf);
        // The element is hidden but has its own scale back, so showing it again would not start
        // from a shrunken size.
        Assert.Equal(2f, o.LocalScale.X);
    }

    [Fact]
    public void Zoom_in_reaches_its_size_and_calls_on_done_once_after_the_circle()
    {
        using var host = TestHosts.New();
        Camera cam = null!;
        GameObject circle = null!;
        host.Build(scene =>
        {
            var camObject = new GameObject("Main Camera");
            cam = camObject.AddComponent<Camera>();
            cam.OrthographicSize = 8;
            circle = new GameObject("circle", TestHosts.Canvas(scene));
        });
        host.Step();
        var zoom = circle.AddComponent<UIZoomIn>();
        var calls = 0;
        var circleDoneWhenCalled = false;
        // The callback is set before Init starts the zoom, and notes the circle's scale at the
        // moment of the call, because a later look could not tell which of the two finished first.
        zoom.OnDone = () =>
        {
            calls++;
            circleDoneWhenCalled = circle.LocalScale.X == 1f;
        };
        zoom.Init(5);
        var zoomDoneAt = SecondsUntil(host, () => zoom.IsZoomDone, 2);
        Assert.Equal(0.56f, zoomDoneAt, 0.03f);
        Assert.Equal(5f, cam.OrthographicSize);
        Assert.Equal(UIZoomBase.ZoomDrop, cam.GameObject.LocalPosition.Y);
        // The extra second gives the circle time to finish and would also expose a second call of
        // OnDone.
        host.StepSeconds(1);
        Assert.Equal(1, calls);
        Assert.True(circleDoneWhenCalled);
        // The component has removed itself from the circle when it is done, while the circle
        // object stays.
        Assert.Null(circle.GetComponent<UIZoomIn>());
    }

    [Fact]
    public void Double_tap_guard_lets_one_click_through()
    {
        using var host = TestHosts.New();
        GameObject o = null!;
        var clicks = 0;
        host.Build(scene =>
        {
            o = TestHosts.Box(TestHosts.Canvas(scene), "button", Vector2.Zero, new Vector2(200, 100));
            o.AddComponent<Button>().OnClick += () => clicks++;
            o.AddComponent<UIDisableButtonDoubleClick>();
        });
        host.Step(2);
        host.Click(o);
        // Five frames are about 0.08 s, well inside the guard's blocking time, so the second click
        // is swallowed.
        host.Step(5);
        host.Click(o);
        Assert.Equal(1, clicks);
        // After 1.1 s the guard has let go again; the count of 2 shows that it delays clicks and
        // does not block them for good.
        host.StepSeconds(1.1f);
        host.Click(o);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Colour_swapper_moves_at_one_unit_per_second()
    {
        using var host = TestHosts.New();
        Image image = null!;
        host.Build(scene =>
        {
            var o = TestHosts.Box(TestHosts.Canvas(scene), "img", Vector2.Zero, new Vector2(10, 10));
            image = o.GetComponent<Image>()!;
            var swapper = o.AddComponent<ColorSwapper>();
            swapper.DefaultColor = Color.White;
            swapper.HighlightColor = new Color(0, 0, 0, 1);
        });
        host.Step();
        image.GetComponent<ColorSwapper>()!.Highlight();
        var took = SecondsUntil(host, () => image.Color.R == 0f);
        // The speed applies to the distance in colour space, not to each channel: white to black
        // with equal alpha is sqrt(1 + 1 + 1), about 1.73 units and so 1.73 s.
        Assert.Equal(MathF.Sqrt(3), took, 0.05f);
    }

    /// <summary>
    /// Lays out a row of 200-unit cells in a 400-unit view, so two cells fit and the rest must be
    /// scrolled to.
    /// </summary>
    private static (HeadlessHost host, ScrollRect scroll, UIScrollRectSnap snap) ScrollList(int cells)
    {
        var host = TestHosts.New();
        ScrollRect scroll = null!;
        UIScrollRectSnap snap = null!;
        host.Build(scene =>
        {
            var view = TestHosts.Box(TestHosts.Canvas(scene), "view", Vector2.Zero, new Vector2(400, 200));
            var content = new GameObject("content", view);
            content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
            var grid = content.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(200, 200);
            grid.Spacing = new Vector2(0, 0);
            for (var i = 0; i < cells; i++) TestHosts.Box(content, "cell" + i, Vector2.Zero, new Vector2(200, 200));
            // Places the cells right away, before the scroll rect and the snap are attached to the
            // content.
            grid.Layout();
            scroll = view.AddComponent<ScrollRect>();
            scroll.Content = content;
            scroll.Horizontal = true;
            snap = view.AddComponent<UIScrollRectSnap>();
            snap.GridLayoutGroup = grid;
        });
        host.Step(2);
        return (host, scroll, snap);
    }

    [Fact]
    public void Scroll_snap_settles_on_the_nearer_cell()
    {
        var (host, scroll, snap) = ScrollList(6);
        using var _ = host;
        var step = snap.Step.X;
        Assert.True(step > 0);
        // between cells 2 and 3, nearer to 3
        scroll.NormalizedPosition = new Vector2(step * 2.7f, 0);
        host.StepSeconds(2);
        Assert.Equal(3, snap._index);
        // Rounding 2.7 to the nearest cell gives 3; cutting it off would give 2.
        Assert.Equal(step * 3, scroll.NormalizedPosition.X, 0.002f);
    }

    [Fact]
    public void Scroll_snap_waits_for_a_fling_to_slow_down()
    {
        var (host, scroll, snap) = ScrollList(10);
        using var _ = host;
        var view = scroll.GameObject;
        var centre = host.ScreenPointOf(view) - new Vector2(640, 360);
        // a fast drag to the left, released while still moving
        host.PointerDown(centre + new Vector2(150, 0));
        host.DragAlong(new[] { centre + new Vector2(100, 0), centre - new Vector2(150, 0) }, 3);
        host.PointerUp();
        // Guards the rest of the test: a release at or below MinSpeed could snap at once and there
        // would be no coasting to see.
        Assert.True(scroll.Velocity.Length() > snap.MinSpeed);
        var before = scroll.NormalizedPosition.X;
        host.Step();
        // still coasting on inertia, not pulled back to a cell
        Assert.True(scroll.NormalizedPosition.X > before);
        host.StepSeconds(4);
        Assert.True(scroll.Velocity.Length() <= snap.MinSpeed);
        // Which cell the fling ends on is left open; the position only has to agree with the index
        // the snap chose.
        Assert.Equal(snap.Step.X * snap._index, scroll.NormalizedPosition.X, 0.002f);
    }
}
