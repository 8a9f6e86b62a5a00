/*
 * Setup builds a headless host and reads each level's text into an array, so that one benchmark
 * times parsing alone while the other also goes through the content loader. Both enter the host's
 * scene and empty the shared score log before their loop, so entries from earlier invocations do
 * not pile up. Each returns its total of segments, which keeps the parsing from being optimised
 * away as unused work.
 */
using BenchmarkDotNet.Attributes;
using Zorbalex.Game.Content;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Benchmarks;

/// <summary>Reading the whole English level table: from the documents' text in memory, and from the content folder.</summary>
[MemoryDiagnoser]
public class LevelParsingBenchmarks
{
    private HeadlessHost _host = null!;
    private string[] _documents = Array.Empty<string>();

    [GlobalSetup]
    public void Setup()
    {
        var root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("no content folder");
        _host = new HeadlessHost(new HostOptions { ContentRoot = root, Language = "en" });
        // The loaders write the scene's markers and loading log.
        _host.Build(_ => ContentSetup.Build(new GameObject("Controllers")));
        var count = LangPack.English().NumLevels;
        _documents = new string[count];
        // A missing document stops the setup here, so a shorter table is never measured.
        for (var i = 0; i < count; i++)
            _documents[i] = _host.Content.LoadText(XmlTool.LevelPath(i)) ?? throw new InvalidOperationException("missing level " + i);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "parse 77 level documents from memory")]
    public int ParseTable()
    {
        using var _ = _host.Scene.Enter();
        var log = MaxScoreLog.Instance;
        log.Clear();
        var segments = 0;
        for (var i = 0; i < _documents.Length; i++)
        {
            using var reader = new StringReader(_documents[i]);
            // The first argument counts from 1 and the path from 0: i = 0 passes 1 with
            // LevelPath(0).
            segments += XmlLevel.SerializeLevelFromXml(i + 1, XmlTool.LevelPath(i), reader, log: log).Segments.Length;
        }
        return segments;
    }

    [Benchmark(Description = "load 77 level documents from the content folder")]
    public int LoadTable()
    {
        using var _ = _host.Scene.Enter();
        MaxScoreLog.Instance.Clear();
        var segments = 0;
        for (var i = 0; i < _documents.Length; i++) segments += XmlTool.LoadLevelXml(i).Segments.Length;
        return segments;
    }
}
