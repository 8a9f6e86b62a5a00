using System.Runtime.InteropServices;

namespace Zorbalex.Platform.Hosting;

/// <summary>
/// The C library's heap, where a software OpenGL driver keeps texture pixels and where the sound and font libraries
/// keep theirs. On Linux with glibc: large blocks get mappings of their own, so that a released texture's pixels go
/// back to the system at once, and what small blocks freed is handed back when the game tidies. Elsewhere (another
/// C library, another system) both do nothing.
/// </summary>
public static class NativeHeap
{
    /// <summary>From this size up a block is mapped on its own and unmapped when freed.</summary>
    public const int LargeBlockBytes = 256 * 1024;

    private const int MmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int option, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static bool _unavailable;

    /// <summary>
    /// Gives every block of <see cref="LargeBlockBytes"/> or more a mapping of its own from now on. glibc otherwise
    /// raises that size to the largest block freed so far (up to 32 MB): after the first screen's pictures are
    /// released, every later texture comes from the heap, and the heap's free space stays with the process however
    /// little of it is used again. Called once at start-up, before the graphics driver is loaded; true when it took.
    /// </summary>
    public static bool KeepLargeBlocksApart()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return false;
        try
        {
            return MallOpt(MmapThreshold, LargeBlockBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    /// <summary>Hands the heap's free pages back to the system.</summary>
    public static void GiveBack()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            // 1 when memory went back, 0 when there was none to give: either is fine
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library (musl): nothing to hand back this way
            _unavailable = true;
        }
    }
}
