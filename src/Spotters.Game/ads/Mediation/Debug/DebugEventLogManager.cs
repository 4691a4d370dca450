using System.Globalization;
using System.Text;
using System.Text.Json;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>The stage of one ad-event log line; the member names are the stage texts the viewer filters by.</summary>
public enum AdLogStage
{
    DidInitialize = 0,
    DidAuctionBegin = 1,
    DidAuctionComplete = 2,
    NotifyAuctionWinner = 3,
    WillRequest = 4,
    DidRequest = 5,
    LoadOK = 6,
    LoadFailed = 7,
    PlayOK = 8,
    PlayFailed = 9,
    Impression = 10,
    Click = 11,
    Close = 12,
    Destroy = 13,
    DEBUG = 14,
}

public static class AdLogStageExtensions
{
    /// <summary>The text colour of a stage's lines.</summary>
    public static string TextColor(this AdLogStage stage) => stage switch
    {
        AdLogStage.DidInitialize => "#FFC0CB",
        AdLogStage.DidAuctionBegin => "#8B008B",
        AdLogStage.DidAuctionComplete => "#68228B",
        AdLogStage.NotifyAuctionWinner => "#1E90FF",
        AdLogStage.LoadOK => "#00ff00",
        AdLogStage.LoadFailed or AdLogStage.PlayFailed => "#ff0000",
        AdLogStage.Destroy => "Blue",
        _ => "#ffffff",
    };

    /// <summary>The text put between the format and the network; none for a developer line.</summary>
    public static string StageText(this AdLogStage stage) => stage == AdLogStage.DEBUG ? string.Empty : ": " + stage + ", ";
}

/// <summary>One line of the ad-event log, its text built when it is made.</summary>
public sealed class DebugLogModel
{
    public string log = string.Empty;
    public string platform = string.Empty;
    public string placementId = string.Empty;
    public AdLogStage status;
    public string error = string.Empty;
    public bool hasRewardAfterClosed;
    public VrelMonetizationAdsFormat adType;
    public string debugInfo = string.Empty;
    public string textColor = "#ffffff";

    public DebugLogModel(VrelMonetizationAdsFormat adsFormat, string? platform, string? placementId, AdLogStage status, string? error, bool hasRewardAfterClosed = false)
    {
        adType = adsFormat;
        this.platform = platform ?? string.Empty;
        this.placementId = placementId ?? string.Empty;
        this.status = status;
        this.error = error ?? string.Empty;
        this.hasRewardAfterClosed = hasRewardAfterClosed;
        BulidLogString();
    }

    public DebugLogModel(VrelMonetizationAdsFormat adsFormat, string? debugInfo)
    {
        adType = adsFormat;
        status = AdLogStage.DEBUG;
        this.debugInfo = debugInfo ?? string.Empty;
        BulidLogString();
    }

    /// <summary>The stage text the viewer's status list shows.</summary>
    public string StatusName => status.ToString();

    private void BulidLogString()
    {
        var time = LocalNow().ToString("yyyy-MM-dd HH:mm:ss:fff", CultureInfo.InvariantCulture);
        textColor = "#ffffff";
        var head = time + ": " + adType + status.StageText() + platform + ", " + placementId;
        var text = status switch
        {
            AdLogStage.LoadFailed or AdLogStage.PlayFailed or AdLogStage.Destroy => head + "\n" + error,
            AdLogStage.Close => head + " reward:" + (hasRewardAfterClosed ? "True" : "False"),
            AdLogStage.DEBUG => time + ": " + adType + ": " + debugInfo,
            _ => head,
        };
        textColor = status.TextColor();
        log = string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", textColor, text);
    }

    private static DateTime LocalNow() => World.HasCurrent ? World.Current.Time.LocalNow : Helper.Time.TimeUtils.DeviceClock.LocalNow;
}

/// <summary>
/// The ad-event log for testers: per format the mediation's steps and free-text lines, kept in memory. Nothing is
/// recorded until the log was switched on once on this device (the switch is kept in the preferences); the game
/// itself never switches it on. Each format keeps only its latest <see cref="MaxLines"/> lines of either kind, so
/// a long session with the log on does not grow without end. Lines may come from any thread.
/// </summary>
public sealed class DebugEventLogManager : Singleton<DebugEventLogManager>
{
    public const string kAllItemKey = "all";
    public const string EnableKey = "vrel_unity_ads_debug_log_enable";

    /// <summary>Lines kept per format (and as many developer lines); the oldest go first.</summary>
    public const int MaxLines = 300;

    private static readonly DebugEventLogManager s_detached = new(null);

    private readonly Lock _lock = new();
    private readonly List<string> statusList = [];
    private readonly List<string> platformList = [];
    private readonly Func<Preferences?> _preferences;
    private Dictionary<VrelMonetizationAdsFormat, string> Logs = [];
    private Dictionary<VrelMonetizationAdsFormat, string> DevDebugLogs = [];
    private Dictionary<VrelMonetizationAdsFormat, List<DebugLogModel>> LogList = [];
    private Dictionary<VrelMonetizationAdsFormat, List<string>> _devLines = [];
    private readonly Dictionary<VrelMonetizationAdsFormat, string> monetizationAdsConfig = [];
    private bool _isDebugEnabled;

    public DebugEventLogManager()
        : this(static () => World.HasCurrent ? World.Current.Preferences : null)
    {
    }

    public DebugEventLogManager(Func<Preferences?>? preferences)
    {
        _preferences = preferences ?? (static () => null);
        _isDebugEnabled = (_preferences()?.GetInt(EnableKey) ?? 0) != 0;
    }

    /// <summary>This world's log, read from its preferences when first used; outside a world a log that stays off.</summary>
    public static new DebugEventLogManager Instance =>
        World.HasCurrent ? PerWorld<DebugEventLogManager>.Get(static () => new DebugEventLogManager()) : s_detached;

    /// <summary>Raised (on the thread that recorded the line) when a format's lines change.</summary>
    public event Action<VrelMonetizationAdsFormat>? LogUpdateEvents;

    public static bool isDebugEnabled => Instance._isDebugEnabled;

    public static void EnableDebugLog()
    {
        var log = Instance;
        if (ReferenceEquals(log, s_detached))
            return;
        log._isDebugEnabled = true;
        if (log._preferences() is { } prefs)
        {
            prefs.SetInt(EnableKey, 1);
            prefs.Save();
        }
    }

    public static bool isDebugLogEnabled() => isDebugEnabled;

    // ---- The mediation's steps.
    public void DidInitialize(string? platform) => Step(VrelMonetizationAdsFormat.video, platform, null, AdLogStage.DidInitialize, null);

    public void DidAuctionBegin(VrelMonetizationAdsFormat adsFormat, string? info) => Step(adsFormat, string.Empty, info, AdLogStage.DidAuctionBegin, null);

    public void DidAuctionComplete(VrelMonetizationAdsFormat adsFormat, string? auctionResult) => Step(adsFormat, string.Empty, auctionResult, AdLogStage.DidAuctionComplete, null);

    public void NotifyAuctionWinner(VrelMonetizationAdsFormat adsFormat, string? winner) => Step(adsFormat, string.Empty, winner, AdLogStage.NotifyAuctionWinner, null);

    public void DidRequest(VrelMonetizationAdsFormat adsFormat, string? platform, string? placementId) => Step(adsFormat, platform, placementId, AdLogStage.DidRequest, null);

    public void DidResponse(VrelMonetizationAdsFormat adsFormat, string? platform, string? placementId, string? error) =>
        Step(adsFormat, platform, placementId, string.IsNullOrEmpty(error) ? AdLogStage.LoadOK : AdLogStage.LoadFailed, error);

    public void DidShow(VrelMonetizationAdsFormat adsFormat, string? platform, string? placementId, string? error) =>
        Step(adsFormat, platform, placementId, string.IsNullOrEmpty(error) ? AdLogStage.PlayOK : AdLogStage.PlayFailed, error);

    public void DidImpression(VrelMonetizationAdsFormat adsFormat, string? platform, string? placementId) => Step(adsFormat, platform, placementId, AdLogStage.Impression, null);

    public void DidClick(VrelMonetizationAdsFormat adsFormat, string? platform, string? placementId) => Step(adsFormat, platform, placementId, AdLogStage.Click, null);

    public void DidClose(VrelMonetizationAdsFormat adsFormat, string? platform, string? placementId, bool receivedReward) =>
        Step(adsFormat, platform, placementId, AdLogStage.Close, null, receivedReward);

    public void DidDestroy(VrelMonetizationAdsFormat adsFormat, string? platform, string? placementId, string? error) => Step(adsFormat, platform, placementId, AdLogStage.Destroy, error);

    /// <summary>A line of any stage, recorded as the steps are (a developer line when the stage is DEBUG).</summary>
    public void LogDebugInfo(VrelMonetizationAdsFormat adsFormat, string? platform, string? placementId, AdLogStage status, string? error)
    {
        if (status == AdLogStage.DEBUG)
            LogDebugInfo(adsFormat, error);
        else
            Step(adsFormat, platform, placementId, status, error);
    }

    /// <summary>A free-text line into the format's developer text (no update is raised for it).</summary>
    public void LogDebugInfo(VrelMonetizationAdsFormat adsFormat, string? debugInfo)
    {
        if (!_isDebugEnabled)
            return;
        var line = new DebugLogModel(adsFormat, debugInfo);
        lock (_lock)
        {
            DevDebugLogs[adsFormat] = Append(Lines(_devLines, adsFormat), DevDebugLogs.GetValueOrDefault(adsFormat), line.log);
            AddSeen(statusList, line.StatusName);
        }
    }

    // ---- Reading.
    public List<string> GetStatusList()
    {
        lock (_lock)
            return [kAllItemKey, .. statusList];
    }

    public List<string> GetPlatformList()
    {
        lock (_lock)
            return [kAllItemKey, .. platformList];
    }

    /// <summary>The format's lines of a stage and a network ("all" for any); null when the format has none.</summary>
    public string? GetLogs(VrelMonetizationAdsFormat adsFormat, string status, string platform)
    {
        lock (_lock)
        {
            var anyStatus = string.Equals(status, kAllItemKey, StringComparison.Ordinal);
            var anyPlatform = string.Equals(platform, kAllItemKey, StringComparison.Ordinal);
            if (anyStatus && anyPlatform)
                return Logs.GetValueOrDefault(adsFormat);
            if (string.Equals(status, nameof(AdLogStage.DEBUG), StringComparison.Ordinal))
                return DevDebugLogs.GetValueOrDefault(adsFormat);
            var text = new StringBuilder();
            foreach (var line in LogList.GetValueOrDefault(adsFormat) ?? [])
            {
                if ((anyStatus || string.Equals(line.StatusName, status, StringComparison.Ordinal))
                    && (anyPlatform || string.Equals(line.platform, platform, StringComparison.Ordinal)))
                    text.Append(line.log).Append("\n\n");
            }

            return text.ToString();
        }
    }

    /// <summary>The format's lines as recorded, oldest first.</summary>
    public IReadOnlyList<DebugLogModel> GetLogList(VrelMonetizationAdsFormat adsFormat)
    {
        lock (_lock)
            return LogList.TryGetValue(adsFormat, out var lines) ? [.. lines] : [];
    }

    /// <summary>Empties the lines of every format (the seen stage and network names stay).</summary>
    public void ClearLogs(VrelMonetizationAdsFormat adsFormat)
    {
        lock (_lock)
        {
            Logs = [];
            DevDebugLogs = [];
            LogList = [];
            _devLines = [];
        }

        LogUpdateEvents?.Invoke(adsFormat);
    }

    /// <summary>The configuration text given for the format, else the mediation's model of it as indented JSON.</summary>
    public string GetMonetizationAdsConfig(VrelMonetizationAdsFormat adsFormat)
    {
        lock (_lock)
        {
            if (monetizationAdsConfig.TryGetValue(adsFormat, out var stored))
                return stored;
        }

        // Not kept while the format has no model yet: its configuration may still come.
        if (VrelMonetizationAdsManager.Instance.GetMonetizationInitializationConfig(adsFormat) is not { } model)
            return string.Empty;
        var text = JsonSerializer.Serialize(model, s_pretty);
        lock (_lock)
            monetizationAdsConfig[adsFormat] = text;
        return text;
    }

    public void SetAdConfigWithPrettyPrintJson(VrelMonetizationAdsFormat adsFormat, string? json)
    {
        lock (_lock)
            monetizationAdsConfig[adsFormat] = json ?? string.Empty;
    }

    private static readonly JsonSerializerOptions s_pretty = new(VrelJson.Options) { WriteIndented = true };

    // The line is made only while the log is on: an ad notice with the log off costs nothing.
    private void Step(VrelMonetizationAdsFormat adsFormat, string? platform, string? placementId, AdLogStage status, string? error, bool reward = false)
    {
        if (_isDebugEnabled)
            Record(new DebugLogModel(adsFormat, platform, placementId, status, error, reward));
    }

    private void Record(DebugLogModel line)
    {
        if (!_isDebugEnabled)
            return;
        lock (_lock)
        {
            AddSeen(statusList, line.StatusName);
            if (line.platform.Length > 0)
                AddSeen(platformList, line.platform);
            if (!LogList.TryGetValue(line.adType, out var lines))
                LogList[line.adType] = lines = [];
            lines.Add(line);
            var text = Logs.GetValueOrDefault(line.adType) ?? string.Empty;
            text += line.log + "\n\n";
            if (lines.Count > MaxLines)
            {
                text = text[(lines[0].log.Length + 2)..];
                lines.RemoveAt(0);
            }

            Logs[line.adType] = text;
        }

        LogUpdateEvents?.Invoke(line.adType);
    }

    private static List<string> Lines(Dictionary<VrelMonetizationAdsFormat, List<string>> map, VrelMonetizationAdsFormat format)
    {
        if (!map.TryGetValue(format, out var lines))
            map[format] = lines = [];
        return lines;
    }

    private static string Append(List<string> lines, string? text, string line)
    {
        lines.Add(line);
        text = (text ?? string.Empty) + line + "\n\n";
        if (lines.Count > MaxLines)
        {
            text = text[(lines[0].Length + 2)..];
            lines.RemoveAt(0);
        }

        return text;
    }

    private static void AddSeen(List<string> seen, string name)
    {
        if (!seen.Contains(name))
            seen.Add(name);
    }
}
