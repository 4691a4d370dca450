namespace Spotters.Engine.UI;

/// <summary>Clips the subtree to this element's rectangle (its screen bounding box when rotated). Nested clips
/// intersect, and hit-testing honours them.</summary>
public sealed class RectClip : UIBehaviour
{
    internal override void Register(RectTransform rt) => rt.Clip = this;

    internal override void Unregister(RectTransform rt)
    {
        if (ReferenceEquals(rt.Clip, this))
            rt.Clip = null;
    }
}
