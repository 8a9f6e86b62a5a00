/*
 * Runs the content checker on small packs made on disk and on the shipped one, and compares its
 * exit code and printed faults with exact expectations. FixturePack builds a temporary pack with
 * linked shared content, into which tests write their own levels; the helpers LetterSegment,
 * LetterLevel and GoodSegment generate the XML. Expected line numbers depend on the exact layout
 * those helpers produce, so changing their line breaks moves the numbers in the tests. Exit code 0
 * means no faults, 1 means faults in the content and 2 means bad arguments or an unknown pack.
 */
using System.Text;
using Zorbalex.Game.Content;
using Zorbalex.Game.Content.Checker;
using Zorbalex.Platform;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Content.Checker;

/// <summary>
/// A language pack in a temporary folder: its own level documents and letters, the shipped pack's shared content,
/// sounds and fonts linked in.
/// </summary>
internal sealed class FixturePack : IDisposable
{
    private readonly TempDir _dir = new();
    public string Root => _dir.Path;

    /// <summary>
    /// Large folders are linked rather than copied. The en and en/Gameplay folders are real, so
    /// what a test writes there stays in the temporary pack, and no level exists until a test adds
    /// it.
    /// </summary>
    public FixturePack()
    {
        var shipped = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content folder not found");
        Directory.CreateSymbolicLink(_dir.File("shared"), Path.Combine(shipped, "shared"));
        Directory.CreateDirectory(_dir.File("en"));
        Directory.CreateSymbolicLink(_dir.File("en/Sounds"), Path.Combine(shipped, "en", "Sounds"));
        Directory.CreateSymbolicLink(_dir.File("en/Fonts"), Path.Combine(shipped, "en", "Fonts"));
        Directory.CreateDirectory(_dir.File("en/Gameplay"));
        Directory.CreateSymbolicLink(_dir.File("en/Gameplay/Tracing"), Path.Combine(shipped, "en", "Gameplay", "Tracing"));
        // Copied, not linked, because a test overwrites this file and must not write through to
        // the shipped one.
        _dir.Write("en/Gameplay/letters.xml", File.ReadAllText(Path.Combine(shipped, "en", "Gameplay", "letters.xml")));
    }

    /// <summary>
    /// Returns the pack itself so that calls can be chained; writing the same path again replaces
    /// the earlier text.
    /// </summary>
    public FixturePack Write(string relative, string text)
    {
        _dir.Write(relative, text);
        return this;
    }

    /// <summary>Puts a real picture (one of the shipped ones) at <paramref name="relative"/>.</summary>
    public FixturePack Picture(string relative)
    {
        var shipped = ContentLoader.FindContentRoot()!;
        Directory.CreateDirectory(Path.GetDirectoryName(_dir.File(relative))!);
        // File.Copy refuses to overwrite, so each picture path can be used only once per pack.
        File.Copy(Path.Combine(shipped, "shared", "Gameplay", "Boosters", "BoosterBlock.png"), _dir.File(relative));
        return this;
    }

    /// <summary>
    /// The index counts from 0 as in the file names: index 0 is what the checker calls level 1.
    /// </summary>
    public FixturePack Level(int index, string xml) => Write($"en/Gameplay/Levels/level{index}.xml", xml);

    /// <summary>Runs the checker on level 1 of this pack; the exit code and the printed lines.</summary>
    public (int Code, List<string> Lines) Check(params string[] more)
    {
        // The extra arguments come after the fixed ones. Without "--no-play" among them, the
        // checker also plays the level.
        var output = new StringWriter();
        var code = ContentChecker.Run(new[] { "--content", Root, "--level", "1" }.Concat(more).ToArray(), output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList());
    }

    public void Dispose() => _dir.Dispose();
}

public class ContentCheckerTests
{
    /// <summary>
    /// The document of level 1, written as the checker prints it: relative to the content root,
    /// with forward slashes.
    /// </summary>
    private const string File0 = "en/Gameplay/Levels/level0.xml";

    /// <summary>A letter segment: the stones (wanted ones first) at free points, the wanted letter, the time.</summary>
    private static string LetterSegment(string want, string[] stones, int time = 0, string spawnIds = "7,8,9,10,13,14,15,16", string extra = "")
    {
        // Writes one line per stone and five more around them, so a segment with three stones
        // takes 8 lines. A time of 0 leaves the attribute out, and the level's own SegmentTime
        // then applies.
        var sb = new StringBuilder($"    <Segment spawnIds=\"{spawnIds}\"{(time > 0 ? $" SegmentTime=\"{time}\"" : "")}>\n      <Stones>\n");
        // An entry that begins with '<' is taken as a finished element, which lets a test give a
        // stone attributes such as hideAfter or spawnId.
        foreach (var s in stones) sb.Append(s.StartsWith('<') ? "        " + s + "\n" : $"        <string>{s}</string>\n");
        sb.Append($"      </Stones>\n      <MonsterRequiredLetters><string>{want}</string>{extra}</MonsterRequiredLetters>\n    </Segment>\n");
        return sb.ToString();
    }

    private static string LetterLevel(params string[] segments) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<XMLLevel monsterInputType=\"Letter\" HideCallout=\"-1\" SegmentTime=\"20\">\n  <Segments>\n" +
        string.Concat(segments) + "  </Segments>\n</XMLLevel>\n";

    /// <summary>
    /// The wanted letter with two distractors: three stones, which keeps the 8-line layout.
    /// </summary>
    private static string GoodSegment(string want) => LetterSegment(want, new[] { want, "m", "t" });

    /// <summary>
    /// Five segments, because 3 stars need five wins; a test that wants a single fault starts from
    /// these.
    /// </summary>
    private static readonly string[] Good5 = { GoodSegment("s"), GoodSegment("a"), GoodSegment("p"), GoodSegment("i"), GoodSegment("n") };

    public static TheoryData<string, string, string> BrokenDocuments => new()
    {
        { File0, "<?xml version=\"1.0\"?>\n<XMLLevel>\n<Segments>\n<Segment>\n</Segments>\n</XMLLevel>", $"fault: {File0} line 5: level 1: not well-formed XML" },
        { File0, "<XMLLevel>\n<Segments>\n<Segment\n   SegmentTime=\"soon\">\n</Segment></Segments></XMLLevel>",
            $"fault: {File0} line 4: level 1: attribute SegmentTime=\"soon\" is not a number: the game stops loading levels here" },
        { File0, "<XMLLevel>\n<Segments>\n<Segment spawnIds=\"8,9, x\">\n</Segment></Segments></XMLLevel>",
            $"fault: {File0} line 3: level 1: spawnIds \"8,9, x\" has 'x', which is not a number: it names no spawn point: the game stops loading levels here" },
        { File0, "<XMLLevel>\n<Segments>\n<Segment><Stones>\n<string spawnId=\"\">a</string></Stones>\n</Segment></Segments></XMLLevel>",
            $"fault: {File0} line 4: level 1: spawnId \"\" has an empty piece: it names no spawn point: the game stops loading levels here" },
        { File0, "<?xml version=\"1.0\"?>\n<Level monsterInputType=\"Letter\"><Segments /></Level>",
            $"fault: {File0} line 2: level 1: root element is <Level>, expected <XMLLevel>" },
        { File0, "<XMLLevel>\n<Segments>\n<Segment><Stones>\n<string>" + new string('a', 65) + "</string></Stones></Segment></Segments></XMLLevel>",
            $"fault: {File0} line 4: level 1: the stone text is 65 characters long, past the 64 a stone may have: the game stops loading levels here" },
        { File0, "<XMLLevel>\n<Segments>\n" + string.Concat(Enumerable.Repeat("<Segment />\n", 21)) + "</Segments></XMLLevel>",
            $"fault: {File0} line 23: level 1: the level has more than 20 segments, the most a level may have: the game stops loading levels here" },
        { File0, "<?xml version=\"1.0\"?>\n<!DOCTYPE XMLLevel>\n<XMLLevel><Segments /></XMLLevel>",
            $"fault: {File0} line 2: level 1: documents may not contain a DTD (<!DOCTYPE>): the game stops loading levels here" },
        { "en/Gameplay/letters.xml", "<XMLLetters>\n<letters>\n<letter><r>a</r></letter>\n<letter><r>a</r></letter>\n</letters>\n<exceptions /><superExceptions />\n</XMLLetters>",
            "fault: en/Gameplay/letters.xml line 4: the letter 'a' is listed twice (first on line 3)" },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_document_that_does_not_load_is_reported_with_its_file_and_line(string file, string text, string expected)
    {
        // A good level is written first. A row for level0.xml replaces it, while the row for
        // letters.xml leaves it in place, so the letters are then the only thing wrong.
        using var pack = new FixturePack().Level(0, LetterLevel(Good5)).Write(file, text);
        var (code, lines) = pack.Check("--no-play");

        Assert.Equal(1, code);
        // Only the start is compared, as some rows leave out the end of the message, such as the
        // XML parser's own words.
        Assert.Contains(lines, l => l.StartsWith(expected, StringComparison.Ordinal));
        // Exactly one fault line: a document that does not load must not bring further faults
        // after it.
        Assert.Single(lines, l => l.StartsWith("fault: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_spawn_points_clips_and_glyphs_are_reported_by_file_line_level_and_segment()
    {
        // The four segments have different faults. Stone 't' names point 31 itself; segment 2
        // lists point 99 and spells "zux", which has no clip; segment 3 uses a character the font
        // lacks; segment 4 offers two points for three stones. The clip name is the wanted letters
        // joined in order.
        var level = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<XMLLevel monsterInputType=\"Word\" SegmentTime=\"20\">\n  <Segments>\n" +
                    "    <Segment spawnIds=\"8,9,10,11\">\n" + // line 4
                    "      <Stones><string>c</string><string>a</string>\n" +
                    "        <string spawnId=\"31\">t</string></Stones>\n" + // line 6
                    "      <MonsterRequiredLetters><string>c</string><string>a</string><string>t</string></MonsterRequiredLetters>\n    </Segment>\n" +
                    "    <Segment spawnIds=\"8,9,99\">\n" + // line 9
                    "      <Stones><string>z</string><string>u</string><string>x</string></Stones>\n" +
                    "      <MonsterRequiredLetters><string>z</string><string>u</string><string>x</string></MonsterRequiredLetters>\n    </Segment>\n" +
                    "    <Segment spawnIds=\"8,9,10\">\n" + // line 13
                    "      <Stones><string>o</string>\n        <string>水</string></Stones>\n" + // stone on line 15
                    "      <MonsterRequiredLetters><string>o</string><string>水</string></MonsterRequiredLetters>\n    </Segment>\n" +
                    "    <Segment spawnIds=\"8, 9\">\n" + // line 18
                    "      <Stones><string>c</string><string>a</string><string>t</string></Stones>\n" +
                    "      <MonsterRequiredLetters><string>c</string><string>a</string><string>t</string></MonsterRequiredLetters>\n    </Segment>\n" +
                    "  </Segments>\n</XMLLevel>\n";
        using var pack = new FixturePack().Level(0, level);
        var (code, lines) = pack.Check();

        Assert.Equal(1, code);
        string[] expected =
        {
            $"fault: {File0} line 6: level 1, segment 1: stone 't': spawn point 31 does not exist",
            $"fault: {File0} line 9: level 1, segment 2: spawnIds names spawn point 99, which does not exist",
            $"fault: {File0} line 9: level 1, segment 2: the voice clip 'Sounds/Voice/Words/zux' is missing",
            $"fault: {File0} line 13: level 1, segment 3: the voice clip 'Sounds/Voice/Words/o水' is missing",
            $"fault: {File0} line 15: level 1, segment 3: the font has no glyph for '水' (U+6C34) in the stone '水'",
            $"fault: {File0} line 18: level 1, segment 4: 3 stones take a point from spawnIds, which hands out only 2: the rest are never made",
            $"fault: {File0} line 2: level 1: the level has 4 segment(s); 3 stars need 5 won segments",
        };
        // Looks for each expected line without demanding that there are no others, since the level
        // is played as well and may add faults.
        foreach (var e in expected) Assert.Contains(e, lines);
        // Segments 1 and 4 both spell "cat", whose clip is in the linked sounds, so no fault may
        // mention it.
        Assert.DoesNotContain(lines, l => l.Contains("Words/cat", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pack_that_draws_letters_as_pictures_needs_a_picture_for_every_shown_letter()
    {
        // The letter s gets a real picture and p a file that is no picture; the others get none.
        // That covers the good, unreadable and missing cases in one run.
        using var pack = new FixturePack().Level(0, LetterLevel(Good5)).Picture("en/charimg/s.png").Write("en/charimg/p.png", "no picture");
        // The pack is handed in through the options, so drawing by pictures is switched on without
        // a pack file that says so.
        var pictures = new LangPack { ImageBasedRendering = true };
        var report = ContentChecker.Check(new CheckOptions { ContentRoot = pack.Root, LevelNumber = 1, Play = false, Pack = pictures });

        var missing = report.Faults.Select(f => f.ToString()).ToList();
        Assert.Contains($"fault: {File0} line 7: level 1, segment 1: the letter picture 'charimg/m' for the stone 'm' is missing", missing);
        Assert.Contains($"fault: {File0} line 12: level 1, segment 2: the letter picture 'charimg/a' for the bubble 'a' is missing", missing);
        Assert.Contains($"fault: {File0} line 22: level 1, segment 3: the letter picture 'charimg/p' for the stone 'p' cannot be read", missing);
        Assert.DoesNotContain(missing, f => f.Contains("'charimg/s'", StringComparison.Ordinal));
        // Letters drawn as pictures need no font, so no glyph may be reported missing.
        Assert.DoesNotContain(missing, f => f.Contains("glyph", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scripted_player_wins_a_fixture_level_with_three_stars_merging_only_where_time_is_short()
    {
        // Segment 3 has four wanted stones and six seconds: one by one at 1.5 s each would not do.
        var xml = LetterLevel(GoodSegment("s"), GoodSegment("a"),
            LetterSegment("t", new[] { "t", "t", "t", "t", "m" }, time: 6), GoodSegment("i"), LetterSegment("p", new[] { "p", "p", "n" }));
        using var pack = new FixturePack().Level(0, xml);
        var (code, lines) = pack.Check("--verbose");

        // On failure the whole verbose output becomes the message, which shows the segment that
        // went wrong.
        Assert.True(code == 0, string.Join("\n", lines));
        var result = Assert.Single(lines, l => l.StartsWith("level 1: ", StringComparison.Ordinal));
        Assert.StartsWith("level 1: 3 stars, score ", result);
        // Everything after the fixed start must be the number alone, or the parse throws.
        var score = int.Parse(result["level 1: 3 stars, score ".Length..]);
        // The same XML is read again here, to work out the highest score that this level allows.
        var level = XmlLevel.SerializeLevelFromXml(1, "fixture", new StringReader(xml));
        Assert.InRange(score, 5 * 300, XmlLevel.CalcLetterMaxScore(level));
        // Four stones at 1.5 seconds each would use up all six seconds. Three merges leave one
        // stone to carry, and it still counts as four fed.
        Assert.Contains(lines, l => l.StartsWith("  segment 3: won, fed 4 of 4 (3 merged)", StringComparison.Ordinal));
        // Segment 5 has the level's 20 seconds for two stones, so the player feeds them one by
        // one.
        Assert.Contains(lines, l => l.StartsWith("  segment 5: won, fed 2 of 2 (0 merged)", StringComparison.Ordinal));
        Assert.Equal("checked 1 level(s), played 1: no faults", lines[^1]);
    }

    public static TheoryData<string, string> BadTimes => new()
    {
        { LetterLevel(Good5.Select((g, i) => i == 2 ? g.Replace("<Segment ", "<Segment SegmentTime=\"NaN\" ") : g).ToArray()),
            $"fault: {File0} line 20: level 1, segment 3: SegmentTime NaN is not a time in seconds (NaN, negative or infinite)" },
        { LetterLevel(Good5.Select((g, i) => i == 0 ? g.Replace("<Segment ", "<Segment SegmentTime=\"-2.5\" ") : g).ToArray()),
            $"fault: {File0} line 4: level 1, segment 1: SegmentTime -2.5 is not a time in seconds (NaN, negative or infinite)" },
        { LetterLevel(Good5.Select((g, i) => i == 4 ? g.Replace("<Segment ", "<Segment SegmentTime=\"INF\" ") : g).ToArray()),
            $"fault: {File0} line 36: level 1, segment 5: SegmentTime Infinity is not a time in seconds (NaN, negative or infinite)" },
        { LetterLevel(Good5).Replace("SegmentTime=\"20\"", "SegmentTime=\"-INF\""),
            $"fault: {File0} line 2: level 1: the level's SegmentTime -Infinity is not a time in seconds (NaN, negative or infinite)" },
    };

    [Theory]
    [MemberData(nameof(BadTimes))]
    public void A_segment_time_that_is_nan_negative_or_infinite_is_a_fault(string xml, string expected)
    {
        using var pack = new FixturePack().Level(0, xml);
        var (code, lines) = pack.Check("--no-play");

        Assert.Equal(1, code);
        // The segments left unchanged have a good time, so the one bad value must give one fault,
        // compared in full.
        Assert.Equal(expected, Assert.Single(lines, l => l.StartsWith("fault: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row holds a level that loads but cannot earn 3 stars, with the end of its fault line.
    /// Only the end is given, because the file and line number stand in front of it.
    /// </summary>
    public static TheoryData<string, string> Unwinnable => new()
    {
        // Five won segments are needed for 3 stars.
        { LetterLevel(Good5[..4]), "level 1: the level has 4 segment(s); 3 stars need 5 won segments" },
        // The wanted stone blinks away before a child can reach it.
        {
            LetterLevel(Good5[0], Good5[1], LetterSegment("t", new[] { "<string hideAfter=\"0.2\">t</string>", "m" }), Good5[3], Good5[4]),
            "level 1, segment 3: a perfect player gets no 3 stars: time ran out (0 of 1 stones fed; no stone 't' could be fed): lost"
        },
        // A second wanted letter that the monster never eats keeps the segment open until time-out.
        {
            LetterLevel(Good5[0], LetterSegment("a", new[] { "a", "b", "m" }, extra: "<string>b</string>"), Good5[2], Good5[3], Good5[4]),
            "level 1, segment 2: stones 'b' must be gone for the segment to be won, but the monster eats only 'a': it cannot be won before time-out"
        },
    };

    [Theory]
    [MemberData(nameof(Unwinnable))]
    public void A_level_a_perfect_child_cannot_win_with_three_stars_is_a_fault(string xml, string expected)
    {
        using var pack = new FixturePack().Level(0, xml);
        // Played as well as read, because the blinking stone is only found to be out of reach by
        // the scripted player.
        var (code, lines) = pack.Check();

        Assert.Equal(1, code);
        // The result line must still be printed, with something other than 3 stars.
        Assert.Contains(lines, l => l.StartsWith("level 1: ", StringComparison.Ordinal) && !l.StartsWith("level 1: 3 stars", StringComparison.Ordinal));
        // The start ties the fault to the file and the end to its reason; the line number between
        // them is left open.
        Assert.Contains(lines, l => l.StartsWith("fault: " + File0, StringComparison.Ordinal) && l.EndsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Levels_played_at_once_report_exactly_what_they_report_one_after_another()
    {
        // good levels, faults found in the document and in play, and a document that does not load, interleaved
        using var pack = new FixturePack()
            .Level(0, LetterLevel(Good5))
            .Level(1, LetterLevel(Good5[..4]))
            .Level(2, LetterLevel(Good5[0], Good5[1], LetterSegment("t", new[] { "<string hideAfter=\"0.2\">t</string>", "m" }), Good5[3], Good5[4]))
            .Level(3, "<XMLLevel>\n<Segments>\n<Segment>\n</Segments>\n</XMLLevel>")
            .Level(4, LetterLevel(LetterSegment("s", new[] { "<string spawnId=\"31\">s</string>", "s", "m" }), Good5[1], Good5[2], Good5[3], Good5[4]))
            .Level(5, LetterLevel(Good5));
        (string Output, List<CheckFault> Faults) Run(int jobs)
        {
            var output = new StringWriter();
            // No level number is given, so all six levels are checked. Trace and Verbose add as
            // much output as possible, which makes the comparison stricter.
            var options = new CheckOptions { ContentRoot = pack.Root, Pack = new LangPack { NumLevels = 6 }, Trace = true, Verbose = true, Jobs = jobs };
            var report = ContentChecker.Check(options, output);
            return (output.ToString(), report.Faults);
        }

        // One job gives the reference order; six jobs let each level have its own, so any output
        // mixed between levels would show as a difference.
        var (serial, serialFaults) = Run(1);
        var (parallel, parallelFaults) = Run(6);
        Assert.Equal(serial, parallel);
        Assert.Equal(serialFaults, parallelFaults);
        // the report is one of every kind, in level order
        Assert.Equal(new[] { 2, 3, 4, 5 }, serialFaults.Select(f => f.Level).Distinct());
        // Every level gets its result line, even level 4, whose document does not load.
        Assert.Equal(6, serial.Split('\n').Count(l => l.StartsWith("level ", StringComparison.Ordinal)));
        // An indented line for level 3 shows that the detailed output is part of the compared
        // text, not only the result lines.
        Assert.Contains("\n  level 3 ", serial);
    }

    /// <summary>
    /// The cases are a level number below the first, an option without its value, a language that
    /// is a path rather than a name, and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--level", "0")]
    [InlineData("--level")]
    [InlineData("--lang", "../en")]
    [InlineData("--fast")]
    public void Bad_arguments_print_the_usage_on_the_error_stream_and_exit_2(params string[] args)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        Assert.Equal(2, ContentChecker.Run(args, output, errors));
        Assert.Contains(ContentChecker.Usage, errors.ToString());
        // Normal output must stay empty, so a script that reads it never takes the usage text for
        // a report.
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        // Help that was asked for is a success, so it goes to normal output with code 0 and leaves
        // the error stream empty.
        Assert.Equal(0, ContentChecker.Run(new[] { "--help" }, output, errors));
        Assert.Equal(ContentChecker.Usage, output.ToString().TrimEnd());
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void A_pack_that_does_not_exist_is_one_line_naming_the_packs_there()
    {
        using var pack = new FixturePack();
        var (output, errors) = (new StringWriter(), new StringWriter());
        Assert.Equal(2, ContentChecker.Run(new[] { "--content", pack.Root, "--lang", "xx" }, output, errors));
        // The fixture root also holds a "shared" folder, which must not be listed as a language
        // pack.
        Assert.Equal($"zorbalex check-content: there is no language pack 'xx' in {pack.Root}; the packs are: en", errors.ToString().TrimEnd());
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// The documents, clips, pictures and glyphs of every shipped level, without playing them: the play-through of
    /// all of them by the scripted child is CI's content check, once per run.
    /// </summary>
    [Fact]
    public void The_shipped_pack_has_everything_its_levels_need()
    {
        var output = new StringWriter();
        // Without a content argument the checker finds the content folder itself, and without a
        // level number it goes through all levels of the pack.
        var code = ContentChecker.Run(new[] { "--no-play" }, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.True(code == 0, output.ToString());
        // One result line per level is expected even when nothing is played, so a level that was
        // skipped would show in the count.
        Assert.Equal(LangPack.English().NumLevels, lines.Count(l => l.StartsWith("level ", StringComparison.Ordinal)));
        Assert.Equal($"checked {LangPack.English().NumLevels} level(s), played 0: no faults", lines[^1]);
    }
}
