/*
 * Covers four view helpers: a loading spinner with a timed callback, the centring of a coin beside
 * its number, the screen scale, and a second texture coordinate for atlas sprites. The scale is a
 * plain calculation; the others are set up on a canvas in a headless host. The sprite test reads
 * the renderer's draw list, since the extra coordinate appears only in the finished quads.
 */
using System.Numerics;
using Spotters.Engine.Hosting;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.UI.Views;

namespace Spotters.Game.Tests.UI.Views;

public sealed class ViewHelperTests
{
    [Fact]
    public void A_second_loading_replaces_the_first_whose_callback_never_comes()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("C");
        var loader = canvas.rectTransform.Add<ImageLoader>();
        var spinner = UIFactory.Element("Spinner", canvas.rectTransform);
        spinner.gameObject.SetActive(false);
        loader._loadTrans = spinner;
        var calls = new List<string>();

        loader.BeginLoading(1f, () => calls.Add("first"));
        Assert.True(spinner.gameObject.activeSelf);
        host.RunSeconds(0.25);
        // A quarter of a second turns the spinner by about -90 degrees, which is one full turn
        // each second.
        Assert.InRange(spinner.localEulerZ, -100f, -80f);
        host.RunSeconds(0.25);
        // The second loading starts at 0.5 s and lasts 1 s, so it is due at 1.5 s.
        loader.BeginLoading(1f, () => calls.Add($"second at {host.World.Time.Time:F2}"));
        host.RunSeconds(0.95);
        // At 1.45 s the first loading would have ended long ago, at 1.0 s; the empty list shows
        // that it was dropped.
        Assert.Empty(calls);
        host.RunSeconds(0.1);
        Assert.Equal(["second at 1.50"], calls);
        Assert.False(spinner.gameObject.activeSelf);
        host.RunSeconds(2);
        Assert.Single(calls);
    }

    [Fact]
    public void A_coin_and_its_number_sit_centred_side_by_side()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("C");
        var adapt = canvas.rectTransform.Add<AdaptCoinPosition>();
        adapt._coinIcon = UIFactory.Element("Icon", canvas.rectTransform);
        adapt._coinIcon.sizeDelta = new Vector2(40, 40);
        adapt._coinIcon.anchoredPosition = new Vector2(0, 7);
        adapt._coinNumber = UIFactory.Element("Number", canvas.rectTransform);
        adapt._coinNumber.sizeDelta = new Vector2(100, 40);
        adapt.AdaptPosition();
        // The pair takes 40 + 10 + 100 = 150 units, the 10 being the gap, so it begins at -75.
        // That puts the centre of the icon at -55 and of the number at 25, while the icon keeps
        // its height of 7.
        Assert.Equal(new Vector2(-55, 7), adapt._coinIcon.anchoredPosition);
        Assert.Equal(new Vector2(25, 0), adapt._coinNumber.anchoredPosition);
    }

    /// <summary>
    /// The scale is 16:9 divided by the aspect of the screen: 2048 by 1536 gives 1.7778 / 1.3333 =
    /// 1.3333, and the portrait screen 1.7778 / 0.5625 = 3.1605.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(2048, 1536, 1.33333f)]
    [InlineData(1080, 1920, 3.16049f)]
    public void The_screen_scale_follows_the_aspect(int width, int height, float expected) =>
        Assert.Equal(expected, AdaptionScreen.ScaleFor(width, height), 3);

    [Fact]
    public void An_atlas_sprite_draws_with_a_second_coordinate_marking_its_edges_while_the_helper_is_on()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("C");
        using var atlas = new AtlasTexture();
        var sliced = new Vector4(10, 10, 10, 10);
        var image = UIFactory.Image("Framed", canvas.rectTransform, new Sprite(atlas, new RectF(64, 32, 64, 64), sliced));
        image.type = ImageType.Sliced;
        image.rectTransform.sizeDelta = new Vector2(200, 100);
        var helper = image.rectTransform.Add<FillAtlasSpriteUV1>();
        var root = UIRoot.For(host.World);

        // Rebuilds the draw list on each call, so a change to the helper shows in the next result.
        DrawItem[] Quads()
        {
            root.BuildDrawList();
            return [.. root.DrawList.Items.ToArray().Where(i => ReferenceEquals(i.Source, image) && i.Op == DrawOp.Quad)];
        }

        var quads = Quads();
        Assert.Equal(9, quads.Length);
        // The sprite's rect divided by the atlas size of 256: 64 / 256 = 0.25 and 32 / 256 = 0.125
        // for the minimum, 128 / 256 = 0.5 and 96 / 256 = 0.375 for the maximum.
        Assert.Equal(new Vector4(0.25f, 0.125f, 0.5f, 0.375f), helper.outerUV);
        foreach (var q in quads)
        {
            Assert.True(q.HasSecondUv);
            var second = new[] { q.SecondUv0, q.SecondUv1, q.SecondUv2, q.SecondUv3 };
            for (var corner = 0; corner < 4; corner++)
            {
                var first = q.FirstUvAt(corner);
                // A corner gets 0 only on the sprite's minimum edge; inner slice borders already
                // count as 1.
                Assert.Equal(new Vector2(first.X > 0.25f ? 1 : 0, first.Y > 0.125f ? 1 : 0), second[corner]);
            }
        }

        // Only the slices on the sprite's outer minimum edges keep a 0; the rest of the geometry is all 1.
        Assert.Contains(quads, q => q.SecondUv0 == Vector2.Zero);
        Assert.Contains(quads, q => q.SecondUv0 == Vector2.One && q.SecondUv2 == Vector2.One);

        helper.enabled = false;
        Assert.All(Quads(), q => Assert.False(q.HasSecondUv));
    }

    /// <summary>
    /// Supplies only a size, which is all that working out the coordinates needs here.
    /// </summary>
    private sealed class AtlasTexture : ITexture
    {
        public int Width => 256;

        public int Height => 256;

        public void Dispose()
        {
        }
    }
}
