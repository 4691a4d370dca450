using Spotters.Engine;
using Spotters.Game.Services.Debug;
using Spotters.Game.UI;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Game.VrelUnityAdsDemo;

namespace Spotters.Benchmarks;

/// <summary>
/// `adtools-shots &lt;folder&gt;`: the ad-event log over the main screen while the start-up waterfall runs and after it,
/// then the ad mediation demo from the GM console: its options, each format's state on the fetched configuration, and
/// the log over the demo. The buttons are pressed through their click handlers (the taps are played headless).
/// </summary>
internal static class AdToolsShots
{
    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        // On before the sign-in, so the log sees the whole walk; slow fills, and unity failing, so the walk is still
        // going when the map shows.
        DebugEventLogManager.EnableDebugLog();
        Console.WriteLine("[adtools] " + GMMoudle.Call("adlog"));
        foreach (var command in new[] { "adsim unity filldelay 6", "adsim chartboost filldelay 9", "adsim unity fill 0" })
            Console.WriteLine("[adtools] " + GMMoudle.Call(command));
        foreach (var y in d.MapOnTop())
            yield return y;
        var log = DebugEventLogManager.Instance;
        foreach (var y in d.Wait(() => log.GetLogList(VrelMonetizationAdsFormat.video).Any(l => l.status == AdLogStage.LoadFailed), "a failed load", 60))
            yield return y;
        foreach (var y in d.Seconds(0.5))
            yield return y;
        foreach (var y in d.Shot("01-ad-log-over-the-map-during-the-waterfall.png"))
            yield return y;
        Console.WriteLine("[adtools] " + GMMoudle.Call("adsim unity fill 1"));
        foreach (var y in d.Wait(() => log.GetLogList(VrelMonetizationAdsFormat.video).Any(l => l.status == AdLogStage.LoadOK), "a fill", 90))
            yield return y;
        foreach (var y in d.Seconds(0.5))
            yield return y;
        foreach (var y in d.Shot("02-ad-log-over-the-map-after-the-walk.png"))
            yield return y;
        Console.WriteLine("[adtools] " + GMMoudle.Call("adlog close"));

        var settings = Path.Combine(AppContext.BaseDirectory, "settings", "spotters.json");
        TestAds.AccessKey = TestAds.AccessKeyFrom(File.ReadAllText(settings));
        Console.WriteLine("[adtools] " + GMMoudle.Call("addemo"));
        foreach (var y in d.Wait(() => d.World.FindObjectOfType<TestAds>() is not null, "the demo", 10))
            yield return y;
        foreach (var name in new[] { "Toggle_unity", "Toggle_video", "Toggle_interstitials", "Toggle_banner" })
            Click(d.World, name);
        foreach (var y in d.Seconds(0.5))
            yield return y;
        foreach (var y in d.Shot("03-demo-options.png"))
            yield return y;

        var demo = d.World.FindObjectOfType<TestAds>()!;
        Click(d.World, "InitSDK");
        foreach (var y in d.Wait(() => !demo.IsFetching && demo.Started.Count > 0, "the configuration", 20))
            yield return y;
        Console.WriteLine("[adtools] " + GMMoudle.Call("adsim all filldelay 1"));
        foreach (var y in d.Wait(() => VrelVideoAdHelper.Instance.IsVideoExtremeReady("shots"), "a video", 60))
            yield return y;

        // The chartboost ad the game's own walk cached stays until shown; unity's top entry, filled, outbids it.
        foreach (var y in d.Wait(() => VrelVideoAdHelper.Instance.GetTopPriorityReadyAds(VrelMonetizationAdsPlacementKey.global)?.platform == VrelMonetizationAdsPlatform.unity, "unity on top", 30).Catch())
            yield return y;
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("04-demo-each-format.png"))
            yield return y;
        Click(d.World, "ShowLog");
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("05-demo-with-the-log.png"))
            yield return y;
        Console.WriteLine("[adtools] formats: " + string.Join(", ", demo.Started));
    }

    private static void Click(World world, string name) =>
        (world.Find(name)?.GetComponent<UIButtonPro>()?.onClick ?? throw new InvalidOperationException("no button " + name)).Invoke();
}
