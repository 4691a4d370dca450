/*
 * Resizes its own element to a width-to-height ratio during the placing step of the layout pass,
 * when its ancestors have already been placed.
 */
namespace Spotters.Engine.UI;

public enum AspectMode
{
    None,
    WidthControlsHeight,
    HeightControlsWidth,
    FitInParent,
    EnvelopeParent,
}

/// <summary>Keeps the element at <see cref="aspectRatio"/> (width / height).</summary>
public sealed class AspectRatioFitter : LayoutController
{
    public AspectMode aspectMode { get; set; }

    public float aspectRatio { get; set; } = 1f;

    public override void SetLayout()
    {
        var rt = rectTransform;
        // A zero or negative ratio counts as 1, which keeps zero out of the divisions below.
        var ratio = aspectRatio <= 0 ? 1f : aspectRatio;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(Axis.Vertical, rt.rect.width / ratio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(Axis.Horizontal, rt.rect.height * ratio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                {
                    if (rt.parent is not RectTransform p)
                        return;
                    var ps = p.rect.size;
                    var w = ps.X;
                    var h = ps.X / ratio;
                    // In a 200x100 parent with ratio 1, full width needs height 200, which is too
                    // tall: FitInParent switches to 100x100, while EnvelopeParent keeps 200x200
                    // and overflows.
                    var fitsByWidth = h <= ps.Y;
                    if (fitsByWidth != (aspectMode == AspectMode.FitInParent))
                    {
                        h = ps.Y;
                        w = ps.Y * ratio;
                    }

                    // With both anchors on one point the anchor box is empty, so sizeDelta is the
                    // size itself.
                    rt.anchorMin = new System.Numerics.Vector2(0.5f);
                    rt.anchorMax = new System.Numerics.Vector2(0.5f);
                    rt.anchoredPosition = System.Numerics.Vector2.Zero;
                    rt.sizeDelta = new System.Numerics.Vector2(w, h);
                    break;
                }
        }
    }
}
