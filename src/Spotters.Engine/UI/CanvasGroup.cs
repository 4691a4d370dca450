/*
 * Keeps an opacity between 0 and 1 and publishes itself as the RectTransform's Group while
 * registered.
 */
namespace Spotters.Engine.UI;

/// <summary>Opacity for a whole subtree; nested groups multiply.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    internal override void Register(RectTransform rt) => rt.Group = this;

    internal override void Unregister(RectTransform rt)
    {
        // Leaves the slot alone if another group has since taken it.
        if (ReferenceEquals(rt.Group, this))
            rt.Group = null;
    }
}
