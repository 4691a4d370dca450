/*
 * Exercises handle sharing, deferred release, address lookup and bundle reading of the asset
 * manager that a GameHost owns. Each test writes loose files, a manifest or bundles into its own
 * host, initializes the manager where addresses or bundles are needed, and then loads and unloads.
 * Unload only gives back a claim; the object goes when Host.RunFrame runs, so tests step a frame
 * before they check that something was released.
 */
using Spotters.Engine;
using Spotters.Game.Data.Assets;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Data.Assets;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, and a test here
/// registers a builder in the static TemplateRegistry.
/// </summary>
[Collection(SceneServicesCollection.Name)]
public sealed class AssetManagerTests : IDisposable
{
    private const string TablePath = "Assets/GameResources/CSV/Main/UserLevel.csv";
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// An asset's dir is an index into the two folders listed here, so dir 0 with UserLevel.csv
    /// gives TablePath. Both arguments are pasted in as the raw contents of a JSON array, and an
    /// empty string leaves that array empty.
    /// </summary>
    private void WriteManifest(string bundles, string assets) =>
        _game.WriteLoose(AssetsManifest.ManifestPath, $$"""{"manifestAddressGuid":"m0","bundles":[{{bundles}}],"dirs":["Assets/GameResources/CSV/Main","Assets/GameResources/UIPrefab/Effects"],"assets":[{{assets}}]}""");

    /// <summary>
    /// The callbacks must have run by the time Initialize returns, because ok is asserted straight
    /// afterwards; the error text becomes the failure message.
    /// </summary>
    private void Initialize()
    {
        string? error = null;
        var ok = false;
        _game.Assets.Initialize(() => ok = true, e => error = e);
        Assert.True(ok, error);
    }

    [Fact]
    public void The_same_path_shares_one_counted_handle_and_release_waits_for_the_frame_step()
    {
        _game.WriteLoose(TablePath, "a,b\nd\n1,2");

        var first = _game.Assets.Load<TextAsset>(TablePath);
        var second = _game.Assets.Load<TextAsset>(TablePath);

        Assert.Same(first, second);
        Assert.Equal(2, first.refCount);
        Assert.Equal("a,b\nd\n1,2", first.GetAsset<TextAsset>()!.text);
        // One of two claims is given back, so the count falls from 2 to 1 and the frame step must
        // leave the object alone.
        _game.Assets.Unload(first);
        _game.Host.RunFrame();
        Assert.NotNull(first.asset);

        _game.Assets.Unload(second);
        Assert.Same(first, _game.Assets.Load<TextAsset>(TablePath)); // loaded again before the step: kept
        _game.Host.RunFrame();
        Assert.NotNull(first.asset);

        // Even with no claim left, Unload itself clears nothing. The frame step does, and after it
        // the path must get a new handle.
        _game.Assets.Unload(first);
        Assert.NotNull(first.asset);
        _game.Host.RunFrame();
        Assert.Null(first.asset);
        Assert.NotSame(first, _game.Assets.Load<TextAsset>(TablePath));
    }

    [Fact]
    public void A_missing_asset_gives_a_handle_without_object_and_one_log_line()
    {
        using var log = new LogCapture();

        var handle = _game.Assets.Load<TextAsset>("Assets/GameResources/Nope.csv");
        // A repeated load of the same missing path must stay silent, since the log check below
        // counts lines from both loads.
        _game.Assets.Load<TextAsset>("Assets/GameResources/Nope.csv");

        Assert.Null(handle.GetAsset<TextAsset>());
        Assert.True(handle.isDone);
        Assert.Single(log.Lines, l => l.Contains("Nope.csv", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Assets/../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("Assets/GameResources//x.csv")]
    [InlineData("Assets\\GameResources\\x.csv")]
    public void Paths_that_leave_the_project_are_refused(string path)
    {
        // Puts a real file where the first path points, so that a null asset there means the path
        // was refused and not that the file was absent.
        File.WriteAllText(Path.Combine(_game.ProjectRoot, "secret.txt"), "no");

        Assert.Null(_game.Assets.Load<TextAsset>(path).asset);
    }

    [Fact]
    public void Addresses_resolve_through_the_manifest_and_unknown_ones_get_handles_of_their_own()
    {
        WriteManifest(string.Empty, """{"bundle":-1,"dir":0,"name":"UserLevel.csv","addressGuid":"g1"}""");
        _game.WriteLoose(TablePath, "x\nd\n1");
        Initialize();

        Assert.Equal(TablePath, _game.Assets.GetAssetPath("g1"));
        Assert.Equal("x\nd\n1", _game.Assets.LoadByAddress<TextAsset>("g1").GetAsset<TextAsset>()!.text);
        Assert.Equal(string.Empty, _game.Assets.GetAssetPath("nope"));
        // Unknown addresses have no path to tell them apart, as the empty result for "nope" shows,
        // so sharing handles by path would wrongly join these two.
        var a = _game.Assets.LoadByAddress<TextAsset>("nope");
        var b = _game.Assets.LoadByAddress<TextAsset>("other");
        Assert.NotSame(a, b);
        Assert.Null(a.asset);
    }

    [Fact]
    public void Bundles_serve_their_entries_and_the_update_folder_wins()
    {
        _game.WriteBundle("shipped", "manifest", ("Manifest.asset", """{"bundles":["tables"],"dirs":["Assets/GameResources/CSV/Main"],"assets":[{"bundle":0,"dir":0,"name":"UserLevel.csv","addressGuid":"g1"}]}"""));
        _game.WritePlatformManifest("shipped", ("tables", []), ("manifest", []));
        // The same path exists loose and in a bundle with different text, so the text read back
        // tells which source answered.
        _game.WriteLoose(TablePath, "loose\nd");
        _game.WriteBundle("shipped", "tables", (TablePath, "shipped\nd"));
        _game.InitializeAssets();
        // Steps a frame before bundles are counted: reading the manifest needed its bundle too,
        // and the count of 1 below leaves room only for "tables".
        _game.Host.RunFrame();
        var handle = _game.Assets.Load<TextAsset>(TablePath);
        Assert.Equal("shipped\nd", handle.GetAsset<TextAsset>()!.text);
        Assert.Equal(1, _game.Assets.Bundles.OpenCount);

        _game.Assets.Unload(handle);
        _game.Host.RunFrame();
        Assert.Equal(0, _game.Assets.Bundles.OpenCount);

        // This entry is keyed by file name alone, while the shipped one used the full path, and
        // both forms must be found. The earlier handle is already released, so this load has to
        // open a bundle again.
        _game.WriteBundle("update", "tables", ("UserLevel.csv", "update\nd"));
        Assert.Equal("update\nd", _game.Assets.Load<TextAsset>(TablePath).GetAsset<TextAsset>()!.text);
    }

    [Fact]
    public void A_manifest_read_from_its_bundle_and_a_missing_one_reports_an_error()
    {
        string? error = null;
        _game.Assets.Initialize(() => { }, e => error = e);
        Assert.Equal("manifest == null", error);
        // The failed attempt must not block a later one: the same manager initializes below once
        // the bundle exists.
        _game.Host.RunFrame();

        _game.WriteBundle("shipped", "manifest", ("Manifest.asset", """{"manifestAddressGuid":"m9","dirs":["Assets/A"],"assets":[{"bundle":-1,"dir":0,"name":"b.txt","addressGuid":"g"}]}"""));
        _game.WritePlatformManifest("shipped", ("manifest", []));
        _game.InitializeAssets();
        Assert.Equal("Assets/A/b.txt", _game.Assets.GetAssetPath("g"));
        // The manifest's own address resolves to ManifestPath although no entry in assets lists
        // it.
        Assert.Equal(AssetsManifest.ManifestPath, _game.Assets.GetAssetPath("m9"));
    }

    [Fact]
    public void Templates_are_built_by_their_registered_builder_and_referenced_by_address()
    {
        const string path = "Assets/GameResources/UIPrefab/Effects/TestSpark.prefab";
        var builds = 0;
        TemplateRegistry.Register(path, parent =>
        {
            builds++;
            return GameObject.Create("TestSpark", parent);
        });
        WriteManifest(string.Empty, """{"bundle":-1,"dir":1,"name":"TestSpark.prefab","addressGuid":"spark"}""");
        Initialize();
        var reference = new AssetReferencePrefab("spark");

        var template = reference.asset;
        Assert.NotNull(template);
        Assert.Same(template, reference.asset);
        var byPath = _game.Assets.Load<GameObject>(path);
        Assert.Same(template, byPath.GetAsset<GameObject>());
        Assert.Equal(1, builds);
        // The template itself stays inactive, yet a copy made from it must come out active.
        Assert.False(template.activeInHierarchy);
        var copy = Objects.Instantiate(template);
        Assert.True(copy.activeInHierarchy);

        // The reference and byPath hold one claim each, so the template outlives this unload and
        // dies only after the second. Reading reference.asset twice must therefore have taken a
        // single claim.
        reference.Unload();
        _game.Host.RunFrame();
        Assert.True(template.Alive());
        _game.Assets.Unload(byPath);
        _game.Host.RunFrame();
        Assert.False(template.Alive());
    }

    [Fact]
    public void An_asset_reference_to_an_unknown_address_is_asked_again_on_every_read()
    {
        Initialize2();
        var reference = new AssetReferenceTextAsset { AddressGuid = "missing" };

        Assert.Null(reference.asset);
        // A failed read must not mark the reference as loaded.
        Assert.False(reference.IsAssetLoaded);
        Assert.Null(reference.asset);
    }

    /// <summary>
    /// Starts with a manifest that lists folders but no assets, so "missing" cannot resolve.
    /// </summary>
    private void Initialize2()
    {
        WriteManifest(string.Empty, string.Empty);
        Initialize();
    }
}
