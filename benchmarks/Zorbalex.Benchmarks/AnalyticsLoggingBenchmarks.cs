using BenchmarkDotNet.Attributes;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;

namespace Zorbalex.Benchmarks;

/// <summary>
/// What logging an event costs the game thread: a ready front end over the local event store, 10,000 events per
/// invocation (the figure is per event). The writer thread's work is not on the game thread and is not counted.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsLoggingBenchmarks
{
    public const int Events = 10_000;

    private string _data = "";
    private HeadlessHost _host = null!;
    private Analytics _analytics = null!;
    private SqliteEventStore _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "zbx-bench-events-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new HostOptions { DataDirectory = _data });
        _store = SqliteEventStore.InDataDirectory(_data);
        _host.Build(_ =>
        {
            var root = new GameObject("Controllers");
            ProgressSetup.Build(root, Array.Empty<MonsterType>());
            UsersController.Instance.CurrentProfileId = 0;
            _analytics = ServicesSetup.Build(root, service: _store);
        });
        // the file opens on the writer's own time: step frames until it answers
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!_analytics.IsReady && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            _host.Step();
            Thread.Sleep(1);
        }
        if (!_analytics.IsReady) throw new InvalidOperationException("the event store did not open: " + _store.Failure);
        LogEvents();
        _store.Flush(TimeSpan.FromSeconds(30));
        var bytes = new DirectoryInfo(_data).GetFiles(SqliteEventStore.FileName + "*").Sum(f => f.Length);
        Console.WriteLine($"// events.db after {Events} events: {bytes / 1024.0:0.0} KiB (with its WAL)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        _host.Dispose();
        Directory.Delete(_data, true);
    }

    [Benchmark(OperationsPerInvoke = Events, Description = "log one event (game thread)")]
    public void LogEvents()
    {
        using var _ = _host.Scene.Enter();
        for (var i = 0; i < Events; i++) _analytics.TrackEvent(AnalyticsCategory.GamePlay, "SegmentStart_Level_1", "Puzzle Letter: a", i);
    }
}
