/*
 * Pins down PicturePlacement's coordinate conversion and hit test with hand-worked numbers,
 * without generated content.
 */
using System.Numerics;
using Spotters.Content.Pictures;

namespace Spotters.Content.Tests.Pictures;

public sealed class PicturePlacementTests
{
    [Fact]
    public void PictureCoordinatesHaveTheirOriginAtTheCentreWithYUp()
    {
        Assert.Equal(new Vector2(320, 430), PicturePlacement.ToTexturePixels(Vector2.Zero, 640, 860));
        // For a 640 x 860 picture, x is 320 - 320 = 0 and y is 430 - 430 = 0, the top-left texel.
        Assert.Equal(new Vector2(0, 0), PicturePlacement.ToTexturePixels(new Vector2(-320, 430), 640, 860));
        Assert.Equal(new Vector2(-320, -430), PicturePlacement.FromTexturePixels(new Vector2(0, 860), 640, 860));
    }

    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 49, 0, true)]
    [InlineData(0, 0, 11, false)]
    [InlineData(90, 0, 49, true)]
    [InlineData(90, 49, 0, false)]
    [InlineData(90, 0, -49, true)]
    public void ATurnedRectangleHitsAlongItsOwnAxes(int angle, float x, float y, bool hit)
    {
        // 100 x 20 rectangle on a 100 x 20 patch; at 90 degrees it stands upright.
        var p = new PicturePlacement(Vector2.Zero, angle, 1, 1, NoticeShape.Rectangle, Vector2.Zero, 100, 20);
        // The half sides are 50 and 10, so upright (0, 49) hits while (49, 0) misses.
        Assert.Equal(hit, p.Hits(new Vector2(x, y)));
    }

    [Fact]
    public void AnEllipseIsACircleOfTheLargerScaledSideAroundPosPlusOffset()
    {
        var p = new PicturePlacement(new Vector2(10, 10), 45, 0.5f, 1, NoticeShape.Ellips, new Vector2(5, -5), 80, 60);
        // The scaled sides are 80 x 0.5 = 40 and 60 x 1 = 60. The larger gives radius 30 around
        // (15, 5), so 29 hits and 31 misses.
        Assert.Equal(new Vector2(60, 60), p.ClickSize);
        Assert.True(p.Hits(new Vector2(15 + 29, 5)));
        Assert.False(p.Hits(new Vector2(15 + 31, 5)));
    }
}
