/*
 * Plays the dialog showcase page on a headless host and follows it along one timeline: dialogs
 * stacked at the start, coins landing a little over a second in, then the toast closing by itself.
 * The checks share the clock of the fixture, so each RunSeconds call continues from the last one
 * and their order matters.
 */
using Spotters.Engine.Typography;
using Spotters.Game.Showcase;
using Spotters.Game.Tests.Common;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.Tests.UI.Dialogs;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;
using Spotters.Game.UI.Tips;

namespace Spotters.Game.Tests.UI.Showcase;

[Collection(EngineWorldCollection.Name)]
public sealed class DialogShowcaseTests
{
    private static readonly Lazy<Font> s_font = new(() => Font.FromFile(Path.Combine(GameHost.RepositoryRoot, "Assets/GameResources/Fonts/Comfortaa-Bold.ttf")));

    [Fact]
    public void The_page_stacks_its_dialogs_under_a_toast_and_the_counter_waits_for_the_last_coin()
    {
        using var f = new DialogFixture();
        var page = DialogShowcase.Build(GameHost.RepositoryRoot, s_font.Value);
        page.Play();
        Assert.Equal(
            [DialogID.DialogID_UIMainDialog, DialogID.DialogID_UIShopDialog, DialogID.DialogID_UISettingDialog, DialogID.DialogID_UICommonTipsDialog],
            f.Manager.Dialogs.Select(d => d.DialogId));
        // The toast is fourth and on top, so just the three dialogs beneath it are expected to be
        // covered.
        Assert.True(f.Manager.Dialogs.Take(3).All(d => d.Covered));
        f.Host.RunFrame();
        Assert.Equal(DialogShowcase.StartCoins, page.Counter.Shown);

        // After a full second the counter must still hold the starting amount; the reward shows
        // only once the last coin lands, within the next 0.3 s.
        f.RunSeconds(1.0);
        Assert.Equal(DialogShowcase.StartCoins, page.Counter.Shown);
        f.RunSeconds(0.3);
        Assert.True(page.CoinsLanded);
        Assert.Equal(DialogShowcase.StartCoins + DialogShowcase.RewardCoins, page.Counter.Shown);
        Assert.Equal(0, PropOffsetService.Instance.GetPropOffset(Prop.Coins));

        // The toast has gone by itself; every dialog left open is revealed again.
        f.RunSeconds(0.5);
        Assert.Null(f.Manager.GetDialog<UICommonTipsDialog>());
        Assert.All(f.Manager.Dialogs, d => Assert.False(d.Covered));
        var drawn = f.Host.Renderer.DrawnNames();
        // A later place in the draw list means drawn on top, so the last index of each name is
        // compared.
        Assert.True(drawn.LastIndexOf("CoinNumber") > drawn.LastIndexOf(PlaceholderDialog.TitleName), "the counter draws above the dialogs");
    }
}
