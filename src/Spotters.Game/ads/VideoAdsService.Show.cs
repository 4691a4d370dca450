using Spotters.Engine;
using Spotters.Game.VrelMonetizationAds;

namespace Spotters.Game.Ads;

/// <summary>The show side of the service as every video button calls it. No ad network stands behind it on the
/// desktop yet, so nothing is ever ready and a show ends as a failure, never as a reward.</summary>
public sealed partial class VideoAdsService
{
    /// <summary>The video closed; called at most once per show.</summary>
    public delegate void AdCallback(AdResult result, VrelMonetizationAdsPlatform adPlatform, string placeName, string placementId);

    /// <summary>The show is starting (<paramref name="errorMsg"/> empty) or was refused.</summary>
    public delegate void VideoWillCallback(string place, VrelMonetizationAdsPlatform platform, string placementKey, string placementId, string errorMsg);

    public const string NoVideoMessage = "no video ready";

    public bool CanShowVideoAd(AdPlaceName place, bool isLogEvent) => false;

    public bool IsVideoExtremeReady(AdPlaceName place, bool logEvent) => false;

    public void LogClickVideo(AdPlaceName place) => Log.Info($"[VideoAdsService] video button pressed at {place}");

    /// <summary>Refuses the show: the will-play callback hears why and the result callback a failure.</summary>
    public void ShowVideo(AdCallback? adCallback, VideoWillCallback? videoWillPlayCallback, AdPlaceName place, Action<string, string>? onVideoPlayEvent)
    {
        IsInAd = false;
        var name = place.ToString();
        videoWillPlayCallback?.Invoke(name, VrelMonetizationAdsPlatform.count, "global", string.Empty, NoVideoMessage);
        adCallback?.Invoke(AdResult.AD_FAILED, VrelMonetizationAdsPlatform.count, name, string.Empty);
    }
}
