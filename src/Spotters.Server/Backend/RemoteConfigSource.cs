using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spotters.Server.Backend;

/// <summary>
/// The remote configuration served at sign-in: a JSON file, with the picture key of the settings put in. The
/// file's "sim_video_networks" member (never served) holds, per ad network, its SDK settings and placements: the
/// video waterfall can be switched to any of those networks, one or a mix, while the server runs.
/// </summary>
public sealed class RemoteConfigSource
{
    public const string FileName = "remote_config.json";
    public const string PictureKeyMember = "DQJ_OIU_ZXE_MTUKWEJGF";
    public const string VideoNetworksMember = "sim_video_networks";

    private static readonly JsonSerializerOptions s_compact = new() { WriteIndented = false };

    private readonly object _lock = new();
    private readonly JsonObject _root;
    private readonly JsonObject _networks;
    private readonly JsonNode? _fileVideoConfig;
    private string _json;

    private RemoteConfigSource(JsonObject root)
    {
        _networks = root[VideoNetworksMember] as JsonObject ?? [];
        root.Remove(VideoNetworksMember);
        _root = root;
        _fileVideoConfig = root["video_config"]?.DeepClone();
        _json = root.ToJsonString(s_compact);
    }

    /// <summary>The compact JSON text of the whole configuration.</summary>
    public string Json
    {
        get
        {
            lock (_lock)
                return _json;
        }
    }

    /// <summary>The networks the file describes for switching, in its order.</summary>
    public IReadOnlyList<string> VideoNetworks => [.. _networks.Select(n => n.Key)];

    /// <summary>The explicit file, else remote_config.json in the data folder, else the file shipped with the server.</summary>
    public static string ResolvePath(string? explicitPath, string dataDir)
    {
        if (explicitPath is not null)
            return explicitPath;
        var inData = Path.Combine(dataDir, FileName);
        return File.Exists(inData) ? inData : Path.Combine(AppContext.BaseDirectory, "Backend", FileName);
    }

    public static RemoteConfigSource Load(string path, string pictureKey)
    {
        var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
            ?? throw new InvalidOperationException($"{path}: the remote configuration must be a JSON object");
        if (root["misc_config"] is not JsonObject misc)
        {
            misc = [];
            root["misc_config"] = misc;
        }

        misc[PictureKeyMember] = pictureKey;
        return new RemoteConfigSource(root);
    }

    /// <summary>
    /// Makes the served video waterfall that of the named networks ("applovin", "admob,unity"; "all": every one
    /// the file describes; "default": the file's own), the networks' placements in the order named. Returns the
    /// served video section as JSON. Throws <see cref="ArgumentException"/> for a name the file does not describe.
    /// </summary>
    public string UseVideoNetworks(string spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        var names = spec.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        lock (_lock)
        {
            JsonNode? video;
            if (names is ["default"])
            {
                video = _fileVideoConfig?.DeepClone();
            }
            else
            {
                if (names is ["all"])
                    names = [.. VideoNetworks];
                if (names.Length == 0)
                    throw new ArgumentException("no network named", nameof(spec));
                video = Waterfall(names);
            }

            _root["video_config"] = video;
            _json = _root.ToJsonString(s_compact);
            return video?.ToJsonString(s_compact) ?? "null";
        }
    }

    private JsonObject Waterfall(string[] names)
    {
        var sdks = new JsonObject();
        var entries = new JsonArray();
        foreach (var name in names)
        {
            var known = _networks.FirstOrDefault(n => string.Equals(n.Key, name, StringComparison.OrdinalIgnoreCase));
            if (known.Value is not JsonObject network)
                throw new ArgumentException($"unknown network \"{name}\" (known: {string.Join(", ", VideoNetworks)})", nameof(names));
            if (network["sdk"] is JsonObject sdk)
                sdks[known.Key] = sdk.DeepClone();
            foreach (var entry in network["placements"] as JsonArray ?? [])
                entries.Add(entry?.DeepClone());
        }

        var management = _fileVideoConfig?["water_fall"]?["management_config"]?.DeepClone() ?? new JsonObject { ["cap_reset_interval"] = 3600 };
        return new JsonObject
        {
            ["water_fall"] = new JsonObject
            {
                ["management_config"] = management,
                ["sdk_config"] = sdks,
                ["placement_config"] = new JsonObject { ["global"] = entries, ["negative"] = new JsonArray() },
            },
        };
    }
}
