namespace Spotters.Game.UI.Dialogs;

/// <summary>The container a dialog lives in; each has a sorting layer of its own.</summary>
public enum DialogType
{
    Container_Screen = 0,
    Container_HUD = 1,
    Container_Dialog = 2,
    Container_Guide = 3,
    Container_CutScene = 4,
}
