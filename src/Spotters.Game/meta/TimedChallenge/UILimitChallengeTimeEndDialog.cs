/*
 * Offers more time when a timed level runs out, or lets the player give up the day's challenge.
 * OnInit fills the labels from the remote config and binds three buttons. Coins and video both end
 * in Continue, which adds seconds to the play screen and sends the event; a video gets there
 * through a callback that may come much later. Giving up takes two presses, the second of which
 * fails the challenge and runs DelayClose outside the dialog until the lost dialog is shown. The
 * _continued flag is shared by all these paths and lets just one of them take effect.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Ads;
using Spotters.Game.Data.Store;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelMonetizationAds;

namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>
/// Time is up on a timed level: buy more time with coins or a video, or give up (twice) and lose the day's pot.
/// </summary>
public sealed class UILimitChallengeTimeEndDialog : DialogBase
{
    public const string CostCoinButtonName = "TimeEndCostCoinButton";
    public const string VideoButtonName = "TimeEndVideoButton";
    public const string CloseButtonName = "TimeEndCloseButton";
    public const string NoticeAnim = "UILimitChallengeTimeEndDialogNoticeAnim";
    public const string CloseAnim = "UILimitChallengeTimeEndDialogCloseAnim";
    public const string IdleAnim = "UILimitChallengeTimeEndDialogIdleAnim";
    public const string ShopFrom = "tm_level_prelong";
    public const string SpendReason = "tm_level_prelong";
    public const string PrelongCoin = "coin";
    public const string PrelongVideo = "video";
    public const string NoVideoTip = UILoadingAdDialog.NoVideoTip;
    /// <summary>
    /// With an amount of 30 this gives +30s, while ExtraTimeFormat gives a bare +10 for an extra of
    /// 10.
    /// </summary>
    public const string AddTimeFormat = "+{0}s";
    public const string ExtraTimeFormat = "+{0}";
    public const string PotFormat = "<size=130%><sprite=4></size> {0}";
    /// <summary>
    /// Also the length of CloseAnim, so the dialog closes when the panel has finished shrinking.
    /// With LostDelay added, the lost dialog appears about 0.47 s after the second press.
    /// </summary>
    public const float CloseDelay = 0.3666667f;
    public const float LostDelay = 0.1f;

    private static readonly System.Text.CompositeFormat s_addTime = System.Text.CompositeFormat.Parse(AddTimeFormat);
    private static readonly System.Text.CompositeFormat s_extraTime = System.Text.CompositeFormat.Parse(ExtraTimeFormat);
    private static readonly System.Text.CompositeFormat s_pot = System.Text.CompositeFormat.Parse(PotFormat);

    public UIButtonPro? _costCoinContinueButton;
    public UIButtonPro? _watchVideoContinueButton;
    public Text? _addTimeTMP;
    public UIButtonPro? _closeButton;
    public Text? _costCoinNumTMP;
    public Text? _piggyRankRewardNumTMP;
    public Text? _coinCostRewardExtraTimeTMP;
    public Animator? _animator;
    /// <summary>
    /// True once the give-up warning has been shown. It decides whether a press on the close button
    /// warns or gives up, and it is reset only in OnInit.
    /// </summary>
    public bool _progressNoticeActive;

    /// <summary>
    /// Set as soon as the player has bought time, been granted it for a video, or given up for
    /// good. From then on the button handlers and the video callback return at once.
    /// </summary>
    private bool _continued;

    /// <summary>
    /// Looked up on each use rather than kept, so a config that arrives while the game runs is
    /// picked up.
    /// </summary>
    private static TimedChallengeConfig Config => VrelConfigCache.Instance.RemoteConfig.misc_config.timed_challenge_config;

    public bool ProgressNoticeActive => _progressNoticeActive;

    public string PotText => _piggyRankRewardNumTMP?.text ?? string.Empty;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _progressNoticeActive = false;
        _continued = false;
        var config = Config;
        _costCoinNumTMP?.text = config.cost_coin_num_to_continue.ToString(CultureInfo.InvariantCulture);
        _addTimeTMP?.text = string.Format(CultureInfo.InvariantCulture, s_addTime, config.cost_coin_add_time);
        _coinCostRewardExtraTimeTMP?.text = string.Format(CultureInfo.InvariantCulture, s_extraTime, config.cost_coin_add_extra_time);
        var timed = GameService.Instance.UserData?.TimedChallengeData;
        // Shows what giving up would cost. Without user data the pot reads 0.
        _piggyRankRewardNumTMP?.text = string.Format(CultureInfo.InvariantCulture, s_pot, timed?.TimedChallengeProgressData.PiggyRankCoinNum ?? 0);
        _closeButton?.onClick = OnCloseButtonClicked;
        _costCoinContinueButton?.onClick = OnCostCoinContinueButtonClicked;
        _watchVideoContinueButton?.onClick = OnWatchVideoContinueButtonClicked;
        QovEventTrackHelper.Get(QovEventNameConstant.ShowPrelongTimedChallenge).ShowPrelongTimedChallenge()
            .WithTimedChallengeLevelId(GameService.Instance.CurLevelId).WithTimedChallengeId(timed?.TodayId ?? 0).Send();
    }

    /// <summary>
    /// The handlers are dropped here and bound afresh in OnInit, so a recycled dialog does not
    /// react to presses.
    /// </summary>
    public override void OnRecycle()
    {
        base.OnRecycle();
        _closeButton?.onClick = null;
        _costCoinContinueButton?.onClick = null;
        _watchVideoContinueButton?.onClick = null;
    }

    public void OnCostCoinContinueButtonClicked()
    {
        if (_continued || isClosed || GameService.Instance.UserData is not { } user)
            return;
        var config = Config;
        // Price and seconds come from the same config object, and the price is held in a local, so
        // the sum checked is the sum spent.
        var price = config.cost_coin_num_to_continue;
        if (!user.CanAfford(UserData.Currency.Coins, price))
        {
            // _continued stays false here, so the player can come back from the shop and press
            // again.
            DialogUtil.TryOpenShopDialog(ShopFrom);
            return;
        }

        // Set before the coins are spent, so a repeated press cannot pay twice.
        _continued = true;
        user.SpendCurrency(UserData.Currency.Coins, price, SpendReason);
        Close();
        // Coins earn the extra seconds on top: with an add time of 30 and an extra of 10 the
        // player gets 40 s, against 30 s for a video.
        Continue(config.cost_coin_add_time + config.cost_coin_add_extra_time, PrelongCoin);
    }

    public void OnWatchVideoContinueButtonClicked()
    {
        if (_continued || isClosed)
            return;
        var ads = VideoAdsService.Instance;
        // Logged before the readiness check, so clicks made when no video is ready are counted as
        // well.
        ads.LogClickVideo(AdPlaceName.timed_challenge);
        // _continued is left alone on both branches, since the time is earned only once the video
        // succeeds. If it fails, all the buttons still work.
        if (ads.IsVideoExtremeReady(AdPlaceName.timed_challenge, false))
        {
            ads.ShowVideo(AdCallback, null, AdPlaceName.timed_challenge, null);
            return;
        }

        // With no video ready, the loading dialog takes over and calls OnVideoAdsSuccessful
        // directly on success, without passing through AdCallback.
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UILoadingAdDialog,
            new UILoadnigAdModel { adPlaceName = AdPlaceName.timed_challenge, reason = string.Empty, onSuccessful = OnVideoAdsSuccessful });
    }

    public void AdCallback(AdResult result, VrelMonetizationAdsPlatform platform, string placeName, string placementId)
    {
        // Every result other than success leaves the dialog open and only shows the tip.
        if (result == AdResult.AD_SUCCESS)
            OnVideoAdsSuccessful();
        else
            DialogUtil.ShowTips(NoVideoTip);
    }

    public void OnVideoAdsSuccessful()
    {
        // The callback can arrive after the player has paid with coins, given up or seen the
        // dialog close. Without this check the level would be prolonged after it had already been
        // settled.
        if (_continued || isClosed)
            return;
        _continued = true;
        Close();
        Continue(Config.cost_coin_add_time, PrelongVideo);
    }

    /// <summary>
    /// Runs after Close and is static, so it cannot depend on the state of a dialog that may
    /// already be recycled.
    /// </summary>
    private static void Continue(int seconds, string prelongType)
    {
        var competition = CompetitionService.Instance;
        // Called before the event is built, so the CompetitionInfo sent below already reflects
        // this extension.
        competition.CompetitionInfoPrelongTimes();
        (UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) as UIPlayScreenDialog)?.AddTime(seconds);
        var game = GameService.Instance;
        // Supplies the differences still unfound for the event. If there is no list, the event
        // goes out with a count of 0.
        var unfound = game.PlayerCurImageComplementaryList;
        QovEventTrackHelper.Get(QovEventNameConstant.PrelongTimedLevel)
            .PrelongTimedLevel(prelongType, game.CurLevelRoundImageInfo?.ImageId ?? 0, competition.CompetitionInfo)
            .WithTimedChallengeId(game.UserData?.TimedChallengeData.TodayId ?? 0).WithTimedChallengeLevelId(game.CurLevelId)
            .WithDiffUnfoundId(unfound?.ListA).WithDiffUnfoundNum(unfound?.ListACount ?? 0).Send();
    }

    /// <summary>The first press warns that the pot goes with the day; the second gives the day up.</summary>
    public void OnCloseButtonClicked()
    {
        if (_continued || isClosed)
            return;
        var game = GameService.Instance;
        var timed = game.UserData?.TimedChallengeData;
        // The first press does not set _continued, so the player can still choose coins or a video
        // after the warning.
        if (!_progressNoticeActive)
        {
            _animator?.Play(NoticeAnim);
            _progressNoticeActive = true;
            QovEventTrackHelper.Get(QovEventNameConstant.ShowQuitTimedChallenge)
                .ShowQuitTimedChallenge(timed?.TimedChallengeProgressData.PiggyRankCoinNum ?? 0)
                .WithCompleteTimedChallengeLevel(timed?.TimedChallengeProgressData.PassLevelNum ?? 0)
                .WithTimedChallengeLevelId(game.CurLevelId).WithTimedChallengeId(timed?.TodayId ?? 0).Send();
            return;
        }

        // From here there is no way back: a video that succeeds during the closing animation no
        // longer adds time.
        _continued = true;
        _closeButton?.onClick = null;
        // Taken before the level is ended, so the event in DelayClose names the level given up
        // whatever CurLevelId holds by then.
        var levelId = game.CurLevelId;
        // The challenge is marked as failed before the level ends, so code that runs on the
        // level's end finds it already lost.
        timed?.FailChallenge();
        game.EndTimedChallengeGameLevel(false);
        _animator?.Play(CloseAnim);
        // Run by the world and not by the dialog, because the routine has another wait after Close
        // that the dialog's own coroutines might not survive.
        World.Routines.Run(DelayClose(levelId));
    }

    /// <summary>Runs on after the dialog has gone: the fail events, then the lost dialog.</summary>
    public IEnumerator DelayClose(int levelId)
    {
        yield return new WaitForSeconds(CloseDelay);
        // The dialog may have been closed by other code during the wait. The events and the lost
        // dialog follow either way.
        if (!isClosed)
            Close();
        var user = GameService.Instance.UserData;
        var timed = user?.TimedChallengeData;
        QovEventTrackHelper.Get(QovEventNameConstant.ClosePrelongTimedChallenge).ClosePrelongTimedChallenge()
            .WithTimedChallengeLevelId(levelId).WithTimedChallengeId(timed?.TodayId ?? 0).Send();
        // The running count of failures is kept in the user data, so without a user neither the
        // count nor its event exists.
        if (user is not null)
        {
            // Raised before the event is sent, so the first failure is reported as 1.
            user.QovEventData.FailTimedChallengeNums += 1;
            QovEventTrackHelper.Get(QovEventNameConstant.FailTimedChanllenge).FailTimedChanllenge(user.QovEventData.FailTimedChallengeNums)
                .WithTimedChallengeId(timed?.TodayId ?? 0).WithCompleteTimedChallengeLevel(timed?.TimedChallengeProgressData.PassLevelNum ?? 0).Send();
        }

        // Leaves a short gap between this dialog's disappearance and the next one's appearance.
        yield return new WaitForSeconds(LostDelay);
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UILimitChallengeLostDialog, null);
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UILimitChallengeTimeEndDialog>(parent, DialogID.DialogID_UILimitChallengeTimeEndDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(1000, 800)).rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);
        var title = UIFactory.Label("Title", panel, "Time's up!", 64, TextAlignment.MiddleCenter, brown);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(800, 90));
        var clock = UIFactory.Image("Clock", panel, DialogArt.Load("Assets/GameResources/Art/Icons/icon_clock.png"));
        clock.rectTransform.Place(new Vector2(0.5f), new Vector2(-90, 170), new Vector2(120, 120));
        clock.raycastTarget = false;
        dialog._addTimeTMP = UIFactory.Label("AddTime", panel, string.Empty, 60, TextAlignment.MiddleLeft, new Color(0.1f, 0.55f, 0.15f));
        dialog._addTimeTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(80, 170), new Vector2(220, 90));

        var pot = UIFactory.Label("PotCaption", panel, "Piggy bank at stake:", 36, TextAlignment.MiddleRight, brown);
        pot.rectTransform.Place(new Vector2(0.5f), new Vector2(-110, 50), new Vector2(440, 60));
        dialog._piggyRankRewardNumTMP = UIFactory.Label("PotNum", panel, string.Empty, 44, TextAlignment.MiddleLeft, brown);
        dialog._piggyRankRewardNumTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(230, 50), new Vector2(240, 66));
        // Needed for the sprite tag in PotFormat, which refers to an entry of this table.
        dialog._piggyRankRewardNumTMP.spriteTable = DialogArt.LoadTextSprites();

        // The built-in caption is left empty because the button carries its own coin icon, price
        // and extra time as children.
        dialog._costCoinContinueButton = DialogTemplate.Button(panel, CostCoinButtonName, string.Empty, new Vector2(380, 150));
        dialog._costCoinContinueButton.rectTransform.Place(new Vector2(0.5f), new Vector2(-210, -110), new Vector2(380, 150));
        // Parented to the button so that it moves with it, and taken out of raycasts so that
        // presses on the icon reach the button.
        var coin = UIFactory.Image("CoinIcon", dialog._costCoinContinueButton.rectTransform, DialogArt.Load("Assets/GameResources/Art/Coins/icon_coin.png"));
        coin.rectTransform.Place(new Vector2(0.5f), new Vector2(-60, 14), new Vector2(64, 64));
        coin.raycastTarget = false;
        dialog._costCoinNumTMP = UIFactory.Label("CostCoinNum", dialog._costCoinContinueButton.rectTransform, string.Empty, 52, TextAlignment.MiddleLeft, Color.White);
        dialog._costCoinNumTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(50, 14), new Vector2(140, 70));
        dialog._coinCostRewardExtraTimeTMP = UIFactory.Label("ExtraTime", dialog._costCoinContinueButton.rectTransform, string.Empty, 30, TextAlignment.MiddleCenter, Color.White);
        dialog._coinCostRewardExtraTimeTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -42), new Vector2(300, 40));

        dialog._watchVideoContinueButton = DialogTemplate.Button(panel, VideoButtonName, "Watch video", new Vector2(380, 150), DialogArt.ButtonBlue);
        // Mirrors the coin button: at 380 wide and centred on -210 and 210, the two leave a gap of
        // 40 between them.
        dialog._watchVideoContinueButton.rectTransform.Place(new Vector2(0.5f), new Vector2(210, -110), new Vector2(380, 150));
        // Depends on DialogTemplate.Button naming its caption Label; under another name this line
        // would throw while the template is built.
        dialog._watchVideoContinueButton.transform.Find("Label")!.gameObject.GetComponent<Text>()!.fontSize = 44;

        var notice = UIFactory.Label("GiveUpNotice", panel, "The piggy bank will be lost! Tap again to give up.", 30, TextAlignment.MiddleCenter, new Color(0.8f, 0.1f, 0.1f));
        notice.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 185), new Vector2(940, 44));
        // Starts hidden, and its Active state is then driven by the clips below.
        notice.gameObject.SetActive(false);
        dialog._closeButton = DialogTemplate.Button(panel, CloseButtonName, "Give up", new Vector2(300, 100), "Assets/GameResources/Art/Buttons/button_red_normal.png");
        dialog._closeButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(300, 100));

        var animator = content.Add<Animator>();
        // As the default state, this loop holds the notice at Active 0 until OnCloseButtonClicked
        // plays NoticeAnim, which sets it to 1.
        animator.AddState(new AnimationClip(IdleAnim, 1f, loop: true)
            .Track("Panel/GiveUpNotice", AnimatedProperty.Active, AnimationCurve.Constant(0, 1, 0)));
        // Both tracks address the notice by its path under the content element, so its name and
        // its parent must stay as they are.
        animator.AddState(new AnimationClip(NoticeAnim, 0.4f)
            .Track("Panel/GiveUpNotice", AnimatedProperty.Active, AnimationCurve.Constant(0, 0.4f, 1))
            .Track("Panel/GiveUpNotice", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 0.6f), (0.25f, 1.1f), (0.4f, 1f))));
        // None of the three clips has events, so they can live in the template. The end of this
        // one is timed by DelayClose.
        animator.AddState(new AnimationClip(CloseAnim, CloseDelay)
            .Track("Panel", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, CloseDelay, 0.7f)));
        animator.defaultState = IdleAnim;
        dialog._animator = animator;
        return dialog.gameObject;
    }
}
