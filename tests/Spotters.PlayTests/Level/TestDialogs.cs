using Spotters.Engine;
using Spotters.Game.UI.Dialogs;

namespace Spotters.PlayTests.Level;

/// <summary>A dialog a test puts in place of a screen; the level-end script closes it as the player would.</summary>
internal interface IScriptedDialog;

/// <summary>The timed-challenge notice answered with Go.</summary>
internal sealed class GoTimedChallengeNotice : DialogBase, INewTimedChallengeDialog, IScriptedDialog
{
    public bool GotoTimedChallenge => true;
}

/// <summary>A dialog that fails as it opens.</summary>
internal sealed class BrokenDialog : DialogBase, IScriptedDialog
{
    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        throw new InvalidOperationException("the dialog is broken");
    }
}

internal static class TestDialogs
{
    /// <summary>Opens <typeparamref name="T"/> wherever the game opens <paramref name="id"/> from now on.</summary>
    public static void Use<T>(DialogID id)
        where T : DialogBase, new()
    {
        var parent = new GameObject("TestDialogTemplates");
        parent.SetActive(false);
        var template = DialogTemplate.Create<T>(parent.transform, id);
        UIManager.Instance.UseTemplate(id, template.gameObject);
    }
}
