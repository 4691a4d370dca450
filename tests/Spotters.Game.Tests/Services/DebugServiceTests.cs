/*
 * Checks the debug switches, the JSON list they are stored in and the text commands. The service
 * is one shared instance that keeps its list in the world's preferences, so it is reset around
 * each test while a new host supplies the world. Tests change switches through properties, or
 * write a list straight into the preferences and have InitDebugService read it.
 */
using Spotters.Engine.Hosting;
using Spotters.Game.Data.Store;
using Spotters.Game.Services.Debug;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Services;

[Collection(DataStoreCollection.Name)]
public sealed class DebugServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DebugService _debug = DebugService.Instance;

    public DebugServiceTests()
    {
        _debug.Reset();
    }

    public void Dispose()
    {
        _debug.Reset();
        _host.Dispose();
    }

    [Fact]
    public void As_shipped_every_switch_is_off()
    {
        Assert.False(_debug.IsListLoaded);
        Assert.False(_debug.IsDebug);
        Assert.All(Enum.GetValues<DebugName>(), n => Assert.False(_debug.IsDebugModelEnable(n)));
    }

    [Fact]
    public void A_switch_under_the_master_switch_reads_false_while_the_master_is_off()
    {
        // The value is kept even though it reads false: turning the master on below reveals it
        // without setting it again.
        _debug.IsDevServer = true;

        Assert.False(_debug.IsDevServer);
        _debug.IsDebug = true;
        Assert.True(_debug.IsDevServer);
    }

    [Fact]
    public void Setting_a_switch_appends_or_changes_its_entry_and_persists_the_list()
    {
        // The first assignment appends an entry and the second changes that same entry, so the
        // stored list holds one object and not two.
        _debug.IsLocalTime = true;
        _debug.IsLocalTime = false;

        var stored = _host.World.Preferences!.GetString(DebugService.DEBUG_SAVE_MODEL_KEY);
        Assert.Equal("[{\"description\":null,\"debugName\":3,\"isDebug\":false}]", stored);
    }

    [Fact]
    public void The_first_of_two_entries_counts_and_a_new_list_is_stored_when_none_is_kept()
    {
        _host.World.Preferences!.SetString(DebugService.DEBUG_SAVE_MODEL_KEY, "[{\"debugName\":0,\"isDebug\":true},{\"debugName\":0,\"isDebug\":false}]");
        _debug.InitDebugService();
        Assert.True(_debug.IsDebug);

        // With the stored list gone, InitDebugService must drop the true value it still has in
        // memory and write a fresh list.
        _host.World.Preferences.DeleteKey(DebugService.DEBUG_SAVE_MODEL_KEY);
        _debug.InitDebugService();
        Assert.False(_debug.IsDebug);
        Assert.Contains("\"debugName\":7", PlayerPrefsHelper.GetValue(DebugService.DEBUG_SAVE_MODEL_KEY, string.Empty), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("HELP me now", true)]
    [InlineData("console", true)]
    [InlineData("status", false)]
    public void Gm_commands_ignore_case_and_unknown_words_are_not_found(string input, bool found)
    {
        var reply = GMMoudle.Call(input);

        // Only the first word picks the command, so "HELP me now" is answered like "help".
        Assert.Equal(found, !string.Equals(reply, GMMoudle.CommandNotFound, StringComparison.Ordinal));
        if (input.StartsWith("HELP", StringComparison.Ordinal))
            Assert.StartsWith("命令列表(忽略大小写) \n", reply, StringComparison.Ordinal);
    }
}
