/*
 * Checks two pieces of drawing arithmetic without drawing anything: the triangles that cover a
 * partly filled image, and the runs that text is laid out in. The fill tests build a triangle list
 * in the unit square and judge it by its area, by points that should or should not lie in it, and
 * by the bounds of its vertices. The text tests go through Lay, whose measurer gives characters a
 * fixed size, so the expected positions can be worked out by hand.
 */
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Tests.Platform.Hosting;

public class FillGeometryTests
{
    /// <summary>
    /// The list is new on each call, so triangles of an earlier fill never count in the area.
    /// </summary>
    private static List<Vector2> Fill(FillMethod m, int origin, float amount, bool clockwise = true)
    {
        var t = new List<Vector2>();
        FillGeometry.Triangles(m, origin, amount, clockwise, t);
        return t;
    }

    /// <summary>
    /// Between eighths the area does not equal the amount: a sixteenth of a turn from the middle of
    /// an edge covers 0.5 × 0.5 × 0.207, about 0.052, not 0.0625. Keep new Radial360 rows to
    /// multiples of 0.125. The 1.5 row expects an amount above one to fill the square and no more.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.7f, 0.7f)]
    // radial fills cover the square by angle: every eighth of a turn around the centre is an eighth of the area
    [InlineData(FillMethod.Radial360, 0.125f, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.875f, 0.875f)]
    [InlineData(FillMethod.Radial180, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 1f, 1f)]
    [InlineData(FillMethod.Radial360, 0f, 0f)]
    [InlineData(FillMethod.Radial90, 1.5f, 1f)]
    public void The_filled_area_follows_the_amount(FillMethod method, float amount, float area)
    {
        // Neither origin nor direction may change the area, so each row is tried as eight fills.
        foreach (var origin in new[] { 0, 1, 2, 3 })
        foreach (var clockwise in new[] { true, false })
            Assert.Equal(area, FillGeometry.Area(Fill(method, origin, amount, clockwise)), 3);
    }

    /// <summary>
    /// Each row names one point that must be filled and one that must stay empty. Y grows upwards,
    /// so (0.75, 0.75) is in the upper right quarter.
    /// </summary>
    [Theory]
    // a quarter of a 360 fill from the top, clockwise, is the upper right quarter
    [InlineData(FillMethod.Radial360, FillOrigin.RadialTop, true, 0.75f, 0.75f, 0.25f, 0.75f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialTop, false, 0.25f, 0.75f, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialBottom, true, 0.25f, 0.25f, 0.75f, 0.25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialRight, true, 0.75f, 0.25f, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialLeft, true, 0.25f, 0.75f, 0.25f, 0.25f)]
    // half of a 180 fill on the bottom edge, clockwise, is the left half; 90 from the bottom left corner starts at the top
    [InlineData(FillMethod.Radial180, FillOrigin.RadialBottom, true, 0.25f, 0.5f, 0.75f, 0.5f)]
    [InlineData(FillMethod.Radial90, 0, true, 0.2f, 0.8f, 0.8f, 0.2f)]
    [InlineData(FillMethod.Radial90, 0, false, 0.8f, 0.2f, 0.2f, 0.8f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 0.9f, 0.5f, 0.1f, 0.5f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0.5f, 0.9f, 0.5f, 0.1f)]
    public void Fills_start_at_their_origin_and_turn_their_way(FillMethod method, int origin, bool clockwise,
        float inX, float inY, float outX, float outY)
    {
        // A quarter of a full turn covers one quadrant; half of the other methods splits the
        // square in two. Radial90 from corner 0, clockwise, sweeps from the left edge to the
        // diagonal: (0.2, 0.8) is in, (0.8, 0.2) is out.
        var amount = method == FillMethod.Radial360 ? 0.25f : 0.5f;
        var t = Fill(method, origin, amount, clockwise);
        Assert.True(FillGeometry.Contains(t, new Vector2(inX, inY)), "should be filled");
        Assert.False(FillGeometry.Contains(t, new Vector2(outX, outY)), "should be empty");
    }

    [Fact]
    public void Every_point_of_a_radial_fill_lies_in_the_unit_square()
    {
        // The amounts 0.05, 0.15 and so on to 0.95 avoid the eighths, so the sweep ends partway
        // along a side, where the last vertex has to be cut to the square. The bounds have no
        // tolerance.
        for (var a = 0.05f; a < 1; a += 0.1f)
            Assert.All(Fill(FillMethod.Radial360, 2, a), p => Assert.True(p.X is >= 0 and <= 1 && p.Y is >= 0 and <= 1));
    }
}

public class TextLayoutTests
{
    // every character 0.55 em wide, lines 1.2 em high
    private static readonly ApproximateTextMeasurer M = new();

    private static TextLayoutResult Lay(string text, Vector2 rect, float size = 20, bool wrap = true, bool fit = false,
        TextAnchor align = TextAnchor.UpperLeft, bool rtl = false, bool rich = true) =>
        TextLayout.Layout(text, "", size, Color.White, rich, wrap, fit, 1f, align, rtl, rect, M);

    [Fact]
    public void Words_wrap_at_the_width_and_new_lines_break()
    {
        // "aaaa " is 5 × 11 = 55 wide: two words fit in 120, the third goes on the next line
        var r = Lay("aaaa bbbb cccc\ndd", new Vector2(120, 200));
        Assert.Equal(3, r.LineCount);
        // Two words take 9 × 11 = 99, and a third would make 14 × 11 = 154. The space at the break
        // belongs to neither run.
        Assert.Equal(new[] { "aaaa bbbb", "cccc", "dd" }, r.Runs.Select(x => x.Text));
        Assert.Equal(new[] { 0f, 24f, 48f }, r.Runs.Select(x => x.Y));

        var unwrapped = Lay("aaaa bbbb cccc", new Vector2(120, 200), wrap: false);
        Assert.Equal(1, unwrapped.LineCount);
    }

    /// <summary>
    /// The spare room is 100 − 22 = 78 across and 100 − 24 = 76 down. The centre takes half of
    /// each, the lower right all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 39, 38)]
    [InlineData(TextAnchor.LowerRight, 78, 76)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor align, float x, float y)
    {
        // "ab" is 22 wide and 24 high in a 100 × 100 rectangle
        var run = Lay("ab", new Vector2(100, 100), align: align).Runs.Single();
        Assert.Equal((x, y), (run.X, run.Y));
    }

    [Fact]
    public void Best_fit_shrinks_to_fit_and_never_grows()
    {
        var shrunk = Lay("abcdefghij", new Vector2(55, 100), size: 20, wrap: false, fit: true);
        // Ten characters at size 20 are 110 wide, so a width of 55 needs a scale of 0.5. The
        // result may fall slightly below that but not above, or the text would overflow.
        Assert.InRange(shrunk.FitScale, 0.49f, 0.5f);
        Assert.True(shrunk.Size.X <= 55.01f);
        Assert.Equal(1f, Lay("ab", new Vector2(500, 500), fit: true).FitScale);
    }

    [Fact]
    public void Size_and_colour_tags_make_runs_side_by_side()
    {
        var r = Lay("Score <size=40><color=#FF0000>12</color></size>", new Vector2(400, 100));
        Assert.Equal(new[] { "Score ", "12" }, r.Runs.Select(x => x.Text));
        Assert.Equal(new[] { 20f, 40f }, r.Runs.Select(x => x.Size));
        Assert.Equal(new Color(1, 0, 0), r.Runs[1].Color);
        // The space that ends "Score " counts in its width, so the second run starts at 6 × 11 =
        // 66.
        Assert.Equal(r.Runs[0].X + r.Runs[0].Width, r.Runs[1].X);
        // the line is as high as its biggest run
        Assert.Equal(48f, r.Runs[0].LineHeight);
    }

    /// <summary>
    /// In the last row the order is reversed and the brackets are mirrored too, so the drawn text
    /// equals the logical one.
    /// </summary>
    [Theory]
    [InlineData("\uFEE3\uFEAE\uFEA3\uFE92\uFE8E", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // the first word is rightmost; digits and Latin letters inside keep their own order
    [InlineData("\u0623\u0628 \u062C", "\u062C \u0628\u0623")]
    [InlineData("\u0639\u0645\u0631 12 \u0633\u0646\u0629", "\u0629\u0646\u0633 12 \u0631\u0645\u0639")]
    [InlineData("(\u0628)", "(\u0628)")]
    public void Right_to_left_lines_are_drawn_first_character_rightmost(string logical, string drawn)
    {
        var r = Lay(logical, new Vector2(1000, 100), wrap: false, rtl: true, rich: false);
        // Joining the runs checks only the drawn order, however the line is split into runs.
        Assert.Equal(drawn, string.Concat(r.Runs.Select(x => x.Text)));
    }

    [Fact]
    public void Right_to_left_text_wraps_in_reading_order()
    {
        // the first word stays on the first line, drawn on its right
        var r = Lay("\u0627\u0628\u062A \u062B\u062C\u062D \u062E\u062F", new Vector2(60, 200), rtl: true, align: TextAnchor.UpperRight);
        // At 11 a letter, the first two words with their space need 77 and the last two 66, both
        // over 60, so each word gets a line. Letters are reversed within a line, but the lines
        // keep reading order: breaking has to come before reordering.
        Assert.Equal(new[] { "\u062A\u0628\u0627", "\u062D\u062C\u062B", "\u062F\u062E" }, r.Runs.Select(x => x.Text));
        // Words of different widths must share the right edge: the 33 wide ones start at 27, the
        // 22 wide one at 38.
        Assert.All(r.Runs, run => Assert.Equal(60f, run.X + run.Width, 3));
    }
}
