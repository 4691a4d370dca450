using System.Numerics;
using Spotters.Engine;

namespace Spotters.Game.UI.Views;

/// <summary>Scales an element to the screen's aspect against 1920x1080 when it is created.</summary>
public sealed class AdaptionScreen : Behaviour
{
    protected override void Awake()
    {
        var s = ScaleFor(World.Screen.Width, World.Screen.Height);
        transform.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>(height x 1920) / (width x 1080), the products taken in whole numbers.</summary>
    public static float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return 1f;
        return (float)((long)height * 1920) / ((long)width * 1080);
    }
}
