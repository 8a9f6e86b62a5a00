using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Net;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.Storage;
using Zorbalex.Platform.Tweens;

namespace Zorbalex.Platform.Core;

/// <summary>The facilities a scene is built with; the host fills them (real or null ones).</summary>
public sealed class SceneServices
{
    public required DebugLog Log { get; init; }
    public required ContentLoader Content { get; init; }
    public required PreferenceStore Prefs { get; init; }
    public required IAudioDevice Audio { get; init; }
    public required IWallClock WallClock { get; init; }
    public IHttpClient Http { get; init; } = new NullHttpClient();
    public ITextMeasurer TextMeasurer { get; init; } = new ApproximateTextMeasurer();
    public int Seed { get; init; } = Environment.TickCount;
}

/// <summary>
/// One running scene: every object, the frame loop and the scene-wide services. Scene-wide singletons register
/// here (<see cref="SetInstance{T}"/>), so two scenes never share one. Components declare the ones they use with
/// <see cref="NeedsAttribute"/>; the scene checks them before its first frame (<see cref="VerifyNeeds"/>).
/// </summary>
public sealed class Scene
{
    [ThreadStatic] private static Scene? _current;

    /// <summary>
    /// The scene whose host runs on this thread (set while it steps and when it is made). It is thread-static so that
    /// <c>new GameObject(name)</c> and the static <c>Instance</c> properties find their scene without being handed
    /// one, and two hosts on two threads never meet; <see cref="Enter"/> makes a scene current for a block of setup.
    /// </summary>
    public static Scene? Current => _current;

    private readonly List<Component> _all = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly Dictionary<Type, object> _instances = new();
    private double _fixedAccumulator;
    private bool _compactNeeded;
    private bool _needsVerified;
    /// <summary>The component whose step runs now, to name who asked for a missing instance.</summary>
    private Component? _running;

    public List<GameObject> Roots { get; } = new();
    public SceneTime Time { get; } = new();
    public SceneRandom Random { get; }
    public DebugLog Log { get; }
    public ContentLoader Content { get; }
    public PreferenceStore Prefs { get; }
    public IAudioDevice Audio { get; }
    public IWallClock WallClock { get; }
    public IHttpClient Http { get; }
    public ITextMeasurer TextMeasurer { get; }
    public InputState Input { get; } = new();
    public EventSystem Events { get; }
    public Physics2D Physics { get; }
    public Invoker Invoker { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    /// <summary>Animators, clip players and particle emitters, stepped after the tweens and before the late updates.</summary>
    public AnimationRunner Animators { get; }
    public Camera? MainCamera { get; set; }

    /// <summary>Set when the game asks to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    public Scene(SceneServices services)
    {
        Log = services.Log;
        Content = services.Content;
        Prefs = services.Prefs;
        Audio = services.Audio;
        WallClock = services.WallClock;
        Http = services.Http;
        TextMeasurer = services.TextMeasurer;
        Random = new SceneRandom(services.Seed);
        Events = new EventSystem(this);
        Physics = new Physics2D(this);
        Invoker = new Invoker(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Animators = new AnimationRunner(this);
        Content.AttachScene(this);
        _current = this;
    }

    /// <summary>Makes this the current scene of the thread until the returned scope ends.</summary>
    public CurrentScope Enter()
    {
        var previous = _current;
        _current = this;
        return new CurrentScope(previous);
    }

    public readonly struct CurrentScope : IDisposable
    {
        private readonly Scene? _previous;
        internal CurrentScope(Scene? previous) => _previous = previous;
        public void Dispose() => _current = _previous ?? _current;
    }

    // ---------- scene-wide instances ----------

    public void SetInstance<T>(T instance) where T : class => _instances[typeof(T)] = instance;

    /// <summary>The registered <typeparamref name="T"/>; throws naming it (and the component asking, when known) when there is none.</summary>
    public T GetInstance<T>() where T : class =>
        _instances.TryGetValue(typeof(T), out var o) ? (T)o : throw MissingInstance(typeof(T));

    /// <summary>For collaborators whose absence is a legitimate state: false, and no error, when none is registered.</summary>
    public bool TryGetInstance<T>([NotNullWhen(true)] out T? instance) where T : class
    {
        instance = _instances.TryGetValue(typeof(T), out var o) ? (T)o : null;
        return instance != null;
    }

    public bool HasInstance(Type type) => _instances.ContainsKey(type);

    /// <summary>The current scene's registered <typeparamref name="T"/>: what the static <c>Instance</c> properties return.</summary>
    public static T CurrentInstance<T>() where T : class =>
        (_current ?? throw new InvalidOperationException(
            $"There is no current scene to find the {typeof(T).Name} in: use it while a scene steps or inside scene.Enter().")).GetInstance<T>();

    private InvalidOperationException MissingInstance(Type type)
    {
        var asker = _running == null ? "" : $" (asked for by {_running.GetType().Name} on '{_running.GameObject?.Path}')";
        return new InvalidOperationException(
            $"No {type.Name} is registered in the scene{asker}: compose the scene with one, and declare it with [Needs(typeof({type.Name}))] on the components that use it.");
    }

    /// <summary>
    /// Checks that every instance the scene's components declare with <see cref="NeedsAttribute"/> is registered;
    /// throws naming each component type and what it misses. Runs before the first frame and after a host's build.
    /// </summary>
    public void VerifyNeeds()
    {
        HashSet<(Type, Type)>? seen = null;
        List<string>? missing = null;
        foreach (var c in _all)
        {
            if (c._destroyed) continue;
            foreach (var type in NeedsAttribute.Of(c.GetType()))
            {
                if (_instances.ContainsKey(type) || !(seen ??= new()).Add((c.GetType(), type))) continue;
                (missing ??= new()).Add($"{c.GetType().Name} needs {type.Name} (first on '{c.GameObject.Path}')");
            }
        }
        if (missing != null)
            throw new InvalidOperationException("The scene is missing instances its components need: " + string.Join("; ", missing) + ".");
    }

    public void ClearInstance<T>(T instance) where T : class
    {
        if (_instances.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, instance)) _instances.Remove(typeof(T));
    }

    // ---------- lookup ----------

    /// <summary>The first active object of that name, or, with a '/' in it, the object at that path from a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var r in Roots)
                if (r.Name == rootName)
                {
                    var f = r.Find(nameOrPath[(slash + 1)..]);
                    if (f != null) return f;
                }
            return null;
        }
        foreach (var r in Roots)
        {
            var f = FindActive(r, nameOrPath);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Children)
        {
            var f = FindActive(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first object of that name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var r in Roots)
        {
            if (r.Name == name) return r;
            var f = r.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
            if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag) =>
        AllObjects().Where(o => o.ActiveInHierarchy && o.Tag == tag).ToArray();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _all)
            if (c is T t && !c._destroyed && (includeInactive || c._isEnabledInScene)) return t;
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        _all.Where(c => c is T && !c._destroyed && (includeInactive || c._isEnabledInScene)).Cast<T>().ToArray();

    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>();
        for (var i = Roots.Count - 1; i >= 0; i--) stack.Push(Roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.ChildCount - 1; i >= 0; i--) stack.Push(o.GetChild(i));
        }
    }

    public int ComponentCount => _all.Count;

    // ---------- creation and destruction ----------

    internal void AddRoot(GameObject o)
    {
        Roots.Add(o);
        HierarchyVersion++;
    }

    /// <summary>Changes whenever an object is added, removed, re-parented or reordered (draw-order caches key on it).</summary>
    internal int HierarchyVersion;

    /// <summary>Copies an object tree (a live object or a detached prototype) into this scene.</summary>
    public GameObject Instantiate(GameObject original, GameObject? parent = null)
    {
        var copy = SceneCloner.Clone(original);
        if (parent != null) parent.AddChildRaw(copy);
        else AddRoot(copy);
        AttachTree(copy, parent == null || parent.ActiveInHierarchy);
        return copy;
    }

    private void AttachTree(GameObject root, bool parentActive)
    {
        SetFlags(root, parentActive);
        var comps = new List<Component>();
        Collect(root, comps);
        foreach (var c in comps) AddAndAwake(c);
        foreach (var c in comps)
            if (c.Enabled && c.GameObject.ActiveInHierarchy) Enable(c);

        void SetFlags(GameObject o, bool pa)
        {
            o._scene = this;
            o._activeInHierarchy = pa && o.ActiveSelf;
            foreach (var ch in o.Children) SetFlags(ch, o._activeInHierarchy);
        }

        static void Collect(GameObject o, List<Component> list)
        {
            list.AddRange(o._components);
            foreach (var ch in o.Children) Collect(ch, list);
        }
    }

    internal void Register(Component c)
    {
        AddAndAwake(c);
        if (c.Enabled && c.GameObject.ActiveInHierarchy) Enable(c);
    }

    private void AddAndAwake(Component c)
    {
        if (c._awoken) return;
        c._awoken = true;
        c._updateIndex = _all.Count;
        _all.Add(c);
        using (Enter()) Call(c, LifeStep.Awake);
    }

    internal void Enable(Component c)
    {
        if (c._isEnabledInScene || c._destroyed) return;
        c._isEnabledInScene = true;
        Call(c, LifeStep.OnEnable);
        if (!c._started) _pendingStart.Add(c);
    }

    internal void Disable(Component c)
    {
        if (!c._isEnabledInScene) return;
        c._isEnabledInScene = false;
        Invoker.Cancel(c, null);
        Routines.StopAll(c);
        Call(c, LifeStep.OnDisable);
    }

    public void Destroy(GameObject obj)
    {
        if (obj._destroyed || _destroyQueue.Contains(obj)) return;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c._destroyed || _destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    /// <summary>Destroys at once rather than at the end of the frame.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (obj._destroyed) return;
        obj.SetActive(false);
        var comps = new List<Component>();
        CollectAll(obj, comps);
        foreach (var c in comps)
        {
            Call(c, LifeStep.OnDestroy);
            c._destroyed = true;
        }
        obj.MarkDestroyed();
        obj.DetachFromParent();
        Tweens.CancelTree(obj);
        _compactNeeded = true;

        static void CollectAll(GameObject o, List<Component> list)
        {
            list.AddRange(o._components);
            foreach (var ch in o.Children) CollectAll(ch, list);
        }
    }

    private void ProcessDestroyQueue()
    {
        while (_destroyComponents.Count > 0)
        {
            var c = _destroyComponents[^1];
            _destroyComponents.RemoveAt(_destroyComponents.Count - 1);
            if (c._destroyed) continue;
            Disable(c);
            Call(c, LifeStep.OnDestroy);
            c._destroyed = true;
            c.GameObject._components.Remove(c);
            _compactNeeded = true;
        }
        while (_destroyQueue.Count > 0)
        {
            var o = _destroyQueue[^1];
            _destroyQueue.RemoveAt(_destroyQueue.Count - 1);
            DestroyImmediate(o);
        }
        if (_compactNeeded)
        {
            _all.RemoveAll(c => c._destroyed);
            for (var i = 0; i < _all.Count; i++) _all[i]._updateIndex = i;
            _pendingStart.RemoveAll(c => c._destroyed);
            _compactNeeded = false;
        }
    }

    // ---------- the frame ----------

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        using var scope = Enter();
        if (!_needsVerified)
        {
            // Everything composed so far has woken: a missing collaborator fails here, not later at play.
            _needsVerified = true;
            VerifyNeeds();
        }
        Time.Advance(deltaTime);

        Events.Process();

        if (_pendingStart.Count > 0)
        {
            var count = _pendingStart.Count;
            for (var i = 0; i < count && i < _pendingStart.Count; i++)
            {
                var c = _pendingStart[i];
                if (c._started || c._destroyed || !c._isEnabledInScene) continue;
                c._started = true;
                Call(c, LifeStep.Start);
            }
            _pendingStart.RemoveAll(c => c._started || c._destroyed);
        }

        _fixedAccumulator += deltaTime;
        var fixedSteps = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime && fixedSteps < 8)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            fixedSteps++;
            var n = _all.Count;
            for (var i = 0; i < n; i++)
            {
                var c = _all[i];
                if (c._isEnabledInScene && c._started && c.WantsFixedUpdate) Call(c, LifeStep.FixedUpdate);
            }
        }
        if (fixedSteps == 8) _fixedAccumulator = 0;

        var count2 = _all.Count;
        for (var i = 0; i < count2; i++)
        {
            var c = _all[i];
            if (c._isEnabledInScene && c._started && c.WantsUpdate) Call(c, LifeStep.Update);
        }

        Invoker.Run();
        Routines.Run();
        Tweens.Run(deltaTime);
        Animators.Run(deltaTime);

        var count3 = _all.Count;
        for (var i = 0; i < count3; i++)
        {
            var c = _all[i];
            if (c._isEnabledInScene && c._started && c.WantsLateUpdate) Call(c, LifeStep.LateUpdate);
        }

        ProcessDestroyQueue();
    }

    private bool _redrawRequested;

    /// <summary>
    /// Asks the host to draw the next frame even when its draw list is the same as the last one drawn: for a change
    /// the draw list cannot show, such as new pixels in a picture already on the screen. Anything that moves, fades or
    /// changes text is seen without it.
    /// </summary>
    public void RequestRedraw() => _redrawRequested = true;

    /// <summary>True once after <see cref="RequestRedraw"/>; the host's redraw gate takes it.</summary>
    public bool TakeRedrawRequest()
    {
        var r = _redrawRequested;
        _redrawRequested = false;
        return r;
    }

    /// <summary>Asks the host to quit after this frame; listeners of <see cref="Quitting"/> run now.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Write("Exception while quitting: " + e.Message);
        }
        Prefs.Save();
    }

    // ---------- fault isolation ----------

    private enum LifeStep { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy }

    private void Call(Component c, LifeStep step)
    {
        var outer = _running;
        _running = c;
        try
        {
            switch (step)
            {
                case LifeStep.Awake: c.Awake(); break;
                case LifeStep.OnEnable: c.OnEnable(); break;
                case LifeStep.Start: c.Start(); break;
                case LifeStep.Update: c.Update(); break;
                case LifeStep.FixedUpdate: c.FixedUpdate(); break;
                case LifeStep.LateUpdate: c.LateUpdate(); break;
                case LifeStep.OnDisable: c.OnDisable(); break;
                case LifeStep.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportFault(c, step.ToString(), e);
        }
        finally
        {
            _running = outer;
        }
    }

    /// <summary>Runs an action for a component, logging instead of throwing.</summary>
    public void Guard(Component c, string step, Action action)
    {
        var outer = _running;
        _running = c;
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportFault(c, step, e);
        }
        finally
        {
            _running = outer;
        }
    }

    internal void Guard(Component c, MethodInfo method)
    {
        var outer = _running;
        _running = c;
        try
        {
            method.Invoke(c, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ReportFault(c, method.Name, e.InnerException);
        }
        catch (Exception e)
        {
            ReportFault(c, method.Name, e);
        }
        finally
        {
            _running = outer;
        }
    }

    internal void ReportFault(Component c, string step, Exception e)
    {
        var path = c.GameObject?.Path ?? "(no object)";
        var where = e.StackTrace?.Split('\n').FirstOrDefault()?.Trim() ?? "";
        Log.Write($"Exception in {c.GetType().Name}.{step} on '{path}': {e.GetType().Name}: {e.Message} {where}");
    }
}

/// <summary>The frame clock of a scene: frame time and time since start, advanced by the host.</summary>
public sealed class SceneTime
{
    public float DeltaTime { get; private set; }
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    public int FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        TimeAsDouble += dt;
        FrameCount++;
    }
}

/// <summary>The scene's shared random generator, seedable.</summary>
public sealed class SceneRandom
{
    private Random _rng;

    public SceneRandom(int seed) => _rng = new Random(seed);

    public void Reseed(int seed) => _rng = new Random(seed);

    /// <summary>A float from 0 to 1, both ends possible.</summary>
    public float Value => _rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    /// <summary>An integer from <paramref name="min"/> up to but excluding <paramref name="max"/>; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends possible.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;
}

/// <summary>The wall clock for local dates.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A wall clock that tests move by hand.</summary>
public sealed class ManualWallClock : IWallClock
{
    public DateTime Now { get; set; }
    public ManualWallClock(DateTime start) => Now = start;
    public void AdvanceDays(double days) => Now = Now.AddDays(days);
}
