using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>On each stone's holder: relays the pointer to the stone under it. A touch starts a drag at once.</summary>
public sealed class LetterTouchController : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool isPointerDown;
    public bool isDragBegin;
    public LetterController? _letterController;

    /// <summary>The stone under the holder, looked up again when the one found before is gone.</summary>
    private LetterController? Letter
    {
        get
        {
            if (_letterController == null || _letterController.IsDestroyed || _letterController.GameObject.Parent != GameObject)
                _letterController = GameObject.GetComponentInChildren<LetterController>();
            return _letterController;
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        isPointerDown = true;
        var l = Letter;
        if (l == null) return;
        l.OnHolderPointerDown();
        l.OnHolderBeginDrag(e.Position);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (isPointerDown && !isDragBegin) Letter?.OnHolderDrag(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) => isDragBegin = true;

    public void OnDrag(PointerEventData e) => Letter?.OnHolderDrag(e.Position);

    public void OnEndDrag(PointerEventData e)
    {
        isPointerDown = false;
        isDragBegin = false;
        Letter?.OnHolderEndDrag();
    }

    /// <summary>A touch that never moved far enough to count as a drag still ends the stone's drag when let go.</summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (!isPointerDown || e.Dragging) return;
        isPointerDown = false;
        isDragBegin = false;
        Letter?.OnHolderEndDrag();
    }
}

/// <summary>A spawn point of the play field with its id. Its picture and label exist only for authoring.</summary>
public sealed class LetterSpawn : Component
{
    public int id;

    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image != null) image.Enabled = false;
        var label = GameObject.GetComponentInChildren<Label>(true);
        if (label != null) Destroy(label.GameObject);
    }
}
