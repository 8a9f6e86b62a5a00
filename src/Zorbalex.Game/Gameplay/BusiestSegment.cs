using Zorbalex.Game.Content;

namespace Zorbalex.Game.Gameplay;

/// <summary>Finds the segment of a level table that puts the most on the field (stones, then travelling stones).</summary>
public static class BusiestSegment
{
    public static (int LevelIndex, int SegmentIndex) Find(IReadOnlyList<Level?> levels)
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
