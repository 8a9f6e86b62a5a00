using System.Collections;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI.Toolkit;

/// <summary>A popup that pops its window in with a bounce and staggers its contents after it.</summary>
public class UIPopupPanel : Component
{
    /// <summary>The popup's window; when not set, the popup's second child is taken.</summary>
    public Image? WindowImage;

    private GameObject? Window => WindowImage != null ? WindowImage.GameObject : GameObject.ChildCount > 1 ? GameObject.GetChild(1) : null;

    protected override void OnEnable()
    {
        var window = Window;
        if (window != null)
        {
            ScaleKeys.Set(window, 0f);
            StartCoroutine(ScaleKeys.Run(window, ScaleKeys.PopIn, 10f));
        }
        // The first child is the backdrop and is never animated; the window is the second.
        for (var i = 2; i < GameObject.ChildCount; i++)
        {
            var child = GameObject.GetChild(i);
            if (child == window) continue;
            var k = i - 2;
            ScaleKeys.Set(child, 0f);
            StartCoroutine(ScaleKeys.Run(child, ScaleKeys.PopIn, 5f, k / (10f + k)));
        }
    }

    /// <summary>Pops every child out, the last one first; the popup closes when the first of them is done.</summary>
    public void PopOut()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopAllCoroutines();
        var k = 0;
        for (var i = GameObject.ChildCount - 1; i >= 1; i--, k++)
        {
            var child = GameObject.GetChild(i);
            ScaleKeys.Set(child, 1f);
            StartCoroutine(ScaleKeys.Run(child, ScaleKeys.PopOut, 5f, k / (5f + k), 1f, () => GameObject.SetActive(false)));
        }
    }

    public void PopInAny(GameObject? element, float delay, float speed)
    {
        if (element == null || !GameObject.ActiveInHierarchy) return;
        ScaleKeys.Set(element, 0f);
        StartCoroutine(ScaleKeys.Run(element, ScaleKeys.PopIn, speed, delay));
    }

    public void PopOutAny(GameObject? element, float delay, float speed)
    {
        if (element == null || !GameObject.ActiveInHierarchy) return;
        ScaleKeys.Set(element, 1f);
        StartCoroutine(ScaleKeys.Run(element, ScaleKeys.PopOut, speed, delay));
    }
}

/// <summary>An element that pops in whenever it becomes active and can pop out again.</summary>
public class UIPopInOut : Component
{
    public bool DoActiveOnDone = true;
    public float Delay;
    public float InitScale = 1f;

    protected override void Awake() => InitScale = GameObject.LocalScale.X;

    protected override void OnEnable() => PopIn();

    protected override void OnDisable() => ScaleKeys.Set(GameObject, InitScale);

    private void ReadInitScale()
    {
        // An animation cut short leaves the element at a passing scale of zero; keep the last real one.
        var s = GameObject.LocalScale.X;
        if (s > 0f) InitScale = s;
    }

    public void PopIn()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopAllCoroutines();
        ReadInitScale();
        var i = InitScale;
        ScaleKeys.Set(GameObject, 0f);
        StartCoroutine(ScaleKeys.Run(GameObject, new[] { 0f, 1.1f * i, 0.9f * i, i }, 5f, Delay > 0 ? Delay : 0));
    }

    public void PopOut()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopAllCoroutines();
        ReadInitScale();
        var i = InitScale;
        StartCoroutine(ScaleKeys.Run(GameObject, new[] { 0.9f * i, 1.1f * i, 0f }, 5f, 0f, 1f, () =>
        {
            if (!DoActiveOnDone) return;
            GameObject.SetActive(false);
            ScaleKeys.Set(GameObject, i);
        }));
    }
}
