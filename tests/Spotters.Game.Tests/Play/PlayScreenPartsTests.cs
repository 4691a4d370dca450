/*
 * Checks where a picture item places its guide arrow for a point id: at the matching anchor, or at
 * the item itself when the id has none.
 */
using System.Numerics;
using Spotters.Engine.Hosting;
using Spotters.Engine.UI;
using Spotters.Game.Play.PlayScreen;

namespace Spotters.Game.Tests.Play;

public sealed class GuideAnchorTests
{
    [Theory]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(0, false)]
    [InlineData(6, false)]
    [InlineData(-2, false)]
    public void AnArrowPointsAtItsIdsAnchorAndAnIdWithoutOneAtTheItem(int pointId, bool anchored)
    {
        using var host = new HeadlessHost();
        host.World.MakeCurrent();
        var parent = UIFactory.Element("Picture");
        var item = DifferencePointItem.Create(parent, pointId);
        ((RectTransform)item.transform).anchoredPosition = new Vector2(10, 20);
        // The anchors lie 100 units apart and away from the item's (10, 20), so a wrong anchor or
        // a wrong fallback gives a different position.
        for (var k = 0; k < item._guideTrans.Length; k++)
            item._guideTrans[k]!.anchoredPosition = new Vector2(100 * (k + 1), 0);

        // Ids start at 1 and the array at 0, so id 3 uses index 2.
        var expected = anchored ? item._guideTrans[pointId - 1]!.position : item.transform.position;
        Assert.Equal(expected, item.GetDifferenceGuidePointPos(pointId));
    }
}
