using Spotters.Engine;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelMonetizationAds;

namespace Spotters.Game.Ads;

/// <summary>
/// The rewarded-video service the game calls. Configured once per run from the sign-in answer (nothing after a failed
/// sign-in), which starts the mediation's video format on the simulated networks.
/// </summary>
public sealed partial class VideoAdsService : Common.Singleton<VideoAdsService>
{
    /// <summary>True while a rewarded video is showing.</summary>
    public bool IsInAd { get; internal set; }

    /// <summary>The configuration given at the run's start; null when the sign-in failed.</summary>
    public VrelTestAnalysisAdsConfig? VideoConfig { get; private set; }

    public bool IsStarted { get; private set; }

    /// <param name="internalEventPercentage">The ad-event sampling percentage (<c>ads_sdk_log_weight</c>).</param>
    public void StartVideo(VrelTestAnalysisAdsConfig? videoConfig, int internalEventPercentage = 0)
    {
        VideoConfig = videoConfig;
        IsStarted = videoConfig is not null;
        Log.Info(IsStarted ? "[VideoAdsService] configured" : "[VideoAdsService] no video this run");
        if (World.HasCurrent)
            EnsureHandlers();
        if (videoConfig is not null && World.HasCurrent)
            VrelVideoAdHelper.Instance.StartWithConfigure(VrelMonetizationAdsConfigConverter.Convert(videoConfig, internalEventPercentage));
    }

    /// <summary>A new run starts unconfigured.</summary>
    public void Reset()
    {
        IsInAd = false;
        VideoConfig = null;
        IsStarted = false;
        ResetShow();
    }
}
