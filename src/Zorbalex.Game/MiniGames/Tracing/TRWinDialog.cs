using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Audio;
using Zorbalex.Game.Audio;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>The short praise over a finished shape: it pops in with a sound, and hides itself when it becomes active.</summary>
public sealed class TRWinDialog : Component
{
    /// <summary>The picture that pops in; the dialog's own object stays where it is.</summary>
    public GameObject? Panel;
    public AudioClip? Sound;
    public Animator? WinDialogAnimator;

    public bool Visible => Panel != null && Panel.ActiveSelf;

    protected override void OnEnable() => Hide();

    protected override void Start()
    {
        WinDialogAnimator ??= GetComponent<Animator>();
        WinDialogAnimator?.SetBool("Running", false);
    }

    public void Show()
    {
        WinDialogAnimator?.SetTrigger("Running");
        if (Panel == null) return;
        Panel.SetActive(true);
        Panel.GetComponent<UIPopInOut>()?.PopIn();
        if (Sound != null && Scene.TryGetInstance<AudioController>(out var audio)) audio.PlaySound(Sound);
    }

    public void Hide()
    {
        StopAllCoroutines();
        WinDialogAnimator?.SetBool("Running", false);
        Panel?.SetActive(false);
    }
}
