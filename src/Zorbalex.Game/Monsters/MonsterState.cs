using Zorbalex.Game.Content;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Monsters;

// The current profile's saved state of a monster: cached fields loaded on first read, written through the progress store.
public sealed partial class Monster
{
    /// <summary>The kinds of monster in their order, NONE left out.</summary>
    public static readonly MonsterType[] AllTypes =
        { MonsterType.Magnet, MonsterType.Fire, MonsterType.Hypnosis, MonsterType.Ice, MonsterType.Larva, MonsterType.Knight };

    /// <summary>The name stored in the collection; a definition carries its type's name.</summary>
    public string Name = "";

    internal bool _isReady;
    private int _gage = -1;
    private float _gageValue = -1;
    private int _lastUse = -1;
    private int _levelFailed = -1;
    private MonsterEmotionTypes _emotionType = MonsterEmotionTypes.NONE;

    private static UserInfo Store => UserInfo.Instance;

    public int TotalGages => GageCost.Count;

    /// <summary>Completed gages, 0 to <see cref="TotalGages"/>.</summary>
    public int Gage
    {
        get
        {
            if (_gage == -1) _gage = Store.GetMonsterGage(this);
            return _gage < 0 ? 0 : _gage > TotalGages ? TotalGages : _gage;
        }
        set
        {
            _gage = value;
            Store.SetMonsterGage(this);
        }
    }

    /// <summary>The cost of the gage being filled (the last one once all are full); 0 without gages.</summary>
    public int CurrentGageCost
    {
        get
        {
            if (GageCost.Count == 0) return 0;
            var g = Gage;
            return g < GageCost.Count ? GageCost[g] : GageCost[^1];
        }
    }

    /// <summary>Fill of the current gage in percent, 0 to 100.</summary>
    public float GageValue
    {
        get
        {
            if (_gageValue == -1) _gageValue = Store.GetMonsterGageValue(this);
            return Math.Clamp(_gageValue, 0f, 100f);
        }
        set
        {
            _gageValue = value;
            Store.SetMonsterGageValue(this);
        }
    }

    /// <summary>Ready (brings its booster and mini-game) from the third completed gage on, or by its flag.</summary>
    public bool IsReady
    {
        get => Gage >= NumGages - 1 || _isReady;
        set
        {
            _isReady = value;
            Store.SetMonsterStatus(this);
        }
    }

    /// <summary>Whole days since the monster was last played.</summary>
    public int LastUse
    {
        get
        {
            if (_lastUse == -1) _lastUse = Store.GetMonsterLastUsed(this);
            return _lastUse;
        }
        set => _lastUse = value;
    }

    /// <summary>Levels lost with it since its mood was last reset.</summary>
    public int LevelFailed
    {
        get
        {
            if (_levelFailed == -1) _levelFailed = Store.GetMonsterLevelFailed(this);
            return _levelFailed;
        }
        set => _levelFailed = value;
    }

    public MonsterEmotionTypes EmotionType
    {
        get
        {
            if (_emotionType == MonsterEmotionTypes.NONE) _emotionType = Store.GetEmotionType(this);
            return _emotionType;
        }
    }

    /// <summary>Forgets the cached state so that the next reads load the current profile's.</summary>
    public void Reset()
    {
        _isReady = false;
        _gage = -1;
        _gageValue = -1;
        _lastUse = -1;
        _levelFailed = -1;
        _emotionType = MonsterEmotionTypes.NONE;
    }

    /// <summary>
    /// Pours gage points earned at a level end into the current gage. True when the gage was completed; points
    /// beyond what it was missing are not carried over, so at most one gage completes per call.
    /// </summary>
    public bool AddGageValue(int addedCost)
    {
        if (GageCost.Count == 0) return false;
        float c = CurrentGageCost;
        var v = GageValue;
        var missing = (100f - v) * c / 100f;
        bool completed;
        if (addedCost < missing && c > 0)
        {
            v += 100f / c * addedCost;
            completed = false;
        }
        else
        {
            _gage = Gage + 1;
            v = 0;
            completed = true;
        }
        _gageValue = v;
        Store.SetMonsterGage(this);
        Store.SetMonsterGageValue(this);
        if (Gage >= NumGages - 1) IsReady = true;
        return completed;
    }

    /// <summary>A level played with this monster ended with <paramref name="stars"/> stars.</summary>
    public void SetLevelComplete(int stars)
    {
        _lastUse = Store.SetMonsterLastUsed(this);
        if (stars == 0 && IsReady) _levelFailed = Store.SetMonsterLevelFailed(this);
        UpdateEmotionType();
    }

    /// <summary>The monster was cared for (a mini-game with it was won): used today, no lost levels, mood recomputed.</summary>
    public void ResetEmotion()
    {
        _lastUse = Store.SetMonsterLastUsed(this);
        _levelFailed = 0;
        Store.SetMonsterLevelFailed(this, 0);
        UpdateEmotionType();
    }

    /// <summary>The mood from lost levels and days unused (only a ready monster with a mini-game has moods); stored.</summary>
    public void UpdateEmotionType()
    {
        var mood = MonsterEmotionTypes.Happy;
        if (IsReady && MiniGame != GameType.None)
        {
            var l = LevelFailed;
            var d = LastUse;
            if (l >= GameplaySettings.MonsterAngryLevelFailedValue) mood = MonsterEmotionTypes.Angry;
            else if (d >= GameplaySettings.MonsterBoredDaysValue) mood = MonsterEmotionTypes.Bored;
            if (l > GameplaySettings.MonsterAngryLevelFailedValue + GameplaySettings.MonsterSadLevelFailedValue ||
                d > GameplaySettings.MonsterBoredDaysValue + GameplaySettings.MonsterSadDaysValue)
                mood = MonsterEmotionTypes.Sad;
        }
        _emotionType = mood;
        Store.SetEmotionType(this, mood);
    }

    // ---------- looks ----------

    /// <summary>The stage (from 1) of the current look: the last once ready or all gages are full, else gages + 1.</summary>
    public int CurrentStage => IsReady || Gage >= GageCost.Count ? Math.Max(1, GageCost.Count) : Gage + 1;

    /// <summary>The template path of the look of stage <paramref name="stage"/> (from 1).</summary>
    public string LookPath(int stage) => LooksFolder + "Monster_" + AssetId + "_" + stage;

    /// <summary>The template of the current look; null when it does not exist.</summary>
    public GameObject? CurrentPlayGo => Scene.Current?.Content.LoadTemplate(LookPath(CurrentStage), quiet: true);

    /// <summary>The template of the first look.</summary>
    public GameObject? FirstPlayGo => Scene.Current?.Content.LoadTemplate(LookPath(1), quiet: true);

    /// <summary>A working copy of the definition with the same name and no cached state.</summary>
    public Monster CopyDefinition() => new()
    {
        Name = Name,
        Booster = Booster,
        MonsterType = MonsterType,
        MiniGame = MiniGame,
        AssetId = AssetId,
        MonsterPrefab = MonsterPrefab,
        GageCost = new List<int>(GageCost),
        IdleStates = new List<int>(IdleStates),
        EatStates = new List<int>(EatStates),
        NoEatStates = new List<int>(NoEatStates),
        ImpatientStates = new List<int>(ImpatientStates),
        HappyStates = new List<int>(HappyStates),
        SadStates = new List<int>(SadStates),
        Pitch = Pitch,
    };
}
