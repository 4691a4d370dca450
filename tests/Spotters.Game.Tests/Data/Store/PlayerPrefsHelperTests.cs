/*
 * Checks how PlayerPrefsHelper and CommonDataHelper map typed values onto the host's preference
 * store, and when those values reach preferences.json. The tests write through a helper and look
 * through Prefs, or plant a raw value through Prefs and read it back with a helper. Both helpers
 * keep static state, a save throttle and a cached clock offset, so the constructor clears it
 * before a test runs. Tests about disk content open a second Preferences on the same file, which
 * cannot see the first one's memory.
 */
using Spotters.Engine.Hosting;
using Spotters.Engine.Platform;
using Spotters.Game.Data.Store;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Data.Store;

[Collection(DataStoreCollection.Name)]
public sealed class PlayerPrefsHelperTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host;

    public PlayerPrefsHelperTests()
    {
        // Half-second steps let a test move the throttle clock by a known amount: three frames
        // make 1.5 s.
        _host = new HeadlessHost(step: 0.5f, dataDir: _folder.Path);
        PlayerPrefsHelper.ResetThrottle();
        CommonDataHelper.ResetCache();
    }

    private Preferences Prefs => _host.World.Preferences!;

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Values_are_stored_in_the_kinds_the_store_keeps()
    {
        PlayerPrefsHelper.SetValue("i", 42);
        PlayerPrefsHelper.SetValue("b", true);
        PlayerPrefsHelper.SetValue("f", 1.5f);
        PlayerPrefsHelper.SetValue("s", "text");
        // Five billion does not fit a 32-bit integer, so the store keeps a long as decimal text,
        // and a double likewise.
        PlayerPrefsHelper.SetValue("l", 5_000_000_000L);
        PlayerPrefsHelper.SetValue("d", 0.1);
        // A char has no stored kind: the call neither throws nor creates the key.
        PlayerPrefsHelper.SetValue("ignored", 'c');

        Assert.Equal(42, Prefs.GetInt("i"));
        Assert.Equal(1, Prefs.GetInt("b"));
        Assert.Equal(1.5f, Prefs.GetFloat("f"));
        Assert.Equal("5000000000", Prefs.GetString("l"));
        Assert.Equal("0.1", Prefs.GetString("d"));
        Assert.False(Prefs.HasKey("ignored"));
        Assert.Equal(5_000_000_000L, PlayerPrefsHelper.GetValue("l", 0L));
        Assert.Equal(0.1, PlayerPrefsHelper.GetValue("d", 0.0));
        Assert.Equal("text", PlayerPrefsHelper.GetValue("s", string.Empty));
        Assert.Equal(7, PlayerPrefsHelper.GetValue("missing", 7));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_flag_is_true_only_when_the_stored_integer_is_1(int stored, bool expected)
    {
        // The default passed below is true, so a false result proves the stored number was read
        // and not replaced by the default.
        Prefs.SetInt("flag", stored);

        Assert.Equal(expected, PlayerPrefsHelper.GetValue("flag", true));
    }

    [Fact]
    public void A_tag_prefixes_the_key()
    {
        PlayerPrefsHelper.SetValue("coins", 3, "ads");

        Assert.True(PlayerPrefsHelper.HasKey("coins", "ads"));
        Assert.True(Prefs.HasKey("ads/coins"));
        Assert.False(PlayerPrefsHelper.HasKey("coins", string.Empty));
        // A null tag means no prefix, as an empty one does, so the 3 under "ads/coins" is not
        // found and the default 0 returns.
        Assert.Equal(0, PlayerPrefsHelper.GetValue("coins", 0, null));
    }

    [Fact]
    public void A_number_key_holding_other_text_reads_its_default()
    {
        Prefs.SetString("l", "12,5");

        Assert.Equal(9L, PlayerPrefsHelper.GetValue("l", 9L));
    }

    [Fact]
    public void Throttled_saves_write_at_most_once_a_second_and_forced_saves_write_at_once()
    {
        _host.RunFrames(3); // 1.5 s of frame time
        var before = Prefs.SaveCount;

        PlayerPrefsHelper.SetValue("a", 1);
        _host.RunFrame(); // +0.5 s
        PlayerPrefsHelper.SetValue("a", 2);
        // The two sets lie half a second apart and add one save between them; the value 2 waits in
        // memory.
        Assert.Equal(before + 1, Prefs.SaveCount);

        PlayerPrefsHelper.SetValue("a", 3);
        PlayerPrefsHelper.SaveToDisk(true);
        Assert.Equal(before + 2, Prefs.SaveCount);
        Assert.Equal(3, new Preferences(_folder.File("preferences.json")).GetInt("a"));
    }

    [Fact]
    public void Common_values_are_saved_at_once()
    {
        CommonDataHelper.LastLaunchTime = 1_700_000_000_123;
        CommonDataHelper.DQJ_OIU_ZXE_MTUKWEJGF = "0123456789abcdef";
        CommonDataHelper.HasFacebookLogin = true;
        CommonDataHelper.ShopIAPCache = "[]";

        // No test code asks for a save here, so finding the values in the file shows that the
        // setters wrote them.
        var reread = new Preferences(_folder.File("preferences.json"));
        Assert.Equal("1700000000123", reread.GetString("LAST_LAUNCH_TIME"));
        Assert.Equal("0123456789abcdef", reread.GetString("DQJ_OIU_ZXE_MTUKWEJGF"));
        Assert.Equal(1, reread.GetInt("HasFacebookLogin"));
        Assert.Equal("[]", reread.GetString("SHOP_IAP_CACHE"));
        Assert.Equal(1_700_000_000_123, CommonDataHelper.LastLaunchTime);
    }

    [Fact]
    public void The_clock_offset_is_read_from_the_store_once()
    {
        Prefs.SetString("GAME_UTC_TIME_OFFSET", "3600000");

        Assert.Equal(3_600_000, CommonDataHelper.GameUtcTimeOffset);
        // Changing the store behind the helper has no effect after the first read; the setter
        // below updates both cache and store.
        Prefs.SetString("GAME_UTC_TIME_OFFSET", "1");
        Assert.Equal(3_600_000, CommonDataHelper.GameUtcTimeOffset);

        CommonDataHelper.GameUtcTimeOffset = -7200000;
        Assert.Equal(-7_200_000, CommonDataHelper.GameUtcTimeOffset);
        Assert.Equal("-7200000", Prefs.GetString("GAME_UTC_TIME_OFFSET"));
    }
}
