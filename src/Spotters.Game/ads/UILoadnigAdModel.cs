namespace Spotters.Game.Ads;

/// <summary>What a video button hands the ad loading dialog: the place and the callbacks for the outcome.</summary>
public sealed class UILoadnigAdModel
{
    public AdPlaceName adPlaceName;
    public string reason = string.Empty;
    public Action? onSuccessful;
    public Action? onFails;
    public Action<string, string>? onVideoPlayEvent;
    public Action? onVideoWillPlay;
}
