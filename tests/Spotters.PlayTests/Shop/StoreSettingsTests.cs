/*
 * Checks the settings of the simulated store. One test loads the shared settings file and holds it
 * against the backend's remote config, and the others hand short JSON texts to Parse. None of them
 * starts the game.
 */
using System.Text.Json.Nodes;
using Spotters.PlayTests.Harness;
using Spotters.Sdk.Store;

namespace Spotters.PlayTests.Shop;

public sealed class StoreSettingsTests
{
    [Fact]
    public void The_shipped_store_sells_every_configured_pack_at_its_price_and_signs_with_the_servers_secret()
    {
        var store = SimStoreSettings.Load(SharedContent.SettingsPath);
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Backend", "remote_config.json")))!;
        // Two sections of the config have to agree: a pack under buy_coins counts as sellable only
        // if its product_id is also in iap_product_list.
        var listed = config["iap_config"]!["iap_product_list"]!.AsArray().Select(p => p!["ProductID"]!.GetValue<string>()).ToList();
        foreach (var pack in config["bonus_config"]!["buy_coins"]!.AsArray())
        {
            var id = pack!["product_id"]!.GetValue<string>();
            Assert.Contains(id, listed);
            // Both prices are compared as decimals, so 2.99 has to match exactly.
            Assert.Equal(pack["price"]!.GetValue<decimal>(), store.Catalogue[id].Price);
        }

        Assert.Equal(SharedContent.Settings.StoreSecret, store.StoreSecret);
        Assert.Equal("$2.99", store.Catalogue["spotters.coins.300"].PriceText);
    }

    [Theory]
    [InlineData("""{"store": {"sheet": "maybe"}}""", "store.sheet")]
    [InlineData("""{"store": {"payment": "free"}}""", "store.payment")]
    [InlineData("""{"store": {"init": "Broken"}}""", "store.init")]
    [InlineData("""{"store": {"catalogue": {"a": {"price": -1}}}}""", "store.catalogue.a.price")]
    public void A_knob_with_an_unknown_value_is_a_configuration_error_that_names_it(string text, string named)
    {
        // The message has to hold the dotted path to the knob: a price of -1 for product "a" must
        // yield store.catalogue.a.price.
        var error = Assert.Throws<InvalidOperationException>(() => SimStoreSettings.Parse(text));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Knobs_read_from_the_section_and_the_secret_stays_out_of_the_text_form()
    {
        var store = SimStoreSettings.Parse("""{"backend": {"store_secret": "s3cret"}, "store": {"sheet": "buy", "payment": "unfinished", "init": "NoProductsAvailable", "processing_seconds": 0}}""");
        Assert.Equal((SimStoreSheet.Buy, SimStorePayment.Unfinished, InitializationFailureReason.NoProductsAvailable, 0.0), (store.Sheet, store.Payment, store.InitFailure, store.ProcessingSeconds));
        Assert.DoesNotContain("s3cret", store.ToString(), StringComparison.Ordinal);
        // Clone has to carry the secret even though ToString leaves it out.
        Assert.Equal("s3cret", store.Clone().StoreSecret);
    }
}
