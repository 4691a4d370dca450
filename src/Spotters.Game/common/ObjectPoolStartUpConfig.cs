using System.Text.Json.Serialization;

namespace Spotters.Game.Common;

/// <summary>The pools made at start-up: template addresses and how many copies of each.</summary>
public sealed class ObjectStartUpPoolConfig
{
    [JsonPropertyName("_startupPools")]
    public List<ObjectPool.StartupPool> _startupPools = [];

    [JsonIgnore]
    public List<ObjectPool.StartupPool> StartupPools => _startupPools;
}
