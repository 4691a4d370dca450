namespace Spotters.Game.UI.Dialogs;

/// <summary>
/// Opening a dialog covers every other dialog of the dialog container (a full-screen one pauses and moves away
/// everything but guides instead). Closing one reveals, from the top down, every dialog of the dialog container left
/// open (a dialog that must stay still while another remains above it checks for that itself).
/// </summary>
public sealed class DialogInterludeStrategy : IDialogStrategy
{
    public void OnDialogOpened(List<DialogBase>? dialogs, DialogBase? dialog)
    {
        if (dialogs is null || dialog is null)
            return;
        var fullScreen = UIResourceDefine.Get(dialog.DialogId)?.FullScreen ?? false;
        for (var i = 0; i < dialogs.Count; i++)
        {
            var other = dialogs[i];
            if (ReferenceEquals(other, dialog))
                continue;
            var container = ContainerOf(other);
            if (fullScreen)
            {
                if (container != DialogType.Container_Guide)
                {
                    other.OnPause();
                    other.MoveExitScreen();
                }
            }
            else if (container == DialogType.Container_Dialog)
            {
                other.OnCover();
            }
        }
    }

    public void OnDialogClosed(List<DialogBase>? dialogs, DialogBase? dialog)
    {
        if (dialogs is null || dialog is null)
            return;
        for (var i = dialogs.Count - 1; i >= 0; i--)
        {
            var d = dialogs[i];
            if (d.Paused)
            {
                d.MoveEnterScreen();
                d.OnResume();
            }
            else if (ContainerOf(d) == DialogType.Container_Dialog)
            {
                d.OnReveal();
            }

            if (UIResourceDefine.Get(d.DialogId)?.FullScreen ?? false)
                break;
        }
    }

    private static DialogType ContainerOf(DialogBase d) => UIResourceDefine.Get(d.DialogId)?.DialogType ?? DialogType.Container_Dialog;
}
