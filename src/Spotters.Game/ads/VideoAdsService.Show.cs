using Spotters.Engine;
using Spotters.Game.Helper.Time;
using Spotters.Game.QovEventSystem;
using Spotters.Game.VrelMonetizationAds;

namespace Spotters.Game.Ads;

/// <summary>
/// The show side every video button calls: readiness in the game's three-level view, one show at a time through the
/// video facade, the outcome through the caller's single-use callbacks, and the video events.
/// </summary>
public sealed partial class VideoAdsService
{
    /// <summary>The video closed; called at most once per show.</summary>
    public delegate void AdCallback(AdResult result, VrelMonetizationAdsPlatform adPlatform, string placeName, string placementId);

    /// <summary>The show is starting (<paramref name="errorMsg"/> empty) or was refused.</summary>
    public delegate void VideoWillCallback(string place, VrelMonetizationAdsPlatform platform, string placementKey, string placementId, string errorMsg);

    /// <summary>The mediation's refusal while another ad plays.</summary>
    public const string AlreadyPlayingError = "already a playing ad";

    private const VrelMonetizationAdsPlacementKey Global = VrelMonetizationAdsPlacementKey.global;

    private string? _curShowingVideoPlace;
#pragma warning disable CS0169, IDE0051 // the interstitial place is kept as the service has it; the game shows none
    private string? _curShowingInterstitialPlace;
#pragma warning restore CS0169, IDE0051
    private AdCallback? rewardVideoCallback;
    private VideoWillCallback? videoWillPlayCallback;

    /// <summary>Device UTC milliseconds when the show was handed over (whole milliseconds: a float of seconds since
    /// 1970 is only good to about two minutes).</summary>
    public long beginTime;

    /// <summary>Seconds from the hand-over to a rewarded close.</summary>
    public float CurrentAdsShowTime;

    /// <summary>The reward flag of the last close.</summary>
    public bool videoHasReward;

    /// <summary>Device UTC seconds when the show was handed over.</summary>
    public long useTime;

    /// <summary>Invoked on every rewarded close; nothing in the game sets it.</summary>
    public Action? OnWatchedAdAction;

    public string? CurrentShowingPlace => _curShowingVideoPlace;

    private static VrelVideoAdHelper Video => VrelVideoAdHelper.Instance;

    /// <summary>The facade's two single slots hold this service's handlers for the run (once per world).</summary>
    private void EnsureHandlers()
    {
        var video = Video;
        if (ReferenceEquals(_handlersOn, video))
            return;
        _handlersOn = video;
        video.SetVideoWillPlayHandler(VideoWillPlayHandler);
        video.SetVideoDidFinishHandler(VideoDidFinishHandler);
    }

    private VrelVideoAdHelper? _handlersOn;

    private void ResetShow()
    {
        _curShowingVideoPlace = null;
        rewardVideoCallback = null;
        videoWillPlayCallback = null;
        _handlersOn = null;
    }

    public bool CanShowVideoAd(AdPlaceName place, bool isLogEvent) =>
        GetVideoLoadStatus(place) is VrelMonetizationAdsExtremeState.Ready or VrelMonetizationAdsExtremeState.ExtremeReady;

    public bool IsVideoExtremeReady(AdPlaceName place, bool logEvent) =>
        World.HasCurrent && Video.IsVideoExtremeReady(place.ToString(), Global, logEvent);

    public VrelMonetizationAdsExtremeState GetVideoLoadStatus(AdPlaceName place) =>
        World.HasCurrent ? Video.GetVideoLoadStatus(place.ToString(), Global) : VrelMonetizationAdsExtremeState.Loading;

    public void LogClickVideo(AdPlaceName place)
    {
        QovEventTrackHelper.Get(QovEventNameConstant.ClickVideo).ClickVideo(place.ToString(), GetVideoLoadStatus(place).ToString()).Send();
        QovEventTracker.Instance.TrackShouldShowAds(QovAdFormatNameEnum.video, place.ToString());
    }

    /// <summary>Hands a show for <paramref name="place"/> to the mediation; with nothing showable nothing happens.</summary>
    public void ShowVideo(AdCallback? adCallback, VideoWillCallback? videoWillPlayCallback, AdPlaceName place, Action<string, string>? onVideoPlayEvent)
    {
        EnsureHandlers();
        _curShowingVideoPlace = place.ToString();
        rewardVideoCallback = adCallback;
        this.videoWillPlayCallback = videoWillPlayCallback;
        if (!CanShowVideoAd(place, false))
            return;

        // The desktop's ad covers the game as a phone's does, so the pause handling must know.
        IsInAd = true;
        beginTime = Helper.Time.TimeUtils.GetTimestamp();
        useTime = TimeUtils.GetCurrentUTSeconds();
        if (onVideoPlayEvent is not null && Video.GetTopPriorityReadyAds(Global) is { } top)
            onVideoPlayEvent(top.platform.ToString(), top.placementId);
        Video.PlayVideo(_curShowingVideoPlace, Global);
    }

    /// <summary>Every will-start notice of the video format, started or refused.</summary>
    public void VideoWillPlayHandler(VrelMonetizationAdsPlatform platform, string placementKey, string placementId, string errorMsg)
    {
        var place = _curShowingVideoPlace ?? string.Empty;
        videoWillPlayCallback?.Invoke(place, platform, placementKey, placementId, errorMsg);
        QovEventTrackHelper.Get(QovEventNameConstant.WatchVideo).WatchVideo(place, platform.ToString(), placementId).Send();
        if (string.IsNullOrEmpty(errorMsg))
            return;

        // A refused show has no close to come: its caller hears a failure now and the ad state ends.
        var callback = rewardVideoCallback;
        rewardVideoCallback = null;
        _curShowingVideoPlace = null;

        // Refused because another ad still plays: that one's close ends the ad state.
        if (!string.Equals(errorMsg, AlreadyPlayingError, StringComparison.Ordinal))
            IsInAd = false;
        callback?.Invoke(AdResult.AD_FAILED, platform, place, placementId);
    }

    public void VideoDidFinishHandler(VrelMonetizationAdsPlatform platform, string placementKey, string placementId, bool hasReward)
    {
        videoHasReward = hasReward;
        var place = _curShowingVideoPlace ?? string.Empty;
        var callback = rewardVideoCallback;
        if (hasReward)
        {
            OnWatchedAdAction?.Invoke();
            if (callback is not null)
                CurrentAdsShowTime = (Helper.Time.TimeUtils.GetTimestamp() - beginTime) / 1000f;
        }

        rewardVideoCallback = null;
        callback?.Invoke(hasReward ? AdResult.AD_SUCCESS : AdResult.AD_FAILED, platform, place, placementId);
        QovEventTrackHelper.Get(QovEventNameConstant.CompleteVideo)
            .CompleteVideo(place, platform.ToString(), placementId, TimeUtils.GetCurrentUTSeconds() - useTime, hasReward).Send();
        IsInAd = false;
        _curShowingVideoPlace = null;
    }
}
