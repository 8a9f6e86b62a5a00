using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Access;
using Zorbalex.Game.Content;
using Zorbalex.Game.LevelFlow.Bonus;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Text;
using Zorbalex.Game.Tutorial;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;
using Zorbalex.Game.Services;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The spine of play: turns a request to play a level into a running level, plays its segments one after another
/// and holds the game state and the two pause flags that the whole game honours. The work is done by its parts:
/// the level table, the loader of a level and its segments (with the builder of a segment's stones and monster),
/// the stones on the field, the segment's countdown and outcome, the score, the drag reactions, the booster effects
/// and the background. The delayed calls of a segment are this controller's, so that clearing cancels them all.
/// </summary>
[Needs(typeof(Timer), typeof(UserInfo), typeof(AccessSettings), typeof(TutorialSettings), typeof(MaxScoreLog), typeof(Rtl), typeof(Analytics))]
public sealed class GameplayController : Component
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

    public static GameplayController Instance => Scene.CurrentInstance<GameplayController>();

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
    /// <summary>The treasure chest that follows the bonus puzzle.</summary>
    public GameObject? TreasureChestPrefab;
    public AudioClip? SoundTimeUp, SoundMergeLetters, SoundCancelDrag, SoundSpitsMeal, SoundScoreCount;
    public string[] Backgrounds = Array.Empty<string>();
    public Camera? CanvasCamera;
    public TimerSlider? TimerSlider;
    /// <summary>The freeze gauge with the field's frost.</summary>
    public IceBoosterGaugeController? FreezeGauge;
    public GameObject? TimerTicks1, TimerTicks2;
    /// <summary>The game panel, parent of the praise pop-ups.</summary>
    public GameObject? GamePanel;
    /// <summary>Where the background copy goes (drawn behind the panels).</summary>
    public GameObject? BackgroundHolder;
    /// <summary>The label that shows the number of segments left.</summary>
    public Label? PuzzleCountdown;
    /// <summary>The tutorial's pointing hand, when a tutorial drives a stone.</summary>
    public GameObject? TutorialHand;
    /// <summary>Opens the level-end popup; without one the level simply rests at its end.</summary>
    public Action? ShowLevelEndPopup;
    /// <summary>Whether the controller reads every level document and the letters document when it starts.</summary>
    public bool LoadContentAtStart = true;
    /// <summary>Runs once every level document is in (the splash screen's start button appears).</summary>
    public Action? OnAllLevelsLoaded;

    // ---------- run-time ----------
    public GameplayPositionStruct GameplayPosition;
    public GameState State = GameState.None;
    public GameState PreviousState = GameState.None;
    public bool IsInteractable = true;
    public MonsterCalloutController? CurrentActive;
    public GameObject? LetterPrefab;
    public bool ReplaceBackgroundSelectMonster = true;
    public Vector2 LauncherPoint;
    public int ShowTreasureChestInSegment = -1;
    public GameObject? BonusPuzzlePopup;
    public int SegmentToLoad = -1;
    /// <summary>A good stone was eaten in a letter-kind segment: a time-out then counts as a win.</summary>
    public bool IsSegmentComplete;
    public bool AllLevelsLoaded { get; private set; }

    private bool _isPause;
    private bool _isPausePopup;
    private GameState? _heldState;
    private Monster? _currentMonster;
    private readonly Queue<Action> _nonPauseFallback = new();
    private readonly List<LetterController> _scratch = StoneField.NewScratch();

    // ---------- parts ----------
    public LevelTable LevelTable { get; }
    public StoneField Field { get; } = new();
    public SegmentCountdown SegmentCountdown { get; }
    public LevelScore Score { get; }
    public DragReactions Drag { get; }
    public BoosterEffects Boosters { get; }
    public SegmentOutcome Outcome { get; }
    public PlayLoader Loader { get; }
    /// <summary>Picking by taps, when the profile asks for it.</summary>
    public TapToFeed TapPick { get; }
    private readonly SegmentBuilder _builder;
    private readonly LevelBackdrop _backdrop;

    public GameplayController()
    {
        LevelTable = new LevelTable(() => NumOfLevels);
        SegmentCountdown = new SegmentCountdown(this);
        Score = new LevelScore(this);
        Drag = new DragReactions(this);
        Boosters = new BoosterEffects(this);
        Outcome = new SegmentOutcome(this);
        _builder = new SegmentBuilder(this);
        Loader = new PlayLoader(this, _builder);
        _backdrop = new LevelBackdrop(this);
        TapPick = new TapToFeed(this);
        SegmentCountdown.TimedOut = Outcome.TimeOut;
    }

    protected override void Awake()
    {
        Scene.SetInstance(this);
        LevelTable.Loader ??= i => XmlTool.LoadLevelXml(i, DefaultLevelTemplates);
        GameplayPosition.SegmentIndex = -1;
    }

    protected override void OnDestroy() => Scene.ClearInstance(this);

    protected override void OnDisable() => Loader.CloseBonusPuzzle();

    protected override void Start()
    {
        if (CheatButton != null) CheatButton.SetActive(false);
        if (!LoadContentAtStart) return;
        StartCoroutine(LevelTable.LoadAll(DefaultLevelTemplates, () =>
        {
            AllLevelsLoaded = true;
            OnAllLevelsLoaded?.Invoke();
        }));
        StartCoroutine(XmlTool.LoadLettersXml());
    }

    // ---------- levels ----------

    /// <summary>Where level documents come from: index to a filled level, or none.</summary>
    public Func<int, Level?>? LevelLoader
    {
        get => LevelTable.Loader;
        set => LevelTable.Loader = value;
    }

    /// <summary>The level table; slot i holds level number i + 1 once read.</summary>
    public Level?[] Levels => LevelTable.Slots;

    public Level? GetLevel(int levelIndex) => LevelTable.Get(levelIndex);

    public Level?[] GetLevelList() => LevelTable.Slots;

    /// <summary>Puts a level record into the table (a level read elsewhere, or made by a test).</summary>
    public void SetLevel(int levelIndex, Level level) => LevelTable.Set(levelIndex, level);

    // ---------- views ----------

    public int CurrentLevelIndex
    {
        get => GameplayPosition.LevelIndex;
        set
        {
            GameplayPosition.LevelIndex = value;
            UserInfo.Instance.SetLastPlayingLevel(value);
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

    public Monster? CurrentMonster
    {
        get
        {
            if (_currentMonster == null) UpdateCurrentMonster();
            return _currentMonster;
        }
        set => _currentMonster = value;
    }

    /// <summary>The current monster is the one the on-screen monster (the object named "monster") carries.</summary>
    public void UpdateCurrentMonster()
    {
        var shown = Scene.Find("monster");
        var sprites = shown?.GetComponent<MonsterSpritesController>();
        if (sprites?.Monster != null) _currentMonster = sprites.Monster;
    }

    /// <summary>Every active stone object, boosters included; a stone that hid itself is not among them.</summary>
    public LetterController[] AllLetters => Field.ToArray();

    /// <summary>The live list of active stones; do not keep it across frames.</summary>
    public IReadOnlyList<LetterController> LiveLetters => Field.Live;

    internal void RegisterLetter(LetterController l) => Field.Add(l);

    internal void UnregisterLetter(LetterController l) => Field.Remove(l);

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

    public GameObject? GetLocationBySpawnId(int spawnId) => _builder.LocationOf(spawnId);

    public bool IsDistractor(LetterController letter)
    {
        var required = CurrentSegment?.MonsterRequiredLetters;
        return required == null || letter.Stone == null || Array.IndexOf(required, letter.Stone.Value) < 0;
    }

    /// <summary>Raised when the treasure chest appears and waits for its tap (the tutorial points at it).</summary>
    public event Action<TreasureChest>? TreasureChestShown;

    internal void OnTreasureChestShown(TreasureChest chest) => TreasureChestShown?.Invoke(chest);

    public void SetCurrentBooster(object? booster) => GameplayPosition.SelectedBooster = booster;

    // ---------- backgrounds ----------

    /// <summary>The background picture now shown.</summary>
    public GameObject? LevelBackground
    {
        get => _backdrop.Shown;
        set => _backdrop.Shown = value;
    }

    public void LoadBackground(string? name) => _backdrop.Load(name);

    public void LoadBackground(GameObject template) => _backdrop.Load(template);

    /// <summary>The template of the background the next random <see cref="LoadBackground(string?)"/> shows (drawn now, once).</summary>
    public GameObject? NextRandomBackground() => _backdrop.Next();

    public void DestroyBackground() => _backdrop.Destroy();

    public void UpdateLauncherPoint()
    {
        if (_backdrop.LauncherPoint() is { } p) LauncherPoint = p;
    }

    // ---------- state and pause ----------

    /// <summary>Gameplay's own pause: set while a bonus puzzle precedes a segment.</summary>
    public bool IsPause
    {
        get => _isPause;
        set
        {
            _isPause = value;
            if (!value) ApplyHeldState();
        }
    }

    /// <summary>Set while a popup that pauses play is open.</summary>
    public bool IsPausePopup
    {
        get => _isPausePopup;
        set
        {
            _isPausePopup = value;
            if (!value) ApplyHeldState();
        }
    }

    /// <summary>
    /// Changes the game state, except while a popup pauses play (or, for play and collecting, while gameplay's own
    /// pause is set). Such a request is held and takes effect when the pause ends: the animations and delayed calls
    /// that make requests run on during a pause, and nothing would ask again.
    /// </summary>
    public void SetState(GameState state)
    {
        PreviousState = State;
        if (Holds(state))
        {
            _heldState = state;
            return;
        }
        _heldState = null;
        State = state;
    }

    private bool Holds(GameState state) =>
        IsPausePopup || (IsPause && state is GameState.SegmentIdle or GameState.CollectLetters);

    private void ApplyHeldState()
    {
        if (_heldState is not { } state || Holds(state)) return;
        _heldState = null;
        State = state;
    }

    /// <summary>A request held over a pause belongs to the segment it was made in.</summary>
    internal void ForgetHeldState() => _heldState = null;

    /// <summary>Runs an action on a later frame when gameplay is not paused (the frame's queue when there is one).</summary>
    public void AddNonPauseAction(Action action)
    {
        // The frame's queue is optional: a scene built without it (a level checked on its own) uses this controller's.
        if (Scene.TryGetInstance<Common>(out var common)) common.AddNonPauseAction(action);
        else _nonPauseFallback.Enqueue(action);
    }

    // ---------- a level and its segments (see PlayLoader) ----------

    /// <summary>Loads the level at the current level index (the game panel's activation).</summary>
    public void LoadLevel() => Loader.LoadLevel(CurrentLevelIndex);

    public void LoadLevel(int levelIndex) => Loader.LoadLevel(levelIndex);

    /// <summary>Ends everything without recording a result (every level load, and leaving the game panel).</summary>
    public void ClearGameplay() => Loader.ClearGameplay();

    public void LoadFirstSegment() => Loader.LoadSegment(0);

    public void LoadSegment(int segmentIndex) => Loader.LoadSegment(segmentIndex);

    /// <summary>Creates the current segment: its stones and monster, the countdown, and the start button.</summary>
    public void LoadSegment() => Loader.LoadSegment();

    public void StartSegment() => Loader.StartSegment();

    public bool HasNextSegment()
    {
        var level = CurrentLevel;
        return level != null && GameplayPosition.SegmentIndex + 1 < level.Segments.Length;
    }

    /// <summary>
    /// The level has ended: its win animation plays, or its last segment ended (a level without stars shows its end
    /// at once). The wait of a bonus puzzle before the last segment is not the end: the segment index already names
    /// the last segment there, and its state is still the previous segment's end, but the segment is still to come.
    /// </summary>
    public bool LevelOver =>
        State == GameState.LevelWinAnimation ||
        (State == GameState.EndSegment && !HasNextSegment() && SegmentToLoad < 0 && BonusPuzzlePopup == null);

    /// <summary>Clears the non-pause actions this controller queued itself (a scene without the frame's queue).</summary>
    internal void ClearOwnQueue() => _nonPauseFallback.Clear();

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
        Score.UpdateDisplay();

        TapPick.Watch(Scene.Input);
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
                TapPick.Forget();
                return;
            }
        }
        if (State is GameState.CollectLetters or GameState.LetterComingToMonster or GameState.EatingLetter) return;
        if (State == GameState.SegmentIdle && TapPick.KeepsSelection(Scene.Input)) return;
        Field.CopyTo(_scratch);
        foreach (var l in _scratch) l.UnSelect();
        if (monster != null) monster.IsMouseOver = false;
    }

    /// <summary>The release over the monster feeds every selected stone, earliest selected first.</summary>
    public void CollectLettersToMonster(MonsterCalloutController? monster)
    {
        monster ??= CurrentActive;
        if (monster == null || !Field.Any(LetterState.Selected)) return;
        SetState(GameState.CollectLetters);
        CurrentActive = monster;
        monster.CollectSelectedLetters();
    }

    public void OnPlayerInteraction(LetterController sender)
    {
        CurrentActive?.SetMonsterState(sender.State == LetterState.Selected
            ? MonsterCalloutController.MonsterState.Eating
            : MonsterCalloutController.MonsterState.Idle);
    }

    // ---------- the segment's end (see SegmentOutcome; the delayed calls are this controller's) ----------

    public bool CheckIfSegmentWin(LetterController? eatenLetter) => Outcome.CheckIfSegmentWin(eatenLetter);

    public void SegmentWin() => Outcome.SegmentWin();

    public void SegmentLose() => Outcome.ShowSegmentLoseAnimation();

    public void EndSegmentWinAnimation() => Outcome.EndSegmentWinAnimation();

    public void OnEatAnimationEnd() => Outcome.OnEatAnimationEnd();

    public void EndSegment() => Outcome.EndSegment();

    public void LevelEnd() => Outcome.LevelEnd();

    public void EndLevelWinAnimation() => ShowLevelEndPopup?.Invoke();

    /// <summary>The name of the delayed call that ends a segment whose eating animation never signalled.</summary>
    internal const string EatAnimationOverdueCall = nameof(EatAnimationOverdue);

    private void EatAnimationOverdue() => Outcome.EatAnimationOverdue();

    /// <summary>Seconds the end of a segment waits for the eating animation's signal.</summary>
    public float EatAnimationWait
    {
        get => Outcome.EatAnimationWait;
        set => Outcome.EatAnimationWait = value;
    }

    // ---------- signals of the monster's animations ----------

    public void OnMealStartAnimationEnd() => CurrentActive?.StartPlay();

    public void SpitsMeal() => Sfx.Play(SoundSpitsMeal);

    /// <summary>Half a second after a won segment: a praise pop-up over the game panel and one of its sounds.</summary>
    public void PlayPositive()
    {
        if (FeedbackBase.Length == 0) return;
        var template = FeedbackBase[Random.Range(0, FeedbackBase.Length)];
        var copy = Scene.Instantiate(template, GamePanel ?? GameObject);
        var praise = copy.GetComponent<FeedbackInstance>();
        if (praise != null) Sfx.Play(praise.FSound);
    }

    // ---------- countdown, score, drag and boosters (their parts hold them) ----------

    /// <summary>Time used in the current segment.</summary>
    public float CountdownCounter
    {
        get => SegmentCountdown.Counter;
        set => SegmentCountdown.Counter = value;
    }

    /// <summary>Time allowed for the current segment.</summary>
    public float SegmentTime
    {
        get => SegmentCountdown.SegmentTime;
        set => SegmentCountdown.SegmentTime = value;
    }

    public bool IsTimeUp => SegmentCountdown.IsTimeUp;

    /// <summary>Adds points to the level score at once (with the level factor when asked); returns the points added.</summary>
    public int IncreaseLevelScore(int value, bool addFactor) => Score.Increase(value, addFactor);

    /// <summary>The segment's pending points: reading truncates, writing adds with the level factor.</summary>
    public int AddLevelScoreToFlush
    {
        get => (int)Score.Pending;
        set => Score.AddPending(value);
    }

    public void FlushLevelScore() => Score.Flush();

    public float SlowBoosterDuration => Boosters.SlowBoosterDuration;

    public void OnDragLetter(LetterController dragedLetter) => Drag.OnDragLetter(dragedLetter);

    public void MergeLetters(LetterController fromLetter, LetterController toLetter) => Drag.MergeLetters(fromLetter, toLetter);

    public void CancelDrag() => Drag.CancelDrag();

    // ---------- the tutorial's hand (a scene may have none) ----------

    /// <summary>The feeding demonstration of a tutorial level's first segment.</summary>
    public void StartTutorial()
    {
        if (Scene.TryGetInstance<TutorialController>(out var tutorial)) tutorial.StartTutorial();
    }

    public void EndTutorial()
    {
        if (Scene.TryGetInstance<TutorialController>(out var tutorial)) tutorial.EndTutorial();
    }

    /// <summary>After the first level is won, the hand comes to stand over the level end's next button.</summary>
    public void PointAtNextButton()
    {
        // the tutorial's own delayed call: the level end closes the game panel, which cancels this controller's
        if (Scene.TryGetInstance<TutorialController>(out var tutorial)) tutorial.PointAtNextButtonLater(2f);
    }
}
