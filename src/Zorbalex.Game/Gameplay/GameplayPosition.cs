namespace Zorbalex.Game.Gameplay;

/// <summary>The current play position and results of a level.</summary>
public struct GameplayPositionStruct
{
    public int LevelIndex;
    public int SegmentIndex;
    public int LevelScore;
    public object? SelectedBooster;
    public bool[]? SuccessSegments;
    public bool AllowMaxStars;

    /// <summary>The number of segments that count as successful.</summary>
    public readonly int SuccessSegment
    {
        get
        {
            if (SuccessSegments == null) return 0;
            var n = 0;
            foreach (var s in SuccessSegments) if (s) n++;
            return n;
        }
    }

    /// <summary>Stars of the level: five successes give 3 (2 after any loss or time-out), 3 or 4 give 2, 2 give 1.</summary>
    public readonly int LevelStars => StarsFor(SuccessSegment, AllowMaxStars);

    public static int StarsFor(int successes, bool allowMaxStars) => successes switch
    {
        >= 5 => allowMaxStars ? 3 : 2,
        3 or 4 => 2,
        2 => 1,
        _ => 0,
    };
}
