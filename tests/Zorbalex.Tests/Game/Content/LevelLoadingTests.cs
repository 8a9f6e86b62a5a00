/*
 * Tests the level and letters loaders on documents written to a temporary pack, and the score
 * estimates on levels built in memory. PackFixture is the shared ground: a test first adds its
 * files, and the first use of Host, directly or through Scene, Service, Start, Run or InScene,
 * builds the host and the loader object over that folder. Single levels are loaded in one call
 * through InScene, while LoadLevelsXml and the letters loader are routines that Run drives frame
 * by frame. Results are checked on the returned records and on the services registered in the
 * scene.
 */
using System.Collections;
using Zorbalex.Game.Content;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Text;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Content;

/// <summary>A pack folder written by a test, with a host over it (its content set up) and an object to run loading routines on.</summary>
internal sealed class PackFixture : IDisposable
{
    /// <summary>
    /// Has no behaviour of its own; StartCoroutine needs a component to be called on.
    /// </summary>
    private sealed class Runner : Component { }

    public readonly TempDir Dir = new();
    private HeadlessHost? _host;
    private Runner? _runner;

    /// <summary>
    /// Makes the shared folder up front, so that a pack has one even when the test writes nothing
    /// there; Level writes under en.
    /// </summary>
    public PackFixture() => Directory.CreateDirectory(Dir.File("shared"));

    /// <summary>
    /// The index is the zero-based one in the file name; the loaded record's LevelId is one higher,
    /// so level0.xml gives LevelId 1. Returns the fixture so that calls can be chained.
    /// </summary>
    public PackFixture Level(int index, string xml)
    {
        Dir.Write($"en/Gameplay/Levels/level{index}.xml", xml);
        return this;
    }

    public PackFixture File(string relative, string text)
    {
        Dir.Write(relative, text);
        return this;
    }

    /// <summary>
    /// Built on first read and kept, so the getter has a side effect. Build also creates _runner,
    /// which is why a caller must read Host before touching that field. Add the pack's files before
    /// the first read, so that they are in place when the content is set up.
    /// </summary>
    public HeadlessHost Host
    {
        get
        {
            if (_host != null) return _host;
            _host = TestHosts.New(contentRoot: Dir.Path);
            _host.Build(_ =>
            {
                ContentSetup.Build(new GameObject("Controllers"));
                _runner = new GameObject("loader").AddComponent<Runner>();
            });
            return _host;
        }
    }

    /// <summary>
    /// Reading this builds the host if nothing has done so yet.
    /// </summary>
    public Scene Scene => Host.Scene;

    /// <summary>What the content setup registered in this pack's scene: its text tables, tutorial markers, loading log.</summary>
    public T Service<T>() where T : class => Scene.GetInstance<T>();

    /// <summary>Starts a routine on the loader object; the host's frames run it.</summary>
    public Routine Start(IEnumerator routine)
    {
        // Read first for its side effect: it makes sure _runner exists, which the null-forgiving
        // use in the next statement relies on.
        var host = Host;
        using (host.Scene.Enter()) return _runner!.StartCoroutine(routine);
    }

    /// <summary>Starts a routine and steps frames until it is done; gives the number of frames it took.</summary>
    public int Run(IEnumerator routine, int maxFrames = 2000)
    {
        // A routine already done when Start returns gives 0 frames. The limit turns a routine that
        // hangs into a failed assertion instead of an endless loop.
        var host = Host;
        var r = Start(routine);
        var frames = 0;
        while (!r.IsDone && frames < maxFrames)
        {
            host.Step();
            frames++;
        }
        Assert.True(r.IsDone, "the routine did not end");
        return frames;
    }

    /// <summary>
    /// Runs f with the scene entered and leaves it again even when f throws. Loaders such as
    /// XmlTool.LoadLevelXml are static and are not handed a scene, so they are called through here.
    /// </summary>
    public T InScene<T>(Func<T> f)
    {
        using (Scene.Enter()) return f();
    }

    public void Dispose()
    {
        // The host goes first because its content root is the folder deleted next. It is null when
        // the test did not read Host.
        _host?.Dispose();
        Dir.Dispose();
    }

    /// <summary>
    /// Both arguments go in as raw XML without escaping, so a caller can add odd attributes or
    /// segments but has to keep the markup well-formed itself.
    /// </summary>
    public static string LevelXml(string attrs, string segments) =>
        $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<XMLLevel {attrs}>\n  <Segments>\n{segments}  </Segments>\n</XMLLevel>\n";

    /// <summary>
    /// With an empty all, the MonsterAllLetters element is left out altogether, not written empty;
    /// the other two elements are present even without content.
    /// </summary>
    public static string Seg(string stones, string required, string attrs = "", string all = "") =>
        $"    <Segment {attrs}>\n      <Stones>{stones}</Stones>\n      <MonsterRequiredLetters>{required}</MonsterRequiredLetters>\n" +
        (all.Length > 0 ? $"      <MonsterAllLetters>{all}</MonsterAllLetters>\n" : "") + "    </Segment>\n";

    /// <summary>
    /// Values are not escaped; with no values the result is an empty string, which leaves the
    /// surrounding element empty.
    /// </summary>
    public static string Strings(params string[] values) => string.Concat(values.Select(v => $"<string>{v}</string>"));
}

public class LevelLoadingTests
{
    private static Level LoadOne(PackFixture pack, int index = 0) => pack.InScene(() => XmlTool.LoadLevelXml(index));

    [Fact]
    public void OneSegmentLetterLevelIsEstimatedAt616AndLogged()
    {
        // The result fits the sum spelled out in the next test: 100 + 100 + 100 for 10 s + 10 for
        // the second a + 2*150 for the two a stones = 610, times 1.01 for level id 1 = 616.1, cut
        // to 616.
        using var pack = new PackFixture().Level(0, PackFixture.LevelXml("monsterInputType=\"Letter\" SegmentTime=\"10\"",
            PackFixture.Seg(PackFixture.Strings("a", "a", "b"), PackFixture.Strings("a"))));
        var level = LoadOne(pack);
        Assert.Equal(616, XmlLevel.CalcLetterMaxScore(level));
        Assert.Equal("Level: 1,  FileName: Gameplay/Levels/level0,  Max Points: 616\n", pack.Service<MaxScoreLog>().LevelMaxScore);
    }

    [Fact]
    public void LetterEstimateLeavesBoostersOutAndUsesSegmentTimes()
    {
        // id 3, SoundLetter (300): segment 1 of 20 s with b,b,b wanted plus a booster; segment 2 on the level's 15 s wanting z (absent)
        var level = new Level
        {
            LevelId = 3, MonsterInputType = MonsterInputType.SoundLetter, SegmentTime = 15,
            Segments = new[]
            {
                new Segment
                {
                    // The fraction of the time is dropped before it is multiplied: 20.9 s counts
                    // as 20 and adds 200 to the sum below, not 209.
                    SegmentTime = 20.9f, MonsterRequiredLetters = new[] { "b" },
                    Stones = new[] { new Stone { Value = "b" }, new Stone { Value = "b" }, new Stone { Value = "b" }, new Stone { Value = "monsterBooster" } },
                },
                new Segment { MonsterRequiredLetters = new[] { "z" }, Stones = new[] { new Stone { Value = "q" } } },
            },
        };
        // (300 + 100 + 200 + 2*10 + 3*150) + (300 + 100 + 150) = 1070 + 550 = 1620; 1620 * 1.03 = 1668.6
        Assert.Equal(1668, XmlLevel.CalcLetterMaxScore(level));
    }

    [Fact]
    public void WordEstimateTruncatesPerSegment()
    {
        // Each call makes a separate segment. Its own 20 s is used in place of the level's 10,
        // which is why the sum below has 200 for time.
        Segment Cat() => new() { SegmentTime = 20, MonsterRequiredLetters = new[] { "c", "a", "t" } };
        var level = new Level { LevelId = 3, MonsterInputType = MonsterInputType.Word, SegmentTime = 10, Segments = new[] { Cat(), Cat() } };
        // x = 200 + 100 + 200 + 20 + 600 = 1120; 1120 * 1.03 = 1153.6 -> 1153 twice (the whole level would give 2307)
        Assert.Equal(2306, XmlLevel.CalcWordMaxScore(level));
    }

    [Fact]
    public void DocumentFieldsReachTheRecords()
    {
        // The three stones cover three cases: every attribute given, a spawnId of 0, and no
        // attributes. The unknown attribute extra must not stop the load. The spelling delayRepet
        // is the one the loader reads into DelayRepeat, so it has to stay.
        var stones = "<string spawnId=\"3, 4\" bonusScore=\"250\" delayIn=\"0.5\" delayRepet=\"2\" speed=\"120.5\" hideAfter=\"3\" " +
                     "chanceToShow=\"40\" loop=\"1\" hideAfterBlinks=\"2\" extra=\"ignored\">sh</string><string spawnId=\"0\">X</string><string>b</string>";
        // SegmentTime is 0 here on purpose: the level is expected to come out with 10 s, which the
        // second segment, having no time of its own, then takes over.
        var xml = PackFixture.LevelXml(
            "monsterInputType=\"LetterInWord\" HideCallout=\"-1\" ShuffleSegment=\"true\" LevelTemplete=\"t\" SegmentTime=\"0\" StoneType=\"2\" LettersGroup=\"4\" Unknown=\"x\"",
            PackFixture.Seg(stones, PackFixture.Strings("sh"), "spawnIds=\"1,2, 5\" SegmentTime=\"12.5\"", PackFixture.Strings("sh", "X", "p")) +
            "    <Segment><Stones /><MonsterRequiredLetters /></Segment>\n");
        using var pack = new PackFixture().Level(0, xml);
        var level = LoadOne(pack);

        Assert.Equal((1, MonsterInputType.LetterInWord, -1, true, 10f, 2, 4),
            (level.LevelId, level.MonsterInputType, level.HideCallout, level.ShuffleSegment, level.SegmentTime, level.StoneType, level.LettersGroup));
        Assert.Equal(2, level.Segments.Length);
        var s = level.Segments[0];
        Assert.Equal(("1,2, 5", 12.5f), (s.SpawnIds, s.SegmentTime));
        Assert.Equal(new[] { "sh" }, s.MonsterRequiredLetters);
        Assert.Equal(new[] { "sh", "X", "p" }, s.MonsterAllLetters);
        var st = s.Stones[0];
        Assert.Equal(("sh", "3, 4", "250", 0.5f, 2f, 120.5f, 3f, 40f, true, 2),
            (st.Value, st.SpawnId, st.BonusScore, st.DelayIn, st.DelayRepeat, st.Speed, st.HideAfter, st.ChanceToShow, st.Loop, st.HideAfterBlinks));
        // The list is held in two forms: SpawnId keeps the text as written, space included, while
        // SpawnIds has the parsed numbers.
        Assert.Equal(new[] { 3, 4 }, st.SpawnIds);
        Assert.Equal("0", s.Stones[1].SpawnId);
        Assert.Equal(new[] { 0 }, s.Stones[1].SpawnIds);
        // No attribute gives null, which keeps it apart from the explicit 0 of the stone before.
        Assert.Null(s.Stones[2].SpawnId);
        Assert.Equal((0f, false, 0), (s.Stones[2].Speed, s.Stones[2].Loop, s.Stones[2].HideAfterBlinks));
        Assert.Empty(level.Segments[1].Stones);
        Assert.Empty(level.Segments[1].MonsterRequiredLetters);
        // This segment has no MonsterAllLetters element at all. Assert.Empty fails on null, so a
        // missing element must give an empty array just as an empty element does.
        Assert.Empty(level.Segments[1].MonsterAllLetters);
        // TimeOf prefers the segment's own time, 12.5, and falls back to the level's 10 when the
        // segment gives none.
        Assert.Equal(12.5f, level.TimeOf(s));
        Assert.Equal(10f, level.TimeOf(level.Segments[1]));
        Assert.Equal("Letter In Word: sh", s.ValueForAnalytics);
    }

    /// <summary>
    /// Zero and negative times are treated like a missing attribute, so a loaded level has a
    /// positive time to fall back on in these cases.
    /// </summary>
    [Theory]
    [InlineData("", 10f)]
    [InlineData("SegmentTime=\"0\"", 10f)]
    [InlineData("SegmentTime=\"-4\"", 10f)]
    [InlineData("SegmentTime=\"22.5\"", 22.5f)]
    public void LevelTimeDefaultsToTenSeconds(string attr, float expected)
    {
        using var pack = new PackFixture().Level(0, PackFixture.LevelXml(attr, PackFixture.Seg("", "")));
        Assert.Equal(expected, LoadOne(pack).SegmentTime);
    }

    /// <summary>
    /// Matching is case-sensitive, and a name that does not match leaves CollectableMonster null
    /// without failing the load of the level.
    /// </summary>
    [Theory]
    [InlineData("Magnet", true)]
    [InlineData("magnet", false)]
    [InlineData("NONE", false)]
    [InlineData("Dragon", false)]
    [InlineData("", false)]
    public void CollectableMonsterNeedsTheExactTypeName(string name, bool expected)
    {
        using var pack = new PackFixture()
            .File("shared/Gameplay/Monsters/Magnet.json", "{ \"MonsterType\": \"Magnet\", \"AssetId\": \"m1\", \"GageCost\": [1, 2, 3, 4] }")
            .Level(0, PackFixture.LevelXml($"CollectableMonster=\"{name}\"", PackFixture.Seg("", "")));
        var level = LoadOne(pack);
        Assert.Equal(expected, level.CollectableMonster != null);
        if (expected)
        {
            Assert.Equal(MonsterType.Magnet, level.CollectableMonster!.MonsterType);
            // Both loads give the same object, so a change made to a monster through one level is
            // seen by whoever else holds it.
            Assert.Same(level.CollectableMonster, pack.InScene(() => Monster.Load(pack.Scene.Content, MonsterType.Magnet)));
        }
    }

    [Fact]
    public void TheLevelTemplateGivesItsColours()
    {
        using var pack = new PackFixture().Level(0, PackFixture.LevelXml("SegmentTime=\"8\"", PackFixture.Seg("", "")));
        // The template's 50 s is there to lose: the document's 8 s must win, while the colours,
        // which the document does not give, come from the template.
        var template = new Level { ActiveTintColor = Color.Red, StoneLetterMainColorSelected = Color.Blue, SegmentTime = 50 };
        var level = pack.InScene(() => XmlTool.LoadLevelXml(0, template));
        Assert.Equal((Color.Red, Color.Blue, 8f), (level.ActiveTintColor, level.StoneLetterMainColorSelected, level.SegmentTime));
    }

    [Fact]
    public void BulkLoadFillsSlotsInAFrameAndNotesTutorialLevels()
    {
        // Differs between levels in the input type alone, since that is what decides the tutorial
        // markers.
        string Kind(string k) => PackFixture.LevelXml($"monsterInputType=\"{k}\"", PackFixture.Seg(PackFixture.Strings("a"), PackFixture.Strings("a")));
        using var pack = new PackFixture()
            .Level(0, Kind("LetterInWord")).Level(1, Kind("Letter")).Level(2, Kind("Word"))
            .Level(3, Kind("Word")).Level(4, Kind("SoundWord")).Level(5, Kind("LetterInWord"));
        var levels = new Level?[6];
        var done = 0;
        var result = new LoadResult();
        var frames = pack.Run(XmlTool.LoadLevelsXml(levels, null, () => done++, result));

        Assert.True(result.Completed);
        Assert.Null(result.Error);
        // The callback runs once for the whole table, not once per level.
        Assert.Equal(1, done);
        // many documents a frame, within the frame's read budget (all six in one on a quiet machine)
        Assert.True(frames < 6, $"six levels took {frames} frames");
        // Slots are filled by index, so the ids come out in order, each one above its index.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, levels.Select(l => l!.LevelId));
        Assert.Equal(MonsterInputType.SoundWord, levels[4]!.MonsterInputType);
        // a first letter-in-word level at index 0 leaves the marker at 0, so the later one at 5 sets it
        var markers = pack.Service<TutorialSettings>();
        // Word levels stand at 2 and 3 and the marker says 2: the first one found is kept, and the
        // later one does not move it.
        Assert.Equal((0, 5, 2), (markers.TutorialLetterLevel, markers.TutorialLetterInWordLevel, markers.TutorialWordLevel));
        Assert.True(pack.Host.Log.Contains("Loaded Time: "));
        Assert.True(pack.Host.Log.Contains("Level: 6,  FileName: Gameplay/Levels/level5,  Max Points: "));
    }

    [Fact]
    public void LettersDocumentFillsTheTextTables()
    {
        // The entries ab and dd are longer than one character on purpose, to show that just the
        // first one is used as a key. The tag reaplace is spelled as the loader expects it.
        var xml = "<XMLLetters><letters>" +
                  "<letter><r>b</r><f>B1</f><m>B2</m><l>B3</l></letter><letter><r>ab</r><f>x</f><m>y</m><l>z</l></letter>" +
                  "</letters><exceptions><l>dd</l></exceptions><superExceptions><l>e</l><l>f</l></superExceptions>" +
                  "<reaplace><letter><from>lo</from><to>L</to></letter></reaplace></XMLLetters>";
        using var pack = new PackFixture().File("en/Gameplay/letters.xml", xml);
        var result = new LoadResult();
        pack.Run(XmlTool.LoadLettersXml(result));
        var tables = pack.Service<Rtl>();
        Assert.True(result.Completed);
        // Keys are compared in document order: ab is filed under its first character, a.
        Assert.Equal(new[] { 'b', 'a' }, tables.Letters.Keys);
        Assert.Equal("B2", tables.Letters['b'].M);
        Assert.Equal(new[] { 'd' }, tables.Exceptions);
        Assert.Equal(new[] { 'e', 'f' }, tables.SuperExceptions);
        Assert.Equal(("lo", "L"), (tables.LetterReplace![0].From, tables.LetterReplace[0].To));

        // without a replacement list the document still loads and there are no replacements
        using var reader = new StringReader("<XMLLetters><letters /><exceptions /><superExceptions /></XMLLetters>");
        // Loads into the tables filled above, on purpose: both asserts hold only if a load
        // replaces the earlier content, clearing the letters and the replacement list, instead of
        // adding to it.
        XmlLetters.SerializeLevelFromXml("bare", reader, tables);
        Assert.Null(tables.LetterReplace);
        Assert.Empty(tables.Letters);
    }
}
