/*
 * Turns pointer events into a click callback and keeps one graphic's look in step with the
 * button's state. The pointer handlers only set two flags or invoke the callback; the look is
 * worked out afresh from those flags and the interactable state in every LateUpdate, so outside
 * changes to the switch or to a parent CanvasGroup show without any notification. Clicks and
 * scripted presses both check interactability at the moment they happen.
 */
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Rendering;

namespace Zorbalex.Platform.UI;

public enum ButtonTransition
{
    /// <summary>
    /// ApplyLook has no case for this value, so the graphic is left untouched.
    /// </summary>
    None,
    ColorTint,
    SpriteSwap,
}

/// <summary>A pressable control: a click callback, pressed and disabled looks, and an interactable switch.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler, IPointerEnterHandler
{
    private bool _pressed;
    private bool _inside;

    public bool Interactable = true;
    public Action? OnClick;
    public ButtonTransition Transition = ButtonTransition.ColorTint;
    /// <summary>The graphic whose look changes; the object's own image when unset.</summary>
    public Image? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);
    public Texture? PressedSprite;
    public Texture? DisabledSprite;
    /// <summary>
    /// The look SpriteSwap puts back when neither the pressed nor the disabled sprite applies.
    /// </summary>
    private Texture? _normalSprite;

    /// <summary>
    /// Sliding off a held button shows the normal look and sliding back shows the pressed one,
    /// because leaving clears only _inside.
    /// </summary>
    public bool IsPressed => _pressed && _inside;
    public bool IsInteractable() => Interactable && CanvasGroup.IsInteractable(GameObject);

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>();
        _normalSprite = TargetGraphic?.Sprite;
    }

    protected internal override void OnDisable()
    {
        // A press cut short by disabling must not still look held when the button returns.
        _pressed = false;
        ApplyLook();
    }

    protected internal override void LateUpdate() => ApplyLook();

    private void ApplyLook()
    {
        if (TargetGraphic == null) return;
        var interactable = IsInteractable();
        switch (Transition)
        {
            case ButtonTransition.ColorTint:
                var target = !interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
                TargetGraphic.StateTint = target;
                break;
            case ButtonTransition.SpriteSwap:
                // Picks up a sprite assigned after Awake, but never mistakes a swapped-in one for
                // the normal look.
                if (_normalSprite == null && TargetGraphic.Sprite != PressedSprite && TargetGraphic.Sprite != DisabledSprite) _normalSprite = TargetGraphic.Sprite;
                TargetGraphic.Sprite = !interactable && DisabledSprite != null ? DisabledSprite : IsPressed && PressedSprite != null ? PressedSprite : _normalSprite;
                break;
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        _pressed = true;
        _inside = true;
    }

    public void OnPointerUp(PointerEventData e) => _pressed = false;
    public void OnPointerEnter(PointerEventData e) => _inside = true;
    public void OnPointerExit(PointerEventData e) => _inside = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick?.Invoke();
    }

    /// <summary>Acts as if the button was clicked (for the Back key and scripted input).</summary>
    public void Press()
    {
        if (IsInteractable() && GameObject.ActiveInHierarchy) OnClick?.Invoke();
    }
}
