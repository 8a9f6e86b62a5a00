using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.LevelFlow.Bonus;

/// <summary>
/// The treasure chest: a closed chest that opens when tapped, adding 500 to 1500 points (a multiple of 10) with the
/// level factor and showing them; three seconds later it fades out, reports done once and removes itself.
/// </summary>
[Needs(typeof(GameplayController))]
public sealed class TreasureChest : Component
{
    public Action? OnDone;
    public int ClicksHad;
    public GameObject? BoxClose, BoxOpening, BoxOpen;
    public ParticleBurst? ParticlesOpen;
    public Button? Button;
    public AudioClip? SoundOpen, SoundOpenSfx, SoundSuccess, SoundSuccessSfx, SoundClick;
    public float ShakeSpeedX = 300, ShakeSpeedY = 70, ShakeSpeedZ = 70;
    /// <summary>How far (scene units) and how much (degrees) the shaking chest moves: enough for a child to see.</summary>
    public float ShakeAmount = 6f, ShakeTilt = 4f;
    /// <summary>Seconds between two wobbles of the closed chest that invite a tap.</summary>
    public float InviteEvery = 2.5f;

    public Vector2 InitPosition;
    public float InitRotation;
    public bool ToShake;
    public bool IsDone;
    public bool IsTutorial;
    /// <summary>The drawn score, before the level factor; 0 until opened.</summary>
    public int Score { get; private set; }

    private CanvasGroup? _cg;
    private float _shakeUntil;
    private float _openedAt = -1;
    private float _nextInvite;
    private Action? _endHint;

    /// <summary>The chest is up and closed, waiting for the child's tap.</summary>
    public bool AwaitsTap => GameObject.ActiveInHierarchy && !IsDone && ClicksHad < GameplaySettings.TreasureChestClicksToOpen;

    /// <summary>Where a tap opens it, in play-field coordinates.</summary>
    public Vector2 TapPoint => PlayField.Of(BoxClose ?? GameObject);

    /// <summary>Where the tutorial's hand points, in the chest's own space: its place less (50, 220).</summary>
    public Vector2 HintPoint => (BoxClose?.LocalPosition ?? Vector2.Zero) - new Vector2(50, 220);

    protected override void OnEnable()
    {
        ClicksHad = 0;
        ToShake = false;
        IsDone = false;
        Score = 0;
        _openedAt = -1;
        if (BoxClose != null) BoxClose.SetActive(true);
        if (BoxOpening != null) BoxOpening.SetActive(false);
        if (BoxOpen != null) BoxOpen.SetActive(false);
        if (BoxClose != null)
        {
            InitPosition = BoxClose.LocalPosition;
            InitRotation = BoxClose.LocalRotation;
        }
        _cg = GetComponent<CanvasGroup>();
        Sfx.Play(SoundOpenSfx);
        if (ParticlesOpen != null) ParticlesOpen.GameObject.SetActive(false);
        Invoke(nameof(PlayOpenVoice), 1f);
        _nextInvite = Time.Time + InviteEvery;
    }

    public void PlayOpenVoice() => Sfx.Play(SoundOpen);

    /// <summary>The tutorial points at the chest; <paramref name="endHint"/> ends its hint when the chest goes.</summary>
    public void AddTutorial(Action endHint)
    {
        IsTutorial = true;
        _endHint = endHint;
    }

    public void OnClick()
    {
        if (IsDone || ClicksHad >= GameplaySettings.TreasureChestClicksToOpen) return;
        ClicksHad++;
        if (ClicksHad == GameplaySettings.TreasureChestClicksToOpen)
        {
            Open();
            Sfx.Play(SoundSuccess);
            Sfx.Play(SoundSuccessSfx);
            if (ParticlesOpen != null)
            {
                ParticlesOpen.GameObject.SetActive(true);
                ParticlesOpen.Play();
            }
            return;
        }
        Shake(0.3f);
        Sfx.Play(SoundClick);
    }

    private void Shake(float seconds)
    {
        ToShake = true;
        _shakeUntil = Time.Time + seconds;
    }

    /// <summary>A multiple of 10 from the least to the greatest treasure score.</summary>
    public int DrawScore() => Random.Range(GameplaySettings.TreasureChestScoreMin, GameplaySettings.TreasureChestScoreMax + 1) / 10 * 10;

    private void Open()
    {
        ToShake = false;
        RestoreBox();
        if (BoxClose != null) BoxClose.SetActive(false);
        // The lid swings: a moment half open, then open.
        if (BoxOpening != null) BoxOpening.SetActive(true);
        Invoke(nameof(ShowOpen), 0.15f);
        Score = DrawScore();
        var template = Scene.Content.LoadTemplate(GameplayTemplates.ScoreAnimationPath, quiet: true);
        if (template != null)
        {
            var bubble = Scene.Instantiate(template, GameObject);
            bubble.LocalPosition += (BoxClose?.LocalPosition ?? Vector2.Zero) + new Vector2(0, 120);
            bubble.LocalScale = new Vector2(1.6f);
            AutoDestroy.After(bubble, 1.4f);
            bubble.GetComponent<UIScoreAnimationController>()?.Play(Score);
        }
        GameplayController.Instance.IncreaseLevelScore(Score, true);
        if (Button != null) Button.Interactable = false;
        _openedAt = Time.Time;
    }

    public void ShowOpen()
    {
        if (BoxOpening != null) BoxOpening.SetActive(false);
        if (BoxOpen != null) BoxOpen.SetActive(true);
    }

    protected override void Update()
    {
        var now = Time.Time;
        if (AwaitsTap && !ToShake && now >= _nextInvite)
        {
            Shake(0.4f);
            _nextInvite = now + InviteEvery;
        }
        if (ToShake) UpdateShake(now);
        if (_openedAt < 0 || IsDone || now - _openedAt < 3f) return;
        if (_cg != null) _cg.Alpha = MathF.Max(0, _cg.Alpha - Time.DeltaTime);
        if (_cg == null || _cg.Alpha <= 0) Done();
    }

    private void UpdateShake(float now)
    {
        if (BoxClose == null) return;
        if (now >= _shakeUntil)
        {
            ToShake = false;
            RestoreBox();
            return;
        }
        BoxClose.LocalPosition = InitPosition + new Vector2(MathF.Sin(now * ShakeSpeedY) * ShakeAmount, 0);
        BoxClose.LocalRotation = InitRotation + MathF.Sin(now * ShakeSpeedZ) * ShakeTilt;
    }

    private void RestoreBox()
    {
        if (BoxClose == null) return;
        BoxClose.LocalPosition = InitPosition;
        BoxClose.LocalRotation = InitRotation;
    }

    private void Done()
    {
        if (IsDone) return;
        IsDone = true;
        OnDone?.Invoke();
        if (IsTutorial) _endHint?.Invoke();
        Destroy(GameObject);
    }
}
