using System.Reflection;
using Spotters.Engine;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.Services.Debug;

/// <summary>Marks a GM console command: its word, parameter count and usage line.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1710", Justification = "The console's own name for it.")]
public sealed class GMCommandAtrribute(string cmd, int paramNum, string usage) : Attribute
{
    public string Cmd { get; } = cmd;

    public int ParamNum { get; } = paramNum;

    public string Usage { get; } = usage;
}

/// <summary>The GM console's commands: every method of this class marked with <see cref="GMCommandAtrribute"/>.</summary>
public sealed class GMMoudle
{
    public const string CommandNotFound = "Command Not Found!";

    private static readonly Lock s_lock = new();
    private static GMMoudle? s_instance;

    private readonly Dictionary<string, (MethodInfo Method, GMCommandAtrribute Attribute)> m_methods = new(StringComparer.Ordinal);

    private GMMoudle()
    {
        Init();
    }

    public static GMMoudle Instance
    {
        get
        {
            lock (s_lock)
                return s_instance ??= new GMMoudle();
        }
    }

    public IEnumerable<string> Commands => m_methods.Keys;

    public void Init()
    {
        m_methods.Clear();
        foreach (var method in typeof(GMMoudle).GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (method.GetCustomAttribute<GMCommandAtrribute>() is { } attribute)
                m_methods[attribute.Cmd] = (method, attribute);
        }
    }

    /// <summary>Lower-cases the input, splits it at spaces and runs the command named by the first word.</summary>
    public static string? Call(string input) => Instance.Invoke(input);

    [GMCommandAtrribute("help", 0, "help | 帮助")]
    private string Help(string[] args)
    {
        var lines = new System.Text.StringBuilder("命令列表(忽略大小写) \n");
        foreach (var (cmd, (_, attribute)) in m_methods)
            lines.Append(cmd).Append(": ").Append(attribute.Usage).Append('\n');
        return lines.ToString();
    }

    [GMCommandAtrribute("console", 0, "打开Console")]
    private string Console(string[] args) => "Console Show";

    public const string NetworkDemoOpened = "Network demo opened";

    /// <summary>Opens the backend SDK's demo scene beside the game; it takes the transport over with its own client name.</summary>
    [GMCommandAtrribute("netdemo", 0, "open the network demo scene")]
    private static string NetworkDemo(string[] args)
    {
        var world = World.Current;
        if (!world.Scenes.IsRegistered(Demo.SceneName))
            Demo.Register(world);
        world.Scenes.LoadSceneAsync(Demo.SceneName);
        return NetworkDemoOpened;
    }

    public const string AdsDemoOpened = "Ad mediation demo opened";

    /// <summary>Opens the ad mediation demo over the game (it switches the ad-event log on for good).</summary>
    [GMCommandAtrribute("addemo", 0, "open the ad mediation demo")]
    private static string AdsDemo(string[] args) =>
        VrelUnityAdsDemo.AdsDemo.Open(World.Current) ? AdsDemoOpened : "the ad mediation demo is open already";

    /// <summary>The ad-event log's viewer over every screen: opening it switches the log on for good on this device.</summary>
    [GMCommandAtrribute("adlog", 0, "adlog | adlog close: the ad-event log over the game")]
    private static string AdLog(string[] args)
    {
        if (args is ["close", ..])
        {
            VrelMonetizationAds.DebugEventLogController.DismissDebugView();
            return "ad log closed";
        }

        VrelMonetizationAds.DebugEventLogController.ShowDebugView();
        return "ad log shown";
    }

    public const string AdSimUsage = "adsim <network|all> <fill|never|notplayable|showfail|filldelay|initdelay> <value> | adsim show | adsim close | adsim status";

    /// <summary>The video waterfall of the embedded server, and of this run, switched to one network or a mix.</summary>
    [GMCommandAtrribute("adnet", 1, AdNetworkSwitch.Usage)]
    private static string AdNet(string[] args) => AdNetworkSwitch.Run(World.Current, string.Join(",", args));

    /// <summary>The simulated ad networks: their rates and delays change at once for the loads and shows that follow.</summary>
    [GMCommandAtrribute("adsim", 1, AdSimUsage)]
    private static string AdSim(string[] args)
    {
        var world = World.Current;
        var platform = Spotters.Sdk.Ads.SimAdPlatform.For(world);
        switch (args)
        {
            case ["show", ..]:
                VrelMonetizationAds.VrelVideoAdHelper.Instance.PlayVideo("gm");
                return "video asked for";
            case ["close", ..]:
                platform.CloseAd();
                return "ad closed";
            case ["status", ..]:
                return $"video {VrelMonetizationAds.VrelVideoAdHelper.Instance.GetVideoLoadStatus("gm")}; showing {platform.Showing?.PlacementId ?? "nothing"}";
            case [var name, var what, var text] when double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value):
                var networks = string.Equals(name, "all", StringComparison.Ordinal) ? platform.Settings.Networks.Keys.ToArray() : [name];
                foreach (var n in networks)
                {
                    var s = platform.Settings.For(n);
                    var places = s.ByPlacement.Values.Append(s.Placements);
                    foreach (var p in places)
                    {
                        switch (what)
                        {
                            case "fill": p.FillRate = Math.Clamp(value, 0, 1); break;
                            case "never": p.NeverAnswersRate = Math.Clamp(value, 0, 1); break;
                            case "notplayable": p.NotPlayableRate = Math.Clamp(value, 0, 1); break;
                            case "showfail": p.ShowFailRate = Math.Clamp(value, 0, 1); break;
                            case "filldelay": p.FillDelay = Math.Max(0, value); break;
                            case "initdelay": s.InitDelay = Math.Max(0, value); break;
                            default: return AdSimUsage;
                        }
                    }
                }

                return $"{string.Join(",", networks)} {what} = {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
            default:
                return AdSimUsage;
        }
    }

    /// <summary>The social SDK's answer to the next logins: the sheet (ask), or accept, cancel or fail by itself.</summary>
    [GMCommandAtrribute("sociallogin", 1, "sociallogin ask|accept|cancel|fail")]
    private static string SocialLogin(string[] args)
    {
        if (args.Length < 1 || !Enum.TryParse<Spotters.Sdk.Social.SocialLoginMode>(args[0], ignoreCase: true, out var mode) || !Enum.IsDefined(mode))
            return "usage: sociallogin ask|accept|cancel|fail";
        if (Meta.Social.FacebookService.Instance.Sdk is not Spotters.Sdk.Social.DesktopSocialSdk sdk)
            return "the social SDK has no login switch";
        sdk.Options.LoginMode = mode;
        return "social login: " + mode.ToString().ToLowerInvariant();
    }

    public const string StoreUsage = "usage: store sheet ask|buy|cancel, store payment ok|declined|duplicate|replay|unfinished, store delay SECONDS";

    /// <summary>The desktop store's knobs for the next purchases: the sheet, what Buy does, the seconds until the answer.</summary>
    [GMCommandAtrribute("store", 2, StoreUsage)]
    private static string StoreKnob(string[] args)
    {
        if (args.Length < 2)
            return StoreUsage;
        if (Ads.VrelIAPController.Instance.Store is not Ads.DesktopStore { Sim: { } store })
            return "the store has not started";
        var settings = store.Settings;
        switch (args[0])
        {
            case "sheet" when Enum.TryParse<Spotters.Sdk.Store.SimStoreSheet>(args[1], ignoreCase: true, out var sheet) && Enum.IsDefined(sheet):
                settings.Sheet = sheet;
                break;
            case "payment" when Enum.TryParse<Spotters.Sdk.Store.SimStorePayment>(args[1], ignoreCase: true, out var payment) && Enum.IsDefined(payment):
                settings.Payment = payment;
                break;
            case "delay" when double.TryParse(args[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds):
                settings.ProcessingSeconds = Math.Max(0, seconds);
                break;
            default:
                return StoreUsage;
        }

        return $"store: sheet {settings.Sheet}, payment {settings.Payment}, delay {settings.ProcessingSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s".ToLowerInvariant();
    }

    private string? Invoke(string input)
    {
        var words = (input ?? string.Empty).ToLowerInvariant().Split(' ');
        if (!m_methods.TryGetValue(words[0], out var command))
            return CommandNotFound;
        var result = command.Method.Invoke(command.Method.IsStatic ? null : this, [words[1..]]);
        return result as string;
    }
}
