/*
 * Packs the repository's own assets into the host's shipped folder and checks what the game reads
 * back from there. Each test packs first and only then initializes the assets or points
 * AssetServer at the folder, because both read what the pack wrote.
 */
using Spotters.AssetPacker;
using Spotters.Engine.Platform;
using Spotters.Game.Data.Assets;
using Spotters.Game.Services;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Data.Assets;

/// <summary>The committed assets packed as the build packs them, and read back with no loose file in reach.</summary>
[Collection(SceneServicesCollection.Name)]
public sealed class ShippedBundlesTests : IDisposable
{
    private readonly GameHost _game = new();

    /// <summary>
    /// UIConfigService is one shared instance, so it is cleared before and after each test to keep
    /// settings from one host out of the next.
    /// </summary>
    public ShippedBundlesTests() => UIConfigService.Instance.Clear();

    public void Dispose()
    {
        UIConfigService.Instance.Clear();
        _game.Dispose();
    }

    [Fact]
    public void Every_committed_asset_loads_from_the_packed_bundles_alone()
    {
        var shipped = _game.Data.File("shipped");
        var result = AssetPack.Pack(GameHost.RepositoryRoot, shipped);
        _game.InitializeAssets();
        Assert.True(_game.Assets.FromBundles);

        // The manifest also lists prefab paths, which the packer's asset count leaves out, so they
        // are dropped before the two numbers are compared.
        var packed = _game.Assets.ManifestPaths.Where(p => !p.EndsWith(".prefab", StringComparison.Ordinal)).ToList();
        Assert.Equal(result.Assets, packed.Count);
        // Failures are gathered instead of asserted one by one, so a single run names every bad
        // path.
        var failures = new List<string>();
        foreach (var path in packed)
        {
            var handle = _game.Assets.Load(path, AssetPack.LoadTypeOf(path));
            // An object alone is not enough: it must come from a bundle, and its raw bytes must
            // equal the committed file.
            if (handle is not BundleAsset || handle.asset is null)
                failures.Add($"{path}: {handle.error ?? "no object"}");
            else if (!handle.bytes!.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(GameHost.RepositoryRoot, path))))
                failures.Add($"{path}: bytes differ");
        }

        Assert.Empty(failures);
        // Without a lower bound the test would pass on an empty pack, with 0 equal to 0 and no
        // failures.
        Assert.True(packed.Count > 250, $"only {packed.Count} assets");
    }

    [Fact]
    public void The_guided_pictures_are_read_from_the_app_bundle_folder()
    {
        var shipped = _game.Data.File("shipped");
        AssetPack.Pack(GameHost.RepositoryRoot, shipped);
        var picture = Path.Combine(shipped, AssetServer.GuideBundleStreamingFolder, "10122");
        Assert.Equal(File.ReadAllBytes(Path.Combine(GameHost.RepositoryRoot, AssetServer.GuideBundleFolder, "10122")), File.ReadAllBytes(picture));
        // Replaces the packed copy with different content, so the text read below can only come
        // from the shipped folder and not from the repository's picture.
        File.WriteAllBytes(picture, AssetBundle.Build([KeyValuePair.Create("0", "shipped copy"u8.ToArray())]));

        var server = AssetServer.Instance;
        server.ShippedBundleFolder = shipped;
        Assert.Equal("shipped copy", server.GetAssetBundleFromFile(10122)?.LoadText("0"));
    }

    [Fact]
    public void A_settings_asset_opens_the_bundles_of_the_sprites_it_names_and_a_second_pack_changes_nothing()
    {
        var shipped = _game.Data.File("shipped");
        AssetPack.Pack(GameHost.RepositoryRoot, shipped);
        var first = Directory.GetFiles(shipped, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();
        // The second pack must remove this stray file. Contents are compared in ordinal path
        // order, so an extra file or a changed byte fails the test.
        File.WriteAllText(Path.Combine(shipped, "left-over"), "x");
        AssetPack.Pack(GameHost.RepositoryRoot, shipped);
        Assert.Equal(first, Directory.GetFiles(shipped, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllBytes));

        // The bundle named after the platform holds the dependency list of the other bundles.
        var platform = AssetBundle.LoadFromFile(Path.Combine(shipped, AssetManager.PlatformName))!.LoadBytes(AssetBundleManifest.EntryName)!;
        var settingsBundle = AssetPack.BundleName("Assets/GameResources/ScriptableObjects/ViewSettings");
        var dependencies = AssetBundleManifest.Parse(platform)!.GetAllDependencies(settingsBundle);
        Assert.Contains(AssetPack.BundleName("Assets/GameResources/Art/Coins"), dependencies);
        Assert.Contains(AssetPack.BundleName("Assets/GameResources/Audio"), dependencies);

        _game.InitializeAssets();
        _game.Host.RunFrame();
        // Reading the sprite loads the settings asset, which opens its own bundle and each
        // dependency: with n dependencies the count is 1 + n. The coin's texture lies in one of
        // those, so loading it leaves the count unchanged.
        var coin = UIConfigService.Instance.CommonSpriteSetting.GetSprite("coin");
        Assert.Equal(1 + dependencies.Length, _game.Assets.Bundles.OpenCount);
        Assert.NotNull(_game.Assets.Load<Spotters.Engine.Rendering.ITexture>(coin.Path).asset);
        Assert.Equal(1 + dependencies.Length, _game.Assets.Bundles.OpenCount);
    }
}
