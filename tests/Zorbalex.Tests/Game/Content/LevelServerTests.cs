using System.Diagnostics;
using Zorbalex.Game;
using Zorbalex.Game.Content;
using Zorbalex.Platform;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Net;
using Zorbalex.Platform.Resources;
using Zorbalex.TestSupport;
using Zorbalex.Tests.Platform.Net;

namespace Zorbalex.Tests.Game.Content;

/// <summary>
/// The whole game, as the launcher builds it with a level server, over a real HTTP client and a loopback server:
/// the levels come from the server while it serves them; a server that fails is named in one log line and the
/// pack's own levels are used, and the frames go on meanwhile.
/// </summary>
public class LevelServerTests
{
    // one segment, so that a level from the server is told from the pack's own (five segments each)
    private const string ServedLevel = "<XMLLevel monsterInputType=\"Word\"><Segments><Segment><Stones><string>u</string><string>p</string></Stones>" +
                                       "<MonsterRequiredLetters><string>u</string><string>p</string></MonsterRequiredLetters></Segment></Segments></XMLLevel>";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1.5);

    private sealed class Run : IDisposable
    {
        private readonly NetHttpClient _http = new(Timeout);
        public readonly HeadlessHost Host;
        public readonly GameWorld World;
        public int Frames;
        /// <summary>The longest frame after the first few (which start every component and run the JIT).</summary>
        public double LongestFrameMs;
        /// <summary>Frames stepped before the server's failure was written to the log.</summary>
        public int FramesBeforeServerLine = -1;

        public Run(string server, TimeSpan? deadline = null)
        {
            Host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), Http = _http });
            GameWorld world = null!;
            Host.Build(scene =>
            {
                world = GameSetup.Build(scene, new GameOptions { OpenAllLevels = true, OnlineLevelsUrl = server });
                if (deadline is { } d) scene.GetInstance<LevelSourceSwitches>().ServerDeadline = d;
            });
            World = world;
        }

        /// <summary>Every level is the pack's own (five segments each), none the server's.</summary>
        public void AssertPackLevels() => Assert.All(Levels, l => Assert.Equal(5, l!.Segments.Length));

        /// <summary>Steps frames at a frame's pace until every level is in, timing each.</summary>
        public void LoadAll()
        {
            var clock = Stopwatch.StartNew();
            while (!World.Gameplay.Controller.AllLevelsLoaded && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                var frame = Stopwatch.StartNew();
                Host.Step();
                if (Frames > 3) LongestFrameMs = Math.Max(LongestFrameMs, frame.Elapsed.TotalMilliseconds);
                Frames++;
                if (FramesBeforeServerLine < 0 && ServerLines.Count > 0) FramesBeforeServerLine = Frames;
                Thread.Sleep(1);
            }
            Assert.True(World.Gameplay.Controller.AllLevelsLoaded, "the levels never finished loading");
            Assert.True(World.Frame!.SplashScreenStartButton!.ActiveSelf, "the splash has no play button");
        }

        public Level?[] Levels => World.Gameplay.Controller.GetLevelList();

        public List<string> ServerLines => Host.Log.Lines.Where(l => l.StartsWith("Level server", StringComparison.Ordinal)).ToList();

        public void Dispose()
        {
            Host.Dispose();
            _http.Dispose();
        }
    }

    [Fact]
    public void Every_level_comes_from_a_server_that_serves_them()
    {
        using var server = new LoopbackServer(_ => new LoopbackAnswer(200, ServedLevel));
        using var run = new Run(server.Address);
        run.LoadAll();

        Assert.Equal(LangPack.English().NumLevels, run.Levels.Length);
        Assert.All(run.Levels, l => Assert.Equal((MonsterInputType.Word, 1), (l!.MonsterInputType, l.Segments.Length)));
        Assert.Equal(Enumerable.Range(0, run.Levels.Length).Select(i => $"/level{i}.xml"), server.Paths);
        Assert.Empty(run.ServerLines);
    }

    public static TheoryData<string, string> FailingServers => new()
    {
        { "404", "HTTP 404 Not Found" },
        { "500", "HTTP 500 Internal Server Error" },
        { "slow", "no answer within 1.5 s" },
        { "not xml", "not well-formed XML" },
        { "refused", "refused" },
    };

    [Theory]
    [MemberData(nameof(FailingServers))]
    public void A_server_that_fails_is_named_once_and_the_packs_own_levels_are_used(string failure, string reason)
    {
        using var server = new LoopbackServer(_ => failure switch
        {
            "404" => new LoopbackAnswer(404, "no such level"),
            "500" => new LoopbackAnswer(500, "<error />"),
            "slow" => new LoopbackAnswer(200, ServedLevel, TimeSpan.FromSeconds(5)),
            _ => new LoopbackAnswer(200, "levels are coming soon"),
        });
        var address = failure == "refused" ? LoopbackServer.RefusedAddress() : server.Address;
        using var run = new Run(address);
        run.LoadAll();

        var line = Assert.Single(run.ServerLines);
        Assert.StartsWith($"Level server failed - '{address}/level0.xml': ", line);
        Assert.Contains(reason, line, StringComparison.OrdinalIgnoreCase);
        Assert.All(run.Levels, l => Assert.Equal(5, l!.Segments.Length));
        // the wait for the server is spread over frames, none of them held up by it
        Assert.True(run.LongestFrameMs < 250, $"a frame took {run.LongestFrameMs:0} ms");
        if (failure == "slow") Assert.True(run.FramesBeforeServerLine > 60, $"only {run.FramesBeforeServerLine} frames while the server kept silent");
    }

    public static TheoryData<string, string, string> HostileServers => new()
    {
        { "100 MB", "/level0.xml", "the body is longer than 262144 bytes" },
        { "a byte a second", "/level0.xml", "no answer within 1.5 s" },
        { "reset", "/level0.xml", "reset" },
        { "redirect elsewhere", "/level0.xml", "a redirect to another server" },
        { "not xml from level 3", "/level3.xml", "not well-formed XML" },
        { "404 from level 5", "/level5.xml", "HTTP 404" },
    };

    [Theory]
    [MemberData(nameof(HostileServers))]
    public void A_hostile_server_is_named_once_and_every_level_is_the_packs_own(string failure, string failedPath, string reason)
    {
        using var elsewhere = new RawHttpServer((_, s, _, stop) => RawHttpServer.Status(s, 200, ServedLevel, stop));
        RawHttpServer? self = null;
        using var server = self = new RawHttpServer((path, s, socket, stop) => (failure, path) switch
        {
            ("100 MB", _) => self!.Stream(s, 100L * 1024 * 1024, stop),
            ("a byte a second", _) => RawHttpServer.Drip(s, TimeSpan.FromSeconds(1), stop),
            ("reset", _) => RawHttpServer.Reset(s, socket, stop),
            ("redirect elsewhere", _) => RawHttpServer.Redirect(s, elsewhere.Address + path, stop),
            ("not xml from level 3", "/level3.xml") => RawHttpServer.Status(s, 200, "<XMLLevel><Segments>", stop),
            ("404 from level 5", "/level5.xml") => RawHttpServer.Status(s, 404, "", stop),
            _ => RawHttpServer.Status(s, 200, ServedLevel, stop),
        });
        using var run = new Run(server.Address);
        var clock = Stopwatch.StartNew();
        run.LoadAll();

        var line = Assert.Single(run.ServerLines);
        Assert.StartsWith($"Level server failed - '{server.Address}{failedPath}': ", line);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        // the levels the server did give before it failed are not kept: the table is the pack's, whole
        run.AssertPackLevels();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(8), $"loading took {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(server.BytesSent < 8 * 1024 * 1024, $"{server.BytesSent} bytes were sent");
        Assert.Empty(elsewhere.Paths);
    }

    [Fact]
    public void A_server_that_answers_each_level_just_in_time_has_one_deadline_for_the_whole_table()
    {
        // 0.3 s a level is within the 1.5 s of one request, and would be 23 s for the 77 levels
        using var server = new LoopbackServer(_ => new LoopbackAnswer(200, ServedLevel, TimeSpan.FromSeconds(0.3)));
        using var run = new Run(server.Address, deadline: TimeSpan.FromSeconds(1.5));
        var clock = Stopwatch.StartNew();
        run.LoadAll();

        var line = Assert.Single(run.ServerLines);
        Assert.EndsWith(": the table of 77 levels did not come within 1.5 s; the pack's own level documents are used", line);
        run.AssertPackLevels();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(4), $"loading took {clock.Elapsed.TotalSeconds:0.0} s");
    }
}
