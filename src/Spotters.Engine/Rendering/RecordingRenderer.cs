/*
 * Keeps what is drawn in memory instead of sending it to a device, in separate records. Direct
 * calls such as DrawRect and DrawText append to a command list, and a camera pass goes both there
 * and to a list of passes, while Submit fills a UI draw list that the name and bounds queries
 * read. BeginFrame and Clear empty the first two but leave the UI list as it was until the next
 * Submit. Textures, targets and fonts are small fakes holding little more than sizes and names, so
 * layout code gets repeatable numbers.
 */
using System.Numerics;

namespace Spotters.Engine.Rendering;

/// <summary>
/// Tells which optional field of a DrawCommand is filled: Text for the Text kind, Texture for
/// Texture and Models, neither for Clear and Rect.
/// </summary>
public enum DrawKind
{
    Clear,
    Rect,
    Texture,
    Text,

    /// <summary>A camera pass into a render texture (<see cref="DrawCommand.Texture"/>).</summary>
    Models,
}

/// <summary>One recorded camera pass: the target, the view and the models drawn, in order.</summary>
public sealed record ModelPass(RenderTexture Target, CameraView View, IReadOnlyList<ModelDraw> Models);

/// <summary>One recorded draw call.</summary>
public readonly record struct DrawCommand(DrawKind Kind, RectF Dest, Color Color, string? Text = null, ITexture? Texture = null);

/// <summary>The headless renderer: records the frame's draw calls so tests can ask what is on screen and where.</summary>
public sealed class RecordingRenderer : IRenderer, IGraphicsDevice
{
    private static readonly FakeFont s_defaultFont = new(20);
    private readonly List<DrawCommand> _commands = [];
    private readonly DrawList _ui = new();
    private readonly List<ModelPass> _modelPasses = [];

    public RecordingRenderer(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>
    /// The live list, not a snapshot: a reference kept across BeginFrame or Clear shows the later
    /// calls.
    /// </summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>The last UI command list submitted, in draw order.</summary>
    public DrawList UiItems => _ui;

    /// <summary>
    /// Counts CreateTexture calls over the renderer's whole life: BeginFrame does not reset it, and
    /// LoadTexture does not add to it.
    /// </summary>
    public int TexturesCreated { get; private set; }

    public int RenderTargetsCreated { get; private set; }

    /// <summary>This frame's camera passes, in drawing order.</summary>
    public IReadOnlyList<ModelPass> ModelPasses => _modelPasses;

    public void BeginFrame()
    {
        _commands.Clear();
        _modelPasses.Clear();
    }

    /// <summary>
    /// Replaces the interface's fallback, which would turn quads into DrawRect and DrawTexture
    /// calls, so submitted UI items do not show up in Commands.
    /// </summary>
    public void Submit(DrawList list) => _ui.CopyFrom(list);

    /// <summary>The items drawn for the element named <paramref name="name"/>, in draw order.</summary>
    public List<DrawItem> ItemsOf(string name)
    {
        var found = new List<DrawItem>();
        foreach (ref readonly var item in _ui.Items)
        {
            // Items whose source is not a component are skipped, and different elements sharing a
            // name are merged into one result.
            if (item.Source is Component c && string.Equals(c.gameObject.name, name, StringComparison.Ordinal))
                found.Add(item);
        }

        return found;
    }

    /// <summary>Element names in the order they were first drawn.</summary>
    public List<string> DrawnNames()
    {
        var names = new List<string>();
        foreach (ref readonly var item in _ui.Items)
        {
            if (item.Source is Component c && !names.Contains(c.gameObject.name))
                names.Add(c.gameObject.name);
        }

        return names;
    }

    /// <summary>The screen box covering everything drawn for an element (before clipping), or null.</summary>
    public RectF? BoundsOf(string name)
    {
        RectF? box = null;
        foreach (var item in ItemsOf(name))
        {
            var b = item.Bounds;
            // The first item sets the box and later ones widen it to the union, so no match leaves
            // null. Boxes (10, 10, 20, 20) and (25, 5, 10, 10) give left 10, top 5, right 35 and
            // bottom 30, hence (10, 5, 25, 25).
            box = box is { } a
                ? new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Right, b.Right) - MathF.Min(a.X, b.X), MathF.Max(a.Bottom, b.Bottom) - MathF.Min(a.Y, b.Y))
                : b;
        }

        return box;
    }

    public ITexture? CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        TexturesCreated++;
        return new FakeTexture(name, width, height);
    }

    public IRenderTarget? CreateRenderTarget(RenderTexture texture)
    {
        RenderTargetsCreated++;
        return new FakeTarget(texture.Width, texture.Height);
    }

    public void RenderModels(RenderTexture target, in CameraView view, IReadOnlyList<ModelDraw> models)
    {
        // The spread copies the models, so a caller that reuses its list for the next pass does
        // not change this record.
        _modelPasses.Add(new ModelPass(target, view, [.. models]));
        _commands.Add(new DrawCommand(DrawKind.Models, new RectF(0, 0, target.Width, target.Height), view.Background, Texture: target));
    }

    public void Clear(Color color)
    {
        // Drops whatever was recorded earlier in the frame, camera passes included, so a pass must
        // be drawn after Clear to be seen.
        _commands.Clear();
        _modelPasses.Clear();
        _commands.Add(new DrawCommand(DrawKind.Clear, new RectF(0, 0, Width, Height), color));
    }

    public void DrawRect(RectF rect, Color color) => _commands.Add(new DrawCommand(DrawKind.Rect, rect, color));

    public void DrawTexture(ITexture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint) =>
        _commands.Add(new DrawCommand(DrawKind.Texture, dest, tint, Texture: texture));

    public void DrawText(IFont? font, string text, Vector2 position, float size, Color color)
    {
        // The position is the box's top-left corner. With a fake font, "Play" at size 20 measures
        // 4 * 20 * 0.5 = 40 wide and 20 high.
        var measured = MeasureText(font, text, size);
        _commands.Add(new DrawCommand(DrawKind.Text, new RectF(position.X, position.Y, measured.X, measured.Y), color, text));
    }

    public ITexture? LoadTexture(byte[] imageFileBytes, string name) => new FakeTexture(name, imageFileBytes);

    public IFont? LoadFont(byte[] ttfBytes, int baseSize, string name) => new FakeFont(baseSize);

    public Vector2 MeasureText(IFont? font, string text, float size) => (font ?? s_defaultFont).Measure(text, size);

    /// <summary>Draw calls whose text is exactly <paramref name="text"/>.</summary>
    public IEnumerable<DrawCommand> TextCommands(string text) =>
        _commands.Where(c => c.Kind == DrawKind.Text && string.Equals(c.Text, text, StringComparison.Ordinal));

    private sealed class FakeTexture : ITexture
    {
        public FakeTexture(string name, int width, int height)
        {
            Name = name;
            Width = width;
            Height = height;
        }

        public FakeTexture(string name, byte[] bytes)
        {
            Name = name;
            (Width, Height) = PngSize(bytes);
        }

        public string Name { get; }

        public int Width { get; }

        public int Height { get; }

        public void Dispose()
        {
        }

        public override string ToString() => Name;

        /// <summary>
        /// Reads the size from a PNG header without decoding pixels: width in bytes 16 to 19 and
        /// height in 20 to 23, highest byte first, so 0, 0, 1, 0 is 256. Data that is too short or
        /// lacks the PNG letters counts as 1 x 1.
        /// </summary>
        private static (int, int) PngSize(byte[] b) =>
            b.Length >= 24 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G'
                ? ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23])
                : (1, 1);
    }

    private sealed class FakeTarget(int width, int height) : IRenderTarget
    {
        public int Width => width;

        public int Height => height;

        public void Dispose()
        {
        }
    }

    private sealed class FakeFont(int baseSize) : IFont
    {
        public int BaseSize => baseSize;

        // A fixed advance keeps headless layouts stable without a rasteriser.
        public Vector2 Measure(string text, float size, float spacing = 0f) => new(text.Length * size * 0.5f, size);

        public void Dispose()
        {
        }
    }
}
