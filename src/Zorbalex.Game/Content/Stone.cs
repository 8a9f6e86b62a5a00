using System.Globalization;
using Zorbalex.Game.Text;

namespace Zorbalex.Game.Content;

/// <summary>One letter, word or booster stone of a segment, as the level document gives it.</summary>
public sealed class Stone
{
    /// <summary>One spawn-point number or several separated by commas; null when the document gives none.</summary>
    public string? spawnId;
    /// <summary>Points a bonus-letter booster stone adds (decimal text).</summary>
    public string? bonusScore;
    public float delayIn;
    public float delayRepet;
    public float speed;
    public bool loop;
    public float hideAfter;
    public int hideAfterBlinks;
    /// <summary>Percent; strictly between 0 and 100 the stone may be left out (see the segment set-up).</summary>
    public float chanceToShow;
    /// <summary>The letter, letter group or word; or a booster name, or "monsterBooster".</summary>
    public string value = "";

    public int[]? _spawnIds;
    public string? _fixValue;

    public const string MonsterBoosterKeyword = "monsterbooster";

    /// <summary>Display form of <see cref="value"/>, computed once and cached.</summary>
    public string FixValue
    {
        get
        {
            if (string.IsNullOrEmpty(_fixValue)) _fixValue = RTL.Fix(value);
            return _fixValue;
        }
    }

    /// <summary>The parsed <see cref="spawnId"/>, cached. Absent gives an empty array; a piece that is no number gives 0.</summary>
    public int[] spawnIds
    {
        get
        {
            if (_spawnIds != null) return _spawnIds;
            if (spawnId == null)
            {
                _spawnIds = Array.Empty<int>();
                return _spawnIds;
            }
            var pieces = spawnId.Split(',');
            var ids = new int[pieces.Length];
            for (var i = 0; i < pieces.Length; i++)
                if (int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) ids[i] = id;
            _spawnIds = ids;
            return ids;
        }
    }

    /// <summary>True when the value is one of the booster asset names or the monster-booster keyword in any letter case.</summary>
    public bool isBooster()
    {
        if (value == null) return false;
        foreach (var n in Booster.BoosterNames)
            if (string.Equals(n, value, StringComparison.Ordinal)) return true;
        return string.Equals(value.ToLowerInvariant(), MonsterBoosterKeyword, StringComparison.Ordinal);
    }

    /// <summary>A new stone for the body of a booster: value "Booster", with the route and timing of <paramref name="origStone"/>.</summary>
    public static Stone CreateBooster(Stone origStone) => new()
    {
        value = "Booster",
        speed = origStone.speed,
        delayIn = origStone.delayIn,
        delayRepet = origStone.delayRepet,
        loop = origStone.loop,
        spawnId = origStone.spawnId,
        bonusScore = origStone.bonusScore,
        hideAfter = origStone.hideAfter,
        hideAfterBlinks = origStone.hideAfterBlinks,
    };

    public override string ToString() => value;
}
