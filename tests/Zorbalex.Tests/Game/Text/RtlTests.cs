/*
 * Checks the Arabic text handling from the shaping tables to what the game does with them. Tables
 * come from three places: a small set written in the test, the built-in ones, and the pack's
 * letters document read into an Rtl. Shaping turns base letters into joined forms, while
 * ArabicBaseForm goes the other way, which is how a word in joined forms finds its voice clip.
 * Tests that touch scene objects need a host, since those look up their tables in the current
 * scene.
 */
using Zorbalex.Game.Content;
using Zorbalex.Game.Content.Checker;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Text;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Game.Content;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Text;

public class RtlTests
{
    private const string Beh = "\u0628";

    /// <summary>
    /// U+0640, the tatweel, goes however many stand in a row: beh, two tatweels, alef becomes beh,
    /// alef. Other text stays as it is.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "abc")]
    [InlineData("\u0628\u0640\u0640\u0627", "\u0628\u0627")]
    public void CleanRemovesOnlyTheJoiningMark(string text, string expected) => Assert.Equal(expected, Rtl.Clean(text));

    [Fact]
    public void A_display_form_in_a_scene_without_its_text_tables_fails_naming_them()
    {
        using var host = TestHosts.New();
        // The stone looks for its tables in the scene entered here, and this host was given none.
        using var _ = host.Scene.Enter();
        var e = Assert.Throws<InvalidOperationException>(() => new Stone { Value = "a" }.FixValue);
        Assert.Contains($"No {nameof(Rtl)} is registered", e.Message);
    }

    [Fact]
    public void A_letter_without_the_form_it_needs_is_kept_and_said_in_the_log()
    {
        using var log = new DebugLog();
        var tables = new Rtl { Log = log };
        // R is the isolated form, F the initial, M the medial and L the final. Beh lacks its
        // initial form on purpose.
        tables.SetTables(new Dictionary<char, RtlLetter>
        {
            ['\u0628'] = new() { R = Beh, F = "", M = "\uFE92", L = "\uFE90" },
            ['\u062A'] = new() { R = "\u062A", F = "\uFE97", M = "\uFE98", L = "\uFE96" },
        }, null, Array.Empty<char>(), Array.Empty<char>());
        // Beh before teh needs its initial form. As that is empty, the base letter stays, while
        // teh still takes its final form U+FE96.
        Assert.Equal("\u0628\uFE96", tables.Fix("\u0628\u062A"));
        Assert.Contains(log.Lines, l => l.StartsWith("Error: ", StringComparison.Ordinal) && l.Contains("initial", StringComparison.Ordinal));
        // a left-to-right pack's tables give every text back as it was
        Assert.Equal("cat", new Rtl().Fix("cat"));
    }

    [Fact]
    public void Every_presentation_form_of_the_table_gives_its_base_letter()
    {
        // Pins the size of the table, so that a lost row fails here rather than going untested in
        // the loop.
        Assert.Equal(35, ArabicBaseForm.RowCount);
        for (var r = 0; r < ArabicBaseForm.RowCount; r++)
        {
            var (letter, forms, _) = ArabicBaseForm.Row(r);
            foreach (var form in forms)
                // yeh with hamza's joined forms are found in the hamza's row first
                Assert.Equal(letter == '\u0626' && form is '\uFE8B' or '\uFE8C' ? '\u0621' : letter, ArabicBaseForm.GetBaseShape(form));
        }
        // Characters without a single base letter come back unchanged: a Latin letter, a mark, and
        // the lam-alef ligature U+FEFB, which stands for two letters.
        foreach (var (c, expected) in new[] { ('\uFE92', '\u0628'), ('\uFEC8', '\u0638'), ('\uFE8B', '\u0621'), ('a', 'a'), ('\u064E', '\u064E'), ('\uFEFB', '\uFEFB') })
            Assert.Equal(expected, ArabicBaseForm.GetBaseShape(c));
        // Works character by character: the initial, medial and final forms become kaf, teh, alef,
        // beh.
        Assert.Equal("\u0643\u062A\u0627\u0628", ArabicBaseForm.Extract("\uFEDB\uFE98\uFE8E\uFE90"));
    }

    [Fact]
    public void A_word_given_in_joined_forms_finds_its_voice_clip()
    {
        using var host = TestHosts.New(contentRoot: ShippedPackTests.ContentRoot, language: "ar");
        // the word "book" written in its joined forms, with a tatweel
        var path = CalloutVoice.ClipPath(MonsterInputType.Word, new[] { "\uFEDB", "\uFE98\u0640", "\uFE8E", "\uFE90" });
        // The pieces are joined, the tatweel dropped and the forms turned back to base letters,
        // because the clips are named by the plain word.
        Assert.Equal(CalloutVoice.WordsFolder + "\u0643\u062A\u0627\u0628", path);
        Assert.NotNull(host.Content.LoadClip(path!, quiet: true));
        // U+FE91 is the initial form of beh, so a single letter must be brought back to its base
        // as well.
        var letter = CalloutVoice.ClipPath(MonsterInputType.LetterInWord, new[] { "\uFE91" });
        Assert.NotNull(host.Content.LoadClip(letter!, quiet: true));
    }

    [Fact]
    public void The_Arabic_font_has_every_form_the_game_shows()
    {
        var font = TrueTypeCmap.ReadFile(Path.Combine(ShippedPackTests.ContentRoot, "shared", "Fonts", "Amiri-Regular.ttf"));
        var tables = ArabicShaping.BuiltIn();
        var pack = new Rtl();
        var letters = Path.Combine(ShippedPackTests.ContentRoot, "ar", "Gameplay", "letters.xml");
        using (var reader = new StreamReader(letters)) XmlLetters.SerializeLevelFromXml(letters, reader, pack);
        // Gathers what can reach the screen: the four forms of each letter in both tables, the
        // punctuation, and the ten digits from U+0660 to U+0669.
        var shown = tables.Letters.Values.Concat(pack.Letters.Values).SelectMany(l => new[] { l.R, l.F, l.M, l.L })
            .Concat(Rtl.Punctuation.Select(c => c.ToString()))
            .Concat(Enumerable.Range(0x0660, 10).Select(c => ((char)c).ToString()));
        var missing = shown.SelectMany(font.Missing).Distinct().ToArray();
        Assert.True(missing.Length == 0, "no glyph for " + string.Join(" ", missing.Select(s => $"U+{(int)s[0]:X4}")));
        // These two keep the test from passing on tables that hold base letters alone: some final
        // form must lie in the block U+FE70 to U+FEFF, and some initial form in U+FB50 to U+FDFF.
        Assert.Contains(tables.Letters.Values, l => l.L[0] is >= '\uFE70' and <= '\uFEFF');
        Assert.Contains(tables.Letters.Values, l => l.F[0] is >= '\uFB50' and <= '\uFDFF');
    }

    /// <summary>
    /// With both options on, the vowel mark U+064E stays and 12 becomes U+0661 U+0662; with both
    /// off, the mark goes and the digits stay. The last beh is isolated either way, since alef does
    /// not join to the letter after it.
    /// </summary>
    [Theory]
    [InlineData(true, true, "\uFE91\u064E\uFE8E\u0628 \u0661\u0662")]
    [InlineData(false, false, "\uFE91\uFE8E\u0628 12")]
    public void A_fixed_label_is_shaped_once_with_its_options(bool tashkeel, bool hinduNumbers, string shown)
    {
        using var host = TestHosts.New();
        Label? label = null;
        // The text and options are set while the scene is built, before the step below shapes the
        // label.
        host.Build(_ =>
        {
            var o = new GameObject("Title");
            label = o.AddComponent<Label>();
            var fix = o.AddComponent<FixGuiTextCs>();
            (fix.Text, fix.Tashkeel, fix.HinduNumbers) = ("\u0628\u064E\u0627\u0628 12", tashkeel, hinduNumbers);
        });
        host.Step();
        Assert.Equal(shown, label!.Text);
        Assert.True(label.RightToLeft);
    }
}
