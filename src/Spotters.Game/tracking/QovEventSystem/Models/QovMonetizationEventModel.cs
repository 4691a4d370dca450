namespace Spotters.Game.QovEventSystem;

/// <summary>A monetization record: launches, ad impressions and clicks, purchases. Every field is sent; unset text is "".</summary>
public sealed class QovMonetizationEventModel : QovEventModel
{
    public string ad_platform = string.Empty;
    public string placement_key = string.Empty;
    public string placement_id = string.Empty;
    public double bidder_price;
    public string bidder_currency = string.Empty;

    /// <summary>"waterfall" or "bidding".</summary>
    public string ad_load_type = string.Empty;
    public string place = string.Empty;
    public bool received_reward;
    public double price;
    public string currency_code = string.Empty;
    public string product_id = string.Empty;
    public string product_name = string.Empty;

    /// <summary>"google" for a purchase reported with a receipt.</summary>
    public string service = string.Empty;
    public string receipt = string.Empty;
    public string order_number = string.Empty;
}
