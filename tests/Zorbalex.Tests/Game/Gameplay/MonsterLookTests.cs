/*
 * Checks that the layer boxes in a monster's look document agree with the pictures drawn over
 * them. The first test walks the shipped looks and compares numbers only, the second builds one
 * look and measures the rectangles its layers really cover, and the third parses small
 * hand-written documents to reach layers that have no box. Boxes come from MonsterLookPoints.Parse
 * in all three, as a centre and a size in units counted from the middle of the look's square.
 */
using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Game.Content;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Gameplay;

/// <summary>A monster look's picture layers, each drawn over its own box of the look's square.</summary>
public class MonsterLookTests
{
    [Fact]
    public void Every_shipped_layer_has_a_box_inside_its_look_at_the_pixels_a_unit_of_the_others()
    {
        using var host = TestHosts.New(contentRoot: ShippedPackTests.ContentRoot);
        var looks = 0;
        foreach (var id in MonsterFactory.AssetIds)
            for (var stage = 1; stage <= MonsterFactory.Stages; stage++)
            {
                var folder = MonsterFactory.LookPath(id, stage) + "/";
                var points = MonsterLookPoints.Parse(host.Content.LoadText(folder + "look"));
                // Box positions count from the middle of the square, so a look of size 400 runs
                // from -200 to 200 on both axes.
                var half = points.Size / 2;
                // Starts empty for each look: its first layer sets the pixels per unit and the
                // later layers must match that to two decimals, while two different looks may have
                // different densities.
                float? perUnit = null;
                foreach (var layer in MonsterFactory.LayerNames)
                {
                    Assert.True(points.Layers.TryGetValue(layer, out var box), $"{folder}{layer} has no box");
                    var picture = host.Content.LoadTexture(folder + layer);
                    Assert.NotNull(picture);
                    // a box of another shape than its picture would draw it squashed
                    var across = picture.Width / box.Size.X;
                    Assert.Equal(across, picture.Height / box.Size.Y, 2);
                    perUnit ??= across;
                    Assert.Equal(perUnit.Value, across, 2);
                    // The outward side of each edge check is widened by 0.001, so rounding in
                    // centre minus half the size does not fail a box that touches the border.
                    Assert.InRange(box.Centre.X - box.Size.X / 2, -half - 1e-3f, half);
                    Assert.InRange(box.Centre.X + box.Size.X / 2, -half, half + 1e-3f);
                    Assert.InRange(box.Centre.Y - box.Size.Y / 2, -half - 1e-3f, half);
                    Assert.InRange(box.Centre.Y + box.Size.Y / 2, -half, half + 1e-3f);
                }
                // the face's pictures hold a small part of the square
                Assert.True(points.Layers["eyes_open"].Size.X < points.Size / 2, $"{folder}eyes_open is {points.Layers["eyes_open"].Size}");
                looks++;
            }
        Assert.Equal(MonsterFactory.AssetIds.Length * MonsterFactory.Stages, looks);
    }

    [Fact]
    public void A_built_look_draws_each_layer_over_its_box_and_the_boxes_follow_the_looks_size()
    {
        using var host = TestHosts.New(contentRoot: ShippedPackTests.ContentRoot);
        var folder = MonsterFactory.LookPath("m1", 4) + "/";
        var points = MonsterLookPoints.Parse(host.Content.LoadText(folder + "look"));
        var look = MonsterFactory.BuildLook(host.Content, "m1", 4);

        // The layers at scale 0.5 prove that boxes follow the look's size: the look is resized
        // after it was built, while points keeps the unscaled numbers, so a layer placed once at
        // fixed offsets would fail here.
        foreach (var (layer, scale) in new[] { ("eyes_open", 1f), ("tear", 1f), ("body", 0.5f), ("mouth_happy", 0.5f) })
        {
            look.SizeDelta = new Vector2(points.Size * scale);
            var o = look.FindDeep(MonsterFactory.LayerObjectName(layer))!;
            Assert.Same(host.Content.LoadTexture(folder + layer), o.GetComponent<Image>()!.Sprite);
            var drawn = Visibility.Bounds(o.LocalRect, o.WorldMatrix);
            var box = points.Layers[layer];
            // the look is centred on the canvas: its units from the centre are canvas units, times its scale
            Assert.Equal(box.Centre.X * scale, drawn.X + drawn.Width / 2, 2);
            Assert.Equal(box.Centre.Y * scale, drawn.Y + drawn.Height / 2, 2);
            Assert.Equal(box.Size.X * scale, drawn.Width, 2);
            Assert.Equal(box.Size.Y * scale, drawn.Height, 2);
        }
    }

    [Fact]
    public void A_layer_without_a_box_covers_the_whole_square()
    {
        // The tear entry has width 0 and is dropped by the parser, so it ends up in the same case
        // as eyes_open, which the document never lists.
        var points = MonsterLookPoints.Parse("""{"size": 400, "layers": {"body": [10, -20, 300, 200], "tear": [0, 0, 0, 5]}}""");
        Assert.False(points.Layers.ContainsKey("tear"));
        // a look.json that is not an object reads as a look without boxes
        Assert.Empty(MonsterLookPoints.Parse("[1, 2]").Layers);
        var root = GameObject.CreateDetached("monster").Place(Vector2.Zero, new Vector2(400));
        foreach (var layer in new[] { "eyes_open", "tear" })
        {
            var o = MonsterFactory.PlaceLayer(new GameObject(layer, root), points, layer);
            var drawn = Visibility.Bounds(o.LocalRect, o.WorldMatrix);
            // The root is 400 wide and centred on zero, so its smallest corner lies at 0 - 400 / 2
            // = -200 on each axis.
            Assert.Equal(new Vector4(-200, -200, 400, 400), new Vector4(drawn.X, drawn.Y, drawn.Width, drawn.Height));
        }
    }
}
