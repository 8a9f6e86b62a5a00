/*
 * Checks the content records mostly in isolation: how Stone and Segment read spawn lists, when
 * they keep a derived value, which booster names count, and what Level changes when it is shuffled
 * or given a template. Most tests build a record in code and read it straight back. Those that
 * need a display form call ContentScene and enter its scene first, because the form is made with
 * that scene's text tables. Some values are computed on first read and then kept, so the order of
 * reads and writes inside a test is part of what it checks.
 */
using Zorbalex.Game.Content;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Content;

public class ContentRecordTests
{
    /// <summary>A scene with its content set up: display forms come from its text tables.</summary>
    private static HeadlessHost ContentScene()
    {
        // The caller owns the returned host and has to dispose it.
        var host = TestHosts.New();
        host.Build(_ => ContentSetup.Build(new GameObject("Controllers")));
        return host;
    }

    /// <summary>
    /// Pieces are split at commas, trimmed and read as signed whole numbers. A piece that fails
    /// becomes 0 and its trimmed text is reported, so "8, 9 , x " gives 8, 9, 0 and reports "x". An
    /// empty text still counts as one empty piece, and 2147483648 fails because it is one past the
    /// largest int.
    /// </summary>
    [Theory]
    [InlineData(null, new int[0], new string[0])]
    [InlineData("4", new[] { 4 }, new string[0])]
    [InlineData("1,2,3", new[] { 1, 2, 3 }, new string[0])]
    [InlineData(" -2 , +7 ,9x", new[] { -2, 7, 0 }, new[] { "9x" })]
    [InlineData("", new[] { 0 }, new[] { "" })]
    [InlineData("x", new[] { 0 }, new[] { "x" })]
    [InlineData("3,,5", new[] { 3, 0, 5 }, new[] { "" })]
    [InlineData("8, 9 , x ", new[] { 8, 9, 0 }, new[] { "x" })]
    [InlineData("1.5,0x10,2147483648", new[] { 0, 0, 0 }, new[] { "1.5", "0x10", "2147483648" })]
    public void A_spawn_id_list_reads_every_comma_piece_and_a_piece_that_is_not_a_number_as_no_point(string? text, int[] ids, string[] notNumbers)
    {
        var bad = new List<string>();
        // Parse is not called for null: the test supplies the empty result itself, and the list of
        // bad pieces stays empty.
        Assert.Equal(ids, text == null ? Array.Empty<int>() : SpawnIdList.Parse(text, bad));
        Assert.Equal(notNumbers, bad);
        // A stone's list and a segment's are read by the same rule; only an empty segment list hands out nothing.
        Assert.Equal(ids, new Stone { SpawnId = text }.SpawnIds);
        Assert.Equal(text == "" ? Array.Empty<int>() : ids, new Segment { SpawnIds = text }.FreeSpawnIds());
    }

    [Fact]
    public void SpawnIdsAndDisplayFormAreCachedOnFirstUse()
    {
        using var host = ContentScene();
        // Declared after the host, so the scene is left before the host is disposed.
        using var _ = host.Scene.Enter();
        var stone = new Stone { SpawnId = null, Value = "a" };
        // This read has to come before SpawnId is set, since it is what stores the empty list.
        Assert.Empty(stone.SpawnIds);
        stone.SpawnId = "7";
        Assert.Empty(stone.SpawnIds); // the empty cache stays: such a stone keeps taking a free point
        Assert.Equal("a", stone.FixValue);
        stone.Value = "b";
        Assert.Equal("a", stone.FixValue);
    }

    /// <summary>
    /// The monster keyword matches in any letter case but is not trimmed, while the asset names
    /// must match case as well.
    /// </summary>
    [Theory]
    [InlineData("BoosterFire", true)]
    [InlineData("BoosterShield", true)]
    [InlineData("monsterBooster", true)]
    [InlineData("MONSTERBOOSTER", true)]
    [InlineData(" monsterBooster ", false)]
    [InlineData("FireWrongLetter", false)]
    [InlineData("boosterfire", false)]
    [InlineData("a", false)]
    public void IsBoosterKnowsAssetNamesAndTheMonsterKeyword(string value, bool expected) =>
        Assert.Equal(expected, new Stone { Value = value }.IsBooster());

    /// <summary>
    /// The stored name is spelled "SlowMovment", so the enum's own spelling gives NONE. The "3" row
    /// rules out a plain Enum.Parse, which would accept a number.
    /// </summary>
    [Theory]
    [InlineData("FreezeTime", BoosterType.FreezeTime)]
    [InlineData("Shield", BoosterType.Shield)]
    [InlineData("SlowMovment", BoosterType.SlowMovement)]
    [InlineData("SlowMovement", BoosterType.NONE)]
    [InlineData("NONE", BoosterType.NONE)]
    [InlineData("freezetime", BoosterType.NONE)]
    [InlineData("BoosterFrost", BoosterType.NONE)]
    [InlineData("3", BoosterType.NONE)]
    [InlineData("", BoosterType.NONE)]
    public void ToEnumTakesOnlyTheExactStoredNames(string text, BoosterType expected) => Assert.Equal(expected, Booster.ToEnum(text));

    [Fact]
    public void CreateBoosterCopiesRouteAndTimingButNotValueOrChance()
    {
        var orig = new Stone
        {
            Value = "FreezeTime", SpawnId = "1,2", BonusScore = "300", Speed = 120, DelayIn = 0.5f, DelayRepeat = 2,
            Loop = true, HideAfter = 4, HideAfterBlinks = 3, ChanceToShow = 50,
        };
        // Fills the original's cache, so that the null check on the copy below can tell a fresh
        // record from one that shares the parsed list.
        _ = orig.SpawnIds;
        var b = Stone.CreateBooster(orig);
        Assert.Equal("Booster", b.Value);
        Assert.Equal((orig.SpawnId, orig.BonusScore, orig.Speed, orig.DelayIn, orig.DelayRepeat, orig.Loop, orig.HideAfter, orig.HideAfterBlinks),
            (b.SpawnId, b.BonusScore, b.Speed, b.DelayIn, b.DelayRepeat, b.Loop, b.HideAfter, b.HideAfterBlinks));
        Assert.Equal(0, b.ChanceToShow);
        // Has to be checked before the next line, whose read fills this cache from the copied
        // SpawnId text.
        Assert.Null(b._spawnIds);
        Assert.Equal(new[] { 1, 2 }, b.SpawnIds);
    }

    [Theory]
    [InlineData(MonsterInputType.Letter, "Letter: cat")]
    [InlineData(MonsterInputType.LetterInWord, "Letter In Word: cat")]
    [InlineData(MonsterInputType.Word, "Word: cat")]
    [InlineData(MonsterInputType.SoundWord, "Sound Word: cat")]
    [InlineData(MonsterInputType.SoundLetter, "Sound Letter: cat")]
    public void AnalyticsLabelIsKindPrefixAndRequiredLettersJoined(MonsterInputType type, string expected)
    {
        // The letters are joined with nothing between them, so c, a, t reads "cat".
        var s = new Segment { MonsterRequiredLetters = new[] { "c", "a", "t" }, InputType = type };
        Assert.Equal(expected, s.ValueForAnalytics);
    }

    [Fact]
    public void FixedLettersAreMadePerEntryAndKept()
    {
        using var host = ContentScene();
        using var _ = host.Scene.Enter();
        // The X marks the gap. It stands at index 1 but shows "sh", the first required letter, not
        // "i", the required letter at the same index.
        var s = new Segment { MonsterRequiredLetters = new[] { "sh", "i", "p" }, MonsterAllLetters = new[] { "sh", "X", "p" } };
        Assert.Equal("i", s.GetFixRequiredLetters(1));
        // A null entry is one not asked for yet: only index 1 has been read so far.
        Assert.Equal(new string?[] { null, "i", null }, s.FixRequiredLetters);
        // the word's gap shows the wanted letter, as it is written inside the word
        Assert.Equal("sh", s.GetFixAllLetters(1));
        s.MonsterRequiredLetters[1] = "o";
        // The kept "i" outlives the change to "o", while index 0 is made only now, on its first
        // read.
        Assert.Equal("i", s.GetFixRequiredLetters(1));
        Assert.Equal("sh", s.GetFixRequiredLetters(0));
    }

    [Fact]
    public void ShuffleLeavesShortLevelsAlone()
    {
        var one = new Segment();
        var level = new Level { Segments = new[] { one } };
        level.ShuffleSegments(new SceneRandom(1));
        Assert.Same(one, level.Segments[0]);
        new Level().ShuffleSegments(new SceneRandom(1)); // no segments: nothing to do, no fault
    }

    [Fact]
    public void ShuffleGivesEveryOrderWithEqualChanceInPlace()
    {
        // The spawn lists serve only as labels here, so that an order can be written as a key such
        // as "bca".
        var a = new Segment { SpawnIds = "a" };
        var b = new Segment { SpawnIds = "b" };
        var c = new Segment { SpawnIds = "c" };
        var level = new Level { Segments = new[] { a, b, c } };
        var array = level.Segments;
        var counts = new Dictionary<string, int>();
        // The fixed seed repeats the same draws on each run, so the counts below do not vary by
        // chance.
        var random = new SceneRandom(7);
        const int runs = 6000;
        for (var i = 0; i < runs; i++)
        {
            // Each pass shuffles the order left by the one before, which does not matter when all
            // orders are equally likely.
            level.ShuffleSegments(random);
            var key = string.Concat(level.Segments.Select(s => s.SpawnIds));
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Same(array, level.Segments);
        // Three segments have 3 x 2 x 1 = 6 orders. A lost or doubled segment would add a key such
        // as "aab" and raise the count.
        Assert.Equal(6, counts.Count);
        // 6000 runs over 6 orders give 1000 each on average, with a standard deviation of about
        // 29. The band of 150 either way is some five deviations wide, yet a biased shuffle that
        // favours an order by a sixth would still leave it.
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void TemplateCopiesOnlyTheFiveColours()
    {
        // SegmentTime and LevelId are set to values unlike the target's, so copying them by
        // mistake would show at the end.
        var template = new Level
        {
            ActiveTintColor = Color.Red, StoneLetterMainColorDefault = Color.Green,
            StoneLetterMainColorSelected = Color.Blue, StoneLetterMainOutlineColorDefault = Color.White,
            StoneLetterMainOutlineColorSelected = Color.Black, SegmentTime = 99, LevelId = 5,
        };
        var level = new Level { SegmentTime = 12, LevelId = 2 };
        // A null template is accepted and leaves the colours at their default, Clear.
        level.LoadTemplate(null);
        Assert.Equal(Color.Clear, level.ActiveTintColor);
        level.LoadTemplate(template);
        Assert.Equal((Color.Red, Color.Green, Color.Blue, Color.White, Color.Black),
            (level.ActiveTintColor, level.StoneLetterMainColorDefault, level.StoneLetterMainColorSelected,
                level.StoneLetterMainOutlineColorDefault, level.StoneLetterMainOutlineColorSelected));
        Assert.Equal((12f, 2), (level.SegmentTime, level.LevelId));
    }
}
