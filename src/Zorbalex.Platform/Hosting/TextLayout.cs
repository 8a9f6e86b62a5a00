using System.Numerics;
using System.Text;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Hosting;

/// <summary>One stretch of text placed in its label's rectangle: x from the left edge, y from the top edge down.</summary>
public readonly record struct PlacedRun(string Text, float Size, Color Color, float X, float Y, float Width, float LineHeight);

/// <summary>The lines of a label, placed; the backend draws the runs as they are.</summary>
public sealed class TextLayoutResult
{
    public List<PlacedRun> Runs { get; } = new();
    public int LineCount { get; internal set; }
    /// <summary>The factor best fit shrank the sizes by (1 when it did not).</summary>
    public float FitScale { get; internal set; } = 1f;
    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public Vector2 Size { get; internal set; }
}

/// <summary>
/// Lays a label's text out in its rectangle the way it is drawn: size and colour tags, word wrap at the rectangle's
/// width, new lines, best fit (shrinking only), line spacing, the nine alignments, and each line in display order by
/// the Unicode bidirectional algorithm (<see cref="Bidi"/>): a right-to-left label, or one whose text starts with a
/// right-to-left letter, has its first character rightmost, and runs of the other direction inside keep theirs.
/// </summary>
public static class TextLayout
{
    private readonly record struct Piece(string Text, float Size, Color Color, bool NewLine);

    private readonly record struct Glyph(char C, int Style);

    /// <summary>Shrinking stops at this share of the label's size.</summary>
    public const float MinFitScale = 0.2f;

    public static TextLayoutResult Layout(Label label, Vector2 rectSize, ITextMeasurer measurer, Color? color = null) =>
        Layout(label.Text, label.Font, label.FontSize, color ?? label.Color, label.RichText, label.WordWrap, label.BestFit,
            label.LineSpacing, label.Alignment, label.RightToLeft, rectSize, measurer);

    public static TextLayoutResult Layout(string text, string font, float size, Color color, bool rich, bool wrap, bool bestFit,
        float lineSpacing, TextAnchor alignment, bool rightToLeft, Vector2 rectSize, ITextMeasurer measurer)
    {
        var runs = RichText.Parse(text, size, color, rich);
        var pieces = Split(runs);
        var scale = 1f;
        var lines = Break(pieces, scale, font, wrap, rectSize.X, measurer);
        if (bestFit && rectSize.X > 0 && rectSize.Y > 0 && !Fits(lines, scale, font, lineSpacing, rectSize, measurer))
        {
            // largest scale that fits, by bisection (text size is monotonic in scale)
            float lo = MinFitScale, hi = 1f;
            for (var i = 0; i < 12; i++)
            {
                var mid = (lo + hi) / 2;
                var l = Break(pieces, mid, font, wrap, rectSize.X, measurer);
                if (Fits(l, mid, font, lineSpacing, rectSize, measurer)) lo = mid; else hi = mid;
            }
            scale = lo;
            lines = Break(pieces, scale, font, wrap, rectSize.X, measurer);
        }
        return Place(lines, scale, font, lineSpacing, alignment, rightToLeft ? 1 : FirstStrongLevel(runs), rectSize, measurer);
    }

    /// <summary>The paragraph level of the shown text (tags left out) by its first strong character.</summary>
    private static int FirstStrongLevel(List<TextRun> runs)
    {
        foreach (var run in runs)
            foreach (var c in run.Text)
                switch (Bidi.ClassOf(c))
                {
                    case BidiClass.L: return 0;
                    case BidiClass.R or BidiClass.AL: return 1;
                }
        return 0;
    }

    /// <summary>Words with their trailing spaces, and new lines, each of one size and colour.</summary>
    private static List<Piece> Split(List<TextRun> runs)
    {
        var pieces = new List<Piece>();
        var sb = new StringBuilder();
        foreach (var run in runs)
        {
            var t = run.Text.Replace("\r\n", "\n");
            for (var i = 0; i < t.Length; i++)
            {
                var c = t[i];
                if (c == '\n')
                {
                    Flush(run);
                    pieces.Add(new Piece("", run.Size, run.Color, true));
                    continue;
                }
                // a word ends after its spaces
                if (c != ' ' && sb.Length > 0 && sb[^1] == ' ') Flush(run);
                sb.Append(c);
            }
            Flush(run);
        }
        return pieces;

        void Flush(TextRun run)
        {
            if (sb.Length == 0) return;
            pieces.Add(new Piece(sb.ToString(), run.Size, run.Color, false));
            sb.Clear();
        }
    }

    private static List<List<Piece>> Break(List<Piece> pieces, float scale, string font, bool wrap, float width, ITextMeasurer m)
    {
        var lines = new List<List<Piece>> { new() };
        var x = 0f;
        foreach (var p in pieces)
        {
            if (p.NewLine)
            {
                if (lines[^1].Count == 0) lines[^1].Add(p);
                lines.Add(new List<Piece>());
                x = 0;
                continue;
            }
            var w = m.Measure(font, p.Text.TrimEnd(' '), p.Size * scale).X;
            var full = m.Measure(font, p.Text, p.Size * scale).X;
            if (wrap && width > 0 && x > 0 && x + w > width + 0.01f)
            {
                lines.Add(new List<Piece>());
                x = 0;
            }
            lines[^1].Add(p);
            x += full;
        }
        return lines;
    }

    private static float LineHeight(List<Piece> line, float scale, string font, float baseSize, ITextMeasurer m)
    {
        var h = 0f;
        foreach (var p in line) h = MathF.Max(h, m.Measure(font, " ", p.Size * scale).Y);
        return h > 0 ? h : m.Measure(font, " ", baseSize * scale).Y;
    }

    private static bool Fits(List<List<Piece>> lines, float scale, string font, float spacing, Vector2 rect, ITextMeasurer m)
    {
        var total = 0f;
        var lastSize = 0f;
        foreach (var line in lines)
        {
            if (line.Count > 0) lastSize = line[0].Size;
            total += LineHeight(line, scale, font, lastSize, m) * (total > 0 ? spacing : 1f);
            if (LineWidth(line, scale, font, m) > rect.X + 0.01f) return false;
        }
        return total <= rect.Y + 0.01f;
    }

    private static float LineWidth(List<Piece> line, float scale, string font, ITextMeasurer m)
    {
        var w = 0f;
        for (var i = 0; i < line.Count; i++)
        {
            var p = line[i];
            if (p.NewLine) continue;
            w += m.Measure(font, i == line.Count - 1 ? p.Text.TrimEnd(' ') : p.Text, p.Size * scale).X;
        }
        return w;
    }

    private static TextLayoutResult Place(List<List<Piece>> lines, float scale, string font, float spacing, TextAnchor alignment,
        int paragraphLevel, Vector2 rect, ITextMeasurer m)
    {
        var result = new TextLayoutResult { FitScale = scale };
        var heights = new float[lines.Count];
        var total = 0f;
        var lastSize = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Count > 0) lastSize = lines[i][0].Size;
            heights[i] = LineHeight(lines[i], scale, font, lastSize, m);
            total += heights[i] * (i > 0 ? spacing : 1f);
        }
        var (h, v) = Split(alignment);
        var y = v switch
        {
            0 => 0f,
            1 => (rect.Y - total) / 2,
            _ => rect.Y - total,
        };
        var widest = 0f;
        var styles = new List<(float Size, Color Color)>();
        for (var i = 0; i < lines.Count; i++)
        {
            if (i > 0) y += heights[i] * (spacing - 1f) + heights[i - 1];
            var visual = VisualRuns(lines[i], paragraphLevel, styles);
            var widths = new float[visual.Count];
            var lineWidth = 0f;
            for (var r = 0; r < visual.Count; r++)
            {
                widths[r] = m.Measure(font, visual[r].Text, styles[visual[r].Style].Size * scale).X;
                lineWidth += widths[r];
            }
            widest = MathF.Max(widest, lineWidth);
            var x = h switch
            {
                0 => 0f,
                1 => (rect.X - lineWidth) / 2,
                _ => rect.X - lineWidth,
            };
            for (var r = 0; r < visual.Count; r++)
            {
                var st = styles[visual[r].Style];
                result.Runs.Add(new PlacedRun(visual[r].Text, st.Size * scale, st.Color, x, y, widths[r], heights[i]));
                x += widths[r];
            }
        }
        result.LineCount = lines.Count;
        result.Size = new Vector2(widest, total);
        return result;
    }

    private static (int H, int V) Split(TextAnchor a) => ((int)a % 3, (int)a / 3);

    /// <summary>A line's runs in drawing order, left to right; trailing spaces are dropped.</summary>
    private static List<(string Text, int Style)> VisualRuns(List<Piece> line, int paragraphLevel, List<(float Size, Color Color)> styles)
    {
        var glyphs = new List<Glyph>();
        foreach (var p in line)
        {
            if (p.NewLine) continue;
            var style = styles.FindIndex(s => s.Size == p.Size && s.Color == p.Color);
            if (style < 0)
            {
                styles.Add((p.Size, p.Color));
                style = styles.Count - 1;
            }
            foreach (var c in p.Text) glyphs.Add(new Glyph(c, style));
        }
        while (glyphs.Count > 0 && glyphs[^1].C == ' ') glyphs.RemoveAt(glyphs.Count - 1);
        glyphs = DisplayOrder(glyphs, paragraphLevel);
        var runs = new List<(string, int)>();
        var sb = new StringBuilder();
        var current = -1;
        foreach (var g in glyphs)
        {
            if (g.Style != current && sb.Length > 0)
            {
                runs.Add((sb.ToString(), current));
                sb.Clear();
            }
            current = g.Style;
            sb.Append(g.C);
        }
        if (sb.Length > 0) runs.Add((sb.ToString(), current));
        return runs;
    }

    /// <summary>A line's characters in display order, mirrored where they are drawn right to left.</summary>
    private static List<Glyph> DisplayOrder(List<Glyph> logical, int paragraphLevel)
    {
        var text = new char[logical.Count];
        for (var i = 0; i < text.Length; i++) text[i] = logical[i].C;
        if (paragraphLevel == 0 && !Bidi.HasRightToLeft(text)) return logical;
        var levels = Bidi.Levels(text, paragraphLevel);
        var order = Bidi.VisualOrder(levels);
        Bidi.MarksAfterBase(order, levels, text);
        var result = new List<Glyph>(logical.Count);
        foreach (var k in order) result.Add(logical[k] with { C = Bidi.Mirrored(logical[k].C, levels[k]) });
        return result;
    }
}
