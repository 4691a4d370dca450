/*
 * Checks loading through asset bundles, from reading the manifests to handing out and releasing
 * assets. Ship writes small bundles and both manifests into the game's folder and initializes the
 * asset manager. HoldOpens then replaces the opener, so asynchronous opens stay pending until a
 * test calls Finish, and frames run on the host carry the results on. This makes order, limits and
 * waiting visible step by step. The last two tests start the initialization themselves to watch
 * its callbacks.
 */
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;
using Spotters.Game.Data.Assets;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Data.Assets;

/// <summary>Bundles with the platform manifest: dependencies, variants and the asynchronous opens in line.</summary>
[Collection(SceneServicesCollection.Name)]
public sealed class AssetBundleTests : IDisposable
{
    private readonly GameHost _game = new();
    /// <summary>
    /// Pending opens by bundle file name; filled by the opener that HoldOpens installs and
    /// completed by Finish.
    /// </summary>
    private readonly Dictionary<string, BundleLoadOperation> _held = new(StringComparer.Ordinal);
    /// <summary>
    /// The bundle names in the order their opens began, kept after they finish.
    /// </summary>
    private readonly List<string> _started = [];

    public void Dispose() => _game.Dispose();

    /// <summary>Ships one text asset "Assets/T/{bundle}.txt" per bundle, with a manifest naming them all.</summary>
    private void Ship(string[] variants, params (string Bundle, string[] Dependencies)[] bundles)
    {
        // Variants share the name before the dot, so art.hd and art.sd give one entry, art, and
        // one asset, Assets/T/art.txt.
        var names = bundles.Select(b => b.Bundle.Split('.')[0]).Distinct(StringComparer.Ordinal).ToList();
        // The bundle number is an index into the list of bundle names, which is built from the
        // same sequence, so both must keep its order. Each asset also gets an address: art becomes
        // a-art.
        var assets = string.Join(',', names.Select((n, i) => $$"""{"bundle":{{i}},"dir":0,"name":"{{n}}.txt","addressGuid":"a-{{n}}"}"""));
        var bundleList = string.Join(',', names.Select(n => $"\"{n}\""));
        var active = string.Join(',', variants.Select(v => $"\"{v}\""));
        _game.WriteBundle("shipped", "manifest", ("Manifest.asset", $$"""{"activeVariants":[{{active}}],"bundles":[{{bundleList}}],"dirs":["Assets/T"],"assets":[{{assets}}]}"""));
        foreach (var (bundle, _) in bundles)
            _game.WriteBundle("shipped", bundle, (bundle.Split('.')[0] + ".txt", "from " + bundle));
        // The platform manifest uses the full names with their variants, unlike the asset
        // manifest, and must list the manifest bundle too.
        _game.WritePlatformManifest("shipped", [.. bundles, ("manifest", [])]);
        _game.InitializeAssets();
        _game.Host.RunFrame();
    }

    /// <summary>Opens started from now on wait until the test finishes them.</summary>
    private void HoldOpens() => _game.Assets.Bundles.OpenAsync = path =>
    {
        var op = new BundleLoadOperation();
        _held[Path.GetFileName(path)] = op;
        _started.Add(Path.GetFileName(path));
        return op;
    };

    /// <summary>
    /// Opens the real file and completes the pending operation with it. The open must have started
    /// already, or the lookup in the dictionary throws.
    /// </summary>
    private void Finish(string bundle) => _held[bundle].Finish(AssetBundle.LoadFromFile(Path.Combine(_game.Data.File("shipped"), bundle)));

    /// <summary>
    /// Gives null when the handle has no text asset, which lets a test compare without checking
    /// first.
    /// </summary>
    private static string? Text(Asset handle) => handle.GetAsset<TextAsset>()?.text;

    [Fact]
    public void A_bundle_opens_with_every_dependency_and_gives_their_counts_back_when_released()
    {
        Ship([], ("settings", ["art"]), ("art", ["base"]), ("base", []), ("other", []));

        // Dependencies are followed through: settings names only art, and base comes in because
        // art needs it.
        Assert.Equal(["art", "base"], _game.Assets.GetAllDependencies("Assets/T/settings.txt"));
        Assert.Equal("settings", _game.Assets.GetAssetBundleNameByAddress("a-settings"));
        Assert.Null(_game.Assets.GetAssetBundleNameByAddress("nope"));
        var handle = _game.Assets.Load<TextAsset>("Assets/T/settings.txt");
        Assert.Equal("from settings", Text(handle));
        // These are settings, art and base; other is not needed and stays closed. Loading art next
        // opens nothing new, it only adds a user.
        Assert.Equal(3, _game.Assets.Bundles.OpenCount);
        var art = _game.Assets.Load<TextAsset>("Assets/T/art.txt");
        Assert.Equal(3, _game.Assets.Bundles.OpenCount);

        _game.Assets.Unload(handle);
        _game.Host.RunFrames(2);
        // Only settings closes, since the second handle still needs art, and art needs base. When
        // that handle goes too, both close.
        Assert.Equal(2, _game.Assets.Bundles.OpenCount);
        _game.Assets.Unload(art);
        _game.Host.RunFrames(2);
        Assert.Equal(0, _game.Assets.Bundles.OpenCount);
    }

    /// <summary>
    /// The order of the active variants decides, not the order in the manifest: with sd before hd,
    /// art.sd is served although art.hd is listed first. With no active variant the first one
    /// listed is taken, and a warning names it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "sd", "hd" }, "from art.sd", false)]
    [InlineData(new[] { "hd" }, "from art.hd", false)]
    [InlineData(new string[0], "from art.hd", true)]
    public void A_bundle_name_is_served_by_its_preferred_variant(string[] active, string served, bool warned)
    {
        using var log = new LogCapture();
        // Logging has to be on, or the capture would find no warning in the last case.
        Spotters.Engine.Log.Enabled = true;
        Ship(active, ("art.hd", []), ("art.sd", []));

        Assert.Equal(served, Text(_game.Assets.Load<TextAsset>("Assets/T/art.txt")));
        Assert.Equal(warned, log.Lines.Any(l => l.Contains("Ambiguous asset bundle variant chosen because there was no matching active variant: art.hd", StringComparison.Ordinal)));
    }

    [Fact]
    public void At_most_three_bundles_open_at_once_and_a_finished_one_frees_its_place()
    {
        Ship([], ("b1", []), ("b2", []), ("b3", []), ("b4", []), ("b5", []));
        HoldOpens();
        var done = new List<string>();
        var handles = Enumerable.Range(1, 5).Select(i => _game.Assets.LoadAsync<TextAsset>($"Assets/T/b{i}.txt")).ToList();
        foreach (var h in handles)
            h.completed = c => done.Add(Text(c)!);
        // Asking for an asset completes nothing within the call; the work starts with the frames
        // run below.
        Assert.All(handles, h => Assert.False(h.isDone));

        _game.Host.RunFrame();
        Assert.Equal(["b1", "b2", "b3"], _started);
        // Three opens are under way, which is the limit, and b4 and b5 wait in the order they were
        // requested.
        Assert.Equal((3, 2), (_game.Assets.Bundles.LoadingCount, _game.Assets.Bundles.WaitingCount));
        Assert.Equal(0.0f, handles[0].progress);

        // Finishing the second of three shows that results do not have to come in request order:
        // b2 completes alone and its place goes to b4.
        Finish("b2");
        _game.Host.RunFrames(2);
        Assert.Equal(["from b2"], done);
        Assert.Equal(["b1", "b2", "b3", "b4"], _started);

        foreach (var name in new[] { "b1", "b3", "b4" })
            Finish(name);
        // b5 could not start while b1, b3 and b4 took up the three places. These frames let it
        // begin, which Finish needs.
        _game.Host.RunFrames(3);
        Finish("b5");
        _game.Host.RunFrames(2);
        Assert.Equal(["from b2", "from b1", "from b3", "from b4", "from b5"], done);
        Assert.All(handles, h => Assert.Equal(1f, h.progress));
        Assert.Equal((0, 0), (_game.Assets.Bundles.LoadingCount, _game.Assets.Bundles.WaitingCount));
    }

    [Fact]
    public void An_asynchronous_asset_waits_for_its_dependencies_and_a_failed_one_ends_it_without_object()
    {
        // Two chains: top needs dep, which opens late, and lonely needs gone, whose file is
        // removed.
        Ship([], ("top", ["dep"]), ("dep", []), ("lonely", ["gone"]), ("gone", []));
        // Deleted after Ship, so the manifests still name the bundle and the failure appears only
        // when it is to be opened.
        File.Delete(Path.Combine(_game.Data.File("shipped"), "gone"));
        HoldOpens();

        var top = _game.Assets.LoadAsync<TextAsset>("Assets/T/top.txt");
        var lonely = _game.Assets.LoadAsync<TextAsset>("Assets/T/lonely.txt");
        _game.Host.RunFrame();
        Finish("top");
        _game.Host.RunFrames(2);
        // Its own bundle is open, but dep is still held, so the asset is not handed out yet.
        Assert.False(top.isDone);
        // The failed dependency ends the load even though the test finished no open for it. The
        // handle is done with a null asset, so whoever waits on it is not left hanging.
        Assert.True(lonely.isDone);
        Assert.Null(lonely.asset);

        var resumed = false;
        // A routine can yield the handle itself, and must stay suspended until the load is done.
        _game.Host.World.Routines.Run(WaitFor(top, () => resumed = true));
        _game.Host.RunFrames(2);
        Assert.False(resumed);

        Finish("dep");
        _game.Host.RunFrames(3);
        Assert.Equal("from top", Text(top));
        Assert.True(resumed);
    }

    private static System.Collections.IEnumerator WaitFor(Asset handle, Action then)
    {
        yield return handle;
        then();
    }

    [Fact]
    public void A_synchronous_load_of_a_path_still_loading_finishes_it_on_the_spot()
    {
        Ship([], ("a", ["b"]), ("b", []));
        HoldOpens();
        var pending = _game.Assets.LoadAsync<TextAsset>("Assets/T/a.txt");
        // The address a-b is the one Ship gives to b.txt, the bundle that a depends on, so the
        // reference and the dependency wait for the same bundle.
        var reference = new AssetReferenceTextAsset { AddressGuid = "a-b" };
        reference.LoadAsync();
        Assert.True(reference.isLoading);

        // Finish is never called in this test, so the synchronous load has to open both bundles
        // itself despite the held opens.
        var now = _game.Assets.Load<TextAsset>("Assets/T/a.txt");
        // The pending handle is completed and returned, so the earlier caller and this one share
        // it.
        Assert.Same(pending, now);
        Assert.Equal("from a", Text(now));
        // The reference's own load of b has its asset as well, because b had to be opened for a.
        Assert.Equal("from b", reference.asset?.text);
        _game.Host.RunFrames(3);
        Assert.False(reference.isLoading);
        // The replaced opens must leave nothing behind, neither loading nor waiting.
        Assert.Equal((0, 0), (_game.Assets.Bundles.LoadingCount, _game.Assets.Bundles.WaitingCount));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_asynchronous_texture_is_decoded_off_the_main_thread_and_made_on_it(bool decodes)
    {
        Ship([], ("pics", []));
        var device = new ThreadWatchingDevice(decodes);
        // The device takes any bytes as an image, so the text asset that Ship writes can serve as
        // a picture.
        _game.Host.World.Graphics = device;

        var handle = _game.Assets.LoadAsync<ITexture>("Assets/T/pics.txt");
        // The decoding thread runs at its own pace, so frames are run until the handle is done
        // instead of a fixed number.
        Assert.True(_game.Host.RunUntil(() => handle.isDone));

        var texture = handle.GetAsset<ITexture>();
        Assert.NotNull(texture);
        // The size tells the route taken: 2 by 1 is made from the decoded pixels, while 1 by 1
        // comes from LoadTexture, used when decoding returned null.
        Assert.Equal(decodes ? (2, 1) : (1, 1), (texture.Width, texture.Height));
        var main = Environment.CurrentManagedThreadId;
        Assert.NotEqual(main, device.DecodedOn);
        Assert.Equal(main, device.MadeOn);
    }

    /// <summary>Decodes any bytes to a 2x1 image (or refuses to), and notes the threads it is called on.</summary>
    private sealed class ThreadWatchingDevice(bool decodes) : IGraphicsDevice
    {
        public int DecodedOn { get; private set; }

        public int MadeOn { get; private set; }

        public ITexture? LoadTexture(byte[] imageFileBytes, string name)
        {
            MadeOn = Environment.CurrentManagedThreadId;
            return new Texture(1, 1);
        }

        public ITexture? CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
        {
            MadeOn = Environment.CurrentManagedThreadId;
            return new Texture(width, height);
        }

        public DecodedImage? DecodeImage(byte[] imageFileBytes, string name)
        {
            DecodedOn = Environment.CurrentManagedThreadId;
            // Eight bytes are 2 × 1 pixels of four bytes each.
            return decodes ? new DecodedImage(2, 1, new byte[8]) : null;
        }

        public IFont? LoadFont(byte[] ttfBytes, int baseSize, string name) => null;

        public System.Numerics.Vector2 MeasureText(IFont? font, string text, float size) => default;

        private sealed record Texture(int Width, int Height) : ITexture
        {
            public void Dispose()
            {
            }
        }
    }

    [Fact]
    public void Initialize_reads_the_manifests_off_the_main_thread_and_every_caller_hears_the_outcome()
    {
        _game.WriteBundle("shipped", "manifest", ("Manifest.asset", """{"manifestAddressGuid":"m1","dirs":[],"assets":[]}"""));
        _game.WritePlatformManifest("shipped", ("manifest", []));
        var heard = new List<string>();

        _game.Assets.Initialize(() => heard.Add("first"), e => heard.Add(e));
        // The second call comes while the first is still running. It joins that run, and both
        // callbacks are called in the order of the calls.
        _game.Assets.Initialize(() => heard.Add("second"), e => heard.Add(e));
        Assert.True(_game.Assets.IsInitializing);
        // Nothing is reported within the call, as the manifests are still being read on another
        // thread.
        Assert.Empty(heard);
        Assert.True(_game.Host.RunUntil(() => heard.Count == 2));
        Assert.Equal(["first", "second"], heard);
        Assert.True(_game.Assets.FromBundles);
        _game.Assets.Initialize(() => heard.Add("after"), e => heard.Add(e));
        // Once initialized, a further call answers at once, without a frame in between.
        Assert.Equal("after", heard[^1]);
    }

    [Fact]
    public void A_broken_platform_manifest_or_a_missing_asset_manifest_is_reported()
    {
        var errors = new List<string>();
        // Three arbitrary bytes under the platform's name, so the manifest file exists but cannot
        // be opened as a bundle.
        File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(_game.Data.File("shipped")).FullName, AssetManager.PlatformName), [1, 2, 3]);
        _game.Assets.Initialize(() => errors.Add("ok"), errors.Add);
        Assert.True(_game.Host.RunUntil(() => errors.Count == 1));
        Assert.EndsWith("Android LoadFromFile failed.", errors[0], StringComparison.Ordinal);

        // The update folder's platform manifest replaces the shipped one; it names a bundle that holds no manifest.
        _game.WritePlatformManifest("update", ("manifest", []));
        _game.WriteBundle("update", "manifest", ("other.txt", "x"));
        // A failed run does not block the next one: the same manager can be initialized again and
        // reports the new outcome.
        _game.Assets.Initialize(() => errors.Add("ok"), errors.Add);
        Assert.True(_game.Host.RunUntil(() => errors.Count == 2));
        // The bundle opens this time but has no Manifest.asset in it, so the error differs from
        // the first, and the manager stays uninitialized.
        Assert.Equal("manifest == null", errors[1]);
        Assert.False(_game.Assets.IsInitialized);
    }
}
