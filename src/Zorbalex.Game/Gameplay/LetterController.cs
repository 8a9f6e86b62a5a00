using System.Numerics;
using System.Text;
using Zorbalex.Game.Content;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>The life of a letter stone on the play field.</summary>
public enum LetterState
{
    Inited = 0,
    Idle = 1,
    Showup = 2,
    Disapear = 3,
    Selected = 4,
    WaitingForMonster = 5,
    GoingToMonster = 6,
    Eaten = 7,
    Warning = 8,
    Tutorial = 9,
}

/// <summary>
/// One stone of the current segment: shows up, flies from the launcher point to its spawn point or travels a route,
/// may blink away, shakes on warning, follows the finger, springs back, flies to the monster's mouth and vanishes.
/// </summary>
public class LetterController : Component
{
    // ---------- set on the template ----------
    public Label? text;
    public Image? charspot;
    public Image? MainImage;
    public Image? OutlineImage;
    /// <summary>The object the show-up and vanish animations scale; the stone's own scale is the code's.</summary>
    public GameObject? Visual;
    public ParticleBurst? ParticlesShowup;
    public ParticleBurst? ParticlesIdle;
    public GameObject? ParticlesMergeAccept;
    public GameObject? ParticlesMergeReject;
    public Image? Star;
    /// <summary>Acceleration of the flight to the monster, field units per second squared.</summary>
    public float Speed = 3000f;
    public AudioClip? SoundAppear;
    public AudioClip? SoundSelected;
    public AudioClip? SoundUnselected;
    public Color FontColorDefault = new(0.2f, 0.13f, 0.08f, 1);
    public Color FontColorSelected = Color.White;
    public Color FontOutlineColorDefault = new(1, 1, 1, 0.85f);
    public Color FontOutlineColorSelected = new(0.25f, 0.12f, 0.05f, 1);

    // ---------- run-time ----------
    public LetterState State = LetterState.Inited;
    public Stone? stone;
    public int spawnId;
    public Vector2 mInitPosition;
    public Vector2 mTargetPosition;
    public Vector2 mLastPosition;
    public Vector2 mInitScale = Vector2.One;
    public Vector2 mTargetScale = Vector2.One;
    public float mCurrentSpeed;
    public int mCurrentSpawnId;
    public bool mShownup;
    public bool isMovment;
    public bool isActive;
    public bool isDragable;
    public bool isBlinking;
    public bool isTutorial;
    public float TimeSelected;
    public MonsterCalloutController? EatingMonster;
    public float mTimeFromLaunch;
    public int numSubLetters;
    public Stone? collectLetters;
    public LetterController? mMagnetLetter;
    public Vector2 shakeStart;
    public Vector2 shakeDest;
    public int shakeFrame;
    public Vector2 ParticlesMergeAcceptScale = Vector2.One;
    public Vector2 ParticlesMergeRejectScale = Vector2.One;
    public CanvasGroup? cg;

    // The loop pause of a route and the blinking run on the scene clock like delayed calls (not held by a pause),
    // kept in fields so that a travelling, blinking stone costs nothing per frame.
    private float _popOutAt = -1;
    private int _blinksLeft;
    private int _blinkPhase = -1;
    private float _blinkNext;
    private const float BlinkStep = 0.03f, BlinkFloor = 0.2f, BlinkTick = 0.01f;

    /// <summary>The display form in the stone's text label (empty when letters are pictures).</summary>
    public string ShownText => text?.Text ?? "";

    public bool IsShownup() => mShownup;

    /// <summary>A stone with two or more spawn points travels its route; any other flies to its one station.</summary>
    public bool IsRouteStone => stone != null && stone.spawnIds.Length >= 2;

    private static GameplayController? Gc => GameplayController.Instance;

    protected override void OnEnable() => Gc?.RegisterLetter(this);

    protected override void OnDisable()
    {
        Gc?.UnregisterLetter(this);
        _popOutAt = -1;
        _blinkPhase = -1;
    }

    protected override void OnDestroy() => Gc?.UnregisterLetter(this);

    // ---------- creation ----------

    public virtual void Init(Stone stone, Vector2 position, int spawnId)
    {
        this.spawnId = spawnId;
        this.stone = stone;
        if (LangPackParser.IsImgRenderer)
        {
            if (text != null) text.Text = "";
            loadCharImage(stone.FixValue);
        }
        else if (text != null)
        {
            text.Text = stone.FixValue;
        }
        var level = Gc?.CurrentLevel;
        if (MainImage != null) MainImage.Color = (level?.StoneLetterMainColorDefault ?? Color.White).WithAlpha(0);
        if (OutlineImage != null) OutlineImage.Color = (level?.StoneLetterMainOutlineColorDefault ?? Color.White).WithAlpha(0);
        if (text != null)
        {
            text.Color = FontColorDefault;
            text.OutlineColor = FontOutlineColorDefault;
        }
        mCurrentSpawnId = 0;
        mTargetScale = mInitScale = GameObject.LocalScale;
        mTargetPosition = mInitPosition = position;
        SetPosition(IsRouteStone ? position : Gc?.LauncherPoint ?? position);
    }

    protected override void Start()
    {
        if (ParticlesMergeAccept != null) ParticlesMergeAccept.SetActive(false);
        if (ParticlesMergeReject != null) ParticlesMergeReject.SetActive(false);
        SetVisible(false);
        State = LetterState.Inited;
        if (text != null)
        {
            text.Color = FontColorDefault;
            text.OutlineColor = FontOutlineColorDefault;
        }
        if (ParticlesMergeAccept != null) ParticlesMergeAcceptScale = ParticlesMergeAccept.LocalScale;
        if (ParticlesMergeReject != null) ParticlesMergeRejectScale = ParticlesMergeReject.LocalScale;
        if (IsRouteStone)
            mCurrentSpeed = stone!.speed > 0 ? stone.speed : GameplaySettings.LetterMovementSpeed;
        else
            mCurrentSpeed = GameplaySettings.LetterStationingSpeed;
    }

    public void loadCharImage(string name)
    {
        if (charspot == null) return;
        var path = "charimg/" + name.Normalize(NormalizationForm.FormD);
        var tex = Scene.Content.LoadTexture(path, quiet: true);
        if (tex == null)
        {
            Log.Write("Can't load character image: " + path);
            charspot.Sprite = null;
            charspot.Enabled = false;
            return;
        }
        charspot.Sprite = tex;
    }

    // ---------- showing up and moving ----------

    public void Showup()
    {
        isActive = false;
        var gc = Gc;
        SetPosition(IsRouteStone ? mTargetPosition : gc?.LauncherPoint ?? mTargetPosition);
        GameObject.LocalScale = new Vector2(GameplaySettings.LetterLauncherPointStartScale);
        State = LetterState.Showup;
        var burst = ParticlesShowup?.Duration ?? 0.4f;
        ParticlesShowup?.Play();
        PlayShowupAnimation();
        Invoke(nameof(ShowupInner), burst * 0.5f);
        Sfx.Play(SoundAppear);
        mShownup = true;
        if (stone != null && stone.delayIn > 0)
        {
            isMovment = false;
            Invoke(nameof(startMovment), stone.delayIn);
        }
        else
        {
            startMovment();
        }
    }

    private void PlayShowupAnimation()
    {
        if (Visual == null) return;
        Tween.Cancel(Visual);
        Visual.LocalScale = new Vector2(0.3f);
        Tween.ScaleTo(Visual, Vector2.One, 0.35f, Ease.EaseOutBack);
    }

    public void ShowupInner()
    {
        State = LetterState.Idle;
        ApplyDefaultColours();
        SetVisible(true);
    }

    private void ApplyDefaultColours()
    {
        var level = Gc?.CurrentLevel;
        if (MainImage != null) MainImage.Color = level?.StoneLetterMainColorDefault ?? Color.White;
        if (OutlineImage != null) OutlineImage.Color = level?.StoneLetterMainOutlineColorDefault ?? Color.White;
        if (text != null)
        {
            text.Color = FontColorDefault;
            text.OutlineColor = FontOutlineColorDefault;
        }
    }

    public void startMovment()
    {
        isMovment = true;
        if (stone != null && stone.hideAfter > 0) Invoke(nameof(startBlink), stone.hideAfter);
    }

    protected override void Update()
    {
        if (_popOutAt >= 0 && Time.Time >= _popOutAt)
        {
            _popOutAt = -1;
            onMovementPopOut();
        }
        if (_blinkPhase >= 0) UpdateBlink();
        var gc = Gc;
        if (gc == null || gc.IsPause || gc.IsPausePopup) return;
        if (State == LetterState.Inited && MainImage != null && !MainImage.Enabled) return;
        var dt = Time.DeltaTime;

        if (ParticlesIdle != null && !ParticlesIdle.IsPlaying && MainImage is { Enabled: true } && State == LetterState.Idle &&
            Random.Value * 1000f < 1f)
            ParticlesIdle.Emit(1);

        switch (State)
        {
            case LetterState.Idle when mMagnetLetter != null:
                UpdatePulled(gc, dt);
                break;
            case LetterState.Idle when isMovment:
                UpdateMovement(gc, dt);
                break;
            case LetterState.Showup:
                UpdateShowupColours(gc, dt);
                break;
            case LetterState.GoingToMonster:
                UpdateFlightToMonster(dt);
                break;
        }

        if (State == LetterState.Warning && shakeFrame == 0)
        {
            shakeStart = CurrentPosition;
            shakeDest = new Vector2(shakeStart.X + 2 * Random.Value - 1, shakeStart.Y + 2 * Random.Value - 1);
        }
        if (State == LetterState.Warning || shakeFrame != 0)
        {
            shakeFrame++;
            if (shakeFrame == 1) SetPosition(shakeStart);
            else if (shakeFrame == 2) SetPosition(shakeDest);
            if (shakeFrame >= 2) shakeFrame = 0;
        }

        var scaleTarget = isDragable ? mTargetScale * 1.1f : mTargetScale;
        GameObject.LocalScale = MoveTowards(GameObject.LocalScale, scaleTarget, mCurrentSpeed * 0.25f * dt);
        if (ParticlesMergeAccept is { ActiveSelf: true }) ParticlesMergeAccept.LocalScale = ParticlesMergeAcceptScale * scaleTarget.X;
        if (ParticlesMergeReject is { ActiveSelf: true }) ParticlesMergeReject.LocalScale = ParticlesMergeRejectScale * scaleTarget.X;
    }

    private void UpdatePulled(GameplayController gc, float dt)
    {
        var puller = mMagnetLetter!;
        if (puller.IsDestroyed)
        {
            mMagnetLetter = null;
            return;
        }
        mTargetPosition = puller.CurrentPosition;
        SetPosition(Mathf.MoveTowards(CurrentPosition, mTargetPosition, 1000f * dt));
        if (Vector2.Distance(CurrentPosition, mTargetPosition) >= 20f) return;
        if (gc.IsWordKind)
        {
            mMagnetLetter = null;
            Select();
            SetVisible(false);
        }
        else
        {
            gc.margeLetters(this, puller);
        }
    }

    private void UpdateMovement(GameplayController gc, float dt)
    {
        var speed = mCurrentSpeed * dt;
        if (gc.slowBoosterDuration > 0) speed *= 0.5f;
        SetPosition(Mathf.MoveTowards(CurrentPosition, mTargetPosition, speed));
        var near = Vector2.Distance(CurrentPosition, mTargetPosition) < 5f;
        if (!isActive)
        {
            if (near) isActive = true;
            return;
        }
        if (!IsRouteStone || !near) return;
        var ids = stone!.spawnIds;
        mCurrentSpawnId++;
        if (mCurrentSpawnId >= ids.Length)
        {
            isMovment = false;
            mCurrentSpawnId = 0;
            if (stone.loop)
            {
                if (stone.delayRepet > 0) _popOutAt = Time.Time + stone.delayRepet;
                else onMovementPopOut();
            }
            return;
        }
        var next = gc.getLocationBySpawnId(ids[mCurrentSpawnId]);
        if (next != null) mInitPosition = mTargetPosition = PlayField.Of(next);
    }

    private void UpdateShowupColours(GameplayController gc, float dt)
    {
        var level = gc.CurrentLevel;
        var t = 10f * dt;
        if (MainImage != null) MainImage.Color = Color.Lerp(MainImage.Color, level?.StoneLetterMainColorDefault ?? Color.White, t);
        if (OutlineImage != null) OutlineImage.Color = Color.Lerp(OutlineImage.Color, level?.StoneLetterMainOutlineColorDefault ?? Color.White, t);
        if (text != null)
        {
            text.Color = Color.Lerp(text.Color, FontColorDefault, t);
            text.OutlineColor = Color.Lerp(text.OutlineColor, FontOutlineColorDefault, t);
        }
    }

    private void UpdateFlightToMonster(float dt)
    {
        var target = getMonsterMouth();
        var step = dt * Speed * (Time.Time - mTimeFromLaunch);
        SetPosition(Mathf.MoveTowards(CurrentPosition, target, step));
        if (Vector2.Distance(CurrentPosition, target) >= 5f) return;
        var monster = EatingMonster;
        if (monster == null)
        {
            State = LetterState.Eaten;
            return;
        }
        monster.Eat(this);
        // A closed mouth would leave the feeding run waiting for ever: the monster opens it and the stone goes in next frame.
        if (State == LetterState.GoingToMonster && !IsDestroyed && !monster.IsMouthOpen)
            monster.SetMonsterState(MonsterCalloutController.MonsterState.Eating);
    }

    public void onMovementPopOut()
    {
        var gc = Gc;
        if (stone == null || gc == null) return;
        var ids = stone.spawnIds;
        if (mCurrentSpawnId < ids.Length)
        {
            var p = gc.getLocationBySpawnId(ids[mCurrentSpawnId]);
            if (p != null)
            {
                mInitPosition = mTargetPosition = PlayField.Of(p);
                SetPosition(mTargetPosition);
            }
        }
        isMovment = true;
    }

    // ---------- hiding ----------

    public void startBlink()
    {
        if (stone != null && stone.hideAfterBlinks > 0)
        {
            isBlinking = true;
            _blinksLeft = stone.hideAfterBlinks;
            _blinkPhase = 0;
            _blinkNext = Time.Time;
            return;
        }
        LeavePlay();
    }

    private CanvasGroup Group => cg ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    private void LeavePlay()
    {
        // A stone being fed finishes its way first: hiding it now would leave the monster waiting for it.
        if (State is LetterState.Selected or LetterState.WaitingForMonster or LetterState.GoingToMonster or LetterState.Eaten)
        {
            Invoke(nameof(startBlink), 0.5f);
            return;
        }
        Group.Alpha = 0;
        GameObject.SetActive(false);
        Group.Alpha = 1;
    }

    /// <summary>
    /// The blinking: n times down to 0.2 and back up to 1 by 0.03 every 0.01 s with a random rest of up to 0.2 s
    /// after each, then down to 0 and out of play. A drag stops it where it is; the drag's end starts it again.
    /// </summary>
    private void UpdateBlink()
    {
        var now = Time.Time;
        var group = Group;
        while (_blinkPhase >= 0 && now >= _blinkNext)
        {
            if (isDragable)
            {
                _blinkPhase = -1;
                return;
            }
            switch (_blinkPhase)
            {
                case 0: // fading down
                    if (group.Alpha > BlinkFloor)
                    {
                        group.Alpha -= BlinkStep;
                        _blinkNext += BlinkTick;
                    }
                    else
                    {
                        _blinkPhase = 1;
                        _blinkNext += Random.Range(0f, 0.2f);
                    }
                    break;
                case 1:
                    _blinkPhase = 2;
                    break;
                case 2: // fading up
                    if (group.Alpha < 1f)
                    {
                        group.Alpha += BlinkStep;
                        _blinkNext += BlinkTick;
                    }
                    else
                    {
                        _blinkPhase = 3;
                        _blinkNext += Random.Range(0f, 0.2f);
                    }
                    break;
                case 3:
                    _blinksLeft--;
                    _blinkPhase = _blinksLeft > 0 ? 0 : 4;
                    break;
                default: // the last fade, then out of play
                    if (group.Alpha > 0f)
                    {
                        group.Alpha -= BlinkStep;
                        _blinkNext += BlinkTick;
                    }
                    else
                    {
                        _blinkPhase = -1;
                        LeavePlay();
                    }
                    break;
            }
        }
    }

    // ---------- selection ----------

    public void Select()
    {
        var gc = Gc;
        if (State != LetterState.Idle && State != LetterState.Warning) return;
        if (gc == null || gc.State != GameplayController.GameState.SegmentIdle) return;
        State = LetterState.Selected;
        var level = gc.CurrentLevel;
        if (MainImage != null) MainImage.Color = level?.StoneLetterMainColorSelected ?? Color.White;
        if (OutlineImage != null) OutlineImage.Color = level?.StoneLetterMainOutlineColorSelected ?? Color.White;
        if (text != null)
        {
            text.Color = FontColorSelected;
            text.OutlineColor = FontOutlineColorSelected;
        }
        TimeSelected = Time.Time;
        gc.OnPlayerInteraction(this);
        Sfx.Play(SoundSelected, 1f, 1f);
    }

    public void UnSelect()
    {
        var was = State;
        if (State == LetterState.Selected)
        {
            State = LetterState.Idle;
            StopAnimation();
            ApplyDefaultColours();
            Gc?.OnPlayerInteraction(this);
            Sfx.Play(SoundUnselected, 0.7f, 1f);
        }
        if (mShownup)
        {
            State = was;
            roolBackLetter();
        }
        State = LetterState.Idle;
    }

    private void StopAnimation()
    {
        if (Visual == null) return;
        Tween.Cancel(Visual);
        Visual.LocalScale = Vector2.One;
    }

    public void roolBackLetter()
    {
        collectLetters = null;
        if (!LangPackParser.IsImgRenderer && text != null && stone != null) text.Text = stone.FixValue;
        if (State != LetterState.Idle)
        {
            if (IsRouteStone)
            {
                SetPosition(mLastPosition);
            }
            else
            {
                SetPosition(mInitPosition);
                mTargetPosition = mInitPosition;
            }
        }
        isDragable = false;
        SetVisible(true);
        mMagnetLetter = null;
        if (Gc?.IsWordKind == true)
        {
            numSubLetters = 0;
            mTargetScale = mInitScale;
        }
    }

    public void cancelDrag()
    {
        isDragable = false;
        UnSelect();
    }

    public void SetState(LetterState state)
    {
        if (stone == null) return;
        if (state == LetterState.Warning && IsRouteStone) return;
        State = state;
    }

    // ---------- feeding and vanishing ----------

    public void GoToMonster(MonsterCalloutController monster)
    {
        _mouth = null;
        State = LetterState.GoingToMonster;
        EatingMonster = monster;
        mTimeFromLaunch = Time.Time;
    }

    public void Eaten()
    {
        State = LetterState.Eaten;
        Destroy(GameObject);
    }

    public void Spilt() => Destroy(GameObject);

    public void Disapear()
    {
        if (State == LetterState.Disapear) return;
        if (charspot != null) charspot.Enabled = false;
        State = LetterState.Disapear;
        mShownup = false;
        if (Visual == null || !GameObject.ActiveInHierarchy)
        {
            DisapearInner();
            return;
        }
        Tween.Cancel(Visual);
        Tween.ScaleTo(Visual, new Vector2(0.05f), 0.3f, Ease.EaseInBack, then: DisapearInner);
    }

    public void DisapearInner() => Destroy(GameObject);

    public void DisapearWon(float delay) => Invoke(nameof(Disapear), delay);

    public void DisapearLost(float delay)
    {
        if (Star != null) Star.Enabled = false;
        if (delay == 0) Disapear();
        else Invoke(nameof(Disapear), delay);
    }

    public void SetVisible(bool enable)
    {
        if (text != null) text.Enabled = enable;
        if (MainImage != null) MainImage.Enabled = enable;
        if (OutlineImage != null) OutlineImage.Enabled = enable;
        if (charspot != null && charspot.Sprite != null) charspot.Enabled = enable;
    }

    /// <summary>The monster's mouth in play-field coordinates; the flying stone's target.</summary>
    private GameObject? _mouth;

    public Vector2 getMonsterMouth()
    {
        if (_mouth == null || _mouth.IsDestroyed || !_mouth.ActiveInHierarchy) _mouth = GameplayController.FindMonsterChild("Mouth");
        var mouth = _mouth;
        if (mouth != null) return PlayField.Of(mouth);
        return EatingMonster != null ? PlayField.Of(EatingMonster.GameObject) : CurrentPosition;
    }

    // ---------- merging ----------

    public void magnetToLetter(LetterController other)
    {
        mTargetPosition = other.CurrentPosition;
        mMagnetLetter = other;
    }

    public void addSubLetter()
    {
        numSubLetters++;
        var table = GameplaySettings.LetterComboScale;
        // Past the end of the growth table a merge no longer grows the stone.
        var factor = numSubLetters - 1 < table.Length ? table[numSubLetters - 1] : 1f;
        var grown = GameObject.LocalScale * factor;
        if (grown.X <= GameplaySettings.LetterComboMaxScale || grown.Y <= GameplaySettings.LetterComboMaxScale) mTargetScale = grown;
    }

    public void addCollectLetter(Stone other)
    {
        addSubLetter();
        collectLetters = other;
        if (!LangPackParser.IsImgRenderer && text != null) text.Text = other.FixValue;
    }

    public void addMergeParticlesAccept() => ShowMergeEffect(ParticlesMergeAccept);

    public void addMergeParticlesReject() => ShowMergeEffect(ParticlesMergeReject);

    private void ShowMergeEffect(GameObject? effect)
    {
        if (ParticlesMergeAccept != null) ParticlesMergeAccept.SetActive(false);
        if (ParticlesMergeReject != null) ParticlesMergeReject.SetActive(false);
        var scaleTarget = isDragable ? mTargetScale * 1.1f : mTargetScale;
        if (ParticlesMergeAccept != null) ParticlesMergeAccept.LocalScale = ParticlesMergeAcceptScale * scaleTarget.X;
        if (ParticlesMergeReject != null) ParticlesMergeReject.LocalScale = ParticlesMergeRejectScale * scaleTarget.X;
        if (effect == null) return;
        effect.SetActive(true);
        effect.GetComponent<ParticleBurst>()?.Play();
    }

    public void addScorebubble(int score) => addScorebubble(GameObject, score);

    public void addScorebubble(GameObject parent, int score)
    {
        var template = Scene.Content.LoadTemplate(GameplayTemplates.ScoreAnimationPath);
        if (template == null) return;
        var copy = Scene.Instantiate(template, parent);
        if (parent != GameObject) copy.LocalPosition += CurrentPosition;
        AutoDestroy.After(copy, 1.4f);
        copy.GetComponent<UIScoreAnimationController>()?.Play(score);
    }

    // ---------- pointer ----------

    public void OnHolderPointerDown()
    {
        var gc = Gc;
        if (gc == null || !gc.IsInteractable || !isActive || gc.State == GameplayController.GameState.CollectLetters) return;
        Select();
        GameObject.Parent?.SetAsLastSibling();
    }

    public void OnHolderBeginDrag(Vector2 screen)
    {
        var gc = Gc;
        if (gc == null || !gc.IsInteractable || !isActive || gc.State == GameplayController.GameState.CollectLetters) return;
        mLastPosition = CurrentPosition;
        isDragable = true;
        FollowPointer(screen);
    }

    public void OnHolderDrag(Vector2 screen)
    {
        var gc = Gc;
        if (gc == null || !isActive || gc.State == GameplayController.GameState.CollectLetters || !isDragable) return;
        FollowPointer(screen);
        gc.onDragLetter(this);
    }

    public void OnHolderEndDrag()
    {
        if (!isActive) return;
        isDragable = false;
        if (isBlinking) startBlink();
    }

    private void FollowPointer(Vector2 screen)
    {
        if (isTutorial)
        {
            var hand = Gc?.TutorialHand;
            if (hand != null) SetPosition(PlayField.Of(hand));
            return;
        }
        SetPosition(PlayField.FromScreen(GameObject, screen));
    }

    // ---------- placement ----------

    /// <summary>The stone's position in play-field coordinates.</summary>
    public Vector2 CurrentPosition => GameObject.Position;

    public void SetPosition(Vector2 p) => GameObject.Position = p;

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta) =>
        new(Mathf.MoveTowards(current.X, target.X, maxDelta), Mathf.MoveTowards(current.Y, target.Y, maxDelta));
}
