using Spotters.Engine;

namespace Spotters.Game.VrelUnityNetwork;

/// <summary>The backend SDK's demo: configures the transport with its own values and sends one unsigned time request.</summary>
public sealed class Demo : Behaviour
{
    public const string SceneName = "NetworkDemoScene";
    public const string DemoClientName = "iOS_Skorvablint";

    /// <summary>The demo's two server addresses; the game's own server unless set.</summary>
    public static string? DevelopmentAddress { get; set; }

    public static string? ProductionAddress { get; set; }

    /// <summary>The last time the server answered, in UTC milliseconds; 0 before.</summary>
    public long LastUtcTime { get; private set; }

    /// <summary>Registers the scene; loading it runs the demo. The game never loads it on its own.</summary>
    public static void Register(World world) => world.Scenes.Register(SceneName, static _ => new GameObject("Demo").AddComponent<Demo>());

    private VrelAPIBaseInfo? _before;

    protected override void Awake()
    {
        _before = VrelAPIBaseHelper.Current;
        VrelAPIBaseHelper.ConfigAPIBaseInfo(new VrelAPIBaseInfo(
            DevelopmentAddress ?? VrelAPIBaseHelper.vrel_domain_development,
            ProductionAddress ?? VrelAPIBaseHelper.vrel_domain_production,
            DemoClientName));
    }

    // The demo's name is refused by the game's own server: the game's requests go out under its own name again.
    protected override void OnDestroy()
    {
        if (_before is { } before && string.Equals(VrelAPIBaseHelper.vrel_client_name, DemoClientName, StringComparison.Ordinal))
            VrelAPIBaseHelper.ConfigAPIBaseInfo(before);
        _before = null;
    }

    protected override void Start()
    {
        var request = new VrelClientRequest<ReportClickOperation, ReportClickInput, ReportClickOutput>();
        request.Request(
            output =>
            {
                LastUtcTime = output.utc_time;
                Log.Info("returned utc time: " + output.utc_time.ToString(System.Globalization.CultureInfo.InvariantCulture));
            },
            null);
    }
}

public sealed class ReportClickOperation() : VrelAPIOperation("/kyx/sync_time/Skorvablint_hQ7mTw2pLx", GET);

public sealed class ReportClickInput : VrelAPIInput
{
}

public sealed class ReportClickOutput : VrelAPIOutput
{
    public long utc_time;
}
