using System;
using System.Collections;
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;

namespace Zorbalex.Game.UI.Toolkit;

/// <summary>
/// A camera zoom with a circle: the camera's size and height move together with a cubic ease while
/// the component's own object scales as a shrinking (in) or growing (out) circle.
/// </summary>
public abstract class UIZoomBase : Component
{
    /// <summary>How far the camera drops at full zoom, in the camera's world units (a tenth of the screen height is one step).</summary>
    public static readonly float ZoomDrop = -1.3f * Camera.DefaultOrthographicSize / 5f;
    public const float CircleBig = 3.1f;

    public Action? OnDone;
    public float StartSize;
    public float TargetSize;
    public bool IsZoomDone;
    public bool IsCircleDone;

    protected abstract bool ZoomingIn { get; }

    public void Init(float size)
    {
        var cam = Scene.MainCamera;
        StartSize = cam?.OrthographicSize ?? Camera.DefaultOrthographicSize;
        TargetSize = size;
        IsZoomDone = IsCircleDone = false;
        if (Access.AccessSettings.IsCalm(Scene))
        {
            // calm motion: the camera keeps its view and the circle stands at its end
            ScaleKeys.Set(GameObject, ZoomingIn ? 1f : CircleBig);
            IsZoomDone = IsCircleDone = true;
            return;
        }
        StartCoroutine(Zoom(cam));
        StartCoroutine(Circle());
    }

    private IEnumerator Zoom(Camera? cam)
    {
        float from = ZoomingIn ? 0f : ZoomDrop, to = ZoomingIn ? ZoomDrop : 0f;
        var t = 0f;
        while (true)
        {
            t += 1.8f * Time.DeltaTime;
            if (t > 1f) break;
            var f = t * t * t;
            if (cam != null)
            {
                cam.OrthographicSize = StartSize + (TargetSize - StartSize) * f;
                var p = cam.GameObject.LocalPosition;
                cam.GameObject.LocalPosition = new Vector2(p.X, from + (to - from) * f);
            }
            yield return null;
        }
        if (cam != null)
        {
            cam.OrthographicSize = TargetSize;
            cam.GameObject.LocalPosition = new Vector2(cam.GameObject.LocalPosition.X, to);
        }
        IsZoomDone = true;
    }

    private IEnumerator Circle()
    {
        float from = ZoomingIn ? CircleBig : 1f, to = ZoomingIn ? 1f : CircleBig;
        ScaleKeys.Set(GameObject, from);
        var waited = 0f;
        while (waited < 0.2f)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        var t = 0f;
        while (true)
        {
            t += 4f * Time.DeltaTime;
            if (t > 1f) break;
            ScaleKeys.Set(GameObject, from + (to - from) * t * t * t);
            yield return null;
        }
        ScaleKeys.Set(GameObject, to);
        IsCircleDone = true;
    }

    protected override void Update()
    {
        if (!IsZoomDone || !IsCircleDone) return;
        IsZoomDone = IsCircleDone = false;
        var done = OnDone;
        OnDone = null;
        done?.Invoke();
        Destroy(this);
    }
}

public sealed class UIZoomIn : UIZoomBase
{
    protected override bool ZoomingIn => true;
}

public sealed class UIZoomOut : UIZoomBase
{
    protected override bool ZoomingIn => false;
}

/// <summary>A timed flash: a sound, the peak after 0.1 s and the end 2.5 s later.</summary>
public sealed class UIFlashAnimation : Component
{
    public Action? OnPeak;
    public Action? OnEnd;
    public AudioClip? SndEvolve;
    private bool _peaked, _ended;

    protected override void Start()
    {
        UiSound.Play(Scene, SndEvolve);
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(0.1f);
        ChangeScreen();
        yield return new WaitForSeconds(2.5f);
        End();
    }

    /// <summary>The covering moment; also callable from the flash's own animation. Runs once.</summary>
    public void ChangeScreen()
    {
        if (_peaked) return;
        _peaked = true;
        OnPeak?.Invoke();
    }

    public void End()
    {
        if (_ended) return;
        _ended = true;
        OnEnd?.Invoke();
    }
}
