using System.Collections;
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>
/// One stroke of a shape. Its children: the track, the fill (tagged "Fill") that grows with the finger, "Start" (the
/// collider where tracing it begins, tagged "Start"), the collider along the stroke (tagged "Collider") and "Numbers",
/// whose children tagged "Number" show its stroke number and those tagged "Arrow" its direction. The object lies at
/// its shape's origin, so its local units are the shape's.
/// </summary>
public sealed class TRPath : Component
{
    public enum FillMethod
    {
        Radial = 0,
        Linear = 1,
        Point = 2,
    }

    public const string FillTag = "Fill";
    public const string StartTag = "Start";
    public const string ColliderTag = "Collider";
    public const string NumberTag = "Number";
    public const string ArrowTag = "Arrow";
    public const string NumbersName = "Numbers";
    public const string StartName = "Start";
    /// <summary>Alpha of the number of a stroke that is not the next one.</summary>
    public const float DimmedAlpha = 0.3f;

    /// <summary>Linear fill: trace from the last point to the first.</summary>
    public bool Flip;
    public bool Completed;
    public FillMethod Method;
    /// <summary>The fill at which the stroke counts as traced; the rest fills by itself.</summary>
    public float CompleteOffset = 0.85f;
    /// <summary>Radial fill: the finger may only open the turn a quarter at a time.</summary>
    public bool QuarterRestriction = true;
    /// <summary>Degrees taken off the radial angle.</summary>
    public float RadialAngleOffset;

    /// <summary>The centre line, in the direction it is traced.</summary>
    public Vector2[] Points = Array.Empty<Vector2>();
    /// <summary>Radial strokes: the centre of the turn, and the turn in degrees (positive anticlockwise).</summary>
    public Vector2 Centre;
    public float Sweep = 360f;

    private StrokeGraphic? _fill;
    private GameObject? _start, _body, _numbers;
    private bool _found;
    private Routine? _routine;

    // the parts are looked up once: the finger's every frame asks for them
    private void FindParts()
    {
        if (_found) return;
        _found = true;
        _fill = TRCommonUtil.FindChildByTag(GameObject, FillTag)?.GetComponent<StrokeGraphic>();
        _start = GameObject.Find(StartName);
        _body = TRCommonUtil.FindChildByTag(GameObject, ColliderTag);
        _numbers = GameObject.Find(NumbersName);
    }

    /// <summary>The fill picture (the child tagged "Fill").</summary>
    public StrokeGraphic? FillImage
    {
        get
        {
            FindParts();
            return _fill;
        }
    }

    public float FillAmount
    {
        get => FillImage?.Amount ?? 0f;
        set
        {
            if (FillImage != null) FillImage.Amount = Math.Clamp(value, 0f, 1f);
        }
    }

    public Collider2D? StartCollider
    {
        get
        {
            FindParts();
            return _start?.GetComponent<Collider2D>();
        }
    }

    /// <summary>The fill runs up to the end by itself.</summary>
    public void AutoFill()
    {
        StopRoutine();
        _routine = StartCoroutine(AutoFillRoutine());
    }

    /// <summary>Back to untraced: numbers shown, the fill drains away.</summary>
    public void Reset()
    {
        SetNumbersVisibility(true);
        Completed = false;
        StopRoutine();
        _routine = StartCoroutine(ReleaseRoutine());
    }

    /// <summary>Stops a running auto-fill or release, so that a new trace owns the fill.</summary>
    public void StopRoutine()
    {
        if (_routine != null) StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator AutoFillRoutine()
    {
        while (FillAmount < 1f)
        {
            FillAmount += 0.02f;
            yield return null;
        }
        _routine = null;
    }

    private IEnumerator ReleaseRoutine()
    {
        while (FillAmount > 0f)
        {
            FillAmount -= 0.02f;
            yield return null;
        }
        _routine = null;
    }

    /// <summary>
    /// The next stroke (true): its start takes touches and its number is bright, with its start mark and arrows; any
    /// other (false): its start is off and its number dimmed.
    /// </summary>
    public void SetNumbersStatus(bool status)
    {
        FindParts();
        var numbers = _numbers;
        if (numbers == null) return;
        var any = false;
        for (var i = 0; i < numbers.ChildCount; i++)
        {
            var c = numbers.GetChild(i);
            if (c.CompareTag(NumberTag))
            {
                any = true;
                var group = c.GetComponent<CanvasGroup>();
                if (group != null) group.Alpha = status ? 1f : DimmedAlpha;
            }
            else if (c.CompareTag(ArrowTag)) c.SetActive(status && !Completed);
        }
        if (!any) return;
        if (status) EnableStartCollider();
        else DisableStartCollider();
    }

    public void SetNumbersVisibility(bool visible)
    {
        FindParts();
        var numbers = _numbers;
        if (numbers == null) return;
        for (var i = 0; i < numbers.ChildCount; i++)
        {
            var c = numbers.GetChild(i);
            if (c.CompareTag(NumberTag) || !visible) c.SetActive(visible);
        }
    }

    public void EnableStartCollider() => SetStart(true);

    public void DisableStartCollider() => SetStart(false);

    private void SetStart(bool on)
    {
        FindParts();
        var start = _start;
        if (start == null) return;
        var c = start.GetComponent<Collider2D>();
        if (c != null) c.Enabled = on;
        // the start mark shows where the next stroke begins
        var mark = start.GetComponent<Image>();
        if (mark != null) mark.Enabled = on && !Completed;
    }

    /// <summary>Whether a world point is on the stroke: over its start or within its collider.</summary>
    public bool Contains(Vector2 world)
    {
        var start = StartCollider;
        if (start != null && start.IsActiveAndEnabled && start.OverlapPoint(world)) return true;
        var body = _body?.GetComponent<Collider2D>();
        return body != null && body.IsActiveAndEnabled && body.OverlapPoint(world);
    }

    /// <summary>Whether a world point is over the stroke's start, while it takes touches.</summary>
    public bool StartContains(Vector2 world)
    {
        var start = StartCollider;
        return start != null && start.IsActiveAndEnabled && start.OverlapPoint(world);
    }

    protected override void OnDisable() => _routine = null;

    /// <summary>A copy finds its own parts.</summary>
    protected override void OnCopied()
    {
        _found = false;
        _fill = null;
        _start = _body = _numbers = null;
        _routine = null;
    }
}
