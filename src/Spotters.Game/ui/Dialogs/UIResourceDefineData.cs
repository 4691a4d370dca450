namespace Spotters.Game.UI.Dialogs;

/// <summary>One row of the dialog table: where the template lies and which container the dialog lives in.</summary>
public sealed class UIResourceDefineData(string prefabPath, bool fullScreen, DialogType dialogType)
{
    public string PrefabPath { get; } = prefabPath;

    /// <summary>A full-screen dialog hides the dialogs below it instead of covering them.</summary>
    public bool FullScreen { get; } = fullScreen;

    public DialogType DialogType { get; } = dialogType;
}
