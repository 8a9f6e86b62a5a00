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

    private PreferenceStore Prefs => Scene.Prefs;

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
        if (LastProfileId == -1) LastProfileId = Prefs.GetInt(KeyNames.LastProfileId, -1);
        return LastProfileId;
    }

    public void SetLastProfileId(int profileId)
    {
        LastProfileId = profileId;
        Prefs.SetInt(KeyNames.LastProfileId, profileId);
        if (_startMonstersOwed && profileId >= 0) AddFirstFriendsToCollection();
    }

    // ---------- progress of the current profile ----------

    public int GetLevelStars(int levelIndex) => Prefs.GetInt(Key(Keys.LevelStars, levelIndex), 0);

    /// <summary>Keeps the larger of the stored and the new stars: stars never go down.</summary>
    public void SetLevelStarsIfNewRecord(int levelIndex, int stars)
    {
        if (stars > GetLevelStars(levelIndex)) Prefs.SetInt(Key(Keys.LevelStars, levelIndex), stars);
    }

    public int GetHighestOpenLevel() => Prefs.GetInt(GetKey(Keys.LevelOpenIndex), 0);

    public int GetHighestOpenLevel(int profileId) => Prefs.GetInt(GetKey(Keys.LevelOpenIndex, null, profileId), 0);

    /// <summary>Opens levels up to <paramref name="levelIndex"/>; a lower index than the stored one changes nothing.</summary>
    public void SetHighestOpenLevel(int levelIndex)
    {
        if (levelIndex > GetHighestOpenLevel()) Prefs.SetInt(GetKey(Keys.LevelOpenIndex), levelIndex);
    }

    public int GetLastPlayingLevel() => Prefs.GetInt(GetKey(Keys.LastPlayingLevel), 0);

    public void SetLastPlayingLevel(int levelId) => Prefs.SetInt(GetKey(Keys.LastPlayingLevel), levelId);

    public int GetLastLetterGroup() => Prefs.GetInt(GetKey(Keys.LetterGroup), 1);

    public void SetLastLetterGroup(int letterGroup) =>
        Prefs.SetInt(GetKey(Keys.LetterGroup), Math.Max(GetLastLetterGroup(), letterGroup));

    public int GetLastMonsterIndex() => Prefs.GetInt(GetKey(Keys.LastMonsterIndex), 0);

    public void SetLastMonsterIndex(int monsterIndex) => Prefs.SetInt(GetKey(Keys.LastMonsterIndex), monsterIndex);

    public int GetLastPettingZoneTutorial() => Prefs.GetInt(GetKey(Keys.LastPettingZoneTutorial), -1);

    public void SetLastPettingZoneTutorial(int monsterIndex) => Prefs.SetInt(GetKey(Keys.LastPettingZoneTutorial), monsterIndex);

    public float GetSubskillValue(string subskill) => Prefs.GetFloat(GetKey(Keys.SubskillValue, subskill), 0f);

    public void SetSubskillValue(string subskill, float value) => Prefs.SetFloat(GetKey(Keys.SubskillValue, subskill), value);

    public bool HasEarnedSubskill(int levelIndex) => Prefs.GetInt(Key(Keys.LevelSubskillEarned, levelIndex), 0) == 1;

    public void SetEarnedSubskill(int levelIndex) => Prefs.SetInt(Key(Keys.LevelSubskillEarned, levelIndex), 1);

    // ---------- monster state of the current profile ----------

    public int GetMonsterGage(Monster monster) => Prefs.GetInt(MonsterKey(Keys.MonsterGage, monster), 0);

    public void SetMonsterGage(Monster monster) => Prefs.SetInt(MonsterKey(Keys.MonsterGage, monster), monster.Gage);

    public float GetMonsterGageValue(Monster monster) => Prefs.GetFloat(MonsterKey(Keys.MonsterGageValue, monster), 0f);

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

    public int GetMonsterLevelFailed(Monster monster) => Prefs.GetInt(MonsterKey(Keys.MonsterLevelFailed, monster), 0);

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
        (MonsterEmotionTypes)Prefs.GetInt(MonsterKey(Keys.MonsterEmotionType, monster), (int)MonsterEmotionTypes.Happy);

    public void SetEmotionType(Monster monster, MonsterEmotionTypes emotionType)
    {
        if (emotionType == MonsterEmotionTypes.NONE) return;
        Prefs.SetInt(MonsterKey(Keys.MonsterEmotionType, monster), (int)emotionType);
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
