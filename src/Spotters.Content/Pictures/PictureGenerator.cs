/*
 * Builds a spot-the-difference picture from a spec: a base image plus a numbered set of patches
 * that change it. Generate retries TryGenerate, which composes a scene, gathers candidates one by
 * one through FindCandidate, renders all of them together and lets BuildPoints check and number
 * the result. FindCandidate mutates a copy of one object, measures the change on two scratch
 * bitmaps, then derives patch, placement and footprint in that order. One random stream per
 * attempt feeds all these steps, so adding, removing or reordering a draw changes the pictures
 * that existing seeds produce.
 */
using System.Numerics;
using SkiaSharp;

namespace Spotters.Content.Pictures;

/// <summary>
/// Draws a scene from its seed, then makes its differences one object at a time: each candidate change is rendered,
/// measured against the base, and kept only when it is plainly visible and stays clear of the differences already kept.
/// Patches are cut from the final modified render; placements follow <see cref="PicturePlacement"/>.
/// </summary>
public static class PictureGenerator
{
    /// <summary>Smallest changed area side, in pixels, for a difference to be findable on a 1280x720 window.</summary>
    public const int MinChangedSide = 26;

    /// <summary>Smallest number of changed pixels for a difference.</summary>
    public const int MinChangedPixels = 900;

    /// <summary>Smallest mean channel change (of 255) over the changed pixels.</summary>
    public const float MinMeanContrast = 45;

    /// <summary>Smallest visibility (changed side weighted by contrast, see <see cref="DifferenceMeasure.Visibility"/>).</summary>
    public const float MinVisibility = 10;

    /// <summary>Smallest click area side, in pixels.</summary>
    public const int MinClickSide = 48;

    /// <summary>
    /// Pixels added around the measured change before the patch edges are rounded to even numbers.
    /// </summary>
    private const int PatchPadding = 5;
    /// <summary>
    /// An accepted footprint is grown by this much before the overlap test, so two differences stay
    /// at least 6 pixels apart on one axis or the other.
    /// </summary>
    private const int Gap = 6;

    /// <summary>
    /// Its length also sets the miss budget in TryGenerate: seven kinds allow 14 misses in a row.
    /// </summary>
    private static readonly DifferenceKind[] AllKinds = Enum.GetValues<DifferenceKind>();

    /// <summary>
    /// Returns the first attempt that succeeds and throws after twelve failures, so a caller never
    /// receives a picture with too few points.
    /// </summary>
    public static GeneratedPicture Generate(PictureSpec spec)
    {
        // A crowded seed may not yield enough fair differences; the next attempt recomposes the scene.
        for (var attempt = 0; attempt < 12; attempt++)
        {
            var result = TryGenerate(spec, attempt);
            if (result is not null)
            {
                return result;
            }
        }

        throw new InvalidOperationException($"picture {spec.Id}: no scene with {spec.PointCount} fair differences");
    }

    /// <summary>
    /// Returns null when this attempt's scene gives too few differences, or when one of them no
    /// longer shows in the final render.
    /// </summary>
    private static GeneratedPicture? TryGenerate(PictureSpec spec, int attempt)
    {
        var (width, height) = PictureFormat.SizeOf(spec.Layout);
        var random = SeededRandom.For(spec.Seed, attempt);
        var theme = Themes.Get(spec.Theme);
        var composer = new Composer(width, height, spec.Tier, random);
        theme.Compose(composer);
        // Composing has to come first, because the composer's objects are read here and the
        // scene's own seed is the next draw from the stream the composer was given.
        var scene = new Scene(spec.Theme, width, height, (long)random.NextULong(), composer.Objects);

        using var baseBitmap = scene.RenderBitmap();
        // Both scratch bitmaps are reused for every candidate and share the base's format and
        // size, so one region addresses the same pixels in each.
        using var scratch = new SKBitmap(baseBitmap.Info);
        using var scratchBase = new SKBitmap(baseBitmap.Info);
        var accepted = new List<Candidate>();
        var kinds = AllKinds.ToList();
        random.Shuffle(kinds);
        var kindIndex = 0;
        var misses = 0;
        // Only misses in a row count. The limit equals two passes over the kinds, and a second
        // pass can succeed where the first failed because objects are reshuffled and mutations
        // drawn anew.
        while (accepted.Count < spec.PointCount && misses < AllKinds.Length * 2)
        {
            // The index runs on after a success too, so kinds rotate: five points found without a
            // miss use five different kinds.
            var kind = kinds[kindIndex++ % kinds.Count];
            var candidate = FindCandidate(scene, scratchBase, scratch, kind, accepted, spec.Tier, random);
            if (candidate is null)
            {
                misses++;
                continue;
            }

            misses = 0;
            accepted.Add(candidate);
        }

        if (accepted.Count < spec.PointCount)
        {
            return null;
        }

        // Candidates were each tested alone against the base; here they are applied together for
        // the first time.
        var modifiedScene = scene.With([.. accepted.Select(a => a.After)]);
        // Held without a using because the bitmap lives on inside the result; the failure path
        // below has to dispose it by hand.
        var modified = modifiedScene.RenderBitmap();
        var points = BuildPoints(spec, accepted, baseBitmap, modified);
        if (points is null)
        {
            modified.Dispose();
            return null;
        }

        return new GeneratedPicture
        {
            Spec = spec,
            Width = width,
            Height = height,
            Type = theme.PictureType,
            Difficulty = PictureDifficulty(points),
            BasePng = EncodePng(baseBitmap),
            Points = points,
            Modified = modified,
        };
    }

    /// <summary>Picture difficulty 1..3 from the mean of its point difficulties.</summary>
    public static int PictureDifficulty(IReadOnlyCollection<GeneratedPoint> points)
    {
        // Needs at least one point, since the average of an empty collection throws. Difficulties
        // 2, 3, 3 and 3 give 2.75 and so 1, while 2, 3, 3 and 4 give 3.0 and so 2.
        var mean = points.Average(p => p.Difficulty);
        return mean < 2.9 ? 1 : mean < 3.35 ? 2 : 3;
    }

    /// <summary>
    /// Tries up to eight suitable objects in random order and returns the first whose change passes
    /// both the visibility and the spacing tests, or null when none does.
    /// </summary>
    private static Candidate? FindCandidate(Scene scene, SKBitmap scratchBase, SKBitmap scratch, DifferenceKind kind, List<Candidate> accepted, int tier, SeededRandom random)
    {
        // An object that already carries a difference is left out, so no object is changed twice.
        var objects = scene.Objects.Where(o => !o.Fixed && !o.Hidden && accepted.All(a => a.Before.Id != o.Id) && Allows(o, kind)).ToList();
        random.Shuffle(objects);
        var picture = new SKRectI(0, 0, scene.Width, scene.Height);
        foreach (var before in objects.Take(8))
        {
            var after = Mutate(before, kind, tier, scene, random);
            if (after is null)
            {
                continue;
            }

            // Shadows and strokes can reach past an object's bounds, so the compared region is
            // wider than both versions: 40 pixels plus 30% of the longest side, or 100 pixels for
            // an object 200 high.
            var reach = 40 + (0.3f * MathF.Max(MathF.Max(before.W, before.H), MathF.Max(after.W, after.H)));
            var region = Round(Scene.Inflate(SKRect.Union(before.Bounds, after.Bounds), reach));
            region.Intersect(picture);
            if (region.IsEmpty)
            {
                continue;
            }

            // Both sides are drawn with the same clip, so edge smoothing matches pixel for pixel.
            using (var canvas = new SKCanvas(scratchBase))
            {
                scene.Render(canvas, region);
            }

            using (var canvas = new SKCanvas(scratch))
            {
                scene.With(after).Render(canvas, region);
            }

            var m = DifferenceMeasure.Compare(scratchBase, scratch, region);
            // The changed box needs a longer side of at least 39 pixels and a shorter one of at
            // least 26, so 26 x 39 passes this part and 30 x 38 fails.
            if (m.ChangedPixels < MinChangedPixels || m.MeanContrast < MinMeanContrast || m.Visibility < MinVisibility || m.TouchesEdge
                || Math.Max(m.Box.Width, m.Box.Height) < MinChangedSide * 1.5f || Math.Min(m.Box.Width, m.Box.Height) < MinChangedSide)
            {
                continue;
            }

            var patch = PatchRect(m.Box, scene.Width, scene.Height);
            var placement = Place(before, after, kind, patch, scene.Width, scene.Height);
            var footprint = Footprint(placement, patch, scene.Width, scene.Height);
            // The click area may be larger than the patch because of its minimum size, so the
            // picture border and the neighbours are tested against the footprint, which covers
            // both.
            if (!picture.Contains(footprint) || accepted.Any(a => Inflate(a.Footprint, Gap).IntersectsWith(footprint)))
            {
                continue;
            }

            return new Candidate(before, after, kind, patch, placement, footprint, m);
        }

        return null;
    }

    /// <summary>
    /// Filters out pairings that could not show: mirroring needs an asymmetric prop and toggling
    /// the shine a glossy one. Kinds without a case here suit every object.
    /// </summary>
    private static bool Allows(SceneObject o, DifferenceKind kind)
    {
        var t = Props.TraitsOf(o.Kind);
        return kind switch
        {
            DifferenceKind.Overturn => t.HasFlag(PropTraits.Asymmetric),
            DifferenceKind.Length => t.HasFlag(PropTraits.Tall) || t.HasFlag(PropTraits.Wide),
            DifferenceKind.ReflectLight => t.HasFlag(PropTraits.Glossy),
            DifferenceKind.Delete => o.Kind is not PropKind.House,
            _ => true,
        };
    }

    /// <summary>
    /// Returns a changed copy and leaves the object as it was, because the caller still needs it as
    /// the "before" side.
    /// </summary>
    private static SceneObject? Mutate(SceneObject o, DifferenceKind kind, int tier, Scene scene, SeededRandom random)
    {
        // Lower tiers get bolder changes. For Size, tier 1 scales by 1.495 or 0.604, and tier 3 by
        // 1.27 or 0.784.
        var strength = tier switch { 1 => 1.1f, 2 => 0.82f, _ => 0.6f };
        var grounded = o.Shadow == ShadowStyle.Ground;
        switch (kind)
        {
            case DifferenceKind.Overturn:
                return o with { Flip = !o.Flip };
            case DifferenceKind.Size:
                {
                    var f = random.Chance(0.5f) ? 1 + (0.45f * strength) : 1 - (0.36f * strength);
                    var h = o.H * f;
                    // Y is the centre and grows downwards, so a grounded object is shifted by half
                    // the height change to keep its foot in place. Shrinking from 100 to 60.4 at Y
                    // 200 moves it to 219.8, and the bottom stays at 250.
                    return o with { W = o.W * f, H = h, Y = grounded ? o.Y + ((o.H - h) / 2) : o.Y };
                }

            case DifferenceKind.Length:
                {
                    var t = Props.TraitsOf(o.Kind);
                    var f = 1 + (0.5f * strength);
                    // A prop that is both tall and wide is stretched along a randomly chosen axis;
                    // the coin is drawn only in that case. Length only ever grows, and the Y shift
                    // keeps the bottom edge where it was.
                    if (t.HasFlag(PropTraits.Tall) && (!t.HasFlag(PropTraits.Wide) || random.Chance(0.5f)))
                    {
                        var h = o.H * f;
                        return o with { H = h, Y = o.Y + ((o.H - h) / 2) };
                    }

                    return o with { W = o.W * f };
                }

            case DifferenceKind.Delete:
                return o with { Hidden = true };
            case DifferenceKind.Position:
                {
                    // At least 41.6 pixels, otherwise a share of the width: an object 100 wide
                    // moves 104.5 at tier 1 and 82 at tier 3.
                    var shift = MathF.Max(MinChangedSide * 1.6f, o.W * (0.55f + (0.45f * strength)));
                    var dir = random.Chance(0.5f) ? 1 : -1;
                    var x = o.X + (dir * shift);
                    // A move that would end within 6 pixels of a side goes the other way instead.
                    if (x - (o.W / 2) < 6 || x + (o.W / 2) > scene.Width - 6)
                    {
                        x = o.X - (dir * shift);
                    }

                    var y = o.Y;
                    // Objects with a ground shadow move only sideways, as a vertical shift would
                    // lift them off the ground.
                    if (!grounded && random.Chance(0.4f))
                    {
                        y += (random.Chance(0.5f) ? 1 : -1) * o.H * 0.8f;
                    }

                    return o with { X = x, Y = y };
                }

            case DifferenceKind.Color:
                return o with { Color = Recolour(o.Color, random) };
            case DifferenceKind.ReflectLight:
                return o with { Shine = !o.Shine };
            default:
                return null;
        }
    }

    private static SKColor Recolour(SKColor c, SeededRandom random)
    {
        c.ToHsv(out var h, out var s, out var v);
        // Turning the hue of a nearly grey or nearly black colour would hardly show, so such
        // colours are replaced by a bright one.
        if (s < 25 || v < 25)
        {
            var pick = random.Pick(Palette.Bright);
            return pick;
        }

        // The turn of 110 to 250 degrees lands at least 110 degrees from the old hue whichever way
        // round it is counted. Hue 300 turned by 110 wraps to 50.
        return SKColor.FromHsv((h + random.Range(110, 250)) % 360, Math.Max(s, 55), Math.Max(v, 60));
    }

    /// <summary>
    /// Even edges make the width and height halve exactly, so the whole-number MidX and MidY used
    /// by Place are the true centre. A left edge of 100 becomes 95 and then 94; a right edge of 151
    /// becomes 157 and then 156.
    /// </summary>
    private static SKRectI PatchRect(SKRectI box, int width, int height)
    {
        var l = Math.Max(0, box.Left - PatchPadding) & ~1;
        var t = Math.Max(0, box.Top - PatchPadding) & ~1;
        var r = Math.Min(width, (box.Right + PatchPadding + 1) & ~1);
        var b = Math.Min(height, (box.Bottom + PatchPadding + 1) & ~1);
        return new SKRectI(l, t, r, b);
    }

    /// <summary>Places the notice on the changed object (without its shadow), inside the picture convention.</summary>
    private static PicturePlacement Place(SceneObject before, SceneObject after, DifferenceKind kind, SKRectI patch, int width, int height)
    {
        var pos = PicturePlacement.FromTexturePixels(new Vector2(patch.MidX, patch.MidY), width, height);
        var pw = patch.Width;
        var ph = patch.Height;
        var round = Props.TraitsOf(before.Kind).HasFlag(PropTraits.Round);
        var shape = round ? NoticeShape.Ellips : NoticeShape.Rectangle;
        var angle = 0;
        Vector2 centre;
        float cw, ch;
        // Only a clearly turned object gets a turned rectangle. Round props have a circle, and a
        // moved object needs a box over both its old and new place. Rotation is clockwise on the
        // canvas while Angle is counter-clockwise, hence the sign change.
        if (!round && kind != DifferenceKind.Position && MathF.Abs(before.Rotation) > 8)
        {
            // The rectangle follows the turned object; its size comes from the object, not the patch.
            angle = (int)MathF.Round(-before.Rotation);
            cw = MathF.Max(before.W, after.W) + 8;
            ch = MathF.Max(before.H, after.H) + 8;
            centre = new Vector2(after.X, after.Y);
        }
        else
        {
            // A hidden side is replaced by the visible one, so a deleted object is framed where it
            // stood. Cutting with the patch keeps the box near pixels that really changed.
            var body = Scene.Inflate(SKRect.Union(before.Hidden ? after.Bounds : before.Bounds, after.Hidden ? before.Bounds : after.Bounds), 6);
            var box = SKRect.Intersect(body, patch);
            if (box.IsEmpty)
            {
                box = patch;
            }

            centre = new Vector2(box.MidX, box.MidY);
            cw = box.Width;
            ch = box.Height;
        }

        cw = MathF.Max(cw, MinClickSide);
        ch = MathF.Max(ch, MinClickSide);
        // The vertical part is negated because picture coordinates grow upwards while pixels grow
        // downwards.
        var offset = new Vector2(MathF.Round(centre.X - patch.MidX), -MathF.Round(centre.Y - patch.MidY));
        // The size is stored relative to the patch: a click width of 60 on a patch 80 wide becomes
        // 0.75.
        return new PicturePlacement(pos, angle, MathF.Round(cw / pw, 3), MathF.Round(ch / ph, 3), shape, offset, pw, ph);
    }

    /// <summary>Pixels a difference claims: its patch and its click area, as texture pixels.</summary>
    private static SKRectI Footprint(PicturePlacement p, SKRectI patch, int width, int height)
    {
        var corners = p.ClickCorners().Select(c => PicturePlacement.ToTexturePixels(c, width, height)).ToArray();
        // The lowest and highest corner values give the upright box around a turned rectangle,
        // rounded outwards so that no partly covered pixel is lost.
        var click = new SKRectI(
            (int)MathF.Floor(corners.Min(c => c.X)),
            (int)MathF.Floor(corners.Min(c => c.Y)),
            (int)MathF.Ceiling(corners.Max(c => c.X)),
            (int)MathF.Ceiling(corners.Max(c => c.Y)));
        return SKRectI.Union(patch, click);
    }

    /// <summary>
    /// Returns null as soon as one difference has become too faint in the shared render, which
    /// makes the whole attempt fail.
    /// </summary>
    private static List<GeneratedPoint>? BuildPoints(PictureSpec spec, List<Candidate> accepted, SKBitmap baseBitmap, SKBitmap modified)
    {
        var measured = new List<(Candidate C, int Difficulty)>();
        foreach (var a in accepted)
        {
            // Re-measure on the final render: every change must still show where its patch says.
            var m = DifferenceMeasure.Compare(baseBitmap, modified, a.Patch);
            if (m.ChangedPixels < MinChangedPixels || m.MeanContrast < MinMeanContrast)
            {
                return null;
            }

            // Difficulty comes from this second measurement, while the visibility stored in the
            // point stays the one from the candidate's own test.
            measured.Add((a, m.PointDifficulty(a.Kind)));
        }

        List<(Candidate C, int Difficulty)> ordered;
        int[] ids;
        if (spec.TutorialOrder is { } order)
        {
            ordered = [.. measured.OrderBy(m => m.Difficulty).ThenByDescending(m => m.C.Measure.Visibility)];
            // The given ids go to the easiest differences first and the rest count on from there:
            // order 2, 1 with four points gives 2, 1, 3, 4.
            ids = [.. order, .. Enumerable.Range(order.Count + 1, Math.Max(0, ordered.Count - order.Count))];
        }
        else
        {
            // Reading order: top to bottom in bands, then left to right.
            ordered = [.. measured.OrderBy(m => m.C.Patch.MidY / 120).ThenBy(m => m.C.Patch.MidX)];
            // Bands come from whole-number division by 120, so a patch centred at height 119 is
            // numbered before one at 130, even when it lies further right.
            ids = [.. Enumerable.Range(1, ordered.Count)];
        }

        var points = new List<GeneratedPoint>();
        for (var i = 0; i < ordered.Count; i++)
        {
            var (c, difficulty) = ordered[i];
            points.Add(new GeneratedPoint(ids[i], c.Kind, difficulty, c.Measure.Visibility, c.Placement, c.Patch, EncodePng(modified, c.Patch)));
        }

        // Tutorial ids need not follow the difficulty order, so the list is sorted again by id.
        return [.. points.OrderBy(p => p.Id)];
    }

    /// <summary>
    /// A null area encodes the whole bitmap. PNG is lossless, so a cut patch keeps the exact pixels
    /// of its source.
    /// </summary>
    internal static byte[] EncodePng(SKBitmap bitmap, SKRectI? area = null)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var sub = area is { } a ? image.Subset(a) : image;
        using var data = sub.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Rounds outwards, so 10.2 to 19.1 becomes 10 to 20.
    /// </summary>
    private static SKRectI Round(SKRect r) => new((int)MathF.Floor(r.Left), (int)MathF.Floor(r.Top), (int)MathF.Ceiling(r.Right), (int)MathF.Ceiling(r.Bottom));

    private static SKRectI Inflate(SKRectI r, int by) => new(r.Left - by, r.Top - by, r.Right + by, r.Bottom + by);

    /// <summary>
    /// Patch and Footprint are in texture pixels; Measure holds the result of testing this change
    /// alone.
    /// </summary>
    private sealed record Candidate(SceneObject Before, SceneObject After, DifferenceKind Kind, SKRectI Patch, PicturePlacement Placement, SKRectI Footprint, DifferenceMeasure Measure);
}
