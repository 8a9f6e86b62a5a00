/*
 * Loads the shipped Arabic pack through the game's own loaders and checks the order of its levels,
 * its letter tables, its screen texts and its font. The first test runs the level and letter
 * routines on a headless host until both finish. The second needs no routines: it reads the texts
 * and the font file directly.
 */
using Zorbalex.Game.Content;
using Zorbalex.Game.Content.Checker;
using Zorbalex.Game.Text;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Content;

/// <summary>The Arabic pack as shipped: its documents load as the game reads them, and its own words are Arabic.</summary>
public class ArabicPackTests
{
    /// <summary>
    /// An empty component, needed only because coroutines are started on one.
    /// </summary>
    private sealed class Runner : Component { }

    [Fact]
    public void EveryArabicLevelAndTheLettersLoad()
    {
        using var host = TestHosts.New(contentRoot: ShippedPackTests.ContentRoot, language: "ar");
        var pack = LangPack.ForLanguage("ar");
        var levels = new Level?[pack.NumLevels];
        // Each routine reports into its own result, so an error can be traced to the document set
        // it came from.
        var levelResult = new LoadResult();
        var letterResult = new LoadResult();
        Routine? a = null, b = null;
        host.Build(_ =>
        {
            ContentSetup.Build(new GameObject("Controllers"));
            var runner = new GameObject("loader").AddComponent<Runner>();
            a = runner.StartCoroutine(XmlTool.LoadLevelsXml(levels, null, null, levelResult));
            b = runner.StartCoroutine(XmlTool.LoadLettersXml(letterResult));
        });
        // Both routines advance as the host steps; the limit of 60 seconds turns a hang into a
        // failure.
        Assert.True(host.StepUntil(() => a!.IsDone && b!.IsDone, 60));
        Assert.Null(levelResult.Error);
        Assert.True(levelResult.Completed && letterResult.Completed);
        Assert.Equal("Fonts/Amiri-Regular", host.Content.DefaultFont);
        // the pack's level count is the number of documents it ships
        Assert.Equal(Directory.GetFiles(Path.Combine(ShippedPackTests.ContentRoot, "ar", "Gameplay", "Levels"), "level*.xml").Length, pack.NumLevels);
        // 28 letters, the hamza and its four seats, teh marbuta and alef maksura, and the four lam-alef ligatures
        var tables = host.Scene.GetInstance<Rtl>();
        Assert.Equal(40, tables.Letters.Count);
        Assert.Equal(4, tables.LetterReplace!.Count);
        // Every slot must be filled by now, which the Completed check above makes sure of.
        var kinds = levels.Select(l => l!.MonsterInputType).ToArray();
        Assert.Equal(new[] { MonsterInputType.Letter, MonsterInputType.Letter }, kinds[..2]);
        Assert.Equal(MonsterInputType.SoundWord, kinds[^1]);
        // letters come first; whole words only once letters have been taught
        var firstWord = Array.IndexOf(kinds, MonsterInputType.Word);
        // IndexOf gives -1 when there is no word level; the first condition then fails before the
        // slice would throw. Six letter levels in front also put the first word level at index 6
        // or later.
        Assert.True(firstWord > 4 && kinds[..firstWord].Count(k => k is MonsterInputType.Letter or MonsterInputType.SoundLetter) >= 6);
    }

    [Fact]
    public void The_pack_s_screen_words_are_Arabic_and_the_font_has_them()
    {
        using var host = TestHosts.New(contentRoot: ShippedPackTests.ContentRoot, language: "ar");
        var texts = PackTexts.All(host.Content);
        Assert.Equal(11, texts.Count);
        var font = TrueTypeCmap.ReadFile(Path.Combine(ShippedPackTests.ContentRoot, "shared", "Fonts", "Amiri-Regular.ttf"));
        foreach (var (key, text) in texts)
        {
            // The range holds Unicode's joined Arabic letter forms. A text of one character has
            // nothing to join, so it is let through.
            Assert.True(text.Length == 1 || text.Any(c => c is >= '\uFE70' and <= '\uFEFF'), $"{key}: '{text}' is not shown in joined forms");
            Assert.True(Bidi.FirstStrongLevel(text) == 1, $"{key}: '{text}' does not read from the right");
            Assert.Empty(font.Missing(text));
        }
        // An unknown key gives back the caller's fallback text.
        Assert.Equal("Good job!", PackTexts.Get(host.Content, "no such key", "Good job!"));
        using var english = TestHosts.New(contentRoot: ShippedPackTests.ContentRoot);
        Assert.Equal("Who is playing?", PackTexts.Get(english.Content, "profiles.title", "Who is playing?"));
    }
}
