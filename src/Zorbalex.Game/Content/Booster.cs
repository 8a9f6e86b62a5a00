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
    SlowMovement = 4,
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

    /// <summary>
    /// The names level documents and monster definitions give the kinds, by <see cref="BoosterType"/> value. They
    /// are stored as first written ("SlowMovment"), so they are mapped here rather than read off the member names.
    /// </summary>
    public static readonly string[] StoredNames =
    {
        "FreezeTime", "FireWrongLetter", "LoseSegment", "MagnetLetter",
        "SlowMovment", "ShowCallout", "BonusLetter", "Shield",
    };

    /// <summary>The stored name of a kind; "NONE" for NONE and unknown values.</summary>
    public static string StoredName(BoosterType type)
    {
        var i = (int)type;
        return i >= 0 && i < StoredNames.Length ? StoredNames[i] : "NONE";
    }

    /// <summary>The kind whose stored name is exactly <paramref name="text"/> (letter case counts), else NONE.</summary>
    public static BoosterType ToEnum(string? text)
    {
        if (string.IsNullOrEmpty(text)) return BoosterType.NONE;
        for (var i = 0; i < StoredNames.Length; i++)
            if (string.Equals(StoredNames[i], text, StringComparison.Ordinal)) return (BoosterType)i;
        return BoosterType.NONE;
    }
}
