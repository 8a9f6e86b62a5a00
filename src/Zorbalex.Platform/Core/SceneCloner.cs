/*
 * Cloning runs in three passes over one map, keyed by reference, from each original object and
 * component to its copy. CopyTree first builds the whole new tree and fills the map, Remap then
 * redirects the fields of the copied components, and OnCloned is called last. Redirecting has to
 * wait for the full map, because a field may point at an object that is copied later in the walk.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zorbalex.Platform.Core;

/// <summary>
/// Deep copies of object trees. Components are copied field by field; fields that point at objects or
/// components inside the copied tree (directly, in arrays or in lists, or as the target of a delegate) are
/// pointed at their copies. A component with mutable state of its own deep-copies it in <see cref="ICloneAware.OnCloned"/>.
/// </summary>
public static class SceneCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(GameObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, null, map);
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
        // A separate loop, so a hook finds the fields of other copied components already
        // redirected, whatever their order in the map.
        foreach (var pair in map)
            if (pair.Value is ICloneAware aware) aware.OnCloned(map);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, GameObject? parent, Dictionary<object, object> map)
    {
        var o = parent == null ? GameObject.CreateDetached(src.Name) : GameObject.CreateDetached(src.Name);
        if (parent != null) parent.AddChildRaw(o);
        o.Tag = src.Tag;
        o.AnchorMin = src.AnchorMin;
        o.AnchorMax = src.AnchorMax;
        o.Pivot = src.Pivot;
        o.SizeDelta = src.SizeDelta;
        o.LocalPosition = src.LocalPosition;
        o.LocalRotation = src.LocalRotation;
        o.LocalScale = src.LocalScale;
        o.SetActiveSelfRaw(src.ActiveSelf);
        map[src] = o;
        foreach (var c in src._components)
        {
            // A destroyed component gets no copy and no map entry, so a field that points at it
            // keeps the original reference.
            if (c.IsDestroyed) continue;
            // The copy is shallow and runs no constructor: until Remap, its arrays and lists are
            // the very ones the original holds.
            var cc = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            cc.ResetForCopy(o);
            o._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.Children) CopyTree(child, o, map);
        return o;
    }

    private static FieldInfo[] Fields(Type t) => FieldsByType.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Reflection on a derived type leaves out the private fields of its bases, so each level
        // is read separately, stopping before Component's own fields.
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && NeedsRemap(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    /// <summary>
    /// Decides by declared type, recursively: List&lt;GameObject[]&gt; qualifies, while
    /// List&lt;int&gt; or a dictionary does not and stays shared with the original.
    /// </summary>
    private static bool NeedsRemap(Type t) =>
        t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) ||
        (t.IsArray && NeedsRemap(t.GetElementType()!)) ||
        (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && NeedsRemap(t.GetGenericArguments()[0]));

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            f.SetValue(c, RemapValue(v, map));
        }
    }

    private static object RemapValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case GameObject or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case Delegate d:
                // A delegate to a static method has no target, and a capturing lambda targets its
                // closure, which is not in the map; both are returned unchanged.
                if (d.Target != null && map.TryGetValue(d.Target, out var target) && d.GetInvocationList().Length == 1)
                    return Delegate.CreateDelegate(d.GetType(), target, d.Method);
                return d;
            case Array arr:
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(RemapValue(e, map), i);
                }
                return copy;
            case IList list:
                // Filling a new list leaves the original's untouched. Nulls keep their place: with
                // A in the tree and X outside, [A, null, X] becomes [copy of A, null, X].
                var newList = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) newList.Add(e == null ? null : RemapValue(e, map));
                return newList;
            default:
                return v;
        }
    }
}

/// <summary>Implemented by components that must deep-copy mutable state when their object is copied.</summary>
public interface ICloneAware
{
    /// <summary>
    /// Runs on the copy, not the original; a lookup finds nothing for objects outside the copied
    /// tree.
    /// </summary>
    void OnCloned(IReadOnlyDictionary<object, object> originalToCopy);
}
