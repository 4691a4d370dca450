/*
 * Draws a loading screen straight through the renderer, without canvas or sprites. Start loads a
 * font from the shipped files and starts GameLoading, which eases Progress towards 1 and then sets
 * IsFull. Render reads Progress and lays everything out from the renderer's current size, so a
 * resized window needs no extra handling. The font belongs to this object and is disposed in
 * OnDestroy.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;

namespace Spotters.Game.App;

/// <summary>The first thing a player sees: the game's name and a bar that eases towards full on its own.</summary>
public sealed class LoadingScreenView : Behaviour, IRenderable
{
    private const double FullEnough = 0.99;

    private static readonly Color s_top = Color.FromBytes(84, 170, 255);
    private static readonly Color s_bottom = Color.FromBytes(140, 96, 230);
    private static readonly Color s_barBack = Color.FromBytes(40, 30, 90, 160);
    private static readonly Color s_barFill = Color.FromBytes(255, 200, 60);

    /// <summary>
    /// Stays null when no font file is found or there is no graphics service; Render passes it on
    /// as it is.
    /// </summary>
    private IFont? _font;

    public float Progress { get; private set; }

    public bool IsFull { get; private set; }

    public int RenderLayer => 0;

    protected override void Start()
    {
        var fontFile = FindFont();
        if (fontFile is not null && World.Graphics is { } graphics)
            _font = graphics.LoadFont(File.ReadAllBytes(fontFile), 96, Path.GetFileName(fontFile));
        StartCoroutine(GameLoading());
    }

    protected override void OnDestroy()
    {
        _font?.Dispose();
        _font = null;
    }

    public void Render(IRenderer renderer)
    {
        var w = renderer.Width;
        var h = renderer.Height;
        const int bands = 24;
        for (var i = 0; i < bands; i++)
        {
            // Dividing by 23 rather than 24 makes the first band exactly the top colour and the
            // last exactly the bottom one.
            var t = i / (float)(bands - 1);
            var c = new Color(
                s_top.R + ((s_bottom.R - s_top.R) * t),
                s_top.G + ((s_bottom.G - s_top.G) * t),
                s_top.B + ((s_bottom.B - s_top.B) * t));
            // The extra unit of height overlaps the next band, so rounding leaves no gaps; the
            // next band then paints over it.
            renderer.DrawRect(new RectF(0, h * i / (float)bands, w, (h / (float)bands) + 1), c);
        }

        var title = "Spotters";
        var titleSize = h * 0.16f;
        // Without graphics to measure with, a character counts as half the text size: at a height
        // of 1000 the size is 160 and the 8 letters are taken as 640 wide.
        var titleExtent = (World.Graphics?.MeasureText(_font, title, titleSize)) ?? new Vector2(title.Length * titleSize * 0.5f, titleSize);
        var titlePos = new Vector2((w - titleExtent.X) / 2f, h * 0.30f);
        // The offset dark copy is drawn first so that it lies behind the white title as a shadow.
        renderer.DrawText(_font, title, titlePos + new Vector2(4, 5), titleSize, Color.FromBytes(30, 20, 70, 120));
        renderer.DrawText(_font, title, titlePos, titleSize, Color.White);

        var barW = w * 0.5f;
        // The minimum of 12 takes over below a height of about 343.
        var barH = Math.Max(12f, h * 0.035f);
        var bar = new RectF((w - barW) / 2f, h * 0.70f, barW, barH);
        renderer.DrawRect(bar, s_barBack);
        renderer.DrawRect(bar with { Width = barW * Progress }, s_barFill);

        var label = "Loading...";
        var labelSize = barH * 0.9f;
        var labelExtent = (World.Graphics?.MeasureText(_font, label, labelSize)) ?? Vector2.Zero;
        renderer.DrawText(_font, label, new Vector2((w - labelExtent.X) / 2f, bar.Bottom + (barH * 0.6f)), labelSize, Color.White);
    }

    private IEnumerator GameLoading()
    {
        double progress = 0;
        while (true)
        {
            // The remaining gap shrinks by the frame time's share, capped at 1 so that a long
            // frame lands on full and not beyond.
            progress += (1 - progress) * Math.Min(1f, World.Time.DeltaTime);
            Progress = (float)Math.Clamp(progress, 0, 1);
            yield return null;
            if (progress >= FullEnough)
            {
                Progress = 1f;
                IsFull = true;
                yield break;
            }
        }
    }

    private static string? FindFont()
    {
        var dir = ShippedFiles.PathOf("Assets/GameResources/Fonts");
        // Directory.GetFiles throws for a missing folder, hence the check first.
        if (!Directory.Exists(dir))
            return null;
        var fonts = Directory.GetFiles(dir, "*.ttf");
        // The file system promises no order, so sorting makes the choice the same on each run.
        Array.Sort(fonts, StringComparer.Ordinal);
        return fonts.Length > 0 ? fonts[0] : null;
    }
}
