using Zorbalex.Game.Content;

namespace Zorbalex.Game.Gameplay;

/// <summary>Finds the segment of a level table that puts the most on the field (stones, then travelling stones).</summary>
public static class BusiestSegment
{
    /// <param name="where">Only segments it accepts count (all when none is given).</param>
    public static (int LevelIndex, int SegmentIndex) Find(IReadOnlyList<Level?> levels, Func<Segment, bool>? where = null)
    {
        var best = (-1, -1);
        var bestStones = -1;
        var bestRoutes = -1;
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (level == null) continue;
            for (var s = 0; s < level.Segments.Length; s++)
            {
                if (where != null && !where(level.Segments[s])) continue;
                var stones = level.Segments[s].Stones;
                var routes = 0;
                foreach (var st in stones)
                    if (st.SpawnId != null && st.SpawnId.Contains(',')) routes++;
                if (stones.Length > bestStones || (stones.Length == bestStones && routes > bestRoutes))
                {
                    best = (i, s);
                    bestStones = stones.Length;
                    bestRoutes = routes;
                }
            }
        }
        return best;
    }

    /// <summary>Whether a segment places a booster (the monster's own included).</summary>
    public static bool HasBooster(Segment segment)
    {
        foreach (var st in segment.Stones)
            if (st.IsBooster() || Booster.ToEnum(st.Value) != BoosterType.NONE) return true;
        return false;
    }

    /// <summary>A one-segment level that plays segment <paramref name="segmentIndex"/> of <paramref name="level"/>.</summary>
    public static Level Only(Level level, int segmentIndex)
    {
        var copy = new Level
        {
            LevelId = level.LevelId,
            MonsterInputType = level.MonsterInputType,
            LettersGroup = level.LettersGroup,
            HideCallout = level.HideCallout,
            SegmentTime = level.SegmentTime,
            StoneType = level.StoneType,
            Segments = new[] { level.Segments[segmentIndex] },
        };
        copy.LoadTemplate(level);
        return copy;
    }
}
