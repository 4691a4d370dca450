/*
 * Draws a texture directly as a single quad, without a sprite, cropped to a chosen part of it;
 * with no texture it draws nothing and asks layout for no room.
 */
using System.Numerics;
using Spotters.Engine.Rendering;

namespace Spotters.Engine.UI;

/// <summary>A whole texture (or the <see cref="uvRect"/> part of it, in 0..1 from the top-left).</summary>
public sealed class RawImage : Graphic, ILayoutElement
{
    public ITexture? texture { get; set; }

    public RectF uvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// The full texture width, even when uvRect shows only part of it; SetNativeSize does take
    /// uvRect into account.
    /// </summary>
    public float preferredWidth => texture?.Width ?? 0f;

    public float preferredHeight => texture?.Height ?? 0f;

    public float minWidth => 0f;

    public float minHeight => 0f;

    public float flexibleWidth => -1f;

    public float flexibleHeight => -1f;

    public override void SetNativeSize()
    {
        if (texture is null)
            return;
        rectTransform.anchorMax = rectTransform.anchorMin;
        // A 512 pixel wide texture with a uvRect width of 0.5 gives 256.
        rectTransform.sizeDelta = new Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }

    protected internal override void Populate(UIDrawBuilder builder)
    {
        if (texture is null)
            return;
        var uv = uvRect;
        builder.AddQuad(texture, rectTransform.rect, new Vector2(uv.X, uv.Y), new Vector2(uv.Right, uv.Bottom), color * rendererTint, material);
    }
}
