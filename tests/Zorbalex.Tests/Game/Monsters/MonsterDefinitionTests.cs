/*
 * Checks how monster definitions are loaded, first with the shipped content and then with broken
 * files in a temporary folder. The shipped ones must carry usable costs, booster, mini-game,
 * animation states and a look folder for every stage. A broken or missing definition must give
 * null and a log line that names it instead of throwing, so callers have to expect null.
 */
using Zorbalex.Game.Content;
using Zorbalex.Game.Monsters;
using Zorbalex.Platform;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Monsters;

public class MonsterDefinitionTests
{
    [Theory]
    [InlineData(MonsterType.Magnet, "m1")]
    [InlineData(MonsterType.Ice, "m2")]
    [InlineData(MonsterType.Hypnosis, "m3")]
    [InlineData(MonsterType.Fire, "m4")]
    [InlineData(MonsterType.Larva, "m5")]
    [InlineData(MonsterType.Knight, "m6")]
    public void EveryShippedDefinitionLoadsWithFourGagesAndItsLooks(MonsterType type, string assetId)
    {
        var root = ContentLoader.FindContentRoot()!;
        using var host = TestHosts.New(contentRoot: root);
        using var _ = host.Scene.Enter();
        var m = Monster.Load(host.Content, type)!;
        Assert.Equal((type, type.ToString(), assetId), (m.MonsterType, m.Name, m.AssetId));
        Assert.Equal(Monster.NumGages, m.GageCost.Count);
        Assert.All(m.GageCost, c => Assert.True(c > 0));
        Assert.NotEqual(BoosterType.NONE, m.Booster);
        Assert.NotEqual(GameType.None, m.MiniGame);
        Assert.NotEmpty(m.IdleStates);
        Assert.NotEmpty(m.HappyStates);
        Assert.NotEmpty(m.SadStates);
        Assert.InRange(m.Pitch, 0.5f, 2f);
        // A second load must return the same object, so changes made to a loaded monster are seen
        // by whoever loads it again from this content.
        Assert.Same(m, Monster.Load(host.Content, type));
        // The looks are numbered from 1, and stage 4 is the last.
        for (var stage = 1; stage <= 4; stage++)
            Assert.True(Directory.Exists(Path.Combine(root, "shared", m.LookPath(stage))), m.LookPath(stage));
    }

    [Fact]
    public void TheSixMonstersBringDifferentBoosters()
    {
        using var host = TestHosts.New(contentRoot: ContentLoader.FindContentRoot()!);
        var boosters = Monster.AllTypes.Select(t => Monster.Load(host.Content, t)!.Booster).ToArray();
        // Six distinct values from six monsters means that no two share a booster.
        Assert.Equal(6, boosters.Distinct().Count());
    }

    [Theory]
    [InlineData("{ \"MonsterType\": \"Dragon\" }", "unknown MonsterType 'Dragon'")]
    [InlineData("{ \"MonsterType\": \"Ice\", \"booster\": \"Frost\" }", "unknown booster 'Frost'")]
    [InlineData("{ \"MonsterType\": \"Ice\", \"MiniGame\": \"Chess\" }", "unknown MiniGame 'Chess'")]
    [InlineData("{ \"MonsterType\": \"Ice\", \"GageCost\": \"many\" }", "GageCost")]
    [InlineData("{ \"MonsterType\": \"Ice\", \"Colour\": 3 }", "Colour")]
    [InlineData("{ \"MonsterType\": ", "Monster definition could not be read")]
    public void ABadDefinitionGivesNoMonsterAndALogLine(string json, string fragment)
    {
        using var dir = new TempDir();
        // Ice is the only definition in this content root, which makes Knight below the missing
        // one.
        dir.Write("shared/Gameplay/Monsters/Ice.json", json);
        using var host = TestHosts.New(contentRoot: dir.Path);
        using var _ = host.Scene.Enter();
        Assert.Null(Monster.Load(host.Content, MonsterType.Ice));
        // The line must name the definition and hold the cause as well, so that a bad file can be
        // found from the log alone.
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Monster definition could not be read - 'Gameplay/Monsters/Ice'") && l.Contains(fragment));
        Assert.Null(Monster.Load(host.Content, MonsterType.NONE));
        // A missing file is told apart from an unreadable one by its own message, checked next.
        Assert.Null(Monster.Load(host.Content, MonsterType.Knight));
        Assert.True(host.Log.Contains("Monster definition is missing - 'Gameplay/Monsters/Knight'"));
    }
}
