using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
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

    /// <summary>Plays the named state only while the animator's object is active in the hierarchy.</summary>
    public static void PlayAnimationState(this Animator animator, string stateName)
    {
        if (animator.gameObject.activeInHierarchy)
            animator.Play(stateName);
    }
}

public static class ScreenExtensions
{
    /// <summary>The screen's width and height in pixels.</summary>
    public static (int Width, int Height) GetScreenSize() => (World.Current.Screen.Width, World.Current.Screen.Height);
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
