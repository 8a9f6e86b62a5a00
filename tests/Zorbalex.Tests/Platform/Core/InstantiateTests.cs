/*
 * Tests Scene.Instantiate, which copies an object with its children and components. BuildTemplate
 * makes a detached object with distinctive placement values and a Wiring component that refers
 * both to parts of the template and to an object outside it. The first test compares a copy with
 * its template value by value and reference by reference. The second follows copies through the
 * scene's frames, with the template registered and loaded through the scene's content.
 */
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Core;

public class InstantiateTests
{
    /// <summary>
    /// Holds one field for each shape of reference a copy has to deal with: a child, an outside
    /// object, a component, a list, an array and a delegate. Hit and Start only count, which shows
    /// whose instance was called or started.
    /// </summary>
    private sealed class Wiring : Component
    {
        public GameObject? Child;
        public GameObject? Outside;
        public Image? Picture;
        public List<GameObject> Items = new();
        public GameObject[] Slots = Array.Empty<GameObject>();
        public Action? Callback;
        public int Calls;
        public int Starts;
        public void Hit() => Calls++;
        protected override void Start() => Starts++;
    }

    /// <summary>
    /// The placement values differ from one another, so a copy that swapped or dropped one would
    /// not compare equal. Called inside Build, where the outside object joins the scene.
    /// </summary>
    private static GameObject BuildTemplate(GameObject outside)
    {
        var t = GameObject.CreateDetached("Stone");
        t.Tag = "Letter";
        t.AnchorMin = new Vector2(0.1f, 0.2f);
        t.AnchorMax = new Vector2(0.3f, 0.4f);
        t.Pivot = new Vector2(0, 1);
        t.SizeDelta = new Vector2(11, 22);
        t.LocalPosition = new Vector2(5, -7);
        t.LocalRotation = 30;
        t.LocalScale = new Vector2(2, 3);
        var child = new GameObject("Label", t);
        child.LocalPosition = new Vector2(1, 2);
        var pic = child.AddComponent<Image>();
        var hidden = new GameObject("Star", t);
        // Switched off before its Wiring is added, so that in an active copy this component must
        // still not start.
        hidden.SetActive(false);
        hidden.AddComponent<Wiring>();
        var w = t.AddComponent<Wiring>();
        w.Child = child;
        w.Outside = outside;
        w.Picture = pic;
        w.Items = new List<GameObject> { child, hidden, outside };
        w.Slots = new[] { hidden };
        // Bound to the template's own component; in a copy the delegate must be bound to the
        // copy's component instead.
        w.Callback = w.Hit;
        return t;
    }

    [Fact]
    public void A_copy_keeps_the_templates_local_placement_and_points_its_references_at_its_own_parts()
    {
        using var host = TestHosts.New();
        GameObject parent = null!, outside = null!, copy = null!, template = null!;
        host.Build(_ =>
        {
            outside = new GameObject("Outside");
            parent = new GameObject("Panel").Place(new Vector2(100, 50), new Vector2(400, 300));
            template = BuildTemplate(outside);
            copy = host.Scene.Instantiate(template, parent);
        });

        Assert.Same(parent, copy.Parent);
        Assert.Equal(("Stone", "Letter"), (copy.Name, copy.Tag));
        Assert.Equal((template.AnchorMin, template.AnchorMax, template.Pivot, template.SizeDelta), (copy.AnchorMin, copy.AnchorMax, copy.Pivot, copy.SizeDelta));
        // The parent panel is itself placed away from the origin, yet the local values must equal
        // the template's, so they are not recomputed from a world position.
        Assert.Equal((new Vector2(5, -7), 30f, new Vector2(2, 3)), (copy.LocalPosition, copy.LocalRotation, copy.LocalScale));
        Assert.Equal(new Vector2(1, 2), copy.Find("Label")!.LocalPosition);
        Assert.False(copy.Find("Star")!.ActiveSelf);

        var w = copy.GetComponent<Wiring>()!;
        var label = copy.Find("Label")!;
        var star = copy.Find("Star")!;
        Assert.Same(label, w.Child);
        Assert.Same(outside, w.Outside);
        Assert.Same(label.GetComponent<Image>(), w.Picture);
        // One list mixes both cases: the two inner objects are replaced by the copy's own, and the
        // outside one is kept as it is.
        Assert.Equal(new[] { label, star, outside }, w.Items);
        Assert.Equal(new[] { star }, w.Slots);
        w.Callback!();
        // Together with the zero count on the template below, this shows that the callback reached
        // the copy. A delegate still bound to the template would give 0 here and 1 there.
        Assert.Equal(1, w.Calls);

        // the template is untouched by the copy
        var tw = template.GetComponent<Wiring>()!;
        Assert.Same(template.Find("Label"), tw.Child);
        Assert.Equal(0, tw.Calls);
        // With a shared list, adding to one object's items would change the other's.
        Assert.NotSame(tw.Items, w.Items);
    }

    [Fact]
    public void Copies_join_the_scene_like_new_objects_and_the_template_stays_dormant()
    {
        using var host = TestHosts.New();
        GameObject template = null!;
        var copies = new List<GameObject>();
        host.Build(s =>
        {
            template = BuildTemplate(new GameObject("Outside"));
            s.Content.RegisterTemplate("Gameplay/Stone", () => template);
        });
        host.Step();
        // The registered factory returns the same object each time, so both copies below come from
        // one template.
        var loaded = host.Scene.Content.LoadTemplate("Gameplay/Stone")!;
        Assert.Same(template, loaded);
        copies.Add(host.Scene.Instantiate(loaded));
        copies.Add(host.Scene.Instantiate(loaded));
        // Two frames, so that a Start which wrongly ran on each frame would be counted twice.
        host.Step(2);

        Assert.Equal(0, template.GetComponent<Wiring>()!.Starts);
        foreach (var c in copies)
        {
            Assert.True(c.ActiveInHierarchy);
            Assert.Equal(1, c.GetComponent<Wiring>()!.Starts);
            // The inactive state was copied too, so the hidden child's component is still waiting
            // for its first activation.
            Assert.Equal(0, c.Find("Star")!.GetComponent<Wiring>()!.Starts);
            Assert.Same(host.Scene, c.Scene);
        }
        Assert.NotSame(copies[0].Find("Label"), copies[1].Find("Label"));

        // a copy of a live copy is a third, independent object
        var third = host.Scene.Instantiate(copies[0]);
        // The source here is itself a copy, so its Child points at its own label; the reference
        // must be moved once more, to the third object's label.
        Assert.Same(third.Find("Label"), third.GetComponent<Wiring>()!.Child);
        // Two copies and the third make three. The template carries the same tag but is detached,
        // so the scene's search does not count it.
        Assert.Equal(3, host.Scene.FindGameObjectsWithTag("Letter").Length);
    }
}
