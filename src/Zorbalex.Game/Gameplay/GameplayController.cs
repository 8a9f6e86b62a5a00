using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>The current play position and results of a level.</summary>
public struct GameplayPositionStruct
{
    public int LevelIndex;
    public int SegmentIndex;
    public int LevelScore;
    public object? SelectedBooster;
    public bool[]? SuccessSegments;
    public bool AllowMaxStars;

    /// <summary>The number of segments that count as successful.</summary>
    public readonly int SuccessSegment
    {
        get
        {
            if (SuccessSegments == null) return 0;
            var n = 0;
            foreach (var s in SuccessSegments) if (s) n++;
            return n;
        }
    }

    /// <summary>Stars of the level: five successes give 3 (2 after any loss or time-out), 3 or 4 give 2, 2 give 1.</summary>
    public readonly int LevelStars => StarsFor(SuccessSegment, AllowMaxStars);

    public static int StarsFor(int successes, bool allowMaxStars) => successes switch
    {
        >= 5 => allowMaxStars ? 3 : 2,
        3 or 4 => 2,
        2 => 1,
        _ => 0,
    };
}

/// <summary>
/// The spine of play: owns the level table, turns a request to play a level into a running level, plays its
/// segments one after another, decides when a segment is won or lost, and at the end computes and saves the stars.
/// </summary>
public sealed partial class GameplayController : Component
{
    public enum GameState
    {
        None = 0,
        LoadLevel = 1,
        LoadSegment = 2,
        ThoughtBubbleAnimation = 3,
        SegmentIdle = 4,
        CollectLetters = 5,
        LetterComingToMonster = 6,
        EatingLetter = 7,
        SegmentWinAnimation = 8,
        SegmentLoseAnimation = 9,
        LevelWinAnimation = 10,
        EndSegment = 11,
    }

    public const int MaxSegments = 5;

    public static GameplayController? Instance => Scene.Current?.GetInstance<GameplayController>();

    // ---------- scene configuration ----------
    public GameObject? CheatButton;
    public int NumOfLevels = 77;
    public Level? DefaultLevelTemplates;
    public GameObject[] LetterPrefab1 = Array.Empty<GameObject>();
    public GameObject[] LetterPrefab2 = Array.Empty<GameObject>();
    public GameObject[] FeedbackBase = Array.Empty<GameObject>();
    public GameObject[] LettersLocations = Array.Empty<GameObject>();
    public GameObject? LettersPanel;
    public GameObject? MonsterPrefab;
    public GameObject? MonsterPanel;
    public GameObject? BoosterPrefab;
    public Label? LevelScoreText;
    public UISegmentsDisplay? SegmentsDisplay;
    public UIScoreAnimationController? ScoreAnimation;
    public float ShowupBetweenLetterDelay = 0.25f;
    public HoleButtonController? MonsterHoleButton;
    public GameObject? FeedbackGO;
    public StartButton? StartButton;
    public GameObject? BonusGameHolder;
    public GameObject? BonusPuzzlePrefabs;
    public AudioClip? SoundTimeUp, SoundMergeLetters, SoundCancelDrag, SoundSpitsMeal, SoundScoreCount;
    public string[] Backgrounds = Array.Empty<string>();
    public Camera? CanvasCamera;
    public TimerSlider? TimerSlider;
    public GameObject? TimerTicks1, TimerTicks2;
    /// <summary>The game panel, parent of the praise pop-ups.</summary>
    public GameObject? GamePanel;
    /// <summary>Where the background copy goes (drawn behind the panels).</summary>
    public GameObject? BackgroundHolder;
    /// <summary>The label that shows the number of segments left.</summary>
    public Label? PuzzleCountdown;
    /// <summary>The tutorial's pointing hand, when a tutorial drives a stone.</summary>
    public GameObject? TutorialHand;
    /// <summary>Where level documents come from: index to a filled level, or none.</summary>
    public Func<int, Level?>? LevelLoader;
    /// <summary>Opens the level-end popup; without one the level simply rests at its end.</summary>
    public Action? ShowLevelEndPopup;

    // ---------- run-time ----------
    public Level?[] Levels = Array.Empty<Level?>();
    public GameplayPositionStruct GameplayPosition;
    public GameState State = GameState.None;
    public GameState PreviousState = GameState.None;
    public bool IsPause;
    public bool IsPausePopup;
    public bool IsInteractable = true;
    public MonsterCalloutController? CurrentActive;
    private Monster? _currentMonster;
    public GameObject? LetterPrefab;
    public GameObject? LevelBackground;
    public bool ReplaceBackgroundSelectMonster = true;
    public Vector2 LauncherPoint;
    public int ShowTreasureChestInSegment = -1;
    public GameObject? BonusPuzzlePopup;
    public int SegmentToLoad = -1;
    public float CountdownCounter;
    public float SegmentTime;
    public bool IsTimeUp;
    public bool IsSegmentComplete;
    public float CurrentLevelScoreToFlush;
    public AudioSource? SoundScoreCountSRC;
    public bool IsFreezeTimer;
    public float SlowBoosterDuration;
    public float ShieldBoosterDuration;
    public bool ToDoMagnet;

    /// <summary>Every stone now active in the scene, in the order they became active.</summary>
    private readonly List<LetterController> _letters = new();
    private readonly List<LetterController> _lettersScratch = new();
    private readonly Queue<Action> _nonPauseFallback = new();
    private Action? _countdown;

    protected override void Awake()
    {
        Scene.SetInstance(this);
        LevelLoader ??= i => XmlTool.LoadLevelXml(i, DefaultLevelTemplates);
        _countdown = Countdown;
        GameplayPosition.SegmentIndex = -1;
    }

    protected override void OnDestroy() => Scene.ClearInstance(this);

    protected override void OnDisable() => CloseBonusPuzzle();

    /// <summary>Whether the controller reads every level document and the letters document when it starts.</summary>
    public bool LoadContentAtStart = true;
    /// <summary>Runs once every level document is in (the splash screen's start button appears).</summary>
    public Action? OnAllLevelsLoaded;
    public bool AllLevelsLoaded { get; private set; }

    protected override void Start()
    {
        if (CheatButton != null) CheatButton.SetActive(false);
        EnsureTable();
        if (!LoadContentAtStart) return;
        // The bulk load fills a table of its own; a level already read on demand (and maybe in play) is kept.
        var fresh = new Level?[Levels.Length];
        StartCoroutine(XmlTool.LoadLevelsXml(fresh, DefaultLevelTemplates, () =>
        {
            for (var i = 0; i < fresh.Length && i < Levels.Length; i++) Levels[i] ??= fresh[i];
            AllLevelsLoaded = true;
            OnAllLevelsLoaded?.Invoke();
        }));
        StartCoroutine(XmlTool.LoadLettersXml());
    }

    /// <summary>Puts a level record into the table (a level read elsewhere, or made by a test).</summary>
    public void SetLevel(int levelIndex, Level level)
    {
        EnsureTable();
        if (levelIndex >= Levels.Length) Array.Resize(ref Levels, levelIndex + 1);
        Levels[levelIndex] = level;
    }

    // ---------- views ----------

    public int CurrentLevelIndex
    {
        get => GameplayPosition.LevelIndex;
        set
        {
            GameplayPosition.LevelIndex = value;
            UserInfo.Instance?.SetLastPlayingLevel(value);
        }
    }

    public Level? CurrentLevel => GetLevel(GameplayPosition.LevelIndex);

    public Segment? CurrentSegment
    {
        get
        {
            var level = CurrentLevel;
            var i = GameplayPosition.SegmentIndex;
            return level == null || i < 0 || i >= level.Segments.Length ? null : level.Segments[i];
        }
    }

    public int CurrentSegmentIndex => GameplayPosition.SegmentIndex;
    public int CurrentLevelScore => GameplayPosition.LevelScore;
    public int CurrentLevelStars => GameplayPosition.LevelStars;
    public int SuccessSegment => GameplayPosition.SuccessSegment;

    public MonsterInputType InputType => CurrentLevel?.MonsterInputType ?? MonsterInputType.Letter;
    public bool IsWordKind => InputType.IsWordKind();

    private bool _tableMade;

    /// <summary>The level table has <see cref="NumOfLevels"/> slots, made on first use.</summary>
    private void EnsureTable()
    {
        if (_tableMade) return;
        _tableMade = true;
        Levels = new Level?[Math.Max(0, NumOfLevels)];
    }

    public Level? GetLevel(int levelIndex)
    {
        EnsureTable();
        if (levelIndex < 0 || levelIndex >= Levels.Length) return null;
        return Levels[levelIndex] ??= LevelLoader?.Invoke(levelIndex);
    }

    public Level?[] GetLevelList()
    {
        EnsureTable();
        return Levels;
    }

    public Monster? CurrentMonster
    {
        get
        {
            if (_currentMonster == null) UpdateCurrentMonster();
            return _currentMonster;
        }
        set => _currentMonster = value;
    }

    /// <summary>Every active stone object, boosters included; a stone that hid itself is not among them.</summary>
    public LetterController[] AllLetters => _letters.ToArray();

    /// <summary>The live list of active stones; do not keep it across frames.</summary>
    public IReadOnlyList<LetterController> LiveLetters => _letters;

    internal void RegisterLetter(LetterController l)
    {
        if (!_letters.Contains(l)) _letters.Add(l);
    }

    internal void UnregisterLetter(LetterController l) => _letters.Remove(l);

    /// <summary>A child of the on-screen monster (the object named "monster"), or none.</summary>
    public static GameObject? FindMonsterChild(string name)
    {
        var monster = Scene.Current?.Find("monster");
        return monster?.FindDeep(name);
    }

    public Vector2 GetMonsterHandPosition()
    {
        var hand = FindMonsterChild("Hand");
        if (hand != null) return PlayField.Of(hand);
        return MonsterHoleButton != null ? PlayField.Of(MonsterHoleButton.GameObject) : Vector2.Zero;
    }

    // ---------- backgrounds ----------

    public void LoadBackground(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            if (Backgrounds.Length == 0) return;
            name = Backgrounds[Random.Range(0, Backgrounds.Length)];
        }
        var template = Scene.Content.LoadTemplate(GameplayTemplates.BackgroundFolder + name);
        if (template != null) LoadBackground(template);
    }

    public void LoadBackground(GameObject template)
    {
        DestroyBackground();
        var parent = BackgroundHolder ?? GamePanel?.Parent;
        var copy = Scene.Instantiate(template, parent);
        copy.Name = "LevelBackground";
        if (parent != null && BackgroundHolder == null) copy.SetAsFirstSibling();
        LevelBackground = copy;
    }

    public void DestroyBackground()
    {
        if (LevelBackground == null) return;
        Scene.DestroyImmediate(LevelBackground);
        LevelBackground = null;
    }

    // ---------- state ----------

    public void SetState(GameState state)
    {
        PreviousState = State;
        if (IsPausePopup) return;
        if (IsPause && state is GameState.SegmentIdle or GameState.CollectLetters) return;
        State = state;
    }

    /// <summary>Runs an action on a later frame when gameplay is not paused (the frame's queue when there is one).</summary>
    public void AddNonPauseAction(Action action)
    {
        var common = Zorbalex.Game.UI.Frame.Common.Instance;
        if (common != null) common.AddNonPauseAction(action);
        else _nonPauseFallback.Enqueue(action);
    }

    // ---------- level and segment flow ----------

    /// <summary>Loads the level at the current level index (the game panel's activation).</summary>
    public void LoadLevel() => LoadLevel(CurrentLevelIndex);

    public void LoadLevel(int levelIndex)
    {
        ClearGameplay();
        var level = GetLevel(GameplayPosition.LevelIndex);
        if (level != null && level.ShuffleSegment) level.ShuffleSegments();
        SetState(GameState.LoadLevel);
        GameplayPosition.LevelIndex = levelIndex;
        GameplayPosition.SegmentIndex = -1;
        GameplayPosition.LevelScore = 0;
        GameplayPosition.SuccessSegments = new bool[MaxSegments];
        GameplayPosition.AllowMaxStars = true;
        if (LevelScoreText != null) LevelScoreText.Text = "0";
        level = CurrentLevel;
        var segments = level?.Segments.Length ?? 0;
        ChooseBonusSegment(levelIndex, segments);
        if (ReplaceBackgroundSelectMonster)
        {
            LoadBackground("");
            ReplaceBackgroundSelectMonster = false;
        }
        UpdateLauncherPoint();
        UpdateCurrentMonster();
        if (level == null)
        {
            Log.Write("Level is missing - index " + levelIndex.ToString(CultureInfo.InvariantCulture));
            return;
        }
        AddNonPauseAction(LoadFirstSegment);
        GameplayPosition.SelectedBooster = null;
        SegmentsDisplay?.Init(segments);
        var set = level.StoneType == 2 ? LetterPrefab2 : LetterPrefab1;
        LetterPrefab = set.Length > 0 ? set[Random.Range(0, set.Length)] : null;
    }

    private void ChooseBonusSegment(int levelIndex, int segments)
    {
        ShowTreasureChestInSegment = -1;
        if (levelIndex == 0) return;
        if (levelIndex == 1 || Random.Value <= GameplaySettings.TreasureChestChanceToShow)
            ShowTreasureChestInSegment = segments > 1 ? Random.Range(1, segments) : -1;
    }

    public void ClearGameplay()
    {
        CloseBonusPuzzle();
        CurrentActive?.SetMonsterState(MonsterCalloutController.MonsterState.Idle);
        CurrentLevelScoreToFlush = 0;
        CancelInvoke();
        DestroyChildren(LettersPanel);
        DestroyChildren(MonsterPanel);
        CurrentActive = null;
        MonsterHoleButton?.SetShown(false);
        IsFreezeTimer = false;
        RemoveCountdown();
        _nonPauseFallback.Clear();
        SegmentToLoad = -1;
    }

    private void DestroyChildren(GameObject? parent)
    {
        if (parent == null) return;
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            // Inactive first, so that the stones leave the live list at once.
            child.SetActive(false);
            Destroy(child);
        }
    }

    private void RemoveCountdown()
    {
        if (_countdown != null) Timer.Instance?.Remove(_countdown);
    }

    public void UpdateLauncherPoint()
    {
        var launcher = LevelBackground?.FindDeep("Launcher");
        if (launcher == null) return;
        var camera = Scene.MainCamera;
        var world = launcher.Position;
        if (camera == null)
        {
            LauncherPoint = world;
            return;
        }
        var viewport = camera.WorldToViewportPoint(world);
        LauncherPoint = new Vector2(viewport.X * Canvas.ReferenceWidth - Canvas.ReferenceWidth * 0.5f,
            viewport.Y * Canvas.ReferenceHeight - Canvas.ReferenceHeight * 0.5f);
    }

    public void UpdateCurrentMonster()
    {
        var shown = Scene.Find("monster");
        var sprites = shown?.GetComponent<MonsterSpritesController>();
        if (sprites?.Monster != null) _currentMonster = sprites.Monster;
    }

    public void LoadFirstSegment() => LoadSegment(0);

    public void LoadSegment(int segmentIndex)
    {
        if (segmentIndex == GameplayPosition.SegmentIndex) return;
        var level = CurrentLevel;
        if (level == null || segmentIndex < 0 || segmentIndex >= level.Segments.Length) return;
        CountdownCounter = 0;
        GameplayPosition.SegmentIndex = segmentIndex;
        SlowBoosterDuration = ShieldBoosterDuration = 0;
        TimerSlider?.SetValue(100);
        IsFreezeTimer = IsSegmentComplete = ToDoMagnet = IsTimeUp = false;
        var segment = level.Segments[segmentIndex];
        SegmentTime = segment.SegmentTime > 0 ? segment.SegmentTime : level.SegmentTime > 0 ? level.SegmentTime : GameplaySettings.CountdownDefault;
        if (GamePanel != null)
            foreach (var f in GamePanel.GetComponentsInChildren<Feedback>(true)) Scene.DestroyImmediate(f.GameObject);
        CloseBonusPuzzle();
        if (ShowTreasureChestInSegment == GameplayPosition.SegmentIndex && BonusPuzzlePrefabs != null && BonusGameHolder != null)
        {
            BonusPuzzlePopup = Scene.Instantiate(BonusPuzzlePrefabs, BonusGameHolder);
            IsPause = true;
            return;
        }
        LoadSegment();
    }

    /// <summary>Creates the current segment: its stones and monster, the countdown, and the start button.</summary>
    public void LoadSegment()
    {
        CloseBonusPuzzle();
        SetState(GameState.LoadSegment);
        var level = CurrentLevel!;
        if (!CreateLetters())
        {
            // The segment could not be set up; it ends as lost so that play goes on.
            GameplayPosition.AllowMaxStars = false;
            SetState(GameState.SegmentLoseAnimation);
            Invoke(nameof(EndSegment), 0.6f);
            return;
        }
        CreateMonsters();
        if (PuzzleCountdown != null)
            PuzzleCountdown.Text = (level.Segments.Length - GameplayPosition.SegmentIndex).ToString(CultureInfo.InvariantCulture);
        Timer.Instance?.Create(new Timer.TimerCommand(Timer.Instance.Now, 0.01f, _countdown!, GameState.SegmentIdle));
        StartSegment();
    }

    public void StartSegment()
    {
        IsPause = false;
        StartButton?.StartLevel();
    }

    private void CloseBonusPuzzle()
    {
        if (BonusPuzzlePopup == null) return;
        Destroy(BonusPuzzlePopup);
        BonusPuzzlePopup = null;
    }

    /// <summary>
    /// Creates the stones of the current segment at their spawn points, last stone first. A spawn-id list that does
    /// not parse is reported and no stone of the segment is made.
    /// </summary>
    public bool CreateLetters()
    {
        var segment = CurrentSegment;
        if (segment == null) return false;
        if (!TryParseSpawnIds(segment.SpawnIds, out var free, out var bad))
        {
            Log.Write($"Level {GameplayPosition.LevelIndex + 1}, segment {GameplayPosition.SegmentIndex + 1}: spawnIds \"{segment.SpawnIds}\" is not a list of numbers ('{bad}')");
            return false;
        }
        for (var s = segment.Stones.Length - 1; s >= 0; s--)
        {
            var stone = segment.Stones[s];
            try
            {
                CreateStone(stone, free);
            }
            catch (Exception e)
            {
                Log.Write($"Stone '{stone.Value}' could not be created: {e.Message}");
            }
        }
        return true;
    }

    /// <summary>Splits a spawn-id list at commas; every piece must be a decimal integer (blanks around it allowed).</summary>
    public static bool TryParseSpawnIds(string? text, out List<int> ids, out string badPiece)
    {
        ids = new List<int>();
        badPiece = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        foreach (var piece in text.Trim().Split(','))
        {
            if (!int.TryParse(piece.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                badPiece = piece;
                ids.Clear();
                return false;
            }
            ids.Add(id);
        }
        return true;
    }

    private void CreateStone(Stone stone, List<int> free)
    {
        var c = stone.ChanceToShow;
        if (c > 0 && c < 100 && c > 100 * Random.Value) return;
        GameObject? location = null;
        var own = stone.SpawnIds;
        if (own.Length > 0)
        {
            location = GetLocationBySpawnId(own[0]);
        }
        else if (free.Count > 0)
        {
            var k = Random.Range(0, free.Count);
            var id = free[k];
            free.RemoveAt(k);
            location = GetLocationBySpawnId(id);
            stone.SpawnId = "";
        }
        if (location == null) return;
        var value = (stone.Value ?? "").Trim().ToLowerInvariant();
        if (value == Stone.MonsterBoosterKeyword) return; // boosters make no stone yet
        if (Booster.ToEnum(stone.Value) != BoosterType.NONE) return;
        CreateLetter(stone, location);
    }

    public LetterController? CreateLetter(Stone stone, GameObject location)
    {
        if (LetterPrefab == null || LettersPanel == null) return null;
        var spawn = location.GetComponent<LetterSpawn>();
        var position = PlayField.Of(location);
        var holder = new GameObject("Letter Stone", LettersPanel);
        holder.Place(Vector2.Zero, Vector2.Zero);
        holder.Position = position;
        holder.AddComponent<LetterTouchController>();
        var copy = Scene.Instantiate(LetterPrefab, holder);
        copy.Position = LauncherPoint;
        var letter = copy.GetComponent<LetterController>();
        letter?.Init(stone, position, spawn?.Id ?? 0);
        return letter;
    }

    public void CreateMonsters()
    {
        var monster = CurrentMonster;
        var template = monster?.MonsterPrefab ?? GameplayTemplates.GameplayMonsterFor(Scene.Content, monster) ?? MonsterPrefab;
        if (template == null || MonsterPanel == null) return;
        var copy = Scene.Instantiate(template, MonsterPanel);
        copy.Name = "monster";
        copy.SetActive(true);
        var callout = copy.GetComponent<MonsterCalloutController>();
        if (callout == null) return;
        callout.Init();
        MonsterHoleButton?.SetShown(true);
        CurrentActive = callout;
    }

    public GameObject? GetLocationBySpawnId(int spawnId)
    {
        foreach (var l in LettersLocations)
        {
            var s = l.GetComponent<LetterSpawn>();
            if (s != null && s.Id == spawnId) return l;
        }
        return null;
    }

    // ---------- per frame ----------

    protected override void Update()
    {
        var paused = IsPause || IsPausePopup;
        if (!paused && _nonPauseFallback.Count > 0) _nonPauseFallback.Dequeue()();
        if (!paused && SegmentToLoad >= 0)
        {
            var next = SegmentToLoad;
            SegmentToLoad = -1;
            LoadSegment(next);
        }
        UpdateScoreDisplay();

        if (paused || !IsInteractable || !Scene.Input.GetMouseButtonUp(0)) return;
        var monster = Scene.FindObjectOfType<MonsterCalloutController>();
        if (monster != null && State == GameState.SegmentIdle)
        {
            var camera = Scene.MainCamera;
            var world = camera != null ? camera.ScreenToWorldPoint(Scene.Input.PointerPosition) : PlayField.FromScreen(GameObject, Scene.Input.PointerPosition);
            var hit = Scene.Physics.Raycast(world);
            if ((hit.Hit && hit.Tag == "Monster") || monster.IsMouseOver)
            {
                CollectLettersToMonster(monster);
                monster.IsMouseOver = false;
                return;
            }
        }
        if (State is GameState.CollectLetters or GameState.LetterComingToMonster or GameState.EatingLetter) return;
        CopyLetters(_lettersScratch);
        foreach (var l in _lettersScratch) l.UnSelect();
        if (monster != null) monster.IsMouseOver = false;
    }

    private void CopyLetters(List<LetterController> into)
    {
        into.Clear();
        into.AddRange(_letters);
    }

    public void CollectLettersToMonster(MonsterCalloutController? monster)
    {
        monster ??= CurrentActive;
        if (monster == null) return;
        var any = false;
        foreach (var l in _letters)
            if (l.State == LetterState.Selected) { any = true; break; }
        if (!any) return;
        SetState(GameState.CollectLetters);
        CurrentActive = monster;
        monster.CollectSelectedLetters();
    }

    // ---------- results ----------

    public bool HasNextSegment()
    {
        var level = CurrentLevel;
        return level != null && GameplayPosition.SegmentIndex + 1 < level.Segments.Length;
    }

    public void OnPlayerInteraction(LetterController sender)
    {
        CurrentActive?.SetMonsterState(sender.State == LetterState.Selected
            ? MonsterCalloutController.MonsterState.Eating
            : MonsterCalloutController.MonsterState.Idle);
    }

    public bool CheckIfSegmentWin(LetterController? eatenLetter)
    {
        var i = GameplayPosition.SegmentIndex;
        var results = GameplayPosition.SuccessSegments;
        // A level longer than the five result slots scores only its first five segments.
        if (results != null && i >= 0 && i < results.Length) results[i] = true;
        var required = CurrentSegment?.MonsterRequiredLetters ?? Array.Empty<string>();
        foreach (var l in _letters)
        {
            if (l == eatenLetter || l.Stone == null || l.IsDestroyed || l.State == LetterState.Eaten) continue;
            if (Array.IndexOf(required, l.Stone.Value) >= 0) return false;
        }
        SegmentWin();
        return true;
    }

    public void SegmentWin()
    {
        Invoke(nameof(PlayPositive), 0.5f);
        AddLevelScoreToFlush = GameplaySettings.SuccessScoreFor(InputType) +
                               GameplaySettings.PuzzleLeftTimeScore * (int)(SegmentTime - CountdownCounter);
        ShowSegmentWinAnimation();
    }

    public void ShowSegmentWinAnimation()
    {
        CopyLetters(_lettersScratch);
        var n = _lettersScratch.Count;
        var keys = new float[n];
        var order = new int[n];
        for (var i = 0; i < n; i++)
        {
            keys[i] = Random.Value;
            order[i] = i;
        }
        Array.Sort(keys, order);
        // order[r] is the stone with rank r; stone order[r] vanishes after r × 0.07 s.
        for (var r = 0; r < n; r++) _lettersScratch[order[r]].DisappearWon(r * 0.07f);
        SetState(GameState.SegmentWinAnimation);
        WatchEatAnimation();
        if (CurrentLevelScoreToFlush > 0)
        {
            var fly = ScoreAnimation ?? Scene.FindObjectOfType<UIScoreAnimationController>();
            if (fly != null) fly.Play();
            else EndSegmentWinAnimation();
        }
        else
        {
            EndSegmentWinAnimation();
        }
    }

    public void EndSegmentWinAnimation()
    {
        if (State == GameState.SegmentWinAnimation) Invoke(nameof(EndSegment), 1f);
    }

    public void SegmentLose() => ShowSegmentLoseAnimation();

    public void ShowSegmentLoseAnimation()
    {
        CopyLetters(_lettersScratch);
        foreach (var l in _lettersScratch) l.DisappearLost(0);
        SetState(GameState.SegmentLoseAnimation);
        GameplayPosition.AllowMaxStars = false;
        WatchEatAnimation();
    }

    /// <summary>
    /// The segment's end waits for the monster's eating animation to signal its end. When that signal is lost (it came
    /// while gameplay was paused, or the look has no such animation) the segment still ends.
    /// </summary>
    private void WatchEatAnimation()
    {
        CancelInvoke(nameof(EatAnimationOverdue));
        Invoke(nameof(EatAnimationOverdue), EatAnimationWait);
    }

    /// <summary>Seconds the end of a segment waits for the eating animation's signal.</summary>
    public float EatAnimationWait = 3f;

    private void EatAnimationOverdue()
    {
        if (IsPause || IsPausePopup)
        {
            Invoke(nameof(EatAnimationOverdue), 0.5f);
            return;
        }
        OnEatAnimationEnd();
    }

    /// <summary>The countdown reached the segment time.</summary>
    private void TimeOut()
    {
        RemoveCountdown();
        GameplayPosition.AllowMaxStars = false;
        if (IsSegmentComplete)
        {
            SegmentWin();
            Invoke(nameof(OnEatAnimationEnd), 1f);
        }
        else
        {
            ShowSegmentLoseAnimation();
            Invoke(nameof(OnEatAnimationEnd), 0.6f);
        }
    }

    public void OnEatAnimationEnd()
    {
        if (State is not (GameState.SegmentWinAnimation or GameState.SegmentLoseAnimation)) return;
        CurrentActive?.OnEatDone();
        Invoke(nameof(EndSegment), 0.6f);
    }

    public void OnMealStartAnimationEnd() => CurrentActive?.StartPlay();

    public void SpitsMeal() => Sfx.Play(SoundSpitsMeal);

    public void EndSegment()
    {
        CancelInvoke(nameof(EndSegment));
        CancelInvoke(nameof(EatAnimationOverdue));
        CancelInvoke(nameof(OnEatAnimationEnd));
        SetState(GameState.EndSegment);
        SegmentsDisplay?.Fill(GameplayPosition.SegmentIndex);
        DestroyChildren(LettersPanel);
        DestroyChildren(MonsterPanel);
        CurrentActive = null;
        MonsterHoleButton?.SetShown(false);
        RemoveCountdown();
        StartButton?.StopLevel();
        if (HasNextSegment()) SegmentToLoad = GameplayPosition.SegmentIndex + 1;
        else LevelEnd();
    }

    public void LevelEnd()
    {
        var stars = GameplayPosition.LevelStars;
        var user = UserInfo.Instance;
        // A win opens the next level at once, before its stars are written (the level-end popup opens it again, which
        // changes nothing): a game killed during the win animation must not come back with the level won and the
        // next one locked.
        if (stars > 0) user?.SetHighestOpenLevel(GameplayPosition.LevelIndex + 1);
        user?.SetLevelStarsIfNewRecord(GameplayPosition.LevelIndex, stars);
        CurrentMonster?.SetLevelComplete(stars);
        if (stars == 0)
        {
            ShowLevelEndPopup?.Invoke();
            return;
        }
        if (CurrentLevel != null) user?.SetLastLetterGroup(CurrentLevel.LettersGroup);
        SetState(GameState.LevelWinAnimation);
        Invoke(nameof(EndLevelWinAnimation), 1f);
    }

    public void EndLevelWinAnimation() => ShowLevelEndPopup?.Invoke();

    public bool IsDistractor(LetterController letter)
    {
        var required = CurrentSegment?.MonsterRequiredLetters;
        return required == null || letter.Stone == null || Array.IndexOf(required, letter.Stone.Value) < 0;
    }

    public void SetCurrentBooster(object? booster) => GameplayPosition.SelectedBooster = booster;
}
