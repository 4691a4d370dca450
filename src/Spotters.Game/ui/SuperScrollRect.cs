/*
 * Passes drag events on to the base scroll view first, then to a pair of optional callbacks.
 */
using Spotters.Engine;
using Spotters.Engine.Input;
using Spotters.Engine.UI;

namespace Spotters.Game.UI;

/// <summary>A scroll view that also reports the start and end of primary-button drags.</summary>
public sealed class SuperScrollRect : ScrollRect
{
    public Action? onBeginDrag { get; set; }

    public Action<PointerEventData>? onEndDrag { get; set; }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        // Only the start requires an active, enabled view, so an end can be reported without a
        // start.
        if (eventData.button == PointerButton.Primary && isActiveAndEnabled)
            onBeginDrag?.Invoke();
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        if (eventData.button == PointerButton.Primary)
            onEndDrag?.Invoke(eventData);
    }

    /// <summary>
    /// Clears both callbacks so that a clone does not report its drags to the source's listeners.
    /// </summary>
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        onBeginDrag = null;
        onEndDrag = null;
    }
}
