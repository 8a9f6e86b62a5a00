/*
 * Checks how coroutines started on a component advance while a headless host is stepped frame by
 * frame. Each test takes a fresh host and Runner from Make, starts one or more of the Runner's
 * enumerators, steps the host and looks at Marks, the routine's state or the log. Make has already
 * stepped once, so a routine started straight after it begins in frame 1, and Step(n) from there
 * ends in frame 1 + n.
 */
using System.Collections;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Core;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Marks = new();
        public bool Flag;

        /// <summary>
        /// The frame number is part of the compared text, so a routine that resumes a frame early
        /// or late fails the test even if its order is right.
        /// </summary>
        public void Mark(string m) => Marks.Add($"{m}@{Time.FrameCount}");

        /// <summary>
        /// The null is yielded after each mark, so the end mark comes one frame after the last
        /// numbered one: n = 2 started in frame 1 gives 0 in frame 1, 1 in frame 2 and the end in
        /// frame 3.
        /// </summary>
        public IEnumerator Frames(string name, int n)
        {
            for (var i = 0; i < n; i++)
            {
                Mark(name + i);
                yield return null;
            }
            Mark(name + "-end");
        }

        public IEnumerator Seconds(float s)
        {
            Mark("before");
            yield return new WaitForSeconds(s);
            Mark("after");
        }

        public IEnumerator Until()
        {
            // The lambda reads Flag whenever it is polled, so a test can release the wait by
            // setting the field between two steps.
            yield return new WaitUntil(() => Flag);
            Mark("until");
            yield return new WaitWhile(() => Flag);
            Mark("while");
        }

        public IEnumerator Outer()
        {
            Mark("outer-start");
            // The enumerator is handed over as it is and runs as part of this routine, while the
            // later yield starts a routine of its own and waits for its handle.
            yield return Frames("inline", 2);
            Mark("outer-mid");
            yield return StartCoroutine(Frames("child", 2));
            Mark("outer-end");
        }

        public IEnumerator WaitFor(Routine other)
        {
            yield return other;
            Mark("waited");
            yield return null;
            Mark("next");
        }

        public IEnumerator Throws()
        {
            // Yielding first puts the throw in a later host step instead of inside the
            // StartCoroutine call.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
    }

    /// <summary>
    /// The caller owns the host and has to dispose it. The Runner is assigned inside the Build
    /// callback, so it can be used only once Build has run that.
    /// </summary>
    private static (HeadlessHost, Runner) Make()
    {
        var host = TestHosts.New();
        Runner r = null!;
        host.Build(_ => r = new GameObject("runner").AddComponent<Runner>());
        host.Step(); // frame 1
        return (host, r);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_resumes_one_frame_at_a_time()
    {
        var (host, r) = Make();
        using var disposeHost = host;
        var routine = r.StartCoroutine(r.Frames("f", 2));
        // No step has been made since the start, so this mark was written during the
        // StartCoroutine call.
        Assert.Equal(new[] { "f0@1" }, r.Marks);
        host.Step(3);
        Assert.Equal(new[] { "f0@1", "f1@2", "f-end@3" }, r.Marks);
        Assert.True(routine.IsDone);
        Assert.False(routine.IsStopped);
    }

    [Fact]
    public void Wait_for_seconds_resumes_on_the_first_frame_past_the_time()
    {
        var (host, r) = Make();
        using var disposeHost = host;
        r.StartCoroutine(r.Seconds(0.5f));
        // Half a second is 30 frames of 1/60 s. 29 steps from frame 1 reach frame 30 at about
        // 0.483 s, still short; one more reaches frame 31.
        host.Step(29); // 29 / 60 s later
        Assert.Equal(new[] { "before@1" }, r.Marks);
        host.Step(1);
        Assert.Equal(new[] { "before@1", "after@31" }, r.Marks);
    }

    [Fact]
    public void Wait_until_and_wait_while_resume_on_the_frame_the_condition_changes()
    {
        var (host, r) = Make();
        using var disposeHost = host;
        r.StartCoroutine(r.Until());
        host.Step(5);
        Assert.Empty(r.Marks);
        r.Flag = true;
        host.Step(); // frame 7
        Assert.Equal(new[] { "until@7" }, r.Marks);
        // Flag stays true through frames 8 to 10, so the second wait must hold.
        host.Step(3);
        Assert.Equal(new[] { "until@7" }, r.Marks);
        r.Flag = false;
        host.Step(); // frame 11
        Assert.Equal(new[] { "until@7", "while@11" }, r.Marks);
    }

    [Fact]
    public void A_yielded_enumerator_runs_inline_and_a_yielded_routine_is_waited_for()
    {
        var (host, r) = Make();
        using var disposeHost = host;
        var outer = r.StartCoroutine(r.Outer());
        host.Step(8);
        // Going into and out of the inline enumerator costs no frame: its end, the middle mark and
        // the child's first mark share frame 3. The outer routine also resumes in frame 5, where
        // the child ends.
        Assert.Equal(new[]
        {
            "outer-start@1", "inline0@1", "inline1@2", "inline-end@3", "outer-mid@3",
            "child0@3", "child1@4", "child-end@5", "outer-end@5",
        }, r.Marks);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void A_routine_waiting_for_an_earlier_routine_resumes_in_the_frame_it_ends_and_then_steps_once_a_frame()
    {
        var (host, r) = Make();
        using var disposeHost = host;
        var child = r.StartCoroutine(r.Frames("c", 2));
        r.StartCoroutine(r.WaitFor(child));
        host.Step(4);
        // "next" in frame 4 shows that the waiter, released in frame 3, was not stepped a second
        // time in that frame.
        Assert.Equal(new[] { "c0@1", "c1@2", "c-end@3", "waited@3", "next@4" }, r.Marks);
    }

    [Fact]
    public void Stopping_one_routine_spares_the_others_and_stop_all_ends_them_all()
    {
        var (host, r) = Make();
        using var disposeHost = host;
        var a = r.StartCoroutine(r.Frames("a", 100));
        var b = r.StartCoroutine(r.Frames("b", 100));
        host.Step(2);
        r.StopCoroutine(a);
        // Clearing leaves only marks made after the stop. The host is in frame 3 and b has written
        // b0 to b2, so b3 is due in frame 4.
        r.Marks.Clear();
        host.Step(2);
        Assert.Equal(new[] { "b3@4", "b4@5" }, r.Marks);
        Assert.True(a.IsStopped);

        r.StartCoroutine(r.Frames("c", 100));
        r.StopAllCoroutines();
        r.Marks.Clear();
        host.Step(3);
        Assert.Empty(r.Marks);
        Assert.True(b.IsStopped);
        // Stopped routines must also leave the scene's collection, not just carry the stopped
        // flag.
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    [Fact]
    public void Routines_stop_for_good_when_the_object_becomes_inactive()
    {
        var (host, r) = Make();
        using var disposeHost = host;
        var routine = r.StartCoroutine(r.Frames("f", 100));
        r.GameObject.SetActive(false);
        // The stop is seen before any further step, so deactivation itself causes it, and
        // activating the object again does not revive the routine.
        Assert.True(routine.IsStopped);
        r.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(new[] { "f0@1" }, r.Marks);

        // a routine cannot start on an inactive object
        r.GameObject.SetActive(false);
        // The refused start still returns a routine, already done, and its body never ran: there
        // is no g0 mark.
        var refused = r.StartCoroutine(r.Frames("g", 2));
        Assert.True(refused.IsDone);
        Assert.Equal(new[] { "f0@1" }, r.Marks);
    }

    [Fact]
    public void A_fault_in_a_routine_ends_it_and_is_logged()
    {
        var (host, r) = Make();
        using var disposeHost = host;
        var routine = r.StartCoroutine(r.Throws());
        // The throw comes in the first of these steps, frame 2; the second shows that the host can
        // still be stepped after it.
        host.Step(2);
        Assert.True(routine.IsDone);
        Assert.Contains(host.Log.Lines, l => l.Contains("routine failed") && l.Contains("runner"));
    }
}
