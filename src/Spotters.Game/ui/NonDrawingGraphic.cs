/*
 * Turns pointer events on an invisible UI area into assignable delegates. Clicks pass three checks
 * (primary button, active and enabled, interactable), then reach onClick and, with PostEvent set,
 * go on through PassEvent. Press and release check only the button, and enter and exit check
 * nothing here.
 */
using Spotters.Engine.Input;
using Spotters.Engine.UI;

namespace Spotters.Game.UI;

/// <summary>An invisible hit area: hit-tested like any graphic, draws nothing. Only the primary button counts.</summary>
public sealed class NonDrawingGraphic : Graphic, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Gates clicks only; press, release, enter and exit are still delivered while it is false.
    /// </summary>
    private bool m_Interactable = true;
    private bool m_PostEvent;

    public bool Interactable
    {
        get => m_Interactable;
        set => m_Interactable = value;
    }

    /// <summary>Pass every accepted click on to the element below.</summary>
    public bool PostEvent
    {
        get => m_PostEvent;
        set => m_PostEvent = value;
    }

    public Action<PointerEventData>? onClick { get; set; }

    public Action<PointerEventData>? onDown { get; set; }

    public Action<PointerEventData>? onUp { get; set; }

    public Action? onEnter { get; set; }

    public Action? onExit { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        // A rejected click is not forwarded either, even with PostEvent set.
        if (eventData.button != PointerButton.Primary || !isActiveAndEnabled || !m_Interactable)
            return;
        // Runs before the forwarding test, so a handler that changes PostEvent affects this same
        // click.
        onClick?.Invoke(eventData);
        if (m_PostEvent)
            PassEvent(eventData, ExecuteEvents.pointerClickHandler);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Primary)
            onDown?.Invoke(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Primary)
            onUp?.Invoke(eventData);
    }

    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke();

    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke();

    /// <summary>
    /// Public and generic, so other event kinds than clicks can be forwarded by hand with a
    /// matching function.
    /// </summary>
    public void PassEvent<T>(PointerEventData data, ExecuteEvents.EventFunction<T> function)
        where T : class, IEventSystemHandler => EventSystemUtils.PassEvent(data, function);

    protected override void OnCloned(Engine.Component source)
    {
        base.OnCloned(source);
        // The handlers belong to whoever set up the source; clearing them keeps a clone from
        // triggering that owner's actions. A clone must be given its own handlers afterwards.
        onClick = null;
        onDown = null;
        onUp = null;
        onEnter = null;
        onExit = null;
    }
}
