using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spotters.Server.Backend;

/// <summary>The remote configuration served at sign-in: a JSON file, with the picture key of the settings put in.</summary>
public sealed class RemoteConfigSource
{
    public const string FileName = "remote_config.json";
    public const string PictureKeyMember = "DQJ_OIU_ZXE_MTUKWEJGF";

    private RemoteConfigSource(string json) => Json = json;

    /// <summary>The compact JSON text of the whole configuration.</summary>
    public string Json { get; }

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
        return new RemoteConfigSource(root.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
    }
}
