namespace Spotters.Game.Meta.Setting;

/// <summary>The opening data of the settings dialog.</summary>
public sealed class UISettingViewModel
{
    /// <summary>Where the dialog was opened from, for tracking ("outer" from the main screen).</summary>
    public string From = string.Empty;
}
