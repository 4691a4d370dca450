/*
 * Draws a set of square game icons with Skia and registers them by name in a sprite catalog.
 * Register pairs each name with a callback that takes a canvas; the callbacks build paths through
 * Painter, take colours from Palette and paint back to front, so the order of statements decides
 * what covers what. Simple marks go through RoundGlyph and WhiteGlyph, which set a white shape on
 * a glossy disc. Lock, Person and Key draw around a movable origin, so other art can place and
 * scale them. No mutable state is shared between draws.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>Standalone glossy icons on the 128 px grid (8 px of air for outline and shadow).</summary>
internal static class IconArt
{
    private const string Folder = "Art/Icons";
    private const int S = Style.IconSize;

    /// <summary>
    /// Hands the catalog one name and one drawing callback per icon. The names are plain strings,
    /// so renaming one here also changes what a lookup by name must ask for.
    /// </summary>
    public static void Register(SpriteCatalog catalog)
    {
        // Fixes the folder and the square size once, so the lines below differ only in name and
        // drawing. The callbacks get nothing but a canvas; lambdas supply the extra arguments
        // where a drawing serves several icons.
        void Icon(string name, Action<SKCanvas> draw) => catalog.Add(name, Folder, S, S, draw);
        Icon("icon_hint", Hint);
        Icon("icon_settings", Settings);
        Icon("icon_sound_on", c => Speaker(c, on: true));
        Icon("icon_sound_off", c => Speaker(c, on: false));
        Icon("icon_music_on", c => Music(c, on: true));
        Icon("icon_music_off", c => Music(c, on: false));
        Icon("icon_close", Close);
        Icon("icon_back", Back);
        Icon("icon_lock", c => Lock(c, 64, 66, 1f));
        Icon("icon_video", Video);
        Icon("icon_check", c => RoundGlyph(c, Palette.Green, Check));
        Icon("icon_plus", c => RoundGlyph(c, Palette.Green, Plus));
        Icon("icon_info", c => RoundGlyph(c, Palette.Sky, Info));
        Icon("icon_play", c => RoundGlyph(c, Palette.Green, PlayTriangle));
        // Clock is overloaded; as a method group it binds to the one-argument version, the only
        // one that fits Action<SKCanvas>. The timed variant below needs a lambda to pass its hue.
        Icon("icon_clock", Clock);
        Icon("icon_level", Level);
        Icon("icon_exp", Exp);
        Icon("icon_leaderboard", Podium);
        Icon("icon_daily_bonus", Calendar);
        Icon("icon_daily_challenge", Target);
        Icon("icon_timed_challenge", c => Clock(c, Palette.Red));
        Icon("icon_gift", Gift);
        Icon("icon_edit", Pencil);
        Icon("icon_player", c => Person(c, 64, 64, 1f, Palette.Sky));
        Icon("icon_key", c => Key(c, 64, 64, 1f, Palette.Gold));
        Icon("icon_key_empty", KeySlot);
        Icon("icon_wrong", Wrong);
        Icon("placeholder", Placeholder);
    }

    /// <summary>
    /// Paints the disc first and then lets the callback draw on top of it. The disc spans 12 to 116
    /// across and 10 to 114 down, so glyphs are centred on (64, 62), not on the middle of the
    /// canvas. The glyph methods name their own hue for the rim, so a new disc colour in Register
    /// needs the same change in the glyph.
    /// </summary>
    private static void RoundGlyph(SKCanvas c, Hue hue, Action<SKCanvas> glyph)
    {
        using var disc = Painter.Circle(64, 62, 52);
        Painter.Glossy(c, disc, hue);
        glyph(c);
    }

    /// <summary>White glyph with a thin dark rim, as glyphs sit on glossy discs.</summary>
    private static void WhiteGlyph(SKCanvas c, SKPath glyph, Hue hue)
    {
        // Shadow, rim and fill go down in this order so that the white fill covers whatever the
        // first two leave inside the glyph. Both tints come from the hue's outline colour, which
        // ties the glyph to the disc beneath it.
        Painter.DropShadow(c, glyph, 3, 2, Hue.Alpha(hue.Outline, 0.6f));
        Painter.Outline(c, glyph, Hue.Alpha(hue.Outline, 0.5f), 2);
        using var fill = Painter.Solid(Palette.White);
        c.DrawPath(glyph, fill);
    }

    /// <summary>
    /// Turns a straight line into a closed, fillable shape by asking the paint for the area its
    /// stroke would cover. Only the stroke's geometry counts here; the black is never painted. The
    /// caller owns the returned path and has to dispose it.
    /// </summary>
    private static SKPath Bar(float x0, float y0, float x1, float y1, float width)
    {
        using var line = new SKPath();
        line.MoveTo(x0, y0);
        line.LineTo(x1, y1);
        using var paint = Painter.Stroke(SKColors.Black, width);
        var result = new SKPath();
        paint.GetFillPath(line, result);
        return result;
    }

    private static void Check(SKCanvas c)
    {
        // The tick is one bent line rather than two bars, so the stroke joins itself at the elbow
        // (56, 82) before GetFillPath turns it into an area that can take a rim and a shadow.
        using var line = new SKPath();
        line.MoveTo(38, 64);
        line.LineTo(56, 82);
        line.LineTo(90, 44);
        using var paint = Painter.Stroke(SKColors.Black, 17);
        using var glyph = new SKPath();
        paint.GetFillPath(line, glyph);
        WhiteGlyph(c, glyph, Palette.Green);
    }

    private static void Plus(SKCanvas c)
    {
        // Both bars reach 24 units either way from (64, 62), the disc's centre. The union removes
        // the edges where they cross; drawn one by one, the second bar's rim would cut through the
        // first.
        using var a = Bar(64, 38, 64, 86, 18);
        using var b = Bar(40, 62, 88, 62, 18);
        using var glyph = Painter.Union(a, b);
        WhiteGlyph(c, glyph, Palette.Green);
    }

    private static void Info(SKCanvas c)
    {
        // Stem and dot are joined into one path although they are separate marks, so a single
        // WhiteGlyph call gives both the same shadow, rim and fill.
        using var stem = Bar(64, 58, 64, 86, 16);
        using var dot = Painter.Circle(64, 40, 10);
        using var glyph = Painter.Union(stem, dot);
        WhiteGlyph(c, glyph, Palette.Sky);
    }

    private static void PlayTriangle(SKCanvas c)
    {
        // The corners are placed so that their average x is (50 + 92 + 50) / 3 = 64, the disc's
        // centre. Centring the bounding box instead would move the triangle 7 units left and make
        // it look off balance.
        using var tri = Painter.Rounded(Painter.Polygon(new SKPoint(50, 36), new SKPoint(92, 62), new SKPoint(50, 88)), 8);
        WhiteGlyph(c, tri, Palette.Green);
    }

    private static void Close(SKCanvas c)
    {
        using var disc = Painter.Circle(64, 62, 52);
        Painter.Glossy(c, disc, Palette.Red);
        // The two diagonals cross at (64, 62), the middle of the disc, and are merged so the rim
        // follows the outside of the cross only.
        using var a = Bar(44, 42, 84, 82, 18);
        using var b = Bar(84, 42, 44, 82, 18);
        using var glyph = Painter.Union(a, b);
        WhiteGlyph(c, glyph, Palette.Red);
    }

    private static void Back(SKCanvas c)
    {
        using var disc = Painter.Circle(64, 62, 52);
        Painter.Glossy(c, disc, Palette.Blue);
        // An open line from the upper right to the point at (48, 62) and back to the lower right.
        // It is left unclosed on purpose of the stroke: closing it would add a vertical edge and
        // turn the chevron into a triangle outline.
        using var arrow = new SKPath();
        arrow.MoveTo(74, 38);
        arrow.LineTo(48, 62);
        arrow.LineTo(74, 86);
        using var paint = Painter.Stroke(SKColors.Black, 18);
        using var glyph = new SKPath();
        paint.GetFillPath(arrow, glyph);
        WhiteGlyph(c, glyph, Palette.Blue);
    }

    private static void Hint(SKCanvas c)
    {
        var hue = Palette.Yellow;
        // The halo fades from 85 % opacity at the centre to nothing at radius 50, so its circular
        // edge doesn't show. It has to come first, as it would otherwise tint the bulb.
        using var halo = Painter.Circle(64, 52, 50);
        Painter.Radial(c, halo, new SKPoint(64, 52), 50, Hue.Alpha(hue.Light, 0.85f), Hue.Alpha(hue.Light, 0f));
        using var bulb = new SKPath();
        bulb.AddCircle(64, 50, 34);
        using var neck = Painter.RoundRect(new SKRect(46, 62, 82, 90), 8);
        // Bulb and neck become one path before glossing, so no outline runs across the glass where
        // they meet.
        using var glass = Painter.Union(bulb, neck);
        Painter.Glossy(c, glass, hue);
        // The screw starts at y 88, two units above the neck's lower end at 90, and is painted
        // later, so there is no gap between glass and metal.
        using var screw = Painter.RoundRect(new SKRect(46, 88, 82, 112), 8);
        Painter.Glossy(c, screw, Palette.Silver, Style.IconOutline, false, 0.4f);
        using var ridge = Painter.Stroke(Palette.Silver.Outline, 3);
        c.DrawLine(50, 96, 78, 96, ridge);
        c.DrawLine(50, 104, 78, 104, ridge);
        using var filament = new SKPath();
        filament.MoveTo(54, 70);
        filament.LineTo(58, 56);
        filament.LineTo(64, 64);
        filament.LineTo(70, 56);
        filament.LineTo(74, 70);
        using var filamentPaint = Painter.Stroke(Palette.Orange.Base, 4);
        c.DrawPath(filament, filamentPaint);
    }

    private static void Settings(SKCanvas c)
    {
        using var gear = new SKPath();
        const int Teeth = 8;
        // Walks 32 points round the gear, four per tooth and 11.25 degrees apart. Of each four,
        // the first two lie on radius 54 and the last two on radius 42, which gives a flat tip, a
        // slanted flank and a flat valley. Subtracting a quarter turn starts at the top: point 0
        // is (64, 8), and point 2 is 22.5 degrees further on the inner radius.
        for (var i = 0; i < Teeth * 4; i++)
        {
            var angle = (i / (Teeth * 4f) * MathF.PI * 2) - (MathF.PI / 2);
            var r = (i % 4) is 0 or 1 ? 54f : 42f;
            var p = new SKPoint(64 + (r * MathF.Cos(angle)), 62 + (r * MathF.Sin(angle)));
            if (i == 0)
            {
                gear.MoveTo(p);
            }
            else
            {
                gear.LineTo(p);
            }
        }

        gear.Close();
        using var rounded = Painter.Rounded(new SKPath(gear), 5);
        using var hole = Painter.Circle(64, 62, 17);
        // Op returns null when Skia can't compute the difference; the gear is then drawn without
        // its hole cut out. The fallback is a copy, so body and rounded stay two objects, each
        // with its own disposal.
        using var body = rounded.Op(hole, SKPathOp.Difference) ?? new SKPath(rounded);
        Painter.Glossy(c, body, Palette.Sky);
        using var rim = Painter.Stroke(Palette.Sky.Outline, 3);
        c.DrawCircle(64, 62, 17, rim);
    }

    private static void Speaker(SKCanvas c, bool on)
    {
        var hue = Palette.Blue;
        using var body = Painter.Rounded(Painter.Polygon(new SKPoint(18, 48), new SKPoint(38, 48), new SKPoint(64, 24), new SKPoint(64, 100), new SKPoint(38, 76), new SKPoint(18, 76)), 6);
        Painter.Glossy(c, body, hue);
        if (on)
        {
            using var wave = Painter.Stroke(hue.Outline, 15);
            using var waveFill = Painter.Stroke(Palette.White, 8);
            // Each wave is a quarter circle around (66, 62), from 45 degrees above to 45 below the
            // horizontal, facing right. White 8 wide over dark 15 wide leaves a rim of 3.5 on both
            // sides. The dark bands cover radii 10.5 to 25.5 and 26.5 to 41.5, so the second wave
            // doesn't paint over the first; other radii or widths need this check again.
            foreach (var r in new[] { 18f, 34f })
            {
                var rect = new SKRect(66 - r, 62 - r, 66 + r, 62 + r);
                c.DrawArc(rect, -45, 90, false, wave);
                c.DrawArc(rect, -45, 90, false, waveFill);
            }
        }
        else
        {
            Slash(c);
        }
    }

    private static void Music(SKCanvas c, bool on)
    {
        var hue = Palette.Purple;
        // The right stem and head sit 8 units higher than the left ones, and the slanted beam
        // bridges the difference. Each head ends flush with the right side of its stem, at x 52
        // and x 100.
        using var stemL = Painter.RoundRect(new SKRect(40, 26, 52, 92), 5);
        using var stemR = Painter.RoundRect(new SKRect(88, 18, 100, 84), 5);
        using var beam = Painter.Rounded(Painter.Polygon(new SKPoint(40, 26), new SKPoint(100, 14), new SKPoint(100, 34), new SKPoint(40, 46)), 4);
        using var headL = Painter.Oval(new SKRect(20, 78, 52, 104));
        using var headR = Painter.Oval(new SKRect(68, 70, 100, 96));
        // The parts are merged pair by pair, and each intermediate path has its own using, since
        // the union yields a further path. Glossing only the final one gives the note a single
        // outline.
        using var a = Painter.Union(stemL, stemR);
        using var b = Painter.Union(a, beam);
        using var d = Painter.Union(b, headL);
        using var note = Painter.Union(d, headR);
        Painter.Glossy(c, note, hue);
        if (!on)
        {
            Slash(c);
        }
    }

    private static void Slash(SKCanvas c)
    {
        // A bar from corner to corner through the canvas centre, painted over the finished icon by
        // the "off" variants. Its dark outline comes before the red so that only the outer edge of
        // it shows.
        using var bar = Bar(24, 24, 104, 104, 14);
        Painter.Outline(c, bar, Palette.Red.Outline, 3);
        Painter.Gradient(c, bar, Palette.Red.Light, Palette.Red.Dark);
    }

    /// <summary>
    /// Draws the padlock around (cx, cy), a point in the upper part of its body, which reaches from
    /// -12 to 48. Scaling the canvas scales line widths as well, so a smaller lock keeps its
    /// proportions. Save and Restore put the caller's transform back.
    /// </summary>
    public static void Lock(SKCanvas c, float cx, float cy, float scale)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Scale(scale);
        using var shackle = Painter.Stroke(Palette.Silver.Outline, 22);
        using var shackleFill = Painter.Stroke(Palette.Silver.Base, 12);
        var arc = new SKRect(-26, -52, 26, 4);
        using var shacklePath = new SKPath();
        shacklePath.MoveTo(-26, -4);
        // The arc starts at (-26, -24), above the current point; with no forced move, ArcTo joins
        // the two with a straight leg. It then runs over the top to the right side, where LineTo
        // adds the other leg. Both legs end at y -4, behind the body, whose top is at -12 and
        // which is painted afterwards.
        shacklePath.ArcTo(arc, 180, 180, false);
        shacklePath.LineTo(26, -4);
        c.DrawPath(shacklePath, shackle);
        c.DrawPath(shacklePath, shackleFill);
        using var body = Painter.RoundRect(new SKRect(-42, -12, 42, 48), 14);
        Painter.Glossy(c, body, Palette.Gold);
        using var hole = Painter.Circle(0, 12, 8);
        using var slot = Painter.RoundRect(new SKRect(-4, 14, 4, 32), 3);
        using var keyhole = Painter.Union(hole, slot);
        using var keyPaint = Painter.Solid(Palette.Gold.Outline);
        c.DrawPath(keyhole, keyPaint);
        c.Restore();
    }

    private static void Video(SKCanvas c)
    {
        using var body = Painter.RoundRect(new SKRect(14, 30, 92, 98), 16);
        using var lens = Painter.Rounded(Painter.Polygon(new SKPoint(84, 56), new SKPoint(116, 38), new SKPoint(116, 90), new SKPoint(84, 72)), 6);
        // The lens overlaps the body by 8 units, from x 84 to 92, so the union is one piece and
        // gets one outline.
        using var cam = Painter.Union(body, lens);
        Painter.Glossy(c, cam, Palette.Purple);
        using var tri = Painter.Rounded(Painter.Polygon(new SKPoint(42, 46), new SKPoint(68, 64), new SKPoint(42, 82)), 5);
        WhiteGlyph(c, tri, Palette.Purple);
    }

    private static void Clock(SKCanvas c) => Clock(c, Palette.Sky);

    private static void Clock(SKCanvas c, Hue hue)
    {
        // The button comes before the face, whose top edge lies at y 22 where the button ends; the
        // face's own outline then covers the joint.
        using var button = Painter.RoundRect(new SKRect(52, 6, 76, 22), 5);
        Painter.Glossy(c, button, Palette.Silver, Style.IconOutline, false);
        using var face = Painter.Circle(64, 70, 48);
        Painter.Glossy(c, face, hue);
        using var dial = Painter.Circle(64, 70, 35);
        using var dialPaint = Painter.Solid(Palette.White);
        c.DrawPath(dial, dialPaint);
        using var sector = new SKPath();
        sector.MoveTo(64, 70);
        // The rectangle is the dial's own circle, radius 35 around (64, 70). Angle -90 is twelve
        // o'clock and the sweep runs 120 degrees clockwise to four o'clock. Starting at the centre
        // and closing the path turns the arc into a pie slice.
        sector.ArcTo(new SKRect(29, 35, 99, 105), -90, 120, false);
        sector.Close();
        using var sectorPaint = Painter.Solid(Hue.Alpha(hue.Light, 0.8f));
        c.DrawPath(sector, sectorPaint);
        using var hand = Painter.Stroke(Palette.Ink, 7);
        c.DrawLine(64, 70, 64, 44, hand);
        c.DrawLine(64, 70, 82, 78, hand);
        // Painted last, so the pin hides the place where the two hands start.
        using var pin = Painter.Solid(hue.Outline);
        c.DrawCircle(64, 70, 6, pin);
    }

    private static void Level(SKCanvas c)
    {
        using var shield = Painter.Rounded(Painter.Polygon(new SKPoint(64, 10), new SKPoint(112, 28), new SKPoint(104, 80), new SKPoint(64, 116), new SKPoint(24, 80), new SKPoint(16, 28)), 14);
        Painter.Glossy(c, shield, Palette.Blue);
        using var star = Painter.Star(64, 60, 30, 0.48f, 5, 4);
        Painter.Glossy(c, star, Palette.Yellow, 3, false);
    }

    private static void Exp(SKCanvas c)
    {
        using var star = Painter.Star(64, 66, 56, 0.52f, 5, 10);
        Painter.Glossy(c, star, Palette.Sky);
        // The letters arrive as a path instead of being drawn as text, so WhiteGlyph can treat
        // them like the other glyphs.
        using var text = Painter.TextShape("XP", 64, 70, 34);
        WhiteGlyph(c, text, Palette.Sky);
    }

    private static void Podium(SKCanvas c)
    {
        (SKRect Rect, Hue Hue)[] blocks =
        [
            (new SKRect(10, 66, 46, 112), Palette.Silver),
            (new SKRect(82, 78, 118, 112), Palette.Bronze),
            (new SKRect(42, 46, 86, 112), Palette.Gold),
        ];
        // The gold block is last in the list because it overlaps both neighbours by 4 units (x 42
        // to 46 and 82 to 86) and has to stand in front. All three share the floor at y 112, so
        // only their tops, 66, 78 and 46, set the ranking.
        foreach (var (rect, hue) in blocks)
        {
            using var block = Painter.RoundRect(rect, 8);
            Painter.Glossy(c, block, hue);
        }

        using var star = Painter.Star(64, 28, 20, 0.5f, 5, 3);
        Painter.Glossy(c, star, Palette.Yellow, 3);
    }

    private static void Calendar(SKCanvas c)
    {
        using var page = Painter.RoundRect(new SKRect(14, 22, 114, 114), 18);
        // The with expression copies the silver hue and replaces its fill colours, so the page is
        // white but keeps the silver outline. The palette's own entry stays unchanged.
        Painter.Glossy(c, page, Palette.Silver with { Light = Palette.White, Base = Palette.White, Dark = Palette.Silver.Light }, Style.IconOutline, true, 0f);
        using var top = Painter.RoundRect(new SKRect(14, 22, 114, 56), 18);
        // This square-cornered strip fills in the lower corners of the rounded header, leaving a
        // straight edge at y 56.
        using var topRect = Painter.RoundRect(new SKRect(14, 40, 114, 56), 0);
        using var header = Painter.Union(top, topRect);
        c.Save();
        // Clipping to the page keeps the red inside its rounded corners. The clip has to be lifted
        // before the rings, which start at y 12, above the page's top at 22.
        c.ClipPath(page, antialias: true);
        Painter.Gradient(c, header, Palette.Red.Light, Palette.Red.Dark);
        c.Restore();
        using var ring = Painter.Stroke(Palette.Silver.Outline, 8);
        c.DrawLine(40, 12, 40, 32, ring);
        c.DrawLine(88, 12, 88, 32, ring);
        using var number = Painter.TextShape("7", 64, 86, 44);
        using var ink = Painter.Solid(Palette.Red.Dark);
        c.DrawPath(number, ink);
    }

    private static void Target(SKCanvas c)
    {
        var rings = new[] { (52f, Palette.Red), (40f, Palette.Silver with { Light = Palette.White, Base = Palette.White, Dark = Palette.Paper }), (28f, Palette.Red), (15f, Palette.Silver with { Light = Palette.White, Base = Palette.White, Dark = Palette.Paper }) };
        var first = true;
        // Discs shrink from 52 to 15 and each covers the middle of the one before, which leaves
        // the coloured bands; the order of the array therefore matters. Only the outermost gets
        // the full glossy treatment, so there are no outlines between the bands.
        foreach (var (r, hue) in rings)
        {
            using var disc = Painter.Circle(64, 64, r);
            if (first)
            {
                Painter.Glossy(c, disc, hue);
                first = false;
            }
            else
            {
                Painter.Gradient(c, disc, hue.Light, hue.Dark, hue.Base);
            }
        }

        using var dart = Bar(66, 62, 108, 20, 8);
        Painter.Glossy(c, dart, Palette.Blue, 3, false);
        using var flight = Painter.Rounded(Painter.Polygon(new SKPoint(98, 14), new SKPoint(118, 10), new SKPoint(114, 30), new SKPoint(104, 28), new SKPoint(100, 24)), 3);
        Painter.Glossy(c, flight, Palette.Yellow, 3, false);
    }

    private static void Gift(SKCanvas c)
    {
        using var box = Painter.RoundRect(new SKRect(18, 54, 110, 114), 10);
        Painter.Glossy(c, box, Palette.Pink);
        using var lid = Painter.RoundRect(new SKRect(10, 38, 118, 62), 10);
        Painter.Glossy(c, lid, Palette.Pink);
        // Runs from the lid's top at y 38 to the box's bottom at 114, and is painted after both so
        // that it crosses them without a break.
        using var ribbonV = Painter.RoundRect(new SKRect(54, 38, 74, 114), 3);
        Painter.Gradient(c, ribbonV, Palette.Yellow.Light, Palette.Yellow.Dark);
        using var bowL = Painter.Oval(new SKRect(26, 12, 64, 42));
        using var bowR = Painter.Oval(new SKRect(64, 12, 102, 42));
        using var bow = Painter.Union(bowL, bowR);
        Painter.Glossy(c, bow, Palette.Yellow, 4, false);
        // The two loops of the bow just touch at (64, 27); the knot covers y 25 to 43 and hides
        // that point.
        using var knot = Painter.Circle(64, 34, 9);
        Painter.Glossy(c, knot, Palette.Gold, 3, false);
    }

    private static void Pencil(SKCanvas c)
    {
        c.Save();
        // The pencil is laid out upright with its tip at (64, 120) and then turned 45 degrees
        // clockwise about the canvas centre, which brings the tip to about (24, 104), lower left.
        // Coordinates below are those before the turn.
        c.RotateDegrees(45, 64, 64);
        using var shaft = Painter.RoundRect(new SKRect(48, 10, 80, 92), 6);
        Painter.Glossy(c, shaft, Palette.Orange);
        using var tip = Painter.Rounded(Painter.Polygon(new SKPoint(48, 90), new SKPoint(80, 90), new SKPoint(64, 120)), 3);
        Painter.Glossy(c, tip, Palette.Wood with { Light = new SKColor(0xFF, 0xE2, 0xB8), Base = new SKColor(0xF3, 0xC9, 0x8F) }, 4, false, 0);
        using var eraser = Painter.RoundRect(new SKRect(48, 4, 80, 22), 6);
        Painter.Glossy(c, eraser, Palette.Pink, 4, false);
        c.Restore();
    }

    public static void Person(SKCanvas c, float cx, float cy, float scale, Hue hue)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Scale(scale);
        // The head ends at y 2 and the body starts at 6, so a gap of 4 separates them; the union
        // only lets one glossy pass cover both.
        using var head = Painter.Circle(0, -22, 24);
        using var body = Painter.RoundRect(new SKRect(-40, 6, 40, 52), 24);
        using var person = Painter.Union(head, body);
        Painter.Glossy(c, person, hue);
        c.Restore();
    }

    /// <summary>A chunky gold key, bit pointing down-right.</summary>
    public static void Key(SKCanvas c, float cx, float cy, float scale, Hue hue)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Scale(scale);
        // The turn is counter-clockwise: the shaft rises to the upper right and the teeth, which
        // lie below it, face the lower right. The call stands last, so it acts on the shape first,
        // before scale and position.
        c.RotateDegrees(-40);
        using var key = KeyShape();
        using var hole = Painter.Circle(-32, 0, 10);
        // Falls back to a copy of the solid key if Skia can't cut the hole, so key and shape can
        // be disposed separately.
        using var shape = key.Op(hole, SKPathOp.Difference) ?? new SKPath(key);
        Painter.Glossy(c, shape, hue);
        c.Restore();
    }

    /// <summary>The key's outline, bow at the left of the origin and bit to the right.</summary>
    private static SKPath KeyShape() => Painter.UnionAll(
    [
        Painter.Circle(-30, 0, 26),
        Painter.RoundRect(new SKRect(-12, -9, 56, 9), 6),
        Painter.RoundRect(new SKRect(30, 4, 42, 26), 3),
        Painter.RoundRect(new SKRect(46, 4, 56, 20), 3),
    ]);

    private static void KeySlot(SKCanvas c)
    {
        // Uses the same centre and angle as the icon_key drawing at scale 1, so the empty slot and
        // the real key line up when one replaces the other. The bow is left solid here.
        c.Save();
        c.Translate(64, 64);
        c.RotateDegrees(-40);
        using var key = KeyShape();
        using var fill = Painter.Solid(Hue.Alpha(Palette.Ink, 0.45f));
        c.DrawPath(key, fill);
        using var rim = Painter.Stroke(Hue.Alpha(Palette.White, 0.6f), 3);
        // Dashes of 8 with gaps of 6, measured along the key's edge.
        rim.PathEffect = SKPathEffect.CreateDash([8, 6], 0);
        c.DrawPath(key, rim);
        c.Restore();
    }

    private static void Wrong(SKCanvas c)
    {
        // The cross is the coloured body itself, not a white glyph on a disc, hence the wider bars
        // of 26.
        using var a = Bar(30, 30, 98, 98, 26);
        using var b = Bar(98, 30, 30, 98, 26);
        using var cross = Painter.Union(a, b);
        Painter.Glossy(c, cross, Palette.Red);
    }

    /// <summary>What the game shows for a sprite its settings lack: loud enough to spot, still in the house style.</summary>
    private static void Placeholder(SKCanvas c)
    {
        using var tile = Painter.RoundRect(new SKRect(16, 14, 112, 110), 22);
        Painter.Glossy(c, tile, Palette.Pink);
        using var hook = new SKPath();
        // The arc begins at the left of the oval and sweeps 225 degrees over the top to its lower
        // right, near (77, 59). LineTo then leads back to the middle, which makes the hook of a
        // question mark above the dot.
        hook.AddArc(new SKRect(46, 30, 82, 64), 180, 225);
        hook.LineTo(64, 72);
        using var stroke = Painter.Stroke(SKColors.Black, 13);
        using var curve = new SKPath();
        stroke.GetFillPath(hook, curve);
        using var dot = Painter.Circle(64, 89, 8);
        using var glyph = Painter.Union(curve, dot);
        WhiteGlyph(c, glyph, Palette.Pink);
    }
}
