/*
 * Counts the holders of a shared object and names the load stages and sources of assets.
 */
namespace Spotters.Game.Data.Assets;

/// <summary>A shared, counted handle.</summary>
public class Reference
{
    public int refCount;

    /// <summary>
    /// True before the first Retain as well.
    /// </summary>
    public bool IsUnused => refCount <= 0;

    public void Retain() => refCount++;

    public void Release() => refCount--;
}

public enum LoadState
{
    Init = 0,
    LoadAssetBundle = 1,
    LoadAsset = 2,
    Loaded = 3,
    Unload = 4,
}

public enum AssetLoadType
{
    AssetEditor = 0,
    AssetBundle = 1,
}
