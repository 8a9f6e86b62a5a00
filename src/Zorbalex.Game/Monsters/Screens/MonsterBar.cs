using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Monsters.Screens;

/// <summary>
/// The carousel of collected monsters: one look per monster side by side on <see cref="Content"/>, one centred at a
/// time. It moves by arrows or a swipe, settles on the nearest monster and hands the chosen one on as "monster".
/// </summary>
[Needs(typeof(UserInfo), typeof(GameplayController))]
public sealed class MonsterBar : Component
{
    public static MonsterBar Instance => Scene.CurrentInstance<MonsterBar>();

    /// <summary>Canvas units per scene unit of the authored tuning values (a camera of size 5 shows 720 units).</summary>
    public const float UnitsPerSceneUnit = MonsterPosition.UnitsPerSceneUnit;

    public GameObject? Content;
    public int NumMonsters;
    public Button? ButtonPrevious;
    public Button? ButtonNext;
    public UIGageSlider? MonsterGageSlider;
    public Image? IconGage1, IconGage2, IconGage3;

    /// <summary>A monster to centre at the next <see cref="Init"/> (the mood popup sets it).</summary>
    public MonsterType DefaultMonster = MonsterType.NONE;
    public float Spacing;
    public float ToX;
    public GameObject? SelectedMonster;
    public bool IsDrag;
    public bool IsLocated = true;
    public bool IsTouchAllow;
    public bool IsLocatedCalled;
    public bool IsMiniGame;

    /// <summary>A monster came to rest in the centre.</summary>
    public Action<Monster?>? OnMonsterLocated;
    /// <summary>The centred monster is being moved away (called with none).</summary>
    public Action<Monster?>? OnMonsterDrag;
    /// <summary>Another position became current (the icon strip follows it).</summary>
    public Action<int>? OnCurrentChanged;

    /// <summary>Most the carousel moves per second while it settles, in canvas units.</summary>
    public float SettleSpeed = 20f * UnitsPerSceneUnit;
    /// <summary>Scale of the monsters on the carousel.</summary>
    public float MonsterScale = 0.8f;
    /// <summary>
    /// A swipe let go at this speed or more (canvas units a second) moves on by one monster, however short it
    /// was; the monsters stand far apart, and a slow drag needs most of the screen.
    /// </summary>
    public float FlickSpeed = 500f;
    /// <summary>A flick must have moved the carousel at least this far (canvas units), so that a shaky tap is no swipe.</summary>
    public float FlickDistance = 30f;

    // The drag under way: where the carousel was when it began, and how fast it moves (smoothed over frames).
    private float _dragStartX, _dragLastX, _dragVelocity;

    // Own timers for the delayed jump and button refresh: Init runs while the screen is being switched on, when
    // this component may not be enabled yet and could not take a delayed call.
    private double _jumpAt = -1, _buttonsAt = -1;

    protected override void Awake()
    {
        Scene.SetInstance(this);
        if (Content == null && GameObject.ChildCount > 0) Content = GameObject.GetChild(0);
    }

    protected override void OnDestroy() => Scene.ClearInstance(this);

    /// <summary>The centred position, kept per profile so that the last monster picked is centred next time.</summary>
    public int CurrentMonsterIndex
    {
        get => UserInfo.Instance.GetLastMonsterIndex();
        set
        {
            UserInfo.Instance.SetLastMonsterIndex(value);
            OnCurrentChanged?.Invoke(value);
        }
    }

    /// <summary>The centred child, or none on an empty carousel.</summary>
    public GameObject? CurrentMonster
    {
        get
        {
            if (Content == null || Content.ChildCount == 0) return null;
            return Content.GetChild(Math.Clamp(CurrentMonsterIndex, 0, Content.ChildCount - 1));
        }
    }

    private static Monster? DefinitionOf(GameObject? o) => o?.GetComponent<MonsterSpritesController>()?.Monster;

    public Monster? CurrentDefinition => DefinitionOf(CurrentMonster);

    // ---------- building ----------

    public void Init(bool isMiniGame)
    {
        SelectedMonster = null;
        IsMiniGame = isMiniGame;
        IsLocated = true;
        IsTouchAllow = true;
        MonsterLooks.DiscardShown(Scene);
        Clean();
        SetIconsShown(false);
        // The screen point two screen widths to the right, in canvas units from the centre.
        Spacing = 2f * Canvas.ReferenceWidth - Canvas.ReferenceWidth / 2f;
        if (Content == null) return;

        var friends = UserInfo.Instance.CollectedFriends;
        var k = 0;
        foreach (var monster in friends)
        {
            var o = MonsterLooks.Spawn(monster.CurrentPlayGo, Content, monster) ?? Placeholder(monster);
            o.Name = monster.Name.Length > 0 ? monster.Name : monster.MonsterType.ToString();
            var places = MonsterLooks.AddPositions(o);
            if (isMiniGame) places.SetMiniGamePosition();
            else places.SetGamePosition(false);
            o.LocalPosition += new Vector2(Spacing * k, 0);
            o.LocalScale = new Vector2(MonsterScale);
            UpdateMonsterEmotion(o, monster, isMiniGame);
            var idle = o.GetComponent<MonsterCollectionController>() ?? o.AddComponent<MonsterCollectionController>();
            idle.Monster = monster;
            if (DefaultMonster != MonsterType.NONE && DefaultMonster == monster.MonsterType)
            {
                DefaultMonster = MonsterType.NONE;
                CurrentMonsterIndex = k;
            }
            k++;
        }
        NumMonsters = k;
        // A stored position past the end (another profile's, say) would name no monster.
        if (k > 0 && (CurrentMonsterIndex < 0 || CurrentMonsterIndex >= k)) CurrentMonsterIndex = Math.Clamp(CurrentMonsterIndex, 0, k - 1);
        OnMonsterLocated?.Invoke(CurrentDefinition);
        _jumpAt = Time.TimeAsDouble + 0.01;
    }

    private GameObject Placeholder(Monster monster)
    {
        Log.Write("Monster look is missing - '" + monster.LookPath(monster.CurrentStage) + "'");
        var o = new GameObject("monster", Content!);
        o.Place(Vector2.Zero, new Vector2(400, 400));
        o.AddComponent<MonsterSpritesController>().Monster = monster;
        return o;
    }

    /// <summary>Mood animation: livelier on the mini-game panel, with a tear there for a ready monster in a bad mood.</summary>
    public static void UpdateMonsterEmotion(GameObject o, Monster monster, bool isMiniGame)
    {
        var animator = o.GetComponentInChildren<MonsterAnimation>(true)?.GameObject.GetComponent<Animator>() ?? MonsterLooks.AnimatorOf(o);
        if (animator == null) return;
        animator.SetBool("IsMiniGame", isMiniGame);
        var mood = monster.EmotionType;
        animator.SetBool("IsSad", isMiniGame && monster.IsReady && mood != MonsterEmotionTypes.Happy && mood != MonsterEmotionTypes.NONE);
    }

    /// <summary>Discards every monster on the carousel.</summary>
    public void Clean()
    {
        if (Content == null) return;
        for (var i = Content.ChildCount - 1; i >= 0; i--)
        {
            var child = Content.GetChild(i);
            child.SetParent(null);
            child.SetActive(false);
            Destroy(child);
        }
    }

    /// <summary>Discards the chosen monster while it still stands on the bar (the screen that used it has closed).</summary>
    public void DiscardChosen()
    {
        for (var i = GameObject.ChildCount - 1; i >= 0; i--)
        {
            var child = GameObject.GetChild(i);
            if (child == Content || child.GetComponent<MonsterSpritesController>() == null) continue;
            child.Name = MonsterLooks.ObjectName + " (discarded)";
            child.SetActive(false);
            Destroy(child);
        }
        SelectedMonster = null;
        IsLocated = true;
    }

    /// <summary>Puts a monster handed back (by a mini-game) into the carousel at its gameplay place.</summary>
    public void AddBackMonster(GameObject newMonster)
    {
        if (Content == null) return;
        newMonster.SetParent(Content);
        MonsterLooks.AddPositions(newMonster).SetGamePosition(false);
    }

    // ---------- moving ----------

    public void MoveToPrevious()
    {
        if (CurrentMonsterIndex > 0)
        {
            OnMonsterDrag?.Invoke(null);
            CurrentMonsterIndex--;
            SetNewIndexPosition();
        }
        IsLocatedCalled = false;
    }

    public void MoveToNext()
    {
        if (Content != null && CurrentMonsterIndex < Content.ChildCount - 1)
        {
            OnMonsterDrag?.Invoke(null);
            CurrentMonsterIndex++;
            SetNewIndexPosition();
        }
        IsLocatedCalled = false;
    }

    /// <summary>Makes position <paramref name="index"/> current and aims the carousel at it (the icon strip's choice).</summary>
    public void MoveTo(int index)
    {
        if (Content == null || index < 0 || index >= Content.ChildCount || index == CurrentMonsterIndex) return;
        OnMonsterDrag?.Invoke(null);
        CurrentMonsterIndex = index;
        SetNewIndexPosition();
        IsLocatedCalled = false;
    }

    public void JumpToMonsterIndex(int newIndex)
    {
        CurrentMonsterIndex = newIndex;
        _jumpAt = Time.TimeAsDouble + 0.001;
    }

    /// <summary>Aims the carousel so that the current monster comes to stand in the middle.</summary>
    public void SetNewIndexPosition()
    {
        var current = CurrentMonster;
        if (Content == null || current == null) return;
        ToX = Content.Position.X - current.Position.X + GameObject.Position.X;
        UpdateButtons(false);
    }

    public void JumpToNewPosition()
    {
        var current = CurrentMonster;
        if (Content == null || current == null) return;
        ToX = Content.Position.X - current.Position.X + GameObject.Position.X;
        Content.Position = new Vector2(ToX, Content.Position.Y);
        IsDrag = false;
        UpdateButtons(false);
    }

    public void DragBy(float moveX)
    {
        if (Content == null) return;
        Content.LocalPosition += new Vector2(moveX, 0);
    }

    public void OnBeginDrag()
    {
        if (!IsTouchAllow) return;
        IsLocatedCalled = false;
        IsDrag = true;
        _dragStartX = _dragLastX = Content?.Position.X ?? 0;
        _dragVelocity = 0;
        OnMonsterDrag?.Invoke(null);
    }

    /// <summary>The carousel's speed while dragged: half the last frame's, half what came before.</summary>
    private void TrackDrag()
    {
        if (Content == null) return;
        var x = Content.Position.X;
        var dt = Time.DeltaTime;
        if (dt > 0) _dragVelocity = 0.5f * _dragVelocity + 0.5f * (x - _dragLastX) / dt;
        _dragLastX = x;
    }

    /// <summary>The neighbour a quick swipe goes to, or -1 when the swipe was slow, tiny or turned back.</summary>
    private int FlickTarget(int current)
    {
        if (Content == null) return -1;
        var moved = Content.Position.X - _dragStartX;
        if (MathF.Abs(_dragVelocity) < FlickSpeed || MathF.Abs(moved) < FlickDistance || MathF.Sign(moved) != MathF.Sign(_dragVelocity)) return -1;
        // Content moving left brings the next monster in.
        var target = moved < 0 ? current + 1 : current - 1;
        return target >= 0 && target < Content.ChildCount ? target : -1;
    }

    /// <summary>
    /// Settles: a quick swipe on its neighbour, otherwise the monster nearest the middle, where the current one
    /// counts 1.5 times as far so that a shorter drag already moves on.
    /// </summary>
    public void OnEndDrag()
    {
        if (!IsTouchAllow) return;
        IsDrag = false;
        if (Content == null || Content.ChildCount == 0) return;
        var centre = GameObject.Position;
        var current = Math.Clamp(CurrentMonsterIndex, 0, Content.ChildCount - 1);
        var flicked = FlickTarget(current);
        if (flicked >= 0)
        {
            CurrentMonsterIndex = flicked;
            SetNewIndexPosition();
            return;
        }
        var currentDistance = Vector2.Distance(Content.GetChild(current).Position, centre);
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < Content.ChildCount; i++)
        {
            var d = Vector2.Distance(Content.GetChild(i).Position, centre);
            if (i == current) d *= 1.5f;
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        if (best < 0 || !(bestDistance < 4f * currentDistance)) return;
        CurrentMonsterIndex = best;
        SetNewIndexPosition();
    }

    protected override void Update()
    {
        var now = Time.TimeAsDouble + 1e-9;
        if (_buttonsAt >= 0 && now >= _buttonsAt)
        {
            _buttonsAt = -1;
            UpdateButtonsNow();
        }
        if (_jumpAt >= 0)
        {
            if (now < _jumpAt) return;
            _jumpAt = -1;
            JumpToNewPosition();
        }
        if (SelectedMonster != null)
        {
            GrowIntoPlace(SelectedMonster);
            return;
        }
        if (Content == null || Content.ChildCount == 0) return;
        if (IsDrag)
        {
            TrackDrag();
            return;
        }
        var p = Content.Position;
        if (MathF.Abs(p.X - ToX) > 0.001f)
        {
            Content.Position = new Vector2(Mathf.MoveTowards(p.X, ToX, SettleSpeed * Time.DeltaTime), p.Y);
            if (MathF.Abs(Content.Position.X - ToX) > 0.001f) return;
        }
        Content.Position = new Vector2(ToX, p.Y);
        if (IsLocatedCalled || OnMonsterLocated == null) return;
        IsLocatedCalled = true;
        OnMonsterLocated(CurrentDefinition);
    }

    // ---------- choosing ----------

    /// <summary>Chooses the centred monster: it leaves the carousel as "monster" and grows into its gameplay place.</summary>
    public void Select()
    {
        var chosen = CurrentMonster;
        if (chosen == null || Content == null) return;
        chosen.SetParent(GameObject, keepWorldPosition: true);
        Clean();
        chosen.Name = MonsterLooks.ObjectName;
        SelectedMonster = chosen;
        IsLocated = false;
        IsTouchAllow = false;
        // Play reads the chosen monster from the object; it is also told directly, since the object goes with this screen.
        var definition = DefinitionOf(chosen);
        if (definition != null) GameplayController.Instance.CurrentMonster = definition;
    }

    private void GrowIntoPlace(GameObject chosen)
    {
        var k = Math.Min(1f, 5f * Time.DeltaTime);
        var target = GameObject.LocalScale.X;
        var s = chosen.LocalScale.X;
        s += (target - s) * k;
        chosen.LocalScale = new Vector2(s);
        var placed = true;
        if (!IsMiniGame)
        {
            var goal = chosen.GetComponent<MonsterPosition>()?.GameScreen ?? MonsterScreenPlaces.Game;
            var p = Vector2.Lerp(chosen.Position, goal, k);
            chosen.Position = p;
            placed = Vector2.Distance(p, goal) <= 0.001f;
        }
        if (MathF.Abs(s - target) > 0.001f || !placed) return;
        SelectedMonster = null;
        IsLocated = true;
    }

    // ---------- buttons and gage ----------

    public void UpdateButtons(bool immediately)
    {
        if (immediately) UpdateButtonsNow();
        else _buttonsAt = Time.TimeAsDouble + 0.05;
    }

    public void UpdateButtonsNow()
    {
        var count = Content?.ChildCount ?? 0;
        var i = CurrentMonsterIndex;
        if (ButtonNext != null) ButtonNext.Interactable = i < count - 1;
        if (ButtonPrevious != null) ButtonPrevious.Interactable = i > 0 && count > 0;
        UpdateMonsterSlider();
    }

    /// <summary>The centred monster's gage: hidden for none or a ready monster, else its fill and gage number.</summary>
    public void UpdateMonsterSlider()
    {
        if (MonsterGageSlider == null) return;
        var monster = CurrentDefinition;
        if (monster == null || monster.IsReady)
        {
            MonsterGageSlider.GameObject.SetActive(false);
            SetIconsShown(false);
            return;
        }
        MonsterGageSlider.GameObject.SetActive(true);
        MonsterGageSlider.Value = monster.GageValue;
        SetIconsShown(false);
        var icon = monster.Gage switch { 0 => IconGage1, 1 => IconGage2, 2 => IconGage3, _ => null };
        icon?.GameObject.SetActive(true);
    }

    private void SetIconsShown(bool shown)
    {
        IconGage1?.GameObject.SetActive(shown);
        IconGage2?.GameObject.SetActive(shown);
        IconGage3?.GameObject.SetActive(shown);
    }
}
