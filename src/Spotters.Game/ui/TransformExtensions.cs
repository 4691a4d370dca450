/*
 * Helpers for walking, clearing and laying out UI hierarchies. The searches match part of an
 * object's name, case-sensitively, and append to a collection the caller owns without clearing it
 * first. The numbered lookup builds on the recursive search and then reads an index out of each
 * name found. The edge setters change one side of a rectangle and keep the other three.
 */
using System.Globalization;
using Spotters.Engine;
using Spotters.Engine.UI;

namespace Spotters.Game.UI;

public static class TransformExtensions
{
    /// <summary>Destroys every direct child at the end of the frame.</summary>
    public static void DestroyAllChild(this Transform t)
    {
        foreach (var child in t.Children)
            Objects.Destroy(child.gameObject);
    }

    public static void DestroyImmediateAllChild(this Transform t)
    {
        // The count is read again on each pass and the first child taken, because the list shrinks
        // during the loop; this relies on DestroyImmediate detaching the child before it returns.
        while (t.childCount > 0)
            Objects.DestroyImmediate(t.GetChild(0).gameObject);
    }

    public static void GetChildsLikeName(this Transform t, string text, List<Transform> results)
    {
        foreach (var child in t.Children)
        {
            if (child.gameObject.name.Contains(text, StringComparison.Ordinal))
                results.Add(child);
        }
    }

    /// <summary>The element itself and its whole subtree, inactive ones included.</summary>
    public static void GetChildsLikeNameInAllChilds(this Transform t, string text, List<Transform> results)
    {
        if (t.gameObject.name.Contains(text, StringComparison.Ordinal))
            results.Add(t);
        foreach (var child in t.Children)
            child.GetChildsLikeNameInAllChilds(text, results);
    }

    /// <summary>Matching elements keyed by the number after the first underscore of their names ("Point_3" to 3);
    /// names without such a number are skipped with a warning.</summary>
    public static void GetChildsOrderListLikeNameInAllChilds(this Transform t, string text, Dictionary<int, Transform> results)
    {
        var found = new List<Transform>();
        t.GetChildsLikeNameInAllChilds(text, found);
        foreach (var f in found)
        {
            var name = f.gameObject.name;
            var underscore = name.IndexOf('_', StringComparison.Ordinal);
            // The whole rest of the name must parse: "Point_3" gives 3 and "Point_-2" gives -2,
            // but "Point_3_b" and "Point_" are skipped.
            if (underscore < 0 || !int.TryParse(name.AsSpan(underscore + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                Log.Warning($"[UI] '{name}' has no number after an underscore");
                continue;
            }

            // Two names with the same number do not fail: the one found later, parents before
            // their children, replaces the earlier.
            results[n] = f;
        }
    }

    public static void SetLeft(this RectTransform rt, float left) => rt.offsetMin = rt.offsetMin with { X = left };

    public static void SetBottom(this RectTransform rt, float bottom) => rt.offsetMin = rt.offsetMin with { Y = bottom };

    /// <summary>
    /// The value is an inset, so its sign is flipped: 20 stores an offsetMax.X of -20.
    /// </summary>
    public static void SetRight(this RectTransform rt, float right) => rt.offsetMax = rt.offsetMax with { X = -right };

    public static void SetTop(this RectTransform rt, float top) => rt.offsetMax = rt.offsetMax with { Y = -top };

    public static void RemoveComponentInAllChilds<T>(this Transform t)
        where T : Component
    {
        var found = new List<T>();
        t.gameObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var c in found)
            Objects.Destroy(c);
    }
}
