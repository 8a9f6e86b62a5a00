using System.Runtime.InteropServices;
using Zorbalex.Platform.Hosting;

namespace Zorbalex.Tests.Platform.Hosting;

public class NativeHeapTests
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    /// <summary>Bytes in blocks that have mappings of their own (and go back to the system when freed).</summary>
    private static long MappedBytes() => (long)MallInfo().HBlkHd;

    [Fact]
    public void ATextureSizedBlockFreedAndAskedForAgainGetsAMappingOfItsOwn()
    {
        Assert.True(NativeHeap.KeepLargeBlocksApart());
        const int size = 4 << 20;
        // glibc would take the freed block's size as its new threshold and serve the next one from the heap
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(size));
        long held = 0;
        // other tests' threads may free mapped blocks meanwhile: the largest of three tries counts
        for (var attempt = 0; attempt < 3 && held < size; attempt++)
        {
            var before = MappedBytes();
            var block = Marshal.AllocHGlobal(size);
            held = Math.Max(held, MappedBytes() - before);
            Marshal.FreeHGlobal(block);
        }
        Assert.True(held >= size, $"a {size} byte block added {held} mapped bytes");
    }
}
