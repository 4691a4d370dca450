/*
 * Holds a picture's description and renders it to a canvas or a new bitmap. Both With methods
 * return another Scene and keep the list order, which decides between equal depths. Render
 * restarts the backdrop's random numbers from the same seed each time, then passes visible objects
 * to Props.Draw.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

/// <summary>A seeded scene graph: a theme's backdrop plus the objects standing on it.</summary>
public sealed class Scene
{
    public Scene(Theme theme, int width, int height, long backdropSeed, IReadOnlyList<SceneObject> objects)
    {
        Theme = theme;
        Width = width;
        Height = height;
        BackdropSeed = backdropSeed;
        Objects = objects;
    }

    public Theme Theme { get; }

    public int Width { get; }

    public int Height { get; }

    public long BackdropSeed { get; }

    public IReadOnlyList<SceneObject> Objects { get; }

    public Scene With(SceneObject changed) =>
        new(Theme, Width, Height, BackdropSeed, [.. Objects.Select(o => o.Id == changed.Id ? changed : o)]);

    public Scene With(IReadOnlyCollection<SceneObject> changes)
    {
        // Duplicate Ids among the changes make this throw; Ids not in the scene are ignored.
        var byId = changes.ToDictionary(c => c.Id);
        return new(Theme, Width, Height, BackdropSeed, [.. Objects.Select(o => byId.GetValueOrDefault(o.Id, o))]);
    }

    /// <summary>Draws the scene, or only the part inside <paramref name="clip"/> when given.</summary>
    public void Render(SKCanvas canvas, SKRect? clip = null)
    {
        canvas.Save();
        if (clip is { } c)
        {
            canvas.ClipRect(c);
        }

        Themes.Get(Theme).DrawBackdrop(canvas, Width, Height, new SeededRandom(BackdropSeed));
        foreach (var o in Objects.Where(o => !o.Hidden).OrderBy(o => o.Depth))
        {
            // The margin covers shadows and strokes outside Bounds: a 100 x 200 object gets 40 +
            // 40 = 80 pixels. Too small a margin would drop them from clipped renders.
            if (clip is { } cl && !cl.IntersectsWith(Inflate(o.Bounds, 40 + (0.2f * MathF.Max(o.W, o.H)))))
            {
                continue;
            }

            Props.Draw(canvas, o);
        }

        canvas.Restore();
    }

    /// <summary>
    /// The caller owns the bitmap and must dispose it.
    /// </summary>
    public SKBitmap RenderBitmap()
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        Render(canvas);
        return bitmap;
    }

    internal static SKRect Inflate(SKRect r, float by) => new(r.Left - by, r.Top - by, r.Right + by, r.Bottom + by);
}
