/*
 * Builds SkiaSharp paths and paints them in the layers that give a sprite its raised, glossy look.
 * The path builders return new paths that the caller must dispose, while the drawing methods leave
 * the path they are given alive, so one path can pass through several layers. Later layers cover
 * earlier ones, so the order of calls decides the look: shadow, outline, body, then sheen. Glossy,
 * Lipped and Text run their share of that order for the caller. No state is kept between calls.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>The few drawing moves every sprite is made of: soft shadows, glossy fills with outlines, stars, outlined text.</summary>
internal static class Painter
{
    public static SKPaint Solid(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round joins keep the wide strokes of Outline and Widened from spiking at sharp corners, and
    /// round caps lengthen the dashes of a dashed line by half the width at both ends.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    public static SKPath RoundRect(SKRect rect, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(rect, radius, radius);
        return path;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var path = new SKPath();
        path.AddCircle(cx, cy, r);
        return path;
    }

    public static SKPath Oval(SKRect rect)
    {
        var path = new SKPath();
        path.AddOval(rect);
        return path;
    }

    public static SKPath Polygon(params ReadOnlySpan<SKPoint> points)
    {
        var path = new SKPath();
        // Needs at least one point: an empty span throws here.
        path.MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++)
        {
            path.LineTo(points[i]);
        }

        path.Close();
        return path;
    }

    /// <summary>A star with rounded tips; <paramref name="rounding"/> is the corner radius in pixels.</summary>
    public static SKPath Star(float cx, float cy, float outer, float innerRatio = 0.5f, int points = 5, float rounding = 0f, float rotationDegrees = 0f)
    {
        // Outer tips and inner notches alternate, so a star of 5 points has 10 corners, 36 degrees
        // apart. With outer 100 and innerRatio 0.5, corner 0 lies 100 above the centre and corner
        // 1 lies 50 from it at -54 degrees.
        var corners = new SKPoint[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var radius = i % 2 == 0 ? outer : outer * innerRatio;
            // Y grows downward on the canvas, so the -90 degrees put the first tip straight up
            // when rotationDegrees is 0.
            var angle = ((rotationDegrees - 90f) * MathF.PI / 180f) + (i * MathF.PI / points);
            corners[i] = new SKPoint(cx + (radius * MathF.Cos(angle)), cy + (radius * MathF.Sin(angle)));
        }

        var sharp = Polygon(corners);
        return rounding > 0 ? Rounded(sharp, rounding) : sharp;
    }

    /// <summary>The same outline with its corners rounded off.</summary>
    public static SKPath Rounded(SKPath source, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, PathEffect = effect };
        var result = new SKPath();
        // The corner effect belongs to the paint; GetFillPath bakes it into real geometry that can
        // be clipped, outlined and filled like any other path.
        paint.GetFillPath(source, result);
        // Takes ownership of the source, so a caller can pass a freshly built polygon straight in
        // but must not use that path again.
        source.Dispose();
        return result;
    }

    public static SKPath Offset(SKPath source, float dx, float dy)
    {
        var copy = new SKPath(source);
        copy.Offset(dx, dy);
        return copy;
    }

    /// <summary>
    /// Op gives null when the operation fails, and a copy of a, without b, is returned instead.
    /// Either way the result is a new path, which UnionAll relies on when it disposes its previous
    /// result.
    /// </summary>
    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? new SKPath(a);

    /// <summary>A soft dark rim inside the top of a shape, as if it were pressed in.</summary>
    public static void InnerShadow(SKCanvas canvas, SKPath path, SKColor color, float width, float blur, float dy)
    {
        canvas.Save();
        // The clip is set before the shift, so it stays on the shape while the blurred stroke
        // moves down by dy. With a positive dy the stroke of the top edge slides into view and
        // that of the bottom edge slides out.
        canvas.ClipPath(path, antialias: true);
        using var paint = Stroke(color, width);
        using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        paint.MaskFilter = mask;
        canvas.Translate(0, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>The union of all the shapes, which it disposes.</summary>
    public static SKPath UnionAll(IEnumerable<SKPath> shapes)
    {
        var result = new SKPath();
        foreach (var shape in shapes)
        {
            var next = Union(result, shape);
            result.Dispose();
            shape.Dispose();
            result = next;
        }

        return result;
    }

    public static void DropShadow(SKCanvas canvas, SKPath path, float dy = Style.ShadowOffset, float blur = Style.ShadowBlur, SKColor? color = null)
    {
        using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        using var paint = Solid(color ?? Palette.Shadow);
        paint.MaskFilter = mask;
        canvas.Save();
        canvas.Translate(0, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>A soft glow of the shape's own outline, for halos and highlights.</summary>
    public static void Glow(SKCanvas canvas, SKPath path, SKColor color, float blur)
    {
        using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        using var paint = Solid(color);
        paint.MaskFilter = mask;
        canvas.DrawPath(path, paint);
    }

    public static void Outline(SKCanvas canvas, SKPath path, SKColor color, float width)
    {
        // A stroke is centred on the path, so doubling it leaves the full width visible outside
        // once the body is filled over the inner half. Call this before the fill, or the outline
        // eats into the body.
        using var paint = Stroke(color, width * 2);
        canvas.DrawPath(path, paint);
    }

    /// <summary>Vertical gradient fill from <paramref name="top"/> to <paramref name="bottom"/> over the path's bounds.</summary>
    public static void Gradient(SKCanvas canvas, SKPath path, SKColor top, SKColor bottom, SKColor? middle = null)
    {
        var b = path.Bounds;
        // Without explicit positions the colours are spread evenly: over bounds from 20 to 120 the
        // middle colour falls at 70.
        SKColor[] colors = middle is { } m ? [top, m, bottom] : [top, bottom];
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), colors, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawPath(path, paint);
    }

    public static void Radial(SKCanvas canvas, SKPath path, SKPoint center, float radius, SKColor inner, SKColor outer)
    {
        using var shader = SKShader.CreateRadialGradient(center, radius, [inner, outer], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawPath(path, paint);
    }

    /// <summary>The white sheen over the top of a glossy shape, clipped to the shape.</summary>
    public static void Sheen(SKCanvas canvas, SKPath path, float strength = 0.55f, float height = 0.48f, float inset = 0.12f)
    {
        var b = path.Bounds;
        canvas.Save();
        canvas.ClipPath(path, antialias: true);
        // For a 100 by 60 shape with the defaults, insetX is 7.2, the sheen runs from 3.96 to 28.8
        // below the top, and its radius is 12.42, half its height.
        var insetX = Math.Min(b.Width, b.Height) * inset;
        var sheen = new SKRect(b.Left + insetX, b.Top + (insetX * 0.55f), b.Right - insetX, b.Top + (b.Height * height));
        var radius = Math.Min(sheen.Height / 2, Math.Min(b.Width, b.Height) * 0.35f);
        using var shape = RoundRect(sheen, radius);
        Gradient(canvas, shape, Hue.Alpha(SKColors.White, strength), Hue.Alpha(SKColors.White, strength * 0.08f));
        canvas.Restore();
    }

    /// <summary>A raised glossy shape: shadow, outline, gradient body and sheen.</summary>
    public static void Glossy(SKCanvas canvas, SKPath path, Hue hue, float outline = Style.IconOutline, bool shadow = true, float sheen = 0.55f)
    {
        if (shadow)
        {
            DropShadow(canvas, path, Style.ShadowOffset * 0.6f, Style.ShadowBlur * 0.7f);
        }

        if (outline > 0)
        {
            Outline(canvas, path, hue.Outline, outline);
        }

        Gradient(canvas, path, hue.Light, hue.Dark, hue.Base);
        if (sheen > 0)
        {
            Sheen(canvas, path, sheen);
        }
    }

    /// <summary>A raised shape sitting on a darker lip, as buttons and plates are drawn.</summary>
    public static void Lipped(SKCanvas canvas, SKPath body, Hue hue, float lip, float outline = Style.Outline, bool shadow = true, float sheen = 0.5f)
    {
        // The lip is the body moved down and painted first; the body then covers it except for a
        // strip of height lip at the bottom. Shadow and outline follow the union of both, so no
        // outline runs between them.
        using var lipPath = Offset(body, 0, lip);
        using var whole = Union(body, lipPath);
        if (shadow)
        {
            DropShadow(canvas, whole, Style.ShadowOffset, Style.ShadowBlur);
        }

        Outline(canvas, whole, hue.Outline, outline);
        using (var lipPaint = Solid(Hue.Mix(hue.Dark, hue.Outline, 0.35f)))
        {
            canvas.DrawPath(lipPath, lipPaint);
        }

        Gradient(canvas, body, hue.Light, hue.Dark, hue.Base);
        if (sheen > 0)
        {
            Sheen(canvas, body, sheen);
        }
    }

    public static SKFont Font(float size) => new(Fonts.Bold, size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    /// <summary>Bold game text with a thick outline and a drop shadow, centred on x.</summary>
    public static void Text(SKCanvas canvas, string text, float cx, float baseline, float size, SKColor fill, SKColor outline, float outlineWidth, bool shadow = true)
    {
        using var font = Font(size);
        using var path = font.GetTextPath(text, new SKPoint(0, 0));
        var width = font.MeasureText(text);
        path.Offset(cx - (width / 2), baseline);
        if (shadow)
        {
            // The shadow is cast by the glyphs together with their outline, or a thick outline
            // would hide it. Size 50 gives an offset of 3 and a blur of 2.
            using var widened = Widened(path, outlineWidth);
            DropShadow(canvas, widened, size * 0.06f, size * 0.04f);
        }

        if (outlineWidth > 0)
        {
            Outline(canvas, path, outline, outlineWidth);
        }

        using var paint = Solid(fill);
        canvas.DrawPath(path, paint);
    }

    /// <summary>The area that a stroke of the given half-width covers, as one fill path.</summary>
    public static SKPath Widened(SKPath path, float halfWidth)
    {
        using var paint = Stroke(SKColors.Black, halfWidth * 2);
        var stroke = new SKPath();
        paint.GetFillPath(path, stroke);
        // The stroke alone covers just a band along the edge, so the path is added to fill what is
        // left inside.
        var result = Union(stroke, path);
        stroke.Dispose();
        return result;
    }

    /// <summary>A text path centred on (cx, cy) optically, for numerals drawn as shapes.</summary>
    public static SKPath TextShape(string text, float cx, float cy, float size)
    {
        using var font = Font(size);
        var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.Bounds;
        // Centres the bounds of the drawn glyphs, where Text centres the advance width and takes a
        // baseline, so the blank space around a numeral does not push it off centre.
        path.Offset(cx - b.MidX, cy - b.MidY);
        return path;
    }
}
