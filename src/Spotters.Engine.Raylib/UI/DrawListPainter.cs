using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Spotters.Engine.Raylib.UI;

/// <summary>
/// Draws a UI command list with rlgl quads: textures, plain boxes (the default white texture), glyphs from font
/// atlases, scissor clips and material shaders. Consecutive items with the same texture share a batch; a clip or
/// material change flushes it.
/// </summary>
internal sealed unsafe class DrawListPainter : IDisposable
{
    private const int OutlinePasses = 12;

    private readonly UiShaders _shaders = new();
    private readonly List<FontAtlas> _atlases = [];
    private bool _clipOn;
    private RectF _clip;
    private Material? _material;

    public Func<ITexture, uint>? TextureId { get; set; }

    /// <summary>True for textures stored bottom row first (render targets), whose v runs the other way.</summary>
    public Func<ITexture, bool>? FlipsV { get; set; }

    /// <summary>
    /// The last list's time in the batch flushes, where the GL driver takes the quads and draws them (in a software
    /// driver, its vertex and triangle set-up run here, on the calling thread): a benchmark figure.
    /// </summary>
    public long LastFlushTicks { get; private set; }

    public void Draw(DrawList list, int screenHeight)
    {
        LastFlushTicks = 0;
        _clipOn = false;
        _material = null;
        foreach (ref readonly var item in list.Items)
        {
            SetClip(item, screenHeight);
            SetMaterial(item);
            if (item.Op == DrawOp.Quad)
            {
                var flip = item.Texture is not null && FlipsV?.Invoke(item.Texture) == true;
                var uv0 = flip ? item.Uv0 with { Y = 1 - item.Uv0.Y } : item.Uv0;
                var uv1 = flip ? item.Uv1 with { Y = 1 - item.Uv1.Y } : item.Uv1;
                Quad(item.Texture is null ? Rlgl.GetTextureIdDefault() : TextureId?.Invoke(item.Texture) ?? 0, item.V0, item.V1, item.V2, item.V3, uv0, uv1, item.Color);
            }
            else if (item.Text is { Font: { } font } layout)
            {
                if (item.Material is { Shader: ShaderKind.TextOutline } outline)
                    Outline(layout, font, item.Transform, item.Color, outline);
                Glyphs(layout, font, item.Transform, item.Color);
            }
        }

        Flush();
        if (_material is not null)
            RL.EndShaderMode();
        if (_clipOn)
            RL.EndScissorMode();
        Rlgl.SetTexture(0);
    }

    private void Flush()
    {
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        LastFlushTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    public void Dispose()
    {
        _shaders.Dispose();
        foreach (var a in _atlases)
            a.Dispose();
        _atlases.Clear();
    }

    private void SetClip(in DrawItem item, int screenHeight)
    {
        if (item.Clipped == _clipOn && (!item.Clipped || item.Clip == _clip))
            return;
        Flush();
        if (_clipOn)
            RL.EndScissorMode();
        _clipOn = item.Clipped;
        _clip = item.Clip;
        if (_clipOn)
        {
            var x = (int)MathF.Floor(_clip.X);
            var y = (int)MathF.Floor(_clip.Y);
            var w = (int)MathF.Ceiling(_clip.Right) - x;
            var h = (int)MathF.Ceiling(_clip.Bottom) - y;
            RL.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        }
    }

    private void SetMaterial(in DrawItem item)
    {
        var m = item.Material is { Shader: not ShaderKind.Default } mat && !DrawsPlainly(mat) ? mat : null;
        var program = m is null ? null : _shaders.Get(m.Shader);
        if (program is null)
            m = null;

        // Shader uniforms hold per-quad values (its size and uv box), so every shaded quad is its own batch.
        if (m is null && _material is null)
            return;
        Flush();
        if (_material is not null && (m is null || m.Shader != _material.Shader))
            RL.EndShaderMode();
        if (m is not null)
        {
            if (_material is null || m.Shader != _material.Shader)
                RL.BeginShaderMode(program!.Shader);
            program!.Upload(m, item);
        }

        _material = m;
    }

    // A blur of no width samples one texel 25 times; the plain path draws the same pixels at a fraction of the cost
    // (the map keeps its clouds on a resting blur).
    private static bool DrawsPlainly(Material m) => m.Shader == ShaderKind.Blur && m.GetFloat("_BlurSize") == 0f;

    private static void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uv0, Vector2 uv1, Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
        var c = RaylibRenderer.ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uv0.X, uv0.Y);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv0.X, uv1.Y);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv1.X, uv0.Y);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    /// <summary>The text outline: the glyphs in the outline colour at offsets on a circle around each, under the text.</summary>
    private void Outline(TextLayout layout, Font font, Matrix3x2 toRenderer, Color color, Material material)
    {
        var width = material.GetFloat("_OutlineWidth") * Material.TextOutlineEmPerWidth;
        if (width <= 0f)
            return;
        var line = material.GetColor("_OutlineColor", Color.Black);
        line = line with { A = line.A * color.A };
        for (var i = 0; i < OutlinePasses; i++)
        {
            var angle = i * 2f * MathF.PI / OutlinePasses;
            Glyphs(layout, font, toRenderer, line, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * width);
        }
    }

    /// <summary>Draws the glyphs; a non-zero <paramref name="offsetEm"/> moves each by that many of its sizes and
    /// draws it in <paramref name="color"/> alone (the outline passes).</summary>
    private void Glyphs(TextLayout layout, Font font, Matrix3x2 toRenderer, Color color, Vector2 offsetEm = default)
    {
        var solid = offsetEm != Vector2.Zero;
        var atlas = AtlasOf(font);
        if (atlas.Handle.GlyphCount == 0)
            return;
        var pad = atlas.Handle.GlyphPadding;
        var ascentAtlas = font.Face.Ascender * atlas.AtlasScale;
        foreach (ref readonly var g in layout.Glyphs)
        {
            if (g.Codepoint < 0 || !g.Visible || !atlas.TryGet(g.Codepoint, out var index))
                continue;

            // Read after TryGet: adding a missing glyph rebuilds the atlas texture.
            var handle = atlas.Handle;
            var texture = handle.Texture;
            var tw = (float)texture.Width;
            var th = (float)texture.Height;
            var rec = handle.Recs[index];
            var info = handle.Glyphs[index];

            // Atlas pixels to layout units at this glyph's size.
            var k = g.Size / font.Face.UnitsPerEm / atlas.AtlasScale;
            var left = g.X + ((info.OffsetX - pad) * k) + (offsetEm.X * g.Size);
            var top = g.Baseline + ((ascentAtlas - (info.OffsetY - pad)) * k) + (offsetEm.Y * g.Size);
            var w = (rec.Width + (2 * pad)) * k;
            var h = (rec.Height + (2 * pad)) * k;
            var uv0 = new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th);
            var uv1 = new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
            Vector2 tl = new(left, top), tr = new(left + w, top), br = new(left + w, top - h), bl = new(left, top - h);

            // A text effect moved the character's quad: the glyph follows it.
            if (g.IsMoved)
            {
                tl = g.MapFromBox(tl);
                tr = g.MapFromBox(tr);
                br = g.MapFromBox(br);
                bl = g.MapFromBox(bl);
            }

            var glyphColor = (g.HasColor && !solid ? g.Color with { A = g.Color.A * color.A } : color) * g.Tint;
            Quad(texture.Id, Vector2.Transform(tl, toRenderer), Vector2.Transform(tr, toRenderer), Vector2.Transform(br, toRenderer),
                Vector2.Transform(bl, toRenderer), uv0, uv1, glyphColor);
        }
    }

    private FontAtlas AtlasOf(Font font)
    {
        if (font.DeviceData is FontAtlas atlas)
            return atlas;
        atlas = new FontAtlas(font);
        font.DeviceData = atlas;
        _atlases.Add(atlas);
        return atlas;
    }
}
