/*
 * Pre-renders the picture reveal as two frame sequences, one per layout. Frames turns each frame
 * number into a time t from 0 to 1, registers a sprite for it and ties the names into an
 * animation; Bubbles draws the sheet for one t. The first frame covers the whole area and the last
 * is empty.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>The frames of the picture reveal: a sheet of bubbles covering the picture area that shrink away in a diagonal
/// wave. "HorCutSceneSpriteAs" covers the stacked pair (1920x1000), "VerCutSceneSpriteAs" the side-by-side pair (1368x1080).</summary>
internal static class CutSceneArt
{
    public const int FrameCount = 8;
    private const string Folder = "Art/CutScene";
    private const float Spacing = 96f;

    public static void Register(SpriteCatalog catalog)
    {
        Frames(catalog, "HorCutSceneSpriteAs", "cutscene_hor", 1920, 1000, 0.48f);
        Frames(catalog, "VerCutSceneSpriteAs", "cutscene_ver", 1368, 1080, 0.65f);
    }

    private static void Frames(SpriteCatalog catalog, string animation, string prefix, int w, int h, float seconds)
    {
        var names = new List<string>();
        for (var f = 0; f < FrameCount; f++)
        {
            var t = f / (float)(FrameCount - 1);
            var name = $"{prefix}_{f:00}";
            names.Add(name);
            catalog.Add(name, Folder, w, h, c => Bubbles(c, w, h, t));
        }

        // The names are in playback order with a zero offset for each frame. The rate is frames
        // over duration: 8 / 0.48 is about 16.7 per second.
        catalog.AddAnimation(new SpriteAnimation(animation, names, [.. names.Select(_ => (0f, 0f))], FrameCount / seconds));
    }

    private static void Bubbles(SKCanvas c, int w, int h, float t)
    {
        // The gradient spans the canvas, not each bubble, so overlapping circles merge into one
        // continuous sheet.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [Palette.Sky.Base, Palette.Blue.Base, Palette.Purple.Base], SKShaderTileMode.Clamp);
        using var fill = new SKPaint { IsAntialias = true, Shader = shader };
        using var rim = Painter.Stroke(Hue.Alpha(Palette.White, 0.35f), 5);
        // Radius 72 on a 96 grid leaves no holes at t = 0: with rows 0.866 of the spacing apart,
        // no point between centres is more than about 55.4 away from one.
        var full = Spacing * 0.75f;
        var cols = (int)MathF.Ceiling(w / Spacing) + 1;
        var rows = (int)MathF.Ceiling(h / (Spacing * 0.866f)) + 1;
        for (var row = 0; row < rows; row++)
        {
            for (var col = 0; col < cols; col++)
            {
                var x = (col * Spacing) + (row % 2 == 1 ? Spacing / 2 : 0);
                var y = row * Spacing * 0.866f;
                // The wave runs from the top-left corner to the bottom-right one.
                var delay = ((x / w) + (y / h)) / 2f * 0.5f;
                var local = Math.Clamp((t - delay) / 0.5f, 0f, 1f);
                var eased = local * local * (3 - (2 * local));
                var r = full * (1 - eased);
                // Centres beyond the far edges are delayed slightly past 0.5 and keep a sliver of
                // radius at t = 1, about 0.6 at most; this cut-off makes the last frame truly
                // empty.
                if (r < 1f)
                {
                    continue;
                }

                c.DrawCircle(x, y, r, fill);
                if (t > 0)
                {
                    c.DrawCircle(x, y, Math.Max(1, r - 8), rim);
                }
            }
        }
    }
}
