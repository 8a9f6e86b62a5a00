using System;
using System.Collections.Generic;
using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;
using Zorbalex.Game.Services;

namespace Zorbalex.Game.LevelFlow.Map;

/// <summary>
/// The level map: a vertically scrolling page of pins (two pages, flipped behind the screen transition, when the
/// language has more than <see cref="PinsPerPage"/> levels). Opening it shows the page of the level played last,
/// scrolled to its pin.
/// </summary>
[Needs(typeof(UIController), typeof(GameplayController), typeof(UserInfo), typeof(UIProfileSelectionController), typeof(Analytics))]
public sealed class UIMapController : Component, IPreparedScreen
{
    public const int PinsPerPage = 77;

    public ScrollRect? MapScroll;
    public List<GameObject> SinglePage = new();
    public List<GameObject> DoublePages = new();
    public List<GameObject> RealPages = new();
    public Button? PageNext;
    public Button? PagePrevious;
    public int CurrentlyActivePage;
    public int PageToSwap;
    public bool IsStatusPopupShow;
    /// <summary>The mini-game button, shown only when the frame has a mini-game panel.</summary>
    public GameObject? MiniGameButton;

    /// <summary>Points the tutorial hand at a point in the space of the object's parent.</summary>
    public Action<GameObject, Vector2>? PointAt;
    /// <summary>Ends a running tutorial hint.</summary>
    public Action? EndTutorialHint;
    /// <summary>A collected monster in a bad mood that has a mini-game, or none (the mini-game framework's lookup).</summary>
    public Func<Monster?>? EmotionMonster;
    /// <summary>Prepares the monster status popup for a monster, after it was shown.</summary>
    public Action<Monster>? InitStatusPopup;
    /// <summary>Seconds after opening before the map offers the status popup of a moody monster.</summary>
    public float StatusPopupDelay = 1.5f;

    /// <summary>Seconds between the pop-ins of locked pins that a scroll brought into view.</summary>
    public float ScrolledPinStep = 0.05f;
    /// <summary>The longest a pin that came into view waits for its pop-in.</summary>
    public float ScrolledPinMaxWait = 0.25f;

    private int _swapFrom;
    private float _seenContentY;
    private float _cascadeAt;
    private readonly Dictionary<GameObject, LevelButtonController[]> _pinsOfPage = new();

    /// <summary>The pages the language pack's levels fill: one, or two when it has more than a page of pins.</summary>
    private void ChoosePages() => RealPages = LevelsInPack() > PinsPerPage ? DoublePages : SinglePage;

    protected override void OnEnable()
    {
        ChoosePages();
        GameplayController.Instance.ReplaceBackgroundSelectMonster = true;
        MiniGameButton?.SetActive(UIController.Instance.MiniGamePopup != null);
        UpdatePosition();
        // the pins in view at the opening keep their own pace; from here on a scroll brings pins forward
        _seenContentY = MapScroll?.Content?.LocalPosition.Y ?? 0f;
        _cascadeAt = 0f;
        if (!IsStatusPopupShow) Invoke(nameof(ShowStatusPopup), StatusPopupDelay);
        Invoke(nameof(PrepareLevelStart), PrepareDelay);
    }

    /// <summary>Seconds after opening before the map has the screen a pin leads to get ready (the pins have popped in by then).</summary>
    public float PrepareDelay = 1f;

    /// <summary>
    /// While the map is idle, the monster selection, which a pin opens, gets ready: its monsters' pictures are on
    /// the card well before the child taps a pin.
    /// </summary>
    public void PrepareLevelStart() => UIController.Prepare(UIController.Instance.MonsterSelectionPanel);

    protected override void LateUpdate()
    {
        var content = MapScroll?.Content;
        if (content == null || content.LocalPosition.Y == _seenContentY) return;
        _seenContentY = content.LocalPosition.Y;
        PopInPinsInView();
    }

    /// <summary>
    /// Locked pins pop in one after another at 0.2-second steps from the opening, so those far up the road would
    /// come many seconds late: once a scroll brings them into view they pop in at once, a short step apart.
    /// </summary>
    private void PopInPinsInView()
    {
        if (MapScroll == null || RealPages.Count == 0) return;
        var view = MapScroll.Viewport ?? MapScroll.GameObject;
        Span<Vector2> corners = stackalloc Vector2[4];
        view.GetWorldCorners(corners);
        float bottom = MathF.Min(corners[0].Y, corners[2].Y), top = MathF.Max(corners[0].Y, corners[2].Y);
        var now = Time.Time;
        if (_cascadeAt < now) _cascadeAt = now;
        foreach (var pin in PinsOf(RealPages[Math.Clamp(CurrentlyActivePage, 0, RealPages.Count - 1)]))
        {
            if (!pin.IsAppearPending) continue;
            // a pin counts once any of it shows
            var y = pin.GameObject.Position.Y;
            var reach = pin.GameObject.Size.Y / 2f;
            if (y + reach < bottom || y - reach > top) continue;
            // a fast scroll brings many pins at once: none of them waits long for the others
            var at = MathF.Min(_cascadeAt, now + ScrolledPinMaxWait);
            if (pin.AppearNoLaterThan(at)) _cascadeAt = at + ScrolledPinStep;
        }
    }

    private LevelButtonController[] PinsOf(GameObject page)
    {
        if (!_pinsOfPage.TryGetValue(page, out var pins))
        {
            pins = page.GetComponentsInChildren<LevelButtonController>(true);
            _pinsOfPage[page] = pins;
        }
        return pins;
    }

    protected override void OnDisable()
    {
        EndTutorialHint?.Invoke();
        CancelInvoke();
    }

    private int LevelsInPack()
    {
        // The pack holder is optional (the gameplay's count stands in for it).
        return Scene.TryGetInstance<LangPackParser>(out var parser) ? parser.CurrentLangPack.NumLevels : GameplayController.Instance.NumOfLevels;
    }

    /// <summary>The pin of a level on the pages in use, or none.</summary>
    public GameObject? FindPin(int levelIndex)
    {
        var page = levelIndex / PinsPerPage;
        if (levelIndex < 0 || page >= RealPages.Count) return null;
        return RealPages[page].FindDeep(LevelButtonController.NamePrefix + levelIndex);
    }

    /// <summary>Shows the page of the level played last, scrolled to its pin; on a fresh profile the hand points at the first pin.</summary>
    public void UpdatePosition()
    {
        EndTutorialHint?.Invoke();
        ShowLastPlayed();
        if (UserInfo.Instance.GetHighestOpenLevel() == 0)
        {
            var first = FindPin(0);
            if (first != null) PointAt?.Invoke(first, first.LocalPosition + new Vector2(0, 30));
        }
    }

    private void ShowLastPlayed()
    {
        var last = UserInfo.Instance.GetLastPlayingLevel();
        PageToSwap = Math.Max(0, last) / PinsPerPage;
        SwapInternal();
        var pin = FindPin(last);
        if (pin != null) SnapTo(pin);
    }

    /// <summary>
    /// The map about to be shown stands where it will open (the page and the scroll of <see cref="UpdatePosition"/>,
    /// which opening sets again), with the tiles near that view switched on: the pictures asked for ahead of the
    /// screen are theirs alone. A map on the screen is not moved.
    /// </summary>
    public void Prepare()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            ChoosePages();
            ShowLastPlayed();
        }
        if (RealPages.Count == 0) return;
        RealPages[Math.Clamp(CurrentlyActivePage, 0, RealPages.Count - 1)].GetComponent<MapPageTiles>()?.ShowNearView();
    }

    /// <summary>
    /// Scrolls so that the pin shows: p = (y − 200) / (h − 400), clamped, with y the pin's height above the
    /// content's bottom and h the content's height. The scroll view counts from the top, so it is set to 1 − p.
    /// </summary>
    public void SnapTo(GameObject target)
    {
        var content = MapScroll?.Content;
        if (MapScroll == null || content == null) return;
        if (!Matrix3x2.Invert(content.WorldMatrix, out var toContent)) return;
        var local = Vector2.Transform(target.Position, toContent);
        var rect = content.LocalRect;
        var y = local.Y - rect.Y;
        var h = rect.Height;
        var p = h > 400 ? Math.Clamp((y - 200f) / (h - 400f), 0f, 1f) : 0f;
        MapScroll.NormalizedPosition = new Vector2(0, 1f - p);
    }

    public void SwapPageFwd() => SwapMapPage(CurrentlyActivePage + 1);

    public void SwapPageBack() => SwapMapPage(CurrentlyActivePage - 1);

    public void SwapMapPage() => SwapMapPage(1 - CurrentlyActivePage);

    /// <summary>Flips to a page behind the screen transition; the page changes while the screen is covered.</summary>
    public void SwapMapPage(int pageNum)
    {
        var effect = UIController.Instance.ScreenTransitionEffect;
        // A panel switch already under way owns the transition: a page swap now would swallow it.
        if (effect != null && effect.ActiveSelf) return;
        var delay = 1f;
        if (effect != null)
        {
            effect.SetActive(true);
            effect.SendMessage(nameof(UIScreenTransitionEffect.MapSwapMe));
            var t = effect.GetComponent<UIScreenTransitionEffect>();
            if (t != null) delay = t.CoverSeconds + t.HoldSeconds / 2f;
        }
        _swapFrom = CurrentlyActivePage;
        PageToSwap = Math.Clamp(pageNum, 0, Math.Max(0, RealPages.Count - 1));
        ShowPageButton(PagePrevious, false);
        ShowPageButton(PageNext, false);
        Invoke(nameof(SwapCovered), delay);
    }

    /// <summary>The delayed half of a page flip: the swap, then the view at the end of the road one came from.</summary>
    public void SwapCovered()
    {
        SwapInternal();
        if (CurrentlyActivePage == _swapFrom) return;
        var first = CurrentlyActivePage * PinsPerPage;
        var pin = CurrentlyActivePage > _swapFrom ? FindPin(first) : LastPinOf(CurrentlyActivePage);
        if (pin != null) SnapTo(pin);
    }

    private GameObject? LastPinOf(int page)
    {
        for (var i = (page + 1) * PinsPerPage - 1; i >= page * PinsPerPage; i--)
        {
            var pin = FindPin(i);
            if (pin != null) return pin;
        }
        return null;
    }

    public void SwapInternal()
    {
        if (RealPages.Count == 0) return;
        PageToSwap = Math.Clamp(PageToSwap, 0, RealPages.Count - 1);
        var shown = RealPages[PageToSwap];
        foreach (var page in SinglePage)
            if (page != shown) page.SetActive(false);
        foreach (var page in DoublePages)
            if (page != shown) page.SetActive(false);
        CurrentlyActivePage = PageToSwap;
        var content = MapScroll?.Content;
        if (content != null) content.Size = new Vector2(content.Size.X, shown.Size.Y);
        shown.SetActive(true);
        ShowPageButton(PagePrevious, CurrentlyActivePage > 0);
        ShowPageButton(PageNext, CurrentlyActivePage < RealPages.Count - 1);
    }

    private static void ShowPageButton(Button? button, bool shown)
    {
        if (button == null) return;
        button.GameObject.SetActive(shown);
        button.Interactable = shown;
    }

    /// <summary>Once per run of the map: offers the mini-game of a collected monster in a bad mood.</summary>
    public void ShowStatusPopup()
    {
        if (IsStatusPopupShow) return;
        var ui = UIController.Instance;
        if (ui.MonsterStatusPopup == null || InitStatusPopup == null) return;
        // Not over another popup, and not while the map is going away.
        if (ui.CurrentPanel != GameObject || ui.OpenPopup != null || (ui.ScreenTransitionEffect?.ActiveSelf ?? false)) return;
        var monster = (EmotionMonster ?? FindMoodyMonster)();
        if (monster == null) return;
        ui.ShowPopup(ui.MonsterStatusPopup);
        InitStatusPopup(monster);
        IsStatusPopupShow = true;
    }

    /// <summary>The first collected monster, in collection order, that is ready, has a mini-game and is angry, bored or sad.</summary>
    public static Monster? FindMoodyMonster()
    {
        foreach (var m in UserInfo.Instance.CollectedFriends)
        {
            if (!m.IsReady || m.MiniGame == GameType.None) continue;
            if (m.EmotionType is MonsterEmotionTypes.Angry or MonsterEmotionTypes.Bored or MonsterEmotionTypes.Sad) return m;
        }
        return null;
    }

    /// <summary>The mini-game button.</summary>
    public void OnSELClick()
    {
        Log.Write("Sel Open Map");
        Analytics.Instance.MiniGamesOpened("Map");
        var ui = UIController.Instance;
        if (ui.MiniGamePopup != null) ui.ShowPanel(ui.MiniGamePopup);
    }

    /// <summary>The map's home button: back to the splash, where the settings and the profiles are.</summary>
    public void OnHomeClick()
    {
        var ui = UIController.Instance;
        if (ui.SplashPanel != null) ui.ShowPanel(ui.SplashPanel);
    }

    /// <summary>The map's profile button: another profile is taken after a confirmation and the map shows its progress.</summary>
    public void OnProfileClick()
    {
        var ui = UIController.Instance;
        if (ui.SelectProfilePopup == null) return;
        ui.ShowPopup(ui.SelectProfilePopup);
        var selection = UIProfileSelectionController.Instance;
        selection.SkipConfirmationPopup = false;
        selection.NextScreen = null;
    }
}
