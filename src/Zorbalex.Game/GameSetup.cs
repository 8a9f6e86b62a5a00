using System.Numerics;
using Zorbalex.Game.Access;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.LevelFlow.LevelEnd;
using Zorbalex.Game.LevelFlow.Map;
using Zorbalex.Game.MiniGames;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.Parents;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.Services;
using Zorbalex.Game.Services.Assessments;
using Zorbalex.Game.Tutorial;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game;

/// <summary>How the game is started: the frame's debug switches and the development shortcuts.</summary>
public sealed class GameOptions
{
    public bool ClearPrefs;
    public bool OpenAllLevels;
    public bool AddAllMonsters;
    /// <summary>The level server's address; levels come from it when all levels are open too.</summary>
    public string? OnlineLevelsUrl;
    /// <summary>Start straight in this level index instead of the splash.</summary>
    public int? StartLevel;
    public ServiceOptions Services = new();
}

/// <summary>The objects of the running game, for the launcher and the tests.</summary>
public sealed class GameWorld
{
    public required GameObject Canvas { get; init; }
    public required GameObject Controllers { get; init; }
    public required GameplayScene Gameplay { get; init; }
    public UIController? Frame { get; init; }
}

/// <summary>Builds the whole game into a scene: services, every screen, and the frame that shows them.</summary>
public static class GameSetup
{
    public static readonly Vector2 PauseButtonPlace = new(575, 305);

    public static GameWorld Build(Scene scene, GameOptions? options = null)
    {
        options ??= new GameOptions();
        using var _ = scene.Enter();
        // Must act before anything reads the store.
        if (options.ClearPrefs) scene.Prefs.DeleteAll();

        var canvas = new GameObject("Canvas");
        canvas.Stretch();
        canvas.AddComponent<Canvas>();
        var controllers = new GameObject("Controllers");
        SaveNotice.Build(scene);

        var switches = new LevelSourceSwitches { OpenAllLevels = options.OpenAllLevels, UseOnlineLevels = options.OnlineLevelsUrl != null };
        if (options.OnlineLevelsUrl != null) switches.NetPath = options.OnlineLevelsUrl.TrimEnd('/');
        var pack = ContentSetup.Build(controllers, switches: switches).CurrentLangPack;
        AudioSetup.Build(controllers);
        ProgressSetup.Build(controllers, addAllMonsters: options.AddAllMonsters);
        ServicesSetup.Build(controllers, options.Services);
        controllers.AddComponent<Common>();

        var gameplay = GameplaySetup.Build(scene, new GameplaySetupOptions
        {
            ControllersRoot = controllers,
            CanvasRoot = canvas,
            AddServices = false,
            NumOfLevels = pack.NumLevels,
            PanelStartsInactive = options.StartLevel == null,
        });

        if (options.StartLevel is int level)
        {
            // A development start: straight into one level, no menus.
            TutorialSetup.Build(canvas, controllers);
            gameplay.StartLevel(level);
            ContentFailureNotice.Build(canvas, controllers, null);
            AccessSetup.Build(canvas, controllers, gameplay.GamePanel);
            return new GameWorld { Canvas = canvas, Controllers = controllers, Gameplay = gameplay };
        }

        var gamePanel = gameplay.GamePanel;
        gamePanel.AddComponent<UIGamePanelController>();
        // The level's background belongs to the game panel: the frame hides every other child of the canvas.
        var backgrounds = gameplay.Controller.BackgroundHolder;
        if (backgrounds != null && backgrounds.Parent == canvas)
        {
            backgrounds.SetParent(gamePanel);
            backgrounds.SetAsFirstSibling();
        }
        UiKit.RoundButton(gamePanel, UIController.PauseButtonName, "Pause", PauseButtonPlace, 100, UiKit.Purple, () => { });

        var frameObject = new GameObject("UIController", controllers);
        var ui = frameObject.AddComponent<UIController>();
        ui.DebugOpenAllLevelsPlayerPrefs = options.OpenAllLevels;
        ui.GamePanel = gamePanel;
        ui.PuzzleCountdown = gameplay.Controller.PuzzleCountdown;

        // Panels first, popups over them, the transition curtain over everything.
        SplashPanelBuilder.Build(canvas, ui);
        var map = MapPanelBuilder.Build(canvas, ui);
        MonsterSelectionPanelBuilder.Build(canvas, ui);
        DiscoveryPanelBuilder.Build(canvas, ui);
        MiniGamePanelBuilder.Build(canvas, ui);
        ProfileSelectionPopupBuilder.Build(canvas, ui);
        var levelEnd = LevelEndPopupBuilder.Build(canvas, ui);
        UILevelRequirementsController.AddTo(levelEnd);
        var assessments = AssessmentSetup.Build(controllers, canvas, options.Services);
        // a level retried or the next one started waits while a page is open
        assessments.DecoratePage = host => host.AddComponent<PauseMaker>();
        var levelEndController = levelEnd.GetComponent<UILevelEndController>();
        if (levelEndController != null)
            levelEndController.OnClosed = (index, won) => assessments.AfterLevelEnd(index, won, index == gameplay.Controller.NumOfLevels - 1);
        var status = MonsterStatusPopupBuilder.Build(canvas, ui);
        var mapController = map.GetComponent<UIMapController>();
        var statusController = status.GetComponent<UIStatusController>();
        if (mapController != null && statusController != null) mapController.InitStatusPopup = statusController.Init;
        // the hand goes over the panels and the level end, under the pause popup and the transition
        var tutorial = TutorialSetup.Build(canvas, controllers);
        TutorialSetup.Connect(tutorial, ui, mapController, ui.MonsterSelectionPanel?.GetComponent<UIMonsterSelection>());
        TutorialSetup.ConnectChest(tutorial, gameplay.Controller);
        ParentsSetup.Build(canvas, ui, () => gameplay.Controller.Levels);
        CloudMessageReceiver.Instance.PopupTray = UINotificationPopup.Build(canvas);
        FrameBuilders.BuildAll(canvas, ui);
        ContentFailureNotice.Build(canvas, controllers, ui);
        AccessSetup.Build(canvas, controllers, gamePanel);
        // The menus share the menu tune (the game panel brings its own).
        AudioSetup.AddPanelMusic(AudioSetup.MenuMusic, ui.SplashPanel, ui.MapPanel, ui.MonsterSelectionPanel, ui.DiscoverNewFriendsPanel, ui.ParentsReportPanel);
        gameplay.Controller.OnAllLevelsLoaded += () => ui.SplashScreenStartButton?.SetActive(true);
        ui.HideAllPanels();
        return new GameWorld { Canvas = canvas, Controllers = controllers, Gameplay = gameplay, Frame = ui };
    }
}
