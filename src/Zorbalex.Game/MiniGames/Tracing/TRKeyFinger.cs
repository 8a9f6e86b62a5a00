using System.Numerics;
using Zorbalex.Game.Access;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>
/// Tracing for a child who plays with keys or a switch: a tap of the keyboard focus on the slate traces the lit
/// stroke. A made finger presses on the stroke's start, follows its centre line at a child's pace, rests at its end
/// and lifts, through the pointer as a finger would, so the engine fills, sounds, sparkles and completes as it does
/// for one. One stroke a tap, in order; a press of a finger or the mouse is left to the engine.
/// </summary>
public sealed class TRKeyFinger : Component, IFocusArea
{
    public TRGameManager? Engine;
    public TRTouchSurface? Touch;
    /// <summary>What the focus ring surrounds and the key's tap lands on: the slate.</summary>
    public GameObject? Area;
    /// <summary>Canvas units a second.</summary>
    public float Speed = TracingFinger.ChildSpeed;
    /// <summary>Seconds the finger rests at the stroke's end (on a dot, the whole touch) before it lifts.</summary>
    public float EndRest = 0.2f;

    private enum Step { Idle, Lifting, Tracing, Resting }

    private Step _step;
    private TRShape? _shape;
    private TRPath? _path;
    private int _next;
    private Vector2 _at;
    private float _rest;
    private Matrix3x2 _seen;
    private int _stillFrames;

    /// <summary>A stroke is being traced for the child.</summary>
    public bool Busy => _step != Step.Idle;

    /// <summary>The stroke the finger follows, while it does.</summary>
    public TRPath? CurrentPath => Busy ? _path : null;

    protected override void Update()
    {
        if (Engine == null || Touch == null) return;
        switch (_step)
        {
            case Step.Idle:
                if (Touch.DownFrame != Time.FrameCount || !Touch.PressMade || !Traceable(Engine.Shape)) return;
                _shape = Engine.Shape;
                _path = _shape!.CurrentPath;
                _step = Step.Lifting;
                _stillFrames = 0;
                return;
            case Step.Lifting:
                if (!StillLoaded()) break;
                // the key's own tap lets go first, and a letter still popping in settles: the stroke begins with a
                // press of its own on its start
                var m = _shape!.GameObject.WorldMatrix;
                var grown = _shape.PopOut == null || _shape.GameObject.LocalScale.X == _shape.PopOut.InitScale;
                _stillFrames = grown && m == _seen ? _stillFrames + 1 : 0;
                _seen = m;
                if (Scene.Input.PointerDown || _stillFrames < 2) return;
                _at = PointAt(0);
                _next = 1;
                _step = Step.Tracing;
                Hold();
                return;
            case Step.Tracing:
                if (!StillLoaded()) break;
                Advance(Speed * Time.DeltaTime);
                if (_next >= _path!.Points.Length)
                {
                    _step = Step.Resting;
                    _rest = EndRest;
                }
                Hold();
                return;
            case Step.Resting:
                _rest -= Time.DeltaTime;
                if (!StillLoaded() || _rest <= 0) break;
                Hold();
                return;
        }
        // no touch made this frame: the finger lifts in the next
        Stop();
    }

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        _step = Step.Idle;
        _shape = null;
        _path = null;
    }

    /// <summary>Along the centre line by <paramref name="distance"/>, round its corners.</summary>
    private void Advance(float distance)
    {
        var points = _path!.Points;
        while (distance > 0 && _next < points.Length)
        {
            var to = PointAt(_next);
            var d = Vector2.Distance(_at, to);
            if (d <= distance)
            {
                _at = to;
                _next++;
                distance -= d;
            }
            else
            {
                _at += (to - _at) * (distance / d);
                distance = 0;
            }
        }
    }

    private Vector2 PointAt(int i) => Vector2.Transform(_path!.Points[i], _path.GameObject.WorldMatrix);

    /// <summary>The made touch stays down at the finger for the next frame: a tap made again each frame is held and moves.</summary>
    private void Hold() => Scene.Input.TapAt(TracingFinger.ScreenOf(_path!.GameObject, _at));

    private bool StillLoaded() =>
        _shape != null && _path != null && !_shape.IsDestroyed && Engine != null && Engine.Shape == _shape && _path.Points.Length > 0;

    private bool Traceable(TRShape? shape) =>
        shape != null && !shape.Completed && Engine is { IsRunning: true } && shape.CurrentPath is { Points.Length: > 0 };

    /// <summary>
    /// The slate, for the whole game: between letters the ring stays on it (a tap there does nothing while no letter is
    /// ready), so that a press too early does not send it to the next thing, such as the way home.
    /// </summary>
    public bool TryGetFocusArea(Span<Vector2> corners)
    {
        if (Area == null) return false;
        Area.GetWorldCorners(corners);
        return true;
    }
}
