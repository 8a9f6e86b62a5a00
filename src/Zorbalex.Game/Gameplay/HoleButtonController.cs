/*
 * Filters pointer events over the mouth and passes the rest to lists of subscribers. Each handler
 * drops its event while gameplay is not interactable; enter and press also need the pointer to be
 * down, and exit is held back at the moment of release. What passes reaches the delegates of the
 * matching public list in the order they were added.
 */
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

public delegate void PointerEventDataDelegate(PointerEventData e);

/// <summary>The invisible button over the monster's mouth: tells the monster when the finger is over it.</summary>
[Needs(typeof(GameplayController))]
public sealed class HoleButtonController : Component, IPointerEnterHandler, IPointerDownHandler, IPointerExitHandler,
    IPointerUpHandler, IPointerClickHandler
{
    public readonly List<PointerEventDataDelegate> PointerEntered = new();
    public readonly List<PointerEventDataDelegate> PointerPressed = new();
    public readonly List<PointerEventDataDelegate> PointerExited = new();
    public readonly List<PointerEventDataDelegate> PointerReleased = new();
    public readonly List<PointerEventDataDelegate> PointerClicked = new();

    private static bool Interactable => GameplayController.Instance.IsInteractable;

    /// <summary>Enables or disables the button together with its picture.</summary>
    public void SetShown(bool shown)
    {
        Enabled = shown;
        var image = GetComponent<Image>();
        if (image != null) image.Enabled = shown;
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (!Interactable || !Scene.Input.PointerDown) return;
        Log.Write("OnPointerEnter");
        Run(PointerEntered, e);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!Interactable || !Scene.Input.PointerDown) return;
        Run(PointerPressed, e);
    }

    public void OnPointerExit(PointerEventData e)
    {
        // A release over the mouth must not unmark it before the gameplay controller has seen the release.
        var input = Scene.Input;
        // Only the frame of the release, up now but down before, is swallowed; leaving with the
        // finger still down unmarks the mouth as usual.
        if (!Interactable || (!input.PointerDown && input.PointerWasDown)) return;
        Run(PointerExited, e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!Interactable) return;
        Run(PointerReleased, e);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable) return;
        Run(PointerClicked, e);
    }

    private static void Run(List<PointerEventDataDelegate> handlers, PointerEventData e)
    {
        // Count is read again on each pass, so a handler may add another while the list runs,
        // where a foreach would throw; the new one is called in the same run.
        for (var i = 0; i < handlers.Count; i++) handlers[i](e);
    }
}
