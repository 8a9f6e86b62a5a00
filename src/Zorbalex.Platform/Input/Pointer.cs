using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Input;

public sealed class PointerEventData
{
    /// <summary>Pointer position in screen units: the 1280×720 reference, origin lower left, y up.</summary>
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    /// <summary>The object under the pointer that takes touches (top-most).</summary>
    public GameObject? PointerCurrentRaycast;
    public GameObject? PointerEnter;
    public GameObject? PointerPress;
    public GameObject? PointerDrag;
    public GameObject? RawPointerPress;
    public bool Dragging;
    public bool EligibleForClick;
    public int ClickCount;

    /// <summary>The pointer position on the canvas (canvas units from the centre, y up).</summary>
    public Vector2 CanvasPosition => Position - new Vector2(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler { void OnDrop(PointerEventData e); }

/// <summary>The input of one frame, as the host reports it: one pointer and the Back key.</summary>
public sealed class InputState
{
    /// <summary>Pointer position in screen units (1280×720 reference, origin lower left, y up).</summary>
    public Vector2 PointerPosition { get; set; } = new(-10000, -10000);
    public bool PointerDown { get; set; }
    public bool PointerWasDown { get; internal set; }
    /// <summary>Set by the host for the frame in which Escape (the Back key) was pressed.</summary>
    public bool BackPressed { get; set; }
    public bool MultiTouchEnabled { get; set; } = true;

    public bool GetMouseButton(int button) => button == 0 && PointerDown;
    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown && !PointerWasDown;
    public bool GetMouseButtonUp(int button) => button == 0 && !PointerDown && PointerWasDown;
    public bool GetBackKeyDown() => BackPressed;

    public Vector2 MousePosition => PointerPosition;
}
