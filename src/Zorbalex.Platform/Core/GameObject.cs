using System.Numerics;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Core;

/// <summary>
/// A node of the scene: name, tag, parent and ordered children, components and a rectangle placement.
/// Placement follows the usual UI rules: the pivot sits at <see cref="LocalPosition"/> from the anchor
/// reference point inside the parent's rectangle; the rectangle is <see cref="SizeDelta"/> plus the part of
/// the parent's size spanned by the anchors. Units are canvas units, y up.
/// An object made without a scene is a detached prototype: its components wait until a copy of it is attached.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    internal readonly List<Component> _components = new();
    private GameObject? _parent;
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _destroyed;
    internal Scene? _scene;

    public string Name;
    public string Tag = "Untagged";

    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);
    /// <summary>Position of the pivot relative to the anchor reference point (the anchored position).</summary>
    public Vector2 LocalPosition;
    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float LocalRotation;
    public Vector2 LocalScale = Vector2.One;

    /// <summary>
    /// Makes an object at the root of the current scene (<see cref="Core.Scene.Current"/>, thread-static, so setup code
    /// need not pass the scene around; <see cref="Core.Scene.Enter"/> makes a scene current for a block). Throws when
    /// no scene is current: a root object outside any scene is made with <see cref="CreateDetached"/>.
    /// </summary>
    public GameObject(string name) : this(name, Core.Scene.Current ?? throw NoCurrentScene(name), null) { }

    private static InvalidOperationException NoCurrentScene(string name) =>
        new($"new GameObject(\"{name}\") needs a current scene: build inside scene.Enter() (or a host's Build), or use GameObject.CreateDetached for a prototype.");

    /// <summary>Makes an object under <paramref name="parent"/> (in the parent's scene, or detached with it).</summary>
    public GameObject(string name, GameObject parent) : this(name, parent._scene, parent) { }

    private GameObject(string name, Scene? scene, GameObject? parent)
    {
        Name = name;
        _scene = scene;
        if (parent != null)
        {
            _parent = parent;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
            if (scene != null) scene.HierarchyVersion++;
        }
        else if (scene != null)
        {
            scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>Makes a detached prototype object, outside any scene (for templates).</summary>
    public static GameObject CreateDetached(string name) => new(name, null, null);

    public Scene? Scene => _scene;
    public GameObject? Parent => _parent;
    /// <summary>The children in order; a foreach over them allocates nothing.</summary>
    public ChildList Children => new(_children);
    public int ChildCount => _children.Count;
    public GameObject GetChild(int i) => _children[i];
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && _scene != null;
    public bool IsDestroyed => _destroyed;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The path from the root, names joined by '/'.</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public int SiblingIndex
    {
        get
        {
            if (_parent != null) return _parent._children.IndexOf(this);
            return _scene?.Roots.IndexOf(this) ?? 0;
        }
        set
        {
            var list = _parent != null ? _parent._children : _scene?.Roots;
            if (list == null) return;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            if (_scene != null) _scene.HierarchyVersion++;
        }
    }

    /// <summary>Moves the object to the end of its siblings, so it is drawn in front of them.</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        var parentActive = _parent?._activeInHierarchy ?? true;
        UpdateActive(parentActive);
    }

    private void UpdateActive(bool parentActive)
    {
        var now = parentActive && _activeSelf && !_destroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (_scene != null)
        {
            foreach (var c in _components.ToArray())
            {
                if (!c.Enabled) continue;
                if (now) _scene.Enable(c); else _scene.Disable(c);
            }
        }
        foreach (var child in _children.ToArray()) child.UpdateActive(now);
    }

    /// <summary>Re-parents the object. With <paramref name="keepWorldPosition"/> its canvas position stays.</summary>
    public void SetParent(GameObject? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent) return;
        var world = keepWorldPosition ? Position : default;
        if (_parent != null) _parent._children.Remove(this);
        else _scene?.Roots.Remove(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else _scene?.AddRoot(this);
        if (_scene != null) _scene.HierarchyVersion++;
        if (keepWorldPosition) Position = world;
        UpdateActive(parent == null || parent._activeInHierarchy);
    }

    // ---------- components ----------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.GameObject = this;
        _components.Add(c);
        _scene?.Register(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first component of the kind on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list.ToArray();
    }

    private void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectComponents(list, includeInactive);
    }

    /// <summary>The first component of the kind on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the parameterless method of that name on every component of this object that has one.</summary>
    public void SendMessage(string methodName)
    {
        // by index over the components present now: a component added by a receiver does not get this message
        var n = _components.Count;
        for (var i = 0; i < n && i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            var m = MethodCache.Find(c.GetType(), methodName);
            if (m == null) continue;
            if (_scene != null) _scene.Guard(c, m);
            else m.Invoke(c, null);
        }
    }

    // ---------- lookup ----------

    /// <summary>Finds a descendant by a path of names separated by '/', inactive ones included.</summary>
    public GameObject? Find(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            GameObject? next = null;
            foreach (var c in o._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>Finds a descendant of that name at any depth, inactive ones included.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public bool IsChildOf(GameObject other)
    {
        for (var o = this; o != null; o = o._parent)
            if (o == other) return true;
        return false;
    }

    // ---------- placement ----------

    private Rect ParentRect => _parent?.LocalRect ?? Canvas.ReferenceRect;

    /// <summary>The rectangle's size in local units.</summary>
    public Vector2 Size
    {
        get => SizeIn(ParentRect);
        set
        {
            var pr = ParentRect;
            SizeDelta = value - new Vector2(pr.Width * (AnchorMax.X - AnchorMin.X), pr.Height * (AnchorMax.Y - AnchorMin.Y));
        }
    }

    /// <summary>The rectangle in the object's own space (the pivot at the origin).</summary>
    public Rect LocalRect => LocalRectIn(ParentRect);

    /// <summary>Where the pivot sits in the parent's space.</summary>
    public Vector2 PivotInParent => PivotIn(ParentRect);

    public Matrix3x2 LocalMatrix => LocalMatrixIn(ParentRect);

    // The placement rules given the parent's rectangle; walks down the tree pass it along instead of asking upwards.
    internal Vector2 SizeIn(Rect pr) =>
        new Vector2(pr.Width * (AnchorMax.X - AnchorMin.X), pr.Height * (AnchorMax.Y - AnchorMin.Y)) + SizeDelta;

    internal Rect LocalRectIn(Rect pr)
    {
        var s = SizeIn(pr);
        return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
    }

    internal Vector2 PivotIn(Rect pr)
    {
        var ax = AnchorMin.X + (AnchorMax.X - AnchorMin.X) * Pivot.X;
        var ay = AnchorMin.Y + (AnchorMax.Y - AnchorMin.Y) * Pivot.Y;
        return new Vector2(pr.X + pr.Width * ax, pr.Y + pr.Height * ay) + LocalPosition;
    }

    /// <summary>Scale, then rotation, then translation to the pivot; the common unrotated, unscaled case skips the products.</summary>
    internal Matrix3x2 LocalMatrixIn(Rect pr)
    {
        var m = LocalRotation == 0 ? Matrix3x2.Identity : Matrix3x2.CreateRotation(LocalRotation * Mathf.Deg2Rad);
        if (LocalScale != Vector2.One) m = Matrix3x2.CreateScale(LocalScale) * m;
        var t = PivotIn(pr);
        m.M31 = t.X;
        m.M32 = t.Y;
        return m;
    }

    /// <summary>The transform from this object's space into canvas space.</summary>
    public Matrix3x2 WorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    /// <summary>The pivot's position in canvas space (canvas units from the centre, y up).</summary>
    public Vector2 Position
    {
        get => _parent == null ? PivotInParent : Vector2.Transform(PivotInParent, _parent.WorldMatrix);
        set
        {
            var local = value;
            if (_parent != null && Matrix3x2.Invert(_parent.WorldMatrix, out var inv)) local = Vector2.Transform(value, inv);
            LocalPosition += local - PivotInParent;
        }
    }

    public Vector2 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var p = _parent; p != null; p = p._parent) s *= p.LocalScale;
            return s;
        }
    }

    /// <summary>The rectangle's four corners in canvas space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>True when the canvas point falls inside the object's rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(canvasPoint, inv));
    }

    /// <summary>Sets anchors, pivot and size in one call; a shorthand for building scenes in code.</summary>
    public GameObject Place(Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        SizeDelta = size;
        LocalPosition = position;
        return this;
    }

    /// <summary>Stretches the object over the whole of its parent.</summary>
    public GameObject Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = Vector2.Zero;
        LocalPosition = Vector2.Zero;
        return this;
    }

    internal void MarkDestroyed()
    {
        _destroyed = true;
        foreach (var c in _children) c.MarkDestroyed();
    }

    internal void DetachFromParent()
    {
        if (_parent != null) _parent._children.Remove(this);
        else _scene?.Roots.Remove(this);
        _parent = null;
        if (_scene != null) _scene.HierarchyVersion++;
    }

    internal void AttachToScene(Scene scene, bool parentActive)
    {
        _scene = scene;
        _activeInHierarchy = parentActive && _activeSelf;
        foreach (var c in _components) scene.Register(c);
        foreach (var child in _children) child.AttachToScene(scene, _activeInHierarchy);
    }

    internal void AddChildRaw(GameObject child)
    {
        child._parent = this;
        _children.Add(child);
        if (_scene != null) _scene.HierarchyVersion++;
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    public override string ToString() => Path;
}

/// <summary>
/// An object's children, read-only. Enumerated with foreach it hands out the list's own enumerator, so that walking a
/// tree (finding an object, setting a subtree active) allocates nothing, as an enumerator boxed behind an interface would.
/// </summary>
public readonly struct ChildList : IReadOnlyList<GameObject>
{
    private readonly List<GameObject> _list;

    internal ChildList(List<GameObject> list) => _list = list;

    public int Count => _list.Count;
    public GameObject this[int index] => _list[index];
    public List<GameObject>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => _list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
