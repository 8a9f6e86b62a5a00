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

/// <summary>The keys that move and use the keyboard focus, as pressed in one frame.</summary>
[Flags]
public enum NavKeys
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 4,
    Down = 8,
    /// <summary>Tab.</summary>
    Next = 16,
    /// <summary>Shift+Tab.</summary>
    Previous = 32,
    /// <summary>Enter (without Alt) or Space.</summary>
    Activate = 64,
}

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

    /// <summary>Set by the host for the frame in which these focus keys were pressed.</summary>
    public NavKeys NavPressed { get; set; }
    public bool GetNavKeyDown(NavKeys key) => (NavPressed & key) != 0;

    private int _tapStep;
    private Vector2 _tapAt;

    /// <summary>
    /// A touch made by the game itself (the keyboard focus, a switch): a press at <paramref name="screenPoint"/> in
    /// the next frame and its release in the frame after, in place of the host's pointer for those two frames.
    /// </summary>
    public void TapAt(Vector2 screenPoint)
    {
        _tapAt = screenPoint;
        _tapStep = 2;
    }

    /// <summary>True in the frames of a touch made by <see cref="TapAt"/>.</summary>
    public bool IsMadeTap { get; private set; }

    /// <summary>Puts a made touch in place of the host's pointer (at the start of each frame).</summary>
    internal void ApplyMadeTap()
    {
        IsMadeTap = _tapStep > 0;
        if (_tapStep == 0) return;
        PointerPosition = _tapAt;
        PointerDown = _tapStep == 2;
        _tapStep--;
    }

    public Vector2 MousePosition => PointerPosition;
}
