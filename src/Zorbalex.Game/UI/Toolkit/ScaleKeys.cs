using System.Collections;
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.UI.Toolkit;

/// <summary>
/// The key-frame scale animation the pop components share: each target is reached from
/// the current uniform scale with an eased-in parameter that grows by speed x frame time.
/// </summary>
public static class ScaleKeys
{
    public static readonly float[] PopIn = { 0f, 1.1f, 0.9f, 1f };
    public static readonly float[] PopOut = { 0.9f, 1.1f, 0f };

    public static IEnumerator Run(GameObject target, float[] keys, float speed, float delay = 0f, float factor = 1f, System.Action? atEnd = null)
    {
        if (Access.AccessSettings.IsCalm(target.Scene))
        {
            yield return Fade(target, keys.Length > 0 ? keys[^1] * factor : 1f, speed, delay, atEnd);
            yield break;
        }
        if (delay > 0f)
        {
            var waited = 0f;
            while (waited < delay)
            {
                yield return null;
                waited += target.Scene?.Time.DeltaTime ?? 0f;
            }
        }
        foreach (var key in keys)
        {
            var goal = key * factor;
            var start = target.LocalScale.X;
            var t = 0f;
            while (true)
            {
                t += speed * (target.Scene?.Time.DeltaTime ?? 0f);
                if (t > 1f) break;
                Set(target, start + (goal - start) * t * t);
                yield return null;
            }
            Set(target, goal);
        }
        atEnd?.Invoke();
    }

    /// <summary>Calm motion: the element stands at its last scale at once and fades in (or out, to a scale of nothing).</summary>
    private static IEnumerator Fade(GameObject target, float goal, float speed, float delay, System.Action? atEnd)
    {
        var group = target.GetComponent<Platform.UI.CanvasGroup>() ?? target.AddComponent<Platform.UI.CanvasGroup>();
        var appearing = goal > 0f;
        if (appearing)
        {
            Set(target, goal);
            group.Alpha = 0f;
        }
        var waited = 0f;
        while (waited < delay)
        {
            yield return null;
            waited += target.Scene?.Time.DeltaTime ?? 0f;
        }
        // as long as the bounce would have taken, or a quarter of a second at least
        var seconds = MathF.Max(0.25f, 1f / MathF.Max(speed, 0.01f));
        for (var t = 0f; t < seconds; t += target.Scene?.Time.DeltaTime ?? seconds)
        {
            group.Alpha = appearing ? t / seconds : 1f - t / seconds;
            yield return null;
        }
        group.Alpha = 1f;
        if (!appearing) Set(target, goal);
        atEnd?.Invoke();
    }

    public static void Set(GameObject target, float s) => target.LocalScale = new Vector2(s, s);
}
