using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Rendering;

/// <summary>The draw list holds the pictures that can be seen: those outside the canvas or their clip are left out.</summary>
public class SceneRendererTests
{
    /// <summary>A picture of 40x40 units somewhere: its place, its turn and scale, and whether it can be seen.</summary>
    public static TheoryData<string, bool, Vector2, float, float, Action<Image>?> Pictures => new()
    {
        // in a window of 400x300 units at the canvas centre, clipped by a mask
        { "inside the clip", true, new Vector2(0, 0), 0f, 1f, null },
        { "across the clip's edge", true, new Vector2(210, 0), 0f, 1f, null },
        { "just past the clip's edge (its last pixels can take colour from it)", true, new Vector2(221, 0), 0f, 1f, null },
        { "outside the clip, on the canvas", false, new Vector2(300, 0), 0f, 1f, null },
        { "above the clip", false, new Vector2(0, 200), 0f, 1f, null },
        // turned 45 degrees, the square's corner reaches 28 units from its centre, past the clip's edge at 200
        { "turned into the clip", true, new Vector2(226, 0), 45f, 1f, null },
        { "scaled into the clip", true, new Vector2(250, 0), 0f, 3f, null },
        { "scaled down out of the clip", false, new Vector2(218, 0), 0f, 0.5f, null },
        { "filled, outside the clip", false, new Vector2(0, -220), 0f, 1f, i => { i.Type = ImageType.Filled; i.FillAmount = 0.5f; } },
        { "filled, inside the clip", true, new Vector2(0, -120), 0f, 1f, i => { i.Type = ImageType.Filled; i.FillAmount = 0.5f; } },
        { "nine-sliced, outside the clip", false, new Vector2(-300, 0), 0f, 1f, i => { i.Type = ImageType.Sliced; i.SliceBorder = new Vector4(4); } },
        { "keeping its aspect, outside the clip", false, new Vector2(-300, 100), 0f, 1f, i => i.PreserveAspect = true },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_is_drawn_only_when_it_reaches_into_its_clip(string what, bool seen, Vector2 at, float turn, float scale, Action<Image>? style)
    {
        using var host = TestHosts.New();
        Image picture = null!;
        host.Build(scene =>
        {
            var canvas = TestHosts.Canvas(scene);
            var window = new GameObject("Window", canvas).Place(Vector2.Zero, new Vector2(400, 300));
            window.AddComponent<RectMask>();
            var o = new GameObject("Picture", window).Place(at, new Vector2(40, 40));
            o.LocalRotation = turn;
            o.LocalScale = new Vector2(scale);
            picture = o.AddComponent<Image>();
            picture.Sprite = new Texture("picture", "/picture.png", 40, 40);
            style?.Invoke(picture);
        });
        host.Step();

        var list = new DrawList();
        host.CollectFrame(list);
        Assert.True(seen == list.Items.ToArray().Any(c => c.Kind == DrawKind.Sprite && c.Image == picture), what);
    }

    [Fact]
    public void Off_the_canvas_a_picture_is_left_out_and_a_label_kept()
    {
        using var host = TestHosts.New();
        Image shown = null!, off = null!;
        Label text = null!;
        host.Build(scene =>
        {
            var canvas = TestHosts.Canvas(scene);
            shown = TestHosts.Box(canvas, "Shown", new Vector2(600, 0), new Vector2(100, 100)).GetComponent<Image>()!;
            off = TestHosts.Box(canvas, "Off", new Vector2(0, -500), new Vector2(100, 100)).GetComponent<Image>()!;
            // text may run past its rectangle: it is kept, and the clip cuts what shows of it
            text = new GameObject("Text", canvas).Place(new Vector2(0, 500), new Vector2(100, 40)).AddComponent<Label>();
            text.Text = "far";
        });
        host.Step();

        var list = new DrawList();
        host.CollectFrame(list);
        var items = list.Items.ToArray();
        Assert.Contains(items, c => c.Image == shown);
        Assert.DoesNotContain(items, c => c.Image == off);
        Assert.Contains(items, c => c.Label == text);
    }
}
