using Zorbalex.Game.Content;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Tests.Game.Content;

public class ContentRecordTests
{
    [Theory]
    [InlineData(null, new int[0])]
    [InlineData("", new[] { 0 })]
    [InlineData("x", new[] { 0 })]
    [InlineData("4", new[] { 4 })]
    [InlineData("1,2,3", new[] { 1, 2, 3 })]
    [InlineData("3,,5", new[] { 3, 0, 5 })]
    [InlineData(" -2 , +7 ,9x", new[] { -2, 7, 0 })]
    public void SpawnIdsParseEveryCommaPiece(string? spawnId, int[] expected)
    {
        var stone = new Stone { SpawnId = spawnId };
        Assert.Equal(expected, stone.SpawnIds);
    }

    [Fact]
    public void SpawnIdsAndDisplayFormAreCachedOnFirstUse()
    {
        var stone = new Stone { SpawnId = null, Value = "a" };
        Assert.Empty(stone.SpawnIds);
        stone.SpawnId = "7";
        Assert.Empty(stone.SpawnIds); // the empty cache stays: such a stone keeps taking a free point
        Assert.Equal("a", stone.FixValue);
        stone.Value = "b";
        Assert.Equal("a", stone.FixValue);
    }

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
        _ = orig.SpawnIds;
        var b = Stone.CreateBooster(orig);
        Assert.Equal("Booster", b.Value);
        Assert.Equal((orig.SpawnId, orig.BonusScore, orig.Speed, orig.DelayIn, orig.DelayRepeat, orig.Loop, orig.HideAfter, orig.HideAfterBlinks),
            (b.SpawnId, b.BonusScore, b.Speed, b.DelayIn, b.DelayRepeat, b.Loop, b.HideAfter, b.HideAfterBlinks));
        Assert.Equal(0, b.ChanceToShow);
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
        var s = new Segment { MonsterRequiredLetters = new[] { "c", "a", "t" }, InputType = type };
        Assert.Equal(expected, s.ValueForAnalytics);
    }

    [Fact]
    public void FixedLettersAreMadePerEntryAndKept()
    {
        var s = new Segment { MonsterRequiredLetters = new[] { "sh", "i", "p" }, MonsterAllLetters = new[] { "sh", "X", "p" } };
        Assert.Equal("i", s.GetFixRequiredLetters(1));
        Assert.Equal(new string?[] { null, "i", null }, s.FixRequiredLetters);
        Assert.Equal("X", s.GetFixAllLetters(1));
        s.MonsterRequiredLetters[1] = "o";
        Assert.Equal("i", s.GetFixRequiredLetters(1));
        Assert.Equal("sh", s.GetFixRequiredLetters(0));
    }

    [Fact]
    public void ShuffleLeavesShortLevelsAlone()
    {
        var one = new Segment();
        var level = new Level { Segments = new[] { one } };
        level.ShuffleSegments();
        Assert.Same(one, level.Segments[0]);
        new Level().ShuffleSegments(); // no segments: nothing to do, no fault
    }

    [Fact]
    public void ShuffleGivesEveryOrderWithEqualChanceInPlace()
    {
        var a = new Segment { SpawnIds = "a" };
        var b = new Segment { SpawnIds = "b" };
        var c = new Segment { SpawnIds = "c" };
        var level = new Level { Segments = new[] { a, b, c } };
        var array = level.Segments;
        var counts = new Dictionary<string, int>();
        var random = new Random(7);
        const int runs = 6000;
        for (var i = 0; i < runs; i++)
        {
            level.ShuffleSegments(random);
            var key = string.Concat(level.Segments.Select(s => s.SpawnIds));
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Same(array, level.Segments);
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void TemplateCopiesOnlyTheFiveColours()
    {
        var template = new Level
        {
            ActiveTintColor = Color.Red, StoneLetterMainColorDefault = Color.Green,
            StoneLetterMainColorSelected = Color.Blue, StoneLetterMainOutlineColorDefault = Color.White,
            StoneLetterMainOutlineColorSelected = Color.Black, SegmentTime = 99, LevelId = 5,
        };
        var level = new Level { SegmentTime = 12, LevelId = 2 };
        level.LoadTemplate(null);
        Assert.Equal(Color.Clear, level.ActiveTintColor);
        level.LoadTemplate(template);
        Assert.Equal((Color.Red, Color.Green, Color.Blue, Color.White, Color.Black),
            (level.ActiveTintColor, level.StoneLetterMainColorDefault, level.StoneLetterMainColorSelected,
                level.StoneLetterMainOutlineColorDefault, level.StoneLetterMainOutlineColorSelected));
        Assert.Equal((12f, 2), (level.SegmentTime, level.LevelId));
    }
}
