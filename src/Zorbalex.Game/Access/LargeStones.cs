using System.Numerics;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Access;

/// <summary>
/// Bigger stones for hands that aim roughly: each stone with its touch area grows up to <see cref="MostScale"/>
/// times, as far as the field allows, so that two stones at the nearest two spawn points still do not touch.
/// </summary>
public static class LargeStones
{
    public const float MostScale = 1.3f;
    /// <summary>The gap kept between two stones at neighbouring spawn points, in canvas units.</summary>
    public const float Gap = 10f;

    /// <summary>The scale of a stone of <paramref name="stoneSize"/> among <paramref name="spawnPoints"/>; 1 when off.</summary>
    public static float ScaleFor(bool on, IReadOnlyList<GameObject> spawnPoints, Vector2 stoneSize)
    {
        if (!on) return 1f;
        var nearest = float.MaxValue;
        for (var i = 0; i < spawnPoints.Count; i++)
            for (var j = i + 1; j < spawnPoints.Count; j++)
            {
                var d = Vector2.Abs(spawnPoints[i].Position - spawnPoints[j].Position);
                // stones are boxes: two of them touch when they overlap along both axes
                var room = MathF.Max(d.X / MathF.Max(stoneSize.X, 1f), d.Y / MathF.Max(stoneSize.Y, 1f));
                if (room > 0) nearest = MathF.Min(nearest, room - Gap / MathF.Max(stoneSize.X, stoneSize.Y));
            }
        return Math.Clamp(nearest, 1f, MostScale);
    }
}
