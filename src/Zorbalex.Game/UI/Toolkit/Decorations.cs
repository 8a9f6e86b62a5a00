/*
 * Animates UI objects through small components that mostly write straight to the transform or
 * colour of the object they sit on. Activation or Start sets the opening pose, and per-frame
 * updates or a coroutine carry it on. Because the object itself holds much of the animation state,
 * other code writing the same position, rotation or scale mid-run changes the course or is
 * overwritten. HermiteCurve is plain maths without scene state, evaluated by Move once per axis.
 */
using System;
using System.Collections;
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI.Toolkit;

/// <summary>Swings a background element in from the side: through -10, 3.3 and 0 degrees.</summary>
public sealed class BackgroundAnimation : Component
{
    public GameObject? ElementsGO;
    public float CurrentRotate;

    protected override void OnEnable()
    {
        if (ElementsGO == null) return;
        ElementsGO.LocalRotation = 90f;
        CurrentRotate = 90f;
        // Holds the element at 90 degrees for half a second first; the method is found by its
        // name.
        Invoke(nameof(Swing), 0.5f);
    }

    public void Swing() => StartCoroutine(SwingRoutine());

    private IEnumerator SwingRoutine()
    {
        // Paired by index with the speeds, which are fractions of a leg per second: the legs last
        // about 1/3, 1/6 and 1/6 second.
        var angles = new[] { -10f, 3.3f, 0f };
        var speeds = new[] { 3f, 6f, 6f };
        for (var k = 0; k < angles.Length; k++)
        {
            if (ElementsGO == null) yield break;
            var start = ElementsGO.LocalRotation;
            var t = 0f;
            while (true)
            {
                t += speeds[k] * Time.DeltaTime;
                if (t > 1f) break;
                // Squaring t makes each leg start slowly and speed up: from 90 to -10, t = 0.5
                // gives 90 - 100 * 0.25 = 65.
                CurrentRotate = ElementsGO.LocalRotation = start + (angles[k] - start) * t * t;
                yield return null;
            }
            // The loop leaves without drawing t above 1, so this lands exactly on the angle the
            // next leg starts from.
            CurrentRotate = ElementsGO.LocalRotation = angles[k];
        }
    }
}

/// <summary>A cloud that drifts in from far left to its place and then bobs gently.</summary>
public sealed class CloudAppearingEnter : Component
{
    public Vector2 Dest;
    public bool Arrived;
    public float Counter;

    protected override void OnEnable()
    {
        // The object must stand at its final place when enabled, because that position becomes the
        // target.
        Dest = GameObject.LocalPosition;
        GameObject.LocalPosition = Dest - new Vector2(2 * Canvas.ReferenceWidth, 0);
        Arrived = false;
    }

    protected override void Update()
    {
        Counter = (Counter + Time.DeltaTime) % 180f;
        // The sine is added to the position each frame, so it acts as a velocity of at most 0.1
        // units per frame.
        var p = GameObject.LocalPosition + new Vector2(0, MathF.Sin(Counter) / 10f);
        if (!Arrived)
        {
            // Closes 5% of the remaining gap per frame, whatever the frame time: 100 units become
            // 95, then 90.25.
            p += (Dest - p) * 0.05f;
            if (Vector2.Distance(p, Dest) < 0.02f) Arrived = true;
        }
        GameObject.LocalPosition = p;
    }
}

/// <summary>Moves an image's colour toward a highlight or back at a steady pace.</summary>
public sealed class ColorSwapper : Component
{
    public Color DefaultColor = Color.White;
    public Color HighlightColor = Color.White;
    public Image? ImageTarget;
    public bool GoHighlight;

    protected override void Start() => ImageTarget ??= GetComponent<Image>();

    public void Highlight() => GoHighlight = true;
    public void BackToDefault() => GoHighlight = false;

    protected override void OnDisable()
    {
        // GoHighlight keeps its value, so a highlighted object fades up again from the default
        // when re-enabled.
        if (ImageTarget != null) ImageTarget.Color = DefaultColor;
    }

    protected override void Update()
    {
        if (ImageTarget == null) return;
        var c = ImageTarget.Color;
        var goal = GoHighlight ? HighlightColor : DefaultColor;
        var from = new Vector4(c.R, c.G, c.B, c.A);
        var to = new Vector4(goal.R, goal.G, goal.B, goal.A);
        var d = to - from;
        var len = d.Length();
        if (len == 0f) return;
        var stepLen = Time.DeltaTime;
        // Colour moves as a point in RGBA space at one unit per second, so opaque white to black
        // takes about 1.7 seconds; the last step lands exactly on the goal.
        var next = len <= stepLen ? to : from + d / len * stepLen;
        ImageTarget.Color = new Color(next.X, next.Y, next.Z, next.W);
    }
}

/// <summary>Now and then lets a spark fly out from its centre.</summary>
public sealed class UICircularParticleSystem : Component
{
    public GameObject? Particle;

    protected override void FixedUpdate()
    {
        if (Particle == null || Random.Value > 0.15f) return;
        var spark = Instantiate(Particle, GameObject);
        spark.LocalPosition = Vector2.Zero;
        // Activating the copy lets the template itself stay inactive.
        spark.SetActive(true);
    }
}

/// <summary>A spark: flies along its own right axis and vanishes after a while.</summary>
public sealed class UIParticle : Component
{
    public Vector2 Direction = Vector2.UnitX;
    public float Speed;
    public float Timer;

    protected override void Start()
    {
        Speed = 4 + 4 * Random.Value;
        GameObject.LocalRotation = -180f + 360f * Random.Value;
        ScaleKeys.Set(GameObject, 0.5f + 0.4f * Random.Value);
    }

    protected override void Update()
    {
        var a = GameObject.LocalRotation * MathF.PI / 180f;
        Direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
        GameObject.LocalPosition += Direction * Speed;
        // Faster sparks age faster: speed 4 lives 5 seconds, speed 8 lives 2.5.
        Timer += Time.DeltaTime * Speed;
        if (Timer > 20f) Destroy(GameObject);
    }
}

/// <summary>A circle that spreads and fades where the pointer touched.</summary>
public sealed class PointerCircle : Component
{
    public float SizeMultiplier = 2f;
    public float AlphaMultiplier = 0.75f;
    private CanvasGroup? _group;

    protected override void OnEnable()
    {
        _group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        ScaleKeys.Set(GameObject, 0.1f);
        _group.Alpha = 1f;
    }

    protected override void Update()
    {
        var grow = SizeMultiplier * Time.DeltaTime;
        GameObject.LocalScale += new Vector2(grow, grow);
        if (_group == null) return;
        _group.Alpha = MathF.Max(0f, _group.Alpha - AlphaMultiplier * Time.DeltaTime);
        // Full alpha lasts about 1.3 seconds at the default rate; the object is only switched off,
        // so enabling it again restarts the circle.
        if (_group.Alpha <= 0f) GameObject.SetActive(false);
    }
}

/// <summary>Moves an object along a fixed scripted path through the running time.</summary>
public sealed class Move : Component
{
    public HermiteCurve CurveX = new((0, -154, 0), (0.5f, -98, 112), (1, 0, -26));
    public HermiteCurve CurveY = new((0, 0, 0), (0.5f, -209, 34), (1, 45, 90));

    protected override void Update()
    {
        // Uses the running time, not time since enabling: from second 1 on, the object rests at
        // (0, 45).
        var t = Time.Time;
        GameObject.LocalPosition = new Vector2(CurveX.Evaluate(t), CurveY.Evaluate(t));
    }
}

/// <summary>A curve through keys with a value and a slope each, flat before the first and after the last key.</summary>
public sealed class HermiteCurve
{
    private readonly (float Time, float Value, float Slope)[] _keys;

    public HermiteCurve(params (float Time, float Value, float Slope)[] keys) => _keys = keys;

    /// <summary>
    /// Keys must be in ascending time order. The two end checks leave t strictly inside the range,
    /// so the search stops within the array and h is above zero.
    /// </summary>
    public float Evaluate(float t)
    {
        if (_keys.Length == 0) return 0;
        if (t <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (t >= last.Time) return last.Value;
        var i = 1;
        while (_keys[i].Time < t) i++;
        var (t0, v0, m0) = _keys[i - 1];
        var (t1, v1, m1) = _keys[i];
        var h = t1 - t0;
        var s = (t - t0) / h;
        var s2 = s * s;
        var s3 = s2 * s;
        // Slopes are per unit of time, hence the factor h. CurveX at 0.25 has s = 0.5 and h = 0.5:
        // -77 + 0 - 49 - 7 = -133.
        return (2 * s3 - 3 * s2 + 1) * v0 + (s3 - 2 * s2 + s) * h * m0 + (-2 * s3 + 3 * s2) * v1 + (s3 - s2) * h * m1;
    }
}
