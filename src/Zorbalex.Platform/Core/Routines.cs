/*
 * Runs iterator methods in steps, each yielded value saying what to wait for before the next step.
 * Start takes a routine to its first wait at once; from the next frame on, Run asks Ready whether
 * that wait is over and, if so, lets Advance go on to the next one. Nested iterators share their
 * routine's stack, while a yielded Routine runs on its own and wakes its waiter when it ends.
 * Stopping only marks a routine done, and Run drops the marked ones after its loop.
 */
using System.Collections;

namespace Zorbalex.Platform.Core;

/// <summary>Wait in a routine for some seconds of scene time. One instance may be yielded many times.</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Wait in a routine until the condition holds (tested once a frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) => Condition = condition;
}

/// <summary>Wait in a routine while the condition holds.</summary>
public sealed class WaitWhile
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) => Condition = condition;
}

/// <summary>A running stepwise routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner;
    internal double ResumeAt;
    internal Func<bool>? Until;
    internal bool UntilNegate;
    internal Routine? WaitFor;
    /// <summary>A routine that yielded this one; it resumes in the frame this one ends.</summary>
    internal Routine? Waiter;
    /// <summary>
    /// Frame of the first step or of a wake-up by another routine; Run skips the routine during
    /// that frame so it does not step twice.
    /// </summary>
    internal int StartedFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>
    /// Also true after a stop or an exception; an exception leaves IsStopped false.
    /// </summary>
    public bool IsDone { get; internal set; }
    public bool IsStopped { get; internal set; }
}

/// <summary>Steps every routine of a scene once a frame, after the components' frame steps.</summary>
public sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<Routine> _routines = new();
    private bool _dirty;

    internal RoutineRunner(Scene scene) => _scene = scene;

    /// <summary>
    /// Ended routines still count until the next Run removes them.
    /// </summary>
    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            _scene.Log.Write($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            // Handed back as already done, so a routine that yields it goes on without waiting.
            r.IsDone = true;
            r.IsStopped = true;
            return r;
        }
        r.StartedFrame = _scene.Time.FrameCount;
        // Listed before its first step, so StopAll finds it if that step disables the owner.
        _routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.IsStopped = true;
        _dirty = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && !r.IsDone)
            {
                r.IsDone = true;
                r.IsStopped = true;
                _dirty = true;
            }
    }

    internal void Run()
    {
        var now = _scene.Time.TimeAsDouble;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) { _dirty = true; continue; }
            if (r.StartedFrame == _scene.Time.FrameCount) continue;
            if (!Ready(r, now)) continue;
            Advance(r);
        }
        if (_dirty)
        {
            _routines.RemoveAll(static r => r.IsDone);
            _dirty = false;
        }
    }

    private static bool Ready(Routine r, double now)
    {
        if (r.WaitFor != null)
        {
            if (!r.WaitFor.IsDone) return false;
            r.WaitFor = null;
            return true;
        }
        if (r.Until != null)
        {
            // WaitWhile sets UntilNegate, so a condition of false gives false != true and the wait
            // is over; for WaitUntil, true != false ends it.
            var ok = r.Until() != r.UntilNegate;
            if (!ok) return false;
            r.Until = null;
            return true;
        }
        return now + 1e-9 >= r.ResumeAt;
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            if (r.Stack.Count == 0)
            {
                r.IsDone = true;
                _dirty = true;
                var waiter = r.Waiter;
                r.Waiter = null;
                // A waiter may have been stopped meanwhile, or be waiting for something else by
                // now, and must not be stepped then.
                if (waiter != null && !waiter.IsDone && waiter.WaitFor == r)
                {
                    waiter.WaitFor = null;
                    waiter.StartedFrame = _scene.Time.FrameCount; // one step per frame, wherever it sits in the list
                    Advance(waiter);
                }
                return;
            }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _scene.ReportFault(r.Owner, "routine", e);
                r.IsDone = true;
                _dirty = true;
                return;
            }
            // The step may have stopped its own routine, for instance by disabling the owner; what
            // it yielded is then ignored.
            if (r.IsDone) return;
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.ResumeAt = 0;
                    return;
                case WaitForSeconds w:
                    // The deadline is kept in the routine, not in the yielded object, which can
                    // therefore be shared. A wait of 0.5 yielded at 2.0 ends in the first frame at
                    // or after 2.5.
                    r.ResumeAt = _scene.Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitUntil u:
                    r.Until = u.Condition;
                    r.UntilNegate = false;
                    // A condition that already holds costs no frame: the loop steps the body again
                    // at once.
                    if (r.Until()) { r.Until = null; continue; }
                    return;
                case WaitWhile ww:
                    r.Until = ww.Condition;
                    r.UntilNegate = true;
                    if (!ww.Condition()) { r.Until = null; continue; }
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.WaitFor = other;
                    // Only one waiter is kept. If a second routine yields the same one, the first
                    // is no longer woken directly and resumes when Ready sees IsDone.
                    other.Waiter = r;
                    return;
                case IEnumerator nested:
                    // The nested body starts in this same frame, and when it ends the loop pops it
                    // and continues the outer one without a pause.
                    r.Stack.Push(nested);
                    continue;
                case IAsyncWait aw:
                    r.Until = aw.IsDone;
                    r.UntilNegate = false;
                    if (aw.IsDone()) { r.Until = null; continue; }
                    return;
                default:
                    // An unrecognised value waits one frame, as null does.
                    r.ResumeAt = 0;
                    return;
            }
        }
    }
}

/// <summary>Something a routine can wait for, such as a web request.</summary>
public interface IAsyncWait
{
    /// <summary>
    /// Asked once when yielded, then once a frame until true, on the thread that steps the scene,
    /// so it should return quickly.
    /// </summary>
    bool IsDone();
}
