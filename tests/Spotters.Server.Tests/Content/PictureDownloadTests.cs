/*
 * Runs the game's picture download on a simulated device against a local server and checks the
 * callbacks, the number of requests and the recovery from failures. A test builds a DeviceRun,
 * attaches a LevelWatch to its callbacks, starts DownloadImageArrayAssetBundle and pumps frames
 * with RunUntil until a condition holds. The LevelWatch has to be attached before the download
 * starts, because it answers whether a picture's record is already known. The failure cases write
 * their spoiled files through PictureFile into the content tree that other tests share, under ids
 * of their own.
 */
using System.Globalization;
using Spotters.Content.Formats;
using Spotters.Server.Hooks;

namespace Spotters.Server.Tests.Content;

[Collection(DownloadCollection.Name)]
public sealed class PictureDownloadTests : IAsyncLifetime
{
    /// <summary>
    /// A guided picture: its bundle is read with GetAssetBundleFromFile, and downloading it costs
    /// the server no request.
    /// </summary>
    private const int Guide = 10122;
    private const int First = SharedContent.FirstPicture;

    private readonly TempDir _dir = new();
    /// <summary>
    /// InitializeAsync fills this before a test body runs. One test replaces it with a restarted
    /// server, so DisposeAsync stops whichever server is current.
    /// </summary>
    private LocalServer _server = null!;

    public async ValueTask InitializeAsync() => _server = await SharedContent.StartServer(_dir.Sub("server"));

    public async ValueTask DisposeAsync()
    {
        // The server goes first because its data directory lies inside the temporary directory
        // that is deleted next.
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    [Fact]
    public void ALevelFetchesMissingRecordsThenBundlesAndLeavesGuidedPicturesToTheApp()
    {
        using var run = new DeviceRun(_dir.Sub("device"), _server);
        // Guide is passed as known, so its record counts as ready and the two other pictures are
        // the ones whose records are fetched.
        var level = new LevelWatch(run, Guide);
        run.Assets.DownloadImageArrayAssetBundle([Guide, First, First + 1]);
        Assert.True(run.RunUntil(() => run.Assets.IsDownloadTaskDone));

        Assert.Equal([First, First + 1], level.Records);
        // Records come first, then a single "all", then the bundles in the order asked for. The
        // guided picture still gets its bundle callback, but with null, which LevelWatch notes as
        // "none".
        Assert.Equal(["info " + First, "info " + (First + 1), "all", "bundle " + Guide + " none", "bundle " + First, "bundle " + (First + 1)], level.Events);
        Assert.Equal(2, _server.Requests("picture_info"));
        Assert.Equal(2, _server.Requests("picture_bundle"));
        Assert.True(run.Assets.GetImageAssetBundleFromCache(First)!.Contains("0"));
        Assert.True(run.Assets.GetAssetBundleFromFile(Guide)!.Contains("0"));

        // The next level with the same pictures asks the server for nothing.
        level.Events.Clear();
        // The ids are reversed to show that the bundle events follow the array passed in, not the
        // order in which the pictures were first fetched.
        run.Assets.DownloadImageArrayAssetBundle([First + 1, First]);
        Assert.True(run.RunUntil(() => run.Assets.IsDownloadTaskDone));
        Assert.Equal(["all", "bundle " + (First + 1), "bundle " + First], level.Events);
        Assert.Equal(2, _server.Requests("picture_bundle"));
    }

    [Fact]
    public void AGuidedLevelStartsWithoutAPictureKeyAndADownloadWaitsForOne()
    {
        using var run = new DeviceRun(_dir.Sub("device"), _server, pictureKey: string.Empty);
        var level = new LevelWatch(run, Guide, Guide + 1);
        run.Assets.DownloadImageArrayAssetBundle([Guide, Guide + 1]);
        // Ten frames are enough because nothing has to be fetched: both records are known and both
        // bundles are guided.
        Assert.True(run.RunUntil(() => run.Assets.IsDownloadTaskDone, maxFrames: 10));
        Assert.Contains("all", level.Events);

        run.Assets.DownloadImageArrayAssetBundle([Guide, First]);
        run.Host.RunFrames(600);
        // Skips the three events of the first download, one "all" and a "none" bundle for each of
        // the two guided pictures. The unknown picture First holds back "all" for the whole second
        // level.
        Assert.DoesNotContain("all", level.Events.Skip(3));
        // Without a key not even the record request goes out, so the wait costs the server
        // nothing.
        Assert.Empty(_server.Hooks.RequestLog);

        // Setting the key on the running service is enough: the waiting download goes on without a
        // second call to DownloadImageArrayAssetBundle.
        run.Assets.DQJ_OIU_ZXE_MTUKWEJGF = TestSettings.Server.PictureKey;
        Assert.True(run.RunUntil(() => run.Assets.IsDownloadTaskDone));
        Assert.True(run.Assets.IsImageAssetBundleReady(First));
    }

    [Fact]
    public void AFailingBundleIsTriedAgainAfterABackOffUntilItArrives()
    {
        using var run = new DeviceRun(_dir.Sub("device"), _server);
        var level = new LevelWatch(run);
        var begins = new List<double>();
        var failures = new List<long>();
        var ends = 0;
        // Times come from the simulated world's clock, the one the back-off is checked against
        // below. LevelWatch leaves these three callbacks unset, so nothing it wired is lost.
        run.Assets.onImageBeginDownloadCallback = _ => begins.Add(run.Host.World.Time.RealtimeSinceStartup);
        // Keeps the callback's second argument; its distinct values are counted below to show that
        // the two failures belong to different attempts.
        run.Assets.onImageAssetBundleLoadFailCallback = (_, begin, _) => failures.Add(begin);
        run.Assets.onImageEndDownloadCallback = _ => ends++;
        // The first two bundle requests get status 500 and the third goes through, which gives
        // three begins, two failures, one end and three requests.
        _server.Hooks.SetFault("picture_bundle", new Fault(FaultKind.Status, 500, Count: 2));

        run.Assets.DownloadImageArrayAssetBundle([First + 2]);
        Assert.True(run.RunUntil(() => run.Assets.IsDownloadTaskDone));

        Assert.Equal(3, begins.Count);
        Assert.Equal(2, failures.Distinct().Count());
        Assert.Equal(1, ends);
        // The wait grows from at least 0.5 to at least 1.0 seconds. These are lower bounds, since
        // a begin-to-begin gap also holds the time the failed attempt took.
        Assert.True(begins[1] - begins[0] >= 0.5 && begins[2] - begins[1] >= 1.0, string.Join(", ", begins));
        Assert.Equal(3, _server.Requests("picture_bundle"));
        Assert.True(run.Assets.IsImageAssetBundleReady(First + 2));
        Assert.Equal(["bundle " + (First + 2)], level.Events.Where(e => e.StartsWith("bundle", StringComparison.Ordinal)));
    }

    // Each case serves a picture id of its own, so the shared tree stays as built for the other tests.
    public static TheoryData<string, int, string> RefusedDownloads => new()
    {
        { "record of another picture", 99001, "not of 99001" },
        { "truncated record", 99002, "throw exxcetion" },
        { "record of a malformed slot", 99003, "slot 1" },
        { "bundle without texture 0", 99004, "no texture \"0\"" },
        { "bit-flipped bundle", 99005, "throw exxcetion" },
        { "wrong key", 99006, "throw exxcetion" },
        { "key of a wrong length", 99007, "throw exxcetion" },
        { "missing bundle", 99008, "Not Found" },
    };

    [Theory]
    [MemberData(nameof(RefusedDownloads))]
    public void ARefusedDownloadIsReportedAndTriedAgainWithoutCrashOrSuccess(string kind, int id, string error)
    {
        var key = TestSettings.Server.PictureKey;
        var firstRecord = ContentCipher.Decrypt(File.ReadAllBytes(PictureFile("encryptimageinfos", First, ".bytes")), key);
        var firstBundle = ContentCipher.Decrypt(File.ReadAllBytes(PictureFile("encrypttextures", First, string.Empty)), key);
        // A real record under the case's own id is valid as it stands, so each case below spoils a
        // single thing and the expected error can be tied to it.
        var ownRecord = (PictureRecord.Read(firstRecord) with { Id = id }).Write();
        var info = ContentCipher.Encrypt(ownRecord, key);
        byte[]? bundle = ContentCipher.Encrypt(firstBundle, key);
        var useKey = key;
        switch (kind)
        {
            case "record of another picture":
                // The file name carries the case's id while the record inside still carries First,
                // so it decrypts and parses but names the wrong picture.
                info = ContentCipher.Encrypt(firstRecord, key);
                break;
            case "truncated record":
                info = info[..^5];
                break;
            case "record of a malformed slot":
                // The record decrypts and its id is right; the "x" in the text of point 1 is what
                // cannot be read, hence the expected "slot 1".
                info = ContentCipher.Encrypt((PictureRecord.Read(ownRecord) with { Points = [new PointRecord(1, "1|x", 1, "0|1|1|0|0|0|0")] }).Write(), key);
                break;
            case "bundle without texture 0":
                // The bundle stays readable and merely lacks the asset named "0", so the fault
                // shows after decryption rather than during it.
                bundle = ContentCipher.Encrypt(Bundle.Write(Bundle.Read(firstBundle).Values.Where(a => !string.Equals(a.Name, "0", StringComparison.Ordinal))), key);
                break;
            case "bit-flipped bundle":
                // Flips one bit of the encrypted bytes, leaving the length as it was.
                bundle[^3] ^= 0x10;
                break;
            case "wrong key":
                // 32 characters long, unlike "short" in the next case, so the two cases tell a
                // wrong key from one of a wrong length. The files stay encrypted with the real
                // key.
                useKey = new string('k', 32);
                break;
            case "key of a wrong length":
                useKey = "short";
                break;
            case "missing bundle":
                // The record stays valid, so the download gets as far as the bundle and reports
                // the server's "Not Found".
                bundle = null;
                break;
        }

        File.WriteAllBytes(PictureFile("encryptimageinfos", id, ".bytes"), info);
        if (bundle is not null)
            File.WriteAllBytes(PictureFile("encrypttextures", id, string.Empty), bundle);

        using var run = new DeviceRun(_dir.Sub("device"), _server, useKey);
        var level = new LevelWatch(run);
        var errors = new List<string>();
        // Depending on the case the record or the bundle fails, so both callbacks feed one list.
        run.Assets.onImageInfoAssetBundleLoadFailCallback = (_, e) => errors.Add(e);
        run.Assets.onImageAssetBundleLoadFailCallback = (_, _, e) => errors.Add(e);
        run.Assets.DownloadImageArrayAssetBundle([id]);
        // Waiting for a second error proves that the download was tried again after the first.
        Assert.True(run.RunUntil(() => errors.Count >= 2));

        Assert.All(errors, e => Assert.Contains(error, e, StringComparison.Ordinal));
        Assert.False(run.Assets.IsImageAssetBundleReady(id));
        Assert.DoesNotContain("bundle " + id, level.Events);
        // No retry can succeed here, so the download has to be stopped before the picture ceases
        // to count as loading.
        run.Assets.StopDownloadImageArrayAssetBundle();
        Assert.False(run.Assets.IsImageAssetBundleLoading(id));
    }

    [Fact]
    public async Task WhenTheServerStopsMidRunAPictureWaitsWithABackOffAndArrivesOnceItIsBack()
    {
        using var run = new DeviceRun(_dir.Sub("device"), _server);
        // Needed for the callbacks its constructor wires up; what it notes is not looked at here.
        _ = new LevelWatch(run);
        run.Assets.DownloadImageArrayAssetBundle([First]);
        Assert.True(run.RunUntil(() => run.Assets.IsDownloadTaskDone));
        // Read before the server is disposed, so that the restart can listen on the address the
        // device already uses.
        var port = _server.BaseUrl.Port;
        await _server.DisposeAsync();

        var failures = new List<double>();
        run.Assets.onImageInfoAssetBundleLoadFailCallback = (_, _) => failures.Add(run.Host.World.Time.RealtimeSinceStartup);
        run.Assets.DownloadImageArrayAssetBundle([First, First + 3]);
        Assert.True(run.RunUntil(() => failures.Count >= 4));
        // Pairs each failure with the next one: four failures give three gaps, which must reach
        // 0.5, 1.0 and 2.0 seconds.
        var gaps = failures.Zip(failures.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps[0] >= 0.5 && gaps[1] >= 1.0 && gaps[2] >= 2.0, string.Join(", ", gaps));

        // The new server goes into the field so that DisposeAsync stops it. The download was never
        // cancelled, so it finishes by its own retries.
        _server = await SharedContent.StartServer(_dir.Sub("server"), port);
        Assert.True(run.RunUntil(() => run.Assets.IsDownloadTaskDone));
        Assert.True(run.Assets.IsImageAssetBundleReady(First + 3));
        Assert.True(run.Assets.IsImageAssetBundleReady(First));
    }

    private static string PictureFile(string folder, int id, string extension)
    {
        var text = id.ToString(CultureInfo.InvariantCulture);
        // The token is derived from the id and the name key, so a file written for a new id must
        // be named this way to be found under the name asked for.
        return Path.Combine(SharedContent.Android, folder, text + "_" + DownloadNames.FileToken(text, SharedContent.Keys.NameKey) + extension);
    }

    /// <summary>Stands in for the data manager and the game service: knows the given pictures and notes each callback.</summary>
    private sealed class LevelWatch
    {
        public LevelWatch(DeviceRun run, params int[] known)
        {
            var assets = run.Assets;
            Known.UnionWith(known);
            // Bound to the live set, so an id added by the record callback below counts as ready
            // from then on.
            assets.IsImageInfoReadyFun = Known.Contains;
            assets.onImageInfoAssetBundleLoadCallback = (id, data) =>
            {
                // Checks the id inside the record too, so a record delivered under another
                // picture's id fails the test.
                Assert.Equal(id, PictureRecord.Read(data).Id);
                Known.Add(id);
                Records.Add(id);
                Events.Add("info " + id);
            };
            assets.onAllImageInfoLoadCallback = () => Events.Add("all");
            assets.onImageAssetBundleLoadCallback = (id, bundle) => Events.Add("bundle " + id + (bundle is null ? " none" : string.Empty));
        }

        public HashSet<int> Known { get; } = [];

        public List<int> Records { get; } = [];

        public List<string> Events { get; } = [];
    }
}
