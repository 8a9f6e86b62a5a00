namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The stones now active on the field, boosters included, in the order they became active. Stones join and leave
/// it themselves; a stone that hid itself is not on it.
/// </summary>
public sealed class StoneField
{
    /// <summary>A segment holds a few dozen stones at most: lists made this big never grow during play.</summary>
    public const int TypicalCount = 32;

    private readonly List<LetterController> _stones = NewScratch();

    /// <summary>A list for a pass over a copy of the field, big enough that its first use allocates nothing in a frame.</summary>
    public static List<LetterController> NewScratch() => new(TypicalCount);

    /// <summary>The live list; do not keep it across frames, and copy it (<see cref="CopyTo"/>) for a pass that changes the field.</summary>
    public IReadOnlyList<LetterController> Live => _stones;

    public LetterController[] ToArray() => _stones.ToArray();

    public void Add(LetterController stone)
    {
        if (!_stones.Contains(stone)) _stones.Add(stone);
    }

    public void Remove(LetterController stone) => _stones.Remove(stone);

    /// <summary>Copies the stones into a list of the caller's (reused, so that a frame allocates nothing).</summary>
    public void CopyTo(List<LetterController> into)
    {
        into.Clear();
        into.AddRange(_stones);
    }

    public bool Any(LetterState state)
    {
        foreach (var l in _stones)
            if (l.State == state) return true;
        return false;
    }

    /// <summary>The first stone whose shown text equals <paramref name="text"/>, or none.</summary>
    public LetterController? Showing(string text)
    {
        foreach (var l in _stones)
            if (l.ShownText == text) return l;
        return null;
    }

    /// <summary>Whether a stone other than <paramref name="except"/>, not eaten, still bears one of the wanted letters.</summary>
    public bool AnyWanted(string[] required, LetterController? except)
    {
        foreach (var l in _stones)
        {
            if (l == except || l.Stone == null || l.IsDestroyed || l.State == LetterState.Eaten) continue;
            if (Array.IndexOf(required, l.Stone.Value) >= 0) return true;
        }
        return false;
    }
}
