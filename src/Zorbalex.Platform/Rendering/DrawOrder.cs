using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Platform.Rendering;

/// <summary>Draw order of a scene: roots by their canvas sort order, then depth first in sibling order.</summary>
public static class DrawOrder
{
    private sealed class Cache
    {
        public int Frame = -1;
        public readonly List<(GameObject, Canvas?)> Roots = new();
        public readonly Dictionary<GameObject, long> Ranks = new();
        public int RankVersion = -1;
        public int RankFrame = -1;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, Cache> Caches = new();

    public static List<(GameObject Root, Canvas? Canvas)> CanvasRoots(Scene scene)
    {
        var cache = Caches.GetOrCreateValue(scene);
        cache.Roots.Clear();
        foreach (var r in scene.Roots)
        {
            if (!r.ActiveInHierarchy) continue;
            cache.Roots.Add((r, r.GetComponent<Canvas>()));
        }
        // insertion sort: stable and allocation-free for the handful of roots a scene has
        var list = cache.Roots;
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var key = item.Item2?.SortOrder ?? 0;
            var j = i - 1;
            while (j >= 0 && (list[j].Item2?.SortOrder ?? 0) > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
        return list;
    }

    /// <summary>Maps a screen point into the space a canvas root's objects are placed in.</summary>
    public static Vector2 ScreenToCanvasSpace(Scene scene, Canvas? canvas, Vector2 screen)
    {
        if (canvas != null && canvas.RenderMode == CanvasRenderMode.Camera && scene.MainCamera != null)
            return scene.MainCamera.ScreenToWorldPoint(screen);
        return screen - new Vector2(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);
    }

    /// <summary>Position of an object in the draw order of this frame; larger is drawn later, on top.</summary>
    public static long Rank(GameObject o)
    {
        var scene = o.Scene;
        if (scene == null) return -1;
        var cache = Caches.GetOrCreateValue(scene);
        if (cache.RankVersion != scene.HierarchyVersion || cache.RankFrame != scene.Time.FrameCount || !cache.Ranks.ContainsKey(o))
        {
            cache.Ranks.Clear();
            long n = 0;
            foreach (var (root, _) in CanvasRoots(scene)) Walk(root, ref n, cache.Ranks);
            cache.RankFrame = scene.Time.FrameCount;
            cache.RankVersion = scene.HierarchyVersion;
        }
        return cache.Ranks.TryGetValue(o, out var r) ? r : -1;
    }

    private static void Walk(GameObject o, ref long n, Dictionary<GameObject, long> ranks)
    {
        ranks[o] = n++;
        for (var i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), ref n, ranks);
    }
}
