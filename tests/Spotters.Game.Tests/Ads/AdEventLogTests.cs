/*
 * Tests the mediation's debug log, its on-off switch and the screen that lists network versions.
 * Most tests call Walk, which starts a two-network waterfall on scripted adapters, then report
 * fills, failures and shows through those adapters or write to the log directly. They read the
 * result back from DebugEventLogManager.Instance, as step lines kept per format or as the separate
 * developer text under "DEBUG". The last test builds its own managers over in-memory preferences
 * instead.
 */
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.VrelMonetizationAds;
using static Spotters.Game.VrelMonetizationAds.VrelMonetizationAdsPlatform;

namespace Spotters.Game.Tests.Ads;

/// <summary>
/// The log and its switch are reached through static members, so these tests belong to a
/// collection, within which xUnit runs tests one after another.
/// </summary>
[Collection(SceneServicesCollection.Name)]
public sealed class AdEventLogTests
{
    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;

    /// <summary>
    /// Starts a waterfall with one placement per network, u_hi on unity and cb_1 on chartboost, and
    /// runs one frame. The caller owns the returned rig and must dispose it.
    /// </summary>
    private static MediationRig Walk(out ScriptedTurk unityTurk, out ScriptedTurk chartboostTurk, bool switchOn = false)
    {
        var rig = new MediationRig(new ScriptedTurk(unity), new ScriptedTurk(chartboost));
        // Switched on after the rig exists, because the switch is stored in the preferences of the
        // rig's world, and before Start, because the initialisation lines would otherwise be
        // missed.
        if (switchOn)
            DebugEventLogManager.EnableDebugLog();
        rig.Start(MediationRig.Model(["unity#12.5#u_hi#3", "chartboost#8#cb_1#2"], ["unity:conc=1", "chartboost:conc=1"]));
        unityTurk = rig.Turk(unity);
        chartboostTurk = rig.Turk(chartboost);
        rig.Frame();
        return rig;
    }

    [Fact]
    public void With_the_switch_never_set_a_whole_waterfall_records_nothing()
    {
        using var rig = Walk(out var u, out var cb);
        u.Fill("u_hi");
        cb.Fail("cb_1", "x");
        // A free-text error takes another way into the log than the steps above, so it is tried as
        // well.
        VrelAdDebug.LogError(Video, unity, "app key is empty");
        rig.Frame();

        var log = DebugEventLogManager.Instance;
        Assert.False(DebugEventLogManager.isDebugLogEnabled());
        // An empty log gives null, not an empty string.
        Assert.Null(log.GetLogs(Video, "all", "all"));
        Assert.Null(log.GetLogs(Video, "DEBUG", "all"));
        Assert.Equal(["all"], log.GetStatusList());
        Assert.Equal(["all"], log.GetPlatformList());
    }

    [Fact]
    public void Once_switched_on_each_notice_of_a_waterfall_is_a_line_coloured_by_its_stage_and_filterable_by_stage_and_network()
    {
        using var rig = Walk(out var u, out var cb, switchOn: true);
        Assert.Equal(1, rig.World.Preferences!.GetInt(DebugEventLogManager.EnableKey));
        // The order matters: the show needs the fill to have arrived, and the expected lines below
        // are compared in sequence.
        u.Fill("u_hi");
        cb.Fail("cb_1", "x");
        rig.Frame();
        rig.Show();
        u.OnAdsWillShow(Video, "u_hi", null);
        u.OnAdsDidFinish(Video, "u_hi", true);
        rig.Frame();

        var log = DebugEventLogManager.Instance;
        var lines = log.GetLogList(Video);
        (AdLogStage Stage, string Network, string Colour)[] expected =
        [
            (AdLogStage.DidInitialize, "chartboost", "#FFC0CB"),
            (AdLogStage.DidInitialize, "unity", "#FFC0CB"),
            (AdLogStage.DidRequest, "unity", "#ffffff"),
            (AdLogStage.DidRequest, "chartboost", "#ffffff"),
            (AdLogStage.LoadOK, "unity", "#00ff00"),
            (AdLogStage.LoadFailed, "chartboost", "#ff0000"),
            (AdLogStage.PlayOK, "unity", "#ffffff"),
            (AdLogStage.Close, "unity", "#ffffff"),
        ];
        // Leaves out requests for placements other than these two and stops after eight lines, so
        // later requests don't disturb the comparison.
        Assert.Equal(expected, lines.Where(l => l.status != AdLogStage.DidRequest || l.placementId is "u_hi" or "cb_1").Take(8)
            .Select(l => (l.status, l.platform, l.textColor)).ToArray());
        Assert.All(lines, l => Assert.StartsWith("<color=" + l.textColor + ">", l.log, StringComparison.Ordinal));

        var failed = lines.Single(l => l.status == AdLogStage.LoadFailed);
        // The time has a colon, not a point, before its milliseconds, and the error text stands on
        // a second line inside the colour tag.
        Assert.Matches(@"^<color=#ff0000>\d{4}-\d\d-\d\d \d\d:\d\d:\d\d:\d{3}: video: LoadFailed, chartboost, cb_1\nerror: x</color>$", failed.log);
        // The first five entries are enough here; the stages of the show come after them.
        Assert.Equal(["all", "DidInitialize", "DidRequest", "LoadOK", "LoadFailed"], log.GetStatusList().Take(5));
        Assert.Equal(["all", "chartboost", "unity"], log.GetPlatformList());

        // One close with its reward: one line and its blank line.
        var closes = log.GetLogs(Video, "Close", "all")!;
        Assert.EndsWith(", unity, u_hi reward:True</color>\n\n", closes, StringComparison.Ordinal);
        Assert.Single(closes.Split("\n\n", StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("unity", log.GetLogs(Video, "all", "chartboost")!, StringComparison.Ordinal);
        // The unfiltered text must equal the listed lines joined in order, each followed by a
        // blank line.
        Assert.Equal(string.Concat(lines.Select(l => l.log + "\n\n")), log.GetLogs(Video, "all", "all"));
    }

    [Fact]
    public void Free_text_lines_go_to_the_developer_text_and_a_clear_empties_every_format_but_keeps_the_seen_names()
    {
        // The waterfall starts with the switch off, so its own steps leave no lines and the log
        // holds just what is written below.
        using var rig = Walk(out _, out _);
        DebugEventLogManager.EnableDebugLog();
        var log = DebugEventLogManager.Instance;
        var updates = new List<VrelMonetizationAdsFormat>();
        log.LogUpdateEvents += updates.Add;

        VrelAdDebug.LogError(VrelMonetizationAdsFormat.interstitials, applovin, "app key is empty");
        VrelAdDebug.LogVideo(unity, "ready");
        log.DidRequest(VrelMonetizationAdsFormat.banner, "admob", "b_1");
        log.LogDebugInfo(Video, "unknown", "unknown", AdLogStage.PlayFailed, "there is a ad playing");

        Assert.Contains("app key is empty", log.GetLogs(VrelMonetizationAdsFormat.interstitials, "DEBUG", "all"), StringComparison.Ordinal);
        Assert.Contains("VideoSDK", log.GetLogs(Video, "DEBUG", "all"), StringComparison.Ordinal);
        Assert.Null(log.GetLogs(VrelMonetizationAdsFormat.interstitials, "all", "all")); // a developer line is not a step
        // Two of the four calls raise the event: the banner request and the video line that
        // carries a stage. The two free-text lines raise none.
        Assert.Equal([VrelMonetizationAdsFormat.banner, Video], updates);
        Assert.Contains("DEBUG", log.GetStatusList());

        log.ClearLogs(Video);
        // The clear was asked for video, yet the other two formats must be empty too, in their
        // steps and in their developer text.
        foreach (var f in new[] { Video, VrelMonetizationAdsFormat.interstitials, VrelMonetizationAdsFormat.banner })
        {
            Assert.Null(log.GetLogs(f, "all", "all"));
            Assert.Null(log.GetLogs(f, "DEBUG", "all"));
        }

        Assert.Equal(Video, updates[^1]);
        // Names seen before the clear stay in the filter lists, even though no line with them is
        // left.
        Assert.Contains("admob", log.GetPlatformList());
        Assert.Contains("PlayFailed", log.GetStatusList());
    }

    [Fact]
    public void The_lines_of_a_long_session_are_capped_per_format_dropping_the_oldest()
    {
        using var rig = Walk(out _, out _);
        DebugEventLogManager.EnableDebugLog();
        var log = DebugEventLogManager.Instance;
        // Fifty lines over the cap, so the first fifty, 0 to 49, must go and number 50 becomes the
        // oldest one kept.
        var total = DebugEventLogManager.MaxLines + 50;
        for (var i = 0; i < total; i++)
        {
            // Writes one step and one developer line per turn, as the two are capped separately.
            log.DidRequest(Video, "unity", "id_" + i);
            log.LogDebugInfo(Video, "note " + i);
        }

        log.DidRequest(VrelMonetizationAdsFormat.interstitials, "unity", "other");

        var lines = log.GetLogList(Video);
        Assert.Equal(DebugEventLogManager.MaxLines, lines.Count);
        Assert.Equal("id_50", lines[0].placementId);
        Assert.Equal("id_" + (total - 1), lines[^1].placementId);
        // The text must drop the same lines as the list does.
        Assert.Equal(string.Concat(lines.Select(l => l.log + "\n\n")), log.GetLogs(Video, "all", "all"));
        var dev = log.GetLogs(Video, "DEBUG", "all")!;
        Assert.Equal(DebugEventLogManager.MaxLines, dev.Split("\n\n", StringSplitOptions.RemoveEmptyEntries).Length);
        // The text still begins with a full opening tag, so the cut falls between lines and not
        // inside one.
        Assert.StartsWith("<color=#ffffff>", dev, StringComparison.Ordinal);
        Assert.Contains(": video: note 50</color>\n\n", dev, StringComparison.Ordinal);
        // The "<" ends the number, so that a kept line such as "note 490" does not count as a
        // match.
        Assert.DoesNotContain(": video: note 49<", dev, StringComparison.Ordinal);
        // The single line of the other format survives, although video went over its cap.
        Assert.Single(log.GetLogList(VrelMonetizationAdsFormat.interstitials));
    }

    [Fact]
    public void The_versions_screen_has_a_row_per_network_red_where_it_is_not_integrated_and_closes_by_its_button()
    {
        using var rig = new MediationRig();
        // The count member is not a network, and its entry must produce no row.
        var view = MediationDebuggerView.Show(new Dictionary<VrelMonetizationAdsPlatform, string>
        {
            [unity] = "4.1.0",
            [vungle] = MediationDebuggerView.NotIntegrated,
            [count] = "ignored",
        });
        rig.Frame();

        // The colour is judged by comparing green with red: more green means integrated.
        Assert.Equal([("unity", "4.1.0", true), ("vungle", "Not Integrated", false)], view.Rows.Select(r => (r.Platform, r.Version, r.Background.G > r.Background.R)));
        var close = view.transform.Find("Back/CloseButton")!.GetComponent<Game.UI.UIButtonPro>()!;
        close.onClick!.Invoke();
        // A frame runs between the click and the check, to let the removal of the view take
        // effect.
        rig.Frame();
        Assert.False(view.Alive());
    }

    [Fact]
    public void The_switch_is_read_from_the_preferences_at_set_up()
    {
        using var world = new MediationRig();
        var prefs = Preferences.InMemory();
        // A key that was never set counts as off. Another manager is built after the key is
        // written, so each check covers a fresh set-up.
        Assert.False(IsOn(new DebugEventLogManager(() => prefs)));
        prefs.SetInt(DebugEventLogManager.EnableKey, 1);
        Assert.True(IsOn(new DebugEventLogManager(() => prefs)));

        // Tells the switch by its effect: a manager that is on turns one initialisation into one
        // video line, and one that is off records nothing.
        static bool IsOn(DebugEventLogManager log)
        {
            log.DidInitialize("unity");
            return log.GetLogList(Video).Count == 1;
        }
    }
}
