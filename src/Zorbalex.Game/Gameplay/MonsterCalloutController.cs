using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Text;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The gameplay side of the segment's monster: it starts play when its start-meal animation ends and shows the
/// stones up one after another. Its parts do the rest: the thought bubble that shows what it wants, the voice that
/// says it, the meal (collecting and eating what the child feeds it), and the pose with its animation values.
/// </summary>
[Needs(typeof(GameplayController), typeof(Timer), typeof(Rtl))]
public sealed class MonsterCalloutController : Component
{
    public enum MonsterState
    {
        Idle = 0,
        Happy = 1,
        Sad = 2,
        Eating = 3,
        EatGood = 4,
        EatBad = 5,
        Finished = 6,
    }

    // ---------- set on the template ----------
    public Label? Text;
    public Image? TextImage;
    public AudioClip[] SoundCorrectAnswers = Array.Empty<AudioClip>();
    public AudioClip? SoundWrongAnswer, SoundEat, SoundCorrentLetter, SoundCorrentLetterFinish;
    public Color FontColorLetter = new(0.85f, 0.2f, 0.25f, 1);
    public Color FontColorWordDefault = new(0.35f, 0.3f, 0.3f, 1);
    public Color FontColorWordBold = new(0.85f, 0.2f, 0.25f, 1);
    public int FontSizeLetter = 120;
    public int FontSizeWord = 110;
    public GameObject? ShowPartical;
    public GameObject? HidePartical;
    public Image? PlayImage;

    // ---------- run-time ----------
    public MonsterInputType MonsterInputType;
    public NeededLettersAnimation? NeededLettersAnimation;
    public bool IsMouseOver;
    public HoleButtonController? HoleButtonController;
    public Monster? Monster;

    // Made in Awake, so that every copy of the template has parts of its own.
    private ThoughtBubble _bubble = null!;
    private MonsterMeal _meal = null!;
    private MonsterPose _pose = null!;

    private Action? _showupLetter;
    private PointerEventDataDelegate? _enter, _down, _exit, _up, _click;
    private bool _monsterLooked;

    public ThoughtBubble Bubble => _bubble;
    public MonsterMeal Meal => _meal;
    public MonsterPose Pose => _pose;

    private static GameplayController Gc => GameplayController.Instance;

    /// <summary>The monster record, looked up once (a look shown without a record stays without one).</summary>
    internal Monster? MonsterRecord
    {
        get
        {
            if (Monster != null || _monsterLooked) return Monster;
            _monsterLooked = true;
            return Monster = Gc.CurrentMonster;
        }
    }

    // ---------- set-up ----------

    protected override void Awake()
    {
        _showupLetter = ShowupLetter;
        _bubble = new ThoughtBubble(this, GameObject.GetComponentInChildren<Image>(true));
        _meal = new MonsterMeal(this);
        _pose = new MonsterPose(this);
    }

    public void Init()
    {
        var gc = Gc;
        _meal.RequiredLetterIndex = 0;
        MonsterInputType = gc.InputType;
        if (Text != null)
            Text.FontSize = MonsterInputType is MonsterInputType.LetterInWord or MonsterInputType.Word ? FontSizeWord : FontSizeLetter;
        var panel = Scene.FindIncludingInactive("Panel - Monsters");
        if (panel != null && GameObject.Parent != panel) GameObject.SetParent(panel);
        GameObject.LocalPosition = Vector2.Zero;
        HoleButtonController = gc.MonsterHoleButton;
        if (HoleButtonController != null)
        {
            _enter = _ => IsMouseOver = true;
            _down = _ => IsMouseOver = true;
            _exit = _ => IsMouseOver = false;
            _up = _ => IsMouseOver = false;
            _click = _ => _pose.IdleStateTimer = 0;
            HoleButtonController.PointerEntered.Add(_enter);
            HoleButtonController.PointerPressed.Add(_down);
            HoleButtonController.PointerExited.Add(_exit);
            HoleButtonController.PointerReleased.Add(_up);
            HoleButtonController.PointerClicked.Add(_click);
        }
        ThoughtBubbleAnimation();
        SetMonsterState(MonsterState.Idle);
    }

    protected override void Start()
    {
        var body = _pose.Body;
        if (body != null)
        {
            body.SetInteger("IdleState", 0);
            body.SetInteger("EatState", 0);
            body.SetInteger("EmotionState", 0);
        }
        _bubble.SetTappable(false);
        if (HidePartical != null) HidePartical.SetActive(false);
        if (LangPackParser.IsImgRenderer && TextImage != null && TextImage.Sprite == null) TextImage.Enabled = false;
    }

    protected override void OnDisable() => Detach();

    protected override void OnDestroy() => Detach();

    private void Detach()
    {
        CancelInvoke();
        if (_showupLetter != null) Timer.Instance.Remove(_showupLetter);
        NeededLettersAnimation?.Stop();
        var hole = HoleButtonController;
        if (hole == null) return;
        if (_enter != null) hole.PointerEntered.Remove(_enter);
        if (_down != null) hole.PointerPressed.Remove(_down);
        if (_exit != null) hole.PointerExited.Remove(_exit);
        if (_up != null) hole.PointerReleased.Remove(_up);
        if (_click != null) hole.PointerClicked.Remove(_click);
        HoleButtonController = null;
    }

    // ---------- the thought bubble and the voice ----------

    /// <summary>The bubble: the first picture under the monster.</summary>
    public Image? BubbleImage => _bubble.Image;

    public void ThoughtBubbleAnimation()
    {
        Gc.SetState(GameplayController.GameState.ThoughtBubbleAnimation);
        _bubble.Open();
    }

    public void EndThoughtBubbleAnimation() => ShowNeededLetters();

    public void ShowNeededLetters() => _bubble.ShowNeededLetters();

    /// <summary>Says what the monster wants, at the monster's pitch; the bubble can be tapped from now on.</summary>
    public void PlayCalloutSound()
    {
        _bubble.SetTappable(true);
        var segment = Gc.CurrentSegment;
        var path = segment == null ? null : CalloutVoice.ClipPath(MonsterInputType, segment.MonsterRequiredLetters);
        if (path == null) return;
        var clip = Scene.Content.LoadClip(path, quiet: true);
        if (clip == null)
        {
            Log.Write("Sound is missing - '" + path + "'");
            return;
        }
        Sfx.Play(clip, 1f, MonsterRecord?.Pitch ?? 1f);
    }

    public void OnCalloutClicked()
    {
        if (_bubble.IsShown) PlayCalloutSound();
    }

    public void HideCallout() => _bubble.Hide();

    public void Hide2() => _bubble.HideAsLevelAsks(Gc.CurrentLevel?.HideCallout ?? -1);

    public void ReshowCallout() => _bubble.Reshow(Gc.CurrentLevel?.HideCallout ?? -1);

    // ---------- play ----------

    /// <summary>The start-meal animation ended: play runs, and the stones show up one after another.</summary>
    public void StartPlay()
    {
        SetMonsterState(MonsterState.Idle);
        var gc = Gc;
        gc.SetState(GameplayController.GameState.SegmentIdle);
        var timer = Timer.Instance;
        if (_showupLetter == null) return;
        timer.Remove(_showupLetter);
        timer.Create(new Timer.TimerCommand(timer.Now, gc.ShowupBetweenLetterDelay, _showupLetter));
    }

    public void ShowupLetter()
    {
        var letters = Gc.LiveLetters;
        for (var i = 0; i < letters.Count; i++)
        {
            if (letters[i].IsShownUp()) continue;
            letters[i].Showup();
            return;
        }
        if (_showupLetter != null) Timer.Instance.Remove(_showupLetter);
    }

    protected override void Update()
    {
        _meal.SendNext();
        if (_pose.State == MonsterState.Finished) _bubble.FadeOut(Time.DeltaTime);
    }

    protected override void FixedUpdate() => _pose.FixedStep(Time.FixedDeltaTime);

    // ---------- the meal ----------

    /// <summary>Word kinds: the index of the next letter of the word to be fed.</summary>
    public int RequiredLetterIndex
    {
        get => _meal.RequiredLetterIndex;
        set => _meal.RequiredLetterIndex = value;
    }

    public Queue<LetterController> SelectedLettersToCollectQueue => _meal.Queue;

    public LetterController? CurrentLetterInMouth => _meal.CurrentLetterInMouth;

    public void CollectSelectedLetters() => _meal.CollectSelectedLetters();

    /// <summary>A stone reached the mouth; returns whether the monster took it (a closed mouth takes nothing).</summary>
    public bool Eat(LetterController letter) => _meal.Eat(letter);

    public void EatGoodLetter(LetterController letter) => _meal.EatGoodLetter(letter);

    /// <summary>A booster fires, fed to this monster or met during a drag by <paramref name="dragedLetter"/>.</summary>
    public void EatBooster(BoosterController booster, LetterController? dragedLetter) => Gc.Boosters.Fire(booster, dragedLetter);

    public bool IsGoodLetter(LetterController letter, int letterIndex) => _meal.IsGoodLetter(letter, letterIndex);

    public bool IsGoodLetter(LetterController letter) => _meal.IsGoodLetter(letter, _meal.RequiredLetterIndex);

    public bool IsGoodNextLetter(LetterController letter, int indexToAdd) => _meal.IsGoodLetter(letter, _meal.RequiredLetterIndex + indexToAdd);

    // ---------- the pose ----------

    public float IdleStateTimer
    {
        get => _pose.IdleStateTimer;
        set => _pose.IdleStateTimer = value;
    }

    /// <summary>The animated body: the first animator under the on-screen monster.</summary>
    public Animator? FindBody() => _pose.Body;

    public Animator? AnimController
    {
        get => _pose.Body;
        set => _pose.Body = value;
    }

    public bool IsMouthOpen => _pose.IsMouthOpen;

    public void SetMonsterState(MonsterState state) => _pose.Set(state);

    public void OnEatDone() => _pose.OnEatDone();

    /// <summary>Time ran out before a good stone: the mouth closes, the monster looks sad and its bubble fades.</summary>
    public void SadAtTimeUp() => _pose.SadAtTimeUp();
}
