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
    public float currentRotate;

    protected override void OnEnable()
    {
        if (ElementsGO == null) return;
        ElementsGO.LocalRotation = 90f;
        currentRotate = 90f;
        Invoke(nameof(Swing), 0.5f);
    }

    public void Swing() => StartCoroutine(SwingRoutine());

    private IEnumerator SwingRoutine()
    {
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
                currentRotate = ElementsGO.LocalRotation = start + (angles[k] - start) * t * t;
                yield return null;
            }
            currentRotate = ElementsGO.LocalRotation = angles[k];
        }
    }
}

/// <summary>A cloud that drifts in from far left to its place and then bobs gently.</summary>
public sealed class CloudAppearingEnter : Component
{
    public Vector2 dest;
    public bool arrived;
    public float counter;

    protected override void OnEnable()
    {
        dest = GameObject.LocalPosition;
        GameObject.LocalPosition = dest - new Vector2(2 * Canvas.ReferenceWidth, 0);
        arrived = false;
    }

    protected override void Update()
    {
        counter = (counter + Time.DeltaTime) % 180f;
        var p = GameObject.LocalPosition + new Vector2(0, MathF.Sin(counter) / 10f);
        if (!arrived)
        {
            p += (dest - p) * 0.05f;
            if (Vector2.Distance(p, dest) < 0.02f) arrived = true;
        }
        GameObject.LocalPosition = p;
    }
}

/// <summary>Moves an image's colour toward a highlight or back at a steady pace.</summary>
public sealed class ColorSwapper : Component
{
    public Color DefaultColor = Color.White;
    public Color HighlightColor = Color.White;
    public Image? mImageTarget;
    public bool mGoHighlight;

    protected override void Start() => mImageTarget ??= GetComponent<Image>();

    public void Highlight() => mGoHighlight = true;
    public void BackToDefault() => mGoHighlight = false;

    protected override void OnDisable()
    {
        if (mImageTarget != null) mImageTarget.Color = DefaultColor;
    }

    protected override void Update()
    {
        if (mImageTarget == null) return;
        var c = mImageTarget.Color;
        var goal = mGoHighlight ? HighlightColor : DefaultColor;
        var from = new Vector4(c.R, c.G, c.B, c.A);
        var to = new Vector4(goal.R, goal.G, goal.B, goal.A);
        var d = to - from;
        var len = d.Length();
        if (len == 0f) return;
        var stepLen = Time.DeltaTime;
        var next = len <= stepLen ? to : from + d / len * stepLen;
        mImageTarget.Color = new Color(next.X, next.Y, next.Z, next.W);
    }
}

/// <summary>Now and then lets a spark fly out from its centre.</summary>
public sealed class UICircularParticleSystem : Component
{
    public GameObject? particle;

    protected override void FixedUpdate()
    {
        if (particle == null || Random.Value > 0.15f) return;
        var spark = Instantiate(particle, GameObject);
        spark.LocalPosition = Vector2.Zero;
        spark.SetActive(true);
    }
}

/// <summary>A spark: flies along its own right axis and vanishes after a while.</summary>
public sealed class UIParticle : Component
{
    public Vector2 direction = Vector2.UnitX;
    public float speed;
    public float timer;

    protected override void Start()
    {
        speed = 4 + 4 * Random.Value;
        GameObject.LocalRotation = -180f + 360f * Random.Value;
        ScaleKeys.Set(GameObject, 0.5f + 0.4f * Random.Value);
    }

    protected override void Update()
    {
        var a = GameObject.LocalRotation * MathF.PI / 180f;
        direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
        GameObject.LocalPosition += direction * speed;
        timer += Time.DeltaTime * speed;
        if (timer > 20f) Destroy(GameObject);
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
        if (_group.Alpha <= 0f) GameObject.SetActive(false);
    }
}

/// <summary>Moves an object along a fixed scripted path through the running time.</summary>
public sealed class Move : Component
{
    public HermiteCurve curveX = new((0, -154, 0), (0.5f, -98, 112), (1, 0, -26));
    public HermiteCurve curveY = new((0, 0, 0), (0.5f, -209, 34), (1, 45, 90));

    protected override void Update()
    {
        var t = Time.Time;
        GameObject.LocalPosition = new Vector2(curveX.Evaluate(t), curveY.Evaluate(t));
    }
}

/// <summary>A curve through keys with a value and a slope each, flat before the first and after the last key.</summary>
public sealed class HermiteCurve
{
    private readonly (float Time, float Value, float Slope)[] _keys;

    public HermiteCurve(params (float Time, float Value, float Slope)[] keys) => _keys = keys;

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
        return (2 * s3 - 3 * s2 + 1) * v0 + (s3 - 2 * s2 + s) * h * m0 + (-2 * s3 + 3 * s2) * v1 + (s3 - s2) * h * m1;
    }
}
