using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Particles;

namespace Zorbalex.Game.MiniGames;

/// <summary>
/// The end panel of a won mini-game: confetti, the fanfare and then the winning tune, and the cheered-up monster
/// walking to its place beside the map button.
/// </summary>
[Needs(typeof(AudioController))]
public sealed class UIMiniGameEndController : Component
{
    public ParticleEmitter? Particles;
    public AudioClip? GameWonFanfare;
    public AudioClip? GameWinMusic;
    public GameObject? MapButton;
    /// <summary>Seconds from the fanfare to the tune.</summary>
    public float MusicDelay = 1.4f;

    private bool _zoomQueued;

    protected override void OnEnable()
    {
        var monster = Scene.Find(MonsterLooks.ObjectName);
        var animator = MonsterLooks.AnimatorOf(monster);
        if (animator != null)
        {
            animator.SetBool("IsMiniGame", false);
            animator.SetBool("IsSad", false);
            animator.SetInteger("IdleState", 0);
            animator.SetInteger("EmotionState", MonsterAnimStates.EmotionHappy);
            animator.SetInteger("EatState", 0);
        }
        if (Particles != null)
        {
            Particles.Enabled = true;
            Particles.Play();
        }
        _zoomQueued = true;
        AudioController.Instance.PlaySound(GameWonFanfare);
        Invoke(nameof(StartWinMusic), MusicDelay);
    }

    public void StartWinMusic() => AudioController.Instance.ChangeMusic(GameWinMusic, true, 0.7f);

    protected override void Update()
    {
        if (!_zoomQueued) return;
        _zoomQueued = false;
        var monster = Scene.Find(MonsterLooks.ObjectName);
        if (monster != null) MonsterLooks.AddPositions(monster).SetEndPosition(true);
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        _zoomQueued = false;
        Particles?.Stop(true);
    }
}

/// <summary>The victory picture: pops in when shown and out again after a while.</summary>
public sealed class UIVictoryBadge : Component
{
    public float ShowSeconds = 6f;

    protected override void OnEnable()
    {
        var pop = GetComponent<UIPopInOut>();
        pop?.PopIn();
        Invoke(nameof(PopOut), ShowSeconds);
    }

    public void PopOut() => GetComponent<UIPopInOut>()?.PopOut();

    protected override void OnDisable() => CancelInvoke();
}
