/*
 * Checks the geometry, visibility and difficulty of the pictures that the shared fixture supplies.
 * Each test walks the fixture's pictures and decodes their PNGs where it needs pixels. Patch boxes
 * are held in texture pixels but click corners in picture coordinates, so the bounds test and
 * ClickBox both convert corners with PicturePlacement.ToTexturePixels before comparing. The
 * thresholds come from PictureGenerator, so the tests move with its constants.
 */
using System.Numerics;
using SkiaSharp;
using Spotters.Content.Pictures;
using Spotters.Content.Tables;

namespace Spotters.Content.Tests.Pictures;

public sealed class PictureGeometryTests(PictureContentFixture content)
{
    [Fact]
    public void EveryDifferenceLiesInsideItsPictureWithAPatchOfItsOwnSize()
    {
        foreach (var picture in content.All)
        {
            var (w, h) = PictureFormat.SizeOf(picture.Layout);
            using var baseImage = SKBitmap.Decode(picture.BasePng);
            Assert.Equal((w, h), (baseImage.Width, baseImage.Height));
            var frame = new SKRectI(0, 0, w, h);
            foreach (var p in picture.Points)
            {
                var where = $"picture {picture.Id} point {p.Id}";
                Assert.True(frame.Contains(p.PatchPixels), where);
                using var patch = SKBitmap.Decode(p.PatchPng);
                Assert.Equal((p.PatchPixels.Width, p.PatchPixels.Height), (patch.Width, patch.Height));
                // The patch size is stored twice, as a pixel box and inside the placement, and
                // both must agree with the decoded PNG.
                Assert.Equal((p.Placement.PatchWidth, p.Placement.PatchHeight), (patch.Width, patch.Height));

                // The stored centre puts the patch exactly where it was cut.
                Assert.Equal(new Vector2(p.PatchPixels.Left, p.PatchPixels.Top), p.Placement.PatchTopLeftPixels(w, h));
                foreach (var corner in p.Placement.ClickCorners())
                {
                    var px = PicturePlacement.ToTexturePixels(corner, w, h);
                    // Half a pixel of slack absorbs centre and rounding error: for a width of 640,
                    // a corner at 640.5 passes and one at 641 fails.
                    Assert.True(px.X >= -0.5f && px.Y >= -0.5f && px.X <= w + 0.5f && px.Y <= h + 0.5f, $"{where}: click corner {px} outside");
                }

                Assert.True(p.Placement.Hits(p.Placement.ClickCentre), where);
                // Offsets must be whole numbers: 3.5 would round to 4 and fail.
                Assert.Equal(p.Placement.Offset, new Vector2(MathF.Round(p.Placement.Offset.X), MathF.Round(p.Placement.Offset.Y)));
            }
        }
    }

    [Fact]
    public void NoTwoDifferencesOfAPictureOverlap()
    {
        foreach (var picture in content.All)
        {
            var (w, h) = PictureFormat.SizeOf(picture.Layout);
            // A point claims the smallest box around both its patch and its click area, so one
            // point's click area may not reach into another's patch either.
            var claims = picture.Points.Select(p => (p.Id, Box: SKRectI.Union(p.PatchPixels, ClickBox(p, w, h)))).ToList();
            foreach (var a in claims)
            {
                // Comparing ids upwards visits each pair once and keeps a point from being tested
                // against itself.
                foreach (var b in claims.Where(b => b.Id > a.Id))
                {
                    Assert.False(a.Box.IntersectsWith(b.Box), $"picture {picture.Id}: points {a.Id} and {b.Id} overlap");
                }
            }
        }
    }

    [Fact]
    public void EveryDifferenceIsPlainlyVisibleOnThePatch()
    {
        foreach (var picture in content.All)
        {
            using var baseImage = SKBitmap.Decode(picture.BasePng);
            // The patches go onto a copy, since the untouched base is the other side of the
            // comparison. All patches are drawn before any point is measured.
            using var modified = baseImage.Copy();
            using (var canvas = new SKCanvas(modified))
            {
                foreach (var p in picture.Points)
                {
                    using var patch = SKBitmap.Decode(p.PatchPng);
                    canvas.DrawBitmap(patch, p.PatchPixels.Left, p.PatchPixels.Top);
                }
            }

            foreach (var p in picture.Points)
            {
                var m = DifferenceMeasure.Compare(baseImage, modified, p.PatchPixels);
                var where = $"picture {picture.Id} point {p.Id} ({p.Kind})";
                Assert.True(m.ChangedPixels >= PictureGenerator.MinChangedPixels, where);
                Assert.True(m.MeanContrast >= PictureGenerator.MinMeanContrast, where);
                // The narrower side is what counts, so a long but hair-thin change fails even with
                // enough changed pixels.
                Assert.True(Math.Min(m.Box.Width, m.Box.Height) >= PictureGenerator.MinChangedSide, where);
            }
        }
    }

    [Fact]
    public void PointsAndDifficultiesFollowThePlan()
    {
        foreach (var picture in content.All)
        {
            Assert.Equal(picture.Spec.PointCount, picture.Points.Count);
            Assert.Equal(Enumerable.Range(1, picture.Points.Count), picture.Points.Select(p => p.Id));
            Assert.All(picture.Points, p => Assert.InRange(p.Difficulty, 1, 5));
            Assert.InRange(picture.Difficulty, 1, 3);
            Assert.Equal(PictureGenerator.PictureDifficulty(picture.Points), picture.Difficulty);
        }

        // Every kind must turn up somewhere in the whole set, not in each picture.
        var kinds = content.All.SelectMany(p => p.Points).Select(p => p.Kind).Distinct().ToHashSet();
        Assert.Equal(Enum.GetValues<DifferenceKind>().ToHashSet(), kinds);

        // Harder targets must come out harder on the whole, or the difficulty choice would mean nothing.
        var byTier = content.Pool.GroupBy(p => p.Spec.Tier).ToDictionary(g => g.Key, g => g.Average(p => p.Difficulty));
        Assert.True(byTier[1] < byTier[2] && byTier[2] < byTier[3], string.Join(", ", byTier));
    }

    [Fact]
    public void TheTutorialPictureHoldsPointsOneToFiveEasiestFirstInTutorialOrder()
    {
        var first = content.Guide.Single(p => p.Id == ContentPlan.FirstGuideImageId);
        Assert.Equal([1, 2, 3, 4, 5], first.Points.Select(p => p.Id));
        var visits = ContentPlan.TutorialOrder.Select(id => first.Points.Single(p => p.Id == id).Difficulty).ToList();
        // Sorting must leave the visit order unchanged, so equal neighbours pass: 1, 1, 2, 3, 3 is
        // fine, while 1, 3, 2 fails.
        Assert.Equal(visits.Order(), visits);
    }

    /// <summary>
    /// Takes the extremes of the converted corners, because a turned click area has no fixed
    /// top-left corner. It rounds outwards so that no part is lost: 10.2 to 20.1 becomes 10 to 21.
    /// </summary>
    private static SKRectI ClickBox(GeneratedPoint p, int w, int h)
    {
        var corners = p.Placement.ClickCorners().Select(c => PicturePlacement.ToTexturePixels(c, w, h)).ToList();
        return new SKRectI((int)MathF.Floor(corners.Min(c => c.X)), (int)MathF.Floor(corners.Min(c => c.Y)), (int)MathF.Ceiling(corners.Max(c => c.X)), (int)MathF.Ceiling(corners.Max(c => c.Y)));
    }
}
