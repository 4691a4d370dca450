/*
 * Shows the wait between levels and offers a single way to skip it. OnInit copies the end time
 * from the player record, picks the video or the coin button and wires the handlers; OnUpdate then
 * refreshes the countdown about once a second and closes the dialog when the record leaves its
 * cool-down. Both skip paths cancel the cool-down on the record and pass a callback to
 * PlayCloseAnimAndClose, which enters the level only after the dialog has closed. The _closing
 * flag is shared by all these paths, so the first one to begin closing wins.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Ads;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelMonetizationAds;

namespace Spotters.Game.Meta.CDWait;

/// <summary>
/// The cool-down after a lost or abandoned level: the time left, and one way to skip it (a video while the day's video
/// skips last, else 30 coins), after which the level starts at once. It closes by itself when the wait is over.
/// </summary>
public sealed class UICDWaitDialog : DialogBase
{
    public const string CloseButtonName = "CDWaitCloseButton";
    public const string PayNowButtonName = "CDWaitPayNowButton";
    public const string VideoButtonName = "CDWaitVideoButton";
    /// <summary>
    /// The two animation names must match the states that BuildTemplate adds to the animator.
    /// </summary>
    public const string OpenAnim = "UICDWaitDialogOpenAnim";
    public const string CloseAnim = "UICDWaitDialogCloseAnim";
    public const string TypeVideo = "video";
    public const string TypeCoins = "coins";
    public const string ShopFrom = "wait";
    public const string SpendReason = "cd_time";
    public const string SkipWay = "skip_cd";
    public const string NoVideoTip = UILoadingAdDialog.NoVideoTip;
    /// <summary>
    /// Twice the 0.3 s length of the closing clip, so the animation has ended before the dialog
    /// goes away.
    /// </summary>
    public const float CloseDelay = 0.6f;

    /// <summary>
    /// This and the next four fields are filled in by BuildTemplate and are read with null checks.
    /// </summary>
    public UIButtonPro? _closeButton;
    public Text? _cdTimeTMP;
    public UIButtonPro? _payNowButton;
    public UIButtonPro? _videoButton;
    public Animator? _animator;

    /// <summary>
    /// End time copied from the record in OnInit. The label counts down to this copy, while the
    /// automatic close asks the record itself.
    /// </summary>
    private DateTime _cdDateTime;
    /// <summary>
    /// Seconds gathered since the last countdown refresh.
    /// </summary>
    private float _cdRefreshIntervalTime;
    private int _levelId;
    private UICDWaitViewModel? _viewModel;
    /// <summary>
    /// The way of skipping on offer, sent with the show, click and success events.
    /// </summary>
    private string _cdType = TypeCoins;
    /// <summary>
    /// True from the moment closing begins. The dialog stays on screen for another 0.6 s, and the
    /// flag keeps clicks in that time from spending coins or counting a skip again. Only OnInit
    /// clears it.
    /// </summary>
    private bool _closing;

    public string CdType => _cdType;

    public UICDWaitViewModel? ViewModel => _viewModel;

    public string CountdownText => _cdTimeTMP?.text ?? string.Empty;

    public bool IsVideoShown => _videoButton is { } b && b.gameObject.activeSelf;

    public bool IsPayShown => _payNowButton is { } b && b.gameObject.activeSelf;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _closing = false;
        _cdRefreshIntervalTime = 0;
        // Null or an object of another type throws here, because the level id and the tracking
        // source both come from the view model.
        _viewModel = userData as UICDWaitViewModel ?? throw new ArgumentException("the cool-down dialog needs its view model", nameof(userData));
        _levelId = _viewModel.LevelId;
        var user = GameService.Instance.UserData;
        // Without a player record the end lies in the past, and the label shows 00:00.
        _cdDateTime = user?.CDEndTime ?? DateTime.MinValue;
        RefreshCDTime();
        // Handlers are assigned, not added, so opening the same instance again does not stack
        // them.
        _closeButton?.onClick = () => PlayCloseAnimAndClose(null);
        _payNowButton?.onClick = OnPayNowButtonClicked;
        _videoButton?.onClick = OnVideoButtonClicked;

        var skip = VrelConfigCache.Instance.RemoteConfig.switchers_config.video_skip_cd_time;
        // With the limit on and set to 3, a player with 2 skips today gets the video and one with
        // 3 gets the coin button. With the limit off the count does not matter, and with the
        // feature off it is coins regardless.
        var video = skip.enable && (!skip.skip_cd_times_limit_enable || (user?.VideoAdsSkipCdData.SkipCDTimesToday ?? 0) < skip.skip_cd_times_limit);
        // Both buttons sit at the same spot in the panel, so one must be hidden whenever the other
        // is shown.
        _videoButton?.gameObject.SetActive(video);
        _payNowButton?.gameObject.SetActive(!video);
        _cdType = video ? TypeVideo : TypeCoins;
        QovEventTrackHelper.Get(QovEventNameConstant.ShowCdTime).ShowCdTime(_viewModel.From, user?.CDMinutes ?? 0, user?.CDReason, _cdType).Send();
        if (video)
            QovEventTrackHelper.Get(QovEventNameConstant.ShowVideoPage).ShowVideoPage(AdPlaceName.cd.ToString()).Send();
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        _closeButton?.onClick = null;
        _payNowButton?.onClick = null;
        _videoButton?.onClick = null;
    }

    public void RefreshCDTime()
    {
        var left = _cdDateTime - TimeUtils.UtcNow;
        // Past the end the difference is negative, and its parts would print with minus signs; the
        // clamp holds the label at 00:00. Fractions are dropped: 89.7 s left reads 01:29.
        if (left < TimeSpan.Zero)
            left = TimeSpan.Zero;

        // "mm:ss" as TimeUtils.GetDateTimeWithMMSS writes it, formatted into the label's own buffer: a new second
        // makes no string.
        _cdTimeTMP?.SetText($"{left.Minutes:D2}:{left.Seconds:D2}");
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        _cdRefreshIntervalTime += elapseSeconds;
        // Frame times add up until they pass one second. The counter then restarts from 0 without
        // carrying the excess, so the interval is slightly longer than a second.
        if (_cdRefreshIntervalTime <= 1f)
            return;
        _cdRefreshIntervalTime = 0;
        RefreshCDTime();
        // The pattern matches only if a record exists and is out of its cool-down, whether the
        // time ran out or the cool-down was cancelled elsewhere.
        if (_closing || GameService.Instance.UserData is not { InCD: false } user)
            return;
        // Clears the expired end time on the record. The null callback that follows means that no
        // level starts by itself.
        user.CheckCDTime();
        PlayCloseAnimAndClose(null);
    }

    public override void OnCover()
    {
        base.OnCover();
        // Plays the closing look only: _closing stays false and no close is scheduled, so OnReveal
        // can bring the panel back.
        _animator?.Play(CloseAnim);
    }

    public override void OnReveal()
    {
        base.OnReveal();
        _animator?.Play(OpenAnim);
    }

    public void OnPayNowButtonClicked()
    {
        if (_closing || GameService.Instance.UserData is not { } user)
            return;
        // Sent before the balance check, so clicks that end in the shop are counted too.
        QovEventTrackHelper.Get(QovEventNameConstant.ClickSkipCd).ClickSkipCd(_cdType).Send();
        // With too few coins the shop opens and this dialog stays, with the cool-down still
        // running.
        if (!user.CanAfford(UserData.Currency.Coins, GameConstant.CANCEL_CD_COST_COIN))
        {
            DialogUtil.TryOpenShopDialog(ShopFrom);
            return;
        }

        // Spending must come before CancelCD: SpendCurrency reports the minutes left along with
        // the coins, and after the cancel that would be 0.
        user.SpendCurrency(UserData.Currency.Coins, GameConstant.CANCEL_CD_COST_COIN, SpendReason);
        user.CancelCD();
        QovEventTrackHelper.Get(QovEventNameConstant.SuccessSkipCd).SuccessSkipCd(_cdType).Send();
        // The callback runs after the dialog has closed, so it captures a local copy and does not
        // depend on a field that another opening overwrites.
        var levelId = _levelId;
        PlayCloseAnimAndClose(() =>
        {
            void Start() => GameService.Instance.StartGame(levelId, SkipWay, SpendReason, true);
            // With the main screen's map present, the start is handed to the scroll to that level;
            // otherwise the level starts directly.
            if (Main?.MainLevelPanel is { } map)
                map.ScrollLevelItem(levelId, Start);
            else
                Start();
        });
    }

    public void OnVideoButtonClicked()
    {
        if (_closing)
            return;
        QovEventTrackHelper.Get(QovEventNameConstant.ClickSkipCd).ClickSkipCd(_cdType).Send();
        var ads = VideoAdsService.Instance;
        ads.LogClickVideo(AdPlaceName.cd);
        // A ready video plays at once and reports to AdCallback. Otherwise the loading dialog
        // takes over and calls CallSuccessful on success.
        if (ads.IsVideoExtremeReady(AdPlaceName.cd, false))
        {
            ads.ShowVideo(AdCallback, null, AdPlaceName.cd, null);
            return;
        }

        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UILoadingAdDialog,
            new UILoadnigAdModel { adPlaceName = AdPlaceName.cd, reason = string.Empty, onSuccessful = CallSuccessful });
    }

    public void AdCallback(AdResult result, VrelMonetizationAdsPlatform adPlatform, string placeName, string placementId)
    {
        if (result == AdResult.AD_SUCCESS)
        {
            CallSuccessful();
            return;
        }

        // Any result but success gets here. The cool-down and the skip count stay as they are; an
        // open dialog closes at once, without its animation, and the tip is shown.
        if (isClosed)
            return;
        _closing = true;
        Close();
        DialogUtil.ShowTips(NoVideoTip);
    }

    public void CallSuccessful()
    {
        // Ignores a success reported while the dialog is closing, so a repeated report does not
        // add a second skip.
        if (_closing || GameService.Instance.UserData is not { } user)
            return;
        QovEventTrackHelper.Get(QovEventNameConstant.SuccessSkipCd).SuccessSkipCd(_cdType).Send();
        user.CancelCD();
        // The next OnInit compares this count with the daily limit.
        user.VideoAdsSkipCdData.SkipCDTimesToday += 1;
        PlayCloseAnimAndClose(() => Main?.TryEnterLevel(SkipWay));
    }

    /// <summary>The closing animation, then the close 0.6 s later on the task runner, then <paramref name="callback"/>.</summary>
    public void PlayCloseAnimAndClose(Action? callback)
    {
        if (_closing)
            return;
        _closing = true;
        _animator?.Play(CloseAnim);
        // The delay and the callback run on the world's routines, and the callback has to outlive
        // the dialog's own close.
        World.Routines.Run(CloseLater(callback));
    }

    private IEnumerator CloseLater(Action? callback)
    {
        yield return new WaitForSeconds(CloseDelay);
        // The dialog may have been closed some other way during the delay. The callback below runs
        // in either case.
        if (!isClosed)
            Close();
        callback?.Invoke();
    }

    /// <summary>
    /// Looked up at each use; null if the main dialog is not there, which callers must handle.
    /// </summary>
    private static UIMainDialog? Main => UIManager.Instance.GetDialog(DialogID.DialogID_UIMainDialog) as UIMainDialog;

    /// <summary>
    /// Builds the panel and fills the fields that OnInit later wires. It sets no click handlers
    /// itself.
    /// </summary>
    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UICDWaitDialog>(parent, DialogID.DialogID_UICDWaitDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(900, 640)).rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);
        var title = UIFactory.Label("Title", panel, "Take a break", 60, TextAlignment.MiddleCenter, brown);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(760, 90));
        var text = UIFactory.Label("Text", panel, "The next level opens in", 36, TextAlignment.MiddleCenter, brown);
        text.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 110), new Vector2(760, 60));
        var clock = UIFactory.Image("Clock", panel, DialogArt.Load("Assets/GameResources/Art/Icons/icon_clock.png"));
        clock.rectTransform.Place(new Vector2(0.5f), new Vector2(-130, 20), new Vector2(90, 90));
        clock.raycastTarget = false;
        dialog._cdTimeTMP = UIFactory.Label("CDTime", panel, "00:00", 72, TextAlignment.MiddleLeft, brown);
        dialog._cdTimeTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(70, 20), new Vector2(260, 100));

        dialog._payNowButton = DialogTemplate.Button(panel, PayNowButtonName, string.Empty, new Vector2(420, 130));
        dialog._payNowButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(420, 130));
        var payLabel = dialog._payNowButton.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        // The price shown comes from the same constant that OnPayNowButtonClicked charges.
        payLabel.text = "Skip  <size=110%><sprite=4></size> " + GameConstant.CANCEL_CD_COST_COIN.ToString(System.Globalization.CultureInfo.InvariantCulture);
        payLabel.spriteTable = DialogArt.LoadTextSprites();
        payLabel.fontSize = 46;
        dialog._videoButton = DialogTemplate.Button(panel, VideoButtonName, "Watch video to skip", new Vector2(500, 130), DialogArt.ButtonBlue);
        dialog._videoButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(500, 130));
        dialog._videoButton.transform.Find("Label")!.gameObject.GetComponent<Text>()!.fontSize = 40;
        dialog._closeButton = MainScreenArt.RoundButton(panel, CloseButtonName, "Icons/icon_close.png", string.Empty, "Buttons/button_round_red_normal.png");
        dialog._closeButton.rectTransform.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 100));

        var animator = content.Add<Animator>();
        // Opening grows the panel from 0.8 to 1.05 and settles at 1; closing shrinks it back to
        // 0.8. Both tracks find their target by the name "Panel".
        animator.AddState(new AnimationClip(OpenAnim, 0.3f).Track("Panel", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 0.8f), (0.2f, 1.05f), (0.3f, 1f))));
        animator.AddState(new AnimationClip(CloseAnim, 0.3f).Track("Panel", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, 0.3f, 0.8f)));
        dialog._animator = animator;
        return dialog.gameObject;
    }
}
