using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;

namespace Spotters.Desktop;

/// <summary>
/// The loading screen's picture drawn before the game is installed: its background and title, read from the shipped
/// files at once, where the loading screen puts them, so the window is never black while the backend starts.
/// </summary>
internal sealed class FirstFrame : IDisposable
{
    private const string BackgroundPath = "Assets/GameResources/Art/Map/main_bg.png";
    private const string TitlePath = "Assets/GameResources/Art/Map/logo.png";

    // The title's place on the 1920x1080 design canvas: centred 170 units above the middle, 1080 x 360.
    private static readonly Vector2 s_titleCentre = new(0, 170);
    private static readonly Vector2 s_titleSize = new(1080, 360);

    private readonly ITexture? _background;
    private readonly ITexture? _title;

    public FirstFrame(IGraphicsDevice device)
    {
        _background = Load(device, BackgroundPath);
        _title = Load(device, TitlePath);
    }

    public void Draw(IRenderer renderer)
    {
        renderer.Clear(new Color(0f, 0f, 0f));
        var scale = MathF.Min(renderer.Width / 1920f, renderer.Height / 1080f);
        var canvas = new RectF((renderer.Width - (1920f * scale)) / 2f, (renderer.Height - (1080f * scale)) / 2f, 1920f * scale, 1080f * scale);
        if (_background is { } background)
            renderer.DrawTexture(background, new RectF(0, 0, background.Width, background.Height), canvas, Vector2.Zero, 0f, Color.White);
        if (_title is { } title)
        {
            var size = s_titleSize * scale;
            var centre = new Vector2(canvas.X + (canvas.Width / 2f) + (s_titleCentre.X * scale), canvas.Y + (canvas.Height / 2f) - (s_titleCentre.Y * scale));
            renderer.DrawTexture(title, new RectF(0, 0, title.Width, title.Height), new RectF(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y), Vector2.Zero, 0f, Color.White);
        }
    }

    public void Dispose()
    {
        _background?.Dispose();
        _title?.Dispose();
    }

    private static ITexture? Load(IGraphicsDevice device, string path)
    {
        try
        {
            return ShippedFiles.ReadAllBytes(path) is { } bytes ? device.LoadTexture(bytes, path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"[Start] the loading picture {path} could not be read ({e.Message})");
            return null;
        }
    }
}
