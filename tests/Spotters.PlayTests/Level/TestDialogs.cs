using System.Numerics;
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

/// <summary>A reward dialog whose claim flag cannot be read.</summary>
internal sealed class BrokenRewardDialog : DialogBase, ILevelUpRewardDialog, IScriptedDialog
{
    public bool LevelUpCloseAnimBegin => throw new InvalidOperationException("the reward dialog is broken");

    public Vector3 CoinRewardIconPosition => Vector3.Zero;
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
