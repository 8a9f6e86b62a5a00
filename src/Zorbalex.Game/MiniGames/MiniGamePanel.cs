using System.Numerics;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames;

/// <summary>
/// The mini-game panel: the collected monsters on the monster bar, a mood bubble over the one in the middle, and a
/// tap on a ready monster in a bad mood starts its own game a second later. The bar is the scene's one carousel,
/// borrowed from the monster selection while this panel is shown. It opens on the monster the mood popup asked for.
/// </summary>
[Needs(typeof(UIController), typeof(MonsterBar), typeof(MiniGameController))]
public sealed class UIMiniGame : Component
{
    public static UIMiniGame Instance => Scene.CurrentInstance<UIMiniGame>();

    public GameObject? CheatButton;
    public MonsterBar? MonsterBar;
    public GameObject? ButtonBack, ButtonPrevious, ButtonNext;
    public GameObject? StatusBubble;
    public Image? StatusIcon;
    public Texture? IconAngry, IconBored, IconSad;
    public GameObject? PanelEndGame;
    public GameObject? VictoryImage;
    /// <summary>Where the borrowed bar stands among this panel's children (behind the bubble and the buttons).</summary>
    public int BarSiblingIndex = 1;
    /// <summary>Seconds between the pick and the game.</summary>
    public float StartDelay = 1f;

    public bool Selected;
    public bool IsDraged;
    public float LastX;
    public Monster? CurrentMonster;

    private GameObject? _barHome;
    private int _barHomeIndex;
    private int _selectionIndex;

    protected override void Awake() => Scene.SetInstance(this);

    protected override void OnDestroy() => Scene.ClearInstance(this);

    protected override void OnEnable()
    {
        PanelEndGame?.SetActive(false);
        VictoryImage?.SetActive(false);
        Selected = false;
        IsDraged = false;
        CurrentMonster = null;
        var games = MiniGameController.Instance;
        games.HideAllGames();
        games.OnGameDone = ShowEndGamePanel;
        StatusBubble?.SetActive(false);
        ButtonBack?.SetActive(true);
        CheatButton?.SetActive(UIController.Instance.DebugOpenAllLevelsPlayerPrefs);
        var bar = MonsterBar;
        if (bar == null) return;
        BorrowBar(bar);
        bar.ButtonPrevious = ButtonPrevious?.GetComponent<Button>();
        bar.ButtonNext = ButtonNext?.GetComponent<Button>();
        bar.OnMonsterLocated += OnMonsterLocated;
        bar.OnMonsterDrag += OnMonsterDrag;
        // The mood popup's OK set the bar's default monster: Init centres it and uses the request up.
        bar.Init(true);
        var arrows = bar.NumMonsters >= 2;
        ButtonNext?.SetActive(arrows);
        ButtonPrevious?.SetActive(arrows);
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        var games = MiniGameController.Instance;
        games.DestroyGame();
        games.HideAllGames();
        games.Forget();
        games.OnGameDone = null;
        var bar = MonsterBar;
        if (bar == null) return;
        bar.OnMonsterLocated -= OnMonsterLocated;
        bar.OnMonsterDrag -= OnMonsterDrag;
        bar.Clean();
        bar.DiscardChosen();
        ReturnBar(bar);
    }

    private void BorrowBar(MonsterBar bar)
    {
        var o = bar.GameObject;
        if (o.Parent == GameObject) return;
        _barHome = o.Parent;
        _barHomeIndex = o.SiblingIndex;
        // moving along the bar here must not change the monster the level selection starts on
        _selectionIndex = bar.CurrentMonsterIndex;
        o.SetParent(GameObject);
        o.SiblingIndex = BarSiblingIndex;
    }

    private void ReturnBar(MonsterBar bar)
    {
        if (_barHome == null) return;
        var o = bar.GameObject;
        o.SetParent(_barHome);
        o.SiblingIndex = _barHomeIndex;
        bar.CurrentMonsterIndex = _selectionIndex;
        _barHome = null;
    }

    private void OnMonsterDrag(Monster? _)
    {
        CurrentMonster = null;
        StatusBubble?.SetActive(false);
    }

    private void OnMonsterLocated(Monster? monster)
    {
        CurrentMonster = monster;
        if (Selected || monster == null || !monster.IsReady) return;
        var icon = monster.EmotionType switch
        {
            MonsterEmotionTypes.Angry => IconAngry,
            MonsterEmotionTypes.Bored => IconBored,
            MonsterEmotionTypes.Sad => IconSad,
            _ => null,
        };
        if (icon == null)
        {
            StatusBubble?.SetActive(false);
            return;
        }
        if (StatusIcon != null) StatusIcon.Sprite = icon;
        StatusBubble?.SetActive(true);
    }

    /// <summary>The child picked the monster in the middle.</summary>
    public void Done()
    {
        var monster = CurrentMonster;
        if (Selected || monster == null || !monster.IsReady || monster.MiniGame == GameType.None) return;
        Selected = true;
        MonsterBar?.Select();
        Invoke(nameof(GotoMiniGame), StartDelay);
        ButtonNext?.SetActive(false);
        ButtonPrevious?.SetActive(false);
        StatusBubble?.SetActive(false);
    }

    public void GotoMiniGame()
    {
        if (CurrentMonster != null) MiniGameController.Instance.StartRandomGame(CurrentMonster);
    }

    public void PreviousMonsterClick() => MonsterBar?.MoveToPrevious();

    public void NextMonsterClick() => MonsterBar?.MoveToNext();

    public void ShowEndGamePanel()
    {
        PanelEndGame?.SetActive(true);
        var back = ButtonBack?.GetComponent<UIPopInOut>();
        if (back != null) back.PopOut();
        else ButtonBack?.SetActive(false);
    }

    /// <summary>The developer button: makes the monster in the middle ready (only with all levels open).</summary>
    public void SetMonsterReady()
    {
        if (!UIController.Instance.DebugOpenAllLevelsPlayerPrefs || CurrentMonster == null) return;
        CurrentMonster.IsReady = true;
        OnMonsterLocated(CurrentMonster);
    }

    public bool IsDragged => IsDraged;

    public void BeginDrag(Vector2 canvasPoint)
    {
        if (Selected) return;
        IsDraged = true;
        LastX = canvasPoint.X;
        MonsterBar?.OnBeginDrag();
    }

    public void DragTo(Vector2 canvasPoint)
    {
        if (!IsDraged) return;
        MonsterBar?.DragBy(canvasPoint.X - LastX);
        LastX = canvasPoint.X;
    }

    public void EndDrag()
    {
        if (!IsDraged) return;
        IsDraged = false;
        MonsterBar?.OnEndDrag();
    }

    public void Tap()
    {
        if (!IsDraged) Done();
    }

    protected override void Update()
    {
        // The Back key leaves only while no game runs.
        if (Scene.Input.GetBackKeyDown() && MiniGameController.Instance.CurrentGame == null && !Selected) UIController.Instance.MapClick();
    }
}

/// <summary>The panel's ground: swipes move the bar, a tap picks the monster in the middle.</summary>
public sealed class MiniGameTouchSurface : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public UIMiniGame? Panel;

    public void OnBeginDrag(PointerEventData e) => Panel?.BeginDrag(e.CanvasPosition);
    public void OnDrag(PointerEventData e) => Panel?.DragTo(e.CanvasPosition);
    public void OnEndDrag(PointerEventData e) => Panel?.EndDrag();
    public void OnPointerClick(PointerEventData e) => Panel?.Tap();
}

/// <summary>The mood bubble: a tap on it picks the monster, unless the bar is being dragged.</summary>
public sealed class MiniGameBubble : Component, IPointerClickHandler
{
    public UIMiniGame? Panel;

    public void OnPointerClick(PointerEventData e)
    {
        if (Panel != null && !Panel.IsDragged) Panel.Done();
    }
}
