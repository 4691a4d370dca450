using System.Text.Json;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.Common;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.VrelClient;

/// <summary>
/// The remote configuration in force: the copy cached under "unity_local_saved_config_key" by an earlier sign-in, or
/// the defaults; replaced whole by each sign-in reply that carries one and saved at once, so a crash cannot lose it.
/// </summary>
public sealed class VrelConfigCache : Singleton<VrelConfigCache>
{
    public const string VrelMessageSetConfig = "set_config";
    public const string UNITY_LOCAL_SAVED_CONFIG_KEY = "unity_local_saved_config_key";

    private Preferences _store;
    private VrelRemoteConfig config;

    public VrelConfigCache()
    {
        _store = CurrentStore();
        config = FetchLocalConfig();
    }

    private event Action? configReLoadedObservers;

    /// <summary>Never null.</summary>
    public VrelRemoteConfig RemoteConfig => config;

    public void AddConfigReLoadedObserver(Action observer) => configReLoadedObservers += observer;

    public void RemoveConfigReLoadedObserver(Action observer) => configReLoadedObservers -= observer;

    /// <summary>Replaces the configuration whole (a missing section takes its defaults); null is ignored.</summary>
    public void ReloadConfig(VrelRemoteConfig? newConfig)
    {
        if (newConfig is null)
            return;
        config = newConfig;
        SaveLocalConfig();
        Log.Info("did reload config");
        configReLoadedObservers?.Invoke();
    }

    public string setConfig(string json)
    {
        Log.Info("Did Set Config " + LogRedaction.Body(json));
        ReloadConfig(Parse(json));
        return "complete";
    }

    /// <summary>Reads the cache again from the current world's store, as a new run would.</summary>
    internal void Reattach()
    {
        _store = CurrentStore();
        config = FetchLocalConfig();
    }

    private static Preferences CurrentStore() =>
        World.Current.Preferences ?? throw new InvalidOperationException("VrelConfigCache needs the preferences store");

    private VrelRemoteConfig FetchLocalConfig() => Parse(_store.GetString(UNITY_LOCAL_SAVED_CONFIG_KEY)) ?? new VrelRemoteConfig();

    private static VrelRemoteConfig? Parse(string text)
    {
        try
        {
            return VrelJson.Deserialize<VrelRemoteConfig>(text);
        }
        catch (JsonException e)
        {
            Log.Error("deserilize local config exception " + e.Message);
            return null;
        }
    }

    private void SaveLocalConfig()
    {
        try
        {
            _store.SetString(UNITY_LOCAL_SAVED_CONFIG_KEY, VrelJson.Serialize(config));
            _store.Save();
        }
        catch (NotSupportedException e)
        {
            Log.Error("serilize local config exception " + e.Message);
        }
    }
}
