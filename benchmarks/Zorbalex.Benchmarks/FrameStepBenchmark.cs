using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Zorbalex.Platform;
using Zorbalex.Platform.Hosting;
using Zorbalex.TestSupport;

namespace Zorbalex.Benchmarks;

/// <summary>
/// One frame step of a busy scene: every object has a per-frame step, a repeating delayed call, a routine looping on
/// timed waits and two tweens restarted whenever they end. Goal: under 1 ms and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class FrameStepBenchmark
{
    private HeadlessHost _host = null!;
    private string _content = null!;

    [Params(2000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _content = Path.Combine(Path.GetTempPath(), "zbx-bench-content-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(_content, "shared"));
        _host = FrameLoad.Build(Objects, _content);
        _host.StepSeconds(3); // past every first delay: the steady state
    }

    [Benchmark]
    public void FrameStep() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        var s = _host.Scene;
        Console.WriteLine($"// scene: {s.ComponentCount} components, {s.Invoker.PendingCount} delayed calls, {s.Routines.Count} routines, {s.Tweens.Count} tweens");
        _host.Dispose();
        try
        {
            Directory.Delete(_content, true);
        }
        catch (IOException)
        {
        }
    }
}
