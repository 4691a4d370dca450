using Spotters.Engine;
using Spotters.Engine.Platform;

namespace Spotters.Game.Data.Assets;

/// <summary>One opened bundle file (a zip archive read into memory); its name is the full file path.</summary>
public class Bundle : Asset
{
    public List<Bundle> dependencies { get; } = [];

    public AssetBundle? assetBundle => asset as AssetBundle;

    internal override void Load()
    {
        loadState = LoadState.LoadAssetBundle;
        var opened = File.Exists(name) ? AssetBundle.LoadFromFile(name) : null;
        if (opened is null)
        {
            error = name + " LoadFromFile failed.";
            Log.Error($"[Bundles] {error}");
        }

        asset = opened;
        loadState = LoadState.Loaded;
    }

    internal override void Unload()
    {
        assetBundle?.Unload();
        asset = null;
        loadState = LoadState.Unload;
    }
}

/// <summary>
/// The open bundles, shared by full path and counted. A bundle of the same name in an override folder (the update
/// folder) is taken instead of the shipped one. A bundle whose count reaches 0 is closed at the next frame step.
/// </summary>
public sealed class Bundles
{
    private readonly List<Bundle> _bundles = [];
    private readonly List<Bundle> _unusedBundles = [];

    public Bundles(string dataPath)
    {
        this.dataPath = dataPath;
    }

    /// <summary>The folder of the app's own bundles, with a trailing separator.</summary>
    public string dataPath { get; }

    /// <summary>Asked in order for a bundle name; the first folder returned is used instead of <see cref="dataPath"/>.</summary>
    public List<Func<string, string?>> OverrideBaseDownloadingUrl { get; } = [];

    public int OpenCount => _bundles.Count;

    public string GetDataPath(string assetBundleName)
    {
        foreach (var callback in OverrideBaseDownloadingUrl)
        {
            var folder = callback(assetBundleName);
            if (!string.IsNullOrEmpty(folder))
                return folder;
        }

        return dataPath;
    }

    public Bundle? Load(string assetBundleName)
    {
        if (string.IsNullOrEmpty(assetBundleName))
        {
            Log.Error("[Bundles] assetBundleName == null");
            return null;
        }

        // Bundle names come from the manifest; a name that walks out of its folder is refused.
        if (assetBundleName.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(assetBundleName))
        {
            Log.Error($"[Bundles] refused bundle name '{assetBundleName}'");
            return null;
        }

        var url = Path.Combine(GetDataPath(assetBundleName), assetBundleName);
        foreach (var open in _bundles)
        {
            if (string.Equals(open.name, url, StringComparison.Ordinal))
            {
                open.Retain();
                return open;
            }
        }

        var bundle = new Bundle { name = url };
        _bundles.Add(bundle);
        bundle.Load();
        bundle.Retain();
        return bundle;
    }

    public static void Unload(Bundle? bundle) => bundle?.Release();

    /// <summary>The per-frame step: closes bundles nobody holds.</summary>
    public void Update()
    {
        for (var i = 0; i < _bundles.Count; i++)
        {
            var bundle = _bundles[i];
            if (!bundle.Update() && bundle.IsUnused)
            {
                _unusedBundles.Add(bundle);
                _bundles.RemoveAt(i--);
                foreach (var dependency in bundle.dependencies)
                    dependency.Release();
                bundle.dependencies.Clear();
            }
        }

        foreach (var bundle in _unusedBundles)
            bundle.Unload();
        _unusedBundles.Clear();
    }
}
