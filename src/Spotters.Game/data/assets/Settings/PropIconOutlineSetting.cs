using System.Text.Json.Serialization;

namespace Spotters.Game.Data.Assets;

/// <summary>Outline strengths of the prop icons, by prop id.</summary>
public sealed class PropIconOutlineSetting
{
    [JsonPropertyName("_propIconOutlineConfigDic")]
    public Dictionary<int, PropIconOutlineConfig> _propIconOutlineConfigDic = [];

    /// <summary>The prop's entry; a prop the asset lacks gets no outline and is logged once.</summary>
    public PropIconOutlineConfig GetOutlineConfig(int propId)
    {
        if (_propIconOutlineConfigDic.TryGetValue(propId, out var config))
            return config;
        SettingsLookup.Report(nameof(PropIconOutlineSetting), propId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new PropIconOutlineConfig { PropId = propId };
    }
}

public sealed class PropIconOutlineConfig
{
    public int PropId;
    public float TopRimler;
    public float BottomRimler;
}
