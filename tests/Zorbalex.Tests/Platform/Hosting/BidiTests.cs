using System.Globalization;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Hosting;

/// <summary>The bidirectional algorithm against the Unicode Character Database's own classes and test lines.</summary>
public class BidiTests
{
    /// <summary>
    /// The blocks the game's texts are written in (Latin, combining marks, Hebrew, Arabic and its presentation forms) and
    /// the punctuation, signs and symbols around them.
    /// </summary>
    private static bool InScope(int c) => c <= 0x024F || c is >= 0x0300 and <= 0x036F || c is >= 0x0590 and <= 0x06FF || c is >= 0x2000 and <= 0x20CF ||
                                          c is >= 0xFB1D and <= 0xFEFE;

    private static bool Explicit(int c) => c is >= 0x202A and <= 0x202E || c is >= 0x2066 and <= 0x2069;

    [UnicodeDataFact]
    public void Every_character_of_the_game_s_blocks_has_its_database_class()
    {
        var wrong = UnicodeData.Assigned.Where(c => c <= 0xFFFF && InScope(c) && !Explicit(c))
            .Where(c => Bidi.ClassOf((char)c).ToString() != UnicodeData.BidiClass(c))
            .Select(c => $"U+{c:X4} {Bidi.ClassOf((char)c)} (database: {UnicodeData.BidiClass(c)})").ToArray();
        Assert.True(wrong.Length == 0, string.Join("\n", wrong.Take(40)));
    }

    [UnicodeDataFact]
    public void Levels_and_display_order_of_class_sequences_match_the_database_s_tests()
    {
        var unsupported = new[] { "LRE", "RLE", "LRO", "RLO", "PDF", "LRI", "RLI", "FSI", "PDI", "BN" };
        string[] levels = Array.Empty<string>(), order = Array.Empty<string>();
        var run = 0;
        foreach (var line in File.ReadLines(Path.Combine(UnicodeData.Folder, "BidiTest.txt")))
        {
            var text = line.Split('#')[0].Trim();
            if (text.Length == 0) continue;
            if (text.StartsWith("@Levels:", StringComparison.Ordinal)) levels = text[8..].Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
            else if (text.StartsWith("@Reorder:", StringComparison.Ordinal)) order = text[9..].Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
            if (text.StartsWith('@')) continue;
            var parts = text.Split(';');
            var names = parts[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // a paragraph separator ends a paragraph: only at the end of a line is it one line's
            if (names.Any(unsupported.Contains) || Array.IndexOf(names, "B") is var b && b >= 0 && b < names.Length - 1) continue;
            var classes = names.Select(Enum.Parse<BidiClass>).ToArray();
            var sets = int.Parse(parts[1].Trim(), CultureInfo.InvariantCulture);
            foreach (var (bit, level) in new[] { (2, 0), (4, 1), (1, -1) })
            {
                if ((sets & bit) == 0) continue;
                var paragraph = level >= 0 ? level : classes.Select(c => c switch { BidiClass.L => 0, BidiClass.R or BidiClass.AL => 1, _ => -1 }).FirstOrDefault(l => l >= 0, 0);
                var got = Bidi.Levels(classes, paragraph);
                Assert.True(levels.SequenceEqual(got.Select(l => l.ToString(CultureInfo.InvariantCulture))),
                    $"{parts[0]} at {paragraph}: levels {string.Join(' ', got)}, expected {string.Join(' ', levels)}");
                Assert.Equal(string.Join(' ', order), string.Join(' ', Bidi.VisualOrder(got)));
                run++;
            }
        }
        Assert.True(run > 10000, $"only {run} test lines were in scope");
    }

    [Theory]
    // a Latin name and a number inside Arabic keep their order; the Arabic around them reads from the right
    [InlineData("\u0623\u0647\u0644\u0627 Sam!", 1, "!Sam \u0627\u0644\u0647\u0623")]
    [InlineData("\u0627\u0644\u0645\u0633\u062A\u0648\u0649 12", 1, "12 \u0649\u0648\u062A\u0633\u0645\u0644\u0627")]
    [InlineData("\u0646\u062C\u0645\u0629 (3)", 1, "(3) \u0629\u0645\u062C\u0646")]
    // Arabic inside an English line turns round on its own
    // a number after Arabic letters is an Arabic number and goes with them
    [InlineData("Level \u0628\u0627\u062A 2", 0, "Level 2 \u062A\u0627\u0628")]
    [InlineData("say \u0628\u062A now", 0, "say \u062A\u0628 now")]
    // a mark is drawn after its letter, as a glyph drawn over the one before it; shadda then fatha keep their order
    [InlineData("\u0628\u064E\u0627\u0628", 1, "\u0628\u0627\u0628\u064E")]
    [InlineData("\u0643\u0651\u064E\u062A", 1, "\u062A\u0643\u0651\u064E")]
    public void Mixed_lines_read_as_the_algorithm_says(string logical, int paragraph, string display) =>
        Assert.Equal(display, Bidi.Display(logical, paragraph));
}
