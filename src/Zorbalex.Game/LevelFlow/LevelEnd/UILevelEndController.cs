using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.Progress;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Particles;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;
using Zorbalex.Game.Services;

namespace Zorbalex.Game.LevelFlow.LevelEnd;

/// <summary>
/// The level-end popup: win or loss, the score, the stars and, after a win, the score poured into the monster's
/// gage. A full gage plays the evolution (zoom out, flash, the next look, zoom back in). It opens the next level
/// and offers retry, next and map. The sequence runs as a queue of steps, one step a frame.
/// </summary>
[Needs(typeof(GameplayController), typeof(UIController), typeof(AudioController), typeof(UserInfo), typeof(Analytics))]
public sealed class UILevelEndController : Component
{
    public enum Status
    {
        FirstZoomIn = 0,
        UpdateSlider = 1,
        WaitGageAnimation = 2,
        ZoomOutForGage = 3,
        GageAnimationIn = 4,
        ReplaceMonster = 5,
        WaitGageZoomIn = 6,
        GageZoomIn = 7,
    }

    public const string FlashTemplatePath = "Gameplay/FlashAnimation";
    /// <summary>Camera sizes of the authored zoom, converted to canvas units (a size of 5 shows the whole screen).</summary>
    public const float NormalCameraSize = Camera.DefaultOrthographicSize;
    public const float ZoomedCameraSize = Camera.DefaultOrthographicSize * 3.6f / 5f;
    public const float OpeningScale = 3.1f;

    public Label? ScoreText;
    public GameObject? Stars;
    public Texture? WinScreen, LoseScreen;
    public Button? NextButton, RetryButton, RetryFailButton, MapButton;
    public ParticleEmitter? Particles;
    public UIGageSlider? MonsterGageSliderA;
    public MonsterBar? MonsterBar;
    public Image? IconGage1, IconGage2, IconGage3;
    public Texture? IconGageOn1, IconGageOn2, IconGageOn3;
    public Texture? IconGageOff1, IconGageOff2, IconGageOff3;
    public AudioClip? GameWinMusic, GameLostFanfare, GameWonFanfare, SoundEvolve, SoundScoreCount, SoundBarFull;

    /// <summary>The full-screen ground behind the window: the level just played, dimmed.</summary>
    public Image? Ground;
    public Color GroundTint = new(0.55f, 0.55f, 0.62f, 1f);
    /// <summary>The window's picture, the win or the loss one (when not set, the first child's picture).</summary>
    public Image? Window;
    /// <summary>What the camera's zoom shows: the ground, the window and the monster zoom together under it.</summary>
    public CameraStage? Stage;
    /// <summary>The zoom's circle: wide open at 3.1, closed round the window at 1.</summary>
    public GameObject? Circle;
    /// <summary>Where the shown monster stands; its places are points of the stage.</summary>
    public GameObject? MonsterHolder;
    /// <summary>Shown only after a win (light rays).</summary>
    public List<GameObject> WinDecorations = new();
    /// <summary>
    /// The points still to go into the gage while they pour in (hidden before and after), so that
    /// <see cref="ScoreText"/> keeps the level's score.
    /// </summary>
    public Label? PourText;
    /// <summary>One marker per puzzle of the level, won or lost, shown after a loss (it has no stars or gage).</summary>
    public List<Image> PuzzleMarkers = new();
    public Texture? PuzzleWon, PuzzleLost;
    /// <summary>Where the map button sits after a win and after a loss (it moves beside the one retry button).</summary>
    public Vector2? MapPlaceWin, MapPlaceLoss;

    // run-time
    public Monster? Monster;
    public bool IsWin;
    public bool IsGageChanged;
    public bool IsStatusPopupShow;
    public Texture? NextGageSprite;
    public AudioSource? SoundScoreCountSRC;
    public GameObject? FlashAnimation;
    public readonly Dictionary<MonsterType, bool> ShownStatusPopup = new();
    public readonly Queue<Status> StatusQueue = new();

    /// <summary>How many times the last showing completed a gage (for the screens that follow).</summary>
    public int Evolutions { get; private set; }

    private GameplayController Gameplay => GameplayController.Instance;
    private int LevelIndex => Gameplay.CurrentLevelIndex;
    private int LevelScore => Gameplay.CurrentLevelScore;

    /// <summary>The shown monster's scale on the stage (the zoomed-in camera shows it bigger).</summary>
    public float MonsterScale = 0.8f;

    /// <summary>The monster object this popup shows.</summary>
    public GameObject? ShownMonster { get; private set; }

    // ---------- opening ----------

    protected override void OnEnable()
    {
        IsStatusPopupShow = false;
        IsGageChanged = false;
        Evolutions = 0;
        StatusQueue.Clear();
        SetButtonsInteractable(true);
        SetIconsShown(false);
        MonsterGageSliderA?.GameObject.SetActive(false);

        var gameplay = Gameplay;
        IsWin = gameplay.CurrentLevelStars > 0;
        Analytics.Instance.LevelEnded(gameplay.GameplayPosition.LevelIndex, gameplay.CurrentLevelStars, gameplay.GameplayPosition.SuccessSegment);

        var found = Scene.Find(MonsterLooks.ObjectName);
        var definition = found?.GetComponent<MonsterSpritesController>()?.Monster ?? gameplay.CurrentMonster;
        if (definition != null) Monster = definition;
        ShowMonster(atGamePlace: true);

        if (Particles != null)
        {
            if (IsWin) Particles.Play();
            else Particles.Stop(true);
        }
        var background = Window ?? (GameObject.ChildCount > 0 ? GameObject.GetChild(0).GetComponent<Image>() : null);
        var picture = IsWin ? WinScreen : LoseScreen;
        if (background != null && picture != null) background.Sprite = picture;
        foreach (var d in WinDecorations) d.SetActive(IsWin);
        ShowPuzzleMarkers();
        if (Ground != null) MonsterLooks.ShowPlayGround(Ground, GroundTint);

        StatusQueue.Enqueue(Status.FirstZoomIn);

        var audio = AudioController.Instance;
        if (IsWin)
        {
            if (GameWonFanfare != null) audio.PlaySound(GameWonFanfare);
            Invoke(nameof(PlayWinMusic), 1.4f);
        }
        else if (GameLostFanfare != null)
        {
            audio.PlaySound(GameLostFanfare);
        }

        var ui = UIController.Instance;
        if (ui.GamePanel != null) ui.ClosePopup(ui.GamePanel);

        var levelCount = gameplay.NumOfLevels;
        if (IsWin) UserInfo.Instance.SetHighestOpenLevel(LevelIndex + 1);

        NextButton?.GameObject.SetActive(IsWin && LevelIndex != levelCount - 1);
        RetryButton?.GameObject.SetActive(IsWin);
        RetryFailButton?.GameObject.SetActive(!IsWin);
        var mapPlace = IsWin ? MapPlaceWin : MapPlaceLoss;
        if (MapButton != null && mapPlace != null) MapButton.GameObject.LocalPosition = mapPlace.Value;
        Stars?.SetActive(IsWin);

        // The plaque keeps the level's score; what pours into the gage counts down beside it.
        if (ScoreText != null) ScoreText.Text = LevelScore.ToString(CultureInfo.InvariantCulture);
        PourText?.GameObject.SetActive(false);

        ScaleKeys.Set(CircleObject, OpeningScale);
        var camera = Scene.MainCamera;
        if (camera != null)
        {
            camera.OrthographicSize = NormalCameraSize;
            camera.GameObject.LocalPosition = Vector2.Zero;
        }
        Stage?.Follow();
    }

    /// <summary>The zooms run on the circle; a popup built without one gets an empty one, never its own scale.</summary>
    private GameObject CircleObject => Circle ??= new GameObject("Circle", GameObject);

    /// <summary>After a loss: which puzzles of the level were won, so that a score of 0 is not all there is to read.</summary>
    private void ShowPuzzleMarkers()
    {
        var results = Gameplay.GameplayPosition.SuccessSegments;
        var count = Math.Min(Gameplay.CurrentLevel?.Segments.Length ?? 0, PuzzleMarkers.Count);
        for (var i = 0; i < PuzzleMarkers.Count; i++)
        {
            var marker = PuzzleMarkers[i];
            var shown = !IsWin && i < count;
            marker.GameObject.SetActive(shown);
            if (!shown) continue;
            var won = results != null && i < results.Length && results[i];
            marker.Sprite = won ? PuzzleWon : PuzzleLost;
        }
        // The markers stand centred on the window, as many as the level has puzzles.
        for (var i = 0; i < count; i++)
            PuzzleMarkers[i].GameObject.LocalPosition = new Vector2((i - (count - 1) / 2f) * PuzzleMarkerStep, 0);
    }

    /// <summary>Distance between two puzzle markers, in canvas units.</summary>
    public float PuzzleMarkerStep = 84f;

    public void PlayWinMusic()
    {
        if (GameWinMusic != null) AudioController.Instance.ChangeMusic(GameWinMusic, true, 0.7f);
    }

    /// <summary>Makes the shown monster from its current look (at its place in play, or at the end place); the old one is discarded.</summary>
    private void ShowMonster(bool atGamePlace)
    {
        DiscardShownMonster();
        if (Monster == null || MonsterHolder == null) return;
        var template = Monster.CurrentPlayGo;
        if (template == null)
        {
            Log.Write("Monster look is missing - '" + Monster.LookPath(Monster.CurrentStage) + "'");
            return;
        }
        var o = MonsterLooks.Spawn(template, MonsterHolder, Monster);
        if (o == null) return;
        o.LocalScale = new Vector2(MonsterScale);
        var places = MonsterLooks.AddPositions(o);
        // Its places are points of the stage, so it stays in place however the camera zooms.
        places.Frame = MonsterHolder;
        if (atGamePlace) places.SetGamePosition(false);
        else places.SetEndPosition(false);
        ShownMonster = o;
        var animator = MonsterLooks.AnimatorOf(o);
        if (animator == null) return;
        animator.SetInteger("IdleState", 0);
        animator.SetInteger("EatState", 0);
        var states = IsWin ? Monster.HappyStates : Monster.SadStates;
        if (states.Count > 0) animator.SetInteger("EmotionState", states[Random.Range(0, states.Count)]);
    }

    private void DiscardShownMonster()
    {
        if (ShownMonster == null) return;
        ShownMonster.Name = MonsterLooks.ObjectName + " (discarded)";
        ShownMonster.SetActive(false);
        Destroy(ShownMonster);
        ShownMonster = null;
    }

    // ---------- closing ----------

    /// <summary>The popup closed after a level: its index and whether it was won (the assessments look then).</summary>
    public Action<int, bool>? OnClosed;

    protected override void OnDisable()
    {
        var camera = Scene.MainCamera;
        if (camera != null)
        {
            camera.OrthographicSize = NormalCameraSize;
            camera.GameObject.LocalPosition = Vector2.Zero;
        }
        Particles?.Stop(true);
        StopScoreSound();
        StatusQueue.Clear();
        foreach (var zoom in CircleObject.GetComponents<UIZoomBase>()) Destroy(zoom);
        if (FlashAnimation != null)
        {
            FlashAnimation.SetActive(false);
            Destroy(FlashAnimation);
            FlashAnimation = null;
        }
        ScaleKeys.Set(CircleObject, 1f);
        if (!Scene.QuitRequested) OnClosed?.Invoke(Gameplay.GameplayPosition.LevelIndex, IsWin);
    }

    // ---------- the buttons ----------

    public void RetryLevel()
    {
        ShownMonster?.GetComponent<MonsterPosition>()?.SetGamePosition(true);
        UIController.Instance.RetryLevelClick();
    }

    public void NextLevel()
    {
        ShownMonster?.GetComponent<MonsterPosition>()?.SetGamePosition(true);
        UIController.Instance.NextClick();
    }

    public void MapLevel() => UIController.Instance.MapClick();

    /// <summary>A moment after a tap the level-end buttons stop taking taps, so that a second tap does nothing.</summary>
    public void DisableAllButtons() => Invoke(nameof(DisableAllButtonsNow), 0.01f);

    public void DisableAllButtonsNow() => SetButtonsInteractable(false);

    private void SetButtonsInteractable(bool on)
    {
        if (NextButton != null) NextButton.Interactable = on;
        if (RetryButton != null) RetryButton.Interactable = on;
        if (RetryFailButton != null) RetryFailButton.Interactable = on;
        if (MapButton != null) MapButton.Interactable = on;
    }

    // ---------- the steps ----------

    protected override void Update()
    {
        if (StatusQueue.Count == 0) return;
        Perform(StatusQueue.Dequeue());
    }

    private void Perform(Status step)
    {
        switch (step)
        {
            case Status.FirstZoomIn:
                ShownMonster?.GetComponent<MonsterPosition>()?.SetEndPosition(true);
                Zoom<UIZoomIn>(ZoomedCameraSize, () => ShowSlider(true));
                break;
            case Status.UpdateSlider:
                UpdateNewSliderValue();
                break;
            case Status.WaitGageAnimation:
                Invoke(nameof(QueueZoomOutForGage), 0.3f);
                break;
            case Status.ZoomOutForGage:
                Zoom<UIZoomOut>(NormalCameraSize, () => StatusQueue.Enqueue(Status.GageAnimationIn));
                break;
            case Status.GageAnimationIn:
                Flash();
                break;
            case Status.ReplaceMonster:
                ShowMonster(atGamePlace: false);
                ShowSlider(false);
                SetIconsShown(false);
                UpdateGageSprite();
                break;
            case Status.WaitGageZoomIn:
                Invoke(nameof(QueueGageZoomIn), 0.2f);
                break;
            case Status.GageZoomIn:
                SetButtonsInteractable(true);
                Zoom<UIZoomIn>(ZoomedCameraSize, null);
                break;
        }
    }

    public void QueueZoomOutForGage() => StatusQueue.Enqueue(Status.ZoomOutForGage);

    public void QueueGageZoomIn() => StatusQueue.Enqueue(Status.GageZoomIn);

    private void Zoom<T>(float size, Action? onDone) where T : UIZoomBase, new()
    {
        var zoom = CircleObject.AddComponent<T>();
        zoom.OnDone = onDone;
        zoom.Init(size);
    }

    private void Flash()
    {
        var template = Scene.Content.LoadTemplate(FlashTemplatePath);
        if (SoundEvolve != null) AudioController.Instance.PlaySound(SoundEvolve);
        if (template == null)
        {
            // Without the effect the monster still evolves.
            EndPour();
            StatusQueue.Enqueue(Status.ReplaceMonster);
            StatusQueue.Enqueue(Status.WaitGageZoomIn);
            return;
        }
        var flash = Scene.Instantiate(template, GameObject.Parent);
        flash.SetParent(GameObject, keepWorldPosition: true);
        flash.SetAsLastSibling();
        flash.LocalScale = GameObject.LocalScale;
        FlashAnimation = flash;
        var effect = flash.GetComponent<UIFlashAnimation>();
        if (effect == null) return;
        effect.OnPeak = () =>
        {
            EndPour();
            StatusQueue.Enqueue(Status.ReplaceMonster);
        };
        effect.OnEnd = () =>
        {
            if (FlashAnimation == flash) FlashAnimation = null;
            flash.SetActive(false);
            Destroy(flash);
            StatusQueue.Enqueue(Status.WaitGageZoomIn);
        };
    }

    // ---------- the gage ----------

    /// <summary>Shows the gage of a monster that is not ready yet after a win; with the award, pours the score in.</summary>
    public void ShowSlider(bool toAddGage)
    {
        if (MonsterGageSliderA == null || Monster == null || Monster.IsReady || !IsWin)
        {
            MonsterGageSliderA?.GameObject.SetActive(false);
            Invoke(nameof(ShowStatusPopup), 0.5f);
            return;
        }
        MonsterGageSliderA.GameObject.SetActive(true);
        UpdateGageSprite();
        MonsterGageSliderA.Value = Monster.GageValue;
        if (toAddGage)
        {
            IsGageChanged = Monster.AddGageValue(LevelScore);
            PourText?.GameObject.SetActive(true);
            SetPour(LevelScore);
            if (IsGageChanged)
            {
                Evolutions++;
                SetButtonsInteractable(false);
                // the next look comes in at the flash's peak, a second or two from now: its pictures are decoded meanwhile
                if (Monster.CurrentPlayGo is { } next) Scene.Content.Expect(next, visibleOnly: true);
            }
        }
        StatusQueue.Enqueue(Status.UpdateSlider);
    }

    /// <summary>One frame of the gage filling while the score counts down into it.</summary>
    public void UpdateNewSliderValue()
    {
        var slider = MonsterGageSliderA;
        if (slider == null || Monster == null) return;
        var target = IsGageChanged ? 100f : MathF.Min(Monster.GageValue, 98f);
        var current = slider.Value;
        if (MathF.Abs(current - target) > 0.1f)
        {
            slider.Value = Mathf.LerpUnclamped(current, target, Math.Min(1f, 2f * Time.DeltaTime));
            var change = slider.Value - current;
            var shown = _pourShown + change * (Monster.CurrentGageCost / -100f);
            if (shown < 0) shown = 0;
            SetPour((int)shown);
            if ((int)shown > 0) KeepScoreSound();
            else StopScoreSound();
            StatusQueue.Enqueue(Status.UpdateSlider);
            return;
        }
        EndPour();
        if (IsGageChanged)
        {
            StatusQueue.Enqueue(Status.WaitGageAnimation);
            foreach (var icon in Icons)
                if (icon != null && NextGageSprite != null) icon.Sprite = NextGageSprite;
            IsGageChanged = false;
            if (SoundBarFull != null) AudioController.Instance.PlaySound(SoundBarFull);
        }
        else
        {
            Invoke(nameof(ShowStatusPopup), 0.5f);
        }
        StopScoreSound();
    }

    /// <summary>The points still to pour, as shown (whole points).</summary>
    private int _pourShown;

    private void SetPour(int points)
    {
        // The text changes only with the number, not every frame.
        var changed = points != _pourShown;
        _pourShown = points;
        if (PourText == null) return;
        if (changed || PourText.Text.Length == 0) PourText.Text = points.ToString(CultureInfo.InvariantCulture);
        // Once everything is in, the count leaves: the plaque still shows the level's score.
        if (points <= 0) PourText.GameObject.SetActive(false);
    }

    private void EndPour() => SetPour(0);

    /// <summary>A zoom is under way (it runs on the circle).</summary>
    public bool IsZooming => CircleObject.GetComponent<UIZoomBase>() != null;

    private void KeepScoreSound()
    {
        if (SoundScoreCountSRC != null && SoundScoreCountSRC.IsPlaying) return;
        if (SoundScoreCount == null) return;
        var source = AudioController.Instance.PlaySound(SoundScoreCount, 0.15f, 1f, false);
        if (source == null) return;
        source.Loop = true;
        SoundScoreCountSRC = source;
    }

    private void StopScoreSound()
    {
        if (SoundScoreCountSRC == null) return;
        SoundScoreCountSRC.Stop();
        Destroy(SoundScoreCountSRC.GameObject);
        SoundScoreCountSRC = null;
    }

    private Image?[] Icons => new[] { IconGage1, IconGage2, IconGage3 };

    private void SetIconsShown(bool shown)
    {
        foreach (var icon in Icons) icon?.GameObject.SetActive(shown);
    }

    /// <summary>The gage being filled shows its number's grey icon; its lit picture waits for the gage to fill.</summary>
    public void UpdateGageSprite()
    {
        if (Monster == null) return;
        var g = Monster.Gage;
        if (g < 0 || g > 2) return;
        var icon = Icons[g];
        var off = new[] { IconGageOff1, IconGageOff2, IconGageOff3 }[g];
        var on = new[] { IconGageOn1, IconGageOn2, IconGageOn3 }[g];
        if (icon != null)
        {
            if (off != null) icon.Sprite = off;
            icon.GameObject.SetActive(true);
        }
        NextGageSprite = on;
    }

    // ---------- the mood popup ----------

    /// <summary>Once per showing: a ready monster in a bad mood with a mini-game may ask to be cheered up.</summary>
    public void ShowStatusPopup()
    {
        if (IsStatusPopupShow) return;
        IsStatusPopupShow = true;
        var m = Monster;
        if (m == null || !m.IsReady || m.Gage < m.TotalGages - 1 || m.MiniGame == GameType.None) return;
        var mood = m.EmotionType;
        if (mood is MonsterEmotionTypes.Happy or MonsterEmotionTypes.NONE) return;
        if (ShownStatusPopup.TryGetValue(m.MonsterType, out var shownBefore) && shownBefore)
        {
            var r = Random.Value;
            Log.Write("Random.value: " + r.ToString(CultureInfo.InvariantCulture));
            if (r > 0.2f) return;
        }
        var popup = UIController.Instance.MonsterStatusPopup;
        if (popup == null) return;
        popup.SetAsLastSibling();
        popup.SetActive(true);
        popup.GetComponent<UIStatusController>()?.Init(m);
        ShownStatusPopup[m.MonsterType] = true;
    }
}
