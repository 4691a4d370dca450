/*
 * Writes its element's own size in the measuring step, so parents, which are measured later, see
 * the fitted size.
 */
namespace Spotters.Engine.UI;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes the element to its own preferred size (from its text, image or layout group).</summary>
public sealed class ContentSizeFitter : LayoutController
{
    public FitMode horizontalFit { get; set; }

    public FitMode verticalFit { get; set; }

    public override void CalculateLayout()
    {
        var rt = rectTransform;
        // The size getters below return the group's stored result, so the group on this object is
        // measured first.
        if (rt.gameObject.GetComponent<LayoutGroup>() is { enabled: true } g)
            g.CalculateLayout();
        if (horizontalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(Axis.Horizontal, LayoutUtility.GetPreferredWidth(rt));
        if (verticalFit == FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(Axis.Vertical, LayoutUtility.GetPreferredHeight(rt));
    }
}
