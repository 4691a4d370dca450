/*
 * Checks what the data manager holds after a finished update, before a new run has loaded
 * anything, and with the server stopped. Each test takes a DownloadedConfigTexts from a DeviceRun
 * and hands it to Build, which refills the process-wide DataManager.Instance and
 * UserDataAccess.Current. DisposeAsync resets both so that later tests do not inherit them.
 */
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;

namespace Spotters.Server.Tests.Content;

/// <summary>
/// The data manager built from what the download service holds after a real update: downloaded tables when they
/// arrived, the stored level table when they have not (yet), and the shipped guide levels alone on a first start.
/// </summary>
[Collection(DownloadCollection.Name)]
public sealed class StartFromDownloadsTests : IAsyncLifetime
{
    /// <summary>
    /// The shipped levels are numbered 1 to 5, so a count above this proves that a downloaded or
    /// stored level table was read.
    /// </summary>
    private const int GuideLevels = 5;

    private readonly TempDir _dir = new();
    private LocalServer _server = null!;

    /// <summary>
    /// Names the same directory on each call, which lets a second DeviceRun in a test find what the
    /// first one stored.
    /// </summary>
    private string Device => _dir.Sub("device");

    public async ValueTask InitializeAsync() => _server = await SharedContent.StartServer(_dir.Sub("server"));

    public async ValueTask DisposeAsync()
    {
        DataManager.Instance.Clear();
        UserDataAccess.Current = null;
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    [Fact]
    public void AnUpdateThatArrivedFeedsEveryDownloadedTable()
    {
        using var run = new DeviceRun(Device, _server);
        run.Assets.AssetUpdate();
        Assert.True(run.RunUntil(() => !run.Assets.AssetUpdateRunning));

        var texts = run.Assets.GetDownloadedConfigTexts();
        Assert.Equal(run.Assets.LevelInfoTextAsset!.text, texts.LevelInfo);
        // The stored table is a fallback: it stays null once the downloaded one is loaded.
        Assert.Null(texts.StoredLevelInfo);

        var data = Build(texts);
        Assert.Empty(data.FailedTables);
        Assert.True(data.LevelInfos.Count > GuideLevels, $"{data.LevelInfos.Count} levels");
        // Asks for a level after the last shipped one, which the downloaded table must supply.
        Assert.True(data.HasNextLevel(GuideLevels));
        Assert.NotNull(data.GetImageDetail(SharedContent.FirstPicture));
        Assert.NotNull(data.GetTimedChallengeInfo(1));
        Assert.NotEqual(0, data.DailyChallengeRewardInfo.RewardId);
        // Called first because the id list is read from AllImageIdList right after it.
        data.ResolverAllImageIdList();
        Assert.Contains(SharedContent.FirstPicture, data.AllImageIdList);
    }

    [Fact]
    public void BeforeTheUpdateHasLoadedAnythingTheStoredLevelTableServes()
    {
        string downloaded;
        // The first run is disposed before the second starts, so the second can know the table
        // only from the device directory.
        using (var first = new DeviceRun(Device, _server))
        {
            first.Assets.AssetUpdate();
            Assert.True(first.RunUntil(() => !first.Assets.AssetUpdateRunning));
            downloaded = first.Assets.LevelInfoTextAsset!.text;
        }

        using var run = new DeviceRun(Device, _server);
        // No AssetUpdate is started on this run, so nothing has been loaded yet; the level table
        // is offered as the stored text and the picture details are missing.
        var texts = run.Assets.GetDownloadedConfigTexts();
        Assert.Null(texts.LevelInfo);
        Assert.Equal(downloaded, texts.StoredLevelInfo);
        Assert.Null(texts.ImageDetails);

        var data = Build(texts);
        Assert.True(data.LevelInfos.Count > GuideLevels);
        Assert.Null(data.GetImageDetail(SharedContent.FirstPicture));
    }

    [Fact]
    public async Task AFirstStartWithoutTheServerHasOnlyTheShippedGuideLevels()
    {
        using var run = new DeviceRun(Device, _server);
        // Stopped before the update begins on an empty device directory, so neither a downloaded
        // nor a stored table can exist.
        await _server.StopAsync();
        run.Assets.AssetUpdate();
        Assert.True(run.RunUntil(() => run.Assets.AssetUpdateSettled));

        var texts = run.Assets.GetDownloadedConfigTexts();
        Assert.Null(texts.LevelInfo);
        Assert.Null(texts.StoredLevelInfo);

        var data = Build(texts);
        Assert.Equal(Enumerable.Range(1, GuideLevels), data.LevelInfos.Keys.Order());
        Assert.False(data.HasNextLevel(GuideLevels));

        // The rewards ship with the game: every one the shipped tables name is there without the server.
        Assert.Equal(9999, data.DailyChallengeRewardInfo.RewardId);
        Assert.Empty(data.MissingRewards());
    }

    /// <summary>The data manager as start-up builds it, with the shipped tables read from the repository.</summary>
    private static DataManager Build(DownloadedConfigTexts texts)
    {
        // A null root ends here with a clear message instead of as a path error inside the table
        // reader.
        var root = AssetManagerOptions.FindProjectRoot() ?? throw new InvalidOperationException("no Assets/GameResources above the test folder");
        // A fixed user at level 1 is set before Initialize, so the result does not depend on a
        // user left by another test.
        UserDataAccess.Current = new UserData { CurLevelId = 1, PlayerLevel = 1 };
        var data = DataManager.Instance;
        // The instance is shared, so tables from an earlier build are dropped before the new ones
        // are read.
        data.Clear();
        // The manager asks for shipped tables by relative path, which is resolved against the
        // project root.
        data.Initialize(texts, path => File.ReadAllText(Path.Combine(root, path)));
        return data;
    }
}
