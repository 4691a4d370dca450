using System.Globalization;
using Spotters.Sdk.Store;

namespace Spotters.Game.Ads;

/// <summary>A product's price with the currency symbol of a region that pays in its currency.</summary>
public static class ProductPriceExtension
{
    /// <summary>The symbol of the first named specific culture whose region uses the product's currency, else null.</summary>
    public static string? GetCurrencySymbol(this Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        try
        {
            var code = product.metadata.isoCurrencyCode;
            foreach (var culture in CultureInfo.GetCultures(CultureTypes.SpecificCultures))
            {
                if (culture.IsNeutralCulture || string.IsNullOrEmpty(culture.Name))
                    continue;
                var region = new RegionInfo(culture.Name);
                if (string.Equals(region.ISOCurrencySymbol, code, StringComparison.OrdinalIgnoreCase))
                    return region.CurrencySymbol;
            }
        }
        catch (Exception e) when (e is ArgumentException or CultureNotFoundException)
        {
            return null;
        }

        return null;
    }

    /// <summary>The symbol and the localized price, or the store's own price text when no region uses the currency.</summary>
    public static string GetCurrencyPrice(this Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var symbol = product.GetCurrencySymbol();
        return symbol is null
            ? product.metadata.localizedPriceString
            : symbol + product.metadata.localizedPrice.ToString(CultureInfo.CurrentCulture);
    }
}
