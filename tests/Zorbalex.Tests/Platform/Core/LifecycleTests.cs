/*
 * Tests the order in which a scene calls its components: Awake, OnEnable, Start, the frame steps,
 * OnDisable and OnDestroy. Probes write each call into a shared EventRecord as "label.Step", and
 * the tests compare the whole list, so order, repeats and omissions all count. Small private
 * components spawn, destroy, throw or count at a chosen moment. Objects are made inside
 * host.Build, which places them in that host's scene, and host.Step then advances the frames. The
 * last tests check that several hosts keep their scenes and instances apart.
 */
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Core;

public class LifecycleTests
{
    /// <summary>
    /// Record has to be set before the first step, as Update writes to it at once. The frame number
    /// is compared for equality, so one child is made and no more.
    /// </summary>
    private sealed class Spawner : Component
    {
        public EventRecord Record = null!;
        public int SpawnOnFrame = 1;
        public GameObject? Spawned;

        protected override void Update()
        {
            Record.Add("spawner.Update");
            if (Time.FrameCount != SpawnOnFrame) return;
            Spawned = new GameObject("child", GameObject);
            Probe.AddTo(Spawned, Record);
        }
    }

    private sealed class Destroyer : Component
    {
        public GameObject? Victim;
        /// <summary>
        /// Frame 1 lets the victims run their Start, so the record of frame 2 holds just the frame
        /// steps and the teardown.
        /// </summary>
        public int OnFrame = 2;

        protected override void Update()
        {
            if (Time.FrameCount == OnFrame) Destroy(Victim);
        }
    }

    private sealed class Faulty : Component
    {
        public int Calls;

        protected override void Update()
        {
            // Counted before the throw, so the tests can see that the component is still updated
            // on the frames after a fault.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Counter : Component
    {
        public int Updates, Fixed;
        protected override void Update() => Updates++;
        protected override void FixedUpdate() => Fixed++;
    }

    private sealed class Registrar : Component
    {
        /// <summary>
        /// Registers during Awake, which runs when the component is added, so the instance can be
        /// found straight after Build without a step.
        /// </summary>
        protected override void Awake() => Scene.SetInstance(this);
    }

    [Fact]
    public void Steps_run_in_order_with_start_once_before_the_first_frame_step()
    {
        using var host = TestHosts.New();
        // One fixed step per frame makes the expected list regular; with another ratio some frames
        // would have none or several.
        host.Scene.Time.FixedDeltaTime = host.FrameTime;
        var rec = new EventRecord();
        host.Build(_ => Probe.AddTo(new GameObject("a"), rec));
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, rec.Items);

        rec.Clear();
        host.Step(2);
        // Start comes ahead of even the first FixedUpdate, and the second frame does not repeat
        // it.
        Assert.Equal(new[]
        {
            "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate",
        }, rec.Items);
    }

    [Fact]
    public void Awake_runs_at_creation_even_when_inactive_and_start_waits_for_activation()
    {
        using var host = TestHosts.New();
        var rec = new EventRecord();
        GameObject parent = null!;
        host.Build(_ =>
        {
            parent = new GameObject("parent");
            // Switched off before the child exists, so the child is never active in the hierarchy
            // until the test allows it.
            parent.SetActive(false);
            var child = new GameObject("child", parent);
            var p = Probe.AddTo(child, rec);
            p.RecordFrames = false;
        });
        host.Step(3);
        Assert.Equal(new[] { "child.Awake" }, rec.Items);

        parent.SetActive(true);
        // OnEnable runs inside SetActive itself, while Start is held until the next step.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, rec.Items);
        host.Step();
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.Start" }, rec.Items);
    }

    [Fact]
    public void Parent_activation_reaches_only_children_that_are_active_and_enabled_and_start_never_repeats()
    {
        using var host = TestHosts.New();
        var rec = new EventRecord();
        GameObject root = null!;
        Probe disabledProbe = null!;
        host.Build(_ =>
        {
            root = new GameObject("root");
            Probe.AddTo(root, rec).RecordFrames = false;
            Probe.AddTo(new GameObject("on", root), rec).RecordFrames = false;
            var off = new GameObject("off", root);
            Probe.AddTo(off, rec).RecordFrames = false;
            off.SetActive(false);
            disabledProbe = Probe.AddTo(new GameObject("disabled", root), rec);
            disabledProbe.RecordFrames = false;
            // Disabled during Build, before any step, so this probe has been enabled but has not
            // yet started; its first Start is what the end of the test looks for.
            disabledProbe.Enabled = false;
        });
        host.Step();
        rec.Clear();

        root.SetActive(false);
        // Parent before child. The inactive object and the disabled component were already off, so
        // they must not be told a second time.
        Assert.Equal(new[] { "root.OnDisable", "on.OnDisable" }, rec.Items);
        Assert.False(root.Find("on")!.ActiveInHierarchy);
        Assert.True(root.Find("on")!.ActiveSelf);

        rec.Clear();
        root.SetActive(true);
        host.Step(2);
        // Two frames have passed since reactivation and no Start appears, because both probes
        // started before the record was cleared.
        Assert.Equal(new[] { "root.OnEnable", "on.OnEnable" }, rec.Items);
        Assert.False(root.Find("off")!.ActiveInHierarchy);

        rec.Clear();
        disabledProbe.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "disabled.OnEnable", "disabled.Start" }, rec.Items);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var host = TestHosts.New();
        // Far longer than the frames stepped here, which keeps FixedUpdate out of the record.
        host.Scene.Time.FixedDeltaTime = 1000;
        var rec = new EventRecord();
        GameObject parent = null!, victim = null!;
        host.Build(_ =>
        {
            parent = new GameObject("parent");
            // Added before the victim exists, so that its Update comes first and the victim's own
            // Update in that frame happens after the call to Destroy.
            parent.AddComponent<Destroyer>();
            victim = new GameObject("victim", parent);
            Probe.AddTo(victim, rec);
            Probe.AddTo(new GameObject("inner", victim), rec);
            // The victim is made after the destroyer, so the reference is filled in here.
            parent.GetComponent<Destroyer>()!.Victim = victim;
        });
        host.Step();
        rec.Clear();

        host.Step();
        // the frame finishes (the victim is updated after the destroyer) and only then is the tree torn down
        Assert.Equal(new[]
        {
            "victim.Update", "inner.Update", "victim.LateUpdate", "inner.LateUpdate",
            "victim.OnDisable", "inner.OnDisable", "victim.OnDestroy", "inner.OnDestroy",
        }, rec.Items);
        // The teardown list above shows the order for a tree: OnDisable for the whole of it, outer
        // before inner, and then OnDestroy in the same order.
        Assert.True(victim.IsDestroyed);
        Assert.Equal(0, parent.ChildCount);
        Assert.Null(host.Scene.Find("victim"));

        rec.Clear();
        host.Step(2);
        Assert.Empty(rec.Items);
    }

    /// <summary>
    /// Two probes on one object are told apart by label, so the record shows which of them went on.
    /// </summary>
    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_other_components()
    {
        using var host = TestHosts.New();
        host.Scene.Time.FixedDeltaTime = 1000;
        var rec = new EventRecord();
        GameObject o = null!;
        Probe first = null!;
        host.Build(_ =>
        {
            o = new GameObject("o");
            first = Probe.AddTo(o, rec, "first");
            Probe.AddTo(o, rec, "second");
        });
        host.Step();
        rec.Clear();
        Component.Destroy(first);
        // Destroy was called between frames, yet the component can still be found and gets one
        // more full frame before it is removed.
        Assert.Same(first, o.GetComponent<Probe>());
        host.Step();
        Assert.Equal(new[] { "first.Update", "second.Update", "first.LateUpdate", "second.LateUpdate", "first.OnDisable", "first.OnDestroy" }, rec.Items);
        // The lookup by type now falls through to the remaining probe.
        Assert.Equal("second", o.GetComponent<Probe>()!.Label);
        Assert.False(o.IsDestroyed);
        rec.Clear();
        host.Step();
        Assert.Equal(new[] { "second.Update", "second.LateUpdate" }, rec.Items);
    }

    [Fact]
    public void Objects_made_during_a_frame_start_on_the_next_frame()
    {
        using var host = TestHosts.New();
        host.Scene.Time.FixedDeltaTime = 1000;
        var rec = new EventRecord();
        host.Build(_ => new GameObject("spawner").AddComponent<Spawner>().Record = rec);
        host.Step();
        // Awake and OnEnable run while the spawner's Update is still busy adding the component;
        // the child gets no Update or LateUpdate in this frame.
        Assert.Equal(new[] { "spawner.Update", "child.Awake", "child.OnEnable" }, rec.Items);

        rec.Clear();
        host.Step();
        // The child's Start precedes the spawner's Update, as pending starts run before the
        // updates of the frame.
        Assert.Equal(new[] { "child.Start", "spawner.Update", "child.Update", "child.LateUpdate" }, rec.Items);
    }

    [Fact]
    public void A_fault_in_one_step_is_logged_with_the_object_path_and_the_frame_goes_on()
    {
        using var host = TestHosts.New();
        Faulty faulty = null!;
        Counter after = null!;
        host.Build(_ =>
        {
            var root = new GameObject("Canvas");
            faulty = new GameObject("bad", root).AddComponent<Faulty>();
            after = new GameObject("good", root).AddComponent<Counter>();
        });
        host.Step(3);
        // A component that throws is not switched off: it is called on all three frames, and the
        // one after it in the same frame still runs.
        Assert.Equal(3, faulty.Calls);
        Assert.Equal(3, after.Updates);
        var lines = host.Log.Lines.Where(l => l.Contains("boom")).ToList();
        // The fault is logged each time it happens, not just the first time.
        Assert.Equal(3, lines.Count);
        Assert.Contains("Canvas/bad", lines[0]);
    }

    [Fact]
    public void Fixed_steps_follow_scene_time_not_frame_count()
    {
        using var host = TestHosts.New();
        Counter c = null!;
        host.Build(_ => c = new GameObject("c").AddComponent<Counter>());
        host.Scene.Time.FixedDeltaTime = 0.02f;
        host.Step(60);
        Assert.Equal(60, c.Updates);
        // Sixty frames of 1/60 s make one second of scene time, and 1 / 0.02 = 50 fixed steps.
        Assert.Equal(50, c.Fixed);
    }

    [Fact]
    public void Scene_wide_instances_belong_to_one_host()
    {
        using var a = TestHosts.New();
        using var b = TestHosts.New();
        Registrar ra = null!, rb = null!;
        a.Build(_ => ra = new GameObject("r").AddComponent<Registrar>());
        b.Build(_ => rb = new GameObject("r").AddComponent<Registrar>());
        Assert.Same(ra, a.Scene.GetInstance<Registrar>());
        Assert.Same(rb, b.Scene.GetInstance<Registrar>());
        Assert.Same(ra.Scene, a.Scene);
        // Objects are created without naming a scene, so one root in each shows that they went to
        // the host whose Build was running.
        Assert.Single(a.Scene.Roots);
        Assert.Single(b.Scene.Roots);

        using var fresh = TestHosts.New();
        // A third host that registered nothing must not see the instances of the other two.
        Assert.False(fresh.Scene.TryGetInstance<Registrar>(out _));

        // while a host steps, its scene is the current one on this thread
        Scene? seen = null;
        // Build is used a second time on a host that already has objects, which adds to its scene.
        // The callback stores the scene that was current during Update.
        a.Build(s => new GameObject("probe").AddComponent<CurrentWatcher>().Seen = x => seen = x);
        a.Step();
        Assert.Same(a.Scene, seen);
    }

    [Fact]
    public void Hosts_on_parallel_threads_keep_their_own_current_scene()
    {
        // Failures are counted across the worker threads, hence the interlocked increment, and
        // asserted once after all of them have finished.
        var failures = 0;
        Parallel.For(0, 4, _ =>
        {
            using var host = TestHosts.New();
            host.Build(s => new GameObject("r").AddComponent<Registrar>());
            for (var i = 0; i < 20; i++)
            {
                host.Step();
                // Checked between steps as well as after many of them, so another host stepping on
                // a different thread at the same time would be caught if it replaced this thread's
                // current scene.
                if (Scene.Current != host.Scene || host.Scene.GetInstance<Registrar>()?.Scene != host.Scene) Interlocked.Increment(ref failures);
            }
        });
        Assert.Equal(0, failures);
    }

    /// <summary>
    /// Reports the current scene from inside Update, as that is the moment the test asks about.
    /// </summary>
    private sealed class CurrentWatcher : Component
    {
        public Action<Scene?>? Seen;
        protected override void Update() => Seen?.Invoke(Scene.Current);
    }
}
