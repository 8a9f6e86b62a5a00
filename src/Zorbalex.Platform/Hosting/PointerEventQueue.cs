using System.Numerics;
using Zorbalex.Platform.Input;

namespace Zorbalex.Platform.Hosting;

/// <summary>
/// Mouse events as the window system reports them (moves, presses and releases in window pixels), handed to the
/// scene one frame at a time so that no press is lost: a frame takes at most one change of the button, so a tap
/// whose press and release arrive between two frames is still seen down for one frame and up on the next.
/// </summary>
public sealed class PointerEventQueue
{
    public enum Kind : byte { Move, Down, Up }

    private readonly Queue<(Kind Kind, Vector2 Pixel)> _events = new();
    private readonly object _gate = new();
    private Vector2 _pixel = new(float.NaN, float.NaN);
    private bool _down;

    /// <summary>Whether any event has arrived; until then the host may fall back to polling.</summary>
    public bool HasEvents { get; private set; }

    /// <summary>Whether events wait to be applied now (input came since the last frame).</summary>
    public bool HasPending
    {
        get
        {
            lock (_gate) return _events.Count > 0;
        }
    }

    /// <summary>Adds an event (from the window system's event thread or callback).</summary>
    public void Add(Kind kind, Vector2 windowPixel)
    {
        lock (_gate)
        {
            _events.Enqueue((kind, windowPixel));
            HasEvents = true;
        }
    }

    /// <summary>Moves the pointer through the events of this frame, up to and including one press or release.</summary>
    public void Apply(InputState input, Letterbox box)
    {
        lock (_gate)
        {
            while (_events.Count > 0)
            {
                var (kind, pixel) = _events.Dequeue();
                _pixel = pixel;
                if (kind == Kind.Move) continue;
                var down = kind == Kind.Down;
                if (down == _down) continue;
                _down = down;
                break;
            }
        }
        if (!float.IsNaN(_pixel.X)) input.PointerPosition = box.WindowToScreen(_pixel);
        input.PointerDown = _down;
    }
}
