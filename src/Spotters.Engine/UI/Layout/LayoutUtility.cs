/*
 * Answers size questions for layout groups and fitters from the components on one object. It only
 * reads: a group's preferred size is whatever its last Measure stored, so the group has to be
 * measured before a parent asks.
 */
namespace Spotters.Engine.UI;

public static class LayoutUtility
{
    /// <summary>The preferred width: a <see cref="LayoutElement"/> override, else a layout group's, else the graphic's,
    /// else the current width.</summary>
    public static float GetPreferredWidth(RectTransform rt) => Get(rt, horizontal: true);

    public static float GetPreferredHeight(RectTransform rt) => Get(rt, horizontal: false);

    /// <summary>
    /// May return the unset -1 as well as 0, so callers should test for a positive weight.
    /// </summary>
    public static float GetFlexibleWidth(RectTransform rt) => rt.gameObject.GetComponent<LayoutElement>() is { enabled: true } le ? le.flexibleWidth : 0f;

    public static float GetFlexibleHeight(RectTransform rt) => rt.gameObject.GetComponent<LayoutElement>() is { enabled: true } le ? le.flexibleHeight : 0f;

    public static bool IgnoresLayout(RectTransform rt) => rt.gameObject.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true };

    private static float Get(RectTransform rt, bool horizontal)
    {
        var go = rt.gameObject;
        if (go.GetComponent<LayoutElement>() is { enabled: true } le)
        {
            var v = horizontal ? le.preferredWidth : le.preferredHeight;
            // Zero is a real override; a negative value passes the question on to the next source.
            if (v >= 0)
                return v;
        }

        if (go.GetComponent<LayoutGroup>() is { enabled: true } group)
            return horizontal ? group.preferredWidth : group.preferredHeight;
        if (rt.Graphic is ILayoutElement element and Behaviour { enabled: true })
            return horizontal ? element.preferredWidth : element.preferredHeight;
        // With no other source, the current size is the answer, so fitting to it changes nothing.
        return horizontal ? rt.rect.width : rt.rect.height;
    }
}
