using Zorbalex.Platform.Storage;

namespace Zorbalex.Game.Progress;

/// <summary>The per-profile progress entries. The stored key is "U_" + profile + "_" + name part (+ "_" + suffix).</summary>
public enum Keys
{
    LevelScore = 0,
    LevelStars = 1,
    LevelCount = 2,
    LetterGroup = 3,
    MonsterLevelFailed = 4,
    MonsterLastUsed = 5,
    MonsterEmotionType = 6,
    LevelOpenIndex = 7,
    Monster = 8,
    MonsterReady = 9,
    MonsterGage = 10,
    MonsterGageValue = 11,
    LastPlayingLevel = 12,
    LastMonsterIndex = 13,
    LastPettingZoneTutorial = 14,
    LevelSubskillEarned = 15,
    SubskillValue = 16,
}

public static class KeyNames
{
    public const string MusicEnable = "MusicEnable";
    public const string SoundEnable = "SoundEnable";
    public const string LastProfileId = "LastProfileId";

    /// <summary>
    /// The name part of an entry in stored keys. Stored keys keep the names they were first written with:
    /// LetterGroup is "LastLetterGroup", MonsterLevelFailed is "MonsterLevelFaled".
    /// </summary>
    public static string NamePart(Keys key) => key switch
    {
        Keys.LetterGroup => "LastLetterGroup",
        Keys.MonsterLevelFailed => "MonsterLevelFaled",
        _ => key.ToString(),
    };

    /// <summary>The stored key of <paramref name="key"/> for a profile, with an optional suffix (level index, monster type number, subskill).</summary>
    public static string Build(Keys key, int profileId, string? suffix = null)
    {
        var k = "U_" + profileId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + NamePart(key);
        return string.IsNullOrEmpty(suffix) ? k : k + "_" + suffix;
    }

    /// <summary>
    /// Brings keys written by earlier versions to today's names: LastMonsterIndex was once stored with no name part,
    /// as "U_" + profile + "_" alone. A value under today's name is newer and wins.
    /// </summary>
    public static void UpgradeStoredKeys(PreferenceStore prefs)
    {
        foreach (var old in prefs.Keys.Where(IsNamelessKey).ToList())
            prefs.RenameKey(old, old + NamePart(Keys.LastMonsterIndex));
    }

    private static bool IsNamelessKey(string key) =>
        key.Length > 3 && key.StartsWith("U_", StringComparison.Ordinal) && key.EndsWith('_') &&
        int.TryParse(key.AsSpan(2, key.Length - 3), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _);
}
