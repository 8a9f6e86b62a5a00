using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zorbalex.Platform.Core;

/// <summary>
/// A piece of behaviour on a scene object. Lifecycle, in order: <see cref="Awake"/> once when the component
/// joins a scene; <see cref="OnEnable"/> whenever it becomes active and enabled; <see cref="Start"/> once, before
/// its first frame step; <see cref="Update"/> every frame and <see cref="FixedUpdate"/> every fixed step while
/// active; <see cref="LateUpdate"/> after every component's frame step; <see cref="OnDisable"/> when it stops being
/// active (its routines and delayed calls are dropped then); <see cref="OnDestroy"/> at the end of the frame in which it
/// was destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _isEnabledInScene;
    internal bool _destroyed;
    internal int _updateIndex = -1;

    public GameObject GameObject { get; internal set; } = null!;
    public Scene Scene => GameObject.Scene ?? throw new InvalidOperationException("The object is not in a scene.");
    public SceneTime Time => Scene.Time;
    public SceneRandom Random => Scene.Random;
    public DebugLog Log => Scene.Log;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed => _destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var scene = GameObject?.Scene;
            if (scene == null || !GameObject!.ActiveInHierarchy) return;
            if (value) scene.Enable(this); else scene.Disable(this);
        }
    }

    public bool IsActiveAndEnabled => _isEnabledInScene;

    internal void ResetForCopy(GameObject owner)
    {
        GameObject = owner;
        _awoken = false;
        _started = false;
        _isEnabledInScene = false;
        _destroyed = false;
        _updateIndex = -1;
        OnCopied();
    }

    /// <summary>Called on a fresh copy of this component (before it is attached) to reset run-time state.</summary>
    protected virtual void OnCopied() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Whether the scene should call <see cref="Update"/> on this kind of component at all.</summary>
    internal readonly bool WantsUpdate;
    internal readonly bool WantsFixedUpdate;
    internal readonly bool WantsLateUpdate;

    protected Component()
    {
        var t = GetType();
        WantsUpdate = MethodCache.Overrides(t, nameof(Update));
        WantsFixedUpdate = MethodCache.Overrides(t, nameof(FixedUpdate));
        WantsLateUpdate = MethodCache.Overrides(t, nameof(LateUpdate));
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    // ---------- delayed calls ----------

    /// <summary>Runs the parameterless method of that name on this component after some seconds.</summary>
    public void Invoke(string methodName, float seconds) => Scene.Invoker.Add(this, methodName, seconds, -1);

    /// <summary>Runs the method after some seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate) =>
        Scene.Invoker.Add(this, methodName, seconds, repeatRate);

    public void CancelInvoke(string methodName) => GameObject.Scene?.Invoker.Cancel(this, methodName);
    public void CancelInvoke() => GameObject.Scene?.Invoker.Cancel(this, null);
    public bool IsInvoking(string methodName) => GameObject.Scene?.Invoker.IsPending(this, methodName) ?? false;
    public bool IsInvoking() => GameObject.Scene?.Invoker.IsPending(this, null) ?? false;

    // ---------- stepwise routines ----------

    /// <summary>Starts a stepwise routine; it runs to its first wait at once.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null) GameObject.Scene?.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => GameObject.Scene?.Routines.StopAll(this);

    // ---------- scene helpers ----------

    public static void Destroy(GameObject? obj) => obj?.Scene?.Destroy(obj);
    public static void Destroy(Component? c) => c?.GameObject.Scene?.Destroy(c);

    public GameObject Instantiate(GameObject original, GameObject? parent = null) => Scene.Instantiate(original, parent);
    public T Instantiate<T>(T original, GameObject? parent = null) where T : Component =>
        Scene.Instantiate(original.GameObject, parent).GetComponent<T>()!;

    public override string ToString() => $"{GetType().Name} on {GameObject?.Path}";
}

/// <summary>Finds parameterless methods by name on component types, once per type and name.</summary>
public static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private static readonly ConcurrentDictionary<(Type, string), bool> Overridden = new();

    public static MethodInfo? Find(Type type, string name) =>
        Methods.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null) return m;
            }
            return null;
        });

    public static bool Overrides(Type type, string name) =>
        Overridden.GetOrAdd((type, name), static key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        });

    public static Action? Bind(Component target, string name)
    {
        var m = Find(target.GetType(), name);
        return m == null ? null : (Action)Delegate.CreateDelegate(typeof(Action), target, m);
    }
}
