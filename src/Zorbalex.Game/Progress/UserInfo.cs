using System.Globalization;
using Zorbalex.Game.Monsters;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Storage;

namespace Zorbalex.Game.Progress;

/// <summary>
/// The progress store: every remembered value of the game over the scene's preference store, per profile
/// (stars, open levels, letter group, monster state and collection) and per device (music, sound, last profile).
/// Every write goes to the preference store at once; the host writes the store's file at the end of the frame.
/// </summary>
[Needs(typeof(UsersController))]
public sealed class UserInfo : Component
{
    public static UserInfo Instance => Scene.CurrentInstance<UserInfo>();

    /// <summary>Monsters every profile owns from the start.</summary>
    public List<Monster> StartMonsters = new();

    /// <summary>Set by the frame when every monster should be collected (a debug switch).</summary>
    public bool DebugAddAllMonsters;

    public bool IsInitialized;
    public bool IsMusic;
    public bool IsSound;
    public int LastProfileId = -1;

    // the starting monsters wait while no profile exists: written then, they would land under profile -1
    private bool _startMonstersOwed;

    /// <summary>Level indexes above this are no pack's: a stored one is taken as damage.</summary>
    public const int MaxLevelIndex = 9999;
    private const int MaxCount = 10000;

    private PreferenceStore Prefs => Scene.Prefs;
    private readonly HashSet<string> _reportedOutOfRange = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Scene.SetInstance(this);
        KeyNames.UpgradeStoredKeys(Prefs);
        IsMusic = Prefs.GetInt(KeyNames.MusicEnable, 1) == 1;
        IsSound = Prefs.GetInt(KeyNames.SoundEnable, 1) == 1;
        IsInitialized = true;
    }

    protected override void Start() => AddFirstFriendsToCollection();

    protected override void OnDestroy() => Scene.ClearInstance(this);

    // ---------- keys ----------

    /// <summary>The current profile: that of the profile controller.</summary>
    public int CurrentProfile => UsersController.Instance.CurrentProfileId;

    /// <summary>The stored key of an entry for <paramref name="profileId"/> (the current profile when negative).</summary>
    public string GetKey(Keys key, string? suffix = null, int profileId = -1) =>
        KeyNames.Build(key, profileId < 0 ? CurrentProfile : profileId, suffix);

    private string Key(Keys key, int suffix) => GetKey(key, suffix.ToString(CultureInfo.InvariantCulture));
    private string MonsterKey(Keys key, Monster monster) => Key(key, (int)monster.MonsterType);

    // ---------- device settings and profile ----------

    public bool IsMusicEnable()
    {
        if (!IsInitialized) IsMusic = Prefs.GetInt(KeyNames.MusicEnable, 1) == 1;
        return IsMusic;
    }

    public bool IsSoundEnable()
    {
        if (!IsInitialized) IsSound = Prefs.GetInt(KeyNames.SoundEnable, 1) == 1;
        return IsSound;
    }

    public void SetMusic(bool enable)
    {
        IsMusic = enable;
        Prefs.SetInt(KeyNames.MusicEnable, enable ? 1 : 0);
    }

    public void SetSound(bool enable)
    {
        IsSound = enable;
        Prefs.SetInt(KeyNames.SoundEnable, enable ? 1 : 0);
    }

    public int GetLastProfileId()
    {
        // a profile that does not exist would write keys of its own and never be offered again: none is chosen then
        if (LastProfileId == -1) LastProfileId = ReadInt(KeyNames.LastProfileId, -1, -1, UsersController.ProfileCount - 1, clamp: false);
        return LastProfileId;
    }

    public void SetLastProfileId(int profileId)
    {
        LastProfileId = profileId;
        Prefs.SetInt(KeyNames.LastProfileId, profileId);
        if (_startMonstersOwed && profileId >= 0) AddFirstFriendsToCollection();
    }

    // ---------- progress of the current profile ----------

    public int GetLevelStars(int levelIndex) => ReadInt(Key(Keys.LevelStars, levelIndex), 0, 0, 3);

    /// <summary>Keeps the larger of the stored and the new stars: stars never go down.</summary>
    public void SetLevelStarsIfNewRecord(int levelIndex, int stars)
    {
        if (stars > GetLevelStars(levelIndex)) Prefs.SetInt(Key(Keys.LevelStars, levelIndex), stars);
    }

    // below 0 would lock every pin, the first too, and the profile could never play again
    public int GetHighestOpenLevel() => ReadInt(GetKey(Keys.LevelOpenIndex), 0, 0, MaxLevelIndex);

    public int GetHighestOpenLevel(int profileId) => ReadInt(GetKey(Keys.LevelOpenIndex, null, profileId), 0, 0, MaxLevelIndex);

    /// <summary>Opens levels up to <paramref name="levelIndex"/>; a lower index than the stored one changes nothing.</summary>
    public void SetHighestOpenLevel(int levelIndex)
    {
        if (levelIndex > GetHighestOpenLevel()) Prefs.SetInt(GetKey(Keys.LevelOpenIndex), levelIndex);
    }

    public int GetLastPlayingLevel() => ReadInt(GetKey(Keys.LastPlayingLevel), 0, 0, MaxLevelIndex, clamp: false);

    public void SetLastPlayingLevel(int levelId) => Prefs.SetInt(GetKey(Keys.LastPlayingLevel), levelId);

    public int GetLastLetterGroup() => ReadInt(GetKey(Keys.LetterGroup), 1, 1, MaxCount);

    public void SetLastLetterGroup(int letterGroup) =>
        Prefs.SetInt(GetKey(Keys.LetterGroup), Math.Max(GetLastLetterGroup(), letterGroup));

    public int GetLastMonsterIndex() => ReadInt(GetKey(Keys.LastMonsterIndex), 0, 0, MaxCount, clamp: false);

    public void SetLastMonsterIndex(int monsterIndex) => Prefs.SetInt(GetKey(Keys.LastMonsterIndex), monsterIndex);

    public int GetLastPettingZoneTutorial() => ReadInt(GetKey(Keys.LastPettingZoneTutorial), -1, -1, MaxCount, clamp: false);

    public void SetLastPettingZoneTutorial(int monsterIndex) => Prefs.SetInt(GetKey(Keys.LastPettingZoneTutorial), monsterIndex);

    public float GetSubskillValue(string subskill) => ReadFloat(GetKey(Keys.SubskillValue, subskill), 0f, 0f, float.MaxValue);

    public void SetSubskillValue(string subskill, float value) => Prefs.SetFloat(GetKey(Keys.SubskillValue, subskill), value);

    public bool HasEarnedSubskill(int levelIndex) => Prefs.GetInt(Key(Keys.LevelSubskillEarned, levelIndex), 0) == 1;

    public void SetEarnedSubskill(int levelIndex) => Prefs.SetInt(Key(Keys.LevelSubskillEarned, levelIndex), 1);

    // ---------- monster state of the current profile ----------

    public int GetMonsterGage(Monster monster) => ReadInt(MonsterKey(Keys.MonsterGage, monster), 0, 0, Monster.NumGages);

    public void SetMonsterGage(Monster monster) => Prefs.SetInt(MonsterKey(Keys.MonsterGage, monster), monster.Gage);

    public float GetMonsterGageValue(Monster monster) => ReadFloat(MonsterKey(Keys.MonsterGageValue, monster), 0f, 0f, 100f);

    public void SetMonsterGageValue(Monster monster) => Prefs.SetFloat(MonsterKey(Keys.MonsterGageValue, monster), monster.GageValue);

    /// <summary>True only when the ready entry exists and holds 1.</summary>
    public bool GetMonsterStatus(Monster monster)
    {
        var key = MonsterKey(Keys.MonsterReady, monster);
        return Prefs.HasKey(key) && Prefs.GetInt(key, 0) == 1;
    }

    public void SetMonsterStatus(Monster monster) => Prefs.SetInt(MonsterKey(Keys.MonsterReady, monster), monster.IsReady ? 1 : 0);

    private DateTime Today => Scene.WallClock.Now.Date;

    /// <summary>Whole days from the stored last-use date to today (0 when nothing is stored).</summary>
    public int GetMonsterLastUsed(Monster monster)
    {
        var text = Prefs.GetString(MonsterKey(Keys.MonsterLastUsed, monster), "");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) ||
            ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            return 0;
        return (int)(Today - new DateTime(ticks)).TotalDays;
    }

    /// <summary>Records today as the monster's last use; gives the days since then, which is 0.</summary>
    public int SetMonsterLastUsed(Monster monster)
    {
        Prefs.SetString(MonsterKey(Keys.MonsterLastUsed, monster), Today.Ticks.ToString(CultureInfo.InvariantCulture));
        return GetMonsterLastUsed(monster);
    }

    public int GetMonsterLevelFailed(Monster monster) => ReadInt(MonsterKey(Keys.MonsterLevelFailed, monster), 0, 0, MaxCount);

    /// <summary>One more lost level; gives the new count (stored only for a monster with a mini-game).</summary>
    public int SetMonsterLevelFailed(Monster monster)
    {
        var count = GetMonsterLevelFailed(monster) + 1;
        SetMonsterLevelFailed(monster, count);
        return count;
    }

    /// <summary>Stores the lost-level count of a monster that has a mini-game; for others nothing is written.</summary>
    public void SetMonsterLevelFailed(Monster monster, int num)
    {
        if (monster.MiniGame == GameType.None) return;
        Prefs.SetInt(MonsterKey(Keys.MonsterLevelFailed, monster), num);
    }

    public MonsterEmotionTypes GetEmotionType(Monster monster) =>
        (MonsterEmotionTypes)ReadInt(MonsterKey(Keys.MonsterEmotionType, monster), (int)MonsterEmotionTypes.Happy,
            (int)MonsterEmotionTypes.Happy, (int)MonsterEmotionTypes.Sad, clamp: false);

    public void SetEmotionType(Monster monster, MonsterEmotionTypes emotionType)
    {
        if (emotionType == MonsterEmotionTypes.NONE) return;
        Prefs.SetInt(MonsterKey(Keys.MonsterEmotionType, monster), (int)emotionType);
    }

    // ---------- reading with ranges ----------

    /// <summary>
    /// A stored whole number with its valid range: one outside it is clamped into it, or gives the default where a
    /// near value would mean something else (<paramref name="clamp"/> false). Said once per key.
    /// </summary>
    private int ReadInt(string key, int defaultValue, int min, int max, bool clamp = true)
    {
        var value = Prefs.GetInt(key, defaultValue);
        if (value >= min && value <= max) return value;
        var used = clamp ? Math.Clamp(value, min, max) : defaultValue;
        OutOfRange(key, value.ToString(CultureInfo.InvariantCulture), min.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture), used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    private float ReadFloat(string key, float defaultValue, float min, float max)
    {
        var value = Prefs.GetFloat(key, defaultValue);
        if (value >= min && value <= max) return value;
        var used = float.IsNaN(value) ? defaultValue : Math.Clamp(value, min, max);
        OutOfRange(key, value.ToString(CultureInfo.InvariantCulture), min.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture), used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    private void OutOfRange(string key, string value, string min, string max, string used)
    {
        if (_reportedOutOfRange.Add(key)) Scene.Log.Write($"Progress value '{key}' is {value}, outside {min} to {max}; {used} is used.");
    }

    // ---------- collection of the current profile ----------

    public bool HasCollectedFriend(Monster monster) =>
        Prefs.GetString(MonsterKey(Keys.Monster, monster), "\0") == monster.Name;

    public void AddFriendToCollection(Monster monster)
    {
        if (!HasCollectedFriend(monster)) Prefs.SetString(MonsterKey(Keys.Monster, monster), monster.Name);
    }

    /// <summary>The collected monsters of the current profile in type order, their state reloaded for this profile.</summary>
    public List<Monster> CollectedFriends
    {
        get
        {
            var result = new List<Monster>();
            foreach (var type in Monster.AllTypes)
            {
                if (!Prefs.HasKey(Key(Keys.Monster, (int)type))) continue;
                var monster = Monster.Load(Scene.Content, type);
                if (monster == null) continue;
                monster.Reset();
                monster.IsReady = GetMonsterStatus(monster);
                monster.LastUse = GetMonsterLastUsed(monster);
                monster.LevelFailed = GetMonsterLevelFailed(monster);
                monster.UpdateEmotionType();
                result.Add(monster);
            }
            return result;
        }
    }

    public int CollectionLength
    {
        get
        {
            var n = 0;
            foreach (var type in Monster.AllTypes)
                if (Prefs.HasKey(Key(Keys.Monster, (int)type))) n++;
            return n;
        }
    }

    /// <summary>
    /// Gives the current profile its starting monsters (all monsters under the debug switch). While no profile has
    /// been chosen nothing is written; they are given as soon as one is.
    /// </summary>
    public void AddFirstFriendsToCollection()
    {
        _startMonstersOwed = CurrentProfile < 0;
        if (_startMonstersOwed) return;
        if (DebugAddAllMonsters)
            foreach (var type in Enum.GetValues<MonsterType>())
                Prefs.SetString(Key(Keys.Monster, (int)type), type.ToString());
        foreach (var definition in StartMonsters)
        {
            if (definition == null) continue;
            var copy = definition.CopyDefinition();
            copy.IsReady = false;
            AddFriendToCollection(copy);
            SetMonsterStatus(copy);
        }
    }
}
