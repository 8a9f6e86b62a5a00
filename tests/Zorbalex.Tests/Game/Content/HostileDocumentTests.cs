/*
 * Builds level and letters documents as strings, so that their line breaks and sizes are known,
 * and feeds them to XmlLevel and XmlLetters. The expected error lines in the tables follow from
 * where Level, Segment and Nested break their lines, so changing the text of a helper can shift
 * them. Each refused level is loaded twice, from text and from bytes, and both ways must fail with
 * the same message. AtTheLimits is the other half of the check: its documents sit on the limits or
 * use unusual but valid spawn lists, so a limit set too tight fails there and one set too loose
 * fails in Refused.
 */
using System.Diagnostics;
using System.Text;
using Zorbalex.Game.Content;
using Zorbalex.Game.Text;

namespace Zorbalex.Tests.Game.Content;

/// <summary>
/// Level and letters documents past what any real level reaches, or written to hurt: each is refused at once with
/// the file, the line and the limit, and the message carries no control character from the document.
/// </summary>
public class HostileDocumentTests
{
    /// <summary>
    /// Inside this class the name hides System.IO.File. Nothing is read from the path: it is only
    /// the name that errors must report.
    /// </summary>
    private const string File = "en/Gameplay/Levels/level3.xml";

    private static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    /// <summary>A level whose segments start on line 3, one line each.</summary>
    private static string Level(string segments) => "<XMLLevel monsterInputType=\"Letter\">\n<Segments>\n" + segments + "</Segments>\n</XMLLevel>";

    /// <summary>
    /// Ends with its only line break, so segment n of a level stands on line n + 2 unless an
    /// argument brings breaks of its own.
    /// </summary>
    private static string Segment(string stones = "<string>a</string>", string attributes = "", string wanted = "<string>a</string>") =>
        $"<Segment{attributes}><Stones>{stones}</Stones><MonsterRequiredLetters>{wanted}</MonsterRequiredLetters></Segment>\n";

    /// <summary><paramref name="depth"/> elements nested, the root one of them, one to a line; unknown elements are ignored.</summary>
    private static string Nested(int depth) => "<XMLLevel><Segments />\n" + Repeat("<x>\n", depth - 1) + Repeat("</x>", depth - 1) + "</XMLLevel>";

    public static TheoryData<string, string, int, string> Refused => new()
    {
        // the document as a whole
        { "100,000 nested elements", Nested(100_000), 65532, "runs on past the 262144 bytes a content document may have" },
        { "17 nested elements", Nested(17), 17, "nested more than 16 deep" },
        { "30,000 nested elements within the size", "<XMLLevel>" + Repeat("<x>", 30_000) + Repeat("</x>", 30_000) + "</XMLLevel>", 1, "nested more than 16 deep" },
        { "300 KB of comment lines", "<XMLLevel><Segments />\n" + Repeat("<!-- " + new string('c', 94) + " -->\n", 3000) + "</XMLLevel>", 2522, "past the 262144" },
        { "a DTD", "<?xml version=\"1.0\"?>\n<!DOCTYPE XMLLevel>\n<XMLLevel><Segments /></XMLLevel>", 2, "documents may not contain a DTD" },
        {
            "entities that expand a billion times",
            "<?xml version=\"1.0\"?>\n<!DOCTYPE lolz [\n <!ENTITY lol \"lol\">\n <!ENTITY lol2 \"&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;\">\n]>\n<XMLLevel>&lol2;</XMLLevel>",
            2, "documents may not contain a DTD"
        },
        { "a NUL character", "<XMLLevel>\n<Segments>\0</Segments></XMLLevel>", 2, "not well-formed XML" },
        { "cut short", Level(Segment())[..60], 3, "not well-formed XML" },
        // what a level holds
        { "10,000 segments", Level(Repeat(Segment(), 10_000)), 2151, "past the 262144" },
        { "2,000 segments within the size", Level(Repeat(Segment(), 2_000)), 23, "more than 20 segments, the most a level may have" },
        { "65 stones", Level(Segment(Repeat("\n<string>a</string>", 65))), 68, "more than 64 stones, the most a segment may have" },
        { "a stone text of 65 characters", Level(Segment($"<string>{new string('a', 65)}</string>")), 3, "the stone text is 65 characters long, past the 64 a stone may have" },
        { "65 wanted letters", Level(Segment(wanted: Repeat("\n<string>a</string>", 65))), 68, "<MonsterRequiredLetters> has more than 64 entries" },
        { "a wanted word of 100 characters", Level(Segment(wanted: $"<string>{new string('w', 100)}</string>")), 3, "the letter text is 100 characters long" },
        // spawn points
        { "a segment list with a word in it", Level(Segment(attributes: " spawnIds=\"1,two,3\"")), 3, "spawnIds \"1,two,3\" has 'two', which is not a number: it names no spawn point" },
        { "a segment list with an empty piece", Level(Segment(attributes: " spawnIds=\"1,,3\"")), 3, "spawnIds \"1,,3\" has an empty piece" },
        { "an empty stone spawn id", Level(Segment("\n<string spawnId=\"\">a</string>")), 4, "spawnId \"\" has an empty piece" },
        { "a stone spawn id past an integer", Level(Segment("\n\n<string spawnId=\"4,99999999999\">a</string>")), 5, "has '99999999999', which is not a number" },
        // the faults a broken level has always been refused for
        { "a bad root", "<?xml version=\"1.0\"?>\n<Level><Segments /></Level>", 2, "root element is <Level>, expected <XMLLevel>" },
        { "a bad puzzle kind", "<XMLLevel\n monsterInputType=\"Letters\"><Segments /></XMLLevel>", 2, "monsterInputType \"Letters\" is not a puzzle kind" },
        { "a bad number", Level(Segment(attributes: " SegmentTime=\"ten\"")), 3, "attribute SegmentTime=\"ten\" is not a number" },
        { "no segments", "<XMLLevel monsterInputType=\"Word\" />", 1, "the level has no <Segments> element" },
    };

    /// <summary>
    /// The kind only names the case in failure messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_document_past_the_limits_is_refused_at_once_with_file_line_and_limit(string kind, string xml, int line, string reason)
    {
        // One clock covers both loads. The time limit further down catches a reader that works
        // through the whole document, or expands its entities, before it refuses.
        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<ContentFormatException>(() => XmlLevel.SerializeLevelFromXml(4, File, new StringReader(xml)));
        // The same document as UTF-8 bytes, parsed by XmlValues and then bound. The exception may
        // come from either step, so both sit inside the lambda.
        var bytes = Assert.Throws<ContentFormatException>(() => XmlLevel.Bind(File, new XmlValues(File).Load(Encoding.UTF8.GetBytes(xml))));
        clock.Stop();

        // Compared as a pair so that a failure prints the case and the whole message, not just two
        // unequal numbers.
        Assert.True((File, line) == (e.File, e.Line), $"{kind}: {e.Message}");
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
        // The equal message carries over to the byte route what is checked here on the text route.
        Assert.Equal(e.Message, bytes.Message);
        // The .NET reader's own error for a DTD mentions this setting, so finding it would mean
        // the library's text had been passed on unchanged.
        Assert.DoesNotContain("DtdProcessing", e.Message, StringComparison.Ordinal);
        // Line breaks are control characters too, so this also keeps the message on one line. The
        // NUL case is the one that puts such a character in the document itself.
        Assert.DoesNotContain(e.Message, char.IsControl);
        Assert.True(clock.ElapsedMilliseconds < 1500, $"{kind}: refused after {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// Each count is the highest allowed: Nested(16) has the root and 15 elements inside it, one
    /// fewer than the refused 17. The last case shows that blanks around a number and a plus sign
    /// are valid in both kinds of spawn list.
    /// </summary>
    public static TheoryData<string, string> AtTheLimits => new()
    {
        { "16 nested elements", Nested(16) },
        { "20 segments", Level(Repeat(Segment(), 20)) },
        { "64 stones of 64 characters", Level(Segment(Repeat($"<string>{new string('a', 64)}</string>", 64))) },
        { "64 wanted letters", Level(Segment(wanted: Repeat("<string>a</string>", 64))) },
        { "spawn lists with blanks and signs", Level(Segment("<string spawnId=\" 3 , +4\">a</string>", " spawnIds=\" 1, 2 ,3 \"")) },
    };

    [Theory]
    [MemberData(nameof(AtTheLimits))]
    public void A_document_at_the_limits_loads(string kind, string xml)
    {
        // The id is the number passed in, not one taken from the file name, which says level3.
        var level = XmlLevel.SerializeLevelFromXml(4, File, new StringReader(xml));
        Assert.True(level.LevelId == 4, kind);
    }

    public static TheoryData<string, int, string> RefusedLetters => new()
    {
        { "<?xml version=\"1.0\"?>\n<!DOCTYPE XMLLetters>\n<XMLLetters />", 2, "documents may not contain a DTD" },
        { "<XMLLetters>\n" + Repeat("<letters>\n", 16) + Repeat("</letters>", 16) + "</XMLLetters>", 17, "nested more than 16 deep" },
    };

    [Theory]
    [MemberData(nameof(RefusedLetters))]
    public void A_hostile_letters_document_is_refused_with_file_and_line(string xml, int line, string reason)
    {
        // Letters are read into the Rtl passed in, so each case gets a new one and shares no
        // tables with another.
        var e = Assert.Throws<ContentFormatException>(() => XmlLetters.SerializeLevelFromXml("en/Gameplay/letters.xml", new StringReader(xml), new Rtl()));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }
}
