using System.Text.Json.Serialization;

namespace Spotters.Game.Data.Assets;

/// <summary>One key of a curve: where it sits and the slopes on either side.</summary>
public sealed class Keyframe
{
    [JsonPropertyName("time")]
    public float time { get; set; }

    [JsonPropertyName("value")]
    public float value { get; set; }

    [JsonPropertyName("inTangent")]
    public float inTangent { get; set; }

    [JsonPropertyName("outTangent")]
    public float outTangent { get; set; }
}

/// <summary>An animation curve: cubic Hermite segments between keys, held flat before the first and after the last.</summary>
public sealed class KeyframeCurve
{
    [JsonPropertyName("keys")]
    public List<Keyframe> keys { get; set; } = [];

    /// <summary>0 to 1 in a straight line.</summary>
    public static KeyframeCurve Linear() => new()
    {
        keys = [new Keyframe { time = 0, value = 0, inTangent = 1, outTangent = 1 }, new Keyframe { time = 1, value = 1, inTangent = 1, outTangent = 1 }],
    };

    public float Evaluate(float t)
    {
        if (keys.Count == 0)
            return 0f;
        if (keys.Count == 1 || t <= keys[0].time)
            return keys[0].value;
        var last = keys[^1];
        if (t >= last.time)
            return last.value;
        var i = 1;
        while (keys[i].time < t)
            i++;
        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.time - a.time;
        if (dt <= 0f)
            return b.value;
        var s = (t - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        return ((2 * s3) - (3 * s2) + 1) * a.value
            + (s3 - (2 * s2) + s) * dt * a.outTangent
            + ((-2 * s3) + (3 * s2)) * b.value
            + (s3 - s2) * dt * b.inTangent;
    }
}
