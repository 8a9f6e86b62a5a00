using System.Numerics;
using System.Runtime.InteropServices;
using Zorbalex.Platform;
using Zorbalex.Platform.Hosting;

namespace Zorbalex.Desktop;

/// <summary>
/// Listens to SDL's own mouse events (the window library under MonoGame), so that a press and release quicker
/// than a frame, as a touchpad tap makes, still reach the scene. Polling the mouse once a frame would miss them.
/// </summary>
internal static class SdlMouseEvents
{
    private const uint WindowEvent = 0x200, MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte WindowShown = 1, WindowHidden = 2, WindowExposed = 3, WindowMinimized = 7, WindowMaximized = 8, WindowRestored = 9;
    private const byte LeftButton = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [DllImport(SdlLibrary.Name, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userdata);

    [DllImport(SdlLibrary.Name, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(EventFilter filter, IntPtr userdata);

    /// <summary>With no event to fill, it waits until one is queued (leaving it there) or the time is up.</summary>
    [DllImport(SdlLibrary.Name, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_WaitEventTimeout(IntPtr sdlEvent, int timeoutMs);

    private static EventFilter? _filter;
    private static PointerEventQueue? _queue;
    private static Func<Vector2>? _pointsToPixels;
    private static volatile bool _hidden;
    private static int _exposed;

    /// <summary>The window is minimised or hidden: nothing drawn could be seen.</summary>
    public static bool Hidden => _hidden;

    /// <summary>True once after the window was uncovered, shown or restored, when its picture must be drawn again.</summary>
    public static bool TakeExposed() => Interlocked.Exchange(ref _exposed, 0) == 1;

    /// <summary>Starts feeding the queue; false (and nothing changes) when SDL cannot be reached.</summary>
    public static bool Start(PointerEventQueue queue, Func<Vector2> pointsToPixels)
    {
        try
        {
            SdlLibrary.Register();
            _queue = queue;
            _pointsToPixels = pointsToPixels;
            _filter = OnEvent;
            SDL_AddEventWatch(_filter, IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            _filter = null;
            return false;
        }
    }

    /// <summary>Whether the events are listened to (and so can be waited for).</summary>
    public static bool Running => _filter != null;

    /// <summary>
    /// Sleeps until an event of the window is queued (a mouse move, a key, a resize: left for the game's own loop)
    /// or the time is up; true when an event came. The events that come meanwhile reach the queue as usual.
    /// </summary>
    public static bool WaitForEvent(TimeSpan timeout)
    {
        var ms = (int)Math.Clamp(timeout.TotalMilliseconds, 0, 1000);
        try
        {
            return SDL_WaitEventTimeout(IntPtr.Zero, ms) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Thread.Sleep(ms);
            return false;
        }
    }

    public static void Stop()
    {
        if (_filter == null) return;
        try
        {
            SDL_DelEventWatch(_filter, IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        _filter = null;
        _queue = null;
    }

    private static int OnEvent(IntPtr userdata, IntPtr ev)
    {
        try
        {
            var queue = _queue;
            if (queue == null) return 1;
            var type = (uint)Marshal.ReadInt32(ev, 0);
            if (type == WindowEvent)
            {
                // the window event's kind is the byte after its type, time stamp and window id
                switch (Marshal.ReadByte(ev, 12))
                {
                    case WindowHidden or WindowMinimized:
                        _hidden = true;
                        break;
                    case WindowShown or WindowRestored or WindowMaximized or WindowExposed:
                        _hidden = false;
                        Interlocked.Exchange(ref _exposed, 1);
                        break;
                }
                return 1;
            }
            if (type is not (MouseMotion or MouseButtonDown or MouseButtonUp)) return 1;
            // motion and button events both keep x and y at bytes 20 and 24, in window points
            var k = _pointsToPixels?.Invoke() ?? Vector2.One;
            var p = new Vector2(Marshal.ReadInt32(ev, 20) * k.X, Marshal.ReadInt32(ev, 24) * k.Y);
            if (type == MouseMotion)
            {
                queue.Add(PointerEventQueue.Kind.Move, p);
            }
            else if (Marshal.ReadByte(ev, 16) == LeftButton)
            {
                queue.Add(type == MouseButtonDown ? PointerEventQueue.Kind.Down : PointerEventQueue.Kind.Up, p);
            }
        }
        catch (Exception)
        {
            // an exception must never cross back into SDL
        }
        return 1;
    }
}
