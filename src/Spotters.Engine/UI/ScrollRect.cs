using System.Numerics;
using Spotters.Engine.Input;

namespace Spotters.Engine.UI;

public enum MovementType
{
    Unrestricted,
    Clamped,
}

/// <summary>
/// A scroll view: dragging (primary button) or the wheel moves <see cref="content"/> inside <see cref="viewport"/>,
/// clamped to the content's edges, with optional inertia after a release. The normalised position is 0..1 per axis
/// with (0, 0) at the bottom-left of the scrollable range; <see cref="onValueChanged"/> is raised once a frame, and only
/// when it changed. Positions set from code (content position or scale) raise nothing by themselves until that check.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private Vector2 _lastNormalized = new(float.NaN);

    public RectTransform? content { get; set; }

    /// <summary>Defaults to this element.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Clamped;

    public bool inertia { get; set; } = true;

    /// <summary>Velocity kept per second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Design units per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    public Vector2 velocity { get; set; }

    public bool isDragging { get; private set; }

    public event Action<Vector2>? onValueChanged;

    /// <summary>Drops every listener and keeps <paramref name="listener"/> alone (binding a screen twice stays one binding).</summary>
    public void SetOnlyValueChangedListener(Action<Vector2>? listener) => onValueChanged = listener;

    public RectTransform viewRect => viewport ?? rectTransform;

    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Primary)
            velocity = Vector2.Zero;
    }

    /// <summary>Starts a drag at the pointer's position; code may call it to take over a drag begun elsewhere.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Primary || !isActiveAndEnabled || content is null)
            return;
        UIRoot.For(World).Camera.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out _pointerStart);
        _contentStart = content.anchoredPosition;
        _previousPosition = _contentStart;
        isDragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!isDragging || eventData.button != PointerButton.Primary || content is null)
            return;
        if (!UIRoot.For(World).Camera.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var local))
            return;
        var target = _contentStart + ToContentParent(local - _pointerStart);
        MoveContentTo(target);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Primary)
            return;
        isDragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (content is null)
            return;
        var d = eventData.scrollDelta * scrollSensitivity;
        if (!vertical && horizontal)
            d = new Vector2(-d.Y, 0);
        else
            d = new Vector2(0, -d.Y);
        MoveContentTo(content.anchoredPosition + d);
    }

    /// <summary>Moves the content (respecting the axes and clamping) without touching the velocity.</summary>
    public void MoveContentTo(Vector2 position)
    {
        if (content is null)
            return;
        var current = content.anchoredPosition;
        if (!horizontal)
            position.X = current.X;
        if (!vertical)
            position.Y = current.Y;
        if (movementType == MovementType.Clamped)
            position += ClampOffset(position - current);
        content.anchoredPosition = position;
    }

    protected internal override void LateUpdate()
    {
        if (content is null)
            return;
        var dt = MathF.Min(World.Time.UnscaledDeltaTime, FrameClock.MaximumDeltaTime);
        if (dt > 0)
        {
            if (isDragging && inertia)
            {
                var v = (content.anchoredPosition - _previousPosition) / dt;
                velocity = Vector2.Lerp(velocity, v, MathF.Min(1, dt * 10));
            }
            else if (!isDragging && velocity != Vector2.Zero)
            {
                if (!inertia)
                {
                    velocity = Vector2.Zero;
                }
                else
                {
                    var v = velocity * MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v.X) < 1)
                        v.X = 0;
                    if (MathF.Abs(v.Y) < 1)
                        v.Y = 0;
                    var before = content.anchoredPosition;
                    MoveContentTo(before + (v * dt));
                    var moved = content.anchoredPosition - before;

                    // Hitting an edge stops that axis.
                    if (MathF.Abs(moved.X) < MathF.Abs(v.X * dt) * 0.5f)
                        v.X = 0;
                    if (MathF.Abs(moved.Y) < MathF.Abs(v.Y * dt) * 0.5f)
                        v.Y = 0;
                    velocity = v;
                }
            }
        }

        _previousPosition = content.anchoredPosition;
        RaiseIfChanged();
    }

    /// <summary>Raises <see cref="onValueChanged"/> when the normalised position moved since the last check.</summary>
    protected void RaiseIfChanged()
    {
        var n = normalizedPosition;
        if (n == _lastNormalized)
            return;
        var first = float.IsNaN(_lastNormalized.X);
        _lastNormalized = n;
        if (first)
            return;
        try
        {
            onValueChanged?.Invoke(n);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[ScrollRect] onValueChanged");
        }
    }

    /// <summary>The view's and the content's boxes in the view's local space; the content box is widened to the
    /// view where it is smaller (about the content's pivot), so a short list sits still.</summary>
    public void GetBounds(out Rect view, out Rect contentBox)
    {
        view = viewRect.rect;
        contentBox = view;
        if (content is null)
            return;
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            viewRect.WorldToLocal2D(new Vector2(corners[i].X, corners[i].Y), out var p);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        var pivot = content.pivot;
        if (maxX - minX < view.width)
        {
            var extra = view.width - (maxX - minX);
            minX -= extra * pivot.X;
            maxX += extra * (1 - pivot.X);
        }

        if (maxY - minY < view.height)
        {
            var extra = view.height - (maxY - minY);
            minY -= extra * pivot.Y;
            maxY += extra * (1 - pivot.Y);
        }

        contentBox = Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    private Vector2 ClampOffset(Vector2 delta)
    {
        GetBounds(out var view, out var box);
        var offset = Vector2.Zero;
        var deltaView = FromContentParent(delta);
        var min = box.min + deltaView;
        var max = box.max + deltaView;
        if (horizontal)
        {
            var minOffset = view.xMin - min.X;
            var maxOffset = view.xMax - max.X;
            if (minOffset < -0.001f)
                offset.X = minOffset;
            else if (maxOffset > 0.001f)
                offset.X = maxOffset;
        }

        if (vertical)
        {
            var minOffset = view.yMin - min.Y;
            var maxOffset = view.yMax - max.Y;
            if (minOffset < -0.001f)
                offset.Y = minOffset;
            else if (maxOffset > 0.001f)
                offset.Y = maxOffset;
        }

        return ToContentParent(offset);
    }

    private float GetNormalized(int axis)
    {
        GetBounds(out var view, out var box);
        var contentSize = axis == 0 ? box.width : box.height;
        var viewSize = axis == 0 ? view.width : view.height;
        var range = contentSize - viewSize;
        if (range <= 0.001f)
            return 0f;
        var v = ((axis == 0 ? view.xMin : view.yMin) - (axis == 0 ? box.xMin : box.yMin)) / range;
        return v;
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null)
            return;
        GetBounds(out var view, out var box);
        var contentSize = axis == 0 ? box.width : box.height;
        var viewSize = axis == 0 ? view.width : view.height;
        var range = contentSize - viewSize;
        if (range <= 0)
            return;
        var wantedMin = (axis == 0 ? view.xMin : view.yMin) - (value * range);
        var shift = wantedMin - (axis == 0 ? box.xMin : box.yMin);
        var d = axis == 0 ? new Vector2(shift, 0) : new Vector2(0, shift);
        content.anchoredPosition += ToContentParent(d);
    }

    // The content normally sits directly in the view; these map offsets between the view's and the content parent's spaces.
    private Vector2 ToContentParent(Vector2 viewDelta) =>
        content?.parent is RectTransform p && !ReferenceEquals(p, viewRect) ? MapDelta(viewRect, p, viewDelta) : viewDelta;

    private Vector2 FromContentParent(Vector2 delta) =>
        content?.parent is RectTransform p && !ReferenceEquals(p, viewRect) ? MapDelta(p, viewRect, delta) : delta;

    private static Vector2 MapDelta(Transform from, Transform to, Vector2 delta)
    {
        var a = to.InverseTransformPoint(from.TransformPoint(Vector3.Zero));
        var b = to.InverseTransformPoint(from.TransformPoint(new Vector3(delta, 0)));
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }
}
