namespace Spotters.Game.Meta.Setting;

/// <summary>The opening data of the profile dialog.</summary>
public sealed class UIEditProfileViewModel
{
    /// <summary>Where the dialog was opened from, for tracking ("tap" from the settings dialog).</summary>
    public string From = string.Empty;
}
