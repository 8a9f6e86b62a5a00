/*
 * Loads the English content into a test host and checks the result as data, without playing a
 * level. One build callback sets up the controllers and starts two coroutines, for levels and for
 * letters, and the host is then stepped until both are done. The filled level array and the two
 * load results carry the outcome to the asserts, so they can be read after that wait and not
 * before.
 */
using Zorbalex.Game.Content;
using Zorbalex.Game.Monsters;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Content;

/// <summary>The English pack as shipped: every document loads the way the game reads it.</summary>
public class ShippedPackTests
{
    private sealed class Runner : Component { }

    internal static string ContentRoot => ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("no content folder");

    [Fact]
    public void EveryEnglishLevelAndTheLettersLoad()
    {
        using var host = TestHosts.New(contentRoot: ContentRoot);
        var pack = LangPack.ForLanguage("en");
        var levels = new Level?[pack.NumLevels];
        var levelResult = new LoadResult();
        var letterResult = new LoadResult();
        Routine? a = null, b = null;
        host.Build(_ =>
        {
            ContentSetup.Build(new GameObject("Controllers"), pack);
            // A coroutine needs a component to run on, and the empty Runner serves as that for
            // both loaders.
            var runner = new GameObject("loader").AddComponent<Runner>();
            a = runner.StartCoroutine(XmlTool.LoadLevelsXml(levels, null, null, levelResult));
            b = runner.StartCoroutine(XmlTool.LoadLettersXml(letterResult));
        });
        Assert.True(host.StepUntil(() => a!.IsDone && b!.IsDone, 60));
        Assert.Equal(26, host.Scene.GetInstance<Zorbalex.Game.Text.Rtl>().Letters.Count);

        Assert.Null(levelResult.Error);
        Assert.True(levelResult.Completed && letterResult.Completed);
        Assert.Equal((77, false, true), (pack.NumLevels, pack.ImageBasedRendering, pack.HasTracingGame));
        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i]!;
            // Ids count from 1 and the array from 0, so levels[0] must hold id 1; a document
            // loaded into the wrong slot fails here.
            Assert.Equal(i + 1, level.LevelId);
            Assert.Equal(5, level.Segments.Length);
            Assert.All(level.Segments, s => Assert.NotEmpty(s.MonsterRequiredLetters));
            Assert.All(level.Segments.SelectMany(s => s.Stones).SelectMany(st => st.SpawnIds), id => Assert.InRange(id, 1, 24));
        }
        var awarded = levels.Where(l => l!.CollectableMonster != null).Select(l => l!.CollectableMonster!.MonsterType).ToArray();
        Assert.Equal(new[] { MonsterType.Hypnosis, MonsterType.Ice, MonsterType.Larva, MonsterType.Knight }, awarded);
        var markers = host.Scene.GetInstance<TutorialSettings>();
        Assert.Equal(MonsterInputType.LetterInWord, levels[markers.TutorialLetterInWordLevel]!.MonsterInputType);
        Assert.Equal(MonsterInputType.Word, levels[markers.TutorialWordLevel]!.MonsterInputType);
        // Both markers are indexes into the array, and 0 would still find a level, so the two
        // lookups above cannot rule out a marker left at zero.
        Assert.True(markers.TutorialLetterInWordLevel > 0 && markers.TutorialWordLevel > 0);
    }
}
