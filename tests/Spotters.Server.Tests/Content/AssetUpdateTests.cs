/*
 * Drives the game's asset update against a real local server and checks what is requested, what
 * lands on disk and which state flags result. A server is started before each test case and
 * stopped after it. Tests about a later start call FreshUpdate first, which fills the device
 * folder and clears the request log, then alter the stored files or the server, and open a second
 * DeviceRun on the same folder. RunUntil pumps frames until a flag changes, so an update must be
 * started before it is waited for.
 */
using System.Text;
using Spotters.Content.Formats;
using Spotters.Content.Tables;
using Spotters.Game.Services;
using Spotters.Server.Hooks;

namespace Spotters.Server.Tests.Content;

[Collection(DownloadCollection.Name)]
public sealed class AssetUpdateTests : IAsyncLifetime
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Not readonly, since the test that takes the server down puts a restarted one here, and that
    /// one is then disposed at the end.
    /// </summary>
    private LocalServer _server = null!;

    /// <summary>
    /// The same folder for all runs within a test, which is how a second run finds what the first
    /// one stored.
    /// </summary>
    private string Device => _dir.Sub("device");

    public async ValueTask InitializeAsync() => _server = await SharedContent.StartServer(_dir.Sub("server"));

    public async ValueTask DisposeAsync()
    {
        // The server goes first because its data folder lies inside the temp folder deleted next.
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    [Fact]
    public void AFreshUpdateDownloadsAndStoresEveryFile()
    {
        using var run = new DeviceRun(Device, _server);
        run.Assets.AssetUpdate();
        Assert.True(run.RunUntil(() => !run.Assets.AssetUpdateRunning));

        Assert.True(run.Assets.AssetUpdateFinished);
        Assert.True(run.Assets.AssetUpdateSettled);
        Assert.StartsWith("ID,", run.Assets.LevelInfoTextAsset!.text, StringComparison.Ordinal);
        Assert.Contains(SharedContent.FirstPicture.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Assets.ImageIdListTextAsset!.text, StringComparison.Ordinal);
        Assert.NotNull(run.Assets.ImageDetailTextAsset);
        Assert.NotNull(run.Assets.TimedChallengeTextAsset);
        Assert.NotNull(run.Assets.RewardInfoTextAsset);
        foreach (var name in DownloadTables.Names.Append("version"))
            Assert.True(File.Exists(run.Stored(name)), name);
        Assert.Equal(1, _server.Requests("content_version"));
        // One request for each name in DownloadTables.Names; the version file is counted under its
        // own route.
        Assert.Equal(5, _server.Requests("content_config"));
        // Compares the text held in memory with the copy read back from the device, so a bad write
        // would show.
        Assert.Equal(run.Assets.LevelInfoTextAsset.text, run.Assets.GetLocalLevelInfoAssetBundle()!.text);
    }

    /// <summary>
    /// Each row pairs a change with the files it should cause to be downloaded. The labels are
    /// matched as strings in the test's switch, so a renamed label would silently change nothing;
    /// "unchanged" has no case on purpose of being a no-op.
    /// </summary>
    public static TheoryData<string, string[]> SecondRuns => new()
    {
        { "unchanged", [] },
        { "rewardinfo changed", ["rewardinfo"] },
        { "imagedetails deleted", ["imagedetails"] },
        { "stored levelinfo unreadable", ["levelinfo"] },
    };

    [Theory]
    [MemberData(nameof(SecondRuns))]
    public void ASecondRunDownloadsOnlyWhatChangedOrIsMissing(string change, string[] downloaded)
    {
        FreshUpdate();
        var stored = Path.Combine(Device, AssetServer.StoredFolder);
        switch (change)
        {
            case "rewardinfo changed":
                // The stored version file names another rewardinfo than the server's.
                EditStoredHash("rewardinfo");
                break;
            case "imagedetails deleted":
                File.Delete(Path.Combine(stored, "imagedetails"));
                break;
            case "stored levelinfo unreadable":
                // Four bytes that are no bundle. The stored version file still lists the right
                // hash, so the download has to come from the copy failing to open.
                File.WriteAllBytes(Path.Combine(stored, "levelinfo"), [1, 2, 3, 4]);
                break;
        }

        using var run = new DeviceRun(Device, _server);
        run.Assets.AssetUpdate();
        Assert.True(run.RunUntil(() => !run.Assets.AssetUpdateRunning));

        Assert.True(run.Assets.AssetUpdateFinished);
        Assert.Equal(1, _server.Requests("content_version"));
        // Takes the table name after the last underscore, so "<token>_rewardinfo" gives
        // "rewardinfo" even if the token holds an underscore. The log is sorted, so a row with
        // several names must list them in ordinal order.
        Assert.Equal(downloaded, _server.Log("content_config").Select(r => r.Path[(r.Path.LastIndexOf('_') + 1)..]).Order(StringComparer.Ordinal));
        Assert.Equal(File.ReadAllBytes(ServerFile("version")), File.ReadAllBytes(run.Stored("version")));
        foreach (var name in downloaded)
            Assert.Equal(File.ReadAllBytes(ServerFile(name)), File.ReadAllBytes(run.Stored(name)));
    }

    public static TheoryData<FaultKind> BrokenDownloads => [FaultKind.Status, FaultKind.NonJson, FaultKind.Empty, FaultKind.Drop, FaultKind.Endless];

    [Theory]
    [MemberData(nameof(BrokenDownloads))]
    public void ABrokenConfigurationDownloadKeepsTheStoredCopyAndIsTriedAgain(FaultKind kind)
    {
        FreshUpdate();
        // Read before the hash is edited, so these are the server's version bytes, the state the
        // device must return to.
        var storedVersion = File.ReadAllBytes(Path.Combine(Device, AssetServer.StoredFolder, "version"));
        EditStoredHash("rewardinfo");
        var storedReward = File.ReadAllBytes(Path.Combine(Device, AssetServer.StoredFolder, "rewardinfo"));
        // The first two configuration requests fail and the third goes through. The 500 matters to
        // the status fault.
        _server.Hooks.SetFault("content_config", new Fault(kind, 500, Count: 2));

        using var run = new DeviceRun(Device, _server);
        run.Assets.AssetUpdate();
        // Settled arrives while the update is still running: the stored tables are already usable
        // and the retry is pending. Waiting for the end here would miss that state.
        Assert.True(run.RunUntil(() => run.Assets.AssetUpdateSettled));
        Assert.True(run.Assets.AssetUpdateFinished);
        Assert.True(run.Assets.AssetUpdateRunning);
        Assert.Equal(storedReward, File.ReadAllBytes(run.Stored("rewardinfo")));
        // The new version file must not be stored before rewardinfo is. Otherwise a restart at
        // this point would find matching hashes and keep the old table.
        Assert.NotEqual(storedVersion, File.ReadAllBytes(run.Stored("version")));

        Assert.True(run.RunUntil(() => !run.Assets.AssetUpdateRunning));
        // Two faulted attempts and the one that succeeded.
        Assert.Equal(3, _server.Requests("content_config"));
        Assert.Equal(storedVersion, File.ReadAllBytes(run.Stored("version")));
        Assert.Equal(File.ReadAllBytes(ServerFile("rewardinfo")), File.ReadAllBytes(run.Stored("rewardinfo")));
    }

    [Fact]
    public void AHugeStoredCopyIsNotReadAndTheUpdateReplacesIt()
    {
        FreshUpdate();
        using (var huge = File.Create(Path.Combine(Device, AssetServer.StoredFolder, "rewardinfo")))
            huge.SetLength(3L << 29); // 1.5 GiB, sparse

        using var run = new DeviceRun(Device, _server);
        // Taken after the host is built, so its setup is not counted. The counter covers this
        // thread alone, which is also the one RunUntil runs frames on.
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Assets.AssetUpdate();
        Assert.True(run.RunUntil(() => !run.Assets.AssetUpdateRunning));

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit is 256 MiB (256 << 20 = 268,435,456 bytes), far below the 1.5 GiB that loading
        // the file into an array here would take.
        Assert.True(allocated < 256 << 20, $"{allocated} bytes allocated on the main thread");
        Assert.NotNull(run.Assets.RewardInfoTextAsset);
        Assert.Equal(File.ReadAllBytes(ServerFile("rewardinfo")), File.ReadAllBytes(run.Stored("rewardinfo")));
    }

    [Fact]
    public void AVersionFileIsReadLineByLineAndOnlyPlainNamesBecomeFiles()
    {
        // A version of its own keeps these files apart from the ones other tests read. The shared
        // tree outlives a run, so the folder may already exist; creating it again and overwriting
        // its files is harmless.
        const string version = "9.0.0-lines";
        var folder = Path.Combine(SharedContent.Android, version);
        Directory.CreateDirectory(folder);
        var lines = new List<string>();
        foreach (var name in DownloadTables.Names.Append("extra"))
        {
            var source = string.Equals(name, "extra", StringComparison.Ordinal) ? Bundle.WriteText("extra", "x") : File.ReadAllBytes(ServerFile(name));
            File.WriteAllBytes(Path.Combine(folder, DownloadNames.FileToken(name, SharedContent.Keys.NameKey) + "_" + name), source);
            // A line is name:hash. The imageidlist line gets a third field, which must not stop
            // that file from being downloaded.
            lines.Add(name + ":" + VersionFile.Hash(source) + (string.Equals(name, "imageidlist", StringComparison.Ordinal) ? ":ignored" : string.Empty));
        }

        // Put after the first good line, so the reader has to get past them to reach the rest:
        // names with path parts, a line without a colon, a second levelinfo, the version file
        // itself and an empty line.
        lines.InsertRange(1, ["../../escaped:1", "..:2", "a\\b:3", "nocolon", "levelinfo:repeated", "version:4", string.Empty]);
        File.WriteAllBytes(Path.Combine(folder, DownloadNames.FileToken("version", SharedContent.Keys.NameKey) + "_version"), Bundle.WriteText("version", string.Join('\n', lines) + "\n"));

        using var run = new DeviceRun(Device, _server);
        run.Assets.AppVersion = version;
        run.Assets.AssetUpdate();
        Assert.True(run.RunUntil(() => !run.Assets.AssetUpdateRunning));

        Assert.True(run.Assets.AssetUpdateFinished);
        // Five tables and "extra"; the seven inserted lines add no request.
        Assert.Equal(6, _server.Requests("content_config"));
        Assert.True(File.Exists(run.Stored("extra")));
        Assert.DoesNotContain(_server.Hooks.RequestLog, r => r.Path.Contains("escaped", StringComparison.Ordinal) || r.Path.EndsWith("_..", StringComparison.Ordinal));
        Assert.Equal(new[] { "assetbundles" }, Directory.GetDirectories(Device).Select(Path.GetFileName));
        // Searches the whole temp folder, since "../../" from device/assetbundles climbs out of
        // the device folder.
        Assert.Empty(Directory.GetFiles(_dir.Path, "escaped", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task WithTheServerDownTheStoredCopiesServeAndTheVersionIsFetchedOnceItIsBack()
    {
        FreshUpdate();
        // Kept before the server is disposed. The run holds the address it was built with, so the
        // restarted server must listen on the same port.
        var port = _server.BaseUrl.Port;
        using var run = new DeviceRun(Device, _server);
        await _server.DisposeAsync();

        run.Assets.AssetUpdate();
        Assert.True(run.RunUntil(() => run.Assets.AssetUpdateSettled));
        Assert.True(run.Assets.AssetUpdateFinished);
        Assert.NotNull(run.Assets.RewardInfoTextAsset);
        Assert.True(run.Assets.AssetUpdateRunning);

        _server = await SharedContent.StartServer(_dir.Sub("server"), port);
        Assert.True(run.RunUntil(() => !run.Assets.AssetUpdateRunning));
        // The new server has a log of its own, so the attempts made while it was down are not in
        // it.
        Assert.Equal(1, _server.Requests("content_version"));
        // The stored hashes match the fetched version file, so no table is downloaded.
        Assert.Equal(0, _server.Requests("content_config"));
    }

    [Fact]
    public async Task AFirstStartWithoutAServerSettlesWithNothingLoaded()
    {
        using var run = new DeviceRun(Device, _server);
        await _server.StopAsync();

        run.Assets.AssetUpdate();
        Assert.True(run.RunUntil(() => run.Assets.AssetUpdateSettled));
        // Settled without finished: the first attempt is over, but there was no stored copy to
        // fall back on.
        Assert.False(run.Assets.AssetUpdateFinished);
        Assert.Null(run.Assets.LevelInfoTextAsset);
        Assert.Null(run.Assets.GetLocalLevelInfoAssetBundle());
        Assert.False(Directory.Exists(Path.Combine(Device, AssetServer.StoredFolder)));
        // Runs on for 600 frames to show that the update goes on waiting for a server instead of
        // giving up.
        run.Host.RunFrames(600);
        Assert.True(run.Assets.AssetUpdateRunning);
    }

    /// <summary>
    /// Unpacks the stored version file, swaps one name's hash for 32 zeros and packs it again,
    /// which makes the next update see that table as changed. The colon in the match keeps a longer
    /// name with the same beginning untouched; a name not listed changes nothing.
    /// </summary>
    private void EditStoredHash(string name)
    {
        var path = Path.Combine(Device, AssetServer.StoredFolder, "version");
        var lines = Encoding.UTF8.GetString(Bundle.Read(File.ReadAllBytes(path))["version"].Bytes).Split('\n');
        var edited = lines.Select(l => l.StartsWith(name + ":", StringComparison.Ordinal) ? name + ":" + new string('0', 32) : l);
        File.WriteAllBytes(path, Bundle.WriteText("version", string.Join('\n', edited)));
    }

    /// <summary>
    /// Path of the server's own copy, named token_name, for comparing bytes with the device's.
    /// </summary>
    private static string ServerFile(string name) =>
        Path.Combine(SharedContent.Android, ContentBuilder.DefaultAppVersion, DownloadNames.FileToken(name, SharedContent.Keys.NameKey) + "_" + name);

    private void FreshUpdate()
    {
        using var run = new DeviceRun(Device, _server);
        run.Assets.AssetUpdate();
        Assert.True(run.RunUntil(() => !run.Assets.AssetUpdateRunning));
        // Clears the log, so later counts start at zero and leave out this first run.
        _server.Hooks.Reset();
    }
}
