using System;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI.Frame;

/// <summary>The screen the level-end choices pass through when a level awards a monster not yet collected.</summary>
public interface IDiscoveryScreen
{
    void SetNextPanelToShow(GameObject nextPanel, int levelIndex);
}

/// <summary>
/// A screen that can get ready before it is shown: it loads what it will build when it is switched on and asks for
/// the pictures of it, so that they are decoded on the output's workers and on the card before the frame that first
/// draws them. What the screen does and shows never depends on it; preparing twice costs little.
/// </summary>
public interface IPreparedScreen
{
    void Prepare();
}

/// <summary>
/// The application frame: one panel visible at a time behind the screen transition, at most one popup
/// over it, the in-level pause and the routing of the level-end choices.
/// </summary>
[Needs(typeof(GameplayController), typeof(AudioController), typeof(UserInfo))]
public sealed class UIController : Component
{
    public static UIController Instance => Scene.CurrentInstance<UIController>();

    // Screens
    public GameObject? SplashPanel;
    public GameObject? MapPanel;
    public GameObject? GamePanel;
    public GameObject? MonsterSelectionPanel;
    public GameObject? DiscoverNewFriendsPanel;
    public GameObject? MiniGamePopup;
    public GameObject? ParentsReportPanel;
    public GameObject? SettingsPopup;
    public GameObject? SelectProfilePopup;
    public GameObject? MonsterStatusPopup;
    public GameObject? PausePopup;
    public GameObject? ConfirmationPopup;
    public UIConfirmationPopup? ConfirmationPopupController;
    public GameObject? LoadingPopup;
    public GameObject? LevelEndPopup;

    // Other references
    public GameObject? ScreenTransitionEffect;
    public Label? PuzzleCountdown;
    public GameObject? SplashScreenStartButton;
    public AudioClip? ClickSound;

    // Navigation state
    public GameObject? CurrentPanel;
    public GameObject? NextPanel;
    public GameObject? OpenPopup;
    public bool IsAlreadyPaused;
    public Button? PauseButton;

    // The one debug switch the frame reads itself (the map opens every level); the game's setup applies the others.
    public bool DebugOpenAllLevelsPlayerPrefs;

    /// <summary>The name of the game panel's pause button.</summary>
    public const string PauseButtonName = "Button - Pause";

    protected override void Awake()
    {
        Scene.SetInstance(this);
        Scene.Input.MultiTouchEnabled = false;
        FindPauseButton();
        HideAllPanels();
    }

    public void FindPauseButton() => PauseButton = GamePanel?.FindDeep(PauseButtonName)?.GetComponent<Button>();

    protected override void OnDestroy() => Scene.ClearInstance(this);

    protected override void Start() => Init();

    public void Init()
    {
        ShowPanel(SplashPanel);
        // over the splash from the first frame until the level table and the first assets are in
        if (LoadingPopup != null) ShowPopup(LoadingPopup);
        var audio = AudioController.Instance;
        audio.PlayMusic(audio.Music);
    }

    // ---------- panels and popups ----------

    public void ShowPanel(GameObject? panel)
    {
        NextPanel = panel;
        // its pictures are readied while the curtain covers the screen
        Prepare(panel);
        if (CurrentPanel == null || ScreenTransitionEffect == null)
        {
            Transition();
            return;
        }
        if (ScreenTransitionEffect.ActiveSelf) ScreenTransitionEffect.GetComponent<UIScreenTransitionEffect>()?.Replay();
        else ScreenTransitionEffect.SetActive(true);
    }

    /// <summary>Has the pictures of a panel or popup about to be shown readied for drawing (see <see cref="ContentLoader.Expect"/>).</summary>
    public void Expect(GameObject? screen)
    {
        if (screen != null) Scene.Content.Expect(screen);
    }

    /// <summary>
    /// Has a screen about to be shown get ready: what it builds when it is switched on (see <see cref="IPreparedScreen"/>)
    /// and the pictures of its objects as they stand.
    /// </summary>
    public static void Prepare(GameObject? screen)
    {
        if (screen == null) return;
        screen.GetComponent<IPreparedScreen>()?.Prepare();
        screen.Scene?.Content.Expect(screen);
    }

    public void ShowPanelWithoutTransitionEffect(GameObject? panel)
    {
        NextPanel = panel;
        Transition();
    }

    public void Transition()
    {
        if (OpenPopup != null) ClosePopup(OpenPopup);
        CurrentPanel?.SetActive(false);
        CurrentPanel = NextPanel;
        CurrentPanel?.SetActive(true);
    }

    public void ShowPopup(GameObject? popup)
    {
        if (popup == null) return;
        Expect(popup);
        if (OpenPopup != null && OpenPopup != popup) OpenPopup.SetActive(false);
        OpenPopup = popup;
        popup.SetActive(true);
        if (popup == PausePopup) IsAlreadyPaused = true;
    }

    public void ClosePopup(GameObject? popup)
    {
        popup?.SetActive(false);
        if (popup != null && popup == OpenPopup) OpenPopup = null;
        IsAlreadyPaused = false;
        if (PauseButton != null) PauseButton.Interactable = true;
    }

    public void HideAllPanels()
    {
        var canvas = Scene.Find("Canvas");
        if (canvas == null) return;
        for (var i = 0; i < canvas.ChildCount; i++) canvas.GetChild(i).SetActive(false);
    }

    // ---------- levels ----------

    public void LevelButtonClick(int levelIndex) => GoToLevel(levelIndex, true);

    public void GoToLevel(int levelIndex, bool monsterSelection)
    {
        var gameplay = GameplayController.Instance;
        gameplay.CurrentLevelIndex = Math.Min(levelIndex, gameplay.NumOfLevels - 1);
        // The results left from the level played before are not the chosen level's: leaving before play wins nothing.
        gameplay.GameplayPosition.SuccessSegments = null;
        gameplay.GameplayPosition.LevelScore = 0;
        if (monsterSelection && UserInfo.Instance.CollectionLength > 0 && MonsterSelectionPanel != null)
        {
            ShowPanel(MonsterSelectionPanel);
            return;
        }
        EndTutorial?.Invoke();
        ShowPanel(GamePanel);
    }

    /// <summary>Ends the running tutorial, when the scene has a tutorial controller.</summary>
    public Action? EndTutorial;

    private int CurrentLevelIndex => GameplayController.Instance.CurrentLevelIndex;

    /// <summary>The level just played was won and awards a monster this profile has not collected yet.</summary>
    private bool AwardsNewMonster()
    {
        var gameplay = GameplayController.Instance;
        var user = UserInfo.Instance;
        if (gameplay.CurrentLevelStars <= 0) return false;
        var monster = gameplay.CurrentLevel?.CollectableMonster;
        return monster != null && !user.HasCollectedFriend(monster);
    }

    private bool Discover(GameObject? nextPanel, int levelIndex)
    {
        if (!AwardsNewMonster() || DiscoverNewFriendsPanel == null || nextPanel == null) return false;
        DiscoverNewFriendsPanel.GetComponent<IDiscoveryScreen>()?.SetNextPanelToShow(nextPanel, levelIndex);
        ShowPanel(DiscoverNewFriendsPanel);
        return true;
    }

    public void MapClick()
    {
        if (Discover(MapPanel, CurrentLevelIndex + 1)) return;
        EndTutorial?.Invoke();
        ShowPanel(MapPanel);
    }

    public void NextClick()
    {
        if (Discover(GamePanel, CurrentLevelIndex + 1)) return;
        GoToLevel(CurrentLevelIndex + 1, false);
    }

    public void RetryLevelClick()
    {
        if (Discover(GamePanel, CurrentLevelIndex)) return;
        GoToLevel(CurrentLevelIndex, false);
    }

    // ---------- confirmation ----------

    public void QuitGameClick()
    {
        if (ConfirmationPopupController != null) ConfirmationPopupController.NextPanelToShow = MapPanel;
        ShowPopup(ConfirmationPopup);
    }

    public void QuitLevelClick()
    {
        QuitGameClick();
        IsAlreadyPaused = false;
        if (PauseButton != null) PauseButton.Interactable = true;
    }

    public void RetryLevelClickConfirm()
    {
        if (ConfirmationPopupController != null) ConfirmationPopupController.NextPanelToShow = GamePanel;
        ShowPopup(ConfirmationPopup);
    }

    // ---------- pause ----------

    public void TryPause()
    {
        if (IsAlreadyPaused) return;
        if (PauseButton != null) PauseButton.Interactable = false;
        ShowPopup(PausePopup);
    }

    public void UndoThePause() => IsAlreadyPaused = true;

    public void RedoThePause() => IsAlreadyPaused = false;

    // ---------- settings ----------

    public void SoundButtonClick()
    {
        var user = UserInfo.Instance;
        user.SetSound(!user.IsSoundEnable());
        AudioController.Instance.UpdateVolume();
    }

    public void MusicButtonClick()
    {
        var user = UserInfo.Instance;
        user.SetMusic(!user.IsMusicEnable());
        AudioController.Instance.UpdateVolume();
    }

    public void OnChangeProfile(GameObject? nextScreen)
    {
        if (nextScreen != null) ShowPanel(nextScreen);
        else if (CurrentPanel != null && CurrentPanel == MapPanel) ShowPanel(MapPanel);
    }

    // ---------- per frame ----------

    protected override void Update()
    {
        // Very tall screens narrow the canvas horizontally.
        var canvas = GamePanel?.Parent;
        if (canvas == null) return;
        // The window is letterboxed to the reference canvas, so the view's aspect is the canvas's.
        var x = WidthCorrection(Canvas.ReferenceWidth / (float)Canvas.ReferenceHeight);
        if (canvas.LocalScale.X != x) canvas.LocalScale = new System.Numerics.Vector2(x, 1f);
    }

    /// <summary>The canvas's horizontal scale for a view aspect (width / height).</summary>
    public static float WidthCorrection(float aspect) => aspect < 0.501f ? 1f - 4f * (0.501f - aspect) : 1f;
}
