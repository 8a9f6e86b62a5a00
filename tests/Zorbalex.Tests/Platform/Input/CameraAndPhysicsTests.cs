/*
 * Checks the camera's conversions between world, viewport, screen and play field points, and the
 * collider lookup at a point. The camera tests compare fixed numbers in both directions and then
 * click through a canvas drawn by the camera, so drawing and touching must agree. The collider
 * tests share a box and a circle that overlap, and change their order and state between lookups.
 * The helpers hand their host to the test, which disposes it.
 */
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Input;

public class CameraAndPhysicsTests
{
    /// <summary>
    /// The size is half the visible height in world units, so at size 5 the 720 points of screen
    /// height show 10 units, 72 points each.
    /// </summary>
    private static (HeadlessHost, Camera) WithCamera(float size, Vector2 position)
    {
        var host = TestHosts.New();
        Camera cam = null!;
        host.Build(_ =>
        {
            var o = new GameObject("Main Camera");
            o.LocalPosition = position;
            cam = o.AddComponent<Camera>();
            cam.OrthographicSize = size;
        });
        return (host, cam);
    }

    /// <summary>
    /// Compares by distance, since the conversions divide and multiply floats and need not land on
    /// the exact value.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// For size 5 and world (1, 1), one unit is 72 points: screen (640 + 72, 360 + 72) = (712,
    /// 432), and viewport (712 / 1280, 432 / 720) = (0.55625, 0.6). The last row has 144 points a
    /// unit and a camera at (1, 1), so the world origin lies 144 points left of and below the
    /// centre, at (496, 216).
    /// </summary>
    [Theory]
    // camera size, camera position, world point, viewport, screen
    [InlineData(360f, 0f, 0f, 0f, 0f, 0.5f, 0.5f, 640f, 360f)]
    [InlineData(360f, 0f, 0f, 640f, 360f, 1f, 1f, 1280f, 720f)]
    [InlineData(5f, 0f, 0f, 0f, 5f, 0.5f, 1f, 640f, 720f)]
    [InlineData(5f, 0f, 0f, 1f, 1f, 0.55625f, 0.6f, 712f, 432f)]
    [InlineData(5f, 2f, -1f, 2f, -1f, 0.5f, 0.5f, 640f, 360f)]
    [InlineData(2.5f, 1f, 1f, 0f, 0f, 0.3875f, 0.3f, 496f, 216f)]
    public void World_viewport_and_screen_points_convert_both_ways(float size, float cx, float cy, float wx, float wy, float vx, float vy, float sx, float sy)
    {
        var (host, cam) = WithCamera(size, new Vector2(cx, cy));
        using var disposeHost = host;
        var world = new Vector2(wx, wy);
        // Viewport values run from 0 to 1 across the screen, so they need a tighter tolerance:
        // 1e-5 is about 0.013 points of the width.
        Near(new Vector2(vx, vy), cam.WorldToViewportPoint(world), 1e-5f);
        Near(new Vector2(sx, sy), cam.WorldToScreenPoint(world));
        Near(world, cam.ViewportToWorldPoint(new Vector2(vx, vy)));
        Near(world, cam.ScreenToWorldPoint(new Vector2(sx, sy)));
        Near(new Vector2(vx, vy), cam.ScreenToViewportPoint(new Vector2(sx, sy)), 1e-5f);
        // the play field: viewport × canvas size − half the canvas size, the same as the camera canvas mapping
        var field = new Vector2(vx * 1280 - 640, vy * 720 - 360);
        Near(field, cam.WorldToPlayField(world));
        Near(field, Vector2.Transform(world, cam.WorldToCanvasMatrix));
    }

    [Fact]
    public void A_canvas_drawn_through_the_camera_is_touched_where_the_camera_shows_it()
    {
        var (host, _) = WithCamera(5f, Vector2.Zero);
        using var disposeHost = host;
        var clicks = 0;
        host.Build(_ =>
        {
            var root = new GameObject("Field");
            root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.Camera;
            // Position and size are in world units here. At 72 points a unit the box covers 54 to
            // 90 on both axes, so a click at x 102 misses it.
            var target = TestHosts.Box(root, "target", new Vector2(1, 1), new Vector2(0.5f, 0.5f));
            target.AddComponent<Button>().OnClick = () => clicks++;
        });
        host.ClickAt(new Vector2(72, 72)); // world (1, 1) at size 5
        Assert.Equal(1, clicks);
        host.ClickAt(new Vector2(72 + 30, 72)); // world (1.42, 1): outside the half-unit box
        Assert.Equal(1, clicks);
        // Clicking by object has to find the point through the camera as well; the object's bare
        // position (1, 1) would land near the middle of the screen and miss.
        host.Click(host.Scene.Find("target")!);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// The box covers x -100..100 and y -50..50, and the circle, added after it, covers x 50..150
    /// at y 0, so they overlap between 50 and 100. The circle's Radius counts, not its 10 by 10
    /// size.
    /// </summary>
    private static (HeadlessHost, GameObject A, GameObject B) Colliders()
    {
        var host = TestHosts.New();
        GameObject a = null!, b = null!;
        host.Build(_ =>
        {
            var root = new GameObject("root");
            a = new GameObject("box", root).Place(Vector2.Zero, new Vector2(200, 100));
            a.Tag = "Collider";
            a.AddComponent<BoxCollider2D>();
            b = new GameObject("circle", root).Place(new Vector2(100, 0), new Vector2(10, 10));
            b.Tag = "Start";
            b.AddComponent<CircleCollider2D>().Radius = 50;
        });
        host.Step();
        return (host, a, b);
    }

    /// <summary>
    /// The point (140, 45) is (40, 45) from the circle's centre, about 60 away and so past the
    /// radius of 50, and it is also right of the box. A miss has a null tag.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "Collider")]     // box only
    [InlineData(90f, 0f, "Start")]       // both: the later one is on top
    [InlineData(140f, 0f, "Start")]      // circle only
    [InlineData(140f, 45f, null)]        // past the circle's edge
    [InlineData(-101f, 0f, null)]
    public void A_ray_cast_returns_the_top_most_collider_at_the_point(float x, float y, string? tag)
    {
        var (host, _, _) = Colliders();
        using var disposeHost = host;
        var hit = host.Scene.Physics.Raycast(new Vector2(x, y));
        Assert.Equal(tag != null, hit.Hit);
        Assert.Equal(tag, hit.Tag);
    }

    [Fact]
    public void Reordering_or_disabling_changes_the_hit_at_once()
    {
        var (host, a, b) = Colliders();
        using var disposeHost = host;
        // Lies inside both colliders, so order and state alone decide the hit. No step runs
        // between a change and the next lookup, which therefore has to see the change directly.
        var p = new Vector2(90, 0);
        Assert.Same(b, host.Scene.Physics.Raycast(p).GameObject);
        a.SetAsLastSibling();
        Assert.Same(a, host.Scene.Physics.Raycast(p).GameObject);
        a.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.Same(b, host.Scene.Physics.Raycast(p).GameObject);
        b.SetActive(false);
        Assert.False(host.Scene.Physics.Raycast(p).Hit);
        Assert.Empty(host.Scene.Physics.RaycastAll(p));
        a.GetComponent<BoxCollider2D>()!.Enabled = true;
        b.SetActive(true);
        // The list goes from the top down. The box is still the last sibling from above, since
        // disabling and hiding left the order alone.
        Assert.Equal(new[] { a, b }, host.Scene.Physics.RaycastAll(p).Select(h => h.GameObject));
    }
}
