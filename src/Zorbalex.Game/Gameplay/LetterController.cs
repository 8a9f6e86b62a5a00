/*
 * Runs one stone as a state machine stepped by Update. Init places and hides it, Showup starts its
 * entrance, and ShowupInner makes it Idle, the state in which it travels, is pulled by another
 * stone or can be selected. The holder methods drag it, GoToMonster starts the flight to the
 * mouth, and Eaten, Spilt and DisappearInner destroy it. Delayed steps go through Invoke by method
 * name, while the route pause and the blinking compare stored times with the scene clock. The
 * stone registers with the gameplay controller when enabled and leaves it when disabled or
 * destroyed.
 */
using System.Numerics;
using System.Text;
using Zorbalex.Game.Content;
using Zorbalex.Game.Text;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>The life of a letter stone on the play field.</summary>
public enum LetterState
{
    Initialized = 0,
    Idle = 1,
    Showup = 2,
    Disappear = 3,
    Selected = 4,
    WaitingForMonster = 5,
    GoingToMonster = 6,
    /// <summary>
    /// Also the state of a stone that was spat out, and of one that finished its flight with no
    /// monster set.
    /// </summary>
    Eaten = 7,
    /// <summary>
    /// The stone shakes instead of moving, but can still be selected.
    /// </summary>
    Warning = 8,
    Tutorial = 9,
}

/// <summary>
/// One stone of the current segment: shows up, flies from the launcher point to its spawn point or travels a route,
/// may blink away, shakes on warning, follows the finger, springs back, flies to the monster's mouth and vanishes.
/// </summary>
[Needs(typeof(GameplayController), typeof(Rtl))]
public class LetterController : Component
{
    // ---------- set on the template ----------
    public Label? Text;
    public Image? CharSpot;
    public Image? MainImage;
    public Image? OutlineImage;
    /// <summary>The stone's shadow on the ground; it shows and hides with the stone.</summary>
    public Image? Shadow;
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
    public LetterState State = LetterState.Initialized;
    public Stone? Stone;
    public int SpawnId;
    /// <summary>
    /// Where the stone springs back to. For a route stone it moves along with TargetPosition to
    /// each station.
    /// </summary>
    public Vector2 InitPosition;
    public Vector2 TargetPosition;
    /// <summary>
    /// Position at the start of the drag; a route stone returns here, because InitPosition is the
    /// station ahead of it.
    /// </summary>
    public Vector2 LastPosition;
    public Vector2 InitScale = Vector2.One;
    public Vector2 TargetScale = Vector2.One;
    /// <summary>
    /// Travel speed in field units per second, set in Start; a quarter of it is also the rate at
    /// which the scale nears TargetScale.
    /// </summary>
    public float CurrentSpeed;
    /// <summary>
    /// Index into Stone.SpawnIds of the station the stone is heading for, not a spawn id itself.
    /// </summary>
    public int CurrentSpawnId;
    /// <summary>
    /// True from Showup until Disappear; UnSelect rolls the stone back only while it is set.
    /// </summary>
    public bool ShownUp;
    public bool IsMovement;
    /// <summary>
    /// False until the stone first comes within 5 units of its target; until then the holder
    /// methods ignore the pointer.
    /// </summary>
    public bool IsActive;
    public bool IsDraggable;
    public bool IsBlinking;
    public bool IsTutorial;
    public float TimeSelected;
    public MonsterCalloutController? EatingMonster;
    /// <summary>
    /// Scene time at which the flight began, not a duration; the flight subtracts it from the
    /// present time.
    /// </summary>
    public float TimeFromLaunch;
    public int NumSubLetters;
    public Stone? CollectLetters;
    /// <summary>
    /// The stone pulling this one. It must stay Selected, or the pull is given up.
    /// </summary>
    public LetterController? MagnetLetter;
    public Vector2 ShakeStart;
    public Vector2 ShakeDest;
    /// <summary>
    /// Position within a two-frame shake; 0 means the next Warning frame picks a new destination.
    /// </summary>
    public int ShakeFrame;
    /// <summary>
    /// Scale of the effect as set up on the template, kept so that each resize starts from it and
    /// factors do not pile up.
    /// </summary>
    public Vector2 ParticlesMergeAcceptScale = Vector2.One;
    public Vector2 ParticlesMergeRejectScale = Vector2.One;
    public CanvasGroup? CanvasGroup;

    // The loop pause of a route and the blinking run on the scene clock like delayed calls (not held by a pause),
    // kept in fields so that a travelling, blinking stone costs nothing per frame.
    private float _popOutAt = -1;
    private int _blinksLeft;
    /// <summary>
    /// Step of the blinking: -1 is off, 0 fades down, 1 ends the rest, 2 fades up, 3 counts the
    /// blink, 4 is the last fade.
    /// </summary>
    private int _blinkPhase = -1;
    private float _blinkNext;
    /// <summary>
    /// A fade from 1 to the floor takes 27 steps of 0.03, ending near 0.19, so about 0.27 s.
    /// </summary>
    private const float BlinkStep = 0.03f, BlinkFloor = 0.2f, BlinkTick = 0.01f;

    /// <summary>The display form in the stone's text label (empty when letters are pictures).</summary>
    public string ShownText => Text?.Text ?? "";

    public bool IsShownUp() => ShownUp;

    /// <summary>A stone with two or more spawn points travels its route; any other flies to its one station.</summary>
    public bool IsRouteStone => Stone != null && Stone.SpawnIds.Length >= 2;

    private static GameplayController Gc => GameplayController.Instance;

    protected override void OnEnable() => Gc.RegisterLetter(this);

    /// <summary>
    /// Clears the clock-driven steps too, so a stone enabled again does not resume an old route
    /// pause or blink.
    /// </summary>
    protected override void OnDisable()
    {
        Gc.UnregisterLetter(this);
        _popOutAt = -1;
        _blinkPhase = -1;
    }

    protected override void OnDestroy() => Gc.UnregisterLetter(this);

    // ---------- creation ----------

    public virtual void Init(Stone stone, Vector2 position, int spawnId)
    {
        // The object must have its final scale before this call, since the scale found here
        // becomes the resting scale that rollbacks return to. A route stone is put on its first
        // station, any other at the launcher with the station as its target.
        this.SpawnId = spawnId;
        this.Stone = stone;
        ShowValue(stone);
        // Alpha starts at 0 so that the colour blend of the show-up state begins from transparent.
        if (MainImage != null) MainImage.Color = MainColour(false).WithAlpha(0);
        if (OutlineImage != null) OutlineImage.Color = OutlineColour(false).WithAlpha(0);
        if (Text != null)
        {
            Text.Color = FontColorDefault;
            Text.OutlineColor = FontOutlineColorDefault;
        }
        CurrentSpawnId = 0;
        TargetScale = InitScale = GameObject.LocalScale;
        TargetPosition = InitPosition = position;
        SetPosition(IsRouteStone ? position : Gc.LauncherPoint);
        // Hidden at once: the stone is drawn once before its first frame hides it (Start), and waits to show up.
        SetVisible(false);
    }

    /// <summary>
    /// Resets State and visibility and sets CurrentSpeed, so it has to run before Showup; run later
    /// it would undo the entrance.
    /// </summary>
    protected override void Start()
    {
        if (ParticlesMergeAccept != null) ParticlesMergeAccept.SetActive(false);
        if (ParticlesMergeReject != null) ParticlesMergeReject.SetActive(false);
        SetVisible(false);
        State = LetterState.Initialized;
        if (Text != null)
        {
            Text.Color = FontColorDefault;
            Text.OutlineColor = FontOutlineColorDefault;
        }
        if (ParticlesMergeAccept != null) ParticlesMergeAcceptScale = ParticlesMergeAccept.LocalScale;
        if (ParticlesMergeReject != null) ParticlesMergeRejectScale = ParticlesMergeReject.LocalScale;
        // Only a route stone takes its speed from its own data, and only when that is above zero;
        // zero or less means the common default.
        if (IsRouteStone)
            CurrentSpeed = Stone!.Speed > 0 ? Stone.Speed : GameplaySettings.LetterMovementSpeed;
        else
            CurrentSpeed = GameplaySettings.LetterStationingSpeed;
    }

    /// <summary>Shows the stone's letter or word: as text, or as its picture when the pack draws letters so.</summary>
    protected virtual void ShowValue(Stone stone)
    {
        if (LangPackParser.IsImgRenderer)
        {
            if (Text != null) Text.Text = "";
            LoadCharImage(stone.FixValue);
        }
        else if (Text != null)
        {
            Text.Text = stone.FixValue;
        }
    }

    public void LoadCharImage(string name)
    {
        if (CharSpot == null) return;
        // Picture names use the decomposed form: "é" is looked up as "e" followed by the combining
        // accent U+0301, so the files must be named that way.
        var path = "charimg/" + name.Normalize(NormalizationForm.FormD);
        var tex = Scene.Content.LoadTexture(path, quiet: true);
        if (tex == null)
        {
            Log.Write("Can't load character image: " + path);
            // With no sprite SetVisible leaves this image alone, so it stays hidden when the stone
            // is shown.
            CharSpot.Sprite = null;
            CharSpot.Enabled = false;
            return;
        }
        CharSpot.Sprite = tex;
    }

    // ---------- showing up and moving ----------

    public void Showup()
    {
        // A stone showing up again must reach its target once more before it can be grabbed.
        IsActive = false;
        var gc = Gc;
        SetPosition(IsRouteStone ? TargetPosition : gc.LauncherPoint);
        // Update then grows the stone from this small scale to TargetScale on its way from the
        // launcher.
        GameObject.LocalScale = new Vector2(GameplaySettings.LetterLauncherPointStartScale);
        State = LetterState.Showup;
        var burst = ParticlesShowup?.Duration ?? 0.4f;
        ParticlesShowup?.Play();
        PlayShowupAnimation();
        // The stone appears halfway through the burst: without particles the length counts as 0.4
        // s, so it shows after 0.2 s.
        Invoke(nameof(ShowupInner), burst * 0.5f);
        Sfx.Play(SoundAppear);
        ShownUp = true;
        if (Stone != null && Stone.DelayIn > 0)
        {
            // The delay counts from now, not from the moment the stone becomes visible. Even
            // without a delay nothing moves before ShowupInner, because Update moves Idle stones
            // only.
            IsMovement = false;
            Invoke(nameof(StartMovement), Stone.DelayIn);
        }
        else
        {
            StartMovement();
        }
    }

    private void PlayShowupAnimation()
    {
        if (Visual == null) return;
        // A tween still running on the same object would fight the new one over its scale.
        Tween.Cancel(Visual);
        Visual.LocalScale = new Vector2(0.3f);
        Tween.ScaleTo(Visual, Vector2.One, 0.35f, Ease.OutBack);
    }

    public void ShowupInner()
    {
        State = LetterState.Idle;
        ApplyDefaultColours();
        SetVisible(true);
    }

    /// <summary>The body's colour, plain or selected: the level's stone colours (a booster keeps its own picture's).</summary>
    protected virtual Color MainColour(bool selected)
    {
        var level = Gc.CurrentLevel;
        // White stands in when there is no current level.
        return (selected ? level?.StoneLetterMainColorSelected : level?.StoneLetterMainColorDefault) ?? Color.White;
    }

    /// <summary>The outline's colour, plain or selected.</summary>
    protected virtual Color OutlineColour(bool selected)
    {
        var level = Gc.CurrentLevel;
        return (selected ? level?.StoneLetterMainOutlineColorSelected : level?.StoneLetterMainOutlineColorDefault) ?? Color.White;
    }

    private void ApplyDefaultColours()
    {
        if (MainImage != null) MainImage.Color = MainColour(false);
        if (OutlineImage != null) OutlineImage.Color = OutlineColour(false);
        if (Text != null)
        {
            Text.Color = FontColorDefault;
            Text.OutlineColor = FontOutlineColorDefault;
        }
    }

    /// <summary>
    /// Reached directly or through Invoke by name, so a rename must keep nameof in step. The
    /// HideAfter time counts from here, after any DelayIn; zero leaves the stone in play.
    /// </summary>
    public void StartMovement()
    {
        IsMovement = true;
        if (Stone != null && Stone.HideAfter > 0) Invoke(nameof(StartBlink), Stone.HideAfter);
    }

    protected override void Update()
    {
        // The route pause and the blinking are handled before the pause check below, which is why
        // they go on while play is paused.
        if (_popOutAt >= 0 && Time.Time >= _popOutAt)
        {
            _popOutAt = -1;
            OnMovementPopOut();
        }
        if (_blinkPhase >= 0) UpdateBlink();
        var gc = Gc;
        if (gc.IsPause || gc.IsPausePopup) return;
        // Init and Start hid this stone and it has not been shown up yet, so there is nothing to
        // move or scale.
        if (State == LetterState.Initialized && MainImage != null && !MainImage.Enabled) return;
        var dt = Time.DeltaTime;

        // One chance in a thousand per frame: at 60 frames a second an idle stone sparkles about
        // once in 17 seconds.
        if (ParticlesIdle != null && !ParticlesIdle.IsPlaying && MainImage is { Enabled: true } && State == LetterState.Idle &&
            Random.Value * 1000f < 1f)
            ParticlesIdle.Emit(1);

        // The pull is tested before the route, so a stone with a MagnetLetter leaves its path.
        // Selected and Warning have no case here: a selected stone is moved by the pointer, a
        // warned one by the shake below.
        switch (State)
        {
            case LetterState.Idle when MagnetLetter != null:
                UpdatePulled(gc, dt);
                break;
            case LetterState.Idle when IsMovement:
                UpdateMovement(gc, dt);
                break;
            case LetterState.Showup:
                UpdateShowupColours(gc, dt);
                break;
            case LetterState.GoingToMonster:
                UpdateFlightToMonster(dt);
                break;
        }

        if (State == LetterState.Warning && ShakeFrame == 0)
        {
            ShakeStart = CurrentPosition;
            // The destination lies up to 1 unit away on each axis, as 2 * value - 1 turns 0..1
            // into -1..1.
            ShakeDest = new Vector2(ShakeStart.X + 2 * Random.Value - 1, ShakeStart.Y + 2 * Random.Value - 1);
        }
        // Frame one holds the start, frame two jumps to the destination and resets the counter.
        // The second test lets a shake already begun finish after State has left Warning.
        if (State == LetterState.Warning || ShakeFrame != 0)
        {
            ShakeFrame++;
            if (ShakeFrame == 1) SetPosition(ShakeStart);
            else if (ShakeFrame == 2) SetPosition(ShakeDest);
            if (ShakeFrame >= 2) ShakeFrame = 0;
        }

        // A dragged stone is drawn a tenth larger; when the drag ends it eases back by itself, as
        // TargetScale was not touched.
        var scaleTarget = IsDraggable ? TargetScale * 1.1f : TargetScale;
        GameObject.LocalScale = MoveTowards(GameObject.LocalScale, scaleTarget, CurrentSpeed * 0.25f * dt);
        if (ParticlesMergeAccept is { ActiveSelf: true }) ParticlesMergeAccept.LocalScale = ParticlesMergeAcceptScale * scaleTarget.X;
        if (ParticlesMergeReject is { ActiveSelf: true }) ParticlesMergeReject.LocalScale = ParticlesMergeRejectScale * scaleTarget.X;
    }

    private void UpdatePulled(GameplayController gc, float dt)
    {
        // Not null here, since the case in Update has just tested it.
        var puller = MagnetLetter!;
        // Let go of (fed, or dropped) before the pull arrived: the stone goes back to its place rather than stay
        // stranded where the chase ended, over the monster's mouth.
        if (puller.IsDestroyed || puller.State != LetterState.Selected)
        {
            MagnetLetter = null;
            TargetPosition = InitPosition;
            IsMovement = true;
            return;
        }
        TargetPosition = puller.CurrentPosition;
        // The puller's position is read each frame, so the chase follows a stone that is being
        // dragged; 1000 units per second, with arrival inside 20.
        SetPosition(Mathf.MoveTowards(CurrentPosition, TargetPosition, 1000f * dt));
        if (Vector2.Distance(CurrentPosition, TargetPosition) >= 20f) return;
        // In word play the pulled stone joins the selection and is only hidden, so that
        // RollBackLetter can bring it back. Other kinds hand both stones to the controller to
        // merge.
        if (gc.IsWordKind)
        {
            MagnetLetter = null;
            // Goes through Select so that the controller hears of it like a touch; Select itself
            // does nothing unless the segment is idle.
            Select();
            SetVisible(false);
        }
        else
        {
            gc.MergeLetters(this, puller);
        }
    }

    private void UpdateMovement(GameplayController gc, float dt)
    {
        var speed = CurrentSpeed * dt;
        if (gc.SlowBoosterDuration > 0) speed *= 0.5f;
        SetPosition(Mathf.MoveTowards(CurrentPosition, TargetPosition, speed));
        var near = Vector2.Distance(CurrentPosition, TargetPosition) < 5f;
        // The first arrival only makes the stone active. With SpawnIds [4, 7] it becomes active at
        // 4, turns to index 1 in the next frame and heads for 7; there the index reaches 2, the
        // end, so it stops and goes back to index 0.
        if (!IsActive)
        {
            if (near) IsActive = true;
            return;
        }
        if (!IsRouteStone || !near) return;
        var ids = Stone!.SpawnIds;
        CurrentSpawnId++;
        if (CurrentSpawnId >= ids.Length)
        {
            IsMovement = false;
            CurrentSpawnId = 0;
            if (Stone.Loop)
            {
                // A positive DelayRepeat leaves the stone waiting at its last station; otherwise
                // it jumps to the first in this same frame.
                if (Stone.DelayRepeat > 0) _popOutAt = Time.Time + Stone.DelayRepeat;
                else OnMovementPopOut();
            }
            return;
        }
        var next = gc.GetLocationBySpawnId(ids[CurrentSpawnId]);
        // A spawn id with no location keeps the old target. The stone is then still near it, so
        // the next frame moves on to the following id and the missing station is skipped.
        if (next != null) InitPosition = TargetPosition = PlayField.Of(next);
    }

    private void UpdateShowupColours(GameplayController gc, float dt)
    {
        // Each frame covers a share of the remaining difference, about a sixth at 60 frames a
        // second, and so only nears the goal; ShowupInner sets the exact colours.
        var t = 10f * dt;
        if (MainImage != null) MainImage.Color = Color.Lerp(MainImage.Color, MainColour(false), t);
        if (OutlineImage != null) OutlineImage.Color = Color.Lerp(OutlineImage.Color, OutlineColour(false), t);
        if (Text != null)
        {
            Text.Color = Color.Lerp(Text.Color, FontColorDefault, t);
            Text.OutlineColor = Color.Lerp(Text.OutlineColor, FontOutlineColorDefault, t);
        }
    }

    private void UpdateFlightToMonster(float dt)
    {
        // Asked for each frame, because the mouth can move during the flight.
        var target = GetMonsterMouth();
        // Speed grows with the time since launch: at 3000 the stone does 1500 units per second
        // after half a second and has covered about 375.
        var step = dt * Speed * (Time.Time - TimeFromLaunch);
        SetPosition(Mathf.MoveTowards(CurrentPosition, target, step));
        if (Vector2.Distance(CurrentPosition, target) >= 5f) return;
        var monster = EatingMonster;
        if (monster == null)
        {
            State = LetterState.Eaten;
            return;
        }
        // A closed mouth would leave the feeding run waiting for ever: the monster opens it and the stone goes in next
        // frame. A stone it took (and maybe spat out) must not open it again over the bite or the spit.
        if (!monster.Eat(this) && !IsDestroyed && !monster.IsMouthOpen)
            monster.SetMonsterState(MonsterCalloutController.MonsterState.Eating);
    }

    /// <summary>
    /// Puts the stone straight onto its current station, index 0 after a finished route, without
    /// travelling back. IsActive stays set, so it can be grabbed at once. If the station has no
    /// location the stone keeps its place and target, but movement still starts again.
    /// </summary>
    public void OnMovementPopOut()
    {
        var gc = Gc;
        if (Stone == null) return;
        var ids = Stone.SpawnIds;
        if (CurrentSpawnId < ids.Length)
        {
            var p = gc.GetLocationBySpawnId(ids[CurrentSpawnId]);
            if (p != null)
            {
                InitPosition = TargetPosition = PlayField.Of(p);
                SetPosition(TargetPosition);
            }
        }
        IsMovement = true;
    }

    // ---------- hiding ----------

    public void StartBlink()
    {
        if (Stone != null && Stone.HideAfterBlinks > 0)
        {
            // Stays set when a drag stops the blinking; OnHolderEndDrag reads it to start again.
            IsBlinking = true;
            _blinksLeft = Stone.HideAfterBlinks;
            // The full count starts over, but from the opacity the group has now, so a drag that
            // interrupted a fade causes no jump.
            _blinkPhase = 0;
            _blinkNext = Time.Time;
            return;
        }
        LeavePlay();
    }

    private CanvasGroup Group => CanvasGroup ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    private void LeavePlay()
    {
        // A stone being fed finishes its way first: hiding it now would leave the monster waiting for it.
        if (State is LetterState.Selected or LetterState.WaitingForMonster or LetterState.GoingToMonster or LetterState.Eaten)
        {
            // Asks again every half second while the stone is held or fed. The retry enters
            // through StartBlink, so a stone with blinks goes through them again before leaving.
            Invoke(nameof(StartBlink), 0.5f);
            return;
        }
        Group.Alpha = 0;
        GameObject.SetActive(false);
        // Opacity is restored once the object is inactive, so that it is not transparent if
        // activated again.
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
        // Several steps can fall due in one frame: at 60 frames a second about 1.7 ticks pass.
        // _blinkNext advances by fixed amounts instead of being set from now, which keeps the
        // fade's pace independent of the frame rate.
        while (_blinkPhase >= 0 && now >= _blinkNext)
        {
            if (IsDraggable)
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
                    // The rest was added to _blinkNext, so getting here means it is over; this
                    // step takes no time of its own.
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
                    // With HideAfterBlinks 2 the phases run 0 to 3 twice, then the count reaches 0
                    // and the last fade begins.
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
                        // Switched off before LeavePlay, which may put off the leaving and
                        // schedule a new StartBlink; otherwise this loop would go on calling it.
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
        // Only a resting or warned stone in an idle segment can be taken, so repeated calls on a
        // selected stone neither notify nor sound twice.
        if (State != LetterState.Idle && State != LetterState.Warning) return;
        if (gc.State != GameplayController.GameState.SegmentIdle) return;
        State = LetterState.Selected;
        if (MainImage != null) MainImage.Color = MainColour(true);
        if (OutlineImage != null) OutlineImage.Color = OutlineColour(true);
        if (Text != null)
        {
            Text.Color = FontColorSelected;
            Text.OutlineColor = FontOutlineColorSelected;
        }
        TimeSelected = Time.Time;
        // Called after State is set, so the controller sees the stone as Selected.
        gc.OnPlayerInteraction(this);
        Sfx.Play(SoundSelected, 1f, 1f);
    }

    public void UnSelect()
    {
        // The controller has to see Idle when it is notified, while RollBackLetter moves the stone
        // only if State is not Idle. So the former state is put back for the rollback, and Idle is
        // set for good at the end.
        var was = State;
        if (State == LetterState.Selected)
        {
            State = LetterState.Idle;
            StopAnimation();
            ApplyDefaultColours();
            Gc.OnPlayerInteraction(this);
            Sfx.Play(SoundUnselected, 0.7f, 1f);
        }
        if (ShownUp)
        {
            State = was;
            RollBackLetter();
        }
        State = LetterState.Idle;
    }

    private void StopAnimation()
    {
        if (Visual == null) return;
        Tween.Cancel(Visual);
        // A cancelled tween leaves the object at whatever scale it had reached.
        Visual.LocalScale = Vector2.One;
    }

    public void RollBackLetter()
    {
        CollectLetters = null;
        if (!LangPackParser.IsImgRenderer && Text != null && Stone != null) RestoreText(Stone);
        if (State != LetterState.Idle)
        {
            // A route stone resumes from where it was picked up and keeps its target. A stationed
            // one goes home, and its target is reset because a pull may have pointed it at another
            // stone.
            if (IsRouteStone)
            {
                SetPosition(LastPosition);
            }
            else
            {
                SetPosition(InitPosition);
                TargetPosition = InitPosition;
            }
        }
        IsDraggable = false;
        // A stone pulled into a word was hidden by UpdatePulled and must show again.
        SetVisible(true);
        MagnetLetter = null;
        // Word growth is undone; in other kinds the size gained by merging stays.
        if (Gc.IsWordKind)
        {
            NumSubLetters = 0;
            TargetScale = InitScale;
        }
    }

    /// <summary>The text again after a gathered word showed other letters.</summary>
    protected virtual void RestoreText(Stone stone)
    {
        if (Text != null) Text.Text = stone.FixValue;
    }

    public void CancelDrag()
    {
        // Cleared here as well because UnSelect does so only for a stone that has shown up. Later
        // drag events are then ignored even if the finger is still down.
        IsDraggable = false;
        UnSelect();
    }

    /// <summary>
    /// Writes the state only: no colours, sound or notice to the controller as in Select. It does
    /// nothing before Init has given a stone, and refuses Warning for route stones, which would
    /// halt on their way.
    /// </summary>
    public void SetState(LetterState state)
    {
        if (Stone == null) return;
        if (state == LetterState.Warning && IsRouteStone) return;
        State = state;
    }

    // ---------- feeding and vanishing ----------

    public void GoToMonster(MonsterCalloutController monster)
    {
        // Forces a fresh search for the mouth, so the flight does not aim at one found earlier.
        _mouth = null;
        State = LetterState.GoingToMonster;
        EatingMonster = monster;
        TimeFromLaunch = Time.Time;
    }

    public void Eaten()
    {
        State = LetterState.Eaten;
        Destroy(GameObject);
    }

    /// <summary>Spat out by the monster: gone, like an eaten stone.</summary>
    public void Spilt()
    {
        State = LetterState.Eaten;
        Destroy(GameObject);
    }

    public void Disappear()
    {
        // A second call would start another tween and another destroy.
        if (State == LetterState.Disappear) return;
        if (CharSpot != null) CharSpot.Enabled = false;
        State = LetterState.Disappear;
        // Keeps a later UnSelect from rolling the stone back and showing it again.
        ShownUp = false;
        // With nothing to scale, or an inactive object, the animation is skipped and the stone
        // destroyed directly.
        if (Visual == null || !GameObject.ActiveInHierarchy)
        {
            DisappearInner();
            return;
        }
        Tween.Cancel(Visual);
        Tween.ScaleTo(Visual, new Vector2(0.05f), 0.3f, Ease.InBack, then: DisappearInner);
    }

    public void DisappearInner() => Destroy(GameObject);

    public void DisappearWon(float delay) => Invoke(nameof(Disappear), delay);

    public void DisappearLost(float delay)
    {
        if (Star != null) Star.Enabled = false;
        if (delay == 0) Disappear();
        else Invoke(nameof(Disappear), delay);
    }

    /// <summary>
    /// Switches the images and text, not the object, so Update and delayed calls go on while the
    /// stone is hidden.
    /// </summary>
    public void SetVisible(bool enable)
    {
        if (Text != null) Text.Enabled = enable;
        if (MainImage != null) MainImage.Enabled = enable;
        if (OutlineImage != null) OutlineImage.Enabled = enable;
        if (Shadow != null) Shadow.Enabled = enable;
        if (CharSpot != null && CharSpot.Sprite != null) CharSpot.Enabled = enable;
    }

    /// <summary>The monster's mouth in play-field coordinates; the flying stone's target.</summary>
    private GameObject? _mouth;

    /// <summary>
    /// The mouth is searched for only when none is kept, or the kept one is destroyed or inactive.
    /// Failing that the monster's own position serves, and last the stone's own, which makes the
    /// distance 0 and ends the flight at once.
    /// </summary>
    public Vector2 GetMonsterMouth()
    {
        if (_mouth == null || _mouth.IsDestroyed || !_mouth.ActiveInHierarchy) _mouth = GameplayController.FindMonsterChild("Mouth");
        var mouth = _mouth;
        if (mouth != null) return PlayField.Of(mouth);
        return EatingMonster != null ? PlayField.Of(EatingMonster.GameObject) : CurrentPosition;
    }

    // ---------- merging ----------

    public void MagnetToLetter(LetterController other)
    {
        TargetPosition = other.CurrentPosition;
        // Takes effect while this stone is Idle; the other must be Selected by then, or
        // UpdatePulled drops it and sends this one home.
        MagnetLetter = other;
    }

    public void AddSubLetter()
    {
        NumSubLetters++;
        var table = GameplaySettings.LetterComboScale;
        // Past the end of the growth table a merge no longer grows the stone.
        var factor = NumSubLetters - 1 < table.Length ? table[NumSubLetters - 1] : 1f;
        // Grows from the present scale, not from TargetScale: a stone dragged at 1.1 with a factor
        // of 1.2 aims for 1.32.
        var grown = GameObject.LocalScale * factor;
        // Growth is refused only when both axes would pass the maximum; the old target then
        // stands.
        if (grown.X <= GameplaySettings.LetterComboMaxScale || grown.Y <= GameplaySettings.LetterComboMaxScale) TargetScale = grown;
    }

    /// <summary>
    /// Grows the stone and shows the gathered word in place of its own letter until RollBackLetter
    /// restores it. Picture packs keep their picture.
    /// </summary>
    public void AddCollectLetter(Stone other)
    {
        AddSubLetter();
        CollectLetters = other;
        if (!LangPackParser.IsImgRenderer && Text != null) Text.Text = other.FixValue;
    }

    public void AddMergeParticlesAccept() => ShowMergeEffect(ParticlesMergeAccept);

    public void AddMergeParticlesReject() => ShowMergeEffect(ParticlesMergeReject);

    private void ShowMergeEffect(GameObject? effect)
    {
        // Both go off first, so that accept and reject never show together and a repeated effect
        // starts anew.
        if (ParticlesMergeAccept != null) ParticlesMergeAccept.SetActive(false);
        if (ParticlesMergeReject != null) ParticlesMergeReject.SetActive(false);
        var scaleTarget = IsDraggable ? TargetScale * 1.1f : TargetScale;
        // Sized here for the first frame; afterwards Update keeps an active effect in step with
        // the stone.
        if (ParticlesMergeAccept != null) ParticlesMergeAccept.LocalScale = ParticlesMergeAcceptScale * scaleTarget.X;
        if (ParticlesMergeReject != null) ParticlesMergeReject.LocalScale = ParticlesMergeRejectScale * scaleTarget.X;
        if (effect == null) return;
        effect.SetActive(true);
        effect.GetComponent<ParticleBurst>()?.Play();
    }

    public void AddScoreBubble(int score) => AddScoreBubble(GameObject, score);

    public void AddScoreBubble(GameObject parent, int score)
    {
        var template = Scene.Content.LoadTemplate(GameplayTemplates.ScoreAnimationPath);
        if (template == null) return;
        var copy = Scene.Instantiate(template, parent);
        // Under another parent the bubble is shifted by the stone's field position; under the
        // stone itself it is already in place.
        if (parent != GameObject) copy.LocalPosition += CurrentPosition;
        AutoDestroy.After(copy, 1.4f);
        copy.GetComponent<UIScoreAnimationController>()?.Play(score);
    }

    // ---------- pointer ----------

    public void OnHolderPointerDown()
    {
        var gc = Gc;
        if (!gc.IsInteractable || !IsActive || gc.State == GameplayController.GameState.CollectLetters) return;
        Select();
        // Raises the holder, not the stone, so that the touched stone is drawn over its
        // neighbours.
        GameObject.Parent?.SetAsLastSibling();
    }

    public void OnHolderBeginDrag(Vector2 screen)
    {
        var gc = Gc;
        if (!gc.IsInteractable || !IsActive || gc.State == GameplayController.GameState.CollectLetters) return;
        // Saved before FollowPointer moves the stone, or a rollback would return it to the finger.
        LastPosition = CurrentPosition;
        IsDraggable = true;
        FollowPointer(screen);
    }

    public void OnHolderDrag(Vector2 screen)
    {
        var gc = Gc;
        // Interactability is tested only when a drag begins; one under way goes on until
        // IsDraggable is cleared.
        if (!IsActive || gc.State == GameplayController.GameState.CollectLetters || !IsDraggable) return;
        FollowPointer(screen);
        gc.OnDragLetter(this);
    }

    public void OnHolderEndDrag()
    {
        if (!IsActive) return;
        IsDraggable = false;
        // The drag's end does not unselect the stone, but blinking stopped by the drag starts
        // again.
        if (IsBlinking) StartBlink();
    }

    private void FollowPointer(Vector2 screen)
    {
        // In the tutorial the stone follows the guiding hand instead of the finger, and stays put
        // when there is no hand.
        if (IsTutorial)
        {
            var hand = Gc.TutorialHand;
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
