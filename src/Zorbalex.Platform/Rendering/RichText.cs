/*
 * Turns a label's markup into runs that each carry their final size and colour. Parse scans the
 * text once, collecting plain characters, and keeps open sizes and colours on two separate stacks,
 * the top of each being the style in force. At a "<" TryTag decides whether the tag is understood,
 * and only then does ApplyTag change the stacks. The two must accept the same tags.
 */
using System.Globalization;
using Zorbalex.Platform.Core;

namespace Zorbalex.Platform.Rendering;

/// <summary>One stretch of text with one size and colour.</summary>
public readonly record struct TextRun(string Text, float Size, Color Color);

/// <summary>Reads the &lt;size=N&gt; and &lt;color=..&gt; tags of rich-text labels into runs.</summary>
public static class RichText
{
    /// <summary>
    /// Colour names match in any case, while the tag words themselves must be lower case.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0),
        ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 1, 0), ["orange"] = new(1, 0.65f, 0), ["grey"] = Color.Grey,
        ["gray"] = Color.Grey, ["lime"] = new(0, 1, 0), ["cyan"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1),
        ["purple"] = new(0.5f, 0, 0.5f), ["brown"] = new(0.65f, 0.16f, 0.16f),
    };

    /// <summary>Splits text into runs; tags that are not understood stay as text. New lines stay inside runs.</summary>
    public static List<TextRun> Parse(string text, float size, Color color, bool rich)
    {
        var runs = new List<TextRun>();
        if (!rich)
        {
            // Plain labels give exactly one run, even for empty text, with tags left as written.
            runs.Add(new TextRun(text, size, color));
            return runs;
        }
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        var sb = new System.Text.StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i);
                // Without a ">" close is -1 and the "<" is text. A refused tag gives up only its
                // "<", so in "a < b <b>x" the later "<b>" is still found.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), sizes, colors, size, color))
                {
                    // Must come before ApplyTag, since pending text takes the style on the stacks:
                    // at size 10, "a<size=20>b</size>c" gives a at 10, b at 20, c at 10.
                    Flush();
                    ApplyTag(text.Substring(i + 1, close - i - 1), sizes, colors, size);
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            // Adjacent tags add no empty runs, so rich text of tags alone gives an empty list.
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), sizes.Count > 0 ? sizes.Peek() : size, colors.Count > 0 ? colors.Peek() : color));
            sb.Clear();
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Stack<float> sizes, Stack<Color> colors, float size, Color color)
    {
        if (tag.SequenceEqual("/size") || tag.SequenceEqual("/color") || tag.SequenceEqual("b") || tag.SequenceEqual("/b") ||
            tag.SequenceEqual("i") || tag.SequenceEqual("/i")) return true;
        if (tag.StartsWith("size="))
            return float.TryParse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out _);
        if (tag.StartsWith("color="))
        {
            var v = tag[6..].Trim('"').ToString();
            return Named.ContainsKey(v) || Color.TryParseHex(v, out _);
        }
        return false;
    }

    /// <summary>
    /// Parses without checking, relying on TryTag having accepted the tag. Bold and italic tags
    /// match no branch: they vanish from the text and only split the run.
    /// </summary>
    private static void ApplyTag(string tag, Stack<float> sizes, Stack<Color> colors, float size)
    {
        // A closing tag with nothing open is dropped, and each kind pops only its own stack, so
        // sizes and colours may overlap.
        if (tag == "/size") { if (sizes.Count > 0) sizes.Pop(); return; }
        if (tag == "/color") { if (colors.Count > 0) colors.Pop(); return; }
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            sizes.Push(float.Parse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture));
            return;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            var v = tag[6..].Trim('"');
            colors.Push(Named.TryGetValue(v, out var c) ? c : Color.FromHex(v));
        }
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, 1, Color.White, true).Select(r => r.Text));
}
