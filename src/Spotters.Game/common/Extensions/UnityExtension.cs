using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.UI;

namespace Spotters.Game.Common;

/// <summary>Binds exactly one code listener, so a screen that binds again does not fire twice.</summary>
public static class UnityExtension
{
    public static void RemoveAllAddListener(this UIButtonPro button, Action action) => button.onClick = action;

    public static void RemoveAllAddListener(this NonDrawingGraphic area, Action<PointerEventData> action) => area.onClick = action;

    public static void RemoveAllAddListener(this ScrollRect scroll, Action<Vector2> action) => scroll.SetOnlyValueChangedListener(action);

    public static void RemoveAllAddListener(this Toggle toggle, Action<bool> action) => toggle.SetOnlyValueChangedListener(action);
}

public static class ImageExtension
{
    /// <summary>Clears then sets the sprite, so the image redraws even when the same sprite is set again.</summary>
    public static void SetSprite(this Image image, Sprite? sprite)
    {
        image.sprite = null;
        image.sprite = sprite;
    }
}
