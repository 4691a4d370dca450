using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;

namespace Spotters.Game.UI;

public static class RectTransformExtensions
{
    public static float GetWidth(this RectTransform rt) => rt.rect.width;

    public static float GetHeight(this RectTransform rt) => rt.rect.height;

    public static Vector2 GetSize(this RectTransform rt) => rt.rect.size;

    /// <summary>At the world top-left corner, sized bottom-right minus top-left (so the height is negative).</summary>
    public static Rect GetWorldRect(this RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var topLeft = c[1];
        var bottomRight = c[3];
        return new Rect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    /// <summary>From the projected top-left to the projected bottom-right corner, y measured from the screen's top.</summary>
    public static Rect GetScreenRect(this RectTransform rt, UICamera camera)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var tl = camera.WorldToScreenPoint(c[1]);
        var br = camera.WorldToScreenPoint(c[3]);
        var h = camera.ScreenHeight;
        return new Rect(tl.X, h - tl.Y, br.X - tl.X, (h - br.Y) - (h - tl.Y));
    }

    public static Rect GetScreenRect(this RectTransform rt) => rt.GetScreenRect(UIRoot.For(rt.World).Camera);

    /// <summary>Moves the element by the least amount that brings its box inside the window, <paramref name="margin"/>
    /// pixels from each edge; a box larger than the window keeps its top-left corner on screen.</summary>
    public static void KeepInsideScreen(this RectTransform rt, UICamera camera, float margin = 8f)
    {
        var box = camera.RendererBounds(rt);
        static float Shift(float min, float max, float limit, float margin)
        {
            if (min < margin)
                return margin - min;
            return max > limit - margin ? Math.Max(limit - margin - max, margin - min) : 0;
        }

        var dx = Shift(box.X, box.Right, camera.ScreenWidth, margin);
        var dy = Shift(box.Y, box.Bottom, camera.ScreenHeight, margin);
        if (dx == 0 && dy == 0)
            return;
        var ppu = camera.PixelsPerWorldUnit;

        // Renderer pixels run down the screen, world units up.
        rt.position += new Vector3(dx / ppu, -dy / ppu, 0);
    }

    /// <summary>A translation and scale (no rotation) mapping <paramref name="source"/> onto <paramref name="target"/>,
    /// in the source's local space.</summary>
    public static Matrix4x4 GetRectTransformFitMatrix(this RectTransform source, RectTransform target, bool keepAspect)
    {
        var s = source.GetWorldRect();
        var t = target.GetWorldRect();
        var sx = t.width / s.width;
        var sy = t.height / s.height;
        if (keepAspect)
        {
            var ratio = s.GetAspectRatio() / t.GetAspectRatio();
            sx = sy = ratio >= 1 ? t.width / s.width : t.height / s.height;
        }

        var sourceCentre = source.InverseTransformPoint(new Vector3(s.center, 0));
        var targetCentre = source.InverseTransformPoint(new Vector3(t.center, 0));
        var move = targetCentre - sourceCentre;
        move.Z = 0;
        return Matrix4x4.CreateScale(sx, sy, 1) * Matrix4x4.CreateTranslation(move);
    }

    public static void ResetPreferredSize(this RectTransform rt) =>
        rt.sizeDelta = new Vector2(LayoutUtility.GetPreferredWidth(rt), LayoutUtility.GetPreferredHeight(rt));

    public static void ResetPreferredWidth(this RectTransform rt) => rt.sizeDelta = rt.sizeDelta with { X = LayoutUtility.GetPreferredWidth(rt) };

    public static void ResetPreferredHeight(this RectTransform rt) => rt.sizeDelta = rt.sizeDelta with { Y = LayoutUtility.GetPreferredHeight(rt) };

    public static void ScaleSize(this RectTransform rt, float scale) => rt.sizeDelta *= scale;

    public static void CloneSize(this RectTransform a, RectTransform b) => b.sizeDelta = a.sizeDelta;

    public static void SetPivotAndAnchors(this RectTransform rt, Vector2 point)
    {
        rt.pivot = point;
        rt.anchorMin = point;
        rt.anchorMax = point;
    }

    /// <summary>Grows or shrinks about the pivot: lower offsets move by -d * pivot, upper by d * (1 - pivot).</summary>
    public static void SetSize(this RectTransform rt, Vector2 newSize)
    {
        var d = newSize - rt.rect.size;
        var pivot = rt.pivot;
        rt.offsetMin -= d * pivot;
        rt.offsetMax += d * (Vector2.One - pivot);
    }

    public static void SetWidth(this RectTransform rt, float width) => rt.SetSize(new Vector2(width, rt.rect.height));

    public static void SetHeight(this RectTransform rt, float height) => rt.SetSize(new Vector2(rt.rect.width, height));

    public static void SetAnchoredPositionX(this RectTransform rt, float x) => rt.anchoredPosition = rt.anchoredPosition with { X = x };

    public static void SetAnchoredPositionY(this RectTransform rt, float y) => rt.anchoredPosition = rt.anchoredPosition with { Y = y };

    /// <summary>Graphics that are not hit targets never enter hit-testing here, so there is nothing to unregister.</summary>
    public static void UnregisterNoRaycastGraphicForCanvas(this Transform root, bool includeInactive)
    {
    }
}
