using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>On each stone's holder: relays the pointer to the stone under it. A touch starts a drag at once.</summary>
public sealed class LetterTouchController : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool IsPointerDown;
    public bool IsDragBegin;
    public LetterController? LetterController;

    /// <summary>The stone under the holder, looked up again when the one found before is gone.</summary>
    private LetterController? Letter
    {
        get
        {
            if (LetterController == null || LetterController.IsDestroyed || LetterController.GameObject.Parent != GameObject)
                LetterController = GameObject.GetComponentInChildren<LetterController>();
            return LetterController;
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        IsPointerDown = true;
        var l = Letter;
        if (l == null) return;
        l.OnHolderPointerDown();
        l.OnHolderBeginDrag(e.Position);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (IsPointerDown && !IsDragBegin) Letter?.OnHolderDrag(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) => IsDragBegin = true;

    public void OnDrag(PointerEventData e) => Letter?.OnHolderDrag(e.Position);

    public void OnEndDrag(PointerEventData e)
    {
        IsPointerDown = false;
        IsDragBegin = false;
        Letter?.OnHolderEndDrag();
    }

    /// <summary>A touch that never moved far enough to count as a drag still ends the stone's drag when let go.</summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (!IsPointerDown || e.Dragging) return;
        IsPointerDown = false;
        IsDragBegin = false;
        Letter?.OnHolderEndDrag();
    }
}

/// <summary>A spawn point of the play field with its id. Its picture and label exist only for authoring.</summary>
public sealed class LetterSpawn : Component
{
    public int Id;

    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image != null) image.Enabled = false;
        var label = GameObject.GetComponentInChildren<Label>(true);
        if (label != null) Destroy(label.GameObject);
    }
}
