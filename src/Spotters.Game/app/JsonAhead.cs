using System.Text.Json;
using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services.Debug;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.App;

/// <summary>
/// The JSON serializer learns each record type by reflection the first time it meets it, which for the records
/// start-up reads and writes (the remote configuration, the sign-in, the settings assets, the event batches) is about
/// a fifth of the main thread's start-up. Built once on a worker while the window opens, the main thread finds them
/// learnt. A type left out, or renamed, is only learnt late again, on the main thread, as before.
/// </summary>
public static class JsonAhead
{
    /// <summary>Each set of serializer options with the records start-up meets under it; their members follow.</summary>
    public static IReadOnlyList<(JsonSerializerOptions Options, Type[] Types)> StartupTypes { get; } =
    [
        (VrelJson.Options,
        [
            typeof(VrelRemoteConfig), typeof(LoginAPInput), typeof(LoginAPOutput), typeof(VrelUser), typeof(SyncTimeAPIOutput),
            typeof(VrelMonetizationAdsInitializationModel), typeof(VrelMonetizationAdsBidModel), typeof(List<CoinIAP>),
        ]),
        (SettingsJson.Options,
        [
            typeof(AssetsManifest), typeof(ObjectStartUpPoolConfig), typeof(AudioSetting), typeof(ColorSetting),
            typeof(CommonSpriteSetting), typeof(MaterialSetting), typeof(MaterialAsset), typeof(TypeLogEditorModelConfig),
        ]),
        (QovEventJson.Full,
        [
            typeof(QovEventBatchedEventsModel<QovAdSDKInternalEventModel>), typeof(QovEventBatchedEventsModel<QovMonetizationEventModel>),
            typeof(QovAdSDKInternalEventOutput), typeof(QovMonetizationEventOutput), typeof(List<QovEventRefusedRecord>),
        ]),
    ];

    /// <summary>Learns every start-up record type; safe beside the main thread using the same options.</summary>
    public static void Build()
    {
        Build(StartupTypes);

        // The bundle manifest keeps its options to itself: reading an empty one learns its records.
        Engine.Platform.AssetBundleManifest.Parse("{}"u8.ToArray());
    }

    internal static void Build(IEnumerable<(JsonSerializerOptions Options, Type[] Types)> sets)
    {
        foreach (var (options, types) in sets)
        {
            foreach (var type in types)
            {
                try
                {
                    options.GetTypeInfo(type);
                }
                catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
                {
                    // The main thread meets the same problem when it first uses the type, and reports it there.
                    Log.Info($"[JsonAhead] {type.Name}: {e.Message}");
                }
            }
        }
    }

    /// <summary>Runs <see cref="Build()"/> on a low-priority background thread.</summary>
    public static Thread Start()
    {
        var thread = new Thread(Build) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "json ahead" };
        thread.Start();
        return thread;
    }
}
