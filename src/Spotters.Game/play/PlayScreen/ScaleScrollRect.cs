using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Input;
using Spotters.Engine.UI;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// A picture's scroll view that also zooms: a two-finger pinch (a right-button drag on the desktop) or the mouse
/// wheel about the pointer scales the content between 1 and 3 (3 itself refused) and keeps it inside the view; a
/// step out past 1 stops at 1.
/// </summary>
public sealed class ScaleScrollRect : ScrollRect
{
    public const float WheelStep = 0.2f;

    public float _minScale = 1f;
    public float _maxScale = 3f;

    private int touchNum;
    private float preX;
    private float preY;

    /// <summary>The content's new scale after an accepted zoom step.</summary>
    public event Action<Vector2>? onScaleChanged;

    /// <summary>The content's new position after an accepted zoom step.</summary>
    public event Action<Vector2>? onPosChanged;

    public float ContentScale => content?.localScale.X ?? 1f;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (World.Input.TouchCount < 2)
            base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        var count = World.Input.TouchCount;
        if (count >= 2)
        {
            touchNum = count;
            return;
        }

        // After a pinch the drag begins again where the remaining finger is, so the content does not jump.
        if (touchNum >= 2)
        {
            touchNum = count;
            base.OnBeginDrag(eventData);
            return;
        }

        base.OnDrag(eventData);
    }

    /// <summary>The wheel zooms about the pointer, one pinch step per notch.</summary>
    public override void OnScroll(PointerEventData eventData)
    {
        if (content is null || eventData.scrollDelta.Y == 0)
            return;
        var camera = UIRoot.For(World).Camera;
        if (!camera.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, out var pointer))
            return;
        var old = ContentScale;
        var s = old + (eventData.scrollDelta.Y * WheelStep);

        s = ToSmallest(old, s);
        if (!Accepts(s))
            return;

        // The point of the picture under the pointer stays under it.
        var position = pointer - ((pointer - content.anchoredPosition) * (s / old));
        ApplyZoom(s, position);
    }

    protected override void Update()
    {
        base.Update();
        var touches = World.Input.Touches;
        if (touches.Count != 2 || content is null)
            return;
        var camera = UIRoot.For(World).Camera;
        var t0 = touches[0];
        var t1 = touches[1];
        if (!IsTouchInRectArea(camera.RendererToScreen(t0.Position)) || !IsTouchInRectArea(camera.RendererToScreen(t1.Position)))
            return;
        var dx = MathF.Abs(t0.Position.X - t1.Position.X);
        var dy = MathF.Abs(t0.Position.Y - t1.Position.Y);
        if (t0.Phase == TouchPhase.Began || t1.Phase == TouchPhase.Began)
        {
            preX = dx;
            preY = dy;
            return;
        }

        if (t0.Phase == TouchPhase.Moved && t1.Phase == TouchPhase.Moved)
        {
            var s = ToSmallest(ContentScale, ContentScale + ((dx + dy - preX - preY) / (content.rect.width * 0.6f)));
            if (Accepts(s))
                ApplyZoom(s, content.anchoredPosition);
        }

        preX = dx;
        preY = dy;
    }

    /// <summary>Whether the screen point lies inside this view.</summary>
    public bool IsTouchInRectArea(Vector2 screenPosition) =>
        UIRoot.For(World).Camera.ScreenPointToLocalPointInRectangle(viewRect, screenPosition, out var local) && viewRect.rect.Contains(local);

    /// <summary>Puts the content at the scale and position (clamped into the view) without raising anything.</summary>
    public void SetZoom(float scale, Vector2 position)
    {
        if (content is null)
            return;
        content.localScale = new Vector3(scale, scale, 1);
        content.anchoredPosition = Clamp(scale, position);
    }

    private bool Accepts(float s) => s >= _minScale && s < _maxScale;

    // A step out that would pass the smallest scale lands on it, so zooming out always ends on the whole picture
    // whatever scale a pinch left; at the smallest scale already, a step out is refused.
    private float ToSmallest(float current, float s) =>
        s < _minScale + 0.0001f && current > _minScale ? _minScale : s;

    private void ApplyZoom(float s, Vector2 position)
    {
        if (content is null)
            return;
        content.localScale = new Vector3(s, s, 1);
        onScaleChanged?.Invoke(new Vector2(s, s));
        content.anchoredPosition = Clamp(s, position);
        onPosChanged?.Invoke(content.anchoredPosition);
    }

    private Vector2 Clamp(float s, Vector2 position)
    {
        var size = content!.rect.size;
        var view = viewRect.rect.size;
        var maxX = MathF.Max(0, (s * size.X / 2) - (view.X / 2));
        var maxY = MathF.Max(0, (s * size.Y / 2) - (view.Y / 2));
        return new Vector2(Math.Clamp(position.X, -maxX, maxX), Math.Clamp(position.Y, -maxY, maxY));
    }
}
