using Spotters.Game.Meta.ConnectionFail;
using Spotters.Game.Meta.CutScene;
using Spotters.Game.UI.Tips;

namespace Spotters.Game.UI.Dialogs;

/// <summary>The dialogs this framework ships itself: the toast, and what its functions open until their screens exist.</summary>
internal static class BuiltInDialogs
{
    private static int s_added;

    public static void Add()
    {
        if (Interlocked.Exchange(ref s_added, 1) == 1)
            return;
        DialogTemplates.RegisterBuiltIn(DialogID.DialogID_UICommonTipsDialog, UICommonTipsDialog.BuildTemplate);
        DialogTemplates.RegisterBuiltIn(DialogID.DialogID_UIConnectionFailDialog, UIConnectionFailDialog.BuildTemplate);
        DialogTemplates.RegisterBuiltIn(DialogID.DialogID_UICutSceneDialog, UICutSceneDialog.BuildTemplate);
    }
}
