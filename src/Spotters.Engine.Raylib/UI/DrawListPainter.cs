using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Spotters.Engine.Raylib.UI;

/// <summary>
/// Draws a UI command list as quads: textures, plain boxes, glyphs, clips and material shaders, in the list's
/// order. Consecutive quads on one texture share a draw call; small textures and glyphs live in shared atlas pages and
/// plain boxes use the page's white block, so most of a frame is a few calls. A clip is cut into the quads themselves
/// where they are axis-aligned (the scissor would end the batch); a rotated quad across a clip's edge, or a shaded
/// one, still uses the scissor. A material change ends the batch. The quads are written straight into a vertex
/// buffer of the painter's own and drawn with rlgl's shaders: the same triangles rlgl's batch draws, without a call
/// into raylib for every vertex.
/// </summary>
internal sealed unsafe class DrawListPainter(TextureAtlas atlas) : IDisposable
{
    private const int OutlinePasses = 12;
    private const uint NoTexture = uint.MaxValue;
    private const int BatchQuads = 4096;

    private readonly UiShaders _shaders = new();
    private QuadBuffer? _buffer;
    private readonly List<FontAtlas> _fonts = [];
    private bool _scissorOn;
    private PixelRect _scissor;
    private Material? _material;
    private uint _batchTexture = NoTexture;

    // The white block of the atlas page the batch draws from, for plain boxes; null when the batch is on no page.
    private Vector2? _batchWhite;

    // The item's clip as whole pixels (as the scissor takes it), when it has one.
    private bool _clipped;
    private PixelRect _clip;

    /// <summary>
    /// The last list's time in the batch flushes, where the GL driver takes the quads and draws them (in a software
    /// driver, its vertex and triangle set-up run here, on the calling thread): a benchmark figure.
    /// </summary>
    public long LastFlushTicks { get; private set; }

    /// <summary>The last list's draw calls: one per run of quads on one texture between batch ends.</summary>
    public int LastDrawCalls { get; private set; }

    public void Draw(DrawList list, int screenHeight)
    {
        LastFlushTicks = 0;
        LastDrawCalls = 0;
        _batchTexture = NoTexture;
        _batchWhite = null;
        _scissorOn = false;
        _material = null;
        foreach (ref readonly var item in list.Items)
        {
            _clipped = item.Clipped;
            if (_clipped)
                _clip = WholePixels(item.Clip);
            if (item.Op == DrawOp.Quad)
            {
                DrawQuad(item);
            }
            else if (item.Text is { Font: { } font } layout)
            {
                SetMaterial(ProgramOf(item), item, item.Uv0, item.Uv1, null);
                SetScissor(null);
                if (item.Material is { Shader: ShaderKind.TextOutline } outline)
                    Outline(layout, font, item.Transform, item.Color, outline);
                Glyphs(layout, font, item.Transform, item.Color);
            }
        }

        Flush();
        if (_material is not null)
            RL.EndShaderMode();
        if (_scissorOn)
            RL.EndScissorMode();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        _buffer?.Dispose();
        _buffer = null;
        _shaders.Dispose();
        foreach (var a in _fonts)
            a.Dispose();
        _fonts.Clear();
    }

    private void DrawQuad(in DrawItem item)
    {
        var program = ProgramOf(item);
        uint texture;
        Vector2 uv0 = item.Uv0, uv1 = item.Uv1;
        AtlasTexture? packed = null;
        switch (item.Texture)
        {
            case null:
                texture = NoTexture;
                break;
            case AtlasTexture { IsDisposed: false } a:
                packed = a;
                texture = a.PageId;
                uv0 = a.ToPage(uv0);
                uv1 = a.ToPage(uv1);
                break;
            case RaylibRenderer.RaylibTexture { IsDisposed: false } r:
                texture = r.Handle.Id;
                break;
            case RenderTexture { Target: RaylibRenderer.RaylibRenderTarget { IsDisposed: false } t }:
                // Render targets are stored bottom row first.
                texture = t.Handle.Texture.Id;
                uv0 = uv0 with { Y = 1 - uv0.Y };
                uv1 = uv1 with { Y = 1 - uv1.Y };
                break;
            default:
                texture = 0;
                break;
        }

        if (program is not null)
        {
            // Shader uniforms hold this quad's own values: its batch is its own, and its clip the scissor.
            if (texture == NoTexture)
                texture = Rlgl.GetTextureIdDefault();
            SetScissor(_clipped ? _clip : null);
            SetMaterial(program, item, packed is null ? item.Uv0 : uv0, packed is null ? item.Uv1 : uv1, packed);
            Quad(texture, null, item.V0, item.V1, item.V2, item.V3, uv0, uv1, item.Color);
            return;
        }

        SetMaterial(null, item, default, default, null);
        SetScissor(null);
        var white = packed?.WhiteUv;
        if (texture == NoTexture)
        {
            // A plain box: the white block of the page being drawn from (or of the first page, when the batch has
            // none yet), else the default white texture.
            if (_batchWhite is { } batchWhite)
            {
                texture = _batchTexture;
                white = uv0 = uv1 = batchWhite;
            }
            else if (_batchTexture == NoTexture && atlas.FirstPage is { } page)
            {
                texture = page.Handle.Id;
                white = uv0 = uv1 = page.WhiteUv;
            }
            else
            {
                texture = Rlgl.GetTextureIdDefault();
            }
        }

        Quad(texture, white, item.V0, item.V1, item.V2, item.V3, uv0, uv1, item.Color);
    }

    /// <summary>A quad in the batch, cut at the item's clip: left out when outside it, cut into when axis-aligned,
    /// else drawn under the scissor.</summary>
    private void Quad(uint texture, Vector2? white, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uv0, Vector2 uv1, Color color)
    {
        if (_clipped && !_scissorOn)
        {
            var minX = MathF.Min(MathF.Min(tl.X, tr.X), MathF.Min(br.X, bl.X));
            var maxX = MathF.Max(MathF.Max(tl.X, tr.X), MathF.Max(br.X, bl.X));
            var minY = MathF.Min(MathF.Min(tl.Y, tr.Y), MathF.Min(br.Y, bl.Y));
            var maxY = MathF.Max(MathF.Max(tl.Y, tr.Y), MathF.Max(br.Y, bl.Y));
            if (maxX <= _clip.X || minX >= _clip.Right || maxY <= _clip.Y || minY >= _clip.Bottom)
                return;
            var inside = minX >= _clip.X && maxX <= _clip.Right && minY >= _clip.Y && maxY <= _clip.Bottom;
            if (!inside)
            {
                if (tl.Y == tr.Y && bl.Y == br.Y && tl.X == bl.X && tr.X == br.X && tl.X != tr.X && tl.Y != bl.Y)
                {
                    // Axis-aligned: the same box cut at the clip, its texture coordinates cut alike.
                    var x0 = Math.Clamp(tl.X, _clip.X, _clip.Right);
                    var x1 = Math.Clamp(tr.X, _clip.X, _clip.Right);
                    var y0 = Math.Clamp(tl.Y, _clip.Y, _clip.Bottom);
                    var y1 = Math.Clamp(bl.Y, _clip.Y, _clip.Bottom);
                    var u0 = uv0.X + ((x0 - tl.X) / (tr.X - tl.X) * (uv1.X - uv0.X));
                    var u1 = uv0.X + ((x1 - tl.X) / (tr.X - tl.X) * (uv1.X - uv0.X));
                    var v0 = uv0.Y + ((y0 - tl.Y) / (bl.Y - tl.Y) * (uv1.Y - uv0.Y));
                    var v1 = uv0.Y + ((y1 - tl.Y) / (bl.Y - tl.Y) * (uv1.Y - uv0.Y));
                    tl = new Vector2(x0, y0);
                    tr = new Vector2(x1, y0);
                    br = new Vector2(x1, y1);
                    bl = new Vector2(x0, y1);
                    uv0 = new Vector2(u0, v0);
                    uv1 = new Vector2(u1, v1);
                }
                else
                {
                    SetScissor(_clip);
                    Emit(texture, white, tl, tr, br, bl, uv0, uv1, color);
                    SetScissor(null);
                    return;
                }
            }
        }

        Emit(texture, white, tl, tr, br, bl, uv0, uv1, color);
    }

    private void Emit(uint texture, Vector2? white, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uv0, Vector2 uv1, Color color)
    {
        var buffer = _buffer ??= new QuadBuffer(BatchQuads);

        // A full buffer is drawn there and then: the next quad starts a call of its own.
        if (buffer.IsFull)
            Flush();
        if (texture != _batchTexture)
        {
            _batchTexture = texture;
            _batchWhite = white;
            LastDrawCalls++;
        }

        var c = RaylibRenderer.ToRaylib(color);
        buffer.Add(texture, tl, bl, br, tr, uv0, uv1, c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24));
    }

    private void Flush()
    {
        _batchTexture = NoTexture;
        _batchWhite = null;
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();

        // Whatever raylib holds in its own batch was asked for first.
        Rlgl.DrawRenderBatchActive();
        if (_buffer is { IsEmpty: false } buffer)
        {
            var shader = _material is not null && _shaders.Get(_material.Shader) is { } program ? program.Shader
                : new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            buffer.Draw(shader);
        }

        LastFlushTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    // The scissor takes whole pixels: the clip's box rounded out, as the scissor was always given it.
    private static PixelRect WholePixels(RectF clip)
    {
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        return new PixelRect(x, y, Math.Max(0, (int)MathF.Ceiling(clip.Right) - x), Math.Max(0, (int)MathF.Ceiling(clip.Bottom) - y));
    }

    private void SetScissor(PixelRect? box)
    {
        if (box is null ? !_scissorOn : _scissorOn && box.Value == _scissor)
            return;
        Flush();
        if (_scissorOn)
            RL.EndScissorMode();
        _scissorOn = box is not null;
        if (box is { } b)
        {
            _scissor = b;
            RL.BeginScissorMode(b.X, b.Y, b.Width, b.Height);
        }
    }

    private UiShaders.Program? ProgramOf(in DrawItem item) =>
        item.Material is { Shader: not ShaderKind.Default } m && !DrawsPlainly(m) ? _shaders.Get(m.Shader) : null;

    private void SetMaterial(UiShaders.Program? program, in DrawItem item, Vector2 uv0, Vector2 uv1, AtlasTexture? packed)
    {
        if (program is null && _material is null)
            return;
        Flush();
        var m = program is null ? null : item.Material;
        if (_material is not null && (m is null || m.Shader != _material.Shader))
            RL.EndShaderMode();
        if (m is not null)
        {
            if (_material is null || m.Shader != _material.Shader)
                RL.BeginShaderMode(program!.Shader);

            // A packed sprite samples in its page: texel steps of the page, and never past its own box.
            var texel = packed is not null ? new Vector2(1f / packed.PageSize)
                : item.Texture is { Width: > 0, Height: > 0 } t ? new Vector2(1f / t.Width, 1f / t.Height) : Vector2.Zero;
            var box = packed is null ? new Vector4(0, 0, 1, 1) : new Vector4(packed.UvOffset, packed.UvOffset.X + packed.UvScale.X, packed.UvOffset.Y + packed.UvScale.Y);
            program!.Upload(m, item, new Vector4(uv0.X, uv0.Y, uv1.X, uv1.Y), texel, box);
        }

        _material = m;
    }

    // A blur of no width samples one texel 25 times; the plain path draws the same pixels at a fraction of the cost
    // (the map keeps its clouds on a resting blur).
    private static bool DrawsPlainly(Material m) => m.Shader == ShaderKind.Blur && m.GetFloat("_BlurSize") == 0f;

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
        var glyphs = GlyphsOf(font);
        var ascentAtlas = font.Face.Ascender * glyphs.AtlasScale;
        foreach (ref readonly var g in layout.Glyphs)
        {
            if (g.Codepoint < 0 || !g.Visible || !glyphs.TryGet(g.Codepoint, out var glyph))
                continue;
            var box = glyph.Box;

            // Atlas pixels to layout units at this glyph's size.
            var k = g.Size / font.Face.UnitsPerEm / glyphs.AtlasScale;
            var left = g.X + ((glyph.OffsetX - FontAtlas.Padding) * k) + (offsetEm.X * g.Size);
            var top = g.Baseline + ((ascentAtlas - (glyph.OffsetY - FontAtlas.Padding)) * k) + (offsetEm.Y * g.Size);
            var w = box.Width * k;
            var h = box.Height * k;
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
            Quad(box.PageId, box.WhiteUv, Vector2.Transform(tl, toRenderer), Vector2.Transform(tr, toRenderer), Vector2.Transform(br, toRenderer),
                Vector2.Transform(bl, toRenderer), box.UvOffset, box.UvOffset + box.UvScale, glyphColor);
        }
    }

    private FontAtlas GlyphsOf(Font font)
    {
        if (font.DeviceData is FontAtlas glyphs)
            return glyphs;
        glyphs = new FontAtlas(font, atlas);
        font.DeviceData = glyphs;
        _fonts.Add(glyphs);
        return glyphs;
    }

    /// <summary>
    /// Quads in a vertex buffer of the painter's own (position, texture coordinates, colour; raylib's attribute
    /// slots), drawn run by run with the texture of each run, as rlgl's batch draws its own.
    /// </summary>
    private sealed class QuadBuffer : IDisposable
    {
        private const int FloatType = 0x1406;
        private const int UnsignedByteType = 0x1401;
        private const int Stride = 24;

        // rlgl's vertices sit just inside the far plane of its 2D projection; the depth test is off, so any depth
        // inside the volume draws the same pixels.
        private const float Depth = -0.5f;

        private readonly int _capacity;
        private readonly Vertex* _vertices;
        private readonly List<(uint Texture, int First, int Count)> _runs = [];
        private readonly uint _vao;
        private readonly uint _vbo;
        private readonly uint _ebo;
        private int _quads;

        public QuadBuffer(int capacity)
        {
            _capacity = capacity;
            _vertices = (Vertex*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(capacity * 4), (nuint)sizeof(Vertex));
            var indices = new ushort[capacity * 6];
            for (var q = 0; q < capacity; q++)
            {
                var v = (ushort)(q * 4);
                indices[(q * 6) + 0] = v;
                indices[(q * 6) + 1] = (ushort)(v + 1);
                indices[(q * 6) + 2] = (ushort)(v + 2);
                indices[(q * 6) + 3] = v;
                indices[(q * 6) + 4] = (ushort)(v + 2);
                indices[(q * 6) + 5] = (ushort)(v + 3);
            }

            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, capacity * 4 * Stride, true);
            Rlgl.SetVertexAttribute(0, 3, FloatType, false, Stride, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 2, FloatType, false, Stride, 12);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(3, 4, UnsignedByteType, true, Stride, 20);
            Rlgl.EnableVertexAttribute(3);
            fixed (ushort* p = indices)
                _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
        }

        public bool IsFull => _quads >= _capacity;

        public bool IsEmpty => _quads == 0;

        public void Add(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uv0, Vector2 uv1, uint rgba)
        {
            if (_runs.Count == 0 || _runs[^1].Texture != texture)
                _runs.Add((texture, _quads, 0));
            var last = _runs[^1];
            _runs[^1] = last with { Count = last.Count + 1 };
            var v = _vertices + (_quads * 4);
            v[0] = new Vertex(tl.X, tl.Y, uv0.X, uv0.Y, rgba);
            v[1] = new Vertex(bl.X, bl.Y, uv0.X, uv1.Y, rgba);
            v[2] = new Vertex(br.X, br.Y, uv1.X, uv1.Y, rgba);
            v[3] = new Vertex(tr.X, tr.Y, uv1.X, uv0.Y, rgba);
            _quads++;
        }

        /// <summary>Uploads the quads and draws them with <paramref name="shader"/>, as rlgl draws a batch; then empty.</summary>
        public void Draw(Raylib_cs.Shader shader)
        {
            Rlgl.EnableVertexArray(_vao);
            Rlgl.UpdateVertexBuffer(_vbo, _vertices, _quads * 4 * Stride, 0);
            Rlgl.EnableShader(shader.Id);
            var mvp = Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
            Rlgl.SetUniformMatrix(shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixMvp], mvp);
            var white = new Vector4(1);
            Rlgl.SetUniform(shader.Locs[(int)Raylib_cs.ShaderLocationIndex.ColorDiffuse], &white, (int)Raylib_cs.ShaderUniformDataType.Vec4, 1);
            var unit = 0;
            Rlgl.SetUniform(shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MapAlbedo], &unit, (int)Raylib_cs.ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            foreach (var (texture, first, count) in _runs)
            {
                Rlgl.EnableTexture(texture);
                Rlgl.DrawVertexArrayElements(first * 6, count * 6, null);
            }

            Rlgl.DisableTexture();
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            _runs.Clear();
            _quads = 0;
        }

        public void Dispose()
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
            System.Runtime.InteropServices.NativeMemory.Free(_vertices);
        }

        [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
        private readonly struct Vertex(float x, float y, float u, float v, uint rgba)
        {
            public readonly float X = x;
            public readonly float Y = y;
            public readonly float Z = Depth;
            public readonly float U = u;
            public readonly float V = v;
            public readonly uint Rgba = rgba;
        }
    }
}
