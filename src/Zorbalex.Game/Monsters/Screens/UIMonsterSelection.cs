using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Progress;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;
using Zorbalex.Game.Services;

namespace Zorbalex.Game.Monsters.Screens;

/// <summary>The touch surface of the selection panel: hands its pointer events on to whoever is connected.</summary>
public sealed class MonsterSelectionTouchController : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public Action<PointerEventData>? DragBegan;
    public Action<PointerEventData>? Dragged;
    public Action<PointerEventData>? DragEnded;
    public Action<PointerEventData>? OnClick;

    protected override void OnEnable() => GameObject.LocalScale = Vector2.One;

    public void OnBeginDrag(PointerEventData e) => DragBegan?.Invoke(e);
    public void OnDrag(PointerEventData e) => Dragged?.Invoke(e);
    public void OnEndDrag(PointerEventData e) => DragEnded?.Invoke(e);
    public void OnPointerClick(PointerEventData e) => OnClick?.Invoke(e);
}

/// <summary>
/// Before a level: the child swipes through the collected monsters and taps the centred one (or OK) to play
/// with it. The chosen monster grows into its place in play and the game panel follows a second later.
/// </summary>
[Needs(typeof(GameplayController), typeof(UIController), typeof(AudioController), typeof(UserInfo), typeof(Analytics))]
public sealed class UIMonsterSelection : Component, IPreparedScreen
{
    public MonsterBar? MonsterBar;
    public GameObject? ButtonPrevious;
    public GameObject? ButtonNext;
    public AudioClip? InstructionSound;
    public MonsterSelectionTouchController? TouchController;
    public Monster? SelectedMonster;
    public bool Selected;
    public bool IsDragged;
    /// <summary>Last pointer position, horizontal, in canvas units.</summary>
    public float LastX;

    /// <summary>The panel's ground: the level background the child will play on.</summary>
    public Image? Ground;
    /// <summary>The panel's buttons and gage, popped out when a choice is made.</summary>
    public UIPopupPanel? Elements;
    /// <summary>The collected monsters' icons; the one in front is the carousel's current monster.</summary>
    public UIMonsterScrollPanel? IconStrip;
    /// <summary>Points the tutorial hand at a canvas point (first level only).</summary>
    public Action<Vector2>? PointAt;
    /// <summary>Ends a running tutorial hint.</summary>
    public Action? EndTutorialHint;

    public const string OkButtonName = "Button - Ok";
    public float ChoiceSeconds = 1f;

    private static bool FirstLevel => GameplayController.Instance.CurrentLevelIndex == 0;

    /// <summary>
    /// Gets the screen ready before it is switched on (the map does it while it is idle, <see cref="UIController.ShowPanel"/>
    /// again under the curtain): the looks of the collected monsters, which the carousel and the icon strip copy, are
    /// built, and the level background its ground will show is drawn; their pictures are asked for, so that they are
    /// decoded and on the card before the screen's first frame.
    /// </summary>
    public void Prepare()
    {
        var content = Scene.Content;
        foreach (var friend in UserInfo.Instance.CollectedFriends)
            if (friend.CurrentPlayGo is { } look) content.Expect(look, visibleOnly: true);
        if (IconStrip?.MonsterIcon is { } frame) content.Expect(frame);
        // the level background its ground will show
        var gameplay = GameplayController.Instance;
        if (gameplay.ReplaceBackgroundSelectMonster && gameplay.NextRandomBackground() is { } background) content.Expect(background);
    }

    /// <summary>Seconds after the screen opens before the game panel, which the choice leads to, gets ready.</summary>
    public float PrepareGameDelay = 0.5f;

    /// <summary>The game panel gets ready while the child chooses (the choice switches to it without a curtain).</summary>
    public void PrepareGame() => UIController.Prepare(UIController.Instance.GamePanel);

    protected override void OnEnable()
    {
        SelectedMonster = null;
        var gameplay = GameplayController.Instance;
        if (gameplay.ReplaceBackgroundSelectMonster)
        {
            gameplay.LoadBackground((string?)null);
            gameplay.ReplaceBackgroundSelectMonster = false;
        }
        if (Ground != null) MonsterLooks.ShowPlayGround(Ground, Color.White);
        Elements?.GameObject.SetActive(true);
        var bar = MonsterBar;
        if (bar != null)
        {
            bar.ButtonPrevious = ButtonPrevious?.GetComponent<Button>();
            bar.ButtonNext = ButtonNext?.GetComponent<Button>();
            bar.Init(false);
            bar.OnMonsterLocated += OnMonsterLocated;
            var arrows = bar.NumMonsters >= 2;
            ButtonPrevious?.SetActive(arrows);
            ButtonNext?.SetActive(arrows);
            if (IconStrip != null)
            {
                IconStrip.GameObject.SetActive(arrows);
                IconStrip.Fill(UserInfo.Instance.CollectedFriends);
                IconStrip.SetChosenIndex(bar.CurrentMonsterIndex);
                IconStrip.OnIndexChosen = bar.MoveTo;
                bar.OnCurrentChanged += FollowOnStrip;
            }
        }
        if (InstructionSound != null) AudioController.Instance.PlaySound(InstructionSound);
        Invoke(nameof(AddTutorialHandPosition), 0.5f);
        Invoke(nameof(PrepareGame), PrepareGameDelay);
        if (TouchController != null)
        {
            TouchController.DragBegan = OnTouchBeginDrag;
            TouchController.Dragged = OnTouchDrag;
            TouchController.DragEnded = OnTouchEndDrag;
            TouchController.OnClick = OnTouchClick;
        }
    }

    protected override void OnDisable()
    {
        Selected = false;
        CancelInvoke(nameof(SetDrag));
        IsDragged = false;
        if (MonsterBar != null)
        {
            MonsterBar.Clean();
            MonsterBar.DiscardChosen();
            MonsterBar.OnMonsterLocated -= OnMonsterLocated;
            MonsterBar.OnCurrentChanged -= FollowOnStrip;
        }
        if (IconStrip != null) IconStrip.OnIndexChosen = null;
        if (TouchController != null)
        {
            TouchController.DragBegan = null;
            TouchController.Dragged = null;
            TouchController.DragEnded = null;
            TouchController.OnClick = null;
        }
    }

    protected override void Update()
    {
        if (Scene.Input.GetBackKeyDown()) UIController.Instance.MapClick();
    }

    public void PreviousMonsterClick()
    {
        MonsterBar?.MoveToPrevious();
        if (FirstLevel) EndTutorialHint?.Invoke();
    }

    public void NextMonsterClick()
    {
        MonsterBar?.MoveToNext();
        if (FirstLevel) EndTutorialHint?.Invoke();
    }

    /// <summary>The choice: once per showing, the centred monster goes into play.</summary>
    public void Done()
    {
        if (Selected) return;
        Selected = true;
        // a quick choice: the game panel gets ready now, a second before it is shown
        if (IsInvoking(nameof(PrepareGame)))
        {
            CancelInvoke(nameof(PrepareGame));
            PrepareGame();
        }
        if (MonsterBar?.CurrentDefinition is { } m) Analytics.Instance.MonsterChosen(m.MonsterType.ToString(), m.Gage, (int)m.MonsterType, GameplayController.Instance.CurrentLevelIndex);
        MonsterBar?.Select();
        if (IconStrip != null && IconStrip.GameObject.ActiveSelf) IconStrip.Select();
        Invoke(nameof(GoToGame), ChoiceSeconds);
        Elements?.PopOut();
        if (FirstLevel) EndTutorialHint?.Invoke();
    }

    public void GoToGame()
    {
        var ui = UIController.Instance;
        ui.NextPanel = ui.GamePanel;
        ui.Transition();
        if (FirstLevel) EndTutorialHint?.Invoke();
    }

    /// <summary>The carousel moved on (arrows, a swipe): its icon glides to the front of the strip.</summary>
    private void FollowOnStrip(int index)
    {
        if (IconStrip != null) IconStrip.CurrentIndex = index;
    }

    public void OnMonsterLocated(Monster? monster)
    {
        SelectedMonster = monster;
        AddTutorialHandPosition();
    }

    /// <summary>
    /// On the first level the hand shows where to tap: the play button (the look's hand point lies by the monster's
    /// feet, at the screen's bottom edge, where the hand's picture would hang off the screen), else the monster.
    /// </summary>
    public void AddTutorialHandPosition()
    {
        if (!FirstLevel || PointAt == null) return;
        var ok = GameObject.FindDeep(OkButtonName);
        if (ok != null && ok.ActiveInHierarchy)
        {
            PointAt(ok.Position);
            return;
        }
        var hand = MonsterBar?.CurrentMonster?.FindDeep("Hand");
        PointAt(hand != null ? hand.Position : new Vector2(0, -140));
    }

    // ---------- the touch surface ----------

    private static float CanvasX(PointerEventData e) => e.Position.X - Canvas.ReferenceWidth / 2f;

    private void OnTouchBeginDrag(PointerEventData e) => Invoke(nameof(SetDrag), 0.025f);

    /// <summary>A drag start acted on a moment later, from where the pointer is then.</summary>
    public void SetDrag()
    {
        IsDragged = true;
        LastX = Scene.Input.PointerPosition.X - Canvas.ReferenceWidth / 2f;
        MonsterBar?.OnBeginDrag();
    }

    private void OnTouchDrag(PointerEventData e)
    {
        if (!IsDragged) return;
        var x = CanvasX(e);
        MonsterBar?.DragBy(x - LastX);
        LastX = x;
    }

    private void OnTouchEndDrag(PointerEventData e)
    {
        CancelInvoke(nameof(SetDrag));
        IsDragged = false;
        MonsterBar?.OnEndDrag();
    }

    private void OnTouchClick(PointerEventData e)
    {
        if (!IsDragged) Done();
    }
}
