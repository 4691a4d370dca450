namespace Spotters.Game.UI.Dialogs;

/// <summary>How the open dialogs react when one opens above them or one of them has closed.</summary>
public interface IDialogStrategy
{
    void OnDialogOpened(List<DialogBase>? dialogs, DialogBase? dialog);

    void OnDialogClosed(List<DialogBase>? dialogs, DialogBase? dialog);
}
