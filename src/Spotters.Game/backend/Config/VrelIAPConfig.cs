namespace Spotters.Game.VrelClient;

public sealed class VrelIAPConfig
{
    public List<VrelIAPInfo>? iap_list;

    /// <summary>The products the purchase controller is initialised with.</summary>
    public List<VrelUnityIAPConfigModel>? iap_product_list;
    public List<string>? consumable_product_id_list;
}

public sealed class VrelIAPInfo
{
    public string? product_id;
    public string product_type = "Consumable";
    public string? sku;
    public double price;
    public string? place;
    public int reward_count;
}

/// <summary>The store's product type, as a JSON number.</summary>
public enum VrelIAPProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

public sealed class VrelUnityIAPConfigModel
{
    public string? ProductID;
    public string? SKU;
    public VrelIAPProductType IAPType;
}
