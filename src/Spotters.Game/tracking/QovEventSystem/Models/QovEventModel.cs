using System.Text.Json.Serialization;

namespace Spotters.Game.QovEventSystem;

/// <summary>Base of every tracked record: the four fields the stream's controller stamps when the record is queued.</summary>
public class QovEventModel
{
    [JsonPropertyOrder(-4)]
    public string event_name = string.Empty;

    /// <summary>UTC time the record was queued, in <see cref="QovEventBaseData.qov_event_date_time_format"/>.</summary>
    [JsonPropertyOrder(-3)]
    public string time = string.Empty;

    /// <summary>1, 2, ... per stream per process; not persisted, so it restarts every run.</summary>
    [JsonPropertyOrder(-2)]
    public int custom_local_event_id;

    /// <summary>Milliseconds since the tracker was initialised.</summary>
    [JsonPropertyOrder(-1)]
    public long milisecs_in_session;
}
