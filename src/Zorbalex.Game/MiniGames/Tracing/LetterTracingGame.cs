using System.Globalization;
using Zorbalex.Game.Audio;
using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Tweens;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>
/// The letter tracing game: a row of stones each carrying a letter shape from the letter groups the child has
/// reached. One after another each stone flies to the middle and grows, its letter is traced on the tracing engine,
/// and it flies back; the monster cheers and a praise is spoken. The game is won when every stone is traced.
/// </summary>
[Needs(typeof(UsersController))]
public sealed class LetterTracingGame : BaseMiniGame
{
    public static LetterTracingGame Instance => Scene.CurrentInstance<LetterTracingGame>();

    public TRGameManager? GameManager;
    public AudioClip? StartTracingSound;
    /// <summary>Shape templates by letter group: the first list is group 1.</summary>
    public List<List<GameObject>> LettersGroups = new();
    /// <summary>Used instead of the groups while every level is opened for testing, when not empty.</summary>
    public List<GameObject> LettersForTesting = new();
    public List<LetterTracingStone> Stones = new();
    public readonly Queue<GameObject> ShapesQueue = new();
    public int CurrentStone;
    public GameObject? FeedbackGO;
    public float TitleSeconds = 1.5f;
    /// <summary>The scale of a letter on the slate, and the widest its ink may be there (a wider one is made smaller).</summary>
    public float TracedScale = 1f;
    public float MaxTracedWidth = 420f;
    /// <summary>Where the monster watches from while the letters are traced, and its size there against its own.</summary>
    public Vector2 MonsterPlace = new(455, -150);
    public float MonsterScale = 0.8f;

    private bool _wired;
    private GameObject? _monster;
    private Vector2 _monsterPosition;
    private Vector2 _monsterScale;

    protected override void Awake() => Scene.SetInstance(this);

    protected override void OnDestroy() => Scene.ClearInstance(this);

    private static bool Testing => Scene.Current != null && Scene.Current.TryGetInstance<UIController>(out var ui) && ui.DebugOpenAllLevelsPlayerPrefs;

    protected override void OnEnable()
    {
        if (!_wired && GameManager != null)
        {
            _wired = true;
            GameManager.OnComplete = Complete;
        }
        StartMiniGame();
        MoveMonsterAside();
        if (TitleImage != null)
        {
            TitleImage.SetActive(true);
            ScaleKeys.Set(TitleImage, 1f);
        }
        GameManager?.DestroyOldShape();
        ChooseLetters();
        FillStones();
        Invoke(nameof(HideTitle), TitleSeconds);
        TrackScreen("Letter Tracing - Profile: ");
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        GiveMonsterBack();
        if (TitleImage != null) TitleImage.SetActive(false);
        if (FeedbackGO != null) Destroy(FeedbackGO);
        FeedbackGO = null;
    }

    /// <summary>The monster steps aside to the right of the slate, and watches from there.</summary>
    private void MoveMonsterAside()
    {
        _monster = Scene.Find(MonsterLooks.ObjectName);
        if (_monster == null) return;
        _monsterPosition = _monster.Position;
        _monsterScale = _monster.LocalScale;
        Tween.MoveTo(_monster, MonsterPlace, 0.6f, Ease.InOutBack);
        Tween.ScaleTo(_monster, _monsterScale * MonsterScale, 0.6f, Ease.InOutBack);
    }

    private void GiveMonsterBack()
    {
        var monster = _monster;
        _monster = null;
        if (monster == null || monster.IsDestroyed) return;
        Scene.Tweens.Cancel(monster);
        monster.Position = _monsterPosition;
        monster.LocalScale = _monsterScale;
    }

    /// <summary>
    /// The letter group reached (6 without a progress store), the first that many groups shuffled; when they hold
    /// fewer letters than there are stones, the first letters again.
    /// </summary>
    public void ChooseLetters()
    {
        if (Testing && ShapesQueue.Count > 2) return;
        var g = Scene.TryGetInstance<UserInfo>(out var user) ? user.GetLastLetterGroup() : 6;
        var candidates = new List<GameObject>();
        if (Testing && LettersForTesting.Count > 0) candidates.AddRange(LettersForTesting);
        else
            for (var i = 0; i < g && i < LettersGroups.Count; i++) candidates.AddRange(LettersGroups[i]);
        ShapesQueue.Clear();
        for (var k = candidates.Count; k >= 2; k--)
        {
            var j = Random.Range(0, k);
            (candidates[k - 1], candidates[j]) = (candidates[j], candidates[k - 1]);
        }
        foreach (var c in candidates)
            if (c != null) ShapesQueue.Enqueue(c);
        // groups holding fewer letters than there are stones (a first group of three): the drawn ones come round
        // again, so that no stone is left empty
        var drawn = ShapesQueue.ToArray();
        for (var i = 0; drawn.Length > 0 && ShapesQueue.Count < Stones.Count; i++) ShapesQueue.Enqueue(drawn[i % drawn.Length]);
    }

    /// <summary>Each stone gets a fresh copy of the next queued shape; should the queue run dry the rest stay empty.</summary>
    public void FillStones()
    {
        CurrentStone = 0;
        foreach (var stone in Stones)
        {
            for (var i = stone.GameObject.ChildCount - 1; i >= 0; i--)
            {
                var child = stone.GameObject.GetChild(i);
                if (child != stone.Body) Scene.DestroyImmediate(child);
            }
            if (!ShapesQueue.TryDequeue(out var template)) continue;
            var copy = Instantiate(template, stone.GameObject);
            copy.Name = template.Name;
            copy.LocalPosition = template.LocalPosition;
            copy.LocalScale = template.LocalScale;
            copy.SetActive(true);
            var traced = MathF.Min(TracedScale, MaxTracedWidth / MathF.Max(1f, copy.Size.X));
            if (copy.LocalScale.X > 0) stone.GameScale = Vector2.One * (traced / copy.LocalScale.X);
        }
    }

    public void HideTitle()
    {
        if (TitleImage != null && TitleImage.ActiveSelf)
            StartCoroutine(ScaleKeys.Run(TitleImage, ScaleKeys.PopOut, 5f, 0f, 1f, () => TitleImage.SetActive(false)));
        Invoke(nameof(LoadNextStone), TitleSeconds);
    }

    public void LoadNextStone()
    {
        // a stone without a letter is passed over
        while (CurrentStone < Stones.Count && Stones[CurrentStone].Shape == null) CurrentStone++;
        if (CurrentStone < Stones.Count)
        {
            var stone = Stones[CurrentStone];
            stone.OnCompleteGame = OnStoneLocated;
            stone.OnCompleteIdle = OnStoneHidden;
            stone.OpenGame();
            return;
        }
        if (GameOver) return;
        if (AnimController != null)
        {
            AnimController.SetBool("IsSad", false);
            AnimController.SetInteger("EmotionState", 1);
        }
        TrackScreen("Letter Tracing Done - Profile: ");
        EndMiniGame();
    }

    public void OnStoneLocated()
    {
        var stone = Stones[CurrentStone];
        stone.OnCompleteGame = null;
        var shape = stone.Shape;
        if (shape == null || GameManager == null) return;
        GameManager.LoadShape(shape);
        shape.Init();
        if (StartTracingSound != null && Scene.TryGetInstance<AudioController>(out var audio)) audio.PlaySound(StartTracingSound);
    }

    /// <summary>The engine's win dialog closed: the stone takes its letter back to the row.</summary>
    public void Complete()
    {
        if (CurrentStone >= Stones.Count) return;
        GameManager?.DestroyOldShape();
        Stones[CurrentStone].CloseGame();
    }

    public void OnStoneHidden()
    {
        var stone = Stones[CurrentStone];
        stone.OnCompleteIdle = null;
        stone.Shape?.DisableTracingHand();
        CurrentStone++;
        var clip = Scene.TryGetInstance<AudioController>(out var audio) ? audio.PlayFeedback("positive") : "";
        Log.Write("Feedback added " + CurrentStone.ToString(CultureInfo.InvariantCulture));
        if (FeedbackGO != null) Destroy(FeedbackGO);
        FeedbackGO = null;
        if (Scene.TryGetInstance<GameplayController>(out var gameplay) && gameplay.FeedbackGO != null)
        {
            FeedbackGO = Instantiate(gameplay.FeedbackGO, GameObject);
            FeedbackGO.LocalScale = System.Numerics.Vector2.One;
            FeedbackGO.GetComponent<Feedback>()?.Init(clip);
        }
        AnimController?.SetInteger("EmotionState", 1);
        Invoke(nameof(CheerDone), 0.5f);
    }

    public void CheerDone()
    {
        AnimController?.SetInteger("EmotionState", 0);
        Invoke(nameof(LoadNextStone), 1f);
    }

    private void TrackScreen(string screen)
    {
        if (Scene.TryGetInstance<Analytics>(out var analytics))
            analytics.TrackScreen(screen + UsersController.Instance.CurrentProfileId.ToString(CultureInfo.InvariantCulture));
    }
}
