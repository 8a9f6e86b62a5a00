/*
 * Runs the start button as a chain of timed steps on the shared Timer. StartLevel shows the
 * button, StartFirstStep arms it, and StartStep registers OnStepDone, which moves on to the next
 * step. A tap and the end of the fourth step both lead to PlayAnimation, which stops the chain,
 * sets the monster's animator and may pay the bonus. CurrentColor carries the step reached from
 * the chain to AddRevenue. StopLevel ends the round from any point.
 */
using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Platform;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The numbers index StepLooks, so their order matters: T3 is 2 and takes the third look.
/// </summary>
public enum StepColors
{
    T1 = 0,
    T2 = 1,
    T3 = 2,
    T4 = 3,
}

/// <summary>
/// The start button of a segment: four timed steps while the thought bubble is shown. A tap starts the monster's
/// start-meal animation, whose end starts play; an early tap earns 100, 75, 25 or 0 points.
/// </summary>
[Needs(typeof(GameplayController), typeof(Timer))]
public sealed class StartButton : Component
{
    public StepColors CurrentColor = StepColors.T1;
    /// <summary>
    /// True from StartFirstStep until the press, the timeout or StopLevel; taps count only in that
    /// span.
    /// </summary>
    public bool IsActive;
    public Button? Button;
    public Image? Image;
    /// <summary>The look of each step, and the look once pressed.</summary>
    public Texture?[] StepLooks = new Texture?[4];
    public Texture? PlayLook;

    /// <summary>
    /// Null until Awake has run; StartStep and RemoveStep then leave the timer alone.
    /// </summary>
    private Action? _onStepDone;

    protected override void Awake()
    {
        _onStepDone = OnStepDone;
        Button ??= GetComponent<Button>();
        Image ??= GetComponent<Image>();
        if (Button != null) Button.OnClick = OnClick;
    }

    protected override void OnDisable() => RemoveStep();

    public void StartLevel()
    {
        GameObject.SetActive(true);
        SetTouchable(true);
        Show(StepLooks.Length > 0 ? StepLooks[0] : null, 1f);
        // For this 0.1 second the button is visible, but OnClick ignores taps because IsActive is
        // not yet set.
        Invoke(nameof(StartFirstStep), 0.1f);
    }

    public void StartFirstStep()
    {
        IsActive = true;
        StartStep(StepColors.T1);
    }

    public void StartStep(StepColors step)
    {
        CurrentColor = step;
        var timer = Timer.Instance;
        if (_onStepDone == null) return;
        // Timer commands repeat, so the old one must go before the next is added; otherwise both
        // would fire and steps would be skipped.
        timer.Remove(_onStepDone);
        timer.Create(new Timer.TimerCommand(timer.Now, StepTime(step), _onStepDone));
        var i = (int)step;
        if (i < StepLooks.Length) Show(StepLooks[i], 1f);
    }

    private static float StepTime(StepColors step) => step switch
    {
        StepColors.T1 => GameplaySettings.ShutterButtonShowTime1,
        StepColors.T2 => GameplaySettings.ShutterButtonShowTime2,
        StepColors.T3 => GameplaySettings.ShutterButtonShowTime3,
        _ => GameplaySettings.ShutterButtonShowTime4,
    };

    public void OnStepDone()
    {
        var gc = GameplayController.Instance;
        // Timer tests for a pause once before its loop, so an earlier command in the same pass can
        // pause play. Returning here keeps the command, which fires again after another full step
        // time.
        if (gc.IsPause || gc.IsPausePopup) return;
        switch (CurrentColor)
        {
            case StepColors.T1: StartStep(StepColors.T2); break;
            case StepColors.T2: StartStep(StepColors.T3); break;
            case StepColors.T3: StartStep(StepColors.T4); break;
            // Nobody tapped in time: the round goes on as if pressed in T4.
            default: PlayAnimation(); break;
        }
    }

    public void OnClick()
    {
        if (IsActive) PlayAnimation();
    }

    public void PlayAnimation()
    {
        RemoveStep();
        SetTouchable(false);
        IsActive = false;
        Show(PlayLook, 1f);
        // Must follow Show, which cancels the object's tweens. The fade runs from 0.3 to 0.9
        // seconds after the press.
        if (Image != null) Tween.FadeTo(GameObject, 0f, 0.6f, delay: 0.3f);
        var body = Scene.Find("monster")?.GetComponentInChildren<Animator>();
        if (body != null)
        {
            body.SetInteger("EatState", 0);
            body.SetInteger("IdleState", 0);
            body.SetInteger("EmotionState", 5);
        }
        var gc = GameplayController.Instance;
        // A missing level counts as -1: no bonus, and the callout stays. With 0 or 3, both the
        // bonus and the hiding happen.
        if ((gc.CurrentLevel?.HideCallout ?? -1) >= 0)
        {
            AddRevenue();
            gc.CurrentActive?.HideCallout();
        }
    }

    public void AddRevenue()
    {
        var gc = GameplayController.Instance;
        var bonus = CurrentColor switch
        {
            StepColors.T1 => GameplaySettings.ShutterButtonAddScore1,
            StepColors.T2 => GameplaySettings.ShutterButtonAddScore2,
            StepColors.T3 => GameplaySettings.ShutterButtonAddScore3,
            _ => GameplaySettings.ShutterButtonAddScore4,
        };
        var result = gc.IncreaseLevelScore(bonus, true);
        // The popup shows the value IncreaseLevelScore returned, not the bonus asked for, and is
        // left out at zero or less.
        if (result <= 0) return;
        var template = Scene.Content.LoadTemplate(GameplayTemplates.ScoreAnimationPath);
        var parent = GameObject.Parent;
        if (template == null || parent == null) return;
        var copy = Scene.Instantiate(template, parent);
        // The copy is the button's sibling, so the template's own offset is added to the button's
        // position.
        copy.LocalPosition += GameObject.LocalPosition;
        // Play(int) already destroys the copy at its EndTime, 1.2 seconds by default; this also
        // covers a template without that component.
        AutoDestroy.After(copy, 1.4f);
        copy.GetComponent<UIScoreAnimationController>()?.Play(result);
    }

    /// <summary>The start-meal signal, when bound to it: play starts.</summary>
    public void StartPlay()
    {
        var gc = GameplayController.Instance;
        gc.CurrentActive?.StartPlay();
        if ((gc.CurrentLevel?.HideCallout ?? -1) >= 0) gc.CurrentActive?.HideCallout();
    }

    public void StopLevel()
    {
        RemoveStep();
        IsActive = false;
        // Drops a StartFirstStep still waiting, which would otherwise arm the hidden button and
        // start a timer step.
        CancelInvoke();
        GameObject.SetActive(false);
    }

    private void RemoveStep()
    {
        // The button is switched off while play is still being built, before the timer exists: nothing to remove then.
        if (_onStepDone != null && Scene.TryGetInstance<Timer>(out var timer)) timer.Remove(_onStepDone);
    }

    private void SetTouchable(bool on)
    {
        if (Button != null) Button.Interactable = on;
        if (Image != null) Image.RaycastTarget = on;
    }

    private void Show(Texture? look, float alpha)
    {
        if (Image == null) return;
        // A fade left from an earlier press would keep lowering the opacity set below. A null look
        // keeps the current picture.
        Tween.Cancel(GameObject);
        if (look != null) Image.Sprite = look;
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = alpha;
    }
}
