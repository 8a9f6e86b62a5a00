using System.Collections.Concurrent;
using System.Reflection;
using Zorbalex.Platform.Core;

namespace Zorbalex.Platform.Animations;

/// <summary>Calls animation events on the components of an object.</summary>
internal static class AnimationEventDispatch
{
    private sealed class Target
    {
        public required MethodInfo Method;
        public required bool TakesArgument;
    }

    private static readonly ConcurrentDictionary<(Type, string, Type?), Target?> Methods = new();

    /// <summary>Calls the event's method on every component of the object that has one; false when none had it.</summary>
    public static bool Send(GameObject target, AnimationEvent e)
    {
        var handled = false;
        var comps = target.Components;
        // events may add or remove components; walk a stable count and re-check each entry
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var m = Find(c.GetType(), e.MethodName, e.Argument?.GetType());
            if (m == null) continue;
            handled = true;
            try
            {
                m.Method.Invoke(c, m.TakesArgument ? e.Args : null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                target.Scene?.ReportFault(c, e.MethodName, ex.InnerException);
            }
            catch (Exception ex)
            {
                target.Scene?.ReportFault(c, e.MethodName, ex);
            }
        }
        return handled;
    }

    private static Target? Find(Type type, string name, Type? argType) =>
        Methods.GetOrAdd((type, name, argType), static key =>
        {
            var (t, n, arg) = key;
            MethodInfo? withArg = null, without = null;
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            {
                foreach (var m in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != n || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) without ??= m;
                    else if (ps.Length == 1 && arg != null && ps[0].ParameterType.IsAssignableFrom(arg)) withArg ??= m;
                }
            }
            var chosen = withArg ?? without;
            return chosen == null ? null : new Target { Method = chosen, TakesArgument = chosen == withArg };
        });
}

/// <summary>
/// Time keeping shared by the animator and the clip player: fires a clip's events for a window of playing time
/// (unwrapped seconds since the clip started) once per pass, and gives the time to sample.
/// </summary>
/// <summary>The component playing a clip, as the event firing sees it.</summary>
internal interface IClipEventHost
{
    /// <summary>The object whose components receive the events.</summary>
    GameObject EventReceiver { get; }
    /// <summary>False once an event changed what plays (or switched the player off): the rest of the step is dropped.</summary>
    bool StillValid { get; }
    void ReportNoReceiver(string methodName);
}

internal static class ClipPlayback
{
    /// <summary>Most passes of a looping clip whose events one frame fires.</summary>
    public const int MaxPassesPerStep = 64;

    /// <summary>The time within the clip for an unwrapped playing time.</summary>
    public static float SampleTime(AnimationClip? clip, double time)
    {
        if (clip == null) return 0;
        var len = clip.Length;
        if (len <= 0) return 0;
        if (!clip.Loop) return (float)Math.Min(time, len);
        var t = time % len;
        return (float)(t < 0 ? t + len : t);
    }

    /// <summary>
    /// Fires the events whose time lies in (<paramref name="from"/>, <paramref name="to"/>], or [from, to] when
    /// <paramref name="includeFrom"/>. Stops early and returns false when the host is no longer valid after an event.
    /// </summary>
    public static bool FireEvents(AnimationClip? clip, double from, double to, bool includeFrom, IClipEventHost host)
    {
        if (clip == null) return true;
        var events = clip.Events;
        if (events.Count == 0 || to < from) return true;
        var len = clip.Length;
        if (!clip.Loop || len <= 0)
            return FirePass(events, from, to, includeFrom, host, 0);
        var k0 = (long)Math.Floor(from / len);
        var k1 = (long)Math.Floor(to / len);
        if (k1 - k0 >= MaxPassesPerStep) k0 = k1 - MaxPassesPerStep + 1;
        for (var k = k0; k <= k1; k++)
        {
            var offset = k * (double)len;
            var lo = from - offset;
            var hi = to - offset;
            if (!FirePass(events, lo, hi, includeFrom && k == k0, host, len)) return false;
        }
        return true;
    }

    private static bool FirePass(IReadOnlyList<AnimationEvent> events, double lo, double hi, bool includeLo, IClipEventHost host,
        float loopLength)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            double t = e.Time;
            // in a looping clip an event at the very end belongs to the end of the pass, never to the start of the next
            if (loopLength > 0 && t > loopLength) continue;
            if (t > hi) break;
            if (t < lo || (t == lo && !includeLo)) continue;
            if (!AnimationEventDispatch.Send(host.EventReceiver, e)) host.ReportNoReceiver(e.MethodName);
            if (!host.StillValid) return false;
        }
        return true;
    }
}
