using System;
using System.Collections;
using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI.Frame;

/// <summary>"Are you sure?": confirms a quit, a retry or a profile change.</summary>
[Needs(typeof(UIController), typeof(GameplayController), typeof(AudioController))]
public sealed class UIConfirmationPopup : Component
{
    public delegate void ConfirmDelegate();

    public GameObject? NextPanelToShow;
    public ConfirmDelegate? OnConfirm;
    public AudioClip? SndAreYouSure;
    /// <summary>The picture of what is asked about (the profile a change goes to), beside the question mark.</summary>
    public Image? Subject;
    public GameObject? QuestionMark;
    public Vector2 QuestionMarkAlone;
    public Vector2 QuestionMarkBeside;

    private Texture? _subjectPicture;

    /// <summary>Names what the next question is about by its picture; it holds for that one showing only.</summary>
    public void ShowSubject(Texture? picture)
    {
        _subjectPicture = picture;
        if (GameObject.ActiveSelf) LayOut();
    }

    protected override void OnEnable()
    {
        GameplayController.Instance.IsPausePopup = true;
        LayOut();
        if (SndAreYouSure != null) AudioController.Instance.PlaySound(SndAreYouSure);
    }

    protected override void OnDisable()
    {
        // Whatever closed it, gameplay must not stay paused by it.
        if (GetComponent<PauseMaker>() == null) GameplayController.Instance.IsPausePopup = false;
        // a later quit or retry question is not about this subject
        _subjectPicture = null;
    }

    private void LayOut()
    {
        var shown = Subject != null && _subjectPicture != null;
        if (Subject != null)
        {
            Subject.GameObject.SetActive(shown);
            if (shown) Subject.Sprite = _subjectPicture;
        }
        if (QuestionMark != null) QuestionMark.LocalPosition = shown ? QuestionMarkBeside : QuestionMarkAlone;
    }

    protected override void Update()
    {
        if (Scene.Input.GetBackKeyDown()) Cancel();
    }

    public void Confirm()
    {
        var ui = UIController.Instance;
        ui.ClosePopup(GameObject);
        if (NextPanelToShow != null) ui.ShowPanel(NextPanelToShow);
        var confirm = OnConfirm;
        OnConfirm = null;
        confirm?.Invoke();
    }

    public void Cancel()
    {
        OnConfirm = null;
        UIController.Instance.ClosePopup(GameObject);
    }
}

/// <summary>
/// The screen transition: a curtain that covers the screen, switches the panel at its covering moment and
/// uncovers it again. Activating its object plays it.
/// </summary>
[Needs(typeof(UIController), typeof(AudioController))]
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
        if (Sound != null && fromAlpha == 0f) AudioController.Instance.PlaySound(Sound);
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
        UIController.Instance.Transition();
    }

    public void End() => GameObject.SetActive(false);
}

/// <summary>The pause popup: music and sound toggles coloured by their setting, closed by the Back key.</summary>
[Needs(typeof(UIController), typeof(UserInfo))]
public class UIPauseController : Component
{
    public Image? MusicButtonImage;
    public Color MusicOnColor = Color.White;
    public Color MusicOffColor = new(0.55f, 0.55f, 0.6f, 1f);
    public Image? SoundButtonImage;
    public Color SoundOnColor = Color.White;
    public Color SoundOffColor = new(0.55f, 0.55f, 0.6f, 1f);
    /// <summary>
    /// The icons on the two buttons and their pictures for on and off: a colour alone is no cue a young child
    /// reads, a crossed-out note is.
    /// </summary>
    public Image? MusicIcon;
    public Texture? MusicOnPicture;
    public Texture? MusicOffPicture;
    public Image? SoundIcon;
    public Texture? SoundOnPicture;
    public Texture? SoundOffPicture;

    protected override void OnEnable()
    {
        GameObject.SetAsLastSibling();
        ChangeMusicButtonColor();
        ChangeSoundButtonColor();
    }

    public void ChangeMusicButtonColor()
    {
        var on = UserInfo.Instance.IsMusicEnable();
        if (MusicButtonImage != null) MusicButtonImage.Color = on ? MusicOnColor : MusicOffColor;
        ShowPicture(MusicIcon, on ? MusicOnPicture : MusicOffPicture);
    }

    public void ChangeSoundButtonColor()
    {
        var on = UserInfo.Instance.IsSoundEnable();
        if (SoundButtonImage != null) SoundButtonImage.Color = on ? SoundOnColor : SoundOffColor;
        ShowPicture(SoundIcon, on ? SoundOnPicture : SoundOffPicture);
    }

    private static void ShowPicture(Image? icon, Texture? picture)
    {
        if (icon != null && picture != null) icon.Sprite = picture;
    }

    protected override void Update()
    {
        if (Scene.Input.GetBackKeyDown()) UIController.Instance.ClosePopup(GameObject);
    }
}

/// <summary>The settings popup: the pause popup's toggles and the current profile's picture.</summary>
[Needs(typeof(UsersController))]
public sealed class UISettingsController : UIPauseController
{
    public Image? ProfileIcon;

    protected override void OnEnable()
    {
        base.OnEnable();
        var sprite = UsersController.Instance.CurrentProfileSprite;
        if (ProfileIcon != null && sprite != null) ProfileIcon.Sprite = sprite;
    }
}

/// <summary>A popup with a progress bar that fills in three seconds and closes itself.</summary>
[Needs(typeof(UIController), typeof(AudioController))]
public sealed class UILoadingScreenController : Component
{
    public Image? Slider;
    public AudioClip? LoadingSound;
    public bool IsRunning;

    protected override void OnEnable()
    {
        IsRunning = true;
        if (LoadingSound != null) AudioController.Instance.PlaySound(LoadingSound);
        Invoke(nameof(End), 3f);
    }

    protected override void Update()
    {
        if (IsRunning && Slider != null) Slider.FillAmount = MathF.Min(1f, Slider.FillAmount + Time.DeltaTime / 3f);
    }

    public void End() => UIController.Instance.ClosePopup(GameObject);

    protected override void OnDisable()
    {
        IsRunning = false;
        if (Slider != null) Slider.FillAmount = 0f;
    }
}
