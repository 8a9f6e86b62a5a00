using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>
/// The surface over the shape that takes the finger through the game's pointer events: it notes the frame of each
/// press and release, and keeps the drag on itself. The engine reads the pointer's place from the event system.
/// </summary>
public sealed class TRTouchSurface : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int DownFrame = -1;
    public int UpFrame = -1;
    public bool Pressed;
    /// <summary>The last press was made by the game (a key, a switch, the key finger), not by a finger or the mouse.</summary>
    public bool PressMade;

    public void OnPointerDown(PointerEventData e)
    {
        Pressed = true;
        PressMade = Scene.Input.IsMadeTap;
        DownFrame = Time.FrameCount;
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e) => Release();

    private void Release()
    {
        if (!Pressed) return;
        Pressed = false;
        UpFrame = Time.FrameCount;
    }

    // a press that was on when the surface went away is over
    protected override void OnDisable()
    {
        if (Pressed) UpFrame = Time.FrameCount;
        Pressed = false;
    }
}
