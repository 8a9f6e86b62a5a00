namespace Zorbalex.Platform.Resources;

/// <summary>
/// What a cache holds that it can let go of and have again (a picture on the card, a decoded sound), within a budget
/// of bytes: past the budget the one used longest ago goes first, but never one used within the last
/// <see cref="KeepFor"/> ticks (it is on the screen, or just heard), one that is busy (a voice plays it) or one kept
/// for good. A tick is whatever the owner counts (drawn frames, frames): using, adding and choosing allocate nothing.
/// </summary>
public sealed class ReleaseBudget<T> where T : class
{
    /// <summary>One thing held: what it costs and when it was last used.</summary>
    public sealed class Entry
    {
        internal Entry(T item, long bytes, long used, bool kept)
        {
            Item = item;
            Bytes = bytes;
            LastUsed = used;
            Kept = kept;
        }

        public T Item { get; }
        public long Bytes { get; }
        public long LastUsed { get; private set; }
        /// <summary>Held for good: counted against the budget but never chosen.</summary>
        public bool Kept { get; }
        /// <summary>Users that must not lose it now (voices playing it); never chosen while above zero.</summary>
        public int Busy { get; set; }
        internal int Index = -1;

        /// <summary>Used at that tick (a later use of an earlier tick changes nothing).</summary>
        public void Use(long now)
        {
            if (now > LastUsed) LastUsed = now;
        }
    }

    private readonly List<Entry> _entries = new();

    public ReleaseBudget(long budgetBytes, long keepFor)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(budgetBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFor);
        BudgetBytes = budgetBytes;
        KeepFor = keepFor;
    }

    public long BudgetBytes { get; }
    /// <summary>Ticks after its last use that a thing is kept whatever the budget.</summary>
    public long KeepFor { get; }
    /// <summary>Bytes held now.</summary>
    public long Bytes { get; private set; }
    public int Count => _entries.Count;
    /// <summary>How many were let go of so far.</summary>
    public int Released { get; private set; }

    public Entry Add(T item, long bytes, long now, bool kept = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        var e = new Entry(item, bytes, now, kept) { Index = _entries.Count };
        _entries.Add(e);
        Bytes += bytes;
        return e;
    }

    /// <summary>
    /// The thing to let go of next at tick <paramref name="now"/>: the least recently used of those that may go, while
    /// more than the budget is held; none when within the budget or when nothing may go.
    /// </summary>
    public Entry? Next(long now)
    {
        if (Bytes <= BudgetBytes) return null;
        Entry? oldest = null;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Kept || e.Busy > 0 || now - e.LastUsed < KeepFor) continue;
            if (oldest == null || e.LastUsed < oldest.LastUsed) oldest = e;
        }
        return oldest;
    }

    /// <summary>The thing is gone (let go of by the budget when <paramref name="released"/>, else by its owner).</summary>
    public void Remove(Entry entry, bool released = true)
    {
        var i = entry.Index;
        if (i < 0 || i >= _entries.Count || _entries[i] != entry) return;
        // the last one takes its place: the order of the list means nothing
        var last = _entries[^1];
        _entries[i] = last;
        last.Index = i;
        _entries.RemoveAt(_entries.Count - 1);
        entry.Index = -1;
        Bytes -= entry.Bytes;
        if (released) Released++;
    }
}
