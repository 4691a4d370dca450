using System.Text.Json.Serialization;

namespace Spotters.Game.Services.Debug;

public enum DebugName
{
    IsDebug = 0,
    DevServer = 1,
    LogEvent = 2,
    LocalTime = 3,
    EditorQovBehaviorLog = 4,
    EditorUmengEventLog = 5,
    AssetDevServer = 6,
    ConfigDevServer = 7,
    Count = 8,
}

/// <summary>One debug switch as the preferences keep it.</summary>
public sealed class DebugConfigModel
{
    [JsonPropertyName("description")]
    public string? description { get; set; }

    [JsonPropertyName("debugName")]
    public DebugName debugName { get; set; }

    [JsonPropertyName("isDebug")]
    public bool isDebug { get; set; }
}
