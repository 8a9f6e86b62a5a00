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
        var stone = new Stone { spawnId = spawnId };
        Assert.Equal(expected, stone.spawnIds);
    }

    [Fact]
    public void SpawnIdsAndDisplayFormAreCachedOnFirstUse()
    {
        var stone = new Stone { spawnId = null, value = "a" };
        Assert.Empty(stone.spawnIds);
        stone.spawnId = "7";
        Assert.Empty(stone.spawnIds); // the empty cache stays: such a stone keeps taking a free point
        Assert.Equal("a", stone.FixValue);
        stone.value = "b";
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
        Assert.Equal(expected, new Stone { value = value }.isBooster());

    [Theory]
    [InlineData("FreezeTime", BoosterType.FreezeTime)]
    [InlineData("Shield", BoosterType.Shield)]
    [InlineData("NONE", BoosterType.NONE)]
    [InlineData("freezetime", BoosterType.NONE)]
    [InlineData("BoosterFrost", BoosterType.NONE)]
    [InlineData("3", BoosterType.NONE)]
    [InlineData("", BoosterType.NONE)]
    public void ToEnumTakesOnlyExactMemberNames(string text, BoosterType expected) => Assert.Equal(expected, Booster.toEnum(text));

    [Fact]
    public void CreateBoosterCopiesRouteAndTimingButNotValueOrChance()
    {
        var orig = new Stone
        {
            value = "FreezeTime", spawnId = "1,2", bonusScore = "300", speed = 120, delayIn = 0.5f, delayRepet = 2,
            loop = true, hideAfter = 4, hideAfterBlinks = 3, chanceToShow = 50,
        };
        _ = orig.spawnIds;
        var b = Stone.CreateBooster(orig);
        Assert.Equal("Booster", b.value);
        Assert.Equal((orig.spawnId, orig.bonusScore, orig.speed, orig.delayIn, orig.delayRepet, orig.loop, orig.hideAfter, orig.hideAfterBlinks),
            (b.spawnId, b.bonusScore, b.speed, b.delayIn, b.delayRepet, b.loop, b.hideAfter, b.hideAfterBlinks));
        Assert.Equal(0, b.chanceToShow);
        Assert.Null(b._spawnIds);
        Assert.Equal(new[] { 1, 2 }, b.spawnIds);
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
        Assert.Equal(expected, s.valueForAnalitics);
    }

    [Fact]
    public void FixedLettersAreMadePerEntryAndKept()
    {
        var s = new Segment { MonsterRequiredLetters = new[] { "sh", "i", "p" }, MonsterAllLetters = new[] { "sh", "X", "p" } };
        Assert.Equal("i", s.GetFixRequiredLetters(1));
        Assert.Equal(new string?[] { null, "i", null }, s._fixRequiredLetters);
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
            StoneLetterMainOutlineColorSelected = Color.Black, SegmentTime = 99, levelId = 5,
        };
        var level = new Level { SegmentTime = 12, levelId = 2 };
        level.LoadTemplete(null);
        Assert.Equal(Color.Clear, level.ActiveTintColor);
        level.LoadTemplete(template);
        Assert.Equal((Color.Red, Color.Green, Color.Blue, Color.White, Color.Black),
            (level.ActiveTintColor, level.StoneLetterMainColorDefault, level.StoneLetterMainColorSelected,
                level.StoneLetterMainOutlineColorDefault, level.StoneLetterMainOutlineColorSelected));
        Assert.Equal((12f, 2), (level.SegmentTime, level.levelId));
    }
}
