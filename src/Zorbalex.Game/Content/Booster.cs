using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;

namespace Zorbalex.Game.Content;

/// <summary>Booster kinds. NONE means that a text names no booster.</summary>
public enum BoosterType
{
    FreezeTime = 0,
    FireWrongLetter = 1,
    LoseSegment = 2,
    MagnetLetter = 3,
    SlowMovment = 4,
    ShowCallout = 5,
    BonusLetter = 6,
    Shield = 7,
    NONE = 100,
}

/// <summary>The definition of one booster kind: the asset "Gameplay/Boosters/" + <see cref="BoosterNames"/>[type].</summary>
public sealed class Booster
{
    /// <summary>Asset names by <see cref="BoosterType"/> value.</summary>
    public static readonly string[] BoosterNames =
    {
        "BoosterFrost", "BoosterFire", "BoosterBlock", "BoosterMagnet",
        "BoosterSlowMovment", "BoosterShowCallout", "BoosterBonus", "BoosterShield",
    };

    public const string ResourceFolder = "Gameplay/Boosters/";

    /// <summary>Played when the monster eats this booster.</summary>
    public AudioClip? Sound;
    /// <summary>Stone body picture.</summary>
    public Texture? Icon;
    /// <summary>Stone outline picture.</summary>
    public Texture? SelectedIcon;
    public BoosterType Type = BoosterType.NONE;
    /// <summary>Effect placed on a stone that the booster acts on.</summary>
    public GameObject? EffectOnLetterPrefab;

    /// <summary>The resource path of the asset of a booster kind, or null for NONE and unknown values.</summary>
    public static string? ResourcePath(BoosterType type)
    {
        var i = (int)type;
        return i >= 0 && i < BoosterNames.Length ? ResourceFolder + BoosterNames[i] : null;
    }

    /// <summary>The member whose name is exactly <paramref name="text"/> (letter case counts), else NONE.</summary>
    public static BoosterType toEnum(string? text)
    {
        if (string.IsNullOrEmpty(text)) return BoosterType.NONE;
        foreach (var t in AllTypes)
            if (string.Equals(t.ToString(), text, StringComparison.Ordinal)) return t;
        return BoosterType.NONE;
    }

    private static readonly BoosterType[] AllTypes = Enum.GetValues<BoosterType>();
}
