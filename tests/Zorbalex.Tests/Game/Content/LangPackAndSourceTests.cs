/*
 * Checks how content settings placed in a scene steer what is loaded. The first test reads the
 * static LangPackParser values without a holder in the scene, then with the one ContentSetup.Build
 * returns. The second runs XmlTool.LoadLevelsXml as a routine while the host steps, with
 * FakeServer standing in for HTTP and a temporary folder as the pack. The two sources carry
 * different monsterInputType values, so the loaded level itself tells which was read.
 */
using Zorbalex.Game.Content;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Net;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Content;

public class LangPackAndSourceTests
{
    /// <summary>
    /// Answers at once: the request is already complete when Get returns it, so the routine has no
    /// network to wait for. Urls keeps what was asked for, in order.
    /// </summary>
    private sealed class FakeServer : IHttpClient
    {
        public readonly List<string> Urls = new();
        public string Body = "";

        public HttpRequest Get(string url)
        {
            Urls.Add(url);
            var r = new HttpRequest(url);
            r.Complete(Body, null, 404); // the status is not looked at: whatever body arrives is parsed
            return r;
        }
    }

    /// <summary>
    /// Empty, because it is needed just as a component to call StartCoroutine on.
    /// </summary>
    private sealed class Runner : Component { }

    [Fact]
    public void ThePackHolderAnswersForTheSceneAndItsAbsenceIsLogged()
    {
        using var host = TestHosts.New();
        using var _ = host.Scene.Enter();
        Assert.True(LangPackParser.HasTracingGame); // defaults while there is no holder
        Assert.False(LangPackParser.IsImgRenderer);
        // Two values were read above, yet Assert.Single accepts exactly one such line.
        Assert.Single(host.Log.Lines, l => l == "missing langpack parser script in scene");
        var holder = ContentSetup.Build(new GameObject("frame"), new LangPack { ImageBasedRendering = true, HasTracingGame = false });
        Assert.Same(holder, LangPackParser.Instance);
        Assert.Equal((true, false), (LangPackParser.IsImgRenderer, LangPackParser.HasTracingGame));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void LevelsComeFromTheServerOnlyWithBothSwitches(bool openAll, bool online, bool fromServer)
    {
        var server = new FakeServer
        {
            Body = "<XMLLevel monsterInputType=\"Word\"><Segments><Segment><MonsterRequiredLetters><string>u</string><string>p</string>" +
                   "</MonsterRequiredLetters></Segment></Segments></XMLLevel>",
        };
        using var dir = new TempDir();
        dir.Write("en/Gameplay/Levels/level0.xml", "<XMLLevel monsterInputType=\"Letter\"><Segments /></XMLLevel>");
        using var host = new HeadlessHost(new HostOptions { ContentRoot = dir.Path, Http = server });
        // One slot, so a single document, level0, is wanted from either source.
        var levels = new Level?[1];
        var result = new LoadResult();
        Routine? r = null;
        host.Build(scene =>
        {
            ContentSetup.Build(new GameObject("frame"), null, new LevelSourceSwitches { OpenAllLevels = openAll, UseOnlineLevels = online });
            r = new GameObject("loader").AddComponent<Runner>().StartCoroutine(XmlTool.LoadLevelsXml(levels, null, null, result));
        });
        Assert.True(host.StepUntil(() => r!.IsDone, 5));
        Assert.True(result.Completed);
        Assert.Equal(fromServer ? MonsterInputType.Word : MonsterInputType.Letter, levels[0]!.MonsterInputType);
        const string url = LevelSourceSwitches.DefaultNetPath + "/level0.xml";
        // With either switch off the list must be empty: the server is not even asked, rather than
        // asked and its answer dropped.
        Assert.Equal(fromServer ? new[] { url } : Array.Empty<string>(), server.Urls);
        Assert.Equal(fromServer, host.Log.Contains("begin xml: " + url));
        if (fromServer) Assert.True(host.Log.Contains("FileName: " + url + ",  Max Points: "));
    }
}
