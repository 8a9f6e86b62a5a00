using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames.Counting;

/// <summary>
/// The count-to-ten game: the numbers 1 to 10 come one at a time, each at a random place; the child drags it into
/// the monster's mouth, which opens while a number is held; the monster eats it and a voice says the number. A
/// number let go anywhere else glides back. A second after the tenth the monster cheers up and the game is won.
/// </summary>
[Needs(typeof(UIController))]
public sealed class CountTo10Game : BaseMiniGame
{
    public enum HappyEvolution
    {
        Sad = 0,
        IdleSad = 1,
        Idle = 2,
        Happy = 3,
        Done = 4,
    }

    public const int Count = 10;
    public const string NumberVoiceFolder = "Sounds/Voice/Numbers/";

    public static CountTo10Game Instance => Scene.CurrentInstance<CountTo10Game>();

    /// <summary>The ten pieces, the piece at k carrying the number k + 1.</summary>
    public readonly List<CountTo10Letter> Letters = new(Count);
    /// <summary>The places a number may appear at, in canvas units; kept clear of the monster and the buttons.</summary>
    public readonly List<Vector2> LettersLocations = new();
    /// <summary>The numbers eaten so far, shown small along the top; one label per number.</summary>
    public readonly List<Label> Counted = new(Count);
    /// <summary>A number let go inside this canvas rectangle is eaten; worked out around the monster's mouth at each release.</summary>
    public Rect MonsterMouthHit;
    /// <summary>How much larger than the mouth the rectangle is, so that small hands hit it.</summary>
    public Vector2 MouthHitScale = new(2.4f, 2.6f);
    public List<AudioClip> SoundCorrectAnswers = new();
    public AudioClip? SoundEat, SoundCorrentLetter, SoundCorrentLetterFinish;
    public int CurrentDigit = 1;
    public HappyEvolution CurrentHappyEvolution;
    /// <summary>Seconds the chewing lasts before the mouth rests again.</summary>
    public float ChewSeconds = 1f;
    public float TitleSeconds = 1.2f;

    private GameObject? _monster;
    private GameObject? _mouth;
    private MonsterCollectionController? _idle;
    private int _lastLocation = -1;

    protected override void Awake() => Scene.SetInstance(this);

    protected override void OnDestroy() => Scene.ClearInstance(this);

    protected override void OnEnable()
    {
        StartMiniGame();
        _monster = Scene.Find(MonsterLooks.ObjectName);
        _mouth = _monster?.Find("Mouth");
        _idle = MiniGameMonster.HoldIdle(_monster);
        CurrentDigit = 1;
        _lastLocation = -1;
        foreach (var label in Counted) label.GameObject.SetActive(false);
        foreach (var letter in Letters) letter.GameObject.SetActive(false);
        if (TitleImage != null)
        {
            TitleImage.SetActive(true);
            ScaleKeys.Set(TitleImage, 1f);
            StartCoroutine(ScaleKeys.Run(TitleImage, ScaleKeys.PopOut, 5f, TitleSeconds, 1f, () => TitleImage.SetActive(false)));
        }
        if (Letters.Count > 0) Letters[0].GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        SetMonster("EatState", 0);
        MiniGameMonster.ReleaseIdle(_idle);
        _idle = null;
        _monster = null;
        _mouth = null;
    }

    public override void Init(Monster monster)
    {
        base.Init(monster);
        CurrentHappyEvolution = HappyEvolution.Sad;
        Log.Write("CountTo10Game init");
    }

    /// <summary>A place for a number that has just come: any but the one the number before stood on.</summary>
    public Vector2 TakeLocation(out int index)
    {
        if (LettersLocations.Count == 0)
        {
            index = -1;
            return Vector2.Zero;
        }
        var free = LettersLocations.Count - (_lastLocation >= 0 && LettersLocations.Count > 1 ? 1 : 0);
        index = Random.Range(0, free);
        if (free < LettersLocations.Count && index >= _lastLocation) index++;
        _lastLocation = index;
        return LettersLocations[index];
    }

    /// <summary>The canvas point of the monster's mouth, or the middle of the screen without a monster.</summary>
    public Vector2 MouthPosition => _mouth?.Position ?? Vector2.Zero;

    /// <summary>Whether a number let go at <paramref name="canvasPoint"/> goes to the mouth.</summary>
    public bool IsInMouth(Vector2 canvasPoint)
    {
        var mouth = _mouth;
        if (mouth == null) return false;
        var r = mouth.LocalRect;
        var size = new Vector2(r.Width, r.Height) * mouth.LossyScale * MouthHitScale;
        var centre = mouth.Position;
        MonsterMouthHit = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        return MonsterMouthHit.Contains(canvasPoint);
    }

    /// <summary>A number was picked up: the mouth opens.</summary>
    public void OnLetterTaken() => SetMonster("EatState", MonsterAnimStates.EatOpen);

    /// <summary>A number was let go: the mouth closes.</summary>
    public void OnLetterReleased() => SetMonster("EatState", MonsterAnimStates.EatClosed);

    /// <summary>A number has reached the mouth; only the one wanted next is eaten.</summary>
    public void ApproveDigit(CountTo10Letter letter)
    {
        if (GameOver || letter.Value != CurrentDigit.ToString(CultureInfo.InvariantCulture)) return;
        UIController.Instance.EndTutorial?.Invoke();
        if (SoundCorrectAnswers.Count > 0) Play(SoundCorrectAnswers[Random.Range(0, SoundCorrectAnswers.Count)], 1f);
        Play(SoundEat, 1f);
        Play(CurrentDigit < Count ? SoundCorrentLetter : SoundCorrentLetterFinish, 0.35f);
        SetMonster("EatState", MonsterAnimStates.EatChew);
        CancelInvoke(nameof(EndChew));
        Invoke(nameof(EndChew), ChewSeconds);
        letter.GameObject.SetActive(false);
        Play(Scene.Content.LoadClip(NumberVoiceFolder + letter.Value, quiet: true), 1f);
        if (CurrentDigit - 1 < Counted.Count) Counted[CurrentDigit - 1].GameObject.SetActive(true);
        CurrentDigit++;
        if (CurrentDigit > Count) StartHappyEvolution();
        else if (CurrentDigit - 1 < Letters.Count) Letters[CurrentDigit - 1].GameObject.SetActive(true);
    }

    /// <summary>The chewing is over: the mouth rests, unless the next number is already held.</summary>
    public void EndChew()
    {
        var animator = AnimController;
        if (animator != null && animator.GetInteger("EatState") == MonsterAnimStates.EatChew) animator.SetInteger("EatState", MonsterAnimStates.EatClosed);
    }

    /// <summary>Ends the game at once (the end animation runs).</summary>
    public void Complete() => StartHappyEvolution();

    /// <summary>The monster cheers up in two steps a second apart; the second wins the game.</summary>
    public void StartHappyEvolution()
    {
        switch (CurrentHappyEvolution)
        {
            case HappyEvolution.Sad:
            case HappyEvolution.IdleSad:
                SetMonster("EatState", 0);
                SetMonster("IdleState", 0);
                SetMonster("EmotionState", 0);
                AnimController?.SetBool("IsSad", false);
                CurrentHappyEvolution = HappyEvolution.Idle;
                Invoke(nameof(StartHappyEvolution), 1f);
                break;
            case HappyEvolution.Idle:
                SetMonster("IdleState", 0);
                SetMonster("EmotionState", MonsterAnimStates.EmotionHappy);
                CurrentHappyEvolution = HappyEvolution.Done;
                EndMiniGame();
                break;
        }
    }

    private void SetMonster(string parameter, int value) => AnimController?.SetInteger(parameter, value);

    private void Play(AudioClip? clip, float volume)
    {
        if (clip != null && Scene.TryGetInstance<AudioController>(out var audio)) audio.PlaySound(clip, volume, 1f, true);
    }
}
