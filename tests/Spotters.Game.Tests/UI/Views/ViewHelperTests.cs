using System.Numerics;
using Spotters.Engine.Hosting;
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
        Assert.InRange(spinner.localEulerZ, -100f, -80f);
        host.RunSeconds(0.25);
        loader.BeginLoading(1f, () => calls.Add($"second at {host.World.Time.Time:F2}"));
        host.RunSeconds(0.95);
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
        Assert.Equal(new Vector2(-55, 7), adapt._coinIcon.anchoredPosition);
        Assert.Equal(new Vector2(25, 0), adapt._coinNumber.anchoredPosition);
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(2048, 1536, 1.33333f)]
    [InlineData(1080, 1920, 3.16049f)]
    public void The_screen_scale_follows_the_aspect(int width, int height, float expected) =>
        Assert.Equal(expected, AdaptionScreen.ScaleFor(width, height), 3);
}
