/*
 * Tests the static helpers that open common dialogs: connection failure, toasts, shop, cut scene,
 * warning and error, and the ones that fill leaderboard heads. The helpers are called as game code
 * would call them, and the results are read from the fixture's manager or from the helpers' out
 * values. DialogUtil keeps state between calls, such as the live failure dialog, so it is reset
 * before and after every test. Many checks depend on timing and run the world to just before or
 * just after a known delay.
 */
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Meta.ConnectionFail;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.Shop;
using Spotters.Game.Tests.Common;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Tips;
using Spotters.Game.VrelClient;

namespace Spotters.Game.Tests.UI.Dialogs;

[Collection(EngineWorldCollection.Name)]
public sealed class DialogUtilTests : IDisposable
{
    private static readonly double CloseTime = DialogSetting.DefaultCloseDuration;

    private readonly DialogFixture _f = new();

    /// <summary>
    /// The fixture field is initialised before this body runs, so the world and the manager already
    /// exist when the state is reset.
    /// </summary>
    public DialogUtilTests() => DialogUtil.Reset();

    public void Dispose()
    {
        // The helper's state is reset while the world still exists, and the world is disposed
        // after that.
        DialogUtil.Reset();
        _f.Dispose();
    }

    [Fact]
    public void The_connection_failure_dialog_is_one_live_instance_until_its_object_is_gone()
    {
        var first = DialogUtil.ShowAssetBundleDownloadFailDialog(DialogUtil.DownloadConnectionFailViewModelError)!;
        // The second call returns the open dialog and leaves its view model alone, so the
        // install-slow data passed here is not shown.
        Assert.Same(first, DialogUtil.ShowAssetBundleDownloadFailDialog(DialogUtil.DownloadConnectionFailViewModelInstallSlow));
        Assert.Single(_f.Manager.Dialogs);
        Assert.Same(DialogUtil.DownloadConnectionFailViewModelError, first.ViewModel);
        Assert.True(first._retryButton!.gameObject.activeSelf);
        Assert.False(first._closeButton!.gameObject.activeSelf);

        // The wait goes past WireDelay, so the retry button is tapped only once that delay is
        // over.
        _f.RunSeconds(UIConnectionFailDialog.WireDelay + 0.1);
        _f.Tap(first._retryButton.rectTransform);
        Assert.True(first.RetryChosen);
        Assert.True(first._animator!.IsInState(UIConnectionFailDialog.CloseAnimState));
        // The dialog counts as live while its close animation plays, so a call in that time still
        // returns the old instance.
        Assert.Same(first, DialogUtil.ShowAssetBundleDownloadFailDialog(DialogUtil.DownloadConnectionFailViewModelError));

        // It closes once its animation has played and is destroyed at that frame's end.
        _f.RunSeconds(UIConnectionFailDialog.CloseDelay + 0.05);
        Assert.True(first.isClosed);
        var second = DialogUtil.ShowAssetBundleDownloadFailDialog(DialogUtil.DownloadConnectionFailViewModelError);
        Assert.NotSame(first, second);
        Assert.Same(second, _f.Manager.GetTopDialog());
    }

    [Fact]
    public void Each_toast_closes_itself_a_moment_after_its_own_opening()
    {
        DialogUtil.ShowTips("Saved!");
        var first = _f.Manager.GetTopDialog() as UICommonTipsDialog;
        Assert.Equal("Saved!", first!._content!.text);
        _f.RunSeconds(0.5);
        DialogUtil.ShowTips("Again");
        var second = (UICommonTipsDialog)_f.Manager.GetTopDialog()!;

        // The first toast opened at 0 and the second at 0.5. This stops 0.05 before the first
        // one's time is up, the next run ends 0.05 after it, and the last ends 0.05 after the
        // second one's.
        _f.RunSeconds(UICommonTipsDialog.ShowSeconds - 0.5 - 0.05);
        Assert.False(first.isClosed);
        _f.RunSeconds(0.1);
        Assert.True(first.isClosed);
        Assert.False(second.isClosed);
        _f.RunSeconds(0.5);
        Assert.True(second.isClosed);
        _f.RunSeconds(CloseTime + 0.05);
        Assert.False(_f.Manager.IsAnyDialogOpen());
    }

    [Fact]
    public void The_shop_opens_with_any_pack_list_and_only_a_missing_one_opens_the_failure_notice()
    {
        // The config is a shared singleton, so the pack list is put back in the finally block even
        // when an assertion fails.
        var bonus = VrelConfigCache.Instance.RemoteConfig.bonus_config;
        var packs = bonus.buy_coins;
        try
        {
            bonus.buy_coins = null;
            ShopOrFailure(bonus);
        }
        finally
        {
            bonus.buy_coins = packs;
        }
    }

    /// <summary>
    /// Expects to be called with the pack list set to null, which opens the failure notice. It then
    /// sets an empty list, which is enough for the shop to open.
    /// </summary>
    private void ShopOrFailure(VrelBonusConfig bonus)
    {
        DialogUtil.TryOpenShopDialog("hint");
        var fail = _f.Manager.GetTopDialog() as UIConnectionFailDialog;
        Assert.Same(DialogUtil.shopConnectionFailViewModel, fail!.ViewModel);
        Assert.Equal("Connection failed. Try again later.", fail._contentTMP!.text);
        Assert.True(fail._closeButton!.gameObject.activeSelf);
        Assert.False(fail._retryButton!.gameObject.activeSelf);

        bonus.buy_coins = [];
        UIShopViewModel? seen = null;
        // The handler sees each opened dialog but replaces the captured data only for the shop, so
        // another dialog cannot overwrite it.
        _f.Manager.OnDialogOpened += d => seen = d.DialogId == DialogID.DialogID_UIShopDialog ? ShopData(d) : seen;
        DialogUtil.TryOpenShopDialog("hint");
        Assert.Equal(DialogID.DialogID_UIShopDialog, _f.Manager.GetTopDialog()!.DialogId);
        Assert.Equal("hint", seen?.From);
    }

    [Fact]
    public void A_dialog_behind_the_cut_scene_opens_at_its_midpoint_and_the_cut_scene_then_goes()
    {
        var ended = false;
        DialogUtil.PlayCutScene(null, null, () => ended = true);
        Assert.Equal(DialogID.DialogID_UICutSceneDialog, _f.Manager.GetTopDialog()!.DialogId);
        _f.RunSeconds(2);
        Assert.True(ended);
        Assert.False(_f.Manager.IsAnyDialogOpen());

        DialogUtil.ShowDialogWithCutScene(DialogID.DialogID_UITimedChallengeMapDialog, 7);
        // The target dialog is not open at once nor after 0.2 seconds, but it is after 0.5, so it
        // opens while the cut scene is playing.
        Assert.Null(_f.Manager.GetDialog(DialogID.DialogID_UITimedChallengeMapDialog));
        _f.RunSeconds(0.2);
        Assert.Null(_f.Manager.GetDialog(DialogID.DialogID_UITimedChallengeMapDialog));
        _f.RunSeconds(0.3);
        Assert.NotNull(_f.Manager.GetDialog(DialogID.DialogID_UITimedChallengeMapDialog));
        _f.RunSeconds(2);
        Assert.Null(_f.Manager.GetDialog(DialogID.DialogID_UICutSceneDialog));
        // The cut scene lay above the new dialog and covered it. Its closing must reveal the
        // dialog, or that would stay without input.
        Assert.False(_f.Manager.GetDialog(DialogID.DialogID_UITimedChallengeMapDialog)!.Covered);
    }

    [Fact]
    public void The_warning_gets_its_countdown_and_the_error_its_price()
    {
        _f.Template(DialogID.DialogID_UIFindDifferenceWarningDialog, p => DialogTemplate.Create<WarningStub>(p, DialogID.DialogID_UIFindDifferenceWarningDialog).gameObject);
        DialogUtil.ShowUIFindDifferenceWarningDialog(1);
        // The caller passes only the 1, the warnings left. The helper adds the countdown of 3
        // itself.
        Assert.Equal((3, 1), _f.Manager.GetDialog<WarningStub>()!.Args);

        object? price = null;
        _f.Manager.OnDialogOpened += d => price = d.DialogId == DialogID.DialogID_UIFindDifferenceErrorDialog ? ((PlaceholderDialog)d).UserData : price;
        DialogUtil.ShowUIFindDifferenceErrorDialog(10);
        Assert.Equal(10, price);
    }

    [Fact]
    public void An_opponents_entry_with_a_head_id_waits_for_its_social_picture_and_the_players_own_shows_the_built_in_one()
    {
        var image = UIFactory.RawImage("Head", UIFactory.Canvas("C").rectTransform, null);
        // Entry 5 is an opponent with a head id, so loading is reported and the texture stays
        // empty until the picture arrives. Entry 0 is the player, who gets a built-in picture at
        // once despite the same head id.
        DialogUtil.RefreshLeaderBoardHead(new LeaderBoardPlayerData { ID = 5 }, image, "12345", 2, out var loading, false);
        Assert.True(loading);
        Assert.Null(image.texture);

        DialogUtil.RefreshLeaderBoardHead(new LeaderBoardPlayerData { ID = 0 }, image, "12345", 2, out loading, false);
        Assert.False(loading);
        Assert.NotNull(image.texture);

        // With no image to fill, the call returns without starting a load. With NoHead and a head
        // id, the last call does start one.
        DialogUtil.RefreshHead(null, 2, 0, null, out loading);
        Assert.False(loading);
        DialogUtil.RefreshHead(image, DialogUtil.NoHead, 0, "777", out loading);
        Assert.True(loading);
    }

    /// <summary>
    /// Gives null both when the dialog is not a placeholder and when its data is of another type.
    /// </summary>
    private static UIShopViewModel? ShopData(DialogBase d) => (d as PlaceholderDialog)?.UserData as UIShopViewModel;

    /// <summary>
    /// Stands in for the real warning dialog and keeps the arguments of Init, so the test can read
    /// what the helper passed on.
    /// </summary>
    public sealed class WarningStub : DialogBase, IFindDifferenceWarningDialog
    {
        public (int, int) Args { get; private set; }

        public void Init(int countdown, int warningsLeft) => Args = (countdown, warningsLeft);
    }
}
