using Zorbalex.Platform.Core;

namespace Zorbalex.Platform.Animations;

/// <summary>Something the animation step advances every frame while it is active.</summary>
internal interface IAnimationStep
{
    void Advance(float deltaTime);
    int RunnerSlot { get; set; }
}

/// <summary>
/// Steps the scene's active animators, clip players and particle emitters once per frame, after the frame's
/// updates, delayed calls, routines and tweens and before the late updates, so animation wins over what the
/// frame step set and late updates win over animation.
/// </summary>
public sealed class AnimationRunner
{
    private readonly Scene _scene;
    private IAnimationStep?[] _items = new IAnimationStep?[32];
    private int _count;
    private bool _running;
    private bool _holes;

    internal AnimationRunner(Scene scene) => _scene = scene;

    /// <summary>How many animators, clip players and emitters are running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++) if (_items[i] != null) n++;
            return n;
        }
    }

    internal void Add(IAnimationStep item)
    {
        if (item.RunnerSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.RunnerSlot = _count;
        _items[_count++] = item;
    }

    internal void Remove(IAnimationStep item)
    {
        var slot = item.RunnerSlot;
        if (slot < 0 || slot >= _count || _items[slot] != item) return;
        item.RunnerSlot = -1;
        if (_running)
        {
            _items[slot] = null;
            _holes = true;
            return;
        }
        var last = _count - 1;
        if (slot != last)
        {
            var moved = _items[last]!;
            _items[slot] = moved;
            moved.RunnerSlot = slot;
        }
        _items[last] = null;
        _count--;
    }

    internal void Run(float deltaTime)
    {
        if (_count == 0) return;
        _running = true;
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            var item = _items[i];
            if (item == null) continue;
            try
            {
                item.Advance(deltaTime);
            }
            catch (Exception e)
            {
                if (item is Component c) _scene.ReportFault(c, "Animation", e);
                else _scene.Log.Write("Exception in animation: " + e.Message);
            }
        }
        _running = false;
        if (_holes) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item == null) continue;
            item.RunnerSlot = w;
            _items[w++] = item;
        }
        for (var i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = false;
    }
}
