/*
 * Supplies four rows of the adapter table as static properties. AdapterCases.All finds them by
 * reflection on their type, so a row added here joins the table's theories without being
 * registered. Each read of a property builds a fresh AdapterCase. The network name given to
 * p.Network must equal the row's Name, because AdapterRig tunes and watches the network under that
 * name.
 */
using Spotters.Game.VrelMonetizationAds;
using Spotters.Game.VrelMonetizationAds.Adapters;
using Spotters.Sdk.Ads;

namespace Spotters.Game.Tests.Ads.Adapters;

// IronSource, Vungle, Tapjoy and Mintegral.
public static partial class AdapterCases
{
    public static AdapterCase IronSource => new()
    {
        Platform = VrelMonetizationAdsPlatform.ironsource,
        Create = p => new VrelAdIronSourceTurk(() => new SimIronSource(p.Network("ironsource"))),
        Formats = [Video, Inter],
        StartFailure = StartFailure.LoadsFail,
        ShowFailErrors = { [Video] = "code: 509, description: not playable", [Inter] = "code: 509, description: not playable" },
    };

    /// <summary>
    /// ShowFailErrors stays empty, so the table expects no willstart after a failed show. It
    /// expects a finish instead: False for video and True for interstitials.
    /// </summary>
    public static AdapterCase Vungle => new()
    {
        Platform = VrelMonetizationAdsPlatform.vungle,
        Create = p => new VrelAdVungleTurk(() => new SimVungle(p.Network("vungle"))),
        Formats = [Video, Inter],
        StartsOnNotice = true,
        StartFailure = StartFailure.Unstarted,
        ShowFailFinishes = true,
    };

    /// <summary>
    /// The payload is JSON here, and the adapter must pass on just its id, "winner-7", which the
    /// bid test looks for in the network's load log.
    /// </summary>
    public static AdapterCase Tapjoy => new()
    {
        Platform = VrelMonetizationAdsPlatform.tapjoy,
        Create = p => new VrelAdTapjoyTurk(() => new SimTapjoy(p.Network("tapjoy"))),
        Formats = [Video, Inter],
        StartsOnNotice = true,
        StartFailure = StartFailure.Unstarted,
        NoClickFormats = [Video, Inter],
        BidFormats = [Video, Inter],
        BidPayload = """{"id":"winner-7","ext_data":"e"}""",
        BidToken = n => n.BidToken,
        ShowFailErrors = { [Video] = "not playable", [Inter] = "not playable" },
    };

    /// <summary>
    /// The expected token is the adapter's own constant, not one read from the network. Banner is
    /// missing from RequestCaps, so its cap is expected to be int.MaxValue.
    /// </summary>
    public static AdapterCase Mintegral => new()
    {
        Platform = VrelMonetizationAdsPlatform.mintegral,
        Create = p => new VrelAdMintegralTurk(() => new SimMintegral(p.Network("mintegral"))),
        Formats = [Video, Inter],
        RequestCaps = { [Video] = 1, [Inter] = 1 },
        BidFormats = [Video, Inter],
        BidToken = _ => VrelAdMintegralTurk.BidTokenPlaceholder,
        ShowFailErrors = { [Video] = "not playable", [Inter] = "not playable" },
    };
}
