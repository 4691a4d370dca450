namespace Spotters.Game.QovEventSystem;

/// <summary>A record of the ad layer's own work: requests, fills, readiness, play attempts, auctions. Every field is sent.</summary>
public sealed class QovAdSDKInternalEventModel : QovEventModel
{
    public string ad_format = string.Empty;
    public string ad_platform = string.Empty;
    public string placement_key = string.Empty;
    public string placement_id = string.Empty;

    /// <summary>1-based position of the placement in the configuration.</summary>
    public int placement_order;

    /// <summary>Never set.</summary>
    public string error_code = string.Empty;
    public string error_message = string.Empty;
    public string place = string.Empty;
    public string top_ready_placement_id = string.Empty;
    public long ms_interval_since_sdk_launch;
    public string try_play_result = string.Empty;
    public int fillth_in_platform_since_launch;
    public int fillth_since_launch;
    public string ad_config = string.Empty;
    public string request_ids = string.Empty;

    /// <summary>Milliseconds since the first start on this device.</summary>
    public long retention_time;
    public bool received_reward;
    public string auction_id = string.Empty;
    public long auction_time;
    public int winner_order;
    public double bidder_price;
    public string bidder_currency = string.Empty;
    public string ad_load_type = string.Empty;
}
