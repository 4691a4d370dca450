using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;

namespace Spotters.Game.UI.Views;

/// <summary>Marks an atlas sprite's vertices with a second coordinate: 1 past the sprite's outer minimum on each
/// axis, else 0, so a shader can tell the sprite's edges inside its atlas.</summary>
public sealed class FillAtlasSpriteUV1 : Behaviour
{
    public Image? _image;

    /// <summary>The sprite's outer rectangle in its atlas: minimum x, minimum y, maximum x, maximum y.</summary>
    public Vector4 outerUV;

    /// <summary>Fills <paramref name="uv1"/> from <paramref name="uv0"/> for the image's current sprite; nothing
    /// happens while inactive or without a sprite.</summary>
    public void ModifyMesh(ReadOnlySpan<Vector2> uv0, Span<Vector2> uv1)
    {
        _image ??= GetComponent<Image>();
        if (!isActiveAndEnabled || _image?.sprite is not { } sprite)
            return;
        var (min, max) = sprite.UvOf(0, 0, sprite.Rect.Width, sprite.Rect.Height);
        outerUV = new Vector4(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
        for (var i = 0; i < uv0.Length && i < uv1.Length; i++)
            uv1[i] = Caluv1(uv0[i]);
    }

    public Vector2 Caluv1(Vector2 uv) => new(uv.X > outerUV.X ? 1f : 0f, uv.Y > outerUV.Y ? 1f : 0f);
}
