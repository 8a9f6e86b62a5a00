/*
 * Binds a method name to an action in Add, queues it with a due time, and fires it from Run, which
 * Scene.Step calls once a frame between the updates and the routines. Scene.Disable calls Cancel
 * with a null name to drop all the owner's calls. Cancelled entries are marked dead first and
 * removed only while no Run is walking the list.
 */
namespace Zorbalex.Platform.Core;

/// <summary>
/// Delayed calls by method name. They run on the scene clock, so a game-level pause does not hold them back;
/// they are dropped when their component becomes inactive.
/// </summary>
public sealed class Invoker
{
    private struct Entry
    {
        public Component Owner;
        public string Name;
        public Action? Action;
        public double Due;
        public float Repeat;
        public bool Dead;
    }

    private readonly Scene _scene;
    private readonly List<Entry> _entries = new();
    private bool _running;

    internal Invoker(Scene scene) => _scene = scene;

    public int PendingCount
    {
        get
        {
            var n = 0;
            foreach (var e in _entries) if (!e.Dead) n++;
            return n;
        }
    }

    internal void Add(Component owner, string name, float seconds, float repeat)
    {
        if (!owner.IsActiveAndEnabled) return;
        var action = MethodCache.Bind(owner, name);
        if (action == null)
        {
            _scene.Log.Write($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        // A negative delay counts as zero, and a name already pending gets a second entry.
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Action = action,
            Due = _scene.Time.TimeAsDouble + Math.Max(0, seconds),
            Repeat = repeat,
        });
    }

    internal void Cancel(Component owner, string? name)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (var i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (!e.Dead && e.Owner == owner && (name == null || e.Name == name)) e.Dead = true;
        }
        // Run walks the list by index up to a fixed count, so while it runs the dead mark must do.
        if (!_running) _entries.RemoveAll(static e => e.Dead);
    }

    internal bool IsPending(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Dead && e.Owner == owner && (name == null || e.Name == name)) return true;
        return false;
    }

    internal void Run()
    {
        if (_entries.Count == 0) return;
        _running = true;
        var now = _scene.Time.TimeAsDouble;
        // Calls added by an action lie past this count, so a zero-delay call that re-adds itself
        // waits a frame.
        var count = _entries.Count;
        var removed = false;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Dead) { removed = true; continue; }
            if (e.Due > now + 1e-9) continue;
            if (e.Repeat > 0)
            {
                // Counts from the old due time: due 1.0, repeat 0.5, run at 1.7 fires once and
                // leaves 1.5, due again next frame. Stored before the call, so a cancel inside the
                // action is not overwritten.
                e.Due += e.Repeat;
                _entries[i] = e;
            }
            else
            {
                e.Dead = true;
                _entries[i] = e;
                removed = true;
            }
            _scene.Guard(e.Owner, e.Name, e.Action!);
        }
        _running = false;
        if (removed) _entries.RemoveAll(static e => e.Dead);
    }
}
