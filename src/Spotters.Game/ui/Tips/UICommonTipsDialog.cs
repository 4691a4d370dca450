using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.UI.Tips;

/// <summary>The toast: one line of text over the current screen that closes itself a moment later.</summary>
public sealed class UICommonTipsDialog : DialogBase
{
    public const float ShowSeconds = 1.3333334f;

    public Text? _content;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (_content is not null)
            _content.text = userData?.ToString() ?? string.Empty;

        // On the shared runner, not the dialog: a close that arrives after the dialog has gone is ignored.
        World.Routines.Run(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        Close();
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UICommonTipsDialog>(parent, DialogID.DialogID_UICommonTipsDialog, withBackground: false);
        var panel = DialogTemplate.ToastPanel(DialogTemplate.ContentOf(dialog), new Vector2(1000, 140));
        panel.raycastTarget = false;
        dialog._content = UIFactory.Label("Content", panel.rectTransform, string.Empty, 44, TextAlignment.MiddleCenter, Color.White);
        dialog._content.rectTransform.Stretch().offsetMin = new Vector2(40, 10);
        dialog._content.rectTransform.offsetMax = new Vector2(-40, -10);
        return dialog.gameObject;
    }
}
