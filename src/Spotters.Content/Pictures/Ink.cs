/*
 * Paints cartoon-style shapes with Skia. A caller either builds a path with one of the path
 * helpers and passes it to a painting method, or uses the oval and rectangle shortcuts, which
 * build, paint and dispose the path themselves. Paths returned by the helpers belong to the
 * caller, who must dispose them. The shaded fills derive all their tones from one colour and
 * finish with the outline. No state is kept between calls, so the order of calls alone decides
 * what covers what.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

/// <summary>The cartoon look in one place: gradient fills, dark outlines, soft shadows and gloss.</summary>
internal static class Ink
{
    /// <summary>
    /// The stroke is centred on the path, so at this width 1.5 units fall outside the shape's own
    /// edge.
    /// </summary>
    public const float Outline = 3f;

    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White, t);

    public static SKColor Darken(SKColor c, float t) => Mix(c, SKColors.Black, t);

    /// <summary>
    /// Moves each channel linearly from a (t = 0) to b (t = 1) and drops the fraction: 100 towards
    /// 255 at 0.28 gives 143. Keep t within 0..1, as nothing clamps it. Alpha is mixed too, so
    /// lightening or darkening a translucent colour also makes it more opaque.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + ((b.Red - a.Red) * t)),
        (byte)(a.Green + ((b.Green - a.Green) * t)),
        (byte)(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    public static SKColor Alpha(SKColor c, byte alpha) => c.WithAlpha(alpha);

    public static SKColor Hsv(float h, float s, float v)
    {
        // The remainder keeps the sign of h, so 360 is added before the second one: -30 becomes
        // 330 and 750 becomes 30. FromHsv takes percentages, hence s and v in 0..1 are scaled by
        // 100.
        var c = SKColor.FromHsv(((h % 360) + 360) % 360, s * 100, v * 100);
        return c;
    }

    /// <summary>Fills a path with a top-light gradient and outlines it in a darker shade of the same colour.</summary>
    public static void Fill(SKCanvas canvas, SKPath path, SKColor color, float outline = Outline)
    {
        // Placing the gradient by the bounds makes the shading scale with the shape; a 100 by 40
        // path at the origin is shaded from (0, 0) to (25, 40), slightly tilted.
        var b = path.Bounds;
        using var shader = SKShader.CreateLinearGradient(
            new SKPoint(b.Left, b.Top),
            new SKPoint(b.Left + (b.Width * 0.25f), b.Bottom),
            [Lighten(color, 0.28f), color, Darken(color, 0.18f)],
            [0f, 0.55f, 1f],
            SKShaderTileMode.Clamp);
        using var fill = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawPath(path, fill);
        // Drawn after the fill, because the inner half of the line has to cover the fill's edge.
        Stroke(canvas, path, Darken(color, 0.55f), outline);
    }

    /// <summary>Fills a path with a radial gradient, lit from the upper left, for round things.</summary>
    public static void Round(SKCanvas canvas, SKPath path, SKColor color, float outline = Outline)
    {
        var b = path.Bounds;
        // Using the longer side lets the gradient span wide and tall shapes alike: 100 by 60 at
        // the origin gives centre (35, 18) and radius 85.
        var r = MathF.Max(b.Width, b.Height);
        using var shader = SKShader.CreateRadialGradient(
            new SKPoint(b.Left + (b.Width * 0.35f), b.Top + (b.Height * 0.3f)),
            r * 0.85f,
            [Lighten(color, 0.35f), color, Darken(color, 0.25f)],
            [0f, 0.45f, 1f],
            SKShaderTileMode.Clamp);
        using var fill = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawPath(path, fill);
        Stroke(canvas, path, Darken(color, 0.55f), outline);
    }

    public static void Flat(SKCanvas canvas, SKPath path, SKColor color)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = color };
        canvas.DrawPath(path, fill);
    }

    public static void Stroke(SKCanvas canvas, SKPath path, SKColor color, float width)
    {
        // Skia draws a stroke of width 0 as a hairline, so this return is what makes an outline of
        // 0 mean none.
        if (width <= 0)
        {
            return;
        }

        using var stroke = new SKPaint
        {
            IsAntialias = true,
            Color = color,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            StrokeJoin = SKStrokeJoin.Round,
            StrokeCap = SKStrokeCap.Round,
        };
        canvas.DrawPath(path, stroke);
    }

    public static void Line(SKCanvas canvas, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var stroke = new SKPaint
        {
            IsAntialias = true,
            Color = color,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            StrokeCap = SKStrokeCap.Round,
        };
        canvas.DrawLine(x0, y0, x1, y1, stroke);
    }

    /// <summary>A soft, blurred ellipse: ground shadows and glows.</summary>
    public static void Soft(SKCanvas canvas, SKRect oval, SKColor color, float blur)
    {
        using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        using var paint = new SKPaint { IsAntialias = true, Color = color, MaskFilter = mask };
        canvas.DrawOval(oval, paint);
    }

    /// <summary>A glossy highlight: the "reflected light" of an object.</summary>
    public static void Gloss(SKCanvas canvas, SKRect oval)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(235) };
        canvas.DrawOval(oval, paint);
        using var small = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // The second dot sits outside the given oval, to its lower right: for a 20 by 10 oval at
        // the origin it is 6 by 3 at (23, 9).
        canvas.DrawOval(SKRect.Create(oval.Right + (oval.Width * 0.15f), oval.Bottom - (oval.Height * 0.1f), oval.Width * 0.3f, oval.Height * 0.3f), small);
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RoundRect(float l, float t, float r, float b, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        return p;
    }

    /// <summary>
    /// Takes x, y pairs, so the count must be even and at least two; otherwise the indexing throws.
    /// The last point is joined to the first and need not repeat it.
    /// </summary>
    public static SKPath Poly(params ReadOnlySpan<float> xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }

        p.Close();
        return p;
    }

    /// <summary>
    /// The flag changes only the shading, radial or linear; the shape and outline width stay the
    /// same.
    /// </summary>
    public static void FillOval(SKCanvas canvas, float cx, float cy, float rx, float ry, SKColor color, bool round = true)
    {
        using var p = Oval(cx, cy, rx, ry);
        if (round)
        {
            Round(canvas, p, color);
        }
        else
        {
            Fill(canvas, p, color);
        }
    }

    public static void FillRect(SKCanvas canvas, float l, float t, float r, float b, float radius, SKColor color)
    {
        using var p = RoundRect(l, t, r, b, radius);
        Fill(canvas, p, color);
    }

    /// <summary>A vertical gradient over a whole rectangle: skies, walls, water.</summary>
    public static void Backdrop(SKCanvas canvas, SKRect rect, params SKColor[] colors)
    {
        // With null positions the colours are spaced evenly, so three fall at the top, middle and
        // bottom.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom), colors, null, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(rect, paint);
    }
}
