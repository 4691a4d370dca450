using System.Numerics;
using Spotters.Engine.Input;

namespace Spotters.Engine.UI;

/// <summary>One pointer button's state as the event system sees it. Positions are screen pixels, y up.</summary>
public sealed class PointerEventData
{
    public PointerEventData(EventSystem eventSystem)
    {
        this.eventSystem = eventSystem;
    }

    public EventSystem eventSystem { get; }

    public int pointerId { get; set; }

    public PointerButton button { get; set; }

    public Vector2 position { get; set; }

    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public Vector2 scrollDelta { get; set; }

    /// <summary>The frontmost hit under the pointer this frame.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The element that took the press (the down handler, or the click handler when none).</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The hit element at the press, handler or not.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The element that takes the drag; code may point it elsewhere to hand a drag over.</summary>
    public GameObject? pointerDrag { get; set; }

    public GameObject? pointerEnter { get; set; }

    /// <summary>The element the event being handled was delivered to.</summary>
    public GameObject? eventTarget { get; set; }

    public List<GameObject> hovered { get; } = [];

    public bool dragging { get; set; }

    /// <summary>Cleared once the pointer moves past the drag threshold: such a release is not a click.</summary>
    public bool eligibleForClick { get; set; }

    public bool useDragThreshold { get; set; } = true;

    public int clickCount { get; set; }

    public double clickTime { get; set; }

    /// <summary>Set by a handler to mark the event as taken.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} {button} at {position}";
}
