using System;
using System.Collections;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI.Frame;

/// <summary>"Are you sure?": confirms a quit, a retry or a profile change.</summary>
public sealed class UIConfirmationPopup : Component
{
    public delegate void ConfirmDelegate();

    public GameObject? NextPanelToShow;
    public ConfirmDelegate? OnConfirm;
    public AudioClip? SndAreYouSure;

    protected override void OnEnable()
    {
        var gameplay = GameplayController.Instance;
        if (gameplay != null) gameplay.IsPausePopup = true;
        if (SndAreYouSure != null) AudioController.Instance?.PlaySound(SndAreYouSure);
    }

    protected override void OnDisable()
    {
        // Whatever closed it, gameplay must not stay paused by it.
        var gameplay = GameplayController.Instance;
        if (gameplay != null && GetComponent<PauseMaker>() == null) gameplay.IsPausePopup = false;
    }

    protected override void Update()
    {
        if (Scene.Input.GetBackKeyDown()) Cancel();
    }

    public void Confirm()
    {
        var ui = UIController.Instance;
        ui?.ClosePopup(GameObject);
        if (NextPanelToShow != null) ui?.ShowPanel(NextPanelToShow);
        var confirm = OnConfirm;
        OnConfirm = null;
        confirm?.Invoke();
    }

    public void Cancel()
    {
        OnConfirm = null;
        UIController.Instance?.ClosePopup(GameObject);
    }
}

/// <summary>
/// The screen transition: a curtain that covers the screen, switches the panel at its covering moment and
/// uncovers it again. Activating its object plays it.
/// </summary>
public sealed class UIScreenTransitionEffect : Component
{
    public bool MapSwap;
    public float CoverSeconds = 0.3f;
    public float HoldSeconds = 0.08f;
    public float RevealSeconds = 0.3f;
    public CanvasGroup? Curtain;
    public AudioClip? Sound;

    private bool _covered;

    protected override void OnEnable()
    {
        Curtain ??= GetComponent<CanvasGroup>();
        GameObject.SetAsLastSibling();
        _covered = false;
        StartCoroutine(Play(0f));
    }

    /// <summary>
    /// Another switch was asked for while the curtain plays: before the covering moment it is simply taken then;
    /// once the curtain is lifting, it closes again from where it is.
    /// </summary>
    public void Replay()
    {
        if (!GameObject.ActiveInHierarchy || !_covered) return;
        StopAllCoroutines();
        _covered = false;
        StartCoroutine(Play(Curtain?.Alpha ?? 0f));
    }

    private IEnumerator Play(float fromAlpha)
    {
        if (Sound != null && fromAlpha == 0f) AudioController.Instance?.PlaySound(Sound);
        yield return Fade(fromAlpha, 1f, CoverSeconds * (1f - fromAlpha));
        _covered = true;
        ChangeScreen();
        yield return new WaitForSeconds(HoldSeconds);
        yield return Fade(1f, 0f, RevealSeconds);
        End();
    }

    private IEnumerator Fade(float from, float to, float seconds)
    {
        var t = 0f;
        while (t < seconds)
        {
            if (Curtain != null) Curtain.Alpha = from + (to - from) * Easing.Apply(Ease.InOutQuad, t / seconds);
            yield return null;
            t += Time.DeltaTime;
        }
        if (Curtain != null) Curtain.Alpha = to;
    }

    /// <summary>Sent by the map before a page swap: the next transition switches no panel.</summary>
    public void MapSwapMe() => MapSwap = true;

    public void ChangeScreen()
    {
        if (MapSwap)
        {
            MapSwap = false;
            return;
        }
        UIController.Instance?.Transition();
    }

    public void End() => GameObject.SetActive(false);
}

/// <summary>The pause popup: music and sound toggles coloured by their setting, closed by the Back key.</summary>
public class UIPauseController : Component
{
    public Image? MusicButtonImage;
    public Color MusicOnColor = Color.White;
    public Color MusicOffColor = new(0.55f, 0.55f, 0.6f, 1f);
    public Image? SoundButtonImage;
    public Color SoundOnColor = Color.White;
    public Color SoundOffColor = new(0.55f, 0.55f, 0.6f, 1f);

    protected override void OnEnable()
    {
        GameObject.SetAsLastSibling();
        ChangeMusicButtonColor();
        ChangeSoundButtonColor();
    }

    public void ChangeMusicButtonColor()
    {
        if (MusicButtonImage != null) MusicButtonImage.Color = UserInfo.Instance?.IsMusicEnable() ?? true ? MusicOnColor : MusicOffColor;
    }

    public void ChangeSoundButtonColor()
    {
        if (SoundButtonImage != null) SoundButtonImage.Color = UserInfo.Instance?.IsSoundEnable() ?? true ? SoundOnColor : SoundOffColor;
    }

    protected override void Update()
    {
        if (Scene.Input.GetBackKeyDown()) UIController.Instance?.ClosePopup(GameObject);
    }
}

/// <summary>The settings popup: the pause popup's toggles and the current profile's picture.</summary>
public sealed class UISettingsController : UIPauseController
{
    public Image? ProfileIcon;

    protected override void OnEnable()
    {
        base.OnEnable();
        var sprite = UsersController.Instance?.CurrentProfileSprite;
        if (ProfileIcon != null && sprite != null) ProfileIcon.Sprite = sprite;
    }
}

/// <summary>A popup with a progress bar that fills in three seconds and closes itself.</summary>
public sealed class UILoadingScreenController : Component
{
    public Image? Slider;
    public AudioClip? LoadingSound;
    public bool IsRunning;

    protected override void OnEnable()
    {
        IsRunning = true;
        if (LoadingSound != null) AudioController.Instance?.PlaySound(LoadingSound);
        Invoke(nameof(End), 3f);
    }

    protected override void Update()
    {
        if (IsRunning && Slider != null) Slider.FillAmount = MathF.Min(1f, Slider.FillAmount + Time.DeltaTime / 3f);
    }

    public void End() => UIController.Instance?.ClosePopup(GameObject);

    protected override void OnDisable()
    {
        IsRunning = false;
        if (Slider != null) Slider.FillAmount = 0f;
    }
}
