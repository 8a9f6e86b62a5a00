using System.Numerics;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>
/// The tracing hint: a hand glides along the next stroke from its start in the way it is traced, rests, and starts
/// again, until the child touches the shape. A dot is tapped where it lies.
/// </summary>
public sealed class TRHint : Component
{
    /// <summary>The hand picture; its fingertip is <see cref="Tip"/> from its centre.</summary>
    public GameObject? Hand;
    public Vector2 Tip;
    /// <summary>Canvas units a second along the stroke.</summary>
    public float Speed = 260f;
    public float Rest = 0.7f;

    private TRPath? _path;
    private float _time;
    private float _length;

    public bool Showing => _path != null;

    public void Show(TRPath path)
    {
        _path = path;
        _time = 0f;
        // in the stroke's own units: the shape may still be popping in
        _length = 0f;
        var pts = path.Points;
        for (var i = 1; i < pts.Length; i++) _length += Vector2.Distance(pts[i - 1], pts[i]);
        Place(0f);
        Hand?.SetActive(true);
    }

    public void Hide()
    {
        _path = null;
        Hand?.SetActive(false);
    }

    protected override void Update()
    {
        if (_path == null) return;
        if (_path.IsDestroyed || !_path.GameObject.ActiveInHierarchy)
        {
            Hide();
            return;
        }
        _time += Time.DeltaTime;
        var run = _length * MathF.Abs(_path.GameObject.LossyScale.X) / Speed;
        // a dot: a press held for half a second
        if (_path.Points.Length < 2) run = 0.5f;
        if (_time > run + Rest) _time = 0f;
        Place(run > 0 ? Math.Min(_time / run, 1f) : 1f);
    }

    private void Place(float t)
    {
        if (Hand == null || _path == null) return;
        var pts = _path.Points;
        var local = pts.Length > 0 ? pts[0] : Vector2.Zero;
        if (pts.Length > 1)
        {
            var want = t * _length;
            for (var i = 1; i < pts.Length; i++)
            {
                var d = Vector2.Distance(pts[i - 1], pts[i]);
                if (want <= d || i == pts.Length - 1)
                {
                    local = Vector2.Lerp(pts[i - 1], pts[i], d > 0 ? Math.Min(want / d, 1f) : 1f);
                    break;
                }
                want -= d;
            }
        }
        Hand.Position = Vector2.Transform(local, _path.GameObject.WorldMatrix) - Tip;
    }
}
