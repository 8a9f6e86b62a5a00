using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Access;

/// <summary>
/// The countdown's time-up warning, seen as well as heard: while it is on (from the moment its sound plays, in the
/// segment's last seconds, until the segment ends) a warning triangle shows at the timer's clock and the bar swells
/// and shrinks. Only for a profile with shapes as well as colours or with captions showing (by default while the
/// sound is off); for every other the warning stays the sound alone. Calm motion keeps the triangle still. The
/// practice pace has no countdown and so no warning.
/// </summary>
[Needs(typeof(AccessSettings))]
public sealed class TimerWarning : Component
{
    public const string PicturePath = "UI/Gameplay/TimerWarning";
    /// <summary>Swells a second, at most this much bigger.</summary>
    public const float PulsesPerSecond = 2f;
    public const float PulseGrowth = 0.08f;

    public GameplayController? Gameplay;
    /// <summary>The warning triangle, a child of the bar.</summary>
    public GameObject? Sign;

    private float _pulse;

    /// <summary>Whether the warning shows now.</summary>
    public bool Showing { get; private set; }

    /// <summary>Whether the profile asked for what is heard or told by colour to be shown by shape.</summary>
    public static bool IsWanted(AccessSettings settings) => settings.ShapesToo || settings.ShowsCaptions;

    protected override void Awake() => Sign?.SetActive(false);

    protected override void OnDisable() => Show(false);

    protected override void Update()
    {
        var countdown = Gameplay?.SegmentCountdown;
        var on = countdown != null && countdown.IsRunningOut && !Gameplay!.IsSegmentComplete && IsWanted(AccessSettings.Instance);
        if (on != Showing) Show(on);
        if (!on || AccessSettings.Instance.ReducedMotion) return;
        _pulse += Time.DeltaTime;
        var swell = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * PulsesPerSecond * _pulse);
        GameObject.LocalScale = new Vector2(1f + PulseGrowth * swell);
    }

    private void Show(bool on)
    {
        Showing = on;
        _pulse = 0;
        Sign?.SetActive(on);
        GameObject.LocalScale = Vector2.One;
    }

    /// <summary>Adds the warning to the countdown bar <paramref name="bar"/>, the triangle below it, beside the clock.</summary>
    public static TimerWarning AddTo(GameObject bar, GameplayController gc)
    {
        var sign = new GameObject("Warning", bar);
        sign.Place(new Vector2(-262, -44), new Vector2(46, 46));
        var image = sign.AddComponent<Image>();
        image.Sprite = bar.Scene?.Content.LoadTexture(PicturePath, quiet: true) ?? Texture.WhitePixel;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        sign.SetActive(false);
        var warning = bar.AddComponent<TimerWarning>();
        warning.Gameplay = gc;
        warning.Sign = sign;
        return warning;
    }
}
