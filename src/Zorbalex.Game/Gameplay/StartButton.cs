using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Platform;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

public enum StepColors
{
    t1 = 0,
    t2 = 1,
    t3 = 2,
    t4 = 3,
}

/// <summary>
/// The start button of a segment: four timed steps while the thought bubble is shown. A tap starts the monster's
/// start-meal animation, whose end starts play; an early tap earns 100, 75, 25 or 0 points.
/// </summary>
public sealed class StartButton : Component
{
    public StepColors currentColor = StepColors.t1;
    public bool isActive;
    public Button? button;
    public Image? image;
    /// <summary>The look of each step, and the look once pressed.</summary>
    public Texture?[] StepLooks = new Texture?[4];
    public Texture? PlayLook;

    private Action? _onStepDone;

    protected override void Awake()
    {
        _onStepDone = OnStepDone;
        button ??= GetComponent<Button>();
        image ??= GetComponent<Image>();
        if (button != null) button.OnClick = onClick;
    }

    protected override void OnDisable() => RemoveStep();

    public void StartLevel()
    {
        GameObject.SetActive(true);
        SetTouchable(true);
        Show(StepLooks.Length > 0 ? StepLooks[0] : null, 1f);
        Invoke(nameof(startFirstStep), 0.1f);
    }

    public void startFirstStep()
    {
        isActive = true;
        startStep(StepColors.t1);
    }

    public void startStep(StepColors step)
    {
        currentColor = step;
        var timer = Timer.Instance;
        if (timer == null || _onStepDone == null) return;
        timer.Remove(_onStepDone);
        timer.Create(new Timer.TimerCommand(timer.Now, StepTime(step), _onStepDone));
        var i = (int)step;
        if (i < StepLooks.Length) Show(StepLooks[i], 1f);
    }

    private static float StepTime(StepColors step) => step switch
    {
        StepColors.t1 => GameplaySettings.ShuterButtonShowTime_1,
        StepColors.t2 => GameplaySettings.ShuterButtonShowTime_2,
        StepColors.t3 => GameplaySettings.ShuterButtonShowTime_3,
        _ => GameplaySettings.ShuterButtonShowTime_4,
    };

    public void OnStepDone()
    {
        var gc = GameplayController.Instance;
        if (gc != null && (gc.IsPause || gc.IsPausePopup)) return;
        switch (currentColor)
        {
            case StepColors.t1: startStep(StepColors.t2); break;
            case StepColors.t2: startStep(StepColors.t3); break;
            case StepColors.t3: startStep(StepColors.t4); break;
            default: playAnimation(); break;
        }
    }

    public void onClick()
    {
        if (isActive) playAnimation();
    }

    public void playAnimation()
    {
        RemoveStep();
        SetTouchable(false);
        isActive = false;
        Show(PlayLook, 1f);
        if (image != null) Tween.FadeTo(GameObject, 0f, 0.6f, delay: 0.3f);
        var body = Scene.Find("monster")?.GetComponentInChildren<Animator>();
        if (body != null)
        {
            body.SetInteger("EatState", 0);
            body.SetInteger("IdleState", 0);
            body.SetInteger("EmotionState", 5);
        }
        var gc = GameplayController.Instance;
        if ((gc?.CurrentLevel?.hideCallout ?? -1) >= 0)
        {
            addRevinu();
            gc?.CurrentActive?.hideCallout();
        }
    }

    public void addRevinu()
    {
        var gc = GameplayController.Instance;
        if (gc == null) return;
        var bonus = currentColor switch
        {
            StepColors.t1 => GameplaySettings.ShuterButtonAddScore_1,
            StepColors.t2 => GameplaySettings.ShuterButtonAddScore_2,
            StepColors.t3 => GameplaySettings.ShuterButtonAddScore_3,
            _ => GameplaySettings.ShuterButtonAddScore_4,
        };
        var result = gc.IncreaseLevelScore(bonus, true);
        if (result <= 0) return;
        var template = Scene.Content.LoadTemplate(GameplayTemplates.ScoreAnimationPath);
        var parent = GameObject.Parent;
        if (template == null || parent == null) return;
        var copy = Scene.Instantiate(template, parent);
        copy.LocalPosition += GameObject.LocalPosition;
        AutoDestroy.After(copy, 1.4f);
        copy.GetComponent<UIScoreAnimationController>()?.Play(result);
    }

    /// <summary>The start-meal signal, when bound to it: play starts.</summary>
    public void startPlay()
    {
        var gc = GameplayController.Instance;
        gc?.CurrentActive?.StartPlay();
        if ((gc?.CurrentLevel?.hideCallout ?? -1) >= 0) gc?.CurrentActive?.hideCallout();
    }

    public void StopLevel()
    {
        RemoveStep();
        isActive = false;
        CancelInvoke();
        GameObject.SetActive(false);
    }

    private void RemoveStep()
    {
        if (_onStepDone != null) Timer.Instance?.Remove(_onStepDone);
    }

    private void SetTouchable(bool on)
    {
        if (button != null) button.Interactable = on;
        if (image != null) image.RaycastTarget = on;
    }

    private void Show(Texture? look, float alpha)
    {
        if (image == null) return;
        Tween.Cancel(GameObject);
        if (look != null) image.Sprite = look;
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = alpha;
    }
}
