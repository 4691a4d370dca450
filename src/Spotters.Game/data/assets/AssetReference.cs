using System.Text.Json;
using System.Text.Json.Serialization;
using Spotters.Engine;
using Spotters.Engine.Audio;

namespace Spotters.Game.Data.Assets;

/// <summary>A serialised address GUID of one asset.</summary>
public abstract class WeakReference
{
    protected bool _isLoading;
    protected string _addressGuid = string.Empty;

    public bool isLoading => _isLoading;

    public string AddressGuid
    {
        get => _addressGuid;
        set => _addressGuid = value ?? string.Empty;
    }
}

/// <summary>
/// An address GUID that loads its asset on first read of <see cref="asset"/>; its holder calls <see cref="Unload"/>
/// in its recycle step. In settings JSON it is the GUID text.
/// </summary>
[JsonConverter(typeof(AssetReferenceJsonConverterFactory))]
public class AssetReference<T> : WeakReference
    where T : class
{
    private Asset? _asset;

    public AssetReference()
    {
    }

    public AssetReference(string addressGuid)
    {
        AddressGuid = addressGuid;
    }

    public Type AssetType => typeof(T);

    public bool IsAssetLoaded => _asset?.asset is not null;

    /// <summary>The object, loading it on first read; null when the address cannot be loaded (asked again next read).</summary>
    public T? asset
    {
        get
        {
            if (!IsAssetLoaded)
                Load();
            return _asset?.GetAsset<T>();
        }
    }

    public TOther? GetAsset<TOther>()
        where TOther : class
    {
        if (!IsAssetLoaded)
            Load();
        return _asset?.GetAsset<TOther>();
    }

    public virtual void Load()
    {
        if (IsAssetLoaded)
            return;
        var manager = AssetManager.Instance;
        manager.Unload(_asset);
        _isLoading = true;
        _asset = manager.LoadByAddress<T>(_addressGuid);
        _isLoading = false;
    }

    /// <summary>Loads through the asynchronous path; the loading flag stays set until the handle is done.</summary>
    public virtual void LoadAsync()
    {
        if (IsAssetLoaded || _isLoading)
            return;
        var manager = AssetManager.Instance;
        manager.Unload(_asset);
        _isLoading = true;
        var handle = manager.LoadAsyncByAddress<T>(_addressGuid);
        _asset = handle;
        if (handle.isDone)
        {
            _isLoading = false;
            return;
        }

        var earlier = handle.completed;
        handle.completed = h =>
        {
            earlier?.Invoke(h);
            if (ReferenceEquals(_asset, h))
                _isLoading = false;
        };
    }

    public virtual void Unload()
    {
        if (_asset is null)
            return;
        if (AssetManager.HasInstance)
            AssetManager.Instance.Unload(_asset);
        _asset = null;
    }

    public virtual bool ValidateAsset(string path) => true;

    /// <summary>Ties an engine object to the held handle.</summary>
    public void Require(EngineObject obj) => _asset?.Require(obj);
}

public sealed class AssetReferencePrefab : AssetReference<GameObject>
{
    public AssetReferencePrefab()
    {
    }

    public AssetReferencePrefab(string addressGuid)
        : base(addressGuid)
    {
    }
}

public sealed class AssetReferenceAudioClip : AssetReference<IAudioClip>;

public sealed class AssetReferenceTextAsset : AssetReference<TextAsset>;

public sealed class AssetReferenceMaterial : AssetReference<MaterialAsset>;

public sealed class AssetReferenceScriptableObject : AssetReference<object>;

/// <summary>Reads and writes any asset reference as its GUID text.</summary>
public sealed class AssetReferenceJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert)
    {
        for (var t = typeToConvert; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(AssetReference<>))
                return true;
        }

        return false;
    }

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert))!;

    private sealed class Converter<TRef> : JsonConverter<TRef>
        where TRef : WeakReference, new()
    {
        public override TRef Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            new() { AddressGuid = reader.GetString() ?? string.Empty };

        public override void Write(Utf8JsonWriter writer, TRef value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.AddressGuid);
    }
}
