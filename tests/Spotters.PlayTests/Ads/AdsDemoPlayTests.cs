/*
 * Drives the ad mediation demo by taps alone, from the GM console command that opens it to the
 * button that closes it. OpenDemo starts the game, types the command and hands back the running
 * PlayTest, which the calling test disposes. One test follows a valid access key through the
 * fetched configuration, a played video and the log viewer; the other checks that a refused key
 * leaves the mediation as it was. The key is held in the static TestAds.AccessKey, so each test
 * clears it in its finally block.
 */
using Spotters.Engine.Input;
using Spotters.Engine.UI;
using Spotters.Game.Services.Debug;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Game.VrelUnityAdsDemo;
using Spotters.PlayTests.Harness;
using Spotters.Sdk.Ads;

namespace Spotters.PlayTests.Ads;

/// <summary>The ad mediation demo opened from the GM console of the real game, on the embedded server's configuration.</summary>
[Collection(PlayCollection.Name)]
public sealed class AdsDemoPlayTests
{
    /// <summary>
    /// Returns with the demo open and the command dialog closed. The caller owns the returned game
    /// and has to dispose it.
    /// </summary>
    private static PlayTest OpenDemo(string? accessKey)
    {
        TestAds.AccessKey = accessKey;
        var play = new PlayTest();
        // Has to be on disk before StartUp. The preference value is itself a JSON array stored as
        // a string, hence the doubled escapes.
        File.WriteAllText(Path.Combine(play.DataDir, "preferences.json"),
            "{\"key_debug_save_model\":{\"string\":\"[{\\\"description\\\":null,\\\"debugName\\\":0,\\\"isDebug\\\":true}]\"}}");
        play.StartUp();
        play.Tap("GMButton");
        play.Tap("InputCommand");
        play.World.Input.AddText("addemo");
        play.RunFrames(1);
        // Key down and key up each get a frame of their own, so that the game can see the press
        // before the release.
        play.World.Input.SetKey(Keys.Enter, true);
        play.RunFrames(1);
        play.World.Input.SetKey(Keys.Enter, false);
        play.RunFrames(2);
        // The newest console entry must carry the demo's reply, so an unrecognised command fails
        // here and not at a later tap.
        Assert.Equal(GMMoudle.AdsDemoOpened, play.World.FindObjectOfType<GMCommandInputDialog>()!.Items[^1].ResultText!.text);
        play.Tap("Close");
        play.RunFrames(2);
        return play;
    }

    private static string Text(PlayTest play, string name) => play.Element(name).GetComponent<Text>()!.text;

    [Fact]
    public void The_options_chosen_by_taps_shape_the_configuration_the_form_fetches_and_each_format_shows_what_the_mediation_reports()
    {
        using var play = OpenDemo(TestAds.AccessKeyFrom(File.ReadAllText(SharedContent.SettingsPath)));
        try
        {
            var demo = play.World.FindObjectOfType<TestAds>()!;
            Assert.True(DebugEventLogManager.isDebugLogEnabled());

            // Nothing is on until switched on: unity and the video; chartboost, in the server's waterfall, stays off.
            play.Tap("Toggle_unity").Tap("Toggle_video").Tap("Toggle_mintegral").Tap("Toggle_mintegral");
            // Mintegral was tapped twice, on and off again, so unity is the only platform left.
            Assert.Equal("Platforms: unity", Text(play, "PlatformStatus"));
            Assert.Equal("AdsFormat: video", Text(play, "TypeStatus"));
            // The choices must also reach the stored preferences, not just the labels.
            Assert.Equal("unity", play.World.Preferences!.GetString(TestDemoDebugOptionManager.PlatformsKey));
            Assert.Equal("video", play.World.Preferences!.GetString(TestDemoDebugOptionManager.TypesKey));

            play.Tap("InitSDK");
            play.RunUntil(() => !demo.IsFetching, "the configuration's answer", 10);
            Assert.Equal("configuration received", Text(play, "RequestState"));
            // Offerwall starts too, although only the video was switched on.
            Assert.Equal([VrelMonetizationAdsFormat.video, VrelMonetizationAdsFormat.offerwall], demo.Started);
            // Lines logged up to here may come from the server's own waterfall, which includes
            // chartboost. The count lets the check further down skip them.
            var linesBefore = DebugEventLogManager.Instance.GetLogList(VrelMonetizationAdsFormat.video).Count;

            // The video now runs on the demo's configuration: the server's waterfall without chartboost.
            var video = VrelMonetizationAdsManager.Instance.GetMonetizationInitializationConfig(VrelMonetizationAdsFormat.video)!;
            // The server lists unity at 12.5, chartboost at 8 and unity at 4; with chartboost
            // filtered out the two unity placements stay in that order.
            Assert.Equal(["unity rv_u_hi", "unity rv_u_floor"],
                video.WaterFall!.GetPlacementModel(VrelMonetizationAdsPlacementKey.global)!.placementIdModels.Select(e => $"{e.platform} {e.placementId}"));
            Assert.Null(video.WaterFall.SDKs!.chartboost);
            Assert.Equal(100, video.internalEventPercentage);

            play.RunUntil(() => string.Equals(Text(play, "VideoState"), "ExtremeReady", StringComparison.Ordinal), "a video to load", 60);
            Assert.StartsWith("Platform : unity; Price : ", Text(play, "VideoTopReady"), StringComparison.Ordinal);
            // One line per format, in a fixed order: video, interstitials, banner, offerwall.
            var states = Text(play, "FormatStates").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The expected text stops at the common prefix, since either unity placement may be
            // the top one at this moment.
            Assert.StartsWith("video: Ready  (top unity rv_u_", states[0], StringComparison.Ordinal);
            Assert.Equal("interstitials: NotInitialize  (not configured)", states[1]);
            Assert.Equal("banner: NotInitialize  (not configured)", states[2]);
            Assert.StartsWith("offerwall: Loading", states[3], StringComparison.Ordinal);
            Assert.Equal("False", Text(play, "InterstitialState"));

            // The video plays from its button and closes by its own.
            var platform = SimAdPlatform.For(play.World);
            play.Tap("PlayVideo");
            play.RunFrames(1);
            Assert.Equal("unity", platform.Showing!.Network.Name);
            play.RunUntil(() => platform.Showing!.Rewarded, "the countdown to end", 30);
            VideoTestAds.TapClose(play);
            play.RunUntil(() => platform.Showing is null, "the ad to close", 5);

            // The log the demo switched on holds the walk and the show, filterable by stage in its viewer.
            play.Tap("ShowLog");
            var viewer = DebugEventLogController.debugView!;
            Assert.Contains(": video: LoadOK, unity, rv_u_", viewer.ContentText, StringComparison.Ordinal);
            // Only requests made after the demo's configuration arrived count here; an earlier
            // chartboost request would be legitimate.
            Assert.DoesNotContain(DebugEventLogManager.Instance.GetLogList(VrelMonetizationAdsFormat.video).Skip(linesBefore),
                l => l.status == AdLogStage.DidRequest && string.Equals(l.platform, "chartboost", StringComparison.Ordinal));
            play.Tap("StatusDropdown");
            var statuses = DebugEventLogManager.Instance.GetStatusList();
            // The dropdown names its items by position, so the index is looked up from the status
            // list instead of being written down.
            play.Tap("Item " + statuses.IndexOf("Close"));
            Assert.Equal("Close", viewer.Status);
            Assert.EndsWith(" reward:True</color>\n\n", viewer.ContentText, StringComparison.Ordinal);
            // Entries are separated by a blank line, so a single piece means that one close was
            // logged for the one video played.
            Assert.Single(viewer.ContentText.Split("\n\n", StringSplitOptions.RemoveEmptyEntries));
            play.Tap("BtnConfig");
            Assert.Contains("\"internalEventPercentage\": 100", viewer.ContentText, StringComparison.Ordinal);
            Assert.Contains("rv_u_floor", viewer.ContentText, StringComparison.Ordinal);
            // Moves the viewer on from video to the next format.
            play.Tap("BtnType");
            Assert.Equal("Type:interstitials", Text(play, "TypeLabel"));
            play.Tap("BtnClose");
            play.RunFrames(2);
            Assert.Null(DebugEventLogController.debugView);

            play.Tap("CloseDemo");
            play.RunFrames(2);
            Assert.Null(play.World.FindObjectOfType<TestAds>());
        }
        finally
        {
            TestAds.AccessKey = null;
        }
    }

    [Fact]
    public void A_wrong_access_key_is_refused_by_the_server_and_nothing_starts()
    {
        // Not digits: a log line's port or timestamp may hold any digits.
        using var play = OpenDemo("wrong-key-qz");
        try
        {
            var demo = play.World.FindObjectOfType<TestAds>()!;
            // Keeps the reference held before the fetch, so Assert.Same below can show that the
            // refusal did not even replace it with an equal copy.
            var before = VrelMonetizationAdsManager.Instance.GetMonetizationInitializationConfig(VrelMonetizationAdsFormat.video);
            play.Tap("Toggle_video");
            play.Tap("InitSDK");
            play.RunUntil(() => !demo.IsFetching, "the configuration's answer", 10);

            Assert.Equal("configuration refused: HTTP 401", Text(play, "RequestState"));
            Assert.Empty(demo.Started);
            Assert.Same(before, VrelMonetizationAdsManager.Instance.GetMonetizationInitializationConfig(VrelMonetizationAdsFormat.video));
            // Proves that the log holds the demo's output, so that the search for the key below
            // cannot pass merely because nothing was logged.
            Assert.Contains(play.LogLines, l => l.Contains("---------------->", StringComparison.Ordinal));
            Assert.DoesNotContain(play.LogLines, l => l.Contains("wrong-key-qz", StringComparison.Ordinal));
        }
        finally
        {
            TestAds.AccessKey = null;
        }
    }
}
