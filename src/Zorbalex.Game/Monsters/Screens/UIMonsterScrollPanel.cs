using System.Globalization;
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Monsters.Screens;

/// <summary>
/// A snapping strip of monster icons, two cells wide: the icon in the middle is the one in front (plain, the
/// others dimmed) and the strip comes to rest on it. The row's first and last cells stay empty so that the end
/// icons can come to the middle too; the icon i rests at the scroll position (i + 0.5) / count.
/// </summary>
public sealed class UIMonsterScrollPanel : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The row of cells, its left end at the window's left edge.</summary>
    public GameObject? Content;
    /// <summary>Width and height of a cell.</summary>
    public float Cell = 100f;
    /// <summary>The icon's frame, copied once per monster; the monster's look goes inside.</summary>
    public GameObject? MonsterIcon;
    /// <summary>The scene's "monster", hidden while the strip is up and shown again by <see cref="Select"/>.</summary>
    public GameObject? Monster;
    public int Count = 5;
    public int CurrentIndex;
    public ScrollRect? Scroll;
    public bool Lerp = true;
    public int LastForegroundIndex = -1;

    /// <summary>The look of an icon that is not in front (the others' "material").</summary>
    public float DimmedAlpha = 0.45f;
    /// <summary>At or above this scrolling speed (canvas units a second) the strip follows the finger's momentum.</summary>
    public float FreeSpeed = 50f;
    /// <summary>The monsters of the icons, in order.</summary>
    public readonly List<Monster> Monsters = new();
    /// <summary>A drag came to rest on an icon (its index).</summary>
    public Action<int>? OnIndexChosen;
    /// <summary>Another icon came to the front (its index).</summary>
    public Action<int>? OnForegroundChanged;

    private bool _dragging;
    private float _growTime = -1, _growFrom = 1;

    protected override void Awake()
    {
        Scroll ??= GetComponent<ScrollRect>();
        Monster ??= Scene.Find(MonsterLooks.ObjectName);
        Monster?.SetActive(false);
    }

    /// <summary>Makes one icon per monster between the two empty end cells and puts the first in front.</summary>
    public void Fill(IReadOnlyList<Monster> monsters)
    {
        if (Content == null) return;
        for (var i = Content.ChildCount - 1; i >= 0; i--)
        {
            var child = Content.GetChild(i);
            child.SetParent(null);
            child.SetActive(false);
            Destroy(child);
        }
        Monsters.Clear();
        Monsters.AddRange(monsters);
        Count = Monsters.Count;
        EmptyCell();
        foreach (var monster in Monsters) MakeIcon(monster);
        EmptyCell();
        // One row of cells from the left end.
        Content.Size = new Vector2((Count + 2) * Cell, Cell);
        for (var i = 0; i < Content.ChildCount; i++)
            Content.GetChild(i).Place(new Vector2((i + 0.5f) * Cell, 0), new Vector2(Cell, Cell), new Vector2(0, 0.5f));
        LastForegroundIndex = -1;
        _growTime = -1;
        CurrentIndex = 0;
        for (var i = 0; i < Count; i++) SetFront(i, false);
        SetChosenIndex(0);
    }

    private void EmptyCell() => new GameObject("Empty", Content!).SetActive(true);

    private void MakeIcon(Monster monster)
    {
        var icon = MonsterIcon != null ? Scene.Instantiate(MonsterIcon, Content!) : new GameObject("Monster Icon", Content!);
        icon.Name = "Icon - " + monster.MonsterType.ToString();
        icon.SetActive(true);
        if (icon.GetComponent<CanvasGroup>() == null) icon.AddComponent<CanvasGroup>();
        var template = monster.CurrentPlayGo;
        if (template == null) return;
        var look = Scene.Instantiate(template, icon);
        look.Name = "Look";
        look.SetActive(true);
        // The figure fills the lower middle of the look's box: lift it to the icon's middle.
        var k = IconLookScale;
        look.LocalScale = new Vector2(k);
        look.LocalPosition = new Vector2(0, 0.22f * look.Size.Y * k);
    }

    /// <summary>The look's scale inside an icon.</summary>
    public float IconLookScale = 0.3f;

    /// <summary>The icon of monster <paramref name="index"/> (grid cell index + 1), or none.</summary>
    public GameObject? IconAt(int index) =>
        Content != null && index >= 0 && index < Count && index + 1 < Content.ChildCount ? Content.GetChild(index + 1) : null;

    private void SetFront(int index, bool front)
    {
        var group = IconAt(index)?.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = front ? 1f : DimmedAlpha;
    }

    private float Position
    {
        get => Scroll?.NormalizedPosition.X ?? 0;
        set
        {
            if (Scroll != null) Scroll.NormalizedPosition = new Vector2(value, Scroll.NormalizedPosition.Y);
        }
    }

    /// <summary>The icon nearest the middle at the present scroll position.</summary>
    public int ForegroundIndex => Count <= 0 ? -1 : (int)MathF.Round(Position * Count - 0.5f, MidpointRounding.ToEven);

    private int IndexFromPosition() => Math.Clamp(ForegroundIndex, 0, Math.Max(0, Count - 1));

    /// <summary>The scroll position at which icon <paramref name="index"/> rests in the middle.</summary>
    public float RestPosition(int index) => Count <= 0 ? 0 : (index + 0.5f) / Count;

    protected override void Update()
    {
        if (Count <= 0 || Scroll == null) return;
        RefreshFront();
        if (_growTime >= 0) Grow();
        if (!Lerp || _dragging) return;
        CurrentIndex = Math.Min(CurrentIndex, Count - 1);
        if (MathF.Abs(Scroll.Velocity.X) >= FreeSpeed)
        {
            CurrentIndex = IndexFromPosition();
            return;
        }
        var goal = RestPosition(CurrentIndex);
        var p = Position;
        if (MathF.Abs(goal - p) > 1e-5f) Position = p + (goal - p) * MathF.Min(1f, 5f * Time.DeltaTime);
    }

    /// <summary>The icon nearest the middle takes the plain look from the one in front before.</summary>
    private void RefreshFront()
    {
        var front = ForegroundIndex;
        if (front < 0 || front >= Count || front == LastForegroundIndex) return;
        SetFront(LastForegroundIndex, false);
        SetFront(front, true);
        LastForegroundIndex = front;
        OnForegroundChanged?.Invoke(front);
    }

    public void OnBeginDrag(PointerEventData e) => _dragging = true;

    public void OnDrag(PointerEventData e) => Lerp = true;

    public void OnEndDrag(PointerEventData e)
    {
        _dragging = false;
        Log.Write("ended dragging man");
        CurrentIndex = IndexFromPosition();
        Log.Write(Position.ToString(CultureInfo.InvariantCulture) + "    =   =   " + CurrentIndex.ToString(CultureInfo.InvariantCulture));
        Lerp = true;
        OnIndexChosen?.Invoke(CurrentIndex);
    }

    /// <summary>Puts icon <paramref name="index"/> in the middle at once.</summary>
    public void SetChosenIndex(int index)
    {
        if (Count <= 0) return;
        CurrentIndex = Math.Clamp(index, 0, Count - 1);
        Position = RestPosition(CurrentIndex);
        RefreshFront();
    }

    /// <summary>The chosen icon grows for a second; then the monster shows again and the strip goes.</summary>
    public void Select()
    {
        var icon = IconAt(CurrentIndex);
        if (icon == null) return;
        _growFrom = icon.LocalScale.X;
        _growTime = 0;
    }

    private void Grow()
    {
        var icon = IconAt(CurrentIndex);
        _growTime += Time.DeltaTime;
        var t = MathF.Min(1f, _growTime);
        if (icon != null) icon.LocalScale = new Vector2(_growFrom + (1.8f - _growFrom) * t * t * t);
        if (t < 1f) return;
        _growTime = -1;
        if (Monster != null && !Monster.IsDestroyed) Monster.SetActive(true);
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        _growTime = -1;
        _dragging = false;
        var icon = IconAt(CurrentIndex);
        if (icon != null) icon.LocalScale = Vector2.One;
    }

    /// <summary>
    /// A strip at <paramref name="position"/> of <paramref name="parent"/>: a window two cells wide that clips a
    /// row of cells, scrolled by dragging. Fill it with <see cref="Fill"/>.
    /// </summary>
    public static UIMonsterScrollPanel Build(GameObject parent, string name, Vector2 position, float cell)
    {
        var scene = parent.Scene ?? throw new InvalidOperationException("The parent is not in a scene.");
        var o = new GameObject(name, parent);
        o.Place(position, new Vector2(2 * cell, cell));
        // The window's picture takes the touches that scroll it.
        var back = o.AddComponent<Image>();
        back.Sprite = scene.Content.LoadTexture("UI/Common/Panel", quiet: true) ?? Texture.WhitePixel;
        back.Type = ImageType.Sliced;
        back.Color = new Color(1f, 1f, 1f, 0.55f);
        var content = new GameObject("Content", o);
        content.Place(Vector2.Zero, new Vector2(cell, cell), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        var scroll = o.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var strip = o.AddComponent<UIMonsterScrollPanel>();
        strip.Content = content;
        strip.Cell = cell;
        strip.Scroll = scroll;
        var frame = GameObject.CreateDetached("Monster Icon");
        var bubble = frame.AddComponent<Image>();
        bubble.Sprite = scene.Content.LoadTexture("UI/Common/Circle", quiet: true) ?? Texture.WhitePixel;
        bubble.Color = new Color(1f, 0.97f, 0.88f, 1f);
        bubble.RaycastTarget = false;
        frame.AddComponent<CanvasGroup>();
        strip.MonsterIcon = frame;
        return strip;
    }
}
