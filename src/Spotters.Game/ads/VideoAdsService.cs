using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.VrelClient;

namespace Spotters.Game.Ads;

/// <summary>
/// The rewarded-video service the game calls. Configured once per run from the sign-in answer (nothing after a failed
/// sign-in); no ad network is wired on the desktop yet, so no video ever shows.
/// </summary>
public sealed partial class VideoAdsService : Singleton<VideoAdsService>
{
    /// <summary>True while a rewarded video is showing.</summary>
    public bool IsInAd { get; internal set; }

    /// <summary>The configuration given at the run's start; null when the sign-in failed.</summary>
    public VrelTestAnalysisAdsConfig? VideoConfig { get; private set; }

    public bool IsStarted { get; private set; }

    public void StartVideo(VrelTestAnalysisAdsConfig? videoConfig)
    {
        VideoConfig = videoConfig;
        IsStarted = videoConfig is not null;
        Log.Info(IsStarted ? "[VideoAdsService] configured" : "[VideoAdsService] no video this run");
    }

    /// <summary>A new run starts unconfigured.</summary>
    public void Reset()
    {
        IsInAd = false;
        VideoConfig = null;
        IsStarted = false;
    }
}
