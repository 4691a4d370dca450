using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;

namespace Spotters.Game.UI.Views;

/// <summary>Marks an atlas sprite's vertices with a second coordinate: 1 past the sprite's outer minimum on each
/// axis, else 0, so a shader can tell the sprite's edges inside its atlas. Runs on every geometry rebuild (each
/// draw) while active and while its image has a sprite.</summary>
public sealed class FillAtlasSpriteUV1 : Behaviour, IMeshModifier
{
    public Image? _image;

    /// <summary>The sprite's outer rectangle in its atlas: minimum x, minimum y, maximum x, maximum y.</summary>
    public Vector4 outerUV;

    public void ModifyMesh(UIMesh mesh)
    {
        _image ??= GetComponent<Image>();
        if (!isActiveAndEnabled || _image?.sprite is not { } sprite)
            return;
        var (min, max) = sprite.UvOf(0, 0, sprite.Rect.Width, sprite.Rect.Height);
        outerUV = new Vector4(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
        for (var i = 0; i < mesh.Count; i++)
        {
            ref var quad = ref mesh[i];
            if (quad.Op != DrawOp.Quad)
                continue;
            quad.SecondUv0 = Caluv1(quad.FirstUvAt(0));
            quad.SecondUv1 = Caluv1(quad.FirstUvAt(1));
            quad.SecondUv2 = Caluv1(quad.FirstUvAt(2));
            quad.SecondUv3 = Caluv1(quad.FirstUvAt(3));
            quad.HasSecondUv = true;
        }
    }

    public Vector2 Caluv1(Vector2 uv) => new(uv.X > outerUV.X ? 1f : 0f, uv.Y > outerUV.Y ? 1f : 0f);
}
