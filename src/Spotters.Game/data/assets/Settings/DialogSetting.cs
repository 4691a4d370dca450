/*
 * Supplies the curves and lengths of the dialog animations, with a fallback for whatever the asset
 * omits: a straight line for a curve, a constant for a duration.
 */
using System.Text.Json.Serialization;

namespace Spotters.Game.Data.Assets;

/// <summary>The dialog open and close animations.</summary>
public sealed class DialogSetting
{
    /// <summary>
    /// Replaces a stored open duration of zero or less.
    /// </summary>
    public const float DefaultOpenDuration = 0.57f;
    public const float DefaultCloseDuration = 0.27f;

    /// <summary>
    /// The initializer survives only when the JSON omits the member.
    /// </summary>
    [JsonPropertyName("_dialogOpenCurve")]
    public KeyframeCurve _dialogOpenCurve = KeyframeCurve.Linear();

    [JsonPropertyName("_dialogCloseCurve")]
    public KeyframeCurve _dialogCloseCurve = KeyframeCurve.Linear();

    /// <summary>
    /// Stays 0 when absent, which the property treats as unset: 0 or -1 gives 0.57, while 0.4 is
    /// kept.
    /// </summary>
    [JsonPropertyName("_windowOpenAnimationDuration")]
    public float _windowOpenAnimationDuration;

    [JsonPropertyName("_windowCloseAnimationDuration")]
    public float _windowCloseAnimationDuration;

    [JsonIgnore]
    public KeyframeCurve DialogOpenCurve => _dialogOpenCurve;

    [JsonIgnore]
    public KeyframeCurve DialogCloseCurve => _dialogCloseCurve;

    /// <summary>Seconds; 0.57 when the asset sets none.</summary>
    [JsonIgnore]
    public float WindowOpenAnimationDuration => _windowOpenAnimationDuration > 0 ? _windowOpenAnimationDuration : DefaultOpenDuration;

    /// <summary>Seconds; 0.27 when the asset sets none.</summary>
    [JsonIgnore]
    public float WindowCloseAnimationDuration => _windowCloseAnimationDuration > 0 ? _windowCloseAnimationDuration : DefaultCloseDuration;
}
