/*
 * Builds the game on a headless host over a fixture pack in which the document of level index 1
 * varies and the others are good. The tests step the host, then compare what the popup, the log
 * and the load status say. A failing document must show in each of them, and a good one must leave
 * the popup closed and the status clear. Each run owns its pack and host and must be disposed.
 */
using Zorbalex.Game;
using Zorbalex.Game.Content;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Game.Content.Checker;

namespace Zorbalex.Tests.Game.Content;

/// <summary>
/// The whole game over a pack whose second level document does not load: the player is told so on the screen, with
/// the pack, the file and the line, instead of being left on a splash without a play button; the scene says the run
/// cannot go on, for the launcher's exit code.
/// </summary>
public class ContentFailureTests
{
    private const string Good = "<XMLLevel monsterInputType=\"Letter\"><Segments><Segment spawnIds=\"7,8\"><Stones><string>a</string></Stones>" +
                                "<MonsterRequiredLetters><string>a</string></MonsterRequiredLetters></Segment></Segments></XMLLevel>";
    private const string File1 = "en/Gameplay/Levels/level1.xml";

    private sealed class Run : IDisposable
    {
        private readonly FixturePack _pack;
        public readonly HeadlessHost Host;
        public readonly GameWorld World;

        /// <summary>
        /// A null level1 leaves that document unwritten, which is the missing-file case. The loop
        /// fills the remaining levels up to the English pack's count, so that no other gap can
        /// cause the failure.
        /// </summary>
        public Run(string? level1, GameOptions? options = null)
        {
            _pack = new FixturePack().Level(0, Good);
            if (level1 != null) _pack.Level(1, level1);
            for (var i = 2; i < LangPack.English().NumLevels; i++) _pack.Level(i, Good);
            Host = new HeadlessHost(new HostOptions { ContentRoot = _pack.Root });
            // A readonly field cannot be assigned inside a lambda, so the world passes through a
            // local. Build has to run the callback before it returns, or World would stay null.
            GameWorld world = null!;
            Host.Build(scene => world = GameSetup.Build(scene, options));
            World = world;
        }

        public ContentLoadStatus Status => Host.Scene.GetInstance<ContentLoadStatus>();

        private ContentFailureNotice Notice => World.Controllers.GetComponent<ContentFailureNotice>()!;

        public GameObject Popup => Notice.Popup!;

        public string Details => Notice.Details!.Text;

        /// <summary>
        /// The host goes first because it was built over the pack's folder.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            _pack.Dispose();
        }
    }

    public static TheoryData<string, string?, int, string> Broken => new()
    {
        { "a bad root", "<?xml version=\"1.0\"?>\n<Level />", 2, "root element is <Level>, expected <XMLLevel>" },
        { "a bad puzzle kind", "<XMLLevel monsterInputType=\"Sound\"><Segments /></XMLLevel>", 1, "monsterInputType \"Sound\" is not a puzzle kind" },
        { "a bad number", "<XMLLevel>\n\n<Segments><Segment SegmentTime=\"ten\" /></Segments></XMLLevel>", 3, "attribute SegmentTime=\"ten\" is not a number" },
        { "no segments", "<XMLLevel monsterInputType=\"Word\" />", 1, "the level has no <Segments> element" },
        { "cut short", Good[..70], 1, "not well-formed XML" },
        { "missing", null, 0, "the level document does not exist" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_that_does_not_load_is_told_on_the_screen_with_pack_file_and_line(string kind, string? level1, int line, string reason)
    {
        using var run = new Run(level1);
        Assert.True(run.Host.StepUntil(() => run.Popup.ActiveInHierarchy, 10), $"{kind}: no message on the screen");
        // the boot loader's popup opens over the splash at start; the message stays over everything
        run.Host.StepSeconds(6);

        var where = line > 0 ? $"'{File1}' line {line}: " : $"'{File1}': ";
        Assert.True(run.Popup.ActiveInHierarchy, kind);
        Assert.Same(run.Popup, run.World.Frame!.OpenPopup);
        // Only the start is compared, so the text may go on after the reason. The popup breaks the
        // line before the file name, where the status message below has a space.
        Assert.StartsWith($"A document of the language pack 'en' does not load:\n{where}{reason}", run.Details, StringComparison.Ordinal);
        Assert.False(run.World.Frame.SplashScreenStartButton!.ActiveSelf);
        Assert.Contains(run.Host.Log.Lines, l => l.StartsWith("Content could not be loaded - " + where + reason, StringComparison.Ordinal));
        Assert.True(run.Status.Failed);
        Assert.StartsWith("A document of the language pack 'en' does not load: " + where, run.Status.Message);
    }

    [Fact]
    public void A_development_start_in_a_level_that_does_not_load_is_told_over_the_empty_level()
    {
        // The root is right but empty, and StartLevel names the same index as the broken document,
        // so the game starts in the level that failed.
        using var run = new Run("<XMLLevel />", new GameOptions { StartLevel = 1 });
        run.Host.Step(3);

        Assert.True(run.Popup.ActiveInHierarchy);
        Assert.Contains($"'{File1}' line 1: the level has no <Segments> element", run.Details, StringComparison.Ordinal);
        Assert.True(run.Status.Failed);
    }

    [Fact]
    public void A_pack_that_loads_shows_no_message_and_the_play_button()
    {
        using var run = new Run(Good);
        // Waits until loading is over, since a missing message would prove nothing while documents
        // were still being read.
        Assert.True(run.Host.StepUntil(() => run.World.Gameplay.Controller.AllLevelsLoaded, 10));
        // The same six seconds as in the failing case, so a late popup would be caught here too.
        run.Host.StepSeconds(6);

        Assert.False(run.Popup.ActiveInHierarchy);
        Assert.False(run.Status.Failed);
        Assert.Null(run.Status.Message);
        Assert.True(run.World.Frame!.SplashScreenStartButton!.ActiveSelf);
        Assert.Equal(SplashPanelBuilder.PanelName, run.World.Frame.CurrentPanel!.Name);
    }
}
