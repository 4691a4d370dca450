using Spotters.Game.VrelClient;

namespace Spotters.Game.Ads;

/// <summary>The product list of the store test scene.</summary>
public sealed class VrelTestIAPConfigModel
{
    public List<VrelUnityIAPConfigModel> list = [];
}

/// <summary>A store purchase-data record as the store writes it.</summary>
public sealed class SubData
{
    public string orderId = string.Empty;
    public string packageName = string.Empty;
    public string productId = string.Empty;
    public string purchaseToken = string.Empty;
    public int purchaseState;
    public bool autoRenewing;
}
