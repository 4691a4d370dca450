using System.Text.Json.Serialization;

namespace Spotters.Game.Data.Assets;

/// <summary>For a picture with a given number of differences, how many daily-challenge props hide under them.</summary>
public sealed class DailyChallengePropRandomRangeSetting
{
    [JsonPropertyName("_dailyChallengePropRandomRangeDictionary")]
    public Dictionary<int, PropRandomRange> _dailyChallengePropRandomRangeDictionary = [];

    /// <summary>The range of the count; a count the asset lacks hides no props (0 to 0) and is logged once.</summary>
    public PropRandomRange GetPropRandomRange(int differencePointNum)
    {
        if (_dailyChallengePropRandomRangeDictionary.TryGetValue(differencePointNum, out var range))
            return range;
        SettingsLookup.Report(nameof(DailyChallengePropRandomRangeSetting), differencePointNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new PropRandomRange { DifferencePointNum = differencePointNum };
    }

    public sealed class PropRandomRange
    {
        public int DifferencePointNum;
        public int RangeMin;
        public int RangeMax;
    }
}
