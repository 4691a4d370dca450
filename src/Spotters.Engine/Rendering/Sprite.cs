using System.Numerics;

namespace Spotters.Engine.Rendering;

/// <summary>A region of a texture. <see cref="Rect"/> is in texture pixels from the top-left; <see cref="Border"/>
/// (left, bottom, right, top, in pixels) marks the fixed edges for 9-slice drawing.</summary>
public sealed class Sprite
{
    public Sprite(ITexture texture, RectF? rect = null, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name;
    }

    public ITexture Texture { get; }

    public RectF Rect { get; }

    public Vector4 Border { get; }

    public string Name { get; }

    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>Texture coordinates of a sub-box given in the sprite's own pixels (from its top-left).</summary>
    public (Vector2 Uv0, Vector2 Uv1) UvOf(float x0, float y0, float x1, float y1)
    {
        var w = (float)Math.Max(1, Texture.Width);
        var h = (float)Math.Max(1, Texture.Height);
        return (new Vector2((Rect.X + x0) / w, (Rect.Y + y0) / h), new Vector2((Rect.X + x1) / w, (Rect.Y + y1) / h));
    }

    public override string ToString() => Name;
}
