using Zorbalex.Platform;
using Zorbalex.TestSupport;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Core;

public class FrameCostTests
{
    [Fact]
    public void A_busy_scene_allocates_nothing_per_frame_once_running()
    {
        using var host = FrameLoad.Build(200, TestHosts.EmptyContentRoot);
        host.StepSeconds(2); // every call, routine and tween has come round at least once
        // windows of 100 frames (every tween and call restarts within one); the runtime's own one-off work
        // (tiered compilation) may touch an early window, anything per frame touches all of them
        var windows = new List<long>();
        var cleanInARow = 0;
        while (cleanInARow < 3 && windows.Count < 6)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(100);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            cleanInARow = windows[^1] == 0 ? cleanInARow + 1 : 0;
        }
        Assert.True(cleanInARow == 3, "bytes allocated per 100 frames: " + string.Join(", ", windows));
        var items = host.Scene.FindObjectsOfType<FrameLoad.Bouncer>();
        Assert.Equal(200, items.Length);
        // the load really ran: delayed calls, routines and both kinds of tween restart kept going
        Assert.All(host.Scene.FindObjectsOfType<FrameLoad.Ticker>(), t => Assert.True(t.Ticks >= 8));
        Assert.All(host.Scene.FindObjectsOfType<FrameLoad.Looper>(), l => Assert.True(l.Loops >= 10));
        Assert.All(items, b => Assert.True(b.Moves >= 5 && b.Fades >= 5));
        Assert.Equal(200, host.Scene.Invoker.PendingCount);
        Assert.Equal(200, host.Scene.Routines.Count);
        Assert.Equal(400, host.Scene.Tweens.Count);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public void Looking_an_object_up_by_name_walks_the_tree_without_allocating()
    {
        // a canvas with panels of items: a name that is nowhere makes the lookup visit every object
        using var host = FrameLoad.Build(300, TestHosts.EmptyContentRoot);
        host.Step();
        Assert.NotNull(host.Scene.Find("Item250"));
        Assert.Null(host.Scene.Find("nowhere"));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            host.Scene.Find("Item250");
            host.Scene.Find("nowhere");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
