using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Zorbalex.Game.Content;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Text;
using Zorbalex.Platform;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The gameplay side of the segment's monster: the thought bubble that shows and says what it wants, the start of
/// play, the show-up of the stones, collecting and eating what the child feeds it, and its animation values.
/// </summary>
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
    private MonsterState _monsterState = MonsterState.Idle;
    public float IdleStateTimer;
    public int RequiredLetterIndex;
    public MonsterInputType MonsterInputType;
    public readonly Queue<LetterController> SelectedLettersToCollectQueue = new();
    public LetterController? CurrentLetterInMouth;
    public NeededLettersAnimation? NeededLettersAnimation;
    public bool IsMouseOver;
    public Image? BubbleImage;
    public CanvasGroup? CanvasGroup;
    public Animator? AnimController;
    public HoleButtonController? HoleButtonController;
    public Monster? Monster;

    private Action? _showupLetter;
    private PointerEventDataDelegate? _enter, _down, _exit, _up, _click;
    private Routine? _bubbleBlink;
    private readonly List<LetterController> _collect = new();

    private static GameplayController? Gc => GameplayController.Instance;

    private bool _monsterLooked;

    /// <summary>The monster record, looked up once (a look shown without a record stays without one).</summary>
    private Monster? MonsterRecord
    {
        get
        {
            if (Monster != null || _monsterLooked) return Monster;
            _monsterLooked = true;
            return Monster = Gc?.CurrentMonster;
        }
    }

    // ---------- set-up ----------

    public void Init()
    {
        var gc = Gc;
        RequiredLetterIndex = 0;
        MonsterInputType = gc?.InputType ?? MonsterInputType.Letter;
        if (Text != null)
            Text.FontSize = MonsterInputType is MonsterInputType.LetterInWord or MonsterInputType.Word ? FontSizeWord : FontSizeLetter;
        var panel = Scene.FindIncludingInactive("Panel - Monsters");
        if (panel != null && GameObject.Parent != panel) GameObject.SetParent(panel);
        GameObject.LocalPosition = Vector2.Zero;
        HoleButtonController = gc?.MonsterHoleButton;
        if (HoleButtonController != null)
        {
            _enter = _ => IsMouseOver = true;
            _down = _ => IsMouseOver = true;
            _exit = _ => IsMouseOver = false;
            _up = _ => IsMouseOver = false;
            _click = _ =>
            {
                FindBody();
                IdleStateTimer = 0;
            };
            HoleButtonController.PointerEntered.Add(_enter);
            HoleButtonController.PointerPressed.Add(_down);
            HoleButtonController.PointerExited.Add(_exit);
            HoleButtonController.PointerReleased.Add(_up);
            HoleButtonController.PointerClicked.Add(_click);
        }
        ThoughtBubbleAnimation();
        SetMonsterState(MonsterState.Idle);
    }

    protected override void Awake()
    {
        _showupLetter = ShowupLetter;
        BubbleImage = GameObject.GetComponentInChildren<Image>(true);
    }

    protected override void Start()
    {
        var body = FindBody();
        if (body != null)
        {
            body.SetInteger("IdleState", 0);
            body.SetInteger("EatState", 0);
            body.SetInteger("EmotionState", 0);
        }
        SetBubbleTappable(false);
        if (HidePartical != null) HidePartical.SetActive(false);
        if (LangPackParser.IsImgRenderer && TextImage != null && TextImage.Sprite == null) TextImage.Enabled = false;
    }

    protected override void OnDisable() => Detach();

    protected override void OnDestroy() => Detach();

    private void Detach()
    {
        CancelInvoke();
        if (_showupLetter != null) Timer.Instance?.Remove(_showupLetter);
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

    /// <summary>The animated body: the first animator under the on-screen monster.</summary>
    public Animator? FindBody()
    {
        if (AnimController != null && !AnimController.IsDestroyed) return AnimController;
        var shown = Scene.Find("monster");
        AnimController = shown?.GetComponentInChildren<Animator>() ?? GameObject.GetComponentInChildren<Animator>();
        return AnimController;
    }

    // ---------- the thought bubble ----------

    private CanvasGroup? BubbleGroup
    {
        get
        {
            if (CanvasGroup != null) return CanvasGroup;
            if (BubbleImage == null) return null;
            CanvasGroup = BubbleImage.GameObject.GetComponent<CanvasGroup>() ?? BubbleImage.GameObject.AddComponent<CanvasGroup>();
            return CanvasGroup;
        }
    }

    private void SetBubbleTappable(bool tappable)
    {
        var g = BubbleGroup;
        if (g == null) return;
        g.Interactable = tappable;
        g.BlocksRaycasts = tappable;
    }

    public void ThoughtBubbleAnimation()
    {
        Gc?.SetState(GameplayController.GameState.ThoughtBubbleAnimation);
        if (BubbleImage != null)
        {
            var bubble = BubbleImage.GameObject;
            Tween.Cancel(bubble);
            bubble.LocalScale = new Vector2(0.05f);
            Tween.ScaleTo(bubble, Vector2.One, 0.5f, Ease.OutBack);
            BubbleImage.Enabled = true;
        }
        if (ShowPartical != null)
        {
            ShowPartical.SetActive(true);
            ShowPartical.GetComponent<ParticleBurst>()?.Play();
        }
        Invoke(nameof(EndThoughtBubbleAnimation), 1f);
    }

    public void EndThoughtBubbleAnimation() => ShowNeededLetters();

    public void ShowNeededLetters()
    {
        Invoke(nameof(PlayCalloutSound), 0.5f);
        switch (MonsterInputType)
        {
            case MonsterInputType.Letter:
                StartDisplay(1.0f);
                break;
            case MonsterInputType.LetterInWord:
                StartDisplay(1.2f);
                break;
            case MonsterInputType.Word:
                StartDisplay(1.5f);
                break;
            case MonsterInputType.SoundWord:
                ShowSoundPicture();
                StartDisplay(1.5f);
                break;
            case MonsterInputType.SoundLetter:
                ShowSoundPicture();
                break;
        }
    }

    private void ShowSoundPicture()
    {
        foreach (var child in GameObject.Children)
            foreach (var grandchild in child.Children)
            {
                if (grandchild.Name == "Picture") grandchild.SetActive(true);
                else if (grandchild.Name == "Text") grandchild.SetActive(false);
            }
    }

    private void StartDisplay(float length)
    {
        var display = new NeededLettersAnimation { Controller = this };
        if (LangPackParser.IsImgRenderer)
        {
            display.ImTarget = TextImage;
        }
        else
        {
            display.Target = Text;
            display.DefaultSize = (int)(Text?.FontSize ?? FontSizeLetter);
            display.PopSize = (int)(display.DefaultSize * 1.25f);
        }
        NeededLettersAnimation?.Stop();
        NeededLettersAnimation = display;
        display.Show(length);
    }

    public void PlayCalloutSound()
    {
        SetBubbleTappable(true);
        var segment = Gc?.CurrentSegment;
        if (segment == null || segment.MonsterRequiredLetters.Length == 0) return;
        var required = segment.MonsterRequiredLetters;
        string path;
        switch (MonsterInputType)
        {
            case MonsterInputType.Letter:
            case MonsterInputType.SoundLetter:
                path = "Sounds/Voice/Letters/" + Rtl.Clean(required[0].Normalize(NormalizationForm.FormD));
                break;
            case MonsterInputType.LetterInWord:
                path = "Sounds/Voice/Letters/" + ArabicBase(Rtl.Clean(required[0])).Normalize(NormalizationForm.FormD);
                break;
            default:
                path = "Sounds/Voice/Words/" + ArabicBase(Rtl.Clean(string.Concat(required).Normalize(NormalizationForm.FormD)));
                break;
        }
        var clip = Scene.Content.LoadClip(path, quiet: true);
        if (clip == null)
        {
            Log.Write("Sound is missing - '" + path + "'");
            return;
        }
        Sfx.Play(clip, 1f, MonsterRecord?.Pitch ?? 1f);
    }

    /// <summary>The base letters of a text; scripts without contextual forms are their own base.</summary>
    private static string ArabicBase(string text) => text;

    public void OnCalloutClicked()
    {
        if (BubbleImage != null && BubbleImage.GameObject.ActiveInHierarchy) PlayCalloutSound();
    }

    public void HideCallout()
    {
        if (ShowPartical != null) ShowPartical.SetActive(false);
        if (HidePartical != null)
        {
            HidePartical.SetActive(true);
            HidePartical.GetComponent<ParticleBurst>()?.Play();
        }
        Invoke(nameof(Hide2), 0.5f);
    }

    public void Hide2()
    {
        if (BubbleImage == null) return;
        var hide = Gc?.CurrentLevel?.HideCallout ?? -1;
        if (hide == 0)
        {
            BubbleImage.GameObject.SetActive(false);
            SetBubbleTappable(false);
        }
        else if (hide > 0)
        {
            BlinkBubble(hide);
        }
    }

    public void ReshowCallout()
    {
        if (BubbleImage == null) return;
        var hide = Gc?.CurrentLevel?.HideCallout ?? -1;
        if (hide <= 0 || BubbleImage.GameObject.ActiveSelf) return;
        BubbleImage.GameObject.SetActive(true);
        SetBubbleTappable(true);
        BlinkBubble(GameplaySettings.BoosterShowCalloutTimes);
    }

    private void BlinkBubble(int times)
    {
        if (_bubbleBlink != null) StopCoroutine(_bubbleBlink);
        _bubbleBlink = StartCoroutine(BubbleBlink(times));
    }

    private IEnumerator BubbleBlink(int times)
    {
        const float step = 0.025f, floor = 0.2f;
        var tick = new WaitForSeconds(0.01f);
        var g = BubbleGroup!;
        for (var n = 0; n < times; n++)
        {
            while (g.Alpha > floor)
            {
                g.Alpha -= step;
                yield return tick;
            }
            yield return new WaitForSeconds(Random.Range(0f, 0.2f));
            while (g.Alpha < 1f)
            {
                g.Alpha += step;
                yield return tick;
            }
            yield return new WaitForSeconds(Random.Range(0f, 0.2f));
        }
        while (g.Alpha > 0f)
        {
            g.Alpha -= step;
            yield return tick;
        }
        BubbleImage!.GameObject.SetActive(false);
        SetBubbleTappable(false);
        g.Alpha = 1;
        _bubbleBlink = null;
    }

    // ---------- play ----------

    public void StartPlay()
    {
        SetMonsterState(MonsterState.Idle);
        var gc = Gc;
        gc?.SetState(GameplayController.GameState.SegmentIdle);
        var timer = Timer.Instance;
        if (timer == null || gc == null || _showupLetter == null) return;
        timer.Remove(_showupLetter);
        timer.Create(new Timer.TimerCommand(timer.Now, gc.ShowupBetweenLetterDelay, _showupLetter));
    }

    public void ShowupLetter()
    {
        var gc = Gc;
        if (gc != null)
        {
            var letters = gc.LiveLetters;
            for (var i = 0; i < letters.Count; i++)
            {
                if (letters[i].IsShownUp()) continue;
                letters[i].Showup();
                return;
            }
        }
        if (_showupLetter != null) Timer.Instance?.Remove(_showupLetter);
    }

    /// <summary>Queues every selected stone for the mouth, earliest selected first.</summary>
    public void CollectSelectedLetters()
    {
        var gc = Gc;
        if (gc == null) return;
        _collect.Clear();
        foreach (var l in gc.LiveLetters)
            if (l.State == LetterState.Selected) _collect.Add(l);
        foreach (var l in _collect) l.SetState(LetterState.WaitingForMonster);
        _collect.Sort(static (a, b) => a.TimeSelected.CompareTo(b.TimeSelected));
        SelectedLettersToCollectQueue.Clear();
        foreach (var l in _collect) SelectedLettersToCollectQueue.Enqueue(l);
    }

    protected override void Update()
    {
        var gc = Gc;
        if (gc != null && gc.CurrentActive == this && !gc.IsPause && !gc.IsPausePopup &&
            gc.State == GameplayController.GameState.CollectLetters && SelectedLettersToCollectQueue.Count > 0)
        {
            var next = SelectedLettersToCollectQueue.Dequeue();
            if (!next.IsDestroyed)
            {
                next.GoToMonster(this);
                gc.SetState(GameplayController.GameState.LetterComingToMonster);
            }
        }
        if (_monsterState == MonsterState.Finished)
        {
            SetBubbleTappable(false);
            var t = 5f * Time.DeltaTime;
            var clear = new Color(1, 1, 1, 0);
            if (BubbleImage != null) BubbleImage.Color = Color.Lerp(BubbleImage.Color, clear, t);
            if (PlayImage != null) PlayImage.Color = Color.Lerp(PlayImage.Color, clear, t);
            if (TextImage != null && TextImage.GameObject.ActiveSelf) TextImage.GameObject.SetActive(false);
            if (Text != null && Text.GameObject.ActiveSelf) Text.GameObject.SetActive(false);
        }
    }

    /// <summary>Whether the animated body has its mouth open for food.</summary>
    public bool IsMouthOpen => FindBody()?.GetInteger("EatState") == MonsterAnimStates.EatOpen;

    public void Eat(LetterController letter)
    {
        var body = FindBody();
        if (body == null || body.GetInteger("EatState") != 1) return;
        var gc = Gc;
        gc?.SetState(GameplayController.GameState.EatingLetter);
        CurrentLetterInMouth = letter;
        if (!IsGoodLetter(letter))
        {
            SetMonsterState(MonsterState.EatBad);
            letter.Spilt();
            gc?.AddNonPauseAction(gc.SegmentLose);
            Sfx.Play(SoundWrongAnswer);
            Sfx.Play(SoundEat);
            SetMonsterState(MonsterState.Finished);
            return;
        }
        EatGoodLetter(letter);
        if (MonsterInputType == MonsterInputType.Word) NeededLettersAnimation?.UnMarkFirstLetter();
        if (SelectedLettersToCollectQueue.Count > 0)
        {
            gc?.SetState(GameplayController.GameState.CollectLetters);
            SetMonsterState(MonsterState.Eating);
            return;
        }
        if (SoundCorrectAnswers.Length > 0) Sfx.Play(SoundCorrectAnswers[Random.Range(0, SoundCorrectAnswers.Length)]);
        Sfx.Play(SoundEat);
        SetMonsterState(MonsterState.EatGood);
        gc?.SetState(GameplayController.GameState.SegmentIdle);
        if (gc != null && gc.CheckIfSegmentWin(CurrentLetterInMouth))
        {
            Sfx.Play(SoundCorrentLetterFinish, 0.35f, 1f);
            SetMonsterState(MonsterState.Finished);
        }
        else
        {
            Sfx.Play(SoundCorrentLetter, 0.35f, 1f);
        }
    }

    public void EatGoodLetter(LetterController letter)
    {
        var gc = Gc;
        if (MonsterInputType.IsWordKind())
        {
            RequiredLetterIndex++;
            if (gc != null)
                gc.AddLevelScoreToFlush = letter.NumSubLetters > 0 ? GameplaySettings.LetterInWordComboScore : GameplaySettings.LetterScore;
        }
        else
        {
            if (gc != null)
            {
                gc.IsSegmentComplete = true;
                gc.AddLevelScoreToFlush = letter.NumSubLetters > 0
                    ? (letter.NumSubLetters + 1) * GameplaySettings.LetterInComboScore
                    : GameplaySettings.LetterScore;
            }
        }
        letter.Eaten();
    }

    public bool IsGoodLetter(LetterController letter, int letterIndex)
    {
        var required = Gc?.CurrentSegment?.MonsterRequiredLetters;
        if (required == null || letter.Stone == null || letterIndex >= required.Length) return false;
        return MonsterInputType.IsWordKind() ? letter.Stone.Value == required[letterIndex] : letter.Stone.Value == required[0];
    }

    public bool IsGoodLetter(LetterController letter) => IsGoodLetter(letter, RequiredLetterIndex);

    public bool IsGoodNextLetter(LetterController letter, int indexToAdd) => IsGoodLetter(letter, RequiredLetterIndex + indexToAdd);

    // ---------- animation values ----------

    public void SetMonsterState(MonsterState state)
    {
        var body = FindBody();
        if (state != _monsterState)
        {
            IdleStateTimer = 0;
            _monsterState = state;
            if (body == null) return;
            switch (state)
            {
                case MonsterState.Idle:
                    SetIdleValues(body);
                    break;
                case MonsterState.Eating:
                    body.SetInteger("EatState", 1);
                    body.SetInteger("IdleState", 0);
                    break;
                case MonsterState.EatGood:
                    body.SetInteger("EatState", EatingValue(MonsterRecord?.EatStates, MonsterAnimStates.DefaultEatStates));
                    break;
                case MonsterState.EatBad:
                    body.SetInteger("EatState", EatingValue(MonsterRecord?.NoEatStates, MonsterAnimStates.DefaultNoEatStates));
                    break;
            }
            return;
        }
        if (state == MonsterState.Idle)
        {
            IdleStateTimer = 0;
            if (body != null) SetIdleValues(body);
        }
    }

    /// <summary>
    /// A value drawn from the monster's list. The segment's end waits for the eating animation to finish, so a value
    /// that plays none (or a monster without a list) falls back to the look's own eating animations.
    /// </summary>
    private int EatingValue(List<int>? list, int[] fallback)
    {
        if (list is { Count: > 0 })
        {
            var v = list[Random.Range(0, list.Count)];
            if (MonsterAnimStates.IsEatingAnimation(v)) return v;
        }
        return fallback[Random.Range(0, fallback.Length)];
    }

    private static void SetIdleValues(Animator body)
    {
        body.SetInteger("IdleState", 0);
        body.SetInteger("EmotionState", 0);
        body.SetInteger("EatState", 0);
    }

    protected override void FixedUpdate()
    {
        if (_monsterState is MonsterState.Eating or MonsterState.Finished) return;
        IdleStateTimer += Time.FixedDeltaTime;
        if (IdleStateTimer < 0.8f) return;
        _monsterState = MonsterState.Idle;
        IdleStateTimer = 0;
        var body = FindBody();
        if (body == null) return;
        body.SetInteger("EatState", 0);
        var m = MonsterRecord;
        if (Random.Value < 0.3f && m is { IdleStates.Count: > 0 })
            body.SetInteger("IdleState", m.IdleStates[Random.Range(0, m.IdleStates.Count)]);
        else
            body.SetInteger("IdleState", 0);
    }

    public void OnEatDone() => FindBody()?.SetInteger("EatState", 0);
}

/// <summary>Writes the wanted letters into the thought bubble and pulses their size.</summary>
public sealed class NeededLettersAnimation
{
    public Label? Target;
    public Image? ImTarget;
    public int DefaultSize;
    public int PopSize;
    public float TimeStarted;
    public float LastTimeSine;
    public float Length;
    public bool Running;
    public int LastIndex;
    private int _lastIndex;
    public MonsterCalloutController? Controller;

    private Action? _update;
    private string _lastText = "";

    private static float Now => Scene.Current?.Time.Time ?? 0f;

    public void Show(float length)
    {
        TimeStarted = LastTimeSine = Now;
        Length = length;
        _update ??= Update;
        var timer = Timer.Instance;
        if (timer != null)
        {
            timer.Remove(_update);
            timer.Create(new Timer.TimerCommand(timer.Now, 0.01f, _update));
        }
        Running = true;
        LastIndex = 0;
        SetSize(PopSize);
    }

    public void Stop()
    {
        Running = false;
        if (_update != null) Timer.Instance?.Remove(_update);
    }

    public void Update()
    {
        if (!Running) return;
        var now = Now;
        var a = MathF.Abs(MathF.Sin(3f * (now - LastTimeSine)));
        SetSize((int)(a * PopSize + (1 - a) * DefaultSize));
        if (now >= TimeStarted + Length)
        {
            SetSize(DefaultSize);
            // The pulse is over; its command is not needed any more.
            Stop();
        }
    }

    private static string SizeTag(int size, string text) => "<size=" + size.ToString(CultureInfo.InvariantCulture) + ">" + text + "</size>";

    public static string ColorTag(Color c, string text) =>
        "<color=#" + Hex(c.R) + Hex(c.G) + Hex(c.B) + ">" + text + "</color>";

    private static string Hex(float channel) => ((int)(channel * 255)).ToString("X2", CultureInfo.InvariantCulture);

    public void SetSize(int size)
    {
        var owner = Controller;
        var segment = GameplayController.Instance?.CurrentSegment;
        if (owner == null || segment == null) return;
        var kind = owner.MonsterInputType;
        var sb = new StringBuilder();
        switch (kind)
        {
            case MonsterInputType.Letter:
                if (segment.MonsterRequiredLetters.Length == 0) break;
                var letter = segment.GetFixRequiredLetters(0);
                sb.Append(Target != null ? ColorTag(owner.FontColorLetter, SizeTag(size, letter)) : letter);
                break;
            case MonsterInputType.Word:
            {
                var n = segment.MonsterRequiredLetters.Length;
                var count = Length > 0 ? (int)((Now - TimeStarted) / Length * n) : n;
                if (LastIndex < count) LastTimeSine = Now;
                for (var i = 0; i < n; i++)
                {
                    var l = segment.GetFixRequiredLetters(i);
                    if (i == count) sb.Append(SizeTag(size, ColorTag(owner.FontColorWordBold, l)));
                    else sb.Append(SizeTag(DefaultSize, ColorTag(i > LastIndex ? owner.FontColorWordDefault : owner.FontColorWordBold, l)));
                }
                LastIndex = count;
                break;
            }
            case MonsterInputType.LetterInWord:
                for (var i = 0; i < segment.MonsterAllLetters.Length; i++)
                {
                    if (segment.MonsterAllLetters[i] == "X" && segment.MonsterRequiredLetters.Length > 0)
                        sb.Append(SizeTag(size, ColorTag(owner.FontColorWordBold, segment.GetFixRequiredLetters(0))));
                    else
                        sb.Append(SizeTag(DefaultSize, ColorTag(owner.FontColorWordDefault, segment.GetFixAllLetters(i))));
                }
                break;
        }
        Apply(sb.ToString());
    }

    private void Apply(string result)
    {
        if (ImTarget != null && Target == null)
        {
            if (result.Length == 0 || result == _lastText) return;
            _lastText = result;
            var path = "charimg/" + result;
            var tex = Scene.Current?.Content.LoadTexture(path, quiet: true);
            if (tex == null)
            {
                Scene.Current?.Log.Write("Can't load character image: " + path);
                return;
            }
            ImTarget.Sprite = tex;
            ImTarget.Enabled = true;
            return;
        }
        if (Target != null) Target.Text = result;
    }

    /// <summary>After each good stone of a word: eaten letters return to the normal colour, the rest stay highlighted.</summary>
    public void UnMarkFirstLetter()
    {
        var owner = Controller;
        var segment = GameplayController.Instance?.CurrentSegment;
        if (owner == null || segment == null || Target == null)
        {
            _lastIndex++;
            return;
        }
        var sb = new StringBuilder();
        for (var i = 0; i < segment.MonsterRequiredLetters.Length; i++)
            sb.Append(ColorTag(i > _lastIndex ? owner.FontColorWordBold : owner.FontColorWordDefault, SizeTag(DefaultSize, segment.GetFixRequiredLetters(i))));
        Target.Text = sb.ToString();
        _lastIndex++;
    }
}
