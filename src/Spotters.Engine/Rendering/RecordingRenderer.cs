using System.Numerics;

namespace Spotters.Engine.Rendering;

public enum DrawKind
{
    Clear,
    Rect,
    Texture,
    Text,
}

/// <summary>One recorded draw call.</summary>
public readonly record struct DrawCommand(DrawKind Kind, RectF Dest, Color Color, string? Text = null, ITexture? Texture = null);

/// <summary>The headless renderer: records the frame's draw calls so tests can ask what is on screen and where.</summary>
public sealed class RecordingRenderer : IRenderer, IGraphicsDevice
{
    private static readonly FakeFont s_defaultFont = new(20);
    private readonly List<DrawCommand> _commands = [];

    public RecordingRenderer(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public void BeginFrame() => _commands.Clear();

    public void Clear(Color color)
    {
        _commands.Clear();
        _commands.Add(new DrawCommand(DrawKind.Clear, new RectF(0, 0, Width, Height), color));
    }

    public void DrawRect(RectF rect, Color color) => _commands.Add(new DrawCommand(DrawKind.Rect, rect, color));

    public void DrawTexture(ITexture texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint) =>
        _commands.Add(new DrawCommand(DrawKind.Texture, dest, tint, Texture: texture));

    public void DrawText(IFont? font, string text, Vector2 position, float size, Color color)
    {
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

        private static (int, int) PngSize(byte[] b) =>
            b.Length >= 24 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G'
                ? ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23])
                : (1, 1);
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
