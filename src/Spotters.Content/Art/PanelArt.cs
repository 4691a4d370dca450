/*
 * Hands the sprite catalog a drawing callback for each panel, together with a folder, a pixel size
 * and, for panels that stretch, the borders that stay unstretched. The callbacks share private
 * drawing methods, most of which take a size and build a rounded body inset from the edges, so
 * that outline, lip and shadow have room. They paint from back to front with Painter and dispose
 * the paths and paints they create. Inset, corner radius and border depend on one another: if
 * inset plus radius outgrows the border, the corner reaches into the stretched part.
 */
using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>9-slice panels: dialogs, rows, counters, bars. Each is drawn small with its corners inside the borders, and only
/// vertical gradients cross the stretched middle, so the slices stretch cleanly.</summary>
internal static class PanelArt
{
    private const string Folder = "Art/Panels";

    public static void Register(SpriteCatalog catalog)
    {
        // The size stands twice in an entry, once for the catalog and once for the drawing, and
        // both must agree or the panel is cut off or leaves a gap.
        catalog.Add("panel_dialog", Folder, 240, 240, c => Paper(c, 240, 240), SliceBorder.All(80));
        catalog.Add("panel_dialog_blue", Folder, 256, 256, c => FramedPaper(c, 256, 256, Palette.Blue), SliceBorder.All(88));
        catalog.Add("panel_dialog_purple", Folder, 256, 256, c => FramedPaper(c, 256, 256, Palette.Purple), SliceBorder.All(88));
        // An example of the border rule: the inset of 6 plus the radius of 26 ends the corner at
        // 32, inside the border of 36, and 40 of the 112 pixels are left to stretch.
        catalog.Add("panel_inset", Folder, 112, 112, c => Inset(c, 112, 112), SliceBorder.All(36));
        catalog.Add("panel_popup", Folder, 160, 160, c => Popup(c, 160, 160), SliceBorder.All(52));
        catalog.Add("popup_tail", Folder, 56, 36, PopupTail);
        catalog.Add("panel_toast", Folder, 128, 88, c => Toast(c, 128, 88), SliceBorder.All(40));
        catalog.Add("panel_counter", Folder, 128, 72, c => Counter(c, 128, 72), new SliceBorder(36, 34, 36, 34));
        // The first and third borders are the horizontal ones. At 120 they keep the tails, which
        // reach in to x 70 and 370, out of the middle, and leave 200 pixels of it to stretch.
        catalog.Add("ribbon_title", Folder, 440, 136, Ribbon, new SliceBorder(120, 0, 120, 0));
        catalog.Add("badge_red", Folder, 112, 64, c => Pill(c, 112, 64, Palette.Red), new SliceBorder(32, 30, 32, 30));
        catalog.Add("badge_green", Folder, 112, 64, c => Pill(c, 112, 64, Palette.Green), new SliceBorder(32, 30, 32, 30));

        catalog.Add("SelfPlayerDifferencePanelBg", Folder, 176, 176, c => Soft(c, 176, 176, Palette.Yellow, 36), SliceBorder.All(56));
        catalog.Add("OtherPlayerDifferencePanelBg", Folder, 176, 176, c => Soft(c, 176, 176, Palette.Sky, 36), SliceBorder.All(56));
        catalog.Add("SelfPlayerInfoBoxSprite", Folder, 208, 112, c => Row(c, 208, 112, Palette.Yellow), new SliceBorder(48, 44, 48, 48));
        catalog.Add("OtherPlayerInfoBoxSprite", Folder, 208, 112, c => Row(c, 208, 112, Palette.Sky), new SliceBorder(48, 44, 48, 48));
        catalog.Add("SelfPlayerScoreInfoBoxSprite", Folder, 128, 80, c => Chip(c, 128, 80, Palette.Orange), SliceBorder.All(34));
        catalog.Add("OtherPlayerScoreInfoBoxSprite", Folder, 128, 80, c => Chip(c, 128, 80, Palette.Blue), SliceBorder.All(34));
        catalog.Add("RightContentBgSprite_1", Folder, 176, 176, c => Column(c, 176, 176, Palette.Sky), SliceBorder.All(60));
        catalog.Add("RightContentBgSprite_2", Folder, 176, 176, c => Column(c, 176, 176, Palette.Purple), SliceBorder.All(60));
        catalog.Add("LeftContentBgSprite_1", Folder, 176, 176, c => Column(c, 176, 176, Palette.Blue), SliceBorder.All(60));
        catalog.Add("LeftContentBgSprite_2", Folder, 176, 176, c => Column(c, 176, 176, Palette.Teal), SliceBorder.All(60));
        catalog.Add("LeftContentBgSprite_3", Folder, 176, 176, c => Column(c, 176, 176, Palette.Pink), SliceBorder.All(60));
        catalog.Add("LeftContentBgSprite_4", Folder, 176, 176, c => Column(c, 176, 176, Palette.Orange), SliceBorder.All(60));

        catalog.Add("leaderboard_self_player_bg", Folder, 240, 120, c => Row(c, 240, 120, Palette.Yellow), new SliceBorder(52, 46, 52, 52));
        catalog.Add("leaderboard_other_player_bg", Folder, 240, 120, c => Row(c, 240, 120, Palette.Silver), new SliceBorder(52, 46, 52, 52));
        catalog.Add("leaderboard_self_player_rank_bg", Folder, 96, 96, c => Chip(c, 96, 96, Palette.Orange), SliceBorder.All(36));
        catalog.Add("leaderboard_other_player_rank_bg", Folder, 96, 96, c => Chip(c, 96, 96, Palette.Blue), SliceBorder.All(36));
        catalog.Add("leaderboard_self_player_score_bg", Folder, 144, 72, c => Pill(c, 144, 72, Palette.Orange), new SliceBorder(36, 34, 36, 34));
        catalog.Add("leaderboard_other_player_score_bg", Folder, 144, 72, c => Pill(c, 144, 72, Palette.Purple), new SliceBorder(36, 34, 36, 34));

        catalog.Add("DailyBgDark", Folder, 184, 208, c => DayCell(c, 184, 208, Palette.Purple, false), new SliceBorder(60, 60, 60, 64));
        catalog.Add("DailyBgLight", Folder, 184, 208, c => DayCell(c, 184, 208, Palette.Gold, false), new SliceBorder(60, 60, 60, 64));
        catalog.Add("DailyBgDark7", Folder, 208, 208, c => DayCell(c, 208, 208, Palette.Purple, true), new SliceBorder(72, 72, 72, 72));
        catalog.Add("DailyBgLight7", Folder, 208, 208, c => DayCell(c, 208, 208, Palette.Gold, true), new SliceBorder(72, 72, 72, 72));

        // The round ends use up the horizontal borders exactly, 4 + 20 = 24 here and 2 + 16 = 18
        // for the fills below, so a larger inset or height needs larger borders.
        catalog.Add("progress_bar_bg", Folder, 112, 48, c => BarBack(c, 112, 48), new SliceBorder(24, 22, 24, 22));
        catalog.Add("progress_bar_fill_green", Folder, 96, 36, c => BarFill(c, 96, 36, Palette.Green), new SliceBorder(18, 16, 18, 16));
        catalog.Add("progress_bar_fill_gold", Folder, 96, 36, c => BarFill(c, 96, 36, Palette.Gold), new SliceBorder(18, 16, 18, 16));
        catalog.Add("progress_bar_fill_blue", Folder, 96, 36, c => BarFill(c, 96, 36, Palette.Sky), new SliceBorder(18, 16, 18, 16));
    }

    /// <summary>
    /// The bottom has a pad of its own because lip and shadow fall below the body: Paper keeps 20
    /// there, of which its lip takes 8.
    /// </summary>
    private static SKRect Inner(float w, float h, float pad, float bottomPad) => new(pad, pad, w - pad, h - bottomPad);

    private static void Paper(SKCanvas c, float w, float h)
    {
        using var body = Painter.RoundRect(Inner(w, h, 12, 20), Style.PanelRadius);
        // Lipped reads just the four colours replaced here, so the seed colour passed to From does
        // not show in the panel. The sheen of 0 keeps the paper matt.
        Painter.Lipped(c, body, Hue.From("paper", 0xFFF1D6) with { Light = Palette.White, Base = Palette.Paper, Dark = Palette.PaperShade, Outline = Hue.Mix(Palette.PaperRim, Palette.Ink, 0.45f) }, 8, Style.Outline, true, 0f);
        // The rim lies 10 inside the body on all four sides (22 - 12 and 30 - 20), and its radius
        // shrinks by the same 10 so that the corners stay concentric.
        using var rim = Painter.RoundRect(Inner(w, h, 22, 30), Style.PanelRadius - 10);
        using var rimPaint = Painter.Stroke(Hue.Alpha(Palette.PaperRim, 0.55f), 3);
        c.DrawPath(rim, rimPaint);
    }

    private static void FramedPaper(SKCanvas c, float w, float h, Hue frame)
    {
        using var body = Painter.RoundRect(Inner(w, h, 12, 22), Style.PanelRadius + 4);
        Painter.Lipped(c, body, frame, 10, Style.Outline, true, 0.35f);
        // The paper lies 18 inside the frame on all sides (30 - 12 and 40 - 22). The two radii, +4
        // and -14, differ by the same 18, which keeps the visible frame equally wide around the
        // corners.
        var paper = Inner(w, h, 30, 40);
        using var inner = Painter.RoundRect(paper, Style.PanelRadius - 14);
        // The negative dy lifts the shadow 3 above the paper, so a darker line shows along its top
        // edge and the paper seems sunk into the frame. It has to come before the paper, which
        // hides the rest.
        Painter.DropShadow(c, inner, -3, 3, Hue.Alpha(frame.Outline, 0.6f));
        Painter.Gradient(c, inner, Palette.White, Palette.Paper);
    }

    private static void Inset(SKCanvas c, float w, float h)
    {
        using var body = Painter.RoundRect(new SKRect(6, 6, w - 6, h - 6), 26);
        using var fill = Painter.Solid(Palette.PaperShade);
        c.DrawPath(body, fill);
        // Goes over the fill, which would otherwise cover it, and under the rim, which stays
        // bright.
        Painter.InnerShadow(c, body, Hue.Alpha(Palette.PaperRim, 0.9f), 10, 4, 4);
        using var rim = Painter.Stroke(Hue.Alpha(Palette.White, 0.9f), 2);
        c.DrawPath(body, rim);
    }

    private static void Popup(SKCanvas c, float w, float h)
    {
        using var body = Painter.RoundRect(new SKRect(10, 10, w - 10, h - 18), 32);
        Painter.DropShadow(c, body);
        Painter.Outline(c, body, Palette.Blue.Outline, Style.Outline);
        // The bottom colour is the one PopupTail is filled with, so change both together or the
        // joint between body and tail shows.
        Painter.Gradient(c, body, Palette.White, Hue.Mix(Palette.White, Palette.Sky.Light, 0.35f));
    }

    private static void PopupTail(SKCanvas c)
    {
        // Rounded disposes the polygon built here, so the using for tail is enough.
        using var tail = Painter.Rounded(Painter.Polygon(new SKPoint(4, 0), new SKPoint(52, 0), new SKPoint(28, 30)), 5);
        Painter.DropShadow(c, tail, 3, 3);
        Painter.Outline(c, tail, Palette.Blue.Outline, Style.Outline);
        using var fill = Painter.Solid(Hue.Mix(Palette.White, Palette.Sky.Light, 0.35f));
        c.DrawPath(tail, fill);
        using var cover = Painter.Solid(Hue.Mix(Palette.White, Palette.Sky.Light, 0.35f));
        // Paints over the outline and shadow in the top 4 rows, across the full width of 56, so
        // that the tail is open where it meets the popup.
        c.DrawRect(0, 0, 56, 4, cover);
    }

    private static void Toast(SKCanvas c, float w, float h)
    {
        using var body = Painter.RoundRect(new SKRect(6, 6, w - 6, h - 10), 30);
        Painter.DropShadow(c, body, 4, 4);
        // The ink is not fully opaque, so the shadow underneath also tints the body.
        using var fill = Painter.Solid(Hue.Alpha(Palette.Ink, 0.86f));
        c.DrawPath(body, fill);
        using var rim = Painter.Stroke(Hue.Alpha(Palette.White, 0.25f), 2);
        c.DrawPath(body, rim);
    }

    private static void Counter(SKCanvas c, float w, float h)
    {
        // The body is h - 16 high, and a radius of half that makes the ends full half circles: 28
        // for a height of 72.
        using var body = Painter.RoundRect(new SKRect(6, 8, w - 6, h - 8), (h - 16) / 2);
        using var fill = Painter.Solid(Hue.Alpha(Palette.Ink, 0.55f));
        c.DrawPath(body, fill);
        Painter.InnerShadow(c, body, Hue.Alpha(SKColors.Black, 0.35f), 6, 3, 3);
        using var rim = Painter.Stroke(Hue.Alpha(Palette.White, 0.45f), 2.5f);
        c.DrawPath(body, rim);
    }

    private static void Ribbon(SKCanvas c)
    {
        // The coordinates below are fixed for the registered 440 by 136 and mirrored about x 220,
        // so 8 pairs with 432 and 70 with 370. Change the size and they must all move with it.
        var hue = Palette.Red;
        // Folded tails behind the band.
        using var leftTail = Painter.Rounded(Painter.Polygon(new SKPoint(8, 44), new SKPoint(70, 44), new SKPoint(70, 118), new SKPoint(8, 118), new SKPoint(30, 81)), 6);
        using var rightTail = Painter.Rounded(Painter.Polygon(new SKPoint(432, 44), new SKPoint(370, 44), new SKPoint(370, 118), new SKPoint(432, 118), new SKPoint(410, 81)), 6);
        // The band comes later and covers the inner 20 pixels of both tails down to y 98, so they
        // seem to come out from behind it and hang 20 lower.
        foreach (var tail in new[] { leftTail, rightTail })
        {
            Painter.DropShadow(c, tail, 4, 4);
            Painter.Outline(c, tail, hue.Outline, Style.Outline);
            Painter.Gradient(c, tail, hue.Dark, Hue.Mix(hue.Dark, hue.Outline, 0.3f));
        }

        // The dark triangles join the lower edge of the band to the tails. They start at y 96, 2
        // above that edge, so the band overlaps them and no gap shows; they must be drawn after
        // the tails and before the band.
        using var foldL = Painter.Polygon(new SKPoint(50, 96), new SKPoint(70, 118), new SKPoint(70, 96));
        using var foldR = Painter.Polygon(new SKPoint(390, 96), new SKPoint(370, 118), new SKPoint(370, 96));
        using var foldPaint = Painter.Solid(hue.Outline);
        c.DrawPath(foldL, foldPaint);
        c.DrawPath(foldR, foldPaint);

        using var band = Painter.RoundRect(new SKRect(50, 16, 390, 98), 14);
        Painter.DropShadow(c, band, 5, 5);
        Painter.Outline(c, band, hue.Outline, Style.Outline);
        Painter.Gradient(c, band, hue.Light, hue.Dark, hue.Base);
        Painter.Sheen(c, band, 0.45f, 0.45f, 0.05f);
        using var stitch = Painter.Stroke(Hue.Alpha(Palette.White, 0.5f), 2.5f);
        // The round caps add 1.25 at both ends, so the dashes of 9 look about 11.5 long and the
        // gaps of 7 about 4.5.
        stitch.PathEffect = SKPathEffect.CreateDash([9, 7], 0);
        c.DrawLine(58, 26, 382, 26, stitch);
        c.DrawLine(58, 88, 382, 88, stitch);
    }

    private static void Pill(SKCanvas c, float w, float h, Hue hue)
    {
        // With 6 above and 10 below, the body is h - 16 high and half of that rounds the ends
        // fully: 24 for the badges, which are 64 high.
        using var body = Painter.RoundRect(new SKRect(6, 6, w - 6, h - 10), (h - 16) / 2);
        Painter.Glossy(c, body, hue, Style.Outline, true, 0.5f);
    }

    private static void Soft(SKCanvas c, float w, float h, Hue hue, float radius)
    {
        using var body = Painter.RoundRect(new SKRect(8, 8, w - 8, h - 14), radius);
        Painter.DropShadow(c, body, 5, 5);
        Painter.Outline(c, body, Hue.Mix(hue.Base, hue.Outline, 0.5f), 3);
        Painter.Gradient(c, body, Hue.Mix(hue.Light, Palette.White, 0.55f), Hue.Mix(hue.Base, Palette.White, 0.45f));
        // Lies 8 inside the body on all sides, with the radius 8 smaller to keep the corners
        // concentric.
        using var rim = Painter.RoundRect(new SKRect(16, 16, w - 16, h - 22), radius - 8);
        using var rimPaint = Painter.Stroke(Hue.Alpha(Palette.White, 0.8f), 3);
        c.DrawPath(rim, rimPaint);
    }

    private static void Row(SKCanvas c, float w, float h, Hue hue)
    {
        using var body = Painter.RoundRect(new SKRect(8, 8, w - 8, h - 16), 30);
        // The three face colours are whitened while Outline keeps its full strength, so the row is
        // pale but its edge stays clear. Dark is mixed from Base, which keeps the gradient gentle.
        // Of the 16 pixels under the body the lip takes 6 and the outline 3, leaving 7 for the
        // shadow.
        Painter.Lipped(c, body, hue with { Light = Hue.Mix(hue.Light, Palette.White, 0.6f), Base = Hue.Mix(hue.Base, Palette.White, 0.45f), Dark = Hue.Mix(hue.Base, Palette.White, 0.15f) }, 6, 3, true, 0.45f);
    }

    private static void Chip(SKCanvas c, float w, float h, Hue hue)
    {
        using var body = Painter.RoundRect(new SKRect(6, 6, w - 6, h - 10), 24);
        using var inner = Painter.Solid(Hue.Alpha(hue.Dark, 0.9f));
        // Drawn first so that the fill covers its inner half and a white rim 3 wide remains
        // outside; at 0.9 the fill lets a trace of the covered half through.
        Painter.Outline(c, body, Hue.Alpha(Palette.White, 0.85f), 3);
        c.DrawPath(body, inner);
        Painter.InnerShadow(c, body, Hue.Alpha(hue.Outline, 0.7f), 8, 3, 4);
    }

    private static void Column(SKCanvas c, float w, float h, Hue hue)
    {
        using var body = Painter.RoundRect(new SKRect(8, 8, w - 8, h - 12), 44);
        // The fill that follows is only about half opaque, so this shadow tints the whole column
        // and not just its edge.
        Painter.DropShadow(c, body, 4, 8, Hue.Alpha(hue.Outline, 0.35f));
        using var fill = Painter.Solid(Hue.Alpha(Hue.Mix(hue.Base, Palette.White, 0.25f), 0.55f));
        c.DrawPath(body, fill);
        using var rim = Painter.Stroke(Hue.Alpha(Palette.White, 0.75f), 4);
        c.DrawPath(body, rim);
        using var inner = Painter.RoundRect(new SKRect(18, 18, w - 18, h - 22), 34);
        using var innerRim = Painter.Stroke(Hue.Alpha(hue.Dark, 0.35f), 2);
        c.DrawPath(inner, innerRim);
    }

    private static void DayCell(SKCanvas c, float w, float h, Hue hue, bool big)
    {
        // The larger radius fits because the big cells are registered with wider borders: 8 + 44 =
        // 52 against 72, where the small ones have 8 + 36 = 44 against 60.
        using var body = Painter.RoundRect(new SKRect(8, 8, w - 8, h - 16), big ? 44 : 36);
        var face = hue with { Light = Hue.Mix(hue.Light, Palette.White, 0.25f) };
        Painter.Lipped(c, body, face, 8, Style.Outline, true, 0.4f);
        using var inner = Painter.RoundRect(new SKRect(22, 22, w - 22, h - 30), big ? 30 : 24);
        using var innerFill = Painter.Solid(Hue.Alpha(Palette.White, 0.22f));
        c.DrawPath(inner, innerFill);
        if (big)
        {
            using var gold = Painter.Stroke(Palette.Yellow.Light, 4);
            // With round caps at a width of 4, the dashes of 2 become beads 6 long with gaps of 6.
            gold.PathEffect = SKPathEffect.CreateDash([2, 10], 0);
            c.DrawPath(inner, gold);
        }
    }

    private static void BarBack(SKCanvas c, float w, float h)
    {
        using var body = Painter.RoundRect(new SKRect(4, 4, w - 4, h - 4), (h - 8) / 2);
        Painter.Outline(c, body, Hue.Alpha(Palette.White, 0.9f), 2);
        // Has the red, green and blue of Palette.Ink with an alpha of 0xD0, about 82 percent. It
        // is written out here, so a change to Ink does not reach it.
        using var fill = Painter.Solid(new SKColor(0x3A, 0x2A, 0x5C, 0xD0));
        c.DrawPath(body, fill);
        Painter.InnerShadow(c, body, Hue.Alpha(SKColors.Black, 0.45f), 6, 2, 3);
    }

    private static void BarFill(SKCanvas c, float w, float h, Hue hue)
    {
        // There is no outline, lip or shadow to make room for, so a margin of 2 is enough.
        using var body = Painter.RoundRect(new SKRect(2, 2, w - 2, h - 2), (h - 4) / 2);
        Painter.Gradient(c, body, hue.Light, hue.Dark, hue.Base);
        Painter.Sheen(c, body, 0.6f, 0.45f, 0.1f);
    }
}
