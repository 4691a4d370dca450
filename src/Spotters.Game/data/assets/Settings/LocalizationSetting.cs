using System.Globalization;
using System.Text.Json.Serialization;

namespace Spotters.Game.Data.Assets;

/// <summary>The game's texts by key; a missing key shows as "[key]" and is logged once.</summary>
public sealed class LocalizationSetting
{
    [JsonPropertyName("_localizationDic")]
    public Dictionary<string, string> _localizationDic = new(StringComparer.Ordinal);

    [JsonIgnore]
    public Dictionary<string, string> LocalizationDic => _localizationDic;

    public string GetLocalization(string key) =>
        _localizationDic.TryGetValue(key, out var text) ? text : SettingsLookup.Text(key);

    /// <summary>The text of "daily_challenge_prop_{id}", a format whose {0} is the number to collect.</summary>
    public string GetDailyChallengePropLocalization(int propId) =>
        GetLocalization(string.Format(CultureInfo.InvariantCulture, "daily_challenge_prop_{0}", propId));
}
