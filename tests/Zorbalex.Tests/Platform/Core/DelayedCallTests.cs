/*
 * Tests delayed and repeating calls that a component schedules by method name through Invoke,
 * InvokeRepeating and CancelInvoke. Make builds a headless host with a Caller below a parent
 * object, each test schedules calls on it and steps the host, and the Calls list then shows which
 * methods ran and at what scene time. Some Caller methods cancel or reschedule themselves while
 * running, which exercises changes to the pending calls during their own dispatch.
 */
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Core;

public class DelayedCallTests
{
    /// <summary>
    /// Ping and Pong are private, so the tests name them by string, whereas the public methods can
    /// be named with nameof.
    /// </summary>
    private sealed class Caller : Component
    {
        public readonly List<(string Name, float Time)> Calls = new();
        /// <summary>
        /// Makes Update return early, as game code does to hold itself; it has no effect on the
        /// calls that are pending.
        /// </summary>
        public bool Paused;
        public int Updates;

        protected override void Update()
        {
            if (Paused) return;
            Updates++;
        }

        private void Ping() => Calls.Add(("Ping", Time.Time));
        private void Pong() => Calls.Add(("Pong", Time.Time));

        public void EndSegment()
        {
            Calls.Add(("EndSegment", Time.Time));
            CancelInvoke(nameof(EndSegment));
        }

        /// <summary>
        /// The call is recorded before it is counted, so the third run sees 3 and cancels the
        /// repetition from inside itself.
        /// </summary>
        public void Tick()
        {
            Calls.Add(("Tick", Time.Time));
            if (Calls.Count(c => c.Name == "Tick") == 3) CancelInvoke(nameof(Tick));
        }

        /// <summary>
        /// Runs one and two see a count below 3 and schedule the next; run three does not, so the
        /// chain ends by itself.
        /// </summary>
        public void Chain()
        {
            Calls.Add(("Chain", Time.Time));
            if (Calls.Count(c => c.Name == "Chain") < 3) Invoke(nameof(Chain), 0.1f);
        }
    }

    /// <summary>
    /// Steps once, so the caller has been through a frame before a test schedules anything. The
    /// host is returned undisposed, and each test takes ownership with its own using declaration.
    /// </summary>
    private static (HeadlessHost Host, Caller Caller, GameObject Parent) Make()
    {
        var host = TestHosts.New();
        Caller c = null!;
        GameObject parent = null!;
        host.Build(_ =>
        {
            parent = new GameObject("parent");
            c = new GameObject("caller", parent).AddComponent<Caller>();
        });
        host.Step();
        return (host, c, parent);
    }

    private static int Count(Caller c, string name) => c.Calls.Count(x => x.Name == name);

    [Fact]
    public void A_delayed_call_runs_once_on_the_first_frame_past_its_time_even_while_the_frame_step_is_held()
    {
        var (host, c, _) = Make();
        using var disposeHost = host;
        c.Paused = true;
        // Taken after pausing and compared at the end, which proves that Update stayed held while
        // the delayed call ran.
        var updates = c.Updates;
        var start = host.Scene.Time.Time;
        c.Invoke("Ping", 0.5f);
        Assert.True(c.IsInvoking("Ping"));

        host.StepSeconds(0.45f);
        Assert.Empty(c.Calls);
        host.StepUntil(() => c.Calls.Count > 0, 1f);
        Assert.Single(c.Calls);
        var at = c.Calls[0].Time - start;
        // A call can run only on a frame, so it may be late by up to one frame time but never
        // early; the extra 1e-4 allows for float rounding.
        Assert.InRange(at, 0.5f, 0.5f + host.FrameTime + 1e-4f);
        Assert.False(c.IsInvoking("Ping"));

        host.StepSeconds(1);
        Assert.Single(c.Calls);
        Assert.Equal(updates, c.Updates);
    }

    [Fact]
    public void A_repeating_call_keeps_its_rate_until_cancelled_from_inside_itself()
    {
        var (host, c, _) = Make();
        using var disposeHost = host;
        c.InvokeRepeating("Ping", 0.1f, 0.25f);
        // The fifth call would be due at 1.1 s, so the window ends clear of it.
        host.StepSeconds(1.0f);
        // due at 0.1, 0.35, 0.6 and 0.85 s after it was set
        Assert.Equal(4, Count(c, "Ping"));
        Assert.True(c.IsInvoking("Ping"));

        c.InvokeRepeating("Tick", 0, 0.1f);
        // Two seconds at 0.1 s would leave room for about twenty calls, so a count of 3 can come
        // only from the cancellation.
        host.StepSeconds(2);
        Assert.Equal(3, Count(c, "Tick"));
        Assert.False(c.IsInvoking("Tick"));
        Assert.True(c.IsInvoking("Ping"));
    }

    [Fact]
    public void Cancelling_by_name_spares_other_names_and_cancelling_all_clears_every_call()
    {
        var (host, c, _) = Make();
        using var disposeHost = host;
        c.Invoke("Ping", 0.2f);
        c.Invoke("Pong", 0.2f);
        c.CancelInvoke("Ping");
        Assert.False(c.IsInvoking("Ping"));
        Assert.True(c.IsInvoking("Pong"));
        Assert.True(c.IsInvoking());
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "Pong" }, c.Calls.Select(x => x.Name));

        c.Invoke("Ping", 0.2f);
        c.InvokeRepeating("Pong", 0.1f, 0.1f);
        c.CancelInvoke();
        Assert.False(c.IsInvoking());
        host.StepSeconds(0.5f);
        // The one entry is the Pong from the first half of the test; neither of the cancelled
        // calls added another.
        Assert.Single(c.Calls);
    }

    [Fact]
    public void A_call_that_cancels_its_own_name_stops_a_duplicate_due_in_the_same_frame()
    {
        var (host, c, _) = Make();
        using var disposeHost = host;
        // Scheduling the same name twice makes two pending calls. The first to run cancels the
        // name, which must also remove the second although it is already due in that frame.
        c.Invoke(nameof(Caller.EndSegment), 0.3f);
        c.Invoke(nameof(Caller.EndSegment), 0.3f);
        host.StepSeconds(1);
        Assert.Equal(1, Count(c, "EndSegment"));
    }

    [Fact]
    public void A_call_may_schedule_itself_again()
    {
        var (host, c, _) = Make();
        using var disposeHost = host;
        c.Invoke(nameof(Caller.Chain), 0.1f);
        host.StepSeconds(1);
        Assert.Equal(3, Count(c, "Chain"));
    }

    [Theory]
    [InlineData("parent inactive")]
    [InlineData("object inactive")]
    [InlineData("component disabled")]
    public void Pending_calls_are_dropped_when_the_component_stops_being_active(string how)
    {
        var (host, c, parent) = Make();
        using var disposeHost = host;
        c.Invoke("Ping", 0.2f);
        c.InvokeRepeating("Pong", 0.1f, 0.1f);
        // Each way returns a setter, so the same steps switch the caller off and on again through
        // its parent, its object or the component itself.
        Action<bool> set = how switch
        {
            "parent inactive" => v => parent.SetActive(v),
            "object inactive" => v => c.GameObject.SetActive(v),
            _ => v => c.Enabled = v,
        };
        set(false);
        // The calls are gone at once, without a frame in between, and switching back on does not
        // bring them back.
        Assert.False(c.IsInvoking());
        set(true);
        host.StepSeconds(1);
        Assert.Empty(c.Calls);
    }

    [Fact]
    public void An_unknown_method_name_logs_a_line_and_schedules_nothing()
    {
        var (host, c, _) = Make();
        using var disposeHost = host;
        c.Invoke("NoSuchMethod", 0.1f);
        Assert.False(c.IsInvoking("NoSuchMethod"));
        Assert.Single(host.Log.Lines, l => l.Contains("NoSuchMethod"));
    }
}
