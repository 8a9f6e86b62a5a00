/*
 * Scans a parent's direct children in index order, comparing tags; TRPath finds its fill and
 * collider this way and keeps the results.
 */
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>Child lookups by tag; they look at direct children only.</summary>
public static class TRCommonUtil
{
    /// <summary>
    /// When several children share the tag, the lowest index wins, so sibling order matters.
    /// </summary>
    public static GameObject? FindChildByTag(GameObject? parent, string tag)
    {
        if (parent == null || string.IsNullOrEmpty(tag)) return null;
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).CompareTag(tag)) return parent.GetChild(i);
        return null;
    }

    public static List<GameObject> FindChildrenByTag(GameObject? parent, string tag)
    {
        var found = new List<GameObject>();
        // Callers can loop without a null check: no parent or tag gives an empty list.
        if (parent == null || string.IsNullOrEmpty(tag)) return found;
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).CompareTag(tag)) found.Add(parent.GetChild(i));
        return found;
    }
}
