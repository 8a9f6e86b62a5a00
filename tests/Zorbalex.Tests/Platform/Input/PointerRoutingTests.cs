/*
 * Checks which object receives pointer events and in what order. A fixture holds one host, one
 * canvas and one event record; its boxes carry components that write their object's name and the
 * event into that record, and the tests compare it with the expected sequence. The host moves and
 * presses the pointer in canvas points, and routing then has to respect drawing order, canvas sort
 * order, parents, canvas groups and masks. Two tests on buttons count click callbacks, and another
 * watches the raw button state frame by frame.
 */
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Input;

public class PointerRoutingTests
{
    /// <summary>
    /// Takes hover and drag events as well as presses, so its object records the full sequence of a
    /// gesture.
    /// </summary>
    private sealed class Handler : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        /// <summary>
        /// Set by the fixture right after the component is added; an event before that would hit
        /// null.
        /// </summary>
        public EventRecord Record = null!;
        private void Add(string e) => Record.Add(GameObject.Name + "." + e);
        public void OnPointerDown(PointerEventData e) => Add("Down");
        public void OnPointerUp(PointerEventData e) => Add("Up");
        public void OnPointerClick(PointerEventData e) => Add("Click");
        public void OnPointerEnter(PointerEventData e) => Add("Enter");
        public void OnPointerExit(PointerEventData e) => Add("Exit");
        public void OnBeginDrag(PointerEventData e) => Add("BeginDrag");
        public void OnDrag(PointerEventData e) => Add("Drag");
        public void OnEndDrag(PointerEventData e) => Add("EndDrag");
        public void OnDrop(PointerEventData e) => Add("Drop");
    }

    /// <summary>Only takes presses and clicks, for the hover-free cases.</summary>
    private sealed class Presser : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public EventRecord Record = null!;
        public void OnPointerDown(PointerEventData e) => Record.Add(GameObject.Name + ".Down");
        public void OnPointerUp(PointerEventData e) => Record.Add(GameObject.Name + ".Up");
        public void OnPointerClick(PointerEventData e) => Record.Add(GameObject.Name + ".Click");
    }

    /// <summary>
    /// Each test makes its own, so neither objects nor recorded events carry over from one test to
    /// another.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = TestHosts.New();
        public readonly EventRecord Record = new();
        public readonly GameObject Canvas;

        /// <summary>
        /// Host is created by its field initialiser, which runs before this body, so its scene is
        /// ready for the canvas.
        /// </summary>
        public Fixture() => Canvas = TestHosts.Canvas(Host.Scene);

        /// <summary>
        /// Without a parent the box goes on the fixture's canvas, and pos is relative to whichever
        /// parent it has. Callers wanting just presses pass handler: false too, because with both
        /// components a press would be recorded twice. With both off the box has nothing to take
        /// events itself.
        /// </summary>
        public GameObject Box(string name, Vector2 pos, Vector2 size, GameObject? parent = null, bool handler = true, bool presser = false)
        {
            GameObject o = null!;
            Host.Build(_ =>
            {
                o = TestHosts.Box(parent ?? Canvas, name, pos, size);
                if (handler) o.AddComponent<Handler>().Record = Record;
                if (presser) o.AddComponent<Presser>().Record = Record;
            });
            return o;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>The record with runs of the same entry (drags) folded into one.</summary>
    private static List<string> Folded(EventRecord r)
    {
        // An entry is compared with the last one kept, so drags split by another event stay apart:
        // Drag, Drag, Enter, Drag becomes Drag, Enter, Drag.
        var list = new List<string>();
        foreach (var i in r.Items)
            if (list.Count == 0 || list[^1] != i) list.Add(i);
        return list;
    }

    [Fact]
    public void The_top_most_object_takes_the_press_and_drawing_it_in_front_changes_which()
    {
        using var f = new Fixture();
        var back = f.Box("back", Vector2.Zero, new Vector2(200, 200), presser: true, handler: false);
        f.Box("front", new Vector2(50, 0), new Vector2(200, 200), presser: true, handler: false);
        // Back covers x -100..100 and front -50..150, so x 20 lies in both and x -90 in back
        // alone.
        f.Host.ClickAt(new Vector2(20, 0));
        Assert.Equal(new[] { "front.Down", "front.Up", "front.Click" }, f.Record.Items);

        f.Record.Clear();
        // Being the last sibling means being drawn last, and so on top; the same click now goes to
        // the other box.
        back.SetAsLastSibling();
        f.Host.ClickAt(new Vector2(20, 0));
        Assert.Equal(new[] { "back.Down", "back.Up", "back.Click" }, f.Record.Items);

        // outside the front one, only the back one is there
        f.Record.Clear();
        f.Host.ClickAt(new Vector2(-90, 0));
        Assert.Equal(new[] { "back.Down", "back.Up", "back.Click" }, f.Record.Items);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_the_scene_order()
    {
        using var f = new Fixture();
        var overlay = TestHosts.Canvas(f.Host.Scene, "Overlay", sortOrder: 5);
        // Puts the overlay first in scene order, where it would lie underneath if the order of
        // objects decided. Its sort order of 5 must win over that.
        overlay.SiblingIndex = 0;
        f.Box("below", Vector2.Zero, new Vector2(200, 200), presser: true, handler: false);
        f.Box("above", Vector2.Zero, new Vector2(200, 200), overlay, presser: true, handler: false);
        f.Host.ClickAt(Vector2.Zero);
        Assert.Equal(new[] { "above.Down", "above.Up", "above.Click" }, f.Record.Items);
    }

    [Fact]
    public void Events_bubble_up_to_the_first_parent_that_handles_them()
    {
        using var f = new Fixture();
        var parent = f.Box("parent", Vector2.Zero, new Vector2(300, 300), presser: true, handler: false);
        // Has neither recording component, so the press on it has to climb to the parent. The
        // click does too, although the pointer never touches the parent outside the child.
        var child = f.Box("child", Vector2.Zero, new Vector2(100, 100), parent, handler: false);
        f.Host.Click(child);
        Assert.Equal(new[] { "parent.Down", "parent.Up", "parent.Click" }, f.Record.Items);
    }

    /// <summary>
    /// Blocking decides who gets the touch, and interactable whether the button then acts. In the
    /// second row front still takes the touch, so nothing reaches back and no click is counted at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(false, true, "back")]  // the group lets touches through to what lies below
    [InlineData(true, false, "")]      // the group still blocks but its button does not act
    [InlineData(true, true, "front")]
    public void A_canvas_group_lets_touches_through_or_blocks_them(bool blocks, bool interactable, string expected)
    {
        using var f = new Fixture();
        var clicks = new List<string>();
        GameObject back = null!, group = null!;
        f.Host.Build(_ =>
        {
            back = TestHosts.Box(f.Canvas, "back", Vector2.Zero, new Vector2(300, 300));
            back.AddComponent<Button>().OnClick = () => clicks.Add("back");
            // Holds just front, while back stays outside the group and is not affected by its
            // settings.
            group = new GameObject("group", f.Canvas).Stretch();
            var g = group.AddComponent<CanvasGroup>();
            g.BlocksRaycasts = blocks;
            g.Interactable = interactable;
            var front = TestHosts.Box(group, "front", Vector2.Zero, new Vector2(100, 100));
            front.AddComponent<Button>().OnClick = () => clicks.Add("front");
        });
        f.Host.ClickAt(Vector2.Zero);
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, clicks);
    }

    [Fact]
    public void A_group_that_ignores_its_parents_takes_touches_again_under_a_group_that_lets_them_through()
    {
        using var f = new Fixture();
        f.Box("back", Vector2.Zero, new Vector2(300, 300), presser: true, handler: false);
        GameObject outer = null!;
        f.Host.Build(_ =>
        {
            outer = new GameObject("outer", f.Canvas).Stretch();
            // Applies to the objects below it too, so inner, though drawn in front, is passed over
            // and back takes the click.
            outer.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        });
        var inner = f.Box("inner", Vector2.Zero, new Vector2(100, 100), outer, presser: true, handler: false);
        f.Host.ClickAt(Vector2.Zero);
        Assert.Equal(new[] { "back.Down", "back.Up", "back.Click" }, f.Record.Items);

        f.Record.Clear();
        // The new group no longer heeds outer, and its own BlocksRaycasts is left at its default,
        // which blocks. Inner then takes the touch although its parent still lets touches through.
        inner.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        f.Host.ClickAt(Vector2.Zero);
        Assert.Equal(new[] { "inner.Down", "inner.Up", "inner.Click" }, f.Record.Items);
    }

    [Fact]
    public void Drag_events_stay_with_the_object_that_took_the_press_and_the_drop_goes_to_what_is_under_the_pointer()
    {
        using var f = new Fixture();
        var stone = f.Box("stone", new Vector2(-300, 0), new Vector2(80, 80));
        f.Box("mouth", new Vector2(300, 0), new Vector2(120, 120));
        f.Host.PointerDownAt(stone);
        // far outside the stone, then onto the mouth
        f.Host.DragAlong(new[] { new Vector2(-300, 300), new Vector2(0, 300), new Vector2(300, 0) });
        f.Host.PointerUp();
        // The order at the release matters to handlers: Up goes to the stone, then Drop to the
        // mouth, and EndDrag comes last, so a drop target has acted by the time the dragged object
        // ends its drag.
        Assert.Equal(new[]
        {
            "stone.Enter", "stone.Down", "stone.Exit", "stone.BeginDrag", "stone.Drag",
            "mouth.Enter", "stone.Drag", "stone.Up", "mouth.Drop", "stone.EndDrag",
        }, Folded(f.Record));
        // Folding hides how many drags there were, so they are counted in the raw record. Three
        // points giving at least 17 shows that the pointer travels in small steps and does not
        // jump.
        Assert.True(f.Record.CountOf("stone.Drag") >= 17);
        // no click follows a drag that ends elsewhere
        Assert.DoesNotContain(f.Record.Items, e => e.EndsWith(".Click"));
    }

    [Fact]
    public void A_small_movement_is_not_a_drag()
    {
        using var f = new Fixture();
        var stone = f.Box("stone", Vector2.Zero, new Vector2(100, 100));
        f.Host.PointerDownAt(stone);
        // Five units stay below the distance at which a drag begins, so no drag events come and
        // the release still makes a click.
        f.Host.DragAlong(new[] { new Vector2(5, 0) });
        f.Host.PointerUp();
        Assert.Equal(new[] { "stone.Enter", "stone.Down", "stone.Up", "stone.Click" }, f.Record.Items);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_object_that_took_the_press()
    {
        using var f = new Fixture();
        var a = f.Box("a", new Vector2(-200, 0), new Vector2(100, 100), presser: true, handler: false);
        f.Box("b", new Vector2(200, 0), new Vector2(100, 100), presser: true, handler: false);
        f.Host.PointerDownAt(a);
        // The pointer is over b at the release, yet Up goes to a, which took the press. Neither
        // gets a click: a is no longer under the pointer, and b was not pressed.
        f.Host.PointerMove(new Vector2(200, 0));
        f.Host.PointerUp();
        Assert.Equal(new[] { "a.Down", "a.Up" }, f.Record.Items);
    }

    [Fact]
    public void Enter_and_exit_follow_the_hover_chain()
    {
        using var f = new Fixture();
        var parent = f.Box("parent", Vector2.Zero, new Vector2(400, 400));
        f.Box("child", new Vector2(100, 0), new Vector2(100, 100), parent);
        // The parent covers x -200..200 and the child 50..150, so x -100 is over the parent alone,
        // x 100 over both and x 600 over neither.
        f.Host.PointerMove(new Vector2(-100, 0));
        f.Host.PointerMove(new Vector2(100, 0));
        f.Host.PointerMove(new Vector2(-100, 0));
        f.Host.PointerMove(new Vector2(100, 0));
        f.Host.PointerMove(new Vector2(600, 0));
        // The parent gets no Exit while the pointer is over its child, since it is still in the
        // chain of hovered objects. When the pointer leaves both at once, the child's Exit comes
        // before the parent's.
        Assert.Equal(new[]
        {
            "parent.Enter", "child.Enter", "child.Exit", "child.Enter", "child.Exit", "parent.Exit",
        }, f.Record.Items);
    }

    [Fact]
    public void Pointer_state_shows_presses_and_releases_in_the_frame_they_happen()
    {
        using var f = new Fixture();
        var seen = new List<string>();
        f.Host.Build(_ => new GameObject("watch").AddComponent<InputWatcher>().Seen = seen);
        f.Host.PointerDown(Vector2.Zero);
        f.Host.Step();
        f.Host.PointerUp();
        f.Host.Step();
        // PointerDown and PointerUp run a frame themselves, so the four calls add four entries.
        // Taking the last four leaves out whatever was seen before them.
        Assert.Equal(new[] { "down", "held", "up", "" }, seen.Skip(seen.Count - 4));
    }

    private sealed class InputWatcher : Component
    {
        /// <summary>
        /// Set by the test as the component is added, before the first Update uses it.
        /// </summary>
        public List<string> Seen = null!;

        protected override void Update()
        {
            var i = Scene.Input;
            // Going down and up are asked before being held, so a frame in which two of them are
            // true is recorded as the change.
            Seen.Add(i.GetMouseButtonDown(0) ? "down" : i.GetMouseButtonUp(0) ? "up" : i.GetMouseButton(0) ? "held" : "");
        }
    }

    [Fact]
    public void A_button_calls_back_on_click_only_while_interactable()
    {
        using var f = new Fixture();
        var clicks = 0;
        Button button = null!;
        f.Host.Build(_ =>
        {
            button = TestHosts.Box(f.Canvas, "button", Vector2.Zero, new Vector2(100, 60)).AddComponent<Button>();
            button.OnClick = () => clicks++;
        });
        f.Host.Click(button.GameObject);
        Assert.Equal(1, clicks);
        button.Interactable = false;
        // The click lands on the same spot as before, so the unchanged count comes from
        // Interactable alone.
        f.Host.Click(button.GameObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_mask_hides_the_parts_of_its_children_outside_it_from_touches()
    {
        using var f = new Fixture();
        var back = f.Box("back", Vector2.Zero, new Vector2(1000, 600), presser: true, handler: false);
        GameObject view = null!;
        f.Host.Build(_ =>
        {
            view = new GameObject("view", f.Canvas).Place(Vector2.Zero, new Vector2(200, 200));
            view.AddComponent<RectMask>();
        });
        // Covers x 50..250, but the mask shows just -100..100. A click at x 80 is in the visible
        // part, while x 220 is in the cut-off part and has to fall through to back.
        f.Box("item", new Vector2(150, 0), new Vector2(200, 100), view, presser: true, handler: false);
        f.Host.ClickAt(new Vector2(80, 0));
        f.Host.ClickAt(new Vector2(220, 0));
        Assert.Equal(new[] { "item.Down", "item.Up", "item.Click", "back.Down", "back.Up", "back.Click" }, f.Record.Items);
        Assert.NotNull(back);
    }
}
