using System.Xml.Linq;
using Zorbalex.Game.Content;
using Zorbalex.Game.Text;
using Zorbalex.Tests.Game.Content;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Text;

/// <summary>
/// The display forms of <see cref="Rtl.Fix"/> against the Unicode Character Database: the joining type of every
/// letter (ArabicShaping.txt) decides which of its forms it takes, and the presentation form's decomposition
/// (UnicodeData.txt) says which form the output is.
/// </summary>
public class RtlOracleTests
{
    private const char Lam = '\u0644';
    private const string Alefs = "\u0622\u0623\u0625\u0627";

    /// <summary>Texts where joining goes wrong most easily.</summary>
    public static readonly string[] HardCases =
    {
        "\u0633\u0644\u0627\u0645", // lam-alef in the middle
        "\u0623\u0647\u0644\u0627", "\u0643\u0644\u0627", "\u0644\u0627", "\u0644\u0623", "\u0644\u0625", "\u0644\u0622", // lam-alef at the end, alone
        "\u0645\u062F\u0631\u0633\u0629", "\u0642\u0637\u0629", "\u0629", // teh marbuta at the end
        "\u0628\u0627", "\u0628\u0627\u0628", "\u0643\u062A\u0627\u0628", // alef after beh
        "\u0633\u0623\u0644", "\u0628\u0626\u0631", "\u0645\u0624\u0645\u0646", "\u0625\u0628\u0631\u0629", "\u0622\u0645\u0646", "\u0633\u0645\u0627\u0621", "\u0630\u0626\u0628", "\u0621\u0628", // hamza on its seats
        "\u0628\u064E\u062A", "\u0628\u0651\u064E\u062A", "\u0643\u064E\u062A\u064E\u0628\u064E", "\u0628\u064E", "\u0627\u064E\u0628", // marks between letters
        "\u0640\u0628", "\u0628\u0640", "\u0640\u0628\u0640", "\u0628\u0640\u0640\u062A", "\u0627\u0640\u0628", // one and two tatweels
        "\u0628 \u0628", "\u0628\u0031\u0628", "\u0628a\u0628", "\u0628\u060C\u0628", "\u0628\u0660\u0628", // a space, digits, a Latin letter, a comma
        "\u0628", "\u0628\u062A", "\u0649", "\u0639\u0644\u0649", // one letter, two letters, alef maksura
    };

    /// <summary>Each non-joining letter followed by beh and teh: the letter after it starts a new join.</summary>
    public static IEnumerable<string> AfterNonJoining =>
        "\u0627\u0622\u0623\u0625\u0624\u062F\u0630\u0631\u0632\u0648\u0629\u0621".Select(c => "\u0628" + c + "\u0628\u062A");

    private static Rtl PackTables()
    {
        var tables = new Rtl();
        var file = Path.Combine(ShippedPackTests.ContentRoot, "ar", "Gameplay", "letters.xml");
        using var reader = new StreamReader(file);
        XmlLetters.SerializeLevelFromXml(file, reader, tables);
        return tables;
    }

    /// <summary>Every letter, stone and word the Arabic pack shows, in logical order.</summary>
    private static IEnumerable<string> PackTexts()
    {
        var root = Path.Combine(ShippedPackTests.ContentRoot, "ar", "Gameplay");
        foreach (var letter in XDocument.Load(Path.Combine(root, "letters.xml")).Descendants("r")) yield return letter.Value;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "Levels"), "level*.xml"))
            foreach (var segment in XDocument.Load(file).Descendants("Segment"))
            {
                var required = segment.Element("MonsterRequiredLetters")!.Elements("string").Select(e => e.Value).ToArray();
                var all = segment.Element("MonsterAllLetters")!.Elements("string").Select(e => e.Value).ToArray();
                foreach (var stone in segment.Element("Stones")!.Elements("string")) yield return stone.Value;
                yield return string.Concat(required);
                if (all.Length > 0) yield return string.Concat(all.Select(a => a == "X" ? required[0] : a));
            }
    }

    [UnicodeDataFact]
    public void Every_text_of_the_Arabic_pack_and_every_hard_case_takes_the_forms_the_joining_types_give()
    {
        var texts = PackTexts().Concat(HardCases).Concat(AfterNonJoining).Distinct().ToArray();
        Assert.True(texts.Length > 150, $"only {texts.Length} texts");
        foreach (var (name, tables) in new[] { ("the pack's letters document", PackTables()), ("the built-in tables", ArabicShaping.BuiltIn()) })
            foreach (var text in texts)
            {
                var fixedText = tables.Fix(text);
                var expected = Expected(text);
                var where = $"{name}: '{text}' ({Hex(text)}) gave {Hex(fixedText)}";
                Assert.True(expected.Count == fixedText.Length, $"{where}, expected {expected.Count} characters");
                for (var i = 0; i < expected.Count; i++)
                {
                    var (form, chars) = expected[i];
                    var got = fixedText[i];
                    if (form == null || (form == "isolated" && chars.Length == 1)) Assert.True(got == chars[0], $"{where}: character {i} should be {Hex(chars)}");
                    else Assert.True(UnicodeData.Decomposition(got) == (form, chars), $"{where}: character {i} should be the {form} form of {Hex(chars)}");
                }
            }
    }

    [UnicodeDataFact]
    public void The_letters_of_a_word_shown_one_by_one_take_their_forms_inside_the_word()
    {
        var tables = PackTables();
        var word = new[] { "\u0643", "\u062A", "\u0627", "\u0628" };
        var pieces = tables.FixJoined(word);
        Assert.Equal(tables.Fix(string.Concat(word)), string.Concat(pieces));
        Assert.Equal(("initial", "\u0643"), UnicodeData.Decomposition(pieces[0][0]));
        Assert.Equal(("final", "\u0627"), UnicodeData.Decomposition(pieces[2][0]));
        // a ligature of two stones belongs to the first; the second shows nothing of its own
        var ligature = tables.FixJoined(new[] { "\u0633", "\u0644", "\u0627", "\u0645" });
        Assert.Equal(("final", "\u0644\u0627"), UnicodeData.Decomposition(ligature[1][0]));
        Assert.Equal("", ligature[2]);
    }

    /// <summary>What the joining types say each output character is: (form, letters), or (null, the character) when it is kept as it is.</summary>
    private static List<(string? Form, string Chars)> Expected(string text)
    {
        var result = new List<(string?, string)>();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\u0640') continue;
            var type = UnicodeData.JoiningType(c);
            if (c == Lam && i + 1 < text.Length && Alefs.Contains(text[i + 1]))
            {
                result.Add((JoinsBefore(text, i) ? "final" : "isolated", text.Substring(i, 2)));
                i++;
                continue;
            }
            if (type is not ('D' or 'R'))
            {
                result.Add((null, c.ToString()));
                continue;
            }
            var before = JoinsBefore(text, i);
            var after = type == 'D' && JoinsAfter(text, i);
            result.Add(((before, after) switch
            {
                (true, true) => "medial",
                (true, false) => "final",
                (false, true) => "initial",
                _ => "isolated",
            }, c.ToString()));
        }
        return result;
    }

    private static bool JoinsBefore(string text, int i)
    {
        var j = i - 1;
        while (j >= 0 && UnicodeData.JoiningType(text[j]) == 'T') j--;
        return j >= 0 && UnicodeData.JoiningType(text[j]) is 'D' or 'L' or 'C';
    }

    private static bool JoinsAfter(string text, int i)
    {
        var k = i + 1;
        while (k < text.Length && UnicodeData.JoiningType(text[k]) == 'T') k++;
        return k < text.Length && UnicodeData.JoiningType(text[k]) is 'D' or 'R' or 'C';
    }

    private static string Hex(string s) => string.Join(" ", s.Select(c => $"U+{(int)c:X4}"));
}
