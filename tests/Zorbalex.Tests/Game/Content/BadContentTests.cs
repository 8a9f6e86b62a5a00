/*
 * Feeds broken level and letters documents to the XML loaders and checks that each fault is
 * reported with its file, line and reason. Each test writes documents into a temporary pack, runs
 * a loader there and examines the LoadResult, the log and whatever was loaded before the fault.
 * Loading in bulk stops at the first bad document, while loading a single level gives back an
 * empty record.
 */
using Zorbalex.Game.Content;
using Zorbalex.Game.Text;

namespace Zorbalex.Tests.Game.Content;

public class BadContentTests
{
    /// <summary>
    /// The smallest level used here as valid: one segment with one stone, which is also the wanted
    /// letter.
    /// </summary>
    private const string Good = "<XMLLevel monsterInputType=\"Letter\"><Segments><Segment><Stones><string>a</string></Stones>" +
                                "<MonsterRequiredLetters><string>a</string></MonsterRequiredLetters></Segment></Segments></XMLLevel>";

    public static TheoryData<string, int, string> BrokenLevels => new()
    {
        { "<?xml version=\"1.0\"?>\n<Level monsterInputType=\"Letter\">\n<Segments />\n</Level>", 2, "root element is <Level>, expected <XMLLevel>" },
        { "<?xml version=\"1.0\"?>\n<XMLLevel monsterInputType=\"Letters\">\n<Segments />\n</XMLLevel>", 2, "monsterInputType \"Letters\" is not a puzzle kind" },
        { "<XMLLevel>\n<Segments>\n<Segment\n SegmentTime=\"ten\">\n</Segment></Segments></XMLLevel>", 4, "attribute SegmentTime=\"ten\" is not a number" },
        { "<XMLLevel>\n<Segments><Segment><Stones>\n<string\n\n hideAfterBlinks=\"2.5\">a</string></Stones></Segment></Segments></XMLLevel>", 5, "attribute hideAfterBlinks=\"2.5\" is not an integer" },
        { "<XMLLevel ShuffleSegment=\"yes\"><Segments /></XMLLevel>", 1, "attribute ShuffleSegment=\"yes\" is not a boolean" },
        { "<XMLLevel>\n<Segments>\n<Segment>\n</Segments>\n</XMLLevel>", 4, "not well-formed XML" },
        { "<XMLLevel monsterInputType=\"Word\">\n  <Stones />\n</XMLLevel>", 1, "the level has no <Segments> element" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ABrokenLevelStopsTheBulkLoadAndTheLogNamesFileLineAndReason(string broken, int line, string reason)
    {
        // The broken document sits between two good ones, so the test sees both what was loaded
        // before it and that nothing is loaded after it.
        using var pack = new PackFixture().Level(0, Good).Level(1, broken).Level(2, Good);
        var levels = new Level?[3];
        var allLoaded = false;
        var result = new LoadResult();
        pack.Run(XmlTool.LoadLevelsXml(levels, null, () => allLoaded = true, result));

        Assert.False(allLoaded);
        Assert.False(result.Completed);
        var error = Assert.IsType<ContentFormatException>(result.Error);
        Assert.Equal(("en/Gameplay/Levels/level1.xml", line), (error.File, error.Line));
        Assert.Contains(reason, error.Reason);
        Assert.Contains(pack.Host.Log.Lines, l => l.Contains("'en/Gameplay/Levels/level1.xml' line " + line + ": ") && l.Contains(reason));
        // Ids count from 1 while slots and file names count from 0, so slot 0 holds level 1.
        Assert.Equal(1, levels[0]!.LevelId);
        Assert.Empty(levels[1]!.Segments); // the slot exists but was never filled
        Assert.Null(levels[2]);
        // The timing line belongs to a finished load and must not appear after a stopped one.
        Assert.False(pack.Host.Log.Contains("Loaded Time: "));
    }

    [Fact]
    public void AMissingLevelDocumentStopsTheLoad()
    {
        using var pack = new PackFixture().Level(0, Good);
        // Two slots are asked for but only level0.xml exists, so the second read finds no file.
        var levels = new Level?[2];
        var result = new LoadResult();
        pack.Run(XmlTool.LoadLevelsXml(levels, null, null, result));
        Assert.Equal("en/Gameplay/Levels/level1.xml", result.Error!.File);
        Assert.Contains("does not exist", result.Error.Reason);
        Assert.True(pack.Host.Log.Contains("'en/Gameplay/Levels/level1.xml': the level document does not exist"));
    }

    [Fact]
    public void OnDemandLoadOfABrokenLevelGivesAnEmptyRecordAndLogs()
    {
        using var pack = new PackFixture().Level(3, "<XMLLevel monsterInputType=\"Sound\"><Segments /></XMLLevel>");
        var result = new LoadResult();
        // This loader returns the level directly instead of running as a routine, so a failure
        // shows as an empty record with id 0 and as an error in the result.
        var level = pack.InScene(() => XmlTool.LoadLevelXml(3, null, result));
        Assert.Empty(level.Segments);
        Assert.Equal(0, level.LevelId);
        Assert.False(result.Completed);
        Assert.True(pack.Host.Log.Contains("Reading: 3"));
        Assert.True(pack.Host.Log.Contains("'en/Gameplay/Levels/level3.xml' line 1: monsterInputType \"Sound\" is not a puzzle kind"));
    }

    public static TheoryData<string, int, string> BrokenLetters => new()
    {
        { "<XMLLetters>\n<letters>\n<letter><r>a</r></letter>\n<letter><r>ab</r></letter>\n</letters><exceptions /><superExceptions /></XMLLetters>", 4, "the letter 'a' is listed twice (first on line 3)" },
        { "<XMLLetters>\n<letters>\n<letter><r></r><l>x</l></letter>\n</letters><exceptions /><superExceptions /></XMLLetters>", 3, "a letter has an empty <r>" },
        { "<XMLLetters><letters />\n<exceptions>\n<l>a</l>\n<l />\n</exceptions><superExceptions /></XMLLetters>", 4, "an empty entry in <exceptions>" },
        { "<XMLLetters>\n<letters /><exceptions /></XMLLetters>", 1, "the document has no <superExceptions> list" },
        { "<XMLLetters>\n<exceptions /><superExceptions /></XMLLetters>", 1, "the document has no <letters> list" },
        { "<Letters />", 1, "root element is <Letters>, expected <XMLLetters>" },
    };

    [Theory]
    [MemberData(nameof(BrokenLetters))]
    public void ABrokenLettersDocumentStopsItsLoadAndLeavesTheTablesAlone(string broken, int line, string reason)
    {
        using var pack = new PackFixture().File("en/Gameplay/letters.xml", broken);
        var result = new LoadResult();
        var tables = pack.Service<Rtl>();
        // The reference is kept, so the check after the load proves that the table was not
        // replaced, even by an equal one.
        var before = tables.Letters;
        pack.Run(XmlTool.LoadLettersXml(result));
        Assert.Same(before, tables.Letters);
        Assert.False(result.Completed);
        Assert.Equal(("en/Gameplay/letters.xml", line), (result.Error!.File, result.Error.Line));
        Assert.Equal(reason, result.Error.Reason);
        Assert.True(pack.Host.Log.Contains("'en/Gameplay/letters.xml' line " + line + ": " + reason));
    }
}
