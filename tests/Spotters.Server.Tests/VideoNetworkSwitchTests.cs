/*
 * Checks how RemoteConfigSource rewrites the video section of the served JSON when networks are
 * chosen by name. Each test loads its own source from the file beside the test binaries, so a
 * switch in one cannot affect the other. The second test is a sequence in which each step starts
 * from the state the last one left.
 */
using System.Text.Json.Nodes;
using Spotters.Server.Backend;

namespace Spotters.Server.Tests;

public sealed class VideoNetworkSwitchTests
{
    private static RemoteConfigSource Shipped() =>
        RemoteConfigSource.Load(Path.Combine(AppContext.BaseDirectory, "Backend", RemoteConfigSource.FileName), "key");

    /// <summary>
    /// Parses the JSON afresh on each call, so a node taken before a switch keeps showing the old
    /// waterfall.
    /// </summary>
    private static JsonNode Video(RemoteConfigSource source) => JsonNode.Parse(source.Json)!["video_config"]!["water_fall"]!;

    [Fact]
    public void The_shipped_file_describes_every_network_and_serves_none_of_that_description()
    {
        var source = Shipped();
        Assert.Equal(["unity", "chartboost", "applovin", "facebook", "admob", "adcolony", "ironsource", "vungle", "tapjoy", "mintegral", "sen", "bytedance"], source.VideoNetworks);
        Assert.DoesNotContain(RemoteConfigSource.VideoNetworksMember, source.Json, StringComparison.Ordinal);
        Assert.Equal("key", JsonNode.Parse(source.Json)!["misc_config"]![RemoteConfigSource.PictureKeyMember]!.GetValue<string>());
    }

    [Fact]
    public void The_waterfall_switches_to_a_mix_in_the_order_named_to_all_and_back_and_an_unknown_name_changes_nothing()
    {
        var source = Shipped();
        var original = source.Json;
        // The space and the capital letter are deliberate: names are matched without regard to
        // either.
        source.UseVideoNetworks("admob, Applovin");
        var video = Video(source);
        Assert.Equal(["admob#8#rv_am_1#3", "admob#4#rv_am_2", "applovin#10#rv_al_1#3", "applovin#5#rv_al_2"],
            video["placement_config"]!["global"]!.AsArray().Select(e => e!.GetValue<string>()));
        Assert.Equal(["admob", "applovin"], video["sdk_config"]!.AsObject().Select(p => p.Key));
        Assert.Equal("sim-applovin-sdk-key", video["sdk_config"]!["applovin"]!["app_id"]!.GetValue<string>());

        var before = source.Json;
        // One good name does not rescue the list, and a list of blanks is refused as well; both
        // leave the mix chosen above in place.
        Assert.Throws<ArgumentException>(() => source.UseVideoNetworks("admob,nope"));
        Assert.Throws<ArgumentException>(() => source.UseVideoNetworks(" , "));
        Assert.Equal(before, source.Json);

        source.UseVideoNetworks("all");
        // Twelve networks with two placements each give 24.
        Assert.Equal(24, Video(source)["placement_config"]!["global"]!.AsArray().Count);
        source.UseVideoNetworks("default");
        Assert.Equal(original, source.Json);
    }
}
