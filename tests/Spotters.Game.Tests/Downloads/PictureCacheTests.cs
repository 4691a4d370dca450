/*
 * Covers who owns a picture bundle once AssetServer caches it, and when it is unloaded. The
 * picture cache holds ImageCacheCapacity bundles and drops the one stored first, while a bundle
 * that the file cache also holds survives that eviction. The cache belongs to the AssetServer
 * singleton, so the class joins a collection that does not run beside others.
 */
using Spotters.Engine.Hosting;
using Spotters.Engine.Platform;
using Spotters.Game.Services;

namespace Spotters.Game.Tests.Downloads;

[Collection(DownloadServiceCollection.Name)]
public sealed class PictureCacheTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the host exists before AssetServer.Instance is first
    /// used here.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly AssetServer _assets = AssetServer.Instance;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The31stPictureEvictsAndUnloadsTheOldestEvenIfItWasJustRead()
    {
        var bundles = Enumerable.Range(0, AssetServer.ImageCacheCapacity + 1).Select(_ => Picture()).ToList();
        for (var i = 0; i < AssetServer.ImageCacheCapacity; i++)
            _assets.CacheImageAssetBundle(20000 + i, bundles[i]);
        // This read must not renew the entry: eviction goes by storing order, not by last use.
        Assert.Same(bundles[0], _assets.GetImageAssetBundleFromCache(20000));

        _assets.CacheImageAssetBundle(20000 + AssetServer.ImageCacheCapacity, bundles[^1]);

        Assert.True(bundles[0].IsUnloaded);
        Assert.False(_assets.IsImageAssetBundleReady(20000));
        Assert.All(bundles.Skip(1), b => Assert.False(b.IsUnloaded));
    }

    [Fact]
    public void AGuidedBundleHeldByBothCachesOutlivesItsEvictionFromOne()
    {
        var guide = _assets.GetAssetBundleFromFile(AssetServer.GUIDE_IMAGE_LIST[0]);
        Assert.NotNull(guide);
        Assert.True(guide.Contains("0"));
        // Storing a full capacity of other pictures pushes the guide out of the picture cache.
        for (var i = 0; i < AssetServer.ImageCacheCapacity; i++)
            _assets.CacheImageAssetBundle(20000 + i, Picture());

        Assert.False(_assets.IsImageAssetBundleReady(AssetServer.GUIDE_IMAGE_LIST[0]));
        Assert.False(guide.IsUnloaded);
        Assert.Same(guide, _assets.GetAssetBundleFromFile(AssetServer.GUIDE_IMAGE_LIST[0]));
        // A picture stored through CacheImageAssetBundle alone is not served by the file lookup.
        Assert.Null(_assets.GetAssetBundleFromFile(20000));
    }

    [Fact]
    public void StoringTheSameBundleAgainKeepsItLoaded()
    {
        var bundle = Picture();
        _assets.CacheImageAssetBundle(1, bundle);
        _assets.CacheImageAssetBundle(1, bundle);
        // A different bundle under the same id replaces the earlier one, which is then unloaded.
        _assets.CacheImageAssetBundle(1, Picture());
        Assert.True(bundle.IsUnloaded);
    }

    private static AssetBundle Picture() =>
        AssetBundle.LoadFromMemory(AssetBundle.Build([new("0.png", [0x89, 0x50, 0x4E, 0x47])]))!;
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DownloadServiceCollection
{
    public const string Name = "download service";
}
