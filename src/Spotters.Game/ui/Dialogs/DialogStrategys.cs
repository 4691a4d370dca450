namespace Spotters.Game.UI.Dialogs;

/// <summary>The manager's strategies; there is one.</summary>
public static class DialogStrategys
{
    public static readonly IDialogStrategy InterludeStrategy = new DialogInterludeStrategy();
}
