namespace Zorbalex.Platform.Hosting;

/// <summary>
/// Picks the moments to tidy memory (a full, compacting collection and the C heap's free pages handed back): when the
/// screen has been still for <see cref="StillSeconds"/>, once a still spell, and only when enough was allocated since
/// the last tidy to be worth it. A still screen draws nothing, so the pause is not seen; the heap is then as small as
/// what the game holds, not as large as its busiest moment (decoding a screen's pictures leaves large free blocks).
/// </summary>
public sealed class IdleTidy
{
    public double StillSeconds { get; }
    public long MinAllocatedBytes { get; }

    private long _allocatedAtTidy;
    private double _tidiedSpellStart = double.NaN;

    public int Tidies { get; private set; }

    public IdleTidy(double stillSeconds = 2, long minAllocatedBytes = 4L << 20)
    {
        StillSeconds = stillSeconds;
        MinAllocatedBytes = minAllocatedBytes;
    }

    /// <summary>
    /// Whether to tidy now: <paramref name="now"/> and <paramref name="lastLively"/> (when the screen last changed or
    /// input last came, the start of the still spell) in seconds, <paramref name="allocatedBytes"/> the process's
    /// allocations so far. A true answer counts as done.
    /// </summary>
    public bool Due(double now, double lastLively, long allocatedBytes)
    {
        if (now - lastLively < StillSeconds) return false;
        // one tidy a still spell, however long it lasts
        if (_tidiedSpellStart.Equals(lastLively)) return false;
        if (allocatedBytes - _allocatedAtTidy < MinAllocatedBytes) return false;
        _tidiedSpellStart = lastLively;
        _allocatedAtTidy = allocatedBytes;
        Tidies++;
        return true;
    }
}
