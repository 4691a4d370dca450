/*
 * Paints the street props, one method per kind, each called from DrawBody after Draw has moved the
 * origin to the middle of the object's box. A painter therefore works from -w/2 to w/2 across and
 * from -h/2 at the top to h/2 at the bottom, and leaves position, rotation and mirroring to the
 * canvas. Later calls cover earlier ones, so the order of statements decides what hides what. Most
 * measures are fractions of w and h and stretch with the object, while corner radii and line
 * widths given as plain numbers stay the same at any size.
 */
using SkiaSharp;

namespace Spotters.Content.Pictures;

public static partial class Props
{
    private static readonly SKColor Glass = new(0x9F, 0xD8, 0xF2);
    /// <summary>
    /// Candle uses this colour for its glow too, so a change here reaches beyond lamps and windows.
    /// </summary>
    private static readonly SKColor Lit = new(0xFF, 0xE0, 0x6A);

    private static void House(SKCanvas c, SceneObject o, float w, float h)
    {
        var roofH = h * 0.3f;
        Ink.FillRect(c, w * 0.18f, -h / 2 + (roofH * 0.1f), w * 0.3f, -h / 2 + (roofH * 0.8f), 2, new SKColor(0xA0, 0x52, 0x3C));
        // The wall starts 4 pixels above the eaves, and the roof painted next covers that overlap,
        // so no gap shows between them.
        Ink.FillRect(c, -w * 0.44f, -h / 2 + roofH - 4, w * 0.44f, h / 2, 3, o.Color);
        using (var roof = Ink.Poly(-w / 2, -h / 2 + roofH, -w * 0.3f, -h / 2, w * 0.3f, -h / 2, w / 2, -h / 2 + roofH))
        {
            Ink.Fill(c, roof, o.Accent);
        }

        // A house taller than 1.2 times its width gets two window rows. The wall is split into
        // rows + 1 slots, the last being for the door: with w = 100 and h = 200, bodyTop is -40,
        // rowH about 46.7, the windows start at -26 and 20.7, and the door at 58.
        var rows = h > w * 1.2f ? 2 : 1;
        var bodyTop = -h / 2 + roofH;
        var rowH = (h / 2 - bodyTop) / (rows + 1);
        for (var r = 0; r < rows; r++)
        {
            var y = bodyTop + (rowH * (r + 0.3f));
            foreach (var x in new[] { -0.28f, 0.12f })
            {
                // The x factors are left edges: -0.28 + 0.16 = -0.12, which mirrors the right
                // window's 0.12. Only the upper right window may glint, so switching Shine changes
                // one spot on the house.
                DrawWindow(c, o, w * x, y, w * 0.16f, rowH * 0.55f, r == 0 && x > 0);
            }
        }

        var doorTop = h / 2 - (rowH * 0.9f);
        Ink.FillRect(c, -w * 0.08f, doorTop, w * 0.1f, h / 2, 4, Ink.Darken(o.Accent, 0.2f));
        Ink.FillOval(c, w * 0.06f, (doorTop + (h / 2)) / 2, 3, 3, Lit, false);
    }

    /// <summary>
    /// Takes the top-left corner, not a centre. An even Variant gives Glass and an odd one Lit, so
    /// a step of one recolours all the windows of a house together.
    /// </summary>
    private static void DrawWindow(SKCanvas c, SceneObject o, float x, float y, float ww, float wh, bool glint)
    {
        Ink.FillRect(c, x, y, x + ww, y + wh, 2, o.Variant % 2 == 0 ? Glass : Lit);
        Ink.Line(c, x + (ww / 2), y, x + (ww / 2), y + wh, SKColors.White, 3);
        Ink.Line(c, x, y + (wh / 2), x + ww, y + (wh / 2), SKColors.White, 3);
        if (glint)
        {
            Shine(c, o, x + (ww * 0.28f), y + (wh * 0.25f), ww * 0.18f, wh * 0.14f);
        }
    }

    private static void Car(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var cabin = Ink.Poly(-w * 0.3f, -h * 0.05f, -w * 0.18f, -h / 2, w * 0.18f, -h / 2, w * 0.32f, -h * 0.05f))
        {
            Ink.Fill(c, cabin, o.Color);
        }

        using (var win = Ink.Poly(-w * 0.22f, -h * 0.08f, -w * 0.14f, -h * 0.4f, w * 0.14f, -h * 0.4f, w * 0.24f, -h * 0.08f))
        {
            Ink.Fill(c, win, Glass, 2);
        }

        Ink.Line(c, 0, -h * 0.42f, 0, -h * 0.08f, o.Color, 5);
        // The body goes over the cabin, whose base at -0.05h lies below the body's top at -0.1h,
        // which hides the lower edges of cabin and window.
        Ink.FillRect(c, -w / 2, -h * 0.1f, w / 2, h * 0.3f, h * 0.14f, o.Color);
        // The yellow light on the right and the red one on the left give the car a front and a
        // back, so a flip is visible.
        Ink.FillOval(c, w * 0.45f, h * 0.04f, w * 0.03f, h * 0.06f, Lit, false);
        Ink.FillRect(c, -w / 2, h * 0.04f, -w * 0.44f, h * 0.14f, 2, new SKColor(0xE8, 0x3A, 0x3A));
        foreach (var x in new[] { -0.28f, 0.28f })
        {
            // Both radii come from h, so a car made wider keeps round wheels. They touch the
            // bottom of the box: 0.3h + 0.2h = 0.5h.
            Ink.FillOval(c, w * x, h * 0.3f, h * 0.2f, h * 0.2f, new SKColor(0x2E, 0x2E, 0x36));
            Ink.FillOval(c, w * x, h * 0.3f, h * 0.09f, h * 0.09f, new SKColor(0xC8, 0xC8, 0xD0), false);
        }

        Shine(c, o, -w * 0.08f, -h * 0.28f, w * 0.07f, h * 0.07f);
    }

    /// <summary>
    /// Here o.Shine lights the lamp, giving a halo and a yellow bulb, instead of adding a
    /// highlight. The head is measured from w, so extra height lengthens the pole and leaves the
    /// head's shape alone.
    /// </summary>
    private static void StreetLamp(SKCanvas c, SceneObject o, float w, float h)
    {
        var pole = new SKColor(0x3C, 0x46, 0x5A);
        if (o.Shine)
        {
            Ink.Soft(c, new SKRect(-w / 2, -h / 2, w / 2, -h / 2 + w), Lit.WithAlpha(170), w * 0.12f);
        }

        Ink.FillRect(c, -w * 0.08f, -h / 2 + (w * 0.5f), w * 0.08f, h / 2, 3, pole);
        Ink.FillRect(c, -w * 0.22f, h / 2 - (h * 0.05f), w * 0.22f, h / 2, 3, pole);
        Ink.FillOval(c, 0, -h / 2 + (w * 0.5f), w * 0.3f, w * 0.3f, o.Shine ? Lit : new SKColor(0xD8, 0xD8, 0xC8));
        Ink.FillRect(c, -w * 0.34f, -h / 2 + (w * 0.12f), w * 0.34f, -h / 2 + (w * 0.28f), 3, pole);
    }

    private static void Hydrant(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.FillRect(c, -w * 0.5f, -h * 0.05f, w * 0.5f, h * 0.12f, 4, o.Color);
        Ink.FillRect(c, -w * 0.32f, -h * 0.3f, w * 0.32f, h / 2, 6, o.Color);
        using (var top = new SKPath())
        {
            // Starting at 180 and sweeping 180 degrees traces the upper half of the oval. Its
            // centre is at -0.3h, exactly the top of the barrel, so the dome sits flush.
            top.AddArc(new SKRect(-w * 0.32f, -h / 2, w * 0.32f, -h * 0.1f), 180, 180);
            top.Close();
            Ink.Fill(c, top, o.Color);
        }

        Ink.FillRect(c, -w * 0.4f, h * 0.42f, w * 0.4f, h / 2, 2, Ink.Darken(o.Color, 0.2f));
        Shine(c, o, -w * 0.12f, -h * 0.15f, w * 0.07f, h * 0.12f);
    }

    private static void Sign(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.FillRect(c, -w * 0.05f, -h * 0.2f, w * 0.05f, h / 2, 2, new SKColor(0x7A, 0x7A, 0x84));
        // Five points form a board with its tip at the right, halfway between the edges: (-0.5h -
        // 0.14h) / 2 = -0.32h, which is also the height of the white line.
        using var p = Ink.Poly(-w / 2, -h / 2, w * 0.28f, -h / 2, w / 2, -h * 0.32f, w * 0.28f, -h * 0.14f, -w / 2, -h * 0.14f);
        Ink.Fill(c, p, o.Color);
        Ink.Line(c, -w * 0.35f, -h * 0.32f, w * 0.2f, -h * 0.32f, SKColors.White, 4);
    }

    private static void Cat(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var tail = new SKPath())
        {
            tail.MoveTo(-w * 0.3f, h * 0.35f);
            tail.CubicTo(-w * 0.6f, h * 0.3f, -w * 0.55f, -h * 0.3f, -w * 0.4f, -h * 0.2f);
            // The 12-pixel dark stroke must come before the 7-pixel one, which leaves a 2.5-pixel
            // rim on either side as an outline.
            Ink.Stroke(c, tail, Dark(o.Color), 12);
            Ink.Stroke(c, tail, o.Color, 7);
        }

        Ink.FillOval(c, -w * 0.02f, h * 0.18f, w * 0.3f, h * 0.32f, o.Color);
        foreach (var x in new[] { 0.08f, 0.3f })
        {
            using var ear = Ink.Poly(w * (x - 0.1f), -h * 0.25f, w * x, -h / 2, w * (x + 0.08f), -h * 0.25f);
            Ink.Fill(c, ear, o.Color, 2.5f);
        }

        Ink.FillOval(c, w * 0.2f, -h * 0.2f, w * 0.22f, h * 0.18f, o.Color);
        Ink.FillOval(c, w * 0.14f, -h * 0.22f, 3.5f, 4.5f, new SKColor(0x2A, 0x2A, 0x2A), false);
        Ink.FillOval(c, w * 0.3f, -h * 0.22f, 3.5f, 4.5f, new SKColor(0x2A, 0x2A, 0x2A), false);
        Ink.FillOval(c, w * 0.22f, -h * 0.14f, 3, 2.5f, new SKColor(0xF2, 0x8C, 0x9A), false);
    }

    private static void Bench(SKCanvas c, SceneObject o, float w, float h)
    {
        var iron = new SKColor(0x40, 0x40, 0x48);
        Ink.FillRect(c, -w * 0.42f, 0, -w * 0.36f, h / 2, 2, iron);
        Ink.FillRect(c, w * 0.36f, 0, w * 0.42f, h / 2, 2, iron);
        for (var i = 0; i < 3; i++)
        {
            // Slats start every 0.17h and are 0.12h high, leaving gaps of 0.05h. The last ends at
            // -0.04h, above the seat at 0.05h.
            var y = -h / 2 + (i * h * 0.17f);
            Ink.FillRect(c, -w / 2, y, w / 2, y + (h * 0.12f), 3, o.Color);
        }

        Ink.FillRect(c, -w / 2, h * 0.05f, w / 2, h * 0.2f, 3, Ink.Darken(o.Color, 0.08f));
    }

    private static void Balloon(SKCanvas c, SceneObject o, float w, float h)
    {
        using (var s = new SKPath())
        {
            // The string starts at 0.15h, just inside the balloon, whose lower end is at -0.16h +
            // 0.33h = 0.17h, so its upper end is hidden.
            s.MoveTo(0, h * 0.15f);
            s.CubicTo(w * 0.2f, h * 0.3f, -w * 0.2f, h * 0.4f, 0, h / 2);
            Ink.Stroke(c, s, new SKColor(0x60, 0x60, 0x60), 2);
        }

        Ink.FillOval(c, 0, -h * 0.16f, w / 2, h * 0.33f, o.Color);
        using var knot = Ink.Poly(0, h * 0.16f, -5, h * 0.22f, 5, h * 0.22f);
        Ink.Fill(c, knot, o.Color, 2);
        Shine(c, o, -w * 0.18f, -h * 0.3f, w * 0.1f, h * 0.08f);
    }

    private static void Mailbox(SKCanvas c, SceneObject o, float w, float h)
    {
        Ink.FillRect(c, -w * 0.06f, 0, w * 0.06f, h / 2, 2, Bark);
        using (var box = new SKPath())
        {
            // Skia scales down radii that don't fit: at w = h = 100 the box is 55 high, so radii
            // of 30 become 27.5.
            box.AddRoundRect(new SKRect(-w * 0.42f, -h / 2, w * 0.42f, h * 0.05f), w * 0.3f, w * 0.3f);
            Ink.Fill(c, box, o.Color);
        }

        Ink.FillRect(c, w * 0.3f, -h * 0.45f, w * 0.36f, -h * 0.2f, 1, new SKColor(0xE8, 0x3A, 0x3A));
        Ink.FillRect(c, w * 0.3f, -h * 0.45f, w * 0.5f, -h * 0.35f, 1, new SKColor(0xE8, 0x3A, 0x3A));
        Shine(c, o, -w * 0.15f, -h * 0.36f, w * 0.12f, h * 0.05f);
    }
}
