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

namespace Zorbalex.Game.LevelFlow.LevelEnd;

/// <summary>
/// The level-end popup: win or loss, the score, the stars and, after a win, the score poured into the monster's
/// gage. A full gage plays the evolution (zoom out, flash, the next look, zoom back in). It opens the next level
/// and offers retry, next and map. The sequence runs as a queue of steps, one step a frame.
/// </summary>
public sealed class UILevelEndController : Component
{
    public enum Status
    {
        FirstZoomIn = 0,
        UpdateSlider = 1,
        WaitGageAnimation = 2,
        ZoomOutForGage = 3,
        GageAnimationIn = 4,
        ReaplaceMonster = 5,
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
    public ParticleEmitter? particles;
    public UIGageSlider? MonsterGageSliderA;
    public MonsterBar? monsterBar;
    public Image? Icon_gage_1, Icon_gage_2, Icon_gage_3;
    public Texture? Icon_gage_on_1, Icon_gage_on_2, Icon_gage_on_3;
    public Texture? Icon_gage_off_1, Icon_gage_off_2, Icon_gage_off_3;
    public AudioClip? GameWinMusic, GameLostFanfare, GameWonFanfare, SoundEvolve, SoundScoreCount, SoundBarFull;

    /// <summary>The full-screen ground behind the window: the level just played, dimmed.</summary>
    public Image? Ground;
    public Color GroundTint = new(0.55f, 0.55f, 0.62f, 1f);
    /// <summary>Where the shown monster stands on the popup.</summary>
    public GameObject? MonsterHolder;
    /// <summary>Shown only after a win (light rays, star sockets).</summary>
    public List<GameObject> WinDecorations = new();
    /// <summary>Where the map button sits after a win and after a loss (it moves beside the one retry button).</summary>
    public Vector2? MapPlaceWin, MapPlaceLoss;

    // run-time
    public Monster? monster;
    public bool isWin;
    public bool isGageChanged;
    public bool isStatusPopupShow;
    public Texture? NextGageSprite;
    public AudioSource? SoundScoreCountSRC;
    public GameObject? flashAnimation;
    public readonly Dictionary<MonsterType, bool> showenStatusPopup = new();
    public readonly Queue<Status> statusQueue = new();

    /// <summary>How many times the last showing completed a gage (for the screens that follow).</summary>
    public int Evolutions { get; private set; }

    private GameplayController? Gameplay => GameplayController.Instance;
    private int LevelIndex => Gameplay?.CurrentLevelIndex ?? 0;
    private int LevelScore => Gameplay?.CurrentLevelScore ?? 0;

    /// <summary>The monster object this popup shows.</summary>
    public GameObject? ShownMonster { get; private set; }

    // ---------- opening ----------

    protected override void OnEnable()
    {
        isStatusPopupShow = false;
        isGageChanged = false;
        Evolutions = 0;
        statusQueue.Clear();
        SetButtonsInteractable(true);
        SetIconsShown(false);
        MonsterGageSliderA?.GameObject.SetActive(false);

        var gameplay = Gameplay;
        isWin = (gameplay?.CurrentLevelStars ?? 0) > 0;

        var found = Scene.Find(MonsterLooks.ObjectName);
        var definition = found?.GetComponent<MonsterSpritesController>()?.monster ?? gameplay?.CurrentMonster;
        if (definition != null) monster = definition;
        ShowMonster(atGamePlace: true);

        if (particles != null)
        {
            if (isWin) particles.Play();
            else particles.Stop(true);
        }
        if (GameObject.ChildCount > 0)
        {
            var background = GameObject.GetChild(0).GetComponent<Image>();
            var picture = isWin ? WinScreen : LoseScreen;
            if (background != null && picture != null) background.Sprite = picture;
        }
        foreach (var d in WinDecorations) d.SetActive(isWin);
        if (Ground != null) MonsterLooks.ShowPlayGround(Ground, GroundTint);

        statusQueue.Enqueue(Status.FirstZoomIn);

        var audio = AudioController.Instance;
        if (isWin)
        {
            if (GameWonFanfare != null) audio?.PlaySound(GameWonFanfare);
            Invoke(nameof(PlayWinMusic), 1.4f);
        }
        else if (GameLostFanfare != null)
        {
            audio?.PlaySound(GameLostFanfare);
        }

        var ui = UIController.Instance;
        if (ui?.GamePanel != null) ui.ClosePopup(ui.GamePanel);

        var levelCount = gameplay?.NumOfLevels ?? 0;
        if (isWin) UserInfo.Instance?.SetHighestOpenLevel(LevelIndex + 1);

        NextButton?.GameObject.SetActive(isWin && LevelIndex != levelCount - 1);
        RetryButton?.GameObject.SetActive(isWin);
        RetryFailButton?.GameObject.SetActive(!isWin);
        var mapPlace = isWin ? MapPlaceWin : MapPlaceLoss;
        if (MapButton != null && mapPlace != null) MapButton.GameObject.LocalPosition = mapPlace.Value;
        Stars?.SetActive(isWin);

        if (ScoreText != null) ScoreText.Text = LevelScore.ToString(CultureInfo.InvariantCulture);

        ScaleKeys.Set(GameObject, OpeningScale);
        var camera = Scene.MainCamera;
        if (camera != null) camera.OrthographicSize = NormalCameraSize;
    }

    public void PlayWinMusic()
    {
        if (GameWinMusic != null) AudioController.Instance?.ChangeMusic(GameWinMusic, true, 0.7f);
    }

    /// <summary>Makes the shown monster from its current look (at its place in play, or at the end place); the old one is discarded.</summary>
    private void ShowMonster(bool atGamePlace)
    {
        DiscardShownMonster();
        if (monster == null || MonsterHolder == null) return;
        var template = monster.currentPlayGO;
        if (template == null)
        {
            Log.Write("Monster look is missing - '" + monster.LookPath(monster.currentStage) + "'");
            return;
        }
        var o = MonsterLooks.Spawn(template, MonsterHolder, monster);
        if (o == null) return;
        o.LocalScale = new Vector2(0.85f);
        var places = MonsterLooks.AddPositions(o);
        if (atGamePlace) places.setGamePosition(false);
        // Placed in the popup's own frame: the popup may be zoomed out now and comes back to its size.
        else o.LocalPosition = places.EndScreen;
        ShownMonster = o;
        var animator = MonsterLooks.AnimatorOf(o);
        if (animator == null) return;
        animator.SetInteger("IdleState", 0);
        animator.SetInteger("EatState", 0);
        var states = isWin ? monster.HappyStates : monster.SadStates;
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

    protected override void OnDisable()
    {
        var camera = Scene.MainCamera;
        if (camera != null)
        {
            camera.OrthographicSize = NormalCameraSize;
            camera.GameObject.LocalPosition = Vector2.Zero;
        }
        particles?.Stop(true);
        StopScoreSound();
        statusQueue.Clear();
        foreach (var zoom in GameObject.GetComponents<UIZoomBase>()) Destroy(zoom);
        if (flashAnimation != null)
        {
            flashAnimation.SetActive(false);
            Destroy(flashAnimation);
            flashAnimation = null;
        }
        ScaleKeys.Set(GameObject, 1f);
    }

    // ---------- the buttons ----------

    public void RetryLevel()
    {
        ShownMonster?.GetComponent<MonsterPosition>()?.setGamePosition(true);
        UIController.Instance?.RetryLevelClick();
    }

    public void NextLevel()
    {
        ShownMonster?.GetComponent<MonsterPosition>()?.setGamePosition(true);
        UIController.Instance?.NextClick();
    }

    public void MapLevel() => UIController.Instance?.MapClick();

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
        if (statusQueue.Count == 0) return;
        Perform(statusQueue.Dequeue());
    }

    private void Perform(Status step)
    {
        switch (step)
        {
            case Status.FirstZoomIn:
                ShownMonster?.GetComponent<MonsterPosition>()?.setEndPosition(true);
                Zoom<UIZoomIn>(ZoomedCameraSize, () => showSlider(true));
                break;
            case Status.UpdateSlider:
                UpdateNewSliderValue();
                break;
            case Status.WaitGageAnimation:
                Invoke(nameof(QueueZoomOutForGage), 0.3f);
                break;
            case Status.ZoomOutForGage:
                Zoom<UIZoomOut>(NormalCameraSize, () => statusQueue.Enqueue(Status.GageAnimationIn));
                break;
            case Status.GageAnimationIn:
                Flash();
                break;
            case Status.ReaplaceMonster:
                ShowMonster(atGamePlace: false);
                showSlider(false);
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

    public void QueueZoomOutForGage() => statusQueue.Enqueue(Status.ZoomOutForGage);

    public void QueueGageZoomIn() => statusQueue.Enqueue(Status.GageZoomIn);

    private void Zoom<T>(float size, Action? onDone) where T : UIZoomBase, new()
    {
        var zoom = AddComponent<T>();
        zoom.onDone = onDone;
        zoom.init(size);
    }

    private void Flash()
    {
        var template = Scene.Content.LoadTemplate(FlashTemplatePath);
        if (SoundEvolve != null) AudioController.Instance?.PlaySound(SoundEvolve);
        if (template == null)
        {
            // Without the effect the monster still evolves.
            if (ScoreText != null) ScoreText.Text = "0";
            statusQueue.Enqueue(Status.ReaplaceMonster);
            statusQueue.Enqueue(Status.WaitGageZoomIn);
            return;
        }
        var flash = Scene.Instantiate(template, GameObject.Parent);
        flash.SetParent(GameObject, keepWorldPosition: true);
        flash.SetAsLastSibling();
        flash.LocalScale = GameObject.LocalScale;
        flashAnimation = flash;
        var effect = flash.GetComponent<UIFlashAnimation>();
        if (effect == null) return;
        effect.onPeak = () =>
        {
            if (ScoreText != null) ScoreText.Text = "0";
            statusQueue.Enqueue(Status.ReaplaceMonster);
        };
        effect.onEnd = () =>
        {
            if (flashAnimation == flash) flashAnimation = null;
            flash.SetActive(false);
            Destroy(flash);
            statusQueue.Enqueue(Status.WaitGageZoomIn);
        };
    }

    // ---------- the gage ----------

    /// <summary>Shows the gage of a monster that is not ready yet after a win; with the award, pours the score in.</summary>
    public void showSlider(bool toAddGage)
    {
        if (MonsterGageSliderA == null || monster == null || monster.IsReady || !isWin)
        {
            MonsterGageSliderA?.GameObject.SetActive(false);
            Invoke(nameof(ShowStatusPopup), 0.5f);
            return;
        }
        MonsterGageSliderA.GameObject.SetActive(true);
        UpdateGageSprite();
        MonsterGageSliderA.Value = monster.GageValue;
        if (toAddGage)
        {
            isGageChanged = monster.AddGageValue(LevelScore);
            if (isGageChanged)
            {
                Evolutions++;
                SetButtonsInteractable(false);
            }
        }
        statusQueue.Enqueue(Status.UpdateSlider);
    }

    /// <summary>One frame of the gage filling while the score counts down into it.</summary>
    public void UpdateNewSliderValue()
    {
        var slider = MonsterGageSliderA;
        if (slider == null || monster == null) return;
        var target = isGageChanged ? 100f : MathF.Min(monster.GageValue, 98f);
        var current = slider.Value;
        if (MathF.Abs(current - target) > 0.1f)
        {
            slider.Value = Mathf.LerpUnclamped(current, target, Math.Min(1f, 2f * Time.DeltaTime));
            var change = slider.Value - current;
            var shown = ReadScore() + change * (monster.currentGageCost / -100f);
            if (shown < 0) shown = 0;
            if (ScoreText != null) ScoreText.Text = ((int)shown).ToString(CultureInfo.InvariantCulture);
            if ((int)shown > 0) KeepScoreSound();
            else StopScoreSound();
            statusQueue.Enqueue(Status.UpdateSlider);
            return;
        }
        if (ScoreText != null) ScoreText.Text = "0";
        if (isGageChanged)
        {
            statusQueue.Enqueue(Status.WaitGageAnimation);
            foreach (var icon in Icons)
                if (icon != null && NextGageSprite != null) icon.Sprite = NextGageSprite;
            isGageChanged = false;
            if (SoundBarFull != null) AudioController.Instance?.PlaySound(SoundBarFull);
        }
        else
        {
            Invoke(nameof(ShowStatusPopup), 0.5f);
        }
        StopScoreSound();
    }

    private int ReadScore() =>
        ScoreText != null && int.TryParse(ScoreText.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private void KeepScoreSound()
    {
        if (SoundScoreCountSRC != null && SoundScoreCountSRC.IsPlaying) return;
        if (SoundScoreCount == null) return;
        var source = AudioController.Instance?.PlaySound(SoundScoreCount, 0.15f, 1f, false);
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

    private Image?[] Icons => new[] { Icon_gage_1, Icon_gage_2, Icon_gage_3 };

    private void SetIconsShown(bool shown)
    {
        foreach (var icon in Icons) icon?.GameObject.SetActive(shown);
    }

    /// <summary>The gage being filled shows its number's grey icon; its lit picture waits for the gage to fill.</summary>
    public void UpdateGageSprite()
    {
        if (monster == null) return;
        var g = monster.Gage;
        if (g < 0 || g > 2) return;
        var icon = Icons[g];
        var off = new[] { Icon_gage_off_1, Icon_gage_off_2, Icon_gage_off_3 }[g];
        var on = new[] { Icon_gage_on_1, Icon_gage_on_2, Icon_gage_on_3 }[g];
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
        if (isStatusPopupShow) return;
        isStatusPopupShow = true;
        var m = monster;
        if (m == null || !m.IsReady || m.Gage < m.TotalGages - 1 || m.MiniGame == GameType.None) return;
        var mood = m.EmotionType;
        if (mood is MonsterEmotionTypes.Happy or MonsterEmotionTypes.NONE) return;
        if (showenStatusPopup.TryGetValue(m.MonsterType, out var shownBefore) && shownBefore)
        {
            var r = Random.Value;
            Log.Write("Random.value: " + r.ToString(CultureInfo.InvariantCulture));
            if (r > 0.2f) return;
        }
        var popup = UIController.Instance?.MonsterStatusPopup;
        if (popup == null) return;
        popup.SetAsLastSibling();
        popup.SetActive(true);
        popup.GetComponent<UIStatusController>()?.init(m);
        showenStatusPopup[m.MonsterType] = true;
    }
}
