using System.Runtime.CompilerServices;
using Spotters.Engine;
using Spotters.Game.Ads;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.Services.Debug;

/// <summary>
/// The debug console's switch of the video waterfall to other ad networks: the embedded server serves the new
/// waterfall from then on (to every sign-in), and the running game takes it at once.
/// </summary>
public static class AdNetworkSwitch
{
    public const string Usage = "adnet <network>[,<network>...] | adnet all | adnet default  (networks: as the server's configuration names them, e.g. unity chartboost applovin facebook admob adcolony ironsource vungle tapjoy mintegral sen bytedance)";
    public const string NoEmbeddedServer = "no embedded server: the video waterfall is the remote server's";

    private static readonly ConditionalWeakTable<World, Func<string, string>> s_links = new();

    /// <summary>
    /// The embedded server's switch, for a world that has no link of its own: given the networks, it makes them
    /// the served waterfall and returns the served video section as JSON (throws ArgumentException for an unknown name).
    /// </summary>
    public static Func<string, string>? Default { get; set; }

    public static void Link(World world, Func<string, string> switchVideoNetworks) => s_links.AddOrUpdate(world, switchVideoNetworks);

    /// <summary>Switches and applies; the answer says what the waterfall now is, or why nothing changed.</summary>
    public static string Run(World world, string spec)
    {
        var link = s_links.TryGetValue(world, out var own) ? own : Default;
        if (link is null)
            return NoEmbeddedServer;
        string json;
        try
        {
            json = link(spec);
        }
        catch (ArgumentException e)
        {
            return e.Message;
        }

        // Videos the old waterfall loaded (or has in flight) stay and show first; only the new networks load after.
        var video = VrelJson.Deserialize<Spotters.Game.VrelClient.VrelTestAnalysisAdsConfig>(json);
        VideoAdsService.Instance.StartVideo(video);
        var entries = video?.water_fall?.placement_config?.global ?? [];
        return "video waterfall: " + (entries.Count == 0 ? "none" : string.Join(" ", entries));
    }
}
