using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI.Toolkit;

/// <summary>A button that shrinks while held, clicks audibly and can act as the screen's Back action.</summary>
public sealed class InteractiveButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Button? Button;
    public bool IsBackTriggered;

    protected override void Start() => Button ??= GetComponent<Button>();

    private bool CanPress => (Button ?? GetComponent<Button>())?.IsInteractable() ?? false;

    private bool _downWhileInteractable;

    public void OnPointerDown(PointerEventData e)
    {
        // The button's own click may disable it before this component hears the click, so the
        // state at the press decides.
        _downWhileInteractable = CanPress;
        if (_downWhileInteractable) ScaleKeys.Set(GameObject, 0.9f);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (GameObject.LocalScale.X != 1f) ScaleKeys.Set(GameObject, 1f);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (_downWhileInteractable || CanPress) UiSound.Play(Scene, ClickSound);
        _downWhileInteractable = false;
    }

    protected override void OnDisable()
    {
        if (GameObject.LocalScale.X == 0.9f) ScaleKeys.Set(GameObject, 1f);
    }

    protected override void Update()
    {
        if (!IsBackTriggered || !Scene.Input.GetBackKeyDown()) return;
        var b = Button ?? GetComponent<Button>();
        if (b == null || !b.IsInteractable()) return;
        UiSound.Play(Scene, ClickSound);
        b.OnClick?.Invoke();
    }

    // The frame's click; buttons also live in scenes without the frame (play started straight in a level), silent there.
    private AudioClip? ClickSound => Scene.TryGetInstance<UIController>(out var ui) ? ui.ClickSound : null;
}

/// <summary>Keeps a button from taking a second tap until some time has passed.</summary>
public sealed class UIDisableButtonDoubleClick : Component
{
    public float DisableSeconds = 1f;
    public Button? Button;
    public bool IsDisable;
    private float _time;
    private bool _listening;

    protected override void Start()
    {
        Button ??= GetComponent<Button>();
        if (Button == null || _listening) return;
        _listening = true;
        Button.OnClick += Clicked;
    }

    protected override void OnEnable()
    {
        _time = 0;
        IsDisable = false;
        if (Button != null) Button.Interactable = true;
    }

    private void Clicked()
    {
        if (Button == null) return;
        Button.Interactable = false;
        IsDisable = true;
        _time = 0;
        Log.Write("Button Clicked");
    }

    protected override void Update()
    {
        if (!IsDisable) return;
        _time += Time.DeltaTime;
        if (_time < DisableSeconds) return;
        IsDisable = false;
        if (Button != null) Button.Interactable = true;
    }
}
