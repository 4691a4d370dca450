/*
 * Runs the free-coin row of the shop through its states: watch, claim, cool-down and no claims
 * left. The state is derived from the player's record; the row changes that record and then
 * redraws from it. Init wires the buttons and adds the clips; a started video makes the coins
 * claimable, and a claim pays them, begins the cool-down and starts a delayed coin flight. Update
 * redraws about once a second to move the countdown. While a button clip runs, _inButtonAnim keeps
 * those redraws away from the buttons, and the clip's event gives them back.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Ads;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelMonetizationAds;

namespace Spotters.Game.Meta.Shop;

/// <summary>
/// The shop's free-coin row: watch a video, then claim its coins with a second press, then wait out the cool-down;
/// the claims of a day may be limited. The state lives in the player record, so a claim waits across runs.
/// </summary>
public sealed class ShopVideoCoinItem : ShopItem
{
    public const string AdsButtonName = "ShopVideoAdsButton";
    public const string ClaimButtonName = "ShopVideoClaimButton";
    public const string CDButtonName = "ShopVideoCDButton";
    public const string PlayVideoAnim = "VideoShopItemPlayVideoAnim";
    public const string ClaimAnim = "VideoShopItemClaimAnim";
    public const string RewardReason = "video";
    public const float ButtonAnimLength = 0.5f;
    /// <summary>
    /// The middle of the 0.5 s clip, where the scale curves are lowest, so the change of buttons is
    /// least visible there.
    /// </summary>
    public const float ButtonSwitchTime = 0.25f;
    /// <summary>
    /// Lets the coins leave after the button switch at 0.25 s and before the clip ends at 0.5 s.
    /// </summary>
    public const float AddCoinAnimDelay = 0.3833f;
    public const string NoVideoTip = UILoadingAdDialog.NoVideoTip;

    public UIButtonPro? _claimButton;
    public UIButtonPro? _adsButton;
    public UIButtonPro? _cdButton;
    public Text? _cdTimeTMP;
    public RectTransform? _claimEffect;
    public Animator? _animator;
    public float _cdRefreshIntervalTime;
    /// <summary>
    /// True from the start of a button clip until its switch event; RefreshItem then leaves the
    /// button set alone.
    /// </summary>
    public bool _inButtonAnim;

    public new const string REWARD_COIN_STRING_FORMAT = ShopItem.REWARD_COIN_STRING_FORMAT;

    public bool IsAdsShown => Shown(_adsButton);

    public bool IsClaimShown => Shown(_claimButton);

    public bool IsCDShown => Shown(_cdButton);

    public bool IsClaimEffectShown => _claimEffect is { } e && e.gameObject.activeSelf;

    public string CDText => _cdTimeTMP?.text ?? string.Empty;

    private static ShopVideoReward Config => VrelConfigCache.Instance.RemoteConfig.bonus_config.shop_video_reward;

    /// <summary>
    /// Looked up anew on each use and not kept in the row, because the player data may be absent;
    /// the row then behaves as if a video were on offer.
    /// </summary>
    private static VideoAdsRewardCoinData? Record => GameService.Instance.UserData?.VideoAdsRewardCoinData;

    private static VideoAdsRewardCoinStatus Status => Record?.GetStatus() ?? VideoAdsRewardCoinStatus.Video;

    public void Init()
    {
        // The clips have to exist before the first press, since PlayButtonAnim asks the animator
        // for them by name.
        EnsureAnimStates();
        // Cleared before RefreshItem, which otherwise would skip the buttons.
        _inButtonAnim = false;
        RefreshItem();
        RefreshButton();
        SetCoinTexts(Config.reward_coin_num);
        if (_coinIconImage is not null)
        {
            // No sprite is chosen here, unlike for a pack; the template's icon stays and is fitted
            // to this row's height.
            _coinIconImage.SetNativeSize();
            FitIcon(_coinIconImage.rectTransform);
        }

        _claimButton?.onClick = OnClaimButtonClicked;
        _adsButton?.onClick = OnAdsButtonClicked;
    }

    public void RefreshButton()
    {
        // Read once so that the three switches agree. The four known states each show one button:
        // the cool-down and the used-up day share the grey one, which gets no handler here.
        var status = Status;
        _adsButton?.gameObject.SetActive(status == VideoAdsRewardCoinStatus.Video);
        _claimButton?.gameObject.SetActive(status == VideoAdsRewardCoinStatus.Claim);
        _cdButton?.gameObject.SetActive(status is VideoAdsRewardCoinStatus.CD or VideoAdsRewardCoinStatus.NoTimes);
    }

    public void RefreshItem()
    {
        if (!_inButtonAnim)
            RefreshButton();
        // The glow follows the record at once, even during a button clip.
        var status = Status;
        _claimEffect?.gameObject.SetActive(status == VideoAdsRewardCoinStatus.Claim);
        // Tested before the cool-down: with no claims left today, the wait runs to the end of the
        // day, not to the end of the cool-down. Otherwise the text is the end time less the
        // current time, so an end 90000 ms ahead reads "00:01:30".
        if (status == VideoAdsRewardCoinStatus.NoTimes)
            _cdTimeTMP?.text = WaitText(TimeUtils.GetDaySurplusTime(GameTimeService.Instance.CurrentLocalMilliSeconds));
        else if (Record is { InCD: true } record)
            _cdTimeTMP?.text = WaitText(TimeSpan.FromMilliseconds(record.CDEndTime - GameTimeService.Instance.CurrentLocalMilliSeconds));
    }

    /// <summary>"hh:mm:ss", never negative; a full day reads "00:00:00" as the clock's own components do.</summary>
    public static string WaitText(TimeSpan left) => left <= TimeSpan.Zero ? "00:00:00" : TimeUtils.GetDateTimeWithHHMMSS(left);

    protected override void Update()
    {
        // Counts frame time and acts once it passes one second: frames of 0.3 s refresh on the
        // fourth, at 1.2. The surplus is dropped, which does not make the countdown drift because
        // its text is worked out from the clock.
        _cdRefreshIntervalTime += World.Time.DeltaTime;
        if (_cdRefreshIntervalTime <= 1f)
            return;
        _cdRefreshIntervalTime = 0;
        // Redraws before the record is checked, so whatever CheckCDTime changes appears at the
        // next tick.
        RefreshItem();
        if (Record is { InCD: false } record)
            record.CheckCDTime();
    }

    public void OnAdsButtonClicked()
    {
        var ads = VideoAdsService.Instance;
        ads.LogClickVideo(AdPlaceName.freecoin);
        // A ready video plays straight away and reports its start through VideoWillPlayCallback.
        // Otherwise the loading dialog takes over and calls OnVideoAdsSuccessful itself, so both
        // ways end in the same place.
        if (ads.IsVideoExtremeReady(AdPlaceName.freecoin, false))
        {
            ads.ShowVideo(AdCallback, VideoWillPlayCallback, AdPlaceName.freecoin, null);
            return;
        }

        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UILoadingAdDialog, new UILoadnigAdModel
        {
            adPlaceName = AdPlaceName.freecoin,
            reason = string.Empty,
            onVideoWillPlay = OnVideoAdsSuccessful,
        });
    }

    public void VideoWillPlayCallback(string place, VrelMonetizationAdsPlatform platform, string placementkey, string placementid, string errorMsg)
    {
        // A start counts only with a place name and no error text; anything else leaves the record
        // untouched.
        if (!string.IsNullOrEmpty(place) && string.IsNullOrEmpty(errorMsg))
            OnVideoAdsSuccessful();
    }

    /// <summary>The video has started: its coins become claimable, whatever its end.</summary>
    public void OnVideoAdsSuccessful()
    {
        // The record changes even when the shop was closed meanwhile; only the row's look needs the row.
        if (Record is { } record)
        {
            /// <summary>
            /// CanClaimReward is what OnClaimButtonClicked checks before paying, and the old
            /// cool-down end is wiped so that none is left beside the claim.
            /// </summary>
            record.CanClaimReward = true;
            record.CDEndTime = 0;
        }

        if (!this.Alive())
            return;
        RefreshItem();
        PlayButtonAnim(PlayVideoAnim);
    }

    public void AdCallback(AdResult result, VrelMonetizationAdsPlatform adPlatform, string placeName, string placementId)
    {
        // Success needs no work here, because the coins became claimable when the video started.
        if (result != AdResult.AD_SUCCESS)
            DialogUtil.ShowTips(NoVideoTip);
    }

    public void OnClaimButtonClicked()
    {
        // The button stays on screen through its animation: a second press must not pay twice.
        if (Record is not { CanClaimReward: true } record || GameService.Instance.UserData is not { } user)
            return;
        var config = Config;
        QovEventTrackHelper.Get(QovEventNameConstant.ClaimFreecoin).ClaimFreeCoin(config.reward_coin_num).Send();
        // The claim is counted and paid first, then CanClaimReward is cleared, which is what makes
        // the guard above reject another press. The cool-down begins last, and only then is the
        // row redrawn from the finished record.
        record.ClaimTimesToday += 1;
        user.AddCurrency(UserData.Currency.Coins, config.reward_coin_num, RewardReason);
        record.CanClaimReward = false;
        record.EnterCD(config.cd_time);
        RefreshItem();
        // Run by the world and not by the row, so it goes on after the row is destroyed; hence the
        // checks after its wait.
        World.Routines.Run(DelayAddCoinAnim(config.reward_coin_num, AddCoinAnimDelay));
        PlayButtonAnim(ClaimAnim);
    }

    public IEnumerator DelayAddCoinAnim(int rewardCoinNum, float time)
    {
        yield return new WaitForSeconds(time);

        // The coins were paid at the press; a shop closed meanwhile shows no flight.
        if (this.Alive() && _shop is { } shop && shop.CanPlayCoinFlight)
            shop.PlayAddCoinAnim(rewardCoinNum, transform.position, null);
    }

    /// <summary>
    /// Called by the claim clip at its switch time: shows the buttons for the current state and
    /// lets the ticks control them again.
    /// </summary>
    public void OnClaimButtonClickedFrame()
    {
        RefreshButton();
        _inButtonAnim = false;
    }

    public void OnVideoButtonClickedFrame()
    {
        RefreshButton();
        _inButtonAnim = false;
    }

    private void PlayButtonAnim(string state)
    {
        // Raised before the clip starts, so a tick cannot touch the buttons between here and the
        // switch event.
        _inButtonAnim = true;
        if (_animator is { } animator && animator.HasState(state))
            animator.Play(state);
        else
            RefreshButton();
    }

    // Clips are shared between copies of a template, so each row adds the ones whose events call it.
    private void EnsureAnimStates()
    {
        // Both clips are added together, so finding the claim one means the video one is there
        // too, and a repeated Init adds nothing.
        if (_animator is not { } animator || animator.HasState(ClaimAnim))
            return;
        animator.AddState(ButtonClip(PlayVideoAnim, AdsButtonName, OnVideoButtonClickedFrame));
        animator.AddState(ButtonClip(ClaimAnim, ClaimButtonName, OnClaimButtonClickedFrame));
    }

    /// <summary>The pressed button sinks, the button set switches at the bottom, and the new one springs back.</summary>
    private static AnimationClip ButtonClip(string name, string button, Action switchFrame)
    {
        // Paths start at the row, which carries the animator, so they must match the element names
        // given in BuildBase and BuildTemplate.
        var path = ItemName + "/Buttons/" + button;
        // The button's scale multiplies with its holder's: at 0.25 s they are 0.85 and 0.9, about
        // 0.77 together. The holder then overshoots to 1.06 at 0.4 s, which carries the newly
        // shown button.
        return new AnimationClip(name, ButtonAnimLength)
            .Track(path, AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1f), (ButtonSwitchTime, 0.85f), (ButtonAnimLength, 1f)))
            .Track(ItemName + "/Buttons", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1f), (ButtonSwitchTime, 0.9f), (0.4f, 1.06f), (ButtonAnimLength, 1f)))
            .Event(ButtonSwitchTime, switchFrame);
    }

    private static bool Shown(UIButtonPro? button) => button is { } b && b.gameObject.activeSelf;

    /// <summary>The free-coin row template: the shared parts, the video icon and the three buttons.</summary>
    public static ShopVideoCoinItem BuildTemplate(Transform parent, Vector2 size)
    {
        var row = BuildBase<ShopVideoCoinItem>(parent, "ShopVideoCoinItem", size, "Coins/ShopCoin1.png");
        var item = row._itemTrans!;
        const string art = "Assets/GameResources/Art/";

        var glow = UIFactory.Image("ClaimEffect", item, DialogArt.Load(art + "Panels/DailyBgLight.png", new Vector4(60, 60, 60, 64)), new Color(1f, 0.95f, 0.55f, 0.6f));
        glow.type = ImageType.Sliced;
        glow.rectTransform.Stretch();
        // Set after Stretch, so it is added to the row's size and the glow reaches 14 beyond each
        // edge.
        glow.rectTransform.sizeDelta = new Vector2(28, 28);
        glow.raycastTarget = false;
        // Moved ahead of the background that BuildBase created earlier, so that only its rim shows
        // around the card.
        glow.transform.SetSiblingIndex(0);
        glow.gameObject.SetActive(false);
        row._claimEffect = glow.rectTransform;

        var video = UIFactory.Image("VideoIcon", item, DialogArt.Load(art + "Icons/icon_video.png"));
        video.rectTransform.Place(new Vector2(0.5f), new Vector2(70, 0), new Vector2(90, 90));
        video.raycastTarget = false;

        // One holder for the three buttons, which fill it and lie on top of each other; the states
        // show one at a time.
        var buttons = UIFactory.Element("Buttons", item);
        buttons.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(size.X - 60, 100));
        var buttonSize = new Vector2(size.X - 60, 100);
        row._adsButton = DialogTemplate.Button(buttons, AdsButtonName, "Free", buttonSize, DialogArt.ButtonBlue);
        row._adsButton.rectTransform.Stretch();
        Label(row._adsButton).fontSize = 44;
        row._claimButton = DialogTemplate.Button(buttons, ClaimButtonName, "Claim", buttonSize, "Assets/GameResources/Art/Buttons/button_orange_normal.png");
        row._claimButton.rectTransform.Stretch();
        Label(row._claimButton).fontSize = 44;
        row._cdButton = DialogTemplate.Button(buttons, CDButtonName, "00:00:00", buttonSize, "Assets/GameResources/Art/Buttons/button_disabled.png");
        row._cdButton.rectTransform.Stretch();
        row._cdTimeTMP = Label(row._cdButton);
        row._cdTimeTMP.fontSize = 40;
        row._claimButton.gameObject.SetActive(false);
        row._cdButton.gameObject.SetActive(false);
        row._animator = row.gameObject.AddComponent<Animator>();
        return row;
    }

    private static Text Label(UIButtonPro button) => button.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
}
