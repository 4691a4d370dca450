/*
 * Keeps a main-screen button's visibility in step with a config switch, an unlock and the state of
 * the player's video reward. Build creates the button; Init then wires the click, reads the switch
 * and subscribes to unlocks. From there an unlock, or the tick in Update, calls RefreshButton,
 * which asks ShouldShow. OnRecycle ends the subscription.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Data.Store;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelClient;

namespace Spotters.Game.Meta.MainScreen.Panels;

/// <summary>The free-coin button: shown while the offer is switched on, unlocked and a video (or its claim) is
/// waiting; it opens the shop.</summary>
public sealed class VideoAdsRewardEnterButton : Behaviour
{
    public const string ButtonName = "VideoAdsRewardEnterButton";
    public const string ShopFrom = "freecoin";
    public const string ShowEvent = "show_freecoin_icon";
    public const string ClickEvent = "click_freecoin_icon";

    public static readonly Color CaptionOutline = new(0.08f, 0.2f, 0.1f);

    public UIButtonPro? _enterButton;
    public float _cdRefreshIntervalTime;
    public bool _videoFreeCoinEnable;

    /// <summary>
    /// Can run again without OnRecycle in between: the click handler is assigned, not added, and
    /// the unlock handler is removed before it is added, so one unlock gives one refresh. The
    /// switch is read here alone, so a later config change waits for the next Init.
    /// </summary>
    public void Init()
    {
        _enterButton?.onClick = OnEnterButtonClicked;
        _videoFreeCoinEnable = VrelConfigCache.Instance.RemoteConfig.bonus_config.shop_video_reward.enable;
        _enterButton?.gameObject.SetActive(ShouldShow());
        UnlockService.Instance.OnUnlocked -= OnUnlocked;
        UnlockService.Instance.OnUnlocked += OnUnlocked;
    }

    public void OnRecycle() => UnlockService.Instance.OnUnlocked -= OnUnlocked;

    public void OnUnlocked(UnlockType type)
    {
        if (type == UnlockType.VideoAdsRewardEnterButton)
            RefreshButton();
    }

    public void RefreshButton()
    {
        var show = ShouldShow();
        // IsShown must be read before SetActive: a change from hidden to shown is reported, while
        // ticks over a visible button send nothing.
        if (show && !IsShown)
            QovEventTrackHelper.Get(ShowEvent).ShowFreeCoinIcon().Send();
        _enterButton?.gameObject.SetActive(show);
    }

    public void OnEnterButtonClicked()
    {
        QovEventTrackHelper.Get(ClickEvent).ClickFreeCoinIcon().Send();
        DialogUtil.TryOpenShopDialog(ShopFrom);
    }

    public bool IsShown => _enterButton is { } b && b.gameObject.activeSelf;

    protected override void Update()
    {
        if (!_videoFreeCoinEnable)
            return;
        _cdRefreshIntervalTime += World.Time.DeltaTime;
        if (_cdRefreshIntervalTime <= 1f)
            return;
        // Overshoot is dropped: with 0.4 s frames the sum goes 0.4, 0.8, 1.2, so the refresh comes
        // at 1.2 s and counting restarts from 0.
        _cdRefreshIntervalTime = 0;
        RefreshButton();
        if (GameService.Instance.UserData?.VideoAdsRewardCoinData is { InCD: false } record)
            record.CheckCDTime();
    }

    /// <summary>
    /// Both statuses form one pattern, so Claim still needs the switch and the unlock; missing user
    /// data or a missing record gives null, which matches neither.
    /// </summary>
    private bool ShouldShow() =>
        _videoFreeCoinEnable && UnlockService.Instance.IsUnlock(UnlockType.VideoAdsRewardEnterButton)
        && GameService.Instance.UserData?.VideoAdsRewardCoinData?.GetStatus() is VideoAdsRewardCoinStatus.Video or VideoAdsRewardCoinStatus.Claim;

    protected override void OnDestroy() => OnRecycle();

    public static VideoAdsRewardEnterButton Build(RectTransform parent, Vector2 anchoredPosition)
    {
        var (entry, button) = MainScreenArt.Entry<VideoAdsRewardEnterButton>(parent, ButtonName, "Icons/icon_video.png", "Free coins", anchoredPosition,
            "Buttons/button_round_green_normal.png");
        entry._enterButton = button;

        // The caption sits over the map's white clouds: a dark outline keeps it legible there.
        if (button.transform.Find("Caption")?.gameObject.GetComponent<Text>() is { } caption)
        {
            caption.material = new Material(ShaderKind.TextOutline, "free_coins_caption");
            caption.material.SetColor("_OutlineColor", CaptionOutline);
            caption.material.SetFloat("_OutlineWidth", 0.35f);
        }

        return entry;
    }
}
