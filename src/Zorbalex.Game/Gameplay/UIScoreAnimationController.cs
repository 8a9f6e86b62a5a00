using System.Globalization;
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// A score that pops up: the segment-score fly-in (which flies to the score display) or a score bubble (which floats
/// up). Its animation "AddScoreAnimation" signals <see cref="ShowBgEffect"/> when the points land and
/// <see cref="EndAnimation"/> at its end.
/// </summary>
[Needs(typeof(GameplayController))]
public sealed class UIScoreAnimationController : Component
{
    public const string AnimationName = "AddScoreAnimation";

    public Image? ScoreBg;
    public Label? Text;
    public ParticleBurst? Particles;
    public AudioClip? SoundSwish;
    public bool IsSegmentAnimation = true;
    /// <summary>Where the fly-in appears and where it lands (local positions); bubbles float up from where they are.</summary>
    public Vector2 FlyFrom;
    public Vector2 FlyTo;
    /// <summary>Seconds from the start to the landing signal and to the end.</summary>
    public float LandTime = 0.9f;
    public float EndTime = 1.2f;

    private CanvasGroup? _group;
    private Vector2 _bubbleStart;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        IsSegmentAnimation = true;
        Run();
        SetText(GameplayController.Instance.AddLevelScoreToFlush);
    }

    public void Play(int sum)
    {
        IsSegmentAnimation = false;
        Run();
        SetText(sum);
    }

    private void SetText(int points)
    {
        if (Text != null) Text.Text = "+" + points.ToString(CultureInfo.InvariantCulture);
    }

    private void Run()
    {
        GameObject.SetActive(true);
        _group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        _group.Alpha = 1;
        CancelInvoke();
        Tween.Cancel(GameObject);
        IsPlaying = true;
        GameObject.LocalScale = new Vector2(0.2f);
        if (IsSegmentAnimation)
        {
            GameObject.LocalPosition = FlyFrom;
            Tween.ScaleTo(GameObject, Vector2.One, 0.35f, Ease.OutBack);
            Tween.MoveLocalTo(GameObject, FlyTo, LandTime - 0.45f, Ease.InQuad, delay: 0.45f);
        }
        else
        {
            _bubbleStart = GameObject.LocalPosition;
            Tween.ScaleTo(GameObject, Vector2.One, 0.25f, Ease.OutBack);
            Tween.MoveLocalTo(GameObject, _bubbleStart + new Vector2(0, 60), EndTime, Ease.OutQuad);
        }
        Invoke(nameof(ShowBgEffect), LandTime);
        Invoke(nameof(EndAnimation), EndTime);
    }

    public void ShowBgEffect()
    {
        Particles?.Play();
        GameplayController.Instance.FlushLevelScore();
        Sfx.Play(SoundSwish, 0.5f, 1f);
        if (IsSegmentAnimation && _group != null) Tween.FadeTo(GameObject, 0f, EndTime - LandTime);
    }

    public void EndAnimation()
    {
        IsPlaying = false;
        if (!IsSegmentAnimation)
        {
            Destroy(GameObject);
            return;
        }
        if (_group != null) _group.Alpha = 0;
    }
}
