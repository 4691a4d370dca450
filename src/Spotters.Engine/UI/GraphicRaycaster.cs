namespace Spotters.Engine.UI;

/// <summary>A hit-test switch for a subtree (one per dialog): while disabled nothing below it is hit, up to a
/// nested raycaster of its own.</summary>
public sealed class GraphicRaycaster : UIBehaviour
{
    internal override void Register(RectTransform rt) => rt.Raycaster = this;

    internal override void Unregister(RectTransform rt)
    {
        if (ReferenceEquals(rt.Raycaster, this))
            rt.Raycaster = null;
    }
}
