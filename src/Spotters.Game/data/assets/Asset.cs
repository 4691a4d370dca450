using System.Collections;
using Spotters.Engine;

namespace Spotters.Game.Data.Assets;

/// <summary>
/// One loaded asset, shared by everyone who loaded its path and counted. A plain handle is finished and holds no
/// object: that is what a missing path or address gives. A routine can yield a handle to wait until it is done.
/// </summary>
public class Asset : Reference, IEnumerator
{
    private List<EngineObject>? _requires;

    public Type? assetType { get; internal set; }

    /// <summary>The project path; the key of the handle.</summary>
    public string name { get; internal set; } = string.Empty;

    public string? address { get; internal set; }

    public LoadState loadState { get; protected set; }

    public virtual string? error { get; set; }

    public string? text { get; protected set; }

    public byte[]? bytes { get; protected set; }

    /// <summary>The loaded object, or null.</summary>
    public object? asset { get; protected set; }

    /// <summary>Called once with the handle when it is done.</summary>
    public Action<Asset>? completed { get; set; }

    public virtual bool isDone => true;

    public virtual float progress => 1f;

    object? IEnumerator.Current => null;

    /// <summary>True while the handle is still loading, so a routine that yields it waits frame by frame.</summary>
    public bool MoveNext() => !isDone;

    public void Reset()
    {
    }

    /// <summary>The object as T, or null when there is none or it is not a T; starts no load.</summary>
    public T? GetAsset<T>()
        where T : class => asset as T;

    /// <summary>Ties an engine object to the handle: when the object is destroyed the handle gives back one count.</summary>
    public void Require(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        _requires ??= [];
        if (_requires.Contains(obj))
            return;
        _requires.Add(obj);
        Retain();
    }

    public void Dequire(EngineObject obj)
    {
        if (_requires is not null && _requires.Remove(obj))
            Release();
    }

    internal virtual void Load()
    {
    }

    internal virtual void Unload()
    {
    }

    /// <summary>Decodes <paramref name="data"/> as <see cref="assetType"/> and keeps the result.</summary>
    protected void Decode(World world, byte[] data)
    {
        var decoded = AssetDecoders.Decode(world, assetType ?? typeof(TextAsset), name, data, out var failure);
        Decoded(data, decoded, failure);
    }

    /// <summary>Keeps a decoded object (null with <paramref name="failure"/> when it did not decode).</summary>
    protected void Decoded(byte[] data, object? decoded, string? failure)
    {
        bytes = data;
        asset = decoded;
        if (asset is TextAsset t)
            text = t.text;
        if (failure is not null)
            Fail(failure);
        loadState = LoadState.Loaded;
    }

    protected void Fail(string message)
    {
        error = message;
        Log.Error($"[AssetManager] {message}");
    }

    /// <summary>Gives the loaded object back: device resources are released, templates destroyed.</summary>
    protected void ReleaseObject()
    {
        switch (asset)
        {
            case EngineObject engineObject:
                Objects.Destroy(engineObject);
                break;
            case IDisposable disposable:
                disposable.Dispose();
                break;
            default:
                break;
        }

        asset = null;
        bytes = null;
        text = null;
        loadState = LoadState.Unload;
    }

    /// <summary>The per-frame step of the handle; true while it is still loading.</summary>
    internal bool Update()
    {
        if (_requires is not null)
        {
            for (var i = _requires.Count - 1; i >= 0; i--)
            {
                if (!_requires[i].Alive())
                {
                    _requires.RemoveAt(i);
                    Release();
                }
            }

            if (_requires.Count == 0)
                _requires = null;
        }

        if (!isDone)
            return true;
        var callback = completed;
        completed = null;
        callback?.Invoke(this);
        return false;
    }
}
