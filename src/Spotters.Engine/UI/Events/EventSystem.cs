using System.Numerics;
using Spotters.Engine.Input;

namespace Spotters.Engine.UI;

/// <summary>
/// Turns the frame's pointer input into UI events, once a frame in its Update. Per button: down goes to the nearest
/// down handler above the frontmost hit; up goes to that press target, even after a drag; click follows the up when
/// released over the press target's click handler without moving past <see cref="pixelDragThreshold"/>; begin-drag,
/// drag and end-drag go to the nearest drag handler above the pressed element. Enter and exit follow the primary
/// pointer's hover and reach every element of the hovered chain. The mouse is pointer 0.
/// </summary>
public sealed class EventSystem : Behaviour
{
    public const float DefaultDragThreshold = 10f;
    private const double DoubleClickSeconds = 0.3;

    private readonly PointerEventData[] _buttons = new PointerEventData[3];
    private readonly bool[] _pressed = new bool[3];
    private readonly List<GameObject> _exitScratch = [];
    private Vector2 _lastPosition;
    private bool _hasLast;

    public float pixelDragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>Off: input is read but no events are sent (a modal loading screen may want this).</summary>
    public bool sendEvents { get; set; } = true;

    public UIRoot Root => GetComponent<UIRoot>()!;

    /// <summary>The primary button's pointer data (position and hover of the mouse).</summary>
    public PointerEventData PrimaryPointer => _buttons[0];

    protected internal override void Awake()
    {
        for (var i = 0; i < _buttons.Length; i++)
            _buttons[i] = new PointerEventData(this) { button = (PointerButton)i, pointerId = -1 - i };
    }

    protected internal override void Update()
    {
        if (sendEvents)
            Process(World.Input);
    }

    /// <summary>Every hit-test target under the pointer, frontmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => Root.RaycastAll(eventData.position, results);

    /// <summary>The element holding the keyboard focus (a text field), or null.</summary>
    public GameObject? currentSelectedGameObject { get; private set; }

    public void SetSelectedGameObject(GameObject? selected) => currentSelectedGameObject = selected;

    public bool IsPointerOverGameObject() => _buttons[0].pointerCurrentRaycast.isValid;

    /// <summary>Processes one frame of input (Update calls this; tests may call it directly).</summary>
    public void Process(InputState input)
    {
        var root = Root;
        root.Camera.SetScreen(World.Screen.Width, World.Screen.Height);
        root.EnsureLayout();
        var position = root.Camera.RendererToScreen(input.PointerPosition);
        var delta = _hasLast ? position - _lastPosition : Vector2.Zero;
        _lastPosition = position;
        _hasLast = true;

        var current = root.RaycastFront(position);
        foreach (var data in _buttons)
        {
            data.Reset();
            data.position = position;
            data.delta = delta;
            data.scrollDelta = Vector2.Zero;
            data.pointerCurrentRaycast = current;
        }

        HandleEnterExit(_buttons[0], current.gameObject);
        for (var b = 0; b < _buttons.Length; b++)
        {
            var data = _buttons[b];
            var button = (PointerButton)b;
            if (input.WasPressed(button) && !_pressed[b])
            {
                _pressed[b] = true;
                Press(data);
            }

            if (_pressed[b])
                Move(data);
            if (_pressed[b] && (input.WasReleased(button) || !input.IsDown(button)))
            {
                _pressed[b] = false;
                Release(data);
            }
        }

        if (input.WheelDelta != 0 && current.gameObject is not null)
        {
            var data = _buttons[0];
            data.scrollDelta = new Vector2(0, input.WheelDelta);
            ExecuteEvents.ExecuteHierarchy(current.gameObject, data, ExecuteEvents.scrollHandler);
        }
    }

    private void Press(PointerEventData data)
    {
        data.eligibleForClick = true;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        var hit = data.pointerCurrentRaycast.gameObject;
        var pressed = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        var now = World.Time.RealtimeSinceStartup;
        data.clickCount = ReferenceEquals(pressed, data.pointerPress) && now - data.clickTime < DoubleClickSeconds ? data.clickCount + 1 : 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = hit;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void Move(PointerEventData data)
    {
        var beyond = (data.position - data.pressPosition).Length() >= pixelDragThreshold;
        if (beyond)
            data.eligibleForClick = false;
        if (data.pointerDrag is null)
            return;
        if (!data.dragging && (beyond || !data.useDragThreshold))
        {
            data.dragging = true;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
        }

        if (data.dragging && data.delta != Vector2.Zero && data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData data)
    {
        var press = data.pointerPress;
        ExecuteEvents.Execute(press, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.pointerCurrentRaycast.gameObject);
        if (press is not null && ReferenceEquals(press, clickHandler) && data.eligibleForClick)
            ExecuteEvents.Execute(press, data, ExecuteEvents.pointerClickHandler);
        if (data.dragging && data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.eligibleForClick = false;
    }

    private void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (ReferenceEquals(data.pointerEnter, target) && (target is null || target.Alive()))
            return;
        var common = CommonAncestor(data.pointerEnter, target);

        // Exit what is no longer under the pointer, deepest first.
        _exitScratch.Clear();
        for (var i = data.hovered.Count - 1; i >= 0; i--)
        {
            var h = data.hovered[i];
            if (common is null || !IsSelfOrAncestor(h, common))
                _exitScratch.Add(h);
        }

        foreach (var h in _exitScratch)
        {
            data.hovered.Remove(h);
            ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
        }

        data.pointerEnter = target;
        if (target is null)
            return;
        var insertAt = data.hovered.Count;
        for (var t = target.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
        {
            data.hovered.Insert(insertAt, t.gameObject);
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
        }
    }

    private static bool IsSelfOrAncestor(GameObject candidate, GameObject of)
    {
        for (var t = of.transform; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t.gameObject, candidate))
                return true;
        }

        return false;
    }

    private static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null || a.IsDestroyed || b.IsDestroyed)
            return null;
        for (var t = a.transform; t is not null; t = t.parent)
        {
            if (b.transform.IsChildOf(t))
                return t.gameObject;
        }

        return null;
    }
}
