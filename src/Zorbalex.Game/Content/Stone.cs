using Zorbalex.Game.Text;

namespace Zorbalex.Game.Content;

/// <summary>One letter, word or booster stone of a segment, as the level document gives it.</summary>
public sealed class Stone
{
    /// <summary>One spawn-point number or several separated by commas; null when the document gives none.</summary>
    public string? SpawnId;
    /// <summary>Points a bonus-letter booster stone adds (decimal text).</summary>
    public string? BonusScore;
    public float DelayIn;
    public float DelayRepeat;
    public float Speed;
    public bool Loop;
    public float HideAfter;
    public int HideAfterBlinks;
    /// <summary>Percent; strictly between 0 and 100 the stone may be left out (see the segment set-up).</summary>
    public float ChanceToShow;
    /// <summary>The letter, letter group or word; or a booster name, or "monsterBooster".</summary>
    public string Value = "";

    internal int[]? _spawnIds;
    private string? _fixValue;

    public const string MonsterBoosterKeyword = "monsterbooster";

    /// <summary>Display form of <see cref="Value"/>, computed once and cached.</summary>
    public string FixValue
    {
        get
        {
            if (string.IsNullOrEmpty(_fixValue)) _fixValue = Rtl.Instance.Fix(Value);
            return _fixValue;
        }
    }

    /// <summary>The parsed <see cref="SpawnId"/>, cached: absent gives an empty array; the list rule is <see cref="SpawnIdList"/>'s.</summary>
    public int[] SpawnIds => _spawnIds ??= SpawnId == null ? Array.Empty<int>() : SpawnIdList.Parse(SpawnId);

    /// <summary>True when the value is one of the booster asset names or the monster-booster keyword in any letter case.</summary>
    public bool IsBooster()
    {
        if (Value == null) return false;
        foreach (var n in Booster.BoosterNames)
            if (string.Equals(n, Value, StringComparison.Ordinal)) return true;
        return string.Equals(Value.ToLowerInvariant(), MonsterBoosterKeyword, StringComparison.Ordinal);
    }

    /// <summary>A new stone for the body of a booster: value "Booster", with the route and timing of <paramref name="origStone"/>.</summary>
    public static Stone CreateBooster(Stone origStone) => new()
    {
        Value = "Booster",
        Speed = origStone.Speed,
        DelayIn = origStone.DelayIn,
        DelayRepeat = origStone.DelayRepeat,
        Loop = origStone.Loop,
        SpawnId = origStone.SpawnId,
        BonusScore = origStone.BonusScore,
        HideAfter = origStone.HideAfter,
        HideAfterBlinks = origStone.HideAfterBlinks,
    };

    public override string ToString() => Value;
}
