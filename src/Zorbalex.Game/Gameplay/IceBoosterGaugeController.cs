using Zorbalex.Game.Content;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The freeze gauge: a freeze booster stops the countdown while the gauge drains from full in about 4.5 s, then
/// half a second more; meanwhile the field wears its frost. The gauge drains even while play is paused.
/// </summary>
[Needs(typeof(GameplayController))]
public sealed class IceBoosterGaugeController : Component
{
    public AudioClip? IceAudio;
    /// <summary>The gauge's fill, 1 full to 0 empty.</summary>
    public float Value;
    public bool IsRun;
    /// <summary>The ice bar over the countdown bar, filled as far as <see cref="Value"/>.</summary>
    public Image? Fill;
    /// <summary>The frost over the field, shown while <see cref="IsFrost"/>.</summary>
    public FrostLook? Frost;

    public bool IsFrost => Frost?.IsFrost ?? false;

    protected override void Start() => Show();

    public void StartFreeze()
    {
        GameplayController.Instance.Boosters.IsFreezeTimer = true;
        CancelInvoke(nameof(StartAnim));
        Sfx.Play(IceAudio);
        IsRun = true;
        Value = 1;
        if (Frost != null) Frost.IsFrost = true;
        Show();
    }

    protected override void Update()
    {
        if (!IsRun) return;
        Value = MathF.Max(0, Value - Time.DeltaTime / GameplaySettings.BoosterFreezeDuration);
        Show();
        if (Value <= 0.1f) StopFreeze();
    }

    /// <summary>The gauge is empty: the frost goes, and half a second later the countdown runs again.</summary>
    public void StopFreeze()
    {
        if (Frost != null) Frost.IsFrost = false;
        IsRun = false;
        Value = 0;
        Show();
        Invoke(nameof(StartAnim), 0.5f);
    }

    public void StartAnim() => GameplayController.Instance.Boosters.IsFreezeTimer = false;

    /// <summary>Ends a freeze at once, without its last half second (the field is cleared, a segment loads).</summary>
    public void Stop()
    {
        CancelInvoke(nameof(StartAnim));
        if (Frost != null) Frost.IsFrost = false;
        IsRun = false;
        Value = 0;
        Show();
    }

    protected override void OnDisable() => CancelInvoke();

    private void Show()
    {
        if (Fill == null) return;
        Fill.FillAmount = Value;
        Fill.Enabled = Value > 0;
    }
}

/// <summary>Frost that fades in over the field while asked for, and out again after.</summary>
public sealed class FrostLook : Component
{
    public bool IsFrost;
    /// <summary>Opacity per second.</summary>
    public float Speed = 3f;
    public CanvasGroup? Group;

    protected override void Awake() => Group ??= GetComponent<CanvasGroup>();

    protected override void Update()
    {
        if (Group == null) return;
        var target = IsFrost ? 1f : 0f;
        if (Group.Alpha == target) return;
        Group.Alpha = target > Group.Alpha ? MathF.Min(target, Group.Alpha + Speed * Time.DeltaTime) : MathF.Max(target, Group.Alpha - Speed * Time.DeltaTime);
    }
}
